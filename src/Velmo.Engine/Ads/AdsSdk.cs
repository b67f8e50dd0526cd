namespace Velmo.Engine;

/// <summary>
/// The ads SDK, as the game uses it: initialisation with an application key; a banner; interstitial
/// and rewarded ads with their notifications and exactly one result per shown rewarded video; an
/// impression report for every ad shown. Like a real SDK it calls back later, never inside the call
/// that caused it: notifications are queued and delivered on the main thread at the start of a
/// later frame (<see cref="Deliver"/>). The ads are real panels on a canvas of its own, above
/// everything else; headless they exist all the same and cost nothing.
/// </summary>
public sealed partial class AdsSdk : IEngineSystem
{
    public const string NetworkName = "Brightlane Exchange";
    public const string BannerPlacement = "Banner";
    public const string InterstitialPlacement = "Interstitial";
    public const string RewardedPlacement = "Rewarded";
    public const string RevenuePrecision = "estimated";

    /// <summary>Seconds an ad takes to load: after initialisation, after a banner load is asked, after an ad was shown.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>Seconds an interstitial stays before its close button appears.</summary>
    public const float InterstitialCloseSeconds = 3f;

    public const float DefaultRewardedVideoSeconds = 5f;

    /// <summary>Sort order of the ads' canvas: above every screen of the game.</summary>
    public const int CanvasSortOrder = AdPanels.CanvasSortOrder;

    /// <summary>Names of the ads' buttons, for a player bot or a test to find.</summary>
    public const string InterstitialCloseButtonName = AdPanels.InterstitialCloseName;
    public const string RewardedSkipButtonName = AdPanels.RewardedSkipName;

    // Made per set of ad units, once, so showing an ad allocates nothing.
    private ImpressionData BannerImpression = Impressions(AdUnits.Plain).Banner;
    private ImpressionData InterstitialImpression = Impressions(AdUnits.Plain).Interstitial;
    private ImpressionData RewardedImpression = Impressions(AdUnits.Plain).Rewarded;

    private readonly VelmoEngine _engine;

    private Action<RewardedResult>? _rewardedCallback;

    private bool _fullScreenLoadStarted;
    private bool _interstitialReady;
    private bool _rewardedReady;
    private bool _bannerLoading;
    private bool _bannerLoaded;
    private bool _bannerWanted;

    private RewardedResult? _scriptedResult;
    private float _rewardedVideoSeconds;

    internal AdsSdk(VelmoEngine engine, AdsMode mode, float rewardedVideoSeconds)
    {
        _engine = engine;
        Mode = mode;
        RewardedVideoSeconds = rewardedVideoSeconds;
    }

    /// <summary>The SDK reports that it is initialised (delivered on a later frame than <see cref="Initialize"/>).</summary>
    public event Action? Initialized;

    /// <summary>An ad finished loading: the first interstitial and rewarded video together, or the banner.</summary>
    public event Action? AdLoaded;

    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    /// <summary>Raised once for every ad shown (banner appearances included), a frame after it appears.</summary>
    public event Action<ImpressionData>? ImpressionDataReady;

    public AdsMode Mode { get; }

    /// <summary>The key the SDK was initialised with, or null before a valid one was given.</summary>
    public string? AppKey { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The ad units the app initialised the SDK with.</summary>
    public AdUnits Units { get; private set; } = AdUnits.Plain;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedVideoSeconds
    {
        get => _rewardedVideoSeconds;
        set => _rewardedVideoSeconds = value > 0f && float.IsFinite(value) ? value : DefaultRewardedVideoSeconds;
    }

    /// <summary>Every call of an SDK operation (initialise, ask, show, load, hide), so a test can tell that none was made.</summary>
    public int OperationCount { get; private set; }

    public bool IsBannerVisible { get; private set; }
    public bool IsShowingInterstitial => _showing == Showing.Interstitial;
    public bool IsShowingRewardedVideo => _showing == Showing.Rewarded;

    private static (ImpressionData Banner, ImpressionData Interstitial, ImpressionData Rewarded) Impressions(AdUnits units) => (
        new(NetworkName, units.Banner, BannerPlacement, RevenuePrecision, null),
        new(NetworkName, units.Interstitial, InterstitialPlacement, RevenuePrecision, 0.0008),
        new(NetworkName, units.Rewarded, RewardedPlacement, RevenuePrecision, 0.0012));

    /// <summary>Whether <paramref name="key"/> is an application key this SDK accepts: exactly nine ASCII digits.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key is not { Length: 9 }) return false;
        foreach (var c in key)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // ---- the SDK's operations ----

    /// <summary>
    /// Starts the SDK with the app's key and its ad units (plain names if none); <see cref="Initialized"/>
    /// follows on a later frame, and in modes with ads the first ads load a moment after.
    /// </summary>
    public void Initialize(string appKey, AdUnits? units = null)
    {
        OperationCount++;
        if (!IsValidAppKey(appKey))
        {
            EngineLog.Error($"Ads SDK: the application key \"{appKey}\" is not nine digits; the SDK is not initialised.");
            return;
        }
        AppKey = appKey;
        Units = units ?? AdUnits.Plain;
        (BannerImpression, InterstitialImpression, RewardedImpression) = Impressions(Units);
        EnsurePanels();
        // A second initialisation (a manager made anew) is reported again, so its new handlers hear it.
        Enqueue(Kind.Initialized);
        if (!_fullScreenLoadStarted && ServesAds)
        {
            _fullScreenLoadStarted = true;
            Enqueue(Kind.FullScreenLoaded, LoadSeconds);
        }
    }

    /// <summary>The one rewarded-result callback; setting replaces the previous one.</summary>
    public void SetRewardedResultCallback(Action<RewardedResult>? callback) => _rewardedCallback = callback;

    public void ClearRewardedResultCallback() => _rewardedCallback = null;

    public bool IsInterstitialReady()
    {
        OperationCount++;
        return IsInitialized && _interstitialReady && _showing == Showing.None;
    }

    public bool IsRewardedVideoAvailable()
    {
        OperationCount++;
        return IsInitialized && _rewardedReady && _showing == Showing.None;
    }

    public void ShowInterstitial()
    {
        OperationCount++;
        if (!IsInitialized || !_interstitialReady || _showing != Showing.None)
        {
            EngineLog.Warning("Ads SDK: no interstitial is ready; nothing is shown.");
            return;
        }
        _interstitialReady = false;
        Open(Showing.Interstitial);
        Enqueue(Kind.InterstitialOpened);
        Enqueue(Kind.Impression, impression: InterstitialImpression);
    }

    /// <summary>Shows a rewarded video; its one result reaches the rewarded-result callback on a later frame.</summary>
    public void ShowRewardedVideo()
    {
        OperationCount++;
        if (!IsInitialized || !_rewardedReady || _showing != Showing.None)
        {
            // A request that cannot play still gets its one result.
            EngineLog.Warning("Ads SDK: no rewarded video is available; the request fails.");
            Enqueue(Kind.Result, result: RewardedResult.Failed);
            return;
        }
        if (_scriptedResult is { } scripted)
        {
            _scriptedResult = null;
            _rewardedReady = false;
            Enqueue(Kind.Result, result: scripted);
            if (scripted != RewardedResult.Failed) Enqueue(Kind.Impression, impression: RewardedImpression);
            Enqueue(Kind.RewardedReloaded, LoadSeconds);
            return;
        }
        if (Mode == AdsMode.Fail)
        {
            Enqueue(Kind.Result, result: RewardedResult.Failed);
            return;
        }
        _rewardedReady = false;
        Open(Showing.Rewarded);
        Enqueue(Kind.Impression, impression: RewardedImpression);
    }

    /// <summary>Starts loading the banner; <see cref="AdLoaded"/> follows once it has loaded.</summary>
    public void LoadBanner()
    {
        OperationCount++;
        if (!IsInitialized || !ServesAds || _bannerLoaded || _bannerLoading) return;
        _bannerLoading = true;
        Enqueue(Kind.BannerLoaded, LoadSeconds);
    }

    /// <summary>Shows the banner, now if it has loaded, else as soon as it does.</summary>
    public void ShowBanner()
    {
        OperationCount++;
        _bannerWanted = true;
        RefreshBanner();
    }

    public void HideBanner()
    {
        OperationCount++;
        _bannerWanted = false;
        RefreshBanner();
    }

    // ---- scripting, for tests and tools ----

    /// <summary>The next rewarded video shown reports <paramref name="result"/> on the next frame instead of playing.</summary>
    public void ScriptNextRewardedResult(RewardedResult result) => _scriptedResult = result;
}

namespace Velmo.Engine;

/// <summary>
/// The ads SDK, as the game uses it: initialisation with an application key; a banner; interstitial
/// and rewarded ads with their notifications and exactly one result per shown rewarded video; an
/// impression report for every ad shown. Like a real SDK it calls back later, never inside the call
/// that caused it: notifications are queued and delivered on the main thread at the start of a
/// later frame (<see cref="Deliver"/>). The ads are real panels on a canvas of its own, above
/// everything else; headless they exist all the same and cost nothing.
/// </summary>
public sealed class AdsSdk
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

    private static readonly ImpressionData BannerImpression = new(NetworkName, "velmo_banner_bottom", BannerPlacement, RevenuePrecision, null);
    private static readonly ImpressionData InterstitialImpression = new(NetworkName, "velmo_interstitial", InterstitialPlacement, RevenuePrecision, 0.0008);
    private static readonly ImpressionData RewardedImpression = new(NetworkName, "velmo_rewarded_video", RewardedPlacement, RevenuePrecision, 0.0012);

    private readonly VelmoEngine _engine;
    private readonly List<Pending> _pending = new(8);
    private readonly List<Pending> _due = new(8);
    private Action<RewardedResult>? _rewardedCallback;
    private AdPanels? _panels;
    private bool _fullScreenLoadStarted;
    private bool _interstitialReady;
    private bool _rewardedReady;
    private bool _bannerLoading;
    private bool _bannerLoaded;
    private bool _bannerWanted;
    private Showing _showing;
    private double _shownFor;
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

    /// <summary>Whether <paramref name="key"/> is an application key this SDK accepts: exactly nine ASCII digits.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key is not { Length: 9 }) return false;
        foreach (var c in key)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // ---- the SDK's operations ----

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows on a later frame, and in modes with ads the first ads load a moment after.</summary>
    public void Initialize(string appKey)
    {
        OperationCount++;
        if (!IsValidAppKey(appKey))
        {
            EngineLog.Error($"Ads SDK: the application key \"{appKey}\" is not nine digits; the SDK is not initialised.");
            return;
        }
        AppKey = appKey;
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

    // ---- delivery ----

    /// <summary>Called by the engine at the start of every frame, after input: runs the ad panels and delivers what is due.</summary>
    internal void Deliver()
    {
        if (_panels is { IsDestroyed: true }) EnsurePanels();
        if (_showing != Showing.None) Tick(_engine.Time.UnscaledDeltaTime);
        if (_pending.Count == 0) return;

        var frame = _engine.Time.FrameCount;
        var now = _engine.Time.RealTime + 1e-6;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame >= frame || p.DueAt > now) continue;
            _due.Add(p);
            _pending.RemoveAt(i--);
        }
        // What the handlers cause is queued for a later frame.
        for (var i = 0; i < _due.Count; i++) Run(_due[i]);
        _due.Clear();
    }

    private bool ServesAds => Mode is AdsMode.On or AdsMode.Fail;

    private void Enqueue(Kind kind, float delay = 0f, RewardedResult result = default, ImpressionData? impression = null)
        => _pending.Add(new Pending(kind, _engine.Time.FrameCount, _engine.Time.RealTime + delay, result, impression));

    private void Run(Pending p)
    {
        switch (p.Kind)
        {
            case Kind.Initialized:
                IsInitialized = true;
                Raise(Initialized);
                break;
            case Kind.FullScreenLoaded:
                _interstitialReady = true;
                _rewardedReady = true;
                Raise(AdLoaded);
                break;
            case Kind.BannerLoaded:
                _bannerLoading = false;
                _bannerLoaded = true;
                RefreshBanner();
                Raise(AdLoaded);
                break;
            case Kind.InterstitialReloaded:
                _interstitialReady = true;
                break;
            case Kind.RewardedReloaded:
                _rewardedReady = true;
                break;
            case Kind.InterstitialOpened:
                Raise(InterstitialOpened);
                break;
            case Kind.InterstitialClosed:
                Raise(InterstitialClosed);
                break;
            case Kind.Result:
                var callback = _rewardedCallback;
                if (callback is null) break;
                try { callback(p.Result); }
                catch (Exception e) { EngineLog.Exception(e); }
                break;
            case Kind.Impression:
                var handlers = ImpressionDataReady;
                if (handlers is null) break;
                foreach (var d in handlers.GetInvocationList())
                {
                    try { ((Action<ImpressionData>)d)(p.Impression!); }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
                break;
        }
    }

    // One failing handler must not keep the notification from the others.
    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // ---- the panels ----

    private void EnsurePanels()
    {
        if (_panels is { IsDestroyed: false }) return;
        // Built once; rebuilt only if the scene holding them went away.
        _panels = AdPanels.Build(_engine, CloseInterstitial, SkipRewarded);
        _panels.SetBanner(IsBannerVisible);
        if (_showing == Showing.Interstitial) _panels.ShowInterstitial();
        else if (_showing == Showing.Rewarded) _panels.ShowRewarded();
        if (_showing != Showing.None) Tick(0f);
    }

    private void Open(Showing what)
    {
        EnsurePanels();
        _showing = what;
        _shownFor = 0;
        if (what == Showing.Interstitial) _panels!.ShowInterstitial();
        else _panels!.ShowRewarded();
        Tick(0f);
    }

    private void Tick(float deltaTime)
    {
        _shownFor += deltaTime;
        if (_showing == Showing.Interstitial)
        {
            _panels!.UpdateInterstitial(InterstitialCloseSeconds - _shownFor);
            return;
        }
        var left = RewardedVideoSeconds - _shownFor;
        if (left <= 1e-4) EndRewarded(RewardedResult.Finished);
        else _panels!.UpdateRewarded(left);
    }

    /// <summary>The interstitial's close button: only once it has been up long enough.</summary>
    private void CloseInterstitial()
    {
        if (_showing != Showing.Interstitial || _shownFor + 1e-4 < InterstitialCloseSeconds) return;
        _showing = Showing.None;
        _panels!.HideFullScreen();
        Enqueue(Kind.InterstitialClosed);
        Enqueue(Kind.InterstitialReloaded, LoadSeconds);
    }

    /// <summary>The rewarded video's skip button: closing early forfeits the reward.</summary>
    private void SkipRewarded()
    {
        if (_showing == Showing.Rewarded) EndRewarded(RewardedResult.Skipped);
    }

    private void EndRewarded(RewardedResult result)
    {
        _showing = Showing.None;
        _panels!.HideFullScreen();
        Enqueue(Kind.Result, result: result);
        Enqueue(Kind.RewardedReloaded, LoadSeconds);
    }

    private void RefreshBanner()
    {
        var visible = _bannerLoaded && _bannerWanted;
        if (visible == IsBannerVisible) return;
        IsBannerVisible = visible;
        EnsurePanels();
        _panels!.SetBanner(visible);
        if (visible) Enqueue(Kind.Impression, impression: BannerImpression);
    }

    private enum Showing : byte { None, Interstitial, Rewarded }

    private enum Kind : byte
    {
        Initialized,
        FullScreenLoaded,
        BannerLoaded,
        InterstitialReloaded,
        RewardedReloaded,
        InterstitialOpened,
        InterstitialClosed,
        Result,
        Impression,
    }

    private readonly record struct Pending(Kind Kind, int Frame, double DueAt, RewardedResult Result, ImpressionData? Impression);
}

using Velmo.Core.Utilities;
using Velmo.Data;
using Velmo.Data.Remote;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.UI;

namespace Velmo.Managers;

/// <summary>
/// The game's single gate to the ads SDK: initialises it, shows the banner, shows interstitials on
/// a cooldown of play time, and shows rewarded ads on request, telling the requester how it went
/// through success, skip and failure actions. With ads switched off, rewarded requests succeed at
/// once and interstitials are skipped.
/// </summary>
public class AdsManager : SingletonComponent<AdsManager>
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    private static readonly Parameters PackagedParameters = new();

    private string _appKey = "";
    public bool m_IsAdsActive = true;
    /// <summary>Seconds of play counted towards the next interstitial.</summary>
    public float m_InterstitialTimer;
    /// <summary>Seconds of play counted for a rate-us prompt.</summary>
    public float m_RateUsTimer;
    /// <summary>The strip reserved for the banner.</summary>
    public SceneObject? m_BannerLine;
    /// <summary>The notice shown when no rewarded ad is ready.</summary>
    public RewardedStatePopUp? m_RewardStatePopup;

    // Shared by every requester; each lives until a later request replaces it.
    private Action? onRewardedSuccess;
    private Action? onRewardedFailed;
    private Action? onRewardedSkipped;
    private Action? onInterstitialClosed;
    private Action? onInterstitialOpened;

    public float m_InterstitialCooldown
    {
        get => Tuning.m_InterstitialCooldown;
        set => Tuning.m_InterstitialCooldown = value;
    }

    /// <summary>The first level number (1-based) that plays interstitials; before it their timer stands still.</summary>
    public int m_InterstitialStartLevel
    {
        get => Tuning.m_InterstitialStartLevel;
        set => Tuning.m_InterstitialStartLevel = value;
    }

    public float m_RateUsCooldown
    {
        get => Tuning.m_RateUsCooldown;
        set => Tuning.m_RateUsCooldown = value;
    }

    public bool m_InterstitialReady => Sdk.IsInterstitialReady();
    public bool m_RewardedReady => Sdk.IsRewardedVideoAvailable();

    private AdsSdk Sdk => SceneObject.Engine.Ads;

    // The remote record is replaced as a whole at boot, so it is looked up on every read.
    private static Parameters Tuning => RemoteVariables.Instance?.m_Parameters ?? PackagedParameters;

    protected override void OnCreate()
    {
        base.OnCreate();
        var sdk = Sdk;
        // A player who chose no ads starts with the switch off.
        if (sdk.Mode == AdsMode.Off) m_IsAdsActive = false;
        var settings = AdsSettings.Instance;
        if (settings is null) EngineLog.Warning("[AdsManager] No AdsSettings asset is packaged; the ads SDK has no application key.");
        _appKey = settings?.AppKey ?? "";
        sdk.Initialize(_appKey, settings?.AdUnits);
        sdk.Initialized += OnMarloAdsSdkInitializedEvent;
        sdk.AdLoaded += OnBannerLoaded;
        m_BannerLine?.SetActive(false);
    }

    protected override void OnDisable()
    {
        SceneObject.Engine.Input.FingerDown -= OnFingerDown;
        var sdk = Sdk;
        sdk.Initialized -= OnMarloAdsSdkInitializedEvent;
        sdk.ClearRewardedResultCallback();
        sdk.InterstitialClosed -= OnInterstitialClosed;
        sdk.InterstitialOpened -= OnInterstitialOpened;
        sdk.AdLoaded -= OnAdsLoaded;
    }

    /// <summary>Seconds after a press on a control before an interstitial may open, so it never takes a tap meant for a button.</summary>
    public float m_InterstitialQuietSeconds = 0.75f;
    private float _sinceControlPress = float.MaxValue;

    protected override void OnEnable() => SceneObject.Engine.Input.FingerDown += OnFingerDown;

    private void OnFingerDown(Finger _finger)
    {
        if (_finger.StartedOverGui || _finger.IsOverGui) _sinceControlPress = 0f;
    }

    /// <summary>Counts play time and tries an interstitial, after every frame's updates.</summary>
    protected override void OnAfterFrame()
    {
        if (_sinceControlPress < float.MaxValue) _sinceControlPress += Time.UnscaledDeltaTime;
        if (GameManager.Instance is not { m_State: GameManager.State.Playing }) return;
        // An ad on screen takes the player away from play, as a phone pauses the game under it: the
        // clocks stand still, so a video watched to the end is not followed at once by an interstitial.
        if (Sdk.IsShowingRewardedVideo || Sdk.IsShowingInterstitial) return;
        var dt = Time.DeltaTime;
        m_RateUsTimer += dt;
        // Before the start level no interstitial comes, and none is owed when it begins.
        if ((Player?.m_Data.m_CurrentLevelIndex ?? 0) + 1 < m_InterstitialStartLevel) return;
        m_InterstitialTimer += dt;
        // A due interstitial waits (its timer runs on) until nothing modal is up and no control was just pressed.
        if (IsInterstitialHeld()) return;
        ShowInterstitial(null, null);
    }

    /// <summary>True while a pop-up, the shop, the welcome-back card, the completed screen, the tutorial or an ad is up, or a control was pressed a moment ago.</summary>
    public bool IsInterstitialHeld()
    {
        var sdk = Sdk;
        if (sdk.IsShowingRewardedVideo || sdk.IsShowingInterstitial) return true;
        if (m_RewardStatePopup is { IsDestroyed: false, m_Container.ActiveSelf: true }) return true;
        if (CompletedScreen.Instance is { m_State: Velmo.Core.UI.Screen.State.Shown }) return true;
        if (ShopScreen.Instance is { m_State: Velmo.Core.UI.Screen.State.Shown }) return true;
        // Play runs behind the welcome-back card, so a player slow to answer it could meet an interstitial on top.
        if (WelcomeBackCard.Instance is { m_State: Velmo.Core.UI.Screen.State.Shown }) return true;
        if (GameScreen.Instance is { } hud)
        {
            if (hud.m_State == Velmo.Core.UI.Screen.State.Shown && hud.m_TutorialManager is { m_isTutorialActive: true }) return true;
            if (hud.m_UnlockCarScript is { IsShown: true }) return true;
        }
        var fingers = SceneObject.Engine.Input.Fingers;
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].StartedOverGui) return true;
        return _sinceControlPress < m_InterstitialQuietSeconds;
    }

    public void OnMarloAdsSdkInitializedEvent()
    {
        var sdk = Sdk;
        sdk.SetRewardedResultCallback(RewardedAdResultCallback);
        // Removed first: the SDK reports every initialisation, and a handler added twice would run twice.
        sdk.InterstitialClosed -= OnInterstitialClosed;
        sdk.InterstitialClosed += OnInterstitialClosed;
        sdk.InterstitialOpened -= OnInterstitialOpened;
        sdk.InterstitialOpened += OnInterstitialOpened;
        sdk.AdLoaded -= OnAdsLoaded;
        sdk.AdLoaded += OnAdsLoaded;
        // The first interstitial waits a minute longer than the cooldown.
        m_InterstitialTimer = -60f;
        m_RateUsTimer = 0f;
        sdk.LoadBanner();
    }

    public void OnBannerLoaded() => Sdk.ShowBanner();

    public void OnAdsLoaded() => m_BannerLine?.SetActive(m_IsAdsActive);

    public void OnInterstitialOpened()
    {
        EngineLog.Info("Interstitial Opened");
        m_InterstitialTimer = 0f;
        Handlers.Raise(onInterstitialOpened);
    }

    public void OnInterstitialClosed()
    {
        EngineLog.Info("Interstitial Closed");
        m_InterstitialTimer = 0f;
        Handlers.Raise(onInterstitialClosed);
    }

    /// <summary>The SDK's one result for a shown rewarded video.</summary>
    public void RewardedAdResultCallback(RewardedResult result)
    {
        switch (result)
        {
            case RewardedResult.Failed:
                EngineLog.Info("Rewarded Failed");
                // A video that could not play says so, as one that was never ready does: else the tap seems lost.
                if (m_RewardStatePopup is { IsDestroyed: false } popup) popup.Show();
                Handlers.Raise(onRewardedFailed);
                break;
            case RewardedResult.Skipped:
                EngineLog.Info("Rewarded Skipped");
                Handlers.Raise(onRewardedSkipped);
                break;
            case RewardedResult.Finished:
                EngineLog.Info("Rewarded Finished");
                if (Tuning.m_IsRewardResetInter) m_InterstitialTimer = 0f;
                Handlers.Raise(onRewardedSuccess);
                break;
        }
    }

    /// <summary>True when an interstitial was shown or ads are off; false when the cooldown has not passed or none was ready.</summary>
    public bool ShowInterstitial(Action? _closedCallback, Action? _openedCallback)
    {
        if (!m_IsAdsActive) return true;
        if (!(m_InterstitialTimer > m_InterstitialCooldown)) return false;
        // An attempt that finds nothing ready still restarts the wait.
        m_InterstitialTimer = 0f;
        if (!m_InterstitialReady) return false;
        if (_closedCallback is not null) onInterstitialClosed = _closedCallback;
        if (_openedCallback is not null) onInterstitialOpened = _openedCallback;
        Sdk.ShowInterstitial();
        m_InterstitialTimer = 0f;
        return true;
    }

    /// <summary>False when no rewarded ad was available (the failure action has run); otherwise true.</summary>
    public bool ShowRewarded(Action? _successCallback, Action? _skipCallback, Action? _failCallback)
    {
        if (!m_IsAdsActive)
        {
            _successCallback?.Invoke();
            return true;
        }
        if (Tuning.m_IsRewardResetInter) m_InterstitialTimer = 0f;
        if (!m_RewardedReady)
        {
            EngineLog.Info("Rewarded Is Not Ready");
            if (m_RewardStatePopup is { IsDestroyed: false } popup) popup.Show();
            _failCallback?.Invoke();
            return false;
        }
        if (_successCallback is not null)
        {
            onRewardedSuccess = _successCallback;
            onRewardedSkipped = _skipCallback;
        }
        // A request without a failure action leaves the earlier one in place.
        if (_failCallback is not null) onRewardedFailed = _failCallback;
        Sdk.ShowRewardedVideo();
        return true;
    }

    /// <summary>Reads the rate-us cooldown; no prompt exists yet.</summary>
    public void ShowRateUs() => _ = m_RateUsCooldown;

    public void EnableAds()
    {
        m_IsAdsActive = true;
        Sdk.ShowBanner();
    }

    public void DisableAds()
    {
        m_IsAdsActive = false;
        Sdk.HideBanner();
    }

    public void GetInters() => ShowInterstitial(null, null);

    public void GetRewarded() => ShowRewarded(null, null, null);
}

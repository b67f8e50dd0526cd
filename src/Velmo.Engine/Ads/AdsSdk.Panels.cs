namespace Velmo.Engine;

// The ads on screen: the banner, the interstitial with its close button, the rewarded video with its skip button.
public sealed partial class AdsSdk
{
    private AdPanels? _panels;

    private Showing _showing;
    private double _shownFor;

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
}

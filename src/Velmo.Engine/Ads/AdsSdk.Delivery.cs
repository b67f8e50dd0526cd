namespace Velmo.Engine;

// Notifications wait in a queue and reach their handlers at the start of a later frame, as a real SDK calls back.
public sealed partial class AdsSdk
{
    private readonly List<Pending> _pending = new(8);
    private readonly List<Pending> _due = new(8);

    void IEngineSystem.BeginFrame() => Deliver();

    /// <summary>Called at the start of every frame, after input (the SDK is a system of the engine): runs the ad panels and delivers what is due.</summary>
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
                Handlers.Raise(Initialized);
                break;
            case Kind.FullScreenLoaded:
                _interstitialReady = true;
                _rewardedReady = true;
                Handlers.Raise(AdLoaded);
                break;
            case Kind.BannerLoaded:
                _bannerLoading = false;
                _bannerLoaded = true;
                RefreshBanner();
                Handlers.Raise(AdLoaded);
                break;
            case Kind.InterstitialReloaded:
                _interstitialReady = true;
                break;
            case Kind.RewardedReloaded:
                _rewardedReady = true;
                break;
            case Kind.InterstitialOpened:
                Handlers.Raise(InterstitialOpened);
                break;
            case Kind.InterstitialClosed:
                Handlers.Raise(InterstitialClosed);
                break;
            case Kind.Result:
                Handlers.Raise(_rewardedCallback, p.Result);
                break;
            case Kind.Impression:
                Handlers.Raise(ImpressionDataReady, p.Impression!);
                break;
        }
    }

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

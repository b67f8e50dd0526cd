namespace Velmo.Engine;

// Notifications wait in a queue and reach their handlers at the start of a later frame, as a real SDK calls back.
public sealed partial class AdsSdk
{
    private readonly List<Pending> _pending = new(8);
    private readonly List<Pending> _due = new(8);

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

namespace Velmo.Engine;

/// <summary>
/// Registers the local stand-ins of the phone's platform services with an engine: the analytics file,
/// the publisher SDK with its remote-configuration store, the analytics service client, the ads SDK and
/// the haptics service (its back-end, if any, is the host's to set).
/// A stand-in already registered (a test's or a host's own) is kept.
/// </summary>
public static class PlatformServices
{
    public static void Register(VelmoEngine engine, PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        using var use = engine.Use();
        var services = engine.Services;
        var log = services.Find<AnalyticsLog>() ?? services.Add(new AnalyticsLog(engine.PersistentDataPath, engine.WallClock, engine.Log));
        if (!services.Has<PublisherAnalytics>())
        {
            var remote = RemoteConfigStore.FromFile(options.RemoteConfigPath ?? Path.Combine(engine.PersistentDataPath, RemoteConfigStore.FileName));
            services.Add(new PublisherAnalytics(log, remote));
        }
        if (!services.Has<AnalyticsService>()) services.Add(new AnalyticsService(log, options.AnalyticsDependencyStatus));
        if (!services.Has<AdsSdk>()) services.Add(new AdsSdk(engine, options.AdsMode, options.RewardedVideoSeconds));
        if (!services.Has<HapticsService>()) services.Add(new HapticsService());
    }
}

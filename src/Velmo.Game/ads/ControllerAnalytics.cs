using Velmo.Engine;

/// <summary>
/// Sets the analytics service client up and forwards every ad impression to it, as "ad_impression"
/// and then "custom_ad_impression" with the same six parameters, for ad-revenue reports.
/// </summary>
public class ControllerAnalytics : Component
{
    /// <summary>The ad mediation platform, under the name the analytics service expects in "ad_platform".</summary>
    public const string AdPlatform = "Marlo";

    protected override void OnCreate()
    {
        var service = SceneObject.Engine.AnalyticsService;
        // The continuation may run on a worker thread: it touches nothing but the service client and the log.
        service.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsServiceStatus.UnavailableOther;
            service.SetAnalyticsCollectionEnabled(true);
            if (status == AnalyticsServiceStatus.Available) _ = service.DefaultInstance;
            else EngineLog.Error("Could not resolve all analytics service dependencies: " + status);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        SceneObject.Engine.Ads.ImpressionDataReady += OnImpressionDataReadyEvent;
    }

    protected override void OnDestroy() => SceneObject.Engine.Ads.ImpressionDataReady -= OnImpressionDataReadyEvent;

    public void OnImpressionDataReadyEvent(ImpressionData impressionData)
    {
        // An impression without revenue still reports a value, as 0.
        var value = impressionData.LifetimeRevenue ?? 0d;
        AnalyticsServiceParameter[] parameters =
        [
            new("ad_platform", AdPlatform),
            new("ad_source", impressionData.AdNetwork),
            new("ad_unit_name", impressionData.AdUnit),
            new("ad_format", impressionData.Placement),
            new("value", value),
            new("precision", impressionData.RevenuePrecision),
        ];
        var service = SceneObject.Engine.AnalyticsService;
        service.LogEvent("ad_impression", parameters);
        service.LogEvent("custom_ad_impression", parameters);
    }
}

namespace Velmo.Engine;

/// <summary>The analytics stand-ins registered with an engine, as <c>engine.Analytics</c> and its neighbours.</summary>
public static class EngineAnalytics
{
    extension(VelmoEngine engine)
    {
        /// <summary>The publisher analytics SDK with its remote-configuration store.</summary>
        public PublisherAnalytics Analytics => engine.Services.Get<PublisherAnalytics>();

        /// <summary>Where analytics events are written (analytics.jsonl beside the save).</summary>
        public AnalyticsLog AnalyticsLog => engine.Services.Get<AnalyticsLog>();

        /// <summary>The analytics service client (ad revenue events), writing to the analytics log.</summary>
        public AnalyticsService AnalyticsService => engine.Services.Get<AnalyticsService>();
    }
}

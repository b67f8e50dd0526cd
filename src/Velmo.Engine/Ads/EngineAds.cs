namespace Velmo.Engine;

/// <summary>The ads SDK registered with an engine, as <c>engine.Ads</c>.</summary>
public static class EngineAds
{
    extension(VelmoEngine engine)
    {
        /// <summary>The ads SDK: banner, interstitial and rewarded ads, shown as panels above the game.</summary>
        public AdsSdk Ads => engine.Services.Get<AdsSdk>();
    }
}

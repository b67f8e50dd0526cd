namespace Velmo.Engine;

/// <summary>One shown ad, as the mediation layer reports it for revenue tracking.</summary>
/// <param name="AdNetwork">The network that served the ad.</param>
/// <param name="AdUnit">The ad unit it was served for.</param>
/// <param name="Placement">Where it showed: "Banner", "Interstitial" or "Rewarded".</param>
/// <param name="RevenuePrecision">How the revenue was measured ("estimated", "exact", ...).</param>
/// <param name="LifetimeRevenue">Revenue in US dollars, when the network reports one.</param>
public sealed record ImpressionData(string AdNetwork, string AdUnit, string Placement, string RevenuePrecision, double? LifetimeRevenue);

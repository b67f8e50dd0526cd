namespace Velmo.Engine;

/// <summary>The names of the app's ad units, one per format, as the app sets them up with the SDK; impressions report them.</summary>
public sealed record AdUnits(string Banner, string Interstitial, string Rewarded)
{
    /// <summary>Plain names, for an app that gives none.</summary>
    public static readonly AdUnits Plain = new("banner", "interstitial", "rewarded");
}

using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Data;

/// <summary>The ads SDK's settings that ship with the build.</summary>
public class AdsSettings : SingletonDataAsset<AdsSettings>
{
    public const string AssetName = "AdsSettings";
    public const string AppKeyVariable = "VELMO_ADS_APP_KEY";

    /// <summary>The ads SDK's application key: nine decimal digits.</summary>
    public string m_AppKey = "";

    /// <summary>The game's ad units, as the ad network knows them; impressions report them to analytics.</summary>
    public string m_BannerAdUnit = "";
    public string m_InterstitialAdUnit = "";
    public string m_RewardedAdUnit = "";

    /// <summary>The ad units to set the SDK up with; one left empty takes the SDK's plain name.</summary>
    public AdUnits AdUnits => new(
        Or(m_BannerAdUnit, AdUnits.Plain.Banner), Or(m_InterstitialAdUnit, AdUnits.Plain.Interstitial), Or(m_RewardedAdUnit, AdUnits.Plain.Rewarded));

    /// <summary>The key to initialise the SDK with: <see cref="AppKeyVariable"/> when it holds a valid one, else the packaged key.</summary>
    public string AppKey => ResolveAppKey(Environment.GetEnvironmentVariable(AppKeyVariable));

    /// <summary>
    /// <paramref name="overrideKey"/> (the environment's value; none or empty: not set) when it is
    /// nine digits, else the packaged key; a rejected value is named in a warning with where it came from.
    /// </summary>
    public string ResolveAppKey(string? overrideKey)
    {
        if (!string.IsNullOrEmpty(overrideKey))
        {
            if (AdsSdk.IsValidAppKey(overrideKey)) return overrideKey;
            EngineLog.Warning($"The ads application key \"{overrideKey}\" from the environment variable {AppKeyVariable} is not nine digits; the packaged key is used.");
        }
        var packaged = m_AppKey ?? "";
        if (!AdsSdk.IsValidAppKey(packaged))
            EngineLog.Warning($"The packaged ads application key \"{packaged}\" in {PackagedFolder}/{AssetName}.json is not nine digits; the ads SDK will refuse it.");
        return packaged;
    }

    private static string Or(string? name, string plain) => string.IsNullOrWhiteSpace(name) ? plain : name;
}

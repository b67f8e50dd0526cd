/*
 * Plays ads in an AdsRig and reads the analytics events back from the rig's log file to check what
 * was sent. The first test shows the banner before a rewarded video, so file order tells which
 * events belong to which ad, and then checks names, key order and values. The second builds a rig
 * per dependency status and compares the service's state and error log.
 */
using System.Text.Json;
using Velmo.Engine;

namespace Velmo.Tests.Ads;

public sealed class ControllerAnalyticsTests
{
    [Fact]
    public void Each_impression_sends_ad_impression_then_custom_ad_impression_with_the_same_ordered_parameters()
    {
        // Guards against missing, doubled or reordered revenue events, a revenue-less impression dropping its value, and impressions not naming the game's own ad units.
        using var rig = new AdsRig();
        rig.RunUntilAdsLoaded();
        // The banner has to appear before the video starts: the checks below take events 0 and 1
        // as the banner's and events 2 and 3 as the video's.
        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsBannerVisible, 60));
        rig.Runner.RunFrames(2);
        var finished = false;
        Assert.True(rig.Manager.ShowRewarded(() => finished = true, null, null));
        Assert.True(rig.Runner.RunUntil(() => finished, 60 * 10));

        var events = rig.ServiceEvents();
        Assert.Equal(["ad_impression", "custom_ad_impression", "ad_impression", "custom_ad_impression"], events.Select(e => e.Name));
        string[] keys = ["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "precision"];
        foreach (var e in events) Assert.Equal(keys, e.Parameters.Select(p => p.Key));
        // Steps by two to compare each pair: 0 with 1, then 2 with 3.
        for (var i = 0; i < events.Count; i += 2)
            Assert.Equal(Texts(events[i].Parameters), Texts(events[i + 1].Parameters));

        var banner = events[0].Parameters;
        Assert.Equal(ControllerAnalytics.AdPlatform, banner[0].Value.GetString());
        Assert.Equal(AdsSdk.NetworkName, banner[1].Value.GetString());
        Assert.Equal(AdsSdk.BannerPlacement, banner[3].Value.GetString());
        var units = Velmo.Data.AdsSettings.Instance!.AdUnits;
        Assert.Equal("velmo_banner_bottom", banner[2].Value.GetString());
        Assert.Equal(units.Rewarded, events[2].Parameters[2].Value.GetString());
        Assert.Equal(JsonValueKind.Number, banner[4].Value.ValueKind);
        // The banner's revenue is zero here, yet the value must still be sent.
        Assert.Equal(0d, banner[4].Value.GetDouble());
        Assert.Equal(AdsSdk.RevenuePrecision, banner[5].Value.GetString());
        var rewarded = events[2].Parameters;
        Assert.Equal(AdsSdk.RewardedPlacement, rewarded[3].Value.GetString());
        Assert.True(rewarded[4].Value.GetDouble() > 0d);
    }

    [Theory]
    [InlineData(AnalyticsServiceStatus.Available)]
    [InlineData(AnalyticsServiceStatus.UnavailableMissing)]
    public void Collection_is_enabled_whatever_the_dependency_check_says_and_a_failed_check_is_logged_with_its_status(AnalyticsServiceStatus status)
    {
        // Guards against analytics left off after a failed check, or a failure that nobody hears of.
        using var rig = new AdsRig(dependencies: status);
        var service = rig.Engine.AnalyticsService;
        var available = status == AnalyticsServiceStatus.Available;
        Assert.True(service.IsCollectionEnabled);
        Assert.Equal(available, service.HasDefaultInstance);
        // Works both ways: the error must appear with the failed status and be absent when the
        // status is Available.
        Assert.Equal(!available, rig.Logged(LogKind.Error, "Could not resolve all analytics service dependencies: " + status));
    }

    /// <summary>
    /// Uses raw JSON text, so a number and the same digits in quotes count as different.
    /// </summary>
    private static string[] Texts(List<(string Key, JsonElement Value)> parameters)
        => [.. parameters.Select(p => p.Key + "=" + p.Value.GetRawText())];
}

/*
 * Drives the ads SDK through a frame-stepped rig and checks when its notifications arrive, what
 * each mode serves and which keys it accepts. Calls such as Initialize and ShowInterstitial only
 * queue their notifications, so a test must advance the rig's runner before it can see them.
 * Handlers are therefore attached before Initialize, and the results they collect are compared
 * after frames have run.
 */
using Velmo.Engine;

namespace Velmo.Tests.Ads;

public sealed class AdsSdkTests
{
    private const string Key = "482913075";

    [Fact]
    public void Notifications_arrive_at_the_start_of_a_later_frame_never_inside_the_call()
    {
        // Guards against an SDK that calls back synchronously, re-entering the game's handlers mid-call.
        using var rig = new AdsRig(buildAds: false);
        var ads = rig.Ads;
        var heard = new List<string>();
        ads.Initialized += () => heard.Add("initialised");
        ads.AdLoaded += () => heard.Add("loaded");
        ads.InterstitialOpened += () => heard.Add("opened");
        ads.ImpressionDataReady += i => heard.Add("impression " + i.Placement);
        ads.SetRewardedResultCallback(r => heard.Add("result " + r));

        ads.Initialize(Key);
        // Still empty because no frame has run since Initialize; a synchronous callback would
        // already have added an entry.
        Assert.Empty(heard);
        rig.Runner.RunFrames(1);
        Assert.Equal(["initialised"], heard);
        Assert.False(ads.IsInterstitialReady()); // loading takes a moment
        Assert.True(rig.Runner.RunUntil(() => heard.Contains("loaded"), 60));
        Assert.True(ads.IsInterstitialReady());
        Assert.True(ads.IsRewardedVideoAvailable());

        // Clearing before each step makes the next comparison cover that step's notifications
        // alone, in order.
        heard.Clear();
        ads.ShowInterstitial();
        Assert.True(ads.IsShowingInterstitial);
        Assert.Empty(heard);
        rig.Runner.RunFrames(1);
        Assert.Equal(["opened", "impression Interstitial"], heard);

        heard.Clear();
        // The close button is tapped only after this delay has run, and the interstitial must be
        // gone before the rewarded video is shown.
        rig.Runner.RunFor(AdsSdk.InterstitialCloseSeconds);
        rig.Tap(AdsSdk.InterstitialCloseButtonName);
        Assert.False(ads.IsShowingInterstitial);
        Assert.True(rig.Runner.RunUntil(ads.IsRewardedVideoAvailable, 60));
        ads.ScriptNextRewardedResult(RewardedResult.Finished);
        ads.ShowRewardedVideo();
        Assert.Empty(heard);
        rig.Runner.RunFrames(1);
        Assert.Equal(["result Finished", "impression Rewarded"], heard);
    }

    [Theory]
    [InlineData(AdsMode.On, true, RewardedResult.Finished)]
    [InlineData(AdsMode.Off, false, RewardedResult.Failed)]
    [InlineData(AdsMode.Unavailable, false, RewardedResult.Failed)]
    [InlineData(AdsMode.Fail, true, RewardedResult.Failed)]
    public void Each_mode_decides_what_loads_and_how_a_rewarded_video_ends(AdsMode mode, bool adsLoad, RewardedResult expected)
    {
        // Guards against a mode that serves ads it should not, or a rewarded request that gets no result or two.
        using var rig = new AdsRig(mode, buildAds: false);
        var ads = rig.Ads;
        var results = new List<RewardedResult>();
        ads.SetRewardedResultCallback(results.Add);
        // Initialized fires on a later frame, so ShowBanner below runs before LoadBanner. The
        // banner must still appear once loaded.
        ads.Initialized += ads.LoadBanner;
        ads.Initialize(Key);
        ads.ShowBanner();
        rig.Runner.RunFor(2.0);

        Assert.True(ads.IsInitialized);
        Assert.Equal(adsLoad, ads.IsInterstitialReady());
        Assert.Equal(adsLoad, ads.IsRewardedVideoAvailable());
        Assert.Equal(adsLoad, ads.IsBannerVisible);
        Assert.Equal(adsLoad, rig.Engine.FindObject("AdBanner") is not null);

        // Shown in every mode, even with no video available: Off and Unavailable must still answer
        // with Failed. Fail loads a video and then reports Failed.
        ads.ShowRewardedVideo();
        // The second beyond the video's length leaves time for a duplicate result, which the
        // one-element comparison would catch.
        rig.Runner.RunFor(ads.RewardedVideoSeconds + 1.0);
        Assert.Equal([expected], results);
        Assert.False(ads.IsShowingRewardedVideo);
    }

    [Fact]
    public void A_key_that_is_not_nine_digits_leaves_the_sdk_uninitialised()
    {
        // Guards against an SDK that starts serving with a malformed application key.
        using var rig = new AdsRig(buildAds: false);
        var initialised = 0;
        rig.Ads.Initialized += () => initialised++;
        // Eight digits, one short of the required nine.
        rig.Ads.Initialize("12345678");
        rig.Runner.RunFor(2.0);
        Assert.Equal(0, initialised);
        Assert.False(rig.Ads.IsRewardedVideoAvailable());
        Assert.True(rig.Logged(LogKind.Error, "\"12345678\" is not nine digits"));
    }
}

/*
 * Checks when the ads manager shows rewarded videos and interstitials, and which of the
 * requester's actions it calls. Each test builds its own rig, picks an ads mode or scripts the
 * next video's result, and then runs frames, since results, timers and the notice popup advance
 * with the runner. Outcomes are read from the counted actions, the rig's counts of named events,
 * the manager's timers and the SDK's state. Tests that need a video to play first wait until ads
 * are loaded, and tests of the interstitial timer put the game in the Playing state.
 */
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Ads;

public sealed class AdsManagerTests
{
    /// <summary>Counts the actions a rewarded request hands over.</summary>
    private sealed class Outcome
    {
        public int Success;
        public int Skip;
        public int Fail;
        public void OnSuccess() => Success++;
        public void OnSkip() => Skip++;
        public void OnFail() => Fail++;
        /// <summary>
        /// Ordered success, skip, fail, so (0, 0, 1) in the tests reads as one failure.
        /// </summary>
        public (int, int, int) Counts => (Success, Skip, Fail);
    }

    [Fact]
    public void With_ads_off_a_rewarded_request_succeeds_at_once_and_nothing_asks_the_sdk()
    {
        // Guards against a player who chose no ads being shown one, kept waiting, or denied the reward.
        using var rig = new AdsRig(AdsMode.Off);
        Assert.False(rig.Manager.m_IsAdsActive);
        rig.Runner.RunFor(2.0);
        // Taken after two seconds of running, so that calls made during start-up don't count
        // against the manager.
        var calls = rig.Ads.OperationCount;
        var outcome = new Outcome();

        Assert.True(rig.Manager.ShowRewarded(outcome.OnSuccess, outcome.OnSkip, outcome.OnFail));
        // No frame has run since the request, so the success action must have been called inside
        // ShowRewarded.
        Assert.Equal((1, 0, 0), outcome.Counts);
        Assert.True(rig.Manager.ShowInterstitial(null, null));

        // Play has to be on, because the interstitial timer stands still in other states and the
        // long run would then prove nothing.
        rig.GameManager.m_State = GameManager.State.Playing;
        rig.Runner.RunFor(120.0);
        Assert.Equal(calls, rig.Ads.OperationCount);
        Assert.Equal((1, 0, 0), outcome.Counts);
        Assert.False(rig.Ads.IsShowingInterstitial);
        Assert.False(rig.Ads.IsBannerVisible);
        Assert.False(rig.Manager.m_RewardStatePopup!.m_Container!.ActiveSelf);
    }

    [Fact]
    public void With_no_video_ready_the_notice_shows_then_hides_after_its_delay_and_the_request_fails()
    {
        // Guards against a request that leaves the player without word, a notice that never goes, or a requester left waiting.
        using var rig = new AdsRig(AdsMode.Unavailable);
        rig.Runner.RunFor(2.0);
        var popup = rig.Manager.m_RewardStatePopup!;
        var outcome = new Outcome();

        // False means that no video was started. The failure action has still been called by the
        // time the method returns.
        Assert.False(rig.Manager.ShowRewarded(outcome.OnSuccess, outcome.OnSkip, outcome.OnFail));
        Assert.Equal((0, 0, 1), outcome.Counts);
        Assert.Equal(1, rig.Count("Rewarded Is Not Ready"));
        Assert.True(popup.m_Container!.ActiveInHierarchy);

        // The two runs bracket the delay: still visible 0.1 s before it ends, hidden 0.1 s after.
        rig.Runner.RunFor(popup.m_HideDelay - 0.1);
        Assert.True(popup.m_Container.ActiveInHierarchy);
        rig.Runner.RunFor(0.2);
        Assert.False(popup.m_Container.ActiveInHierarchy);
        Assert.Equal(0, rig.Count("Rewarded Failed")); // no video was asked for, so none reports back
        Assert.Equal((0, 0, 1), outcome.Counts);
    }

    [Fact]
    public void A_video_that_fails_to_play_shows_the_no_video_notice_and_reports_the_failure()
    {
        // Guards against a tap on an ad offer that seems to do nothing when the video fails after it was asked for.
        using var rig = new AdsRig();
        rig.RunUntilAdsLoaded();
        var popup = rig.Manager.m_RewardStatePopup!;
        var outcome = new Outcome();

        // The script applies to the next video, so it has to be set before the request.
        rig.Ads.ScriptNextRewardedResult(RewardedResult.Failed);
        // True says only that the request was accepted; the failure comes in a later frame through
        // the stored action.
        Assert.True(rig.Manager.ShowRewarded(outcome.OnSuccess, outcome.OnSkip, outcome.OnFail));
        Assert.True(rig.Runner.RunUntil(() => outcome.Fail == 1, 10));
        Assert.True(popup.m_Container!.ActiveInHierarchy);
        Assert.Equal((0, 0, 1), outcome.Counts);
        rig.Runner.RunFor(popup.m_HideDelay + 0.1);
        Assert.False(popup.m_Container.ActiveInHierarchy);
    }

    [Fact]
    public void A_request_without_failure_or_skip_actions_keeps_the_earlier_failure_action_and_clears_the_skip()
    {
        // Guards against the stored actions being replaced or kept differently from how requesters rely on them.
        using var rig = new AdsRig();
        rig.RunUntilAdsLoaded();
        var first = new Outcome();
        var later = new Outcome();

        rig.Ads.ScriptNextRewardedResult(RewardedResult.Failed);
        Assert.True(rig.Manager.ShowRewarded(first.OnSuccess, first.OnSkip, first.OnFail));
        Assert.True(rig.Runner.RunUntil(() => first.Fail == 1, 10));
        Assert.Equal(1, rig.Count("Rewarded Failed"));

        rig.RunUntilAdsLoaded();
        rig.Ads.ScriptNextRewardedResult(RewardedResult.Failed);
        // Null for the failure action leaves the stored one in place, so this failure goes to the
        // first requester and takes its count from 1 to 2.
        Assert.True(rig.Manager.ShowRewarded(later.OnSuccess, null, null));
        Assert.True(rig.Runner.RunUntil(() => first.Fail == 2, 10));

        rig.RunUntilAdsLoaded();
        rig.Ads.ScriptNextRewardedResult(RewardedResult.Skipped);
        // Null for the skip action clears the stored one, unlike null for failure. The skip is
        // still counted as an event, but no requester hears of it.
        Assert.True(rig.Manager.ShowRewarded(later.OnSuccess, null, null));
        Assert.True(rig.Runner.RunUntil(() => rig.Count("Rewarded Skipped") == 1, 10));
        // Gives a late callback a few frames to turn up before the totals are compared.
        rig.Runner.RunFrames(5);

        // Two failures come from the first and second videos. The later requester's success action
        // is passed twice but never called, as no video finished.
        Assert.Equal((0, 0, 2), first.Counts);
        Assert.Equal((0, 0, 0), later.Counts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_finishes_after_its_countdown_or_skips_when_its_close_button_is_tapped(bool tapSkip)
    {
        // Guards against a reward granted for a skipped video, a video that never ends, or more than one result per video.
        using var rig = new AdsRig();
        rig.RunUntilAdsLoaded();
        var outcome = new Outcome();
        var seconds = rig.Ads.RewardedVideoSeconds;

        Assert.True(rig.Manager.ShowRewarded(outcome.OnSuccess, outcome.OnSkip, outcome.OnFail));
        Assert.True(rig.Ads.IsShowingRewardedVideo);
        if (tapSkip)
        {
            rig.Runner.RunFor(1.0);
            rig.Tap(AdsSdk.RewardedSkipButtonName);
            // The tap takes effect when a frame runs, so the result is read after one.
            rig.Runner.RunFrames(1);
            Assert.Equal((0, 1, 0), outcome.Counts);
            Assert.Equal(1, rig.Count("Rewarded Skipped"));
        }
        else
        {
            // Just short of the countdown there must be no result yet; 0.2 s later, just past it,
            // there must be exactly one.
            rig.Runner.RunFor(seconds - 0.1);
            Assert.Equal((0, 0, 0), outcome.Counts);
            rig.Runner.RunFor(0.2);
            Assert.Equal((1, 0, 0), outcome.Counts);
            Assert.Equal(1, rig.Count("Rewarded Finished"));
        }
        Assert.False(rig.Ads.IsShowingRewardedVideo);

        // Twice the video's length is enough for a countdown left running after a skip to end and
        // report a second result.
        rig.Runner.RunFor(seconds * 2);
        Assert.Equal(tapSkip ? (0, 1, 0) : (1, 0, 0), outcome.Counts);
    }

    [Fact]
    public void The_first_interstitial_comes_eighty_seconds_into_play_after_initialisation_and_the_next_a_cooldown_after_closing()
    {
        // Guards against interstitials interrupting the first minute of play or coming back-to-back.
        using var rig = new AdsRig();
        var manager = rig.Manager;
        // The timer starts at -60 and an interstitial is due at the cooldown, so a cooldown of 20
        // makes the first wait 60 + 20 = 80 s.
        manager.m_InterstitialCooldown = 20f;
        rig.GameManager.m_State = GameManager.State.Playing;
        double initialisedAt = -1, closedAt = -1;
        // The waits are measured from these two events in game time, not from the start of the
        // test, because initialisation takes time of its own.
        rig.Ads.Initialized += () => initialisedAt = rig.Engine.Time.GameTime;
        rig.Ads.InterstitialClosed += () => closedAt = rig.Engine.Time.GameTime;
        // A due time is noticed on a frame, so up to one frame late; the extra half frame allows
        // for rounding.
        var oneFrame = rig.Runner.FrameTime * 1.5;

        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsShowingInterstitial, 60 * 120));
        var first = rig.Engine.Time.GameTime - initialisedAt;
        Assert.InRange(first, 80.0, 80.0 + oneFrame);
        rig.Runner.RunFrames(1);
        Assert.Equal(1, rig.Count("Interstitial Opened"));

        // Its close button only appears after a few seconds; a tap there before that hits the ad.
        rig.Runner.RunFor(1.0);
        Assert.Null(rig.Engine.FindObject(AdsSdk.InterstitialCloseButtonName));
        // Together with the second already run, this passes the moment the close button appears,
        // so the tap finds it.
        rig.Runner.RunFor(AdsSdk.InterstitialCloseSeconds);
        rig.Tap(AdsSdk.InterstitialCloseButtonName);
        rig.Runner.RunFrames(1);
        Assert.Equal(1, rig.Count("Interstitial Closed"));
        Assert.False(rig.Ads.IsShowingInterstitial);

        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsShowingInterstitial, 60 * 60));
        // After a close the wait is the cooldown alone, 20 s. The 60 s head start applies only to
        // the first interstitial.
        Assert.InRange(rig.Engine.Time.GameTime - closedAt, 20.0, 20.0 + oneFrame);
    }

    [Theory]
    [InlineData(GameManager.State.Initializing)]
    [InlineData(GameManager.State.WaitingTapToPlay)]
    [InlineData(GameManager.State.WaitingPlayerAct)]
    [InlineData(GameManager.State.Finishing)]
    [InlineData(GameManager.State.Completed)]
    [InlineData(GameManager.State.Failed)]
    public void Outside_play_the_timers_stand_still_and_no_interstitial_is_tried(GameManager.State state)
    {
        // Guards against interstitials counted down, or shown, while the player is not playing.
        using var rig = new AdsRig();
        rig.GameManager.m_State = state;
        rig.RunUntilAdsLoaded();
        rig.Runner.RunFor(1.0);
        // Loading has settled by now, so any further call would come from the manager trying an ad
        // outside play.
        var calls = rig.Ads.OperationCount;

        rig.Runner.RunFor(200.0);
        // Compared exactly: even one frame's tick in 200 s would change the value.
        Assert.Equal(-60f, rig.Manager.m_InterstitialTimer);
        Assert.Equal(0f, rig.Manager.m_RateUsTimer);
        Assert.Equal(calls, rig.Ads.OperationCount);
        Assert.False(rig.Ads.IsShowingInterstitial);

        rig.GameManager.m_State = GameManager.State.Playing;
        rig.Runner.RunFor(1.0);
        // One second of play moves -60 to about -59 and the other timer from 0 to about 1, which
        // shows that the timers were paused and not dead.
        Assert.InRange(rig.Manager.m_InterstitialTimer, -59.1f, -58.9f);
        Assert.InRange(rig.Manager.m_RateUsTimer, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reward_reset_on_a_rewarded_request_and_a_finished_video_each_restart_the_interstitial_wait(bool reset)
    {
        // Guards against the reward-reset tuning being ignored, or applied when it is off.
        using var rig = new AdsRig();
        // Set explicitly in both cases, so neither relies on the parameter's default.
        RemoteVariables.Instance!.m_Parameters.m_IsRewardResetInter = reset;
        rig.GameManager.m_State = GameManager.State.Playing;
        rig.RunUntilAdsLoaded();
        rig.Runner.RunFor(10.0);
        var manager = rig.Manager;
        var before = manager.m_InterstitialTimer;
        // Makes sure the timer is well below 0, so that a restart to 0 can't be mistaken for the
        // value it already had.
        Assert.True(before < -40f);

        var finished = 0;
        Assert.True(manager.ShowRewarded(() => finished++, null, null));
        // With the reset on, the request itself sets the timer to 0, not back to the initial -60,
        // before any frame runs.
        Assert.Equal(reset ? 0f : before, manager.m_InterstitialTimer);

        rig.Runner.RunFor(3.0);
        var midVideo = manager.m_InterstitialTimer;
        Assert.True(rig.Runner.RunUntil(() => finished == 1, 60 * 5));
        // The off case shows that the timer keeps running during the video. With the reset on,
        // only a second restart at the finish can therefore leave it within about one frame of 0.
        if (reset) Assert.InRange(manager.m_InterstitialTimer, 0f, rig.Runner.FrameTime * 1.01f);
        else Assert.True(manager.m_InterstitialTimer > midVideo);
    }
}

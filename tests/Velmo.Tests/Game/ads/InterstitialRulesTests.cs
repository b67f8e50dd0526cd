/*
 * Checks when the ads manager may open an interstitial during play. PlayingRig puts the game into
 * its playing state on a chosen level with ads loaded; the tests then move the interstitial timer,
 * by setting it or by running game time, and watch whether an interstitial is showing. They cover
 * a due ad held back by a blocker, a clock that stands still during a rewarded video, and a timer
 * held until the start level.
 */
using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Ads;

public class InterstitialRulesTests
{
    /// <summary>
    /// The start level is written after AdsRig is built because that constructor sets it to 1. The
    /// rig's GameManager is disabled, so the Playing state is set by hand. The caller must dispose
    /// the returned rig.
    /// </summary>
    private static AdsRig PlayingRig(int startLevel, int levelIndex, bool tutorial = false)
    {
        var rig = new AdsRig();
        RemoteVariables.Instance!.m_Parameters.m_InterstitialStartLevel = startLevel;
        var data = PlayerData.Instance!.m_Data;
        data.m_CurrentLevelIndex = levelIndex;
        data.m_isTutorialData = tutorial;
        rig.Engine.Scenes.LoadScene(UISceneBuilder.Name);
        rig.Runner.RunFrames(1);
        GameScreen.Instance!.Show();
        rig.GameManager.m_State = GameManager.State.Playing;
        rig.RunUntilAdsLoaded();
        return rig;
    }

    [Theory]
    [InlineData("pop-up")]
    [InlineData("completed screen")]
    [InlineData("welcome-back card")]
    [InlineData("tutorial")]
    [InlineData("rewarded video")]
    [InlineData("no-video notice")]
    [InlineData("control pressed")]
    public void A_due_interstitial_waits_while_something_modal_is_up_or_a_control_was_just_pressed_then_opens(string blocker)
    {
        // Guards against an interstitial opening over a pop-up, the welcome-back card, the completed screen, the tutorial or a video, or taking a tap meant for a button.
        using var rig = PlayingRig(startLevel: 1, levelIndex: 0, tutorial: blocker == "tutorial");
        var ads = rig.Manager;
        var hud = GameScreen.Instance!;
        var pressed = rig.Engine.FindObject("SettingsButton")!;
        switch (blocker)
        {
            case "pop-up": hud.m_UnlockCarScript!.ShowUnlock(); break;
            case "completed screen": CompletedScreen.Instance!.Show(); break;
            case "welcome-back card": WelcomeBackCard.Instance!.Show(); break;
            case "rewarded video":
                // Due before the video starts: the play clock stands still while it is on screen.
                RemoteVariables.Instance!.m_Parameters.m_IsRewardResetInter = false;
                ads.m_InterstitialTimer = ads.m_InterstitialCooldown + 1f;
                // Twice the 100 seconds watched below, so the video cannot end by itself during
                // the wait.
                rig.Ads.RewardedVideoSeconds = 200f;
                ads.ShowRewarded(null, null, null);
                break;
        }
        for (var second = 0; second < 100; second++)
        {
            if (blocker == "no-video notice") ads.m_RewardStatePopup!.Show();
            // Two taps half a second apart still fill one second, so the last press stays recent
            // throughout the wait.
            if (blocker == "control pressed")
                for (var i = 0; i < 2; i++)
                {
                    rig.Engine.Input.Tap(pressed.GetComponent<UIRect>()!.Rect.Center);
                    rig.Runner.RunFor(0.5);
                }
            else rig.Runner.RunFor(1.0);
            Assert.False(rig.Ads.IsShowingInterstitial, $"an interstitial opened over the {blocker} at {second} s");
        }
        Assert.True(ads.m_InterstitialTimer > ads.m_InterstitialCooldown, "the due interstitial was dropped instead of kept waiting");

        // The notice and the pressed control have no case here: the loop simply stops repeating
        // them.
        switch (blocker)
        {
            case "pop-up": hud.m_UnlockCarScript!.HideUnlock(); break;
            case "completed screen": CompletedScreen.Instance!.Hide(); break;
            case "welcome-back card": WelcomeBackCard.Instance!.Hide(); break;
            case "tutorial": hud.m_TutorialManager!.m_isTutorialActive = false; break;
            case "rewarded video": rig.Tap(AdsSdk.RewardedSkipButtonName); break;
        }
        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsShowingInterstitial, 60 * 210), "the interstitial never came once the way was clear");
    }

    [Fact]
    public void A_rewarded_video_holds_the_play_clock_so_no_interstitial_follows_it_at_once()
    {
        // Guards against the time spent watching a video counting as play: an interstitial opened the moment the video closed.
        using var rig = PlayingRig(startLevel: 1, levelIndex: 0);
        RemoteVariables.Instance!.m_Parameters.m_IsRewardResetInter = false;
        var ads = rig.Manager;
        // Five seconds short of due, with a video longer than the whole cooldown: had the video
        // counted as play, the timer would be past due when it closed.
        ads.m_InterstitialTimer = ads.m_InterstitialCooldown - 5f;
        rig.Ads.RewardedVideoSeconds = ads.m_InterstitialCooldown + 10f;
        Assert.True(ads.ShowRewarded(null, null, null));
        Assert.True(rig.Runner.RunUntil(() => !rig.Ads.IsShowingRewardedVideo, 60 * 60), "the video never ended");

        // Uses up four of the five remaining seconds, leaving about one, so the ad must come
        // shortly after this check.
        rig.Runner.RunFor(4.0);
        Assert.False(rig.Ads.IsShowingInterstitial, "an interstitial came right after the video");
        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsShowingInterstitial, 60 * 3), "the interstitial's own wait was lost");
    }

    [Fact]
    public void No_interstitial_comes_before_the_start_level_and_none_is_owed_when_it_begins()
    {
        // Guards against the start level being ignored, or a backlog of play time firing an interstitial the moment it is reached.
        using var rig = PlayingRig(startLevel: 2, levelIndex: 0);
        rig.Runner.RunFor(300.0);
        Assert.False(rig.Ads.IsShowingInterstitial);
        // The timer is held at -60 instead of gathering the 300 seconds just run.
        Assert.Equal(-60f, rig.Manager.m_InterstitialTimer);

        // Indexes count from zero, so index 1 is level 2, the start level.
        PlayerData.Instance!.m_Data.m_CurrentLevelIndex = 1;
        var start = rig.Engine.Time.GameTime;
        Assert.True(rig.Runner.RunUntil(() => rig.Ads.IsShowingInterstitial, 60 * 120));
        // Counting up from -60, an opening after 80 to 81 seconds fits a cooldown of about 20;
        // saved-up play time would bring it sooner.
        Assert.InRange(rig.Engine.Time.GameTime - start, 80.0, 81.0);
    }
}

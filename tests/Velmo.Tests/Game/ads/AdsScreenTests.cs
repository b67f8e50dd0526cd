/*
 * Opens the developer ad panel with its key, taps its rewarded button and checks that each
 * scripted video result logs its own message exactly once.
 */
using Velmo.Core;
using Velmo.Engine;
using Velmo.UI;

namespace Velmo.Tests.Ads;

public sealed class AdsScreenTests
{
    [Theory]
    [InlineData(RewardedResult.Finished, "Rewarded Success")]
    [InlineData(RewardedResult.Skipped, "Rewarded Skip")]
    [InlineData(RewardedResult.Failed, "Rewarded Fail")]
    public void The_test_panel_opens_on_its_key_and_its_rewarded_button_reports_each_outcome(RewardedResult result, string expected)
    {
        // Guards against a test panel a developer cannot open, or whose buttons do not reach the ads manager.
        using var rig = new AdsRig();
        DeveloperKeys.DevMode = true;
        rig.RunUntilAdsLoaded();
        // No active Rewarded object may exist before the key press, so the later tap can only land
        // on the button the panel brought up.
        Assert.Null(rig.Engine.FindObject("Rewarded"));
        rig.Engine.Input.KeyDown(AdsScreen.ToggleKey);
        rig.Runner.RunFrames(1);
        rig.Engine.Input.KeyUp(AdsScreen.ToggleKey);

        rig.Ads.ScriptNextRewardedResult(result);
        rig.Tap("Rewarded");
        rig.Runner.RunFrames(1);
        Assert.Equal(1, rig.Count(expected));
    }
}

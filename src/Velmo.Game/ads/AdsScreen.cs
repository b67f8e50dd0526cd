using Velmo.Core;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// A test panel that asks for ads by hand. Its first child is the panel, which F9 shows and hides
/// where developer keys act.
/// </summary>
public class AdsScreen : Component
{
    private static readonly Action InterClosed = static () => EngineLog.Info("Inter Closed");
    private static readonly Action InterOpened = static () => EngineLog.Info("Inter Opened");
    private static readonly Action RewardedSuccess = static () => EngineLog.Info("Rewarded Success");
    private static readonly Action RewardedSkip = static () => EngineLog.Info("Rewarded Skip");
    private static readonly Action RewardedFail = static () => EngineLog.Info("Rewarded Fail");

    public const Key ToggleKey = Key.F9;

    public void Inter() => AdsManager.Instance?.ShowInterstitial(InterClosed, InterOpened);

    public void Rewarded() => AdsManager.Instance?.ShowRewarded(RewardedSuccess, RewardedSkip, RewardedFail);

    protected override void OnFrame()
    {
        if (Transform.ChildCount == 0 || !DeveloperKeys.Pressed(ToggleKey)) return;
        var panel = Transform.GetChild(0).SceneObject;
        panel.SetActive(!panel.ActiveSelf);
    }
}

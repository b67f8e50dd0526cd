using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The HUD shown while a level is played: the four upgrade buttons, the coin counter, the level,
/// the income per second, the settings bar, the merge call-to-action and the boost buttons. During
/// the first play it walks the tutorial: add a car, merge, income, road.
/// </summary>
public class GameScreen : Screen<GameScreen>
{
    public PropertyBtn_new? m_CarAddPropertyButton;
    public PropertyBtn_new? m_IncomePropertyButton;
    public PropertyBtn_new? m_PathPropertyButton;
    public PropertyBtn_new? m_MergePropertyButton;
    /// <summary>The income per second, written every frame by the level manager.</summary>
    public TextLabel? m_SecCoinText;
    /// <summary>The merge call-to-action, shown while a merge is possible.</summary>
    public CoreButton? m_MergeButton;
    public UnlockCarScript? m_UnlockCarScript;
    /// <summary>The group of timed boost buttons.</summary>
    public SceneObject? m_BoostButtons;
    public TutorialManager? m_TutorialManager;

    protected override (string Show, string Hide)? LoopEvents => ("PlayStart", "PlayEnd");

    private static SpawnerManager? Spawner => LevelManager.Instance?.m_SpawnerManager;
    private static MergeManager? Merger => LevelManager.Instance?.m_MergeManager;
    private static SplineManager? Road => LevelManager.Instance?.m_SplineManager;
    private bool TutorialActive => m_TutorialManager is { m_isTutorialActive: true };

    public override void Show()
    {
        if (m_TutorialManager is { m_isTutorialActive: false, m_Buttons.Count: > 0 } t) t.m_Buttons[0].SetActive(false);
        base.Show();
    }

    public void OnAddCar()
    {
        var button = m_CarAddPropertyButton;
        if (button is { IsAdFace: true })
            AdsManager.Instance?.ShowRewarded(() =>
            {
                if (Spawner is { } s) StartRoutine(s.IE_MultiplyCarCreate(2));
                button.OnClick();
            }, null, null);
        else
        {
            // A car paid for waits out the spawn cool-down rather than being refused after the charge.
            Spawner?.AddCarWhenReady(1);
            button?.OnClick();
        }
        if (!TutorialActive) return;
        m_TutorialManager!.ReachStep(1);
        Reveal(1);
    }

    public void OnMerge()
    {
        if (TutorialActive)
        {
            Merger?.MergeButton();
            m_TutorialManager!.ReachStep(2);
            Reveal(2);
            m_MergePropertyButton?.OnClick();
            return;
        }
        Upgrade(m_MergePropertyButton, () => Merger?.MergeButton());
    }

    public void OnIncome()
    {
        if (TutorialActive)
        {
            Road?.AddFinishLineButton();
            m_TutorialManager!.ReachStep(3);
            Reveal(3);
            m_IncomePropertyButton?.OnClick();
            return;
        }
        Upgrade(m_IncomePropertyButton, () => Road?.AddFinishLineButton());
    }

    public void OnPathUpgrade()
    {
        if (TutorialActive)
        {
            Road?.UpgradeSplineButton();
            m_TutorialManager!.ReachStep(4);
            m_TutorialManager.m_isTutorialActive = false;
            var player = PlayerData.Instance!;
            player.m_Data.m_isTutorialData = false;
            player.SaveData();
            m_TutorialManager.m_NextMap?.SetActive(true);
            m_BoostButtons?.SetActive(true);
            if (Merger is { m_Mergable: true }) ShowMergeButton(true);
            m_PathPropertyButton?.OnClick();
            return;
        }
        Upgrade(m_PathPropertyButton, () => Road?.UpgradeSplineButton());
    }

    /// <summary>Outside the tutorial: through a rewarded ad when the ad face shows, else at once; then the step is bought.</summary>
    private static void Upgrade(PropertyBtn_new? button, Action effect)
    {
        if (button is { IsAdFace: true })
        {
            AdsManager.Instance?.ShowRewarded(() =>
            {
                effect();
                button.OnClick();
            }, null, null);
            return;
        }
        effect();
        button?.OnClick();
    }

    private void Reveal(int entry)
    {
        if (m_TutorialManager is { } t && entry < t.m_Buttons.Count) t.m_Buttons[entry].SetActive(true);
    }

    /// <summary>Blocks (false: "MAX", not interactable) or frees an upgrade button.</summary>
    public void CheckInteractable(PropertyBtn_new? _property, bool _boolean)
    {
        if (_property is null) return;
        _property.m_isInteractable = _boolean;
        _property.m_isMax = !_boolean;
        if (_property.m_Btn is not null) _property.m_Btn.Interactable = _boolean;
        if (!_boolean && _property.m_CostText is not null)
        {
            _property.m_CostText.Text = "MAX";
            _property.ForgetCostText();
        }
    }

    /// <summary>Shows or hides the merge call-to-action. The tutorial's pointer stands in for it while the tutorial runs.</summary>
    public void ShowMergeButton(bool show) => m_MergeButton?.SceneObject.SetActive(show && !TutorialActive);

    public void OnClickIncreaseCoin() => PlayerData.Instance?.IncreaseInGameCoin(10);
    public void OnClickDecreaseCoin() => PlayerData.Instance?.DecreaseInGameCoin(10);
    public void OnClickIncreaseRealCoin() => PlayerData.Instance?.IncreaseCoin(1000);
    public void RevertPath() => Road?.RevertSpline();
}

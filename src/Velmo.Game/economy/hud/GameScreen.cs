using Velmo.Core.UI;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>The HUD shown while a level is played: the upgrade buttons, the coin counter, the income per second.</summary>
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

    public override void Show()
    {
        if (m_TutorialManager is { m_isTutorialActive: false, m_Buttons.Count: > 0 } t) t.m_Buttons[0].SetActive(false);
        base.Show();
    }

    /// <summary>Blocks (false: "MAX", not interactable) or frees an upgrade button.</summary>
    public void CheckInteractable(PropertyBtn_new? _property, bool _boolean)
    {
        if (_property is null) return;
        _property.m_isInteractable = _boolean;
        _property.m_isMax = !_boolean;
        if (_property.m_Btn is not null) _property.m_Btn.Interactable = _boolean;
        if (!_boolean && _property.m_CostText is not null) _property.m_CostText.Text = "MAX";
    }

    /// <summary>Shows or hides the merge call-to-action.</summary>
    public void ShowMergeButton(bool show) => m_MergeButton?.SceneObject.SetActive(show);
}

using Velmo.Core.UI;
using Velmo.Engine;

/// <summary>An upgrade button of the HUD: the level, price and value of the next step of its ladder.</summary>
public class PropertyBtn_new : Component
{
    public CoreButton? m_Btn;
    public TextLabel? m_LevelText;
    public TextLabel? m_CostText;
    public TextLabel? m_ValueText;
    public TextLabel? m_TitleText;
    /// <summary>The ad face: while active, a tap goes through a rewarded ad.</summary>
    public SceneObject? m_RewardedContainer;
    public SceneObject? m_CostContainer;
    public SceneObject? m_FreeBG;
    public Image? m_Icon;
    public string m_PropertyId = "";
    /// <summary>Blocked by the game (shows "MAX").</summary>
    public bool m_isMax;
    public bool m_isInteractable = true;
}

using Velmo.Engine;

/// <summary>The pop-up that celebrates the first car of a new level.</summary>
public class UnlockCarScript : Component
{
    /// <summary>The level being unlocked, set by the merge that opened the pop-up.</summary>
    public int _tempMergeLevel;
    /// <summary>The pop-up's content, shown while it is open.</summary>
    public SceneObject? m_Popup;

    public void ShowUnlock() => m_Popup?.SetActive(true);
}

using Velmo.Engine;

namespace Velmo.UI;

/// <summary>The notice shown when no rewarded ad is ready; it hides itself after <see cref="m_HideDelay"/> seconds.</summary>
public class RewardedStatePopUp : Component
{
    /// <summary>The visible pop-up.</summary>
    public SceneObject? m_Container;
    /// <summary>Seconds the pop-up stays.</summary>
    public float m_HideDelay = 2f;
    private float m_Time;

    public void Show()
    {
        m_Time = 0f;
        m_Container?.SetActive(true);
    }

    public void Hide() => m_Container?.SetActive(false);

    protected override void OnFrame()
    {
        m_Time += Time.DeltaTime;
        if (m_HideDelay <= m_Time) Hide();
    }
}

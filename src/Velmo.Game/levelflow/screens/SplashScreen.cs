using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>Covers the clearing and loading of a level and shows the load progress.</summary>
public class SplashScreen : Screen<SplashScreen>
{
    public Slider? m_LoadingSlider;
    /// <summary>Show on every level load (true) or only on the first (false).</summary>
    public bool m_ShowEveryLoad;
    public int m_ShowCount;

    protected override (string Show, string Hide)? LoopEvents => (GameEvents.LevelClearStart, GameEvents.LevelSetupEnd);

    public override void Show()
    {
        if (!m_ShowEveryLoad && m_ShowCount > 0) return;
        base.Show();
        m_ShowCount++;
    }

    public override void Hide()
    {
        if (!m_ShowEveryLoad && m_ShowCount > 1) return;
        base.Hide();
    }

    protected override void OnFrame()
    {
        if (m_LoadingSlider is not null && GameManager.Instance is { } gm) m_LoadingSlider.Value = gm.m_LevelLoadProgression;
    }
}

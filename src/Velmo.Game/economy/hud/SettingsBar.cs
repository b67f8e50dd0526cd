using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>The settings bar: opens and closes, and switches sound and haptics.</summary>
public class SettingsBar : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public FeedbackPlayer? m_ShowFeedback;
    public FeedbackPlayer? m_HideFeedback;
    public SceneObject? m_HapticDisableIcon;
    public SceneObject? m_SoundDisableIcon;
    /// <summary>
    /// Follows the taps, not the feedback's progress: from false, the first tap plays the show
    /// feedback and the second the hide one.
    /// </summary>
    private bool Shown;

    protected override void OnPhysicsStep()
    {
        var settings = Player?.m_Data.m_Settings;
        if (settings is null) return;
        m_HapticDisableIcon?.SetActive(!settings.m_IsHapticOn);
        m_SoundDisableIcon?.SetActive(!settings.m_IsSoundOn);
    }

    public void OnClickBtn()
    {
        if (Shown) m_HideFeedback?.Play();
        else m_ShowFeedback?.Play();
        Shown = !Shown;
    }

    public void OnClickBtnHaptic()
    {
        var s = Player!.m_Data.m_Settings;
        s.m_IsHapticOn = !s.m_IsHapticOn;
        HapticsManager.Instance?.ApplySettings();
    }

    public void OnClickBtnSound()
    {
        var s = Player!.m_Data.m_Settings;
        s.m_IsSoundOn = !s.m_IsSoundOn;
        SoundManager.Instance?.ApplySettings();
    }
}

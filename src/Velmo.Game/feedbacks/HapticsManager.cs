using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Managers;

/// <summary>Keeps the player's haptic switch on the haptics service: off drops every request and stops what vibrates at once.</summary>
public class HapticsManager : SingletonComponent<HapticsManager>
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    protected override void OnEnable() => ApplySettings();

    protected override void OnFrame() => ApplySettings();

    /// <summary>Applies the haptic switch now; called by the switch itself and once a frame for loads and resets.</summary>
    public void ApplySettings()
        => SceneObject.Engine.Haptics.Enabled = Player?.m_Data.m_Settings.m_IsHapticOn ?? true;
}

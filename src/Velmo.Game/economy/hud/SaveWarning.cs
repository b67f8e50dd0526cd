using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>
/// A small line over every screen while the progress cannot be saved (a read-only or full disk):
/// the player must know that what they earn now may not be kept. It goes once a save succeeds.
/// </summary>
public class SaveWarning : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    /// <summary>The line itself, hidden while saves succeed.</summary>
    public SceneObject? m_Banner;

    protected override void OnFrame()
    {
        if (m_Banner is null) return;
        var failing = Player is { IsLoaded: true, SaveFailed: true };
        if (m_Banner.ActiveSelf != failing) m_Banner.SetActive(failing);
    }
}

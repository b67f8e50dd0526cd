using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Data.Local;

/// <summary>
/// Saves the player's progress every few seconds of play and when the window goes to the
/// background, so a crash, a killed process or a power cut loses little: coins earned at the
/// finish line are otherwise only written with the next purchase.
/// </summary>
/// <remarks>
/// The bound is <see cref="PlayerData.m_AutoSaveSeconds"/> of real time in every kind of play. Two
/// things used to stretch it: a slow write pushed the next turn out to ten times its own length,
/// with no ceiling, and the interval was counted in frame time alone, which runs behind the real
/// clock whenever frames are slow (each frame counts at most 0.1 s). A turn is now due when either
/// clock has passed the interval, and nothing stretches it.
/// </remarks>
public class AutoSave : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    /// <summary>Never two saves closer than this, whatever the designer value or the focus does.</summary>
    public const float MinSeconds = 1f;

    private float _sinceSave;
    private long _lastTurn;
    private bool _started;
    private bool _hadFocus = true;
    private bool _warned;

    protected override void OnFrame()
    {
        var player = Player;
        if (player is not { IsLoaded: true }) return;
        var clock = SceneObject.Engine.WallClock;
        var now = clock.GetTimestamp();
        if (!_started)
        {
            _started = true;
            _lastTurn = now;
        }
        _sinceSave += Time.UnscaledDeltaTime;
        var since = Math.Max(_sinceSave, (float)clock.GetElapsedTime(_lastTurn, now).TotalSeconds);
        var focus = SceneObject.Engine.Display.HasFocus;
        var lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        var due = since >= Interval(player) || (lostFocus && since >= MinSeconds);
        if (!due) return;
        _sinceSave = 0f;
        _lastTurn = now;
        // A purchase whose shop file could not be written has its coins taken in the save: the shop
        // file is tried again first, or the item would be lost once the disk takes the save again.
        if (Velmo.Data.ShopData.Instance is { SaveFailed: true } shop) shop.SaveStates();
        // Written at this frame's end, with whatever else the frame changed: one write, and none when
        // the file already holds the record.
        SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
    }

    private float Interval(PlayerData player)
    {
        var seconds = player.m_AutoSaveSeconds;
        if (float.IsFinite(seconds) && seconds >= MinSeconds) return seconds;
        if (!_warned)
        {
            _warned = true;
            CoreLogger.LogWarning(nameof(AutoSave), $"m_AutoSaveSeconds is {seconds}, below {MinSeconds}; {MinSeconds} s is used.");
        }
        return MinSeconds;
    }
}

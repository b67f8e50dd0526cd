using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Data.Local;

/// <summary>
/// Saves the player's progress every few seconds of play and when the window goes to the
/// background, so a crash, a killed process or a power cut loses little: coins earned at the
/// finish line are otherwise only written with the next purchase.
/// </summary>
public class AutoSave : Component
{
    /// <summary>A save may take at most this share of the time between saves: a slow disk stretches the interval.</summary>
    public const float DiskShare = 0.1f;

    /// <summary>Never two saves closer than this, whatever the designer value or the focus does.</summary>
    public const float MinSeconds = 1f;

    private float _sinceSave;
    private float _diskSeconds;
    private bool _hadFocus = true;
    private bool _warned;

    protected override void OnFrame()
    {
        var player = PlayerData.Instance;
        if (player is not { IsLoaded: true }) return;
        _sinceSave += Time.UnscaledDeltaTime;
        var focus = SceneObject.Engine.Display.HasFocus;
        var lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        var shortest = Math.Max(MinSeconds, _diskSeconds);
        var due = _sinceSave >= Math.Max(Interval(player), shortest) || (lostFocus && _sinceSave >= shortest);
        if (!due) return;
        _sinceSave = 0f;
        // A purchase whose shop file could not be written has its coins taken in the save: the shop
        // file is tried again first, or the item would be lost once the disk takes the save again.
        if (Velmo.Data.ShopData.Instance is { SaveFailed: true } shop) shop.SaveStates();
        if (player.SaveIfChanged()) _diskSeconds = (float)player.LastSaveDuration.TotalSeconds / DiskShare;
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

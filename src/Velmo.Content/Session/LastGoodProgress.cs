using System.Diagnostics;
using Velmo.Core.Data.Local;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// A copy of the player's record taken now and then at a frame's start (the frames before it
/// completed), so that a crash saves it instead of a record the failing frame changed half way.
/// A save since the copy makes it stale: the next frame's start copies again, and a crash before
/// that keeps the save as it is, since the copy would take back what the save (and the files saved
/// with it, such as a shop look or the welcome-back stamp) already hold.
/// </summary>
public sealed class LastGoodProgress(VelmoEngine engine, TimeSpan? every = null)
{
    private readonly TimeSpan _every = every ?? TimeSpan.FromSeconds(1);
    private readonly Stopwatch _since = new();
    private GameData? _lastGood;
    private int _generation = -1;

    /// <summary>Before a frame: copies the record if the last copy is older than the interval or than the last save.</summary>
    public void Keep()
    {
        using var use = engine.Use();
        if (PlayerData.Instance is not { IsLoaded: true } player) return;
        if (_lastGood is not null && _since.Elapsed < _every && _generation == player.SaveGeneration) return;
        // Copied into the same record each time: nothing is allocated once it has the record's size.
        if (_lastGood is null || ReferenceEquals(_lastGood, player.m_Data)) _lastGood = (GameData?)player.m_Data.Clone() ?? _lastGood;
        else RecordCopy.Into(player.m_Data, _lastGood);
        _generation = player.SaveGeneration;
        _since.Restart();
    }

    /// <summary>After a crash: saves the last good copy; returns a line for the player about it.</summary>
    public string Save()
    {
        try
        {
            using var use = engine.Use();
            if (PlayerData.Instance is not { IsLoaded: true } player) return "There was no progress to save yet.";
            // Saved in the failing frame, after the copy: that save is newer than anything known good.
            if (_lastGood is not null && _generation != player.SaveGeneration)
                return player.SaveFailed ? "Your progress could not be saved; the previous save is kept." : "Your progress is saved.";
            if (_lastGood is not null) player.m_Data = _lastGood;
            player.SaveData();
            return player.SaveFailed ? "Your progress could not be saved; the previous save is kept." : "Your progress is saved.";
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return "Your progress could not be saved; the previous save is kept.";
        }
    }
}

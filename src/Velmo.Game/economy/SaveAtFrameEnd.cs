using Velmo.Engine;

namespace Velmo.Data.Local;

/// <summary>
/// The one write of the player's record in a frame. A change (a purchase, a new car, a merge, the
/// autosave's turn) marks the record dirty; the frame's end writes it once, so a purchase that makes
/// a car and raises a ladder costs one synced write, and a restored fleet, which changes nothing,
/// costs none. The exit, crash and signal paths do not wait for it: they save at once.
/// </summary>
public sealed class SaveAtFrameEnd : IEngineSystem
{
    private bool _dirty;

    /// <summary>The writer of <paramref name="engine"/>, made on first use.</summary>
    public static SaveAtFrameEnd Of(VelmoEngine engine) => engine.Services.GetOrAdd<SaveAtFrameEnd>();

    /// <summary>True from a change until the write that follows it.</summary>
    public bool IsDirty => _dirty;

    /// <summary>The record changed: it reaches the disk at the end of this frame.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>
    /// Writes a dirty record now. A record the file already holds (an explicit save came first) is
    /// not written again; the packaged record, before the save was read, never is.
    /// </summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        if (PlayerData.Instance is { IsLoaded: true } player) player.SaveIfChanged();
    }

    void IEngineSystem.EndFrame() => Flush();
}

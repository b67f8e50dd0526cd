namespace Velmo.Engine;

/// <summary>
/// One small file the game keeps in its data folder (the save, or a file beside it), written
/// crash-safely with a ".bak" of the previous content and read back guarded. An unreadable file is
/// kept aside as ".bad-&lt;time&gt;" for a person to look at and the backup is tried next; an
/// unreadable file never becomes the backup. A failing save is reported once, not at every try.
/// Files of one folder that must change together are saved with <see cref="SaveTogether"/>, through
/// the folder's <see cref="FileJournal"/>; every read settles that journal first.
/// </summary>
public sealed class SideFile(string path, long maxBytes, string tag, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    // Set when an unreadable file could not be moved aside: it must not be rotated into the backup.
    private bool _unreadableInPlace;

    public string Path { get; } = path;
    public string BackupPath => Path + ".bak";
    public long MaxBytes { get; } = maxBytes;

    /// <summary>Where the last <see cref="Load{T}"/> found its value.</summary>
    public SideFileSource LoadedFrom { get; private set; }

    /// <summary>Whether the last <see cref="Load{T}"/> met a file or backup it could not use (and said so).</summary>
    public bool FoundUnreadable { get; private set; }

    /// <summary>True while the last <see cref="Save"/> failed (the file on disk is older than the game).</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>The reason the last save failed, or "".</summary>
    public string SaveProblem { get; private set; } = "";

    /// <summary>
    /// Reads the file, else its backup, through <paramref name="parse"/>, which returns null (or
    /// throws a format error) for content it cannot use. Null when neither gives a value;
    /// every unreadable file is named in a warning.
    /// </summary>
    public T? Load<T>(Func<byte[], T?> parse) where T : class
    {
        LoadedFrom = SideFileSource.None;
        FoundUnreadable = false;
        _unreadableInPlace = false;
        var pending = FileJournal.Settle(Folder, tag, _clock);
        // A change that could not be finished (a read-only disk) is still the newest content there is.
        if (FileJournal.PendingFor(pending, System.IO.Path.GetFileName(Path)) is { } owed
            && TryParseBytes(owed, parse, out var journalled, out _))
        {
            LoadedFrom = SideFileSource.File;
            return journalled;
        }
        var present = GuardedFile.Exists(Path);
        if (present)
        {
            if (TryParse(Path, parse, out var value, out var why))
            {
                LoadedFrom = SideFileSource.File;
                return value;
            }
            FoundUnreadable = true;
            Warn($"{Path} is unreadable ({why}); it was kept as {KeepAside()}.");
        }
        if (!GuardedFile.Exists(BackupPath)) return null;
        if (TryParse(BackupPath, parse, out var restored, out var bakWhy))
        {
            LoadedFrom = SideFileSource.Backup;
            Warn(present ? $"Restored from the backup {BackupPath}." : $"{Path} is missing; its backup {BackupPath} was read instead.");
            return restored;
        }
        FoundUnreadable = true;
        Warn($"Backup {BackupPath} is unreadable too ({bakWhy}).");
        return null;
    }

    /// <summary>Writes the whole file crash-safely; false (after one error line for a run of failures) when it could not.</summary>
    public bool Save(ReadOnlySpan<byte> bytes)
    {
        // A change of several files still owed (or waiting in the journal) is written again with this one, whole.
        if (Unsaved is not null || GuardedFile.Exists(FileJournal.PathIn(Folder))) return SaveTogether((this, bytes.ToArray()));
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var moved = AtomicFile.Write(Path, bytes, _unreadableInPlace ? null : BackupPath, _clock);
            foreach (var m in moved) Warn($"Something that was not a file of the game stood in the way; it was moved to {m}.");
            _unreadableInPlace = false;
            if (SaveFailed) EngineLog.Info($"[{tag}] Saved {Path} again.");
            SaveFailed = false;
            SaveProblem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!SaveFailed) EngineLog.Error($"[{tag}] Could not save {Path}: {e.Message}");
            SaveFailed = true;
            SaveProblem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Saves files of one folder as one change: after a kill at any moment, or a failed write, the
    /// next read finds all of them new or all of them as they were. False (one error line) when the
    /// change could not be written at all; each file then writes it whole at its next save.
    /// </summary>
    public static bool SaveTogether(params ReadOnlySpan<(SideFile File, byte[] Bytes)> parts)
    {
        if (parts.IsEmpty) return true;
        var first = parts[0].File;
        return FileJournal.Commit(parts, first.Tag, first._clock);
    }

    private string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;

    internal string Tag => tag;

    /// <summary>The change this file took part in that could not be written; its next save writes all of it.</summary>
    internal List<FileJournal.Entry>? Unsaved { get; private set; }

    /// <summary>Where a journal's write keeps the previous content: none while an unreadable file sits in place.</summary>
    internal string? BackupForWrite => _unreadableInPlace ? null : BackupPath;

    internal void WroteThrough() => _unreadableInPlace = false;

    internal void Saved()
    {
        Unsaved = null;
        if (SaveFailed) EngineLog.Info($"[{tag}] Saved {Path} again.");
        SaveFailed = false;
        SaveProblem = "";
    }

    internal void Failed(string problem, List<FileJournal.Entry> change)
    {
        if (!SaveFailed) EngineLog.Error($"[{tag}] Could not save {Path}: {problem}");
        SaveFailed = true;
        SaveProblem = problem;
        Unsaved = change;
    }

    private bool TryParse<T>(string file, Func<byte[], T?> parse, out T value, out string why) where T : class
    {
        value = null!;
        if (!GuardedFile.TryReadAllBytes(file, MaxBytes, out var bytes, out why)) return false;
        return TryParseBytes(bytes, parse, out value, out why);
    }

    private static bool TryParseBytes<T>(byte[] bytes, Func<byte[], T?> parse, out T value, out string why) where T : class
    {
        value = null!;
        why = "";
        if (bytes.Length == 0) { why = "empty"; return false; }
        try
        {
            var parsed = parse(bytes);
            if (parsed is null) { why = "no usable content"; return false; }
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException
            or ArgumentException or InvalidOperationException or NotSupportedException or OverflowException)
        {
            why = e.Message;
            return false;
        }
    }

    private string KeepAside()
    {
        try
        {
            return AtomicFile.MoveAside(Path, _clock.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableInPlace = true;
            return $"{Path} (it could not be moved aside: {e.Message})";
        }
    }

    private void Warn(string message) => EngineLog.Warning($"[{tag}] {message}");
}

using System.Text.Json;

namespace Velmo.Engine;

/// <summary>
/// Makes a change that spans several files of one folder all-or-nothing, as a database's redo log
/// does. The new content of every file in the change is first written, whole and flushed, into one
/// journal file ("pending-change.json"); only then are the files replaced one by one, and the journal
/// is removed once all of them are in place. A kill before the journal is in place leaves every file
/// as it was; a kill after it leaves a journal that the next read of any file in the folder finishes
/// first. While a journal stays behind in a running game (a file could not be replaced), every later
/// save in the folder joins it, so it never brings back content older than a later save.
/// </summary>
public static class FileJournal
{
    public const string FileName = "pending-change.json";

    /// <summary>A journal larger than this is not one of ours.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>Called after each durable step of a commit (for tests that look at the folder a kill would leave).</summary>
    internal static readonly AsyncLocal<Action<string>?> StepHook = new();

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>One file's new content; <see cref="File"/> is set when a file object of this run wrote it.</summary>
    internal sealed class Entry(string name, byte[] bytes, SideFile? file)
    {
        public string Name { get; } = name;
        public byte[] Bytes { get; set; } = bytes;
        public SideFile? File { get; set; } = file;
    }

    /// <summary>
    /// Before a read in <paramref name="folder"/>: finishes the change a kill or a failed write left
    /// in the journal. Returns what is still pending (the journal could not be applied), else null.
    /// </summary>
    internal static List<Entry>? Settle(string folder, string tag, TimeProvider clock)
    {
        var path = PathIn(folder);
        if (!GuardedFile.Exists(path)) return null;
        var entries = Read(folder, tag, clock);
        if (entries is null) return null;
        EngineLog.Warning($"[{tag}] The last run stopped in the middle of a change to {Names(entries)}; it is finished now.");
        if (!Apply(folder, entries, tag, clock)) return entries;
        Remove(path, tag);
        return null;
    }

    /// <summary>
    /// Writes every part (and whatever a failed change of these files or a journal left behind still
    /// owes) as one change. False when not even the journal could be written: then nothing changed on
    /// disk, and each file remembers the change, so its next save writes the whole of it again.
    /// </summary>
    internal static bool Commit(ReadOnlySpan<(SideFile File, byte[] Bytes)> parts, string tag, TimeProvider clock)
    {
        if (parts.IsEmpty) return true;
        var folder = FolderOf(parts[0].File);
        var entries = new List<Entry>();
        // The oldest first, each overridden by what is newer: a journal on disk, a failed change, the parts.
        if (GuardedFile.Exists(PathIn(folder)))
            foreach (var e in Read(folder, tag, clock) ?? []) Put(entries, e.Name, e.Bytes, null);
        foreach (var (file, _) in parts)
            if (file.Unsaved is { } owed)
                foreach (var e in owed) Put(entries, e.Name, e.Bytes, e.File);
        foreach (var (file, bytes) in parts)
        {
            if (FolderOf(file) != folder) throw new ArgumentException($"{file.Path} is not in {folder}; a change spans one folder.", nameof(parts));
            Put(entries, Path.GetFileName(file.Path), bytes, file);
        }

        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(PathIn(folder), Serialize(entries), null, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var entry in entries) entry.File?.Failed(e.Message, entries);
            return false;
        }
        Step("journal");
        var applied = Apply(folder, entries, tag, clock);
        foreach (var entry in entries) entry.File?.Saved();
        if (applied) Remove(PathIn(folder), tag);
        return true;
    }

    /// <summary>What a journal that could not be applied holds for <paramref name="name"/>, or null.</summary>
    internal static byte[]? PendingFor(List<Entry>? pending, string name)
    {
        if (pending is null) return null;
        foreach (var e in pending)
            if (e.Name == name) return e.Bytes;
        return null;
    }

    private static string FolderOf(SideFile file) => Path.GetDirectoryName(Path.GetFullPath(file.Path))!;

    private static void Put(List<Entry> entries, string name, byte[] bytes, SideFile? file)
    {
        foreach (var e in entries)
        {
            if (e.Name != name) continue;
            e.Bytes = bytes;
            e.File = file ?? e.File;
            return;
        }
        entries.Add(new Entry(name, bytes, file));
    }

    private static bool Apply(string folder, List<Entry> entries, string tag, TimeProvider clock)
    {
        var all = true;
        foreach (var e in entries)
        {
            var path = Path.Combine(folder, e.Name);
            // Finishing a change twice must not push the good backup out for a copy of the file itself.
            if (GuardedFile.TryReadAllBytes(path, e.Bytes.Length, out var current, out _) && current.AsSpan().SequenceEqual(e.Bytes))
            {
                Step("applied " + e.Name);
                continue;
            }
            try
            {
                var backup = e.File is { } f ? f.BackupForWrite : path + ".bak";
                foreach (var m in AtomicFile.Write(path, e.Bytes, backup, clock))
                    EngineLog.Warning($"[{tag}] Something that was not a file of the game stood in the way; it was moved to {m}.");
                e.File?.WroteThrough();
                Step("applied " + e.Name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The journal holds the change; the next save or the next start tries again.
                EngineLog.Error($"[{tag}] Could not write {path}: {ex.Message}; the change waits in {PathIn(folder)}.");
                all = false;
            }
        }
        return all;
    }

    private static void Remove(string path, string tag)
    {
        try
        {
            File.Delete(path);
            AtomicFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Step("removed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: every file already holds what it says, so finishing it again changes nothing.
            EngineLog.Warning($"[{tag}] Could not remove {path}: {e.Message}");
        }
    }

    private static void Step(string what) => StepHook.Value?.Invoke(what);

    private static string Names(List<Entry> entries) => string.Join(" and ", entries.Select(e => e.Name));

    private static byte[] Serialize(List<Entry> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("files");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteBase64String("bytes", e.Bytes);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The journal's entries; null (the journal kept aside, with a warning) when it is not one this game wrote.</summary>
    private static List<Entry>? Read(string folder, string tag, TimeProvider clock)
    {
        var path = PathIn(folder);
        string why;
        if (GuardedFile.TryReadAllBytes(path, MaxBytes, out var bytes, out why))
        {
            try
            {
                using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
                var entries = new List<Entry>();
                foreach (var f in doc.RootElement.GetProperty("files").EnumerateArray())
                {
                    var name = f.GetProperty("name").GetString();
                    // Only plain names of this folder: a journal must never write elsewhere, nor over itself.
                    if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or ".." or FileName
                        || name.EndsWith(".tmp", StringComparison.Ordinal) || name.Contains('\\'))
                        throw new InvalidDataException($"it names \"{name}\", not a file of this folder");
                    entries.Add(new Entry(name, f.GetProperty("bytes").GetBytesFromBase64(), null));
                }
                return entries;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException)
            {
                why = e.Message;
            }
        }
        string kept;
        try { kept = AtomicFile.MoveAside(path, clock.GetUtcNow()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"in place (it could not be moved aside: {e.Message})"; }
        EngineLog.Warning($"[{tag}] {path} is unreadable ({why}); it was kept as {kept} and every file stays as it is.");
        return null;
    }
}

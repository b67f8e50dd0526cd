using System.Globalization;
using System.Runtime.InteropServices;

namespace Velmo.Engine;

/// <summary>
/// Replaces a whole file in one step: a crash at any point leaves the old content or the new,
/// never a torn or empty file.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to "<paramref name="path"/>.tmp", flushes it to disk, puts it in
    /// place of <paramref name="path"/> keeping the previous file as <paramref name="backupPath"/>,
    /// then flushes the folder so the rename itself is durable. Whatever is in the way and is not a
    /// file of ours (a folder at any of the three names; a link to a device, a pipe at the path) is
    /// moved aside as ".bad-&lt;time&gt;" first, and never becomes the backup.
    /// </summary>
    /// <returns>The names things in the way were moved aside to (usually none).</returns>
    public static IReadOnlyList<string> Write(string path, ReadOnlySpan<byte> bytes, string? backupPath, TimeProvider? clock = null)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        List<string>? movedAside = null;
        var tmp = path + ".tmp";
        // A leftover temporary file never holds anything the save does not hold better; a link must not be written through.
        if (Directory.Exists(tmp)) (movedAside ??= []).Add(MoveAside(tmp, now));
        else if (GuardedFile.Exists(tmp)) File.Delete(tmp);
        if (backupPath is not null && Directory.Exists(backupPath)) (movedAside ??= []).Add(MoveAside(backupPath, now));

        var rotate = false;
        if (GuardedFile.IsRegularFile(path)) rotate = true;
        else if (GuardedFile.Exists(path)) (movedAside ??= []).Add(MoveAside(path, now));

        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (rotate) File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
        }
        catch
        {
            // A full disk leaves a torn temporary file; it is never worth keeping.
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return movedAside ?? (IReadOnlyList<string>)[];
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (file, folder, link) to "&lt;path&gt;.bad-&lt;time&gt;",
    /// numbering it when that name is taken, and returns the new name. Throws when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var kept = $"{path}.bad-{stamp}";
        for (var n = 2; GuardedFile.Exists(kept); n++) kept = $"{path}.bad-{stamp}-{n}";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, kept);
        else File.Move(path, kept);
        return kept;
    }

    /// <summary>Makes a rename or a removal in <paramref name="folder"/> durable.</summary>
    internal static void FlushFolder(string folder)
    {
        // Windows makes the rename durable on its own and cannot open a folder this way.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        var fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try { _ = Fsync(fd); }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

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
    /// then flushes the folder so the rename itself is durable.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        var tmp = path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
        else File.Move(tmp, path);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void FlushFolder(string folder)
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

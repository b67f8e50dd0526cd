using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velmo.Engine;

/// <summary>
/// Reads files the game did not necessarily write itself (the save, its backup, the remote
/// configuration, designer data) without trusting what sits at the path: only a regular file, and
/// only up to a size bound checked before reading. A pipe would block forever, /dev/zero never ends,
/// and a folder cannot be read at all; each is refused with a reason instead.
/// </summary>
public static partial class GuardedFile
{
    /// <summary>Whether anything at all is at <paramref name="path"/>: a file, a folder, a device, even a broken link.</summary>
    public static bool Exists(string path)
    {
        if (Path.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/> bytes; false with
    /// a short reason ("missing", "a folder", "not a regular file", "over N bytes", an I/O message) otherwise.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string why)
    {
        bytes = [];
        try
        {
            if (Directory.Exists(path)) { why = "a folder, not a file"; return false; }
            if (!File.Exists(path)) { why = Exists(path) ? "a broken link" : "missing"; return false; }
            using var handle = OpenRegular(path, out why);
            if (handle is null) return false;
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes) { why = $"{length} bytes, over the {maxBytes} a file of this kind may hold"; return false; }
            // Read one byte past the bound, so a file that grows (or lies about its size) is caught too.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(length + 1, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) { why = $"over the {maxBytes} bytes a file of this kind may hold"; return false; }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { why = $"over the {maxBytes} bytes a file of this kind may hold"; return false; }
            bytes = total == buffer.Length ? buffer : buffer[..total];
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryReadAllBytes"/>, decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    public static bool TryReadAllText(string path, long maxBytes, out string text, out string why)
    {
        text = "";
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out why)) return false;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        text = Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is a regular file (through links); false for anything else, or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        return StatxType(-100 /* AT_FDCWD */, path, 0) is { } mode && (mode & S_IFMT) == S_IFREG;
    }

    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;

    // On Linux the file is opened without blocking (a pipe with no writer would otherwise hang the
    // open itself), then its type is asked of the open descriptor, so nothing can be swapped in between.
    private static SafeFileHandle? OpenRegular(string path, out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "";
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        var fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            const int ENOENT = 2;
            why = Marshal.GetLastPInvokeError() == ENOENT ? (Exists(path) ? "a broken link" : "missing") : Marshal.GetLastPInvokeErrorMessage();
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var mode = StatxType(fd, "", 0x1000 /* AT_EMPTY_PATH */);
        if (mode is null || (mode.Value & S_IFMT) != S_IFREG)
        {
            handle.Dispose();
            why = mode is null ? "its type cannot be read" : "not a regular file (a device, pipe or socket)";
            return null;
        }
        why = "";
        return handle;
    }

    // statx has one layout on every Linux architecture, unlike stat; stx_mode is the 16 bits at offset 28.
    private static unsafe int? StatxType(int dirFd, string path, int flags)
    {
        var buffer = stackalloc byte[256];
        const int STATX_TYPE = 0x1;
        try
        {
            if (Statx(dirFd, path, flags, STATX_TYPE, buffer) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return S_IFREG; // a C library without statx: trust what .NET saw, the size bound still holds
        }
        return *(ushort*)(buffer + 28);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, int mask, byte* buffer);
}

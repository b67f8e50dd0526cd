using System.Runtime.InteropServices;

namespace Velmo.Engine;

/// <summary>
/// An exclusive hold on a data folder for as long as the program runs, so two games never write one
/// save over each other. The kernel lets go when the process ends, however it ends, so a crash never
/// leaves a stale lock behind. On Linux and macOS the folder itself is locked (nothing to create, so
/// a read-only folder can be locked too); elsewhere a ".lock" file in it is held open unshared.
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    private int _fd = -1;
    private FileStream? _file;

    private FolderLock() { }

    public string Folder { get; private init; } = "";

    /// <summary>
    /// Takes the folder, or returns null when another process (or another hold in this one) has it.
    /// A folder that cannot be locked at all is given without a hold, with the reason in <paramref name="warning"/>.
    /// </summary>
    public static FolderLock? TryTake(string folder, out string warning)
    {
        warning = "";
        var held = new FolderLock { Folder = folder };
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            const int O_RDONLY = 0;
            var cloexec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;
            var fd = Open(folder, O_RDONLY | cloexec);
            if (fd < 0)
            {
                warning = $"the data folder {folder} cannot be locked ({Marshal.GetLastPInvokeErrorMessage()})";
                return held;
            }
            const int LOCK_EX = 2, LOCK_NB = 4;
            if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                var busy = Marshal.GetLastPInvokeError() is 11 or 35; // EWOULDBLOCK on Linux, on BSD
                var why = Marshal.GetLastPInvokeErrorMessage();
                _ = Close(fd);
                if (busy) return null;
                warning = $"the data folder {folder} cannot be locked ({why})";
                return held;
            }
            held._fd = fd;
            return held;
        }
        try
        {
            held._file = new FileStream(Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return held;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            warning = $"the data folder {folder} cannot be locked ({e.Message})";
            return held;
        }
    }

    public void Dispose()
    {
        if (_fd >= 0) _ = Close(_fd);
        _fd = -1;
        _file?.Dispose();
        _file = null;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

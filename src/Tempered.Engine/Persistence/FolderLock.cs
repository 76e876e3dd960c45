using System.Runtime.InteropServices;

namespace Tempered.Engine;

/// <summary>
/// An exclusive flock on a folder itself (not on a file in it). A lock file can be deleted while its holder
/// runs, and the next game then locks a new file of the same name; a folder that holds a live store cannot be
/// deleted, so this guard lasts as long as the running game. The kernel drops it when the holder exits,
/// however it exits.
/// </summary>
internal sealed partial class FolderLock : IDisposable
{
    private const int O_RDONLY = 0, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EWOULDBLOCK = 11;

    private int _fd;

    private FolderLock(int fd) { _fd = fd; }

    /// <summary>
    /// Locks <paramref name="dir"/>; null when another holder has it. Throws <see cref="IOException"/>
    /// when the folder cannot be opened, and <see cref="PlatformNotSupportedException"/> where there is no
    /// flock to take (the caller then relies on its lock file alone).
    /// </summary>
    public static FolderLock TryTake(string dir)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("no folder locks here");
        int fd;
        try { fd = open(dir, O_RDONLY | O_CLOEXEC); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new PlatformNotSupportedException("no C library to take folder locks with", e);
        }
        if (fd < 0) throw new IOException($"The data folder {dir} cannot be opened (errno {Marshal.GetLastPInvokeError()}).");
        if (flock(fd, LOCK_EX | LOCK_NB) == 0) return new FolderLock(fd);
        int errno = Marshal.GetLastPInvokeError();
        close(fd);
        if (errno == EWOULDBLOCK) return null;
        throw new IOException($"The data folder {dir} cannot be locked (errno {errno}).");
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        close(_fd);
        _fd = -1;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}

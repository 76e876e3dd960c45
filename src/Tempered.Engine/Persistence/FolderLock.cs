using System.Runtime.InteropServices;

namespace Tempered.Engine;

/// <summary>
/// An exclusive flock on a folder itself (not on a file in it). A lock file can be deleted while its holder
/// runs, and the next game then locks a new file of the same name; a folder that holds a live store cannot be
/// deleted, so this guard lasts as long as the running game. The kernel drops it when the holder exits,
/// however it exits.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private int _fd;

    private FolderLock(int fd) { _fd = fd; }

    /// <summary>
    /// Locks <paramref name="dir"/>; null when another holder has it. Throws <see cref="IOException"/>
    /// when the folder cannot be opened, and <see cref="PlatformNotSupportedException"/> where there is no
    /// flock to take (the caller then relies on its lock file alone).
    /// </summary>
    public static FolderLock TryTake(string dir)
    {
        if (!Posix.available) throw new PlatformNotSupportedException("no folder locks here");
        int fd = Posix.Open(dir, Posix.O_RDONLY | Posix.O_CLOEXEC);
        if (fd < 0) throw new IOException($"The data folder {dir} cannot be opened (errno {Marshal.GetLastPInvokeError()}).");
        if (Posix.Flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) == 0) return new FolderLock(fd);
        int errno = Marshal.GetLastPInvokeError();
        Posix.Close(fd);
        if (errno == Posix.EWOULDBLOCK) return null;
        throw new IOException($"The data folder {dir} cannot be locked (errno {errno}).");
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        Posix.Close(_fd);
        _fd = -1;
    }
}

using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tempered.Engine;

/// <summary>
/// Reading files that may not be what their names say. Opening a FIFO for reading blocks until someone
/// writes to it, and a device or a huge file would be read into memory whole; so these open without
/// blocking, refuse what cannot seek (pipes, sockets, folders) and read no more than they were asked to.
/// </summary>
public static class SafeFile
{
    /// <summary>Whether <paramref name="path"/> is a regular file (following links); false when it is absent.</summary>
    public static bool IsRegular(string path)
    {
        if (Directory.Exists(path)) return false;
        try
        {
            using var s = OpenWithoutBlocking(path);
            return s.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The text of a regular file of at most <paramref name="max"/> bytes (a UTF-8 byte-order mark dropped);
    /// throws <see cref="IOException"/> saying why when it is no such file.
    /// </summary>
    public static string ReadSmallText(string path, int max)
    {
        // A folder opens for reading like a file here, and may even seek.
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        using var stream = OpenWithoutBlocking(path);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        // One byte more than allowed tells a file that is too long, and stops endless devices such as /dev/zero.
        var buffer = new byte[max + 1];
        int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (n > max) throw new IOException($"it is larger than {(max >= 1024 ? $"{max / 1024} KiB" : $"{max} bytes")}");
        int start = n >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(buffer, start, n - start);
    }

    private static FileStream OpenWithoutBlocking(string path)
    {
        if (!Posix.available) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("it does not exist", path),
                13 => new UnauthorizedAccessException("permission denied"),
                _ => new IOException($"it cannot be opened (errno {errno})"),
            };
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}

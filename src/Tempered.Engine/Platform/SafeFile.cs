using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tempered.Engine;

/// <summary>
/// Reading and appending to files that may not be what their names say. Opening a FIFO blocks until
/// someone opens its other end, and a device or a huge file would be read into memory whole; so these open
/// without blocking, refuse what is not a regular file (pipes, sockets, devices, folders) and read no more
/// than they were asked to. Appending never follows a link: a link planted under a log's name would make
/// the game append to whatever it points at.
/// </summary>
public static class SafeFile
{
    /// <summary>The size past which an appended file is rotated: the one before it is kept as NAME.1.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>What is at <paramref name="path"/> itself, a link not followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (Posix.available)
        {
            if (!Posix.LStat(path, out var st, out _)) return FileKind.Missing;
            return st.kind switch
            {
                Posix.S_IFREG => FileKind.Regular,
                Posix.S_IFDIR => FileKind.Folder,
                Posix.S_IFLNK => FileKind.Link,
                _ => FileKind.Other,
            };
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> to the regular file <paramref name="path"/> (made if missing) in one
    /// write in the system's append mode, so two processes appending to one file never overwrite each other's
    /// lines. A file that would grow past <paramref name="rotateAt"/> is first renamed to NAME.1 (replacing
    /// the one before). Throws <see cref="IOException"/> saying why for a link, a pipe, a device, a folder,
    /// or a write that fails; never blocks on the open.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes, long rotateAt = RotateBytes)
    {
        if (!Posix.available)
        {
            AppendPortable(path, bytes, rotateAt);
            return;
        }
        int fd = OpenForAppend(path, out var st);
        try
        {
            if (rotateAt > 0 && st.size > 0 && st.size + bytes.Length > rotateAt)
            {
                Posix.Close(fd);
                fd = -1;
                Rotate(path);
                fd = OpenForAppend(path, out _);
            }
            if (!Posix.WriteAll(fd, bytes, out int errno)) throw new IOException(Posix.Describe(errno));
        }
        finally
        {
            if (fd >= 0) Posix.Close(fd);
        }
    }

    private static int OpenForAppend(string path, out Posix.Stat st)
    {
        int flags = Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC;
        int fd = Posix.Open(path, flags, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw new IOException(Posix.Describe(Marshal.GetLastPInvokeError()));
        if (!Posix.FStat(fd, out st, out int errno) || st.kind != Posix.S_IFREG)
        {
            Posix.Close(fd);
            throw new IOException(errno != 0 ? Posix.Describe(errno) : "it is not a regular file (a pipe, a socket or a device)");
        }
        return fd;
    }

    // Two processes may both see the file full; the second rename then only replaces the first's fresh
    // file as the previous one, and no line in the current file is lost.
    private static void Rotate(string path)
    {
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void AppendPortable(string path, ReadOnlySpan<byte> bytes, long rotateAt)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new IOException("it is a symbolic link");
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (rotateAt > 0 && info.Exists && info.Length > 0 && info.Length + bytes.Length > rotateAt) Rotate(path);
        using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        f.Write(bytes);
    }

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
        var bytes = ReadSmallBytes(path, max);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="max"/> bytes; throws <see cref="IOException"/>
    /// saying why when it is no such file. A file over the limit is refused by its size, unread.
    /// </summary>
    public static byte[] ReadSmallBytes(string path, int max)
    {
        // A folder opens for reading like a file here, and may even seek.
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        using var stream = OpenWithoutBlocking(path);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        string tooLarge = $"it is larger than {(max >= 1024 ? $"{max / 1024} KiB" : $"{max} bytes")}";
        // Devices such as /dev/zero report no length; a regular file's says at once that it is too long.
        if (stream.Length > max) throw new IOException(tooLarge);
        // One byte more than allowed tells a file that grew, and stops endless devices.
        var buffer = new byte[Math.Min(max + 1L, Math.Max(stream.Length, 0) + 1)];
        int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (n > max) throw new IOException(tooLarge);
        if (n == buffer.Length)
        {
            // The file grew while it was read: read on, still no further than the limit.
            var more = new byte[max + 1];
            buffer.CopyTo(more, 0);
            n += stream.ReadAtLeast(more.AsSpan(n), more.Length - n, throwOnEndOfStream: false);
            if (n > max) throw new IOException(tooLarge);
            buffer = more;
        }
        return n == buffer.Length ? buffer : buffer.AsSpan(0, n).ToArray();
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

using System.Runtime.InteropServices;

namespace Tempered.Engine;

/// <summary>
/// The few C library calls .NET has no managed form of: opening without blocking or following links, one
/// write(2) per appended line, statx for a file's kind and identity, and flock on folders.
/// </summary>
internal static partial class Posix
{
    public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    public const int EWOULDBLOCK = 11, ENOENT = 2, EACCES = 13, ELOOP = 40, ENXIO = 6, EINTR = 4;

    /// <summary>O_NOFOLLOW differs between the architectures Linux runs the game on.</summary>
    public static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_BASIC_STATS = 0x7ff;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;

    /// <summary>Whether these calls can be made here (Linux with glibc).</summary>
    public static readonly bool available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Lib, out _);

    private const string Lib = "libc.so.6";

    [LibraryImport(Lib, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport(Lib, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport(Lib, EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport(Lib, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport(Lib, EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport(Lib, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Lib, EntryPoint = "_exit")]
    public static partial void ExitNow(int status);

    /// <summary>What statx says of a file: its type bits, size and identity (device and inode).</summary>
    public readonly record struct Stat(int mode, long size, ulong device, ulong inode)
    {
        public int kind => mode & S_IFMT;
    }

    /// <summary>The file at <paramref name="path"/> itself (a link is reported as a link); false with errno when absent.</summary>
    public static bool LStat(string path, out Stat stat, out int errno) => StatOf(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out stat, out errno);

    /// <summary>The open file <paramref name="fd"/>.</summary>
    public static bool FStat(int fd, out Stat stat, out int errno) => StatOf(fd, "", AT_EMPTY_PATH, out stat, out errno);

    private static unsafe bool StatOf(int dirfd, string path, int flags, out Stat stat, out int errno)
    {
        // struct statx is 256 bytes on every architecture, with the same layout.
        byte* b = stackalloc byte[256];
        if (Statx(dirfd, path, flags, STATX_BASIC_STATS, b) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            stat = default;
            return false;
        }
        errno = 0;
        int mode = *(ushort*)(b + 28);
        ulong inode = *(ulong*)(b + 32);
        long size = *(long*)(b + 40);
        ulong device = ((ulong)*(uint*)(b + 136) << 32) | *(uint*)(b + 140);
        stat = new Stat(mode, size, device, inode);
        return true;
    }

    /// <summary>Writes all of <paramref name="data"/>; false with errno on failure.</summary>
    public static unsafe bool WriteAll(int fd, ReadOnlySpan<byte> data, out int errno)
    {
        errno = 0;
        fixed (byte* p = data)
        {
            nint done = 0;
            while (done < data.Length)
            {
                nint n = Write(fd, p + done, data.Length - done);
                if (n < 0)
                {
                    errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    return false;
                }
                done += n;
            }
        }
        return true;
    }

    /// <summary>The C library's text for an errno ("No such device or address").</summary>
    public static string Describe(int errno) => errno switch
    {
        ENOENT => "it does not exist",
        EACCES => "permission denied",
        ELOOP => "it is a symbolic link",
        ENXIO => "it is a pipe or a socket with nobody reading",
        28 => "no space left on the device",
        30 => "the file system is read-only",
        21 => "it is a folder",
        20 => "a part of its path is not a folder",
        _ => $"errno {errno}",
    };
}

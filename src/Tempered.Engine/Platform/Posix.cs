using System.Runtime.InteropServices;

namespace Tempered.Engine;

/// <summary>The few C library calls .NET has no managed form of: opening without blocking, and flock on folders.</summary>
internal static partial class Posix
{
    public const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    public const int EWOULDBLOCK = 11;

    /// <summary>Whether these calls can be made here (Linux with glibc).</summary>
    public static readonly bool available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Lib, out _);

    private const string Lib = "libc.so.6";

    [LibraryImport(Lib, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport(Lib, EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport(Lib, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);
}

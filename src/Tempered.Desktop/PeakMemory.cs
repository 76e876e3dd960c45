namespace Tempered.Desktop;

/// <summary>The process's peak resident memory, as the kernel counts it.</summary>
public static class PeakMemory
{
    /// <summary>VmHWM in bytes from a /proc status text; −1 when it has none.</summary>
    public static long Parse(string status)
    {
        foreach (var line in status.Split('\n'))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var parts = line.Substring(6).Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 1 && long.TryParse(parts[0], out long kb)) return kb * 1024;
        }
        return -1;
    }

    public static long Read()
    {
        try { return Parse(File.ReadAllText("/proc/self/status")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    public static string Describe()
    {
        long b = Read();
        return b < 0 ? "peak memory unknown" : $"peak memory {b / (1024.0 * 1024.0):0.0} MiB";
    }
}

using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Tempered.Engine;

/// <summary>Facts about the machine, read from the runtime and the OS once and then kept.</summary>
public static class SystemInfo
{
    public const string DeviceIdFileName = "device-id";
    internal const string DmiProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    private static string _deviceId;
    private static string _deviceModel, _operatingSystem;
    private static int _memoryMb = -1;
    private static string _processorType;
    private static int _processorMhz = -1;

    /// <summary>
    /// Loads the id kept in <c>&lt;dataDir&gt;/device-id</c>, or creates it: a random id made once per data
    /// folder, so it names this installation and says nothing about the hardware. An unreadable file is
    /// replaced with a new id.
    /// </summary>
    public static void Init(string dataDir) => _deviceId = LoadOrCreateDeviceId(dataDir);

    /// <summary>The id set up by <see cref="Init"/>; before that, an id that lasts for this run only.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (_deviceId == null)
            {
                _deviceId = NewId();
                Log.Warn("SystemInfo.Init was not called; the device id lasts for this run only.");
            }
            return _deviceId;
        }
    }

    /// <summary>The product name the firmware reports, else the machine name, else "Desktop".</summary>
    public static string deviceModel => _deviceModel ??= DeviceModelFrom(DmiProductNamePath, SafeMachineName());

    /// <summary>Installed memory in MB.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (_memoryMb < 0) _memoryMb = ReadMemoryMb();
            return _memoryMb;
        }
    }

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The processor's model name ("model name" of /proc/cpuinfo), else its architecture ("X64").</summary>
    public static string processorType
    {
        get
        {
            if (_processorType == null) ReadCpuInfo();
            return _processorType;
        }
    }

    /// <summary>The processor's clock in MHz as /proc/cpuinfo reports it; 0 when unknown.</summary>
    public static int processorFrequency
    {
        get
        {
            if (_processorMhz < 0) ReadCpuInfo();
            return _processorMhz;
        }
    }

    /// <summary>For example "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-28-amd64 #1 SMP ...)".</summary>
    public static string operatingSystem => _operatingSystem ??= ReadOperatingSystem();

    internal static string LoadOrCreateDeviceId(string dataDir)
    {
        string file = Path.Combine(dataDir, DeviceIdFileName);
        string existing = null;
        try
        {
            // Read without blocking and with a cap: a FIFO or a device in its place must not stall the start.
            if (File.Exists(file)) existing = SafeFile.ReadSmallText(file, 256).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The device id file {file} cannot be read ({e.Message}); making a new one.");
        }
        if (existing != null && IsValidId(existing)) return existing.ToLowerInvariant();
        if (!string.IsNullOrEmpty(existing)) Log.Warn($"The device id file {file} is not a device id; replacing it.");

        string id = NewId();
        try
        {
            Directory.CreateDirectory(dataDir);
            // Written beside and moved over, so a crash never leaves half an id behind. The temporary file is
            // made with O_EXCL (CreateNew), which never follows a link: whatever is left under its name, a link
            // included, is removed first instead of written through.
            string temp = file + ".tmp";
            File.Delete(temp);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                f.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The device id cannot be saved to {file} ({e.Message}); it lasts for this run only.");
        }
        return id;
    }

    internal static bool IsValidId(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static string NewId() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    internal static string DeviceModelFrom(string productNameFile, string machineName)
    {
        try
        {
            if (File.Exists(productNameFile))
            {
                string name = File.ReadAllText(productNameFile).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return string.IsNullOrWhiteSpace(machineName) ? "Desktop" : machineName.Trim();
    }

    private static string SafeMachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return null; }
    }

    private static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                int mb = MemoryMbFromMeminfo(File.ReadAllText("/proc/meminfo"));
                if (mb > 0) return mb;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>MemTotal from /proc/meminfo text, in MB; 0 when absent.</summary>
    internal static int MemoryMbFromMeminfo(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var fields = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 1 && long.TryParse(fields[0], out long kb)) return (int)(kb / 1024);
        }
        return 0;
    }

    private static void ReadCpuInfo()
    {
        string text = null;
        try
        {
            if (File.Exists("/proc/cpuinfo")) text = File.ReadAllText("/proc/cpuinfo");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var (model, mhz) = CpuFromCpuInfo(text ?? "");
        _processorType = model ?? RuntimeInformation.ProcessArchitecture.ToString();
        _processorMhz = mhz;
    }

    /// <summary>The first "model name" and "cpu MHz" (rounded) of /proc/cpuinfo text; null and 0 when absent.</summary>
    internal static (string model, int mhz) CpuFromCpuInfo(string text)
    {
        string model = null;
        int mhz = 0;
        foreach (var raw in text.Split('\n'))
        {
            int colon = raw.IndexOf(':');
            if (colon < 0) continue;
            string name = raw[..colon].Trim();
            string value = raw[(colon + 1)..].Trim();
            if (model == null && name == "model name" && value.Length > 0) model = value;
            else if (mhz == 0 && name == "cpu MHz"
                && double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double f))
                mhz = (int)Math.Round(f);
            if (model != null && mhz != 0) break;
        }
        return (model, mhz);
    }

    private static string ReadOperatingSystem()
    {
        string kernel = RuntimeInformation.OSDescription;
        try
        {
            if (File.Exists("/etc/os-release"))
            {
                string pretty = PrettyNameFromOsRelease(File.ReadAllText("/etc/os-release"));
                if (!string.IsNullOrEmpty(pretty)) return $"{pretty} ({kernel})";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return kernel;
    }

    /// <summary>PRETTY_NAME from os-release text (quotes removed); null when absent.</summary>
    internal static string PrettyNameFromOsRelease(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
            string v = line["PRETTY_NAME=".Length..].Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            return v.Length > 0 ? v : null;
        }
        return null;
    }
}

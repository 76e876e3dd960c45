/*
 * Checks the device facts that SystemInfo reports. The parsers are given sample text, or a file of
 * the test's own, so their results do not depend on the machine; one test reads the live values
 * and can only ask that they are plausible. The device id tests run LoadOrCreateDeviceId on
 * temporary folders and compare the returned id with the device-id file. Init stores the id in a
 * static, so its test is a class apart in the collection that does not run in parallel.
 */
namespace Tempered.Engine.Tests.Platform;

using Tempered.Engine.Tests.Persistence;

public sealed class SystemInfoTests
{
    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        using var dir = new TempDir("device");
        // This folder does not exist yet, so the call has to create it before it can save the id.
        string folder = Path.Combine(dir.path, "not-yet");
        string id = SystemInfo.LoadOrCreateDeviceId(folder);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, "device-id")).Trim());
        Assert.Equal(id, SystemInfo.LoadOrCreateDeviceId(folder));

        using var other = new TempDir("device");
        // A second folder on the same machine gets another id, so the id belongs to the data
        // folder and not to the hardware.
        Assert.NotEqual(id, SystemInfo.LoadOrCreateDeviceId(other.path));
    }

    [Theory]
    [InlineData("device-id.tmp")]
    [InlineData("device-id")]
    public void ALinkInTheDataFolderIsReplacedNotWrittenThrough(string name)
    {
        using var dir = new TempDir("device");
        string victim = dir["victim.txt"];
        File.WriteAllText(victim, "someone else's file\n");
        // With "device-id" the link leads to text that is no id, so it has to be replaced. With
        // "device-id.tmp" a plain write to that name would follow the link and overwrite the
        // victim.
        File.CreateSymbolicLink(dir[name], victim);

        string id = SystemInfo.LoadOrCreateDeviceId(dir.path);

        Assert.Equal("someone else's file\n", File.ReadAllText(victim));
        // Reading the file follows links, so matching text alone would not show that the link is
        // gone; a null LinkTarget does.
        Assert.Null(new FileInfo(dir["device-id"]).LinkTarget);
        Assert.Equal(id, File.ReadAllText(dir["device-id"]).Trim());
        Assert.False(File.Exists(dir["device-id.tmp"]));
    }

    [Fact]
    public void AFifoInPlaceOfTheDeviceIdIsReplacedWithoutWaitingOnIt()
    {
        using var dir = new TempDir("device");
        // Opening a FIFO for reading blocks until a writer appears, so the load must notice what
        // it is before opening it. WithoutHanging wraps the call for the case where it does not.
        StoreFolderTests.MakeFifo(dir["device-id"]);
        string id = StoreFolderTests.WithoutHanging(() => SystemInfo.LoadOrCreateDeviceId(dir.path));
        Assert.Equal(id, File.ReadAllText(dir["device-id"]).Trim());
    }

    /// <summary>
    /// An empty or blank file is replaced silently, while other content that is not exactly 32 hex
    /// digits is replaced with a warning.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   \n", false)]
    [InlineData("not a device id", true)]
    [InlineData("0123456789abcdef0123456789abcde", true)]   // one short
    [InlineData("0123456789abcdef0123456789abcdef0", true)] // one long
    [InlineData("0123456789abcdef0123456789abcdeg", true)]  // not hex
    [InlineData("\u0001\u00ff\u0000garbage", true)]
    public void AnUnreadableDeviceIdFileIsReplaced(string content, bool warns)
    {
        using var dir = new TempDir("device");
        File.WriteAllText(dir["device-id"], content);
        using var log = new LogCapture(dir.path);

        string id = SystemInfo.LoadOrCreateDeviceId(dir.path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, SystemInfo.LoadOrCreateDeviceId(dir.path));
        // The count covers both loads, so the second one must find a good id and add no warning.
        Assert.Equal(warns ? 1 : 0, log.Lines.Count);
    }

    [Fact]
    public void AValidIdIsKeptAsWrittenWhateverTheCaseAndSpacing()
    {
        using var dir = new TempDir("device");
        File.WriteAllText(dir["device-id"], "  0123456789ABCDEF0123456789abcdef\r\n");
        // The digits are kept, but the id comes back trimmed and in lower case.
        Assert.Equal("0123456789abcdef0123456789abcdef", SystemInfo.LoadOrCreateDeviceId(dir.path));
    }

    /// <summary>
    /// A null product name means that no file is written. A blank one counts as missing, and
    /// "Desktop" is used only when the machine name is empty or null as well.
    /// </summary>
    [Theory]
    [InlineData("ThinkPad X1 Carbon Gen 9\n", "host", "ThinkPad X1 Carbon Gen 9")]
    [InlineData("  \n", "host", "host")]
    [InlineData(null, "host", "host")]
    [InlineData(null, "", "Desktop")]
    [InlineData(null, null, "Desktop")]
    public void TheDeviceModelComesFromTheFirmwareThenTheMachineName(string productName, string machine, string expected)
    {
        using var dir = new TempDir("dmi");
        string file = dir["product_name"];
        if (productName != null) File.WriteAllText(file, productName);
        Assert.Equal(expected, SystemInfo.DeviceModelFrom(file, machine));
    }

    /// <summary>
    /// The kB figure is divided by 1024 and rounded down: 16318792 / 1024 is about 15936.3, giving
    /// 15936. The line may stand anywhere and need not end in a newline; without it the result is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318792 kB\nMemFree:         1234 kB\n", 15936)]
    [InlineData("MemFree:         1234 kB\nMemTotal: 2097152 kB", 2048)]
    [InlineData("nothing useful", 0)]
    public void MemoryIsReadFromMeminfo(string text, int mb)
        => Assert.Equal(mb, SystemInfo.MemoryMbFromMeminfo(text));

    /// <summary>
    /// The value may be in double quotes, single quotes or none. The key must match in full, so the
    /// NAME line that comes first is passed over.
    /// </summary>
    [Theory]
    [InlineData("NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\n", "Debian GNU/Linux 12 (bookworm)")]
    [InlineData("PRETTY_NAME='Arch Linux'", "Arch Linux")]
    [InlineData("PRETTY_NAME=Fedora", "Fedora")]
    [InlineData("NAME=x", null)]
    public void TheSystemNameIsReadFromOsRelease(string text, string expected)
        => Assert.Equal(expected, SystemInfo.PrettyNameFromOsRelease(text));

    /// <summary>
    /// The first processor's name wins, and the clock is rounded, not cut: 2449.998 gives 2450. A
    /// decimal comma is not accepted and gives 0, and a blank model name gives null.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: AMD EPYC 7B13\ncpu MHz\t\t: 2449.998\nprocessor\t: 1\nmodel name\t: other\n", "AMD EPYC 7B13", 2450)]
    [InlineData("cpu MHz : 1800,5\nmodel name :   \n", null, 0)]
    [InlineData("Hardware : BCM2835\n", null, 0)]
    public void TheProcessorIsReadFromCpuinfo(string text, string model, int mhz)
        => Assert.Equal((model, mhz), SystemInfo.CpuFromCpuInfo(text));

    [Fact]
    public void TheLiveFactsAreFilledIn()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.processorType));
        // Zero is allowed, as CpuFromCpuInfo gives 0 when it finds no usable clock line.
        Assert.True(SystemInfo.processorFrequency >= 0);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.True(SystemInfo.processorCount >= 1);
    }
}

[Collection(PlatformStatics.Name)]
public sealed class SystemInfoInitTests
{
    [Fact]
    public void InitSetsTheDeviceIdFromTheDataFolder()
    {
        using var dir = new TempDir("device");
        SystemInfo.Init(dir.path);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Equal(File.ReadAllText(dir["device-id"]).Trim(), id);
        SystemInfo.Init(dir.path);
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
    }
}

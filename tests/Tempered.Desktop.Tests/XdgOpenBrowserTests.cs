/*
 * Checks how XdgOpenBrowser hands an address to the desktop's opener: as one argument, without a
 * shell, for web addresses only, and returning false when the program cannot be started. Tests
 * that need an opener write a small shell script into a temporary directory, and the script
 * records its arguments for the test to read back. xUnit builds a new instance per test case, so
 * each has its own directory, which Dispose removes.
 */
using System.Diagnostics;
using Tempered.Desktop;
using Tempered.Services;

namespace Tempered.Desktop.Tests;

// xdg-open and the executable stand-in are Linux things.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class XdgOpenBrowserTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tempered-open-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A stand-in for xdg-open that writes its argument count and each argument, one per line.</summary>
    private string FakeOpener(string record)
    {
        string path = Path.Combine(_dir, "fake-open");
        // The count comes first, so an address split in two would show as 2 instead of 1. The
        // record path sits in single quotes and must not contain one.
        File.WriteAllText(path, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} > '{record}'\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_address_is_one_argument_and_nothing_in_it_runs()
    {
        string record = Path.Combine(_dir, "args.txt");
        string marker = Path.Combine(_dir, "pwned");
        // ${IFS} expands to whitespace in a shell, so the address needs no literal space for its
        // touch commands to create the marker.
        string address = $"https://example.com/?q=a;touch${{IFS}}{marker}&x=$(touch${{IFS}}{marker})`touch${{IFS}}{marker}`|tee>{marker}";
        Assert.True(SystemBrowser.IsWebAddress(address, out _));

        var opener = new XdgOpenBrowser(FakeOpener(record));
        Assert.True(opener.Open(address));
        // The script runs in its own process, so poll for both lines, count and address, for up to
        // ten seconds.
        var deadline = Stopwatch.StartNew();
        while (!(File.Exists(record) && File.ReadAllLines(record).Length >= 2) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);

        Assert.Equal(new[] { "1", address }, File.ReadAllLines(record));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void The_opener_is_started_directly_with_an_argument_list()
    {
        var psi = new XdgOpenBrowser().StartInfoFor("https://example.com/a b");
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/a b" }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-h")]
    public void It_refuses_what_is_not_a_web_page_even_when_called_directly(string address)
    {
        // Watching the start itself: a refused address must not start any process, not merely one that is slow to write.
        var started = new List<ProcessStartInfo>();
        // The delegate notes each start before performing it, so an empty list proves none was
        // attempted.
        var opener = new XdgOpenBrowser(FakeOpener(Path.Combine(_dir, "args.txt")), psi => { started.Add(psi); return Process.Start(psi); });
        Assert.False(opener.Open(address));
        Assert.Empty(started);
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        Assert.False(new XdgOpenBrowser(Path.Combine(_dir, "no-such-program")).Open("https://example.com/"));
    }
}

/*
 * Exercises SafeFile on real files: appending whole lines, rotating by size, telling kinds of path
 * apart and reading under a size limit. Each test works inside its own temporary directory, which
 * xUnit gets disposed by disposing the test instance after the case. Paths that are not regular
 * files are built first, then handed to SafeFile, and the tests check both the IOException and
 * that nothing else was changed. Calls that could hang run on a separate thread with a time limit.
 */
using System.Diagnostics;
using System.Text;
using Tempered.Engine.Tests.Persistence;

namespace Tempered.Engine.Tests.Platform;

/// <summary>
/// The attribute only informs the platform analyser and skips nothing at run time; the tests
/// themselves need FIFOs, /dev/null and sh.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SafeFileAppendTests : IDisposable
{
    private readonly TempDir _dir = new("append");
    public void Dispose() => _dir.Dispose();

    private static byte[] Line(string s) => Encoding.UTF8.GetBytes(s + "\n");

    [Fact]
    public void Lines_are_appended_after_what_the_file_held_with_no_byte_order_mark()
    {
        string f = _dir["a.log"];
        File.WriteAllText(f, "old\n");
        SafeFile.Append(f, Line("one"));
        SafeFile.Append(f, Line("two"));
        // Bytes are compared, not text, because reading as text would silently swallow a byte
        // order mark.
        Assert.Equal("old\none\ntwo\n"u8.ToArray(), File.ReadAllBytes(f));
    }

    public static readonly TheoryData<string> NotFiles = new() { "link", "fifo", "folder", "link to /dev/null" };

    [Theory, MemberData(nameof(NotFiles))]
    public void What_is_no_regular_file_is_refused_at_once_and_left_as_it_was(string kind)
    {
        string f = _dir["a.log"], victim = _dir["victim"];
        File.WriteAllText(victim, "victim\n");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(f, victim); break;
            case "link to /dev/null": File.CreateSymbolicLink(f, "/dev/null"); break;
            case "fifo": StoreFolderTests.MakeFifo(f); break;
            // The "folder" case arrives here, as would any new kind that is added to the list
            // without a case of its own.
            default: Directory.CreateDirectory(f); break;
        }
        // On a FIFO a blocking open would wait for a reader for ever; the test's own timeout would catch it.
        Exception thrown = null;
        // As a background thread, a hung append cannot keep the test process alive.
        // Record.Exception hands the exception over through the captured local, which is read only
        // after Join has succeeded.
        var append = new Thread(() => thrown = Record.Exception(() => SafeFile.Append(f, Line("x")))) { IsBackground = true };
        append.Start();
        Assert.True(append.Join(TimeSpan.FromSeconds(20)), "the append returned");
        // A null also fails here, so an append that quietly returned does not pass.
        Assert.IsAssignableFrom<IOException>(thrown);
        // This matters most for "link", where following the link would have added "x" to the
        // victim.
        Assert.Equal("victim\n", File.ReadAllText(victim));
    }

    [Fact]
    public void A_fifo_with_a_reader_is_refused_too()
    {
        string f = _dir["a.log"];
        StoreFolderTests.MakeFifo(f);
        // A reader holding the other end makes a non-blocking open succeed; the file's kind still refuses it.
        using var reader = Process.Start(new ProcessStartInfo("sh", new[] { "-c", $"exec 3<'{f}'; sleep 30" }) { UseShellExecute = false })!;
        try
        {
            // Gives the shell time to reach its open of the FIFO. Without a reader the append
            // could be refused at the open and never get to the check of the file's kind.
            Thread.Sleep(300);
            var e = Assert.Throws<IOException>(() => SafeFile.Append(f, Line("x")));
            Assert.Contains("not a regular file", e.Message);
        }
        finally { reader.Kill(); }
    }

    [Fact]
    public void Two_writers_on_one_file_keep_every_line_whole()
    {
        string f = _dir["shared.log"];
        const int Lines = 400;
        var writers = Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            // Each line is 19 + 80 characters plus a newline, 100 bytes, and carries its writer
            // and number, so lost or mixed lines can be told apart.
            for (int i = 0; i < Lines; i++) SafeFile.Append(f, Line($"writer {w} line {i:D4} " + new string('x', 80)));
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();
        var lines = File.ReadAllLines(f);
        // The count catches lost or split lines, and the search below catches mixed ones. The
        // order between the two writers is left open.
        Assert.Equal(2 * Lines, lines.Length);
        for (int w = 0; w < 2; w++)
            for (int i = 0; i < Lines; i++)
                Assert.Contains($"writer {w} line {i:D4} " + new string('x', 80), lines);
    }

    [Fact]
    public void Past_the_limit_the_file_starts_afresh_and_the_one_before_is_kept()
    {
        string f = _dir["r.log"];
        string LineOf(string what, int i) => $"{what} {i:D2} " + new string('a', 90); // 100 bytes with its newline
        // Ten lines fill 1000 bytes; the eleventh starts a new file.
        for (int i = 0; i < 11; i++) SafeFile.Append(f, Line(LineOf("first", i)), rotateAt: 1000);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => LineOf("first", i)), File.ReadAllLines(f + ".1"));
        Assert.Equal(new[] { LineOf("first", 10) }, File.ReadAllLines(f));
        // Only one file before is kept.
        for (int i = 0; i < 10; i++) SafeFile.Append(f, Line(LineOf("later", i)), rotateAt: 1000);
        // The file held "first 10", and "later 0" to "later 8" filled it to 1000 bytes. "later 9"
        // then moved those ten lines to ".1", replacing "first 0" to "first 9".
        Assert.Equal(LineOf("first", 10), File.ReadAllLines(f + ".1")[0]);
        Assert.Equal(new[] { LineOf("later", 9) }, File.ReadAllLines(f));
        Assert.Equal(2, Directory.GetFiles(_dir.path).Length);
    }

    [Theory]
    [InlineData("fifo", FileKind.Other)]
    [InlineData("link", FileKind.Link)]
    [InlineData("folder", FileKind.Folder)]
    [InlineData("file", FileKind.Regular)]
    [InlineData("none", FileKind.Missing)]
    public void KindOf_names_what_the_path_is_without_following_links(string kind, FileKind expected)
    {
        string f = _dir["x"];
        // "none" has no case, so nothing is created and the path stays missing.
        switch (kind)
        {
            case "fifo": StoreFolderTests.MakeFifo(f); break;
            // The link points at a folder, so following it would give Folder instead of Link.
            case "link": File.CreateSymbolicLink(f, _dir.path); break;
            case "folder": Directory.CreateDirectory(f); break;
            case "file": File.WriteAllText(f, "x"); break;
        }
        Assert.Equal(expected, SafeFile.KindOf(f));
    }

    [Fact]
    public void A_file_over_the_read_limit_is_refused_by_its_size_unread()
    {
        string f = _dir["big"];
        using (var s = File.Create(f)) s.SetLength(256L << 20); // sparse
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<IOException>(() => SafeFile.ReadSmallBytes(f, 1 << 20));
        Assert.Contains("larger than 1024 KiB", e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "nothing like the file was read");
        File.WriteAllBytes(f, new byte[] { 1, 2, 3 });
        // The limit is inclusive: three bytes pass a limit of 3.
        Assert.Equal(new byte[] { 1, 2, 3 }, SafeFile.ReadSmallBytes(f, 3));
    }
}

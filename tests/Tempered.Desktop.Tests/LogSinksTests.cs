/*
 * Opens LogSinks on a path in a temporary folder, logs through the static Log, and reads the files
 * back once the sinks are disposed. One test has two sinks share a file; the other gives the sink
 * a pipe or a link and expects fileError to be set, with no hang and no write to the target.
 */
using System.Text.RegularExpressions;
using Tempered.Engine;

namespace Tempered.Desktop.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LogSinksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tempered-logsinks-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Two games on different data folders share one log file; neither may overwrite the other's lines.
    [Fact]
    public void Two_logs_on_one_file_keep_every_line_of_both()
    {
        string file = Path.Combine(_dir, "tempered.log");
        // Log is shared by the whole process, so a random marker tells this test's lines from any
        // others.
        string marker = Guid.NewGuid().ToString("N");
        using (var first = new LogSinks(file))
        using (var second = new LogSinks(file))
        {
            Assert.Null(first.fileError);
            Assert.Null(second.fileError);
            // Each line reaches both sinks: 30 lines written twice.
            for (int i = 0; i < 30; i++) Log.Info($"{marker} line {i:D2} of thirty");
        }
        var lines = File.ReadAllLines(file);
        var mine = lines.Where(l => l.Contains(marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal(60, mine.Length);
        Assert.All(mine, l => Assert.Matches($@"^\d\d:\d\d:\d\d\.\d{{3}} info {marker} line \d\d of thirty$", l));
        for (int i = 0; i < 30; i++) Assert.Equal(2, mine.Count(l => l.EndsWith($"line {i:D2} of thirty", StringComparison.Ordinal)));
        // Each sink writes its own opening line ending in the process id, hence two.
        Assert.Equal(2, lines.Count(l => Regex.IsMatch(l, @"^---- .* pid \d+$")));
    }

    public static readonly TheoryData<string> NotFiles = new() { "fifo", "link" };

    [Theory, MemberData(nameof(NotFiles))]
    public void A_log_that_is_a_pipe_or_a_link_is_refused_at_once_and_its_target_left_alone(string kind)
    {
        string file = Path.Combine(_dir, "tempered.log"), victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "victim\n");
        if (kind == "link") File.CreateSymbolicLink(file, victim);
        else
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { file })!;
            mk.WaitForExit();
        }
        LogSinks sinks = null;
        // Opening a pipe nobody else has open can block forever. A background thread lets the test
        // give up after 20 seconds and does not keep the process alive.
        var open = new Thread(() => sinks = new LogSinks(file)) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(20)), "the log was not waited on");
        using (sinks)
        {
            Assert.NotNull(sinks.fileError);
            Log.Info("after the refusal");
        }
        Assert.Equal("victim\n", File.ReadAllText(victim));
    }
}

/*
 * Checks the event journal on real files. Each test writes through a journal and reads back either
 * the file or the in-memory recent list. EventJournal.folder is static, so the constructor points
 * it at a fresh temporary directory and Dispose restores it before deleting that directory.
 */
using System.Text.Json;
using Tempered.Services;

namespace Tempered.Tests.Services;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class EventJournalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tempered-journal-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the redirect.
    /// </summary>
    private readonly string _saved = EventJournal.folder;

    public EventJournalTests() { EventJournal.folder = _dir; }

    public void Dispose()
    {
        EventJournal.folder = _saved;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_line_is_json_from_the_first_byte()
    {
        var journal = new EventJournal("events.jsonl");
        journal.Write("first", ("n", 1));
        journal.Write("second");
        var bytes = File.ReadAllBytes(Path.Combine(_dir, "events.jsonl"));
        // Raw bytes are checked because ReadAllLines would silently drop a byte order mark.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = File.ReadAllLines(Path.Combine(_dir, "events.jsonl"));
        Assert.Equal(new[] { "first", "second" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void A_journal_that_is_a_pipe_or_a_link_keeps_its_events_in_memory_without_waiting(string kind)
    {
        string file = Path.Combine(_dir, "events.jsonl"), victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "victim\n");
        if (kind == "link") File.CreateSymbolicLink(file, victim);
        else
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { file })!;
            mk.WaitForExit();
        }
        var journal = new EventJournal("events.jsonl");
        // Opening a pipe that has no reader can block forever, so the writes run on a background
        // thread, which cannot keep the process alive.
        var write = new Thread(() => { journal.Write("one"); journal.Write("two"); }) { IsBackground = true };
        write.Start();
        Assert.True(write.Join(TimeSpan.FromSeconds(20)), "the journal did not wait on its file");
        Assert.Equal(2, journal.recent.Count);
        Assert.Equal("victim\n", File.ReadAllText(victim));
    }
}

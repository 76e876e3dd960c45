/*
 * Runs the store against a real child process, since a kill or a lock between processes cannot be
 * shown inside one. The child is driven through Probe: its stdout lines tell the test how far it
 * has got, and the test then kills it, closes its stdin or waits for it to exit. Only after that
 * does the test open the folder itself and compare the content with what the child reported or
 * with the ProbeFrames formulas.
 */
using System.Globalization;

namespace Tempered.Engine.Tests.Persistence;

/// <summary>The store across processes: a game killed mid-play, and two games on one data folder.</summary>
public sealed class StoreProcessTests
{
    /// <summary>
    /// Turns "committed 12" into 12. Any other line fails the test, so unexpected child output is
    /// not passed over.
    /// </summary>
    private static int CommittedFrame(string line)
    {
        Assert.StartsWith("committed ", line);
        return int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(400)]
    public void AGameKilledMidPlayKeepsEveryFrameItCommitted(int framesBeforeKill)
    {
        using var dir = new TempDir("crash");
        int reported = 0;
        using (var probe = new Probe("frames", dir.path))
        {
            while (reported < framesBeforeKill) reported = CommittedFrame(probe.NextLine());
            probe.Kill();
            // Lines still in the pipe were printed after their commit returned: they count too.
            foreach (var line in probe.RemainingLines()) reported = Math.Max(reported, CommittedFrame(line));
        }

        using var log = new LogCapture(dir.path);
        using var store = SqliteProgressStore.Open(dir.path);
        int last = store.GetInt(ProbeFrames.LastKey);
        // The store may be ahead of the report: the child can die after a commit has returned but
        // before its line is printed. Being behind would mean a reported commit was lost.
        Assert.True(last >= reported, $"the child reported frame {reported} committed, the store has only {last}");
        for (int n = 1; n <= last; n++)
        {
            // The fallbacks here and below (int.MinValue, NaN, null) differ from what a missing
            // key should hold, so an absent key shows up as a mismatch. Floats are compared by
            // their bits to rule out rounding.
            Assert.Equal(ProbeFrames.IntValue(n), store.GetInt(ProbeFrames.IntKey(n), int.MinValue));
            Assert.Equal(BitConverter.SingleToInt32Bits(ProbeFrames.FloatValue(n)),
                BitConverter.SingleToInt32Bits(store.GetFloat(ProbeFrames.FloatKey(n), float.NaN)));
            Assert.Equal(ProbeFrames.StringValue(n), store.GetString(ProbeFrames.StringKey(n), null));
        }
        // A frame is all or nothing: nothing of the frame after the last one made it.
        Assert.False(store.HasKey(ProbeFrames.IntKey(last + 1)));
        Assert.False(store.HasKey(ProbeFrames.FloatKey(last + 1)));
        Assert.False(store.HasKey(ProbeFrames.StringKey(last + 1)));
        // This key is an int after even frames and a string after odd ones, so it also checks that
        // a change of type is committed with its frame.
        if (last % 2 == 0) Assert.Equal(last, store.GetInt(ProbeFrames.FlipKey, -1));
        else Assert.Equal("odd " + last, store.GetString(ProbeFrames.FlipKey, null));
        // Three keys for each frame plus LastKey and FlipKey: 40 frames give 122.
        Assert.Equal(3 * last + 2, store.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AGameHoldingTheFolderLocksOutASecondProcess()
    {
        using var dir = new TempDir("hold");
        using var probe = new Probe("hold", dir.path);
        Assert.Equal("holding", probe.NextLine());
        byte[] dbWhileHeld = File.ReadAllBytes(dir["progress.db"]);

        var e = Assert.Throws<StoreLockedException>(() => SqliteProgressStore.Open(dir.path));
        Assert.Contains($"already running with the data folder {Path.GetFullPath(dir.path)}", e.Message);
        Assert.Equal(dbWhileHeld, File.ReadAllBytes(dir["progress.db"]));
        Assert.Empty(Directory.GetFiles(dir.path, "*broken*"));

        // The end of its stdin lets the child finish normally. Its exit has to be awaited before
        // opening, or the folder could still be locked.
        probe.process.StandardInput.Close();
        Assert.Equal(0, probe.WaitForExit());
        using var store = SqliteProgressStore.Open(dir.path);
        Assert.Equal(probe.process.Id.ToString(CultureInfo.InvariantCulture), store.GetString("held.by"));
    }

    [Fact]
    public void ASecondProcessIsRefusedWhileThisOneHoldsTheFolder()
    {
        using var dir = new TempDir("hold2");
        using var store = SqliteProgressStore.Open(dir.path);
        store.SetInt("coins", 1);
        store.Commit();

        using (var probe = new Probe("try-open", dir.path))
        {
            string line = probe.NextLine();
            // The refusal must reach the caller both ways, as exit code 3 and as the printed line.
            Assert.Equal(3, probe.WaitForExit());
            Assert.StartsWith("locked: ", line);
            Assert.Contains($"already running with the data folder {Path.GetFullPath(dir.path)}", line);
        }

        store.SetInt("coins", 2);
        store.Commit();
        Assert.Equal((1L, (object)2L), RawDb.Row(store.path, "coins"));
    }
}

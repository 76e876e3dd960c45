namespace Tempered.Engine.Tests.Core;

public class HeadlessLogTests
{
    [Theory]
    [InlineData(0)]      // the buffer has room: nothing is dropped
    [InlineData(9_999)]  // the runner's first line fills the buffer and makes it drop its oldest tenth
    [InlineData(25_000)] // the buffer has dropped lines many times before the runner started
    public void A_runner_sees_exactly_the_lines_written_since_it_started(int linesBefore)
    {
        Log.Clear();
        for (int i = 0; i < linesBefore; i++) Log.Debug("before " + i);
        using var runner = new HeadlessRunner(null);
        for (int i = 0; i < 5; i++) Log.Info("mine " + i);

        var seen = runner.LogLines.Select(l => l.text).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "mine " + i), seen);
    }

    [Fact]
    public void A_long_run_keeps_its_newest_lines_in_order()
    {
        Log.Clear();
        using var runner = new HeadlessRunner(null);
        for (int i = 0; i < 30_000; i++) Log.Info("line " + i);

        var seen = runner.LogLines;
        Assert.NotEmpty(seen);
        Assert.Equal("line 29999", seen[^1].text);
        for (int i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1].sequence + 1, seen[i].sequence);
    }
}

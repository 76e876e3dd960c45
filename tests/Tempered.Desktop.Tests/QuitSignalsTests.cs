/*
 * Drives QuitSignals by calling Received directly and watches whether its callback fires once the
 * time limit passes. A signal neither obeyed nor preceded by GameEnding must end the game with a
 * reason; the others must not.
 */
namespace Tempered.Desktop.Tests;

public sealed class QuitSignalsTests
{
    private static (QuitSignals signals, ManualResetEventSlim stuck, List<string> said) Make(int ms)
    {
        var stuck = new ManualResetEventSlim();
        var said = new List<string>();
        // The callback may come on another thread, so the list is locked, and the reason is added
        // before the event is set: whoever wakes finds it there.
        var signals = new QuitSignals(TimeSpan.FromMilliseconds(ms), why => { lock (said) said.Add(why); stuck.Set(); }, register: false);
        return (signals, stuck, said);
    }

    [Fact]
    public void A_signal_the_frame_loop_never_takes_up_ends_the_game_saying_why()
    {
        var (signals, stuck, said) = Make(100);
        using (signals)
        {
            signals.Received("SIGTERM");
            Assert.True(stuck.Wait(TimeSpan.FromSeconds(20)), "the stuck game was ended");
            Assert.Contains("SIGTERM", said.Single());
            Assert.Contains("progress NOT saved", said.Single());
        }
    }

    [Theory]
    [InlineData("taken up by the loop")]
    [InlineData("the game was already ending")]
    public void A_signal_that_is_obeyed_ends_nothing_early(string how)
    {
        var (signals, stuck, said) = Make(100);
        using (signals)
        {
            if (how == "the game was already ending") signals.GameEnding();
            signals.Received("SIGINT");
            if (how == "taken up by the loop") Assert.True(signals.Obey());
            // Waits 600 ms, six times the 100 ms limit, so a callback that still fired would be
            // caught.
            Assert.False(stuck.Wait(TimeSpan.FromMilliseconds(600)));
            Assert.Empty(said);
            Assert.Equal("SIGINT", signals.received);
        }
    }

    [Fact]
    public void Without_a_signal_the_loop_is_not_asked_to_stop()
    {
        var (signals, _, _) = Make(100);
        using (signals) Assert.False(signals.Obey());
    }
}

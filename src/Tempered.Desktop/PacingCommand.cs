/*
 * Writes a plain-text report to the caller's writer: a header, a line for each result handed to
 * the callback, then a table made from the returned rows.
 */
using System.Globalization;
using Tempered.Testing;

namespace Tempered.Desktop;

/// <summary>--pacing: the simulated players' table, played headless in this process (no window, no files).</summary>
public static class PacingCommand
{
    public static int Run(float minutes, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Fixed culture, so 2.5 minutes never prints as 2,5 on some machines.
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"pacing: {PlayerPolicy.All.Count} players × {PacingRun.FrameRates.Count} frame rates, {minutes:0.#} min of play each, seed {seed}"));
        // Minutes are passed on as seconds: 1.5 becomes 90.
        var rows = PacingRun.All(minutes * 60f, seed, r =>
            output.WriteLine(string.Create(inv, $"  {r.player} at {r.fps:0} fps: {r.blows} blows, {r.shapingImpacts} shaping impacts, {r.tierUps} tier-ups, {r.slicingRuns} slicing runs, {r.fightsWon + r.fightsLost} fights{(r.stuck > 0 ? $", {r.stuck} scenes left by force" : "")}")));
        output.WriteLine();
        output.Write(PacingFigures.Table(rows));
        // A failure leaves as an exception, never as another code.
        return 0;
    }
}

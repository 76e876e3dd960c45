using Tempered.Engine;
using Tempered.Game;

namespace Tempered.Testing;

/// <summary>
/// The pacing report: simulated players (<see cref="PlayerPolicy"/>, <see cref="SimulatedPlayer"/>) play the real
/// game headless at a given frame rate for a stretch of their own time, each on a fresh install.
/// </summary>
public static class PacingRun
{
    /// <summary>The frame rates the report compares: a slow machine, the rate the game asks for, a fast screen.</summary>
    public static IReadOnlyList<float> FrameRates { get; } = new[] { 30f, 60f, 144f };

    /// <summary>
    /// Plays <paramref name="policy"/> for <paramref name="seconds"/> at <paramref name="fps"/> on a fresh store (or the
    /// one given) and returns what it reached; <paramref name="enough"/>, when given, ends the play early once it
    /// holds. The player has answered the rating prompt already, so no sheet it would not know how to close
    /// shows over the results. The last blow is let land before the figures are taken.
    /// </summary>
    public static PacingFigures Play(PlayerPolicy policy, float fps, float seconds, int seed = 1, IProgressStore store = null,
        Action<float, string> onEvent = null, Func<PacingFigures, bool> enough = null)
    {
        store ??= new MemoryProgressStore();
        store.SetInt(StoreKeys.ReviewShown, 1);
        using var game = HeadlessGame.Start(store, seed);
        game.FrameTime = 1f / fps;
        var player = new SimulatedPlayer(policy, fps) { onEvent = onEvent };
        while (player.now < seconds && !(enough != null && enough(player.figures))) player.Step(game);
        float played = player.now;
        player.Settle(game, 0.5f);
        player.figures.seconds = played;
        return player.figures;
    }

    /// <summary>Every player of the report at every frame rate, in order; <paramref name="done"/> hears each row as it ends.</summary>
    public static List<PacingFigures> All(float seconds, int seed = 1, Action<PacingFigures> done = null)
    {
        var rows = new List<PacingFigures>();
        foreach (var policy in PlayerPolicy.All)
            foreach (float fps in FrameRates)
            {
                var row = Play(policy, fps, seconds, seed);
                rows.Add(row);
                done?.Invoke(row);
            }
        return rows;
    }
}

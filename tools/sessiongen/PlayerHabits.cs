using Tempered.Testing;

namespace Tempered.SessionGen;

/// <summary>
/// What a simulated install does around its play: which of the pacing report's players plays its sittings
/// (<see cref="PlayerPolicy"/>, driven by <see cref="SimulatedPlayer"/> through the real game), how long a
/// sitting lasts, how it meets rewarded offers, and on which days it comes back. This is the one seam of
/// the generator's choices; everything that happens inside a sitting is the game's.
/// </summary>
public sealed class PlayerHabits
{
    public readonly PlayerPolicy play;
    public readonly string kind;
    private readonly float _minutes;
    private readonly double _adTaste, _returnBase;

    private PlayerHabits(PlayerPolicy play, string kind, float minutes, double adTaste, double returnBase)
    {
        this.play = play;
        this.kind = kind;
        _minutes = minutes;
        _adTaste = adTaste;
        _returnBase = returnBase;
    }

    /// <summary>
    /// Four kinds of casual install in fixed shares, each played by one of the pacing report's players: keen
    /// players who come back most days, regulars, players who drift away, and players who try it once.
    /// </summary>
    public static PlayerHabits Draw(Random r)
    {
        var play = PlayerPolicy.All[r.Next(PlayerPolicy.All.Count)];
        return r.NextDouble() switch
        {
            < 0.20 => new PlayerHabits(play, "keen", 7f, 0.6, 0.7),
            < 0.60 => new PlayerHabits(play, "regular", 5f, 0.4, 0.5),
            < 0.85 => new PlayerHabits(play, "drifting", 3.5f, 0.3, 0.3),
            _ => new PlayerHabits(play, "once", 2f, 0.15, 0.05),
        };
    }

    /// <summary>The length of a sitting in seconds of the player's time.</summary>
    public float SittingSeconds(Random r) => _minutes * 60f * (float)(0.5 + r.NextDouble());

    /// <summary>
    /// Rewarded offers: taken at this install's taste (the fight's multiplied reward a little more readily than
    /// a FREE upgrade); four in five taken are watched to the end, the rest closed early; one in twenty tapped.
    /// </summary>
    public RewardedHabit Rewarded(Random r, float spotSeconds) => new(
        kind => r.NextDouble() < (kind == "fight" ? _adTaste : _adTaste * 0.6),
        () => r.NextDouble() < 0.8 ? spotSeconds + 0.3f : (float)(0.5 + r.NextDouble() * (spotSeconds - 1)),
        () => r.NextDouble() < 0.05);

    /// <summary>
    /// Whether the install plays again on this day after its install day. Interest fades day by day; a sitting
    /// that ended on losses in a row (the wall of a boss) keeps fewer players.
    /// </summary>
    public bool ComesBackOn(int daysSinceInstall, int lossStreak, Random r)
    {
        double p = _returnBase * Math.Pow(0.9, daysSinceInstall - 1) * (lossStreak >= 2 ? 0.55 : 1.0);
        return r.NextDouble() < p;
    }
}

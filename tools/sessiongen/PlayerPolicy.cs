namespace Tempered.SessionGen;

/// <summary>
/// How one simulated player behaves: how fast they tap in a fight, how many fights a sitting lasts, how
/// losing wears their patience, whether they watch a rewarded advertisement to the end, and on which days
/// they come back. The generator plays the real game; only these choices are the player's.
/// </summary>
public interface IPlayerPolicy
{
    /// <summary>Seconds between two taps, at the forge and in a fight (the player's pace).</summary>
    float SecondsBetweenTaps(Random r);

    /// <summary>Seconds the player spends at the forge before a fight, hammering and buying upgrades.</summary>
    float TrainingSeconds(Random r);

    /// <summary>Fights the player means to play in a sitting.</summary>
    int FightsPerSitting(Random r);

    /// <summary>Whether the player gives up the sitting after this many losses in a row.</summary>
    bool QuitsAfterLosses(int lossesInARow, Random r);

    /// <summary>After a won fight: whether the player takes the rewarded offer, and whether they watch it through.</summary>
    (bool takes, bool watchesToTheEnd, bool clicks) RewardedOffer(Random r);

    /// <summary>Whether the player opens the game again on this day after their install day, given how their last sitting went.</summary>
    bool ComesBackOn(int daysSinceInstall, int lossesInARow, Random r);
}

/// <summary>
/// Four kinds of casual players in fixed shares: quick tappers who push on, steady players, slow tappers who
/// lose heart at a wall, and players who try the game once. Drawn per player from the seed.
/// </summary>
public sealed class CasualPlayer : IPlayerPolicy
{
    public readonly string kind;
    private readonly float _tapSeconds, _training;
    private readonly int _fights, _patience;
    private readonly double _adTaste, _returnBase;

    private CasualPlayer(string kind, float tapSeconds, float training, int fights, int patience, double adTaste, double returnBase)
    {
        this.kind = kind;
        _tapSeconds = tapSeconds;
        _training = training;
        _fights = fights;
        _patience = patience;
        _adTaste = adTaste;
        _returnBase = returnBase;
    }

    public static CasualPlayer Draw(Random r) => r.NextDouble() switch
    {
        < 0.20 => new CasualPlayer("quick", 0.28f, 40, 6, 4, 0.6, 0.65),
        < 0.60 => new CasualPlayer("steady", 0.36f, 30, 4, 3, 0.4, 0.5),
        < 0.85 => new CasualPlayer("slow", 0.5f, 20, 3, 2, 0.3, 0.35),
        _ => new CasualPlayer("tourist", 0.4f, 10, 2, 1, 0.1, 0.08),
    };

    public float SecondsBetweenTaps(Random r) => _tapSeconds * (float)(0.8 + 0.4 * r.NextDouble());
    public float TrainingSeconds(Random r) => _training * (float)(0.5 + r.NextDouble());
    public int FightsPerSitting(Random r) => Math.Max(1, _fights + r.Next(-1, 3));
    public bool QuitsAfterLosses(int lossesInARow, Random r) => lossesInARow >= _patience || (lossesInARow > 0 && r.NextDouble() < 0.15);

    public (bool takes, bool watchesToTheEnd, bool clicks) RewardedOffer(Random r)
    {
        bool takes = r.NextDouble() < _adTaste * 0.5;
        return (takes, takes && r.NextDouble() < 0.8, takes && r.NextDouble() < 0.05);
    }

    public bool ComesBackOn(int daysSinceInstall, int lossesInARow, Random r)
    {
        // Interest fades over the days; a sitting that ended on a wall of losses keeps fewer players.
        double p = _returnBase * Math.Pow(0.9, daysSinceInstall - 1) * (lossesInARow >= 2 ? 0.6 : 1.0);
        return r.NextDouble() < p;
    }
}

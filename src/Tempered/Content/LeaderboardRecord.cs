using System.Runtime.CompilerServices;
using Tempered.Engine;
using Tempered.Game.Leaderboard;

namespace Tempered.Content;

/// <summary>
/// The ranking's start values, and the one record a run of the game climbs on. The record lives as long as
/// the running game (one per world, so a restart, or every test's fresh game, starts from these values
/// again) and is never written to the progress store.
/// </summary>
public static class LeaderboardRecord
{
    private static readonly ConditionalWeakTable<World, LeaderboardData> _runs = new();

    /// <summary>A fresh copy of the authored start: the player far down the world ranking.</summary>
    public static LeaderboardData Authored() => new()
    {
        player_name = null,   // no name of their own: the player's row reads "You" in their language
        player_order = 16420,
        player_score = 2480,
        cell1_name = "Hayes", cell1_order = 16417, cell1_score = 3610, cell1_flag = 4,
        cell2_name = "Leila", cell2_order = 16418, cell2_score = 3275, cell2_flag = 8,
        cell3_name = "Finn", cell3_order = 16419, cell3_score = 2905, cell3_flag = 2,
    };

    /// <summary>The record of the running game: made from <see cref="Authored"/> the first time it is asked for.</summary>
    public static LeaderboardData ForThisRun() => _runs.GetValue(World.Current, _ => Authored());
}

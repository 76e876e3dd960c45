namespace Tempered.Game.Leaderboard;

/// <summary>
/// The staged world ranking: the player's rank and score and the three rows just above. There is no server;
/// the climb rewrites this record and the next win climbs on from it. Row 1 is the best of the three (rank
/// <see cref="player_order"/> − 3), row 3 sits right above the player.
/// </summary>
public sealed class LeaderboardData
{
    public string cell1_name, cell2_name, cell3_name;
    public int cell1_order, cell2_order, cell3_order;
    /// <summary>Indices into the panel's flag pictures.</summary>
    public int cell1_flag, cell2_flag, cell3_flag;
    public int cell1_score, cell2_score, cell3_score;
    public string player_name;
    /// <summary>Smaller is better.</summary>
    public int player_order;
    public int player_score;

    public LeaderboardData Copy() => (LeaderboardData)MemberwiseClone();
}

namespace Tempered.Services;

/// <summary>A level of an analytics session. Field names are the JSON keys, in order.</summary>
public sealed class GameData
{
    public const string Start = "START", Win = "WIN", Lose = "LOSE";

    public int level;
    public float score;
    /// <summary>"START", then "WIN" or "LOSE".</summary>
    public string status = Start;
    /// <summary>Milliseconds of game time.</summary>
    public int playtime;
}

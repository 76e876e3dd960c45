namespace Tempered.Game.Duel;

/// <summary>
/// What the fight's screen reads of the player's fighter: whether the fight has started, the combo, and who
/// won. The screen only reads, so it can be shown and tested beside any fighter that answers these.
/// </summary>
public interface IPlayerFighter
{
    /// <summary>The first tap has been made.</summary>
    bool DuelStarted { get; }
    /// <summary>Accepted taps since the combo counter last lapsed.</summary>
    int comboCount { get; }
    /// <summary>Set for a moment after each accepted tap: the combo text shows.</summary>
    bool hitcombo { get; }
    /// <summary>The player's finishing blow landed.</summary>
    bool playerWin { get; }
    /// <summary>The opponent's finishing blow landed.</summary>
    bool aiWin { get; }
}

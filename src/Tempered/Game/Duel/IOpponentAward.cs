namespace Tempered.Game.Duel;

/// <summary>The money an opponent is worth: the bounds of the reward drawn when it is beaten.</summary>
public interface IOpponentAward
{
    int moneyAwardMin { get; }
    int moneyAwardMax { get; }
}

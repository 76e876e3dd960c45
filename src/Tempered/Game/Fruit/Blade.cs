using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The player's blade in the fruit race (tag "BladeDuelloPlayer"): the slicing run's relative drag in a
/// narrower box, and a press restarts the drag only while the player's turn runs — a press outside the turn
/// leaves the last drag's position in place, so the next turn's first held frame measures from there.
/// </summary>
public sealed class Blade : PlayerBlade
{
    public static Blade instance;

    protected override float HalfWidth => 2f;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override bool OnPress()
    {
        var race = DuelloManager.instance;
        return race != null && race.playerCanCut;
    }
}

using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>Throws the player's fruit while the player's turn runs (from just after it starts).</summary>
public sealed class FruitSpawnerPlayer : RaceFruitSpawner
{
    public override float StartDelay => 3.1f;
    protected override (int min, int max) FirstComboDelay => (3, 6);

    protected override bool SinglesFlag()
    {
        var race = DuelloManager.instance;
        return race != null && race.playerCanCut;
    }
}

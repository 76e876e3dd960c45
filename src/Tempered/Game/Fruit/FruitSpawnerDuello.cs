using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>Throws the opponent's fruit while the opponent's turn runs (from just after it starts).</summary>
public sealed class FruitSpawnerDuello : RaceFruitSpawner
{
    public override float StartDelay => 26.1f;

    protected override bool SinglesFlag()
    {
        var race = DuelloManager.instance;
        return race != null && race.botcanCut;
    }
}

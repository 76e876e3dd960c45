using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// A spawner of one half of the fruit race: its streams start a little after its side's turn begins and run
/// while that side may cut. Neither ends anything when its streams stop.
/// </summary>
public abstract class RaceFruitSpawner : FruitSpawnerBase
{
    /// <summary>Seconds from the first enable to the start of the streams.</summary>
    public abstract float StartDelay { get; }

    private bool _scheduled;

    protected override void OnEnable()
    {
        if (_scheduled) return;
        _scheduled = true;
        CallByName(nameof(DelayStart), StartDelay);
    }

    public void DelayStart() => StartStreams();
}

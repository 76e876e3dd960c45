using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// Throws fruit into one field in three streams — single fruits, five-point combos and five-fruit ordered
/// combos — while the spawner's flag holds. The slicing scene and the two halves of the race differ only in
/// their flag, their start and what happens when the single stream ends.
/// </summary>
public abstract class FruitSpawnerBase : Component
{
    public GameObject[] fruitPrefab = Array.Empty<GameObject>();
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public float minDelay = 0.1f;
    public float maxDelay = 1f;
    public int randonSecond;

    /// <summary>Seconds a thrown fruit lives unless cut.</summary>
    public const float FruitLife = 5f;
    public const int ComboSize = 5;

    /// <summary>The singles' test.</summary>
    protected abstract bool SinglesFlag();
    /// <summary>The combos' test.</summary>
    protected virtual bool CombosFlag() => SinglesFlag();
    /// <summary>Range of the first combo's delay, whole seconds, both ends included.</summary>
    protected virtual (int min, int max) FirstComboDelay => (2, 5);
    /// <summary>What follows the end of the single stream.</summary>
    protected virtual IEnumerator<Wait> AfterSingles() { yield break; }

    /// <summary>Starts the three streams.</summary>
    protected void StartStreams()
    {
        StartRoutine(SpawnFruits());
        var (lo, hi) = FirstComboDelay;
        CallByName(nameof(ComboDelay), Rng.RangeInclusive(lo, hi));
        CallByName(nameof(OrderComboDelay), Rng.RangeInclusive(lo, hi));
    }

    public void ComboDelay() => StartRoutine(SpawnFruitsCombo());
    public void OrderComboDelay() => StartRoutine(OrderSpawnFruitCombo());

    /// <summary>Throws a random fruit kind from a point, along the point's up direction.</summary>
    protected GameObject Throw(Transform point)
    {
        if (fruitPrefab.Length == 0 || point == null) return null;
        var template = fruitPrefab[Rng.RangeInclusive(0, fruitPrefab.Length - 1)];
        var fruit = Instantiate(template, point.position, point.rotation);
        fruit.SetActive(true);
        return fruit;
    }

    public IEnumerator<Wait> SpawnFruits()
    {
        while (SinglesFlag())
        {
            yield return Wait.Seconds(Rng.Range(minDelay, maxDelay));
            var fruit = Throw(spawnPoints.Length > 0 ? spawnPoints[Rng.RangeInclusive(0, spawnPoints.Length - 1)] : null);
            if (fruit != null) Destroy(fruit, FruitLife);
        }
        var after = AfterSingles();
        while (after.MoveNext()) yield return after.Current;
    }

    public IEnumerator<Wait> SpawnFruitsCombo()
    {
        var thrown = new GameObject[ComboSize];
        while (CombosFlag())
        {
            for (int k = 0; k < ComboSize; k++) thrown[k] = k < spawnPoints.Length ? Throw(spawnPoints[k]) : null;
            foreach (var f in thrown) if (f != null) Destroy(f, FruitLife);
            randonSecond = Rng.RangeInclusive(5, 14);
            yield return Wait.Seconds(randonSecond);
        }
    }

    public IEnumerator<Wait> OrderSpawnFruitCombo()
    {
        var thrown = new GameObject[ComboSize];
        while (CombosFlag())
        {
            int i = Rng.RangeInclusive(0, 4);
            for (int k = 0; k < ComboSize; k++)
            {
                thrown[k] = i < spawnPoints.Length ? Throw(spawnPoints[i]) : null;
                yield return Wait.Seconds(0.2f);
            }
            foreach (var f in thrown) if (f != null) Destroy(f, FruitLife);
            randonSecond = Rng.RangeInclusive(5, 14);
            yield return Wait.Seconds(randonSecond);
        }
    }
}

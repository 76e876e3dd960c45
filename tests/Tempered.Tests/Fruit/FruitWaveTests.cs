/*
 * Drives the fruit spawner's coroutines in a bare world that holds one spawner, seven launch
 * points and one fruit template. Each thrown copy wakes a Marker, whose static callback appends
 * the frame and the launch x to _thrown. The tests start a routine, step the world at sixty frames
 * a second and read that list. Because the callback is static, it is set last in the constructor
 * and cleared in Dispose.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Tests.Fruit;

/// <summary>The three streams of a spawner, on a small fixture: seven launch points and plain fruit templates.</summary>
public class FruitWaveTests : IDisposable
{
    private readonly World _world = new();
    private readonly TestSpawner _spawner;
    /// <summary>
    /// Point i stands at x = i, so an x read here is also the index of the launch point.
    /// </summary>
    private readonly List<(int frame, float x)> _thrown = new();

    /// <summary>
    /// Gives the tests a hand on the spawner's hooks: flag is what the streams poll to go on, and
    /// singlesEnded turns true when the singles stream hands over to its follow-up routine.
    /// </summary>
    public sealed class TestSpawner : FruitSpawnerBase
    {
        public bool flag = true;
        public bool singlesEnded;
        protected override bool SinglesFlag() => flag;
        protected override IEnumerator<Wait> AfterSingles() { singlesEnded = true; yield break; }
    }

    /// <summary>Reports each copy of the template as it wakes, with the x of the point it left from.</summary>
    public sealed class Marker : Component
    {
        public static Action<float> thrown;
        protected override void Awake() => thrown?.Invoke(transform.position.X);
    }

    /// <summary>
    /// The templates' parent is made inactive before the Marker is added, so the template itself
    /// does not wake and report a throw; its copies do.
    /// </summary>
    public FruitWaveTests()
    {
        Rng.Seed(11);
        var templates = new GameObject("templates");
        templates.SetActive(false);
        var fruit = GameObject.Create("fruit", templates.transform);
        fruit.AddComponent<Marker>();
        var go = new GameObject("spawner");
        _spawner = go.AddComponent<TestSpawner>();
        _spawner.fruitPrefab = new[] { fruit };
        _spawner.spawnPoints = Enumerable.Range(0, 7).Select(i =>
        {
            var p = GameObject.Create("p" + i, go.transform);
            p.transform.position = new Vector3(i, -5, 0);
            return p.transform;
        }).ToArray();
        Marker.thrown = x => _thrown.Add((Time.frameCount, x));
    }

    public void Dispose() { Marker.thrown = null; _world.Dispose(); }

    /// <summary>
    /// Sixty frames make one second of world time.
    /// </summary>
    private void Run(int frames) { for (int i = 0; i < frames; i++) _world.Frame(1f / 60f); }

    [Fact]
    public void A_combo_throws_five_fruit_at_once_from_points_zero_to_four()
    {
        // The first volley comes while the routine is being started, so the list is checked before
        // a single frame runs.
        _spawner.StartRoutine(_spawner.SpawnFruitsCombo());
        Assert.Equal(new float[] { 0, 1, 2, 3, 4 }, _thrown.Select(t => t.x));
        Assert.InRange(_spawner.randonSecond, 5, 14);
        // One frame more than the drawn pause: 5 seconds give 301 frames, enough to reach the next
        // test of the flag.
        int frames = (int)MathF.Ceiling(_spawner.randonSecond * 60f) + 1;
        _spawner.flag = false;
        Run(frames);
        Assert.Equal(5, _thrown.Count);   // the flag was clear at the next test: the chain ended
    }

    [Fact]
    public void An_ordered_combo_throws_five_from_one_point_below_five_a_fifth_of_a_second_apart()
    {
        for (int run = 0; run < 20; run++)
        {
            _thrown.Clear();
            var h = _spawner.StartRoutine(_spawner.OrderSpawnFruitCombo());
            // Five throws span four gaps of 12 frames, 48 in all, so 60 frames hold the whole
            // volley.
            Run(60);
            // Stopped before the next round, or a routine still alive could add throws to the
            // cleared list.
            _spawner.StopRoutine(h);
            Assert.Equal(5, _thrown.Count);
            Assert.Single(_thrown.Select(t => t.x).Distinct());
            Assert.InRange(_thrown[0].x, 0, 4);
            for (int k = 1; k < 5; k++) Assert.Equal(12, _thrown[k].frame - _thrown[k - 1].frame);
        }
    }

    [Fact]
    public void Singles_come_from_any_point_and_the_stream_tests_its_flag_before_each_pause()
    {
        _spawner.StartRoutine(_spawner.SpawnFruits());
        // Forty seconds give enough random draws for points 5 and 6, which the combos leave out,
        // to turn up.
        Run(60 * 40);
        Assert.Contains(_thrown, t => t.x >= 5);
        Assert.All(_thrown, t => Assert.InRange(t.x, 0, 6));
        int before = _thrown.Count;
        _spawner.flag = false;         // a pause is running: its fruit still comes, then the stream ends
        Run(120);
        Assert.InRange(_thrown.Count - before, 0, 1);
        Assert.True(_spawner.singlesEnded);
    }

    [Fact]
    public void Thrown_fruit_is_gone_five_seconds_later()
    {
        _spawner.StartRoutine(_spawner.SpawnFruitsCombo());
        _spawner.flag = false;
        var fruit = Object.FindObjectOfType<Marker>();
        Assert.NotNull(fruit);
        // 299 frames are just under five seconds and the copy still lives; two more pass frame
        // 300. A destroyed object compares equal to null, which is what the last check relies on.
        Run(299);
        Assert.False(fruit == null);
        Run(2);
        Assert.True(fruit == null);
    }
}

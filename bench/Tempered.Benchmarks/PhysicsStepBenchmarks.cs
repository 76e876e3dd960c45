using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempered.Engine;

namespace Tempered.Benchmarks;

/// <summary>
/// One fixed physics step of a crowd of thrown fruit: half circles, half capsules, all dynamic and spinning, half
/// of them triggers, one per 4 square units (a fruit of radius 0.4 covers an eighth of its share). Each fruit
/// is thrown up from its own spot and thrown again from there once it has fallen back below it, as a spawner
/// would, so the crowd looks the same however long the run and whatever its size: 4,000 fruit are four times
/// the area of 1,000 at the same density.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float AreaPerBody = 4f;
    private const float Dt = 1f / 60f;
    /// <summary>Each step looks at this share of the fruit to re-throw the fallen ones.</summary>
    private const int RespawnSlices = 8;

    [Params(1000, 4000)]
    public int bodies;

    private World _world;
    private Rigidbody2D[] _rbs;
    private Vector2[] _home;
    private Random _rnd;
    private int _slice;
    private long _stepsAtSetup, _entersAtSetup;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _rnd = new Random(1);
        float half = MathF.Sqrt(bodies * AreaPerBody) * 0.5f;
        _rbs = new Rigidbody2D[bodies];
        _home = new Vector2[bodies];
        for (int i = 0; i < bodies; i++)
        {
            _home[i] = new Vector2(R(-half, half), R(-half, half));
            var go = new GameObject($"fruit{i}") { tag = "Fruit" };
            go.transform.position = new Vector3(_home[i], 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            bool trigger = (i / 2) % 2 == 0;
            if (i % 2 == 0)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = R(0.25f, 0.5f);
                c.isTrigger = trigger;
            }
            else
            {
                var c = go.AddComponent<CapsuleCollider2D>();
                c.size = new Vector2(R(0.3f, 0.5f), R(0.8f, 1.4f));
                c.isTrigger = trigger;
            }
            go.AddComponent<CutCounter>();
            _rbs[i] = rb;
            Throw(rb);
        }
        // Let the throws spread out in time and the buffers and contact table grow to their working size.
        for (int i = 0; i < 1200; i++) Step();
        _stepsAtSetup = _world.physics.stepCount;
        _entersAtSetup = CutCounter.enters;
    }

    [Benchmark]
    public void Step()
    {
        _world.physics.Simulate(Dt);
        Respawn();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long steps = _world.physics.stepCount - _stepsAtSetup;
        double entersPerStep = steps > 0 ? (CutCounter.enters - _entersAtSetup) / (double)steps : 0;
        Console.WriteLine($"// bodies={bodies} live contacts={_world.physics.contactCount} trigger enters/step={entersPerStep:F1}");
        _world.Dispose();
    }

    private void Respawn()
    {
        int n = _rbs.Length;
        int from = _slice * n / RespawnSlices, to = (_slice + 1) * n / RespawnSlices;
        _slice = (_slice + 1) % RespawnSlices;
        for (int i = from; i < to; i++)
        {
            var rb = _rbs[i];
            if (rb.position.Y >= _home[i].Y - 0.5f || rb.velocity.Y > 0f) continue;
            rb.position = _home[i];
            Throw(rb);
        }
    }

    private void Throw(Rigidbody2D rb)
    {
        rb.velocity = new Vector2(R(-1f, 1f), R(3f, 7f));
        rb.angularVelocity = R(-180f, 180f);
    }

    private float R(float a, float b) => a + (float)_rnd.NextDouble() * (b - a);
}

/// <summary>What a fruit does with a cut: count it.</summary>
public sealed class CutCounter : Component
{
    public static long enters;
    protected override void OnTriggerEnter2D(Collider2D other) => enters++;
}

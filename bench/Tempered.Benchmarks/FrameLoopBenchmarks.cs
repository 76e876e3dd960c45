using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempered.Engine;

namespace Tempered.Benchmarks;

/// <summary>
/// The steady-state frame loop: a thousand active objects, each with an Update, a running timed routine
/// and an endless tween. The frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    [Params(1000)]
    public int Objects;

    private World _world;

    public sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime * 90f;

        public IEnumerator<Wait> Tick()
        {
            while (true)
            {
                angle += 1f;
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new MemoryProgressStore());
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.transform.position = new Vector3(i % 40, i / 40, 0);
            var s = go.AddComponent<Spinner>();
            s.StartRoutine(s.Tick());
            go.transform.ScaleTo(1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        // Warm up: Start runs, pools fill, lists reach their size.
        for (int i = 0; i < 120; i++) _world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Frame(1f / 60f);
}

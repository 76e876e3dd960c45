using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Game;
using Tempered.Game.Fruit;
using Tempered.Testing;

namespace Tempered.Benchmarks;

/// <summary>
/// One cut in the real slicing scene (spawner stopped): a fruit waits on the blade, the blade's touch cuts
/// it, and the frames run until its sliced copy has had its time. The same frames with the fruit out of
/// the blade's reach are the yardstick; what a slice allocates is the difference of the two.
/// </summary>
[MemoryDiagnoser]
[MinIterationCount(8), MaxIterationCount(20)]
public class SliceBenchmarks
{
    private HeadlessGame _game;
    private GameObject _template;
    private Vector3 _blade;
    private GameObject _last;
    private const int Frames = (int)((FruitModel.CutWait + FruitModel.SlicedLife) * 60f) + 12;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryProgressStore();
        store.SetFloat(StoreKeys.Blendshape, 0f);
        _game = HeadlessGame.Start(store, seed: 7, startScene: 1);
        _game.Step(2);
        var spawner = Tempered.Engine.Object.FindObjectOfType<FruitSpawner>();
        _template = spawner.fruitPrefab[(int)FruitKind.Apple];
        spawner.gameObject.SetActive(false);
        _blade = BladeSolo.instance.transform.position;
        // The pool has its copy, and every path has run once.
        for (int i = 0; i < 4; i++) { PlaceFruit(); Cut(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(Cut))]
    public void PlaceFruit() => Place(_blade);

    [IterationSetup(Target = nameof(NoCut))]
    public void PlaceFruitAway() => Place(_blade + new Vector3(0f, 40f, 0f));

    private void Place(Vector3 at)
    {
        // The uncut fruit of the last iteration goes first, so that every iteration has one fruit.
        if (_last != null) Tempered.Engine.Object.DestroyImmediate(_last);
        var fruit = Tempered.Engine.Object.Instantiate(_template, at, Quaternion.Identity);
        _last = fruit;
        fruit.SetActive(true);
        var body = fruit.GetComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.velocity = Vector2.Zero;
        // Keep the blade's edge sharp for every cut.
        InputController.instance.topSlider.value = 1f;
    }

    [Benchmark]
    public void Cut() => _game.Step(Frames);

    [Benchmark(Baseline = true)]
    public void NoCut() => _game.Step(Frames);
}

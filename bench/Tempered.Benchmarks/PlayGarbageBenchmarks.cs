using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tempered.Engine;
using Tempered.Testing;

namespace Tempered.Benchmarks;

/// <summary>
/// Ten minutes of the busiest play without a window, as the window's bench plays it: a slicing run at 4x
/// the spawn rate, the fruit race, the sword fight (kept under way, as the bench keeps it). A race ends on
/// its own after about forty seconds; it is entered again as often as it takes to fill the ten minutes.
/// A load ends with a collection, as in the desktop game; those are the loads', so the collections
/// counted and printed are those of the frames of play alone. The goal is none at all.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class PlayGarbageBenchmarks
{
    private const int TenMinutes = 10 * 60 * 60;

    [Params("fruit slicing, 4x spawn rate", "fruit race", "sword fight")]
    public string Scene;

    private HeadlessGame _game;
    private BenchScenario _scenario;
    private Scene _entered;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(new MemoryProgressStore(), seed: 7);
        _scenario = BenchScenes.GameScenarios().First(s => s.name == Scene);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void Enter()
    {
        EnterScene();
        GC.Collect();
    }

    private void EnterScene()
    {
        var w = _game.World;
        w.collectAfterLoads = true;
        w.input.ReleaseAll();
        w.Frame(1f / 60f);
        if (!_scenario.enter(w)) throw new InvalidOperationException($"the game has no scene '{Scene}'");
        _entered = SceneManager.GetActiveScene();
        _frame = 0;
        // The first seconds set the scene's pools and buffers up, as the first seconds of a run do.
        for (int i = 0; i < 120; i++) Frame(w);
        // The load that ends a race is the next scene's; its collection is not play's.
        w.collectAfterLoads = false;
    }

    /// <summary>Plays the scene for ten minutes of frames, entering it again whenever it moved on; prints the collections of play.</summary>
    [Benchmark]
    public int TenMinutesOfPlay()
    {
        var w = _game.World;
        int played = 0, entries = 1;
        var during = new int[3];
        while (played < TenMinutes)
        {
            if (SceneManager.GetActiveScene() != _entered)
            {
                EnterScene();
                entries++;
            }
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            for (; played < TenMinutes && SceneManager.GetActiveScene() == _entered; played++) Frame(w);
            during[0] += GC.CollectionCount(0) - g0;
            during[1] += GC.CollectionCount(1) - g1;
            during[2] += GC.CollectionCount(2) - g2;
        }
        Console.WriteLine($"// '{Scene}': {played} frames of play in {entries} entr{(entries == 1 ? "y" : "ies")}; collections during play: gen0 {during[0]}, gen1 {during[1]}, gen2 {during[2]}");
        return played;
    }

    private void Frame(World w)
    {
        _scenario.eachFrame?.Invoke(w);
        _scenario.script(w.input, ++_frame);
        w.Frame(1f / 60f);
    }
}

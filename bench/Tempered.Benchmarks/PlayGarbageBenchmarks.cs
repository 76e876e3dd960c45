using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tempered.Engine;
using Tempered.Testing;

namespace Tempered.Benchmarks;

/// <summary>
/// Ten minutes of the busiest play without a window, as the window's bench plays it: a slicing run at 4x
/// the spawn rate, a whole fruit race, a whole sword fight. The scene is entered before each iteration (a
/// load ends with a collection, as in the desktop game), so the collections counted are those of play
/// alone; the goal is none at all.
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
        var w = _game.World;
        w.collectAfterLoads = true;
        w.input.ReleaseAll();
        w.Frame(1f / 60f);
        if (!_scenario.enter(w)) throw new InvalidOperationException($"the game has no scene '{Scene}'");
        _entered = SceneManager.GetActiveScene();
        _frame = 0;
        // The first seconds set the scene's pools and buffers up, as the first seconds of a run do.
        Play(120);
        GC.Collect();
        // The load that ends a race or a fight is the next scene's; its collection is not play's.
        w.collectAfterLoads = false;
    }

    /// <summary>Plays the scene for ten minutes, or until the scene itself moves on (a race or a fight ends).</summary>
    [Benchmark]
    public int TenMinutesOfPlay() => Play(TenMinutes);

    private int Play(int frames)
    {
        var w = _game.World;
        int played = 0;
        for (; played < frames && SceneManager.GetActiveScene() == _entered; played++)
        {
            _scenario.eachFrame?.Invoke(w);
            _scenario.script(w.input, ++_frame);
            w.Frame(1f / 60f);
        }
        return played;
    }
}

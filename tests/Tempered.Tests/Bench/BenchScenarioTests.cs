using Tempered.Engine;
using Tempered.Testing;

namespace Tempered.Tests.Bench;

/// <summary>
/// The bench's scenes as it plays them, round after round in one game: every measured frame must show its
/// scene under way (no sponsored card, no result panel, the scene not left), or the figures are of
/// something else.
/// </summary>
public sealed class BenchScenarioTests
{
    private const int Warmup = 60, Frames = 600;

    private static int Play(HeadlessGame game, BenchScenario s, int frames, int from, List<string> instead)
    {
        var w = game.World;
        var scene = SceneManager.GetActiveScene();
        string name = scene != null ? scene.name : null;
        for (int f = 1; f <= frames; f++)
        {
            s.eachFrame?.Invoke(w);
            s.script(w.input, from + f);
            w.Frame(1f / 60f);
            var why = s.Check(w, name);
            if (why != null) instead.Add($"{s.name}, frame {from + f}: {why}");
        }
        return from + frames;
    }

    private static void Enter(HeadlessGame game, BenchScenario s)
    {
        game.World.input.ReleaseAll();
        game.World.Frame(1f / 60f);
        Assert.True(s.enter(game.World), $"'{s.name}' could not be entered");
    }

    [Fact]
    public void Five_rounds_of_every_scene_measure_the_scene_itself()
    {
        using var game = HeadlessGame.Start(new MemoryProgressStore(), seed: 7);
        var instead = new List<string>();
        for (int round = 1; round <= 5; round++)
            foreach (var s in BenchScenes.GameScenarios())
            {
                Enter(game, s);
                int at = Play(game, s, Warmup, 0, new List<string>());
                Play(game, s, Frames, at, instead);
            }
        Assert.True(instead.Count == 0, string.Join("\n", instead.Take(10)));
    }

    [Fact]
    public void The_check_sees_a_fight_that_ended()
    {
        using var game = HeadlessGame.Start(new MemoryProgressStore(), seed: 7);
        var fight = BenchScenes.GameScenarios().Single(s => s.name == "sword fight");
        // The same taps without the bars kept up: the fight comes to its end within the pass.
        var unkept = fight with { eachFrame = null };
        Enter(game, unkept);
        var instead = new List<string>();
        Play(game, unkept, 4 * Frames, 0, instead);
        Assert.Contains(instead, i => i.Contains("fight's"));
    }

    [Fact]
    public void The_check_sees_the_sponsored_card()
    {
        using var game = HeadlessGame.Start(new MemoryProgressStore(), seed: 7);
        var training = BenchScenes.GameScenarios().Single(s => s.name == "training");
        Enter(game, training);
        game.Step(30);
        var sdk = Tempered.Services.Mediation.MediationSdk.instance;
        Assert.NotNull(sdk);
        sdk.card.Play(sdk, "bench", "test", 15f);
        Assert.Equal("the sponsored card", training.Check(game.World, SceneManager.GetActiveScene().name));
    }
}

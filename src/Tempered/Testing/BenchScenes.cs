using Tempered.Engine;
using Tempered.Game;
using Tempered.Game.Fruit;
using Tempered.Scenes;

namespace Tempered.Testing;

/// <summary>
/// The scenes as the benchmarks play them, in the window (--bench) and without one (the benchmarks
/// project): how to get there and keep the scene at its busiest.
/// </summary>
public static class BenchScenes
{
    /// <summary>The game's scenes as the bench plays them. Scenes that have not landed are skipped.</summary>
    public static IReadOnlyList<BenchScenario> GameScenarios() => new BenchScenario[]
    {
        new("training", w => PromptSeen() && Load(w, 0), BenchScript.Training),
        new("fruit slicing", w => PromptSeen() && ForgeBlade() && Load(w, 1), BenchScript.Swipes, KeepBladeSharp),
        new("fruit slicing, 4x spawn rate", w => PromptSeen() && ForgeBlade() && Load(w, 1) && SpeedUpSpawns(4f), BenchScript.Swipes, KeepBladeSharp),
        new("fruit race", w => PromptSeen() && LoadReal(w, "SwordDuello"), BenchScript.Swipes),
        new("sword fight", w => PromptSeen() && LoadReal(w, "Level 1"), BenchScript.TapsOnly),
    };

    /// <summary>Whatever the world shows now (the engine's demo scene).</summary>
    public static IReadOnlyList<BenchScenario> CurrentScene() => new BenchScenario[]
    {
        new("demo", _ => true, BenchScript.Training),
    };

    private static bool Load(World world, int index)
    {
        world.LoadSceneNow(index);
        return SceneManager.GetActiveScene() is { } s && s.buildIndex == index;
    }

    // A scene by name, as the game loads it (one undrawn frame).
    private static bool LoadReal(World world, string name)
    {
        if (!SceneManager.LoadScene(name)) return false;
        world.Frame(1f / 60f);
        var scene = SceneManager.GetActiveScene();
        return scene != null && scene.name == name;
    }

    // The rating prompt is asked once in a player's life, over whatever scene is showing; the bench plays
    // as a player who has answered it, so that no later pass is measured under its shade.
    private static bool PromptSeen()
    {
        Prefs.SetInt(StoreKeys.ReviewShown, 1);
        return true;
    }

    // A run starts as sharp as the forged blade; the bench starts every run with a finished one, whatever
    // the training pass before it forged, so the spawner throws from the first frame.
    private static bool ForgeBlade()
    {
        Prefs.SetFloat(StoreKeys.Blendshape, 0f);
        return true;
    }

    // The bench measures a run that never ends: the blade stays sharp.
    private static void KeepBladeSharp(World world)
    {
        var input = InputController.instance;
        if (input != null && input.topSlider != null) input.topSlider.value = 1f;
    }

    private static bool SpeedUpSpawns(float factor)
    {
        var scene = SceneManager.GetActiveScene();
        bool found = false;
        foreach (var root in scene.GetRootGameObjects())
            foreach (var spawner in root.GetComponentsInChildren<FruitSpawner>(true))
            {
                spawner.minDelay /= factor;
                spawner.maxDelay /= factor;
                found = true;
            }
        return found;
    }
}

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
        new("training", w => PromptSeen() && DebugKeysOn() && Load(w, 0), BenchScript.Training, KeepCardsPaid, TrainingShown),
        new("fruit slicing", w => PromptSeen() && ForgeBlade() && Load(w, 1), BenchScript.Swipes, KeepBladeSharp, RunShown),
        new("fruit slicing, 4x spawn rate", w => PromptSeen() && ForgeBlade() && Load(w, 1) && SpeedUpSpawns(4f), BenchScript.Swipes, KeepBladeSharp, RunShown),
        new("fruit slicing, 16x spawn rate", w => PromptSeen() && ForgeBlade() && Load(w, 1) && SpeedUpSpawns(16f), BenchScript.Swipes, KeepBladeSharp, RunShown),
        new("fruit race", w => PromptSeen() && LoadReal(w, "SwordDuello"), BenchScript.Swipes, null, RaceShown),
        new("sword fight", w => PromptSeen() && LoadReal(w, "Level 1"), BenchScript.TapsOnly, KeepFightGoing, FightShown),
    };

    /// <summary>
    /// The bench's player uses the training debug keys (Space: money and a stamina refill, Q: levels);
    /// this is the one place that switches them on.
    /// </summary>
    public static bool DebugKeysOn()
    {
        Tempered.Game.DebugKeys.requested = true;
        return true;
    }

    // A card that cannot be paid offers a level for a sponsored spot, and a tap on it would measure the
    // full-screen card, not the forge: the bench's player stays able to pay for every card.
    private static void KeepCardsPaid(World world)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        int dearest = Math.Max(gm.incomeMoney, Math.Max(gm.strengthMoney, gm.staminaMoney));
        // Q buys a strength and a stamina level a frame for four frames, unpaid for; keep ample room.
        long wanted = 20L * dearest + 10_000;
        int money = Prefs.GetInt(StoreKeys.Money);
        if (money < wanted) Wallet.Earn((int)Math.Min(int.MaxValue / 2, wanted - money));
    }

    // The fight goes on: neither bar is let near empty, so no blow is the last and no result panel comes.
    private static void KeepFightGoing(World world)
    {
        var bars = DuelStaminaController.instance;
        if (bars == null) return;
        if (bars.healtSlider != null && bars.healtSlider.value < 0.5f) bars.healtSlider.value = 1f;
        if (bars.AIHealthSlider != null && bars.AIHealthSlider.value < 0.5f) bars.AIHealthSlider.value = 1f;
    }

    private static string Covered()
    {
        var sdk = Tempered.Services.Mediation.MediationSdk.instance;
        return sdk != null && sdk.card != null && sdk.card.isShowing ? "the sponsored card" : null;
    }

    private static string TrainingShown(World world) => Covered();

    private static string RunShown(World world)
    {
        var input = InputController.instance;
        if (input != null && input.resultPanel != null && input.resultPanel.activeInHierarchy) return "the run's result panel";
        return Covered();
    }

    private static string RaceShown(World world)
    {
        var race = DuelloManager.instance;
        if (race != null && race.MatchFinished) return "the race's result";
        return Covered();
    }

    private static string FightShown(World world)
    {
        var player = PlayerController.instance;
        if (player != null && player.gameFinished) return "the fight's end";
        var results = DuelUIManager.instance;
        if (results != null && ((results.Winpanel != null && results.Winpanel.activeInHierarchy) || (results.Failpanel != null && results.Failpanel.activeInHierarchy)))
            return "the fight's result panel";
        return Covered();
    }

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

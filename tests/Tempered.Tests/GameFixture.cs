using System.Numerics;
using Tempered.Engine;
using Tempered.Testing;

namespace Tempered.Tests;

/// <summary>Boots the real game headless on a memory store and offers the taps a player makes.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly MemoryProgressStore store;
    protected HeadlessGame game;

    /// <summary>A point on the forge that no UI element covers.</summary>
    public static readonly Vector2 ForgePoint = new(470f, 900f);

    /// <summary>What the game is booted with (and booted again with on a restart); null: the installed game's.</summary>
    protected readonly GameOptions options;

    protected GameTest(Action<MemoryProgressStore> seedStore = null, int scene = 0, GameOptions options = null)
    {
        store = new MemoryProgressStore();
        seedStore?.Invoke(store);
        this.options = options;
        game = HeadlessGame.Start(store, seed: 7, startScene: scene, options: options);
        game.PressGuards = false;
        game.Step(2);
    }

    /// <summary>Quits and starts the game again on the same store (a restart).</summary>
    protected void Restart(int scene = 0)
    {
        game.Dispose();
        game = HeadlessGame.Start(store, seed: 7, startScene: scene, options: options);
        game.PressGuards = false;
        game.Step(2);
    }

    protected void TapForge() => game.Input.Tap(ForgePoint.X, ForgePoint.Y);

    /// <summary>Runs until the forge's combo window has closed and its clip is over.</summary>
    protected void SettleForge() =>
        game.RunUntil(() => AnimationController.instance.timer == 0f && !AnimationController.instance.comboHit, 3f);

    /// <summary>Finds an object of any loaded scene (or kept across loads) by name.</summary>
    protected GameObject GameObjectNamed(string name)
    {
        foreach (var s in game.World.AllScenes())
            foreach (var root in s.rootObjects)
                foreach (var t in root.GetComponentsInChildren<Transform>(true))
                    if (t.gameObject.name == name) return t.gameObject;
        throw new InvalidOperationException($"no object named {name}");
    }

    public virtual void Dispose() => game.Dispose();
}

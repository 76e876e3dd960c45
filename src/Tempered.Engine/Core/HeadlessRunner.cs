using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Runs a world without a window: a fixed frame step and input from a script. Everything a player can do
/// through the host, a test can do through this.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public readonly World world;
    public readonly ScriptedInput Input;
    public float FrameTime = 1f / 60f;
    private readonly long _logStart;

    /// <summary>
    /// A runner on a new world. <paramref name="buildList"/> may be null when the caller installs the scenes
    /// itself (a game's setup) before loading one.
    /// </summary>
    public HeadlessRunner(IEnumerable<SceneDefinition> buildList, IProgressStore store = null, int seed = 1, int startScene = 0, bool load = true)
    {
        Rng.Seed(seed);
        _logStart = Log.NextSequence;
        world = new World(store ?? new MemoryProgressStore());
        if (buildList != null) world.SetBuildList(buildList);
        Input = new ScriptedInput(this);
        if (load && world.buildList.Count > 0) world.LoadSceneNow(startScene);
    }

    public IProgressStore Store => world.store;
    public Scene ActiveScene => world.activeScene;
    public float time => (float)world.clock.time;
    public int frameCount => world.clock.frameCount;

    /// <summary>Log lines written since this runner started.</summary>
    public IReadOnlyList<LogLine> LogLines
    {
        get => Log.LinesSince(_logStart);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Frame(FrameTime);
            // As a host without a sound device does: what was asked to play or to stop is taken and dropped.
            // Left lying, every stopped source would keep its destroyed scene alive for the rest of the run.
            world.audio.TakeRequests();
            world.audio.stops.Clear();
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = world.clock.unscaledTime + seconds - 1e-6;
        while (world.clock.unscaledTime < end) Step();
    }

    /// <summary>
    /// Steps until the condition holds (checked before each frame) and fails when it never did in time, naming
    /// the condition: a stalled wait must not slide on into the next assertion. <paramref name="description"/>
    /// defaults to the condition's source text.
    /// </summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string description = null)
    {
        double start = world.clock.unscaledTime;
        if (!TryRunUntil(condition, maxSeconds))
            throw new RunUntilTimeoutException(description, maxSeconds, start);
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did in time.</summary>
    public bool TryRunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double end = world.clock.unscaledTime + maxSeconds;
        while (true)
        {
            if (condition()) return true;
            if (world.clock.unscaledTime >= end) return false;
            Step();
        }
    }

    public void LoadScene(string name) => SceneManager.LoadScene(name);
    public void LoadScene(int index) => SceneManager.LoadScene(index);

    /// <summary>The canvas point at the centre of a UI element, or of a 3D object as the main camera sees it.</summary>
    public static Vector2 ScreenCentreOf(GameObject go)
    {
        if (go.transform is RectTransform rt) return rt.screenRect.center;
        var cam = Camera.main;
        if (cam == null) throw new InvalidOperationException("no camera to find a 3D object on screen");
        var p = cam.WorldToScreenPoint(go.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases at the object's screen centre (two frames).</summary>
    public void Click(GameObject go)
    {
        var c = ScreenCentreOf(go);
        Input.Tap(c.X, c.Y);
    }

    public void Click(Component c) => Click(c.gameObject);

    public void Dispose() => world.Dispose();
}

/// <summary>Input for a headless world. Single actions take effect at the next frame; Tap and Drag run their frames.</summary>
public sealed class ScriptedInput
{
    private readonly HeadlessRunner _runner;
    internal ScriptedInput(HeadlessRunner runner) { _runner = runner; }

    private InputState S => _runner.world.input;

    public Vector2 position => S.pointerPosition;

    public void PointerDown(float x, float y) { S.SetPointerPosition(new Vector2(x, y)); S.SetPointerButton(true); }
    public void PointerMove(float x, float y) => S.SetPointerPosition(new Vector2(x, y));
    public void PointerUp() => S.SetPointerButton(false);

    /// <summary>Press on one frame, release on the next.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        _runner.Step();
        PointerUp();
        _runner.Step();
    }

    /// <summary>Press at the start, move in equal steps over <paramref name="frames"/> frames, release at the end.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerDown(fromX, fromY);
        _runner.Step();
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            PointerMove(fromX + (toX - fromX) * t, fromY + (toY - fromY) * t);
            _runner.Step();
        }
        PointerUp();
        _runner.Step();
    }

    public void KeyDown(Key k) => S.SetKey(k, true);
    public void KeyUp(Key k) => S.SetKey(k, false);

    /// <summary>Press on one frame, release on the next.</summary>
    public void KeyPress(Key k)
    {
        KeyDown(k);
        _runner.Step();
        KeyUp(k);
        _runner.Step();
    }
}

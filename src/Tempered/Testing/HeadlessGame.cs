using Tempered.Engine;

namespace Tempered.Testing;

/// <summary>
/// The real game without a window: the same scene builders and frame loop as the desktop, a fixed step
/// and scripted input. One runs per process at a time (component singletons are process-wide).
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly HeadlessRunner _runner;
    private readonly List<string> _passedSteps = new();

    private HeadlessGame(HeadlessRunner runner) { _runner = runner; }

    /// <summary>
    /// Boots the game at <paramref name="startScene"/> (the training scene by default) with <paramref name="options"/>
    /// (the installed game's when null: no files on disk, the shipped services configuration). The testers' keys
    /// are off, as in the installed game, unless <paramref name="debugKeys"/> or the options say otherwise (or
    /// <see cref="DebugKeysEnabled"/> later).
    /// </summary>
    public static HeadlessGame Start(IProgressStore store = null, int seed = 1, int startScene = 0, bool debugKeys = false, GameOptions options = null)
    {
        options ??= new GameOptions();
        options.debugKeys ??= debugKeys;
        // The scenes come from the game's own setup, as on the desktop.
        var runner = new HeadlessRunner(null, store, seed, startScene, load: false);
        GameSetup.Install(runner.world, options);
        runner.world.LoadSceneNow(startScene);
        return new HeadlessGame(runner);
    }

    public World World => _runner.world;
    public ScriptedInput Input => _runner.Input;
    public IProgressStore Store => _runner.Store;
    public Scene ActiveScene => _runner.ActiveScene;
    public IReadOnlyList<LogLine> Log => _runner.LogLines;
    public float FrameTime { get => _runner.FrameTime; set => _runner.FrameTime = value; }
    public float Time => _runner.time;

    /// <summary>
    /// Whether scene changes guard presses as the game does (on by default): for <see cref="GameSetup.PressGuardSeconds"/>
    /// after a load presses are ignored, and the press under way at the load until it is released. Scenario tests
    /// that tap right after a load turn it off; turning it off also ends a guard under way.
    /// </summary>
    public bool PressGuards
    {
        get => World.pressGuardSeconds > 0f;
        set
        {
            World.pressGuardSeconds = value ? GameSetup.PressGuardSeconds : 0f;
            if (!value) StepPastPressGuard();
        }
    }

    /// <summary>Ends the wait of the last scene change's press guard now, as if the player had waited it out without touching.</summary>
    public void StepPastPressGuard() => World.input.EndPressGuard();

    /// <summary>The testers' keys (Space, Q, A, the race's Q and E, the fight's A to H), as <c>--debug-keys</c> turns them on.</summary>
    public bool DebugKeysEnabled
    {
        get => Tempered.Game.DebugKeys.requested;
        set => Tempered.Game.DebugKeys.requested = value;
    }

    public void Step(int frames = 1) => _runner.Step(frames);

    /// <summary>
    /// Runs one named step of a scenario ("set up, step, assert"). When anything in it fails, the failure
    /// says which step it was and which passed before, so a broken scenario names the place it broke.
    /// </summary>
    public void Step(string name, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        try { body(); }
        catch (Exception e) { throw new ScenarioStepException(name, _passedSteps.ToArray(), e); }
        _passedSteps.Add(name);
    }

    /// <summary>The names of the scenario steps that have passed so far, in order.</summary>
    public IReadOnlyList<string> PassedSteps => _passedSteps;
    public void RunFor(float seconds) => _runner.RunFor(seconds);

    /// <summary>
    /// Steps until the condition holds; fails naming it (its source text unless <paramref name="description"/>
    /// says it better) when it never held within <paramref name="maxSeconds"/> of game time.
    /// </summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string description = null)
        => _runner.RunUntil(condition, maxSeconds, description);

    /// <summary>For the rare wait whose timing out is an outcome, not a failure: false when it never held.</summary>
    public bool TryRunUntil(Func<bool> condition, float maxSeconds = 10f) => _runner.TryRunUntil(condition, maxSeconds);
    public void Click(GameObject go) => _runner.Click(go);
    public void Click(Component c) => _runner.Click(c);
    public void LoadScene(string name) => _runner.LoadScene(name);
    public void LoadScene(int index) => _runner.LoadScene(index);

    public void Dispose()
    {
        _runner.Dispose();
        // What this game was given ends with it: the process is left with the installed game's settings.
        GameSetup.Apply(new GameOptions());
    }
}

/*
 * Gives the tests a component that records its callbacks and a helper that steps a world by a
 * number of frames, 1/60 s each unless told otherwise.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Static, so lines from several probes keep their relative order; it also outlives a test, so
    /// test classes that read it clear it in their constructor.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "p";
    public int updates;
    /// <summary>
    /// The label as it stood when Awake ran, which tells whether fields were set before waking.
    /// </summary>
    public string seenInAwake;

    protected internal override void Awake() { seenInAwake = label; Journal.Add($"{label}.Awake"); }
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    protected internal override void Update() { updates++; Journal.Add($"{label}.Update"); }
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{label}.Pause({paused})");
    protected internal override void OnApplicationQuit() => Journal.Add($"{label}.Quit");

    public int pinged;
    public void Ping() { pinged++; Journal.Add($"{label}.Ping"); }
}

public static class Frames
{
    public const float Step = 1f / 60f;
    /// <summary>
    /// A count of zero or less runs no frame.
    /// </summary>
    public static void Run(this World w, int n, float dt = Step) { for (int i = 0; i < n; i++) w.Frame(dt); }
}

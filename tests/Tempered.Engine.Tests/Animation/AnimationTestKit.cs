using System.Numerics;

namespace Tempered.Engine.Tests.Animation;

/// <summary>A world per test, stepped at a chosen frame rate (stalls are not clamped, so 3 fps means 3 fps).</summary>
public abstract class AnimationTest : IDisposable
{
    protected readonly World world = new();

    protected AnimationTest()
    {
        world.clock.maximumDeltaTime = 1f;
        EventRecorder.Log.Clear();
    }

    public void Dispose() => world.Dispose();

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) world.Frame(dt);
    }

    /// <summary>Runs whole frames of 1/<paramref name="fps"/> s until <paramref name="seconds"/> have passed.</summary>
    protected void RunFor(float seconds, float fps = 60f) => Frames((int)MathF.Round(seconds * fps), 1f / fps);

    protected static AnimationClip Clip(string name, float length, WrapMode wrap = WrapMode.Once) =>
        new() { name = name, length = length, wrapMode = wrap };

    /// <summary>A clip that holds local x at <paramref name="x"/> for its whole length.</summary>
    protected static AnimationClip HoldX(string name, float x, float length, WrapMode wrap = WrapMode.Once)
    {
        var c = Clip(name, length, wrap);
        c.AddCurve("", ClipProperty.LocalPositionX, new Keyframe(0f, x), new Keyframe(length, x));
        return c;
    }

    /// <summary>A clip that moves local x in a straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    protected static AnimationClip RampX(string name, float from, float to, float length, WrapMode wrap = WrapMode.Once)
    {
        var c = Clip(name, length, wrap);
        c.AddCurve("", ClipProperty.LocalPositionX, CurveInterpolation.Linear, new Keyframe(0f, from), new Keyframe(length, to));
        return c;
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    protected static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Receives clip events by name and writes them into one shared log.</summary>
public sealed class EventRecorder : Component
{
    public static readonly List<string> Log = new();
    public string label = "";

    public void Start0() => Log.Add(label + "Start0");
    public void Quarter() => Log.Add(label + "Quarter");
    public void Half() => Log.Add(label + "Half");
    public void End() => Log.Add(label + "End");
    public void Impact() => Log.Add(label + "Impact");

    public int Count(string name) => Log.Count(x => x == label + name);
}

namespace Tempered.Engine;

/// <summary>The clock state of one world. Read through <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>
    /// The longest frame the game is allowed to see: a stall (a window drag, a debugger stop) longer than
    /// 0.1 s is played as 0.1 s so nothing jumps across the screen or through a collider.
    /// </summary>
    public float maximumDeltaTime = 0.1f;
    public float fixedDeltaTime = 1f / 60f;
    /// <summary>Physics steps allowed in one frame before the remainder is dropped.</summary>
    public int maxFixedStepsPerFrame = 6;

    internal float deltaTime, unscaledDeltaTime;
    internal float timeScale = 1f;
    internal double time, unscaledTime;
    internal int frameCount;

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>Frame time. The time scale is shared by everything in the world.</summary>
public static class Time
{
    private static Clock C => World.Current.clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
    /// <summary>Scaled seconds since the world started.</summary>
    public static float time => (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.unscaledTime;
    public static double timeAsDouble => C.time;
    public static double unscaledTimeAsDouble => C.unscaledTime;
    public static int frameCount => C.frameCount;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
}

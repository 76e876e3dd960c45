using System.Numerics;

namespace Tempered.Engine;

/// <summary>How a tween with more than one cycle repeats.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Cycles alternate direction: there, back, there...</summary>
    Yoyo,
}

/// <summary>How a rotation tween interpolates its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the short way round (350° → 10° passes through 0°, 20° in all).</summary>
    Shortest,
    /// <summary>Each angle runs from its start value to the given number literally (0° → 720° turns twice).</summary>
    AsGiven,
}

/// <summary>
/// A handle on a running tween, with fluent setters. Tweens are pooled: a handle remembers which use of
/// the pooled tween it belongs to, so a handle kept after its tween ended reads <see cref="isActive"/> false
/// and its setters and <see cref="Kill"/> do nothing, even once the pooled tween runs something else.
///
/// Timing rules: a tween steps once per frame in the tweens phase, in creation order (so of two tweens on
/// one property, the later created one wins), on scaled time unless <see cref="SetUnscaled"/>. A tween made
/// during the tweens phase (in another tween's OnComplete) first steps on the next frame. Its start value is
/// read when it starts, after its delay. A tween whose target transform or object is destroyed stops
/// silently: no exception and no OnComplete. Tweens of an inactive object keep running, and free tweens
/// (<see cref="To(Func{float}, Action{float}, float, float)"/>) without a target outlive scene loads.
///
/// A zero-length tween sets its end value inside the creating call (so the next line of code already sees
/// it), and sets it again and completes, firing OnComplete, at its first step (the same frame when created
/// before the tweens phase; after its delay if it has one). Its loops are ignored.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore core;
    internal readonly int generation;

    internal Tween(TweenCore core) { this.core = core; generation = core.generation; }

    private TweenCore Live => core != null && core.generation == generation && core.active ? core : null;

    /// <summary>True while the tween runs (also while it waits out its delay).</summary>
    public bool isActive => Live != null;

    /// <summary>The shape of each cycle's progress. The default is <see cref="TweenRunner.defaultEase"/>.</summary>
    public Tween SetEase(Ease ease) { if (Live is { } c) c.ease = ease; return this; }

    /// <summary>Seconds to wait before starting; only before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.started) c.delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>
    /// Number of cycles in all (1, the default, plays once; 2 with <see cref="LoopType.Yoyo"/> goes there and
    /// back; -1 repeats until killed). Counts of 0 or below other than -1 play once.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.loops = loops == -1 ? -1 : Math.Max(1, loops); c.loopType = type; }
        return this;
    }

    /// <summary>Runs on real time, ignoring <see cref="Time.timeScale"/> (for menus shown while paused).</summary>
    public Tween SetUnscaled(bool unscaled = true) { if (Live is { } c) c.unscaled = unscaled; return this; }

    /// <summary>
    /// The object this tween belongs to, for <see cref="Tweens.Kill"/>. When it is an engine object, the
    /// tween stops silently once that object is destroyed. Transform tweens already target their transform.
    /// </summary>
    public Tween SetTarget(object target) { if (Live is { } c && c.transform == null) c.target = target; return this; }

    /// <summary>Called once, when the tween ends on its own or is killed with completion. Replaces an earlier one.</summary>
    public Tween OnComplete(Action action) { if (Live is { } c) c.onComplete = action; return this; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value (the value its
    /// last cycle ends on; the end value for an endless one) and fires OnComplete; without, it stays where it
    /// is and OnComplete does not fire.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.runner.Kill(c, complete);
    }

    // ---------------------------------------------------------------- free tweens

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Custom(TweenKind.Float, getter, setter, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Custom(TweenKind.Vector2, getter, setter, new Vector4(to, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Custom(TweenKind.Vector3, getter, setter, new Vector4(to, 0f), duration);

    /// <summary>Tweens a colour channel by channel (alpha included).</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Custom(TweenKind.Color, getter, setter, new Vector4(to.r, to.g, to.b, to.a), duration);

    private static Tween Custom(TweenKind kind, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var runner = World.Current.tweens;
        var c = runner.Rent(kind, duration);
        c.getter = getter;
        c.setter = setter;
        c.to = to;
        return runner.Launch(c);
    }
}

internal enum TweenKind : byte
{
    Position, LocalPosition, PositionAxis, LocalPositionAxis, Scale, Rotation, LocalRotation, AnchoredPosition,
    Float, Vector2, Vector3, Color,
}

/// <summary>The pooled state of one tween. Values of every kind are kept in a Vector4 (x, y, z, w).</summary>
internal sealed class TweenCore
{
    public TweenRunner runner;
    public int generation;
    public bool active, started;

    public TweenKind kind;
    public int axis;
    public RotateMode rotateMode;
    public Transform transform;
    public object target;
    public Delegate getter, setter;
    public Vector4 from, to;

    public float duration;
    public double delayLeft, elapsed;
    public Ease ease;
    public int loops;
    public LoopType loopType;
    public bool unscaled;
    public Action onComplete;

    public bool TargetGone()
    {
        if (transform is not null) return transform._destroyed || transform.gameObject is null || transform.gameObject._destroyed;
        return target is Object o && o._destroyed;
    }

    /// <summary>Reads the start value; rotation ends are turned into the path the mode asks for.</summary>
    public void CaptureStart()
    {
        switch (kind)
        {
            case TweenKind.Position: from = new Vector4(transform.position, 0f); break;
            case TweenKind.LocalPosition: from = new Vector4(transform.localPosition, 0f); break;
            case TweenKind.PositionAxis: from = new Vector4(Axis(transform.position), 0f, 0f, 0f); break;
            case TweenKind.LocalPositionAxis: from = new Vector4(Axis(transform.localPosition), 0f, 0f, 0f); break;
            case TweenKind.Scale: from = new Vector4(transform.localScale, 0f); break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                var e = kind == TweenKind.Rotation ? transform.eulerAngles : transform.localEulerAngles;
                from = new Vector4(e, 0f);
                if (rotateMode == RotateMode.Shortest)
                    to = new Vector4(e.X + MathX.DeltaAngle(e.X, to.X), e.Y + MathX.DeltaAngle(e.Y, to.Y), e.Z + MathX.DeltaAngle(e.Z, to.Z), 0f);
                break;
            }
            case TweenKind.AnchoredPosition: from = new Vector4(((RectTransform)transform).anchoredPosition, 0f, 0f); break;
            case TweenKind.Float: from = new Vector4(((Func<float>)getter)(), 0f, 0f, 0f); break;
            case TweenKind.Vector2: from = new Vector4(((Func<Vector2>)getter)(), 0f, 0f); break;
            case TweenKind.Vector3: from = new Vector4(((Func<Vector3>)getter)(), 0f); break;
            case TweenKind.Color: { var c = ((Func<Color>)getter)(); from = new Vector4(c.r, c.g, c.b, c.a); break; }
        }
    }

    private float Axis(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private Vector3 WithAxis(Vector3 v, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>; 0 and 1 write the ends exactly.</summary>
    public void Apply(float e)
    {
        var v = e == 1f ? to : e == 0f ? from : from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.Position: transform.position = V3(v); break;
            case TweenKind.LocalPosition: transform.localPosition = V3(v); break;
            case TweenKind.PositionAxis: transform.position = WithAxis(transform.position, v.X); break;
            case TweenKind.LocalPositionAxis: transform.localPosition = WithAxis(transform.localPosition, v.X); break;
            case TweenKind.Scale: transform.localScale = V3(v); break;
            case TweenKind.Rotation: transform.rotation = MathX.Euler(V3(v)); break;
            case TweenKind.LocalRotation: transform.localRotation = MathX.Euler(V3(v)); break;
            case TweenKind.AnchoredPosition: ((RectTransform)transform).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Float: ((Action<float>)setter)(v.X); break;
            case TweenKind.Vector2: ((Action<Vector2>)setter)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)setter)(V3(v)); break;
            case TweenKind.Color: ((Action<Color>)setter)(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Eased progress of the value the tween ends on (its last cycle's end).</summary>
    public float FinalProgress => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    public void Clear()
    {
        active = started = false;
        transform = null; target = null; getter = null; setter = null; onComplete = null;
        from = to = default;
    }
}

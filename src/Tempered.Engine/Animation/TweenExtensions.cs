using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Tweens of a transform's pose. Each returns a <see cref="Tween"/> handle; a missing (null or destroyed)
/// transform returns an inactive handle and nothing runs. See <see cref="Tween"/> for the timing rules.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 to, float duration) => Pose(t, TweenKind.Position, new Vector4(to, 0f), duration);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="to"/>.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) => Pose(t, TweenKind.LocalPosition, new Vector4(to, 0f), duration);

    /// <summary>Moves one axis of the world position; the other two stay free for other code and tweens.</summary>
    public static Tween MoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 0, to, duration);
    public static Tween MoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 1, to, duration);
    public static Tween MoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 2, to, duration);

    /// <summary>Moves one axis of the local position.</summary>
    public static Tween LocalMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 0, to, duration);
    public static Tween LocalMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 1, to, duration);
    public static Tween LocalMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 2, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) => Pose(t, TweenKind.Scale, new Vector4(to, 0f), duration);

    /// <summary>Scales the local scale uniformly to (<paramref name="to"/>, <paramref name="to"/>, <paramref name="to"/>).</summary>
    public static Tween ScaleTo(this Transform t, float to, float duration) => Pose(t, TweenKind.Scale, new Vector4(to, to, to, 0f), duration);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (as <see cref="MathX.Euler(Vector3)"/>
    /// reads them), interpolating the three angles one by one from the rotation's Euler angles at the start:
    /// the short way round each (<see cref="RotateMode.Shortest"/>, the default) or literally as given.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(t, TweenKind.Rotation, eulerDegrees, duration, mode);

    /// <summary>As <see cref="RotateTo"/>, for the rotation relative to the parent.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(t, TweenKind.LocalRotation, eulerDegrees, duration, mode);

    /// <summary>Moves a UI element's anchored position to <paramref name="to"/>.</summary>
    public static Tween AnchorMoveTo(this RectTransform t, Vector2 to, float duration) =>
        Pose(t, TweenKind.AnchoredPosition, new Vector4(to, 0f, 0f), duration);

    private static Tween Pose(Transform t, TweenKind kind, Vector4 to, float duration)
    {
        if (Object.IsNull(t)) return default;
        var runner = World.Current.tweens;
        var c = runner.RentFor(t, kind, duration);
        c.to = to;
        return runner.Launch(c);
    }

    private static Tween Axis(Transform t, TweenKind kind, int axis, float to, float duration)
    {
        if (Object.IsNull(t)) return default;
        var runner = World.Current.tweens;
        var c = runner.RentFor(t, kind, duration);
        c.axis = axis;
        c.to = new Vector4(to, 0f, 0f, 0f);
        return runner.Launch(c);
    }

    private static Tween Rotation(Transform t, TweenKind kind, Vector3 to, float duration, RotateMode mode)
    {
        if (Object.IsNull(t)) return default;
        var runner = World.Current.tweens;
        var c = runner.RentFor(t, kind, duration);
        c.rotateMode = mode;
        c.to = new Vector4(to, 0f);
        return runner.Launch(c);
    }
}

/// <summary>The tweens of the current world, for code that does not hold the world.</summary>
public static class Tweens
{
    /// <summary>Kills the tweens of a transform, of an object's transform, or of a <see cref="Tween.SetTarget"/> target.</summary>
    public static int Kill(object target, bool complete = false) => World.Current.tweens.Kill(target, complete);

    public static int KillAll(bool complete = false) => World.Current.tweens.KillAll(complete);

    public static bool IsTweening(object target) => World.Current.tweens.IsTweening(target);
}

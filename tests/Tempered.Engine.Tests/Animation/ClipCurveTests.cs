namespace Tempered.Engine.Tests.Animation;

public class ClipCurveTests
{
    private static ClipCurve Curve(CurveInterpolation mode, params Keyframe[] keys) =>
        new AnimationClip { name = "c", length = 2f }.AddCurve("", ClipProperty.LocalPositionX, mode, keys);

    [Theory]
    [InlineData(CurveInterpolation.Linear)]
    [InlineData(CurveInterpolation.Smooth)]
    public void Curves_pass_through_their_keys_and_hold_the_end_values_outside_them(CurveInterpolation mode)
    {
        // Given out of order: the curve sorts them.
        var c = Curve(mode, new Keyframe(1f, 5f), new Keyframe(0.2f, -2f), new Keyframe(0.6f, 8f), new Keyframe(1.5f, 5.5f));
        Assert.Equal(-2f, c.Evaluate(0.2f));
        Assert.Equal(8f, c.Evaluate(0.6f), 5);
        Assert.Equal(5f, c.Evaluate(1f), 5);
        Assert.Equal(5.5f, c.Evaluate(1.5f));
        Assert.Equal(-2f, c.Evaluate(-3f));
        Assert.Equal(5.5f, c.Evaluate(9f));
    }

    [Fact]
    public void Linear_curves_run_straight_between_keys()
    {
        var c = Curve(CurveInterpolation.Linear, new Keyframe(0f, 0f), new Keyframe(0.4f, 4f), new Keyframe(1.4f, -6f));
        Assert.Equal(1f, c.Evaluate(0.1f), 5);
        Assert.Equal(-1f, c.Evaluate(0.9f), 5);
    }

    [Fact]
    public void Smooth_curves_are_flat_at_the_ends_and_at_turning_points_and_never_overshoot()
    {
        // A hammer swing: up, down past the start, back. Every key is a turning point or an end.
        var c = Curve(CurveInterpolation.Smooth, new Keyframe(0f, -15f), new Keyframe(0.08f, -115f), new Keyframe(0.17f, 25f), new Keyframe(0.34f, -15f));
        FlatAt(c, 0f, +1);
        FlatAt(c, 0.08f, -1); FlatAt(c, 0.08f, +1);
        FlatAt(c, 0.17f, -1); FlatAt(c, 0.17f, +1);
        FlatAt(c, 0.34f, -1);
        for (int i = 0; i <= 340; i++)
            Assert.InRange(c.Evaluate(i / 1000f), -115f, 25f);
    }

    [Fact]
    public void Smooth_curves_through_rising_keys_keep_rising_without_passing_the_next_key()
    {
        // A steep rise then a gentle one: a plain Catmull-Rom slope would bulge past 10 before 0.6.
        var c = Curve(CurveInterpolation.Smooth, new Keyframe(0f, 0f), new Keyframe(0.1f, 10f), new Keyframe(1f, 11f), new Keyframe(2f, 30f));
        float previous = float.NegativeInfinity;
        for (int i = 0; i <= 2000; i++)
        {
            float t = i / 1000f, v = c.Evaluate(t);
            Assert.True(v >= previous - 1e-4f, $"falls at {t}");
            if (t >= 0.1f && t <= 1f) Assert.InRange(v, 10f - 1e-4f, 11f + 1e-4f);
            previous = v;
        }
        // Smooth, yet not flat where the keys keep rising.
        Assert.InRange(Growth(c, 1f, +1), 1.5f, 2.5f);
        Assert.InRange(Growth(c, 1f, -1), 1.5f, 2.5f);
    }

    // Halving the step away from a key shrinks the change about 4× where the curve is flat there (it grows
    // with the square of the step) and about 2× where it has a slope.
    private static float Growth(ClipCurve c, float t, int side)
    {
        const float d = 0.004f;
        float far = MathF.Abs(c.Evaluate(t + side * d) - c.Evaluate(t));
        float near = MathF.Abs(c.Evaluate(t + side * d / 2f) - c.Evaluate(t));
        return far / near;
    }

    private static void FlatAt(ClipCurve c, float t, int side) => Assert.InRange(Growth(c, t, side), 3.5f, 4.01f);

    [Fact]
    public void One_key_is_a_constant_and_a_curve_needs_a_key()
    {
        var c = Curve(CurveInterpolation.Smooth, new Keyframe(0.5f, 3f));
        Assert.Equal(3f, c.Evaluate(0f));
        Assert.Equal(3f, c.Evaluate(7f));
        Assert.Throws<ArgumentException>(() => Curve(CurveInterpolation.Linear));
    }

    [Fact]
    public void A_second_curve_for_the_same_path_and_property_replaces_the_first()
    {
        var clip = new AnimationClip { name = "c", length = 1f };
        clip.AddCurve("Arm", ClipProperty.LocalScaleX, new Keyframe(0f, 1f));
        clip.AddCurve("Arm", ClipProperty.LocalScaleY, new Keyframe(0f, 1f));
        clip.AddCurve("Arm", ClipProperty.LocalScaleX, new Keyframe(0f, 2f));
        Assert.Equal(2, clip.curves.Count);
        Assert.Equal(2f, clip.curves.Single(c => c.property == ClipProperty.LocalScaleX).Evaluate(0f));
    }
}

/*
 * Checks Easing.Evaluate directly, with no world or frames. Each Ease value has to meet the same
 * end conditions, then chosen points are compared with known results, and last the shapes of
 * OutBack and OutBounce are sampled.
 */
namespace Tempered.Engine.Tests.Animation;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is held to the end conditions without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous_at_both_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Past the ends the progress is clamped, never extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The tolerance is ten times the step, which lets a steep curve through but not a jump. It
        // reaches below 0 because the Back eases dip there first.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -1e-3f, 1e-3f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 1f - 1e-3f, 1f + 1e-3f);
    }

    // Values worked out by hand from Penner's equations (Back overshoot s = 1.70158).
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)]
    public void Midpoints_follow_the_standard_equations(Ease ease, float t, float expected)
    {
        // For Quad, Cubic and Bounce the first half of InOut is In at twice the progress, halved:
        // InOutBounce at 0.25 is 0.234375 / 2 = 0.1171875. Back does not follow this.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OutBack_overshoots_by_ten_percent_and_OutBounce_touches_the_target_on_each_bounce()
    {
        float max = 0f;
        for (int i = 0; i <= 10000; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 10000f));
        Assert.InRange(max, 1.0995f, 1.1005f);

        // The bounces land (reach 1) at 1/2.75 and 2/2.75 and never go past the target.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 4);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 2f / 2.75f), 4);
        for (int i = 0; i <= 1000; i++) Assert.InRange(Easing.Evaluate(Ease.OutBounce, i / 1000f), 0f, 1.00001f);
    }
}

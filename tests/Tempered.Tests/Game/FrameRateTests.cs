using Tempered.Engine;

namespace Tempered.Tests.Game;

/// <summary>
/// The per-frame rules keep the pace they were tuned at (60 fps) on a machine that manages 30 or 144: each
/// figure is measured in seconds of game time at every rate, and at 60 fps it is the tuned one.
/// </summary>
public class FrameRateTests : GameTest
{
    /// <summary>One 60 fps step: the most two rates may differ by, since each counts whole frames of its own.</summary>
    private const float OneStep = 1f / 60f + 1e-3f;

    public static readonly TheoryData<float> Rates = new() { 30f, 60f, 144f };

    /// <summary>Within one 60 fps frame's darkening at stamina 0.3 (0.7 / 400).</summary>
    internal static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.00176f, expected + 0.00176f);

    private void At(float fps) { game.FrameTime = 1f / fps; game.Step(); }

    /// <summary>Seconds of game time from now until the condition holds.</summary>
    private float SecondsUntil(Func<bool> condition, float max = 5f,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = null)
    {
        float start = game.Time;
        game.RunUntil(condition, max, what);
        return game.Time - start;
    }

    // A routine's first step runs inside the start, then one per 1/60 s: an empty bar is full (100 steps)
    // 99 steps' worth of time later, 1.65 s.
    private const float RefillSeconds = 99f / 60f;

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_forge_refills_an_empty_bar_in_100_steps_of_a_sixtieth_of_a_second(float fps)
    {
        At(fps);
        var stamina = StaminaController.instance;
        stamina.slider.value = 0f;
        AnimationController.instance.StartRoutine(stamina.Regen());
        float t = SecondsUntil(() => stamina.slider.value >= 0.995f);
        Assert.InRange(t, RefillSeconds - OneStep, RefillSeconds + OneStep);
        if (fps == 60f) Assert.Equal(RefillSeconds, t, 3);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_smiths_tint_darkens_and_recovers_at_the_tuned_speed(float fps)
    {
        At(fps);
        var stamina = StaminaController.instance;
        var rested = stamina.startColor;

        // Held at 0.3 for 100 frames' worth: green and blue each fall by 100 × 0.7 / 400 = 0.175.
        stamina.slider.value = 0.3f;
        stamina.color = rested;
        game.RunFor(100f / 60f);
        Near(rested.g - 0.175f, stamina.color.g);
        Near(rested.b - 0.175f, stamina.color.b);

        // From nothing at full stamina: 0.01 a 60 fps frame back up to the rested colour, never beyond.
        stamina.slider.value = 1f;
        stamina.color = new Color(rested.r, 0f, 0f, rested.a);
        float expected = rested.g / 0.01f / 60f;
        float t = SecondsUntil(() => stamina.color.g >= rested.g - 1e-4f);
        Assert.InRange(t, expected - OneStep, expected + OneStep);
        game.RunFor(0.5f);
        Assert.Equal(rested.g, stamina.color.g, 4);
    }
}

public class FightFrameRateTests : GameTest
{
    private const float OneStep = 1f / 60f + 1e-3f;
    private const float RefillSeconds = 99f / 60f;

    public FightFrameRateTests()
    {
        game.LoadScene("Level 1");
        game.Step(2);
    }

    public static readonly TheoryData<float, bool> Sides = new()
    {
        { 30f, true }, { 60f, true }, { 144f, true }, { 30f, false }, { 60f, false }, { 144f, false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Both_fighters_refill_an_empty_bar_in_the_same_time_at_any_rate(float fps, bool player)
    {
        game.FrameTime = 1f / fps;
        game.Step();
        var bar = player ? DuelStaminaController.instance.slider : AIController.instance.slider;
        bar.value = 0f;
        if (player) PlayerController.instance.StartRoutine(DuelStaminaController.Regen());
        else AIController.instance.StartRoutine(AIController.instance.Regen());
        float start = game.Time;
        game.RunUntil(() => bar.value >= 0.995f, 5f);
        float t = game.Time - start;
        Assert.InRange(t, RefillSeconds - OneStep, RefillSeconds + OneStep);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_fighters_tint_falls_by_the_tuned_amount_at_any_rate(float fps)
    {
        game.FrameTime = 1f / fps;
        game.Step();
        var bars = DuelStaminaController.instance;
        var rested = bars.startColor;
        bars.slider.value = 0.3f;
        bars.color = rested;
        game.RunFor(100f / 60f);
        FrameRateTests.Near(rested.g - 0.175f, bars.color.g);
        bars.slider.value = 1f;
        game.RunFor(1f);
        Assert.Equal(rested.g, bars.color.g, 4);
    }
}

public class BladeFrameRateTests : GameTest
{
    public BladeFrameRateTests() : base(s => s.SetFloat("blendshape", 0f), scene: 1) { }

    /// <summary>
    /// Drags the finger at <paramref name="pixelsPerSixtieth"/> per 1/60 s for <paramref name="seconds"/>,
    /// in whole frames of the given rate, and returns how far the blade moved.
    /// </summary>
    private System.Numerics.Vector3 Drag(float fps, float pixelsPerSixtieth, float seconds, bool up)
    {
        game.FrameTime = 1f / fps;
        game.Step();
        var blade = BladeSolo.instance.transform;
        var from = blade.localPosition;
        float x = 540f, y = 700f;
        game.Input.PointerDown(x, y);
        game.Step();
        int frames = (int)MathF.Round(seconds * fps);
        float perFrame = pixelsPerSixtieth * 60f / fps;
        for (int i = 0; i < frames; i++)
        {
            if (up) y += perFrame; else x += perFrame;
            game.Input.PointerMove(x, y);
            game.Step();
        }
        game.Input.PointerUp();
        game.Step();
        return blade.localPosition - from;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_slow_finger_carries_the_blade_a_sixtieth_of_a_unit_per_pixel(float fps)
    {
        var moved = Drag(fps, 6f, 1f / 3f, up: false);      // 120 px in all
        Assert.Equal(2f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_fast_finger_is_held_to_twenty_pixels_per_sixtieth_of_a_second(float fps)
    {
        var moved = Drag(fps, 90f, 1f / 6f, up: true);      // 900 px, capped to 200 px' worth
        Assert.Equal(10f * 20f / 60f, moved.Y, 3);
    }
}

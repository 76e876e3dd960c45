/*
 * Plays each particle effect in a World stepped by hand at 60 frames a second, and checks its
 * settings and how many particles live over time. One-shot effects share a single theory and must
 * wait for Play; Embers and SweatDrops run without it and have tests of their own. Time passes
 * only through world.Frame, so a frame count is a duration: 240 frames are four seconds.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class EffectsTests
{
    public static TheoryData<string> OneShots => new() { "Sparks", "Smoke", "Puff", "Shine", "Aura", "Juice", "Dust" };

    /// <summary>
    /// Names without an arm of their own fall through to SweatDrops, so a misspelt entry in
    /// OneShots would test the wrong effect instead of failing here.
    /// </summary>
    private static GameObject Make(string name, Transform parent) => name switch
    {
        "Sparks" => Effects.Sparks(parent),
        "Smoke" => Effects.Smoke(parent),
        "Puff" => Effects.Puff(parent),
        "Shine" => Effects.Shine(parent),
        "Aura" => Effects.Aura(parent),
        "Juice" => Effects.Juice(parent, Color.Hex("#FF4F5E")),
        "Dust" => Effects.Dust(parent),
        "Embers" => Effects.Embers(parent),
        _ => Effects.SweatDrops(parent),
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_effects_wait_for_play_then_burst_and_die_out(string name)
    {
        using var world = new World();
        // A fixed seed keeps random sizes and lifetimes, and so the counts below, the same on each
        // run.
        Rng.Seed(3);
        var parent = new GameObject("Anchor");
        var go = Make(name, parent.transform);
        Assert.Same(parent.transform, go.transform.parent);
        var ps = go.GetComponent<ParticleSystem>();
        Assert.False(ps.playOnAwake);
        Assert.False(ps.loop);
        // A frame has to pass before the check, or an effect that starts by itself would still
        // show zero particles.
        world.Frame(1f / 60f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        world.Frame(1f / 60f);
        Assert.True(ps.particleCount >= 5, $"{name}: {ps.particleCount} particles");
        // Small and many: no particle is bigger than a fist.
        foreach (var p in ps.particles) Assert.True(ps.SizeOf(p) <= 0.25f);
        for (int i = 0; i < 240; i++) world.Frame(1f / 60f);
        Assert.False(ps.isAlive, $"{name} still alive after four seconds");
    }

    [Fact]
    public void Sparks_are_a_burst_of_about_thirty_falling_orange_to_yellow()
    {
        using var world = new World();
        var ps = Effects.Sparks(null).GetComponent<ParticleSystem>();
        // The count is a range around thirty, so the burst can be tuned without touching the test.
        Assert.InRange(ps.burstCount, 24, 40);
        Assert.True(ps.gravityModifier > 0.5f);
        Assert.True(ps.startLifetimeMax <= 0.8f);
        Assert.True(ps.startColor.r > 0.9f && ps.startColor.g < ps.endColor.g, "starts orange, ends more yellow");
        // Particles end fully transparent, so they fade out and don't pop when their life ends.
        Assert.Equal(0f, ps.endColor.a);
    }

    [Fact]
    public void Smoke_rises_slowly_and_grows_grey()
    {
        using var world = new World();
        var ps = Effects.Smoke(null).GetComponent<ParticleSystem>();
        Assert.True(ps.endSizeMultiplier >= 2f);
        Assert.True(ps.gravityModifier <= 0f);
        Assert.True(ps.startSpeedMax < 1f);
        Assert.False(ps.additive);
        var c = ps.startColor;
        // Grey means the channels nearly agree: red and green, then green and blue, may differ by
        // less than 0.1.
        Assert.True(MathF.Abs(c.r - c.g) < 0.1f && MathF.Abs(c.g - c.b) < 0.1f, "grey");
    }

    [Fact]
    public void Juice_takes_the_fruit_colour()
    {
        using var world = new World();
        var c = Color.Hex("#FFE84A");
        var ps = Effects.Juice(null, c).GetComponent<ParticleSystem>();
        // Alpha is left out: only the fruit's red, green and blue have to come through.
        Assert.Equal((c.r, c.g, c.b), (ps.startColor.r, ps.startColor.g, ps.startColor.b));
        Assert.True(ps.gravityModifier > 0f);
    }

    [Fact]
    public void Embers_loop_from_the_start()
    {
        using var world = new World();
        var ps = Effects.Embers(null).GetComponent<ParticleSystem>();
        // Half a second with no call to Play, so the particles can only come from the effect
        // starting itself.
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.True(ps.loop && ps.isPlaying && ps.particleCount > 0);
        Assert.True(ps.gravityModifier < 0f, "embers drift up");
    }

    [Fact]
    public void Sweat_drips_only_while_scaled_up()
    {
        using var world = new World();
        Rng.Seed(5);
        var go = Effects.SweatDrops(null);
        var ps = go.GetComponent<ParticleSystem>();
        // Set before the first frame, so no drop can be emitted at full scale. The scale of the
        // object is the only switch this test uses.
        go.transform.localScale = Vector3.Zero;
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.Equal(0, ps.particleCount);

        go.transform.localScale = Vector3.One;
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.True(ps.isPlaying && ps.particleCount > 0);
        var c = ps.startColor;
        Assert.True(c.b > c.r && c.b > 0.8f, "light blue");

        go.transform.localScale = Vector3.Zero;
        // One and a half seconds leave the drops already in the air time to die, so both the
        // playing flag and the count must reach their end state.
        for (int i = 0; i < 90; i++) world.Frame(1f / 60f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }
}

/*
 * Checks how bodies move when the world is stepped, by comparing positions and velocities with
 * values worked out by hand. Each test builds an object with Kit, gives it a body, changes the
 * body or its transform, and advances the world with Run, whose argument is a number of steps of
 * 1/60 s. Assertions placed before a Run cover what must take effect at once; those after it cover
 * what the step does. Tolerances leave room for the error of stepwise integration.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world, disposed when it ends.
    /// </summary>
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_dynamic_body_falls_freely_for_one_second()
    {
        var go = Kit.Obj("apple", 2f, 10f, 3f);
        var rb = go.Body();
        _world.Run(60);
        // 0.5·g·t² = 4.905; semi-implicit Euler at 60 Hz lands a little lower (4.987).
        Assert.InRange(go.transform.position.Y, 10f - 4.905f - 0.15f, 10f - 4.905f + 0.05f);
        // Velocity has no integration error beyond rounding: 60 steps of 9.81/60 add up to 9.81,
        // which is why this check is much tighter than the one on position.
        Assert.Equal(-9.81f, rb.velocity.Y, 3);
        Assert.Equal(2f, go.transform.position.X, 5);
        Assert.Equal(3f, go.transform.position.Z, 5);   // the plane is XY; depth is the object's own
        Assert.Equal(new Vector2(go.transform.position.X, go.transform.position.Y), rb.position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -4.905f)]
    [InlineData(1f, -9.81f)]
    [InlineData(-1f, 9.81f)]
    public void Gravity_scale_scales_the_pull(float gravityScale, float velocityAfterOneSecond)
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body(gravityScale: gravityScale);
        _world.Run(60);
        Assert.Equal(velocityAfterOneSecond, rb.velocity.Y, 3);
        if (gravityScale == 0f) Assert.Equal(0f, go.transform.position.Y);
    }

    [Theory]
    [InlineData(1f, 0f, 8f, 0f, 8f)]
    [InlineData(2f, 1f, 8f, 0.5f, 4f)]
    [InlineData(0.5f, -3f, 2f, -6f, 4f)]
    public void An_impulse_changes_velocity_by_force_over_mass(float mass, float fx, float fy, float vx, float vy)
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body(gravityScale: 0f);
        rb.mass = mass;
        rb.AddForce(new Vector2(fx, fy), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(vx, vy), rb.velocity);     // at once, not at the next step
        _world.Run(30);
        // 30 steps are half a second, and without gravity the velocity stays constant.
        Assert.Equal(vx * 0.5f, go.transform.position.X, 3);
        Assert.Equal(vy * 0.5f, go.transform.position.Y, 3);
    }

    [Fact]
    public void A_thrown_fruit_rises_then_falls_back()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body();
        // The impulse equals one second of gravity for a body of mass 1, so the upward speed
        // reaches zero after exactly 60 steps. This relies on the default mass.
        rb.AddForce(new Vector2(0f, 9.81f), ForceMode2D.Impulse);
        _world.Run(60);
        Assert.InRange(go.transform.position.Y, 4.7f, 4.95f);   // the top of the arc, 0.5·g·t² up
        Assert.Equal(0f, rb.velocity.Y, 3);
        _world.Run(60);
        // Stepping ends slightly below the start: 19.62 - 9.81 * (120 * 121 / 2) / 3600 is about
        // -0.16, hence the lopsided range.
        Assert.InRange(go.transform.position.Y, -0.25f, 0.05f);
        Assert.Equal(-9.81f, rb.velocity.Y, 3);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_is_then_spent()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body(gravityScale: 0f);
        rb.mass = 2f;
        rb.AddForce(new Vector2(120f, 0f));
        _world.Run(1);
        Assert.Equal(1f, rb.velocity.X, 4);      // 120 N / 2 kg · 1/60 s
        // Had the force stayed in effect, each of these five steps would add another 1 to the
        // velocity.
        _world.Run(5);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void Kinematic_and_static_bodies_do_not_fall_and_ignore_forces(RigidbodyType2D type)
    {
        var go = Kit.Obj("k", 1f, 5f);
        var rb = go.Body(type);
        // Both ways of applying a force are tried, because an impulse acts at once and a plain
        // force waits for the step.
        rb.AddForce(new Vector2(0f, 100f), ForceMode2D.Impulse);
        rb.AddForce(new Vector2(0f, 100f));
        _world.Run(60);
        Assert.Equal(new Vector3(1f, 5f, 0f), go.transform.position);
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_only()
    {
        var go = Kit.Obj("k", 0f, 0f);
        var rb = go.Body(RigidbodyType2D.Kinematic);
        rb.velocity = new Vector2(3f, -1f);
        _world.Run(60);
        Assert.Equal(3f, go.transform.position.X, 3);
        Assert.Equal(-1f, go.transform.position.Y, 3);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body(gravityScale: 0f);
        rb.drag = 2f;
        rb.velocity = new Vector2(10f, 0f);
        _world.Run(60);
        // 10 / (1 + 2/60)^60 ≈ 1.39
        Assert.InRange(rb.velocity.X, 1.3f, 1.5f);
    }

    [Fact]
    public void Angular_velocity_turns_the_transform_about_z_and_keeps_its_tilt()
    {
        var go = Kit.Obj("f", 0f, 0f);
        go.transform.eulerAngles = new Vector3(30f, 0f, 0f);
        var rb = go.Body(gravityScale: 0f);
        // Angular velocity is in degrees per second, so 60 steps give a quarter turn.
        rb.angularVelocity = 90f;
        _world.Run(60);
        var e = go.transform.eulerAngles;
        Assert.Equal(90f, rb.rotation, 1);
        Assert.Equal(90f, e.Z, 1);
        // The spin is about world Z: the object's own forward stays as tilted out of the plane as before.
        Assert.Equal(MathF.Cos(30f * MathX.Deg2Rad), Vector3.Dot(go.transform.forward, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_dynamic_body_follows_code_that_moves_its_transform_and_keeps_its_velocity()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body(gravityScale: 0f);
        rb.velocity = new Vector2(6f, 0f);
        _world.Run(1);
        go.transform.position = new Vector3(5f, 5f, 2f);
        Assert.Equal(new Vector2(5f, 5f), rb.position);    // seen before the next step
        _world.Run(1);
        // One step from the new place: 5 + 6/60 = 5.1. Had the body kept its own idea of the
        // position, it would have ended near 0.2.
        Assert.Equal(5.1f, go.transform.position.X, 4);
        Assert.Equal(5f, go.transform.position.Y, 4);
        Assert.Equal(2f, go.transform.position.Z, 4);
        Assert.Equal(new Vector2(6f, 0f), rb.velocity);
    }

    [Fact]
    public void A_body_follows_when_its_parent_is_moved()
    {
        var parent = Kit.Obj("hand", 0f, 0f);
        var child = Kit.Obj("f", 1f, 0f);
        child.transform.SetParent(parent.transform);
        var rb = child.Body(gravityScale: 0f);
        rb.velocity = new Vector2(0f, 6f);
        _world.Run(1);
        // The child is at (1, 0.1) after the first step. Moving the parent carries it to (11,
        // 0.1), and the second step adds another 6/60 to Y.
        parent.transform.position = new Vector3(10f, 0f, 0f);
        _world.Run(1);
        Assert.Equal(11f, child.transform.position.X, 4);
        Assert.Equal(0.2f, child.transform.position.Y, 4);
    }

    [Fact]
    public void Setting_position_teleports_and_move_position_arrives_at_the_next_step()
    {
        var go = Kit.Obj("k", 0f, 0f, 4f);
        var rb = go.Body(RigidbodyType2D.Kinematic);
        rb.position = new Vector2(2f, 3f);
        Assert.Equal(new Vector3(2f, 3f, 4f), go.transform.position);
        rb.MovePosition(new Vector2(-1f, 1f));
        Assert.Equal(new Vector3(2f, 3f, 4f), go.transform.position);
        _world.Run(1);
        Assert.Equal(new Vector3(-1f, 1f, 4f), go.transform.position);
        // Further steps must not repeat the move or carry on with the speed it implied.
        _world.Run(3);
        Assert.Equal(new Vector3(-1f, 1f, 4f), go.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Mass_stays_positive(float bad)
    {
        var rb = Kit.Obj("f", 0f, 0f).Body();
        rb.mass = bad;
        // Comparisons with NaN are false, so this also fails if a NaN mass was stored. The impulse
        // that follows would give an infinite or NaN velocity if it were divided by a zero or NaN
        // mass.
        Assert.True(rb.mass > 0f);
        rb.AddForce(Vector2.UnitX, ForceMode2D.Impulse);
        Assert.True(float.IsFinite(rb.velocity.X));
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_put()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body();
        rb.simulated = false;
        _world.Run(30);
        Assert.Equal(Vector3.Zero, go.transform.position);
        rb.simulated = true;
        _world.Run(1);
        // One step from rest moves the body only about 9.81/3600 = 0.003 down, so the check asks
        // for the sign alone.
        Assert.True(go.transform.position.Y < 0f);
    }
}

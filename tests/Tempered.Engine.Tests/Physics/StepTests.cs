/*
 * Checks how World.Frame turns frame time into fixed physics steps, and what one step does to a
 * body. Frame time is clamped, scaled by Time.timeScale and paid out in steps of
 * Time.fixedDeltaTime, up to a cap per frame; the tests read the outcome from physics.stepCount.
 * Only the last test goes round the clock, by calling Simulate itself.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class StepTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f / 60f, 1f, 10, 10)]
    [InlineData(1f / 30f, 1f, 5, 10)]
    [InlineData(1f / 120f, 1f, 10, 5)]
    [InlineData(1f / 60f, 0.5f, 10, 5)]
    [InlineData(1f / 60f, 2f, 10, 20)]
    [InlineData(1f / 45f, 1f, 9, 12)]      // 0.2 s of uneven frames still makes 12 steps
    [InlineData(0.1f, 1f, 1, 6)]
    public void Fixed_steps_follow_scaled_time(float frame, float timeScale, int frames, int steps)
    {
        // Expected steps are frames × frame × timeScale × 60: ten frames of 1/60 s at half speed
        // give 5.
        Time.timeScale = timeScale;
        _world.Run(frames, frame);
        Assert.Equal(steps, _world.physics.stepCount);
    }

    [Fact]
    public void Time_scale_zero_runs_no_step_and_nothing_moves()
    {
        var go = Kit.Obj("f", 0f, 0f);
        go.Body();
        go.Circle(0.3f);
        var blade = Kit.Blade(5f, 0f);
        var fruitLog = go.Log();
        Time.timeScale = 0f;
        blade.transform.position = Vector3.Zero;
        _world.Run(30);
        Assert.Equal(0, _world.physics.stepCount);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Empty(fruitLog.entered);

        Time.timeScale = 1f;
        _world.Run(1);
        Assert.Equal(1, _world.physics.stepCount);
        Assert.True(go.transform.position.Y < 0f);
        Assert.Single(fruitLog.entered);    // the move made while paused is picked up
    }

    [Fact]
    public void Steps_beyond_the_cap_are_dropped_not_carried_over()
    {
        _world.clock.maxFixedStepsPerFrame = 3;
        _world.Frame(0.1f);                     // six steps due, three run
        Assert.Equal(3, _world.physics.stepCount);
        // Carried-over steps would show here: one due plus three left over, capped at 3, would
        // bring the count to 6 instead of 4.
        _world.Frame(1f / 60f);
        Assert.Equal(4, _world.physics.stepCount);
    }

    [Fact]
    public void A_frame_longer_than_the_clamp_counts_as_the_clamp()
    {
        // Six steps also have to fit under the default cap, or the cap would hide the clamp.
        _world.Frame(2f);
        Assert.Equal(6, _world.physics.stepCount);     // 0.1 s at 60 Hz
    }

    [Fact]
    public void The_fixed_step_length_comes_from_the_clock()
    {
        Time.fixedDeltaTime = 0.02f;
        var go = Kit.Obj("k", 0f, 0f);
        var rb = go.Body(RigidbodyType2D.Kinematic);
        rb.velocity = new Vector2(1f, 0f);
        _world.Run(30);                        // 0.5 s: 25 steps of 0.02
        Assert.Equal(25, _world.physics.stepCount);
        Assert.Equal(0.5f, go.transform.position.X, 4);
    }

    [Fact]
    public void Simulate_runs_exactly_one_step_of_the_given_length()
    {
        var go = Kit.Obj("f", 0f, 0f);
        var rb = go.Body();
        _world.physics.Simulate(0.5f);
        Assert.Equal(1, _world.physics.stepCount);
        // Velocity is updated first and the new value then moves the body: -9.81 × 0.5 = -4.905,
        // and half of that is the distance. Moving with the old velocity would leave it at 0.
        Assert.Equal(-4.905f, rb.velocity.Y, 3);
        Assert.Equal(-4.905f * 0.5f, go.transform.position.Y, 3);
    }
}

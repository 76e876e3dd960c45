/*
 * Checks how routines, iterators that yield Wait values, are stepped by the engine's frame loop.
 * Each test starts a routine on a Host component, moves time on with World.Frame or World.Run, and
 * reads what the iterator recorded. StartRoutine runs the first step before it returns, so the
 * expected counts are that one step plus those taken in later frames. The later tests cover how
 * routines end: by stopping, by losing their owner, or by throwing.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the world exists by the time the
    /// host object is created. xUnit builds a new instance for every test case, which gives each
    /// its own world and host.
    /// </summary>
    private readonly World _world = new();
    private readonly Host _host;
    public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();
    public void Dispose() => _world.Dispose();

    public sealed class Host : Component
    {
        public int steps;
        public readonly List<int> stepFrames = new();
        /// <summary>
        /// Takes count + 1 steps in all: one before each yield and a last one after the loop. With
        /// count 1, steps is 1 after the start call and becomes 2 once the wait is over.
        /// </summary>
        public IEnumerator<Wait> Waiting(Wait w, int count)
        {
            for (int i = 0; i < count; i++)
            {
                steps++;
                stepFrames.Add(Time.frameCount);
                yield return w;
            }
            steps++;
            stepFrames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        _host.StartRoutine(_host.Waiting(Wait.Seconds(1f), 1));
        Assert.Equal(1, _host.steps);
    }

    // A wait resumes on the first frame after its seconds have passed; anything shorter than a frame lasts one frame.
    [Theory]
    [InlineData(60, 0f, 1)]
    [InlineData(60, 0.007f, 1)]
    [InlineData(60, 0.5f, 30)]
    [InlineData(10, 0f, 1)]
    [InlineData(10, 0.007f, 1)]
    [InlineData(10, 0.5f, 5)]
    [InlineData(10, 0.15f, 2)]
    public void Scaled_waits_last_the_expected_frames(int fps, float seconds, int frames)
    {
        _host.StartRoutine(_host.Waiting(Wait.Seconds(seconds), 1));
        int startFrame = Time.frameCount;
        // Stops one frame short to show the wait does not end early. At 10 fps a 0.15 s wait is
        // still pending after 0.1 s and ends at 0.2 s, hence 2 frames.
        for (int i = 0; i < frames - 1; i++) _world.Frame(1f / fps);
        Assert.Equal(1, _host.steps);
        _world.Frame(1f / fps);
        Assert.Equal(2, _host.steps);
        Assert.Equal(startFrame + frames, _host.stepFrames[1]);
    }

    [Fact]
    public void Many_short_waits_advance_one_step_per_frame()
    {
        _host.StartRoutine(_host.Waiting(Wait.Seconds(0.007f), 100));
        _world.Run(10);
        // One step in the start call plus one in each of the ten frames. Short waits do not catch
        // up by taking several steps within a frame.
        Assert.Equal(11, _host.steps);
    }

    [Fact]
    public void Real_time_waits_ignore_time_scale_zero_but_scaled_waits_do_not()
    {
        Time.timeScale = 0f;
        var real = new GameObject("r").AddComponent<Host>();
        real.StartRoutine(real.Waiting(Wait.RealSeconds(0.1f), 1));
        _host.StartRoutine(_host.Waiting(Wait.Seconds(0.1f), 1));
        // The ten frames must cover at least 0.1 s of unscaled time, or the real-time wait would
        // not end either.
        _world.Run(10);
        Assert.Equal(2, real.steps);
        Assert.Equal(1, _host.steps);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_routines()
    {
        var h = _host.StartRoutine(_host.Waiting(Wait.NextFrame, 100));
        // Brings steps to 3: the start call and two frames. The count must still be 3 after the
        // owner is active again, because reactivating does not revive an ended routine.
        _world.Run(2);
        _host.gameObject.SetActive(false);
        Assert.False(h.isRunning);
        _host.gameObject.SetActive(true);
        _world.Run(3);
        Assert.Equal(3, _host.steps);

        var other = new GameObject("o").AddComponent<Host>();
        var h2 = other.StartRoutine(other.Waiting(Wait.NextFrame, 100));
        Object.Destroy(other.gameObject);
        // The handle is checked after a frame has run, so the destroy need not take effect inside
        // the Destroy call.
        _world.Run(1);
        Assert.False(h2.isRunning);
    }

    [Fact]
    public void A_routine_can_start_another_and_wait_for_it()
    {
        var log = new List<string>();
        IEnumerator<Wait> Inner() { log.Add("inner1"); yield return Wait.NextFrame; log.Add("inner2"); }
        IEnumerator<Wait> Outer()
        {
            log.Add("outer1");
            var h = _host.StartRoutine(Inner());
            // Inner finishes in the first frame, yet outer2 is logged in the second: here the
            // waiting routine goes on one frame after the one it waits for.
            yield return Wait.For(h);
            log.Add("outer2");
        }
        _host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _world.Run(1);
        Assert.Equal(new[] { "outer1", "inner1", "inner2" }, log);
        _world.Run(1);
        Assert.Equal("outer2", log[^1]);
    }

    [Fact]
    public void A_routine_started_inside_a_routine_step_does_not_run_a_second_step_that_frame()
    {
        int count = 0;
        IEnumerator<Wait> Chain()
        {
            count++;
            yield return Wait.NextFrame;
            // The new link runs its first step inside this call and must then wait for the next
            // frame. Five frames therefore give 1 + 5 = 6; stepping it again in the same frame
            // would push the count higher.
            _host.StartRoutine(Chain());
        }
        _host.StartRoutine(Chain());
        _world.Run(5);
        Assert.Equal(6, count);
    }

    [Fact]
    public void Until_waits_for_its_condition()
    {
        bool go = false;
        // The lambda captures the local variable itself, so setting go later is seen the next time
        // the condition is evaluated.
        _host.StartRoutine(_host.Waiting(Wait.Until(() => go), 1));
        _world.Run(5);
        Assert.Equal(1, _host.steps);
        go = true;
        _world.Run(1);
        Assert.Equal(2, _host.steps);
    }

    [Fact]
    public void Stopped_routine_does_not_continue_and_an_exception_only_ends_that_routine()
    {
        ExpectLoggedError("failed: System.InvalidOperationException: boom");
        var h = _host.StartRoutine(_host.Waiting(Wait.NextFrame, 10));
        _host.StopRoutine(h);
        _world.Run(3);
        Assert.Equal(1, _host.steps);

        // Yielding first makes the exception come out of a frame step and not out of the
        // StartRoutine call.
        IEnumerator<Wait> Broken() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        var b = _host.StartRoutine(Broken());
        _world.Run(2);
        Assert.False(b.isRunning);
        Assert.Contains(Log.Lines, l => l.text.Contains("boom"));
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("owner disabled")]
    public void A_finally_block_that_throws_while_a_routine_ends_is_logged_and_the_other_routines_run_on(string how)
    {
        ExpectLoggedError("failed while ending: System.InvalidOperationException: cleanup broke");
        IEnumerator<Wait> Guarded()
        {
            // Disposing an iterator suspended inside a try block runs its finally block, so ending
            // this routine is what throws. The loop never finishes by itself.
            try { while (true) yield return Wait.NextFrame; }
            finally { throw new InvalidOperationException("cleanup broke"); }
        }
        // Marks the place in the log, so that the last assertion counts just the lines written
        // from here on.
        long from = Log.NextSequence;
        var other = new GameObject("other").AddComponent<Host>();
        // Ten waits are more than the test uses up, so this routine is still running at the end
        // and gains one step in each of the last three frames.
        other.StartRoutine(other.Waiting(Wait.NextFrame, 10));
        var g = _host.StartRoutine(Guarded());
        _world.Run(1);

        if (how == "stopped") _host.StopRoutine(g);
        else _host.gameObject.SetActive(false);
        int before = other.steps;
        _world.Run(3);

        Assert.False(g.isRunning);
        Assert.Equal(before + 3, other.steps);
        Assert.Single(Log.LinesSince(from), l => l.level == LogLevel.Error && l.text.Contains("routine of host (Host) failed while ending"));
    }
}

/*
 * Checks calls requested by method name on a component: one-shot, repeating, cancelled and sent at
 * once. A fresh world and one Probe are made for each test, and time moves just when a test runs
 * frames, so a delay becomes an exact count of 1/60 s steps. The probe's pinged counter is the
 * evidence throughout.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class DelayedCallTests : IDisposable
{
    private readonly World _world = new();
    private readonly Probe _p;
    /// <summary>
    /// The world field is initialised before this body runs, so the object has a world to join.
    /// </summary>
    public DelayedCallTests() { Probe.Journal.Clear(); _p = new GameObject("p").AddComponent<Probe>(); }
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f, 0.1f, 6)]
    [InlineData(0.5f, 0.1f, 12)]
    [InlineData(1f, 0f, 1)]
    public void Calls_fire_after_the_delay_in_scaled_time(float timeScale, float delay, int frames)
    {
        // At scale 0.5 a frame adds 1/120 s, so a 0.1 s delay takes 12 frames instead of 6; a zero
        // delay still takes one.
        Time.timeScale = timeScale;
        _p.CallByName(nameof(Probe.Ping), delay);
        Assert.Equal(0, _p.pinged);     // never inside the request
        _world.Run(frames - 1);
        Assert.Equal(0, _p.pinged);
        _world.Run(1);
        Assert.Equal(1, _p.pinged);
        _world.Run(20);
        Assert.Equal(1, _p.pinged);
    }

    [Fact]
    public void Calls_never_fire_while_the_time_scale_is_zero()
    {
        Time.timeScale = 0f;
        _p.CallByName(nameof(Probe.Ping), 0f);
        _p.CallByName(nameof(Probe.Ping), 0.1f);
        _world.Run(100);
        Assert.Equal(0, _p.pinged);
        Time.timeScale = 1f;
        // Seven frames give about 0.117 s of scaled time, enough for both the 0 s and the 0.1 s
        // call.
        _world.Run(7);
        Assert.Equal(2, _p.pinged);
    }

    [Fact]
    public void An_unknown_name_is_silently_not_called()
    {
        _p.CallByName("NoSuchOperation", 0f);
        _world.Run(3);
        Assert.False(_p.IsCallPending());
        Assert.DoesNotContain(Log.Lines, l => l.text.Contains("NoSuchOperation"));
    }

    [Fact]
    public void A_destroyed_component_receives_nothing_and_cancel_removes_pending_calls()
    {
        _p.CallByName(nameof(Probe.Ping), 0.05f);
        // The object goes at the end of the first frame, before the call falls due at 0.05 s, or
        // three frames.
        Object.Destroy(_p.gameObject);
        _world.Run(10);
        Assert.Equal(0, _p.pinged);

        var q = new GameObject("q").AddComponent<Probe>();
        q.CallByName(nameof(Probe.Ping), 0.05f);
        Assert.True(q.IsCallPending(nameof(Probe.Ping)));
        q.CancelCalls(nameof(Probe.Ping));
        _world.Run(10);
        Assert.Equal(0, q.pinged);
    }

    [Fact]
    public void Repeating_calls_fire_at_each_interval()
    {
        _p.CallByNameRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s; the 31st frame steps past the rounding
        // edge at 0.5.
        _world.Run(31); // 0.516 s
        Assert.Equal(5, _p.pinged);
    }

    [Fact]
    public void Send_message_calls_every_component_that_has_the_operation()
    {
        var go = new GameObject("m");
        var a = go.AddComponent<Probe>();
        var b = go.AddComponent<Probe>();
        go.AddComponent<Camera>();
        go.SendMessage(nameof(Probe.Ping));
        Assert.Equal(1, a.pinged);
        Assert.Equal(1, b.pinged);
    }
}

namespace Tempered.Engine.Tests.Animation;

public class ClipEventTests : AnimationTest
{
    private static AnimationClip Swing(WrapMode wrap = WrapMode.Once)
    {
        var c = RampX("swing", 0f, 10f, 1f, wrap);
        // The events go in out of time order, yet the tests expect them back in time order, so the
        // order of these calls must not matter.
        c.AddEvent(0.5f, nameof(EventRecorder.Half));
        c.AddEvent(1f, nameof(EventRecorder.End));
        c.AddEvent(0f, nameof(EventRecorder.Start0));
        c.AddEvent(0.25f, nameof(EventRecorder.Quarter));
        c.AddEvent(1.5f, nameof(EventRecorder.Impact));   // after the end: never passed
        return c;
    }

    private static List<string> Names(List<ClipEvent> events) => events.Select(e => e.methodName).ToList();

    [Theory]
    [InlineData(WrapMode.Once, 60f)]
    [InlineData(WrapMode.Once, 3f)]
    [InlineData(WrapMode.ClampForever, 10f)]
    [InlineData(WrapMode.Loop, 60f)]
    [InlineData(WrapMode.Loop, 10f)]
    [InlineData(WrapMode.Loop, 3f)]
    [InlineData(WrapMode.Loop, 0.7f)]
    public void Any_split_of_the_time_into_frames_reports_the_same_events(WrapMode wrap, float fps)
    {
        var clip = Swing(wrap);
        var whole = new List<ClipEvent>();
        // Starting at -1, before the clip, puts the event at 0 inside the interval; a start of 0
        // would leave it out.
        clip.CollectEvents(-1, 3.6, whole);

        var split = new List<ClipEvent>();
        double previous = -1, t = 0;
        // The first step covers everything up to 0, and each later one begins where the last
        // ended, so no instant is skipped or counted twice. Min trims the last step to exactly
        // 3.6, which also ends the loop. At 0.7 fps a step is about 1.43 s, longer than the 1 s
        // clip, so a single call has to report events from more than one pass.
        while (true)
        {
            clip.CollectEvents(previous, t, split);
            if (t >= 3.6) break;
            previous = t;
            t = Math.Min(3.6, t + 1.0 / fps);
        }
        Assert.Equal(Names(whole), Names(split));
    }

    [Theory]
    [InlineData(WrapMode.Once, "Start0 Quarter Half End")]
    [InlineData(WrapMode.ClampForever, "Start0 Quarter Half End")]
    // An event at the end and the next pass's event at 0 are one instant and both fire.
    [InlineData(WrapMode.Loop, "Start0 Quarter Half End Start0 Quarter Half End Start0 Quarter")]
    public void Events_fire_once_per_pass_and_a_looping_clip_passes_them_each_loop(WrapMode wrap, string expected)
    {
        var got = new List<ClipEvent>();
        // For the looping clip 2.3 s is two full passes plus 0.3 s, so the third pass gives Start0
        // (at 2) and Quarter (at 2.25) but not Half (at 2.5).
        Swing(wrap).CollectEvents(-1, 2.3, got);
        Assert.Equal(expected.Split(' '), Names(got));
    }

    [Fact]
    public void An_interval_is_open_at_its_start_and_closed_at_its_end()
    {
        var clip = Swing();
        var got = new List<ClipEvent>();
        clip.CollectEvents(0, 0.25, got);
        Assert.Equal(new[] { "Quarter" }, Names(got));
        got.Clear();
        clip.CollectEvents(0.25, 0.5, got);
        Assert.Equal(new[] { "Half" }, Names(got));
        got.Clear();
        // An empty interval and one that runs backwards both report nothing, even with an event
        // sitting exactly at 0.5.
        Assert.Equal(0, clip.CollectEvents(0.5, 0.5, got));
        Assert.Equal(0, clip.CollectEvents(0.9, 0.2, got));
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(10f)]
    [InlineData(3f)]
    public void A_playing_clip_sends_each_event_once_at_any_frame_rate(float fps)
    {
        var go = new GameObject("smith");
        go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(Swing());
        player.Play("swing");

        // At 3 fps the clip shows 0, 1/3, 2/3 and then its end, so each of the four events falls
        // in a frame of its own; at 60 fps most frames carry none.
        RunFor(2.5f, fps);

        Assert.Equal(new[] { "Start0", "Quarter", "Half", "End" }, EventRecorder.Log);
        Assert.False(player.IsPlaying());
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(10f)]
    [InlineData(7f)]
    [InlineData(3f)]
    public void A_looping_clip_sends_each_event_once_per_loop(float fps)
    {
        var go = new GameObject("button");
        go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        var pulse = HoldX("pulse", 1f, 0.5f, WrapMode.Loop);
        pulse.AddEvent(0f, nameof(EventRecorder.Start0));
        pulse.AddEvent(0.3f, nameof(EventRecorder.Impact));
        player.AddClip(pulse);
        player.Play("pulse");

        Frames(1);                                   // the clip's first frame shows time 0
        // Rounding gives 6 frames at 3 fps and 14 at 7 fps, both exactly 2 s. The event at 2 s
        // counts because an interval includes its end.
        Frames((int)MathF.Round(2f * fps), 1f / fps);  // then two seconds: four loops

        // Passes start at 0, 0.5, 1, 1.5 and 2; impacts at 0.3, 0.8, 1.3 and 1.8.
        Assert.Equal(5, EventRecorder.Log.Count(x => x == "Start0"));
        Assert.Equal(4, EventRecorder.Log.Count(x => x == "Impact"));
        // Only the first eight entries are compared in turn; the ninth is the Start0 of the pass
        // that begins at 2 s.
        for (int i = 0; i < 8; i++) Assert.Equal(i % 2 == 0 ? "Start0" : "Impact", EventRecorder.Log[i]);
    }

    [Fact]
    public void An_event_at_time_zero_fires_in_the_frame_the_clip_starts()
    {
        var go = new GameObject("x");
        go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(Swing());
        // Frames run before Play, so the event at 0 has to be measured from the start of the clip
        // and not from the age of the player.
        Frames(3);
        player.Play("swing");
        Assert.Empty(EventRecorder.Log);      // not inside the call
        Frames(1);
        Assert.Equal(new[] { "Start0" }, EventRecorder.Log);
    }

    [Fact]
    public void Events_reach_every_component_of_the_playing_object_and_none_of_its_children()
    {
        var go = new GameObject("root");
        go.AddComponent<EventRecorder>().label = "a.";
        go.AddComponent<EventRecorder>().label = "b.";
        GameObject.Create("child", go.transform).AddComponent<EventRecorder>().label = "child.";
        var player = go.AddComponent<ClipPlayer>();
        var clip = HoldX("c", 0f, 0.2f);
        clip.AddEvent(0.1f, nameof(EventRecorder.Half));
        clip.AddEvent(0.15f, "NoSuchOperation");      // nobody has it: ignored
        player.AddClip(clip);
        player.Play("c");
        RunFor(0.5f);
        // The label comes before the method name in the log, and the two entries stand in the
        // order the components were added.
        Assert.Equal(new[] { "a.Half", "b.Half" }, EventRecorder.Log);
    }

    /// <summary>A clip player that plays only what it is told, beside an event recorder.</summary>
    private static ClipPlayer Smith(params AnimationClip[] clips)
    {
        var go = new GameObject("smith");
        go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        foreach (var c in clips) player.AddClip(c);
        return player;
    }

    /// <summary>Swinging a 0.6 s clip with its impact at 0.31 s; "rest" has no events.</summary>
    private static ClipPlayer Swinging()
    {
        var swing = RampX("swing", 0f, 1f, 0.6f);
        swing.AddEvent(0.31f, nameof(EventRecorder.Impact));
        var player = Smith(swing, HoldX("rest", 0f, 1f));
        player.Play("swing");
        return player;
    }

    // A swing of 0.6 s with its impact at 0.31 s, passed on frame 20 at 60 fps. After `fadeAt` frames the swing is
    // cross-faded out over 0.1 s (6 frames) into a clip without events; the impacts are counted once all is over.
    [Theory]
    [InlineData(16, 1)]   // the fade begins before the impact and is still running when the swing passes it
    [InlineData(14, 1)]   // the fade's last steps pass the impact: the swing was still heard as the step began
    [InlineData(20, 1)]   // the fade begins on the impact's frame, after it fired: once, not again
    [InlineData(30, 1)]   // the fade begins after the impact: once
    [InlineData(8, 0)]    // the fade is over (weight 0) before the swing reaches its impact: never heard
    public void A_swing_fading_out_fires_the_impact_it_passes_while_still_heard(int fadeAt, int impacts)
    {
        var player = Swinging();
        Frames(fadeAt);
        player.CrossFadeQueued("rest", 0.1f, QueueMode.PlayNow);
        RunFor(1.5f);
        Assert.Equal(impacts, EventRecorder.Log.Count(x => x == "Impact"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void A_play_restarted_before_its_impact_fires_it_once_for_each_play(int restartAt)
    {
        // The hammer tapped again before the impact: the old swing, fading out, lands its impact; the new
        // swing lands its own. Two plays, two impacts, never more.
        var hit = RampX("hit", 0f, 1f, 0.34f);
        hit.AddEvent(0.08f, nameof(EventRecorder.Impact));
        var player = Smith(hit);
        player.CrossFadeQueued("hit", 0.1f, QueueMode.PlayNow);
        Frames(restartAt);
        int before = EventRecorder.Log.Count;
        player.CrossFadeQueued("hit", 0.1f, QueueMode.PlayNow);
        RunFor(1f);
        Assert.Equal(2, EventRecorder.Log.Count(x => x == "Impact"));
        Assert.True(before <= 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_play_ended_outright_fires_nothing_more(bool byPlay)
    {
        var player = Swinging();
        Frames(10);
        if (byPlay) player.Play("rest"); else player.Stop();
        RunFor(1.5f);
        Assert.DoesNotContain("Impact", EventRecorder.Log);
    }

    [Fact]
    public void An_event_that_restarts_its_own_clip_fires_again_on_the_next_pass()
    {
        var go = new GameObject("x");
        var again = go.AddComponent<Restarter>();
        var player = go.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        var clip = HoldX("c", 0f, 0.1f);
        clip.AddEvent(0.05f, nameof(Restarter.Again));
        player.AddClip(clip);
        again.player = player;
        player.Play("c");
        // At 60 fps a pass takes four frames, or five if rounding leaves the third step just short
        // of 0.05, so one second gives between 12 and 15 calls.
        RunFor(1f);
        // Each pass lasts 0.05 s to the event plus one frame to start over at time 0.
        Assert.InRange(again.count, 12, 16);
        Assert.True(player.IsPlaying("c"));
    }

    /// <summary>
    /// Calls Play from inside the delivery of an event, so the player is restarted while it is
    /// still sending. The player field must be set before the first frame runs.
    /// </summary>
    public sealed class Restarter : Component
    {
        public ClipPlayer player;
        public int count;
        public void Again() { count++; player.Play("c"); }
    }
}

/*
 * Steps a ClipPlayer frame by frame and checks the pose it writes and what IsPlaying, IsQueued,
 * GetTime and GetWeight report. Most clips drive only local X, by a ramp or a constant, so one
 * number tells which clip is in control and how far it has run. Clip time starts at 0 in the first
 * frame after Play, which is why the counts are written as one frame plus the steps wanted. A
 * default frame lasts 1/60 s.
 */
using System.Numerics;

namespace Tempered.Engine.Tests.Animation;

public class ClipPlayerTests : AnimationTest
{
    private readonly GameObject _go;
    private readonly ClipPlayer _player;

    /// <summary>
    /// xUnit builds the class anew for each test case, so no clip or pose carries over. Automatic
    /// play is off here, and a test that wants the default clip to start by itself turns it on.
    /// </summary>
    public ClipPlayerTests()
    {
        _go = new GameObject("actor");
        _player = _go.AddComponent<ClipPlayer>();
        _player.playAutomatically = false;
    }

    private float X => _go.transform.localPosition.X;

    [Fact]
    public void A_clip_shows_its_first_pose_in_the_frame_it_starts_and_ends_exactly_on_its_last()
    {
        _player.AddClip(RampX("ramp", 0f, 10f, 1f));
        // A position off the ramp proves that the first frame really writes the value at time 0;
        // an object left at the origin would pass without it.
        _go.transform.localPosition = new Vector3(-3f, 0f, 0f);
        _player.Play("ramp");
        Frames(1);
        Assert.Equal(0f, X);
        Frames(30);
        Near(5f, X);
        Assert.True(_player.IsPlaying("ramp"));
        // The final value is compared without tolerance, so rounding in the sixty added steps must
        // not leave the clip short of its last key.
        Frames(30);
        Assert.Equal(10f, X);
        Assert.False(_player.IsPlaying());
        Frames(10);
        Assert.Equal(10f, X);      // the pose stays where the clip ended
    }

    [Theory]
    // time scale, player speed, frames after the first, expected x on a 0..10 ramp over 1 s
    [InlineData(1f, 1f, 30, 5f)]
    [InlineData(1f, 2f, 15, 5f)]
    [InlineData(0.5f, 1f, 60, 5f)]
    [InlineData(0f, 1f, 60, 0f)]
    [InlineData(1f, 0f, 60, 0f)]
    public void Clip_time_runs_on_scaled_time_times_the_speed(float timeScale, float speed, int frames, float expected)
    {
        _player.AddClip(RampX("ramp", 0f, 10f, 1f));
        _player.speed = speed;
        Time.timeScale = timeScale;
        _player.Play("ramp");
        // Clip time is frames / 60 × time scale × speed: 60 frames at scale 0.5 give 0.5 s, so x
        // is 5. With either factor at 0 the time stays at 0, but the clip still counts as playing.
        Frames(1 + frames);
        Near(expected, X);
        Assert.True(_player.IsPlaying("ramp"));
    }

    [Fact]
    public void A_looping_clip_wraps_and_clamp_forever_holds_its_last_frame_while_playing()
    {
        var other = new GameObject("other");
        var clamp = other.AddComponent<ClipPlayer>();
        clamp.AddClip(RampX("hold", 0f, 10f, 1f, WrapMode.ClampForever));
        _player.AddClip(RampX("loop", 0f, 10f, 1f, WrapMode.Loop));
        _player.Play("loop");
        clamp.Play("hold");
        // The loop is halfway through its third pass, at 0.5 s, while the clamped clip passed its
        // end 1.5 s ago and still reports that it plays.
        Frames(1 + 150);          // 2.5 s
        Near(5f, X);
        Assert.Equal(10f, other.transform.localPosition.X);
        Assert.True(_player.IsPlaying("loop"));
        Assert.True(clamp.IsPlaying("hold"));
    }

    [Fact]
    public void Play_stops_the_others_and_Stop_by_name_stops_only_that_clip()
    {
        _player.AddClip(HoldX("a", 1f, 1f, WrapMode.Loop));
        _player.AddClip(HoldX("b", 2f, 1f, WrapMode.Loop));
        Assert.False(_player.IsPlaying());

        _player.Play("a");
        // The state changes inside Play itself; no frame has run yet.
        Assert.True(_player.IsPlaying());
        Assert.True(_player.IsPlaying("a"));
        Assert.False(_player.IsPlaying("b"));
        _player.Play("b");
        Assert.False(_player.IsPlaying("a"));
        Frames(1);
        Assert.Equal(2f, X);

        // Clip a was already stopped by Play("b"), so stopping it again must leave b alone.
        _player.Stop("a");
        Assert.True(_player.IsPlaying("b"));
        _player.Stop("b");
        Assert.False(_player.IsPlaying());
        _go.transform.localPosition = new Vector3(7f, 0f, 0f);
        Frames(5);
        Assert.Equal(7f, X);       // stopped clips no longer drive the pose
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_changes_nothing()
    {
        _player.AddClip(HoldX("a", 1f, 1f, WrapMode.Loop));
        _player.Play("a");
        // Both calls report the unknown name by returning false, and neither stops the clip that
        // is running, even though PlayNow would have replaced it.
        Assert.False(_player.Play("missing"));
        Assert.False(_player.CrossFadeQueued("missing", 0.1f, QueueMode.PlayNow));
        Assert.True(_player.IsPlaying("a"));
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("'missing'"));
    }

    [Fact]
    public void CrossFade_blends_by_weight_and_the_faded_clip_stops()
    {
        _player.AddClip(HoldX("a", 0f, 1f, WrapMode.Loop));
        _player.AddClip(HoldX("b", 10f, 1f, WrapMode.Loop));
        _player.Play("a");
        Frames(1);
        _player.CrossFade("b", 0.5f);
        // Unlike clip time, the fade already advances in its first frame: 15 frames are 0.25 s,
        // half of the fade, so x is 0 × 0.5 + 10 × 0.5.
        Frames(15);
        Near(5f, X, 0.01f);
        Near(0.5f, _player.GetWeight("b"), 0.01f);
        Assert.True(_player.IsPlaying("a"));
        Frames(15);
        // With the fade complete the result is exactly b's value, and a has been dropped without a
        // call to Stop.
        Assert.Equal(10f, X);
        Assert.False(_player.IsPlaying("a"));
        Assert.Equal(1f, _player.GetWeight("b"));
    }

    [Fact]
    public void CrossFade_keeps_the_time_of_a_clip_already_playing()
    {
        _player.AddClip(RampX("a", 0f, 10f, 2f, WrapMode.Loop));
        _player.AddClip(HoldX("b", 0f, 1f, WrapMode.Loop));
        _player.Play("a");
        Frames(31);
        _player.CrossFade("b", 0.2f);
        Frames(3);
        // After three of the twelve fade frames a still plays with part of its weight, so fading
        // back to it carries on from 33/60 s; the next frame makes 34/60. A restart would show 0.
        _player.CrossFade("a", 0.2f);
        Frames(1);
        Near(34f / 60f, _player.GetTime("a"), 1e-4f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void A_fade_from_nothing_runs_linearly_from_the_pose_the_object_has(float fps)
    {
        _player.AddClip(HoldX("b", 10f, 1f, WrapMode.Loop));
        _go.transform.localPosition = new Vector3(20f, 0f, 0f);
        // No clip is playing, so b is blended with the pose the object has at this moment. That
        // pose has to stay the fixed starting point: mixing each frame into the result of the one
        // before would bend the line and make it depend on the frame rate.
        _player.CrossFade("b", 0.5f);
        Frames(1, 1f / fps);
        // One frame is a share of (1 / fps) / 0.5 = 2 / fps of the fade, so at 20 fps x moves from
        // 20 to 19.
        Near(20f - 10f * (2f / fps), X);
        // A quarter of a second is fps / 4 frames, less the one already run, and brings the fade
        // to its middle.
        Frames((int)(fps / 4f) - 1, 1f / fps);
        Near(15f, X);
        Frames((int)(fps / 4f), 1f / fps);
        Assert.Equal(10f, X);
    }

    [Fact]
    public void A_clip_queued_to_complete_others_starts_after_the_current_clip_ends()
    {
        _player.AddClip(HoldX("a", 1f, 0.5f));
        _player.AddClip(HoldX("b", 2f, 1f));
        _player.AddClip(HoldX("c", 3f, 1f));
        _player.Play("a");
        // Both are queued while a plays, and each waits for the one before it, so c must not start
        // together with b.
        _player.CrossFadeQueued("b", 0f, QueueMode.CompleteOthers);
        _player.CrossFadeQueued("c", 0f, QueueMode.CompleteOthers);
        Assert.True(_player.IsQueued("b"));
        Assert.False(_player.IsPlaying("b"));

        Frames(30);                    // a is at 29/60 s
        Assert.Equal(1f, X);
        Assert.True(_player.IsPlaying("a"));
        Assert.False(_player.IsPlaying("b"));

        Frames(1);                     // a reaches its end: b takes over right after
        Assert.Equal(1f, X);
        Assert.False(_player.IsPlaying("a"));
        Assert.True(_player.IsPlaying("b"));
        Assert.True(_player.IsQueued("c"));
        Frames(1);
        Assert.Equal(2f, X);
        Assert.Equal(0f, _player.GetTime("b"));

        // Having shown time 0, b needs sixty more frames to reach its end at 1 s. As with a, the
        // next clip is started in that frame but writes its pose only in the following one.
        Frames(60);                    // then c, after b
        Assert.True(_player.IsPlaying("c"));
        Frames(1);
        Assert.Equal(3f, X);
    }

    [Fact]
    public void A_queued_clip_starts_at_once_when_nothing_but_the_default_clip_plays()
    {
        _player.AddClip(HoldX("b", 2f, 1f));
        Assert.True(_player.CrossFadeQueued("b", 0f));
        Assert.True(_player.IsPlaying("b"));

        var idle = HoldX("idle", 5f, 1f, WrapMode.Loop);
        // Automatic play is left at its initial value on this player, and the test relies on that
        // being on to get idle started.
        var other = new GameObject("other").AddComponent<ClipPlayer>();
        other.AddClip(idle);
        other.AddClip(HoldX("b", 2f, 1f));
        other.defaultClip = idle;
        Frames(2);
        Assert.True(other.IsPlaying("idle"));
        // The default clip does not count as something to wait for, so b starts inside the call
        // and idle is faded out over 0.2 s, which is 12 frames.
        other.CrossFadeQueued("b", 0.2f, QueueMode.CompleteOthers);
        Assert.True(other.IsPlaying("b"));
        Frames(13);
        Assert.False(other.IsPlaying("idle"));
        Assert.Equal(2f, other.transform.localPosition.X);
    }

    [Fact]
    public void The_default_clip_plays_looping_whenever_nothing_else_plays()
    {
        var idle = HoldX("idle", 5f, 0.2f, WrapMode.Once);  // its own wrap is Once: as the default it loops
        _player.AddClip(idle);
        _player.AddClip(RampX("hit", 0f, 10f, 0.5f));
        _player.defaultClip = idle;
        _player.playAutomatically = true;

        Frames(1);
        Assert.True(_player.IsPlaying("idle"));
        Assert.Equal(5f, X);
        // One second is five times the length of idle, so it can only still be playing if it
        // loops.
        Frames(60);
        Assert.True(_player.IsPlaying("idle"));

        _player.Play("hit");
        Assert.False(_player.IsPlaying("idle"));
        Frames(31);                    // hit ends (0.5 s after its first frame)
        Assert.Equal(10f, X);
        // The default clip is started in the very frame hit ends, but the pose remains hit's last
        // one until the next frame.
        Assert.True(_player.IsPlaying("idle"));
        Frames(1);
        Assert.Equal(5f, X);

        // Stop has no lasting effect on the default clip; while automatic play is on, the next
        // frame starts it again.
        _player.Stop();
        Frames(1);
        Assert.True(_player.IsPlaying("idle"));

        // Clearing the flag also ends a default clip that is already running, at the next frame.
        _player.playAutomatically = false;
        Frames(1);
        Assert.False(_player.IsPlaying());
    }

    [Fact]
    public void Without_play_automatically_the_default_clip_waits_for_Play()
    {
        var hop = RampX("hop", 0f, 1f, 0.2f);
        _player.AddClip(hop);
        _player.defaultClip = hop;
        Frames(10);
        Assert.False(_player.IsPlaying());
        // Play without a name starts the default clip. Started this way it keeps its own wrap mode
        // and ends after 0.2 s, where an automatic start would loop it.
        Assert.True(_player.Play());
        Frames(1 + 12);
        Assert.Equal(1f, X);
        Assert.False(_player.IsPlaying());
    }

    [Fact]
    public void Curves_drive_the_children_their_paths_name()
    {
        var arm = GameObject.Create("Arm", _go.transform);
        var hand = GameObject.Create("Hand", arm.transform);
        var stray = GameObject.Create("Hand", _go.transform);    // same name, wrong place
        var clip = Clip("reach", 1f, WrapMode.Loop);
        // Paths run from the player's own object, with the empty path meaning that object itself.
        // A single key makes the curve constant, so the time reached does not matter.
        clip.AddCurve("Arm/Hand", ClipProperty.LocalScaleY, new Keyframe(0f, 2f));
        clip.AddCurve("Arm", ClipProperty.LocalPositionZ, new Keyframe(0f, -1f));
        clip.AddCurve("", ClipProperty.LocalScaleX, new Keyframe(0f, 3f));
        clip.AddCurve("Leg/Foot", ClipProperty.LocalScaleX, new Keyframe(0f, 9f));
        _player.AddClip(clip);
        _player.Play("reach");
        Frames(3);
        Assert.Equal(new Vector3(1f, 2f, 1f), hand.transform.localScale);
        Assert.Equal(-1f, arm.transform.localPosition.Z);
        Assert.Equal(new Vector3(3f, 1f, 1f), _go.transform.localScale);
        Assert.Equal(Vector3.One, stray.transform.localScale);
        // Three frames have run, but the path that leads nowhere is reported once, and the other
        // curves work regardless.
        Assert.Single(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("Leg/Foot"));
    }

    [Fact]
    public void Large_euler_angles_are_applied_as_given_with_the_other_angles_kept()
    {
        // The hammer arm swings past 90°: read back from the rotation, that angle would flip the others.
        var shoulder = GameObject.Create("Shoulder", _go.transform);
        // No curve drives the Y angle, so these 30 degrees must survive each write of X.
        shoulder.transform.localRotation = MathX.Euler(0f, 30f, 0f);
        var clip = Clip("swing", 1f);
        clip.AddCurve("Shoulder", ClipProperty.LocalEulerX, CurveInterpolation.Linear, new Keyframe(0f, 0f), new Keyframe(1f, -140f));
        _player.AddClip(clip);
        _player.Play("swing");
        // A quarter of the way gives -35 degrees; the thirty frames after it give -140 × 0.75 =
        // -105, beyond the quarter turn.
        Frames(1 + 15);
        SameRotation(MathX.Euler(-35f, 30f, 0f), shoulder.transform.localRotation);
        Frames(30);
        SameRotation(MathX.Euler(-105f, 30f, 0f), shoulder.transform.localRotation);
        Frames(15);
        SameRotation(MathX.Euler(-140f, 30f, 0f), shoulder.transform.localRotation);
    }

    [Fact]
    public void Anchored_position_curves_move_a_UI_element()
    {
        var ui = GameObject.CreateUI("pop");
        var rt = (RectTransform)ui.transform;
        rt.anchoredPosition = new Vector2(560f, 1080f);
        var player = ui.AddComponent<ClipPlayer>();
        var clip = Clip("pop", 0.8f);
        clip.AddCurve("", ClipProperty.AnchoredPositionY, CurveInterpolation.Linear, new Keyframe(0f, 1080f), new Keyframe(0.8f, 1240f));
        player.AddClip(clip);
        player.Play("pop");
        // 24 frames are 0.4 s, half of the clip: 1080 + 160 / 2 = 1160. X has no curve and keeps
        // its 560.
        Frames(1 + 24);
        Near(new Vector3(560f, 1160f, 0f), new Vector3(rt.anchoredPosition, 0f), 0.01f);
    }

    [Fact]
    public void A_disabled_player_holds_its_clip_and_goes_on_when_enabled_again()
    {
        _player.AddClip(RampX("ramp", 0f, 10f, 1f));
        _player.Play("ramp");
        Frames(1 + 30);
        // Disabling takes the player out of the world's animation list, so its clip time stands
        // still as well as the pose.
        _player.enabled = false;
        Frames(30);
        Near(5f, X);
        Assert.Equal(0, world.animation.count);
        _player.enabled = true;
        // The clip goes on from 0.5 s to 0.75 s: the pause adds no time, and no frame is spent on
        // showing time 0 again.
        Frames(15);
        Near(7.5f, X);
    }

    [Fact]
    public void A_copy_plays_on_its_own_transforms()
    {
        _player.AddClip(RampX("ramp", 0f, 10f, 1f));
        _player.Play("ramp");
        Frames(1 + 30);
        // The copy takes over the clips, which is why Play finds "ramp", but not the running
        // state.
        var copy = Object.Instantiate(_go);
        var copyPlayer = copy.GetComponent<ClipPlayer>();
        Assert.NotSame(_player, copyPlayer);
        Assert.False(copyPlayer.IsPlaying());
        copyPlayer.Play("ramp");
        Frames(1);
        Assert.Equal(0f, copy.transform.localPosition.X);
        // The original went one step further, to 31/60 s, while the copy showed its first frame,
        // so neither drives the other's transform.
        Near(5f + 10f / 60f, X);
        Frames(30);
        Near(5f, copy.transform.localPosition.X);
        Assert.Equal(10f, X);
    }
}

/*
 * Runs tweens through the world's frames and checks the values they write, their OnComplete calls
 * and whether their handles stay active. Creating one returns a handle that takes chained setters;
 * the start value is read at the first step after any delay, and the tween ends by finishing, by
 * Kill or with the loss of its target. Unlike a clip, a tween advances in its first frame, so one
 * second is exactly 60 default frames. Values at the end are mostly compared exactly, those on the
 * way with a tolerance.
 */
using System.Numerics;

namespace Tempered.Engine.Tests.Animation;

public class TweenTests : AnimationTest
{
    private readonly GameObject _go;
    private Transform T => _go.transform;

    public TweenTests() { _go = new GameObject("target"); }

    /// <summary>One kind of tween: how to start it on an object towards its target, and how to read the tweened value.</summary>
    public sealed record Kind(string name, Func<GameObject, Tween> start, Func<GameObject, Vector3> read, Vector3 target)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list the delegates and the target,
        /// with the short name.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// Static because the static Kinds method builds lambdas over it. It outlives a test case, so
    /// the test sets it to 0 before starting a tween.
    /// </summary>
    private static float _free;

    public static IEnumerable<object[]> Kinds() => new[]
    {
        new Kind("MoveTo", g => g.transform.MoveTo(new Vector3(3.3f, -1.7f, 0.1f), 1f), g => g.transform.position, new Vector3(3.3f, -1.7f, 0.1f)),
        new Kind("LocalMoveTo", g => g.transform.LocalMoveTo(new Vector3(0.7f, 2.9f, -4.1f), 1f), g => g.transform.localPosition, new Vector3(0.7f, 2.9f, -4.1f)),
        new Kind("MoveY", g => g.transform.MoveY(7.77f, 1f), g => g.transform.position, new Vector3(0f, 7.77f, 0f)),
        new Kind("ScaleTo", g => g.transform.ScaleTo(1.37f, 1f), g => g.transform.localScale, new Vector3(1.37f)),
        new Kind("AnchorMoveTo", g => ((RectTransform)g.transform).AnchorMoveTo(new Vector2(123.4f, -56.7f), 1f),
            g => new Vector3(((RectTransform)g.transform).anchoredPosition, 0f), new Vector3(123.4f, -56.7f, 0f)),
        new Kind("Tween.To", _ => Tween.To(() => _free, v => _free = v, 0.333f, 1f), _ => new Vector3(_free, 0f, 0f), new Vector3(0.333f, 0f, 0f)),
    }.Select(k => new object[] { k });

    /// <summary>
    /// The AnchorMoveTo kind casts the transform to RectTransform, so it needs a UI object; a plain
    /// one serves for the others.
    /// </summary>
    private static GameObject Make(Kind k) => k.name == "AnchorMoveTo" ? GameObject.CreateUI("ui") : new GameObject("go");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_one_second_tween_at_60_fps_lands_exactly_on_its_target_and_completes_once(Kind kind)
    {
        _free = 0f;
        var go = Make(kind);
        int completed = 0;
        var tween = kind.start(go).SetEase(Ease.InOutQuad).OnComplete(() => completed++);

        Frames(59);
        Assert.True(tween.isActive);
        Assert.NotEqual(kind.target, kind.read(go));
        Assert.Equal(0, completed);

        // The sixtieth frame must land on the target with no tolerance, however the sixty steps
        // were rounded when added up.
        Frames(1);
        Assert.Equal(kind.target, kind.read(go));
        Assert.Equal(1, completed);
        Assert.False(tween.isActive);

        Frames(30);
        Assert.Equal(1, completed);
        Assert.Equal(kind.target, kind.read(go));
    }

    [Fact]
    public void Progress_follows_the_ease_and_the_start_value_is_read_when_the_tween_starts()
    {
        T.position = new Vector3(2f, 0f, 0f);
        var tween = T.MoveX(12f, 1f).SetEase(Ease.Linear);
        T.position = new Vector3(4f, 0f, 0f);     // moved after creating, before its first step
        Frames(30);
        // Starting from 4, halfway to 12 is 8; a start value read at creation would give 2 + 10 ×
        // 0.5 = 7.
        Near(4f + 8f * 0.5f, T.position.X);
        Assert.True(tween.isActive);
    }

    [Fact]
    public void Moving_one_axis_leaves_the_others_to_other_code()
    {
        // Each tween may write only its own axis. If one wrote back the whole position it had at
        // its start, it would undo the other's progress.
        T.MoveX(10f, 1f).SetEase(Ease.Linear);
        T.MoveY(-10f, 1f).SetEase(Ease.Linear);
        Frames(30);
        Near(new Vector3(5f, -5f, 0f), T.position);
    }

    [Fact]
    public void A_world_move_of_a_child_reaches_the_world_target_under_a_moved_and_scaled_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(5f, 5f, 0f);
        parent.transform.localScale = new Vector3(2f);
        parent.transform.localRotation = MathX.Euler(0f, 0f, 90f);
        // Passing false keeps the local values, so the child takes on the parent's offset, scale
        // and quarter turn, and the world target has to be converted through all three.
        T.SetParent(parent.transform, false);
        T.MoveTo(new Vector3(-1f, 2f, 3f), 0.5f);
        Frames(30);
        Near(new Vector3(-1f, 2f, 3f), T.position, 1e-4f);
    }

    [Fact]
    public void A_zero_length_tween_applies_inside_the_creating_call_and_completes_at_the_next_tween_step()
    {
        int completed = 0;
        // The value is applied before ScaleTo returns, but OnComplete is attached only afterwards.
        // Leaving completion to the next step is what gives the callback a chance to run.
        var tween = T.ScaleTo(2.5f, 0f).OnComplete(() => completed++);
        Assert.Equal(new Vector3(2.5f), T.localScale);
        Assert.Equal(0, completed);
        Assert.True(tween.isActive);

        Frames(1);
        Assert.Equal(1, completed);
        Assert.False(tween.isActive);
        Frames(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_zero_length_tween_with_loops_still_completes_once()
    {
        int completed = 0;
        // A loop count of -1 otherwise runs without end. With zero length the tween has to finish
        // after a single completion, and it stays on the target instead of going back as a yoyo
        // would.
        T.MoveX(3f, 0f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        Frames(3);
        Assert.Equal(3f, T.position.X);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.tweens.activeCount);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_silently()
    {
        var child = GameObject.Create("child", T);
        int completed = 0;
        var own = T.MoveX(5f, 1f).OnComplete(() => completed++);
        var ofChild = child.transform.ScaleTo(3f, 1f).OnComplete(() => completed++);
        var logged = Log.Lines.Count;

        Frames(10);
        Object.Destroy(_go);          // takes the child with it
        // 70 frames in all is more than the 60 each tween needs, so a tween that outlived its
        // object would have completed by now.
        Frames(60);

        Assert.False(own.isActive);
        Assert.False(ofChild.isActive);
        Assert.Equal(0, completed);
        // Only lines logged since the tweens were created are examined.
        Assert.DoesNotContain(Log.Lines.Skip(logged), l => l.level >= LogLevel.Warning);
        Assert.Equal(0, world.tweens.activeCount);
    }

    [Fact]
    public void A_free_tween_with_a_destroyed_target_stops_silently()
    {
        var holder = _go.AddComponent<EventRecorder>();
        float v = 0f;
        int completed = 0;
        // The getter and setter touch nothing but a local variable, so SetTarget is the only thing
        // that ties this tween to the component's life.
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(holder).OnComplete(() => completed++);
        Frames(10);
        Assert.True(v > 0f && v < 1f);
        Object.Destroy(holder);
        Frames(1);                    // destruction happens at the end of this frame
        // Read after the frame in which the component is destroyed, since the tween may still take
        // a step during that frame.
        float stopped = v;
        Frames(60);
        Assert.False(tween.isActive);
        Assert.Equal(0, completed);
        Assert.Equal(stopped, v);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_tweens_on_one_property_the_later_created_wins(bool reversed)
    {
        // Swapping the signs shows that the order of creation decides the winner and not the
        // direction of the move.
        float a = reversed ? -10f : 10f, b = -a;
        T.MoveX(a, 1f).SetEase(Ease.Linear);
        T.MoveX(b, 1f).SetEase(Ease.Linear);
        Frames(30);
        // Halfway only the sign is checked; the exact value matters at the end.
        Assert.Equal(MathF.Sign(b), MathF.Sign(T.position.X));
        Frames(30);
        Assert.Equal(b, T.position.X);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_after_it()
    {
        int completed = 0;
        var tween = T.MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);
        Frames(15);
        T.position = new Vector3(6f, 0f, 0f);     // moved during the delay: the tween starts from here
        Frames(15);
        Assert.Equal(6f, T.position.X);
        Assert.True(tween.isActive);
        // The delay used up the first 30 frames, so these are the first half of the move from 6 to
        // 10, which gives 8. The last 30 bring the total to 90 frames, 1.5 s.
        Frames(30);
        Near(8f, T.position.X);
        Frames(29);
        Assert.Equal(0, completed);
        Frames(1);
        Assert.Equal(10f, T.position.X);
        Assert.Equal(1, completed);
    }

    [Theory]
    // loops, type, seconds run, expected x (from 0 to 10 over 1 s, linear), still running
    [InlineData(3, LoopType.Restart, 1.5f, 5f, true)]
    [InlineData(3, LoopType.Restart, 2.25f, 2.5f, true)]
    [InlineData(3, LoopType.Restart, 3f, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f, true)]
    [InlineData(2, LoopType.Yoyo, 2f, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 3f, 10f, false)]
    [InlineData(-1, LoopType.Yoyo, 101.25f, 7.5f, true)]
    [InlineData(-1, LoopType.Restart, 50.5f, 5f, true)]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, float seconds, float expected, bool running)
    {
        int completed = 0;
        var tween = T.MoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        // Whole seconds select the cycle and the rest the place in it: Yoyo at 1.25 s is a quarter
        // into the way back, 10 × 0.75 = 7.5, and at 101.25 s the 102nd cycle also runs backwards.
        // An even number of yoyo cycles ends at the start value, an odd number at the target. The
        // tolerance allows for rounding over thousands of frames.
        RunFor(seconds);
        Near(expected, T.position.X, 2e-3f);
        Assert.Equal(running, tween.isActive);
        Assert.Equal(running ? 0 : 1, completed);
    }

    [Fact]
    public void A_yoyo_runs_the_ease_backwards_on_the_way_back()
    {
        // Easing the way back as a fresh forward run would give 10 × (1 - 0.25²) = 9.375 at this
        // point, far from the mirrored value expected here.
        T.MoveX(10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        RunFor(1.25f);
        // Going back, a quarter into the cycle is three quarters into the ease: 10 * 0.75².
        Near(10f * 0.5625f, T.position.X, 2e-3f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void At_time_scale_zero_only_unscaled_tweens_move(bool unscaled, float expected)
    {
        Time.timeScale = 0f;
        T.MoveX(10f, 1f).SetUnscaled(unscaled);
        Frames(60);
        Assert.Equal(expected, T.position.X);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        Time.timeScale = 0.5f;
        var tween = T.MoveX(10f, 1f);
        // At half speed 119 frames make just under one second of tween time, so the next frame is
        // the one that completes it.
        Frames(119);
        Assert.True(tween.isActive);
        Frames(1);
        Assert.Equal(10f, T.position.X);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        var other = new GameObject("other");
        int completedA = 0, completedB = 0;
        var a = T.MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        var b = other.transform.MoveX(10f, 1f).SetLoops(4, LoopType.Yoyo).OnComplete(() => completedB++);
        Frames(30);
        a.Kill();
        b.Kill(complete: true);
        Near(5f, T.position.X);
        Assert.Equal(0f, other.transform.position.X);   // four yoyo cycles end where they began
        // A plain Kill does not call OnComplete; Kill with completion calls it once, however many
        // loops were left.
        Assert.Equal((0, 1), (completedA, completedB));
        Frames(60);
        Near(5f, T.position.X);
        Assert.Equal((0, 1), (completedA, completedB));
        // The tween has already ended, so asking for completion now must neither move the object
        // nor call back.
        a.Kill(true);
        Assert.Equal(0, completedA);
    }

    [Fact]
    public void Killing_by_target_takes_every_tween_of_that_transform_or_object_and_no_other()
    {
        var other = new GameObject("other");
        var ui = GameObject.CreateUI("ui");
        T.MoveX(10f, 1f);
        T.ScaleTo(2f, 1f);
        var kept = other.transform.MoveX(10f, 1f);
        var ofUi = ((RectTransform)ui.transform).AnchorMoveTo(Vector2.One, 1f);
        float v = 0;
        // A target need not be an engine object; here a string serves as the key for killing the
        // tween.
        var free = Tween.To(() => v, x => v = x, 1f, 1f).SetTarget("counter");

        // The return value is the number of tweens killed: the move and the scale of this
        // transform.
        Assert.Equal(2, Tweens.Kill(T));
        Assert.Equal(1, Tweens.Kill(ui));            // the object stands for its transform
        Assert.Equal(1, Tweens.Kill("counter"));
        Assert.False(Tweens.IsTweening(T));
        Assert.False(ofUi.isActive);
        Assert.False(free.isActive);
        Assert.True(kept.isActive);
        Frames(60);
        // The tweens were killed before their first step, so nothing was ever written.
        Assert.Equal(0f, T.position.X);
        Assert.Equal(10f, other.transform.position.X);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_does_not_touch_the_tween_that_reuses_it()
    {
        var first = T.MoveX(1f, 0.1f);
        Frames(7);
        Assert.False(first.isActive);
        int completed = 0;
        var second = T.MoveY(5f, 1f).OnComplete(() => completed++);   // most likely the same pooled tween
        first.Kill(complete: true);
        // Each setter would show if it reached the second tween: the callback would add 100 to the
        // count, and the delay or the endless loop would keep the move from ending within 60
        // frames.
        first.OnComplete(() => completed += 100).SetDelay(3f).SetLoops(-1);
        Assert.True(second.isActive);
        Frames(60);
        Assert.Equal(5f, T.position.Y);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_OnComplete_can_chain_the_next_tween_which_starts_from_where_the_first_ended()
    {
        T.ScaleTo(1.6f, 0.25f).SetEase(Ease.OutBack).OnComplete(() => T.ScaleTo(1.5f, 0.25f).SetEase(Ease.Linear));
        Frames(15);
        Assert.Equal(new Vector3(1.6f), T.localScale);
        // Eight frames into the second tween the scale lies between the two targets, so it started
        // from 1.6 and not from the original scale of 1.
        Frames(8);
        Assert.True(T.localScale.X < 1.6f && T.localScale.X > 1.5f);
        // Sixteen frames in all, one more than the 0.25 s needs, as the second tween is created
        // inside the first one's completion.
        Frames(8);
        Assert.Equal(new Vector3(1.5f), T.localScale);
        Assert.Equal(0, world.tweens.activeCount);
    }

    [Theory]
    // start z, target z, mode, expected z halfway (degrees, 0..360)
    [InlineData(350f, 10f, RotateMode.Shortest, 0f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 315f)]
    [InlineData(0f, 270f, RotateMode.AsGiven, 135f)]
    [InlineData(0f, 720f, RotateMode.AsGiven, 0f)]
    public void Rotations_interpolate_each_angle_as_the_mode_says(float from, float to, RotateMode mode, float halfway)
    {
        // Shortest takes 350 to 10 forward by 20 degrees, so halfway is 360, or 0, and takes 0 to
        // 270 back by 90, so halfway is -45, or 315. AsGiven goes the full distance: 135 for 270,
        // and 360 for two whole turns.
        T.localEulerAngles = new Vector3(0f, 0f, from);
        T.LocalRotateTo(new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        Frames(30);
        // Comparing by angle difference treats 359.99 and 0 as neighbours, which a plain
        // subtraction would not.
        Near(0f, MathX.DeltaAngle(halfway, T.localEulerAngles.Z), 0.05f);
        Frames(30);
        SameRotation(MathX.Euler(0f, 0f, to), T.localRotation);
    }

    [Fact]
    public void Colours_tween_channel_by_channel()
    {
        var c = new Color(0f, 1f, 0f, 0f);
        Tween.To(() => c, x => c = x, new Color(1f, 0f, 0.5f, 1f), 0.5f).SetEase(Ease.Linear);
        Frames(15);
        // 15 frames are half of the 0.5 s. Green runs down while the others run up, each between
        // its own two ends.
        Near(0.5f, c.r); Near(0.5f, c.g); Near(0.25f, c.b); Near(0.5f, c.a);
        Frames(15);
        Assert.Equal(new Color(1f, 0f, 0.5f, 1f), c);
    }

    [Fact]
    public void A_missing_transform_gives_an_inactive_handle_whose_setters_do_nothing()
    {
        Transform none = null;
        // The call on a null transform works because MoveTo is an extension method. The callback
        // throws if it is ever run, so the later Kill with completion also proves that it was not
        // kept.
        var h = none.MoveTo(Vector3.One, 1f).SetEase(Ease.OutBack).OnComplete(() => throw new InvalidOperationException());
        Assert.False(h.isActive);
        h.Kill(true);
        Object.DestroyImmediate(_go);
        // A destroyed transform is treated like a missing one, and no tween is left behind in the
        // world.
        Assert.False(T.ScaleTo(2f, 1f).isActive);
        Assert.Equal(0, world.tweens.activeCount);
    }
}

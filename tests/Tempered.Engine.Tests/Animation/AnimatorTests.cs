/*
 * Tests the Animator's state machine: bool, trigger and exit rules, their order, fades,
 * parameters, clip events, copying and fallbacks. The constructor gives each test an object with
 * two looping states, "idle" and "ready"; the test adds its own states and rules, sets parameters
 * and steps the world with Frames. Parameters take effect only when a frame is stepped, so the
 * order of Set calls and Frames calls matters. Results are read from currentState and from the
 * local x that the clips write, which shows both the state and how far its clip has played.
 */
using System.Numerics;

namespace Tempered.Engine.Tests.Animation;

public class AnimatorTests : AnimationTest
{
    // Made in the constructor: field initialisers would run before the base class makes the world.
    private readonly GameObject _go;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _go = GameObject.CreateUI("button");
        _animator = _go.AddComponent<Animator>();
        _animator.AddState("idle", HoldX("idle", 0f, 0.1f, WrapMode.Loop));
        // Starts at 100 so that the first frame of "ready" differs from the 0 of "idle", and
        // climbs so that x tells the time played.
        _animator.AddState("ready", RampX("ready", 100f, 200f, 1f, WrapMode.Loop));
        _animator.defaultState = "idle";
    }

    private float X => _go.transform.localPosition.X;

    [Fact]
    public void A_bool_moves_between_states_and_holds_the_state_while_it_stays_set()
    {
        _animator.AddTransition("*", "ready", "go", true);
        _animator.AddTransition("ready", "idle", "go", false);
        // Adding states does not enter one; the default state is entered by the first frame.
        Assert.Null(_animator.currentState);
        Frames(1);
        Assert.Equal("idle", _animator.currentState);
        Assert.Equal(0f, X);

        _animator.SetBool("go", true);
        Assert.True(_animator.GetBool("go"));
        Frames(1);
        Assert.Equal("ready", _animator.currentState);
        // The frame that takes a rule without a fade shows the new clip at time 0. The 30 frames
        // after it are 0.5 s, which brings the ramp from 100 to 150.
        Assert.Equal(100f, X);
        Frames(30);
        Near(150f, X);             // not restarted each frame although the rule still matches

        _animator.SetBool("go", false);
        Frames(1);
        Assert.Equal("idle", _animator.currentState);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void A_trigger_restarts_its_state_and_is_used_up()
    {
        _animator.AddState("pop", RampX("pop", 0f, 10f, 1f, WrapMode.ClampForever));
        _animator.AddTriggerTransition("*", "pop", "play");
        Frames(1);
        _animator.SetTrigger("play");
        Assert.True(_animator.IsTriggerSet("play"));
        Frames(1);
        Assert.Equal("pop", _animator.currentState);
        Assert.False(_animator.IsTriggerSet("play"));
        Frames(30);
        Near(5f, X);
        // "pop" is already the current state, yet the trigger enters it again from the start. A
        // bool rule that still matches its own state does not do this, or its clip would never
        // advance.
        _animator.SetTrigger("play");
        Frames(1);
        Assert.Equal(0f, X);       // back to the start of the pop
        // 90 frames are 1.5 s, past the 1 s clip. ClampForever holds the last value, and with no
        // exit rule the state stays.
        Frames(90);
        Assert.Equal(10f, X);
        Assert.Equal("pop", _animator.currentState);
    }

    [Fact]
    public void An_unused_trigger_waits_until_a_rule_can_take_it_or_it_is_reset()
    {
        _animator.AddState("pop", HoldX("pop", 7f, 1f, WrapMode.Loop));
        _animator.AddTriggerTransition("ready", "pop", "play");
        _animator.AddTransition("*", "ready", "go", true);
        _animator.SetTrigger("play");
        // The only rule that takes "play" starts from "ready", so in "idle" the trigger stays set
        // instead of being dropped.
        Frames(5);
        Assert.Equal("idle", _animator.currentState);
        Assert.True(_animator.IsTriggerSet("play"));
        _animator.SetBool("go", true);
        Frames(1);
        Assert.Equal("ready", _animator.currentState);   // one move per step
        // Both rules match now, as "go" is still true, but the trigger rule was added first and
        // "*" to "ready" would lead to the current state.
        Frames(1);
        Assert.Equal("pop", _animator.currentState);

        _animator.SetTrigger("play");
        _animator.ResetTrigger("play");
        Frames(3);
        Assert.False(_animator.IsTriggerSet("play"));
    }

    [Fact]
    public void Rules_are_checked_in_the_order_they_were_added()
    {
        _animator.AddState("other", HoldX("other", -5f, 1f, WrapMode.Loop));
        _animator.AddTransition("idle", "other", "a", true);
        _animator.AddTransition("*", "ready", "a", true);
        _animator.SetBool("a", true);
        Frames(1);                 // enters idle, then the first matching rule: idle -> other
        Assert.Equal("other", _animator.currentState);
        Frames(1);
        Assert.Equal("ready", _animator.currentState);   // from "other" only the "*" rule matches
        Frames(3);
        Assert.Equal("ready", _animator.currentState);
    }

    [Fact]
    public void An_exit_rule_leaves_a_state_once_its_clip_has_played_through()
    {
        _animator.AddState("pop", RampX("pop", 0f, 10f, 0.5f));
        _animator.AddTriggerTransition("*", "pop", "play");
        _animator.AddExitTransition("pop", "idle");
        Frames(1);
        _animator.SetTrigger("play");
        // The first frame enters "pop" at time 0 and 29 more reach 29/60, about 0.483 s, just
        // short of the 0.5 s length.
        Frames(1 + 29);
        Assert.Equal("pop", _animator.currentState);
        // This frame reaches 0.5 s and shows the final value 10. The exit rule is taken one frame
        // later, so the end of the clip is seen before "idle" replaces it.
        Frames(1);
        Assert.Equal(10f, X);
        Frames(1);
        Assert.Equal("idle", _animator.currentState);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void A_disabled_animator_does_nothing_and_keeps_its_state()
    {
        _animator.AddTransition("*", "ready", "go", true);
        Frames(1);
        _animator.enabled = false;
        // The parameter is stored even while the animator is disabled, which is why the first
        // frame after enabling goes straight to "ready". Until then x keeps the 42 set by hand,
        // because no clip writes it.
        _animator.SetBool("go", true);
        _go.transform.localPosition = new Vector3(42f, 0f, 0f);
        Frames(10);
        Assert.Equal("idle", _animator.currentState);
        Assert.Equal(42f, X);

        _animator.enabled = true;
        Frames(1);
        Assert.Equal("ready", _animator.currentState);
        Assert.Equal(100f, X);
    }

    [Fact]
    public void A_transition_with_a_fade_blends_the_two_states()
    {
        _animator.AddState("far", HoldX("far", 10f, 1f, WrapMode.Loop));
        _animator.AddTransition("idle", "far", "go", true, fadeLength: 0.5f);
        Frames(1);
        _animator.SetBool("go", true);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so 0 and 10 mix to 5. This means the fade
        // already advances in the frame that takes the rule; 15 more frames complete it and x is
        // exactly 10.
        Frames(15);
        Near(5f, X, 0.01f);
        Frames(15);
        Assert.Equal(10f, X);
    }

    [Fact]
    public void Parameters_of_each_kind_read_back_and_unknown_ones_read_their_default()
    {
        _animator.SetFloat("speed", 2.5f);
        _animator.SetInteger("level", 3);
        _animator.SetBool("on", true);
        Assert.Equal(2.5f, _animator.GetFloat("speed"));
        Assert.Equal(3, _animator.GetInteger("level"));
        Assert.True(_animator.GetBool("on"));
        // A name that was never set reads false or 0 and does not throw.
        Assert.False(_animator.GetBool("never"));
        Assert.Equal(0f, _animator.GetFloat("never"));
        Assert.Equal(0, _animator.GetInteger("never"));
        Assert.False(_animator.IsTriggerSet("never"));
    }

    [Fact]
    public void Clip_events_of_a_state_reach_the_animators_object()
    {
        _go.AddComponent<EventRecorder>();
        var clip = HoldX("beat", 0f, 0.5f, WrapMode.Loop);
        clip.AddEvent(0.25f, nameof(EventRecorder.Quarter));
        _animator.AddState("beat", clip);
        _animator.defaultState = "beat";
        // One frame enters the state, then 60 frames are 1 s, two rounds of the 0.5 s loop. The
        // event at 0.25 s fires once a round, giving 2. The log is static, but the base
        // constructor clears it for each test.
        Frames(1 + 60);
        Assert.Equal(2, EventRecorder.Log.Count);
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_state()
    {
        _animator.AddTransition("*", "ready", "go", true);
        // Gives the original its own entry for "go" before copying, so a parameter store shared
        // with the copy would show up as true in the last check.
        _animator.SetBool("go", false);
        Frames(1);
        var copy = Object.Instantiate(_go).GetComponent<Animator>();
        copy.SetBool("go", true);
        Frames(1);
        Assert.Equal("ready", copy.currentState);
        Assert.Equal("idle", _animator.currentState);
        Assert.False(_animator.GetBool("go"));
    }

    [Fact]
    public void A_missing_default_state_falls_back_to_the_first_state_and_a_rule_to_a_missing_state_warns_once()
    {
        var go = new GameObject("x");
        var a = go.AddComponent<Animator>();
        a.AddState("first", HoldX("first", 3f, 1f, WrapMode.Loop));
        // The rule matches on each of the five frames since "go" stays true, but its target does
        // not exist: the animator stays in "first" and logs the warning once, not five times.
        a.AddTransition("*", "nowhere", "go", true);
        a.SetBool("go", true);
        // Counts the lines already logged, so that only the increase during this test is judged.
        int before = Log.Lines.Count(l => l.text.Contains("'nowhere'"));
        Frames(5);
        Assert.Equal("first", a.currentState);
        Assert.Equal(3f, go.transform.localPosition.X);
        Assert.Equal(before + 1, Log.Lines.Count(l => l.text.Contains("'nowhere'")));
    }
}

/*
 * Measures that tweens, a clip player and an animator allocate no managed memory once warmed up.
 * The test builds a scene in which all three keep running, steps it 600 frames to warm up, then
 * compares the thread's allocation counter across 600 more. Step drives the frames and calls Poke
 * at intervals, so that cross-fades and state changes fall inside the measured part too. Poke uses
 * _player and _animator, which the test must set before the first Step.
 */
using System.Numerics;

namespace Tempered.Engine.Tests.Animation;

public class AnimationAllocationTests : AnimationTest
{
    public sealed class Counter : Component
    {
        public int impacts;
        public void Impact() => impacts++;
    }

    /// <summary>
    /// Steps the clock, tweens and animation directly instead of calling world.Frame, so only their
    /// work is measured. Poke runs on frames 0, 20, 40 and so on, 30 times in 600 frames.
    /// </summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.clock.Advance(1f / 60f);
            world.tweens.Step();
            world.animation.Step();
            if (i % 20 == 0) Poke();
        }
    }

    private ClipPlayer _player;
    private Animator _animator;

    private void Poke()
    {
        _player.CrossFadeQueued("hit", 0.1f, QueueMode.PlayNow);
        _animator.SetTrigger("pop");
        _animator.SetBool("ready", !_animator.GetBool("ready"));
    }

    [Fact]
    public void Steady_frames_with_running_tweens_clips_and_animators_allocate_nothing()
    {
        float value = 0f;
        for (int i = 0; i < 40; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.MoveX(5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            t.ScaleTo(2f, 1.3f).SetLoops(-1).SetEase(Ease.InOutBack);
            t.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.9f).SetLoops(-1, LoopType.Yoyo);
        }
        // The closure over value is allocated here, before the measurement; later steps only call
        // it.
        Tween.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        var smith = new GameObject("smith");
        var arm = GameObject.Create("Arm", smith.transform);
        var counter = smith.AddComponent<Counter>();
        _player = smith.AddComponent<ClipPlayer>();
        var hit = Clip("hit", 0.34f);
        hit.AddCurve("Arm", ClipProperty.LocalEulerX, new Keyframe(0f, -15f), new Keyframe(0.08f, -115f), new Keyframe(0.17f, 25f), new Keyframe(0.34f, -15f));
        hit.AddCurve("", ClipProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.17f, 0.1f), new Keyframe(0.34f, 0f));
        hit.AddEvent(0.17f, nameof(Counter.Impact));
        var idle = HoldX("idle", 0f, 1f, WrapMode.Loop);
        idle.AddEvent(0.5f, nameof(Counter.Impact));
        _player.AddClip(hit);
        _player.AddClip(idle);
        _player.defaultClip = idle;

        var ui = GameObject.CreateUI("button");
        _animator = ui.AddComponent<Animator>();
        _animator.AddState("idle", HoldX("idle", 0f, 0.1f, WrapMode.Loop));
        _animator.AddState("ready", RampX("ready", 0f, 1f, 0.8f, WrapMode.Loop));
        _animator.AddState("pop", RampX("pop", 0f, 1f, 0.3f));
        _animator.AddTransition("*", "ready", "ready", true, 0.1f);
        _animator.AddTriggerTransition("*", "pop", "pop");
        _animator.AddExitTransition("pop", "idle", 0.05f);

        // 600 frames are 10 s, so even the longest tween, 1.3 s a loop, has repeated several
        // times.
        Step(600);                  // fills the pools and the caches
        int impacts = counter.impacts;
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counter.impacts > impacts);   // events really fired during the measured frames
        // 40 objects with 3 tweens each, plus the value tween, make 121. All loop without end, so
        // none may have dropped out.
        Assert.Equal(121, world.tweens.activeCount);
    }
}

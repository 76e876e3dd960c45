/*
 * Pins down when components receive their callbacks and in what order, from waking to destruction,
 * and how frame time is clamped and scaled. Most tests build objects in a fresh world, step it by
 * whole frames and compare Probe's journal with an exact list. The longest test gives each phase
 * of a single frame something to report, so a change to the frame loop's order shows up there
 * first.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly World _world = new();
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Callbacks_come_in_order_awake_enable_start_update()
    {
        var go = new GameObject("a");
        // The label is set after AddComponent has returned, so the first two lines still carry the
        // default "p".
        go.AddComponent<Probe>().label = "a";
        // Awake and OnEnable run inside AddComponent for an object made outside a scene build.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        _world.Run(2);
        // Start comes once, just before the first Update, although two frames ran.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.Update" }, Probe.Journal);
    }

    [Fact]
    public void Scene_build_sets_every_field_before_any_awake_runs()
    {
        _world.SetBuildList(new[]
        {
            new SceneDefinition("s", _ =>
            {
                // During a scene build waking is held back until the builder returns; if it were
                // not, the journal would show "p" instead of these labels.
                var go = new GameObject("x");
                var p = go.AddComponent<Probe>();
                p.label = "built";
                var q = new GameObject("y").AddComponent<Probe>();
                q.label = "second";
            }),
        });
        _world.LoadSceneNow(0);
        // Each object gets Awake and OnEnable together before the next object wakes.
        Assert.Equal(new[] { "built.Awake", "built.OnEnable", "second.Awake", "second.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_starts_on_the_next_frame()
    {
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        _world.Run(1);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal);
        _world.Run(1);
        Assert.Equal(1, p.updates);
        Assert.Contains("p.Start", Probe.Journal);
    }

    [Fact]
    public void Inactive_parent_hides_children_and_reactivation_reenables_them()
    {
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", parent.transform);
        var p = child.AddComponent<Probe>();
        _world.Run(1);
        parent.SetActive(false);
        // A child keeps its own active flag when a parent is switched off; the state in the
        // hierarchy combines both.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        _world.Run(3);
        Assert.Equal(1, p.updates);
        parent.SetActive(true);
        _world.Run(1);
        Assert.Equal(2, p.updates);
        // The first OnEnable came from AddComponent and the second from reactivation; Start is not
        // repeated.
        Assert.Equal(2, Probe.Journal.Count(l => l == "p.OnEnable"));
        Assert.Single(Probe.Journal, l => l == "p.Start");
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_its_start_waits_for_enable()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        // Awake and OnEnable have already run here, but Start has not, so disabling now must hold
        // it back.
        p.enabled = false;
        _world.Run(3);
        Assert.Equal(0, p.updates);
        Assert.DoesNotContain("p.Start", Probe.Journal);
        p.enabled = true;
        _world.Run(1);
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        _world.Run(1);
        Probe.Journal.Clear();
        Object.Destroy(go);
        // The variable still holds a reference after destruction, so the later comparisons with
        // null rely on the engine's own equality operator.
        Assert.False(go == null);           // still alive until the frame ends
        _world.Run(1);
        Assert.True(go == null);
        Assert.True(p == null);
        // Updates are filtered out because the object still takes part in the frame at whose end
        // it is destroyed.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Journal.Where(l => !l.EndsWith("Update")));
        Assert.Empty(_world.activeScene.GetRootGameObjects());
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]    // at 60 fps
    [InlineData(1f, 0.25f, 15)]
    [InlineData(0.5f, 0.5f, 60)]  // half speed takes twice the frames
    public void Delayed_destroy_waits_for_scaled_time(float timeScale, float delay, int framesAlive)
    {
        var go = new GameObject("a");
        // At 60 fps and scale 0.5, a delay of 0.5 s needs 0.5 × 60 / 0.5 = 60 frames.
        Time.timeScale = timeScale;
        Object.Destroy(go, delay);
        _world.Run(framesAlive - 1);
        Assert.False(go == null);
        _world.Run(1);
        Assert.True(go == null);
    }

    [Fact]
    public void Application_events_reach_every_awake_component()
    {
        new GameObject("a").AddComponent<Probe>().label = "a";
        var inactive = new GameObject("b");
        // Inactive before its probe is added, so b never wakes and must hear neither event.
        inactive.SetActive(false);
        inactive.AddComponent<Probe>().label = "b";
        Probe.Journal.Clear();
        _world.ApplicationPause(true);
        _world.ApplicationQuit();
        Assert.Equal(new[] { "a.Pause(True)", "a.Quit" }, Probe.Journal);
    }

    [Fact]
    public void Frame_runs_its_phases_in_the_documented_order()
    {
        // One frame in which every phase has something to do, each reporting into one list.
        var order = new List<string>();
        var store = (MemoryProgressStore)_world.store;
        _world.SetBuildList(new[]
        {
            new SceneDefinition("next", _ =>
            {
                // Clock and input are ready before anything else of the frame runs.
                order.Add($"load(frame {Time.frameCount}, pointer {Input.GetMouseButtonDown(0)})");
                // The callback is set during the build, so the newcomer can start in the very
                // frame that loads it.
                new GameObject("newcomer").AddComponent<OrderProbe>().onStart = () => order.Add("start");
            }),
        });

        var host = new GameObject("host");
        var p = host.AddComponent<OrderProbe>();
        var victim = new GameObject("victim").AddComponent<OrderProbe>();
        var particles = new GameObject("particles").AddComponent<ParticleSystem>();
        particles.emissionRate = 600f;
        particles.Play();
        // Uses up the first-frame work of the existing objects, so the measured frame holds just
        // what is set up below.
        _world.Run(1); // Starts of what exists so far
        int frame = Time.frameCount + 1;

        p.order = order;
        // Destroying the victim from Update gives the later destroy phase something to do in the
        // same frame.
        p.onUpdate = () => { order.Add("update"); Object.Destroy(victim.gameObject); };
        victim.onDestroy = () => order.Add("destroy");
        // The load waits for the next frame, and additive mode keeps the host and the other
        // objects alive through it.
        SceneManager.LoadScene("next", LoadSceneMode.Additive);
        var a = Physics.Kit.Obj("a", 0f, 0f);
        Physics.Kit.Circle(a, 1f, trigger: true);
        Physics.Kit.Body(a, RigidbodyType2D.Kinematic);
        Physics.Kit.Log(a).onEnter = _ => order.Add("physics");
        Physics.Kit.Circle(Physics.Kit.Obj("b", 0.5f, 0f), 1f, trigger: true);
        var canvas = UI.UiTestKit.MakeCanvas();
        UI.UiTestKit.Box(canvas.transform, "target", 0, 0, 200, 200).gameObject.AddComponent<PressProbe>().onDown = () => order.Add("ui");
        _world.input.SetPointerPosition(new System.Numerics.Vector2(100, 100));
        _world.input.SetPointerButton(true);
        // The routine's first step runs right here and stops at its yield, so "routine" is logged
        // when it resumes in the measured frame.
        p.StartRoutine(p.Steps());
        p.CallByName(nameof(OrderProbe.Called), 0f);
        bool tweened = false;
        // The setter may be called more than once, so the flag lets through the first call alone.
        Tween.To(() => 0f, _ => { if (!tweened) order.Add("tween"); tweened = true; }, 1f, 1f);
        var clip = new AnimationClip { name = "beat", length = 1f };
        clip.AddEvent(0f, nameof(OrderProbe.Beat));
        var player = host.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(clip);
        player.Play("beat");
        // At 600 particles a second one step should emit about ten, so a changed count tells
        // whether the particles have moved yet.
        int particlesBefore = particles.particleCount;
        p.onBeat = () => order.Add($"animation(particles moved {particles.particleCount != particlesBefore})");
        // A baseline, since earlier frames may already have committed.
        int commitsBefore = store.commitCount;

        // The callback runs at the render point: particles have moved by then, but the progress
        // store is committed after it.
        _world.Frame(Frames.Step, () => order.Add($"render(particles moved {particles.particleCount != particlesBefore}, commits {store.commitCount - commitsBefore})"));
        order.Add($"commits {store.commitCount - commitsBefore}");

        Assert.Equal(new[]
        {
            $"load(frame {frame}, pointer True)", "start", "physics", "ui", "update", "routine", "call", "tween",
            "animation(particles moved False)", "destroy", "render(particles moved True, commits 0)", "commits 1",
        }, order);
    }

    private sealed class OrderProbe : Component
    {
        public List<string> order;
        /// <summary>
        /// Each callback is optional; one left unset makes its method do nothing.
        /// </summary>
        public Action onStart, onUpdate, onDestroy, onBeat;
        protected internal override void Start() => onStart?.Invoke();
        protected internal override void Update() => onUpdate?.Invoke();
        protected internal override void OnDestroy() => onDestroy?.Invoke();
        public IEnumerator<Wait> Steps() { yield return Wait.NextFrame; order.Add("routine"); }
        public void Called() => order.Add("call");
        public void Beat() => onBeat?.Invoke();
    }

    private sealed class PressProbe : Component, IPointerDownHandler
    {
        public Action onDown;
        public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke();
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(2f, 0.1f)]     // a stalled frame is played as the bound, not as a jump
    [InlineData(-1f, 0f)]
    public void Frame_delta_is_clamped(float real, float seen)
    {
        // The real delta is held between 0 and 0.1 s, and the unscaled delta gets the same bound:
        // 2 becomes 0.1 and -1 becomes 0.
        _world.Frame(real);
        Assert.Equal(seen, Time.deltaTime, 5);
        Assert.Equal(seen, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void Time_scale_scales_delta_and_game_time_but_not_real_time()
    {
        Time.timeScale = 0.5f;
        _world.Run(60);
        // Sixty frames of 1/60 s make 1 s of real time and 0.5 s of game time at half speed.
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1f, Time.realtimeSinceStartup, 3);
        Assert.Equal(60, Time.frameCount);
    }
}

/*
 * Checks how UIEvent calls its two sorts of listener, persistent ones bound by target and method
 * name and runtime ones added as delegates, and what becomes of both when a tree of objects is
 * copied. The Receiver component is the usual target: its methods note their calls in public
 * fields, which the tests read after Invoke. The first test class covers order, removal, failures
 * and parameter matching on a single event. The second builds a small UI tree, instantiates it and
 * checks which receiver, the template's or the copy's, gets the call.
 */
using Tempered.Engine;
using static Tempered.Engine.Tests.UI.UiTestKit;

namespace Tempered.Engine.Tests.UI;

/// <summary>Counts the calls it receives by name, the way a scene binds buttons to a manager.</summary>
public sealed class Receiver : Component
{
    public int opened;
    public readonly List<float> volumes = new();
    /// <summary>
    /// Shared by several methods, and by the tests' own lambdas, so that one list shows the order
    /// across both sorts of listener.
    /// </summary>
    public readonly List<string> order = new();

    public void Open() { opened++; order.Add("open"); }
    /// <summary>
    /// Private, so it can be reached only if the lookup by name includes non-public methods.
    /// </summary>
    private void Secret() => order.Add("secret");
    /// <summary>
    /// Its single float parameter makes it a match for an event that carries a float, and a
    /// mismatch for one that carries a bool.
    /// </summary>
    public void SetVolume(float v) => volumes.Add(v);
    public void Ping() => order.Add("ping");
    public void Fail() => throw new InvalidOperationException("broken handler");
}

public class UIEventTests
{
    [Fact]
    public void Persistent_listeners_run_first_then_runtime_ones_in_order()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent();
        e.AddListener(() => r.order.Add("a"));
        e.AddPersistentListener(r, "Open");
        e.AddListener(() => r.order.Add("b"));
        e.AddPersistentListener(r, "Secret");   // non-public operations are found too

        e.Invoke();

        // The four were added alternately, yet both persistent ones come first, and within each
        // sort the order of adding is kept.
        Assert.Equal(new[] { "open", "secret", "a", "b" }, r.order);
    }

    [Fact]
    public void Remove_listener_and_remove_all_keep_the_persistent_ones()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent();
        // The delegates are kept in locals because removal needs a delegate equal to the one
        // added; the same lambda written out again would be a different one.
        Action a = () => r.order.Add("a");
        Action b = () => r.order.Add("b");
        e.AddListener(a);
        e.AddListener(b);
        e.AddPersistentListener(r, "Ping");

        e.RemoveListener(a);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();

        // The first invoke gives "ping" and "b", as a was removed; the second gives only "ping",
        // because RemoveAllListeners spared the persistent binding.
        Assert.Equal(new[] { "ping", "b", "ping" }, r.order);
        Assert.True(e.RemovePersistentListener(r, "Ping"));
        // The one binding is already gone, so a second removal reports false and does not throw.
        Assert.False(e.RemovePersistentListener(r, "Ping"));
        Assert.Equal(0, e.persistentListenerCount);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        ExpectLoggedError("broken handler");
        ExpectLoggedError("runtime broken");
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent();
        e.AddPersistentListener(r, "Fail");
        e.AddListener(() => throw new InvalidOperationException("runtime broken"));
        e.AddListener(() => r.order.Add("after"));
        // Cleared after binding and before the invoke, so the errors found below can only come
        // from the listeners running.
        Log.Clear();

        e.Invoke();

        // "after" was added last, behind one failing persistent listener and one failing runtime
        // listener, so it shows that neither failure ended the call.
        Assert.Equal(new[] { "after" }, r.order);
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("broken handler"));
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("runtime broken"));
    }

    [Fact]
    public void Listeners_changed_during_an_invoke_take_effect_from_the_next_one()
    {
        using var world = new World();
        var calls = new List<string>();
        var e = new UIEvent();
        Action late = () => calls.Add("late");
        // Declared before it is assigned, because the lambda refers to itself in order to remove
        // itself.
        Action self = null;
        self = () => { calls.Add("self"); e.RemoveListener(self); e.AddListener(late); };
        e.AddListener(self);
        e.AddListener(() => calls.Add("other"));

        e.Invoke();
        e.Invoke();

        // In the first invoke "other" still runs although self left the list, and "late" does not
        // run yet. In the second, self is gone and "late" follows "other", having been added after
        // it.
        Assert.Equal(new[] { "self", "other", "other", "late" }, calls);
    }

    [Fact]
    public void A_missing_operation_warns_when_bound_and_does_nothing_when_invoked()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent();
        Log.Clear();

        e.AddPersistentListener(r, "NoSuchThing");
        e.Invoke();

        Assert.Contains(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("NoSuchThing"));
        Assert.Empty(r.order);
        // A null target or an empty name is an error of the caller and throws, unlike a name that
        // is merely not found, which only warns.
        Assert.Throws<ArgumentNullException>(() => e.AddPersistentListener(null, "Open"));
        Assert.Throws<ArgumentException>(() => e.AddPersistentListener(r, ""));
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent();
        e.AddPersistentListener(r, "Open");
        // Destroyed at once and not at the end of a frame, since this test runs no frames. The
        // reference r can still be read afterwards, as it remains an ordinary object in memory.
        Object.DestroyImmediate(r.gameObject);

        e.Invoke();

        Assert.Equal(0, r.opened);
    }

    [Fact]
    public void A_valued_event_passes_the_value_to_a_one_parameter_operation_else_calls_the_parameterless_one()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new UIEvent<float>();
        var seen = new List<float>();
        // One event is bound to both shapes of method: SetVolume receives the value, while Ping
        // takes none and is called without it.
        e.AddPersistentListener(r, "SetVolume");
        e.AddPersistentListener(r, "Ping");
        e.AddListener(seen.Add);

        e.Invoke(0.25f);
        e.Invoke(0.5f);

        Assert.Equal(new[] { 0.25f, 0.5f }, r.volumes);
        // Ping runs once for each invoke, whatever the value.
        Assert.Equal(new[] { "ping", "ping" }, r.order);
        Assert.Equal(new[] { 0.25f, 0.5f }, seen);
    }

    [Fact]
    public void A_valued_event_with_an_operation_of_another_parameter_type_warns()
    {
        using var world = new World();
        var r = new GameObject("R").AddComponent<Receiver>();
        // SetVolume exists but takes a float, so the name alone is not enough for a binding on a
        // bool event.
        var e = new UIEvent<bool>();
        Log.Clear();

        e.AddPersistentListener(r, "SetVolume");
        e.Invoke(true);

        Assert.Contains(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("SetVolume"));
        Assert.Empty(r.volumes);
    }
}

/// <summary>
/// Covers copying with Object.Instantiate: references to objects inside the copied tree must move
/// to their counterparts in the copy, while references to anything outside stay shared.
/// </summary>
public class UICopyTests
{
    // A template panel: a receiver on the panel and a button bound to it by name, plus a slider and toggle.
    private static (GameObject panel, Receiver receiver, Button button) MakeTemplate(Transform canvas)
    {
        var panel = Node(canvas, "Panel", 0, 0, 500, 500);
        var receiver = panel.AddComponent<Receiver>();
        var button = MakeButton(panel.transform, "Open", 100, 100, 100, 100, out _);
        // Clears the runtime listeners, so that the persistent binding added next is the only one
        // on the button.
        button.onClick.RemoveAllListeners();
        button.onClick.AddPersistentListener(receiver, "Open");
        return (panel, receiver, button);
    }

    [Fact]
    public void A_copy_points_its_persistent_listeners_into_the_copy()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (panel, receiver, button) = MakeTemplate(canvas.transform);

        var copy = Object.Instantiate(panel, canvas.transform);
        var copyReceiver = copy.GetComponent<Receiver>();
        var copyButton = copy.GetComponentInChildren<Button>();

        // The copy needs an event object of its own; with a shared one, rebinding the copy would
        // also redirect the template.
        Assert.NotSame(button.onClick, copyButton.onClick);
        Assert.Same(copyReceiver, copyButton.onClick.GetPersistentTarget(0));
        Assert.Equal("Open", copyButton.onClick.GetPersistentMethodName(0));

        copyButton.onClick.Invoke();
        Assert.Equal(1, copyReceiver.opened);
        // The counts are checked after each of the two invokes, so a call that reached both
        // receivers would show up either way round.
        Assert.Equal(0, receiver.opened);

        button.onClick.Invoke();
        Assert.Equal(1, receiver.opened);
        Assert.Equal(1, copyReceiver.opened);
    }

    [Fact]
    public void Clicking_the_copy_with_the_pointer_calls_the_copy()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (panel, receiver, _) = MakeTemplate(canvas.transform);
        var copy = Object.Instantiate(panel, canvas.transform);
        copy.rectTransform.anchoredPosition = new System.Numerics.Vector2(500, 0);   // beside the template
        var pointer = new TestPointer(world);

        // The button covers 100 to 200 on both axes of its panel. With the copy moved 500 to the
        // right, its button covers x 600 to 700, so (650, 150) is its middle and misses the
        // template's.
        pointer.Click(650, 150);

        Assert.Equal(1, copy.GetComponent<Receiver>().opened);
        Assert.Equal(0, receiver.opened);
    }

    [Fact]
    public void A_persistent_target_outside_the_copied_tree_is_shared()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        // The manager is not below the button, so the copy of the button contains no counterpart
        // to point to.
        var manager = new GameObject("Manager").AddComponent<Receiver>();
        var button = MakeButton(canvas.transform, "B", 0, 0, 100, 100, out _);
        button.onClick.AddPersistentListener(manager, "Open");

        var copy = Object.Instantiate(button);
        copy.onClick.Invoke();

        Assert.Same(manager, copy.onClick.GetPersistentTarget(0));
        Assert.Equal(1, manager.opened);
    }

    [Fact]
    public void A_runtime_method_of_a_component_in_the_tree_is_rebound_and_a_lambda_is_shared()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (panel, receiver, button) = MakeTemplate(canvas.transform);
        // Two calls are needed to empty the event, because RemoveAllListeners leaves the
        // persistent binding in place.
        button.onClick.RemoveAllListeners();
        button.onClick.RemovePersistentListener(receiver, "Open");
        // The delegate made from this method has the receiver as its target, so a copy can swap in
        // its own receiver. The lambda below has a compiler-made object as its target, which is no
        // component of the tree.
        button.onClick.AddListener(receiver.Ping);
        int lambdaCalls = 0;
        button.onClick.AddListener(() => lambdaCalls++);

        var copy = Object.Instantiate(panel, canvas.transform);
        copy.GetComponentInChildren<Button>().onClick.Invoke();

        Assert.Equal(new[] { "ping" }, copy.GetComponent<Receiver>().order);
        Assert.Empty(receiver.order);
        // Only the copy's event was invoked, so the count of 1 shows that its event kept the
        // lambda.
        Assert.Equal(1, lambdaCalls);
    }

    [Fact]
    public void A_copied_slider_moves_its_own_fill_and_a_copied_toggle_its_own_mark()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var root = Node(canvas.transform, "Row", 0, 0, 500, 100);
        var s = root.AddComponent<Slider>();
        var fill = GameObject.CreateUI("Fill", root.transform).rectTransform;
        fill.Stretch();
        s.fillRect = fill;
        s.value = 0.5f;
        var mark = Box(root.transform, "Mark", 0, 0, 10, 10);
        var t = root.AddComponent<Toggle>();
        t.graphic = mark;
        t.isOn = true;

        var copy = Object.Instantiate(root, canvas.transform);
        var cs = copy.GetComponent<Slider>();
        var ct = copy.GetComponent<Toggle>();
        // Differs from the template's 0.5, so a fill still shared between the two sliders would
        // show at once.
        cs.value = 0.2f;
        ct.isOn = false;

        Assert.NotSame(fill, cs.fillRect);
        Assert.Same(copy.transform, cs.fillRect.parent);
        // The right-hand anchor of the fill follows the value: 0.2 here, while the template's
        // stays at 0.5.
        Assert.Equal(new System.Numerics.Vector2(0.2f, 1f), cs.fillRect.anchorMax);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), fill.anchorMax);
        // Switching the copied toggle off hides only its own mark; the template's mark stays
        // enabled.
        Assert.False(ct.graphic.enabled);
        Assert.True(mark.enabled);
        Assert.NotSame(mark, ct.graphic);
    }
}

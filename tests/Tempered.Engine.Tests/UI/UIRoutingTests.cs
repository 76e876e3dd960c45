/*
 * Checks which element gets the pointer, and which events it gets, by driving a World frame by
 * frame. Each test creates the world first, builds a canvas with boxes or buttons, and then moves,
 * presses and releases through TestPointer, or sets the input directly. Recorders on the boxes
 * collect event names and positions, and buttons count their clicks, so most checks compare a
 * whole sequence. Boxes are given as x, y, width and height from the bottom left, so 100, 100,
 * 200, 100 covers x 100 to 300 and y 100 to 200.
 */
using System.Numerics;
using Tempered.Engine;
using static Tempered.Engine.Tests.UI.UiTestKit;

namespace Tempered.Engine.Tests.UI;

public class UIRoutingTests
{
    [Fact]
    public void Click_fires_once_per_press_and_release_on_the_same_button()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out var clicks);
        var pointer = new TestPointer(world);

        pointer.Down(150, 150);
        // The press alone does nothing; the click belongs to the release, and the frames held in
        // between add none either.
        Assert.Equal(0, clicks[0]);
        pointer.Hold();
        pointer.Hold();
        Assert.Equal(0, clicks[0]);
        pointer.Up();
        Assert.Equal(1, clicks[0]);
        // Further frames after the release must not repeat the click.
        pointer.Hold();
        pointer.Hold();
        Assert.Equal(1, clicks[0]);

        // A point close to the far corner, still inside the button's 100 to 300 by 100 to 200.
        pointer.Click(290, 190);
        Assert.Equal(2, clicks[0]);
    }

    /// <summary>
    /// A covers x 100 to 300 and B covers x 400 to 600, both at y 100 to 200. The point (600, 600)
    /// is clear of both, and (450, 150) is on B.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 600, 600)]   // pressed on the button, released off it
    [InlineData(600, 600, 150, 150)]   // pressed off it, released on it
    [InlineData(150, 150, 450, 150)]   // pressed on it, released on another button
    public void No_click_unless_pressed_and_released_on_the_same_button(float downX, float downY, float upX, float upY)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "A", 100, 100, 200, 100, out var clicksA);
        MakeButton(canvas.transform, "B", 400, 100, 200, 100, out var clicksB);
        var pointer = new TestPointer(world);

        pointer.Down(downX, downY);
        pointer.MoveTo(upX, upY);
        pointer.Up();

        Assert.Equal(0, clicksA[0]);
        Assert.Equal(0, clicksB[0]);
    }

    [Fact]
    public void Leaving_the_button_and_coming_back_before_release_still_clicks()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "A", 100, 100, 200, 100, out var clicks);
        var pointer = new TestPointer(world);

        pointer.Down(150, 150);
        // The pointer leaves the button and returns while still down; only where it is pressed and
        // where it is released decides the click.
        pointer.MoveTo(800, 800);
        pointer.MoveTo(160, 150);
        pointer.Up();

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_press_and_release_reported_before_one_frame_is_a_click()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "A", 100, 100, 200, 100, out var clicks);

        // The input is set directly because both changes must arrive before a single frame. Code
        // that looked only at the button's state in that frame would see it up and miss the press.
        world.input.SetPointerPosition(new Vector2(150, 150));
        world.input.SetPointerButton(true);
        world.input.SetPointerButton(false);
        world.Frame(Dt);

        Assert.Equal(1, clicks[0]);
    }

    /// <summary>
    /// Three ways to switch a button off: on the button itself, through a group on its object, or
    /// by disabling the component.
    /// </summary>
    public enum Disabling { ButtonNotInteractable, GroupNotInteractable, ButtonComponentDisabled }

    [Theory]
    [InlineData(Disabling.ButtonNotInteractable)]
    [InlineData(Disabling.GroupNotInteractable)]
    [InlineData(Disabling.ButtonComponentDisabled)]
    public void A_disabled_button_does_not_fire_but_still_covers_what_is_below(Disabling how)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        // Fills the whole canvas and is an earlier sibling, so it lies under the button and would
        // record any press that fell through.
        var below = Box(canvas.transform, "Below", 0, 0, 1080, 1920).gameObject.AddComponent<EventRecorder>();
        var button = MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out var clicks);
        switch (how)
        {
            case Disabling.ButtonNotInteractable: button.interactable = false; break;
            case Disabling.GroupNotInteractable: button.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Disabling.ButtonComponentDisabled: button.enabled = false; break;
        }
        var pointer = new TestPointer(world);

        pointer.Click(150, 150);

        Assert.Equal(0, clicks[0]);
        // A button that is switched off still absorbs the press. Were it skipped in the hit test,
        // the box below would have recorded a click.
        Assert.Empty(below.events);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_button_made_interactable_again_fires()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out var clicks);
        button.interactable = false;
        var pointer = new TestPointer(world);
        pointer.Click(150, 150);
        button.interactable = true;
        pointer.Click(150, 150);
        // The click made while the button was off is dropped, not saved up, so only the second one
        // counts.
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_gets_the_press()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        // This box covers 100 to 400 on both axes and the next one 200 to 500, so they overlap
        // from 200 to 400.
        var first = Box(canvas.transform, "First", 100, 100, 300, 300).gameObject.AddComponent<EventRecorder>();
        var second = Box(canvas.transform, "Second", 200, 200, 300, 300).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Click(250, 250);   // both overlap here
        pointer.Click(150, 150);   // only the first

        Assert.Equal("down,up,click", second.Joined);
        // A single set of events shows that the first box heard nothing of the click in the
        // overlap.
        Assert.Equal("down,up,click", first.Joined);
        Assert.Equal(new Vector2(150, 150), first.positions[0]);
    }

    [Fact]
    public void A_child_is_on_top_of_its_parent_and_an_earlier_siblings_child_is_below_a_later_sibling()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var panelA = Box(canvas.transform, "PanelA", 0, 0, 600, 600);
        var childOfA = Box(panelA.transform, "ChildOfA", 100, 100, 200, 200).gameObject.AddComponent<EventRecorder>();
        var panelB = Box(canvas.transform, "PanelB", 150, 150, 600, 600).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Click(120, 120);   // child of A only, above its parent
        // The child covers 100 to 300 and panel B 150 to 750. The drawing order is panel A, its
        // child, then panel B, so being nested deeper does not lift the child above its parent's
        // later sibling.
        pointer.Click(200, 200);   // child of A and panel B: B is drawn later

        Assert.Equal("down,up,click", childOfA.Joined);
        Assert.Equal("down,up,click", panelB.Joined);
    }

    /// <summary>
    /// The names Low and High are only labels. The second row turns the orders round, and the third
    /// shows that negative orders are compared by value, too.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "High")]
    [InlineData(5, 0, "Low")]
    [InlineData(-3, -2, "High")]
    [InlineData(2, 2, "High")]    // equal orders: the canvas enabled later draws later, so it is on top
    public void The_canvas_with_the_higher_sorting_order_wins(int lowOrder, int highOrder, string winner)
    {
        using var world = new World();
        var low = MakeCanvas(lowOrder, "Low");
        var lowBox = Box(low.transform, "LowBox", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var high = MakeCanvas(highOrder, "High");
        var highBox = Box(high.transform, "HighBox", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Click(250, 250);

        var expectedWinner = winner == "High" ? highBox : lowBox;
        var loser = winner == "High" ? lowBox : highBox;
        Assert.Equal("down,up,click", expectedWinner.Joined);
        Assert.Empty(loser.events);
        // The direct query must agree with the element that received the events.
        Assert.Same(expectedWinner.gameObject, world.ui.Raycast(new Vector2(250, 250)).gameObject);
    }

    /// <summary>
    /// The outer canvas has order 10 and the middle one 0. A nested order of -5 therefore falls
    /// below the middle although its parent is above it, and 20 rises above it.
    /// </summary>
    [Theory]
    [InlineData(-5, false, "Middle")]   // the nested canvas sorts below the middle one although its parent is above
    [InlineData(20, false, "Nested")]
    [InlineData(20, true, "Middle")]    // a group above the nested canvas still lets the pointer through
    public void A_nested_canvas_takes_the_pointer_by_its_own_sorting_order(int nestedOrder, bool groupPassesThrough, string winner)
    {
        using var world = new World();
        var outer = MakeCanvas(10, "Outer");
        var holder = Node(outer.transform, "Holder", 0, 0, 1080, 1920);
        // The group sits on the holder, outside the nested canvas, so the setting has to be
        // inherited across the canvas boundary to have an effect.
        if (groupPassesThrough) holder.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inner = Node(holder.transform, "Inner", 0, 0, 1080, 1920);
        inner.AddComponent<Canvas>().sortingOrder = nestedOrder;
        var nestedBox = Box(inner.transform, "NestedBox", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var middle = MakeCanvas(0, "Middle");
        var middleBox = Box(middle.transform, "MiddleBox", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Click(250, 250);

        Assert.Equal(winner == "Nested" ? "down,up,click" : "", nestedBox.Joined);
        Assert.Equal(winner == "Middle" ? "down,up,click" : "", middleBox.Joined);
    }

    [Fact]
    public void Drag_up_and_end_go_to_the_element_where_the_press_began_even_off_it()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var origin = Box(canvas.transform, "Origin", 100, 100, 200, 200).gameObject.AddComponent<EventRecorder>();
        var other = Box(canvas.transform, "Other", 500, 100, 200, 200).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Down(150, 150);
        pointer.MoveTo(250, 150);
        // A frame without movement adds nothing, so three moves give exactly three drags.
        pointer.Hold();               // no movement: no drag event
        pointer.MoveTo(600, 150);     // over the other element now
        pointer.MoveTo(900, 150);     // over nothing
        pointer.Up();

        // The first move gives both "begin" and "drag". There is no click at the end, because the
        // release was over nothing.
        Assert.Equal("down,begin,drag,drag,drag,up,end", origin.Joined);
        // Positions run parallel to the events: index 2 is the first drag and index 4 the last.
        Assert.Equal(new Vector2(250, 150), origin.positions[2]);
        Assert.Equal(new Vector2(900, 150), origin.positions[4]);
        // Covers "down" to "up"; the closing "end" at index 6 is not part of this check.
        Assert.All(origin.pressObjects.Take(6), p => Assert.Same(origin.gameObject, p));
        Assert.Empty(other.events);
        // After the release the shared pointer state must be cleared, or the next press would
        // start with a stale target.
        Assert.Null(world.ui.pointer.pointerPress);
        Assert.False(world.ui.pointer.dragging);
    }

    [Fact]
    public void The_drag_event_carries_the_frame_delta_and_the_press_position()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 1080, 1920).gameObject.AddComponent<Probe>();
        var pointer = new TestPointer(world);

        pointer.Down(100, 100);
        pointer.MoveTo(130, 90);
        pointer.MoveTo(150, 140);

        // Each delta is measured from the previous frame, not from the press: (130 - 100, 90 -
        // 100), then (150 - 130, 140 - 90).
        Assert.Equal(new[] { new Vector2(30, -10), new Vector2(20, 50) }, box.deltas);
        Assert.All(box.pressPositions, p => Assert.Equal(new Vector2(100, 100), p));
    }

    public sealed class Probe : Component, IDragHandler
    {
        /// <summary>
        /// Vector2 is a struct, so each entry keeps the value from its own event, whatever happens
        /// to the event data later.
        /// </summary>
        public readonly List<Vector2> deltas = new();
        public readonly List<Vector2> pressPositions = new();
        public void OnDrag(PointerEventData d) { deltas.Add(d.delta); pressPositions.Add(d.pressPosition); }
    }

    [Fact]
    public void Movement_in_the_release_frame_is_dragged_before_the_release()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Down(100, 100);
        // Moves and releases in the same frame, so the drag must be worked out before the release
        // ends the press.
        pointer.Up(200, 100);

        // "click" still comes last: having dragged does not cancel it, as the release is over the
        // box where the press began.
        Assert.Equal("down,begin,drag,up,end,click", box.Joined);
        Assert.Equal(new Vector2(200, 100), box.positions[2]);
    }

    [Fact]
    public void Movement_before_the_press_is_not_a_drag()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.MoveTo(50, 50);
        // The jump from (50, 50) arrives together with the press, so it counts as movement before
        // it. Taking it for a drag would add "begin", "drag" and "end" below.
        pointer.Down(100, 100);   // moved 50 since the last frame, in the press frame
        pointer.Hold();
        pointer.Up();

        Assert.Equal("down,up,click", box.Joined);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_at_or_above_the_hit()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var panel = Box(canvas.transform, "Panel", 0, 0, 800, 800);
        var panelRecorder = panel.gameObject.AddComponent<EventRecorder>();
        Box(panel.transform, "Icon", 100, 100, 100, 100);           // no handler of its own
        var badge = Box(panel.transform, "Badge", 400, 400, 100, 100);
        var badgeRecorder = badge.gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        // The icon is hit but handles nothing, so the events climb to its parent.
        pointer.Click(150, 150);
        Assert.Equal("down,up,click", panelRecorder.Joined);
        // The press object is the one that handles the event, not the icon that was hit.
        Assert.Same(panel.gameObject, panelRecorder.pressObjects[0]);

        pointer.Click(450, 450);
        Assert.Equal("down,up,click", badgeRecorder.Joined);
        // Still the three events of the first click: the badge has a handler of its own, so the
        // search stops there and the panel is not told as well.
        Assert.Equal(3, panelRecorder.events.Count);
    }

    [Fact]
    public void Every_enabled_handler_on_the_target_object_is_called_and_a_failing_one_does_not_stop_the_others()
    {
        ExpectLoggedError("IPointerDownHandler of Box (Thrower) failed");
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 500, 500).gameObject;
        // Added before the recorder, so that its failure comes ahead of the recorder in component
        // order.
        box.AddComponent<Thrower>();
        var first = box.AddComponent<EventRecorder>();
        var off = box.AddComponent<EventRecorder>();
        // It sits on the very object that is the target, so only its being disabled can explain an
        // empty list.
        off.enabled = false;
        var pointer = new TestPointer(world);
        Log.Clear();

        pointer.Click(100, 100);

        Assert.Equal("down,up,click", first.Joined);
        Assert.Empty(off.events);
        // The failure is caught and logged under the name of the handler interface, not passed on
        // to the frame.
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("IPointerDownHandler"));
    }

    /// <summary>
    /// Implements the press handler alone, so one click makes it fail once.
    /// </summary>
    public sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData d) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_pressed_element_destroyed_mid_press_receives_nothing_more()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        var pointer = new TestPointer(world);

        pointer.Down(100, 100);
        // Destroy only marks the object, which goes at the end of the next frame; that is why a
        // held frame comes before the move.
        Object.Destroy(box.gameObject);
        pointer.Hold();               // destruction happens at the end of this frame
        pointer.MoveTo(200, 200);
        pointer.Up();

        // Neither the move nor the release may reach the destroyed element, so there is no
        // "begin", "up" or "end" after the first event.
        Assert.Equal("down", box.Joined);
    }

    [Fact]
    public void Button_is_pressed_only_while_held_over_it_and_tints_accordingly()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out _);
        var pointer = new TestPointer(world);

        Assert.False(button.isPressed);
        Assert.Equal(button.normalColor, button.currentTint);

        pointer.Down(150, 150);
        Assert.True(button.isPressed);
        Assert.Equal(button.pressedColor, button.currentTint);

        // Off the button the pressed look is dropped although the pointer is still down; coming
        // back restores it without a new press.
        pointer.MoveTo(700, 700);
        Assert.False(button.isPressed);

        pointer.MoveTo(150, 150);
        Assert.True(button.isPressed);

        pointer.Up();
        Assert.False(button.isPressed);

        button.interactable = false;
        // No frame runs after the change, so the tint has to follow the button's state at once.
        Assert.Equal(button.disabledColor, button.currentTint);
    }

    [Fact]
    public void Button_is_not_pressed_when_the_press_began_elsewhere()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out _);
        var pointer = new TestPointer(world);

        pointer.Down(700, 700);
        // Being held over the button is not enough; the press must also have begun on it.
        pointer.MoveTo(150, 150);

        Assert.False(button.isPressed);
    }

    [Fact]
    public void Button_target_graphic_defaults_to_the_graphic_on_its_object()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var go = GameObject.CreateUI("B", canvas.transform);
        var button = go.AddComponent<Button>();
        // The default is looked up when asked for, so it is null now and finds the image added
        // afterwards. A graphic assigned by hand takes precedence.
        Assert.Null(button.targetGraphic);
        var img = go.AddComponent<Image>();
        Assert.Same(img, button.targetGraphic);
        var other = Box(canvas.transform, "Other", 0, 0, 10, 10);
        button.targetGraphic = other;
        Assert.Same(other, button.targetGraphic);
    }

    [Fact]
    public void The_hit_test_uses_the_scaled_rect()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var panel = Node(canvas.transform, "Panel", 0, 0, 400, 400);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);   // about its bottom-left pivot
        var box = Box(panel.transform, "Box", 200, 200, 200, 200);

        // At half size the box covers 100 to 200 instead of 200 to 400. The point (300, 300) lies
        // only in the unscaled rect and must miss, while (150, 150) lies only in the scaled one
        // and must hit.
        Assert.Null(world.ui.Raycast(new Vector2(300, 300)));
        Assert.Same(box, world.ui.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void Ui_events_run_before_update_in_the_same_frame()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, "Buy", 100, 100, 200, 100, out _);
        var watcher = new GameObject("Watcher").AddComponent<ClickWatcher>();
        button.onClick.AddListener(() => watcher.clickedAtFrame = Time.frameCount);
        var pointer = new TestPointer(world);

        pointer.Click(150, 150);

        // Both values come from the frame counter, so they are equal only if the click and an
        // Update that saw it fell in the same frame.
        Assert.Equal(watcher.clickedAtFrame, watcher.sawClickInUpdateAtFrame);
    }

    public sealed class ClickWatcher : Component
    {
        /// <summary>
        /// The two starting values differ on purpose: if neither the click nor the check ever
        /// happened, the comparison would fail and not pass by chance.
        /// </summary>
        public int clickedAtFrame = -1, sawClickInUpdateAtFrame = -2;
        protected internal override void Update()
        {
            // If Update ran ahead of the UI events, the click would be noted too late for this
            // frame, and by the next one the counter would have moved on, so this would never
            // match.
            if (clickedAtFrame == Time.frameCount) sawClickInUpdateAtFrame = Time.frameCount;
        }
    }
}

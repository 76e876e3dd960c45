/*
 * Tests when the pointer counts as being over the UI, and which element receives a press. Each
 * test builds a small canvas inside its own World, moves the pointer, runs frames and then reads
 * the answer from world.ui or the static EventSystem. The answer belongs to the last processed
 * frame, so a change to the hierarchy shows only after another frame has run. TapWatcher plays the
 * part of game code that asks the question while a frame is still running.
 */
using System.Numerics;
using Tempered.Engine;
using static Tempered.Engine.Tests.UI.UiTestKit;

namespace Tempered.Engine.Tests.UI;

public class PointerOverUITests
{
    /// <summary>
    /// Plain and TextByDefault have no case in the switch below: they run the hierarchy exactly as
    /// built, and differ only in whether the target carries an Image or a Text.
    /// </summary>
    public enum Setup
    {
        Plain, PointerOutside, RaycastTargetOff, GraphicDisabled, ObjectInactive, ParentInactive,
        GroupBlocksRaycastsOff, GroupOnCanvasBlocksRaycastsOff, GroupDisabledStillBlocks, GroupNotInteractableStillBlocks,
        CanvasDisabled, TextByDefault, TextAsTarget, TransparentStillBlocks,
    }

    [Theory]
    [InlineData(Setup.Plain, true)]
    [InlineData(Setup.PointerOutside, false)]
    [InlineData(Setup.RaycastTargetOff, false)]
    [InlineData(Setup.GraphicDisabled, false)]
    [InlineData(Setup.ObjectInactive, false)]
    [InlineData(Setup.ParentInactive, false)]
    [InlineData(Setup.GroupBlocksRaycastsOff, false)]
    [InlineData(Setup.GroupOnCanvasBlocksRaycastsOff, false)]
    [InlineData(Setup.GroupDisabledStillBlocks, true)]
    [InlineData(Setup.GroupNotInteractableStillBlocks, true)]
    [InlineData(Setup.CanvasDisabled, false)]
    [InlineData(Setup.TextByDefault, false)]
    [InlineData(Setup.TextAsTarget, true)]
    [InlineData(Setup.TransparentStillBlocks, true)]
    public void Pointer_over_ui(Setup setup, bool expected)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var panel = Node(canvas.transform, "Panel", 100, 100, 600, 600);
        var target = Node(panel.transform, "Target", 0, 0, 300, 300);
        // The two text rows show that the default differs by type: an untouched Image is hit,
        // while a Text is hit only after raycastTarget is set to true.
        Graphic graphic = setup is Setup.TextByDefault or Setup.TextAsTarget
            ? target.AddComponent<Text>()
            : target.AddComponent<Image>();
        // The target covers 100 to 400 on both axes, so this point is inside it. The point (500,
        // 500) used by PointerOutside misses the target but is still within the panel, which shows
        // that a panel without a graphic does not count as UI.
        var at = new Vector2(200, 200);
        switch (setup)
        {
            case Setup.PointerOutside: at = new Vector2(500, 500); break;
            case Setup.RaycastTargetOff: graphic.raycastTarget = false; break;
            case Setup.GraphicDisabled: graphic.enabled = false; break;
            case Setup.ObjectInactive: target.SetActive(false); break;
            case Setup.ParentInactive: panel.SetActive(false); break;
            case Setup.GroupBlocksRaycastsOff: panel.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Setup.GroupOnCanvasBlocksRaycastsOff: canvas.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Setup.GroupDisabledStillBlocks:
                // With blocksRaycasts off an enabled group would let the pointer through.
                // Disabling the group cancels that setting, so the target is hit again.
                var g = panel.AddComponent<CanvasGroup>();
                g.blocksRaycasts = false;
                g.enabled = false;
                break;
            case Setup.GroupNotInteractableStillBlocks: panel.AddComponent<CanvasGroup>().interactable = false; break;
            case Setup.CanvasDisabled: canvas.enabled = false; break;
            case Setup.TextAsTarget: graphic.raycastTarget = true; break;
            case Setup.TransparentStillBlocks: graphic.color = Color.clear; break;
        }

        // The position has to be set before the frame runs, because the assertions read what that
        // frame picked.
        world.input.SetPointerPosition(at);
        world.Frame(Dt);

        Assert.Equal(expected, world.ui.IsPointerOverUI());
        Assert.Equal(expected, EventSystem.IsPointerOverUI());
        // The picked object must be the target itself, not the panel or the canvas, and it must be
        // null when nothing is hit.
        Assert.Equal(expected ? target : null, world.ui.pointer.pointerCurrentRaycast);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_element_below_take_the_press()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var below = Box(canvas.transform, "Below", 0, 0, 500, 500).gameObject.AddComponent<EventRecorder>();
        // Same rectangle as the element below but added later, so without the group setting this
        // box would be the one in front.
        var overlay = Box(canvas.transform, "Overlay", 0, 0, 500, 500);
        var overlayRecorder = overlay.gameObject.AddComponent<EventRecorder>();
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var pointer = new TestPointer(world);

        pointer.Click(100, 100);

        Assert.Equal("down,up,click", below.Joined);
        Assert.Empty(overlayRecorder.events);
    }

    [Fact]
    public void Over_ui_follows_the_pointer_and_the_hierarchy_as_they_change()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var box = Box(canvas.transform, "Box", 0, 0, 500, 500);
        var pointer = new TestPointer(world);

        pointer.MoveTo(100, 100);
        Assert.True(world.ui.IsPointerOverUI());
        pointer.MoveTo(700, 700);
        Assert.False(world.ui.IsPointerOverUI());
        pointer.MoveTo(100, 100);
        // The pointer stays at (100, 100), so only hiding the box can turn the next answer to
        // false.
        box.gameObject.SetActive(false);
        pointer.Hold();
        Assert.False(world.ui.IsPointerOverUI());
    }

    [Fact]
    public void A_click_that_hides_its_panel_still_counts_as_over_ui_for_the_rest_of_that_frame()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var panel = Node(canvas.transform, "Panel", 0, 0, 500, 500);
        var close = MakeButton(panel.transform, "Close", 100, 100, 100, 100, out _);
        close.onClick.AddListener(() => panel.SetActive(false));
        var game = new GameObject("Game").AddComponent<TapWatcher>();
        var pointer = new TestPointer(world);

        pointer.Down(150, 150);
        pointer.Up();

        Assert.False(panel.activeSelf);
        // The listener hid the panel in the release frame, yet the watcher still saw the pointer
        // over UI, so game code does not mistake the closing click for a tap on the world. The
        // answer drops to false one frame later.
        Assert.True(game.releaseSeenOverUI);
        pointer.Hold();
        Assert.False(world.ui.IsPointerOverUI());
    }

    public sealed class TapWatcher : Component
    {
        public bool releaseSeenOverUI;
        protected internal override void Update()
        {
            // Written only in a frame with a release, so the later Hold cannot overwrite it. It
            // starts false, so a release that goes unnoticed fails the test.
            if (Input.pointerUp) releaseSeenOverUI = EventSystem.IsPointerOverUI();
        }
    }
}

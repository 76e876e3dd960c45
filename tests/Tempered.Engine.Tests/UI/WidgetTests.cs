/*
 * Checks the slider, toggle and image widgets, both when code sets them and when a pointer drives
 * them. Pure value rules run on a bare object, while layout and input tests build a canvas and
 * send presses through a TestPointer, so they exercise the event routing too. Listeners collect
 * change notifications in a list or a counter, which lets a test prove that nothing fired as well
 * as that something did. Layout is often read straight after a change with no frame in between, so
 * the widgets have to update their parts at once.
 */
using System.Numerics;
using Tempered.Engine;
using static Tempered.Engine.Tests.UI.UiTestKit;

namespace Tempered.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Keeps the slider together with the two rectangles it moves, so tests can check their anchors
    /// without searching the tree.
    /// </summary>
    private sealed class Parts
    {
        public Slider slider;
        public RectTransform fill, handle;
    }

    // A slider laid out like a scene builder does: track image, fill area > fill, handle area > handle.
    private static Parts MakeSlider(Transform parent, Rect at, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var root = Box(parent, "Slider", at.x, at.y, at.width, at.height).gameObject;
        var fillArea = GameObject.CreateUI("Fill Area", root.transform);
        fillArea.rectTransform.Stretch();
        var fill = GameObject.CreateUI("Fill", fillArea.transform);
        fill.rectTransform.Stretch();
        // The fill does not take raycasts, so a press on the filled part lands on the track behind
        // it.
        fill.AddComponent<Image>().raycastTarget = false;
        var handleArea = GameObject.CreateUI("Handle Area", root.transform);
        handleArea.rectTransform.Stretch();
        var handle = GameObject.CreateUI("Handle", handleArea.transform);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The handle is 20 units long in the sliding direction. Zero on the other axis adds
        // nothing to the span set by its anchors, so it is as thick as its area.
        handle.rectTransform.sizeDelta = horizontal ? new Vector2(20, 0) : new Vector2(0, 20);
        handle.AddComponent<Image>();
        var s = root.AddComponent<Slider>();
        s.direction = direction;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        return new Parts { slider = s, fill = fill.rectTransform, handle = handle.rectTransform };
    }

    /// <summary>
    /// Whole-number rows round first to the nearest step, 3.4 to 3 and 3.5 to 4, and stay within
    /// the range, so 12.2 ends at 10. In the reversed row the larger bound is the minimum, and 12
    /// still stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, -1f, 0f)]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(-5f, 5f, false, -7f, -5f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.2f, 10f)]
    [InlineData(10f, 0f, false, 12f, 10f)]   // a reversed range still clamps
    public void Value_is_clamped_into_the_range(float min, float max, bool whole, float input, float expected)
    {
        using var world = new World();
        // The slider has no fill, handle or canvas here, so the value rules must work without any
        // parts to lay out.
        var s = new GameObject("S").AddComponent<Slider>();
        s.wholeNumbers = whole;
        // The range is set before the value, since a value assigned first would be clamped against
        // the default range.
        s.minValue = min;
        s.maxValue = max;

        s.value = input;

        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void NaN_is_ignored()
    {
        using var world = new World();
        var s = new GameObject("S").AddComponent<Slider>();
        s.value = 0.3f;
        int calls = 0;
        s.onValueChanged.AddListener(_ => calls++);

        // Comparisons with NaN are false, and NaN does not equal itself, so without a check it
        // could slip through a clamp and look like a change each time. Both setters must drop it
        // and notify nobody.
        s.value = float.NaN;
        s.normalizedValue = float.NaN;

        Assert.Equal(0.3f, s.value);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Value_changed_fires_with_the_clamped_value_and_only_on_a_change()
    {
        using var world = new World();
        var s = new GameObject("S").AddComponent<Slider>();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        s.value = 0.4f;
        s.value = 0.4f;
        s.value = 5f;
        s.value = 3f;      // still 1 after clamping: no change
        // Silent, so 0.2 is missing from the list below even though the value did change.
        s.SetValueWithoutNotify(0.2f);
        s.maxValue = 0.1f; // the range shrinks under the value

        // 0.4 fires once, 5 is reported as the clamped 1, and shrinking the range from 1 to 0.1
        // pushes the silent 0.2 down to 0.1, which counts as a change of value.
        Assert.Equal(new[] { 0.4f, 1f, 0.1f }, seen);
        Assert.Equal(0.1f, s.value);
    }

    /// <summary>
    /// For the range 20 to 10 the value 12 gives (12 - 20) / (10 - 20) = 0.8. The range 3 to 3 has
    /// no length, and the result is 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Normalized_value_is_the_fraction_of_the_range(float min, float max, float value, float normalized)
    {
        using var world = new World();
        var s = new GameObject("S").AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.value = value;
        Assert.Equal(normalized, s.normalizedValue, 5);

        // With an empty range each fraction leads to the same value, so the way back has nothing
        // to show.
        if (min == max) return;
        s.normalizedValue = 0.5f;
        Assert.Equal((min + max) / 2f, s.value, 4);
    }

    /// <summary>
    /// The value is 2 in a range of 0 to 8, a quarter of the way. The columns are fill minimum,
    /// fill maximum, handle minimum and handle maximum. The handle's two anchors meet at the value
    /// on the sliding axis and span 0 to 1 across it; reversed directions measure from the far end,
    /// hence 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.25f, 1f, 0.25f, 0f, 0.25f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0f, 1f, 1f, 0.75f, 0f, 0.75f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0f, 1f, 0.25f, 0f, 0.25f, 1f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0.75f, 1f, 1f, 0f, 0.75f, 1f, 0.75f)]
    public void Fill_and_handle_anchors_follow_the_value(SliderDirection direction,
        float fMinX, float fMinY, float fMaxX, float fMaxY, float hMinX, float hMinY, float hMaxX, float hMaxY)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 400, 400), direction);
        p.slider.minValue = 0;
        // The maximum has to be raised before the value is set, or 2 would be clamped to the
        // default maximum of 1.
        p.slider.maxValue = 8;

        p.slider.value = 2;

        Assert.Equal(new Vector2(fMinX, fMinY), p.fill.anchorMin);
        Assert.Equal(new Vector2(fMaxX, fMaxY), p.fill.anchorMax);
        Assert.Equal(new Vector2(hMinX, hMinY), p.handle.anchorMin);
        Assert.Equal(new Vector2(hMaxX, hMaxY), p.handle.anchorMax);
    }

    [Fact]
    public void The_fill_covers_the_value_share_of_its_area_as_the_value_moves()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));

        p.slider.value = 0.25f;
        // A quarter of 500 is 125, so the fill ends at x 225. The handle is centred there with a
        // width of 20, which makes it start at 215.
        Assert.Equal(new Rect(100, 100, 125, 40), p.fill.screenRect);
        Assert.Equal(new Rect(215, 100, 20, 40), p.handle.screenRect);

        p.slider.value = 1f;
        Assert.Equal(new Rect(100, 100, 500, 40), p.fill.screenRect);
    }

    [Fact]
    public void Parts_assigned_after_the_value_are_laid_out_at_once()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var s = Box(canvas.transform, "S", 0, 0, 100, 10).gameObject.AddComponent<Slider>();
        s.value = 0.6f;
        var fill = GameObject.CreateUI("Fill", s.transform).rectTransform;
        fill.Stretch();

        // Assigning the part must apply the current value immediately. The value does not change
        // afterwards and no frame runs, so nothing else would place the fill.
        s.fillRect = fill;

        Assert.Equal(new Vector2(0.6f, 1f), fill.anchorMax);
    }

    [Fact]
    public void A_filled_fill_image_gets_the_fill_amount_and_full_anchors()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));
        var image = p.fill.gameObject.GetComponent<Image>();
        // The type is changed after the slider already has its fill, so the slider must look at it
        // when it applies a value and not just when the part is assigned.
        image.type = ImageType.Filled;

        p.slider.value = 0.3f;

        Assert.Equal(0.3f, image.fillAmount);
        // The image cuts itself off by its fill amount, so the anchors must stay at full size.
        // Shrinking both would show 0.3 of 0.3, or 0.09 of the area.
        Assert.Equal(Vector2.Zero, p.fill.anchorMin);
        Assert.Equal(Vector2.One, p.fill.anchorMax);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void Pressing_the_track_sets_the_value_from_the_pointer(SliderDirection direction, float expected)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var p = MakeSlider(canvas.transform, horizontal ? new Rect(100, 100, 500, 40) : new Rect(100, 100, 40, 500), direction);
        // Park the handle at the far end so the press lands on the track, not on the handle.
        p.slider.value = 1f;
        // In the reversed directions it is value 0 that puts the handle at the right or top end.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) p.slider.value = 0f;
        var pointer = new TestPointer(world);

        // A quarter of the way along the track from its left or bottom edge.
        if (horizontal) pointer.Down(225, 120); else pointer.Down(120, 225);

        Assert.Equal(expected, p.slider.value, 4);
    }

    [Fact]
    public void Dragging_follows_the_pointer_off_the_slider_and_clamps()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));
        var seen = new List<float>();
        p.slider.onValueChanged.AddListener(seen.Add);
        var pointer = new TestPointer(world);

        // The value starts at 0 with the handle around x 100, so this press hits the track. (350 -
        // 100) / 500 gives 0.5.
        pointer.Down(350, 120);
        Assert.Equal(0.5f, p.slider.value, 4);
        pointer.MoveTo(475, 400);     // far above the slider: only the x counts
        Assert.Equal(0.75f, p.slider.value, 4);
        // Beyond either end the value stops at the limit: x 1000 would be 1.8 of the way and x -50
        // would be -0.3.
        pointer.MoveTo(1000, 120);
        Assert.Equal(1f, p.slider.value);
        pointer.MoveTo(-50, 120);
        Assert.Equal(0f, p.slider.value);
        pointer.Up();

        // One notification for the press and one for each of the three moves. The release changes
        // nothing and must not add a fifth.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_make_it_jump()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));
        p.slider.value = 0.5f;                 // handle spans x 340..360
        var pointer = new TestPointer(world);

        // The press is 5 units right of the handle's centre at 350. Reading the value straight
        // from the pointer would make it jump to 0.51.
        pointer.Down(355, 120);
        Assert.Equal(0.5f, p.slider.value);
        pointer.MoveTo(380, 120);

        // The 5-unit offset is kept for the whole drag, so 380 counts as 375: (375 - 100) / 500 =
        // 0.55, where the bare pointer position would give 0.56.
        Assert.Equal(0.55f, p.slider.value, 4);
    }

    [Fact]
    public void Dragging_with_whole_numbers_snaps()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));
        p.slider.wholeNumbers = true;
        p.slider.maxValue = 4;
        var pointer = new TestPointer(world);

        pointer.Down(260, 120);     // 0.32 of the way: 1.28

        Assert.Equal(1f, p.slider.value);
        // The fill shows the snapped value, 1 of 4, and not the 0.32 where the pointer is.
        Assert.Equal(new Vector2(0.25f, 1f), p.fill.anchorMax);
    }

    /// <summary>
    /// The rows switch the slider off through a CanvasGroup on its own object and through its own
    /// flag, one at a time, so each way is proven by itself.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_slider_that_is_not_interactable_ignores_the_pointer(bool viaGroup, bool viaFlag)
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var p = MakeSlider(canvas.transform, new Rect(100, 100, 500, 40));
        if (viaFlag) p.slider.interactable = false;
        if (viaGroup) p.slider.gameObject.AddComponent<CanvasGroup>().interactable = false;
        p.slider.value = 0.2f;
        var pointer = new TestPointer(world);

        // If the slider listened, this press would set 0.8 and the move after it 0.9, both well
        // away from the 0.2 expected below.
        pointer.Down(500, 120);
        pointer.MoveTo(550, 120);
        pointer.Up();

        Assert.Equal(0.2f, p.slider.value);
        // Code can still set it: a health bar is a slider nobody drags.
        p.slider.value = 0.9f;
        Assert.Equal(new Vector2(0.9f, 1f), p.fill.anchorMax);
    }
}

public class ToggleTests
{
    private static (Toggle toggle, Image mark) MakeToggle(Transform parent)
    {
        var bg = Box(parent, "Toggle", 100, 100, 100, 100);
        var mark = Box(bg.transform, "Mark", 20, 20, 60, 60);
        // The mark covers the middle of the toggle, where the tests click. Taking it out of
        // raycasts lets the press land on the background that carries the Toggle.
        mark.raycastTarget = false;
        var t = bg.gameObject.AddComponent<Toggle>();
        // The mark is shown or hidden through its enabled flag, and it has to match the state from
        // here on: the first test reads it as hidden before a frame has run.
        t.graphic = mark;
        return (t, mark);
    }

    [Fact]
    public void A_click_flips_it_and_fires_with_the_new_state()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (toggle, mark) = MakeToggle(canvas.transform);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        var pointer = new TestPointer(world);

        Assert.False(mark.enabled);
        pointer.Click(150, 150);
        Assert.True(toggle.isOn);
        Assert.True(mark.enabled);
        pointer.Click(150, 150);
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);

        // The list proves one notification per click, carrying the state after the flip and not
        // the one before it.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_flip_it()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (toggle, _) = MakeToggle(canvas.transform);
        var pointer = new TestPointer(world);

        pointer.Down(150, 150);
        // The toggle covers 100 to 200 on both axes, so this releases well outside it, with the
        // move and the release in the same frame.
        pointer.Up(600, 600);

        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Not_interactable_it_ignores_clicks_but_code_still_sets_it()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (toggle, mark) = MakeToggle(canvas.transform);
        toggle.interactable = false;
        var pointer = new TestPointer(world);

        pointer.Click(150, 150);
        Assert.False(toggle.isOn);

        // The interactable flag blocks the pointer, not code. The mark must follow this change
        // just as it follows a click.
        toggle.isOn = true;
        Assert.True(mark.enabled);
    }

    [Fact]
    public void Setting_the_same_state_or_setting_without_notify_does_not_fire()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        var (toggle, mark) = MakeToggle(canvas.transform);
        int calls = 0;
        toggle.onValueChanged.AddListener(_ => calls++);

        // The toggle starts off, so this assigns the state it already has.
        toggle.isOn = false;
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(0, calls);
        // Skipping the notification must not skip the visuals, or the mark would disagree with the
        // state.
        Assert.True(mark.enabled);
    }
}

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0.7f)]       // ignored: keeps the previous amount
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float input, float expected)
    {
        using var world = new World();
        var img = GameObject.CreateUI("I").AddComponent<Image>();
        // A start value other than 0 and 1 lets the NaN row show that the old amount is kept, not
        // replaced by either limit. Positive infinity is an ordinary too-large input and becomes
        // 1.
        img.fillAmount = 0.7f;

        img.fillAmount = input;

        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void Group_alpha_multiplies_every_enabled_group_above()
    {
        using var world = new World();
        var canvas = MakeCanvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = Node(canvas.transform, "Panel", 0, 0, 10, 10);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var off = Node(panel.transform, "Off", 0, 0, 10, 10).AddComponent<CanvasGroup>();
        off.alpha = 0f;
        // A disabled group must be skipped. Its alpha is 0, so counting it would turn the whole
        // product to 0.
        off.enabled = false;
        var img = Box(off.transform, "Img", 0, 0, 10, 10);
        img.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;

        // The product is 0.5 for the canvas, 0.5 for the panel and 0.8 for the group on the
        // image's own object, which makes 0.2.
        Assert.Equal(0.2f, img.groupAlpha, 5);
        // The image finds its canvas through the two objects in between, not just on its direct
        // parent.
        Assert.Same(canvas, img.canvas);
    }
}

/*
 * Tests UI layout by comparing computed rectangles with hand-worked numbers. Coordinates start at
 * the bottom-left with y pointing up. Place builds one element from raw anchor, pivot, position,
 * size and scale values, and AssertRect compares the outcome. Two results are kept apart
 * throughout: rect is the layout before the element's own scale, and screenRect is what remains
 * after the element's scale and those of its UI ancestors are applied. Each test needs a live
 * World before it creates elements.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Creates an element under the parent, or at the top level when parent is null, and applies
    /// its layout. The size is a delta added to the span between the anchors, so it is the plain
    /// size only when both anchors coincide. Scale applies to x and y alone.
    /// </summary>
    private static RectTransform Place(Transform parent, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float scale = 1f)
    {
        var rt = GameObject.CreateUI("E", parent).rectTransform;
        rt.Place(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(posX, posY), new Vector2(sizeX, sizeY), new Vector2(pivotX, pivotY));
        rt.localScale = new Vector3(scale, scale, 1f);
        return rt;
    }

    /// <summary>
    /// Compares to three decimal places, which absorbs float rounding in the layout arithmetic.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    // The parent of every case: bottom-left corner at (100, 200), 400 × 300.
    [Theory]
    //          anchorMin    anchorMax    pivot        position     size/delta   scale   rect                      screenRect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1f, 250f, 300f, 100f, 100f, 250f, 300f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 60f, 1f, 110f, 220f, 50f, 60f, 110f, 220f, 50f, 60f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 50f, 1f, 440f, 440f, 50f, 50f, 440f, 440f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 1f, 110f, 220f, 380f, 260f, 110f, 220f, 380f, 260f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 10f, -100f, 40f, 1f, 150f, 360f, 300f, 40f, 150f, 360f, 300f, 40f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 0.5f, 5f, 0f, 0f, 0f, 1f, 205f, 200f, 200f, 300f, 205f, 200f, 200f, 300f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 2f, 250f, 300f, 100f, 100f, 200f, 250f, 200f, 200f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 0.5f, 300f, 350f, 100f, 100f, 300f, 350f, 50f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0.5f, 0f, 0f, 100f, 50f, -1f, 200f, 325f, 100f, 50f, 300f, 325f, 100f, 50f)]
    public void Rect_and_screen_rect_follow_anchors_pivot_position_size_and_scale(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float scale,
        float rx, float ry, float rw, float rh, float sx, float sy, float sw, float sh)
    {
        using var world = new World();
        // Zero anchors and a zero pivot make the position the bottom-left corner and the size
        // delta the full size.
        var parent = Place(null, 0, 0, 0, 0, 0, 0, 100, 200, 400, 300);

        var rt = Place(parent, aMinX, aMinY, aMaxX, aMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY, scale);

        // Fifth row as an example: the width is 400 - 100 = 300 and the height 0 + 40 = 40. The
        // pivot lands at x = 100 + 200 + 0 = 300 and y = 200 + 150 + 10 = 360. Subtracting pivot
        // times size gives the corner (300 - 150, 360 - 0) = (150, 360).
        AssertRect(new Rect(rx, ry, rw, rh), rt.rect);
        // Scaling happens about the pivot. In the last row the pivot is at (300, 350), so a scale
        // of -1 flips the x range 200 to 300 into 300 to 400, and the width is still reported as
        // positive 100.
        AssertRect(new Rect(sx, sy, sw, sh), rt.screenRect);
    }

    /// <summary>
    /// The strings are keys that the test's switch matches to build the hierarchy, so a name
    /// changed here must be changed there too. A name that matches no case label falls through to
    /// the default setup.
    /// </summary>
    public static TheoryData<string, Rect> ScaledAncestorCases => new()
    {
        { "parent 0.5 about its bottom-left", new Rect(100, 100, 100, 100) },
        { "parent 0.5 about its centre", new Rect(200, 200, 100, 100) },
        { "grandparent 2, parent 0.5", new Rect(300, 300, 100, 100) },
        { "own 2 about its centre inside parent 0.5", new Rect(25, 25, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(ScaledAncestorCases))]
    public void Screen_rect_applies_every_ancestor_scale_about_that_ancestors_pivot(string name, Rect expected)
    {
        using var world = new World();
        RectTransform child;
        switch (name)
        {
            case "parent 0.5 about its bottom-left":
            {
                var parent = Place(null, 0, 0, 0, 0, 0, 0, 0, 0, 400, 400, 0.5f);
                child = Place(parent, 0, 0, 0, 0, 0, 0, 200, 200, 200, 200);
                break;
            }
            case "parent 0.5 about its centre":
            {
                // The parent spans 0 to 400 with its pivot at 200. The child spans 200 to 400, so
                // halving about 200 leaves its corner in place and shrinks it to 100.
                var parent = Place(null, 0, 0, 0, 0, 0.5f, 0.5f, 200, 200, 400, 400, 0.5f);
                child = Place(parent, 0, 0, 0, 0, 0, 0, 200, 200, 200, 200);
                break;
            }
            case "grandparent 2, parent 0.5":
            {
                var grand = Place(null, 0, 0, 0, 0, 0, 0, 0, 0, 1000, 1000, 2f);
                var parent = Place(grand, 0, 0, 0, 0, 0, 0, 100, 100, 400, 400, 0.5f);
                // Unscaled, the child spans 200 to 300. The parent halves that about its pivot at
                // 100, giving 150 to 200, and the grandparent doubles it about 0, giving 300 to
                // 400.
                child = Place(parent, 0, 0, 0, 0, 0, 0, 100, 100, 100, 100);
                break;
            }
            default:
            {
                var parent = Place(null, 0, 0, 0, 0, 0, 0, 0, 0, 400, 400, 0.5f);
                // The child spans 100 to 200. Its own scale widens that about 150 to 50 to 250,
                // then the parent halves it about 0 to 25 to 125.
                child = Place(parent, 0, 0, 0, 0, 0.5f, 0.5f, 150, 150, 100, 100, 2f);
                break;
            }
        }

        AssertRect(expected, child.screenRect);
    }

    [Fact]
    public void A_root_canvas_fills_the_reference_canvas_and_its_children_lay_out_in_it()
    {
        using var world = new World();
        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var corner = Place(canvasObject.transform, 1, 1, 1, 1, 1, 1, -20, -30, 100, 50);

        AssertRect(new Rect(0, 0, 1080, 1920), canvasObject.rectTransform.rect);
        // The top-right corner sits at (1080 - 20, 1920 - 30) = (1060, 1890), and taking off the
        // size of 100 × 50 gives (960, 1840).
        AssertRect(new Rect(960, 1840, 100, 50), corner.screenRect);
    }

    [Fact]
    public void A_nested_canvas_keeps_its_own_layout()
    {
        using var world = new World();
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        var inner = Place(root.transform, 0, 0, 0, 0, 0, 0, 10, 10, 200, 100);
        inner.gameObject.AddComponent<Canvas>();

        // Only a root canvas is stretched to 1080 × 1920; one below another canvas keeps the
        // rectangle it was given.
        AssertRect(new Rect(10, 10, 200, 100), inner.rect);
    }

    [Fact]
    public void An_element_under_a_plain_transform_lays_out_in_the_whole_canvas()
    {
        using var world = new World();
        var holder = new GameObject("Holder");
        holder.transform.localScale = new Vector3(3, 3, 3);   // not a UI object: its scale is not UI layout
        var rt = Place(holder.transform, 1, 1, 1, 1, 1, 1, 0, 0, 100, 100);

        // Anchored to the top-right of the 1080 × 1920 canvas: 1080 - 100 = 980 and 1920 - 100 =
        // 1820.
        AssertRect(new Rect(980, 1820, 100, 100), rt.screenRect);
    }

    [Fact]
    public void Moving_a_parent_moves_its_child()
    {
        using var world = new World();
        var parent = Place(null, 0, 0, 0, 0, 0, 0, 100, 100, 400, 400);
        var child = Place(parent, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 10, 10);
        // Reading the rectangle before the parent changes matters: a layout remembered from this
        // read would show up as a stale 295 in the last assertion.
        var before = child.screenRect;

        parent.anchoredPosition = new Vector2(300, 100);
        // The parent now spans x 300 to 500, so its centre moves from 300 to 400. Its y range is
        // unchanged, and so is the child's y.
        parent.sizeDelta = new Vector2(200, 400);

        AssertRect(new Rect(295, 295, 10, 10), before);
        AssertRect(new Rect(395, 295, 10, 10), child.screenRect);
    }

    [Fact]
    public void Stretch_insets_from_each_edge()
    {
        using var world = new World();
        var parent = Place(null, 0, 0, 0, 0, 0, 0, 100, 200, 400, 300);
        var rt = GameObject.CreateUI("S", parent).rectTransform;

        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        // The insets shrink the 400 × 300 parent to 400 - 10 - 30 = 360 by 300 - 20 - 40 = 240,
        // starting at (100 + 10, 200 + 20).
        AssertRect(new Rect(110, 220, 360, 240), rt.rect);
    }
}

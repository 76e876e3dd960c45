/*
 * Checks the arithmetic that fits a 9:16 view into a window and converts between three coordinate
 * systems: window pixels counted from the top, canvas units of 1080 by 1920 with y up, and
 * viewport pixels counted from the bottom as OpenGL does. Each test gets a view from Letterbox.Fit
 * and asks it for conversions, with expected numbers that can be worked out by hand. No window is
 * opened and the tests share no state.
 */
using System.Numerics;
using Tempered.Desktop;
using Tempered.Engine;

namespace Tempered.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// For 1280 x 720 the height limits: 720 * 9 / 16 = 405 wide, and (1280 - 405) / 2 = 437.5
    /// becomes x 437. The size rounds to the nearest pixel but the offset rounds down: 7 x 3 gives
    /// 1.69, so width 2, and 2.5, so x 2.
    /// </summary>
    [Theory]
    // window         view rect (top-left x, y, width, height)
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: exactly 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]   // landscape: pillar bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than 9:16: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel too wide: the odd column stays a bar
    [InlineData(540, 961, 0, 0, 540, 960)]
    [InlineData(1001, 1001, 219, 0, 563, 1001)] // odd square
    [InlineData(7, 3, 2, 0, 2, 3)]
    public void Fit_centres_the_largest_whole_pixel_9_by_16_view(int ww, int wh, int x, int y, int w, int h)
    {
        var v = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (v.x, v.y, v.width, v.height));
        Assert.True(v.x + v.width <= ww && v.y + v.height <= wh, "the view stays inside the window");
        // The aspect is 9:16 to within one pixel of rounding.
        Assert.InRange(v.width * 16.0 / 9.0, v.height - 16.0 / 9.0, v.height + 16.0 / 9.0);
    }

    [Fact]
    public void Fit_survives_a_window_of_no_size()
    {
        // A zero or negative size must still give a view of at least one pixel, because the
        // conversion to canvas units divides by the view's size and would otherwise yield NaN.
        var v = Letterbox.Fit(0, -5);
        Assert.True(v.width >= 1 && v.height >= 1);
        var p = v.WindowToCanvas(Vector2.Zero);
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    [InlineData(777, 1333)]
    public void View_corners_map_to_canvas_corners_with_y_up(int ww, int wh)
    {
        // Window y grows downwards and canvas y upwards, so the view's top-left corner is canvas
        // (0, 1920) and not (0, 0).
        var v = Letterbox.Fit(ww, wh);
        AssertNear(new Vector2(0, 1920), v.WindowToCanvas(new Vector2(v.x, v.y)));                       // top-left
        AssertNear(new Vector2(1080, 0), v.WindowToCanvas(new Vector2(v.x + v.width, v.y + v.height))); // bottom-right
        AssertNear(new Vector2(540, 960), v.WindowToCanvas(new Vector2(v.x + v.width / 2f, v.y + v.height / 2f)));
    }

    [Fact]
    public void A_click_on_a_pillar_bar_lands_outside_the_canvas()
    {
        var v = Letterbox.Fit(1280, 720);
        // Points on the bars are not clamped to the edge: x 100 becomes (100 - 437) * 1080 / 405,
        // about -899, and x 1200 about 2035.
        var left = v.WindowToCanvas(new Vector2(100, 360));
        var right = v.WindowToCanvas(new Vector2(1200, 360));
        Assert.True(left.X < 0f);
        Assert.True(right.X > 1080f);
        Assert.False(v.Contains(new Vector2(100, 360)));
        Assert.True(v.Contains(new Vector2(640, 360)));
    }

    [Theory]
    [InlineData(540, 960, 100f, 1800f)]
    [InlineData(1280, 720, 1079f, 1f)]
    [InlineData(1333, 777, 333.3f, 777.7f)]
    public void Canvas_to_window_and_back_is_the_identity(int ww, int wh, float cx, float cy)
    {
        var v = Letterbox.Fit(ww, wh);
        var c = new Vector2(cx, cy);
        // Neither direction may round to whole pixels. One pixel is several canvas units in small
        // windows, far more than the 0.01 allowed here.
        AssertNear(c, v.WindowToCanvas(v.CanvasToWindow(c)));
    }

    [Fact]
    public void Canvas_rect_becomes_a_window_rect_counted_from_the_top()
    {
        var v = Letterbox.Fit(1280, 720); // 405 x 720 at x 437, 0.375 px per unit
        // The band's top edge is 1720 + 200 = 1920, the top of the canvas, so the window y is 0.
        // Its height is 200 * 0.375 = 75.
        var (x, y, w, h) = v.CanvasToWindowRect(new Rect(0f, 1720f, 1080f, 200f)); // a band at the top
        Assert.Equal(437f, x, 3);
        Assert.Equal(0f, y, 3);
        Assert.Equal(405f, w, 3);
        Assert.Equal(75f, h, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1001, 1777)]
    public void Split_viewports_share_their_edge_without_a_gap(int ww, int wh)
    {
        // The 1001 x 1777 window has a view of odd height, where half is 888.5. Both halves must
        // round their common edge the same way, or a row of pixels would be left out or drawn
        // twice.
        var v = Letterbox.Fit(ww, wh);
        var top = v.ViewportPixels(new Rect(0f, 0.5f, 1f, 0.5f));
        var bottom = v.ViewportPixels(new Rect(0f, 0f, 1f, 0.5f));
        Assert.Equal(bottom.y + bottom.height, top.y);
        Assert.Equal(v.height, top.height + bottom.height);
        // In OpenGL's bottom-up rows the view's lower edge sits above the lower bar.
        Assert.Equal(wh - (v.y + v.height), bottom.y);
        Assert.Equal(v.x, bottom.x);
    }

    [Fact]
    public void A_small_camera_rect_lands_in_the_right_corner_of_the_view()
    {
        var v = Letterbox.Fit(1280, 720);
        var (x, y, w, h) = v.ViewportPixels(new Rect(0.75f, 0.75f, 0.25f, 0.25f));
        // The width is what remains up to the view's right edge, 405 - 304 = 101, and not a
        // separately rounded quarter. The y of 540 is 0.75 * 720 counted from the bottom.
        Assert.Equal(437 + 304, x); // round(0.75 * 405)
        Assert.Equal(540, y);
        Assert.Equal(405 - 304, w);
        Assert.Equal(180, h);
    }

    /// <summary>
    /// Compares by distance, since float conversions don't come out exact.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

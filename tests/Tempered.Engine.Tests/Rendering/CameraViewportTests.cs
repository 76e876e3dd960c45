using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Rendering;

/// <summary>Viewports that reach past the screen, as a view slides in or out.</summary>
public class CameraViewportTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private static Camera Cam(Rect rect)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.rect = rect;
        return cam;
    }

    [Theory]
    // rect                         → drawn part on the 1080 × 1920 canvas
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(0.7f, 0.7f, 1f, 1f, 756f, 1344f, 324f, 576f)]      // a corner inset
    [InlineData(-0.5f, 0f, 1f, 1f, 0f, 0f, 540f, 1920f)]            // slid half off to the left
    [InlineData(0.5f, 0f, 1f, 1f, 540f, 0f, 540f, 1920f)]           // slid half off to the right
    [InlineData(1.2f, 0f, 1f, 1f, 1080f, 0f, 0f, 1920f)]            // wholly off: nothing left
    public void The_part_of_the_viewport_past_the_screen_is_cut_off(float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var r = Cam(new Rect(x, y, w, h)).pixelRect;
        Assert.Equal(ex, r.x, 2);
        Assert.Equal(ey, r.y, 2);
        Assert.Equal(ew, r.width, 2);
        Assert.Equal(eh, r.height, 2);
    }

    [Fact]
    public void A_view_cut_to_half_the_width_keeps_its_height_and_shows_its_middle_unsquashed()
    {
        var full = Cam(new Rect(0f, 0f, 1f, 1f));
        var half = Cam(new Rect(0.5f, 0f, 1f, 1f));
        var point = new Vector3(0.4f, 0.9f, 10f);       // a little right of and above the view's axis
        var a = full.WorldToScreenPoint(point);
        var b = half.WorldToScreenPoint(point);
        // Same height on the screen, and the same distance from the middle of what is drawn.
        Assert.Equal(a.Y, b.Y, 2);
        Assert.Equal(a.X - 540f, b.X - (540f + 270f), 2);
        Assert.Equal(0.5f * full.aspect, half.aspect, 4);
    }
}

using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Where the 9:16 game view sits inside a window of any shape, and how window pixels map to the
/// 1080 × 1920 reference canvas (origin bottom-left, y up). The view keeps its aspect and is centred,
/// leaving bars left and right (a wide window) or above and below (a tall one).
/// <para>
/// Window coordinates are raylib's: pixels from the top-left corner, y down. <see cref="x"/>,
/// <see cref="y"/> are the view's top-left corner in them.
/// </para>
/// </summary>
public readonly record struct Letterbox(int x, int y, int width, int height, int windowWidth, int windowHeight)
{
    public const float CanvasWidth = RectTransform.ReferenceWidth;
    public const float CanvasHeight = RectTransform.ReferenceHeight;

    /// <summary>Fits the largest whole-pixel 9:16 view into the window, centred.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        long w = windowWidth, h = windowHeight;
        int vw, vh;
        if (w * 16 > h * 9)
        {
            // Wider than 9:16: full height, bars at the sides.
            vh = windowHeight;
            vw = (int)Math.Max(1, (h * 9 + 8) / 16);
        }
        else
        {
            vw = windowWidth;
            vh = (int)Math.Max(1, Math.Min(h, (w * 16 + 4) / 9));
        }
        return new Letterbox((windowWidth - vw) / 2, (windowHeight - vh) / 2, vw, vh, windowWidth, windowHeight);
    }

    /// <summary>Window pixels per canvas unit, horizontally and vertically (equal up to rounding).</summary>
    public float scaleX => width / CanvasWidth;
    public float scaleY => height / CanvasHeight;

    /// <summary>A window point to the reference canvas. Points in the bars map outside 0..1080 × 0..1920.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - x) * CanvasWidth / width,
        CanvasHeight - (window.Y - y) * CanvasHeight / height);

    /// <summary>A canvas point to window pixels (y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        x + canvas.X * width / CanvasWidth,
        y + (CanvasHeight - canvas.Y) * height / CanvasHeight);

    /// <summary>Whether a window point lies on the game view (not on a bar).</summary>
    public bool Contains(Vector2 window) =>
        window.X >= x && window.X < x + width && window.Y >= y && window.Y < y + height;

    /// <summary>A canvas rectangle in window pixels: top-left corner and size (y down), unrounded.</summary>
    public (float x, float y, float width, float height) CanvasToWindowRect(Rect r)
    {
        float sx = scaleX, sy = scaleY;
        return (x + r.x * sx, y + (CanvasHeight - r.yMax) * sy, r.width * sx, r.height * sy);
    }

    /// <summary>
    /// A camera viewport (fractions of the view, origin bottom-left) in OpenGL window pixels
    /// (origin bottom-left), snapped so that neighbouring viewports share their edges exactly.
    /// </summary>
    public (int x, int y, int width, int height) ViewportPixels(Rect fraction)
    {
        float x0f = Math.Clamp(fraction.x, 0f, 1f), x1f = Math.Clamp(fraction.x + fraction.width, 0f, 1f);
        float y0f = Math.Clamp(fraction.y, 0f, 1f), y1f = Math.Clamp(fraction.y + fraction.height, 0f, 1f);
        int bottom = windowHeight - (y + height); // the view's lower edge, counted from the window's bottom
        int left = x + (int)MathF.Round(x0f * width);
        int right = x + (int)MathF.Round(x1f * width);
        int lo = bottom + (int)MathF.Round(y0f * height);
        int hi = bottom + (int)MathF.Round(y1f * height);
        return (left, lo, Math.Max(0, right - left), Math.Max(0, hi - lo));
    }
}

namespace Tempered.Desktop.Rendering;

/// <summary>
/// The outline of every glyph, baked once into a font atlas: for each pixel of a glyph's cell, how far
/// (in atlas pixels, up to <see cref="reach"/>) it lies outside the glyph's shape. A text's outline then
/// costs one quad per glyph at any width up to the reach, where drawing the text 8 or 16 times around
/// itself cost as many quads again. Distances come from a two-pass nearest-point sweep (8SSEDT), seeded
/// with the pixels the glyph covers at least half.
/// </summary>
public static class GlyphHalo
{
    /// <summary>A glyph's cell in the atlas: its rectangle and the free margin around it that is its own.</summary>
    public readonly record struct Cell(int x, int y, int width, int height);

    /// <summary>
    /// Distances for the cells of a coverage atlas (one byte a pixel, <paramref name="stride"/> a row),
    /// encoded as 255 at the glyph and falling linearly to 0 at <paramref name="reach"/> pixels from it.
    /// Pixels outside every cell stay 0. Each cell is read and written on its own, so glyphs that sit
    /// closer together than the reach never bleed into each other's outline.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, ReadOnlySpan<Cell> cells, int reach)
    {
        if (width <= 0 || height <= 0 || coverage.Length < width * height) throw new ArgumentException("the coverage does not fill the atlas");
        if (reach < 1) throw new ArgumentOutOfRangeException(nameof(reach), "the reach is at least one pixel");
        var result = new byte[width * height];
        int[] dx = Array.Empty<int>(), dy = Array.Empty<int>();
        foreach (var c in cells)
        {
            int x0 = Math.Max(0, c.x), y0 = Math.Max(0, c.y);
            int x1 = Math.Min(width, c.x + c.width), y1 = Math.Min(height, c.y + c.height);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) continue;
            if (dx.Length < w * h) { dx = new int[w * h]; dy = new int[w * h]; }
            Sweep(coverage, width, x0, y0, w, h, dx, dy);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    float d = dx[i] == Far ? float.MaxValue : MathF.Sqrt(dx[i] * (float)dx[i] + dy[i] * (float)dy[i]);
                    // From a seed pixel's centre to its edge is half a pixel; a covered pixel is at the glyph.
                    float outside = MathF.Max(0f, d - 0.5f);
                    result[(y0 + y) * width + x0 + x] = (byte)Math.Clamp((int)MathF.Round(255f * (1f - outside / reach)), 0, 255);
                }
        }
        return result;
    }

    private const int Far = 1 << 14;

    // Offsets to the nearest seed for every pixel of one cell, by two sweeps over it.
    private static void Sweep(ReadOnlySpan<byte> coverage, int stride, int x0, int y0, int w, int h, int[] dx, int[] dy)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                bool seed = coverage[(y0 + y) * stride + x0 + x] >= 128;
                dx[i] = seed ? 0 : Far;
                dy[i] = seed ? 0 : Far;
            }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Try(dx, dy, w, h, x, y, -1, 0);
                Try(dx, dy, w, h, x, y, 0, -1);
                Try(dx, dy, w, h, x, y, -1, -1);
                Try(dx, dy, w, h, x, y, 1, -1);
            }
            for (int x = w - 1; x >= 0; x--) Try(dx, dy, w, h, x, y, 1, 0);
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                Try(dx, dy, w, h, x, y, 1, 0);
                Try(dx, dy, w, h, x, y, 0, 1);
                Try(dx, dy, w, h, x, y, -1, 1);
                Try(dx, dy, w, h, x, y, 1, 1);
            }
            for (int x = 0; x < w; x++) Try(dx, dy, w, h, x, y, -1, 0);
        }
    }

    // Takes the neighbour's nearest seed when it is nearer to this pixel than the one it has.
    private static void Try(int[] dx, int[] dy, int w, int h, int x, int y, int ox, int oy)
    {
        int nx = x + ox, ny = y + oy;
        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) return;
        int n = ny * w + nx;
        if (dx[n] == Far) return;
        int i = y * w + x;
        int cx = dx[n] + ox, cy = dy[n] + oy;
        long have = dx[i] == Far ? long.MaxValue : (long)dx[i] * dx[i] + (long)dy[i] * dy[i];
        if ((long)cx * cx + (long)cy * cy < have) { dx[i] = cx; dy[i] = cy; }
    }
}

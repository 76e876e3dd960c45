using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Draws laid-out text with raylib, glyph by glyph at whole pixels, with an optional outline (the text drawn
/// around itself in the outline colour) and drop shadow. The layout is measured with the large atlas in
/// canvas units; drawing picks the atlas that suits the pixel size.
/// </summary>
public sealed unsafe class TextDrawer
{
    private static readonly Vector2[] OutlineDirections = BuildDirections(8);
    private static readonly Vector2[] WideOutlineDirections = BuildDirections(16);

    public readonly FontSet fonts;

    public TextDrawer(FontSet fonts) { this.fonts = fonts; }

    private static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }

    /// <summary>
    /// Draws a layout in a box given in window pixels (top-left origin). <paramref name="pixelsPerUnit"/>
    /// converts the layout's canvas units to pixels. Horizontal 0/1/2 = left/centre/right, vertical
    /// 0/1/2 = top/middle/bottom.
    /// </summary>
    public void Draw(string text, TextLayout layout, float boxX, float boxY, float boxW, float boxH, float pixelsPerUnit,
        int horizontal, int vertical, RColor color, RColor outline, float outlinePixels, bool shadow)
    {
        if (layout.lines.Count == 0 || color.A == 0 && outline.A == 0) return;
        float sizePx = layout.size * pixelsPerUnit;
        if (sizePx < 1f) return;
        var atlas = fonts.ForPixels(sizePx);
        float blockH = layout.height * pixelsPerUnit;
        float top = vertical switch
        {
            0 => boxY,
            1 => boxY + (boxH - blockH) / 2f,
            _ => boxY + boxH - blockH,
        };

        if (shadow && outline.A > 0)
        {
            float off = MathF.Max(1f, MathF.Round(MathF.Max(outlinePixels, sizePx * 0.06f)));
            DrawLines(text, layout, atlas, boxX + off, top + off, boxW, pixelsPerUnit, horizontal, sizePx, outline);
        }
        if (outlinePixels > 0.01f && outline.A > 0)
        {
            float r = MathF.Max(1f, outlinePixels);
            var dirs = r > 2.5f ? WideOutlineDirections : OutlineDirections;
            foreach (var d in dirs)
                DrawLines(text, layout, atlas, boxX + d.X * r, top + d.Y * r, boxW, pixelsPerUnit, horizontal, sizePx, outline);
        }
        DrawLines(text, layout, atlas, boxX, top, boxW, pixelsPerUnit, horizontal, sizePx, color);
    }

    private void DrawLines(string text, TextLayout layout, FontAtlas atlas, float boxX, float top, float boxW, float ppu, int horizontal, float sizePx, RColor color)
    {
        var font = atlas.font;
        float scale = sizePx / atlas.baseSize;
        float pad = font.GlyphPadding;
        float lineStep = layout.lineHeight * ppu;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            if (line.length == 0) continue;
            float w = line.width * ppu;
            float x = horizontal switch
            {
                0 => boxX,
                1 => boxX + (boxW - w) / 2f,
                _ => boxX + boxW - w,
            };
            float y = MathF.Round(top + li * lineStep);
            float pen = MathF.Round(x);
            int i = line.start, end = line.start + line.length;
            while (i < end)
            {
                int cp;
                if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var r, out int used) == System.Buffers.OperationStatus.Done) { cp = r.Value; i += used; }
                else { cp = '?'; i++; }
                int g = atlas.GlyphIndex(cp);
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && cp != 0xA0)
                {
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new Rectangle(
                        MathF.Round(pen + (info.OffsetX - pad) * scale),
                        MathF.Round(y + (info.OffsetY - pad) * scale),
                        (rec.Width + 2 * pad) * scale,
                        (rec.Height + 2 * pad) * scale);
                    Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
                }
                // Advances come from the measuring metrics so the drawn line matches its measured width.
                pen += fonts.large.Advance(cp) * sizePx;
            }
        }
    }
}

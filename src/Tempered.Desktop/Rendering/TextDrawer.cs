using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Draws laid-out text with raylib, glyph by glyph at whole pixels, with an optional outline and drop
/// shadow. The outline is the atlas's baked one (one quad a glyph, through <see cref="UiShader"/>) once it is
/// ready, and until then, or without the shader, the text drawn around itself in the outline colour. The
/// layout is measured with the large atlas in canvas units; drawing picks the atlas that suits the pixel size.
/// Draw between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private static readonly Vector2[] OutlineDirections = BuildDirections(8);
    private static readonly Vector2[] WideOutlineDirections = BuildDirections(16);

    public readonly FontSet fonts;
    private readonly UiShader _shader;

    public TextDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        _shader = new UiShader(FontSet.HaloReach);
    }

    /// <summary>Starts a run of UI or text drawing (takes in outlines finished meanwhile).</summary>
    public void Begin()
    {
        if (_shader.valid) fonts.PollHalos();
        _shader.Begin();
    }

    public void End() => _shader.End();

    /// <summary>Waits until the baked outlines are in (screenshots and tests that must show them).</summary>
    public void WaitForOutlines()
    {
        if (!_shader.valid) return;
        fonts.large.WaitForHalo();
        fonts.small.WaitForHalo();
    }

    public void Dispose() => _shader.Dispose();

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
            DrawLines(text, layout, atlas, boxX + off, top + off, boxW, pixelsPerUnit, horizontal, sizePx, outline, false, 0f);
        }
        if (outlinePixels > 0.01f && outline.A > 0)
        {
            float r = MathF.Max(1f, outlinePixels);
            if (_shader.valid && atlas.haloReady)
            {
                // In atlas pixels; an outline wider than the bake reaches is drawn as wide as it reaches.
                // Half a screen pixel more matches the weight of the outline drawn around the text.
                float reach = MathF.Min((r + 0.5f) * atlas.baseSize / sizePx, atlas.haloReach - 0.5f);
                DrawLines(text, layout, atlas, boxX, top, boxW, pixelsPerUnit, horizontal, sizePx, outline, true, reach);
            }
            else
            {
                var dirs = r > 2.5f ? WideOutlineDirections : OutlineDirections;
                foreach (var d in dirs)
                    DrawLines(text, layout, atlas, boxX + d.X * r, top + d.Y * r, boxW, pixelsPerUnit, horizontal, sizePx, outline, false, 0f);
            }
        }
        DrawLines(text, layout, atlas, boxX, top, boxW, pixelsPerUnit, horizontal, sizePx, color, false, 0f);
        // What is drawn next in the batch takes raylib's own normal again.
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private void DrawLines(string text, TextLayout layout, FontAtlas atlas, float boxX, float top, float boxW, float ppu, int horizontal, float sizePx, RColor color,
        bool halo, float reach)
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
                    // A glyph's own quad needs only a pixel of its margin; its outline, as much as it reaches.
                    float m = halo ? MathF.Min(pad, MathF.Ceiling(reach) + 1f) : MathF.Min(pad, 1f);
                    var src = new Rectangle(rec.X - m, rec.Y - m, rec.Width + 2 * m, rec.Height + 2 * m);
                    var dst = new Rectangle(
                        MathF.Round(pen + (info.OffsetX - m) * scale),
                        MathF.Round(y + (info.OffsetY - m) * scale),
                        (rec.Width + 2 * m) * scale,
                        (rec.Height + 2 * m) * scale);
                    Quad(font.Texture, src, dst, color, UiShader.TextNormal(halo ? reach : 0f));
                }
                // Advances come from the measuring metrics so the drawn line matches its measured width.
                pen += fonts.large.Advance(cp) * sizePx;
            }
        }
    }

    // A textured quad as DrawTexturePro draws it, with the text mode in its normal.
    private static void Quad(Texture2D tex, Rectangle src, Rectangle dst, RColor color, Vector3 normal)
    {
        float w = tex.Width, h = tex.Height;
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        float x0 = dst.X, y0 = dst.Y, x1 = dst.X + dst.Width, y1 = dst.Y + dst.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

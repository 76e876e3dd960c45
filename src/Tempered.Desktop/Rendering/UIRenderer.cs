using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tempered.Engine;
using EColor = Tempered.Engine.Color;
using Image = Tempered.Engine.Image;
using Transform = Tempered.Engine.Transform;
using RColor = Raylib_cs.Color;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases over the 3D view: canvases by ascending sort order, each tree depth first (an
/// object before its children, children in order), clipped to the game view. Images draw as plain
/// rectangles or sprites (simple, sliced, filled horizontally, vertically or radially), texts through
/// <see cref="TextLayout"/> (wrap, best fit, alignment, outline, shadow). Canvas-group alphas multiply
/// down the tree; a button tints its target graphic and, while pressed, shrinks its subtree about its pivot.
/// </summary>
public sealed unsafe class UIRenderer
{
    /// <summary>
    /// A text's layout together with the inputs it was built from; DrawText compares them with the
    /// current ones to decide on a rebuild. The built flag forces the first build, and warned
    /// limits the overflow warning to one per text.
    /// </summary>
    private sealed class TextState
    {
        public readonly TextLayout layout = new();
        public string text;
        public int fontSize, minSize;
        public float width, height, outline;
        public bool wrap, bestFit, built, warned;
    }

    /// <summary>A uniform scale and offset in canvas units: what pressed buttons above do to a subtree.</summary>
    private readonly record struct Press(float scale, Vector2 offset)
    {
        public static readonly Press None = new(1f, Vector2.Zero);
        /// <summary>
        /// Maps a point p to p × scale + offset; sizes take the scale alone.
        /// </summary>
        public Rect Apply(Rect r) => new(r.x * scale + offset.X, r.y * scale + offset.Y, r.width * scale, r.height * scale);
        /// <summary>
        /// Scales by k about the pivot first, then applies the press from above, so the pivot is
        /// given in unpressed canvas units. From None, pivot (100, 50) and k 0.9 give scale 0.9 and
        /// offset (10, 5), and the pivot stays put: 100 × 0.9 + 10 = 100.
        /// </summary>
        public Press Around(Vector2 pivot, float k) => new(scale * k, offset + scale * pivot * (1f - k));
    }

    private readonly TextDrawer _text;
    private readonly TextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    private readonly List<(Graphic graphic, EColor tint)> _tints = new();
    private readonly ConditionalWeakTable<Text, TextState> _texts = new();
    private readonly Vector2[] _fan = new Vector2[8];
    private Letterbox _view;
    private int _from;
    private bool _prepared;

    public int graphicsDrawn { get; private set; }

    public UIRenderer(TextDrawer text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    /// <summary>
    /// Looks for a full-screen opaque cover (the sponsored card's backdrop): the top-most canvas whose first
    /// child is a plain, unrotated, fully opaque fill over the whole canvas. Nothing under it shows, so the
    /// host skips the 3D and <see cref="Draw"/> starts at that canvas. Call once a frame before
    /// <see cref="Draw"/>; Draw calls it itself when the host did not.
    /// </summary>
    public bool Prepare(World world)
    {
        world.rendering.SortedCanvases(_canvases);
        _from = 0;
        _prepared = true;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            if (IsCover(_canvases[i])) { _from = i; return true; }
        }
        return false;
    }

    /// <summary>Whether this canvas begins with an opaque fill over all of it.</summary>
    public static bool IsCover(Canvas canvas)
    {
        if (Object.IsNull(canvas) || !canvas.isActiveAndEnabled) return false;
        var t = canvas.transform;
        if (t.childCount == 0 || canvas.gameObject.GetComponent<Graphic>() != null) return false;
        var first = t.GetChild(0);
        var go = first.gameObject;
        if (!go.activeInHierarchy || first is not RectTransform rt) return false;
        var image = go.GetComponent<Image>();
        if (image == null || !image.enabled || image.sprite != null || image.type == ImageType.Filled) return false;
        if (go.GetComponent<Button>() != null || RotationDegrees(rt) != 0f) return false;
        float alpha = image.color.a;
        for (var up = first; up != null; up = up.parent)
        {
            var group = up.gameObject.GetComponent<CanvasGroup>();
            if (group != null && group.enabled) alpha *= group.alpha;
        }
        if (alpha < 0.999f) return false;
        var r = rt.screenRect;
        return r.x <= 0f && r.y <= 0f && r.x + r.width >= Letterbox.CanvasWidth && r.y + r.height >= Letterbox.CanvasHeight;
    }

    public void Draw(World world, Letterbox view)
    {
        graphicsDrawn = 0;
        _view = view;
        if (!_prepared) Prepare(world);
        _prepared = false;
        if (_canvases.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(view.x, view.y, view.width, view.height);
        _text.Begin();
        for (int i = _from; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (Object.IsNull(canvas)) continue;
            _tints.Clear();
            Walk(canvas.transform, 1f, Press.None);
        }
        _text.End();
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        _tints.Clear();
    }

    private void Walk(Transform t, float alpha, Press press)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= group.alpha;
        // Skips the whole subtree, so a text under a faded-out group is not even laid out.
        if (alpha <= 0.002f) return;

        // Remembers the stack height, so that this button's tint reaches its own object and
        // descendants but not its siblings.
        int tintMark = _tints.Count;
        var button = go.GetComponent<Button>();
        if (button != null && button.isActiveAndEnabled)
        {
            var target = button.targetGraphic;
            if (!Object.IsNull(target)) _tints.Add((target, button.currentTint));
            if (button.pressedScale != 1f && button.isPressed && t is RectTransform brt)
            {
                // The pivot comes from the unpressed screenRect; Around adds the presses of the
                // buttons above, so nested pressed buttons multiply their scales.
                var r = brt.screenRect;
                var pivot = new Vector2(r.x + r.width * brt.pivot.X, r.y + r.height * brt.pivot.Y);
                press = press.Around(pivot, button.pressedScale);
            }
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && t is RectTransform rt)
        {
            var tint = EColor.white;
            // Searched from the top of the stack, so where nested buttons share a target the
            // innermost one wins.
            for (int i = _tints.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_tints[i].graphic, graphic)) { tint = _tints[i].tint; break; }
            var color = graphic.color * tint;
            color.a *= alpha;
            if (graphic is Image image) DrawImage(image, rt, color, press);
            else if (graphic is Text text) DrawText(text, rt, color, alpha, press);
        }

        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), alpha, press);
        if (_tints.Count > tintMark) _tints.RemoveRange(tintMark, _tints.Count - tintMark);
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(Image image, RectTransform rt, EColor color, Press press)
    {
        if (color.a <= 0.002f) return;
        var r = press.Apply(rt.screenRect);
        if (r.width <= 0f || r.height <= 0f) return;
        var col = SceneRenderer.ToRl(color);
        var sprite = image.sprite;
        var tex = sprite != null ? sprite.texture : null;
        graphicsDrawn++;

        // The order of cases matters. Filled comes first because it also handles a missing
        // texture; filled and sliced images return before preserveAspect and rotation are read, so
        // those two apply to the simple path only, and rotation to untextured rects as well.
        if (image.type == ImageType.Filled)
        {
            DrawFilled(image, r, tex, col);
            return;
        }
        if (tex == null)
        {
            float angle = RotationDegrees(rt);
            if (angle != 0f) DrawRotated(r, rt.pivot, angle, null, col);
            else Raylib.DrawRectangleRec(Snap(r), col);
            return;
        }
        if (image.type == ImageType.Sliced && sprite.border != Vector4.Zero)
        {
            DrawSliced(sprite, r, image.pixelsPerUnitMultiplier, col);
            return;
        }
        if (image.preserveAspect) r = FitAspect(r, tex.width, tex.height);
        float rot = RotationDegrees(rt);
        if (rot != 0f) { DrawRotated(r, rt.pivot, rot, tex, col); return; }
        var gpu = _textures.Get(tex);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, tex.width, tex.height), Window(r), Vector2.Zero, 0f, col);
    }

    /// <summary>
    /// The element's own rotation about z, as a signed angle: 350 becomes -10. An unrotated element
    /// returns exactly 0 without an Euler conversion, which the callers rely on when they compare
    /// with 0 to choose the plain draw.
    /// </summary>
    private static float RotationDegrees(RectTransform rt)
    {
        var q = rt.localRotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        float z = rt.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    private void DrawRotated(Rect r, Vector2 pivot, float degrees, Engine.Texture2D tex, RColor col)
    {
        var w = Window(r);
        // raylib turns clockwise on a y-down screen; the canvas turns counter-clockwise with y up.
        var origin = new Vector2(w.Width * pivot.X, w.Height * (1f - pivot.Y));
        // raylib places the origin point at the rectangle's x and y, so these are moved by the
        // origin to keep the unrotated rect in place. A 50×20 window rect at (100, 200) with pivot
        // (0.5, 1) has origin (25, 0) and is passed at (125, 200).
        var dst = new Rectangle(w.X + origin.X, w.Y + origin.Y, w.Width, w.Height);
        if (tex == null) Raylib.DrawRectanglePro(dst, origin, -degrees, col);
        else Raylib.DrawTexturePro(_textures.Get(tex), new Rectangle(0, 0, tex.width, tex.height), dst, origin, -degrees, col);
    }

    /// <summary>
    /// The largest rect of the texture's proportions inside r, centred on the axis with room to
    /// spare: a 200×100 box and a square texture give 100×100, moved in by 50. The caller has
    /// already ruled out an empty r.
    /// </summary>
    private static Rect FitAspect(Rect r, int texW, int texH)
    {
        if (texW <= 0 || texH <= 0) return r;
        float aspect = texW / (float)texH;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }

    private void DrawSliced(Sprite sprite, Rect r, float multiplier, RColor col)
    {
        var tex = sprite.texture;
        var gpu = _textures.Get(tex);
        var w = Window(r);
        // border: left, bottom, right, top in texture pixels; textures count rows from the top.
        float bl = sprite.border.X, bb = sprite.border.Y, br = sprite.border.Z, bt = sprite.border.W;
        float k = MathF.Max(0.0001f, multiplier);
        // Corner sizes on screen in window pixels: a border of 10 with multiplier 2 and view scale
        // 1.5 covers 30. The source cuts below stay in texture pixels, so corners are scaled as a
        // whole, never cropped.
        float dl = bl * k * _view.scaleX, dr = br * k * _view.scaleX;
        float db = bb * k * _view.scaleY, dt = bt * k * _view.scaleY;
        // Corners larger than the rect shrink together, as far as needed.
        if (dl + dr > w.Width) { float s = w.Width / (dl + dr); dl *= s; dr *= s; }
        // For example, a height of 30 with corners of 20 and 40 gives s = 0.5, so they become 10
        // and 20 and the middle row gets nothing.
        if (dt + db > w.Height) { float s = w.Height / (dt + db); dt *= s; db *= s; }
        Span<float> sx = stackalloc float[] { 0, bl, tex.width - br, tex.width };
        Span<float> sy = stackalloc float[] { 0, bt, tex.height - bb, tex.height };
        // Cut positions are rounded once and shared by the cells on both sides, so neighbours meet
        // without gaps or overlaps.
        float x0 = MathF.Round(w.X), y0 = MathF.Round(w.Y), x3 = MathF.Round(w.X + w.Width), y3 = MathF.Round(w.Y + w.Height);
        Span<float> dx = stackalloc float[] { x0, MathF.Round(x0 + dl), MathF.Round(x3 - dr), x3 };
        Span<float> dy = stackalloc float[] { y0, MathF.Round(y0 + dt), MathF.Round(y3 - db), y3 };
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 3; c++)
            {
                float sw = sx[c + 1] - sx[c], sh = sy[row + 1] - sy[row];
                float ww = dx[c + 1] - dx[c], hh = dy[row + 1] - dy[row];
                // Drops cells with no area, such as the column of a zero border or a middle
                // squeezed out by the corners.
                if (sw <= 0 || sh <= 0 || ww <= 0 || hh <= 0) continue;
                Raylib.DrawTexturePro(gpu, new Rectangle(sx[c], sy[row], sw, sh), new Rectangle(dx[c], dy[row], ww, hh), Vector2.Zero, 0f, col);
            }
    }

    private void DrawFilled(Image image, Rect r, Engine.Texture2D tex, RColor col)
    {
        // At 0 nothing is drawn; at 1 or more every method, radial included, falls through to the
        // whole rect.
        float f = image.fillAmount;
        if (f <= 0f) return;
        int tw = tex != null ? tex.width : 1, th = tex != null ? tex.height : 1;
        if (image.fillMethod == FillMethod.Radial360 && f < 1f)
        {
            DrawRadial(image, r, tex, col);
            return;
        }
        Rect part = r;
        Rectangle src = new(0, 0, tw, th);
        if (image.fillMethod == FillMethod.Horizontal && f < 1f)
        {
            // Rect and source are cut by the same share, so the picture is uncovered, not
            // squeezed. With origin 1, width 200 and f = 0.25, the part starts at x + 150, is 50
            // wide and shows the last quarter of the texture.
            if (image.fillOrigin == 1) { part = new Rect(r.x + r.width * (1f - f), r.y, r.width * f, r.height); src = new Rectangle(tw * (1f - f), 0, tw * f, th); }
            else { part = new Rect(r.x, r.y, r.width * f, r.height); src = new Rectangle(0, 0, tw * f, th); }
        }
        else if (image.fillMethod == FillMethod.Vertical && f < 1f)
        {
            // Texture rows run top to bottom, the canvas bottom to top.
            if (image.fillOrigin == 1) { part = new Rect(r.x, r.y + r.height * (1f - f), r.width, r.height * f); src = new Rectangle(0, 0, tw, th * f); }
            else { part = new Rect(r.x, r.y, r.width, r.height * f); src = new Rectangle(0, th * (1f - f), tw, th * f); }
        }
        if (tex == null) Raylib.DrawRectangleRec(Window(part), col);
        else Raylib.DrawTexturePro(_textures.Get(tex), src, Window(part), Vector2.Zero, 0f, col);
    }

    /// <summary>
    /// A radial fill: a fan from the rect's centre to its outline, from the origin side round by
    /// fillAmount × 360°, clockwise or not as on screen.
    /// </summary>
    private void DrawRadial(Image image, Rect r, Engine.Texture2D tex, RColor col)
    {
        // Angles run counter-clockwise with y up: origin 0 is the bottom, 1 the right, 2 the top,
        // 3 the left. Origin 2 with a clockwise quarter therefore sweeps from 90° to 0°, the upper
        // right.
        float start = (image.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathX.Deg2Rad;
        float sweep = image.fillAmount * MathF.Tau * (image.fillClockwise ? -1f : 1f);
        int n = RadialOutline(r, start, sweep, _fan);
        var c = r.center;
        // rlgl's default texture is a single white pixel, so without a sprite the vertex colour
        // comes through unchanged.
        uint texId = tex != null ? _textures.Get(tex).Id : Rlgl.GetTextureIdDefault();
        // Quads throughout (a triangle is a quad with its last corner twice): rlgl's batch resets the
        // texture whenever the primitive kind changes, and everything else it draws is quads.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            // Checked before each quad, so a full batch is flushed between quads and never in the
            // middle of one.
            Rlgl.CheckRenderBatchLimit(4);
            RadialVertex(r, c);
            RadialVertex(r, _fan[i]);
            RadialVertex(r, _fan[i + 1]);
            RadialVertex(r, _fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void RadialVertex(Rect r, Vector2 p)
    {
        // Texture coordinates come from the canvas position, with v flipped because canvas y grows
        // upwards: the rect's bottom edge gets v = 1. They are set before the vertex, since rlgl
        // stores the current coordinate with each vertex.
        float u = (p.X - r.x) / r.width, v = 1f - (p.Y - r.y) / r.height;
        var w = _view.CanvasToWindow(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    /// <summary>
    /// Points on the outline of <paramref name="r"/> from angle <paramref name="start"/> over
    /// <paramref name="sweep"/> radians (negative is clockwise), with every corner passed on the way; returns
    /// how many were written (at most 6: both ends and up to four corners).
    /// </summary>
    internal static int RadialOutline(Rect r, float start, float sweep, Span<Vector2> into)
    {
        var c = r.center;
        float hw = r.width / 2f, hh = r.height / 2f;
        int n = 0;
        into[n++] = OnOutline(c, hw, hh, start);
        // Corner angles, walked in the sweep's direction.
        float corner = MathF.Atan2(hh, hw);
        // Upper right, upper left, lower left, lower right. A 200×100 rect has them at about
        // 26.6°, 153.4°, 206.6° and 333.4°.
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        float dir = MathF.Sign(sweep);
        float total = MathF.Abs(sweep);
        if (dir != 0f)
        {
            // Each corner's angular distance from start along the sweep, ascending.
            Span<float> dist = stackalloc float[4];
            for (int i = 0; i < 4; i++)
            {
                // In that 200×100 rect, a clockwise half turn from 90° finds the upper right
                // corner at 63.4° and the lower right at 116.6°; the other two lie beyond 180° and
                // are left out.
                float d = (corners[i] - start) * dir;
                // The remainder keeps the sign of its left operand, so negative distances are
                // lifted into 0 to 2π.
                d %= MathF.Tau; if (d < 0f) d += MathF.Tau;
                dist[i] = d;
            }
            dist.Sort();
            // The small margins leave out a corner that coincides with either end, which would
            // only repeat that point.
            foreach (var d in dist)
                if (d > 1e-5f && d < total - 1e-5f) into[n++] = OnOutline(c, hw, hh, start + dir * d);
        }
        into[n++] = OnOutline(c, hw, hh, start + sweep);
        return n;
    }

    /// <summary>
    /// Follows the ray from the centre to the nearer of the vertical and horizontal sides. At 45°
    /// with half sizes 100 and 50 the distances are 141.4 and 70.7, so it ends at (50, 50) from the
    /// centre. A ray parallel to a side gets infinity for it; sine and cosine can't both be near 0,
    /// so t stays finite.
    /// </summary>
    private static Vector2 OnOutline(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    // ---------------------------------------------------------------- texts

    private void DrawText(Text text, RectTransform rt, EColor color, float alpha, Press press)
    {
        var s = text.text;
        if (string.IsNullOrEmpty(s)) return;
        var local = rt.rect;
        if (local.width <= 0f || local.height <= 0f) return;
        var screen = press.Apply(rt.screenRect);
        float zoom = screen.height / local.height; // scales of the element and its ancestors
        float outline = MathF.Max(0f, text.outlineWidth);

        if (!_texts.TryGetValue(text, out var st))
        {
            st = new TextState();
            _texts.Add(text, st);
        }
        if (!st.built || !ReferenceEquals(st.text, s) || st.fontSize != text.fontSize || st.minSize != text.minFontSize
            || st.width != local.width || st.height != local.height || st.wrap != text.wrap || st.bestFit != text.bestFit || st.outline != outline)
        {
            st.text = s; st.fontSize = text.fontSize; st.minSize = text.minFontSize;
            st.width = local.width; st.height = local.height; st.wrap = text.wrap; st.bestFit = text.bestFit; st.outline = outline;
            float pad = outline * 2f;
            st.layout.Build(s, _text.fonts.large, text.fontSize, text.minFontSize,
                MathF.Max(1f, local.width - pad), MathF.Max(1f, local.height - pad), text.wrap, text.bestFit);
            st.built = true;
            if ((!st.layout.fits || st.layout.brokeWord) && text.bestFit && !st.warned)
            {
                st.warned = true;
                Log.Warn(st.layout.fits
                    ? $"text \"{Clip(s)}\" on '{text.gameObject.name}' breaks a word between letters in its {local.width:0}×{local.height:0} box at size {st.layout.size:0}"
                    : $"text \"{Clip(s)}\" on '{text.gameObject.name}' does not fit its {local.width:0}×{local.height:0} box even at size {st.layout.size:0}");
            }
        }
        if (color.a <= 0.002f) return;
        graphicsDrawn++;
        float ppu = zoom * _view.scaleY;
        var w = Window(screen);
        float inset = outline * ppu;
        var oc = text.outlineColor;
        oc.a *= alpha * text.color.a;
        int a = (int)text.alignment;
        _text.Draw(s, st.layout, w.X + inset, w.Y + inset, w.Width - 2 * inset, w.Height - 2 * inset, ppu,
            a % 3, a / 3, SceneRenderer.ToRl(color), SceneRenderer.ToRl(oc), outline * ppu, text.shadow);
    }

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    // ---------------------------------------------------------------- helpers

    private Rectangle Window(Rect r)
    {
        var (x, y, w, h) = _view.CanvasToWindowRect(r);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>Plain rectangles get whole-pixel edges, so thin bars and panels stay sharp.</summary>
    private Rectangle Snap(Rect r)
    {
        var (x, y, w, h) = _view.CanvasToWindowRect(r);
        // Both edges are rounded, not position and size, so rects that share an edge still share
        // it. From x = 10.4 and w = 5.2 come the edges 10 and 16.
        float x0 = MathF.Round(x), y0 = MathF.Round(y), x1 = MathF.Round(x + w), y1 = MathF.Round(y + h);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

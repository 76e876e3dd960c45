/*
 * Draws the game's UI sprites in code. A public method names a cache key and a recipe, and Get
 * runs the recipe through ContentCache; AppIcon skips Get and returns a bare texture. Symbols go
 * through Mono or Layers, which evaluate distance functions in a unit square, turn the distance
 * into pixel coverage with Cover and stack colours with Over. Panels, the pill and the ribbon call
 * Draw directly and work in pixels, because their slice borders are pixel sizes. The shape helpers
 * return negative values inside and positive outside, and Union, Subtract and Intersect depend on
 * that sign.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// UI sprites drawn from signed-distance shapes (antialiased over one pixel) into their own textures, made once
/// and cached. Symbols are white on transparent, to be tinted by the image colour; the coin, the hand and the
/// free-offer panel carry their own palette colours. Panels, the pill and the ribbon are 9-slice sprites
/// (<see cref="Sprite.border"/> set) with a dark outline that stays dark under any tint.
/// </summary>
public static class Icons
{
    private static readonly Color White = Color.white;
    /// <summary>
    /// Side in pixels of the standard symbols. Shapes are given in fractions of the side, so a
    /// radius of 0.035 is about 4.5 px here, and changing the size alters sharpness but not
    /// proportions.
    /// </summary>
    private const int Std = 128;

    /// <summary>
    /// The layers are painted from first to last, so the shrinking discs leave rings of the colour
    /// beneath: radii 0.48 and 0.43 leave an outline 0.05 wide, about 6 px.
    /// </summary>
    public static Sprite Coin() => Get("coin", () => Layers(Std,
        (p => Circle(p, C, 0.48f), Palette.Outline),
        (p => Circle(p, C, 0.43f), Color.Hex("#D89A1E")),
        (p => Circle(p, C, 0.37f), Palette.Gold),
        (p => Ring(p, C, 0.3f, 0.025f), Color.Hex("#E5A92A")),
        (p => DollarSign(p), Color.Hex("#C98A16")),
        (p => Segment(p, new(0.3f, 0.66f), new(0.4f, 0.76f), 0.035f), Color.Hex("#FFF1B8"))));

    public static Sprite Hammer() => Get("hammer", () => Mono(Std, p =>
    {
        float handle = Segment(p, new(0.2f, 0.2f), new(0.6f, 0.6f), 0.055f);
        // Turned by −45°, the head lies across the handle, which climbs at +45°.
        float head = Box(p, new(0.64f, 0.64f), new(0.26f, 0.11f), -45f, 0.03f);
        float band = Box(p, new(0.41f, 0.41f), new(0.075f, 0.045f), 45f, 0.01f);
        return Union(Union(handle, head), band);
    }));

    /// <summary>
    /// Subtracting 0.01 from the distance moves the edge outwards by that much and rounds the outer
    /// corners; the other polygon icons use the same trick.
    /// </summary>
    public static Sprite Lightning() => Get("lightning", () => Mono(Std, p => Polygon(p,
        new(0.56f, 0.96f), new(0.8f, 0.96f), new(0.6f, 0.6f), new(0.78f, 0.6f), new(0.36f, 0.03f), new(0.46f, 0.45f), new(0.24f, 0.45f)) - 0.01f));

    /// <summary>
    /// The second sword is the first one evaluated at a mirrored point. Mirroring keeps lengths, so
    /// its edge is as soft as that of the first.
    /// </summary>
    public static Sprite CrossedSwords() => Get("crossedswords", () => Mono(Std, p =>
        Union(SwordShape(p, 45f, 0.95f), SwordShape(Mirror(p), 45f, 0.95f))));

    public static Sprite Sword() => Get("sword", () => Mono(Std, p => SwordShape(p, 45f, 1f)));

    /// <summary>An apple.</summary>
    public static Sprite Fruit() => Get("fruit", () => Mono(Std, p =>
    {
        // The two lobes are blended over 0.06, which softens the creases where they meet.
        float body = SmoothUnion(Circle(p, new(0.38f, 0.44f), 0.27f), Circle(p, new(0.62f, 0.44f), 0.27f), 0.06f);
        body = Subtract(body, Circle(p, new(0.5f, 0.79f), 0.08f));
        body = Subtract(body, Circle(p, new(0.5f, 0.1f), 0.05f));
        // The stem starts at y = 0.66, inside the body, so no gap shows at its foot.
        float stem = Segment(p, new(0.5f, 0.66f), new(0.55f, 0.86f), 0.035f);
        float leaf = Box(p, new(0.67f, 0.82f), new(0.11f, 0.05f), 30f, 0.045f);
        return Union(Union(body, stem), leaf);
    }));

    public static Sprite Gear() => Get("gear", () => Mono(Std, p =>
    {
        float d = Circle(p, C, 0.31f);
        for (int i = 0; i < 8; i++)
        {
            // The angle both places the tooth and turns it, so its local X axis points outwards. A
            // tooth spans radii 0.28 to 0.44 and so overlaps the 0.31 disc by 0.03.
            float a = i * 45f;
            var dir = new Vector2(MathF.Cos(a * MathX.Deg2Rad), MathF.Sin(a * MathX.Deg2Rad));
            d = Union(d, Box(p, C + dir * 0.36f, new(0.08f, 0.07f), a, 0.02f));
        }
        // The hole is cut after the teeth are joined, so it goes through the finished shape.
        return Subtract(d, Circle(p, C, 0.13f));
    }));

    public static Sprite Trophy() => Get("trophy", () => Mono(Std, p =>
    {
        // The box ends at y = 0.94 and slices the top off the circle, giving the bowl a flat mouth
        // flush with the rim added next.
        float cup = Intersect(Circle(p, new(0.5f, 0.68f), 0.3f), Box(p, new(0.5f, 0.66f), new(0.3f, 0.28f), 0f, 0f));
        cup = Union(cup, Box(p, new(0.5f, 0.9f), new(0.3f, 0.04f), 0f, 0.015f));
        float handles = Union(Ring(p, new(0.2f, 0.7f), 0.1f, 0.035f), Ring(p, new(0.8f, 0.7f), 0.1f, 0.035f));
        // Removes the ring parts between x = 0.24 and 0.76, leaving the loops on the outer sides.
        handles = Subtract(handles, Box(p, new(0.5f, 0.7f), new(0.26f, 0.3f), 0f, 0f));
        float stem = Box(p, new(0.5f, 0.3f), new(0.06f, 0.1f), 0f, 0.01f);
        float base_ = Box(p, new(0.5f, 0.12f), new(0.22f, 0.06f), 0f, 0.02f);
        return Union(Union(cup, handles), Union(stem, base_));
    }));

    /// <summary>A stopwatch: a ring with a crown button and two hands.</summary>
    public static Sprite Clock() => Get("clock", () => Mono(Std, p =>
    {
        // The dial is centred at 0.45, not 0.5, to leave room for the crown, which reaches y =
        // 0.91.
        float face = Ring(p, new(0.5f, 0.45f), 0.34f, 0.06f);
        float crown = Union(Box(p, new(0.5f, 0.86f), new(0.08f, 0.05f), 0f, 0.015f), Box(p, new(0.5f, 0.81f), new(0.03f, 0.04f), 0f, 0f));
        float hands = Union(Segment(p, new(0.5f, 0.45f), new(0.5f, 0.67f), 0.035f), Segment(p, new(0.5f, 0.45f), new(0.64f, 0.38f), 0.035f));
        return Union(Union(face, crown), hands);
    }));

    public static Sprite Play() => Get("play", () => Mono(64, p => Polygon(p, new(0.3f, 0.2f), new(0.3f, 0.8f), new(0.8f, 0.5f)) - 0.04f));

    /// <summary>
    /// Both strokes share the point (0.42, 0.26), and their round ends form the joint.
    /// </summary>
    public static Sprite Tick() => Get("tick", () => Mono(Std, p =>
        Union(Segment(p, new(0.18f, 0.5f), new(0.42f, 0.26f), 0.085f), Segment(p, new(0.42f, 0.26f), new(0.82f, 0.74f), 0.085f))));

    public static Sprite Lock() => Get("lock", () => Mono(Std, p =>
    {
        float body = Box(p, new(0.5f, 0.34f), new(0.3f, 0.24f), 0f, 0.06f);
        float shackle = Subtract(Ring(p, new(0.5f, 0.6f), 0.18f, 0.06f), Box(p, new(0.5f, 0.45f), new(0.4f, 0.15f), 0f, 0f));
        float keyhole = Union(Circle(p, new(0.5f, 0.38f), 0.06f), Box(p, new(0.5f, 0.28f), new(0.025f, 0.07f), 0f, 0.01f));
        // Subtracting the keyhole from the joined shape leaves it transparent, so whatever lies
        // behind the icon shows through.
        return Subtract(Union(body, shackle), keyhole);
    }));

    public static Sprite BackArrow() => Get("backarrow", () => Mono(Std, p =>
        Union(Segment(p, new(0.26f, 0.5f), new(0.8f, 0.5f), 0.07f),
            Union(Segment(p, new(0.24f, 0.5f), new(0.5f, 0.76f), 0.07f), Segment(p, new(0.24f, 0.5f), new(0.5f, 0.24f), 0.07f)))));

    public static Sprite Cross() => Get("cross", () => Mono(Std, p =>
        Union(Segment(p, new(0.22f, 0.22f), new(0.78f, 0.78f), 0.085f), Segment(p, new(0.22f, 0.78f), new(0.78f, 0.22f), 0.085f))));

    public static Sprite Speaker() => Get("speaker", () => Mono(Std, p =>
    {
        float waves = Union(Arc(p, new(0.5f, 0.5f), 0.2f, 0.045f), Arc(p, new(0.5f, 0.5f), 0.33f, 0.045f));
        return Union(SpeakerBody(p), waves);
    }));

    public static Sprite SpeakerOff() => Get("speakeroff", () => Mono(Std, p =>
    {
        // Takes the place of the sound waves beside the same SpeakerBody, so swapping the two
        // speaker sprites does not shift the body.
        float x = Union(Segment(p, new(0.64f, 0.38f), new(0.86f, 0.62f), 0.045f), Segment(p, new(0.64f, 0.62f), new(0.86f, 0.38f), 0.045f));
        return Union(SpeakerBody(p), x);
    }));

    public static Sprite Vibration() => Get("vibration", () => Mono(Std, p =>
    {
        float phone = Subtract(Box(p, C, new(0.17f, 0.3f), 0f, 0.05f), Box(p, new(0.5f, 0.53f), new(0.11f, 0.2f), 0f, 0.02f));
        // A start value for Union: a distance of 1 is the whole sprite width outside, which Cover
        // turns into zero coverage, so it paints nothing by itself.
        float lines = 1f;
        for (int side = -1; side <= 1; side += 2)
        {
            // side is −1 and then +1, so the inner lines stand at x = 0.23 and 0.77. The outer
            // ones lie 0.1 further out and are shorter.
            float x0 = 0.5f + side * 0.27f;
            lines = Union(lines, Zigzag(p, x0, 0.34f, 0.66f));
            lines = Union(lines, Zigzag(p, x0 + side * 0.1f, 0.4f, 0.6f));
        }
        return Union(phone, lines);
    }));

    public static Sprite Crown() => Get("crown", () => Mono(Std, p =>
    {
        float body = Polygon(p, new(0.14f, 0.22f), new(0.86f, 0.22f), new(0.9f, 0.72f), new(0.68f, 0.5f), new(0.5f, 0.8f), new(0.32f, 0.5f), new(0.1f, 0.72f)) - 0.01f;
        // The balls are centred a little above the three tips of the polygon and overlap them.
        float balls = Union(Union(Circle(p, new(0.1f, 0.76f), 0.06f), Circle(p, new(0.9f, 0.76f), 0.06f)), Circle(p, new(0.5f, 0.85f), 0.065f));
        float band = Box(p, new(0.5f, 0.22f), new(0.38f, 0.05f), 0f, 0.02f);
        return Union(Union(body, balls), band);
    }));

    /// <summary>A five-pointed star (the rating sheet's stars).</summary>
    public static Sprite Star() => Get("star", () => Mono(Std, p =>
    {
        var v = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Corners follow at 36° steps from straight up, with even k on the outer radius and
            // odd k on the inner one. For k = 0 the tip is at y = 0.48 + 0.46 = 0.94.
            float a = MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? 0.46f : 0.2f;
            v[k] = new Vector2(0.5f + MathF.Cos(a) * r, 0.48f + MathF.Sin(a) * r);
        }
        return Polygon(p, v) - 0.015f;
    }));

    /// <summary>
    /// The radius stays under 0.5 so that the soft edge fits: at 256 px, 0.49 leaves about 2.5 px
    /// of margin. This overload returns a sprite, while the private Circle with arguments returns a
    /// distance; Ring has the same pair.
    /// </summary>
    public static Sprite Circle() => Get("circle", () => Mono(256, p => Circle(p, C, 0.49f)));

    /// <summary>A ring for radial gauges and badge rims (outer radius fills the sprite, 12% thick).</summary>
    public static Sprite Ring() => Get("ring", () => Mono(256, p => Ring(p, C, 0.43f, 0.06f)));

    /// <summary>
    /// The transparency is part of the picture: a 0.3 disc under a solid rim, whose band from 0.42
    /// to 0.49 covers the edge of the disc.
    /// </summary>
    public static Sprite JoystickBase() => Get("joystickbase", () => Layers(256,
        (p => Circle(p, C, 0.45f), White.WithAlpha(0.3f)),
        (p => Ring(p, C, 0.455f, 0.035f), White),
        (p => Ring(p, C, 0.2f, 0.01f), White.WithAlpha(0.5f))));

    public static Sprite JoystickKnob() => Get("joystickknob", () => Layers(Std,
        (p => Circle(p, C, 0.48f), new Color(0.78f, 0.78f, 0.8f, 1f)),
        (p => Circle(p, new(0.5f, 0.53f), 0.42f), White)));

    /// <summary>A pointing hand for tutorials (white with a dark outline).</summary>
    public static Sprite Hand() => Get("hand", () => Layers(Std,
        (p => HandShape(p) - 0.03f, Palette.Outline),
        (p => HandShape(p), White)));

    /// <summary>A knight's helmet, the rival's portrait.</summary>
    public static Sprite Helmet() => Get("helmet", () => Mono(256, p =>
    {
        float dome = Union(Circle(p, new(0.5f, 0.56f), 0.3f), Box(p, new(0.5f, 0.36f), new(0.3f, 0.22f), 0f, 0.08f));
        float slit = Box(p, new(0.5f, 0.5f), new(0.22f, 0.03f), 0f, 0.02f);
        float nose = Box(p, new(0.5f, 0.38f), new(0.03f, 0.1f), 0f, 0.01f);
        float holes = 1f;
        // Three holes step down and towards the middle from x = 0.34; the next loop mirrors them
        // from x = 0.66.
        for (int i = 0; i < 3; i++) holes = Union(holes, Circle(p, new(0.34f + i * 0.04f, 0.32f - i * 0.04f), 0.016f));
        for (int i = 0; i < 3; i++) holes = Union(holes, Circle(p, new(0.66f - i * 0.04f, 0.32f - i * 0.04f), 0.016f));
        float plume = Box(p, new(0.5f, 0.88f), new(0.05f, 0.1f), 0f, 0.04f);
        var d = Subtract(Union(dome, plume), Union(slit, holes));
        return Union(d, nose);
    }));

    /// <summary>
    /// A rounded-rectangle 9-slice panel: white inside, a dark outline; the corners (radius px) keep their size
    /// when the image stretches.
    /// </summary>
    public static Sprite Panel(float radius, bool outlined = true)
    {
        // Rounding comes before the key is formed, so radii of 11.8 and 12 share one sprite. The
        // lower limit of 4 gives a border of 7 px, just enough for the 1 px margin and the 6 px
        // outline.
        int r = Math.Clamp((int)MathF.Round(radius), 4, 120);
        return Get($"panel{r}{(outlined ? "o" : "")}", () =>
        {
            // The borders take r + 3 at either end, which leaves 2 px in the middle to stretch.
            // For r = 12 the texture is 32 px wide, with borders of 15.
            int size = 2 * r + 8;
            var tex = Draw(size, size, (x, y) => PanelPixel(x, y, size, size, r, outlined ? 6f : 0f, White, Palette.Outline));
            float b = r + 3;
            return new Sprite($"Panel{r}", tex, new Vector4(b, b, b, b));
        });
    }

    /// <summary>
    /// The panel of an upgrade on offer for free: a gold rim and pale diagonal stripes (a coloured sprite:
    /// show it with a white or light tint).
    /// </summary>
    public static Sprite PanelFree(float radius)
    {
        int r = Math.Clamp((int)MathF.Round(radius), 4, 120);
        return Get($"panelfree{r}", () =>
        {
            // Leaves 18 px between the borders, against 2 in Panel, so that some of the stripe
            // pattern lies in the stretching part.
            int size = 2 * r + 24;
            var fill = Color.Hex("#6FD61A");
            var stripe = Color.Hex("#5BCB00");
            var tex = Draw(size, size, (x, y) =>
            {
                // Integer division groups x + y into runs of 8: sums 0 to 7 take the fill colour,
                // 8 to 15 the stripe, and so on, which gives diagonals repeating every 16 px.
                bool s = ((x + y) / 8) % 2 == 0;
                float d = PanelDistance(x, y, size, size, r);
                var c = (s ? fill : stripe).WithAlpha(Cover(d));
                // The difference of two coverages is a band just inside the edge, here 9 px deep.
                // The outline then covers its outer 3 px, leaving 6 px of gold. Cover never rises
                // with distance, so the difference cannot be negative.
                c = Over(c, Palette.Gold.WithAlpha(Cover(d) - Cover(d + 9f)));
                return Over(c, Palette.Outline.WithAlpha(Cover(d) - Cover(d + 3f)));
            });
            float b = r + 3;
            return new Sprite($"PanelFree{r}", tex, new Vector4(b, b, b, b));
        });
    }

    /// <summary>A capsule for bars and price tags (9-slice: the round ends keep their shape).</summary>
    public static Sprite Pill(bool outlined = true) => Get(outlined ? "pillo" : "pill", () =>
    {
        const int r = 20;
        // With the 1 px margin the half-height is exactly r, which makes the ends true
        // semicircles. The borders leave 2 px to stretch in both directions.
        int w = 2 * r + 4, h = 2 * r + 2;
        var tex = Draw(w, h, (x, y) => PanelPixel(x, y, w, h, r, outlined ? 4f : 0f, White, Palette.Outline));
        return new Sprite("Pill", tex, new Vector4(r + 1, r, r + 1, r));
    });

    /// <summary>A swallow-tailed banner behind "FREE" labels (9-slice along its length).</summary>
    public static Sprite Ribbon() => Get("ribbon", () =>
    {
        const int w = 160, h = 64;
        var tex = Draw(w, h, (x, y) =>
        {
            // These points are in pixels, not in the unit square, so the distance goes to Cover
            // without being multiplied by a size.
            var p = new Vector2(x + 0.5f, h - (y + 0.5f));
            float d = Polygon(p, new(2, 6), new(w - 2, 6), new(w - 20, h / 2f), new(w - 2, h - 6), new(2, h - 6), new(20, h / 2f));
            // The white fill starts 4 px inside the edge, and the dark colour beneath shows as the
            // outline.
            var fill = Cover(d + 4f);
            var all = Cover(d);
            return Over(Palette.Outline.WithAlpha(all), White.WithAlpha(fill));
        });
        // The notches reach x = 20 from either end, so the 36 px side borders keep the tails out
        // of the stretched part.
        return new Sprite("Ribbon", tex, new Vector4(36, 10, 36, 10));
    });

    // ------------------------------------------------------------------ drawing

    /// <summary>
    /// The application's icon at <paramref name="size"/> pixels (the window, the app menu, the installer's
    /// hicolor sizes): a sword over an anvil in the forge's glow on a rounded tile. Not cached: each size is
    /// drawn once by whoever asks for it.
    /// </summary>
    public static Texture2D AppIcon(int size)
    {
        static float Anvil(Vector2 p)
        {
            float top = Box(p, new(0.54f, 0.44f), new(0.22f, 0.05f), 0f, 0.012f);
            float horn = Polygon(p, new(0.33f, 0.49f), new(0.13f, 0.475f), new(0.33f, 0.395f));
            float waist = Box(p, new(0.54f, 0.33f), new(0.09f, 0.07f), 0f, 0f);
            float foot = Box(p, new(0.54f, 0.235f), new(0.2f, 0.04f), 0f, 0.012f);
            return Union(Union(top, horn), Union(waist, foot));
        }
        // Offsetting the sample point moves the shape the opposite way: the sword's centre lands
        // at (0.48, 0.6), up and slightly left of the middle.
        static float Sword(Vector2 p) => SwordShape(p + new Vector2(0.02f, -0.1f), 45f, 0.8f);
        static float Sparks(Vector2 p) => Union(Union(Circle(p, new(0.76f, 0.64f), 0.028f), Circle(p, new(0.84f, 0.52f), 0.02f)),
            Union(Circle(p, new(0.68f, 0.78f), 0.018f), Circle(p, new(0.24f, 0.62f), 0.016f)));
        // Layers go from back to front, and a slightly grown copy under the anvil and the sword
        // serves as their outline. That growth scales with the icon: 0.02 is about 5 px at 256 but
        // a third of a pixel at 16.
        return Layers(size,
            (p => Box(p, C, new(0.47f, 0.47f), 0f, 0.15f), Palette.Outline),
            (p => Box(p, C, new(0.435f, 0.435f), 0f, 0.12f), Palette.BgWarm),
            (p => Intersect(Circle(p, new(0.54f, 0.42f), 0.4f), Box(p, C, new(0.435f, 0.435f), 0f, 0.12f)), Palette.Ember.WithAlpha(0.55f)),
            (p => Circle(p, new(0.54f, 0.44f), 0.26f), Palette.ForgeGlow.WithAlpha(0.7f)),
            (p => Anvil(p) - 0.02f, Palette.Outline),
            (p => Anvil(p), Palette.SteelDark),
            (p => Sword(p) - 0.022f, Palette.Outline),
            (p => Sword(p), Palette.SteelLight),
            (p => Sparks(p), Palette.Gold)).texture;
    }

    /// <summary>
    /// Centre of the unit square, and the point about which SwordShape turns and scales.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// The prefix keeps these keys apart from those of other content in the same cache. A key must
    /// include every argument that changes the picture, as Panel does with radius and outline, or
    /// two variants would share one sprite. The key also replaces the name the recipe gave the
    /// sprite.
    /// </summary>
    private static Sprite Get(string key, Func<Sprite> make) => ContentCache.Get("icon/" + key, () =>
    {
        var s = make();
        s.name = key;
        return s;
    });

    /// <summary>One white shape; <paramref name="sdf"/> works in a unit square (0..1, y up).</summary>
    private static Sprite Mono(int size, Func<Vector2, float> sdf) => Layers(size, (sdf, White));

    /// <summary>
    /// Paints the layers in the order given, starting from full transparency, so a later layer
    /// covers an earlier one.
    /// </summary>
    private static Sprite Layers(int size, params (Func<Vector2, float> sdf, Color color)[] layers)
    {
        var tex = Draw(size, size, (x, y) =>
        {
            // Samples the pixel's centre and flips y, since texture rows count down while shapes
            // count up. At size 128, pixel (0, 0) becomes about (0.004, 0.996).
            var p = new Vector2((x + 0.5f) / size, 1f - (y + 0.5f) / size);
            var c = new Color(0, 0, 0, 0);
            foreach (var (sdf, color) in layers)
            {
                // Multiplying by size turns the distance into pixels, so the soft edge is one
                // pixel wide at any resolution. At 128, a distance of −0.002 is −0.256 px and
                // gives a coverage of 0.756.
                float a = Cover(sdf(p) * size) * color.a;
                if (a > 0f) c = Over(c, color.WithAlpha(a));
            }
            return c;
        });
        return new Sprite("icon", tex);
    }

    /// <summary>
    /// Calls the function once per pixel, row by row, and applies the texture when the last pixel
    /// is set.
    /// </summary>
    private static Texture2D Draw(int w, int h, Func<int, int, Color> pixel)
    {
        var tex = new Texture2D(w, h) { bilinear = true };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, pixel(x, y));
        tex.Apply();
        return tex;
    }

    /// <summary>Coverage of a pixel whose centre is <paramref name="dPixels"/> from the edge (negative inside).</summary>
    private static float Cover(float dPixels) => Math.Clamp(0.5f - dPixels, 0f, 1f);

    /// <summary>Straight-alpha "over".</summary>
    private static Color Over(Color dst, Color src)
    {
        float a = src.a + dst.a * (1f - src.a);
        // Guards the division below when both colours are practically transparent.
        if (a <= 1e-6f) return new Color(0, 0, 0, 0);
        // Weight of what still shows through from below. Dividing by a keeps the colour
        // unmultiplied: half-transparent white over nothing stays pure white at alpha 0.5, with no
        // dark fringe.
        float k = dst.a * (1f - src.a);
        return new Color((src.r * src.a + dst.r * k) / a, (src.g * src.a + dst.g * k) / a, (src.b * src.a + dst.b * k) / a, a);
    }

    /// <summary>Distance in pixels to the edge of a rounded rectangle filling the texture (1 px margin).</summary>
    private static float PanelDistance(int x, int y, int w, int h, float r)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var half = new Vector2(w / 2f - 1f, h / 2f - 1f);
        // The radius is capped at the smaller half-size, because Box needs a radius no larger than
        // its half extents.
        return Box(p, new Vector2(w / 2f, h / 2f), half, 0f, MathF.Min(r, MathF.Min(half.X, half.Y)));
    }

    /// <summary>A rounded rectangle filling the texture (1 px margin), with an optional outline band.</summary>
    private static Color PanelPixel(int x, int y, int w, int h, float r, float outline, Color fill, Color line)
    {
        float d = PanelDistance(x, y, w, h, r);
        float all = Cover(d);
        if (outline <= 0f) return fill.WithAlpha(fill.a * all);
        // Paints the whole shape in the line colour, then the fill shrunk by the outline width.
        // With a 6 px outline, a pixel 3 px inside shows the line and one 10 px inside shows the
        // fill.
        float inner = Cover(d + outline);
        return Over(line.WithAlpha(line.a * all), fill.WithAlpha(fill.a * inner));
    }

    // ------------------------------------------------------------------ shapes (unit square, y up)

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The radius is the middle of the band, not its outer edge: 0.43 with a half-thickness of 0.06
    /// covers 0.37 to 0.49.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float halfThickness) => MathF.Abs(Vector2.Distance(p, c) - r) - halfThickness;

    /// <summary>A rounded box of half-size <paramref name="half"/> turned by <paramref name="degrees"/>.</summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float degrees, float radius)
    {
        var q = p - c;
        if (degrees != 0f)
        {
            // Turns the point backwards instead of turning the box, so the rest can work with an
            // upright box.
            float a = -degrees * MathX.Deg2Rad;
            q = new Vector2(q.X * MathF.Cos(a) - q.Y * MathF.Sin(a), q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
        }
        // The box is shrunk by the radius here and grown again at the end, so half is the full
        // extent including the rounding. With half 0.2 and radius 0.05, a point 0.25 along X gives
        // 0.1 here and 0.05 in the end.
        var d = new Vector2(MathF.Abs(q.X), MathF.Abs(q.Y)) - half + new Vector2(radius);
        var outside = Vector2.Max(d, Vector2.Zero).Length();
        // The second term counts only when the point is inside the shrunk box, where the first is
        // zero; it supplies the negative depth.
        return outside + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        // Finds the nearest point on the line from a to b; the clamp holds it between the ends,
        // which makes them round. The two ends must differ, since equal ones divide zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one corner and starts at the last, so the closing edge is included.
        // Neighbouring corners must differ, because the division by the squared edge length has no
        // guard.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Checks whether a horizontal line through the point crosses this edge on one
            // particular side. Pairing >= with < counts a corner at exactly that height once, not
            // twice. Each crossing flips the sign, so corners may be listed in either direction.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        // The loop compares squared distances and takes the root once, here.
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring arc opening to the right (|angle| &lt; 45°), for sound waves.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfThickness)
    {
        var q = p - c;
        float ring = MathF.Abs(q.Length() - r) - halfThickness;
        // Keep the wedge |y| < x; outside it, measure to the arc's round ends.
        if (q.X > 0f && MathF.Abs(q.Y) <= q.X) return ring;
        // The arc ends at +45° and −45°. Measuring to these two points gives it round caps with
        // the same half-thickness as the band.
        var e1 = c + new Vector2(MathF.Cos(MathF.PI / 4f), MathF.Sin(MathF.PI / 4f)) * r;
        var e2 = c + new Vector2(MathF.Cos(MathF.PI / 4f), -MathF.Sin(MathF.PI / 4f)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - halfThickness;
    }

    private static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// The order matters: b is cut out of a. Negating b swaps its inside and outside, and the
    /// larger value then keeps what is in a but not in b.
    /// </summary>
    private static float Subtract(float a, float b) => MathF.Max(a, -b);
    private static float Intersect(float a, float b) => MathF.Max(a, b);

    private static float SmoothUnion(float a, float b, float k)
    {
        // Where the distances differ by k or more, h is 0 or 1 and the result is the plain
        // minimum. Where they are equal, the result is k / 4 lower: 0.015 for the apple's 0.06. k
        // must not be zero.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static Vector2 Mirror(Vector2 p) => new(1f - p.X, p.Y);

    /// <summary>A sword lying diagonally (tip up-right at 45°), scaled about the centre.</summary>
    private static float SwordShape(Vector2 p, float degrees, float scale)
    {
        // Enlarges the sword by shrinking the space it is measured in; the multiplication at the
        // end turns the distance back into sprite units, so the edge softness does not depend on
        // the scale.
        var q = (p - C) / scale;
        float a = -degrees * MathX.Deg2Rad;
        q = new Vector2(q.X * MathF.Cos(a) - q.Y * MathF.Sin(a), q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
        // In the sword's frame the blade runs along +X.
        float blade = Polygon(q, new(-0.12f, -0.06f), new(0.3f, -0.06f), new(0.45f, 0f), new(0.3f, 0.06f), new(-0.12f, 0.06f));
        // Guard, grip and pommel overlap their neighbours along X, so no seam shows between the
        // parts.
        float guard = Box(q, new(-0.145f, 0f), new(0.035f, 0.15f), 0f, 0.02f);
        float grip = Box(q, new(-0.25f, 0f), new(0.09f, 0.04f), 0f, 0.015f);
        float pommel = Circle(q, new(-0.36f, 0f), 0.062f);
        return Union(Union(blade, guard), Union(grip, pommel)) * scale;
    }

    private static float SpeakerBody(Vector2 p)
    {
        float box = Box(p, new(0.26f, 0.5f), new(0.1f, 0.12f), 0f, 0.02f);
        // The cone begins at x = 0.3, inside the box that ends at 0.36, and widens towards the
        // right.
        float cone = Polygon(p, new(0.3f, 0.38f), new(0.3f, 0.62f), new(0.55f, 0.8f), new(0.55f, 0.2f));
        return Union(box, cone - 0.01f);
    }

    private static float Zigzag(Vector2 p, float x, float y0, float y1)
    {
        float d = 1f;
        int n = 3;
        for (int i = 0; i < n; i++)
        {
            float ya = y0 + (y1 - y0) * i / n, yb = y0 + (y1 - y0) * (i + 1) / n;
            // Even and odd pieces lean opposite ways, so one piece ends where the next begins.
            // From 0.34 to 0.66 the joints fall at about 0.447 and 0.553.
            float xa = x + (i % 2 == 0 ? -0.025f : 0.025f), xb = x + (i % 2 == 0 ? 0.025f : -0.025f);
            d = Union(d, Segment(p, new(xa, ya), new(xb, yb), 0.022f));
        }
        return d;
    }

    private static float HandShape(Vector2 p)
    {
        float palm = Box(p, new(0.52f, 0.34f), new(0.2f, 0.17f), 0f, 0.08f);
        // The pointing finger rises to 0.93 with its round end. Hand grows this shape by 0.03 for
        // the outline, so edits must leave that much room inside the sprite.
        float index = Segment(p, new(0.42f, 0.42f), new(0.42f, 0.86f), 0.07f);
        float f2 = Segment(p, new(0.55f, 0.42f), new(0.57f, 0.6f), 0.068f);
        float f3 = Segment(p, new(0.67f, 0.38f), new(0.68f, 0.55f), 0.062f);
        float thumb = Segment(p, new(0.36f, 0.3f), new(0.2f, 0.46f), 0.065f);
        float cuff = Box(p, new(0.53f, 0.12f), new(0.17f, 0.07f), 0f, 0.03f);
        return Union(Union(Union(palm, index), Union(f2, f3)), Union(thumb, cuff));
    }

    private static float DollarSign(Vector2 p)
    {
        // An S of two ring halves and a bar through it.
        var c1 = new Vector2(0.5f, 0.575f); var c2 = new Vector2(0.5f, 0.425f);
        // The centres lie 0.15 apart, twice the radius, so the middle lines of the two rings touch
        // at the centre of the coin.
        float r = 0.075f, t = 0.028f;
        float top = Ring(p, c1, r, t);
        // Cuts the lower right quarter from the upper ring; the matching cut below takes the upper
        // left quarter from the lower ring, and the remaining arcs join into an S.
        top = Subtract(top, Box(p, new(0.6f, 0.53f), new(0.1f, 0.045f), 0f, 0f));
        float bottom = Ring(p, c2, r, t);
        bottom = Subtract(bottom, Box(p, new(0.4f, 0.47f), new(0.1f, 0.045f), 0f, 0f));
        float bar = Box(p, C, new(0.018f, 0.22f), 0f, 0.008f);
        return Union(Union(top, bottom), bar);
    }
}

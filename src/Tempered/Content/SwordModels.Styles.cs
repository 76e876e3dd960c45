/*
 * Holds the per-tier data from which the rest of the class builds a sword's meshes and materials.
 * A tier number that has passed CheckTier indexes Styles, and the chosen Style then travels
 * through the mesh builders for blade, stage parts and tang. Build reads it again for the glow
 * materials, while Name and SignatureColor read single fields from it. BaseX turns a style's
 * length into the X position of the guard, which Layout and TangMesh both use, so the pieces meet
 * at one place. Nothing here builds geometry.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

// The swords: the eleven tier styles: blade outline, guard and pommel kinds, colours.
public static partial class SwordModels
{
    // ------------------------------------------------------------------ tier styles

    private enum Guard { Bar, Rounded, Cross, Curved, Disc, Swept, Frost, Crystal, Wings, Halo, Falchion }
    /// <summary>
    /// Unlike Guard, where each tier has a kind of its own, these kinds are shared: Ball serves
    /// tiers 1 and 3, for example. Cube is the zero value, so a style that sets no pommel gets it.
    /// </summary>
    private enum Pommel { Cube, Ball, Wheel, Cap, Kashira, Gem, Star }

    /// <summary>
    /// The description of one tier. Fields without an initialiser start at zero, false or null, so
    /// a new entry must set its length, both outlines, colours, guard span and grip length itself.
    /// </summary>
    private sealed class Style
    {
        public string name;
        /// <summary>
        /// Nominal length of the finished blade along X. Through BaseX it also moves the guard, so
        /// a change shifts the hilt as well as the tip. Layout measures the tip from the mesh
        /// instead of adding this to the base.
        /// </summary>
        public float length;
        /// <summary>Half-width control points (t along the blade 0..1, half-width) for the upper (+Y) and lower (−Y) sides.</summary>
        public (float t, float hw)[] upper, lower;
        public float halfThickness = 0.012f;
        /// <summary>
        /// BladeMesh paints the bevels on the spine side in darkened steel when this is set;
        /// otherwise both sides get the edge colour.
        /// </summary>
        public bool oneEdge;
        /// <summary>
        /// Signed: tier 9 bends the opposite way to tiers 4 and 5. Zero, the default, leaves the
        /// blade without a bend.
        /// </summary>
        public float curve;
        public float waveAmp; public int waves;
        public bool serrated;
        public int stations = 12;
        /// <summary>
        /// The steel is blended up to a quarter of the way to white towards the tip, and darkened
        /// for hammer dents and the fuller; it is also the tier's signature colour. The edge colour
        /// goes on the bevels unchanged.
        /// </summary>
        public Color steel, edge;
        /// <summary>
        /// Null means no rune line and no emission on the blade. When set, the blade emits 0.12 of
        /// it and the glow material 0.75; without it the glow material falls back to a faint warm
        /// tint.
        /// </summary>
        public Color? glow;
        /// <summary>
        /// Disc does more than shape the guard: BuildFinishDetails also draws the temper line for
        /// it, so another tier given Disc would get that line too. The depth counts towards the
        /// tang's length.
        /// </summary>
        public Guard guard; public Color guardColor; public float guardSpan; public float guardDepth = 0.04f;
        /// <summary>
        /// The tang is 0.95 of grip length plus guard depth: for tier 0, (0.22 + 0.04) * 0.95 =
        /// 0.247.
        /// </summary>
        public Color gripColor, wrapColor; public float gripLength;
        public Pommel pommel; public Color pommelColor; public float pommelSize = 0.04f;
        public Color? gem;
        /// <summary>
        /// Draws dark strips on both flats, from 0.03 to 0.62 of the blade. They have the same lift
        /// as the rune strips, so a style with both this and a glow would have overlapping coplanar
        /// quads; no tier sets both.
        /// </summary>
        public bool fuller;
    }

    /// <summary>
    /// Packs a flat list of numbers into (t, half-width) pairs, which keeps the outline tables
    /// short. Values must alternate strictly, since one missing number shifts every later pair.
    /// </summary>
    private static (float, float)[] P(params float[] v)
    {
        // Integer division: an unpaired last value is dropped without an error, and an empty list
        // gives an empty array.
        var r = new (float, float)[v.Length / 2];
        for (int i = 0; i < r.Length; i++) r[i] = (v[2 * i], v[2 * i + 1]);
        return r;
    }

    /// <summary>
    /// The position in this array is the tier number, so order matters and the count must equal
    /// TierCount. With fewer entries, a tier that passes CheckTier would still index past the end;
    /// extra ones could not be reached.
    /// </summary>
    private static readonly Style[] Styles =
    {
        new Style // 0: a short, plain, greyish iron blade with a bar guard
        {
            // The outline below reads as (0, 0.052), (0.78, 0.046), (1, 0.004): 0.104 wide in all
            // at the guard, and still 0.008 wide at the tip.
            name = "Iron Shortsword", length = 0.8f,
            upper = P(0, 0.052f, 0.78f, 0.046f, 1, 0.004f), lower = P(0, 0.052f, 0.78f, 0.046f, 1, 0.004f),
            halfThickness = 0.014f,
            steel = Color.Hex("#8E8A86"), edge = Color.Hex("#BDB8B2"),
            guard = Guard.Bar, guardColor = Palette.Iron, guardSpan = 0.1f,
            gripColor = Palette.WoodDark, wrapColor = Palette.Wood, gripLength = 0.22f,
            pommel = Pommel.Cube, pommelColor = Palette.Iron, pommelSize = 0.035f,
        },
        new Style // 1: a leaf-shaped gladius, bronze fittings
        {
            name = "Bronze Gladius", length = 0.84f,
            upper = P(0, 0.048f, 0.3f, 0.042f, 0.68f, 0.068f, 0.9f, 0.04f, 1, 0.004f),
            lower = P(0, 0.048f, 0.3f, 0.042f, 0.68f, 0.068f, 0.9f, 0.04f, 1, 0.004f),
            steel = Color.Hex("#B59A78"), edge = Color.Hex("#E2C9A0"),
            guard = Guard.Rounded, guardColor = Palette.Bronze, guardSpan = 0.075f, guardDepth = 0.05f,
            gripColor = Palette.WoodLight, wrapColor = Palette.Bronze, gripLength = 0.2f,
            pommel = Pommel.Ball, pommelColor = Palette.Bronze, pommelSize = 0.045f,
        },
        new Style // 2: the knightly arming sword: straight cross, wheel pommel, fuller
        {
            name = "Arming Sword", length = 0.96f,
            upper = P(0, 0.056f, 0.8f, 0.04f, 1, 0.003f), lower = P(0, 0.056f, 0.8f, 0.04f, 1, 0.003f),
            steel = Color.Hex("#A9B8C8"), edge = Color.Hex("#E4EDF6"),
            guard = Guard.Cross, guardColor = Palette.SteelDark, guardSpan = 0.2f,
            gripColor = Palette.Leather, wrapColor = Palette.WoodDark, gripLength = 0.24f,
            pommel = Pommel.Wheel, pommelColor = Palette.SteelDark, pommelSize = 0.045f, fuller = true,
        },
        new Style // 3: a wide broadsword with brass quillons curving towards the blade
        {
            name = "Broadsword", length = 1.0f,
            upper = P(0, 0.086f, 0.82f, 0.076f, 0.94f, 0.045f, 1, 0.005f), lower = P(0, 0.086f, 0.82f, 0.076f, 0.94f, 0.045f, 1, 0.005f),
            halfThickness = 0.013f,
            steel = Color.Hex("#B5C4D3"), edge = Color.Hex("#EEF4FA"),
            guard = Guard.Curved, guardColor = Palette.Brass, guardSpan = 0.24f,
            gripColor = Color.Hex("#7A2E22"), wrapColor = Palette.Brass, gripLength = 0.26f,
            pommel = Pommel.Ball, pommelColor = Palette.Brass, pommelSize = 0.05f, fuller = true,
        },
        new Style // 4: a falchion: one edge, straight spine, belly widening to a clipped point
        {
            name = "Falchion", length = 0.98f, oneEdge = true, curve = 0.02f,
            upper = P(0, 0.035f, 0.85f, 0.035f, 1, 0.004f),
            lower = P(0, 0.035f, 0.55f, 0.075f, 0.82f, 0.09f, 0.95f, 0.05f, 1, 0.004f),
            halfThickness = 0.013f,
            steel = Color.Hex("#C7CDD2"), edge = Color.Hex("#F1F4F6"),
            guard = Guard.Falchion, guardColor = Color.Hex("#8C5A2B"), guardSpan = 0.12f, guardDepth = 0.05f,
            gripColor = Palette.WoodDark, wrapColor = Palette.Brass, gripLength = 0.24f,
            pommel = Pommel.Cap, pommelColor = Palette.Brass, pommelSize = 0.045f,
        },
        new Style // 5: a katana: long, slim, curved, round tsuba, wrapped grip
        {
            name = "Katana", length = 1.1f, oneEdge = true, curve = 0.06f,
            upper = P(0, 0.036f, 0.9f, 0.033f, 1, 0.004f), lower = P(0, 0.036f, 0.85f, 0.034f, 0.96f, 0.02f, 1, 0.004f),
            halfThickness = 0.011f,
            steel = Color.Hex("#C6D3E0"), edge = Color.Hex("#FFFFFF"),
            guard = Guard.Disc, guardColor = Color.Hex("#2E2A2A"), guardSpan = 0.075f, guardDepth = 0.025f,
            gripColor = Color.Hex("#F2EDE4"), wrapColor = Color.Hex("#1F1A1A"), gripLength = 0.32f,
            pommel = Pommel.Kashira, pommelColor = Palette.Gold, pommelSize = 0.032f,
        },
        new Style // 6: a two-handed claymore: long, swept quillons with trefoil ends, long grip
        {
            name = "Claymore", length = 1.2f,
            upper = P(0, 0.074f, 0.85f, 0.06f, 1, 0.005f), lower = P(0, 0.074f, 0.85f, 0.06f, 1, 0.005f),
            halfThickness = 0.014f,
            steel = Color.Hex("#BCCAD8"), edge = Color.Hex("#F4F8FC"),
            guard = Guard.Swept, guardColor = Color.Hex("#5E6670"), guardSpan = 0.3f, guardDepth = 0.045f,
            gripColor = Color.Hex("#3E2418"), wrapColor = Color.Hex("#8F5B33"), gripLength = 0.36f,
            pommel = Pommel.Wheel, pommelColor = Color.Hex("#5E6670"), pommelSize = 0.055f, fuller = true, gem = Color.Hex("#3FA7FF"),
        },
        new Style // 7: an icy flamberge: wavy blue blade with a cold glow
        {
            name = "Frost Flamberge", length = 1.18f, waveAmp = 0.013f, waves = 3, stations = 13,
            upper = P(0, 0.062f, 0.88f, 0.05f, 1, 0.004f), lower = P(0, 0.062f, 0.88f, 0.05f, 1, 0.004f),
            steel = Color.Hex("#A8D8EE"), edge = Color.Hex("#F0FBFF"), glow = Color.Hex("#49C8FF"),
            guard = Guard.Frost, guardColor = Color.Hex("#7FB9D9"), guardSpan = 0.26f,
            gripColor = Color.Hex("#1E3447"), wrapColor = Color.Hex("#C6E8F7"), gripLength = 0.3f,
            pommel = Pommel.Gem, pommelColor = Color.Hex("#7FB9D9"), pommelSize = 0.05f, gem = Color.Hex("#7FE3FF"),
        },
        new Style // 8: a violet crystal blade: faceted, widest past its middle
        {
            name = "Amethyst Blade", length = 1.16f,
            upper = P(0, 0.046f, 0.45f, 0.088f, 0.8f, 0.064f, 1, 0.004f), lower = P(0, 0.046f, 0.45f, 0.088f, 0.8f, 0.064f, 1, 0.004f),
            halfThickness = 0.015f,
            steel = Color.Hex("#B69BEA"), edge = Color.Hex("#EFE6FF"), glow = Color.Hex("#A45BFF"),
            guard = Guard.Crystal, guardColor = Color.Hex("#6B4FB8"), guardSpan = 0.22f,
            gripColor = Color.Hex("#2A2140"), wrapColor = Color.Hex("#8E7BD1"), gripLength = 0.3f,
            pommel = Pommel.Gem, pommelColor = Color.Hex("#6B4FB8"), pommelSize = 0.055f, gem = Color.Hex("#43E0C8"),
        },
        new Style // 9: a dragon fang: dark red steel, serrated spine, golden wings, ember glow
        {
            name = "Dragon Fang", length = 1.24f, oneEdge = true, curve = -0.03f, serrated = true, stations = 13,
            upper = P(0, 0.05f, 0.7f, 0.055f, 1, 0.004f), lower = P(0, 0.05f, 0.5f, 0.07f, 0.88f, 0.05f, 1, 0.004f),
            halfThickness = 0.015f,
            steel = Color.Hex("#6E2A24"), edge = Color.Hex("#FFB08A"), glow = Color.Hex("#FF5A1F"),
            guard = Guard.Wings, guardColor = Palette.Gold, guardSpan = 0.3f, guardDepth = 0.05f,
            gripColor = Color.Hex("#2A1614"), wrapColor = Color.Hex("#C9963A"), gripLength = 0.32f,
            pommel = Pommel.Star, pommelColor = Palette.Gold, pommelSize = 0.055f, gem = Color.Hex("#FF3B1F"),
        },
        new Style // 10: the sun blade: gold-white, the longest, haloed wings and a great gem
        {
            name = "Sunforged Blade", length = 1.3f, stations = 13,
            upper = P(0, 0.08f, 0.7f, 0.07f, 0.88f, 0.058f, 1, 0.004f), lower = P(0, 0.08f, 0.7f, 0.07f, 0.88f, 0.058f, 1, 0.004f),
            halfThickness = 0.015f,
            steel = Color.Hex("#F3DB92"), edge = Color.Hex("#FFFBEA"), glow = Color.Hex("#FFC93C"),
            guard = Guard.Halo, guardColor = Color.Hex("#FFF1C9"), guardSpan = 0.34f, guardDepth = 0.05f,
            gripColor = Color.Hex("#F7F0E0"), wrapColor = Palette.Gold, gripLength = 0.34f,
            pommel = Pommel.Star, pommelColor = Palette.Gold, pommelSize = 0.06f, gem = Color.Hex("#FFFFFF"),
        },
    };

    /// <summary>
    /// Steps back from StrikeX by half the blank's length, so the blank's middle lies under the
    /// hammer whatever the tier. The blank's length, not the finished blade's, decides this, and
    /// longer swords start further towards −X.
    /// </summary>
    private static float BaseX(Style s) => StrikeX - 0.5f * BlankLengthFactor * s.length;
}

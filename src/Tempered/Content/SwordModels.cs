using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The eleven swords, each built as the forge needs it: a blade mesh whose blend shape 0 turns the finished
/// blade (weight 0) into the rough hot blank (weight 100), and thirteen stage parts that dress the blade for
/// each stage of the work.
/// <para>
/// Layout, in the sword's own space: the blade runs along +X (tip at +X, hilt at −X), its width along Y
/// (for one-edged blades the cutting edge is on −Y) and its thickness along Z, so the flat faces −Z.
/// The sword is roughly centred on its origin: the middle of the blank sits at x = <see cref="StrikeX"/>,
/// where the hammer lands; laid on the forge's anvilTop its lowest point touches the anvil face
/// (<see cref="RestDepth"/> below the origin). <see cref="Layout"/> gives each tier's extent along X.
/// </para>
/// <para>
/// Hierarchy: "Sword&lt;tier&gt;" (with <see cref="SwordParts"/>) → "Sword" (<see cref="SwordParts.swordObject"/>)
/// → "Blade" (first child, <see cref="SkinnedMesh"/>), then "Part0" … "Part12". Each part carries the blade's
/// blend shape and a <see cref="BladeWeightFollower"/>, so it hugs the blade at any weight: 0 the hot blank;
/// 1–11 a glowing zone that walks from the hilt to the tip (the forge shows part p near weight 93 − 7p),
/// leaving hammered steel with bright edges behind, and the tongs-held tang; 12 the finished hilt and
/// details (fuller, temper line, glowing runes, gems).
/// </para>
/// </summary>
public static class SwordModels
{
    public const int TierCount = 11;
    public const int PartCount = 13;
    /// <summary>Where the blank's middle lies on the sword's X axis (the hammer's target).</summary>
    public const float StrikeX = 0.1f;

    /// <summary>The sizes of one tier's sword in its own space.</summary>
    public readonly struct SwordLayout
    {
        /// <summary>Blade base (the guard) and tip of the finished blade.</summary>
        public readonly float baseX, tipX;
        /// <summary>The far end of the pommel.</summary>
        public readonly float pommelX;
        /// <summary>The tang's end (what the tongs hold while the sword is being forged).</summary>
        public readonly float tangEndX;
        public readonly float bladeLength;
        public readonly string name;

        internal SwordLayout(string name, float baseX, float tipX, float pommelX, float tangEndX)
        {
            this.name = name; this.baseX = baseX; this.tipX = tipX; this.pommelX = pommelX; this.tangEndX = tangEndX;
            bladeLength = tipX - baseX;
        }

        public float totalLength => tipX - pommelX;
    }

    /// <summary>Where the finished sword of a tier begins and ends along its X axis (measured from its meshes).</summary>
    public static SwordLayout Layout(int tier)
    {
        var s = Styles[CheckTier(tier)];
        var m = MeshesFor(tier);
        float xb = BaseX(s);
        float tip = m.blade.Bounds().max.X;
        float pommel = m.parts[12].Bounds().min.X;
        float tang = m.tang.Bounds().min.X;
        return new SwordLayout(s.name, xb, tip, pommel, tang);
    }

    /// <summary>The tier's display name.</summary>
    public static string Name(int tier) => Styles[CheckTier(tier)].name;

    /// <summary>The tier's signature colour (blade steel tint), e.g. for UI badges.</summary>
    public static Color SignatureColor(int tier) => Styles[CheckTier(tier)].steel;

    /// <summary>How far below its origin the sword's lowest point lies when laid on the anvil.</summary>
    public const float RestDepth = 0.05f;

    /// <summary>
    /// Builds the sword of <paramref name="tier"/> (0..10) under <paramref name="parent"/>: part 0 shown,
    /// blade weight 0 (set it to 100 for a fresh blank). Meshes are shared between builds of one tier;
    /// materials are the sword's own.
    /// </summary>
    public static GameObject Build(int tier, Transform parent)
    {
        var style = Styles[CheckTier(tier)];
        var meshes = MeshesFor(tier);

        var root = GameObject.Create("Sword" + tier, parent);
        var parts = root.AddComponent<SwordParts>();

        var bladeMat = new Material("Blade" + tier, Color.white) { flatShading = true, unlit = false };
        var partMat = new Material("SwordParts" + tier, Color.white) { flatShading = true, unlit = false };
        var hotMat = new Material("Hot" + tier, Color.white) { flatShading = true, unlit = false };
        hotMat.SetColor(Material.EmissionColor, new Color(0.42f, 0.13f, 0.02f));
        var glowMat = new Material("Glow" + tier, Color.white) { flatShading = true, unlit = false };
        glowMat.SetColor(Material.EmissionColor, style.glow.HasValue ? style.glow.Value * 0.75f : new Color(0.12f, 0.1f, 0.08f));
        // A gentle glow: enough to read in the dark smithy, not so much that the blade loses its facets.
        if (style.glow.HasValue) bladeMat.SetColor(Material.EmissionColor, style.glow.Value * 0.12f);

        var holder = GameObject.Create("Sword", root.transform);
        parts.swordObject = holder;

        var bladeGo = GameObject.Create("Blade", holder.transform);
        var blade = bladeGo.AddComponent<SkinnedMesh>();
        blade.sharedMesh = meshes.blade;
        blade.materials = new[] { bladeMat };
        // A sword comes out of the builder as a fresh blank: a scene shows it so until the store says
        // otherwise, and an absent blade weight means exactly that.
        blade.SetBlendShapeWeight(0, FreshBlankWeight);

        for (int p = 0; p < PartCount; p++)
        {
            var part = GameObject.Create("Part" + p, holder.transform);
            var r = part.AddComponent<SkinnedMesh>();
            r.sharedMesh = meshes.parts[p];
            // Slots: 0 plain parts, 1 hot metal, 2 glow (gems, runes).
            r.materials = new[] { partMat, hotMat, glowMat };
            var follow = part.AddComponent<BladeWeightFollower>();
            follow.blade = blade;
            follow.part = r;
            if (p < 12)
            {
                var tang = GameObject.Create("Tang", part.transform);
                var tr = tang.AddComponent<MeshRenderer>();
                tr.mesh = meshes.tang;
                tr.materials = new[] { partMat, hotMat };
            }
            part.SetActive(p == 0);
            parts.Parts.Add(part);
        }
        return root;
    }

    private static int CheckTier(int tier)
    {
        if ((uint)tier >= TierCount) throw new ArgumentOutOfRangeException(nameof(tier), tier, "sword tiers are 0..10");
        return tier;
    }

    // ------------------------------------------------------------------ tier styles

    private enum Guard { Bar, Rounded, Cross, Curved, Disc, Swept, Frost, Crystal, Wings, Halo, Falchion }
    private enum Pommel { Cube, Ball, Wheel, Cap, Kashira, Gem, Star }

    private sealed class Style
    {
        public string name;
        public float length;
        /// <summary>Half-width control points (t along the blade 0..1, half-width) for the upper (+Y) and lower (−Y) sides.</summary>
        public (float t, float hw)[] upper, lower;
        public float halfThickness = 0.012f;
        public bool oneEdge;
        public float curve;
        public float waveAmp; public int waves;
        public bool serrated;
        public int stations = 12;
        public Color steel, edge;
        public Color? glow;
        public Guard guard; public Color guardColor; public float guardSpan; public float guardDepth = 0.04f;
        public Color gripColor, wrapColor; public float gripLength;
        public Pommel pommel; public Color pommelColor; public float pommelSize = 0.04f;
        public Color? gem;
        public bool fuller;
    }

    private static (float, float)[] P(params float[] v)
    {
        var r = new (float, float)[v.Length / 2];
        for (int i = 0; i < r.Length; i++) r[i] = (v[2 * i], v[2 * i + 1]);
        return r;
    }

    private static readonly Style[] Styles =
    {
        new Style // 0: a short, plain, greyish iron blade with a bar guard
        {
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

    private static float BaseX(Style s) => StrikeX - 0.5f * BlankLengthFactor * s.length;

    // ------------------------------------------------------------------ the blade rings

    private const float BlankLengthFactor = 0.72f;
    private const float BlankHalfWidth = 0.046f;
    private const float BlankHalfThickness = 0.032f;
    private const int RingSize = 8;

    /// <summary>
    /// The cross-section rings of one blade at both ends of its blend shape. Any in-between state is the
    /// vertex-wise mix, which is exactly what the skinned mesh draws, so the parts can hug the blade at
    /// the weights where they are shown.
    /// </summary>
    private sealed class BladeRings
    {
        public float[] t;
        public Vector3[] c0, c100;
        public Vector3[][] v0, v100;
        public Vector3[][] inflate;
        /// <summary>Width axis and thickness axis per station (finished blade).</summary>
        public Vector3[] across;
        public int N => t.Length;

        /// <summary>A ring at blade parameter <paramref name="u"/>: placed as at weight wPlace, sized as at weight wSize, pushed out by eps.</summary>
        public Vector3[] RingAt(float u, float wPlace, float wSize, float eps)
        {
            u = Math.Clamp(u, 0f, 1f);
            int i = 0;
            while (i < N - 2 && t[i + 1] < u) i++;
            float f = t[i + 1] > t[i] ? Math.Clamp((u - t[i]) / (t[i + 1] - t[i]), 0f, 1f) : 0f;
            var a = Station(i, wPlace, wSize, eps);
            var b = Station(i + 1, wPlace, wSize, eps);
            var r = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++) r[k] = Vector3.Lerp(a[k], b[k], f);
            return r;
        }

        public Vector3[] Station(int i, float wPlace, float wSize, float eps)
        {
            float kp = wPlace / 100f, ks = wSize / 100f;
            var c = Vector3.Lerp(c0[i], c100[i], kp);
            var r = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++)
            {
                var off = Vector3.Lerp(v0[i][k] - c0[i], v100[i][k] - c100[i], ks);
                r[k] = c + off + inflate[i][k] * eps;
            }
            if (eps > 0f && (i == 0 || i == N - 1))
            {
                var along = i == 0 ? -Tangent(0) : Tangent(N - 1);
                for (int k = 0; k < RingSize; k++) r[k] += along * eps;
            }
            return r;
        }

        public Vector3 Tangent(int i)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(N - 1, i + 1);
            var d = c0[b] - c0[a];
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        }
    }

    private static float Sample((float t, float hw)[] pts, float t)
    {
        if (t <= pts[0].t) return pts[0].hw;
        for (int i = 0; i + 1 < pts.Length; i++)
            if (t <= pts[i + 1].t)
            {
                float f = (t - pts[i].t) / MathF.Max(1e-6f, pts[i + 1].t - pts[i].t);
                return pts[i].hw + (pts[i + 1].hw - pts[i].hw) * f;
            }
        return pts[^1].hw;
    }

    private static BladeRings MakeRings(int tier)
    {
        var s = Styles[tier];
        int n = s.stations;
        var rng = new Random(1000 + tier);
        var br = new BladeRings
        {
            t = new float[n], c0 = new Vector3[n], c100 = new Vector3[n],
            v0 = new Vector3[n][], v100 = new Vector3[n][], inflate = new Vector3[n][], across = new Vector3[n],
        };
        float xb = BaseX(s);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            br.t[i] = t;
            bool tip = i == n - 1;

            // Finished blade.
            float yc = s.curve * s.length * t * t + (s.waveAmp > 0f ? s.waveAmp * MathF.Sin(t * s.waves * MathF.PI * 2f) * (1f - 0.6f * t) : 0f);
            float dyc = 2f * s.curve * s.length * t + (s.waveAmp > 0f ? s.waveAmp * s.waves * MathF.PI * 2f * MathF.Cos(t * s.waves * MathF.PI * 2f) : 0f);
            var tangent = Vector3.Normalize(new Vector3(s.length, dyc, 0f));
            var across = new Vector3(-tangent.Y, tangent.X, 0f);
            br.across[i] = across;
            var c0 = new Vector3(xb + t * s.length, yc, 0f);
            float hwU = Sample(s.upper, t), hwD = Sample(s.lower, t);
            if (s.serrated && t > 0.12f && t < 0.8f && i % 2 == 1) hwU += 0.016f;
            float ht = tip ? 0.0018f : s.halfThickness * (1f - 0.55f * t);
            float edgeE = 0.0012f;
            float eU = s.oneEdge ? ht * 0.75f : edgeE, eD = edgeE;
            float bU = s.oneEdge ? hwU * 0.14f : hwU * 0.48f, bD = hwD * 0.48f;
            if (tip) { eU = eD = 0.0008f; bU = hwU * 0.5f; bD = hwD * 0.5f; }
            br.c0[i] = c0;
            br.v0[i] = Section(c0, across, hwU, hwD, ht, eU, eD, bU, bD);

            // Blank: a shorter, straight, thick bar with blunt edges, a squared end and hammer-rough sides.
            float jitterW = tip ? 0f : (float)(rng.NextDouble() * 2 - 1) * 0.1f;
            float jitterT = (float)(rng.NextDouble() * 2 - 1) * 0.12f;
            float jitterY = (float)(rng.NextDouble() * 2 - 1) * 0.004f;
            float end = t > 0.86f ? 1f - 0.45f * ((t - 0.86f) / 0.14f) * ((t - 0.86f) / 0.14f) : 1f;
            float bw = BlankHalfWidth * (1f + jitterW) * end;
            float bt = BlankHalfThickness * (1f + jitterT) * (tip ? 0.85f : 1f);
            var c100 = new Vector3(xb + t * s.length * BlankLengthFactor, i == 0 ? 0f : jitterY, 0f);
            br.c100[i] = c100;
            br.v100[i] = Section(c100, Vector3.UnitY, bw, bw, bt, bt * 0.82f, bt * 0.82f, bw * 0.22f, bw * 0.22f);

            var inf = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++)
            {
                float su = k is 0 or 1 or 6 or 7 ? 1f : -1f;
                float sz = k <= 3 ? 1f : -1f;
                inf[k] = across * su + Vector3.UnitZ * sz;
            }
            br.inflate[i] = inf;
        }
        return br;
    }

    /// <summary>The eight corners of a blade section, counter-clockwise about the blade's length (+X).</summary>
    private static Vector3[] Section(Vector3 c, Vector3 across, float hwU, float hwD, float ht, float eU, float eD, float bU, float bD)
    {
        var z = Vector3.UnitZ;
        return new[]
        {
            c + across * hwU + z * eU,
            c + across * (hwU - bU) + z * ht,
            c - across * (hwD - bD) + z * ht,
            c - across * hwD + z * eD,
            c - across * hwD - z * eD,
            c - across * (hwD - bD) - z * ht,
            c + across * (hwU - bU) - z * ht,
            c + across * hwU - z * eU,
        };
    }

    // Faces of the ring: k joins corner k and k + 1. 1 and 5 are the flats, 3 and 7 the edges, the rest bevels.
    private static bool IsFlat(int k) => k == 1 || k == 5;

    /// <summary>
    /// Adds the loft through rings and caps both ends. <paramref name="faceColor"/>(ring, face) colours the
    /// vertices that face k has on ring j, so colours can change along the blade.
    /// </summary>
    private static void AddBladeLoft(MeshBuilder mb, IReadOnlyList<Vector3[]> rings, Func<int, int, Color> faceColor, bool capStart = true, bool capEnd = true)
    {
        for (int j = 0; j + 1 < rings.Count; j++)
            for (int k = 0; k < RingSize; k++)
            {
                int k1 = (k + 1) % RingSize;
                var c0 = faceColor(j, k); var c1 = faceColor(j + 1, k);
                mb.AddQuad(rings[j][k], rings[j][k1], rings[j + 1][k1], rings[j + 1][k], c0, c0, c1, c1);
            }
        if (capStart) { mb.Color(faceColor(0, 1)); mb.AddFan(rings[0], reverse: true); }
        if (capEnd) { mb.Color(faceColor(rings.Count - 1, 1)); mb.AddFan(rings[^1], reverse: false); }
    }

    // ------------------------------------------------------------------ meshes

    private sealed class TierMeshes
    {
        public Mesh blade;
        public Mesh[] parts;
        public Mesh tang;
    }

    private static readonly TierMeshes[] _cache = new TierMeshes[TierCount];
    private static readonly object _lock = new();

    private static TierMeshes MeshesFor(int tier)
    {
        lock (_lock)
        {
            return _cache[tier] ??= MakeMeshes(tier);
        }
    }

    private static TierMeshes MakeMeshes(int tier)
    {
        var s = Styles[tier];
        var rings = MakeRings(tier);
        var m = new TierMeshes { blade = BladeMesh(tier, s, rings), parts = new Mesh[PartCount] };
        for (int p = 0; p < PartCount; p++) m.parts[p] = PartMesh(tier, s, rings, p);
        m.tang = TangMesh(tier, s);
        return m;
    }

    private static Mesh BladeMesh(int tier, Style s, BladeRings br)
    {
        Color Face(int j, int k)
        {
            float t = br.t[Math.Min(j, br.N - 1)];
            var steel = Color.Lerp(s.steel, Color.Lerp(s.steel, Color.white, 0.25f), t);
            if (IsFlat(k)) return k == 5 ? steel : Palette.Mul(steel, 0.96f);
            bool spine = s.oneEdge && (k == 0 || k == 6 || k == 7);
            return spine ? Palette.Mul(s.steel, 0.85f) : s.edge;
        }
        var finished = new List<Vector3[]>(); var blank = new List<Vector3[]>();
        for (int i = 0; i < br.N; i++) { finished.Add(br.Station(i, 0f, 0f, 0f)); blank.Add(br.Station(i, 100f, 100f, 0f)); }
        var a = new MeshBuilder("Blade" + tier);
        AddBladeLoft(a, finished, Face);
        var b = new MeshBuilder("Blade" + tier + " blank");
        AddBladeLoft(b, blank, Face);
        a.AddBlendShape("Blank", b);
        return a.ToMesh();
    }

    private const float ShellGap = 0.0025f;

    /// <summary>The blade weight of a fresh blank (0 is a finished blade).</summary>
    public const float FreshBlankWeight = 100f;

    /// <summary>
    /// A stage part as a mesh with the blade's own blend shape (0 finished … 100 blank), so that a
    /// <see cref="BladeWeightFollower"/> keeps it hugging the blade at any weight.
    /// </summary>
    private static Mesh PartMesh(int tier, Style s, BladeRings br, int p)
    {
        var finished = new MeshBuilder($"Sword{tier} part {p}");
        BuildPart(finished, s, br, p, tier, 0f);
        var blank = new MeshBuilder($"Sword{tier} part {p} blank");
        BuildPart(blank, s, br, p, tier, 100f);
        finished.AddBlendShape("Blank", blank);
        return finished.ToMesh();
    }

    private static void BuildPart(MeshBuilder mb, Style s, BladeRings br, int p, int tier, float w)
    {
        var rnd = new Random(tier * 97 + p * 13 + 5);
        if (p == 12)
        {
            BuildHilt(mb, s, br);
            BuildFinishDetails(mb, s, br, w);
            return;
        }

        // The hot zone: where the smith is working now. Behind it (towards the hilt), hammered steel; ahead
        // of it, metal still glowing a dull red. Part 0 is the blank fresh from the coals, glowing all over.
        float zoneCentre = p == 0 ? -1f : p / 11f;
        float hotFrom = p == 0 ? 0f : Math.Clamp(zoneCentre - 0.16f, 0f, 1f);
        Color Heat(float u)
        {
            if (p == 0)
            {
                float m = 1f - MathF.Abs(u - 0.5f) * 1.6f;
                return Color.Lerp(Palette.HotDull, Palette.Hot, Math.Clamp(m, 0f, 1f));
            }
            float d = u - zoneCentre;
            if (d < 0f) return Color.Lerp(Palette.HotWhite, Palette.HotDull, Math.Clamp(-d / 0.16f, 0f, 1f));
            if (d < 0.08f) return Color.Lerp(Palette.HotWhite, Palette.Hot, d / 0.08f);
            return Color.Lerp(Palette.Hot, ColdHot, Math.Clamp((d - 0.08f) / 0.16f, 0f, 1f));
        }

        if (hotFrom < 1f)
        {
            mb.Submesh(1);
            var us = StationsBetween(br, hotFrom, 1f, 0.04f);
            var rings = new List<Vector3[]>();
            foreach (var u in us) rings.Add(br.RingAt(u, w, w, ShellGap));
            AddBladeLoft(mb, rings, (j, k) => IsFlat(k) ? Heat(us[j]) : Palette.Mul(Heat(us[j]), 0.85f), capStart: hotFrom > 0f, capEnd: true);
            mb.Submesh(0);
        }

        // Hammer marks: small dark dents, more with every stage, on the steel behind the zone and on the
        // glowing metal in it.
        if (p >= 1)
        {
            float worked = Math.Max(hotFrom, 0f);
            int marks = Math.Min(26, 3 + p * 2);
            for (int n = 0; n < marks; n++)
            {
                float u = (float)rnd.NextDouble() * MathF.Max(worked + 0.18f, 0.12f);
                u = MathF.Min(u, 0.96f);
                float across = (float)(rnd.NextDouble() * 2 - 1) * 0.55f;
                bool front = n % 2 == 0;
                bool onHot = u >= worked;
                var mark = onHot ? Palette.Mul(Palette.HotDull, 0.62f) : Palette.Mul(s.steel, 0.72f);
                AddFlatMark(mb, br, u, across, 0.03f, 0.35f, front, w, mark, onHot ? ShellGap * 1.7f : ShellGap * 0.6f);
            }
        }
    }

    /// <summary>The not-yet-worked metal ahead of the hot zone: cooling, dull red.</summary>
    private static readonly Color ColdHot = Color.Hex("#8A2E16");

    /// <summary>Blade parameters from a to b: both ends and every station in between.</summary>
    private static List<float> StationsBetween(BladeRings br, float a, float b, float minGap)
    {
        var us = new List<float> { a };
        foreach (var t in br.t)
            if (t > a + minGap * 0.5f && t < b - minGap * 0.5f) us.Add(t);
        us.Add(b);
        return us;
    }

    /// <summary>A small quad lying on a flat of the blade at (u along, v across in −1..1 of the flat's width).</summary>
    private static void AddFlatMark(MeshBuilder mb, BladeRings br, float u, float v, float halfLen, float halfAcross, bool front,
        float w, Color color, float lift)
    {
        float du = halfLen / MathF.Max(0.3f, BladeLengthOf(br));
        Vector3 At(float uu, float vv)
        {
            var r = br.RingAt(uu, w, w, lift);
            // Front flat (faces −Z): corners 5 (v = −1) … 6 (v = +1). Back flat: 2 (v = −1) … 1 (v = +1).
            var lo = front ? r[5] : r[2]; var hi = front ? r[6] : r[1];
            return Vector3.Lerp(lo, hi, (Math.Clamp(vv, -1f, 1f) + 1f) * 0.5f);
        }
        var a = At(u - du, v - halfAcross * 0.6f); var b = At(u + du, v - halfAcross);
        var c = At(u + du * 0.7f, v + halfAcross); var d = At(u - du, v + halfAcross * 0.8f);
        mb.Color(color);
        mb.AddQuadFacing(a, b, c, d, front ? -Vector3.UnitZ : Vector3.UnitZ);
    }

    private static float BladeLengthOf(BladeRings br) => (br.c0[^1] - br.c0[0]).Length();

    private static Mesh TangMesh(int tier, Style s)
    {
        var mb = new MeshBuilder($"Sword{tier} tang");
        float xb = BaseX(s);
        float len = (s.gripLength + s.guardDepth) * 0.95f;
        // A tapered bar: hot where it meets the blank, cooling to dark iron at the tongs.
        var near = new[] { new Vector2(0.026f, 0.016f), new Vector2(0.02f, 0.012f) };
        int segs = 3;
        for (int i = 0; i < segs; i++)
        {
            float x0 = xb - len * i / segs, x1 = xb - len * (i + 1) / segs;
            float f0 = i / (float)segs, f1 = (i + 1) / (float)segs;
            var h0 = Vector2.Lerp(near[0], near[1], f0); var h1 = Vector2.Lerp(near[0], near[1], f1);
            var r0 = TangRing(x0 + 0.002f, h0); var r1 = TangRing(x1, h1);
            mb.Submesh(i == 0 ? 1 : 0).Color(i == 0 ? Palette.HotDull : Palette.IronDark);
            mb.AddStrip(r1, r0);
            if (i == segs - 1) mb.AddFan(r1, reverse: true);
        }
        return mb.ToMesh();
    }

    // Counter-clockwise about +X (the strips run from the tang's end towards the blade).
    private static Vector3[] TangRing(float x, Vector2 h) => new[]
    {
        new Vector3(x, h.X, -h.Y), new Vector3(x, h.X, h.Y), new Vector3(x, -h.X, h.Y), new Vector3(x, -h.X, -h.Y),
    };

    // ------------------------------------------------------------------ the finished sword

    private static void BuildFinishDetails(MeshBuilder mb, Style s, BladeRings br, float w)
    {
        if (s.fuller)
        {
            // A dark groove down the middle of both flats.
            for (int side = 0; side < 2; side++)
            {
                var us = StationsBetween(br, 0.03f, 0.62f, 0.02f);
                for (int j = 0; j + 1 < us.Count; j++)
                {
                    AddFlatStrip(mb, br, us[j], us[j + 1], -0.22f, 0.22f, side == 0, Palette.Mul(s.steel, 0.62f), w);
                }
            }
        }
        if (s.glow.HasValue)
        {
            // A glowing rune line along the middle of the blade.
            mb.Submesh(2);
            for (int side = 0; side < 2; side++)
            {
                var us = StationsBetween(br, 0.06f, 0.8f, 0.02f);
                for (int j = 0; j + 1 < us.Count; j++)
                {
                    if (j % 3 == 2) continue; // broken into runes
                    AddFlatStrip(mb, br, us[j], us[j + 1], -0.1f, 0.1f, side == 0, Color.Lerp(s.glow.Value, Color.white, 0.55f), w);
                }
            }
            mb.Submesh(0);
        }
        if (s.guard == Guard.Disc)
        {
            // Katana: the wavy temper line (hamon) just inside the cutting edge.
            var us = StationsBetween(br, 0.02f, 0.94f, 0.02f);
            for (int side = 0; side < 2; side++)
                for (int j = 0; j + 1 < us.Count; j++)
                {
                    float wv = j % 2 == 0 ? -0.55f : -0.75f;
                    AddFlatStrip(mb, br, us[j], us[j + 1], -1f, wv, side == 0, Color.Hex("#F4F7FA"), w);
                }
        }
    }

    /// <summary>A strip lying on a flat between blade parameters u0..u1 and across-positions v0..v1 (−1..1).</summary>
    private static void AddFlatStrip(MeshBuilder mb, BladeRings br, float u0, float u1, float v0, float v1, bool front, Color c, float w)
    {
        var r0 = br.RingAt(u0, w, w, ShellGap * 0.5f); var r1 = br.RingAt(u1, w, w, ShellGap * 0.5f);
        Vector3 P(Vector3[] r, float v)
        {
            var lo = front ? r[5] : r[2]; var hi = front ? r[6] : r[1];
            return Vector3.Lerp(lo, hi, (v + 1f) * 0.5f);
        }
        mb.Color(c);
        mb.AddQuadFacing(P(r0, v0), P(r1, v0), P(r1, v1), P(r0, v1), front ? -Vector3.UnitZ : Vector3.UnitZ);
    }

    private static void BuildHilt(MeshBuilder mb, Style s, BladeRings br)
    {
        float xb = BaseX(s);
        float gd = s.guardDepth, span = s.guardSpan;
        float gx = xb - gd * 0.5f;
        float gripFrom = xb - gd, gripTo = gripFrom - s.gripLength;
        float gz = 0.045f; // guard thickness (Z)

        mb.Color(s.guardColor);
        switch (s.guard)
        {
            case Guard.Bar:
                mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd, span * 2f, gz), 0.008f);
                break;
            case Guard.Rounded:
                mb.Push().Translate(gx, 0, 0).Scale(new Vector3(gd * 0.5f, span, gz * 0.7f));
                mb.AddSphere(Vector3.Zero, 1f, 8, 4);
                mb.Pop();
                break;
            case Guard.Cross:
                mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 0.8f, span * 2f, gz * 0.8f), 0.008f);
                mb.AddIcosphere(new Vector3(gx, span, 0), 0.022f, 0);
                mb.AddIcosphere(new Vector3(gx, -span, 0), 0.022f, 0);
                mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.3f, 0.07f, gz * 1.05f), 0.01f);
                break;
            case Guard.Curved:
            {
                var centre = new List<Vector2>();
                for (int i = 0; i <= 8; i++)
                {
                    float y = -span + 2f * span * i / 8f;
                    float k = y / span;
                    centre.Add(new Vector2(gx + 0.07f * k * k, y));
                }
                mb.Push();
                mb.AddPrism(RibbonOutline(centre, u => 0.016f + 0.008f * (1f - MathF.Abs(u * 2f - 1f))), gz);
                mb.Pop();
                mb.AddIcosphere(new Vector3(gx + 0.07f, span, 0), 0.022f, 0);
                mb.AddIcosphere(new Vector3(gx + 0.07f, -span, 0), 0.022f, 0);
                break;
            }
            case Guard.Falchion:
            {
                // A short guard that flares down on the edge side.
                var outline = new List<Vector2>
                {
                    new(gx - gd * 0.5f, span * 0.6f), new(gx + gd * 0.5f, span * 0.6f), new(gx + gd * 0.7f, -span),
                    new(gx + gd * 0.2f, -span * 1.15f), new(gx - gd * 0.5f, -span * 0.7f),
                };
                mb.AddPrism(outline, gz, 0.008f);
                break;
            }
            case Guard.Disc:
            {
                mb.AddFrustum(new Vector3(xb, 0, 0), new Vector3(xb - gd, 0, 0), span, span, 10);
                mb.Color(Palette.Gold);
                mb.AddFrustum(new Vector3(xb + 0.03f, 0, 0), new Vector3(xb - 0.001f, 0, 0), 0.04f, 0.044f, 6);
                break;
            }
            case Guard.Swept:
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    var centre = new List<Vector2>();
                    for (int i = 0; i <= 5; i++)
                    {
                        float f = i / 5f;
                        centre.Add(new Vector2(gx + 0.12f * f * f, side * (0.02f + span * f)));
                    }
                    if (side < 0) centre.Reverse();
                    mb.AddPrism(RibbonOutline(centre, u => 0.017f), gz);
                    var end = new Vector3(gx + 0.12f, side * (0.02f + span), 0);
                    mb.AddIcosphere(end, 0.03f, 0);
                }
                mb.AddBox(new Vector3(gx, 0, 0), new Vector3(gd, 0.1f, gz));
                break;
            }
            case Guard.Frost:
            {
                // Icicle quillons: tapering spikes bent towards the tip.
                for (int side = -1; side <= 1; side += 2)
                {
                    var outline = new List<Vector2>
                    {
                        new(gx - gd * 0.5f, side * 0.03f), new(gx + gd * 0.5f, side * 0.03f),
                        new(gx + 0.08f, side * span), new(gx + 0.02f, side * span * 0.75f), new(gx - gd * 0.6f, side * span * 0.55f),
                    };
                    mb.AddPrism(outline, gz);
                }
                mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.2f, 0.08f, gz * 1.1f), 0.012f);
                break;
            }
            case Guard.Crystal:
            {
                // A star of crystal points.
                var outline = new List<Vector2>();
                int pts = 6;
                for (int i = 0; i < pts * 2; i++)
                {
                    float a = MathF.PI / 2f + i * MathF.PI / pts;
                    float r = i % 2 == 0 ? span : span * 0.32f;
                    outline.Add(new Vector2(gx + MathF.Cos(a) * r * 0.42f, MathF.Sin(a) * r));
                }
                mb.AddPrism(outline, gz, 0.01f);
                break;
            }
            case Guard.Wings:
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    // A bat-like wing swept back towards the grip, with a scalloped trailing edge.
                    var outline = new List<Vector2>
                    {
                        new(gx + gd * 0.5f, side * 0.03f), new(gx + 0.06f, side * span * 0.55f), new(gx + 0.02f, side * span),
                        new(gx - 0.06f, side * span * 0.8f), new(gx - 0.04f, side * span * 0.62f), new(gx - 0.09f, side * span * 0.5f),
                        new(gx - 0.05f, side * span * 0.32f), new(gx - 0.07f, side * 0.12f), new(gx - gd * 0.5f, side * 0.03f),
                    };
                    mb.AddPrism(outline, gz * 0.8f);
                }
                mb.AddBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.3f, 0.1f, gz * 1.1f));
                break;
            }
            case Guard.Halo:
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    var outline = new List<Vector2>
                    {
                        new(gx - gd * 0.5f, side * 0.04f), new(gx + gd * 0.5f, side * 0.04f), new(gx + 0.1f, side * span * 0.7f),
                        new(gx + 0.16f, side * span), new(gx + 0.05f, side * span * 0.92f), new(gx - 0.02f, side * span * 0.6f),
                        new(gx - 0.05f, side * span * 0.35f),
                    };
                    mb.AddPrism(outline, gz * 0.8f);
                }
                // The halo: a ring standing behind the gem.
                mb.Color(Palette.Gold);
                var ring = new List<Vector2>();
                for (int i = 0; i < 12; i++) { float a = i * MathF.PI / 6f; ring.Add(new Vector2(gx + MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f)); }
                mb.AddPrism(ring, gz * 0.6f);
                break;
            }
        }

        // Grip: bands of grip and wrap colour.
        int bands = s.guard == Guard.Disc ? 7 : 4;
        float gr = s.guard == Guard.Disc ? 0.022f : 0.021f;
        for (int i = 0; i < bands; i++)
        {
            float x0 = gripFrom - s.gripLength * i / bands, x1 = gripFrom - s.gripLength * (i + 1) / bands;
            bool wrap = i % 2 == 1;
            mb.Color(wrap ? s.wrapColor : s.gripColor);
            float r = wrap ? gr * 1.08f : gr;
            mb.AddFrustum(new Vector3(x0, 0, 0), new Vector3(x1, 0, 0), r, r, 6, caps: i == 0 || i == bands - 1, twistDegrees: wrap ? 30f : 0f);
        }

        // Pommel.
        float ps = s.pommelSize;
        var pc = new Vector3(gripTo - ps * 0.8f, 0, 0);
        mb.Color(s.pommelColor);
        switch (s.pommel)
        {
            case Pommel.Cube:
                mb.AddBeveledBox(pc, new Vector3(ps * 1.4f, ps * 1.6f, ps * 1.4f), ps * 0.25f);
                break;
            case Pommel.Ball:
                mb.AddIcosphere(pc, ps, 1);
                break;
            case Pommel.Wheel:
                mb.AddFrustum(pc + new Vector3(0, 0, -ps * 0.45f), pc + new Vector3(0, 0, ps * 0.45f), ps, ps, 8);
                break;
            case Pommel.Cap:
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps * 1.3f, 0, 0), gr * 1.2f, ps * 0.9f, 6);
                break;
            case Pommel.Kashira:
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps, 0, 0), gr * 1.15f, gr * 1.05f, 6);
                break;
            case Pommel.Gem:
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps * 0.5f, 0, 0), gr * 1.2f, ps * 0.8f, 6);
                mb.Submesh(2).Color(s.gem ?? s.pommelColor);
                AddGem(mb, pc - new Vector3(ps * 0.5f, 0, 0), ps * 0.9f, ps * 1.3f);
                mb.Submesh(0);
                break;
            case Pommel.Star:
                mb.AddIcosphere(pc, ps * 0.8f, 0);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    var dir = new Vector3(-MathF.Abs(MathF.Cos(a)) * 0.6f - 0.4f, MathF.Sin(a), 0f);
                    dir = Vector3.Normalize(dir);
                    mb.AddCone(pc + dir * ps * 0.5f, pc + dir * ps * 1.7f, ps * 0.32f, 4);
                }
                break;
        }

        // Gem set in the guard, on both faces.
        if (s.gem.HasValue && s.guard != Guard.Disc)
        {
            mb.Submesh(2).Color(s.gem.Value);
            float r = s.guard == Guard.Halo ? 0.045f : 0.03f;
            mb.Push().Translate(gx, 0, 0).Rotate(90f, 0f, 0f);
            AddGem(mb, Vector3.Zero, r, gz * 0.62f + r * 0.3f);
            mb.Pop();
            mb.Submesh(0);
        }
    }

    /// <summary>A cut gem: an eight-sided bipyramid standing on the Y axis (radius r, half-height h).</summary>
    private static void AddGem(MeshBuilder mb, Vector3 c, float r, float h)
    {
        mb.Push().Translate(c);
        mb.AddLathe(new[] { new Vector2(0, -h), new Vector2(r, -h * 0.15f), new Vector2(r * 0.8f, h * 0.35f), new Vector2(0, h) }, 8, caps: false, phaseDegrees: 22.5f);
        mb.Pop();
    }

    /// <summary>A closed outline around a centre line, half-width given along it (0..1).</summary>
    private static List<Vector2> RibbonOutline(List<Vector2> centre, Func<float, float> halfWidth)
    {
        var left = new List<Vector2>(); var right = new List<Vector2>();
        for (int i = 0; i < centre.Count; i++)
        {
            var a = centre[Math.Max(0, i - 1)]; var b = centre[Math.Min(centre.Count - 1, i + 1)];
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X);
            float hw = halfWidth(i / (float)(centre.Count - 1));
            left.Add(centre[i] + n * hw); right.Add(centre[i] - n * hw);
        }
        right.Reverse();
        left.AddRange(right);
        return left;
    }
}

/// <summary>
/// Keeps a stage part on the blade: copies the blade's blend weight 0 onto the part's own (same-layout)
/// blend shape whenever the part is shown, so its hot zone, marks and details hug the blade at any weight.
/// </summary>
public sealed class BladeWeightFollower : Component
{
    public SkinnedMesh blade;
    public SkinnedMesh part;

    protected internal override void OnEnable() => Sync();
    protected internal override void Update() => Sync();

    public void Sync()
    {
        if (blade != null && part != null) part.SetBlendShapeWeight(0, blade.GetBlendShapeWeight(0));
    }
}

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
public static partial class SwordModels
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
        bladeGo.transform.SetSiblingIndex(ChildSlots.SwordBlade);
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

    // ------------------------------------------------------------------ meshes

    private sealed class TierMeshes
    {
        public Mesh blade;
        public Mesh[] parts;
        public Mesh tang;
    }

    private static TierMeshes MeshesFor(int tier) => ContentCache.Get("sword/" + tier, () => MakeMeshes(tier));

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
}

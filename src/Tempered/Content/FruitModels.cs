/*
 * Builds fruit as scene objects from meshes made in code. Build and BuildHalves ask Meshes for a
 * kind's three meshes, which Make creates when the cache has none, and hang them on a "Model"
 * child with a new material. Make lathes the skin in Body, adds stems and leaves with AddExtras,
 * slices both at y = 0 and closes each half with AddCutFace. Look supplies the colours, and Radius
 * is the unit the skin profiles are scaled by, so a new radius resizes the body along with the
 * value callers use for colliders.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// Fruit for the slicing run: whole fruit and their two halves. The cut is the fruit's XZ plane (the halves
/// part along ±Y); each half's cut face shows rind and flesh, and the halves are turned a little towards the
/// camera (−Z) so the flesh is seen as they fly apart. Sizes suit a camera 12 units away.
/// </summary>
public static class FruitModels
{
    /// <summary>A collider radius that matches the fruit's body.</summary>
    public static float Radius(FruitKind kind) => kind switch
    {
        FruitKind.Apple => 0.42f,
        FruitKind.Orange => 0.42f,
        FruitKind.Watermelon => 0.62f,
        FruitKind.Lemon => 0.36f,
        FruitKind.Plum => 0.32f,
        FruitKind.Pear => 0.42f,
        _ => 0.4f,
    };

    /// <summary>
    /// Kept as a table of its own, apart from the flesh colours in Look, so a change to a fruit's
    /// flesh there must be repeated here if the juice is to follow it.
    /// </summary>
    public static Color JuiceColor(FruitKind kind) => kind switch
    {
        FruitKind.Apple => Color.Hex("#F4E6A2"),
        FruitKind.Orange => Color.Hex("#FF9A2E"),
        FruitKind.Watermelon => Color.Hex("#FF4F5E"),
        FruitKind.Lemon => Color.Hex("#FFE84A"),
        FruitKind.Plum => Color.Hex("#B0264F"),
        FruitKind.Pear => Color.Hex("#E2EFA0"),
        _ => Color.white,
    };

    /// <summary>The skin colour (for UI or effects that want the fruit's own colour).</summary>
    public static Color SkinColor(FruitKind kind) => Look(kind).skin;

    /// <summary>How far each half turns towards the camera, in degrees.</summary>
    public const float HalfOpenAngle = 30f;

    public static GameObject Build(FruitKind kind, Transform parent)
    {
        var go = GameObject.Create(kind.ToString(), parent);
        var model = GameObject.Create("Model", go.transform);
        var r = model.AddComponent<MeshRenderer>();
        r.mesh = Meshes(kind).whole;
        // The mesh comes from the cache but the material is new for each fruit, so a change to one
        // fruit's material leaves the others alone.
        r.materials = new[] { NewMaterial(kind) };
        return go;
    }

    /// <summary>
    /// Both halves start at the same place under the parent, with no offset or motion; the caller
    /// has to part them. They share one material, so a tint or fade set on it shows on both.
    /// </summary>
    public static FruitHalves BuildHalves(FruitKind kind, Transform parent)
    {
        var m = Meshes(kind);
        var mat = NewMaterial(kind);
        GameObject Half(string name, Mesh mesh, float openAngle)
        {
            var half = GameObject.Create(name, parent);
            var model = GameObject.Create("Model", half.transform);
            // The tilt sits on the child, so the caller can move and spin the half's root without
            // overwriting it.
            model.transform.localRotation = MathX.Euler(openAngle, 0f, 0f);
            var r = model.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.materials = new[] { mat };
            return half;
        }
        // Lower half: its cut faces up; tip it back so the face turns towards the camera. Upper half: the reverse.
        var left = Half(kind + " Left", m.lower, -HalfOpenAngle);
        var right = Half(kind + " Right", m.upper, HalfOpenAngle);
        return new FruitHalves(left, right);
    }

    private static Material NewMaterial(FruitKind kind) => new(kind + " Fruit", Color.white) { flatShading = false, unlit = false };

    // ------------------------------------------------------------------ looks

    private readonly struct FruitLook
    {
        public readonly Color skin, skinLight, rind, flesh, fleshCore, seed;
        /// <summary>
        /// The six strings are positional and of one type, so a swapped pair in Look still compiles
        /// and only shows as wrong colours.
        /// </summary>
        public FruitLook(string skin, string skinLight, string rind, string flesh, string fleshCore, string seed)
        {
            this.skin = Color.Hex(skin); this.skinLight = Color.Hex(skinLight); this.rind = Color.Hex(rind);
            this.flesh = Color.Hex(flesh); this.fleshCore = Color.Hex(fleshCore); this.seed = Color.Hex(seed);
        }
    }

    private static FruitLook Look(FruitKind kind) => kind switch
    {
        FruitKind.Apple => new("#D7262E", "#F2A03A", "#F6F0C8", "#F8EFC0", "#EFE0A0", "#4A2A18"),
        FruitKind.Orange => new("#FF8A1E", "#FFB14A", "#FFF0D2", "#FFA23A", "#FFC46A", "#F6E2B0"),
        FruitKind.Watermelon => new("#2F7D32", "#5CAA3A", "#EEF7D8", "#FF4B5C", "#FF7280", "#2A1A16"),
        FruitKind.Lemon => new("#FFD628", "#FFF07A", "#FFFBE0", "#FFE658", "#FFF3A0", "#F3E6B0"),
        FruitKind.Plum => new("#5B2160", "#8E3C86", "#E8C25A", "#F0B23C", "#F6CE6A", "#8A4A2A"),
        FruitKind.Pear => new("#A9C23A", "#E3D85A", "#FBF6D8", "#F7F1CC", "#EFE6B0", "#4A2A18"),
        _ => new("#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#000000"),
    };

    private sealed class FruitMeshes { public Mesh whole, lower, upper; }

    /// <summary>
    /// The key holds only the kind, so whatever shapes a mesh must follow from the kind alone.
    /// </summary>
    private static FruitMeshes Meshes(FruitKind kind) => ContentCache.Get("fruit/" + kind, () => Make(kind));

    /// <summary>
    /// Passed to ToMesh for the whole fruit and both halves alike, so the skin's shading does not
    /// change at the moment of the cut.
    /// </summary>
    private const float Smooth = 50f;

    private static FruitMeshes Make(FruitKind kind)
    {
        var look = Look(kind);
        var body = Body(kind, look);
        var extras = new MeshBuilder(kind + " extras");
        AddExtras(kind, look, extras);

        var whole = new MeshBuilder(kind.ToString());
        // Body and extras stay in separate builders because the halves need them apart: only the
        // body's outline may shape the cut face.
        whole.Append(body).Append(extras);

        var cutLower = new List<Vector3>(); var cutUpper = new List<Vector3>();
        // Each slice also fills its list with the points where the skin meets y = 0, which
        // AddCutFace needs for the rim.
        var lower = body.SliceY(0f, keepAbove: false, cutLower);
        var upper = body.SliceY(0f, keepAbove: true, cutUpper);
        AddCutFace(kind, look, lower, cutLower, faceUp: true);
        AddCutFace(kind, look, upper, cutUpper, faceUp: false);
        // Stems and tips on the cut line (the melon's, the lemon's) are cut with the fruit.
        upper.Append(extras.SliceY(0f, keepAbove: true));
        // No cut list is collected here, so points from a sliced stem cannot get into the rim of
        // the flesh.
        lower.Append(extras.SliceY(0f, keepAbove: false));

        return new FruitMeshes { whole = whole.ToMesh(Smooth), lower = lower.ToMesh(Smooth), upper = upper.ToMesh(Smooth) };
    }

    /// <summary>The skin of the fruit, a lathe about Y (long fruit are turned to lie along X).</summary>
    private static MeshBuilder Body(FruitKind kind, FruitLook look)
    {
        var mb = new MeshBuilder(kind + " body");
        float r = Radius(kind);
        // Lightens towards the top. At p.Y = r the clamp gives 0.65, so the mix is 0.39 of
        // skinLight; from p.Y = -0.3 r downwards it is 0 and the plain skin shows.
        Func<Vector3, Color> shade = p => Color.Lerp(look.skin, look.skinLight, Math.Clamp((p.Y / r) * 0.5f + 0.15f, 0f, 1f) * 0.6f);
        switch (kind)
        {
            case FruitKind.Apple:
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.35f - p.X / r * 0.5f - p.Y / r * 0.3f, 0f, 1f) * 0.55f));
                // The profile ends lower on the axis (0.68) than at its shoulder (0.86), which
                // makes the hollow the stem stands in.
                mb.AddLathe(Profile(r, (0f, -0.78f), (0.42f, -0.9f), (0.82f, -0.62f), (1f, -0.12f), (0.96f, 0.38f), (0.74f, 0.78f), (0.38f, 0.86f), (0f, 0.68f)), 12, caps: false);
                break;
            case FruitKind.Orange:
                mb.ColorBy(shade);
                mb.AddLathe(Profile(r, (0f, -0.94f), (0.5f, -0.83f), (0.86f, -0.48f), (1f, 0f), (0.86f, 0.48f), (0.5f, 0.83f), (0f, 0.94f)), 12, caps: false);
                break;
            case FruitKind.Watermelon:
            {
                // Long axis along X; dark stripes round it.
                mb.FaceColorBy(p =>
                {
                    // Angle round the X axis, from -π to π. Bands run from 0 to 14, and since 14
                    // is even like 0, the two half bands that meet at ±π get the same colour and
                    // leave no seam. An odd band count would break this.
                    float a = MathF.Atan2(p.Z, p.Y);
                    // Half a band's offset so that each face's centre falls clearly inside one band.
                    int band = (int)MathF.Floor((a + MathF.PI) / (MathF.PI * 2f) * 14f + 0.5f);
                    return band % 2 == 0 ? look.skin : look.skinLight;
                });
                // The scale acts on the upright lathe before the turn, so its Y factor stretches
                // what becomes the X axis. The ends lie at 0.92 × 1.2 = 1.104 r, and the stem in
                // AddExtras starts at 1.08 r, just under the skin.
                mb.Push().Rotate(0f, 0f, 90f).Scale(new Vector3(0.86f, 1.2f, 0.86f));
                mb.AddLathe(Profile(r, (0f, -0.92f), (0.48f, -0.82f), (0.84f, -0.48f), (1f, 0f), (0.84f, 0.48f), (0.48f, 0.82f), (0f, 0.92f)), 14, caps: false);
                mb.Pop();
                mb.FaceColorBy(null);
                break;
            }
            case FruitKind.Lemon:
                mb.ColorBy(shade);
                // The ends reach 1.02 × 1.25 = 1.275 r, or 0.459. The ball in AddExtras is centred
                // at 1.24 r, about 0.446, with radius 0.035, so it stands out by roughly 0.02;
                // change the two together.
                mb.Push().Rotate(0f, 0f, 90f).Scale(new Vector3(0.86f, 1.25f, 0.86f));
                mb.AddLathe(Profile(r, (0f, -1.02f), (0.16f, -0.9f), (0.62f, -0.66f), (0.94f, -0.22f), (0.94f, 0.22f), (0.62f, 0.66f), (0.16f, 0.9f), (0f, 1.02f)), 12, caps: false);
                mb.Pop();
                break;
            case FruitKind.Plum:
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.5f - p.X / r * 0.6f, 0f, 1f) * 0.5f));
                mb.Push().Scale(new Vector3(1f, 1.08f, 0.94f));
                mb.AddLathe(Profile(r, (0f, -0.9f), (0.5f, -0.8f), (0.88f, -0.42f), (1f, 0.05f), (0.86f, 0.55f), (0.45f, 0.86f), (0f, 0.8f)), 12, caps: false);
                mb.Pop();
                break;
            case FruitKind.Pear:
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.5f - p.Y / r * 0.4f, 0f, 1f) * 0.7f));
                mb.AddLathe(Profile(r, (0f, -0.86f), (0.5f, -0.8f), (0.9f, -0.5f), (0.98f, -0.15f), (0.8f, 0.25f), (0.52f, 0.55f), (0.42f, 0.85f), (0.26f, 1.08f), (0f, 1.14f)), 12, caps: false);
                break;
        }
        mb.ColorBy(null);
        return mb;
    }

    /// <summary>
    /// Scales points given in units of the radius. Callers list them from bottom to top and begin
    /// and end on the axis (x = 0), which closes the skin and lets the lathes go without caps.
    /// </summary>
    private static Vector2[] Profile(float r, params (float x, float y)[] pts)
    {
        var v = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) v[i] = new Vector2(pts[i].x * r, pts[i].y * r);
        return v;
    }

    /// <summary>Stems, leaves and the little star of the orange, on top of the fruit.</summary>
    private static void AddExtras(FruitKind kind, FruitLook look, MeshBuilder mb)
    {
        float r = Radius(kind);
        var stem = Color.Hex("#5A3A1E");
        var leaf = Color.Hex("#4FA83A");
        switch (kind)
        {
            case FruitKind.Apple:
            case FruitKind.Pear:
            case FruitKind.Plum:
            {
                // Set a little below the skin's top on the axis (pear 1.14 r, plum 0.8 × 1.08 =
                // 0.864 r, apple 0.68 r), so the stem grows out of the fruit with no gap.
                float top = kind == FruitKind.Pear ? r * 1.1f : kind == FruitKind.Plum ? r * 0.82f : r * 0.66f;
                mb.Color(stem).AddFrustum(new Vector3(0f, top - 0.03f, 0f), new Vector3(0.04f, top + r * 0.32f, 0f), 0.028f, 0.02f, 5);
                if (kind != FruitKind.Plum)
                {
                    mb.Color(leaf);
                    mb.Push().Translate(0.05f, top + r * 0.22f, 0f).Rotate(0f, -20f, -35f);
                    mb.AddPrism(new[] { new Vector2(0f, 0f), new Vector2(r * 0.22f, r * 0.12f), new Vector2(r * 0.5f, 0f), new Vector2(r * 0.22f, -r * 0.1f) }, 0.02f);
                    mb.Pop();
                }
                break;
            }
            case FruitKind.Orange:
                mb.Color(Color.Hex("#5E8A2A"));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    // The cones start at 0.9 r, under the pole at 0.94 r, and end at 0.93 r, where
                    // the skin has already dropped to about 0.89 r; so the points break through
                    // the surface.
                    var tip = new Vector3(MathF.Cos(a) * 0.09f, r * 0.93f, MathF.Sin(a) * 0.09f);
                    mb.AddCone(new Vector3(0f, r * 0.9f, 0f), tip, 0.022f, 3);
                }
                break;
            case FruitKind.Watermelon:
                mb.Color(stem).AddFrustum(new Vector3(-r * 1.08f, 0f, 0f), new Vector3(-r * 1.22f, 0.04f, 0f), 0.03f, 0.02f, 5);
                break;
            case FruitKind.Lemon:
                mb.Color(Color.Hex("#C9B020")).AddIcosphere(new Vector3(r * 1.24f, 0f, 0f), 0.035f, 0);
                break;
        }
    }

    /// <summary>
    /// Caps a half at the cut (y = 0): a rind band following the skin, then the flesh, lighter at the core,
    /// with the fruit's own details (seeds, segments).
    /// </summary>
    private static void AddCutFace(FruitKind kind, FruitLook look, MeshBuilder mb, List<Vector3> cut, bool faceUp)
    {
        // Fewer than three points enclose no area, and an empty list would make the average below
        // divide by zero.
        if (cut.Count < 3) return;
        var centre = Vector3.Zero;
        foreach (var p in cut) centre += p;
        centre /= cut.Count;
        centre.Y = 0f;
        // Order the rim by angle round the centre.
        var rim = new List<Vector3>(cut);
        // Sorting by angle gives the true outline only while each direction from the centre meets
        // the rim once, as it does for these round sections. A body with a dented section would
        // need another way.
        rim.Sort((a, b) => MathF.Atan2(a.Z - centre.Z, a.X - centre.X).CompareTo(MathF.Atan2(b.Z - centre.Z, b.X - centre.X)));
        // Drops neighbours closer than 0.0001, which would give slivers. It runs backwards so that
        // a removal does not shift entries still to be checked.
        for (int i = rim.Count - 1; i > 0; i--)
            if ((rim[i] - rim[i - 1]).LengthSquared() < 1e-8f) rim.RemoveAt(i);
        var n = faceUp ? Vector3.UnitY : -Vector3.UnitY;
        // The share of the way from centre to rim where the flesh ends: at 0.82 the melon's rind
        // takes the outer 18 percent, at 0.93 the default takes 7.
        float rindK = kind switch { FruitKind.Watermelon => 0.82f, FruitKind.Orange => 0.88f, FruitKind.Lemon => 0.9f, _ => 0.93f };
        var inner = new Vector3[rim.Count];
        for (int i = 0; i < rim.Count; i++) inner[i] = centre + (rim[i] - centre) * rindK;

        mb.Color(look.rind);
        for (int i = 0; i < rim.Count; i++)
        {
            int j = (i + 1) % rim.Count;
            mb.AddQuadFacing(rim[i], rim[j], inner[j], inner[i], n);
        }
        // The flesh, lighter at the core.
        for (int i = 0; i < rim.Count; i++)
        {
            int j = (i + 1) % rim.Count;
            var a = inner[i]; var b = inner[j];
            // The winding is chosen by hand because each corner has its own colour. The rim runs
            // from +X towards +Z, so the cross product points to -Y: a face with n up takes the
            // else branch, one with n down the first.
            if (Vector3.Dot(Vector3.Cross(a - centre, b - centre), n) >= 0f) mb.AddTriangle(centre, a, b, look.fleshCore, look.flesh, look.flesh);
            else mb.AddTriangle(centre, b, a, look.fleshCore, look.flesh, look.flesh);
        }

        // Details sit just above the flesh.
        float lift2 = faceUp ? 0.004f : -0.004f;
        switch (kind)
        {
            case FruitKind.Orange:
            case FruitKind.Lemon:
            {
                // Segment walls: thin pale spokes.
                mb.Color(look.rind);
                int spokes = kind == FruitKind.Orange ? 9 : 8;
                for (int i = 0; i < spokes; i++)
                {
                    // Integer division spreads the spokes over the rim points: with 12 points and
                    // 9 spokes it picks 0, 1, 2, 4, 5, 6, 8, 9, 10.
                    var d = inner[i * inner.Length / spokes] - centre;
                    var side = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY)) * 0.008f;
                    var p0 = centre + new Vector3(0, lift2, 0); var p1 = centre + d * 0.95f + new Vector3(0, lift2, 0);
                    mb.AddQuadFacing(p0 - side, p1 - side, p1 + side, p0 + side, n);
                }
                break;
            }
            case FruitKind.Watermelon:
            {
                mb.Color(look.seed);
                // The fixed seed gives the same layout on each run. The order of the draws matters
                // too: angle, distance (0.35 to 0.7 of the way to the flesh's edge), then rim
                // point.
                var rnd = new Random(3);
                for (int i = 0; i < 14; i++)
                {
                    float a = (float)(rnd.NextDouble() * MathF.PI * 2f);
                    float rr = 0.35f + (float)rnd.NextDouble() * 0.35f;
                    var d = inner[(int)(rnd.NextDouble() * inner.Length)] - centre;
                    var p = centre + d * rr + new Vector3(0, lift2, 0);
                    AddSeed(mb, p, a, 0.035f, n);
                }
                break;
            }
            case FruitKind.Apple:
            case FruitKind.Pear:
            {
                mb.Color(look.seed);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    // The same angle places the seed and turns it, so the tips point outwards. The
                    // 0.08 is a plain length and does not follow Radius.
                    var p = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.08f + new Vector3(0, lift2, 0);
                    AddSeed(mb, p, a, 0.03f, n);
                }
                break;
            }
            case FruitKind.Plum:
            {
                mb.Color(look.seed);
                // Turns the unit ten-sided ring into an oval reaching 0.11 along X and 0.08 along
                // Z.
                mb.Push().Translate(centre + new Vector3(0, lift2, 0)).Scale(new Vector3(0.11f, 0.02f, 0.08f));
                var stone = new Vector3[10];
                for (int i = 0; i < 10; i++) { float a = i * MathF.PI / 5f; stone[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)); }
                for (int i = 0; i < 10; i++) mb.AddTriangleFacing(Vector3.Zero, stone[i], stone[(i + 1) % 10], n);
                mb.Pop();
                break;
            }
        }
    }

    /// <summary>
    /// Draws a flat kite in the current colour: tip at p + d, tail at p - 0.6 d, corners half a
    /// size to either side. A size of 0.035 gives 0.056 long and 0.035 wide. The caller must
    /// already have lifted p off the flesh.
    /// </summary>
    private static void AddSeed(MeshBuilder mb, Vector3 p, float angle, float size, Vector3 n)
    {
        var d = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * size;
        var s = new Vector3(-d.Z, 0f, d.X) * 0.5f;
        mb.AddTriangleFacing(p + d, p + s, p - d * 0.6f, n);
        mb.AddTriangleFacing(p + d, p - d * 0.6f, p - s, n);
    }
}

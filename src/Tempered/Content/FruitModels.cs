using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// Fruit for the slicing run: whole fruit and their two halves. The cut is the fruit's XZ plane (the halves
/// part along ±Y); each half's cut face shows rind and flesh, and the halves are turned a little towards the
/// camera (−Z) so the flesh is seen as they fly apart. Sizes suit a camera 12 units away.
/// </summary>
public static partial class FruitModels
{
    /// <summary>A collider radius that matches the fruit's body.</summary>
    public static float Radius(FruitKind kind) => Row(kind).radius;

    public static Color JuiceColor(FruitKind kind) => Row(kind).juice;

    /// <summary>Money a fruit of this kind adds to a cut, on top of the per-blow income and the scene's bonus.</summary>
    public static int Money(FruitKind kind) => Row(kind).money;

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

    private static FruitLook Look(FruitKind kind) => Row(kind).look;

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
        Func<Vector3, Color> shade = p => Color.Lerp(look.skin, look.skinLight, Math.Clamp((p.Y / r) * 0.5f + 0.15f, 0f, 1f) * 0.6f);
        Row(kind).body(mb, r, look, shade);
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
        Row(kind).extras(mb, r, stem, leaf);
    }

    /// <summary>
    /// Caps a half at the cut (y = 0): a rind band following the skin, then the flesh, lighter at the core,
    /// with the fruit's own details (seeds, segments).
    /// </summary>
    private static void AddCutFace(FruitKind kind, FruitLook look, MeshBuilder mb, List<Vector3> cut, bool faceUp)
    {
        if (cut.Count < 3) return;
        var centre = Vector3.Zero;
        foreach (var p in cut) centre += p;
        centre /= cut.Count;
        centre.Y = 0f;
        // Order the rim by angle round the centre.
        var rim = new List<Vector3>(cut);
        rim.Sort((a, b) => MathF.Atan2(a.Z - centre.Z, a.X - centre.X).CompareTo(MathF.Atan2(b.Z - centre.Z, b.X - centre.X)));
        for (int i = rim.Count - 1; i > 0; i--)
            if ((rim[i] - rim[i - 1]).LengthSquared() < 1e-8f) rim.RemoveAt(i);
        var n = faceUp ? Vector3.UnitY : -Vector3.UnitY;
        float rindK = Row(kind).rind;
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
            if (Vector3.Dot(Vector3.Cross(a - centre, b - centre), n) >= 0f) mb.AddTriangle(centre, a, b, look.fleshCore, look.flesh, look.flesh);
            else mb.AddTriangle(centre, b, a, look.fleshCore, look.flesh, look.flesh);
        }

        // Details sit just above the flesh.
        float lift2 = faceUp ? 0.004f : -0.004f;
        Row(kind).details(new CutFace(mb, look, centre, inner, n, lift2));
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

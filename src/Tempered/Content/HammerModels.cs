using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The smith's hammers, one per strength stage (0 wooden mallet, 1 iron, 2 steel, 3 gold-banded, 4 rune
/// hammer), and the growing head that shows the strength level.
/// <para>
/// Hammer space: the fist holds the handle at the origin, the handle runs up +Y to the head centred at
/// <see cref="HeadCenter"/>; the head lies along X with its striking face at +X (the smith's hand socket
/// points that face at the anvil at the moment of impact).
/// </para>
/// <para>
/// In the hand the growth head and the stage hammer share one socket: the growth head is always at least
/// as big as the stage head (its weights are 20 × (stage + 1) in the game) and takes on the look of the
/// active stage, so the player sees one hammer whose head style follows the stage and whose size follows
/// the strength.
/// </para>
/// </summary>
public static class HammerModels
{
    public const int StageCount = 5;
    public static readonly Vector3 HeadCenter = new(0f, 0.42f, 0f);
    /// <summary>Head size (X length, Y height, Z depth) at growth weight 0.</summary>
    public static readonly Vector3 HeadSize = new(0.24f, 0.11f, 0.11f);
    /// <summary>Scale of the growth head at blend weight 100.</summary>
    public const float GrowthScale = 1.6f;
    /// <summary>The stage hammers' own heads are a little smaller so the growth head covers them.</summary>
    private const float StageHeadScale = 0.97f;

    public static readonly Color RuneGlow = Color.Hex("#4FD8FF");

    /// <summary>The hammer model for a strength stage (0..4), under <paramref name="parent"/> at its origin.</summary>
    public static GameObject Build(int stage, Transform parent)
    {
        if ((uint)stage >= StageCount) throw new ArgumentOutOfRangeException(nameof(stage), stage, "hammer stages are 0..4");
        var go = GameObject.Create("Hammer" + stage, parent);
        go.AddComponent<HammerStage>().stage = stage;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = StageMesh(stage);
        r.materials = Materials(stage);
        return go;
    }

    /// <summary>
    /// The growing head (with a thin handle of its own for when it is shown alone): a skinned mesh whose blend
    /// shape 1 scales the head to <see cref="GrowthScale"/> at weight 100; shape 0 is a small dent of the
    /// striking face, unused by the game.
    /// </summary>
    public static GameObject BuildGrowthHead(Transform parent, IEnumerable<GameObject> stageHammers = null)
    {
        var go = GameObject.Create("HammerGrowth", parent);
        var head = GameObject.Create("Head", go.transform);
        var skinned = head.AddComponent<SkinnedMesh>();
        skinned.sharedMesh = GrowthMesh(0);
        skinned.materials = Materials(0);
        var look = go.AddComponent<HammerHeadLook>();
        look.skinned = skinned;
        if (stageHammers != null)
            foreach (var h in stageHammers)
                if (h != null && h.GetComponent<HammerStage>() is HammerStage stage && stage != null) look.stages.Add(stage);
        return go;
    }

    /// <summary>The growth-head mesh in the look of a stage (all stages share blend-shape indices).</summary>
    public static Mesh GrowthMesh(int stage) => ContentCache.Get("hammer/growth/" + CheckStage(stage), () => MakeGrowthMesh(stage));

    internal static Mesh StageMesh(int stage) => ContentCache.Get("hammer/stage/" + CheckStage(stage), () => MakeStageMesh(stage));

    private static int CheckStage(int stage) =>
        (uint)stage < StageCount ? stage : throw new ArgumentOutOfRangeException(nameof(stage), stage, "hammer stages are 0..4");

    internal static Material[] Materials(int stage)
    {
        var plain = new Material("Hammer" + stage, Color.white) { flatShading = true };
        var glow = new Material("HammerGlow" + stage, Color.white) { flatShading = true };
        glow.SetColor(Material.EmissionColor, RuneGlow * 0.8f);
        return new[] { plain, glow };
    }

    private static Mesh MakeStageMesh(int stage)
    {
        var mb = new MeshBuilder("Hammer" + stage);
        AddHandle(mb, stage, 1f);
        mb.Push().Translate(HeadCenter).Scale(StageHeadScale);
        AddHead(mb, stage, Vector3.One);
        mb.Pop();
        return mb.ToMesh();
    }

    private static Mesh MakeGrowthMesh(int stage)
    {
        MeshBuilder Make(Vector3 headScale, string suffix)
        {
            var mb = new MeshBuilder($"HammerGrowth{stage}{suffix}");
            AddHandle(mb, -1, 0.88f);
            mb.Push().Translate(HeadCenter);
            AddHead(mb, stage, headScale);
            mb.Pop();
            return mb;
        }
        var baseShape = Make(Vector3.One, "");
        baseShape.AddBlendShape("Dent", Make(new Vector3(0.94f, 1f, 1f), " dent"));
        baseShape.AddBlendShape("Grow", Make(new Vector3(GrowthScale), " grown"));
        return baseShape.ToMesh();
    }

    /// <summary>The handle from below the fist up into the head; stage −1 is the plain handle of the growth head.</summary>
    private static void AddHandle(MeshBuilder mb, int stage, float thickness)
    {
        float r = 0.022f * thickness;
        var bottom = new Vector3(0, -0.11f, 0); var top = HeadCenter;
        Color wood = stage switch
        {
            0 => Palette.WoodLight,
            1 => Palette.Wood,
            2 => Palette.Wood,
            3 => Color.Hex("#5A2A22"),
            4 => Color.Hex("#2C2630"),
            _ => Palette.Wood,
        };
        mb.Color(wood).AddFrustum(bottom, top, r * 1.1f, r * 0.9f, 6);
        if (stage < 0) return;
        switch (stage)
        {
            case 1:
                mb.Color(Palette.Leather).AddCylinder(new Vector3(0, -0.06f, 0), new Vector3(0, 0.07f, 0), r * 1.18f, 6);
                break;
            case 2:
                mb.Color(Palette.Leather).AddCylinder(new Vector3(0, -0.07f, 0), new Vector3(0, 0.08f, 0), r * 1.2f, 6);
                mb.Color(Palette.SteelLight).AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 0.36f, 0), r * 1.25f, 6);
                mb.Color(Palette.SteelDark).AddCylinder(new Vector3(0, -0.12f, 0), new Vector3(0, -0.09f, 0), r * 1.3f, 6);
                break;
            case 3:
                mb.Color(Color.Hex("#9C2F25")).AddCylinder(new Vector3(0, -0.07f, 0), new Vector3(0, 0.09f, 0), r * 1.2f, 6);
                for (int i = 0; i < 3; i++)
                {
                    float y = 0.14f + i * 0.07f;
                    mb.Color(Palette.Gold).AddCylinder(new Vector3(0, y, 0), new Vector3(0, y + 0.018f, 0), r * 1.2f, 6);
                }
                mb.Color(Palette.Gold).AddIcosphere(new Vector3(0, -0.125f, 0), 0.03f, 0);
                break;
            case 4:
                mb.Color(Palette.Gold).AddCylinder(new Vector3(0, -0.07f, 0), new Vector3(0, 0.09f, 0), r * 1.2f, 6);
                mb.Submesh(1);
                for (int i = 0; i < 3; i++)
                {
                    float y = 0.14f + i * 0.07f;
                    mb.Color(Color.Lerp(RuneGlow, Color.white, 0.4f)).AddCylinder(new Vector3(0, y, 0), new Vector3(0, y + 0.012f, 0), r * 1.15f, 6);
                }
                mb.Color(RuneGlow).AddIcosphere(new Vector3(0, -0.13f, 0), 0.032f, 0);
                mb.Submesh(0);
                break;
        }
    }

    /// <summary>The head around the origin (the head centre), scaled per axis about its centre.</summary>
    private static void AddHead(MeshBuilder mb, int stage, Vector3 scale)
    {
        mb.Push().Scale(scale);
        var s = HeadSize;
        float hx = s.X / 2f;
        switch (stage)
        {
            case 0:
            {
                // A wooden mallet: a fat drum with darker end grain.
                mb.Color(Color.Hex("#B07A45")).AddFrustum(new Vector3(-hx * 0.8f, 0, 0), new Vector3(hx * 0.8f, 0, 0), s.Y * 0.52f, s.Y * 0.52f, 8, caps: false);
                mb.Color(Palette.WoodDark);
                mb.AddFrustum(new Vector3(-hx, 0, 0), new Vector3(-hx * 0.8f, 0, 0), s.Y * 0.48f, s.Y * 0.54f, 8, caps: true);
                mb.AddFrustum(new Vector3(hx * 0.8f, 0, 0), new Vector3(hx, 0, 0), s.Y * 0.54f, s.Y * 0.48f, 8, caps: true);
                break;
            }
            case 1:
            {
                // A plain iron cross-peen: square face at +X, wedge at −X.
                mb.Color(Palette.Iron).AddBeveledBox(new Vector3(hx * 0.2f, 0, 0), new Vector3(s.X * 0.6f, s.Y, s.Z), 0.012f);
                mb.Color(Color.Hex("#5A5F66")).AddBeveledBox(new Vector3(hx * 0.82f, 0, 0), new Vector3(s.X * 0.16f, s.Y * 1.06f, s.Z * 1.06f), 0.01f);
                mb.Color(Palette.Iron);
                var w = new[] { new Vector2(-hx * 0.4f, -s.Y * 0.5f), new Vector2(-hx * 0.4f, s.Y * 0.5f), new Vector2(-hx, s.Y * 0.12f), new Vector2(-hx, -s.Y * 0.12f) };
                mb.Push().Rotate(90f, 0f, 0f);
                mb.AddPrism(w, s.Z * 0.95f, 0.006f);
                mb.Pop();
                break;
            }
            case 2:
            {
                // A bright steel sledge: an eight-sided bar with chamfered faces.
                mb.Color(Palette.SteelLight).AddFrustum(new Vector3(-hx * 0.85f, 0, 0), new Vector3(hx * 0.85f, 0, 0), s.Y * 0.56f, s.Y * 0.56f, 8, caps: false, twistDegrees: 22.5f);
                mb.Color(Color.Hex("#F4F7FA"));
                mb.AddFrustum(new Vector3(-hx, 0, 0), new Vector3(-hx * 0.85f, 0, 0), s.Y * 0.46f, s.Y * 0.56f, 8, caps: true, twistDegrees: 22.5f);
                mb.AddFrustum(new Vector3(hx * 0.85f, 0, 0), new Vector3(hx, 0, 0), s.Y * 0.56f, s.Y * 0.46f, 8, caps: true, twistDegrees: 22.5f);
                mb.Color(Palette.SteelDark).AddBeveledBox(Vector3.Zero, new Vector3(s.X * 0.2f, s.Y * 1.2f, s.Z * 1.2f), 0.01f);
                break;
            }
            case 3:
            {
                // Blued steel with gold bands and gold faces.
                mb.Color(Color.Hex("#3B4552")).AddBeveledBox(Vector3.Zero, new Vector3(s.X * 0.78f, s.Y, s.Z), 0.014f);
                mb.Color(Palette.Gold);
                mb.AddBeveledBox(new Vector3(hx * 0.86f, 0, 0), new Vector3(s.X * 0.14f, s.Y * 1.1f, s.Z * 1.1f), 0.012f);
                mb.AddBeveledBox(new Vector3(-hx * 0.86f, 0, 0), new Vector3(s.X * 0.14f, s.Y * 1.1f, s.Z * 1.1f), 0.012f);
                mb.AddBeveledBox(new Vector3(hx * 0.35f, 0, 0), new Vector3(s.X * 0.06f, s.Y * 1.04f, s.Z * 1.04f), 0.006f);
                mb.AddBeveledBox(new Vector3(-hx * 0.35f, 0, 0), new Vector3(s.X * 0.06f, s.Y * 1.04f, s.Z * 1.04f), 0.006f);
                break;
            }
            default:
            {
                // The rune hammer: dark stone-steel, gold corners, glowing runes on every side.
                mb.Color(Color.Hex("#2E2A36")).AddBeveledBox(Vector3.Zero, new Vector3(s.X, s.Y * 1.08f, s.Z * 1.08f), 0.02f);
                mb.Color(Palette.Gold);
                for (int side = -1; side <= 1; side += 2)
                    mb.AddBeveledBox(new Vector3(side * hx * 0.92f, 0, 0), new Vector3(s.X * 0.12f, s.Y * 1.16f, s.Z * 1.16f), 0.014f);
                mb.Submesh(1).Color(Color.Lerp(RuneGlow, Color.white, 0.35f));
                float fz = s.Z * 0.54f + 0.002f;
                for (int face = 0; face < 4; face++)
                {
                    // Two rune strokes per face, drawn as thin plates just above the surface.
                    mb.Push().Rotate(face * 90f, 0f, 0f);
                    mb.AddBox(new Vector3(-hx * 0.35f, 0, -fz), new Vector3(0.05f, 0.012f, 0.003f));
                    mb.AddBox(new Vector3(-hx * 0.25f, 0.012f, -fz), new Vector3(0.012f, 0.05f, 0.003f));
                    mb.AddBox(new Vector3(hx * 0.3f, 0, -fz), new Vector3(0.012f, 0.055f, 0.003f));
                    mb.AddBox(new Vector3(hx * 0.3f, 0, -fz), new Vector3(0.04f, 0.012f, 0.003f));
                    mb.Pop();
                }
                mb.Submesh(0);
                break;
            }
        }
        mb.Pop();
    }
}

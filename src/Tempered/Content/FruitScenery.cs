/*
 * Builds a static backdrop from two meshes, a painted sky and a plank wall, and hangs them under
 * one root object. Build makes the objects and new materials on each call, while SkyMesh and
 * WallMesh ask ContentCache for geometry under a constant key and hand it the method that makes
 * the mesh. Those Make methods fill a MeshBuilder with coloured shapes, layered by depth: a
 * smaller z is nearer the camera. The random generators have constant seeds, so hills and planks
 * come out in the same arrangement on repeated builds.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The fruit-slicing backdrop: a dusk sky (unlit gradient with a low sun and far hills) behind a wooden wall.
/// Sized for a camera at z = −12 looking along +Z with the fruit flying through z = 0.
/// </summary>
public static class FruitScenery
{
    public static readonly Color SkyTop = Color.Hex("#2B1E4A");
    public static readonly Color SkyMid = Color.Hex("#8E3F6B");
    public static readonly Color SkyLow = Color.Hex("#FF8A4A");
    public const float WallZ = 3f;
    /// <summary>
    /// Lower limit of the plank tips: MakeWallMesh adds up to 0.25, so they lie between 1.6 and
    /// 1.85.
    /// </summary>
    public const float WallTop = 1.6f;

    public static GameObject Build(Transform parent)
    {
        var root = GameObject.Create("FruitScenery", parent);
        var sky = new Material("Sky", Color.white) { unlit = true, flatShading = true };
        var plain = new Material("FruitWall", Color.white) { flatShading = true };

        var skyGo = GameObject.Create("Sky", root.transform);
        var sr = skyGo.AddComponent<MeshRenderer>();
        sr.mesh = SkyMesh();
        sr.materials = new[] { sky };

        var wall = GameObject.Create("Wall", root.transform);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.mesh = WallMesh();
        wr.materials = new[] { plain };
        return root;
    }

    private static Mesh SkyMesh() => ContentCache.Get("fruit-scenery/sky", MakeSkyMesh);

    private static Mesh MakeSkyMesh()
    {
        var mb = new MeshBuilder("DuskSky");
        const float z = 14f, w = 16f;
        float[] ys = { -10f, -1f, 2f, 5f, 9f, 15f };
        // One colour per height in ys, so both arrays must keep the same length; six heights make
        // five bands. SkyLow stands twice, which leaves the stretch from −10 to −1 one flat
        // colour.
        Color[] cs = { SkyLow, SkyLow, Color.Lerp(SkyLow, SkyMid, 0.55f), SkyMid, Color.Lerp(SkyMid, SkyTop, 0.6f), SkyTop };
        for (int i = 0; i + 1 < ys.Length; i++)
        {
            var a = new Vector3(-w, ys[i], z); var b = new Vector3(w, ys[i], z);
            var c = new Vector3(w, ys[i + 1], z); var d = new Vector3(-w, ys[i + 1], z);
            // Face the camera (−Z).
            mb.AddQuad(a, d, c, b, cs[i], cs[i + 1], cs[i + 1], cs[i]);
        }
        // A low sun: a disc with a pale core.
        var sunC = new Vector3(2.2f, 2.4f, z - 0.2f);
        var rim = new Vector3[16]; var core = new Vector3[16];
        for (int k = 0; k < 16; k++)
        {
            // The negative angle makes both discs turn in the same sense as the a, d, c, b order
            // of the quads, so they face the same way.
            float a = -k * MathF.PI * 2f / 16f;
            rim[k] = sunC + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 1.5f;
            // The core sits 0.105 nearer than the rim disc (0.05 × 1.1 + 0.05), which keeps the
            // two off the same depth.
            core[k] = sunC + new Vector3(MathF.Cos(a), MathF.Sin(a), -0.05f) * 1.1f + new Vector3(0, 0, -0.05f);
        }
        mb.Color(Color.Hex("#FFB35C")).AddFan(rim, reverse: false);
        mb.Color(Color.Hex("#FFE3A1")).AddFan(core, reverse: false);
        // Far hills, two layers of purple silhouettes.
        AddHills(mb, z - 0.6f, 0.6f, 1.3f, Color.Hex("#5A2E55"), 3);
        AddHills(mb, z - 1.2f, -0.2f, 1.0f, Color.Hex("#3E2346"), 9);
        return mb.ToMesh();
    }

    private static void AddHills(MeshBuilder mb, float z, float baseY, float height, Color c, int seed)
    {
        var rnd = new Random(seed);
        mb.Color(c);
        float x = -16f;
        float prevY = baseY + (float)rnd.NextDouble() * height;
        while (x < 16f)
        {
            // Steps are 1.2 to 2.8 wide, so the last quad may run past x = 16 rather than stop
            // short of it. Carrying ny over in prevY joins neighbouring quads without a jump in
            // the ridge.
            float nx = x + 1.2f + (float)rnd.NextDouble() * 1.6f;
            float ny = baseY + (float)rnd.NextDouble() * height;
            var a = new Vector3(x, -10f, z); var b = new Vector3(nx, -10f, z);
            var top1 = new Vector3(nx, ny, z); var top0 = new Vector3(x, prevY, z);
            mb.AddQuadFacing(a, b, top1, top0, -Vector3.UnitZ);
            x = nx; prevY = ny;
        }
    }

    private static Mesh WallMesh() => ContentCache.Get("fruit-scenery/wall", MakeWallMesh);

    private static Mesh MakeWallMesh()
    {
        var mb = new MeshBuilder("FruitWall");
        var rnd = new Random(41);
        const float w = 0.55f;
        for (float x = -7.5f; x < 7.5f; x += w)
        {
            // One generator serves height, tint, knot chance and knot position in that order, so
            // adding or removing a draw changes the planks after it.
            float top = WallTop + (float)rnd.NextDouble() * 0.25f;
            var c = Color.Lerp(Palette.Wood, Palette.WoodLight, (float)rnd.NextDouble() * 0.6f);
            var outline = new[]
            {
                new Vector2(x + 0.02f, -9f), new Vector2(x + w - 0.02f, -9f), new Vector2(x + w - 0.02f, top - 0.12f),
                new Vector2(x + w / 2f, top), new Vector2(x + 0.02f, top - 0.12f),
            };
            mb.Push().Translate(0f, 0f, WallZ);
            mb.Color(c).AddPrism(outline, 0.16f, 0.02f);
            // A knot here and there.
            if (rnd.NextDouble() < 0.4)
            {
                float ky = -3f + (float)rnd.NextDouble() * 4f;
                // The translation is still pushed, so these z values are relative to WallZ: −0.085
                // ends up at 2.915, on the camera side.
                mb.Color(Palette.WoodDark).AddFrustum(new Vector3(x + w / 2f, ky, -0.085f), new Vector3(x + w / 2f, ky, -0.095f), 0.06f, 0.05f, 6);
            }
            mb.Pop();
        }
        // Two cross rails.
        mb.Color(Palette.WoodDark);
        // The plank translation has been popped, so the rails add WallZ themselves.
        mb.AddBeveledBox(new Vector3(0f, WallTop - 0.55f, WallZ - 0.14f), new Vector3(15f, 0.28f, 0.12f), 0.03f);
        mb.AddBeveledBox(new Vector3(0f, -2.6f, WallZ - 0.14f), new Vector3(15f, 0.28f, 0.12f), 0.03f);
        return mb.ToMesh();
    }
}

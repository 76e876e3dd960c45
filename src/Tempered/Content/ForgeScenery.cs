using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The smithy at night, centred on the anvil at the origin (floor y = 0, camera in front at −Z): a back wall
/// of charcoal stones, floor planks, the anvil on its stump, the forge with glowing coals, embers and a warm
/// point light behind to the right, a water barrel and a weapon rack.
/// </summary>
public static class ForgeScenery
{
    /// <summary>Height of the anvil's face.</summary>
    public const float AnvilFace = 0.78f;
    /// <summary>
    /// The anvilTop's turn about X. At 90° the sword would lie flat and show the low camera only its edge; at
    /// 58° its flat faces mostly up and partly towards the camera, so the blade reads at its full width.
    /// </summary>
    public const float SwordTilt = 58f;
    public const float WallZ = 2.9f;
    public static readonly Vector3 ForgeAt = new(1.35f, 0f, 1.9f);

    public static ForgeRig Build(Transform parent)
    {
        var rig = new ForgeRig();
        rig.root = GameObject.Create("Smithy", parent);
        var t = rig.root.transform;

        var plain = new Material("Smithy", Color.white) { flatShading = true };
        var coalsMat = new Material("Coals", Color.white) { flatShading = true };
        coalsMat.SetColor(Material.EmissionColor, new Color(0.75f, 0.3f, 0.05f));
        var glowMat = new Material("ForgeMouth", Color.white) { flatShading = true, unlit = true };

        rig.floor = Static("Floor", t, FloorMesh(), plain);
        rig.wall = Static("Wall", t, MortarMesh(), plain);
        var stones = WallStoneMeshes();
        for (int i = 0; i < stones.Length; i++) Static("Stones" + i, rig.wall.transform, stones[i], plain);

        rig.anvil = Static("Anvil", t, AnvilMesh(), plain);
        var top = GameObject.Create("AnvilTop", rig.anvil.transform);
        top.transform.localPosition = new Vector3(0f, AnvilFace + SwordModels.RestDepth, 0f);
        top.transform.localRotation = MathX.Euler(SwordTilt, 0f, 0f);
        rig.anvilTop = top.transform;

        rig.forge = Static("Forge", t, ForgeMesh(), plain);
        rig.forge.transform.localPosition = ForgeAt;
        var mouth = GameObject.Create("Mouth", rig.forge.transform);
        var mr = mouth.AddComponent<MeshRenderer>();
        mr.mesh = ForgeMouthMesh();
        mr.materials = new[] { glowMat };
        rig.coals = Static("Coals", rig.forge.transform, CoalsMesh(), coalsMat);

        var lightGo = GameObject.Create("ForgeLight", rig.forge.transform);
        lightGo.transform.localPosition = new Vector3(0f, 1.15f, -0.55f);
        rig.forgeLight = lightGo.AddComponent<Light>();
        rig.forgeLight.type = LightType.Point;
        rig.forgeLight.color = Palette.ForgeGlow;
        rig.forgeLight.intensity = 2.2f;
        rig.forgeLight.range = 6.5f;

        rig.embers = Effects.Embers(rig.forge.transform);
        rig.embers.transform.localPosition = new Vector3(0f, 0.98f, 0f);

        rig.barrel = Static("Barrel", t, BarrelMesh(), plain);
        rig.barrel.transform.localPosition = new Vector3(-1.95f, 0f, 1.2f);
        rig.weaponRack = Static("WeaponRack", t, RackMesh(), plain);
        rig.weaponRack.transform.localPosition = new Vector3(-1.25f, 0f, WallZ - 0.2f);
        return rig;
    }

    private static GameObject Static(string name, Transform parent, Mesh mesh, Material mat)
    {
        var go = GameObject.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = new[] { mat };
        // The smithy never moves: its picture is kept while the camera and the lights hold still.
        r.isStatic = true;
        return go;
    }

    private static Mesh Cached(string key, Action<MeshBuilder> build) => ContentCache.Get("forge/" + key, () =>
    {
        var mb = new MeshBuilder(key);
        build(mb);
        return mb.ToMesh();
    });

    private static Color Vary(Random rnd, Color c, float amount)
    {
        float k = 1f + (float)(rnd.NextDouble() * 2 - 1) * amount;
        return new Color(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
    }

    /// <summary>Makes the forge's meshes ahead of the scene (meshes only: safe off the main thread).</summary>
    public static void PrepareMeshes()
    {
        FloorMesh(); MortarMesh(); WallStoneMeshes(); AnvilMesh(); ForgeMesh(); ForgeMouthMesh(); CoalsMesh(); BarrelMesh(); RackMesh();
    }

    /// <summary>Planks running away from the camera, each a little different.</summary>

    private static Mesh FloorMesh() => Cached("Floor", mb =>
    {
        var rnd = new Random(11);
        const float w = 0.34f;
        for (float x = -4.4f; x < 4.4f; x += w)
        {
            float z0 = -3f, z1 = WallZ + 0.1f;
            // Some planks are laid in two lengths.
            float split = (float)(z0 + 1.5 + rnd.NextDouble() * 3.5);
            for (int part = 0; part < 2; part++)
            {
                float a = part == 0 ? z0 : split + 0.015f, b = part == 0 ? split - 0.015f : z1;
                var c = Vary(rnd, Palette.Mix(Palette.WoodDark, Palette.BgWarm, 0.35f), 0.12f);
                float h = 0.03f + (float)rnd.NextDouble() * 0.008f;
                mb.Color(c).AddBox(new Vector3(x + w / 2f, h / 2f - 0.01f, (a + b) / 2f), new Vector3(w - 0.018f, h, b - a));
            }
        }
        // The dark board under the planks shows only in the gaps between them: of its box, only the top
        // and the edge towards the camera can be seen, and they come after the planks so that the depth
        // test spares the board's pixels under every plank.
        mb.Color(Palette.BgDeep);
        float bottom = -0.11f, top = -0.01f, left = -4.5f, right = 4.5f, near = -3.1f, far = 4.3f;
        mb.AddQuadFacing(new Vector3(left, top, near), new Vector3(right, top, near), new Vector3(right, top, far), new Vector3(left, top, far), Vector3.UnitY);
        mb.AddQuadFacing(new Vector3(left, bottom, near), new Vector3(right, bottom, near), new Vector3(right, top, near), new Vector3(left, top, near), -Vector3.UnitZ);
    });

    // The wall's stones are 22 triangles each, and the software rasteriser lights every corner and sets
    // every triangle up on the main thread; so the wall is cut into blocks of stones, drawn or left out on
    // their own: the forge's camera sees about half of the wall, and a block wholly outside its view costs
    // nothing.
    private const float WallLeft = -4.7f, WallRight = 4.7f, WallHeight = 6.2f;
    private const int WallColumns = 8, WallRows = 4;

    /// <summary>The back wall's rough charcoal stones in staggered courses, in blocks of a few courses and columns.</summary>
    private static Mesh[] WallStoneMeshes() => ContentCache.Get("forge/WallStones", () =>
    {
        var blocks = new MeshBuilder[WallColumns * WallRows];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new MeshBuilder("WallStones" + i);
        var rnd = new Random(23);
        float y = 0f; int row = 0;
        while (y < WallHeight)
        {
            float h = 0.3f + (float)rnd.NextDouble() * 0.12f;
            float x = WallLeft + (row % 2) * 0.22f - (float)rnd.NextDouble() * 0.2f;
            while (x < WallRight)
            {
                float w = 0.42f + (float)rnd.NextDouble() * 0.38f;
                // Charcoal stones: dark, with a few lighter ones so the courses read.
                var tone = rnd.NextDouble() < 0.2 ? Palette.Stone : rnd.NextDouble() < 0.5 ? Palette.Charcoal : Color.Hex("#362C29");
                var c = Vary(rnd, Palette.Mul(tone, 0.78f), 0.12f);
                float d = 0.16f + (float)rnd.NextDouble() * 0.06f;
                var centre = new Vector3(x + w / 2f, y + h / 2f, WallZ + 0.1f - d / 2f);
                AddStone(blocks[WallBlock(centre.X, centre.Y)], centre, new Vector2(w - 0.04f, h - 0.04f), d, c);
                x += w;
            }
            y += h; row++;
        }
        return blocks.Where(b => b.TriangleCount > 0).Select(b => b.ToMesh()).ToArray();
    });

    /// <summary>The block of the wall that holds the stone centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    internal static int WallBlock(float x, float y)
    {
        int col = Math.Clamp((int)((x - WallLeft) / (WallRight - WallLeft) * WallColumns), 0, WallColumns - 1);
        int row = Math.Clamp((int)(y / WallHeight * WallRows), 0, WallRows - 1);
        return row * WallColumns + col;
    }

    /// <summary>The mortar behind the stones: only its face towards the room is ever seen.</summary>
    private static Mesh MortarMesh() => Cached("Mortar", mb =>
    {
        mb.Color(Palette.Mul(Palette.BgDeep, 0.8f));
        float mz = WallZ + 0.1f;
        mb.AddQuadFacing(new Vector3(-4.75f, -0.25f, mz), new Vector3(4.75f, -0.25f, mz), new Vector3(4.75f, 6.25f, mz), new Vector3(-4.75f, 6.25f, mz), -Vector3.UnitZ);
    });

    /// <summary>A stone: a chamfered slab whose front face is slightly smaller than its back (only the front is seen).</summary>
    private static void AddStone(MeshBuilder mb, Vector3 c, Vector2 size, float depth, Color color)
    {
        float hx = size.X / 2f, hy = size.Y / 2f, ch = MathF.Min(hx, hy) * 0.35f;
        Vector2[] ring =
        {
            new(-hx + ch, -hy), new(hx - ch, -hy), new(hx, -hy + ch), new(hx, hy - ch),
            new(hx - ch, hy), new(-hx + ch, hy), new(-hx, hy - ch), new(-hx, -hy + ch),
        };
        float inset = 0.82f;
        var front = new Vector3[8]; var back = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            front[i] = c + new Vector3(ring[i].X * inset, ring[i].Y * inset, -depth / 2f);
            back[i] = c + new Vector3(ring[i].X, ring[i].Y, depth / 2f * 0.2f);
        }
        mb.Color(color);
        mb.AddStrip(front, back);
        mb.AddFan(front, reverse: true);
    }

    /// <summary>The anvil on its oak stump, horn pointing right.</summary>
    private static Mesh AnvilMesh() => Cached("Anvil", mb =>
    {
        // Stump with bark and a lighter cut top.
        mb.Color(Palette.WoodDark).AddFrustum(new Vector3(0, 0, 0), new Vector3(0, 0.3f, 0), 0.34f, 0.3f, 9);
        mb.Color(Palette.Wood).AddFrustum(new Vector3(0, 0.3f, 0), new Vector3(0, 0.335f, 0), 0.3f, 0.29f, 9);
        var iron = Color.Hex("#3A3D42");
        var ironLight = Color.Hex("#55595F");
        mb.Color(iron);
        mb.AddBeveledBox(new Vector3(0, 0.385f, 0), new Vector3(0.5f, 0.1f, 0.36f), 0.03f);
        mb.AddFrustum(new Vector3(0, 0.43f, 0), new Vector3(0, 0.62f, 0), 0.17f, 0.12f, 6);
        mb.AddBeveledBox(new Vector3(0, 0.55f, 0), new Vector3(0.3f, 0.18f, 0.2f), 0.04f);
        mb.AddBeveledBox(new Vector3(0, 0.695f, 0), new Vector3(0.62f, 0.17f, 0.28f), 0.03f);
        // Horn and heel.
        mb.AddFrustum(new Vector3(0.3f, 0.71f, 0), new Vector3(0.66f, 0.735f, 0), 0.075f, 0.008f, 8);
        mb.AddBeveledBox(new Vector3(-0.35f, 0.72f, 0), new Vector3(0.12f, 0.12f, 0.24f), 0.02f);
        // The polished face and its edge highlight.
        mb.Color(ironLight).AddBox(new Vector3(-0.02f, AnvilFace - 0.004f, 0), new Vector3(0.62f, 0.012f, 0.25f));
        mb.Color(Palette.SteelDark).AddBox(new Vector3(-0.02f, AnvilFace - 0.012f, -0.126f), new Vector3(0.6f, 0.012f, 0.006f));
    });

    /// <summary>The hearth: a stone block with a glowing mouth, a coal bed on top and a hood with a chimney.</summary>
    private static Mesh ForgeMesh() => Cached("Forge", mb =>
    {
        var rnd = new Random(5);
        // Block of stones (a few courses).
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var c = Vary(rnd, row % 2 == col % 2 ? Palette.Stone : Palette.StoneLight, 0.1f);
                float w = 0.43f;
                mb.Color(c).AddBeveledBox(new Vector3(-0.43f + col * w, 0.15f + row * 0.3f, 0f), new Vector3(w - 0.03f, 0.27f, 0.9f), 0.04f);
            }
        // Rim of the coal bed.
        mb.Color(Palette.IronDark).AddBeveledBox(new Vector3(0f, 0.93f, 0f), new Vector3(1.36f, 0.08f, 0.96f), 0.02f);
        // Hood over the fire, then the chimney.
        mb.Color(Palette.Mul(Palette.Stone, 0.9f));
        mb.AddFrustum(new Vector3(0f, 1.75f, 0.1f), new Vector3(0f, 2.45f, 0.2f), 0.78f, 0.36f, 4, caps: true, twistDegrees: 45f);
        mb.Color(Palette.Charcoal).AddBeveledBox(new Vector3(0f, 3.6f, 0.25f), new Vector3(0.52f, 2.4f, 0.5f), 0.04f);
        mb.Color(Palette.IronDark).AddBeveledBox(new Vector3(0f, 1.75f, 0.1f), new Vector3(1.18f, 0.06f, 1.18f), 0.015f);
        // Posts holding the hood.
        mb.Color(Palette.IronDark);
        mb.AddCylinder(new Vector3(-0.6f, 0.97f, -0.4f), new Vector3(-0.54f, 1.75f, -0.4f), 0.03f, 5);
        mb.AddCylinder(new Vector3(0.6f, 0.97f, -0.4f), new Vector3(0.54f, 1.75f, -0.4f), 0.03f, 5);
        // Bellows at the side.
        mb.Color(Palette.Leather).AddBeveledBox(new Vector3(0.85f, 0.55f, 0f), new Vector3(0.22f, 0.3f, 0.5f), 0.06f);
        mb.Color(Palette.Wood).AddBox(new Vector3(0.85f, 0.72f, 0f), new Vector3(0.26f, 0.03f, 0.56f));
    });

    /// <summary>The glowing opening at the hearth's front (drawn unlit).</summary>
    private static Mesh ForgeMouthMesh() => Cached("ForgeMouth", mb =>
    {
        var ring = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            ring.Add(new Vector2(MathF.Cos(a) * 0.24f, 0.42f + MathF.Sin(a) * 0.16f));
        }
        ring.Add(new Vector2(-0.24f, 0.2f)); ring.Add(new Vector2(0.24f, 0.2f));
        mb.ColorBy(p => Color.Lerp(Palette.Hot, Palette.Ember, Math.Clamp((0.58f - p.Y) / 0.38f, 0f, 1f)));
        mb.Push().Translate(0f, 0f, -0.455f);
        mb.AddPrism(ring, 0.01f);
        mb.Pop();
        mb.ColorBy(null);
    });

    /// <summary>A heap of coals on the forge, hot in the middle and darker at the rim.</summary>
    private static Mesh CoalsMesh() => Cached("Coals", mb =>
    {
        var rnd = new Random(17);
        for (int i = 0; i < 46; i++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1) * 0.58f;
            float z = (float)(rnd.NextDouble() * 2 - 1) * 0.38f;
            float rim = MathF.Max(MathF.Abs(x) / 0.58f, MathF.Abs(z) / 0.38f);
            float r = 0.05f + (float)rnd.NextDouble() * 0.05f;
            var c = Color.Lerp(Palette.HotWhite, Palette.Ember, rim);
            if (rnd.NextDouble() < 0.3) c = Color.Lerp(c, Palette.Charcoal, 0.6f);
            mb.Color(c).AddIcosphere(new Vector3(x, 0.97f + r * 0.4f + (1f - rim) * 0.05f, z), r, 0);
        }
    });

    private static Mesh BarrelMesh() => Cached("Barrel", mb =>
    {
        var profile = new[]
        {
            new Vector2(0.3f, 0f), new Vector2(0.35f, 0.2f), new Vector2(0.37f, 0.4f), new Vector2(0.35f, 0.6f), new Vector2(0.31f, 0.78f),
        };
        mb.Color(Palette.Wood);
        mb.AddLathe(profile, 12, caps: true);
        mb.Color(Palette.IronDark);
        foreach (var y in new[] { 0.12f, 0.66f })
        {
            float r = y < 0.3f ? 0.335f : 0.34f;
            mb.AddCylinder(new Vector3(0, y, 0), new Vector3(0, y + 0.05f, 0), r + 0.012f, 12);
        }
        // Water just under the rim, and a ladle.
        mb.Color(Color.Hex("#2E5F73")).AddCylinder(new Vector3(0, 0.72f, 0), new Vector3(0, 0.785f, 0), 0.3f, 12);
        mb.Color(Palette.WoodLight).AddCylinder(new Vector3(0.1f, 0.76f, 0.05f), new Vector3(0.34f, 1.1f, 0.1f), 0.018f, 5);
    });

    /// <summary>A wooden rack on the wall with a few finished pieces: a sword, an axe, a spear.</summary>
    private static Mesh RackMesh() => Cached("WeaponRack", mb =>
    {
        mb.Color(Palette.WoodDark);
        mb.AddBeveledBox(new Vector3(0f, 1.05f, 0f), new Vector3(1.2f, 0.1f, 0.12f), 0.02f);
        mb.AddBeveledBox(new Vector3(0f, 2.15f, 0f), new Vector3(1.2f, 0.1f, 0.12f), 0.02f);
        mb.AddBeveledBox(new Vector3(-0.55f, 1.6f, 0.02f), new Vector3(0.08f, 1.3f, 0.08f), 0.015f);
        mb.AddBeveledBox(new Vector3(0.55f, 1.6f, 0.02f), new Vector3(0.08f, 1.3f, 0.08f), 0.015f);
        // Sword, upright.
        mb.Color(Palette.SteelDark);
        mb.AddPrism(new[] { new Vector2(-0.3f, 1.25f), new Vector2(-0.24f, 1.25f), new Vector2(-0.24f, 2.05f), new Vector2(-0.27f, 2.15f), new Vector2(-0.3f, 2.05f) }, 0.02f, 0.005f);
        mb.Color(Palette.Brass).AddBox(new Vector3(-0.27f, 1.22f, -0.02f), new Vector3(0.18f, 0.035f, 0.04f));
        mb.Color(Palette.Leather).AddCylinder(new Vector3(-0.27f, 1.0f, -0.02f), new Vector3(-0.27f, 1.2f, -0.02f), 0.018f, 5);
        // Axe.
        mb.Color(Palette.Wood).AddCylinder(new Vector3(0.05f, 0.95f, -0.04f), new Vector3(0.05f, 2.1f, -0.04f), 0.02f, 5);
        mb.Color(Palette.Iron).AddPrism(new[] { new Vector2(0.06f, 1.8f), new Vector2(0.26f, 1.72f), new Vector2(0.28f, 2.05f), new Vector2(0.06f, 1.98f) }, 0.03f, 0.006f);
        // Spear.
        mb.Color(Palette.WoodLight).AddCylinder(new Vector3(0.38f, 0.9f, -0.05f), new Vector3(0.38f, 2.25f, -0.05f), 0.015f, 5);
        mb.Color(Palette.SteelDark).AddCone(new Vector3(0.38f, 2.25f, -0.05f), new Vector3(0.38f, 2.45f, -0.05f), 0.04f, 4);
    });
}

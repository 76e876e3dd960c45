/*
 * Assembles the arena from meshes generated in code. Build is the entry point: it creates the
 * objects and places them, while each mesh method passes its generator through Once, so geometry
 * is made on first use and then shared by later arenas. Objects, materials and lights are new on
 * each Build call. Inside a generator the order of calls matters, because a colour set on the
 * builder applies to the shapes added after it, and each Push needs its Pop before shapes return
 * to mesh coordinates.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The sword fight's arena: a round floor of warm stone flags lit from above, a dim stone backdrop with
/// arches, two torches and hanging banners. Sized for a side view from z ≈ −7 looking along +Z with the
/// fighters on the line z = 0.
/// </summary>
public static class ArenaScenery
{
    public const float FloorRadius = 4.2f;
    /// <summary>
    /// Smaller than FloorRadius, so the back of the floor circle runs on behind the wall.
    /// </summary>
    public const float WallZ = 3.4f;

    public static GameObject Build(Transform parent)
    {
        var root = GameObject.Create("Arena", parent);
        // White leaves the colours painted into the meshes unchanged.
        var plain = new Material("Arena", Color.white) { flatShading = true };
        var flame = new Material("TorchFlame", Color.white) { flatShading = true, unlit = true };

        Static("Floor", root.transform, Floor(), plain);
        Static("Backdrop", root.transform, Backdrop(), plain);

        for (int side = -1; side <= 1; side += 2)
        {
            var torch = Static("Torch", root.transform, TorchMesh(), plain);
            // At 3.15 deep and 2.3 to the side, the foot is about 3.9 from the centre, still on
            // the flags.
            torch.transform.localPosition = new Vector3(side * 2.3f, 0f, WallZ - 0.25f);
            var fire = Static("Flame", torch.transform, FlameMesh(), flame);
            // The flame mesh has its origin at its base, and 2.05 is the rim of the torch bowl.
            fire.transform.localPosition = new Vector3(0f, 2.05f, 0f);
            var embers = Effects.Embers(torch.transform);
            embers.transform.localPosition = new Vector3(0f, 2.1f, 0f);
            embers.transform.localScale = new Vector3(0.4f);
            var glow = GameObject.Create("TorchLight", torch.transform);
            // Pulled towards the viewer; from here the arena's centre is about 4.2 away, inside
            // the range of 5.
            glow.transform.localPosition = new Vector3(0f, 2.2f, -0.4f);
            var light = glow.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = Palette.ForgeGlow;
            light.intensity = 1.6f;
            light.range = 5f;
        }
        return root;
    }

    private static GameObject Static(string name, Transform parent, Mesh mesh, Material mat)
    {
        var go = GameObject.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = new[] { mat };
        return go;
    }

    /// <summary>
    /// The key holds no parameters, so a generator must not depend on anything that varies between
    /// calls. Changing a returned mesh changes it in every arena.
    /// </summary>
    private static Mesh Once(string key, Func<Mesh> build) => ContentCache.Get("arena/" + key, build);

    /// <summary>Flags in rings round the centre, two tones, with a dark rim; a step down to the dark outside.</summary>
    private static Mesh Floor() => Once("floor", () =>
    {
        var mb = new MeshBuilder("ArenaFloor");
        mb.Color(Palette.Charcoal);
        mb.AddBox(new Vector3(0f, -0.08f, 2f), new Vector3(16f, 0.1f, 12f));
        const int rings = 4;
        for (int r = 0; r < rings; r++)
        {
            float r0 = FloorRadius * r / rings, r1 = FloorRadius * (r + 1) / rings;
            // Flag count and outer radius grow together, so each flag's outer edge stays about 1.1
            // long: 6 flags at radius 1.05, 24 at 4.2. Counts divisible by 3 also let the three
            // tones close the circle without two equal neighbours.
            int n = 6 + r * 6;
            for (int k = 0; k < n; k++)
            {
                // The 0.3 radian turn per ring staggers the joints.
                float a0 = MathF.Tau * k / n + r * 0.3f, a1 = MathF.Tau * (k + 1) / n + r * 0.3f;
                var tone = (k + r) % 3 == 0 ? Palette.StoneLight : (k + r) % 3 == 1 ? Palette.Stone : Palette.Mix(Palette.Stone, Palette.StoneLight, 0.5f);
                mb.Color(tone);
                const float gap = 0.025f;
                // Dividing a length by a radius gives an angle, so neighbours stand 0.05 apart
                // along the outer edge.
                var p00 = Polar(r0 + gap, a0 + gap / MathF.Max(r1, 0.5f));
                var p01 = Polar(r1 - gap, a0 + gap / r1);
                var p11 = Polar(r1 - gap, a1 - gap / r1);
                var p10 = Polar(r0 + gap, a1 - gap / MathF.Max(r1, 0.5f));
                mb.AddQuadFacing(p00, p01, p11, p10, Vector3.UnitY);
            }
        }
        mb.Color(Palette.Scale);
        var ring = new List<Vector3>();
        // 41 points for 40 segments: the last repeats the first, so ring[k + 1] exists for the
        // closing quad.
        for (int k = 0; k <= 40; k++)
        {
            float a = MathF.Tau * k / 40;
            // Ends at y = -0.025, just above the slab's top at -0.03, so the two do not coincide.
            ring.Add(Polar(FloorRadius + 0.25f, a) + new Vector3(0f, -0.03f, 0f));
        }
        for (int k = 0; k < 40; k++)
            mb.AddQuadFacing(Polar(FloorRadius, MathF.Tau * k / 40), ring[k], ring[k + 1], Polar(FloorRadius, MathF.Tau * (k + 1) / 40), Vector3.UnitY);
        return mb.ToMesh();
    });

    private static Vector3 Polar(float r, float a) => new(MathF.Cos(a) * r, 0.005f, MathF.Sin(a) * r);

    /// <summary>A stone wall with three dark arches and ember-and-gold banners between them.</summary>
    private static Mesh Backdrop() => Once("backdrop", () =>
    {
        var mb = new MeshBuilder("ArenaBackdrop");
        for (int row = 0; row < 9; row++)
            for (int col = -7; col <= 7; col++)
            {
                // Odd rows shift by half the 0.9 pitch, as in brickwork.
                float x = col * 0.9f + (row % 2) * 0.45f;
                mb.Color((row * 7 + col * 3) % 4 == 0 ? Palette.Stone : Palette.Charcoal);
                mb.AddBox(new Vector3(x, 0.25f + row * 0.5f, WallZ + 0.2f), new Vector3(0.86f, 0.46f, 0.3f));
            }
        mb.Color(Palette.BgDeep);
        for (int k = -1; k <= 1; k++)
        {
            // The arches are panels, not openings: their backs at WallZ + 0.045 just clear the
            // stone fronts at WallZ + 0.05.
            mb.AddBox(new Vector3(k * 3.2f, 1.3f, WallZ + 0.02f), new Vector3(1.3f, 2.6f, 0.05f));
            // The turn points the cylinder's axis along Z, making a disc whose upper half rounds
            // off the panel.
            mb.Push().Translate(k * 3.2f, 2.6f, WallZ + 0.02f).Rotate(90f, 0f, 0f);
            mb.AddCylinder(new Vector3(0f, -0.025f, 0f), new Vector3(0f, 0.025f, 0f), 0.65f, 10);
            mb.Pop();
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.6f;
            mb.Color(Palette.Ember);
            mb.AddBox(new Vector3(x, 3.1f, WallZ - 0.05f), new Vector3(0.7f, 1.6f, 0.04f));
            // The pointed tail starts at 2.3, where the cloth ends.
            mb.Push().Translate(x, 2.3f, WallZ - 0.05f);
            mb.AddPrism(new[] { new Vector2(-0.35f, 0f), new Vector2(0.35f, 0f), new Vector2(0f, -0.35f) }, 0.04f);
            mb.Pop();
            mb.Color(Palette.Gold);
            mb.AddBox(new Vector3(x, 3.3f, WallZ - 0.08f), new Vector3(0.3f, 0.3f, 0.03f));
            mb.AddCylinder(new Vector3(x - 0.45f, 3.92f, WallZ - 0.05f), new Vector3(x + 0.45f, 3.92f, WallZ - 0.05f), 0.035f, 5);
        }
        return mb.ToMesh();
    });

    private static Mesh TorchMesh() => Once("torch", () =>
    {
        var mb = new MeshBuilder("ArenaTorch");
        mb.Color(Palette.IronDark);
        mb.AddCylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.9f, 0f), 0.05f, 6);
        mb.AddFrustum(new Vector3(0f, 1.85f, 0f), new Vector3(0f, 2.05f, 0f), 0.07f, 0.16f, 6);
        mb.Color(Palette.Iron);
        mb.AddFrustum(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.12f, 0f), 0.25f, 0.18f, 6);
        return mb.ToMesh();
    });

    private static Mesh FlameMesh() => Once("flame", () =>
    {
        var mb = new MeshBuilder("ArenaFlame");
        mb.Color(Palette.ForgeGlow);
        mb.AddCone(Vector3.Zero, new Vector3(0f, 0.42f, 0f), 0.14f, 6);
        mb.Color(Palette.HotWhite);
        mb.AddCone(new Vector3(0f, 0.02f, -0.03f), new Vector3(0f, 0.24f, -0.03f), 0.07f, 5);
        return mb.ToMesh();
    });
}

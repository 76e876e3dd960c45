/*
 * Checks the swords SwordModels.Build makes for each tier: the object tree, the meshes, the blend
 * shape between blank and finished blade, and the parts that show the stages of forging. Build
 * leaves a SwordParts on the root; the tests reach the blade through its bladeMesh and the stages
 * through its Parts. Weight 100 of blend shape 0 is the thick blank, 0 the sharp blade. A part
 * carries a weight of its own, which has to be brought into step with the blade's before the two
 * are compared.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class SwordModelsTests
{
    /// <summary>
    /// Written out by hand, while the loops below run to SwordModels.TierCount; a new tier must be
    /// added here as well for the theories to cover it.
    /// </summary>
    public static TheoryData<int> Tiers => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Sword_has_the_structure_the_forge_expects(int tier)
    {
        using var world = new World();
        var parent = new GameObject("Anvil");
        var root = SwordModels.Build(tier, parent.transform);

        Assert.Equal("Sword" + tier, root.name);
        Assert.Same(parent.transform, root.transform.parent);
        var parts = root.GetComponent<SwordParts>();
        Assert.NotNull(parts);
        // Later tests lean on this count: index 0 is the hot shell around the blank, index 12 the
        // finished part with the hilt.
        Assert.Equal(13, parts.Parts.Count);
        // Pairing each part with its index and keeping the active ones gives the list of visible
        // stages, which must be just the first on a new sword.
        Assert.Equal(new[] { 0 }, parts.Parts.Select((p, i) => (p, i)).Where(x => x.p.activeSelf).Select(x => x.i));

        Assert.NotNull(parts.swordObject);
        // The blade is found by position, as child 0 of swordObject, and must be the same
        // component as bladeMesh; an object put in front of it fails here.
        var first = parts.swordObject.transform.GetChild(0).gameObject;
        var blade = first.GetComponent<SkinnedMesh>();
        Assert.NotNull(blade);
        Assert.Same(blade, parts.bladeMesh);
        Assert.True(blade.sharedMesh.blendShapeCount >= 1);
        // Deltas belong to vertices by index, so there must be one for each.
        Assert.Equal(blade.sharedMesh.vertices.Length, blade.sharedMesh.blendShapes[0].deltaVertices.Length);
        Assert.Equal(blade.sharedMesh.blendShapeCount, blade.blendShapeCount);
    }

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Every_mesh_of_a_sword_is_valid_and_modest(int tier)
    {
        using var world = new World();
        var root = SwordModels.Build(tier, null);
        foreach (var mesh in MeshChecks.MeshesUnder(root))
        {
            MeshChecks.AssertValid(mesh);
            Assert.True(mesh.vertices.Length < 1500, $"{mesh.name}: {mesh.vertices.Length} vertices");
        }
        // What is drawn at a time (the blade and one part, plus the tang while forging) stays under 1,500.
        var parts = root.GetComponent<SwordParts>();
        int blade = parts.bladeMesh.sharedMesh.vertices.Length;
        for (int p = 0; p < parts.Parts.Count; p++)
        {
            // The blade counts with each part because they are drawn together: a blade of 400
            // vertices leaves a part at most 1,099.
            int drawn = blade + MeshChecks.MeshesUnder(parts.Parts[p]).Sum(m => m.vertices.Length);
            Assert.True(drawn < 1500, $"part {p} shows {drawn} vertices");
        }
    }

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Blend_shape_turns_the_thin_sharp_blade_into_a_thick_blunt_short_blank(int tier)
    {
        using var world = new World();
        var blade = SwordModels.Build(tier, null).GetComponent<SwordParts>().bladeMesh;
        // Read before the test overwrites it: Build itself must leave the blade at the blank's
        // weight.
        Assert.Equal(SwordModels.FreshBlankWeight, blade.GetBlendShapeWeight(0));

        blade.SetBlendShapeWeight(0, 0f);
        // drawMesh is the blade after blending. Measure returns plain numbers, so the three
        // results stay apart although one blade is reshaped between them.
        var sharp = Measure(blade.drawMesh);
        blade.SetBlendShapeWeight(0, 100f);
        var blank = Measure(blade.drawMesh);
        blade.SetBlendShapeWeight(0, 50f);
        var half = Measure(blade.drawMesh);

        // The limits are ratios, not sizes, so they fit the short blades of the low tiers and the
        // long ones of the high tiers alike.
        Assert.True(blank.thickness > 2f * sharp.thickness, $"thickness {blank.thickness} vs {sharp.thickness}");
        Assert.True(blank.edge > 5f * sharp.edge, $"edge {blank.edge} vs {sharp.edge}");
        Assert.True(sharp.length > 1.2f * blank.length, $"length {sharp.length} vs {blank.length}");
        Assert.True(blank.tip > 2f * sharp.tip, $"tip width {blank.tip} vs {sharp.tip}");
        // Each blow changes it a little: the middle weight lies between.
        Assert.InRange(half.thickness, sharp.thickness, blank.thickness);
        Assert.InRange(half.length, blank.length, sharp.length);
    }

    /// <summary>Thickness (Z), length (X), the edges' thickness and the width at the tip.</summary>
    private static (float thickness, float length, float edge, float tip) Measure(Mesh m)
    {
        var (min, max) = m.Bounds();
        float length = max.X - min.X;
        // Edge: how thick the blade is at its cutting edge, the −Y side (a blunt bar is thick right to its sides).
        float edge = 0f;
        // The largest distance from the middle plane among vertices within 0.004 of the lowest Y.
        // That is a half thickness, which does no harm as it is only compared as a ratio.
        foreach (var v in m.vertices)
            if (MathF.Abs(v.Y - min.Y) < 0.004f) edge = MathF.Max(edge, MathF.Abs(v.Z));
        // Tip: the width of the last few percent of the blade.
        float lo = float.MaxValue, hi = float.MinValue;
        // Starting lo and hi at the opposite extremes lets the first vertex set both. The foremost
        // vertex lies within the last 2 percent whenever the blade has any length, so they do get
        // set.
        foreach (var v in m.vertices)
            if (v.X > max.X - 0.02f * length) { lo = MathF.Min(lo, v.Y); hi = MathF.Max(hi, v.Y); }
        return (max.Z - min.Z, length, edge, hi - lo);
    }

    [Fact]
    public void Tiers_differ_in_shape_or_colour_from_each_other()
    {
        using var world = new World();
        var looks = new List<(int tier, Vector3 size, Color steel)>();
        for (int t = 0; t < SwordModels.TierCount; t++)
        {
            var parts = SwordModels.Build(t, null).GetComponent<SwordParts>();
            // Part 12 brings the hilt into the bounds, so two tiers with similar blades can still
            // differ by their hilts.
            var points = MeshChecks.WorldVertices(parts.bladeMesh).Concat(MeshChecks.WorldVertices(parts.Parts[12].GetComponent<SkinnedMesh>()));
            var (min, max) = MeshChecks.Bounds(points);
            // The colour is taken from the first vertex whose normal points to −Z. With no such
            // vertex FindIndex gives −1 and the indexing throws, which fails the test.
            var blade = parts.bladeMesh.sharedMesh;
            // The front flat's colour at the blade's base.
            var steel = blade.colors[Array.FindIndex(blade.normals, n => n.Z < -0.95f)];
            looks.Add((t, max - min, steel));
        }
        // Starting b after a compares each pair once: 55 pairs for eleven tiers.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
            {
                var sizeDiff = (looks[a].size - looks[b].size).Length();
                var ca = looks[a].steel; var cb = looks[b].steel;
                // The three channel differences are added up, so a shift of 0.06 in each gives
                // 0.18 and is enough even between swords of equal size.
                float colourDiff = MathF.Abs(ca.r - cb.r) + MathF.Abs(ca.g - cb.g) + MathF.Abs(ca.b - cb.b);
                Assert.True(sizeDiff > 0.03f || colourDiff > 0.15f, $"tiers {a} and {b} look alike (size {sizeDiff}, colour {colourDiff})");
            }
        // Better swords are bigger: the last tier's blade is clearly longer than the first's; on the anvil
        // they are about 1.6 long.
        Assert.True(SwordModels.Layout(10).bladeLength > SwordModels.Layout(0).bladeLength + 0.3f);
        var lengths = Enumerable.Range(0, SwordModels.TierCount).Select(t => SwordModels.Layout(t).totalLength).ToList();
        Assert.All(lengths, l => Assert.InRange(l, 1.05f, 1.95f));
        Assert.InRange(lengths.Average(), 1.4f, 1.75f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    public void Only_the_high_tiers_glow_and_every_sword_has_its_own_materials(int tier, bool glows)
    {
        using var world = new World();
        var a = SwordModels.Build(tier, null).GetComponent<SwordParts>();
        var b = SwordModels.Build(tier, null).GetComponent<SwordParts>();
        var mat = a.bladeMesh.material;
        Assert.True(mat.flatShading);
        Assert.False(mat.unlit);
        // A material with no emission colour at all counts as not glowing, and so does one whose
        // channels add up to 0.05 or less.
        bool emits = mat.TryGetColor(Material.EmissionColor, out var e) && e.r + e.g + e.b > 0.05f;
        Assert.Equal(glows, emits);
        Assert.NotSame(mat, b.bladeMesh.material);
        // Inactive parts are searched too. A material shared between two swords would carry a
        // colour change on one over to the other.
        var partMats = a.Parts.SelectMany(p => p.GetComponentsInChildren<Renderer>(true)).SelectMany(r => r.materials).Distinct().ToList();
        var otherMats = b.Parts.SelectMany(p => p.GetComponentsInChildren<Renderer>(true)).SelectMany(r => r.materials).ToHashSet();
        Assert.DoesNotContain(partMats, otherMats.Contains);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(93f)]
    [InlineData(87f)]
    public void The_glowing_blank_shell_covers_the_whole_blank(float weight)
    {
        using var world = new World();
        for (int tier = 0; tier < SwordModels.TierCount; tier++)
        {
            var parts = SwordModels.Build(tier, null).GetComponent<SwordParts>();
            parts.bladeMesh.SetBlendShapeWeight(0, weight);
            var shell = parts.Parts[0].GetComponent<SkinnedMesh>();
            // No frame runs in this test, so the follower is told by hand to take over the blade's
            // new weight; otherwise the shell could be compared in an outdated shape.
            parts.Parts[0].GetComponent<BladeWeightFollower>().Sync();
            var (bmin, bmax) = parts.bladeMesh.drawMesh.Bounds();
            var (smin, smax) = shell.drawMesh.Bounds();
            // Bounding boxes are compared, not surfaces. Only the low X end has some slack; on the
            // other sides the shell must reach at least as far as the blade.
            Assert.True(smin.X <= bmin.X + 1e-4f && smin.Y <= bmin.Y && smin.Z <= bmin.Z, $"tier {tier}: blade pokes out below ({bmin} vs {smin})");
            Assert.True(smax.X >= bmax.X && smax.Y >= bmax.Y && smax.Z >= bmax.Z, $"tier {tier}: blade pokes out above ({bmax} vs {smax})");
        }
    }

    [Fact]
    public void A_shown_part_follows_the_blade_weight()
    {
        using var world = new World();
        var parts = SwordModels.Build(3, null).GetComponent<SwordParts>();
        parts.bladeMesh.SetBlendShapeWeight(0, 65f);
        // The weight was set while part 4 was hidden, so showing it has to bring it up to date at
        // once. The later change to 58 may wait for the next frame.
        parts.ShowOnly(4);
        var part = parts.Parts[4].GetComponent<SkinnedMesh>();
        Assert.Equal(65f, part.GetBlendShapeWeight(0));
        parts.bladeMesh.SetBlendShapeWeight(0, 58f);
        world.Frame(1f / 60f);
        Assert.Equal(58f, part.GetBlendShapeWeight(0));
        Assert.Equal(new[] { 4 }, parts.Parts.Select((p, i) => (p, i)).Where(x => x.p.activeSelf).Select(x => x.i));
    }

    [Fact]
    public void Stage_parts_differ_from_each_other()
    {
        using var world = new World();
        var parts = SwordModels.Build(2, null).GetComponent<SwordParts>();
        var meshes = parts.Parts.Select(p => p.GetComponent<SkinnedMesh>().sharedMesh).ToList();
        // The hot metal (sub-mesh 1) recedes towards the tip stage by stage, and only the last part has no hot metal.
        var hotStart = meshes.Take(12).Select(m => m.submeshes.Count > 1 && m.submeshes[1].Length > 0
            ? m.submeshes[1].Min(i => m.vertices[i].X) : float.NaN).ToList();
        // A part without hot metal has NaN here, and any comparison with NaN is false, so it fails
        // too. Part 0 is left out: the recession is checked from part 1 onwards.
        for (int p = 2; p < 12; p++) Assert.True(hotStart[p] > hotStart[p - 1], $"part {p}: hot zone starts at {hotStart[p]}, part {p - 1} at {hotStart[p - 1]}");
        Assert.True(meshes[12].submeshes.Count < 2 || meshes[12].submeshes[1].Length == 0);
        // Only the finished part carries the hilt: it reaches well past the tang.
        var layout = SwordModels.Layout(2);
        // The tip lies towards +X, so the hilt shows as vertices more than 0.2 behind the blade's
        // base.
        Assert.True(meshes[12].vertices.Min(v => v.X) < layout.baseX - 0.2f);
        Assert.NotNull(parts.Parts[0].transform.Find("Tang"));
        Assert.Null(parts.Parts[12].transform.Find("Tang"));
    }

    /// <summary>
    /// The nearest values on either side of the valid tiers, 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void Unknown_tiers_are_refused(int tier)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => SwordModels.Build(tier, null));
    }
}

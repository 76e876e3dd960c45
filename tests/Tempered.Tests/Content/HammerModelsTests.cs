/*
 * Checks the hammer meshes: one distinct model per stage, and a growth head that swells by blend
 * shape and encloses the stage's own head. Sizes are measured from vertices, with filters that
 * drop the handle, so moving the head or thickening the handle can upset the thresholds. The
 * growth head picks its mesh during a world frame, either from the active hammer in the list it
 * was given or, without a list, from the weight of shape 1. Tests of that choice must therefore
 * step the world before they look.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class HammerModelsTests
{
    [Fact]
    public void Every_stage_builds_its_own_distinct_valid_hammer()
    {
        using var world = new World();
        var socket = new GameObject("Socket").transform;
        // Sets of vertex colours, so two stages count as alike when they use the same colours,
        // whatever the order or number of vertices.
        var looks = new List<HashSet<Color>>();
        for (int stage = 0; stage < HammerModels.StageCount; stage++)
        {
            var h = HammerModels.Build(stage, socket);
            Assert.Same(socket, h.transform.parent);
            Assert.Equal(stage, h.GetComponent<HammerStage>().stage);
            var mesh = h.GetComponent<MeshRenderer>().mesh;
            MeshChecks.AssertValid(mesh);
            Assert.True(mesh.vertices.Length < 1500);
            looks.Add(mesh.colors.ToHashSet());
        }
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.False(looks[a].SetEquals(looks[b]), $"stages {a} and {b} use the same colours");
        // Only the rune hammer has glowing parts.
        var rune = HammerModels.Build(4, socket).GetComponent<MeshRenderer>();
        // Submesh 1 is drawn with materials[1], so the glow needs both triangles there and a blue
        // emission colour.
        Assert.True(rune.mesh.submeshes.Count > 1 && rune.mesh.submeshes[1].Length > 0);
        Assert.True(rune.materials[1].GetColor(Material.EmissionColor).b > 0.3f);
    }

    [Fact]
    public void Growth_head_grows_by_shape_one_and_barely_dents_by_shape_zero()
    {
        using var world = new World();
        var head = HammerModels.BuildGrowthHead(null).GetComponentInChildren<SkinnedMesh>();
        Assert.True(head.sharedMesh.blendShapeCount >= 2);
        MeshChecks.AssertValid(head.sharedMesh);

        // drawMesh is read again after each change of weight, because it carries the weights while
        // sharedMesh keeps the rest shape.
        float normal = HeadLength(head.drawMesh);
        head.SetBlendShapeWeight(1, 100f);
        float grown = HeadLength(head.drawMesh);
        head.SetBlendShapeWeight(1, 50f);
        float middle = HeadLength(head.drawMesh);
        Assert.InRange(grown / normal, 1.5f, 1.7f);
        // Weight 50 must land clearly between the ends. With a rest length of 1 and a grown length
        // of 1.6, the middle may be 1.2 to 1.44, and a linear blend gives 1.3.
        Assert.InRange(middle, normal * 1.2f, grown * 0.9f);

        // The largest distance any vertex moves at full weight: above zero so the dent exists, but
        // at most 0.03.
        float dent = head.sharedMesh.blendShapes[0].deltaVertices.Max(d => d.Length());
        Assert.InRange(dent, 0.001f, 0.03f);
    }

    private static float HeadLength(Mesh m)
    {
        // The head is what lies level with its centre, away from the handle.
        var pts = m.vertices.Where(v => MathF.Abs(v.X) > 0.04f);
        var (min, max) = MeshChecks.Bounds(pts);
        return max.X - min.X;
    }

    [Fact]
    public void Growth_head_at_rest_size_hides_the_stage_head_inside_it()
    {
        using var world = new World();
        // Takes vertices from 0.1 below the head's centre upwards that are more than 0.03 off the
        // Y axis in X or Z, which leaves out a slim handle running along Y.
        static bool IsHead(Vector3 v) => v.Y > HammerModels.HeadCenter.Y - 0.1f && (MathF.Abs(v.X) > 0.03f || MathF.Abs(v.Z) > 0.03f);
        for (int stage = 0; stage < HammerModels.StageCount; stage++)
        {
            var (gmin, gmax) = MeshChecks.Bounds(HammerModels.GrowthMesh(stage).vertices.Where(IsHead));
            var (hmin, hmax) = MeshChecks.Bounds(HammerModels.Build(stage, null).GetComponent<MeshRenderer>().mesh.vertices.Where(IsHead));
            // Strict on all six sides: a face lying exactly on the growth head's face would fail
            // too. GrowthMesh's plain vertices are the shape at weight 0.
            Assert.True(hmin.X > gmin.X && hmin.Y > gmin.Y && hmin.Z > gmin.Z, $"stage {stage}: {hmin} outside {gmin}");
            Assert.True(hmax.X < gmax.X && hmax.Y < gmax.Y && hmax.Z < gmax.Z, $"stage {stage}: {hmax} outside {gmax}");
        }
    }

    [Fact]
    public void Growth_head_takes_the_look_of_the_active_stage_it_was_given()
    {
        using var world = new World();
        var socket = new GameObject("Socket").transform;
        var hammers = Enumerable.Range(0, HammerModels.StageCount).Select(s => HammerModels.Build(s, socket)).ToList();
        var growth = HammerModels.BuildGrowthHead(socket, hammers);
        var skinned = growth.GetComponentInChildren<SkinnedMesh>();
        // Leaves exactly one hammer active at a time, so the choice of mesh is unambiguous.
        foreach (var h in hammers) h.SetActive(false);
        hammers[3].SetActive(true);
        skinned.SetBlendShapeWeight(1, 80f);
        world.Frame(1f / 60f);
        Assert.Same(HammerModels.GrowthMesh(3), skinned.sharedMesh);
        // Swapping the mesh must not reset the weight, or the head would snap back to rest size.
        Assert.Equal(80f, skinned.GetBlendShapeWeight(1));
        hammers[3].SetActive(false);
        hammers[1].SetActive(true);
        // The weight is still 80 here, so the change to mesh 1 can only come from the active
        // hammer.
        world.Frame(1f / 60f);
        Assert.Same(HammerModels.GrowthMesh(1), skinned.sharedMesh);
    }

    /// <summary>
    /// With no hammers to follow, the weight decides. The three cases fit one stage per 20: 20
    /// gives 0, 60 gives 2, 100 gives 4.
    /// </summary>
    [Theory]
    [InlineData(20f, 0)]
    [InlineData(60f, 2)]
    [InlineData(100f, 4)]
    public void Growth_head_alone_reads_its_stage_from_the_weight(float weight, int stage)
    {
        using var world = new World();
        var growth = HammerModels.BuildGrowthHead(null);
        var skinned = growth.GetComponentInChildren<SkinnedMesh>();
        skinned.SetBlendShapeWeight(1, weight);
        world.Frame(1f / 60f);
        Assert.Same(HammerModels.GrowthMesh(stage), skinned.sharedMesh);
    }

    /// <summary>
    /// The values just outside the valid stages 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Unknown_stages_are_refused(int stage)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => HammerModels.Build(stage, null));
    }
}

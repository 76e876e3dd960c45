using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class FruitModelsTests
{
    public static TheoryData<FruitKind> Kinds()
    {
        var d = new TheoryData<FruitKind>();
        foreach (var k in Enum.GetValues<FruitKind>()) d.Add(k);
        return d;
    }

    [Fact]
    public void There_are_at_least_five_kinds_with_distinct_juice()
    {
        var kinds = Enum.GetValues<FruitKind>();
        Assert.True(kinds.Length >= 5);
        Assert.Equal(kinds.Length, kinds.Select(FruitModels.JuiceColor).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Whole_fruit_matches_its_radius(FruitKind kind)
    {
        using var world = new World();
        var fruit = FruitModels.Build(kind, null);
        var r = fruit.GetComponentInChildren<MeshRenderer>();
        MeshChecks.AssertValid(r.mesh);
        Assert.True(MeshChecks.Volume(r.mesh) > 0f);
        var (min, max) = r.mesh.Bounds();
        float radius = FruitModels.Radius(kind);
        // The body spans about two radii across (long fruit a little more along their length).
        Assert.InRange(max.X - min.X, 1.6f * radius, 2.8f * radius);
        Assert.InRange(max.Z - min.Z, 1.5f * radius, 2.2f * radius);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Halves_part_at_the_cut_and_show_their_flesh(FruitKind kind)
    {
        using var world = new World();
        var parent = new GameObject("Sliced").transform;
        var (left, right) = FruitModels.BuildHalves(kind, parent);
        Assert.Same(parent, left.transform.parent);
        Assert.Same(parent, right.transform.parent);
        var lower = left.GetComponentInChildren<MeshRenderer>().mesh;
        var upper = right.GetComponentInChildren<MeshRenderer>().mesh;
        MeshChecks.AssertValid(lower);
        MeshChecks.AssertValid(upper);
        // In their own space the halves lie on either side of the cut plane y = 0.
        Assert.All(lower.vertices, v => Assert.True(v.Y <= 0.006f, $"lower half vertex at {v.Y}"));
        Assert.All(upper.vertices, v => Assert.True(v.Y >= -0.006f, $"upper half vertex at {v.Y}"));
        // Each has a cut face at y = 0 facing out of the half, coloured other than the skin.
        var skin = FruitModels.SkinColor(kind);
        Assert.Contains(Enumerable.Range(0, lower.vertices.Length), i => MathF.Abs(lower.vertices[i].Y) < 0.006f && lower.normals[i].Y > 0.99f && lower.colors[i] != skin);
        Assert.Contains(Enumerable.Range(0, upper.vertices.Length), i => MathF.Abs(upper.vertices[i].Y) < 0.006f && upper.normals[i].Y < -0.99f && upper.colors[i] != skin);
        // The cut faces turn towards the camera a little, so the flesh is seen as the halves fly.
        var lowerModel = left.GetComponentInChildren<MeshRenderer>().transform;
        var upperModel = right.GetComponentInChildren<MeshRenderer>().transform;
        Assert.True(lowerModel.TransformDirection(Vector3.UnitY).Z < -0.3f);
        Assert.True(upperModel.TransformDirection(-Vector3.UnitY).Z < -0.3f);
    }
}

/*
 * Checks the meshes that MeshBuilder makes by their geometry: volume, winding, bounds, normals,
 * colours and index counts. Make builds a solid from its name, so that the theories can run the
 * same checks over many shapes. The other tests chain calls on a builder, where transform and
 * colour settings act on the parts added after them, and then read the mesh from ToMesh or the
 * builder's own positions and bounds.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Corners 60° apart on a circle of radius 0.5, counter-clockwise from (0.5, 0).
    /// </summary>
    private static readonly Vector2[] Hexagon =
        Enumerable.Range(0, 6).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f)) * 0.5f).ToArray();

    // An L: concave, so the cap needs real triangulation. Area 3 (a 2×2 square minus a 1×1 corner).
    private static readonly Vector2[] LShape =
        { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>
    /// Each name must have a case in Make; an unknown one would leave the builder empty and fail
    /// the volume check. The concave prism's volume is its area of 3 times its height of 0.5.
    /// </summary>
    public static TheoryData<string, float> ClosedSolids => new()
    {
        // name, expected volume (exact for flat-faced solids, approximate otherwise: 0 = only its sign checked)
        { "box", 2f * 3f * 4f },
        { "beveled box", 0f },
        { "prism", 0f },
        { "beveled prism", 0f },
        { "concave prism", 3f * 0.5f },
        { "cylinder", 0f },
        { "cone", 0f },
        { "frustum", 0f },
        { "sphere", 0f },
        { "icosphere", 0f },
        { "lathe", 0f },
        { "mirrored box", 2f * 3f * 4f },
    };

    private static MeshBuilder Make(string name)
    {
        var mb = new MeshBuilder(name);
        switch (name)
        {
            case "box": mb.AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4)); break;
            case "beveled box": mb.AddBeveledBox(new Vector3(0.3f, 0, 0), new Vector3(1, 0.5f, 0.7f), 0.1f); break;
            case "prism": mb.AddPrism(Hexagon, 0.4f); break;
            case "beveled prism": mb.AddPrism(Hexagon, 0.4f, 0.05f); break;
            case "concave prism": mb.AddPrism(LShape, 0.5f); break;
            // The axis is slanted on purpose, so the rings cannot be built along a main axis only.
            case "cylinder": mb.AddCylinder(new Vector3(0, -1, 0), new Vector3(0.5f, 1, 0.2f), 0.3f, 7); break;
            case "cone": mb.AddCone(new Vector3(0, 0, 0), new Vector3(0, 0, 1), 0.4f, 5); break;
            case "frustum": mb.AddFrustum(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.2f, 0.5f, 6); break;
            case "sphere": mb.AddSphere(new Vector3(0, 1, 0), 0.7f, 9, 5); break;
            case "icosphere": mb.AddIcosphere(Vector3.Zero, 1f, 2); break;
            case "lathe": mb.AddLathe(new[] { new Vector2(0.3f, 0), new Vector2(0.5f, 0.4f), new Vector2(0.2f, 0.9f) }, 8); break;
            // A scale with one negative factor mirrors the box and would turn its triangles inside
            // out. The expected volume stays +24, so the builder has to turn the winding back.
            case "mirrored box": mb.Scale(new Vector3(-1, 1, 1)).AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4)); break;
        }
        return mb;
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_are_valid_and_wound_outward(string name, float expectedVolume)
    {
        var mesh = Make(name).ToMesh();
        MeshChecks.AssertValid(mesh);
        float v = MeshChecks.Volume(mesh);
        // The volume is signed: triangles wound inward make it negative, so the sign alone tests
        // the winding of shapes without an exact figure.
        Assert.True(v > 0f, $"{name}: volume {v} (inward winding or holes)");
        if (expectedVolume > 0f) Assert.Equal(expectedVolume, v, 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("icosphere")]
    [InlineData("beveled box")]
    [InlineData("prism")]
    public void Every_face_of_a_convex_solid_faces_away_from_its_middle(string name)
    {
        var mesh = Make(name).ToMesh();
        var (min, max) = mesh.Bounds();
        // The middle of the bounds lies inside these solids. The test holds only for convex
        // shapes, as a face in the notch of a concave one may rightly point towards the middle.
        var centre = (min + max) / 2f;
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var c = (mesh.vertices[tris[t]] + mesh.vertices[tris[t + 1]] + mesh.vertices[tris[t + 2]]) / 3f;
            // One corner's normal is enough, because without a smoothing angle the three corners
            // of a face share it.
            Assert.True(Vector3.Dot(mesh.normals[tris[t]], c - centre) > 0f, $"{name}: face {t / 3} points inward");
        }
    }

    [Fact]
    public void Flat_shading_gives_each_triangle_its_own_vertices_and_face_normal()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        // Six faces of two triangles with three corners each; as no corner is shared, the indices
        // simply count from 0 to 35.
        Assert.Equal(36, mesh.vertices.Length);
        Assert.Equal(Enumerable.Range(0, 36), mesh.triangles);
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Assert.Equal(mesh.normals[t], mesh.normals[t + 1]);
            Assert.Equal(mesh.normals[t], mesh.normals[t + 2]);
        }
    }

    [Fact]
    public void Transforms_compose_in_the_part_frame()
    {
        // Move one unit right, then turn 90° about Z: the box turns about its own new origin, not the mesh origin.
        var mb = new MeshBuilder().Translate(1, 0, 0).Rotate(0, 0, 90).AddBox(new Vector3(0.5f, 0, 0), new Vector3(1f, 0.2f, 0.2f));
        var (min, max) = mb.Bounds();
        var centre = (min + max) / 2f;
        // The box's middle (0.5, 0, 0) turns to (0, 0.5, 0) and then moves to (1, 0.5, 0). Turning
        // about the mesh origin after the move would give (0, 1.5, 0) instead.
        Assert.Equal(1f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // The long side now runs along Y, leaving the 0.2 side along X.
        Assert.Equal(0.2f, max.X - min.X, 4);
    }

    [Fact]
    public void Push_and_pop_restore_transform_colour_and_submesh()
    {
        var red = new Color(1, 0, 0);
        var mb = new MeshBuilder().Color(red);
        mb.Push().Translate(5, 0, 0).Color(Color.white).Submesh(1).AddBox(Vector3.Zero, Vector3.One).Pop();
        // Added after Pop, so it must be red, at the origin and in submesh 0. A setting that Pop
        // failed to restore would show in one of the checks on that submesh.
        mb.AddBox(Vector3.Zero, Vector3.One);
        var mesh = mb.ToMesh();
        Assert.Equal(2, mesh.submeshes.Count);
        Assert.All(mesh.submeshes[0], i => Assert.Equal(red, mesh.colors[i]));
        Assert.All(mesh.submeshes[0], i => Assert.InRange(mesh.vertices[i].X, -0.5f, 0.5f));
        Assert.All(mesh.submeshes[1], i => Assert.Equal(Color.white, mesh.colors[i]));
        Assert.All(mesh.submeshes[1], i => Assert.InRange(mesh.vertices[i].X, 4.5f, 5.5f));
    }

    [Fact]
    public void Blend_shape_stores_target_minus_base_for_every_vertex()
    {
        var a = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 1, 1));
        // Made by the same call as the base, so vertex i means the same corner in both. The base
        // spans Y from -0.5 to 0.5 and the target from -0.5 to 1.5, so the top corners move up by
        // 1 and the bottom ones stay.
        var b = new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), new Vector3(1, 2, 1));
        var mesh = a.AddBlendShape("Tall", b).ToMesh();
        var shape = Assert.Single(mesh.blendShapes);
        Assert.Equal("Tall", shape.name);
        for (int i = 0; i < mesh.vertices.Length; i++)
            Assert.Equal(b.Positions[i], mesh.vertices[i] + shape.deltaVertices[i]);
        Assert.NotNull(shape.deltaNormals);
    }

    [Fact]
    public void Blend_shape_with_other_topology_is_refused()
    {
        var a = new MeshBuilder("a").AddBox(Vector3.Zero, Vector3.One);
        // A five-sided cylinder has no corner-by-corner match with a box, so no differences can be
        // stored.
        var b = new MeshBuilder("b").AddCylinder(Vector3.Zero, Vector3.UnitY, 0.5f, 5);
        Assert.Throws<InvalidOperationException>(() => a.AddBlendShape("x", b).ToMesh());
    }

    [Fact]
    public void Too_many_vertices_for_16_bit_indices_are_refused()
    {
        var mb = new MeshBuilder();
        // 1821 boxes of 36 vertices just pass the 65,536 that 16-bit indices can address; 1820
        // boxes, with 65,520, would still fit.
        for (int i = 0; i < 1821; i++) mb.AddBox(new Vector3(i, 0, 0), Vector3.One); // 65,556 vertices
        Assert.Throws<InvalidOperationException>(() => mb.ToMesh());
    }

    [Fact]
    public void Skinned_mesh_at_full_weight_draws_the_target()
    {
        using var world = new World();
        var a = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One);
        var b = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3, 1, 1));
        var mesh = a.AddBlendShape("Wide", b).ToMesh();
        var skinned = new GameObject("s").AddComponent<SkinnedMesh>();
        skinned.sharedMesh = mesh;
        // Weights are percentages, so 100 gives the target's width of 3, and 50 gives halfway from
        // 1 to 3, which is 2.
        skinned.SetBlendShapeWeight(0, 100f);
        var (min, max) = skinned.drawMesh.Bounds();
        Assert.Equal(3f, max.X - min.X, 4);
        // The second weight must change what drawMesh returns, so a mesh blended for the earlier
        // weight may not be handed out again.
        skinned.SetBlendShapeWeight(0, 50f);
        (min, max) = skinned.drawMesh.Bounds();
        Assert.Equal(2f, max.X - min.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangulation_covers_a_concave_polygon_exactly(bool clockwise)
    {
        // Both directions must give counter-clockwise triangles, so the input's own winding may
        // not leak into the result.
        var poly = clockwise ? LShape.Reverse().ToArray() : LShape;
        var tris = MeshBuilder.Triangulate(poly);
        // A simple polygon with n corners splits into n - 2 triangles: the L has 6 corners, so 4
        // triangles and 12 indices.
        Assert.Equal(3 * (poly.Length - 2), tris.Count);
        float area = 0f;
        for (int t = 0; t < tris.Count; t += 3)
        {
            var tri = new[] { poly[tris[t]], poly[tris[t + 1]], poly[tris[t + 2]] };
            float a = MeshBuilder.SignedArea(tri);
            // Checked before summing, because a flipped triangle could otherwise cancel out an
            // overlapping one and leave the total at 3.
            Assert.True(a > 0f, "every triangle comes out counter-clockwise");
            area += a;
        }
        Assert.Equal(3f, area, 4);
    }

    [Fact]
    public void Slicing_keeps_one_side_and_reports_the_cut()
    {
        var sphere = new MeshBuilder().AddSphere(Vector3.Zero, 1f, 10, 6);
        var cut = new List<Vector3>();
        // The cut list is filled by the call with points on the slicing plane. The sphere is
        // sliced again below for the upper part, so slicing must leave its source as it was.
        var lower = sphere.SliceY(0.1f, keepAbove: false, cut);
        Assert.True(lower.VertexCount > 0);
        // The small allowance is for rounding where an edge is cut at a computed point.
        Assert.All(lower.Positions, p => Assert.True(p.Y <= 0.1f + 1e-5f));
        Assert.NotEmpty(cut);
        Assert.All(cut, p => Assert.Equal(0.1f, p.Y, 5));
        // The cut lies on the sphere: the rim's radius is √(1 − 0.1²), give or take the facets.
        Assert.All(cut, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.9f, 1.0f));
        var upper = sphere.SliceY(0.1f, keepAbove: true);
        Assert.All(upper.Positions, p => Assert.True(p.Y >= 0.1f - 1e-5f));
    }

    [Fact]
    public void Smoothing_averages_normals_of_gentle_neighbours_and_keeps_creases()
    {
        // On a unit sphere about the origin the ideal normal at a vertex is its own position. With
        // 16 segments, neighbouring faces turn by at most 22.5° around the axis, under the 45°
        // limit, so they blend; a dot product of 0.97 allows about 14° of error.
        var mesh = new MeshBuilder().AddSphere(Vector3.Zero, 1f, 16, 10).ToMesh(smoothAngle: 45f);
        for (int i = 0; i < mesh.vertices.Length; i++)
            Assert.True(Vector3.Dot(mesh.normals[i], Vector3.Normalize(mesh.vertices[i])) > 0.97f, $"vertex {i}");
        var box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh(smoothAngle: 45f);
        var flat = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        // A box's faces meet at 90°, above the limit, so smoothing must leave the normals exactly
        // as flat shading gives them.
        Assert.Equal(flat.normals, box.normals);
    }

    [Fact]
    public void Colour_functions_paint_by_position()
    {
        // The function is set before the box is added and is asked for each vertex, so a side face
        // gets white corners at the top and black ones at the bottom.
        var mb = new MeshBuilder().ColorBy(p => p.Y > 0 ? Color.white : Color.black);
        mb.AddBox(Vector3.Zero, Vector3.One);
        var mesh = mb.ToMesh();
        for (int i = 0; i < mesh.vertices.Length; i++)
            Assert.Equal(mesh.vertices[i].Y > 0 ? Color.white : Color.black, mesh.colors[i]);
        // Here the function is asked once for a whole triangle. Faces that cross X = 0 show the
        // difference, since their corners lie on both sides and must still share one colour.
        var faces = new MeshBuilder().FaceColorBy(p => p.X > 0 ? Color.white : Color.black).AddBox(Vector3.Zero, Vector3.One).ToMesh();
        for (int t = 0; t < faces.vertices.Length; t += 3)
        {
            Assert.Equal(faces.colors[t], faces.colors[t + 1]);
            Assert.Equal(faces.colors[t], faces.colors[t + 2]);
        }
    }
}

/*
 * Checks two parts of the renderer's CPU work: how the mesh cache splits, refills and drops vertex
 * buffers, and the polygon that outlines a radial UI fill. The cache tests share one path: Get
 * brings a mesh's entry up to date, Variant hands out the shared or faceted buffers of one
 * sub-mesh, and the uploads, updates and count values show which way the cache went. A test that
 * edits a mesh by hand after its first Get calls MarkDirty and Get again before it asserts. The
 * outline tests go through one helper that takes degrees and returns just the points written.
 */
using System.Numerics;
using Tempered.Desktop.Demo;
using Tempered.Desktop.Rendering;
using Tempered.Engine;

namespace Tempered.Desktop.Tests;

/// <summary>The CPU side of the mesh cache (no window: nothing goes to a GPU).</summary>
public sealed unsafe class GpuMeshCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the counters start at zero
    /// and exact values can be asserted.
    /// </summary>
    private readonly GpuMeshCache _cache = new(gpu: false);
    public void Dispose() => _cache.Dispose();

    /// <summary>Two quads side by side sharing an edge; sub-mesh 0 is the left quad, 1 the right.</summary>
    private static Mesh TwoQuads()
    {
        // Vertices 2 and 3 are the shared edge at x = 1; 0 and 1 belong to the left quad alone, 4
        // and 5 to the right. Each has its own colour, so a wrong remap shows up in the colours as
        // well as the positions.
        var v = new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0),
            new Vector3(2, 1, 0), new Vector3(2, 0, 0),
        };
        var n = Enumerable.Repeat(-Vector3.UnitZ, v.Length).ToArray(); // facing a camera at -Z
        return new Mesh
        {
            vertices = v, normals = n,
            colors = new[] { Color.red, Color.green, Color.blue, Color.white, Color.black, Color.gray },
            submeshes = new List<int[]> { new[] { 0, 1, 2, 0, 2, 3 }, new[] { 3, 2, 4, 3, 4, 5 } },
        };
    }

    [Fact]
    public void Each_sub_mesh_carries_only_its_own_vertices_with_indices_remapped()
    {
        var mesh = TwoQuads();
        var e = _cache.Get(mesh);
        Assert.Equal(2, e.parts.Length);
        // Engine vertices are numbered in order of first use: 3,2,4,3,4,5 meets 3, 2, 4 and then
        // 5, so those become local 0 to 3 and the triangles read 0,1,2,0,2,3.
        Assert.Equal(new[] { 3, 2, 4, 5 }, e.parts[1].source);
        var right = _cache.Variant(e, 1, faceted: false);
        Assert.Equal(4, right.VertexCount);
        Assert.Equal(2, right.TriangleCount);
        var indices = new ushort[6];
        // Indices is read through a raw pointer, which has no length, so the six values are copied
        // into an array that Assert.Equal can compare.
        for (int i = 0; i < 6; i++) indices[i] = right.Indices[i];
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, indices);
        // The part's second vertex is engine vertex 2, position and colour alike.
        Assert.Equal(1f, right.Vertices[1 * 3 + 0]);
        Assert.Equal(1f, right.Vertices[1 * 3 + 1]);
        // Positions take three floats a vertex and colours four bytes, hence the strides of 3 and
        // 4; offset 2 is the blue byte and offset 0 the red.
        Assert.Equal(255, right.Colors[1 * 4 + 2]); // blue
        Assert.Equal(0, right.Colors[1 * 4 + 0]);
    }

    [Fact]
    public void A_faceted_copy_gives_every_corner_its_own_vertex_and_the_face_normal_outwards()
    {
        // A tent: two faces meeting at a ridge, with smooth normals averaged across it.
        var v = new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 2), new Vector3(-1, 0, 2), new Vector3(1, 0, 0), new Vector3(1, 0, 2) };
        var up = Vector3.UnitY;
        var mesh = new Mesh
        {
            vertices = v,
            normals = new[] { Vector3.Normalize(new Vector3(-1, 1, 0)), up, up, Vector3.Normalize(new Vector3(-1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)) },
            colors = new[] { Color.red, Color.green, Color.blue, Color.white, Color.black, Color.gray },
            // The left face wound one way, the right the other: outward is judged by the normals, not the winding.
            submeshes = new List<int[]> { new[] { 0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2 } },
        };
        var e = _cache.Get(mesh);
        var f = _cache.Variant(e, 0, faceted: true);
        // Four triangles of three corners give 12 vertices. None is shared, so the indices simply
        // count from 0 to 11.
        Assert.Equal(12, f.VertexCount);
        Assert.Equal(4, f.TriangleCount);
        for (int i = 0; i < 12; i++) Assert.Equal(i, f.Indices[i]);
        var left = Vector3.Normalize(new Vector3(-1, 1, 0)); var right = Vector3.Normalize(new Vector3(1, 1, 0));
        // Corners 0 to 5 are the left face's two triangles, 6 to 11 the right's. The edges of
        // triangle 0,1,2 cross to (2, -2, 0), which points into the tent; the wanted left normal,
        // (-1, 1, 0) normalized, is the opposite, so the sign has to come from the vertex normals.
        for (int i = 0; i < 12; i++)
        {
            var n = new Vector3(f.Normals[i * 3], f.Normals[i * 3 + 1], f.Normals[i * 3 + 2]);
            var want = i < 6 ? left : right;
            Assert.True(Vector3.Distance(n, want) < 1e-5f, $"corner {i}: normal {n}, the face's is {want}");
        }
        // Corner 7 is engine vertex 4: its position and colour.
        Assert.Equal(1f, f.Vertices[7 * 3]);
        // Vertex 5 also has x = 1, so the position alone can't tell it from vertex 4. The colour
        // does: gray has a green byte above zero, black has none.
        Assert.Equal(0, f.Colors[7 * 4 + 1]); // black
        Assert.Equal(0, e.parts[0].hasShared ? 1 : 0); // the shared copy is not made until something smooth draws it
    }

    [Fact]
    public void Moving_vertices_refills_the_faceted_copy_with_the_new_face_normals()
    {
        var mesh = TwoQuads();
        var e = _cache.Get(mesh);
        // The faceted copy has to exist before the vertex moves, so that the next Get has buffers
        // to refill and their addresses can be compared.
        var before = _cache.Variant(e, 0, faceted: true);
        // Lift the left quad's top edge towards the viewer: its first triangle turns.
        mesh.vertices[1] = new Vector3(0, 1, -1);
        mesh.MarkDirty();
        e = _cache.Get(mesh);
        var after = _cache.Variant(e, 0, faceted: true);
        Assert.True(before.Vertices == after.Vertices, "the same buffers are refilled");
        Assert.Equal(1, _cache.updates);
        var n = new Vector3(after.Normals[0], after.Normals[1], after.Normals[2]);
        var want = GpuMeshCache.FaceNormal(mesh.vertices[0], mesh.vertices[1], mesh.vertices[2]);
        // The plane's normal may come out on either side, so it is turned towards -Z, where the
        // quad's vertex normals point. The corners (0,0,0), (0,1,-1) and (1,1,0) then give (1, -1,
        // -1) normalized, whose Y of about -0.58 meets the -0.1 limit below.
        if (Vector3.Dot(want, -Vector3.UnitZ) < 0) want = -want;
        Assert.True(Vector3.Distance(n, want) < 1e-5f, $"normal {n}, the moved face's is {want}");
        Assert.True(n.Y < -0.1f, "the face now leans down towards the viewer");
    }

    [Fact]
    public void An_unchanged_mesh_is_not_uploaded_again()
    {
        var mesh = TwoQuads();
        _cache.Get(mesh);
        _cache.Get(mesh);
        // The second Get falls in the same frame as the first and the third in a later one;
        // neither may count as an upload or an update.
        _cache.NextFrame();
        _cache.Get(mesh);
        Assert.Equal(1, _cache.uploads);
        Assert.Equal(0, _cache.updates);
    }

    [Fact]
    public void Moved_vertices_update_the_buffers_in_place()
    {
        var mesh = TwoQuads();
        var first = _cache.Variant(_cache.Get(mesh), 0, faceted: false);
        mesh.vertices[1] = new Vector3(0, 5, 0);
        mesh.MarkDirty();
        var e = _cache.Get(mesh);
        Assert.Equal(1, _cache.uploads);
        Assert.Equal(1, _cache.updates);
        var now = _cache.Variant(e, 0, faceted: false);
        Assert.True(first.Vertices == now.Vertices, "the same buffers are refilled");
        // Sub-mesh 0 uses vertices 0, 1, 2, 3 in that order, so engine vertex 1 is also local
        // vertex 1 and its Y sits at 1 * 3 + 1.
        Assert.Equal(5f, now.Vertices[1 * 3 + 1]);
    }

    [Fact]
    public void New_triangles_rebuild_the_mesh()
    {
        var mesh = TwoQuads();
        _cache.Get(mesh);
        mesh.submeshes[1] = new[] { 3, 2, 4 };
        mesh.MarkDirty();
        var e = _cache.Get(mesh);
        // The first build counts one upload and the rebuild the second. With 3, 2, 4 as its only
        // triangle, the part shrinks to three vertices.
        Assert.Equal(2, _cache.uploads);
        Assert.Equal(3, _cache.Variant(e, 1, faceted: false).VertexCount);
        Assert.Equal(1, _cache.Variant(e, 1, faceted: false).TriangleCount);
    }

    [Fact]
    public void Editing_an_index_array_in_place_is_noticed()
    {
        var mesh = TwoQuads();
        _cache.Get(mesh);
        // The second triangle goes from 0,2,3 to 0,2,1. The array reference and its length stay as
        // they were, so only a look at the contents can reveal the change.
        mesh.submeshes[0][5] = 1; // same array, different contents
        mesh.MarkDirty();
        _cache.Get(mesh);
        Assert.Equal(2, _cache.uploads);
    }

    [Fact]
    public void A_blend_shape_change_updates_the_deformed_mesh_without_a_rebuild()
    {
        using var world = new World();
        var go = new GameObject("blob");
        var skin = go.AddComponent<SkinnedMesh>();
        skin.sharedMesh = DemoMeshes.Blob(1f, 6, 8, Color.white, Color.white);
        skin.SetBlendShapeWeight(0, 50f);
        var deformed = skin.drawMesh;
        _cache.Get(deformed);
        skin.SetBlendShapeWeight(0, 80f);
        // The weight moves vertices but no triangles, and the skin deforms the same Mesh object
        // again. That is why the second Get finds the existing entry and counts an update, not an
        // upload.
        Assert.Same(deformed, skin.drawMesh);
        _cache.Get(skin.drawMesh);
        Assert.Equal(1, _cache.uploads);
        Assert.Equal(1, _cache.updates);
    }

    [Fact]
    public void An_index_outside_the_vertices_skips_that_sub_mesh_only()
    {
        ExpectLoggedError("has an index outside its 6 vertices; it is not drawn");
        var mesh = TwoQuads();
        // The last valid index is 5, so 99 makes this part invalid while part 0, whose indices are
        // all in range, stays drawable.
        mesh.submeshes[1] = new[] { 3, 2, 99 };
        var e = _cache.Get(mesh);
        Assert.True(e.parts[0].valid);
        Assert.False(e.parts[1].valid);
    }

    [Fact]
    public void Meshes_not_drawn_for_a_while_are_released()
    {
        var kept = TwoQuads();
        var dropped = TwoQuads();
        _cache.Get(kept);
        _cache.Get(dropped);
        // One mesh is fetched in every frame and the other not since before the loop, so age
        // without use is the only difference between them when the count drops to 1.
        for (int f = 0; f < 700; f++)
        {
            _cache.NextFrame();
            _cache.Get(kept);
        }
        Assert.Equal(1, _cache.count);
    }

    public static TheoryData<string, FaceCulling> Windings => new()
    {
        { "outward", FaceCulling.CullCounterClockwise },
        { "inward", FaceCulling.CullClockwise },
        { "mixed", FaceCulling.None },
        { "no normals", FaceCulling.None },
    };

    [Theory]
    [MemberData(nameof(Windings))]
    public void Culling_follows_how_the_triangles_agree_with_their_normals(string kind, FaceCulling expected)
    {
        var box = DemoMeshes.Box(Vector3.One, Color.white, Color.white);
        // This is the mesh's own array, not a copy, so the swaps below rewind the box itself. The
        // "outward" case has no branch and judges the box as it was made.
        var tris = box.submeshes[0];
        switch (kind)
        {
            case "inward":
                // Swapping the last two corners reverses a triangle's winding while its normals
                // stay put, so each triangle now disagrees with them.
                for (int i = 0; i < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
                break;
            case "mixed":
                // Only the first half of the index list is reversed. Triangles then disagree with
                // one another, no single side can be culled, and None is expected.
                for (int i = 0; i < tris.Length / 2; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
                break;
            case "no normals":
                box.normals = Array.Empty<Vector3>();
                break;
        }
        Assert.Equal(expected, GpuMeshCache.JudgeCulling(box));
    }

    [Fact]
    public void Every_demo_mesh_is_wound_for_culling()
    {
        var meshes = new[]
        {
            DemoMeshes.Box(new Vector3(2, 1, 1), Color.white, Color.white),
            DemoMeshes.Icosphere(1f, 1, _ => Color.white),
            DemoMeshes.Pyramid(1f, 1f, Color.white, Color.white),
            DemoMeshes.Cylinder(0.5f, 2f, 12, Color.white, Color.white),
            DemoMeshes.Blob(1f, 8, 10, Color.white, Color.white),
        };
        Assert.All(meshes, m => Assert.Equal(FaceCulling.CullCounterClockwise, GpuMeshCache.JudgeCulling(m)));
    }
}

public class RadialFillTests
{
    private static readonly Rect Square = new(0f, 0f, 100f, 100f);

    /// <summary>
    /// Degrees run counter-clockwise from +X, and a negative sweep goes clockwise. RadialOutline
    /// fills the buffer and returns how many points it wrote; a full turn needs six (start, four
    /// corners, end), so eight leaves room. The slice copies out the used part.
    /// </summary>
    private static Vector2[] Outline(Rect r, float startDeg, float sweepDeg)
    {
        var buf = new Vector2[8];
        int n = UIRenderer.RadialOutline(r, startDeg * MathX.Deg2Rad, sweepDeg * MathX.Deg2Rad, buf);
        return buf[..n];
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_quarter_clockwise_from_the_bottom_ends_at_the_left_edge_through_the_corner()
    {
        // On a y-up canvas clockwise runs bottom → left → top.
        var p = Outline(Square, -90f, -90f);
        // From -90° to -180° the sweep starts at the bottom middle, passes the corner (0, 0) at
        // -135° and ends at the left middle: three points.
        Assert.Equal(3, p.Length);
        Near(new Vector2(50, 0), p[0]);
        Near(new Vector2(0, 0), p[1]);
        Near(new Vector2(0, 50), p[2]);
    }

    [Fact]
    public void A_quarter_counter_clockwise_from_the_bottom_goes_right()
    {
        var p = Outline(Square, -90f, 90f);
        Near(new Vector2(100, 0), p[1]);
        Near(new Vector2(100, 50), p[2]);
    }

    [Fact]
    public void A_full_turn_passes_all_four_corners_and_closes()
    {
        var p = Outline(new Rect(10f, 20f, 200f, 50f), 90f, -360f);
        // The rect spans x 10 to 210 and y 20 to 70. Start and end are the same point, so the
        // slice without them holds the four corners, in whichever order the sweep meets them.
        Assert.Equal(6, p.Length);
        Near(p[0], p[^1]);
        var corners = p[1..^1];
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(10, 20)) < 0.01f);
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(210, 20)) < 0.01f);
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(10, 70)) < 0.01f);
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(210, 70)) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(180f, -200f)]
    [InlineData(90f, 300f)]
    public void Every_point_lies_on_the_rect_outline(float start, float sweep)
    {
        var r = new Rect(0f, 0f, 160f, 90f);
        foreach (var q in Outline(r, start, sweep))
        {
            bool onEdge = MathF.Abs(q.X) < 0.01f || MathF.Abs(q.X - 160f) < 0.01f || MathF.Abs(q.Y) < 0.01f || MathF.Abs(q.Y - 90f) < 0.01f;
            Assert.True(onEdge, $"{q} is not on the outline");
        }
    }
}

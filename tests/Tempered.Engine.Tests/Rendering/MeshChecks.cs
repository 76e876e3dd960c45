/*
 * Gives rendering tests shared checks and measurements for meshes, working on the vertex and index
 * arrays without drawing anything. AssertValid covers array sizes, index ranges and finite values,
 * while Volume and Bounds turn geometry into numbers a test can compare. MeshesUnder and
 * WorldVertices supply input from a scene: the first collects the meshes below an object, the
 * second turns one renderer's vertices into world-space points that Bounds can take.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Rendering;

/// <summary>Checks every mesh the content makes must pass before a host may upload it.</summary>
internal static class MeshChecks
{
    public static void AssertValid(Mesh mesh)
    {
        Assert.NotNull(mesh);
        int n = mesh.vertices.Length;
        Assert.True(n > 0, $"{mesh.name}: no vertices");
        // The limit is 65535 vertices, so the highest index is 65534 and 65535 itself is never
        // used as an index.
        Assert.True(n <= ushort.MaxValue, $"{mesh.name}: {n} vertices do not fit 16-bit indices");
        Assert.Equal(n, mesh.normals.Length);
        Assert.NotNull(mesh.colors);
        Assert.Equal(n, mesh.colors.Length);
        foreach (var sub in mesh.submeshes)
        {
            Assert.True(sub.Length % 3 == 0, $"{mesh.name}: index count {sub.Length} is not a multiple of 3");
            foreach (var i in sub) Assert.InRange(i, 0, n - 1);
        }
        for (int i = 0; i < n; i++)
        {
            var v = mesh.vertices[i];
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.name}: vertex {i} is {v}");
            // A zero normal has length 0 and fails here, and so does a NaN one, because a
            // comparison with NaN is false.
            float len = mesh.normals[i].Length();
            Assert.True(MathF.Abs(len - 1f) < 1e-3f, $"{mesh.name}: normal {i} has length {len}");
        }
        foreach (var shape in mesh.blendShapes)
        {
            Assert.Equal(n, shape.deltaVertices.Length);
            foreach (var d in shape.deltaVertices) Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z));
            if (shape.deltaNormals != null) Assert.Equal(n, shape.deltaNormals.Length);
        }
    }

    /// <summary>Signed volume by the divergence theorem: positive for a closed mesh wound outward.</summary>
    public static float Volume(Mesh mesh)
    {
        double v = 0;
        foreach (var sub in mesh.submeshes)
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                var a = mesh.vertices[sub[t]]; var b = mesh.vertices[sub[t + 1]]; var c = mesh.vertices[sub[t + 2]];
                // Each triangle adds the signed volume of the tetrahedron it forms with the
                // origin: corners (1,0,0), (0,1,0), (0,0,1) add 1/6, and swapping two of them adds
                // -1/6.
                v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
        return (float)v;
    }

    public static (Vector3 min, Vector3 max) Bounds(IEnumerable<Vector3> points)
    {
        // An empty sequence leaves these starting values untouched, so the returned min is greater
        // than max.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>Every renderer mesh under an object (inactive ones too), drawn as it would be now.</summary>
    public static IEnumerable<Mesh> MeshesUnder(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) yield return r.mesh;
        foreach (var s in go.GetComponentsInChildren<SkinnedMesh>(true)) yield return s.sharedMesh;
    }

    /// <summary>World-space vertices of a renderer as drawn (blend shapes applied).</summary>
    public static IEnumerable<Vector3> WorldVertices(Renderer r)
    {
        var m = r.transform.localToWorldMatrix;
        foreach (var v in r.drawMesh.vertices) yield return Vector3.Transform(v, m);
    }
}

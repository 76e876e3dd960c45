using System.Numerics;

namespace Tempered.Engine;

/// <summary>Vertex offsets that a blend-shape weight of 100 applies in full.</summary>
public sealed class BlendShape
{
    public string name = "";
    public Vector3[] deltaVertices = Array.Empty<Vector3>();
    public Vector3[] deltaNormals; // optional; null keeps the base normals
}

/// <summary>
/// A procedural triangle mesh. Positions, normals and colours are per vertex; each sub-mesh is an index
/// list drawn with the material of the same slot. Anything that edits the arrays calls
/// <see cref="MarkDirty"/> so the host uploads it again.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors; // null: white
    public List<int[]> submeshes = new() { Array.Empty<int>() };
    public List<BlendShape> blendShapes = new();

    /// <summary>Bumped on every change; the host compares it with what it uploaded.</summary>
    public int version { get; private set; }

    public void MarkDirty() => version++;

    public int[] triangles
    {
        get => submeshes[0];
        set { submeshes[0] = value; MarkDirty(); }
    }

    public int blendShapeCount => blendShapes.Count;

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>Face normals for a flat-shaded mesh whose triangles do not share vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var sub in submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                var a = vertices[sub[i]]; var b = vertices[sub[i + 1]]; var c = vertices[sub[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[sub[i]] += f; n[sub[i + 1]] += f; n[sub[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkDirty();
    }
}

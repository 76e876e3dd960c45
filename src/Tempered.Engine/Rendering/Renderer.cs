using System.Numerics;

namespace Tempered.Engine;

/// <summary>Something the host draws with the transform of its object.</summary>
public abstract class Renderer : Component
{
    public Material[] materials = Array.Empty<Material>();

    /// <summary>
    /// Scenery that seldom changes (a wall, a floor): the renderer may keep its picture from frame to frame
    /// while the camera, the lights and the object itself stay as they were. It still draws exactly as any
    /// other renderer would; only the work is saved.
    /// </summary>
    public bool isStatic;

    public Material material
    {
        get => materials.Length > 0 ? materials[0] : null;
        // Replaces slot 0 only, creating a one-slot array if there is none; materials in later
        // slots stay.
        set { if (materials.Length == 0) materials = new Material[1]; materials[0] = value; }
    }

    public Material sharedMaterial { get => material; set => material = value; }

    /// <summary>The mesh to draw this frame (for a skinned mesh, with its blend shapes applied).</summary>
    public abstract Mesh drawMesh { get; }

    internal override void EngineEnable() => World.Current.rendering.renderers.Add(this);
    internal override void EngineDisable() => World.Current.rendering.renderers.Remove(this);
}

/// <summary>A static mesh drawn with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh;
    public override Mesh drawMesh => mesh;
}

/// <summary>
/// A mesh with blend-shape weights (0..100, each shape a set of vertex offsets). The deformed mesh is
/// rebuilt only when a weight changes, so the host uploads it only then.
/// </summary>
public sealed class SkinnedMesh : Renderer
{
    private Mesh _sharedMesh;
    private float[] _weights = Array.Empty<float>();
    [NotCopied] private Mesh _deformed;
    [NotCopied] private bool _deformDirty = true;
    [NotCopied] private int _baseVersion = -1;

    public Mesh sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            var n = value != null ? value.blendShapes.Count : 0;
            // Resizing keeps the weights of the leading indices and starts added ones at 0.
            if (_weights.Length != n) Array.Resize(ref _weights, n);
            _deformDirty = true;
        }
    }

    public int blendShapeCount => _weights.Length;

    public void SetBlendShapeWeight(int index, float weight)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_weights.Length) return;
        weight = Math.Clamp(weight, 0f, 100f);
        // Compared after clamping: setting 150 when the weight is already 100 triggers no rebuild.
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _deformDirty = true;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    internal override void EngineAfterClone() { _deformed = null; _deformDirty = true; _baseVersion = -1; }

    public override Mesh drawMesh
    {
        get
        {
            var m = _sharedMesh;
            if (m == null) return null;
            bool anyWeight = false;
            foreach (var w in _weights) if (w != 0f) { anyWeight = true; break; }
            // Until a weight is first non-zero the shared mesh is drawn directly; once a copy
            // exists it stays in use, even with all weights back at 0.
            if (!anyWeight && _deformed == null) return m;
            if (_deformDirty || _baseVersion != m.version) Deform(m);
            return _deformed;
        }
    }

    private void Deform(Mesh m)
    {
        if (_deformed == null || _deformed.vertices.Length != m.vertices.Length)
        {
            _deformed = new Mesh
            {
                name = m.name + " (deformed)",
                vertices = new Vector3[m.vertices.Length],
                normals = new Vector3[m.normals.Length],
                colors = m.colors,
                submeshes = m.submeshes,
            };
        }
        // Restart from the base shape, otherwise offsets would pile up with each rebuild.
        Array.Copy(m.vertices, _deformed.vertices, m.vertices.Length);
        Array.Copy(m.normals, _deformed.normals, m.normals.Length);
        bool normalsMoved = false;
        for (int s = 0; s < _weights.Length && s < m.blendShapes.Count; s++)
        {
            // Weight 50 gives k = 0.5, so a delta of 0.2 moves the vertex by 0.1.
            float k = _weights[s] / 100f;
            if (k == 0f) continue;
            var shape = m.blendShapes[s];
            var d = shape.deltaVertices;
            var v = _deformed.vertices;
            int n = Math.Min(d.Length, v.Length);
            for (int i = 0; i < n; i++) v[i] += d[i] * k;
            if (shape.deltaNormals != null)
            {
                var dn = shape.deltaNormals; var nn = _deformed.normals;
                for (int i = 0; i < Math.Min(dn.Length, nn.Length); i++) nn[i] += dn[i] * k;
                normalsMoved = true;
            }
        }
        // Summed normals lose unit length; near-zero ones become +Y because normalizing them could
        // give NaN.
        if (normalsMoved)
            for (int i = 0; i < _deformed.normals.Length; i++)
                _deformed.normals[i] = _deformed.normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(_deformed.normals[i]) : Vector3.UnitY;
        _deformed.colors = m.colors;
        _deformed.MarkDirty();
        _baseVersion = m.version;
        _deformDirty = false;
    }
}

using System.Numerics;
using Raylib_cs;
using EMesh = Tempered.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tempered.Desktop.Rendering;

/// <summary>Which faces the GPU may skip for a mesh, judged from its own normals.</summary>
public enum FaceCulling { None, CullClockwise, CullCounterClockwise }

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded the first time it is drawn and again only when its
/// <see cref="EMesh.version"/> moves: if only vertex data changed (a blend shape) the buffers are updated in
/// place, otherwise the mesh is rebuilt. Each sub-mesh becomes its own raylib mesh holding just the vertices
/// it uses, so each can carry its own material and stay within 16-bit indices. Meshes not drawn for a while
/// are released.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    public sealed class Part
    {
        public RMesh mesh;
        /// <summary>For each vertex of the part, the engine vertex it copies.</summary>
        public int[] source;
        public bool valid;
    }

    public sealed class Entry
    {
        public int version = int.MinValue;
        public int vertexCount;
        public int[][] indices = Array.Empty<int[]>(); // snapshot of the sub-mesh index lists uploaded
        public Part[] parts = Array.Empty<Part>();
        public FaceCulling culling;
        public int lastUsedFrame;
        /// <summary>The middle of the mesh's bounds, in mesh space.</summary>
        public Vector3 center;
    }

    private readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _stale = new();
    private int[] _map = new int[1024];
    private readonly List<int> _source = new(1024);
    private int _frame;
    private readonly bool _gpu;

    public int uploads { get; private set; }
    public int updates { get; private set; }
    public int count => _entries.Count;

    /// <param name="gpu">False builds the CPU side only (tests without a window).</param>
    public GpuMeshCache(bool gpu = true) { _gpu = gpu; }

    /// <summary>The GPU mesh for this frame, uploading or updating it if the engine mesh changed.</summary>
    public Entry Get(EMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        e.lastUsedFrame = _frame;
        if (e.version != mesh.version) Sync(mesh, e);
        return e;
    }

    /// <summary>Marks a new frame; every few seconds releases meshes that were not drawn meanwhile.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.lastUsedFrame > 300) _stale.Add(kv.Key);
        foreach (var m in _stale) { Release(_entries[m]); _entries.Remove(m); }
        _stale.Clear();
    }

    private void Sync(EMesh mesh, Entry e)
    {
        bool sameTopology = e.version != int.MinValue && e.vertexCount == mesh.vertices.Length && SameIndices(e.indices, mesh.submeshes);
        if (sameTopology)
        {
            foreach (var p in e.parts) if (p.valid) FillVertexData(mesh, p, update: true);
            updates++;
        }
        else
        {
            Release(e);
            Build(mesh, e);
            uploads++;
        }
        e.version = mesh.version;
    }

    private static bool SameIndices(int[][] snapshot, List<int[]> current)
    {
        if (snapshot.Length != current.Count) return false;
        for (int i = 0; i < snapshot.Length; i++)
            if (!snapshot[i].AsSpan().SequenceEqual(current[i] ?? Array.Empty<int>())) return false;
        return true;
    }

    private void Build(EMesh mesh, Entry e)
    {
        int n = mesh.vertices.Length;
        e.vertexCount = n;
        e.indices = new int[mesh.submeshes.Count][];
        e.parts = new Part[mesh.submeshes.Count];
        e.culling = JudgeCulling(mesh);
        var (lo, hi) = mesh.Bounds();
        e.center = (lo + hi) * 0.5f;
        // Scratch kept between builds: a scene reveals meshes one by one (a sword's parts as it is forged).
        if (_map.Length < n) _map = new int[Math.Max(n, _map.Length * 2)];
        var map = _map;
        var source = _source;
        for (int s = 0; s < mesh.submeshes.Count; s++)
        {
            var idx = mesh.submeshes[s] ?? Array.Empty<int>();
            e.indices[s] = idx.ToArray();
            var part = new Part();
            e.parts[s] = part;
            int triCount = idx.Length / 3;
            if (triCount == 0) continue;

            map.AsSpan(0, n).Fill(-1);
            source.Clear();
            bool bad = false;
            for (int i = 0; i < triCount * 3; i++)
            {
                int v = idx[i];
                if ((uint)v >= (uint)n) { bad = true; break; }
                if (map[v] < 0) { map[v] = source.Count; source.Add(v); }
            }
            if (bad)
            {
                Tempered.Engine.Log.Error($"mesh '{mesh.name}' sub-mesh {s} has an index outside its {n} vertices; it is not drawn");
                continue;
            }
            if (source.Count > ushort.MaxValue + 1)
            {
                Tempered.Engine.Log.Error($"mesh '{mesh.name}' sub-mesh {s} uses {source.Count} vertices (at most 65,536 a sub-mesh); it is not drawn");
                continue;
            }
            part.source = source.ToArray();
            int pv = part.source.Length;

            var rm = new RMesh { VertexCount = pv, TriangleCount = triCount };
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(pv * 3 * sizeof(float)));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(pv * 3 * sizeof(float)));
            rm.TexCoords = (float*)Raylib.MemAlloc((uint)(pv * 2 * sizeof(float)));
            rm.Colors = (byte*)Raylib.MemAlloc((uint)(pv * 4));
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int i = 0; i < triCount * 3; i++) rm.Indices[i] = (ushort)map[idx[i]];
            part.mesh = rm;
            FillVertexData(mesh, part, update: false);
            if (_gpu) Raylib.UploadMesh(ref part.mesh, true);
            part.valid = true;
        }
    }

    private void FillVertexData(EMesh mesh, Part p, bool update)
    {
        var src = p.source;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        bool hasNormals = norms != null && norms.Length == verts.Length;
        bool hasColors = cols != null && cols.Length == verts.Length;
        float* vp = p.mesh.Vertices, np = p.mesh.Normals;
        byte* cp = p.mesh.Colors;
        for (int i = 0; i < src.Length; i++)
        {
            int k = src[i];
            var v = verts[k];
            vp[i * 3] = v.X; vp[i * 3 + 1] = v.Y; vp[i * 3 + 2] = v.Z;
            var nn = hasNormals ? norms[k] : Vector3.UnitY;
            np[i * 3] = nn.X; np[i * 3 + 1] = nn.Y; np[i * 3 + 2] = nn.Z;
            if (hasColors)
            {
                var c = cols[k];
                cp[i * 4] = ToByte(c.r); cp[i * 4 + 1] = ToByte(c.g); cp[i * 4 + 2] = ToByte(c.b); cp[i * 4 + 3] = ToByte(c.a);
            }
            else
            {
                cp[i * 4] = cp[i * 4 + 1] = cp[i * 4 + 2] = cp[i * 4 + 3] = 255;
            }
        }
        if (!update || !_gpu) return;
        int n = src.Length;
        Raylib.UpdateMeshBuffer(p.mesh, 0, vp, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(p.mesh, 2, np, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(p.mesh, 3, cp, n * 4, 0);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Decides which faces are backs. With normals that point out of a surface, a triangle (a, b, c) whose
    /// cross product (b - a) × (c - a) agrees with them is seen clockwise from outside (the camera looks along
    /// +Z, a left-handed view). Mixed or missing normals switch culling off rather than lose faces.
    /// </summary>
    public static FaceCulling JudgeCulling(EMesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals;
        if (n == null || n.Length != v.Length) return FaceCulling.None;
        int agree = 0, disagree = 0;
        foreach (var idx in mesh.submeshes)
        {
            if (idx == null) continue;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                float d = Vector3.Dot(face, n[a] + n[b] + n[c]);
                if (d > 1e-12f) agree++; else if (d < -1e-12f) disagree++;
            }
        }
        int total = agree + disagree;
        if (total == 0) return FaceCulling.None;
        if (agree >= total * 0.98) return FaceCulling.CullCounterClockwise;
        if (disagree >= total * 0.98) return FaceCulling.CullClockwise;
        return FaceCulling.None;
    }

    private void Release(Entry e)
    {
        foreach (var p in e.parts)
        {
            if (p == null || p.mesh.Vertices == null) continue;
            if (_gpu && p.valid) Raylib.UnloadMesh(p.mesh); // frees the CPU arrays too
            else FreeCpu(ref p.mesh);
            p.mesh = default;
            p.valid = false;
        }
        e.parts = Array.Empty<Part>();
    }

    private static void FreeCpu(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices); Raylib.MemFree(m.Normals); Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors); Raylib.MemFree(m.Indices);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}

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
/// place, otherwise the mesh is rebuilt. Each sub-mesh becomes its own raylib mesh, so each can carry its own
/// material and stay within 16-bit indices: a shared copy holding just the vertices it uses (smooth
/// materials) and a faceted copy with three vertices a triangle (flat materials), each made when first
/// drawn. Meshes not drawn for a while are released.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    public sealed class Part
    {
        /// <summary>The shared-vertex copy: smooth materials, lit from the mesh's own normals.</summary>
        public RMesh mesh;
        /// <summary>
        /// The faceted copy for flat-shaded materials: three vertices of its own per triangle, each with the
        /// face's normal, so light computed per vertex keeps every facet. Made the first time a flat
        /// material draws the part.
        /// </summary>
        public RMesh faceted;
        /// <summary>For each vertex of the shared copy, the engine vertex it copies.</summary>
        public int[] source;
        /// <summary>The sub-mesh can be drawn (its indices are sound).</summary>
        public bool valid;
        public bool hasShared, hasFaceted;
        /// <summary>Too many corners for 16-bit indices: flat materials draw the shared copy instead.</summary>
        public bool facetedTooBig;
        internal int[] corners = Array.Empty<int>();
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
        /// <summary>The mesh's bounds, in mesh space, as last uploaded.</summary>
        public Vector3 min, max;
        internal EMesh mesh;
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
            foreach (var p in e.parts) if (p.valid) FillVertexData(mesh, e, p);
            SetBounds(mesh, e); // a blend shape moves the vertices, and with them what a camera must see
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
        e.mesh = mesh;
        e.vertexCount = n;
        e.indices = new int[mesh.submeshes.Count][];
        e.parts = new Part[mesh.submeshes.Count];
        e.culling = JudgeCulling(mesh);
        SetBounds(mesh, e);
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
            part.corners = e.indices[s].Length == triCount * 3 ? e.indices[s] : e.indices[s].AsSpan(0, triCount * 3).ToArray();
            part.facetedTooBig = triCount * 3 > ushort.MaxValue + 1;
            part.valid = true;
        }
    }

    private static void SetBounds(EMesh mesh, Entry e)
    {
        var (lo, hi) = mesh.Bounds();
        e.min = lo;
        e.max = hi;
        e.center = (lo + hi) * 0.5f;
    }

    /// <summary>
    /// The copy of sub-mesh <paramref name="s"/> to draw: faceted for a flat-shaded material, shared for a
    /// smooth one (and for a flat one whose corners do not fit 16-bit indices). Made on first use.
    /// </summary>
    public RMesh Variant(Entry e, int s, bool faceted)
    {
        var part = e.parts[s];
        if (faceted && !part.facetedTooBig)
        {
            if (!part.hasFaceted) BuildFaceted(e, part);
            return part.faceted;
        }
        if (!part.hasShared) BuildShared(e, part);
        return part.mesh;
    }

    private void BuildShared(Entry e, Part part)
    {
        int n = e.vertexCount;
        if (_map.Length < n) _map = new int[Math.Max(n, _map.Length * 2)];
        var map = _map;
        var src = part.source;
        for (int i = 0; i < src.Length; i++) map[src[i]] = i;
        var idx = part.corners;
        int pv = src.Length;
        var rm = Allocate(pv, idx.Length / 3);
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)map[idx[i]];
        part.mesh = rm;
        part.hasShared = true;
        FillShared(e.mesh, part, update: false);
        if (_gpu) Raylib.UploadMesh(ref part.mesh, true);
    }

    private void BuildFaceted(Entry e, Part part)
    {
        int corners = part.corners.Length;
        var rm = Allocate(corners, corners / 3);
        for (int i = 0; i < corners; i++) rm.Indices[i] = (ushort)i;
        part.faceted = rm;
        part.hasFaceted = true;
        FillFaceted(e.mesh, e.culling, part, update: false);
        if (_gpu) Raylib.UploadMesh(ref part.faceted, true);
    }

    private static RMesh Allocate(int vertices, int triangles)
    {
        var rm = new RMesh { VertexCount = vertices, TriangleCount = triangles };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        return rm;
    }

    private void FillVertexData(EMesh mesh, Entry e, Part p)
    {
        if (p.hasShared) FillShared(mesh, p, update: true);
        if (p.hasFaceted) FillFaceted(mesh, e.culling, p, update: true);
    }

    private void FillShared(EMesh mesh, Part p, bool update)
    {
        var src = p.source;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        bool hasNormals = norms != null && norms.Length == verts.Length;
        float* vp = p.mesh.Vertices, np = p.mesh.Normals;
        byte* cp = p.mesh.Colors;
        for (int i = 0; i < src.Length; i++)
        {
            int k = src[i];
            var v = verts[k];
            vp[i * 3] = v.X; vp[i * 3 + 1] = v.Y; vp[i * 3 + 2] = v.Z;
            var nn = hasNormals ? norms[k] : Vector3.UnitY;
            np[i * 3] = nn.X; np[i * 3 + 1] = nn.Y; np[i * 3 + 2] = nn.Z;
            PutColor(mesh, k, cp + i * 4);
        }
        if (update) Push(ref p.mesh, src.Length);
    }

    // Each corner gets the face's normal, pointing out of the surface: the way the mesh's own normals
    // point where it has them, else the way the winding the cache culls by says is the front.
    private void FillFaceted(EMesh mesh, FaceCulling culling, Part p, bool update)
    {
        var idx = p.corners;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        bool hasNormals = norms != null && norms.Length == verts.Length;
        float* vp = p.faceted.Vertices, np = p.faceted.Normals;
        byte* cp = p.faceted.Colors;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = FaceNormal(verts[a], verts[b], verts[c]);
            if (hasNormals)
            {
                if (Vector3.Dot(face, norms[a] + norms[b] + norms[c]) < 0f) face = -face;
            }
            else if (culling == FaceCulling.CullClockwise) face = -face;
            for (int j = 0; j < 3; j++)
            {
                int i = t + j, k = idx[i];
                var v = verts[k];
                vp[i * 3] = v.X; vp[i * 3 + 1] = v.Y; vp[i * 3 + 2] = v.Z;
                np[i * 3] = face.X; np[i * 3 + 1] = face.Y; np[i * 3 + 2] = face.Z;
                PutColor(mesh, k, cp + i * 4);
            }
        }
        if (update) Push(ref p.faceted, idx.Length);
    }

    /// <summary>The unit normal of triangle (a, b, c) by its winding; up for a degenerate one.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var f = Vector3.Cross(b - a, c - a);
        float len = f.Length();
        return len > 1e-12f ? f / len : Vector3.UnitY;
    }

    private static void PutColor(EMesh mesh, int k, byte* to)
    {
        var cols = mesh.colors;
        if (cols != null && cols.Length == mesh.vertices.Length)
        {
            var c = cols[k];
            to[0] = ToByte(c.r); to[1] = ToByte(c.g); to[2] = ToByte(c.b); to[3] = ToByte(c.a);
        }
        else
        {
            to[0] = to[1] = to[2] = to[3] = 255;
        }
    }

    private void Push(ref RMesh m, int n)
    {
        if (!_gpu) return;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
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
            if (p == null) continue;
            if (p.hasShared) Free(ref p.mesh);
            if (p.hasFaceted) Free(ref p.faceted);
            p.hasShared = p.hasFaceted = false;
            p.valid = false;
        }
        e.parts = Array.Empty<Part>();
    }

    private void Free(ref RMesh m)
    {
        if (m.Vertices == null) return;
        if (_gpu) Raylib.UnloadMesh(m); // frees the CPU arrays too
        else
        {
            Raylib.MemFree(m.Vertices); Raylib.MemFree(m.Normals); Raylib.MemFree(m.TexCoords);
            Raylib.MemFree(m.Colors); Raylib.MemFree(m.Indices);
        }
        m = default;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}

using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Builds flat-shaded low-poly meshes: every triangle gets its own three vertices, a face normal and the
/// colour of the part it belongs to. Parts are placed with a current transform (translate, rotate and
/// scale compose "turtle style": each call acts in the frame the previous calls set up), so a model reads
/// as a list of parts at their places. Triangles are wound so that cross(b − a, c − a) points out of the
/// surface, the convention of <see cref="Mesh.RecalculateNormals"/>.
/// Blend shapes: build the same parts a second time with other sizes into another builder and attach it
/// with <see cref="AddBlendShape"/>; the mesh stores the difference.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _submeshes = new() { new List<int>() };
    private readonly List<(string name, MeshBuilder target, bool normals)> _shapes = new();
    private readonly Stack<(Matrix4x4 m, Color c, int sub, Func<Vector3, Color> f, Func<Vector3, Color> ff)> _saved = new();

    private Matrix4x4 _m = Matrix4x4.Identity;
    private Color _color = Engine.Color.white;
    private int _sub;
    private Func<Vector3, Color> _colorFn;
    private Func<Vector3, Color> _faceColorFn;

    public string name;

    public MeshBuilder(string name = "mesh") { this.name = name; }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _positions.Count / 3;
    public Matrix4x4 CurrentTransform => _m;

    // ------------------------------------------------------------------ state

    /// <summary>The colour of the parts added from now on.</summary>
    public MeshBuilder Color(Color c) { _color = c; return this; }

    /// <summary>
    /// Colours each new vertex by its position in mesh space (gradients such as a glowing zone along a blade);
    /// null goes back to the flat part colour.
    /// </summary>
    public MeshBuilder ColorBy(Func<Vector3, Color> f) { _colorFn = f; return this; }

    /// <summary>
    /// Colours each new triangle as a whole by its centre in mesh space (stripes, patches); null turns it off.
    /// Takes precedence over <see cref="ColorBy"/>.
    /// </summary>
    public MeshBuilder FaceColorBy(Func<Vector3, Color> f) { _faceColorFn = f; return this; }

    /// <summary>The sub-mesh (material slot) that new triangles go into.</summary>
    public MeshBuilder Submesh(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_submeshes.Count <= index) _submeshes.Add(new List<int>());
        _sub = index;
        return this;
    }

    public MeshBuilder ResetTransform() { _m = Matrix4x4.Identity; return this; }
    public MeshBuilder SetTransform(Matrix4x4 m) { _m = m; return this; }

    public MeshBuilder Translate(Vector3 d) { _m = Matrix4x4.CreateTranslation(d) * _m; return this; }
    public MeshBuilder Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));
    public MeshBuilder Rotate(Quaternion q) { _m = Matrix4x4.CreateFromQuaternion(q) * _m; return this; }
    /// <summary>Degrees, in the engine's Euler order (<see cref="MathX.Euler(float,float,float)"/>).</summary>
    public MeshBuilder Rotate(float x, float y, float z) => Rotate(MathX.Euler(x, y, z));
    public MeshBuilder Scale(Vector3 s) { _m = Matrix4x4.CreateScale(s) * _m; return this; }
    public MeshBuilder Scale(float s) => Scale(new Vector3(s));

    /// <summary>Saves transform, colour and sub-mesh; <see cref="Pop"/> restores them.</summary>
    public MeshBuilder Push() { _saved.Push((_m, _color, _sub, _colorFn, _faceColorFn)); return this; }

    public MeshBuilder Pop()
    {
        (_m, _color, _sub, _colorFn, _faceColorFn) = _saved.Pop();
        return this;
    }

    // ------------------------------------------------------------------ raw faces

    /// <summary>A triangle in part space, wound so that cross(b − a, c − a) is its outside.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, _color, _color, _color);

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var pa = Vector3.Transform(a, _m); var pb = Vector3.Transform(b, _m); var pc = Vector3.Transform(c, _m);
        // A mirroring transform turns the winding over; turn it back so the outside stays outside.
        if (_m.GetDeterminant() < 0f) { (pb, pc) = (pc, pb); (cb, cc) = (cc, cb); }
        var list = _submeshes[_sub];
        int i = _positions.Count;
        _positions.Add(pa); _positions.Add(pb); _positions.Add(pc);
        if (_faceColorFn != null) { var fc = _faceColorFn((pa + pb + pc) / 3f); _colors.Add(fc); _colors.Add(fc); _colors.Add(fc); }
        else if (_colorFn != null) { _colors.Add(_colorFn(pa)); _colors.Add(_colorFn(pb)); _colors.Add(_colorFn(pc)); }
        else { _colors.Add(ca); _colors.Add(cb); _colors.Add(cc); }
        list.Add(i); list.Add(i + 1); list.Add(i + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d (in order around its edge), wound like <see cref="AddTriangle(Vector3,Vector3,Vector3)"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        return AddTriangle(a, c, d);
    }

    /// <summary>A triangle whose winding is chosen so that its face points along <paramref name="outward"/>.</summary>
    public MeshBuilder AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        return Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f ? AddTriangle(a, b, c) : AddTriangle(a, c, b);
    }

    public MeshBuilder AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        return Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f ? AddQuad(a, b, c, d) : AddQuad(a, d, c, b);
    }

    /// <summary>
    /// Joins two rings of equal size with quads. The rings must turn counter-clockwise about the direction
    /// from <paramref name="from"/> to <paramref name="to"/> (right-hand rule) for the quads to face outward.
    /// </summary>
    public MeshBuilder AddStrip(IReadOnlyList<Vector3> from, IReadOnlyList<Vector3> to, bool closed = true)
    {
        if (from.Count != to.Count) throw new ArgumentException("rings differ in size");
        int n = from.Count;
        int segs = closed ? n : n - 1;
        for (int k = 0; k < segs; k++)
        {
            int k1 = (k + 1) % n;
            AddQuad(from[k], from[k1], to[k1], to[k]);
        }
        return this;
    }

    /// <summary>A fan over a planar convex ring; the face points along <paramref name="outward"/>.</summary>
    public MeshBuilder AddCap(IReadOnlyList<Vector3> ring, Vector3 outward)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Count;
        for (int k = 0; k < ring.Count; k++)
            AddTriangleFacing(c, ring[k], ring[(k + 1) % ring.Count], outward);
        return this;
    }

    // ------------------------------------------------------------------ primitives

    /// <summary>An axis-aligned box in part space.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuadFacing(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        AddQuadFacing(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        AddQuadFacing(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        AddQuadFacing(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        AddQuadFacing(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        AddQuadFacing(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// A box whose twelve edges are cut at 45° by <paramref name="bevel"/> (chunky, catches the light):
    /// six faces, twelve chamfer strips and eight corner triangles.
    /// </summary>
    public MeshBuilder AddBeveledBox(Vector3 center, Vector3 size, float bevel)
    {
        bevel = MathF.Min(bevel, 0.45f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        if (bevel <= 1e-5f) return AddBox(center, size);
        var h = size * 0.5f;
        var i = h - new Vector3(bevel);
        // Faces: on axis a at sign s, spanning the inset range on the other two axes.
        for (int a = 0; a < 3; a++)
            for (int s = -1; s <= 1; s += 2)
            {
                int b = (a + 1) % 3, c = (a + 2) % 3;
                Vector3 P(float u, float v)
                {
                    var p = Vector3.Zero;
                    Set(ref p, a, s * Get(h, a)); Set(ref p, b, u * Get(i, b)); Set(ref p, c, v * Get(i, c));
                    return center + p;
                }
                var n = Vector3.Zero; Set(ref n, a, s);
                AddQuadFacing(P(-1, -1), P(1, -1), P(1, 1), P(-1, 1), n);
            }
        // Edge chamfers: between the faces on axes a and b, running along axis c.
        for (int c = 0; c < 3; c++)
        {
            int a = (c + 1) % 3, b = (c + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
                for (int sb = -1; sb <= 1; sb += 2)
                {
                    Vector3 P(bool onA, float w)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, a, sa * (onA ? Get(h, a) : Get(i, a)));
                        Set(ref p, b, sb * (onA ? Get(i, b) : Get(h, b)));
                        Set(ref p, c, w * Get(i, c));
                        return center + p;
                    }
                    var n = Vector3.Zero; Set(ref n, a, sa); Set(ref n, b, sb);
                    AddQuadFacing(P(true, -1), P(true, 1), P(false, 1), P(false, -1), n);
                }
        }
        // Corners.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var px = center + new Vector3(sx * h.X, sy * i.Y, sz * i.Z);
                    var py = center + new Vector3(sx * i.X, sy * h.Y, sz * i.Z);
                    var pz = center + new Vector3(sx * i.X, sy * i.Y, sz * h.Z);
                    AddTriangleFacing(px, py, pz, new Vector3(sx, sy, sz));
                }
        return this;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }

    /// <summary>
    /// Extrudes a simple polygon drawn in the XY plane along Z, centred on z = 0 (the front cap faces −Z).
    /// A bevel insets both caps and slopes the rim between them.
    /// </summary>
    public MeshBuilder AddPrism(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f)
    {
        var ccw = new List<Vector2>(outline);
        if (SignedArea(ccw) < 0f) ccw.Reverse();
        int n = ccw.Count;
        float hz = depth / 2f;
        bevel = MathF.Max(0f, MathF.Min(bevel, hz * 0.95f));
        var tris = Triangulate(ccw);
        var cap = bevel > 0f ? Inset(ccw, bevel) : ccw;

        // Caps: the front (z = −hz) faces the camera.
        for (int t = 0; t < tris.Count; t += 3)
        {
            Vector3 F(int i) => new(cap[tris[t + i]].X, cap[tris[t + i]].Y, -hz);
            Vector3 B(int i) => new(cap[tris[t + i]].X, cap[tris[t + i]].Y, hz);
            AddTriangle(F(0), F(2), F(1));
            AddTriangle(B(0), B(1), B(2));
        }
        var front = new Vector3[n]; var back = new Vector3[n];
        if (bevel > 0f)
        {
            var capF = new Vector3[n]; var capB = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                front[i] = new Vector3(ccw[i], -hz + bevel); back[i] = new Vector3(ccw[i], hz - bevel);
                capF[i] = new Vector3(cap[i], -hz); capB[i] = new Vector3(cap[i], hz);
            }
            AddStrip(capF, front);
            AddStrip(front, back);
            AddStrip(back, capB);
        }
        else
        {
            for (int i = 0; i < n; i++) { front[i] = new Vector3(ccw[i], -hz); back[i] = new Vector3(ccw[i], hz); }
            AddStrip(front, back);
        }
        return this;
    }

    /// <summary>A frustum between two points (radii at each end); a zero radius makes a cone.</summary>
    public MeshBuilder AddFrustum(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, bool caps = true, float twistDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f) return this;
        var (u, v) = Basis(Vector3.Normalize(axis));
        var ring0 = Ring(from, u, v, radiusFrom, sides, twistDegrees);
        var ring1 = Ring(to, u, v, radiusTo, sides, twistDegrees);
        var a = Vector3.Normalize(axis);
        if (radiusTo <= 1e-6f)
            for (int k = 0; k < sides; k++) AddTriangle(ring0[k], ring0[(k + 1) % sides], to);
        else if (radiusFrom <= 1e-6f)
            for (int k = 0; k < sides; k++) AddTriangle(from, ring1[(k + 1) % sides], ring1[k]);
        else
            AddStrip(ring0, ring1);
        if (caps)
        {
            if (radiusFrom > 1e-6f) AddCap(ring0, -a);
            if (radiusTo > 1e-6f) AddCap(ring1, a);
        }
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 from, Vector3 to, float radius, int sides, bool caps = true) =>
        AddFrustum(from, to, radius, radius, sides, caps);

    public MeshBuilder AddCone(Vector3 baseCenter, Vector3 apex, float radius, int sides, bool cap = true) =>
        AddFrustum(baseCenter, apex, radius, 0f, sides, cap);

    /// <summary>
    /// Turns a profile (x = radius, y = height, listed bottom to top) about the Y axis. Open ends with a
    /// radius get flat caps when <paramref name="caps"/> is set.
    /// </summary>
    public MeshBuilder AddLathe(IReadOnlyList<Vector2> profile, int sides, bool caps = true, float phaseDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var rings = new Vector3[profile.Count][];
        for (int j = 0; j < profile.Count; j++)
        {
            rings[j] = new Vector3[sides];
            for (int k = 0; k < sides; k++)
            {
                float phi = (k / (float)sides) * MathF.PI * 2f + phaseDegrees * MathX.Deg2Rad;
                rings[j][k] = new Vector3(profile[j].X * MathF.Sin(phi), profile[j].Y, profile[j].X * MathF.Cos(phi));
            }
        }
        for (int j = 0; j + 1 < profile.Count; j++)
        {
            bool pole0 = profile[j].X <= 1e-6f, pole1 = profile[j + 1].X <= 1e-6f;
            if (pole0 && pole1) continue;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                if (pole0) AddTriangle(rings[j][k], rings[j + 1][k1], rings[j + 1][k]);
                else if (pole1) AddTriangle(rings[j][k], rings[j][k1], rings[j + 1][k]);
                else AddQuad(rings[j][k], rings[j][k1], rings[j + 1][k1], rings[j + 1][k]);
            }
        }
        if (caps && profile.Count > 0)
        {
            if (profile[0].X > 1e-6f) AddCap(rings[0], -Vector3.UnitY);
            if (profile[^1].X > 1e-6f) AddCap(rings[^1], Vector3.UnitY);
        }
        return this;
    }

    /// <summary>A low-poly globe (a lathe of a half circle); scale the transform for an ellipsoid.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 8, int rings = 5)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = MathF.PI * j / rings;
            profile[j] = new Vector2(j == 0 || j == rings ? 0f : radius * MathF.Sin(a), -radius * MathF.Cos(a));
        }
        Push().Translate(center);
        AddLathe(profile, segments, caps: false);
        return Pop();
    }

    /// <summary>An icosphere: 20 faces, ×4 per subdivision (0..2 is plenty for low poly).</summary>
    public MeshBuilder AddIcosphere(Vector3 center, float radius, int subdivisions = 1)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int a, int b, int c)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 3); s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out var m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                return cache[key] = verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, b, c) in faces)
        {
            var pa = center + verts[a] * radius; var pb = center + verts[b] * radius; var pc = center + verts[c] * radius;
            AddTriangleFacing(pa, pb, pc, (verts[a] + verts[b] + verts[c]));
        }
        return this;
    }

    /// <summary>
    /// A solid through a list of cross-section rings (each ring turning counter-clockwise about the
    /// direction of travel), capped at both ends when asked.
    /// </summary>
    public MeshBuilder AddLoft(IReadOnlyList<Vector3[]> rings, bool capStart = true, bool capEnd = true)
    {
        for (int j = 0; j + 1 < rings.Count; j++) AddStrip(rings[j], rings[j + 1]);
        if (rings.Count >= 2)
        {
            if (capStart) AddFan(rings[0], reverse: true);
            if (capEnd) AddFan(rings[^1], reverse: false);
        }
        return this;
    }

    /// <summary>
    /// A fan from a ring's centroid with a fixed winding: it faces the way the ring turns counter-clockwise
    /// about (right-hand rule), or the other way when <paramref name="reverse"/>. Unlike
    /// <see cref="AddCap"/> the order never depends on the shape, so a blend-shape target keeps its topology.
    /// </summary>
    public MeshBuilder AddFan(IReadOnlyList<Vector3> ring, bool reverse)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Count;
        for (int k = 0; k < ring.Count; k++)
        {
            int k1 = (k + 1) % ring.Count;
            if (reverse) AddTriangle(c, ring[k1], ring[k]);
            else AddTriangle(c, ring[k], ring[k1]);
        }
        return this;
    }

    /// <summary>A quad with a colour per corner.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        AddTriangle(a, b, c, ca, cb, cc);
        return AddTriangle(a, c, d, ca, cc, cd);
    }

    /// <summary>Adds every triangle of another builder (with its colours) through the current transform.</summary>
    public MeshBuilder Append(MeshBuilder other)
    {
        var fn = _colorFn; var ffn = _faceColorFn; _colorFn = null; _faceColorFn = null;
        for (int i = 0; i + 2 < other._positions.Count; i += 3)
            AddTriangle(other._positions[i], other._positions[i + 1], other._positions[i + 2], other._colors[i], other._colors[i + 1], other._colors[i + 2]);
        _colorFn = fn; _faceColorFn = ffn;
        return this;
    }

    /// <summary>
    /// The part of this mesh above (or below) the plane y = <paramref name="y"/>, as a new builder (one
    /// sub-mesh, colours interpolated at the cut). The points where the surface meets the plane go into
    /// <paramref name="cut"/> (unordered, in pairs per cut edge) for the caller to cap.
    /// </summary>
    public MeshBuilder SliceY(float y, bool keepAbove, List<Vector3> cut = null)
    {
        var result = new MeshBuilder(name + (keepAbove ? " upper" : " lower"));
        var poly = new List<(Vector3 p, Color c)>(4);
        for (int i = 0; i + 2 < _positions.Count; i += 3)
        {
            poly.Clear();
            var cutHere = new List<Vector3>(2);
            for (int e = 0; e < 3; e++)
            {
                var a = _positions[i + e]; var ca = _colors[i + e];
                var b = _positions[i + (e + 1) % 3]; var cb = _colors[i + (e + 1) % 3];
                bool ina = keepAbove ? a.Y >= y : a.Y <= y;
                bool inb = keepAbove ? b.Y >= y : b.Y <= y;
                if (ina) poly.Add((a, ca));
                if (ina != inb)
                {
                    float f = (y - a.Y) / (b.Y - a.Y);
                    var p = Vector3.Lerp(a, b, f);
                    p.Y = y;
                    poly.Add((p, Engine.Color.Lerp(ca, cb, f)));
                    cutHere.Add(p);
                }
            }
            if (poly.Count < 3) continue;
            for (int k = 1; k + 1 < poly.Count; k++)
            {
                var (p0, c0) = poly[0]; var (p1, c1) = poly[k]; var (p2, c2) = poly[k + 1];
                if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() < 1e-14f) continue;
                result.AddTriangle(p0, p1, p2, c0, c1, c2);
            }
            if (cut != null && cutHere.Count == 2) cut.AddRange(cutHere);
        }
        return result;
    }

    // ------------------------------------------------------------------ blend shapes and output

    /// <summary>
    /// Records a blend shape: <paramref name="target"/> must hold the same parts in the same order (same
    /// triangles), only placed or sized differently. The mesh stores target − base (and the normal change).
    /// </summary>
    public MeshBuilder AddBlendShape(string shapeName, MeshBuilder target, bool withNormals = true)
    {
        _shapes.Add((shapeName, target, withNormals));
        return this;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = _positions[0]; var max = _positions[0];
        foreach (var p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>
    /// The finished mesh. Throws when the vertices would not fit 16-bit indices or a blend shape does not match.
    /// With <paramref name="smoothAngle"/> (degrees) above 0, vertices at one place share the average normal of
    /// the faces there that meet at less than that angle (round fruit), keeping sharper creases flat.
    /// </summary>
    public Mesh ToMesh(float smoothAngle = 0f)
    {
        int n = _positions.Count;
        if (n > ushort.MaxValue) throw new InvalidOperationException($"{name}: {n} vertices do not fit 16-bit indices");
        var mesh = new Mesh
        {
            name = name,
            vertices = _positions.ToArray(),
            colors = _colors.ToArray(),
            normals = Normals(_positions, smoothAngle),
        };
        mesh.submeshes.Clear();
        foreach (var s in _submeshes) mesh.submeshes.Add(s.ToArray());
        foreach (var (shapeName, target, withNormals) in _shapes)
        {
            if (target._positions.Count != n)
                throw new InvalidOperationException($"{name}: blend shape '{shapeName}' has {target._positions.Count} vertices, the base {n}");
            var deltas = new Vector3[n];
            for (int i = 0; i < n; i++) deltas[i] = target._positions[i] - _positions[i];
            Vector3[] dn = null;
            if (withNormals)
            {
                var tn = Normals(target._positions, smoothAngle);
                dn = new Vector3[n];
                for (int i = 0; i < n; i++) dn[i] = tn[i] - mesh.normals[i];
            }
            mesh.blendShapes.Add(new BlendShape { name = shapeName, deltaVertices = deltas, deltaNormals = dn });
        }
        mesh.MarkDirty();
        return mesh;
    }

    private static Vector3[] Normals(List<Vector3> p, float smoothAngle)
    {
        var flat = FaceNormals(p);
        if (smoothAngle <= 0f) return flat;
        float cosLimit = MathF.Cos(smoothAngle * MathX.Deg2Rad);
        var groups = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < p.Count; i++)
        {
            var key = ((int)MathF.Round(p[i].X * 1e4f), (int)MathF.Round(p[i].Y * 1e4f), (int)MathF.Round(p[i].Z * 1e4f));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var result = new Vector3[p.Count];
        foreach (var list in groups.Values)
            foreach (var i in list)
            {
                var sum = Vector3.Zero;
                foreach (var j in list)
                    if (Vector3.Dot(flat[i], flat[j]) >= cosLimit) sum += flat[j];
                result[i] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : flat[i];
            }
        return result;
    }

    private static Vector3[] FaceNormals(List<Vector3> p)
    {
        var n = new Vector3[p.Count];
        for (int i = 0; i + 2 < p.Count; i += 3)
        {
            var f = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            float len = f.Length();
            var u = len > 1e-12f && float.IsFinite(len) ? f / len : Vector3.UnitY;
            n[i] = n[i + 1] = n[i + 2] = u;
        }
        return n;
    }

    // ------------------------------------------------------------------ geometry helpers

    /// <summary>The signed area of a 2D polygon: positive when counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns index triples, counter-clockwise.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        int n = poly.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        bool ccw = SignedArea(poly) >= 0f;
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                if (Cross2(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (PointInTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate input (collinear runs): fall back to a fan so that the cap is still closed.
                for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
                return result;
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>Moves every edge of a counter-clockwise polygon inward by <paramref name="d"/> (mitred corners, capped).</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> ccw, float d)
    {
        int n = ccw.Count;
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = ccw[(i + n - 1) % n]; var p = ccw[i]; var next = ccw[(i + 1) % n];
            var e1 = p - prev; var e2 = next - p;
            var n1 = e1.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-e1.Y, e1.X)) : Vector2.Zero;
            var n2 = e2.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-e2.Y, e2.X)) : Vector2.Zero;
            var m = n1 + n2;
            if (m.LengthSquared() < 1e-8f) { result.Add(p + n1 * d); continue; }
            m = Vector2.Normalize(m);
            float cos = Vector2.Dot(m, n1);
            float len = d / MathF.Max(cos, 0.34f);
            result.Add(p + m * len);
        }
        return result;
    }

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross2(b - a, p - a), d2 = Cross2(c - b, p - b), d3 = Cross2(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }

    /// <summary>Two unit vectors u, v with u × v = axis.</summary>
    public static (Vector3 u, Vector3 v) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return (u, v);
    }

    private static Vector3[] Ring(Vector3 c, Vector3 u, Vector3 v, float r, int sides, float twistDegrees)
    {
        var ring = new Vector3[sides];
        float tw = twistDegrees * MathX.Deg2Rad;
        for (int k = 0; k < sides; k++)
        {
            float phi = k * MathF.PI * 2f / sides + tw;
            ring[k] = c + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * r;
        }
        return ring;
    }

}

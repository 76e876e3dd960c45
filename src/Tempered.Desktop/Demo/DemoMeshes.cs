using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>
/// Small procedural meshes for the demo scene. Every triangle is wound so that (b − a) × (c − a) points out
/// of the surface, the convention the renderer culls by.
/// </summary>
public static class DemoMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Color> c = new();
        public readonly List<int> idx = new();

        /// <summary>An unshared triangle, turned to face <paramref name="outward"/>.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 d, Color ca, Color cb, Color cd, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, d - a), outward) < 0f) { (b, d) = (d, b); (cb, cd) = (cd, cb); }
            var face = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(d);
            n.Add(face); n.Add(face); n.Add(face);
            c.Add(ca); c.Add(cb); c.Add(cd);
            idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 d, Vector3 e, Color ca, Color cb, Color cd, Color ce, Vector3 outward)
        {
            Tri(a, b, d, ca, cb, cd, outward);
            Tri(a, d, e, ca, cd, ce, outward);
        }

        public Mesh Build(string name) => new()
        {
            name = name,
            vertices = v.ToArray(),
            normals = n.ToArray(),
            colors = c.ToArray(),
            submeshes = new List<int[]> { idx.ToArray() },
        };
    }

    /// <summary>A box centred on the origin, coloured from bottom to top.</summary>
    public static Mesh Box(Vector3 size, Color bottom, Color top)
    {
        var b = new Builder();
        var h = size / 2f;
        Color At(Vector3 p) => Color.Lerp(bottom, top, (p.Y + h.Y) / size.Y);
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var ax in axes)
        {
            var u = MathF.Abs(ax.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(ax, u);
            var centre = ax * h;
            var du = u * h; var dw = w * h;
            var p0 = centre - du - dw; var p1 = centre + du - dw; var p2 = centre + du + dw; var p3 = centre - du + dw;
            b.Quad(p0, p1, p2, p3, At(p0), At(p1), At(p2), At(p3), ax);
        }
        return b.Build("box");
    }

    /// <summary>A flat-shaded icosphere; <paramref name="colorOf"/> colours each corner by its direction.</summary>
    public static Mesh Icosphere(float radius, int subdivisions, Func<Vector3, Color> colorOf)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize((pts[a] + pts[b]) / 2f));
                return cache[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var bld = new Builder();
        foreach (var (a, b, c) in faces)
        {
            var pa = pts[a] * radius; var pb = pts[b] * radius; var pc = pts[c] * radius;
            bld.Tri(pa, pb, pc, colorOf(pts[a]), colorOf(pts[b]), colorOf(pts[c]), pa + pb + pc);
        }
        return bld.Build("icosphere");
    }

    /// <summary>A pyramid on a square base (low-poly gem or roof).</summary>
    public static Mesh Pyramid(float baseSize, float height, Color bottom, Color tip)
    {
        var b = new Builder();
        float h = baseSize / 2f;
        var apex = new Vector3(0, height, 0);
        var corners = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) };
        var centre = new Vector3(0, height / 3f, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i]; var c = corners[(i + 1) % 4];
            b.Tri(a, c, apex, bottom, bottom, tip, (a + c + apex) / 3f - centre);
        }
        b.Quad(corners[0], corners[1], corners[2], corners[3], bottom, bottom, bottom, bottom, -Vector3.UnitY);
        return b.Build("pyramid");
    }

    /// <summary>A cylinder with smooth sides (normals point straight out) and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color bottom, Color top)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir * radius); n.Add(dir); c.Add(bottom);
            v.Add(dir * radius + new Vector3(0, height, 0)); n.Add(dir); c.Add(top);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            AddOriented(v, idx, b0, b1, t1, v[b0] + v[b1]);
            AddOriented(v, idx, b0, t1, t0, v[b0] + v[b1]);
        }
        foreach (var (y, normal, col) in new[] { (0f, -Vector3.UnitY, bottom), (height, Vector3.UnitY, top) })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); c.Add(col);
            int ring = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                v.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius)); n.Add(normal); c.Add(col);
            }
            for (int i = 0; i < segments; i++) AddOriented(v, idx, centre, ring + i, ring + i + 1, normal);
        }
        return new Mesh { name = "cylinder", vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), submeshes = new List<int[]> { idx.ToArray() } };
    }

    private static void AddOriented(List<Vector3> v, List<int> idx, int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>
    /// A smooth sphere with two blend shapes: 0 "squash" (flattens and widens it) and 1 "stretch"
    /// (pulls the top half up), and two sub-meshes (upper and lower half) for two material slots.
    /// </summary>
    public static Mesh Blob(float radius, int rings, int segments, Color lower, Color upper)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(dir * radius); n.Add(dir);
                c.Add(Color.Lerp(lower, upper, (dir.Y + 1f) / 2f));
            }
        }
        var top = new List<int>(); var bottom = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, d = a + segments + 1, e = d + 1;
                var list = r < rings / 2 ? top : bottom;
                var outward = v[a] + v[e];
                if (r > 0) AddOriented(v, list, a, b, e, outward);
                if (r < rings - 1) AddOriented(v, list, a, e, d, outward);
            }
        var squash = new Vector3[v.Count];
        var stretch = new Vector3[v.Count];
        for (int i = 0; i < v.Count; i++)
        {
            var p = v[i];
            squash[i] = new Vector3(p.X * 0.3f, -p.Y * 0.35f, p.Z * 0.3f);
            stretch[i] = p.Y > 0f ? new Vector3(-p.X * 0.2f, p.Y * 0.6f, -p.Z * 0.2f) : Vector3.Zero;
        }
        return new Mesh
        {
            name = "blob",
            vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(),
            submeshes = new List<int[]> { top.ToArray(), bottom.ToArray() },
            blendShapes = new List<BlendShape>
            {
                new() { name = "squash", deltaVertices = squash },
                new() { name = "stretch", deltaVertices = stretch },
            },
        };
    }

    /// <summary>An RGBA rounded rectangle with an outline, for sliced panels and buttons.</summary>
    public static Texture2D RoundedRect(int size, float radius, float outline, Color fill, Color edge)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded rectangle (negative inside).
                float px = MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius);
                float py = MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius);
                float outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() + MathF.Min(MathF.Max(px, py), 0) - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                var col = outside > -outline ? edge : fill;
                if (outside > -outline - 1f && outside <= -outline) col = Color.Lerp(fill, edge, outside + outline + 1f);
                t.SetPixel(x, y, col.WithAlpha(col.a * coverage));
            }
        t.Apply();
        return t;
    }

    /// <summary>An anti-aliased white disc on transparent, for round images and radial gauges.</summary>
    public static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length();
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - d, 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}

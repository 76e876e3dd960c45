using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tempered.Engine;

/// <summary>An axis-aligned box in the physics plane (world XY).</summary>
public readonly record struct Bounds2D(Vector2 min, Vector2 max)
{
    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;
    public Vector2 extents => (max - min) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    public bool Intersects(Bounds2D o) => min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y;
}

[InlineArray(4)]
internal struct Vec2x4
{
    private Vector2 _e0;
}

/// <summary>
/// Every collider shape is a convex core (a point, a segment or a convex polygon of up to four corners,
/// counter-clockwise) grown by a radius: a circle is a point, a capsule a segment, a box a quad. One
/// distance routine then serves every pair, and a core swept along a straight move is still a convex core.
/// </summary>
internal struct Shape2D
{
    public Vec2x4 p;
    public int count;
    public float radius;

    public void Translate(Vector2 d)
    {
        for (int i = 0; i < count; i++) p[i] += d;
    }

    public readonly Bounds2D Bounds()
    {
        var mn = p[0];
        var mx = mn;
        for (int i = 1; i < count; i++) { mn = Vector2.Min(mn, p[i]); mx = Vector2.Max(mx, p[i]); }
        var r = new Vector2(radius);
        return new Bounds2D(mn - r, mx + r);
    }
}

internal static class Geometry2D
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float PointSegmentSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = Vector2.Dot(ab, ab);
        float t = l2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    public static float SegmentSegmentSq(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        float o1 = Cross(d1, p2 - p1), o2 = Cross(d1, q2 - p1);
        float o3 = Cross(d2, p1 - p2), o4 = Cross(d2, q1 - p2);
        // A proper crossing; touching and collinear cases come out as zero from the endpoint distances.
        if (((o1 > 0f && o2 < 0f) || (o1 < 0f && o2 > 0f)) && ((o3 > 0f && o4 < 0f) || (o3 < 0f && o4 > 0f))) return 0f;
        float d = PointSegmentSq(p1, p2, q2);
        d = MathF.Min(d, PointSegmentSq(q1, p2, q2));
        d = MathF.Min(d, PointSegmentSq(p2, p1, q1));
        return MathF.Min(d, PointSegmentSq(q2, p1, q1));
    }

    /// <summary>Whether <paramref name="p"/> is inside (or on) a counter-clockwise convex polygon of three or more corners.</summary>
    public static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[i + 1 == n ? 0 : i + 1];
            if (Cross(b - a, p - a) < 0f) return false;
        }
        return true;
    }

    /// <summary>Whether the distance between two convex cores is at most <paramref name="r"/>.</summary>
    public static bool Within(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float r)
    {
        float r2 = r * r;
        int na = a.Length, nb = b.Length;
        // The common pairs (circle-circle, circle-capsule, capsule-capsule) need no polygon work.
        if (na <= 2 && nb <= 2)
        {
            if (na == 1 && nb == 1) return Vector2.DistanceSquared(a[0], b[0]) <= r2;
            if (na == 1) return PointSegmentSq(a[0], b[0], b[1]) <= r2;
            if (nb == 1) return PointSegmentSq(b[0], a[0], a[1]) <= r2;
            return SegmentSegmentSq(a[0], a[1], b[0], b[1]) <= r2;
        }
        // One core inside the other: no edges need cross.
        if (na >= 3 && Inside(a, b[0])) return true;
        if (nb >= 3 && Inside(b, a[0])) return true;
        int ea = na >= 3 ? na : 1, eb = nb >= 3 ? nb : 1;
        for (int i = 0; i < ea; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % na];
            for (int j = 0; j < eb; j++)
            {
                if (SegmentSegmentSq(p, q, b[j], b[(j + 1) % nb]) <= r2) return true;
            }
        }
        return false;
    }

    /// <summary>Whether two shapes touch; <paramref name="sweepA"/> is a's move relative to b during the step (b still).</summary>
    public static bool Overlaps(in Shape2D a, in Shape2D b, Vector2 sweepA)
    {
        float r = a.radius + b.radius;
        ReadOnlySpan<Vector2> pb = b.p;
        pb = pb[..b.count];
        ReadOnlySpan<Vector2> pa = a.p;
        pa = pa[..a.count];
        if (sweepA == Vector2.Zero) return Within(pa, pb, r);
        // The region a covers while moving from (end - sweep) to end is the hull of both positions.
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[10];
        for (int i = 0; i < a.count; i++) { pts[i] = pa[i]; pts[a.count + i] = pa[i] - sweepA; }
        int h = ConvexHull(pts[..(2 * a.count)], hull);
        return Within(hull[..h], pb, r);
    }

    /// <summary>
    /// Andrew's monotone chain: the counter-clockwise hull of <paramref name="pts"/> (reordered in place) into
    /// <paramref name="hull"/> (at least pts.Length + 2 long). Collinear points give two, coincident ones one.
    /// </summary>
    public static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        int n = pts.Length;
        for (int i = 1; i < n; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        int m = n == 0 ? 0 : 1;
        for (int i = 1; i < n; i++) if (pts[i] != pts[m - 1]) pts[m++] = pts[i];
        if (m <= 2)
        {
            for (int i = 0; i < m; i++) hull[i] = pts[i];
            return m;
        }
        int k = 0;
        for (int i = 0; i < m; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        for (int i = m - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        return k - 1;
    }
}

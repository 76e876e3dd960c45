/*
 * Checks the convex hull and the overlap test on bare shapes, with no world or bodies. The hull
 * tests compare against known corners or counts. The sweep test compares a single swept call with
 * many still ones along the same path, on random shapes from RandomShape. The last test covers one
 * shape wholly inside another.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class GeometryTests
{
    [Fact]
    public void The_hull_is_counter_clockwise_and_drops_inner_collinear_and_repeated_points()
    {
        Span<Vector2> pts = stackalloc Vector2[]
        {
            new(0, 0), new(2, 0), new(1, 0), new(2, 2), new(0, 2), new(1, 1), new(2, 2), new(0, 1),
        };
        // The buffer has room for two points more than the input, as in the degenerate test below;
        // the returned count says how much of it is hull.
        Span<Vector2> hull = stackalloc Vector2[10];
        int n = Geometry2D.ConvexHull(pts, hull);
        Assert.Equal(new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) }, hull[..n].ToArray());
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 1, 3, 3, 2, 2 }, 2)]    // collinear: a segment
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1 }, 1)]          // one point
    public void A_degenerate_hull_collapses(float[] coords, int expected)
    {
        var pts = new Vector2[coords.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(coords[2 * i], coords[2 * i + 1]);
        var hull = new Vector2[pts.Length + 2];
        Assert.Equal(expected, Geometry2D.ConvexHull(pts, hull));
    }

    [Fact]
    public void A_swept_test_agrees_with_the_shape_sampled_along_its_move()
    {
        // The sweep must touch whatever some position along the way touches, and touch nothing that no
        // position comes within one sampling gap of.
        var rnd = new Random(11);
        const int samples = 400;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomShape(rnd);
            var b = RandomShape(rnd);
            var d = new Vector2(R(rnd, -5f, 5f), R(rnd, -5f, 5f));
            bool swept = Geometry2D.Overlaps(a, b, d);
            bool sampled = false, near = false;
            var slack = b;
            // Samples lie d.Length() / 400 apart, so a brief touch can fall between two of them.
            // Widening b by that gap catches it: a move of length 4 gives 0.01, plus 0.0001 for
            // rounding.
            slack.radius += d.Length() / samples + 1e-4f;
            for (int k = 0; k <= samples && !sampled; k++)
            {
                var at = a;
                // The sweep moves b by d relative to a, which is the same as keeping b still and
                // moving a by -d. Here k / 400 is the part of the way covered.
                at.Translate(-d * (k / (float)samples));
                sampled |= Geometry2D.Overlaps(at, b, Vector2.Zero);
                near |= Geometry2D.Overlaps(at, slack, Vector2.Zero);
            }
            // The two checks are one-way on purpose: samples can miss a graze the sweep finds, so
            // a sweep hit only has to come near.
            if (sampled) Assert.True(swept, $"case {n}: a position on the way touches but the sweep does not");
            if (swept) Assert.True(near, $"case {n}: the sweep touches but no position on the way comes near");
        }
    }

    [Fact]
    public void A_small_shape_inside_a_box_overlaps_it_without_touching_an_edge()
    {
        var box = new Shape2D { count = 4 };
        box.p[0] = new(-1, -1); box.p[1] = new(1, -1); box.p[2] = new(1, 1); box.p[3] = new(-1, 1);
        var dot = new Shape2D { count = 1, radius = 0.1f };
        dot.p[0] = new(0.2f, -0.3f);
        Assert.True(Geometry2D.Overlaps(box, dot, Vector2.Zero));
        // Both orders are tried, because containment has to be noticed whichever shape is the
        // outer one.
        Assert.True(Geometry2D.Overlaps(dot, box, Vector2.Zero));
        // The edge is at x = 1 and the dot reaches back to 1.2 - 0.1 = 1.1, which leaves a gap of
        // 0.1.
        dot.p[0] = new(1.2f, 0f);
        Assert.False(Geometry2D.Overlaps(box, dot, Vector2.Zero));
    }

    /// <summary>
    /// Builds a point, a segment or a rectangle, each widened by a radius: a circle, a capsule, or
    /// a box with sharp or rounded corners. Since v is u turned a quarter turn counter-clockwise,
    /// the four corners are listed counter-clockwise at any angle.
    /// </summary>
    private static Shape2D RandomShape(Random rnd)
    {
        var s = new Shape2D();
        var c = new Vector2(R(rnd, -3f, 3f), R(rnd, -3f, 3f));
        float angle = R(rnd, 0f, MathF.Tau);
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var v = new Vector2(-u.Y, u.X);
        switch (rnd.Next(3))
        {
            case 0:
                s.count = 1; s.p[0] = c; s.radius = R(rnd, 0.05f, 1f);
                break;
            case 1:
                float h = R(rnd, 0.1f, 1.5f);
                s.count = 2; s.p[0] = c - u * h; s.p[1] = c + u * h; s.radius = R(rnd, 0.05f, 0.5f);
                break;
            default:
                float w = R(rnd, 0.1f, 1.5f), t = R(rnd, 0.1f, 1.5f);
                s.count = 4;
                s.p[0] = c - u * w - v * t; s.p[1] = c + u * w - v * t; s.p[2] = c + u * w + v * t; s.p[3] = c - u * w + v * t;
                s.radius = rnd.Next(2) == 0 ? 0f : R(rnd, 0.05f, 0.3f);
                break;
        }
        return s;
    }

    /// <summary>
    /// Maps one draw linearly onto the span from a to b; with a = -3 and b = 3, a draw of 0.5 gives
    /// 0.
    /// </summary>
    private static float R(Random rnd, float a, float b) => a + (float)rnd.NextDouble() * (b - a);
}

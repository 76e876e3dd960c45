/*
 * Checks the point and circle queries of Physics2D and the world pose that colliders take from
 * their transforms. Each test builds a few colliders with Kit and asks at once, without running a
 * frame, so the answers have to follow the transforms as they stand and not the last physics step.
 * Many probes lie just inside or just outside an edge, where a small error in size, angle or scale
 * changes the result.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with its own world and Dispose ends
    /// it afterwards.
    /// </summary>
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 0f, "circle")]
    [InlineData(0.45f, 0f, "circle")]
    [InlineData(0.55f, 0f, null)]
    [InlineData(3f, 0.05f, "capsule")]         // the capsule lies along X, 3 long, round ends
    [InlineData(4.45f, 0f, "capsule")]
    [InlineData(4.55f, 0f, null)]
    [InlineData(0.45f, 5.45f, null)]           // inside the unturned box's corner, outside the turned one
    [InlineData(0f, 5.7f, "box")]
    [InlineData(0f, 4.3f, "box")]
    public void OverlapPoint_finds_the_shape_under_the_point(float x, float y, string expected)
    {
        // The turned capsule covers X from 1.5 to 4.5, and the turned box has its corners 0.707
        // from (0, 5), so (0, 5.7) is inside. At (0.45, 5.45) the two offsets add up to 0.9, more
        // than 0.707, so the point is outside.
        Kit.Obj("circle", 0f, 0f).Circle(0.5f);
        var capsule = Kit.Obj("capsule", 3f, 0f);
        capsule.Capsule(0.2f, 3f, trigger: true);
        capsule.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        var box = Kit.Obj("box", 0f, 5f);
        box.Box(1f, 1f);
        box.transform.eulerAngles = new Vector3(0f, 0f, 45f);

        var hit = Physics2D.OverlapPoint(new Vector2(x, y));
        Assert.Equal(expected, hit?.gameObject.name);
    }

    [Theory]
    [InlineData(1f, 0f, 0.45f, false)]
    [InlineData(1f, 0f, 0.55f, true)]
    [InlineData(0.5f, 0.5f, 0.25f, true)]
    public void OverlapCircle_finds_a_collider_within_reach(float x, float y, float radius, bool found)
    {
        // From (1, 0) the fruit's edge is 0.5 away, so 0.45 misses and 0.55 hits. From (0.5, 0.5)
        // its centre is 0.707 away, less than 0.5 + 0.25.
        var fruit = Kit.Fruit(0f, 0f, 0.5f);
        var hit = Physics2D.OverlapCircle(new Vector2(x, y), radius);
        Assert.Equal(found ? fruit.GetComponent<Collider2D>() : null, hit);
    }

    [Fact]
    public void Queries_see_code_moves_at_once_and_skip_disabled_colliders()
    {
        var fruit = Kit.Fruit(0f, 0f, 0.5f);
        var c = fruit.GetComponent<Collider2D>();
        fruit.transform.position = new Vector3(10f, 0f, 0f);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(10f, 0f)));
        c.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 0f)));
    }

    [Fact]
    public void OverlapCircleAll_lists_every_touching_collider()
    {
        var a = Kit.Fruit(0f, 0f, 0.5f).GetComponent<Collider2D>();
        var b = Kit.Fruit(1f, 0f, 0.5f).GetComponent<Collider2D>();
        Kit.Fruit(3f, 0f, 0.5f);
        var results = new List<Collider2D>();
        int n = Physics2D.OverlapCircleAll(new Vector2(0.5f, 0f), 0.1f, results);
        Assert.Equal(2, n);
        // Comparing sets accepts the two hits in either order.
        Assert.Equal(new HashSet<Collider2D> { a, b }, results.ToHashSet());
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_sits_where_its_world_pose_puts_it_with_or_without_a_parent(bool parented)
    {
        // World pose either way: centre (0, 2), turned 90° (its length along X), 2× scaled along its length.
        var go = Kit.Obj("capsule", 0f, 0f);
        if (parented)
        {
            var parent = Kit.Obj("arm", 0f, 0f);
            parent.transform.eulerAngles = new Vector3(0f, 0f, 90f);
            parent.transform.localScale = new Vector3(1f, 2f, 1f);
            // Passing false keeps the child's local values, so it takes on the parent's turn and
            // scale. The parent moves only afterwards and carries the child from (0, 1) to (0, 2).
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(1f, 0f, 0f);     // scaled by 1 on X, turned onto +Y: (0, 1)
            parent.transform.position = new Vector3(0f, 1f, 0f);
        }
        else
        {
            go.transform.position = new Vector3(0f, 2f, 0f);
            go.transform.eulerAngles = new Vector3(0f, 0f, 90f);
            go.transform.localScale = new Vector3(1f, 2f, 1f);
        }
        // Length 1 doubles to 2 and the width stays 0.2, which puts the ends at X -1 and 1 and the
        // sides at Y 1.9 and 2.1.
        var c = go.Capsule(0.2f, 1f);

        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(0.95f, 2f)));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(-0.95f, 2.05f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.05f, 2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 2.15f)));
        var b = c.bounds;
        Assert.Equal(-1f, b.min.X, 4);
        Assert.Equal(1f, b.max.X, 4);
        Assert.Equal(1.9f, b.min.Y, 4);
        Assert.Equal(2.1f, b.max.Y, 4);
    }
}

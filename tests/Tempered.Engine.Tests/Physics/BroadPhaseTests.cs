/*
 * Checks the contacts the physics world finds against a brute-force answer. Each test fills the
 * world with random colliders, steps it, then visits all pairs and decides with WorldShape and
 * Geometry2D.Overlaps whether the two should touch. That verdict must match IsTouching for each
 * pair, and the total must match contactCount. One test varies the grid's cell size over a still
 * scene; the other follows a moving crowd frame by frame.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Physics;

public class BroadPhaseTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f)]      // cells sized from the colliders
    [InlineData(0.05f)]   // tiny cells: most boxes cover too many and take the test-against-all path
    [InlineData(50f)]     // one cell holds everything
    public void The_grid_reports_exactly_the_pairs_an_all_pairs_check_finds(float cellSize)
    {
        // The fixed seed makes a failure repeatable. Every draw shifts the ones after it, so
        // adding or reordering calls changes the whole scene.
        var rnd = new Random(7);
        var colliders = new List<Collider2D>();
        Rigidbody2D lastBody = null;
        for (int i = 0; i < 400; i++)
        {
            var go = Kit.Obj($"c{i}", R(rnd, -15f, 15f), R(rnd, -15f, 15f), R(rnd, -2f, 2f));
            go.transform.eulerAngles = new Vector3(0f, 0f, R(rnd, 0f, 360f));
            go.transform.localScale = new Vector3(R(rnd, 0.5f, 2f), R(rnd, 0.5f, 2f), 1f);
            switch (rnd.Next(5))
            {
                case 0: break;
                case 1: lastBody = go.Body(gravityScale: 0f); break;
                case 2: lastBody = go.Body(RigidbodyType2D.Kinematic); break;
                case 3: lastBody = go.Body(RigidbodyType2D.Static); break;
                // a part of the previous body: never pairs with that body's own colliders
                case 4: if (lastBody != null) go.transform.SetParent(lastBody.transform); break;
            }
            bool trigger = rnd.Next(2) == 0;
            // The first three colliders are forced to 3, which no random draw can give, so the
            // scene has exactly three of the 12 by 12 boxes.
            Collider2D c = (i < 3 ? 3 : rnd.Next(3)) switch
            {
                0 => go.Circle(R(rnd, 0.1f, 1f), trigger),
                1 => go.Capsule(R(rnd, 0.1f, 0.8f), R(rnd, 0.2f, 3f), trigger, rnd.Next(2) == 0 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal),
                2 => go.Box(R(rnd, 0.1f, 2f), R(rnd, 0.1f, 2f), trigger),
                _ => go.Box(12f, 12f, trigger),     // a few zones far larger than the rest
            };
            c.offset = new Vector2(R(rnd, -0.3f, 0.3f), R(rnd, -0.3f, 0.3f));
            colliders.Add(c);
        }
        _world.physics.cellSize = cellSize;
        _world.physics.Simulate(1f / 60f);

        int expected = 0;
        var wrong = new List<string>();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                var ba = a.attachedRigidbody;
                var bb = b.attachedRigidbody;
                a.WorldShape(ba, out var sa);
                b.WorldShape(bb, out var sb);
                // A pair counts when at least one side is a trigger, at least one has a body, and
                // they do not share that body. The overlap test comes last, as the cheaper
                // conditions rule out many pairs.
                bool should = (a.isTrigger || b.isTrigger) && (ba != null || bb != null) && ba != bb
                    && Geometry2D.Overlaps(sa, sb, Vector2.Zero);
                if (should) expected++;
                if (should != a.IsTouching(b)) wrong.Add($"{a.name}-{b.name} expected {should}");
            }
        // Without this, a scene with hardly any overlaps would pass while proving nothing.
        Assert.True(expected > 100, $"the scene should be crowded enough to matter ({expected} pairs)");
        Assert.Empty(wrong);
        // The loop sees only pairs from its own list; the count also exposes a contact stored
        // twice or left over.
        Assert.Equal(expected, _world.physics.contactCount);
    }

    [Fact]
    public void Contacts_stay_exact_while_a_crowd_moves()
    {
        var rnd = new Random(3);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 200; i++)
        {
            var go = Kit.Obj($"f{i}", R(rnd, -8f, 8f), R(rnd, -8f, 8f));
            var rb = go.Body(gravityScale: 0f);
            rb.velocity = new Vector2(R(rnd, -3f, 3f), R(rnd, -3f, 3f));
            rb.angularVelocity = R(rnd, -200f, 200f);
            // Of every four objects, 0 is a trigger circle, 1 a trigger capsule, 2 a solid circle
            // and 3 a solid capsule, so half are triggers and both shapes occur in both roles.
            colliders.Add(i % 2 == 0 ? go.Circle(R(rnd, 0.2f, 0.6f), trigger: i % 4 == 0) : go.Capsule(0.3f, 1.2f, trigger: i % 4 == 1));
        }
        for (int frame = 0; frame < 40; frame++)
        {
            _world.Run(1);
            int expected = 0;
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    a.WorldShape(a.attachedRigidbody, out var sa);
                    b.WorldShape(b.attachedRigidbody, out var sb);
                    // Each object here has its own body, so the body conditions of the other test
                    // would hold for every pair and are left out.
                    bool should = (a.isTrigger || b.isTrigger) && Geometry2D.Overlaps(sa, sb, Vector2.Zero);
                    if (should) expected++;
                    Assert.True(should == a.IsTouching(b), $"frame {frame}: {a.name}-{b.name} expected {should}");
                }
            Assert.Equal(expected, _world.physics.contactCount);
        }
    }

    private static float R(Random rnd, float a, float b) => a + (float)rnd.NextDouble() * (b - a);
}

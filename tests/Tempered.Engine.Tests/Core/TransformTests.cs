/*
 * Checks the rotation helpers and the transform hierarchy: how local and world poses convert into
 * each other, what reparenting preserves, and how component search treats inactive objects. Each
 * test builds a small tree of GameObjects while the World in _world is alive, and Dispose ends
 * that World afterwards. Expected positions are simple enough to work out by hand.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 0f, 10f)]
    [InlineData(0f, 90f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees. The absolute value is needed because q and -q are the
        // same rotation.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var again = MathX.Euler(e);
        var q = MathX.Euler(x, y, z);
        // The same rotation, whatever equivalent angles come back.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void World_pose_composes_through_the_hierarchy()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(1, 0, 0);
        parent.transform.localRotation = MathX.Euler(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = GameObject.Create("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90 degrees
        // about Z to (0,2,0), and moves by (1,0,0) to (1,2,0).
        var p = child.transform.position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // Setting a world position has to undo the parent's pose to find the local one; reading it
        // back proves both directions agree.
        child.transform.position = new Vector3(5, 5, 5);
        Assert.Equal(5f, child.transform.position.X, 4);
        Assert.Equal(5f, child.transform.position.Z, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default_and_the_local_pose_when_asked()
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(3, 0, 0);
        var c = new GameObject("c");
        c.transform.position = new Vector3(4, 1, 0);
        c.transform.SetParent(a.transform);
        // The world position stays (4,1,0), so the local one becomes (4,1,0) - (3,0,0).
        Assert.Equal(new Vector3(1, 1, 0), c.transform.localPosition);
        var d = new GameObject("d");
        d.transform.localPosition = new Vector3(1, 0, 0);
        d.transform.SetParent(a.transform, false);
        // With false the local (1,0,0) is kept instead, which puts d at 3 + 1 = 4.
        Assert.Equal(4f, d.transform.position.X, 4);
        Assert.Equal(2, a.transform.childCount);
        Assert.Same(d.transform, a.transform.GetChild(1));
    }

    [Fact]
    public void Search_finds_components_below_including_inactive_when_asked()
    {
        var root = new GameObject("r");
        var mid = GameObject.Create("m", root.transform);
        var leaf = GameObject.Create("l", mid.transform);
        leaf.AddComponent<Camera>();
        // Only the middle object is switched off; the leaf is inactive through its parent, and
        // that alone must hide its camera.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.NotNull(root.GetComponentInChildren<Camera>(true));
        Assert.Single(root.GetComponentsInChildren<Camera>(true));
    }
}

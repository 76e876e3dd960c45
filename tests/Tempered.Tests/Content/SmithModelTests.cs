/*
 * Checks the smith that SmithModel.Build puts together: its joint tree, its shared material, its
 * height and the reach of its hammer arm. A test opens a World before it builds anything and
 * disposes it at the end. Poses are set by hand on the joints' local rotations and read back as
 * world positions, so no frame has to run. The placement test also builds the forge, to give the
 * smith an anvil to step up to.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class SmithModelTests
{
    [Theory]
    [InlineData("Body/Chest/ShoulderR/ArmR/ForearmR/HandR/HammerSocket")]
    [InlineData("Body/Chest/ShoulderL/ArmL/HandL/Tongs")]
    [InlineData("Body/Chest/Head")]
    [InlineData("Legs")]
    public void Joint_paths_resolve_from_the_root(string path)
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        var t = rig.root.transform;
        // The path is walked one name at a time, so a failure tells which joint is missing: for
        // "Body/Chest/Head" the walk goes root, Body, Chest, Head and stops at the first null.
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            Assert.True(t != null, $"{name} missing in {path}");
        }
    }

    [Fact]
    public void Rig_fields_point_at_the_joints()
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        Assert.Same(rig.body.transform, rig.root.transform.Find("Body"));
        Assert.Same(rig.shoulderR.transform, rig.chest.transform.Find("ShoulderR"));
        Assert.Same(rig.hammerSocket, rig.handR.transform.Find("HammerSocket"));
        Assert.Same(rig.handL.transform, rig.armL.transform.Find("HandL"));
        Assert.Same(rig.head.transform, rig.chest.transform.Find("Head"));
    }

    [Fact]
    public void One_material_dresses_the_whole_smith_and_starts_undimmed()
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        var renderers = rig.root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(renderers.Length > 5);
        // Assert.Single demands exactly one material on a renderer and hands it on, and Same
        // demands the very object the rig holds, so a colour set on rig.material reaches the whole
        // smith.
        Assert.All(renderers, r => Assert.Same(rig.material, Assert.Single(r.materials)));
        Assert.Equal(Color.white, rig.material.GetColor(Material.DimColor));
        Assert.True(rig.material.flatShading);
        int vertices = 0;
        foreach (var r in renderers) { MeshChecks.AssertValid(r.mesh); vertices += r.mesh.vertices.Length; }
        Assert.True(vertices < 3000, $"{vertices} vertices");
    }

    [Fact]
    public void Smith_is_about_one_point_eight_tall_and_stands_on_the_floor()
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        var pts = rig.root.GetComponentsInChildren<MeshRenderer>(true).SelectMany(MeshChecks.WorldVertices);
        var (min, max) = MeshChecks.Bounds(pts);
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, 1.7f, 1.95f);
    }

    [Fact]
    public void The_shoulder_swing_raises_the_hammer_overhead_and_brings_it_down_in_front()
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        var shoulder = rig.shoulderR.transform;
        var head = rig.head.transform.position;

        // Only the shoulder turns; the elbow and wrist keep the pose Build gave them.
        shoulder.localRotation = MathX.Euler(-140f, 0f, 0f);
        var raised = rig.hammerSocket.TransformPoint(HammerModels.HeadCenter);
        Assert.True(raised.Y > head.Y, $"raised hammer head at {raised.Y}, smith's head at {head.Y}");

        shoulder.localRotation = MathX.Euler(SmithModel.ImpactShoulderAngle, 0f, 0f);
        rig.chest.transform.localRotation = MathX.Euler(SmithModel.ImpactLean, 0f, 0f);
        var hit = rig.hammerSocket.TransformPoint(HammerModels.HeadCenter);
        // The shoulder hangs under the chest and moves with its lean, so its position has to be
        // read after both rotations are set.
        var s = shoulder.position;
        Assert.True(hit.Y < s.Y - 0.3f, $"hammer at impact {hit.Y}, shoulder {s.Y}");
        // In front means towards −Z: the smith faces the camera.
        Assert.True(hit.Z < s.Z - 0.4f, $"hammer at impact z {hit.Z}, shoulder z {s.Z}");
        // And the face of the head points down onto the work.
        var face = rig.hammerSocket.TransformDirection(Vector3.UnitX);
        // The head strikes with its local +X side. A Y below −0.9 lets that side tilt up to about
        // 26 degrees from straight down.
        Assert.True(face.Y < -0.9f, $"face points {face}");
    }

    [Fact]
    public void Given_the_anvil_the_smith_steps_so_the_hammer_lands_on_the_sword()
    {
        using var world = new World();
        var forge = ForgeScenery.Build(null);
        var player = new GameObject("Player");
        // A parent that is both moved and turned shows up a step worked out in the wrong space:
        // the way to the anvil is measured in the world, the smith's localPosition in the player's
        // axes.
        player.transform.localPosition = new Vector3(-1.05f, 0f, 0.25f);
        player.transform.localRotation = MathX.Euler(0f, -58f, 0f);
        var rig = SmithModel.Build(player.transform, forge.anvilTop);
        var target = forge.anvilTop.TransformPoint(new Vector3(SwordModels.StrikeX, 0f, 0f));
        var landed = SmithModel.StrikePointAtImpact(rig);
        // Only the distance along the floor is held to 0.01. Height gets 0.06 either way, because
        // the step may not lift or sink the smith to make up a difference.
        Assert.InRange(new Vector2(landed.X - target.X, landed.Z - target.Z).Length(), 0f, 0.01f);
        Assert.InRange(landed.Y - target.Y, -0.06f, 0.06f);
        // Wiping X and Z leaves Y alone to be compared with zero: the step is level.
        Assert.Equal(Vector3.Zero, rig.root.transform.localPosition with { X = 0, Z = 0 });
        // The smith keeps the facing the scene gave him.
        Assert.True(Quaternion.Dot(rig.root.transform.rotation, player.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void Sweat_drops_sit_at_the_forehead_hidden_until_scaled_up()
    {
        using var world = new World();
        var rig = SmithModel.Build(null);
        foreach (var sweat in new[] { rig.sweat1, rig.sweat2 })
        {
            Assert.NotNull(sweat.GetComponent<ParticleSystem>());
            // Scale zero is what hides the drops; the objects themselves are there from the start.
            Assert.Equal(Vector3.Zero, sweat.transform.localScale);
            Assert.True(sweat.transform.IsChildOf(rig.head.transform));
            Assert.InRange(sweat.transform.position.Y, 1.6f, 1.85f);
        }
        Assert.NotEqual(rig.sweat1.transform.position, rig.sweat2.transform.position);
    }
}

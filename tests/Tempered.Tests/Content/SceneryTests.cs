using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class SceneryTests
{
    [Fact]
    public void Smithy_has_its_anvil_top_on_the_anvil_face_with_the_blade_flat_turned_up()
    {
        using var world = new World();
        var rig = ForgeScenery.Build(null);
        Assert.NotNull(rig.anvilTop);
        Assert.True(rig.anvilTop.IsChildOf(rig.anvil.transform));
        var p = rig.anvilTop.position;
        Assert.Equal(ForgeScenery.AnvilFace + SwordModels.RestDepth, p.Y, 4);
        // The sword's flat (its −Z side) faces up and a little towards the camera.
        var flat = rig.anvilTop.TransformDirection(-Vector3.UnitZ);
        Assert.True(flat.Y > 0.5f && flat.Z < 0f, $"flat faces {flat}");
        // A sword laid there rests on the anvil: its lowest point is at the face, give or take a little.
        var sword = SwordModels.Build(3, rig.anvilTop).GetComponent<SwordParts>();
        var (min, _) = MeshChecks.Bounds(MeshChecks.WorldVertices(sword.bladeMesh).Where(v => MathF.Abs(v.X) < 0.3f));
        Assert.InRange(min.Y, ForgeScenery.AnvilFace - 0.02f, ForgeScenery.AnvilFace + 0.03f);
    }

    [Fact]
    public void Smithy_wall_is_cut_into_small_static_blocks_of_whole_stones_so_what_is_out_of_view_can_be_left_out()
    {
        using var world = new World();
        var rig = ForgeScenery.Build(null);
        var blocks = Enumerable.Range(0, rig.wall.transform.childCount).Select(i => rig.wall.transform.GetChild(i).GetComponent<MeshRenderer>()).ToList();
        Assert.True(blocks.Count >= 16, $"{blocks.Count} blocks");
        int triangles = 0;
        foreach (var block in blocks)
        {
            var (min, max) = MeshChecks.Bounds(block.mesh.vertices);
            // A block is a column and a course or so of stones, never a strip across the wall.
            Assert.InRange(max.X - min.X, 0.3f, 2.4f);
            Assert.InRange(max.Y - min.Y, 0.2f, 2.4f);
            triangles += block.mesh.triangles.Length / 3;
        }
        // The wall is still the whole wall: some three hundred stones of about 22 triangles, 9.4 wide and 6 high.
        Assert.InRange(triangles, 6000, 8000);
        var (wallMin, wallMax) = MeshChecks.Bounds(blocks.SelectMany(b => b.mesh.vertices));
        Assert.True(wallMin.X < -4.5f && wallMax.X > 4.5f && wallMin.Y < 0.1f && wallMax.Y > 6f, $"wall {wallMin}..{wallMax}");
        Assert.All(blocks, b => Assert.True(b.isStatic));
        Assert.True(rig.floor.GetComponent<MeshRenderer>().isStatic && rig.forge.GetComponent<MeshRenderer>().isStatic);
    }

    [Fact]
    public void Smithy_glows_warm_from_the_forge()
    {
        using var world = new World();
        var rig = ForgeScenery.Build(null);
        Assert.Equal(LightType.Point, rig.forgeLight.type);
        Assert.True(rig.forgeLight.color.r > rig.forgeLight.color.b + 0.4f);
        var coals = rig.coals.GetComponent<MeshRenderer>();
        var glow = coals.material.GetColor(Material.EmissionColor);
        Assert.True(glow.r > 0.3f, $"coals emit {glow}");
        world.Frame(0.5f);
        var embers = rig.embers.GetComponent<ParticleSystem>();
        Assert.True(embers.loop && embers.isPlaying && embers.particleCount > 0);
        foreach (var mesh in MeshChecks.MeshesUnder(rig.root)) MeshChecks.AssertValid(mesh);
        Assert.All(new[] { rig.floor, rig.wall, rig.forge, rig.barrel, rig.weaponRack }, go => Assert.NotNull(go.GetComponent<MeshRenderer>()));
    }

    [Fact]
    public void Fruit_backdrop_is_an_unlit_dusk_gradient_behind_a_lit_wooden_wall()
    {
        using var world = new World();
        var root = FruitScenery.Build(null);
        var sky = root.transform.Find("Sky").GetComponent<MeshRenderer>();
        var wall = root.transform.Find("Wall").GetComponent<MeshRenderer>();
        Assert.True(sky.material.unlit);
        Assert.False(wall.material.unlit);
        MeshChecks.AssertValid(sky.mesh);
        MeshChecks.AssertValid(wall.mesh);
        // Gradient: the highest sky vertices are darker (night) than the lowest (sunset), on the bands at the
        // back (the hills and the sun stand in front of them, wherever they come in the mesh).
        var m = sky.mesh;
        float back = m.vertices.Max(v => v.Z);
        var bands = Enumerable.Range(0, m.vertices.Length).Where(i => m.vertices[i].Z > back - 0.01f).ToArray();
        int top = bands.MaxBy(i => m.vertices[i].Y);
        int bottom = bands.MinBy(i => m.vertices[i].Y);
        float Lum(Color c) => c.r + c.g + c.b;
        Assert.True(Lum(m.colors[top]) < Lum(m.colors[bottom]) - 0.5f);
        // The sky faces the camera (−Z) and lies behind the wall.
        Assert.True(m.vertices.Min(v => v.Z) > wall.mesh.vertices.Max(v => v.Z));
        Assert.True(m.normals.Count(n => n.Z < -0.99f) > m.normals.Length / 2);
    }
    [Fact]
    public void The_race_backdrop_fills_the_players_view_up_to_its_top_edge()
    {
        // The split result shows the player's view in the left half: above a short backdrop the field's dusk
        // sky showed as a band the colour of the opponent's half.
        var cam = Tempered.Scenes.SwordDuelloScene.FieldCameraAt;
        float planeZ = Tempered.Scenes.SwordDuelloScene.FigureAt.Z + 2.2f;
        float halfView = (planeZ - cam.Z) * MathF.Tan(Tempered.Scenes.SwordDuelloScene.FieldOfView * 0.5f * MathX.Deg2Rad);
        Assert.True(RaceScenery.BackdropHeight / 2f > halfView, $"the backdrop reaches {RaceScenery.BackdropHeight / 2f} above the view's centre, the view {halfView}");
        Assert.True(RaceScenery.BackdropWidth / 2f > halfView * 9f / 16f);
    }
}

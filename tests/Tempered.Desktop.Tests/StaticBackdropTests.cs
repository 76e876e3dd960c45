/*
 * Plays frames through the backdrop's bookkeeping and checks the answer to each: Direct, Redraw or
 * Kept. Frame stands for one rendered frame: BeginKey takes the camera, size and lights, AddToKey
 * adds the wall, and Decide then compares the finished key with what it remembers for that camera,
 * so the three calls must keep this order. A key seen for the first time gives Direct, its first
 * repeat Redraw and later repeats Kept. The tests change an input between frames and watch that
 * sequence start over.
 */
using System.Numerics;
using Tempered.Desktop.Rendering;
using Tempered.Engine;
using Use = Tempered.Desktop.Rendering.StaticBackdrop.Use;

namespace Tempered.Desktop.Tests;

/// <summary>
/// When the kept picture of the static renderers is used, drawn again, or left alone (the bookkeeping, no
/// window): it may only be used while everything it shows is exactly as when it was drawn.
/// </summary>
public sealed class StaticBackdropTests : IDisposable
{
    private readonly World _world = new();
    private readonly StaticBackdrop _backdrop = new(gpu: false);
    private readonly Camera _cam;
    private readonly MeshRenderer _wall;
    private readonly Material _stone = new("Stone", Color.gray) { flatShading = true };
    /// <summary>
    /// Frame copies this into a new array on each call, so a test moves the light just by changing
    /// the field.
    /// </summary>
    private Vector4 _light = new(1f, 2f, 3f, 6.5f);

    public StaticBackdropTests()
    {
        _cam = new GameObject("Cam").AddComponent<Camera>();
        _wall = new GameObject("Wall").AddComponent<MeshRenderer>();
        _wall.mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        _wall.materials = new[] { _stone };
        _wall.isStatic = true;
    }

    public void Dispose() { _backdrop.Dispose(); _world.Dispose(); }

    private Use Frame(int width = 540, int height = 960)
    {
        _backdrop.BeginKey(_cam, width, height, new Vector3(0f, -1f, 0f), Vector3.One, new Vector3(0.3f),
            new[] { _light }, new[] { new Vector3(1f, 0.5f, 0.2f) });
        _backdrop.AddToKey(_wall, 0, _wall.mesh, 1, _wall.material);
        return _backdrop.Decide(_cam, width, height);
    }

    [Fact]
    public void A_still_view_is_drawn_as_usual_once_then_into_the_picture_then_from_it()
    {
        Assert.Equal(Use.Direct, Frame());
        Assert.Equal(Use.Redraw, Frame());
        Assert.Equal(Use.Kept, Frame());
        Assert.Equal(Use.Kept, Frame());
    }

    public enum Change { CameraMoves, LightMoves, WallMoves, StoneRecoloured, MeshSwapped, MaterialSwapped, WindowResized }

    [Theory]
    [InlineData(Change.CameraMoves)]
    [InlineData(Change.LightMoves)]
    [InlineData(Change.WallMoves)]
    [InlineData(Change.StoneRecoloured)]
    [InlineData(Change.MeshSwapped)]
    [InlineData(Change.MaterialSwapped)]
    [InlineData(Change.WindowResized)]
    public void Any_change_to_what_the_picture_shows_stops_its_use_until_the_view_holds_still_again(Change change)
    {
        // These two frames give Direct and Redraw, so the picture exists and the third can be
        // Kept.
        Frame(); Frame();
        Assert.Equal(Use.Kept, Frame());
        int width = 540;
        switch (change)
        {
            // The step is tiny on purpose: the key allows no tolerance, and even 0.0001 must stop
            // the picture's use.
            case Change.CameraMoves: _cam.transform.position += new Vector3(0f, 0.0001f, 0f); break;
            case Change.LightMoves: _light.X += 0.01f; break;
            case Change.WallMoves: _wall.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f); break;
            case Change.StoneRecoloured: _stone.color = Color.red; break;
            // The new mesh shares the old one's vertex array, and the new material below has the
            // same name, colour and shading. Both still count as changes, so the key goes by which
            // object is used, not by equal contents.
            case Change.MeshSwapped: _wall.mesh = new Mesh { vertices = _wall.mesh.vertices }; break;
            case Change.MaterialSwapped: _wall.materials = new[] { new Material("Stone", Color.gray) { flatShading = true } }; break;
            case Change.WindowResized: width = 600; break;
        }
        Assert.Equal(Use.Direct, Frame(width));
        Assert.Equal(Use.Redraw, Frame(width));
        Assert.Equal(Use.Kept, Frame(width));
    }

    [Fact]
    public void A_view_on_the_move_never_draws_the_picture()
    {
        Frame();
        for (int i = 0; i < 10; i++)
        {
            // A camera shake: a new pose every frame.
            _cam.transform.position = new Vector3(0.01f * (i + 1), 0f, 0f);
            // Each pose differs from the one before, the first included because of i + 1. No key
            // repeats, so no frame is spent on drawing a picture that the next one could not use.
            Assert.Equal(Use.Direct, Frame());
        }
    }

    [Fact]
    public void A_picture_from_before_a_change_is_not_used_when_the_change_is_undone()
    {
        Frame(); Frame();
        _stone.color = Color.red;
        // Direct, then Redraw: the second frame replaces the grey picture with a red one.
        Frame(); Frame();
        Assert.Equal(Use.Kept, Frame());
        // Back to grey: the picture now shows red stones, so it is drawn again, not reused.
        _stone.color = Color.gray;
        Assert.Equal(Use.Direct, Frame());
        Assert.Equal(Use.Redraw, Frame());
    }

    [Fact]
    public void Each_camera_keeps_its_own_picture_and_a_destroyed_one_is_forgotten()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        Frame(); Frame();
        Assert.Equal(Use.Kept, Frame());
        _backdrop.BeginKey(other, 540, 960, Vector3.UnitY, Vector3.One, Vector3.Zero, default, default);
        Assert.Equal(Use.Direct, _backdrop.Decide(other, 540, 960));
        // The other camera's different key came in between, yet this one is still Kept, so keys
        // are compared per camera.
        Assert.Equal(Use.Kept, Frame());
        Assert.Equal(2, _backdrop.keptCameras);
        Engine.Object.DestroyImmediate(other.gameObject);
        // Forget drops the cameras for which the predicate is true. It comes after
        // DestroyImmediate because IsNull has to see the camera as destroyed already.
        _backdrop.Forget(static c => Engine.Object.IsNull(c));
        Assert.Equal(1, _backdrop.keptCameras);
    }
}

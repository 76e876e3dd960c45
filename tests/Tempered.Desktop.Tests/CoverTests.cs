using Tempered.Desktop.Rendering;
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Desktop.Tests;

/// <summary>
/// A full-screen opaque cover (the sponsored card's backdrop) hides the world and the canvases under it, so
/// none of them is drawn; anything that lets the world show through is not a cover.
/// </summary>
public sealed class CoverTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    public enum Case { Opaque, Translucent, FadedByGroup, Smaller, WithSprite, Inactive, SecondChild, Filled }

    [Theory]
    [InlineData(Case.Opaque, true)]
    [InlineData(Case.Translucent, false)]   // the consent dialog's dim: the world shows through
    [InlineData(Case.FadedByGroup, false)]  // a card fading in
    [InlineData(Case.Smaller, false)]
    [InlineData(Case.WithSprite, false)]    // a sprite may have transparent pixels
    [InlineData(Case.Inactive, false)]
    [InlineData(Case.SecondChild, false)]   // something of the canvas is drawn under it
    [InlineData(Case.Filled, false)]
    public void Only_an_opaque_plain_fill_first_on_its_canvas_is_a_cover(Case c, bool cover)
    {
        var canvas = UiKit.Canvas("Card", 100);
        if (c == Case.SecondChild) UiKit.AddImage(UiKit.Fill(canvas.transform, "Under", inset: 300f), Color.red);
        var backdrop = c == Case.Smaller
            ? UiKit.Fill(canvas.transform, "Backdrop", inset: 40f)
            : UiKit.Fill(canvas.transform, "Backdrop");
        var image = UiKit.AddImage(backdrop, new Color(0.06f, 0.05f, 0.07f, c == Case.Translucent ? 0.7f : 1f),
            c == Case.WithSprite ? new Sprite("dot", new Texture2D(4, 4)) : null);
        if (c == Case.Filled) { image.type = ImageType.Filled; image.fillAmount = 0.5f; }
        if (c == Case.FadedByGroup) canvas.AddComponent<CanvasGroup>().alpha = 0.5f;
        if (c == Case.Inactive) backdrop.SetActive(false);
        Assert.Equal(cover, UIRenderer.IsCover(canvas.GetComponent<Canvas>()));
    }
}

/// <summary>The host clears the window only where the first camera's own clear does not cover it.</summary>
public sealed class SingleClearTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    public enum Case { FullSolid, DepthOnly, Inset, Letterboxed, Shaken, NoCamera }

    [Theory]
    [InlineData(Case.FullSolid, true)]
    [InlineData(Case.DepthOnly, false)]   // it keeps what is under it: the host's clear is the frame's
    [InlineData(Case.Inset, false)]       // the race's small view alone leaves the rest uncleared
    [InlineData(Case.Letterboxed, false)] // the bars need the host's black
    [InlineData(Case.Shaken, false)]      // a haptic nudge moves the view off the window's edge
    [InlineData(Case.NoCamera, false)]
    public void The_first_cameras_clear_replaces_the_hosts_only_over_the_whole_window(Case c, bool replaces)
    {
        var cameras = new List<Camera>();
        if (c != Case.NoCamera)
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.clearFlags = c == Case.DepthOnly ? CameraClearFlags.Depth : CameraClearFlags.SolidColor;
            if (c == Case.Inset) cam.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
            cameras.Add(cam);
        }
        var view = c switch
        {
            Case.Letterboxed => Letterbox.Fit(1280, 960),
            Case.Shaken => Letterbox.Fit(540, 960) with { x = 3 },
            _ => Letterbox.Fit(540, 960),
        };
        Assert.Equal(replaces, SceneRenderer.FirstClearsWholeWindow(cameras, view));
    }
}

/// <summary>Renderers wholly outside a camera's view are not drawn; anything touching it is.</summary>
public sealed class ViewCullingTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, false, false)]    // in front, in the middle
    [InlineData(0f, 0f, -10f, false, true)]    // behind the camera
    [InlineData(40f, 0f, 10f, false, true)]    // far off to the right
    [InlineData(0f, -30f, 10f, false, true)]   // below the frame (a fruit before its throw)
    [InlineData(float.NaN, 0f, 10f, false, false)] // straddling the right edge (placed below)
    [InlineData(0f, 0f, 5000f, false, true)]   // past the far plane
    [InlineData(0f, 0f, 10f, true, false)]     // orthographic, in view
    [InlineData(30f, 0f, 10f, true, true)]     // orthographic, beside it
    public void A_box_is_culled_only_when_wholly_outside(float x, float y, float z, bool orthographic, bool culled)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 5f;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1000f;
        var planes = new System.Numerics.Vector4[6];
        SceneRenderer.FrustumPlanes(cam.viewMatrix * cam.projectionMatrix, planes);
        // Half a box over the right edge of the view at that depth.
        if (float.IsNaN(x)) x = MathF.Tan(30f * MathF.PI / 180f) * z * cam.aspect + 0.5f;
        var at = System.Numerics.Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(culled, SceneRenderer.Outside(planes, new System.Numerics.Vector3(-1f), new System.Numerics.Vector3(1f), at));
    }
}

/*
 * Draws a world through its cameras, one after another, and overlays their world-space texts. Draw
 * sets each camera's scissor, viewport and matrices, picks the lights, then sorts mesh parts into
 * static, opaque and see-through lists that are drawn in that order, followed by particles and
 * trails. Lights must be chosen before the meshes, because both the shader and the key of the
 * static picture read them. The lists and arrays are scratch space shared by the cameras, and
 * rlgl's state is global, so a step that changes depth, culling or matrices has to put it back for
 * the next one.
 */
using System.Numerics;
using Raylib_cs;
using Tempered.Engine;
using EColor = Tempered.Engine.Color;
using RTexture = Raylib_cs.Texture2D;
using RColor = Raylib_cs.Color;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the world: every enabled camera in draw-depth order into its viewport (scissor,
/// viewport and the camera's own matrices), the renderers its culling mask lets through, then its
/// particles, trails and world-space texts.
/// <para>
/// The engine's matrices are row-vector System.Numerics ones (v * M) with the camera looking along +Z;
/// raylib reads a Matrix4x4's memory as column-vector matrices, so each goes in transposed. With that the
/// clip space matches OpenGL's and no axis is mirrored; front faces are the ones seen clockwise, which
/// <see cref="GpuMeshCache.JudgeCulling"/> confirms per mesh from its normals.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _lit;
    private readonly TextDrawer _text;
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// The distance in these three lists is squared, which sorts the same as the true distance and
    /// saves a root. They are refilled for each camera and must be empty again before the next one.
    /// </summary>
    private readonly List<(Renderer renderer, int part, float distance)> _transparent = new();
    private readonly List<(Renderer renderer, int part, float distance)> _opaque = new();
    private readonly List<(Renderer renderer, int part, float distance)> _static = new();
    private readonly StaticBackdrop _backdrop;
    /// <summary>
    /// The lights SetLights last chose, kept so that DrawStatic can make them part of the key that
    /// tells whether the static picture still holds.
    /// </summary>
    private Vector3 _keyDirection, _keyColor, _ambient;
    private int _pointCount;
    private readonly Vector4[] _pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[LitShader.MaxPointLights];
    private readonly Vector4[] _planes = new Vector4[6];
    /// <summary>
    /// Layouts are kept between frames because building one is needed only when the text or font
    /// size changes. Keys compare by reference, so a text component is matched by identity and not
    /// by any equality of its own.
    /// </summary>
    private readonly Dictionary<TextMesh, TextLayout> _textMeshLayouts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextMesh, string> _textMeshLaidOut = new(ReferenceEqualityComparer.Instance);
    private RTexture _softDot, _disc;

    /// <summary>
    /// Counts what DrawPart submits since Draw began, over all cameras. Particles, trails and texts
    /// are not included, nor are static parts shown from their kept picture.
    /// </summary>
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    public GpuMeshCache meshes => _meshes;

    /// <summary>
    /// Loads a shader and textures, so the window and its OpenGL context must exist first. The text
    /// drawer is borrowed: Dispose leaves it to its owner.
    /// </summary>
    public SceneRenderer(TextDrawer text)
    {
        _text = text;
        _lit = new LitShader();
        _backdrop = new StaticBackdrop();
        // The density is the share of the radius that stays solid before the fade begins. With a
        // radius of 16 pixels, 0.15 keeps about 2.4 solid for a soft glow, while 0.75 below keeps
        // 12 for a disc with a narrow soft edge.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(dot);
        // The texture has its own copy on the GPU, so the image in main memory can go at once.
        Raylib.UnloadImage(dot);
        var disc = Raylib.GenImageGradientRadial(32, 32, 0.75f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    public bool shaderValid => _lit.valid;

    /// <summary>
    /// Whether the first camera drawn clears the whole window with its colour, so the host need not clear
    /// it first: the view fills the window (no bars, no shake) and the camera's viewport fills the view.
    /// </summary>
    public bool ClearsWholeWindow(World world, Letterbox view)
    {
        // Refills the same list Draw uses; that is harmless because Draw sorts the cameras again
        // for itself.
        world.rendering.SortedCameras(_cameras);
        return FirstClearsWholeWindow(_cameras, view);
    }

    /// <summary><see cref="ClearsWholeWindow"/> for cameras in draw order.</summary>
    public static bool FirstClearsWholeWindow(IReadOnlyList<Camera> sorted, Letterbox view)
    {
        if (view.x != 0 || view.y != 0 || view.width != view.windowWidth || view.height != view.windowHeight) return false;
        if (sorted.Count == 0) return false;
        var first = sorted[0];
        // A destroyed first camera answers false even if the next one would clear the window.
        // False costs the host one extra clear, while a wrong true would leave old pixels showing.
        if (Object.IsNull(first) || first.clearFlags != CameraClearFlags.SolidColor) return false;
        var (x, y, w, h) = view.ViewportPixels(first.rect);
        // Inequalities, because a viewport reaching past the window still covers it: x = -1 with w
        // = 1282 fills a window 1280 wide.
        return x <= 0 && y <= 0 && x + w >= view.windowWidth && y + h >= view.windowHeight;
    }

    public void Draw(World world, Letterbox view)
    {
        drawCalls = 0; triangles = 0;
        // Once per Draw and not per camera, so that all cameras of a frame count as one frame to
        // the mesh cache.
        _meshes.NextFrame();
        var registry = world.rendering;
        registry.SortedCameras(_cameras);
        // Runs before the early return below, so destroyed cameras are dropped even in a frame
        // that has none left to draw.
        _backdrop.Forget(static c => Object.IsNull(c));
        if (_cameras.Count == 0) return;

        // Whatever raylib still holds in its batch was meant for the present matrices; it must be
        // sent before they are replaced below.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableScissorTest();
        foreach (var cam in _cameras)
        {
            if (Object.IsNull(cam)) continue;
            var (x, y, w, h) = view.ViewportPixels(cam.rect);
            // An empty viewport is skipped before Clear, so such a camera neither clears nor
            // draws.
            if (w <= 0 || h <= 0) continue;
            // The scissor matters as well as the viewport: OpenGL's clear ignores the viewport but
            // respects the scissor, so without it one camera's clear would wipe the views of the
            // others.
            Rlgl.Scissor(x, y, w, h);
            Rlgl.Viewport(x, y, w, h);
            Clear(cam);

            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.viewMatrix));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // Must come before DrawRenderers, which draws with these uniforms and keys the static
            // picture on the stored lights.
            SetLights(registry, cam);
            DrawRenderers(registry, cam, x, y, w, h);
            // Particles and trails blend without writing depth, so they come after the meshes,
            // whose depth then hides what lies behind them.
            DrawParticles(registry, cam);
            DrawTrails(registry, cam);
            // Batched quads take the matrices and state in force when they are flushed, so they
            // have to go out before the lines below change those.
            Rlgl.DrawRenderBatchActive();
            // OpenGL's depth clear obeys the depth mask; were it left off, the next camera's Clear
            // would keep this camera's depth.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // 1 culls back faces, raylib's usual setting; DrawPart may have left it at 0.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();

            if (registry.textMeshes.Count > 0)
            {
                // World texts are drawn flat on top, in window pixels, inside the camera's viewport.
                Rlgl.Viewport(0, 0, view.windowWidth, view.windowHeight);
                // The matrices saved on entry are the window's 2D ones, which the text drawer's
                // pixel coordinates rely on. The scissor is still this camera's, so texts are cut
                // at the edge of its view.
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelView);
                _text.Begin();
                DrawTextMeshes(registry, cam, view, x, y, w, h);
                _text.End();
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, view.windowWidth, view.windowHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>
    /// Flags other than the two handled here clear nothing, so the camera draws over the colour and
    /// depth already there.
    /// </summary>
    private static void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = cam.backgroundColor;
                // Alpha is fixed at 255, whatever the background colour says, so the cleared area
                // is opaque.
                Rlgl.ClearColor(B(c.r), B(c.g), B(c.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearFlags.Depth:
                // rlgl clears colour and depth together; masking colour leaves depth alone to clear.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static bool Sees(Camera cam, Component c)
    {
        int layer = c.gameObject.layer;
        // Layers outside 0 to 31 have no bit in the mask and count as seen. The cast turns
        // negative layers into large numbers, and the test must come first because C# takes shift
        // counts modulo 32: layer 33 would otherwise be judged by bit 1.
        return (uint)layer >= 32 || (cam.cullingMask & (1 << layer)) != 0;
    }

    private void SetLights(RenderRegistry registry, Camera cam)
    {
        // The key light used when the world has no directional light; the first one found replaces
        // both its direction and colour.
        Vector3 keyDir = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        Vector3 keyColor = new(1.0f, 0.86f, 0.7f);
        bool haveKey = false;
        int points = 0;
        foreach (var l in registry.lights)
        {
            if (Object.IsNull(l)) continue;
            var c = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            if (l.type == LightType.Directional)
            {
                // The first live directional light in registry order wins and later ones are
                // ignored.
                if (haveKey) continue;
                haveKey = true;
                keyDir = l.transform.forward;
                keyColor = c;
            }
            else if (points < LitShader.MaxPointLights)
            {
                // Lights of any type but directional land here. The first four in registry order
                // are taken, whatever their distance from the camera, and a fifth is dropped.
                var p = l.transform.position;
                _pointPositions[points] = new Vector4(p, l.range);
                _pointColors[points] = c;
                points++;
            }
        }
        var amb = registry.ambientLight;
        var camT = cam.transform;
        _keyDirection = keyDir; _keyColor = keyColor; _ambient = new Vector3(amb.r, amb.g, amb.b); _pointCount = points;
        _lit.SetFrame(keyDir, keyColor, new Vector3(amb.r, amb.g, amb.b), camT.position, camT.forward, cam.orthographic,
            _pointPositions.AsSpan(0, points), _pointColors.AsSpan(0, points));
    }

    private void DrawRenderers(RenderRegistry registry, Camera cam, int x, int y, int w, int h)
    {
        // With row vectors the view comes first in the product, so the planes come out in world
        // space, where Outside places the box corners.
        FrustumPlanes(cam.viewMatrix * cam.projectionMatrix, _planes);
        _transparent.Clear();
        _opaque.Clear();
        var camPos = cam.transform.position;
        var list = registry.renderers;
        for (int r = 0; r < list.Count; r++)
        {
            var renderer = list[r];
            if (Object.IsNull(renderer) || !Sees(cam, renderer)) continue;
            var mesh = renderer.drawMesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            // Fetched before the visibility test because the box it needs is kept in the entry.
            var entry = _meshes.Get(mesh);
            var toWorld = renderer.transform.localToWorldMatrix;
            // What lies wholly outside the view costs its vertices and nothing shows: a fruit thrown from
            // below the frame, a sliced half falling out of it, props beside the camera.
            if (Outside(_planes, entry.min, entry.max, toWorld)) continue;
            // By the middle of what is drawn, not the object's origin: a backdrop and the wall in front
            // of it may share one origin, and the nearer must go first.
            float d = Vector3.DistanceSquared(Vector3.Transform(entry.center, toWorld), camPos);
            for (int s = 0; s < entry.parts.Length; s++)
            {
                if (!entry.parts[s].valid) continue;
                var mat = MaterialFor(renderer, s);
                // A part without a material counts as opaque. The limit of 0.999 matches what
                // eight bits can show: 0.999 still rounds to 255, whereas 0.998 gives 254 and goes
                // to the blended list.
                float alpha = mat == null ? 1f : mat.GetColor(Engine.Material.MainColor).a;
                if (alpha < 0.999f) _transparent.Add((renderer, s, d));
                else if (renderer.isStatic && _backdrop.valid) _static.Add((renderer, s, d));
                else _opaque.Add((renderer, s, d));
            }
        }
        // Static parts go first, since their picture may be laid over the view; moving parts then
        // draw against it. This call may also add to the opaque list, so it has to precede
        // DrawOpaque.
        if (_static.Count > 0) DrawStatic(cam, x, y, w, h);
        DrawOpaque(_opaque);
        if (_transparent.Count == 0) return;
        // Far to near, without depth writes, so glass and fades blend over what is behind them.
        for (int i = 1; i < _transparent.Count; i++)
        {
            // An insertion sort in place. Equal distances keep their order, so the parts of one
            // mesh, which share a distance, stay in part order. Distances 4, 9, 1 end as 9, 4, 1.
            var t = _transparent[i]; int j = i - 1;
            while (j >= 0 && _transparent[j].distance < t.distance) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = t;
        }
        Rlgl.DisableDepthMask();
        foreach (var (renderer, s, _) in _transparent)
            DrawPart(renderer, _meshes.Get(renderer.drawMesh), s, MaterialFor(renderer, s));
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    /// <summary>
    /// The static renderers' opaque parts: their kept picture where it still holds, drawn again into it
    /// when what it shows has changed and held still, or in the window with the rest while it moves.
    /// </summary>
    private void DrawStatic(Camera cam, int x, int y, int w, int h)
    {
        _backdrop.BeginKey(cam, w, h, _keyDirection, _keyColor, _ambient,
            _pointPositions.AsSpan(0, _pointCount), _pointColors.AsSpan(0, _pointCount));
        // The key must take in all static parts before Decide is asked, including mesh version and
        // material, so that a change in any of them can be noticed.
        foreach (var (renderer, s, _) in _static)
        {
            var mesh = renderer.drawMesh;
            _backdrop.AddToKey(renderer, s, mesh, _meshes.Get(mesh).version, MaterialFor(renderer, s));
        }
        switch (_backdrop.Decide(cam, w, h))
        {
            case StaticBackdrop.Use.Direct:
                // The parts join the moving ones, so both are sorted together by distance and
                // drawn by the DrawOpaque call that follows in DrawRenderers.
                _opaque.AddRange(_static);
                break;
            case StaticBackdrop.Use.Redraw:
                _backdrop.BeginRedraw(cam);
                // Sorts and empties the static list as it draws, here into the kept picture, which
                // Composite then puts into the view.
                DrawOpaque(_static);
                StaticBackdrop.EndRedraw(x, y, w, h);
                _backdrop.Composite(cam, x, y);
                break;
            default:
                _backdrop.Composite(cam, x, y);
                break;
        }
        // Needed on the paths that do not go through DrawOpaque: DrawRenderers never clears this
        // list itself, so leftovers would show up in the next camera.
        _static.Clear();
    }

    /// <summary>Draws <paramref name="parts"/> near to far, then empties the list.</summary>
    private void DrawOpaque(List<(Renderer renderer, int part, float distance)> parts)
    {
        // Near to far: the software rasteriser skips shading whatever the depth test already hides.
        for (int i = 1; i < parts.Count; i++)
        {
            var t = parts[i]; int j = i - 1;
            while (j >= 0 && parts[j].distance > t.distance) { parts[j + 1] = parts[j]; j--; }
            parts[j + 1] = t;
        }
        foreach (var (renderer, s, _) in parts)
            DrawPart(renderer, _meshes.Get(renderer.drawMesh), s, MaterialFor(renderer, s));
        parts.Clear();
    }

    /// <summary>
    /// The six planes (xyz · p + w ≥ 0 inside) of the view of world-to-clip matrix <paramref name="m"/>
    /// (row vectors, OpenGL's clip depth −w to w).
    /// </summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        // With row vectors each clip coordinate is the point's dot product with a column of the
        // matrix, so c0 to c3 yield x, y, z and w. Inside means -w ≤ x ≤ w, which gives the planes
        // c3 + c0 and c3 - c0, and likewise for y and z. They are not normalised, so only the sign
        // of a result is meaningful, not its size as a distance.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
    }

    /// <summary>Whether the box <paramref name="min"/>..<paramref name="max"/> placed by <paramref name="toWorld"/> lies wholly outside one of the planes.</summary>
    public static bool Outside(ReadOnlySpan<Vector4> planes, Vector3 min, Vector3 max, Matrix4x4 toWorld)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        // The three low bits of i choose min or max per axis: i = 5 is binary 101, giving max.X,
        // min.Y, max.Z.
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toWorld);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            bool allOut = true;
            // All eight corners must be behind the same plane. A box past a corner of the view may
            // fail this for every single plane and be drawn needlessly, but one that reaches into
            // the view is not dropped.
            for (int i = 0; i < 8 && allOut; i++) allOut = Vector3.Dot(n, corners[i]) + p.W < 0f;
            if (allOut) return true;
        }
        return false;
    }

    private static Engine.Material MaterialFor(Renderer r, int slot)
    {
        var mats = r.materials;
        if (mats == null || mats.Length == 0) return null;
        // Slots beyond the list reuse the last material: with two materials, part 3 takes index 1.
        // The result may be null, and callers have to allow for that.
        return mats[Math.Min(slot, mats.Length - 1)];
    }

    private void DrawPart(Renderer renderer, GpuMeshCache.Entry entry, int s, Engine.Material mat)
    {
        var world = renderer.transform.localToWorldMatrix;
        // Without a material the part is drawn white, lit and faceted, with no glow.
        var tint = new Vector4(1f, 1f, 1f, 1f);
        var emission = Vector3.Zero;
        bool flat = true, unlit = false;
        if (mat != null)
        {
            var c = mat.GetColor(Engine.Material.MainColor);
            tint = new Vector4(c.r, c.g, c.b, c.a);
            if (mat.TryGetColor(Engine.Material.DimColor, out var dim)) tint *= new Vector4(dim.r, dim.g, dim.b, dim.a);
            // Alpha serves as the strength of the glow: (1, 0.5, 0) with alpha 0.5 adds (0.5,
            // 0.25, 0).
            if (mat.TryGetColor(Engine.Material.EmissionColor, out var e)) emission = new Vector3(e.r, e.g, e.b) * e.a;
            flat = mat.flatShading;
            unlit = mat.unlit;
        }
        // A mirroring transform turns the winding over.
        bool mirrored = world.GetDeterminant() < 0f;
        // Set for each part, since culling is global state and the previous part may have needed
        // another. SetCullFace takes 0 for front and 1 for back.
        switch (entry.culling)
        {
            case FaceCulling.None:
                Rlgl.DisableBackfaceCulling();
                break;
            case FaceCulling.CullCounterClockwise:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(mirrored ? 1 : 0); // OpenGL's front faces are the counter-clockwise ones
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(mirrored ? 0 : 1);
                break;
        }
        // The values go into uniforms of a shared program, so this has to be called right before
        // its draw; the next call overwrites them.
        var material = _lit.SetMaterial(tint, emission, flat, unlit);
        // Unlit materials have no light to keep faceted; the shared copy is the smaller.
        var mesh = _meshes.Variant(entry, s, faceted: flat && !unlit && _lit.valid);
        triangles += mesh.TriangleCount;
        // Drawn at once and not batched, using the projection and view that Draw has set in rlgl.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        drawCalls++;
    }

    private void DrawParticles(RenderRegistry registry, Camera cam)
    {
        var systems = registry.particleSystems;
        if (systems.Count == 0) return;
        var camT = cam.transform;
        // Quads are built from the camera's own axes, so they lie parallel to its image plane
        // wherever they are in view.
        var right = camT.right;
        var up = camT.up;
        // Sends earlier batched work before culling and depth writes are switched off, which would
        // otherwise apply to it too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            if (Object.IsNull(ps) || ps.particleCount == 0 || !Sees(cam, ps)) continue;
            Raylib.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            var tex = ps.additive ? _softDot : _disc;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var parts = ps.particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var c = ps.ColorOf(p);
                // At most one step of 255 would be left of such a colour, so the quad is not worth
                // its fill.
                if (c.a <= 0.003f) continue;
                float half = ps.SizeOf(p) * 0.5f;
                if (half <= 0f) continue;
                float rad = p.rotation * MathX.Deg2Rad;
                float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                // The camera's axes turned by the particle's angle and scaled to half its size. At
                // 90 degrees rx becomes up and ry becomes minus right, so the corners below still
                // form a square around the centre.
                var rx = (right * cs + up * sn) * half;
                var ry = (up * cs - right * sn) * half;
                var o = p.position;
                // Flushes beforehand if four more vertices would not fit, so that a quad is not
                // split between batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
                Rlgl.Normal3f(0f, 0f, -1f);
                Rlgl.TexCoord2f(0f, 0f); Vertex(o - rx + ry);
                Rlgl.TexCoord2f(0f, 1f); Vertex(o - rx - ry);
                Rlgl.TexCoord2f(1f, 1f); Vertex(o + rx - ry);
                Rlgl.TexCoord2f(1f, 0f); Vertex(o + rx + ry);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawTrails(RenderRegistry registry, Camera cam)
    {
        var trails = registry.trails;
        if (trails.Count == 0) return;
        var camPos = cam.transform.position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var t in trails)
        {
            if (Object.IsNull(t) || t.pointCount < 2 || !Sees(cam, t)) continue;
            var pts = t.points;
            // The default texture is a single white pixel, so the vertex colours come through
            // unchanged and no texture coordinates are needed.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            // One quad for each pair of neighbouring points: five points give up to four quads.
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                ref readonly var a = ref pts[i];
                ref readonly var b = ref pts[i + 1];
                var along = b.position - a.position;
                // Points closer than 0.00001 units give no usable direction for the ribbon.
                if (along.LengthSquared() < 1e-10f) continue;
                // Half the width to either side of the point, square to the segment and to the
                // line of sight, which turns the ribbon towards the camera. Width and colour are
                // taken at both ends, so they blend along the segment.
                var sideA = Side(along, camPos - a.position) * (t.WidthAt(a) * 0.5f);
                var sideB = Side(along, camPos - b.position) * (t.WidthAt(b) * 0.5f);
                var ca = t.ColorAt(a); var cb = t.ColorAt(b);
                Rlgl.CheckRenderBatchLimit(4);
                Coloured(ca, a.position - sideA); Coloured(ca, a.position + sideA);
                Coloured(cb, b.position + sideB); Coloured(cb, b.position - sideB);
            }
            Rlgl.End();
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 Side(Vector3 along, Vector3 toEye)
    {
        var s = Vector3.Cross(along, toEye);
        float len = s.Length();
        // When the segment points straight at the eye the cross product vanishes and dividing by
        // its length would give NaN; world up stands in as the direction.
        return len > 1e-8f ? s / len : Vector3.UnitY;
    }

    private static void Coloured(EColor c, Vector3 p)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Vertex(p);
    }

    private void DrawTextMeshes(RenderRegistry registry, Camera cam, Letterbox view, int vx, int vy, int vw, int vh)
    {
        var proj = cam.projectionMatrix;
        var viewM = cam.viewMatrix;
        foreach (var tm in registry.textMeshes)
        {
            if (Object.IsNull(tm) || string.IsNullOrEmpty(tm.text) || !Sees(cam, tm)) continue;
            var pos = tm.transform.position;
            var eye = Vector3.Transform(pos, viewM);
            // Views look along +Z, so this drops texts behind the camera or nearer than its near
            // plane, and keeps w clear of zero in the perspective division below.
            if (eye.Z <= cam.nearClipPlane) continue;
            var clip = Vector4.Transform(new Vector4(eye, 1f), proj);
            float w = cam.orthographic ? 1f : clip.W;
            float nx = clip.X / w, ny = clip.Y / w;
            // Pixels per world unit at that depth, from the projection's vertical scale.
            float pxPerUnit = proj.M22 / w * vh * 0.5f;
            // For M22 = 1.5, w = 10 and a view 800 pixels high there are 1.5 / 10 × 800 × 0.5 = 60
            // pixels to a unit, so a text 0.5 units high takes 30. Under 4 pixels it is skipped as
            // unreadable.
            float heightPx = tm.worldHeight * pxPerUnit;
            if (heightPx < 4f) continue;
            float sx = vx + (nx * 0.5f + 0.5f) * vw;
            // Normalised coordinates run from -1 to 1 with y upwards. In a full view 720 high, ny
            // = 0.5 gives 540 from the bottom, and so 180 from the top.
            float syGl = vy + (ny * 0.5f + 0.5f) * vh;
            float sy = view.windowHeight - syGl; // raylib's 2D drawing counts y from the top

            if (!_textMeshLayouts.TryGetValue(tm, out var layout))
            {
                layout = new TextLayout();
                _textMeshLayouts[tm] = layout;
            }
            // Comparing references is cheap and enough, since strings cannot change; an equal text
            // in a new string merely causes one more layout.
            if (!ReferenceEquals(_textMeshLaidOut.GetValueOrDefault(tm), tm.text) || layout.size != tm.fontSize)
            {
                layout.Build(tm.text, _text.fonts.large, tm.fontSize, tm.fontSize, float.MaxValue, float.MaxValue, wrap: false, bestFit: false);
                _textMeshLaidOut[tm] = tm.text;
            }
            // The layout is measured at the font size and scaled to the height on screen, so
            // moving nearer or further needs no new one. Font size 40 shown 20 pixels high gives
            // 0.5.
            float ppu = heightPx / MathF.Max(1f, tm.fontSize);
            float bw = layout.widest * ppu, bh = layout.height * ppu;
            var col = ToRl(tm.color);
            var outline = ToRl(tm.outlineColor);
            _text.Draw(tm.text, layout, sx - bw / 2f, sy - bh / 2f, bw, bh, ppu, 1, 1, col, outline, MathF.Max(1f, heightPx * 0.07f), false);
        }
        // The limit is four times the live texts, but at least 32: with 3 texts the caches empty
        // at the 33rd entry, with 20 at the 81st. Texts still in use are laid out again when next
        // drawn.
        if (_textMeshLayouts.Count > 4 * Math.Max(8, registry.textMeshes.Count))
        {
            // Texts come and go ("+5$" pops); forget the layouts of the ones gone.
            _textMeshLayouts.Clear();
            _textMeshLaidOut.Clear();
        }
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 becomes 128 and an overbright 1.3 becomes 255
    /// instead of wrapping round.
    /// </summary>
    internal static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    internal static RColor ToRl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// Frees GPU resources, so it has to run while the window's OpenGL context still exists.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _backdrop.Dispose();
        Raylib.UnloadTexture(_softDot);
        Raylib.UnloadTexture(_disc);
    }
}

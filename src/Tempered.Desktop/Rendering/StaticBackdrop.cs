using System.Numerics;
using Raylib_cs;
using Tempered.Engine;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Keeps the picture of a camera's static renderers (<see cref="Renderer.isStatic"/>) between frames: they
/// are drawn once into a colour and depth target, and each frame the target is laid into the window with
/// its depth, so what moves is still hidden by them where it should be. The software rasteriser sets up
/// every triangle on the main thread, and a wall of stones is thousands of them drawn the same way each
/// frame.
/// <para>
/// The picture is kept only while everything it depends on stays exactly as it was: the camera's matrices
/// and viewport, the lights, and each static renderer's place, mesh and materials (compared value by
/// value, not hashed). While any of those changes from one frame to the next (a camera on the move) the
/// static renderers are drawn in the window as usual, so a moving view never costs the drawing twice.
/// The target is the viewport's own size and the same matrices draw into it, so its pixels and depths are
/// the very ones the window would have had.
/// </para>
/// </summary>
public sealed unsafe class StaticBackdrop : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2D u_color;
        uniform sampler2D u_depth;
        uniform vec2 u_origin;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy - u_origin);
            float d = texelFetch(u_depth, p, 0).r;
            // Where no static renderer drew, the camera's own clear stays.
            if (d >= 1.0) discard;
            finalColor = texelFetch(u_color, p, 0);
            gl_FragDepth = d;
        }
        """;

    private sealed class Target
    {
        public uint framebuffer, color, depth;
        public int width, height;
        public bool valid;
        public readonly List<float> key = new();
        public readonly List<float> lastKey = new();
        public readonly List<object> refs = new();
        public readonly List<object> lastRefs = new();
    }

    private readonly Dictionary<Camera, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<float> _key = new();
    private readonly List<object> _refs = new();
    private Shader _shader;
    private int _colorLoc, _depthLoc, _originLoc;
    private readonly bool _gpu;
    private bool _compiled;

    /// <param name="gpu">False keeps only the bookkeeping (tests without a window): nothing is drawn.</param>
    public StaticBackdrop(bool gpu = true) => _gpu = gpu;

    /// <summary>
    /// False once the driver has refused the compositing program or a target: static renderers are then
    /// drawn as any other. The program is compiled when a picture is first kept, not at start-up: a
    /// first frame never keeps one.
    /// </summary>
    public bool valid { get; private set; } = true;

    private bool Compile()
    {
        if (_compiled || !_gpu) return valid;
        _compiled = true;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        valid = Raylib.IsShaderValid(_shader);
        if (!valid) return false;
        _colorLoc = Raylib.GetShaderLocation(_shader, "u_color");
        _depthLoc = Raylib.GetShaderLocation(_shader, "u_depth");
        _originLoc = Raylib.GetShaderLocation(_shader, "u_origin");
        return true;
    }

    /// <summary>
    /// Starts the key of this frame's picture with what every static renderer's look depends on besides
    /// itself: the viewport, the camera's matrices and the lights' values.
    /// </summary>
    public void BeginKey(Camera cam, int width, int height, Vector3 keyDirection, Vector3 keyColor, Vector3 ambient,
        ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector3> pointColors)
    {
        _key.Clear();
        _refs.Clear();
        _key.Add(width); _key.Add(height);
        Add(cam.viewMatrix); Add(cam.projectionMatrix);
        Add(keyDirection); Add(keyColor); Add(ambient);
        _key.Add(pointPositions.Length);
        foreach (var p in pointPositions) { Add(new Vector3(p.X, p.Y, p.Z)); _key.Add(p.W); }
        foreach (var c in pointColors) Add(c);
    }

    /// <summary>Adds one static renderer's part to the key: its place, its mesh's version and its material's look.</summary>
    public void AddToKey(Renderer renderer, int part, Engine.Mesh mesh, int meshVersion, Engine.Material mat)
    {
        _refs.Add(renderer); _refs.Add(mesh); _refs.Add(mat);
        _key.Add(part);
        _key.Add(meshVersion);
        Add(renderer.transform.localToWorldMatrix);
        if (mat == null) { _key.Add(-1f); return; }
        Add(mat.GetColor(Engine.Material.MainColor));
        Add(mat.TryGetColor(Engine.Material.DimColor, out var dim) ? dim : new Engine.Color(-1f, -1f, -1f, -1f));
        Add(mat.TryGetColor(Engine.Material.EmissionColor, out var e) ? e : new Engine.Color(-1f, -1f, -1f, -1f));
        _key.Add(mat.flatShading ? 1f : 0f);
        _key.Add(mat.unlit ? 1f : 0f);
    }

    /// <summary>
    /// What to do with the static renderers this frame, once the key is complete: <see cref="Use.Kept"/> lay
    /// the kept picture in; <see cref="Use.Redraw"/> draw them into the target (between <see cref="BeginRedraw"/>
    /// and <see cref="EndRedraw"/>), then lay it in; <see cref="Use.Direct"/> draw them in the window as usual.
    /// </summary>
    public Use Decide(Camera cam, int width, int height)
    {
        if (!valid) return Use.Direct;
        if (!_targets.TryGetValue(cam, out var t)) _targets[cam] = t = new Target();
        if (t.valid && t.width == width && t.height == height && Same(t.key, _key) && Same(t.refs, _refs)) return Use.Kept;
        // Something changed. Only keep a picture of what has held still for a frame: while it moves, a
        // kept picture would be drawn every frame and used once.
        bool still = Same(t.lastKey, _key) && Same(t.lastRefs, _refs);
        Copy(_key, t.lastKey); Copy(_refs, t.lastRefs);
        if (!still) return Use.Direct;
        if (!Compile()) return Use.Direct;
        if (!Ensure(t, width, height)) { valid = false; return Use.Direct; }
        Copy(_key, t.key); Copy(_refs, t.refs);
        return Use.Redraw;
    }

    public enum Use { Direct, Redraw, Kept }

    /// <summary>Binds <paramref name="cam"/>'s target and clears it, for its static renderers to be drawn into.</summary>
    public void BeginRedraw(Camera cam)
    {
        var t = _targets[cam];
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(t.framebuffer);
        Rlgl.Viewport(0, 0, t.width, t.height);
        Rlgl.Scissor(0, 0, t.width, t.height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Goes back to the window's viewport <paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/>.</summary>
    public static void EndRedraw(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>Lays <paramref name="cam"/>'s kept picture, colour and depth, into the viewport at window pixel (<paramref name="x"/>, <paramref name="y"/>), bottom-left origin.</summary>
    public void Composite(Camera cam, int x, int y)
    {
        var t = _targets[cam];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        var origin = new Vector2(x, y);
        Raylib.SetShaderValue(_shader, _originLoc, origin, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(_shader, _colorLoc, new Raylib_cs.Texture2D { Id = t.color, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetShaderValueTexture(_shader, _depthLoc, new Raylib_cs.Texture2D { Id = t.depth, Width = t.width, Height = t.height, Mipmaps = 1 });
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How many cameras have a picture (or the makings of one) kept.</summary>
    public int keptCameras => _targets.Count;

    /// <summary>Forgets the picture of a camera that is gone.</summary>
    public void Forget(Func<Camera, bool> gone)
    {
        List<Camera> dead = null;
        foreach (var (cam, _) in _targets)
            if (gone(cam)) (dead ??= new List<Camera>()).Add(cam);
        if (dead == null) return;
        foreach (var cam in dead) { Release(_targets[cam]); _targets.Remove(cam); }
    }

    private bool Ensure(Target t, int width, int height)
    {
        if (t.valid && t.width == width && t.height == height) return true;
        Release(t);
        if (!_gpu) { t.width = width; t.height = height; return t.valid = true; }
        t.framebuffer = Rlgl.LoadFramebuffer();
        if (t.framebuffer == 0) return false;
        t.color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        t.depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(t.framebuffer, t.color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.framebuffer, t.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        t.width = width; t.height = height;
        t.valid = t.color != 0 && t.depth != 0 && Rlgl.FramebufferComplete(t.framebuffer);
        if (!t.valid) Release(t);
        return t.valid;
    }

    private void Release(Target t)
    {
        if (!_gpu) { t.valid = false; t.key.Clear(); t.refs.Clear(); return; }
        // Unloading the framebuffer frees the textures attached to it too.
        if (t.framebuffer != 0) Rlgl.UnloadFramebuffer(t.framebuffer);
        else
        {
            if (t.color != 0) Rlgl.UnloadTexture(t.color);
            if (t.depth != 0) Rlgl.UnloadTexture(t.depth);
        }
        t.framebuffer = t.color = t.depth = 0;
        t.valid = false;
        t.key.Clear();
        t.refs.Clear();
    }

    private void Add(Matrix4x4 m)
    {
        _key.Add(m.M11); _key.Add(m.M12); _key.Add(m.M13); _key.Add(m.M14);
        _key.Add(m.M21); _key.Add(m.M22); _key.Add(m.M23); _key.Add(m.M24);
        _key.Add(m.M31); _key.Add(m.M32); _key.Add(m.M33); _key.Add(m.M34);
        _key.Add(m.M41); _key.Add(m.M42); _key.Add(m.M43); _key.Add(m.M44);
    }

    private void Add(Vector3 v) { _key.Add(v.X); _key.Add(v.Y); _key.Add(v.Z); }

    private void Add(Engine.Color c) { _key.Add(c.r); _key.Add(c.g); _key.Add(c.b); _key.Add(c.a); }

    /// <summary>Whether two keys hold the same values (bit for bit, so a NaN matches itself).</summary>
    internal static bool Same(List<float> a, List<float> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i])) return false;
        return true;
    }

    private static bool Same(List<object> a, List<object> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static void Copy<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Release(t);
        _targets.Clear();
        if (_gpu && _compiled && valid) Raylib.UnloadShader(_shader);
    }
}

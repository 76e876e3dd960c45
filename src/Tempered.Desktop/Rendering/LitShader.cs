using System.Numerics;
using Raylib_cs;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// The one lighting shader, lit per vertex: a warm key light (the first directional light), up to four
/// point lights, a sky/ground tinted ambient and a rim; flat shading from per-face normals (the low-poly
/// look, whatever the mesh's normals) or smooth shading from the normals; unlit materials draw with a
/// program of their own. Colour = vertex colour × tint × light + emission. When the driver refuses it, <see cref="valid"/> is false and the renderer falls back
/// to raylib's default shader (vertex colour × tint, no light).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The GLSL below spells this number out as the size of u_pointPosition and u_pointColor, so
    /// they must change together.
    /// </summary>
    public const int MaxPointLights = 4;

    // The light is worked out once a vertex, not once a pixel: a software rasteriser spends nearly all of
    // a frame in the fragment shader, and on this low-poly world the picture hardly differs. Facets stay
    // because flat materials draw a copy of the mesh whose corners carry their face's normal (see
    // GpuMeshCache.Variant); point lights and the rim shade across a face from its corners.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 u_tint;
        uniform vec3 u_emission;
        uniform int u_flat;
        uniform int u_unlit;
        uniform vec3 u_keyDirection;   // the way the key light travels
        uniform vec3 u_keyColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPosition;
        uniform vec3 u_viewForward;
        uniform int u_orthographic;
        uniform int u_pointCount;
        uniform vec4 u_pointPosition[4]; // xyz, w = range
        uniform vec3 u_pointColor[4];
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 base = vertexColor * u_tint;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (u_unlit == 1) { fragColor = vec4(base.rgb + u_emission, base.a); return; }
            vec3 toEye = u_orthographic == 1 ? -u_viewForward : normalize(u_viewPosition - position);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // A flat face is lit from the side it is seen from, as a two-sided facet.
            if (u_flat == 1 && dot(n, toEye) < 0.0) n = -n;
            vec3 l = -normalize(u_keyDirection);
            // A slightly wrapped key light keeps the dark side readable without a second light.
            float key = clamp((dot(n, l) + 0.15) / 1.15, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = u_ambient * mix(0.7, 1.15, sky) + u_keyColor * key;
            for (int i = 0; i < u_pointCount; i++) {
                vec3 d = u_pointPosition[i].xyz - position;
                float dist = length(d);
                float reach = max(u_pointPosition[i].w, 0.001);
                float fall = clamp(1.0 - dist / reach, 0.0, 1.0);
                light += u_pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fall * fall;
            }
            // A thin rim towards the viewer's edges separates shapes from a dark background.
            float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0) * 0.18;
            vec3 c = max(base.rgb * light + base.rgb * rim * u_keyColor + u_emission, 0.0);
            // A soft shoulder instead of a hard clip: bright steel keeps its shape under a strong key light.
            vec3 over = max(c - 0.8, 0.0);
            c = min(c, 0.8) + 0.2 * (1.0 - exp(-over * 3.5));
            fragColor = vec4(c, base.a);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Unlit materials (the sky, glows) get their own program: colour × tint + emission and nothing else
    // to interpolate or compute, where the lit program would pay its whole fragment cost for a branch.
    private const string UnlitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Must give the same colour as the u_unlit branch of FragmentSource, because that branch draws
    /// unlit materials when this program fails to compile.
    /// </summary>
    private const string UnlitFragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 u_tint;
        uniform vec3 u_emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * u_tint;
            finalColor = vec4(base.rgb + u_emission, base.a);
        }
        """;

    public Shader shader;
    public Material material;
    public bool valid { get; private set; }

    private Shader _unlitShader;
    private Material _unlitMaterial;
    private bool _unlitValid;
    private int _unlitTint, _unlitEmission;

    private int _tint, _emission, _flat, _unlit, _keyDir, _keyColor, _ambient, _viewPos, _viewFwd, _ortho, _pointCount, _pointPos, _pointColor;
    /// <summary>
    /// Scratch copies that are pinned for the upload. Entries past the count sent last may be
    /// stale; the shader's loop stops before them.
    /// </summary>
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // After a failed compile raylib hands back its default program, which passes
        // IsShaderValid, so the id has to be compared as well.
        valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Tempered.Engine.Log.Warn("the lighting shader did not compile on this driver; drawing unlit with vertex colours");
            // Leaving here also keeps _unlitValid false, so lit and unlit materials alike take the
            // fallback path in SetMaterial.
            shader = material.Shader;
            return;
        }
        material.Shader = shader;
        _tint = Raylib.GetShaderLocation(shader, "u_tint");
        _emission = Raylib.GetShaderLocation(shader, "u_emission");
        _flat = Raylib.GetShaderLocation(shader, "u_flat");
        _unlit = Raylib.GetShaderLocation(shader, "u_unlit");
        _keyDir = Raylib.GetShaderLocation(shader, "u_keyDirection");
        _keyColor = Raylib.GetShaderLocation(shader, "u_keyColor");
        _ambient = Raylib.GetShaderLocation(shader, "u_ambient");
        _viewPos = Raylib.GetShaderLocation(shader, "u_viewPosition");
        _viewFwd = Raylib.GetShaderLocation(shader, "u_viewForward");
        _ortho = Raylib.GetShaderLocation(shader, "u_orthographic");
        _pointCount = Raylib.GetShaderLocation(shader, "u_pointCount");
        _pointPos = Raylib.GetShaderLocation(shader, "u_pointPosition");
        _pointColor = Raylib.GetShaderLocation(shader, "u_pointColor");

        _unlitShader = Raylib.LoadShaderFromMemory(UnlitVertexSource, UnlitFragmentSource);
        _unlitValid = Raylib.IsShaderValid(_unlitShader) && _unlitShader.Id != Rlgl.GetShaderIdDefault();
        if (!_unlitValid) return; // the lit program's unlit branch draws them instead
        // A second material lets SetMaterial switch programs by what it returns, without touching
        // the lit one.
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlitShader;
        _unlitTint = Raylib.GetShaderLocation(_unlitShader, "u_tint");
        _unlitEmission = Raylib.GetShaderLocation(_unlitShader, "u_emission");
    }

    /// <summary>Per-camera values: lights, ambient and the viewer.</summary>
    public void SetFrame(Vector3 keyDirection, Vector3 keyColor, Vector3 ambient, Vector3 viewPosition, Vector3 viewForward, bool orthographic,
        ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector3> pointColors)
    {
        // Without the program the locations were never looked up and are all 0, so there is no
        // right place to write to.
        if (!valid) return;
        Set3(_keyDir, keyDirection);
        Set3(_keyColor, keyColor);
        Set3(_ambient, ambient);
        Set3(_viewPos, viewPosition);
        Set3(_viewFwd, viewForward);
        SetInt(_ortho, orthographic ? 1 : 0);
        // Positions and colours are paired by index, so the shorter span decides: 6 positions and
        // 3 colours give min(4, min(6, 3)) = 3 lights.
        int n = Math.Min(MaxPointLights, Math.Min(pointPositions.Length, pointColors.Length));
        SetInt(_pointCount, n);
        if (n > 0)
        {
            pointPositions[..n].CopyTo(_pointPositions);
            pointColors[..n].CopyTo(_pointColors);
            fixed (Vector4* p = _pointPositions) Raylib.SetShaderValueV(shader, _pointPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector3* c = _pointColors) Raylib.SetShaderValueV(shader, _pointColor, c, ShaderUniformDataType.Vec3, n);
        }
    }

    /// <summary>Per-draw material values; returns the material to draw with.</summary>
    public Material SetMaterial(Vector4 tint, Vector3 emission, bool flat, bool unlit)
    {
        if (!valid)
        {
            // The default shader multiplies by the albedo map's colour, so the tint travels there,
            // cut to 0..1 by ToByte. Emission, flat and unlit have no effect on this path.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
                ToByte(tint.X), ToByte(tint.Y), ToByte(tint.Z), ToByte(tint.W));
            return material;
        }
        if (unlit && _unlitValid)
        {
            Raylib.SetShaderValue(_unlitShader, _unlitTint, &tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_unlitShader, _unlitEmission, &emission, ShaderUniformDataType.Vec3);
            return _unlitMaterial;
        }
        Raylib.SetShaderValue(shader, _tint, &tint, ShaderUniformDataType.Vec4);
        Set3(_emission, emission);
        SetInt(_flat, flat ? 1 : 0);
        // This is 1 just when the unlit program is missing; lit draws write it too, to undo a 1
        // left by an earlier draw.
        SetInt(_unlit, unlit ? 1 : 0);
        return material;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 127.5 + 0.5 = 128, 1.2 gives 306 and so
    /// 255, and a negative value gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Int);

    public void Dispose()
    {
        // When valid is false this is raylib's default program, which raylib still uses and frees
        // itself.
        if (valid) Raylib.UnloadShader(shader);
        if (_unlitValid) Raylib.UnloadShader(_unlitShader);
    }
}

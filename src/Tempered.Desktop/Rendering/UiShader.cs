using Raylib_cs;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// The program the UI and world texts draw with: raylib's default (texture × colour) for every ordinary
/// draw, and two text modes chosen per vertex through the normal, which raylib's batch carries (and
/// normalises) and no 2D draw otherwise points down: (0, −1, 0) draws a glyph from the atlas's alpha;
/// (w / <see cref="WidthScale"/>, −1, 0) draws its baked outline, w atlas pixels wide, from the grey
/// channel (<see cref="GlyphHalo"/>). Everything stays in one batch, whatever mixes of images and texts a
/// canvas holds.
/// </summary>
public sealed class UiShader : IDisposable
{
    /// <summary>Outline widths go into the normal divided by this, so the direction keeps them.</summary>
    public const float WidthScale = 16f;

    /// <summary>The normal a vertex of this kind carries: a glyph (width 0) or its outline.</summary>
    public static System.Numerics.Vector3 TextNormal(float outlineWidth) => new(outlineWidth / WidthScale, -1f, 0f);

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragMode;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMode = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragMode;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float u_reach;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float d = (1.0 - t.r) * u_reach;
            float w = max(fwidth(d), 0.001);
            if (fragMode.y < -0.1 && fragMode.x > 0.0005) {
                float width = 16.0 * fragMode.x / -fragMode.y;
                float cover = clamp((width - d) / w + 0.5, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
            } else if (fragMode.y < -0.1) {
                finalColor = vec4(fragColor.rgb, fragColor.a * t.a) * colDiffuse;
            } else {
                finalColor = t * fragColor * colDiffuse;
            }
        }
        """;

    private Shader _shader;
    public bool valid { get; }

    public UiShader(float reach)
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Tempered.Engine.Log.Warn("the text shader did not compile on this driver; outlines are drawn around the text");
            return;
        }
        int loc = Raylib.GetShaderLocation(_shader, "u_reach");
        Raylib.SetShaderValue(_shader, loc, reach, ShaderUniformDataType.Float);
    }

    /// <summary>Draws what follows with this program (or raylib's default where it did not compile).</summary>
    public void Begin()
    {
        if (valid) Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (valid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (valid) Raylib.UnloadShader(_shader);
    }
}

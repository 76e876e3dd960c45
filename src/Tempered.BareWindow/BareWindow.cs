using System.Numerics;
using Raylib_cs;

namespace Tempered.Bare;

/// <summary>
/// What a bare Raylib-cs window costs on this machine, for the bench's yardstick: a frame that only
/// clears, and a frame of 30 lit cubes (one Lambert shader of its own, so the yardstick stays put
/// whatever the game's renderer does). Drawn by this plain program in a window of its own.
/// </summary>
public sealed unsafe class BareWindow : IDisposable
{
    public const int CubeCount = 30;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float key = max(dot(normalize(fragNormal), normalize(vec3(-0.35, 0.8, -0.5))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.25 + 0.75 * key), 1.0);
        }
        """;

    private readonly Mesh _cube;
    private readonly Shader _shader;
    private Material _material;
    private readonly Matrix4x4[] _placements = new Matrix4x4[CubeCount];
    private float _spin;

    public BareWindow()
    {
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(_shader)) _material.Shader = _shader;
        // Six columns of five rows, spread over a 9:16 view like a scene's props.
        for (int i = 0; i < CubeCount; i++)
        {
            float x = (i % 6 - 2.5f) * 1.5f, y = (i / 6 - 2f) * 2.4f;
            _placements[i] = Matrix4x4.CreateTranslation(x, y, 0f);
        }
    }

    /// <summary>One frame that clears the window and nothing else.</summary>
    public static void DrawClear()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 24, 22, 255));
        Raylib.EndDrawing();
    }

    /// <summary>One frame of the 30 lit cubes, turning so no two frames are the same.</summary>
    public void DrawCubes()
    {
        _spin += 1f / 60f;
        var camera = new Camera3D(new Vector3(0f, 0f, -14f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 24, 22, 255));
        Raylib.BeginMode3D(camera);
        var turn = Matrix4x4.CreateRotationY(_spin) * Matrix4x4.CreateRotationX(_spin * 0.7f);
        for (int i = 0; i < CubeCount; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(120 + i * 4, 90 + i * 3, 70, 255);
            Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(turn * _placements[i]));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}

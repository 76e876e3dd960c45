using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>
/// Small procedural meshes for the demo scene, made with the engine's <see cref="MeshBuilder"/> (the same
/// builder as the game's content), so the demo shows what the builder's shapes look like when drawn.
/// </summary>
public static class DemoMeshes
{
    private static Func<Vector3, Color> Vertical(Color bottom, Color top, float y0, float height) =>
        p => Color.Lerp(bottom, top, (p.Y - y0) / height);

    /// <summary>A box centred on the origin, coloured from bottom to top.</summary>
    public static Mesh Box(Vector3 size, Color bottom, Color top) =>
        new MeshBuilder("box").ColorBy(Vertical(bottom, top, -size.Y / 2f, size.Y)).AddBox(Vector3.Zero, size).ToMesh();

    /// <summary>A flat-shaded icosphere; <paramref name="colorOf"/> colours each corner by its direction.</summary>
    public static Mesh Icosphere(float radius, int subdivisions, Func<Vector3, Color> colorOf) =>
        new MeshBuilder("icosphere").ColorBy(p => colorOf(Vector3.Normalize(p)))
            .AddIcosphere(Vector3.Zero, radius, subdivisions).ToMesh();

    /// <summary>A pyramid on a square base (low-poly gem or roof).</summary>
    public static Mesh Pyramid(float baseSize, float height, Color bottom, Color tip)
    {
        var b = new MeshBuilder("pyramid").ColorBy(Vertical(bottom, tip, 0f, height));
        float h = baseSize / 2f;
        var apex = new Vector3(0, height, 0);
        var corners = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) };
        var centre = new Vector3(0, height / 3f, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i]; var c = corners[(i + 1) % 4];
            b.AddTriangleFacing(a, c, apex, (a + c + apex) / 3f - centre);
        }
        b.AddQuadFacing(corners[0], corners[1], corners[2], corners[3], -Vector3.UnitY);
        return b.ToMesh();
    }

    /// <summary>A cylinder with smooth sides (normals point straight out) and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color bottom, Color top) =>
        new MeshBuilder("cylinder").ColorBy(Vertical(bottom, top, 0f, height))
            .AddCylinder(Vector3.Zero, new Vector3(0, height, 0), radius, segments)
            // Neighbouring sides meet at 360/segments degrees, the caps at 90: smooth the one, keep the other.
            .ToMesh(smoothAngle: 60f);

    /// <summary>
    /// A smooth sphere with two blend shapes: 0 "squash" (flattens and widens it) and 1 "stretch"
    /// (pulls the top half up), and two sub-meshes (upper and lower half) for two material slots.
    /// </summary>
    public static Mesh Blob(float radius, int rings, int segments, Color lower, Color upper)
    {
        int half = Math.Max(1, rings / 2);
        var top = new Vector2[half + 1];
        var bottom = new Vector2[half + 1];
        for (int j = 0; j <= half; j++)
        {
            float a = MathF.PI / 2f * j / half; // 0 at the equator, a right angle at the pole
            float r = j == half ? 0f : radius * MathF.Cos(a), y = radius * MathF.Sin(a);
            top[j] = new Vector2(r, y);
            bottom[half - j] = new Vector2(r, -y);
        }
        MeshBuilder Halves(Vector3 upperScale, Vector3 lowerScale)
        {
            var b = new MeshBuilder("blob").ColorBy(p => Color.Lerp(lower, upper, (p.Y / radius + 1f) / 2f));
            b.Submesh(0).Push().Scale(upperScale).AddLathe(top, segments, caps: false).Pop();
            b.Submesh(1).Push().Scale(lowerScale).AddLathe(bottom, segments, caps: false).Pop();
            return b;
        }
        var shape = Halves(Vector3.One, Vector3.One);
        shape.AddBlendShape("squash", Halves(new Vector3(1.3f, 0.65f, 1.3f), new Vector3(1.3f, 0.65f, 1.3f)));
        shape.AddBlendShape("stretch", Halves(new Vector3(0.8f, 1.6f, 0.8f), Vector3.One));
        return shape.ToMesh(smoothAngle: 60f);
    }

    /// <summary>An RGBA rounded rectangle with an outline, for sliced panels and buttons.</summary>
    public static Texture2D RoundedRect(int size, float radius, float outline, Color fill, Color edge)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded rectangle (negative inside).
                float px = MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius);
                float py = MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius);
                float outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() + MathF.Min(MathF.Max(px, py), 0) - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                var col = outside > -outline ? edge : fill;
                if (outside > -outline - 1f && outside <= -outline) col = Color.Lerp(fill, edge, outside + outline + 1f);
                t.SetPixel(x, y, col.WithAlpha(col.a * coverage));
            }
        t.Apply();
        return t;
    }

    /// <summary>An anti-aliased white disc on transparent, for round images and radial gauges.</summary>
    public static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length();
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - d, 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}

namespace Tempered.Engine;

/// <summary>An RGBA8 image in memory (row 0 is the top row). Bumps <see cref="version"/> when edited.</summary>
public sealed class Texture2D : Asset
{
    public readonly int width, height;
    public readonly byte[] rgba;
    public bool bilinear = true;
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width; this.height = height; rgba = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        rgba[i] = ToByte(c.r); rgba[i + 1] = ToByte(c.g); rgba[i + 2] = ToByte(c.b); rgba[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    public void Apply() => version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// A texture region for UI images. <see cref="border"/> (left, bottom, right, top, in texture pixels) marks
/// the corners that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite : Asset
{
    public Texture2D texture;
    public System.Numerics.Vector4 border;

    public Sprite() { }
    public Sprite(string name, Texture2D texture, System.Numerics.Vector4 border = default)
    {
        this.name = name; this.texture = texture; this.border = border;
    }
}

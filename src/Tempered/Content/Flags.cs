using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// Small flag pictures for the ranking rows, drawn here: a smithy pennant for the player (entry 0), then
/// plain tricolours, crosses and a disc. Each is a rounded card with a thin dark rim, made once and cached.
/// </summary>
public static class Flags
{
    public const int Width = 96, Height = 64;

    private static Sprite[] _all;
    private static readonly object _lock = new();

    /// <summary>Every flag; entry 0 is the player's pennant.</summary>
    public static Sprite[] All()
    {
        lock (_lock)
        {
            return _all ??= new[]
            {
                Make("pennant", (u, v) => v > 0.5f - 0.4f * MathF.Abs(u - 0.5f) && v < 0.8f - 0.4f * MathF.Abs(u - 0.5f) ? Palette.Ember : Palette.Gold),
                Make("tricolour blue", Vertical(Color.Hex("#1F4FA8"), Color.white, Color.Hex("#D8262E"))),
                Make("tricolour green", Vertical(Color.Hex("#169B48"), Color.white, Color.Hex("#CE2B37"))),
                Make("tricolour orange", Vertical(Color.Hex("#169B62"), Color.white, Color.Hex("#FF883E"))),
                Make("bands gold", Horizontal(Color.Hex("#1B1B1B"), Color.Hex("#DD1F26"), Color.Hex("#FFCE00"))),
                Make("bands blue", Horizontal(Color.Hex("#AE1C28"), Color.white, Color.Hex("#21468B"))),
                Make("halves", (u, v) => v >= 0.5f ? Color.Hex("#0057B7") : Color.Hex("#FFD700")),
                Make("disc", (u, v) => Vector2.Distance(new(u * 1.5f, v), new(0.75f, 0.5f)) < 0.3f ? Color.Hex("#BC002D") : Color.white),
                Make("cross yellow", Cross(Color.Hex("#006AA7"), Color.Hex("#FECC02"))),
                Make("cross white", Cross(Color.Hex("#C8102E"), Color.white)),
            };
        }
    }

    private static Func<float, float, Color> Vertical(Color a, Color b, Color c) => (u, v) => u < 1f / 3f ? a : u < 2f / 3f ? b : c;

    private static Func<float, float, Color> Horizontal(Color top, Color middle, Color bottom) =>
        (u, v) => v > 2f / 3f ? top : v > 1f / 3f ? middle : bottom;

    /// <summary>A cross set towards the hoist, as on the northern flags.</summary>
    private static Func<float, float, Color> Cross(Color field, Color cross) =>
        (u, v) => MathF.Abs(u - 0.36f) < 0.085f || MathF.Abs(v - 0.5f) < 0.125f ? cross : field;

    /// <summary>Paints <paramref name="field"/> (u right, v up, both 0..1) inside a rounded card with a rim.</summary>
    private static Sprite Make(string name, Func<float, float, Color> field)
    {
        const float radius = 8f, rim = 3f;
        var tex = new Texture2D(Width, Height) { bilinear = true, name = "flag " + name };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, Height - (y + 0.5f));
                var q = Vector2.Abs(p - new Vector2(Width / 2f, Height / 2f)) - new Vector2(Width / 2f - 1f - radius, Height / 2f - 1f - radius);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float all = Math.Clamp(0.5f - d, 0f, 1f);
                float inner = Math.Clamp(0.5f - (d + rim), 0f, 1f);
                var c = inner > 0f ? Color.Lerp(Palette.Outline, field(p.X / Width, p.Y / Height), inner) : Palette.Outline;
                tex.SetPixel(x, y, c.WithAlpha(all));
            }
        tex.Apply();
        return new Sprite("flag " + name, tex);
    }
}

namespace Tempered.Scenes;

/// <summary>
/// A box on the 1080 × 1920 canvas (or inside a parent node), measured from the parent's bottom-left corner,
/// y up. Scene builders lay out UI with these so a line reads as "what, where, how big".
/// </summary>
public readonly record struct UiRect(float x, float y, float w, float h)
{
    /// <summary>A box of size w × h centred on (cx, cy).</summary>
    public static UiRect Centred(float cx, float cy, float w, float h) => new(cx - w / 2f, cy - h / 2f, w, h);

    /// <summary>A square of side <paramref name="size"/> centred on (cx, cy).</summary>
    public static UiRect Square(float cx, float cy, float size) => Centred(cx, cy, size, size);

    public float cx => x + w / 2f;
    public float cy => y + h / 2f;

    /// <summary>The same box moved by (dx, dy).</summary>
    public UiRect Offset(float dx, float dy) => new(x + dx, y + dy, w, h);

    /// <summary>The box shrunk by <paramref name="d"/> on every side.</summary>
    public UiRect Inset(float d) => new(x + d, y + d, w - 2f * d, h - 2f * d);
}

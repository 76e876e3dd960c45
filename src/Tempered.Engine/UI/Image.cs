namespace Tempered.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or, without one, a plain rectangle of <see cref="Graphic.color"/>) drawn in the element's rect.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Null draws a plain rectangle of the colour.</summary>
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise from the origin when true.</summary>
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rect (letterboxed) instead of stretching it.</summary>
    public bool preserveAspect;
    /// <summary>Scales the unstretched corners of a sliced image: 1 draws one canvas unit per texture pixel.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    private float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped; NaN is ignored).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set { if (!float.IsNaN(value)) _fillAmount = Math.Clamp(value, 0f, 1f); }
    }
}

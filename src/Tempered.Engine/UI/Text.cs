namespace Tempered.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label drawn in the element's rect. The renderer measures and lays it out: it wraps at the rect width
/// when <see cref="wrap"/> is set and, with <see cref="bestFit"/>, shrinks the size until the text fits the
/// rect, never below <see cref="minFontSize"/>. Text does not take the pointer unless asked to.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 44;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool bestFit = true;
    public int minFontSize = 20;
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public bool shadow;

    public Text() { raycastTarget = false; }
}

/*
 * Holds fixed colours, parsed from hex strings once when the class is first used, plus two pure
 * helpers that derive further shades. Mesh builders such as those of the smith and the race
 * backdrop write these values into vertex colours, so changing one recolours each model that draws
 * on it.
 */
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The colours of the smithy. Models, effects and icons pick from here so that every screen, built by
/// whoever builds it, stays one warm palette.
/// </summary>
public static class Palette
{
    public static readonly Color BgDeep = Color.Hex("#1E1816");
    public static readonly Color BgWarm = Color.Hex("#3A2A24");
    public static readonly Color ForgeGlow = Color.Hex("#FF8A2A");
    public static readonly Color Ember = Color.Hex("#D9432B");
    public static readonly Color SteelLight = Color.Hex("#DCE3EA");
    public static readonly Color SteelDark = Color.Hex("#7C8791");
    public static readonly Color Gold = Color.Hex("#FFC93C");
    public static readonly Color Positive = Color.Hex("#5BCB00");
    public static readonly Color Negative = Color.Hex("#FF4040");
    public static readonly Color Neutral = Color.Hex("#C9C8CB");
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Outline = Color.Hex("#2A1E1A");

    // Supporting tones derived from the palette for materials that the table does not name.
    public static readonly Color Charcoal = Color.Hex("#2B2321");
    /// <summary>
    /// The race podium's drum; StoneLight sets its rim apart from it.
    /// </summary>
    public static readonly Color Stone = Color.Hex("#463A35");
    public static readonly Color StoneLight = Color.Hex("#5A4B44");
    public static readonly Color Wood = Color.Hex("#7A4A2C");
    public static readonly Color WoodDark = Color.Hex("#4E2F1D");
    public static readonly Color WoodLight = Color.Hex("#9C6438");
    public static readonly Color Iron = Color.Hex("#4B4F55");
    public static readonly Color IronDark = Color.Hex("#2F3236");
    /// <summary>
    /// Colours the smith's bracers; his apron and gloves take their own colours from SmithModel, so
    /// a change here does not reach them.
    /// </summary>
    public static readonly Color Leather = Color.Hex("#5C3A24");
    public static readonly Color Skin = Color.Hex("#E8A87C");
    public static readonly Color SkinShade = Color.Hex("#C98660");
    public static readonly Color Hot = Color.Hex("#FFB347");
    public static readonly Color HotWhite = Color.Hex("#FFE7A8");
    public static readonly Color HotDull = Color.Hex("#B4471F");
    public static readonly Color Scale = Color.Hex("#3F3533");
    public static readonly Color Brass = Color.Hex("#C9963A");
    public static readonly Color Bronze = Color.Hex("#A8683A");

    /// <summary>
    /// Scales brightness and keeps alpha: red 0.5 with k = 0.7 gives 0.35. Nothing is clamped here,
    /// so k above 1 can push a channel past 1.
    /// </summary>
    public static Color Mul(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Order matters: t = 0 gives a, t = 1 gives b.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

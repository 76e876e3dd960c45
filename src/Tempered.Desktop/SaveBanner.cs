using Tempered.Desktop.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tempered.Desktop;

/// <summary>
/// A thin strip across the top of the game view, shown for as long as the progress is not reaching the disk:
/// a player who goes on playing must not believe the progress is kept.
/// </summary>
public sealed class SaveBanner
{
    /// <summary>The strip's words, by their catalogue key: the player reads them in their language.</summary>
    public const string TextKey = "desktop.notSaved";

    // In units of the 1080 × 1920 canvas, like the game's own UI.
    private const float Height = 40f, FontSize = 28f;

    private readonly TextDrawer _drawer;
    private readonly TextLayout _layout = new();
    private string _text;

    public SaveBanner(TextDrawer drawer) => _drawer = drawer;

    public void Draw(Letterbox view)
    {
        // Laid out again only when the words change (a language switch).
        string text = Tempered.Services.I18nManager.Tr(TextKey);
        if (!ReferenceEquals(text, _text))
        {
            _text = text;
            _layout.Build(text, _drawer.fonts.small, FontSize, FontSize, 1000f, Height, wrap: false, bestFit: false);
        }
        float ppu = view.scaleY;
        int h = (int)MathF.Ceiling(Height * ppu);
        // Flat quads face away from the scene's culling, as the UI's own do.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawRectangle(view.x, view.y, view.width, h, new RColor(0xD9, 0x43, 0x2B, 0xE6));
        _drawer.Draw(_text, _layout, view.x, view.y, view.width, h, ppu, 1, 1,
            new RColor(255, 255, 255, 255), new RColor(0x2A, 0x1E, 0x1A, 255), 0f, shadow: true);
        Rlgl.EnableBackfaceCulling();
    }
}

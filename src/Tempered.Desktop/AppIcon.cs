using Raylib_cs;
using Tempered.Content;
using ETexture = Tempered.Engine.Texture2D;

namespace Tempered.Desktop;

/// <summary>
/// The game's icon outside the game: on the window (what the task bar shows) and as the PNG files the
/// installer puts into the icon theme. Drawn by the game's own icon code, so both always match.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the hicolor theme that desktops look up for an application icon.</summary>
    public static readonly int[] ThemeSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The icon's name in the theme (and the .desktop entry's Icon=).</summary>
    public const string Name = "tempered";

    private const int WindowSize = 64;

    /// <summary>Gives the open window the game's icon.</summary>
    public static void SetOnWindow()
    {
        var img = ToImage(Icons.AppIcon(WindowSize));
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Writes DIR/NxN/apps/tempered.png for every theme size; says why on <paramref name="error"/> when it cannot.</summary>
    public static bool WriteThemeIcons(string dir, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in ThemeSizes)
        {
            string folder = Path.Combine(dir, $"{size}x{size}", "apps");
            string file = Path.Combine(folder, Name + ".png");
            try
            {
                Directory.CreateDirectory(folder);
                // Replace a link instead of writing through it into whatever it points at.
                if (File.Exists(file) && new FileInfo(file).LinkTarget != null) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tempered: cannot write icons into {folder}: {e.Message}");
                return false;
            }
            var img = ToImage(Icons.AppIcon(size));
            bool ok = Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
            if (!ok || !File.Exists(file) || new FileInfo(file).Length == 0)
            {
                error.WriteLine($"tempered: cannot write the icon {file}");
                return false;
            }
        }
        return true;
    }

    /// <summary>A raylib image (raylib's own memory, so UnloadImage frees it) holding the texture's pixels.</summary>
    private static unsafe Image ToImage(ETexture tex)
    {
        var img = Raylib.GenImageColor(tex.width, tex.height, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = tex.rgba)
            Buffer.MemoryCopy(src, img.Data, tex.rgba.Length, tex.rgba.Length);
        return img;
    }
}

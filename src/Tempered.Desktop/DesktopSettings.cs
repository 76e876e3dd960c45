using System.Text.Json;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Host settings kept in <c>$XDG_CONFIG_HOME/tempered/desktop.json</c>, e.g.
/// <c>{ "muteWhenUnfocused": true, "pauseWhenUnfocused": false }</c>. A missing file means the defaults;
/// a file that cannot be read gives the defaults and a warning, never a failed start.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>Silence the game while another window has the focus.</summary>
    public bool muteWhenUnfocused = true;
    /// <summary>Stop the game's clock while another window has the focus (it still redraws).</summary>
    public bool pauseWhenUnfocused;

    /// <summary>A settings file is a few lines; anything longer is not one (and a pipe or a device is none at all).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Reads the settings; <paramref name="warning"/> says what was wrong with the file, if anything.</summary>
    public static DesktopSettings Load(string path, out string warning)
    {
        warning = null;
        var s = new DesktopSettings();
        if (path == null) return s;
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return s;
            text = SafeFile.ReadSmallText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"settings {path} cannot be read ({e.Message}); using the defaults";
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warning = $"settings {path} is not a JSON object; using the defaults";
                return s;
            }
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "muteWhenUnfocused" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        s.muteWhenUnfocused = p.Value.GetBoolean(); break;
                    case "pauseWhenUnfocused" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        s.pauseWhenUnfocused = p.Value.GetBoolean(); break;
                    default:
                        bad.Add(p.Name); break;
                }
            }
            if (bad.Count > 0)
                warning = $"settings {path}: ignored {string.Join(", ", bad)} (known: muteWhenUnfocused, pauseWhenUnfocused, each true or false)";
        }
        catch (JsonException e)
        {
            warning = $"settings {path} is not valid JSON ({e.Message}); using the defaults";
            return new DesktopSettings();
        }
        return s;
    }
}

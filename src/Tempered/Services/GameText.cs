using System.Globalization;

namespace Tempered.Services;

/// <summary>
/// The catalogue texts for code that writes a text itself: the player's language through the service
/// hub, or the shipped catalogues in English while no hub runs (a scene started on its own).
/// </summary>
public static class GameText
{
    private static Localization _shipped;

    /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
    public static string Get(string key)
    {
        var hub = OrvikManager.instance;
        var i18n = hub != null ? hub.i18nManager : null;
        if (i18n != null) return i18n.Get(key);
        _shipped ??= Localization.LoadFolder(I18nManager.TextsFolder);
        return _shipped.Get(Localization.Fallback, key);
    }

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} … filled from <paramref name="args"/>.</summary>
    public static string Format(string key, params object[] args)
    {
        string s = Get(key);
        if (args == null || args.Length == 0) return s;
        try { return string.Format(CultureInfo.InvariantCulture, s, args); }
        catch (FormatException) { return s; }   // a catalogue entry with a stray brace shows as written
    }
}

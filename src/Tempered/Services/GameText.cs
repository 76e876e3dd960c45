namespace Tempered.Services;

/// <summary>
/// The catalogue texts for code that writes a text itself: the player's language through the service
/// hub, or the shipped catalogues in English while no hub runs (a scene started on its own). The same door
/// as <see cref="I18nManager.Tr(string)"/>; whole numbers come out grouped as the language writes them.
/// </summary>
public static class GameText
{
    /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
    public static string Get(string key) => I18nManager.Tr(key);

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} … filled from <paramref name="args"/>.</summary>
    public static string Format(string key, params object[] args) => I18nManager.TrArgs(key, args);
}

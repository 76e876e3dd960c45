namespace Tempered.Engine;

/// <summary>The language part of the desktop's locale, read as POSIX programs read it.</summary>
public static class SystemLocale
{
    /// <summary>
    /// The language of the first non-empty of LC_ALL, LC_MESSAGES and LANG, in capitals ("de_AT.UTF-8"
    /// gives "DE"); null when none is set or the one set names no language ("C", "POSIX", anything else).
    /// A set variable wins even when its language is one the caller does not know, as it would for any program.
    /// </summary>
    public static string LanguageOf(Func<string, string> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var name in Variables)
        {
            string value = environment(name);
            if (!string.IsNullOrEmpty(value)) return Language(value);
        }
        return null;
    }

    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>"fr_CA.UTF-8@euro" → "FR"; a locale without two or three letters before its region → null.</summary>
    public static string Language(string locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = 0;
        while (end < locale.Length && char.IsAsciiLetter(locale[end])) end++;
        if (end < 2 || end > 3) return null;
        if (end < locale.Length && locale[end] is not ('_' or '.' or '@' or '-')) return null;
        return locale[..end].ToUpperInvariant();
    }
}

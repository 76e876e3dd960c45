using System.Reflection;

namespace Tempered.Engine;

/// <summary>Facts about the running game that the host sets at start and the game reads.</summary>
public static class Application
{
    /// <summary>The game's version, by default the entry assembly's informational version without its build suffix.</summary>
    public static string version = DefaultVersion();

    public static string identifier = "games.tempered.desktop";

    /// <summary>Where the game came from (a store name on phones; on the desktop, "desktop").</summary>
    public static string installerName = "desktop";

    /// <summary>The data folder (progress store, device id); set by the host before the game starts.</summary>
    public static string dataPath;

    /// <summary>Whether the window has the focus; kept up to date by the host.</summary>
    public static bool isFocused = true;

    public static int targetFrameRate = 60;

    /// <summary>
    /// The two-letter code of the machine's own language in capitals ("DE"), or null when it gives none;
    /// set by the host from the environment (<see cref="SystemLocale"/>) before the game starts.
    /// </summary>
    public static string systemLanguage;

    public static string platform => "desktop";

    /// <summary>The name shown in messages to the player, by default the first part of the entry assembly's name.</summary>
    public static string productName = DefaultProductName();

    private static string DefaultVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        string info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string DefaultProductName()
    {
        string name = Assembly.GetEntryAssembly()?.GetName().Name;
        if (string.IsNullOrEmpty(name)) return "The game";
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}

namespace Tempered.Desktop;

/// <summary>
/// The game's folders by the XDG base-directory rules: a variable that is unset, empty or not an absolute
/// path is ignored (the rules say so), and the home fallbacks are used instead. Without a home folder (HOME
/// unset, or naming no folder) a folder with no variable of its own is null: the caller says so instead of putting the player's files somewhere that is wiped or shared.
/// </summary>
public sealed class DesktopPaths
{
    public const string AppFolder = "tempered";

    /// <summary>Where the progress and the device id go; null when nothing names a real place.</summary>
    public string dataDir { get; }
    /// <summary>Where the settings file is looked for; null without one (the defaults apply).</summary>
    public string configDir { get; }
    /// <summary>Where the log file goes; null without one (the log goes to stdout only).</summary>
    public string stateDir { get; }

    public string settingsFile => configDir == null ? null : Path.Combine(configDir, "desktop.json");
    public string logFile => stateDir == null ? null : Path.Combine(stateDir, "tempered.log");

    public DesktopPaths(string dataDir, string configDir, string stateDir)
    {
        this.dataDir = dataDir; this.configDir = configDir; this.stateDir = stateDir;
    }

    /// <summary>
    /// The folders for this environment; <paramref name="home"/> is the home folder, or null when there is
    /// none. <paramref name="dataDirOverride"/> (from --data-dir) wins.
    /// </summary>
    public static DesktopPaths Resolve(Func<string, string> env, string home, string dataDirOverride = null)
    {
        string Base(string variable, params string[] fallback)
        {
            var v = env(variable);
            if (!string.IsNullOrEmpty(v) && Path.IsPathFullyQualified(v)) return Path.Combine(v, AppFolder);
            return home == null ? null : Path.Combine([home, .. fallback, AppFolder]);
        }
        return new DesktopPaths(
            dataDirOverride ?? Base("XDG_DATA_HOME", ".local", "share"),
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_STATE_HOME", ".local", "state"));
    }

    /// <summary>
    /// The home folder the XDG fallbacks are built on: HOME, when it is an absolute path to a folder that
    /// exists; else null. A HOME that names nothing is not second-guessed with some other folder.
    /// </summary>
    public static string HomeFrom(string homeVariable, Func<string, bool> folderExists) =>
        !string.IsNullOrEmpty(homeVariable) && Path.IsPathFullyQualified(homeVariable) && folderExists(homeVariable) ? homeVariable : null;

    public static DesktopPaths FromEnvironment(string dataDirOverride = null) =>
        Resolve(Environment.GetEnvironmentVariable, HomeFrom(Environment.GetEnvironmentVariable("HOME"), Directory.Exists), dataDirOverride);

    /// <summary>What to tell the player when <see cref="dataDir"/> is null.</summary>
    public const string NoDataFolderMessage =
        "tempered: there is no folder to keep the progress in: HOME is unset or names no folder, and XDG_DATA_HOME "
        + "is not set either. Set HOME or XDG_DATA_HOME, or start with --data-dir DIR.";
}

namespace Tempered.Desktop;

/// <summary>
/// The game's folders by the XDG base-directory rules: a variable that is unset, empty or not an absolute
/// path is ignored (the rules say so), and the home fallbacks are used instead.
/// </summary>
public sealed class DesktopPaths
{
    public const string AppFolder = "tempered";

    public string dataDir { get; }
    public string configDir { get; }
    public string stateDir { get; }

    public string settingsFile => Path.Combine(configDir, "desktop.json");
    public string logFile => Path.Combine(stateDir, "tempered.log");

    public DesktopPaths(string dataDir, string configDir, string stateDir)
    {
        this.dataDir = dataDir; this.configDir = configDir; this.stateDir = stateDir;
    }

    /// <summary>The folders for this environment; <paramref name="dataDirOverride"/> (from --data-dir) wins.</summary>
    public static DesktopPaths Resolve(Func<string, string> env, string home, string dataDirOverride = null)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string Base(string variable, params string[] fallback)
        {
            var v = env(variable);
            if (!string.IsNullOrEmpty(v) && Path.IsPathFullyQualified(v)) return Path.Combine(v, AppFolder);
            return Path.Combine([home, .. fallback, AppFolder]);
        }
        return new DesktopPaths(
            dataDirOverride ?? Base("XDG_DATA_HOME", ".local", "share"),
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_STATE_HOME", ".local", "state"));
    }

    public static DesktopPaths FromEnvironment(string dataDirOverride = null) =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), dataDirOverride);
}

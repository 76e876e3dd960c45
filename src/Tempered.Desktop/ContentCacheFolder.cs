namespace Tempered.Desktop;

/// <summary>Where made-once content is kept: the XDG cache folder ($XDG_CACHE_HOME, else ~/.cache).</summary>
public static class ContentCacheFolder
{
    /// <summary>The folder for this environment; an unset, empty or relative variable is ignored, as the rules say.</summary>
    public static string Resolve(Func<string, string> env, string home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var v = env("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(v) && Path.IsPathFullyQualified(v) ? v : Path.Combine(home, ".cache");
        return Path.Combine(root, DesktopPaths.AppFolder, "content");
    }

    public static string FromEnvironment() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}

/*
 * Runs the real install script and the game it installs as child processes, then judges them by
 * exit codes, output and the files on disk. The path properties all hang off one temporary root,
 * and the script is pointed at them only through the variables that Environment builds, so both
 * must name the same folders. Run starts a process and collects its output, and Succeeded turns a
 * bad exit code into a readable failure. One test goes through install, play and uninstall in that
 * order, since each stage checks what the one before it left; the others need no installed game.
 */
using System.Diagnostics;
using System.Text;

namespace Tempered.Desktop.Tests;

/// <summary>
/// The installer end to end, in a throwaway HOME with every XDG folder inside it: install, check what went
/// where, start the installed game with no SDK on its PATH, uninstall, and check that only the player's
/// data is left.
/// </summary>
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own root and finds
    /// nothing another has installed.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tempered-install-").FullName;
    private string Home => Path.Combine(_root, "home");
    private string DataHome => Path.Combine(Home, "xdg-data");
    private string AppDir => Path.Combine(DataHome, "tempered-app");
    private string Launcher => Path.Combine(Home, ".local", "bin", "tempered");
    private string Entry => Path.Combine(DataHome, "applications", "tempered.desktop");
    private string Metainfo => Path.Combine(DataHome, "metainfo", "io.github.tempered_game.Tempered.metainfo.xml");
    private string Icon(int size) => Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "tempered.png");

    public void Dispose()
    {
        // A file still held open or a folder without permission must not turn a passed test into a
        // failed one, so a failed clean-up is ignored.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds both the install script and
    /// the solution file. Null means the climb passed the file system's root without finding them,
    /// and the callers then skip.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "install")) && File.Exists(Path.Combine(d.FullName, "Tempered.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// This method hides System.Environment inside the class, which is why the body spells out the
    /// full name to reach the real one.
    /// </summary>
    private Dictionary<string, string> Environment() => new()
    {
        ["HOME"] = Home,
        ["XDG_DATA_HOME"] = DataHome,
        ["XDG_CONFIG_HOME"] = Path.Combine(Home, "xdg-config"),
        ["XDG_STATE_HOME"] = Path.Combine(Home, "xdg-state"),
        ["XDG_CACHE_HOME"] = Path.Combine(Home, "xdg-cache"),
        // The build reuses this machine's package folder and keeps NuGet's own caches out of the player's
        // folders, so what is left after an uninstall is only the game's doing.
        ["NUGET_PACKAGES"] = System.Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".nuget", "packages"),
        ["NUGET_HTTP_CACHE_PATH"] = Path.Combine(_root, "nuget-http"),
        ["NUGET_PLUGINS_CACHE_PATH"] = Path.Combine(_root, "nuget-plugins"),
        ["DOTNET_CLI_HOME"] = Path.Combine(_root, "dotnet-home"),
        ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
        ["DOTNET_NOLOGO"] = "1",
    };

    /// <summary>
    /// Arguments go in as a list, so paths with spaces need no quoting. The default limit is five
    /// minutes because an install builds the game.
    /// </summary>
    private static GameProcess.Result Run(string file, IEnumerable<string> args, IDictionary<string, string> env, int timeoutMs = 300_000)
    {
        var psi = new ProcessStartInfo { FileName = file, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with this process's own variables and these only add or replace. PATH
        // is therefore inherited unless the caller sets it.
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The handlers run on other threads, so appends take a lock on the builder. A null Data
        // marks the end of the stream and is not a line.
        p.OutputDataReceived += (_, d) => { if (d.Data != null) lock (o) o.AppendLine(d.Data); };
        p.ErrorDataReceived += (_, d) => { if (d.Data != null) lock (e) e.AppendLine(d.Data); };
        p.Start();
        // Both pipes must be drained while the child runs: one left unread would fill up and block
        // the child for good.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return GameProcess.Finish(p, o, e, timeoutMs);
    }

    /// <summary>
    /// Puts both output streams into the failure message, as the exit code alone would not tell
    /// what the script objected to.
    /// </summary>
    private static void Succeeded(GameProcess.Result r, string what) =>
        Assert.True(r.exitCode == 0, $"{what}: exit {r.exitCode}\n{r.stdout}\n{r.stderr}");

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")] // the installer and its file modes are the Linux desktop's
    public void Install_puts_every_file_in_place_the_installed_game_runs_and_uninstall_leaves_only_the_players_data()
    {
        // Null means there is no way to show a window, while an empty array means none of the
        // commands needs a wrapper. The check comes first so that a machine without a display
        // doesn't build the game for nothing.
        var display = GameProcess.DisplayLauncher(out var reason);
        Skip.If(display == null, reason);
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        Directory.CreateDirectory(Home);
        var env = Environment();

        Succeeded(Run("bash", new[] { Path.Combine(repo, "install") }, env), "install");

        Assert.True(File.Exists(Path.Combine(AppDir, "Tempered.Desktop")), "the self-contained game is in the app folder");
        Assert.True(File.Exists(Path.Combine(AppDir, "libcoreclr.so")), "the runtime ships with it");
        var launcher = File.ReadAllText(Launcher);
        Assert.StartsWith("#!/bin/sh", launcher);
        // The exact line matters: the quotes keep a path with spaces in one piece, and "$@" hands
        // the player's arguments on unchanged.
        Assert.Contains($"exec \"{AppDir}/Tempered.Desktop\" \"$@\"", launcher);
        Assert.True((File.GetUnixFileMode(Launcher) & UnixFileMode.UserExecute) != 0, "the launcher is executable");

        // Read as lines, so the checks below compare whole lines: an Exec line with anything extra
        // on it would not match.
        var entry = File.ReadAllLines(Entry);
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Tempered", $"Exec=\"{Launcher}\"", "Icon=tempered",
                     "Categories=Game;ArcadeGame;", "StartupWMClass=Tempered" })
            Assert.Contains(line, entry);
        Assert.Contains(entry, l => l.StartsWith("Comment=", StringComparison.Ordinal));

        foreach (int size in AppIcon.ThemeSizes)
        {
            var png = ScreenshotFacts.Load(Icon(size));
            Assert.Equal((size, size), (png.width, png.height));
        }
        var meta = File.ReadAllText(Metainfo);
        Assert.Contains("<launchable type=\"desktop-id\">tempered.desktop</launchable>", meta);
        Assert.DoesNotContain("@", meta.Replace("@users", ""));
        Assert.Contains("<release version=\"", meta);

        // The validators are optional tools. Where one is not on the PATH the pattern fails on
        // null and its check is passed over.
        if (GameProcess.FindOnPath("desktop-file-validate") is string dfv)
            Succeeded(Run(dfv, new[] { Entry }, env), "desktop-file-validate");
        if (GameProcess.FindOnPath("appstreamcli") is string asc)
            Succeeded(Run(asc, new[] { "validate", "--no-net", Metainfo }, env), "appstreamcli validate");

        // The installed game needs no SDK: nothing of dotnet on its PATH, no DOTNET_ROOT to find one by.
        var shot = Path.Combine(_root, "installed.png");
        // Changes go into a copy, because the uninstall below still needs env with the normal
        // PATH.
        var play = new Dictionary<string, string>(env) { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = "/nonexistent" };
        var args = display.Skip(1).Concat(new[] { Launcher, "--frames", "60", "--screenshot", shot });
        var run = display.Length > 0 ? Run(display[0], args, play, 120_000) : Run(Launcher, args, play, 120_000);
        Succeeded(run, "the installed game");
        var frame = ScreenshotFacts.Load(shot);
        Assert.Equal((540, 960), (frame.width, frame.height));
        // A blank or single-colour window would also give a screenshot of the right size, so the
        // colour count is what shows that something was drawn.
        Assert.True(ScreenshotFacts.DistinctColours(frame) > 2000, "the installed game drew its lit scene");
        // The save has to exist before the uninstall, or the last check of this test would prove
        // nothing about keeping it.
        Assert.True(File.Exists(Path.Combine(DataHome, "tempered", "progress.db")), "it saved into the player's data folder");

        Succeeded(Run("bash", new[] { Path.Combine(repo, "install"), "--uninstall" }, env), "uninstall");

        Assert.False(Directory.Exists(AppDir));
        foreach (var f in new[] { Launcher, Entry, Metainfo }.Concat(AppIcon.ThemeSizes.Select(Icon)))
            Assert.False(File.Exists(f), $"{f} is gone");
        // What is left: the saves, the log, the settings and caches; nothing else but empty folders. (The
        // build's NuGet keeps a folder of its own under XDG_DATA_HOME: the SDK's doing, not the game's.)
        var keep = new[] { Path.Combine(DataHome, "tempered"), Path.Combine(DataHome, "NuGet"), Path.Combine(Home, "xdg-state"), Path.Combine(Home, "xdg-config"), Path.Combine(Home, "xdg-cache") };
        // The slash added to each kept folder stops a mere name prefix from matching: "tempered/"
        // covers progress.db but not a file left in "tempered-app/". Only files are listed, so
        // empty folders don't count.
        var left = Directory.EnumerateFiles(Home, "*", SearchOption.AllDirectories)
            .Where(f => !keep.Any(k => f.StartsWith(k + "/", StringComparison.Ordinal))).ToList();
        Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
        Assert.True(File.Exists(Path.Combine(DataHome, "tempered", "progress.db")), "the saves stay");
    }

    [SkippableFact]
    public void Uninstall_leaves_alone_a_folder_and_files_it_did_not_write()
    {
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        // Nothing is installed here. The test plants a folder and a launcher under the installer's
        // own names, with contents the installer did not write.
        Directory.CreateDirectory(AppDir);
        File.WriteAllText(Path.Combine(AppDir, "mine.txt"), "a player's own folder of that name");
        Directory.CreateDirectory(Path.GetDirectoryName(Launcher));
        File.WriteAllText(Launcher, "#!/bin/sh\necho another program\n");

        var r = Run("bash", new[] { Path.Combine(repo, "install"), "--uninstall" }, Environment());

        // Refusing has to be visible as well as harmless: a failing exit code, the reason on
        // stderr, and both planted files still there.
        Assert.NotEqual(0, r.exitCode);
        Assert.Contains("was not made by this installer", r.stderr);
        Assert.True(File.Exists(Path.Combine(AppDir, "mine.txt")));
        Assert.True(File.Exists(Launcher));
    }
    [SkippableFact]
    public void Every_screenshot_the_metadata_names_is_shipped_at_the_size_it_declares()
    {
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        var meta = System.Xml.Linq.XDocument.Load(Path.Combine(repo, "packaging", "metainfo.xml.in"));
        var images = meta.Descendants("image").ToList();
        // Without this, metadata that names no image would pass, since the loop below would have
        // nothing to check.
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            string url = image.Value.Trim();
            Assert.StartsWith("@SHOTS@/", url);
            string file = Path.Combine(repo, "packaging", "screenshots", url["@SHOTS@/".Length..]);
            Assert.True(File.Exists(file), $"{file} is named by the metadata");
            var png = ScreenshotFacts.Load(file);
            // The cast throws when the attribute is missing, so an image that declares no size
            // fails too.
            Assert.Equal((int)image.Attribute("width"), png.width);
            Assert.Equal((int)image.Attribute("height"), png.height);
            Assert.True(ScreenshotFacts.DistinctColours(png) > 2000, $"{file} is a frame of the game, not a placeholder");
        }
    }
}

/*
 * Runs the repository's bash `install` script as a child process against a temporary home, then
 * judges it by exit code, output and the files on disk. A test takes its variables from
 * Environment(), hands them to Run or RunIn, and examines the returned GameProcess.Result. The
 * path properties all hang off _root; xUnit builds a new instance for each test, so no test sees
 * another's folders, and Dispose clears them away. Every test skips when RepoRoot finds no
 * checkout, and the first one needs a display as well. The last test starts no installer: it
 * compares the metadata template with the screenshots beside it.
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
    /// Caches, victim files and the screenshot go directly in here, beside the home folder rather
    /// than in it, so the search for leftovers in Home does not count them.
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
        // Cleaning up is best effort: a file still held or not deletable must not turn a finished
        // test into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder towards the root. Both names must be in the same
        // folder, so a stray file called `install` further down does not end the search. Callers
        // turn the null into a skip.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "install")) && File.Exists(Path.Combine(d.FullName, "Tempered.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test may change its copy freely. The method's
    /// name hides the framework class, hence the full `System.Environment` below. The package
    /// folder is worked out here, in the test process, because the child sees the replaced HOME and
    /// would look for packages there.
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
    /// Starts a program, collects both output streams and leaves the waiting to GameProcess.Finish.
    /// The default limit is 300,000 ms, five minutes, since an install includes a build.
    /// </summary>
    private static GameProcess.Result Run(string file, IEnumerable<string> args, IDictionary<string, string> env, int timeoutMs = 300_000, string cwd = null)
    {
        var psi = new ProcessStartInfo { FileName = file, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cwd != null) psi.WorkingDirectory = cwd;
        // ArgumentList passes each item as one argument with no shell in between, so paths with
        // spaces, quotes or `$(` arrive unchanged.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // psi.Environment starts as a copy of this process's variables, so `env` only adds or
        // replaces entries: PATH, for instance, is inherited unless a test sets it.
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The handlers run on other threads, so each locks its own builder. A null Data marks the
        // end of the stream and is not a line.
        p.OutputDataReceived += (_, d) => { if (d.Data != null) lock (o) o.AppendLine(d.Data); };
        p.ErrorDataReceived += (_, d) => { if (d.Data != null) lock (e) e.AppendLine(d.Data); };
        p.Start();
        // Reading can begin only once the process has started. Both pipes are drained at the same
        // time, because a child that fills an unread one would block and never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return GameProcess.Finish(p, o, e, timeoutMs);
    }

    /// <summary>
    /// Puts both streams in the failure message, since an exit code alone would not tell which step
    /// of the script went wrong.
    /// </summary>
    private static void Succeeded(GameProcess.Result r, string what) =>
        Assert.True(r.exitCode == 0, $"{what}: exit {r.exitCode}\n{r.stdout}\n{r.stderr}");

    /// <summary>
    /// The steps build on one another: the installed game must run before the uninstall, because
    /// that run creates the save the uninstall has to spare.
    /// </summary>
    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")] // the installer and its file modes are the Linux desktop's
    public void Install_puts_every_file_in_place_the_installed_game_runs_and_uninstall_leaves_only_the_players_data()
    {
        var display = GameProcess.DisplayLauncher(out var reason);
        Skip.If(display == null, reason);
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        // Only the home folder is made beforehand; the installer has to create the XDG folders it
        // writes to.
        Directory.CreateDirectory(Home);
        var env = Environment();

        Succeeded(Run("bash", new[] { Path.Combine(repo, "install") }, env), "install");

        Assert.True(File.Exists(Path.Combine(AppDir, "Tempered.Desktop")), "the self-contained game is in the app folder");
        Assert.True(File.Exists(Path.Combine(AppDir, "libcoreclr.so")), "the runtime ships with it");
        var launcher = File.ReadAllText(Launcher);
        Assert.StartsWith("#!/bin/sh", launcher);
        // The path stands in single quotes so the shell expands nothing in it, and `"$@"` hands
        // the player's arguments on without splitting them.
        Assert.Contains($"exec '{AppDir}/Tempered.Desktop' \"$@\"", launcher);
        Assert.True((File.GetUnixFileMode(Launcher) & UnixFileMode.UserExecute) != 0, "the launcher is executable");

        // Read as lines, not as one text, so each Contains below needs a whole line to match:
        // `Exec=` with anything extra after the path would fail.
        var entry = File.ReadAllLines(Entry);
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Tempered", $"Exec=\"{Launcher}\"", "Icon=tempered",
                     "Categories=Game;ArcadeGame;", "StartupWMClass=Tempered" })
            Assert.Contains(line, entry);
        Assert.Contains(entry, l => l.StartsWith("Comment=", StringComparison.Ordinal));

        foreach (int size in AppIcon.ThemeSizes)
        {
            // The size is taken from the image itself, so a 48x48 folder holding an icon of
            // another size fails.
            var png = ScreenshotFacts.Load(Icon(size));
            Assert.Equal((size, size), (png.width, png.height));
        }
        var meta = File.ReadAllText(Metainfo);
        Assert.Contains("<launchable type=\"desktop-id\">tempered.desktop</launchable>", meta);
        Assert.DoesNotContain("@", meta.Replace("@users", ""));
        Assert.Contains("<release version=\"", meta);

        // Both validators are optional: where one is not on the PATH its check is passed over and
        // the test carries on.
        if (GameProcess.FindOnPath("desktop-file-validate") is string dfv)
            Succeeded(Run(dfv, new[] { Entry }, env), "desktop-file-validate");
        if (GameProcess.FindOnPath("appstreamcli") is string asc)
            Succeeded(Run(asc, new[] { "validate", "--no-net", Metainfo }, env), "appstreamcli validate");

        // The installed game needs no SDK: nothing of dotnet on its PATH, no DOTNET_ROOT to find one by.
        var shot = Path.Combine(_root, "installed.png");
        // Copies `env` and overrides two entries, so the game still gets the same HOME and XDG
        // folders the installer used.
        var play = new Dictionary<string, string>(env) { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = "/nonexistent" };
        using var own = new GameProcess(); // for its analytics listener: the run posts to nobody else's
        // When a display wrapper is in use, its first element is the program to start and its
        // other elements must come before the launcher and the game's own options.
        var args = display.Skip(1).Concat(new[] { Launcher, "--frames", "60", "--screenshot", shot, "--services", own.OwnServicesFile() });
        var run = display.Length > 0 ? Run(display[0], args, play, 120_000) : Run(Launcher, args, play, 120_000);
        Succeeded(run, "the installed game");
        var frame = ScreenshotFacts.Load(shot);
        Assert.Equal((540, 960), (frame.width, frame.height));
        // A blank or flat frame has few colours, so the count shows that something was really
        // rendered, not just that a file of the right size was written.
        Assert.True(ScreenshotFacts.DistinctColours(frame) > 2000, "the installed game drew its lit scene");
        // Checked before the uninstall too, so that the last assertion speaks of a save that was
        // there to lose.
        Assert.True(File.Exists(Path.Combine(DataHome, "tempered", "progress.db")), "it saved into the player's data folder");

        Succeeded(Run("bash", new[] { Path.Combine(repo, "install"), "--uninstall" }, env), "uninstall");

        Assert.False(Directory.Exists(AppDir));
        foreach (var f in new[] { Launcher, Entry, Metainfo }.Concat(AppIcon.ThemeSizes.Select(Icon)))
            Assert.False(File.Exists(f), $"{f} is gone");
        // What is left: the saves, the log, the settings and caches; nothing else but empty folders. (The
        // build's NuGet keeps a folder of its own under XDG_DATA_HOME: the SDK's doing, not the game's.)
        var keep = new[] { Path.Combine(DataHome, "tempered"), Path.Combine(DataHome, "NuGet"), Path.Combine(Home, "xdg-state"), Path.Combine(Home, "xdg-config"), Path.Combine(Home, "xdg-cache") };
        // The slash added to each kept folder matters: without it `tempered` would also match
        // `tempered-app`, and leftovers of the game would pass as saves. Only files are listed,
        // which is why empty folders are allowed.
        var left = Directory.EnumerateFiles(Home, "*", SearchOption.AllDirectories)
            .Where(f => !keep.Any(k => f.StartsWith(k + "/", StringComparison.Ordinal))).ToList();
        Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
        Assert.True(File.Exists(Path.Combine(DataHome, "tempered", "progress.db")), "the saves stay");
    }

    // Names a shell or a desktop entry would read as their own syntax, and links planted where an installer
    // might put its temporary files.
    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Planted_links_and_hostile_folder_names_touch_nothing_foreign_and_reinstall_and_uninstall_keep_the_players_files()
    {
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        // The percent sign is special in a desktop entry's Exec line; the spaces, quotes,
        // backticks and `$(...)` are special to a shell. If a script evaluated the name, `touch`
        // would leave `pwned` or `pwned2` in its working directory.
        string home = Path.Combine(_root, "ho%me"), data = Path.Combine(home, "da $(touch pwned) 'q' `touch pwned2`");
        string appDir = Path.Combine(data, "tempered-app"), launcher = Path.Combine(home, ".local", "bin", "tempered");
        string entry = Path.Combine(data, "applications", "tempered.desktop");
        string metainfo = Path.Combine(data, "metainfo", "io.github.tempered_game.Tempered.metainfo.xml");
        var env = Environment();
        env["HOME"] = home;
        env["XDG_DATA_HOME"] = data;

        var victims = new List<string>();
        // Each link sits at a destination's name plus `.tmp` and points to a file outside the
        // home. An installer that wrote to such a name directly would follow the link and
        // overwrite its target.
        foreach (var planted in new[] { launcher + ".tmp", entry + ".tmp", metainfo + ".tmp", Path.Combine(data, "icons", "hicolor", "48x48", "apps", "tempered.png.tmp") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
            // The count is read before the add below, so the four victims are named victim-0 to
            // victim-3.
            string victim = Path.Combine(_root, "victim-" + victims.Count);
            File.WriteAllText(victim, "someone else's\n");
            // Sets the mode explicitly, whatever the umask, so that a chmod following the link,
            // say to make the launcher executable, shows up as well as a write.
            File.SetUnixFileMode(victim, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.CreateSymbolicLink(planted, victim);
            victims.Add(victim);
        }
        void VictimsUntouched()
        {
            foreach (var v in victims)
            {
                Assert.Equal("someone else's\n", File.ReadAllText(v));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(v));
            }
        }

        // Running in _root puts anything the folder name might create exactly where the `pwned`
        // checks look for it.
        Succeeded(RunIn(_root, Path.Combine(repo, "install"), env), "install");
        VictimsUntouched();
        // The data path itself contains single quotes, so starting the game this way proves that
        // the launcher escapes them and does not merely wrap the path in quotes.
        var version = Run(launcher, new[] { "--version" }, env);
        Succeeded(version, "the launcher");
        Assert.False(File.Exists(Path.Combine(_root, "pwned")) || File.Exists(Path.Combine(_root, "pwned2")), "nothing in a folder's name ran");
        // A literal percent sign is doubled in an Exec line: `ho%me` has to be written as
        // `ho%%me`.
        Assert.Contains($"Exec=\"{launcher.Replace("%", "%%")}\"", File.ReadAllLines(entry));

        // A file the installer did not write, placed inside its own app folder, must outlive both
        // a reinstall over it and the uninstall.
        string mine = Path.Combine(appDir, "my-notes.txt");
        File.WriteAllText(mine, "the player's own");
        Succeeded(RunIn(_root, Path.Combine(repo, "install"), env), "reinstall");
        Assert.Equal("the player's own", File.ReadAllText(mine));
        VictimsUntouched();

        var r = RunIn(_root, Path.Combine(repo, "install"), env, "--uninstall");
        Succeeded(r, "uninstall");
        Assert.Equal("the player's own", File.ReadAllText(mine));
        // Compares the full list, so the note must be the sole file remaining: any piece of the
        // game left beside it fails. The uninstall still counts as a success and reports what it
        // kept on stderr.
        Assert.Equal(new[] { mine }, Directory.GetFiles(appDir, "*", SearchOption.AllDirectories));
        Assert.Contains("kept the files of yours", r.stderr);
        Assert.False(File.Exists(launcher) || File.Exists(entry) || File.Exists(metainfo));
        VictimsUntouched();
        Assert.False(File.Exists(Path.Combine(_root, "pwned")) || File.Exists(Path.Combine(_root, "pwned2")));
    }

    /// <summary>
    /// The refusal must come early enough that an existing install is left as it was and no new
    /// folder appears.
    /// </summary>
    [SkippableFact]
    public void A_bad_screenshots_address_is_refused_before_anything_is_built_or_swapped()
    {
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        Directory.CreateDirectory(AppDir);
        // Lays out the app folder as an earlier install's, marker file included, so there is
        // something for a late refusal to spoil.
        File.WriteAllText(Path.Combine(AppDir, ".installed-by-tempered"), "Written by the Tempered installer, which removes it again on uninstall.\n");
        File.WriteAllText(Path.Combine(AppDir, "Tempered.Desktop"), "the build installed before");
        var env = Environment();
        // The plain `http` scheme is what gets this address refused; the script asks for https.
        env["TEMPERED_SCREENSHOTS_URL"] = "http://insecure.example/shots";

        var r = RunIn(_root, Path.Combine(repo, "install"), env);

        Assert.NotEqual(0, r.exitCode);
        Assert.Contains("TEMPERED_SCREENSHOTS_URL must be an https address", r.stderr);
        Assert.DoesNotContain("Building", r.stdout);
        Assert.Equal("the build installed before", File.ReadAllText(Path.Combine(AppDir, "Tempered.Desktop")));
        Assert.False(File.Exists(Launcher));
        // The app folder must still be the only folder directly under the data home: no
        // applications, icons or metainfo folder, and no staging folder beside it.
        Assert.Equal(new[] { AppDir }, Directory.GetDirectories(DataHome));
    }

    /// <summary>
    /// Runs the script through bash in a chosen working directory. With no further arguments it
    /// installs; `--uninstall` reverses that.
    /// </summary>
    private static GameProcess.Result RunIn(string cwd, string script, IDictionary<string, string> env, params string[] args) =>
        Run("bash", new[] { script }.Concat(args), env, cwd: cwd);

    [SkippableFact]
    public void Uninstall_leaves_alone_a_folder_and_files_it_did_not_write()
    {
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside a source checkout");
        Directory.CreateDirectory(AppDir);
        // The folder has the app's name but holds just a player's file, without the marker the
        // test above writes, and the launcher's path is taken by another program. The uninstall
        // has to fail and leave both standing.
        File.WriteAllText(Path.Combine(AppDir, "mine.txt"), "a player's own folder of that name");
        Directory.CreateDirectory(Path.GetDirectoryName(Launcher));
        File.WriteAllText(Launcher, "#!/bin/sh\necho another program\n");

        var r = Run("bash", new[] { Path.Combine(repo, "install"), "--uninstall" }, Environment());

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
        // Without this, a template with no image elements would pass, as the loop would have
        // nothing to check.
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            string url = image.Value.Trim();
            Assert.StartsWith("@SHOTS@/", url);
            string file = Path.Combine(repo, "packaging", "screenshots", url["@SHOTS@/".Length..]);
            Assert.True(File.Exists(file), $"{file} is named by the metadata");
            var png = ScreenshotFacts.Load(file);
            // The cast parses the attribute's text and throws when the attribute is missing, so an
            // image that declares no size fails too.
            Assert.Equal((int)image.Attribute("width"), png.width);
            Assert.Equal((int)image.Attribute("height"), png.height);
            Assert.True(ScreenshotFacts.DistinctColours(png) > 2000, $"{file} is a frame of the game, not a placeholder");
        }
    }
}

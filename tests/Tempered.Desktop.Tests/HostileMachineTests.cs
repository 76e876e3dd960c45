/*
 * Runs the built game as a child process against prepared obstacles and judges it by its exit
 * code, its output and the files it leaves. A test first plants the obstacle under the root folder
 * of its GameProcess, then runs the game for a few frames and reads the result. Cases that are
 * settled before a window opens pass a null launcher and name a display that does not exist, so
 * they need no X server. The others get a launcher from Window, which skips the test where no
 * display can be had. The signal tests start the process themselves, because they must act while
 * it runs.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Tempered.Desktop.Tests;

/// <summary>
/// The real game on a machine that works against it: displays that are not there, files that are not what
/// they seem, folders and disks that refuse writes, signals at start-up and absurd window sizes. Each one
/// must end in a clear message and an exit code that tells the truth, never in a crash, a hang or a lie.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HostileMachineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row has folders
    /// of its own and no obstacle carries over.
    /// </summary>
    private readonly GameProcess _game = new();
    public void Dispose()
    {
        // Folders made read-only for a case must be writable again to be removed.
        foreach (var d in Directory.EnumerateDirectories(_game.root, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Comes after the modes are restored: GameProcess.Dispose swallows access errors, so a
        // folder still read-only would be left behind without a word.
        _game.Dispose();
    }

    /// <summary>
    /// Returns the command prefix that provides a display, or skips the test with the reason. The
    /// prefix is empty when the test's own display is used, so callers must not index into it
    /// unchecked.
    /// </summary>
    private static string[] Window()
    {
        var launcher = GameProcess.DisplayLauncher(out var reason);
        Skip.If(launcher == null, reason);
        return launcher;
    }

    /// <summary>
    /// Gives a prefix under which file modes bind the game, empty for an ordinary user. It goes
    /// after the display launcher, since GameProcess.Start runs the first element and passes the
    /// rest on as arguments ahead of dotnet.
    /// </summary>
    private static string[] PlainUser()
    {
        var prefix = GameProcess.PlainUser(out var reason);
        Skip.If(prefix == null, reason);
        return prefix;
    }

    /// <summary>
    /// Puts both output streams in the failure message, as the exit code alone would not say what
    /// the child process ran into.
    /// </summary>
    private static void AssertExit(int expected, GameProcess.Result r) =>
        Assert.True(r.exitCode == expected, $"exit {r.exitCode}, not {expected}\n{r.stdout}\n{r.stderr}");

    private static void AssertNoCrash(GameProcess.Result r)
    {
        Assert.DoesNotContain("Unhandled exception", r.stderr);
        // The start of a .NET stack trace line, so an exception that was caught but printed with
        // its trace fails too.
        Assert.DoesNotContain("   at ", r.stderr);
    }

    // ------------------------------------------------------------ displays and homes (no window needed)

    [Theory]
    [InlineData(":31999", null, "the display :31999 cannot be opened")]
    [InlineData(null, "wayland-0", "WAYLAND_DISPLAY is set but DISPLAY is not")]
    public void A_display_that_cannot_be_opened_is_said_and_exits_1(string display, string wayland, string expected)
    {
        // A null value unsets the variable. The null launcher makes Start remove both display
        // variables first, and these entries are applied afterwards, so each row leaves exactly
        // one of them set.
        var r = _game.RunWith(null, new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--data-dir", _game.dataDir, "--frames", "5");
        AssertExit(1, r);
        Assert.Contains(expected, r.stderr);
        AssertNoCrash(r);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/nonexistent/home")]
    [InlineData("relative/home")]
    public void Without_a_home_or_a_data_folder_the_game_says_so_and_writes_nothing(string home)
    {
        string tmp = Path.Combine(_game.root, "empty-tmp");
        Directory.CreateDirectory(tmp);
        // Start always sets XDG_DATA_HOME, so it has to be unset here, and no --data-dir is
        // passed. TMPDIR points at an empty folder so that progress quietly kept in a temporary
        // place would show up as an entry there.
        var r = _game.RunWith(null, new Dictionary<string, string>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["TMPDIR"] = tmp, ["DISPLAY"] = ":31999",
        }, "--frames", "5");
        AssertExit(1, r);
        Assert.Contains("there is no folder to keep the progress in", r.stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(tmp));
    }

    [Fact]
    public void Without_a_home_an_XDG_data_folder_is_enough()
    {
        string data = Path.Combine(_game.root, "xdg");
        // The state and config folders that Start provides are taken away as well. With no home to
        // fall back on, the game has no place for a config, which is why it must report none.
        var r = _game.RunWith(null, new Dictionary<string, string>
        {
            ["HOME"] = null, ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["DISPLAY"] = ":31999",
        }, "--frames", "5");
        // It gets past the folders and stops only at the missing display, with its store in the XDG folder.
        Assert.Contains("the display :31999 cannot be opened", r.stderr);
        Assert.True(File.Exists(Path.Combine(data, "tempered", "progress.db")), r.stdout + r.stderr);
        Assert.Contains("config: none", r.stdout);
    }

    [Fact]
    public void A_read_only_data_folder_is_said_to_be_read_only_not_in_use()
    {
        var asUser = PlainUser();
        Directory.CreateDirectory(_game.dataDir);
        // Read and execute without write: the folder can be listed and entered, but no file can be
        // created in it. Root would ignore this, hence the PlainUser prefix.
        File.SetUnixFileMode(_game.dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var r = _game.RunWith(asUser, new Dictionary<string, string> { ["DISPLAY"] = ":31999" }, "--data-dir", _game.dataDir, "--frames", "5");
        AssertExit(1, r);
        Assert.Contains($"The data folder {_game.dataDir} cannot be written", r.stderr);
        Assert.DoesNotContain("already running", r.stderr);
    }

    // ------------------------------------------------------------ files that are not what they seem

    private const string VictimText = "someone else's file\n";

    [Theory]
    [InlineData("progress.lock")]
    [InlineData("device-id.tmp")]
    public void A_link_planted_in_the_data_folder_leaves_its_target_alone(string name)
    {
        Directory.CreateDirectory(_game.dataDir);
        string victim = Path.Combine(_game.root, "victim.txt");
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(Path.Combine(_game.dataDir, name), victim);
        // The store and the device id are made before the window, so a display that is not there is enough.
        var r = _game.RunWith(null, new Dictionary<string, string> { ["DISPLAY"] = ":31999" }, "--data-dir", _game.dataDir, "--frames", "5");
        Assert.Equal(VictimText, File.ReadAllText(victim));
        AssertExit(1, r);
        Assert.Contains("the display :31999 cannot be opened", r.stderr);
        // LinkTarget is null for an ordinary file and also where nothing exists. For device-id.tmp
        // the final name is checked, because renaming a planted link into place would make
        // device-id itself the link.
        Assert.Null(new FileInfo(Path.Combine(_game.dataDir, name == "device-id.tmp" ? "device-id" : name)).LinkTarget);
    }

    /// <summary>
    /// Each kind defeats a plain read differently: opening a pipe waits for a writer, /dev/zero
    /// never ends, and 3 GB is more than one byte array can hold.
    /// </summary>
    public static readonly TheoryData<string> BadSettings = new() { "fifo", "link to /dev/zero", "3 GB file" };

    [SkippableTheory, MemberData(nameof(BadSettings))]
    public void A_settings_file_that_is_no_file_warns_once_and_the_game_plays_with_the_defaults(string kind)
    {
        var launcher = Window();
        string file = Path.Combine(_game.configDir, "tempered", "desktop.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (kind)
        {
            case "fifo":
                using (var mk = Process.Start("mkfifo", new[] { file })!) { mk.WaitForExit(); Assert.Equal(0, mk.ExitCode); }
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            default: using (var f = File.Create(file)) f.SetLength(3L << 30); break; // sparse: no disk used
        }
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = _game.Start(launcher, new[] { "--data-dir", _game.dataDir, "--frames", "5" }, o, e);
        // Half the default time limit: a game stuck on the file is killed with its process tree
        // and reported as a TimeoutException.
        var r = GameProcess.Finish(p, o, e, timeoutMs: 60_000);
        AssertExit(0, r);
        // Exactly one match is required, so both a missing warning and a repeated one fail.
        Assert.Single(Regex.Matches(r.stdout, "warn settings .* cannot be read"));
        Assert.Contains("progress: ", r.lastLine);
    }

    public static readonly TheoryData<string> BadLogPlaces = new() { "full disk", "a folder in its place" };

    [SkippableTheory, MemberData(nameof(BadLogPlaces))]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_the_game_quits_cleanly(string kind)
    {
        var launcher = Window();
        string log = _game.logFile;
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        if (kind == "full disk") File.CreateSymbolicLink(log, "/dev/full"); // every write fails with "no space left on device"
        else Directory.CreateDirectory(log); // cannot even be opened
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "5");
        AssertExit(0, r);
        AssertNoCrash(r);
        // The file fails however often the game tries to log, so a single match shows that the
        // complaint is not repeated with each line.
        Assert.Single(Regex.Matches(r.stdout, "tempered.log.* cannot be written"));
        Assert.Contains("keys saved", r.lastLine);
    }

    // Where the game appends (the log, a journal) or the runtime keeps its start-up compile record.
    public static readonly TheoryData<string, string> AppendedPlaces = new()
    {
        { "fifo", "state/tempered/tempered.log" },
        { "fifo", "state/tempered/attribution-relay.jsonl" },
        { "fifo", "cache/tempered/startup/startup.jitprofile" },
        { "link", "state/tempered/tempered.log" },
        { "link", "state/tempered/attribution-relay.jsonl" },
    };

    [SkippableTheory, MemberData(nameof(AppendedPlaces))]
    public void A_pipe_or_a_link_where_the_game_writes_is_not_waited_on_nor_written_through(string kind, string relative)
    {
        var launcher = Window();
        // The relative paths start with state or cache because Start hands those folders of the
        // root to the game as its XDG homes. The victim lies outside both.
        string file = Path.Combine(_game.root, relative), victim = Path.Combine(_game.root, "victim.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(victim, VictimText);
        if (kind == "link") File.CreateSymbolicLink(file, victim);
        else using (var mk = Process.Start("mkfifo", new[] { file })!) { mk.WaitForExit(); Assert.Equal(0, mk.ExitCode); }
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = _game.Start(launcher, new[] { "--data-dir", _game.dataDir, "--frames", "30" }, o, e);
        // Opening a pipe for writing normally waits for a reader, and there is none here, so a
        // game that waits runs into this limit.
        var r = GameProcess.Finish(p, o, e, timeoutMs: 60_000);
        AssertExit(0, r);
        AssertNoCrash(r);
        Assert.Contains("keys saved", r.lastLine);
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.Contains(Path.GetFileName(file), r.stdout); // said once, by name
    }

    [SkippableFact]
    public void A_read_only_store_is_said_at_start_shown_in_the_window_and_in_the_exit_status()
    {
        var launcher = Window();
        var asUser = PlainUser();
        string okShot = Path.Combine(_game.root, "saving.png"), roShot = Path.Combine(_game.root, "not-saving.png");
        // The first run creates the store and serves as the control: the banner check must say no
        // here, or its yes below would prove nothing.
        var first = _game.Run(launcher.Concat(asUser).ToArray(), "--data-dir", _game.dataDir, "--frames", "20", "--screenshot", okShot);
        AssertExit(0, first);
        Assert.False(TopStripIsBanner(okShot), "no banner while the progress is saved");

        // Only the database file loses its write permission; the folder stays writable, unlike in
        // the read-only folder test.
        File.SetUnixFileMode(Path.Combine(_game.dataDir, "progress.db"), UnixFileMode.UserRead);
        var r = _game.Run(launcher.Concat(asUser).ToArray(), "--data-dir", _game.dataDir, "--frames", "20", "--screenshot", roShot);
        AssertExit(1, r);
        Assert.Contains("progress will not be saved", r.stderr);
        Assert.Contains("read-only", r.stderr);
        Assert.Contains("progress NOT saved", r.lastLine);
        Assert.DoesNotContain("keys saved", r.stdout);
        Assert.True(TopStripIsBanner(roShot), "the window shows that the progress is not being saved");
    }

    [SkippableFact]
    public void A_store_found_damaged_is_moved_aside_and_rewritten_from_what_the_game_holds()
    {
        var launcher = Window();
        // A sound run first, so that there is a real store with an index to damage.
        AssertExit(0, _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "20"));
        string db = Path.Combine(_game.dataDir, "progress.db");
        DamageTheKeyIndex(db);

        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "20");
        AssertExit(0, r);
        Assert.Single(Regex.Matches(r.stdout, "progress.db is damaged .*; moved it aside to .* and wrote the \\d+ keys"));
        Assert.DoesNotContain("saving progress failed", r.stdout);
        Assert.Single(Directory.GetFiles(_game.dataDir, "progress.db.broken-*"));
        // The number of keys the game claims to have saved is kept, to be compared with the rows
        // actually in the rewritten database.
        var saved = Regex.Match(r.lastLine, @"progress: (\d+) keys saved");
        Assert.True(saved.Success, r.lastLine);

        // Opened read-only so the check changes nothing, and without pooling so the file is closed
        // before Dispose deletes the folder.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        Assert.Equal("ok", Scalar(c, "PRAGMA integrity_check"));
        Assert.Equal(long.Parse(saved.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), Scalar(c, "SELECT count(*) FROM progress"));
    }

    /// <summary>
    /// Returns the first column of the first row. SQLite integers arrive as boxed longs, which is
    /// why callers cast to long or compare with one.
    /// </summary>
    private static object Scalar(Microsoft.Data.Sqlite.SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // The table still reads, so the store opens; the first write through the key index meets the damage.
    private static void DamageTheKeyIndex(string db)
    {
        long root, pageSize;
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            // Moves everything from the write-ahead log into the main file and empties the log;
            // otherwise an intact copy of the page could still be read from there and hide the
            // damage.
            Scalar(c, "PRAGMA wal_checkpoint(TRUNCATE)");
            root = (long)Scalar(c, "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'progress'");
            pageSize = (long)Scalar(c, "PRAGMA page_size");
        }
        using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
        // SQLite numbers its pages from 1, so with 4096-byte pages a root page of 3 starts at byte
        // 8192. Exactly one page is overwritten and its neighbours stay intact.
        f.Position = (root - 1) * pageSize;
        var junk = new byte[pageSize];
        Array.Fill(junk, (byte)0xA5);
        f.Write(junk);
    }

    // The banner is an ember-red strip across the top of the view, with text on it.
    private static bool TopStripIsBanner(string png)
    {
        var t = ScreenshotFacts.Load(png);
        int red = 0, samples = 0;
        // Samples every eighth pixel of row 2. A 1280-pixel width gives 160 samples, of which at
        // least 121 must be red; the remaining quarter leaves room for the banner's text.
        for (int x = 2; x < t.width - 2; x += 8)
        {
            int i = (2 * t.width + x) * 4;
            samples++;
            if (t.rgba[i] > 170 && t.rgba[i + 1] < 110 && t.rgba[i + 2] < 90) red++;
        }
        return red > samples * 3 / 4;
    }

    public static readonly TheoryData<string> BadScreenshotPlaces = new() { "full disk", "no such folder" };

    [SkippableTheory, MemberData(nameof(BadScreenshotPlaces))]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason(string kind)
    {
        var launcher = Window();
        string shot;
        if (kind == "full disk")
        {
            shot = Path.Combine(_game.root, "full.png");
            File.CreateSymbolicLink(shot, "/dev/full");
        }
        else shot = "/proc/no-such-folder/shot.png";
        // Under /proc not even root can create a folder, so the second case fails whoever runs the
        // tests.
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "5", "--screenshot", shot);
        AssertExit(1, r);
        Assert.Contains($"screenshot {shot} could not be written", r.stderr);
        Assert.DoesNotContain($"info screenshot: {shot}", r.stdout);
    }

    // ------------------------------------------------------------ signals and sizes

    [SkippableTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGQUIT", 3)]
    public void A_termination_signal_during_start_up_saves_and_exits_0(string name, int number)
    {
        var launcher = Window();
        var o = new StringBuilder(); var e = new StringBuilder();
        // So many frames that the run cannot end by itself before the signal arrives.
        using var p = _game.Start(launcher, new[] { "--data-dir", _game.dataDir, "--frames", "100000" }, o, e);
        // As soon as the game has printed its first lines: well inside its first half second.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        int pid = 0;
        while (DateTime.UtcNow < deadline && !p.HasExited)
        {
            // The lock is needed because the output is appended on another thread. The id comes
            // from GamePid since p may be xvfb-run, and a signal sent there would not test the
            // game.
            lock (o) if (o.ToString().Contains("data: ")) pid = _game.GamePid();
            if (pid != 0) break;
            Thread.Sleep(5);
        }
        Assert.True(pid != 0, "the game started\n" + o + e);
        Assert.Equal(0, GameProcess.Signal(pid, number));
        var r = GameProcess.Finish(p, o, e, timeoutMs: 60_000);
        AssertExit(0, r);
        Assert.Matches($@"quit on {name} after \d+ frames; progress: \d+ keys saved", r.lastLine);
    }

    // A screenshot written to a pipe nobody reads blocks inside the frame, where the loop never sees the signal.
    [SkippableFact]
    public void A_signal_the_stuck_frame_loop_cannot_take_up_ends_the_game_within_seconds_saying_why()
    {
        var launcher = Window();
        string shot = Path.Combine(_game.root, "shot.png");
        using (var mk = Process.Start("mkfifo", new[] { shot })!) { mk.WaitForExit(); Assert.Equal(0, mk.ExitCode); }
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = _game.Start(launcher, new[] { "--data-dir", _game.dataDir, "--frames", "3", "--screenshot", shot }, o, e);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        int pid = 0;
        // GamePid gives 0 while it finds no match, so the loop tries again until it has an id, the
        // process ends or a minute passes.
        while (DateTime.UtcNow < deadline && !p.HasExited && pid == 0)
        {
            lock (o) if (o.ToString().Contains("first frame drawn")) pid = _game.GamePid();
            Thread.Sleep(20);
        }
        Assert.True(pid != 0, "the game drew its first frame\n" + o + e);
        Thread.Sleep(1000); // well into the blocked write
        Assert.Equal(0, GameProcess.Signal(pid, GameProcess.SIGTERM));
        // Well above the 3 s the game allows itself, so slow machines pass, while a game that
        // never gives up is still caught.
        var r = GameProcess.Finish(p, o, e, timeoutMs: 30_000);
        AssertExit(1, r);
        Assert.Contains("SIGTERM received, but the game did not stop within 3 s", r.stderr);
        // The stuck run must not claim a save: exit code 1 and the missing line have to agree.
        Assert.DoesNotContain("keys saved", r.stdout);
    }

    [SkippableTheory]
    [InlineData("16384x16384", 1280, 1024, "larger than the screen allows (1280x1024)")]
    [InlineData("400x400", 405, 720, "smaller than the game's text can be read at (405x720)")]
    public void The_window_size_is_held_between_readable_and_what_the_screen_shows(string asked, int width, int height, string note)
    {
        var launcher = Window();
        // An empty launcher means a real display, whose size is unknown, so the expected limits
        // would not hold.
        Skip.If(launcher.Length == 0, "the sizes are those of the 1280 × 1024 Xvfb screen");
        string shot = Path.Combine(_game.root, "size.png");
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "3", "--size", asked, "--screenshot", shot);
        AssertExit(0, r);
        // The note holds parentheses, which must be escaped to match literally; the asked size is
        // only digits and an x.
        Assert.Single(Regex.Matches(r.stdout, "window: " + asked + " is " + Regex.Escape(note)));
        var png = ScreenshotFacts.Load(shot);
        // The picture shows the size really used, not just the one reported. Asking for 400x400
        // must give 405x720, both sides raised, and 16384x16384 must come down to the full screen.
        Assert.Equal((width, height), (png.width, png.height));
    }
}

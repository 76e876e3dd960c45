/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its output,
 * its log file and its screenshots. Tests that need a window call Launcher first, which skips them
 * where no display can be had. Most then run the game for a set number of frames on the data
 * folder that GameProcess names, and check the exit code before anything else, with both output
 * streams in the failure message. The data folder test instead keeps one game running beside a
 * second and ends it with a signal.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tempered.Desktop.Tests;

/// <summary>
/// The real game in a real window: under xvfb-run where installed (CI installs it), else on this
/// session's display; skipped, with the reason, where neither exists.
/// </summary>
public sealed class SmokeTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own GameProcess. The first test relies on an empty data folder,
    /// since its first start must report zero keys.
    /// </summary>
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Skip.If throws when there is no launcher, so the return is reached only with a usable one.
    /// The exception counts as a skip only under SkippableFact or SkippableTheory; under a plain
    /// Fact it would be a failure.
    /// </summary>
    private string[] Launcher()
    {
        var launcher = GameProcess.DisplayLauncher(out var reason);
        Skip.If(launcher == null, reason);
        return launcher;
    }

    /// <summary>
    /// Reads the number from the first such line, so "progress: 12 keys in " gives 12. A missing
    /// line fails here with the whole output, rather than as a parse error that says nothing of the
    /// cause.
    /// </summary>
    private static int KeyCount(string stdout)
    {
        var m = Regex.Match(stdout, @"progress: (\d+) keys in ");
        Assert.True(m.Success, "the start logs its store's key count:\n" + stdout);
        return int.Parse(m.Groups[1].Value);
    }

    [SkippableFact]
    public void The_game_draws_its_first_scene_and_a_second_start_sees_what_the_first_saved()
    {
        var launcher = Launcher();
        var shot = Path.Combine(_game.root, "shots", "first.png");

        var first = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "180", "--screenshot", shot, "--seed", "1");
        Assert.True(first.exitCode == 0, $"exit {first.exitCode}\n{first.stdout}\n{first.stderr}");
        Assert.Equal(0, KeyCount(first.stdout));
        Assert.Contains($"log: {_game.logFile}", first.stdout);
        Assert.Contains($"data: {_game.dataDir}", first.stdout);

        var png = ScreenshotFacts.Load(shot);
        // No size is passed, so this is the default window, 540 by 960.
        Assert.Equal((540, 960), (png.width, png.height));
        // An empty frame would have the right size too, so the content is measured: many colours
        // for the lit scene, many strokes for the text.
        int colours = ScreenshotFacts.DistinctColours(png);
        Assert.True(colours > 2000, $"a lit 3D scene and UI have thousands of colours; this frame has {colours}");
        int strokes = ScreenshotFacts.TextStrokes(png);
        Assert.True(strokes > 300, $"text leaves hundreds of glyph strokes; this frame has {strokes}");

        // The same data folder is passed again, which is what lets this run find the first one's
        // keys. It needs few frames, because the key count is logged at the start.
        var second = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "30");
        Assert.True(second.exitCode == 0, $"exit {second.exitCode}\n{second.stdout}\n{second.stderr}");
        Assert.True(KeyCount(second.stdout) > 0, "the second start finds the keys the first one committed");
        // Both runs went to the log file too, in order.
        var log = File.ReadAllText(_game.logFile);
        // Two matches mean that the second run added to the log instead of replacing it.
        Assert.Equal(2, Regex.Matches(log, @"progress: \d+ keys in ").Count);
    }

    [SkippableFact]
    public void The_sword_fight_can_be_started_from_the_command_line_and_draws_its_arena()
    {
        var launcher = Launcher();
        var shot = Path.Combine(_game.root, "fight.png");
        var run = _game.Run(launcher, "--data-dir", _game.dataDir, "--scene", "Level 1", "--frames", "120", "--screenshot", shot, "--seed", "1");
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        // The scene option does not replace the opening scene: Training still loads first and
        // Level 1 follows, so both lines are expected.
        Assert.Contains("scene: Training (#0)", run.stdout);
        Assert.Contains("scene: Level 1 (#4)", run.stdout);
        var png = ScreenshotFacts.Load(shot);
        int colours = ScreenshotFacts.DistinctColours(png);
        Assert.True(colours > 2000, $"a lit arena with two fighters has thousands of colours; this frame has {colours}");
    }

    [SkippableFact]
    public void A_landscape_window_letterboxes_the_game_between_black_bars()
    {
        var launcher = Launcher();
        var shot = Path.Combine(_game.root, "wide.png");
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--size", "1280x720", "--frames", "20", "--screenshot", shot, "--demo");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var png = ScreenshotFacts.Load(shot);
        // At 720 px high, the 540:960 shape is 720 * 540 / 960 = 405 px wide, which leaves (1280 -
        // 405) / 2 = 437.5 px a side. Columns 436 and 842 are thus the bar columns right beside
        // the view.
        Assert.Equal((1280, 720), (png.width, png.height));
        // The 405 px view sits at x 437..841; left and right of it only the bars' black.
        Assert.True(ColumnIsBlack(png, 0) && ColumnIsBlack(png, 436) && ColumnIsBlack(png, 842) && ColumnIsBlack(png, 1279));
        // The middle column lies inside the view and must show something; without this an
        // all-black frame would pass.
        Assert.False(ColumnIsBlack(png, 640));
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each, so x = 436 in row 1 of a 1280 px image starts
    /// at (1280 + 436) * 4 = 6864. Red, green and blue may each be up to 2 and still count as
    /// black; alpha is not looked at.
    /// </summary>
    private static bool ColumnIsBlack(Tempered.Engine.Texture2D t, int x)
    {
        for (int y = 0; y < t.height; y++)
        {
            int i = (y * t.width + x) * 4;
            if (t.rgba[i] > 2 || t.rgba[i + 1] > 2 || t.rgba[i + 2] > 2) return false;
        }
        return true;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)] // the folder itself is the guard, not a file that can be deleted away
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_1(bool lockFileDeleted)
    {
        var launcher = Launcher();
        var o = new StringBuilder(); var e = new StringBuilder();
        // The holder plays until it is told to quit (the frame count only bounds a run whose signal was lost).
        using var holder = _game.Start(launcher, new[] { "--data-dir", _game.dataDir, "--frames", "100000", "--demo" }, o, e);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The started process may be the launcher with the game beneath it, so the signal further
        // down needs the game's own pid. Zero means not known yet.
        int pid = 0;
        while (pid == 0 && !holder.HasExited && DateTime.UtcNow < deadline)
        {
            // The builder is filled while the game runs, so it is read under its lock. The pid is
            // asked for only once the progress line shows that the game has opened its store;
            // until then the loop retries, and it also ends if the holder exits or a minute
            // passes.
            lock (o) if (o.ToString().Contains("progress: ")) pid = _game.GamePid();
            if (pid == 0) Thread.Sleep(20);
        }
        Assert.False(holder.HasExited, "the first game is still running\n" + o + e);
        Assert.True(pid != 0, "the first game holds its data folder\n" + o + e);
        if (lockFileDeleted) File.Delete(Path.Combine(_game.dataDir, "progress.lock"));

        // The second game must stop before it opens a window, so it gets a display that does not exist.
        var second = _game.RunWith(null, new Dictionary<string, string> { ["DISPLAY"] = ":31999" }, "--data-dir", _game.dataDir, "--frames", "10");
        // A missing display exits with 1 as well, so the code alone proves little; the "already
        // running" text shows that the folder was the reason.
        Assert.Equal(1, second.exitCode);
        Assert.Contains("already running", second.stderr);
        Assert.DoesNotContain("progress: ", second.stdout);

        // Answered: the holder is not needed any longer, and it quits as a player's game quits on a signal.
        Assert.Equal(0, GameProcess.Signal(pid, GameProcess.SIGTERM));
        var first = GameProcess.Finish(holder, o, e);
        // A process killed outright by the signal would not return 0, so this shows that the game
        // handled SIGTERM and shut down by itself.
        Assert.Equal(0, first.exitCode);
        Assert.Matches(@"quit on SIGTERM after \d+ frames", first.stdout);
    }

    [SkippableFact]
    public void The_bench_prints_frame_time_percentiles_and_allocations()
    {
        var launcher = Launcher();
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--bench", "--frames", "120", "--demo");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        foreach (var part in new[] { "frame", "logic", "draw" })
            Assert.Matches($@"bench: {part} +p50 +[\d.]+ ms +p95 +[\d.]+ ms +p99 +[\d.]+ ms", r.stdout);
        Assert.Matches(@"bench: allocated \d+ bytes/frame.*; GC \d+ gen0, \d+ gen1, \d+ gen2", r.stdout);
        // Ratios belong to runs with a baseline, and this one asks for none.
        Assert.DoesNotContain("ratio", r.stdout);
    }

    [SkippableFact]
    public void The_bench_with_a_baseline_runs_the_plain_bare_window_each_round_and_prints_the_ratios()
    {
        var launcher = Launcher();
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--bench", "--bench-baseline", "--bench-rounds", "2", "--frames", "60", "--demo");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        // Two rounds were asked for, so each bare window must report twice. In the next pattern
        // the dot does not match a line break, so the frame count and the draw calls have to stand
        // on the same line.
        Assert.Equal(2, Regex.Matches(r.stdout, "bench: scene 'bare window, clear only'").Count);
        Assert.Equal(2, Regex.Matches(r.stdout, "bench: scene 'bare window, 30 lit cubes', 60 frames measured.*30 draw calls").Count);
        // Group 1 is the game's frame time against the cubes, group 2 against the clear window,
        // and group 3 the text about fragments, which may be a ratio or a note that the driver
        // does not count them.
        var ratio = Regex.Match(r.stdout, @"bench: ratio 'demo': frame p50 [\d.]+ ms = ([\d.]+)x the 30 lit cubes \([\d.]+ to [\d.]+\), ([\d.]+)x the clear window; p99 [\d.]+x the cubes \([\d.]+ to [\d.]+\); fragments (.*)");
        Assert.True(ratio.Success, r.stdout);
        // The output uses a decimal point, so parsing must not depend on the machine's culture,
        // where a comma may be the separator.
        double cubes = double.Parse(ratio.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double clear = double.Parse(ratio.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The clear window is the cheaper yardstick, so the game is more times it than the cubes.
        Assert.True(cubes > 0 && clear >= cubes, ratio.Value);
        Assert.Matches(@"[\d.]+x the window|not counted by this driver", ratio.Groups[3].Value);
    }

    /// <summary>
    /// A plain Fact that passes null instead of calling Launcher, so it also runs on machines
    /// without a display.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1()
    {
        var r = _game.Run(null, "--data-dir", _game.dataDir);
        Assert.Equal(1, r.exitCode);
        Assert.Contains("no display", r.stderr);
        // The game has to look for a display before it creates its data folder.
        Assert.False(Directory.Exists(_game.dataDir), "nothing was written before giving up");
    }
}

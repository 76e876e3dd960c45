using System.Globalization;
using System.Reflection;

namespace Tempered.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Parse checks --size against these limits with both ends allowed, so 180x320 passes and
    /// 179x320 is refused.
    /// </summary>
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;
    public const int MaximumSide = 16384;
    public const int DefaultBenchFrames = 600;

    public bool help;
    public bool version;
    public string dataDir;
    public bool fullscreen;
    public int width = DefaultWidth, height = DefaultHeight;
    public int? seed;
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? frames;
    /// <summary>Full path of the PNG written from the last frame.</summary>
    public string screenshot;
    public bool demo;
    /// <summary>The testers' keys (money, stamina, levels, the duel flag, cameras) in a build that has them off.</summary>
    public bool debugKeys;
    public bool bench;
    /// <summary>With --bench: also draws the bare window (clear only, 30 lit cubes) and prints the ratios.</summary>
    public bool benchBaseline;
    /// <summary>With --bench: how many times every pass runs; the ratios are medians over the rounds.</summary>
    public int benchRounds = 1;
    /// <summary>With --bench: the one scene to play (a name of the bench's scenes); null plays them all.</summary>
    public string benchScene;
    /// <summary>Opens the window and only clears it: the yardstick for start-up time and memory.</summary>
    public bool bare;
    /// <summary>A scene to go to right after the first one (which builds the service hub): a name or a build index.</summary>
    public string scene;
    /// <summary>A publisher-services configuration file read instead of the shipped one.</summary>
    public string servicesConfig;
    /// <summary>Folder to write the application icon into (hicolor layout), then exit.</summary>
    public string writeIcons;
    /// <summary>Plays the pacing report's simulated players headless and prints their table, then exits.</summary>
    public bool pacing;
    /// <summary>With --pacing: minutes of play each player gets at each frame rate.</summary>
    public float pacingMinutes = DefaultPacingMinutes;
    public const float DefaultPacingMinutes = 30f;
}

/// <summary>Either options or the reason the command line was refused.</summary>
public readonly record struct ParseResult(DesktopOptions options, string error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so check this before reading options: they are
    /// null after an error.
    /// </summary>
    public bool ok => error == null;
}

/// <summary>
/// The command line, read by System.CommandLine: "--name value" and "--name=value", no positional arguments.
/// Each option checks its own value and says what it needs in the game's words; the first fault in the order
/// the arguments were given is the one reported, as a player reads them.
/// </summary>
public static class CommandLine
{
    /// <summary>The exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Drops the build metadata after a plus sign, so 1.2.0+abc shows as 1.2.0. An assembly without
    /// the attribute shows 0.0.0.
    /// </summary>
    public static string VersionText =>
        "tempered " + (typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0");

    public const string HelpText =
        """
        Usage: tempered [options]

        Tempered: forge a sword by tapping, slice fruit with it, duel for glory.

        Options:
          --help              show this help and exit
          --version           show the version and exit
          --data-dir DIR      keep saves and the device id in DIR
                              (default: $XDG_DATA_HOME/tempered, else ~/.local/share/tempered)
          --fullscreen        start in borderless fullscreen (F11 or Alt+Enter toggles it)
          --size WxH          window size in pixels (default 540x960; held between 405x720
                              and the screen's size)
          --seed N            fix the random sequence (replays, tests)
          --frames N          run N frames, then quit cleanly
          --screenshot FILE   write the last frame as a PNG to FILE
          --scene NAME        go straight to a scene of the build list after the first one
                              (a name such as "Level 1", or a build index)
          --demo              show the engine's test scene instead of the game
          --debug-keys        turn on the testers' keys (Space: money and stamina, Q: levels,
                              A: the duel; the race's Q and E, the fight's A to H: cameras);
                              they are on by themselves only in a Debug build
          --bench             run scripted frames in every scene and print frame times,
                              fragments, allocations and collections (--frames N a scene)
          --bench-baseline    with --bench: before each round also run the bare window (a plain
                              raylib program: clear only, and 30 lit cubes) and print the
                              game's ratios to it
          --bench-rounds N    with --bench: run every pass N times; ratios are medians
          --bench-scene NAME  with --bench: play only that scene ("training", "fruit slicing",
                              "fruit slicing, 4x spawn rate", "fruit slicing, 16x spawn rate",
                              "fruit race", "sword fight")
          --bare              open the window and only clear it (start-up and memory yardstick)
          --services FILE     read the publisher services' configuration (keys, analytics
                              server) from FILE instead of the shipped Content/services.json
          --write-icons DIR   write the game's icon as DIR/NxN/apps/tempered.png for the
                              icon theme's sizes, then exit (needs no display)
          --pacing            play simulated players (3 taps/s, 8 taps/s, patient, one that
                              reads the screen) through the game headless at 30, 60 and
                              144 fps and print when each reached
                              its milestones, then exit (needs no display; takes minutes)
          --pacing-minutes N  with --pacing: minutes of play per player and rate (default 30)

        Exit codes: 0 done and saved; 1 cannot run (no display, no usable save folder, save folder
        in use) or the progress or the screenshot could not be written; 2 bad arguments.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var options = new OptionTable();
        options.Flag("--help", () => o.help = true, "-h");
        options.Flag("--version", () => o.version = true);
        options.Flag("--fullscreen", () => o.fullscreen = true);
        options.Flag("--demo", () => o.demo = true);
        options.Flag("--debug-keys", () => o.debugKeys = true);
        options.Flag("--bench", () => o.bench = true);
        options.Flag("--bench-baseline", () => o.benchBaseline = true);
        options.Flag("--bare", () => o.bare = true);
        options.Flag("--pacing", () => o.pacing = true);
        options.Valued("--pacing-minutes", v =>
            v != null && float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float m) && m > 0f && m <= 600f
                ? Took(() => o.pacingMinutes = m)
                : $"--pacing-minutes needs a number of minutes above 0, at most 600{Got(v)}");
        options.Valued("--bench-rounds", v =>
            v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= 100
                ? Took(() => o.benchRounds = n)
                : $"--bench-rounds needs a whole number from 1 to 100{Got(v)}");
        options.Valued("--bench-scene", v =>
        {
            var names = Tempered.Testing.BenchScenes.GameScenarios().Select(s => s.name).ToArray();
            var found = names.FirstOrDefault(n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
            return found != null ? Took(() => o.benchScene = found) : $"--bench-scene needs one of {string.Join(", ", names.Select(n => $"'{n}'"))}{Got(v)}";
        });
        options.Valued("--data-dir", v =>
            string.IsNullOrWhiteSpace(v) ? "--data-dir needs a folder"
            : v.IndexOf('\0') >= 0 ? "--data-dir is not a usable path"
            : Took(() => o.dataDir = Path.GetFullPath(v)));
        options.Valued("--size", v =>
        {
            if (v == null) return "--size needs WIDTHxHEIGHT, e.g. --size 540x960";
            if (!TryParseSize(v, out int w, out int h)) return $"--size '{v}' is not WIDTHxHEIGHT, e.g. --size 540x960";
            if (w < DesktopOptions.MinimumWidth || h < DesktopOptions.MinimumHeight || w > DesktopOptions.MaximumSide || h > DesktopOptions.MaximumSide)
                return $"--size {w}x{h} is out of range: at least {DesktopOptions.MinimumWidth}x{DesktopOptions.MinimumHeight}, at most {DesktopOptions.MaximumSide} a side";
            return Took(() => { o.width = w; o.height = h; });
        });
        options.Valued("--seed", v =>
            v != null && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)
                ? Took(() => o.seed = s)
                : $"--seed needs a whole number{Got(v)}");
        options.Valued("--frames", v =>
            v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                ? Took(() => o.frames = n)
                : $"--frames needs a positive whole number{Got(v)}");
        options.Valued("--write-icons", v =>
            string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0 ? "--write-icons needs a folder" : Took(() => o.writeIcons = Path.GetFullPath(v)));
        options.Valued("--screenshot", v =>
            string.IsNullOrWhiteSpace(v) ? "--screenshot needs a file name ending in .png"
            : v.IndexOf('\0') >= 0 || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? $"--screenshot '{v}' must name a .png file"
            : Took(() => o.screenshot = Path.GetFullPath(v)));
        options.Valued("--scene", v => string.IsNullOrWhiteSpace(v) ? "--scene needs a scene name or build index" : Took(() => o.scene = v));
        options.Valued("--services", v =>
            string.IsNullOrWhiteSpace(v) ? "--services needs a configuration file"
            : v.IndexOf('\0') >= 0 ? "--services is not a usable path"
            : Took(() => o.servicesConfig = Path.GetFullPath(v)));

        string fault = options.Read(args.Select(a => a ?? "").ToArray());
        if (fault != null) return Fail(fault);
        if ((o.benchBaseline || o.benchRounds != 1 || o.benchScene != null) && !o.bench) return Fail("--bench-baseline, --bench-rounds and --bench-scene go with --bench");
        if (o.pacingMinutes != DesktopOptions.DefaultPacingMinutes && !o.pacing) return Fail("--pacing-minutes goes with --pacing");
        return new ParseResult(o, null);
    }

    /// <summary>Runs <paramref name="take"/> and reports no fault.</summary>
    private static string Took(Action take) { take(); return null; }

    /// <summary>
    /// Ends a message with the rejected value, or with nothing when none was given: --frames 0
    /// yields "--frames needs a positive whole number, not '0' (see --help)".
    /// </summary>
    private static string Got(string v) => v == null ? "" : $", not '{v}'";

    private static ParseResult Fail(string message) => new(null, message + " (see --help)");

    /// <summary>
    /// Splits at the first x of either case: "540x960" gives 540 and 960. "1x2x3" fails because
    /// "2x3" is not a number, and a side too large for an int fails as well. The out values mean
    /// something only when the result is true.
    /// </summary>
    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // Refuses a missing separator and an empty side, as in "x960" or "540x".
        if (x <= 0 || x == s.Length - 1) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }
}

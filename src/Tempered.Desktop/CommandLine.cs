using System.Globalization;
using System.Reflection;

namespace Tempered.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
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
    public bool ok => error == null;
}

/// <summary>A small hand parser: "--name value" and "--name=value", no positional arguments.</summary>
public static class CommandLine
{
    /// <summary>The exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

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
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Options that take a value read it from "=value" or from the next argument.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (name)
            {
                case "--help": case "-h":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.help = true; break;
                case "--version":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.version = true; break;
                case "--fullscreen":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.fullscreen = true; break;
                case "--demo":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.demo = true; break;
                case "--debug-keys":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.debugKeys = true; break;
                case "--bench":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.bench = true; break;
                case "--bench-baseline":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.benchBaseline = true; break;
                case "--bare":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.bare = true; break;
                case "--bench-rounds":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 100)
                        return Fail($"--bench-rounds needs a whole number from 1 to 100{Got(v)}");
                    o.benchRounds = n;
                    break;
                }
                case "--bench-scene":
                {
                    var v = Value();
                    var names = Tempered.Testing.BenchScenes.GameScenarios().Select(s => s.name).ToArray();
                    var found = names.FirstOrDefault(n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
                    if (found == null) return Fail($"--bench-scene needs one of {string.Join(", ", names.Select(n => $"'{n}'"))}{Got(v)}");
                    o.benchScene = found;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder");
                    if (v.IndexOf('\0') >= 0) return Fail("--data-dir is not a usable path");
                    o.dataDir = Path.GetFullPath(v);
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (v == null) return Fail("--size needs WIDTHxHEIGHT, e.g. --size 540x960");
                    if (!TryParseSize(v, out int w, out int h))
                        return Fail($"--size '{v}' is not WIDTHxHEIGHT, e.g. --size 540x960");
                    if (w < DesktopOptions.MinimumWidth || h < DesktopOptions.MinimumHeight || w > DesktopOptions.MaximumSide || h > DesktopOptions.MaximumSide)
                        return Fail($"--size {w}x{h} is out of range: at least {DesktopOptions.MinimumWidth}x{DesktopOptions.MinimumHeight}, at most {DesktopOptions.MaximumSide} a side");
                    o.width = w; o.height = h;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail($"--seed needs a whole number{Got(v)}");
                    o.seed = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames needs a positive whole number{Got(v)}");
                    o.frames = n;
                    break;
                }
                case "--write-icons":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) return Fail("--write-icons needs a folder");
                    o.writeIcons = Path.GetFullPath(v);
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name ending in .png");
                    if (v.IndexOf('\0') >= 0 || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot '{v}' must name a .png file");
                    o.screenshot = Path.GetFullPath(v);
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name or build index");
                    o.scene = v;
                    break;
                }
                case "--pacing":
                    if (inline != null) return Fail($"{name} takes no value");
                    o.pacing = true; break;
                case "--pacing-minutes":
                {
                    var v = Value();
                    if (v == null || !float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float m) || !(m > 0f) || m > 600f)
                        return Fail($"--pacing-minutes needs a number of minutes above 0, at most 600{Got(v)}");
                    o.pacingMinutes = m;
                    break;
                }
                case "--services":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--services needs a configuration file");
                    if (v.IndexOf('\0') >= 0) return Fail("--services is not a usable path");
                    o.servicesConfig = Path.GetFullPath(v);
                    break;
                }
                default:
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        if ((o.benchBaseline || o.benchRounds != 1 || o.benchScene != null) && !o.bench) return Fail("--bench-baseline, --bench-rounds and --bench-scene go with --bench");
        if (o.pacingMinutes != DesktopOptions.DefaultPacingMinutes && !o.pacing) return Fail("--pacing-minutes goes with --pacing");
        return new ParseResult(o, null);
    }

    private static string Got(string v) => v == null ? "" : $", not '{v}'";

    private static ParseResult Fail(string message) => new(null, message + " (see --help)");

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == s.Length - 1) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }
}

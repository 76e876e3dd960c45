/*
 * Holds a table of command lines beside the exact meaning of each, and checks CommandLine.Parse
 * against it. A typed line is split into arguments and parsed, and Describe turns the result into
 * one string, either the options that differ from a fresh DesktopOptions or the refusal text.
 * Because whole strings are compared, a row also fails when an option it does not mention changes.
 * Rewording a message, renaming an option field or changing a default can therefore break rows
 * here.
 */
using System.Reflection;
using Tempered.Desktop;

namespace Tempered.Desktop.Tests;

/// <summary>
/// The command lines the game is started with today and exactly what each one means (every option set, or
/// the whole refusal text). Written against the hand parser and kept as it stands through the move to a
/// library: a difference here is a change a player, a script or a test would notice.
/// </summary>
public class CommandLineTableTests
{
    /// <summary>Every field that differs from a bare command line, in declaration order, or the refusal.</summary>
    internal static string Describe(ParseResult r)
    {
        // A refusal carries no options object, so this must return before any field is read.
        if (!r.ok) return "refused: " + r.error;
        var defaults = new DesktopOptions();
        var parts = new List<string>();
        foreach (var f in typeof(DesktopOptions).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Reflection picks up every public instance field, so a new option joins the
            // comparison without a change here. Properties and non-public fields are not seen.
            object v = f.GetValue(r.options), d = f.GetValue(defaults);
            // The values are boxed, so the static Equals is needed: it compares by value and
            // accepts null, where != would compare references. An option given its default value
            // leaves no trace, so "--size 540x960" would read as "defaults".
            if (!Equals(v, d)) parts.Add($"{f.Name}={v}");
        }
        // With "--seed -42 --frames 180" the parts are joined as "seed=-42; frames=180". A line
        // that changes nothing gets a word of its own, so its row does not look empty.
        return parts.Count == 0 ? "defaults" : string.Join("; ", parts);
    }

    /// <summary>
    /// Each row is a typed line and its meaning. The rows fix several rules between options. A
    /// repeated option takes its last value, so "--frames 5 --frames 9" gives 9. Errors are
    /// reported from left to right: "--frames 0 --bogus" complains about the frames, while
    /// "--frames 3 --bogus --frames 0" complains about --bogus. Options that need a partner are
    /// judged after the whole line is read, so "--bench-scene=training --bench" is accepted.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "", "defaults" },
        { "--help", "help=True" },
        { "-h", "help=True" },
        { "--version", "version=True" },
        { "--data-dir /tmp/saves", "dataDir=/tmp/saves" },
        { "--data-dir=/tmp/saves/../other", "dataDir=/tmp/other" },
        { "--fullscreen --size 1280x720", "fullscreen=True; width=1280; height=720" },
        { "--size=600X1000", "width=600; height=1000" },
        { "--size 180x320", "width=180; height=320" },
        { "--size 16384x16384", "width=16384; height=16384" },
        { "--seed -42 --frames 180", "seed=-42; frames=180" },
        { "--seed=+7", "seed=7" },
        { "--frames 1", "frames=1" },
        { "--screenshot /tmp/shot.PNG --frames 3", "frames=3; screenshot=/tmp/shot.PNG" },
        { "--scene Level_1", "scene=Level 1" },
        { "--scene 4", "scene=4" },
        { "--demo", "demo=True" },
        { "--debug-keys", "debugKeys=True" },
        { "--debug-keys=on", "refused: --debug-keys takes no value (see --help)" },
        { "--bench", "bench=True" },
        { "--bench --bench-baseline --bench-rounds 7", "bench=True; benchBaseline=True; benchRounds=7" },
        { "--bench --bench-scene SWORD_FIGHT", "bench=True; benchScene=sword fight" },
        { "--bench --bench-scene forge", "refused: --bench-scene needs one of 'training', 'fruit slicing', 'fruit slicing, 4x spawn rate', 'fruit slicing, 16x spawn rate', 'fruit race', 'sword fight', not 'forge' (see --help)" },
        { "--bench-scene=training --bench", "bench=True; benchScene=training" },
        { "--bare --frames 60", "frames=60; bare=True" },
        { "--services /tmp/s.json", "servicesConfig=/tmp/s.json" },
        { "--write-icons /tmp/icons", "writeIcons=/tmp/icons" },
        { "--pacing --pacing-minutes 2.5", "pacing=True; pacingMinutes=2.5" },
        { "--pacing-minutes 5", "refused: --pacing-minutes goes with --pacing (see --help)" },
        { "--pacing --pacing-minutes 601", "refused: --pacing-minutes needs a number of minutes above 0, at most 600, not '601' (see --help)" },
        { "--frames 5 --frames 9", "frames=9" },
        { "--demo --demo", "demo=True" },
        { "--colour", "refused: unknown option '--colour' (see --help)" },
        { "-x", "refused: unknown option '-x' (see --help)" },
        { "play", "refused: unexpected argument 'play' (see --help)" },
        { "--demo play", "refused: unexpected argument 'play' (see --help)" },
        { "--seed 1 2", "refused: unexpected argument '2' (see --help)" },
        { "-- --demo", "refused: unknown option '--' (see --help)" },
        { "@args.txt", "refused: unexpected argument '@args.txt' (see --help)" },
        { "--size", "refused: --size needs WIDTHxHEIGHT, e.g. --size 540x960 (see --help)" },
        { "--size 540", "refused: --size '540' is not WIDTHxHEIGHT, e.g. --size 540x960 (see --help)" },
        { "--size 100x100", "refused: --size 100x100 is out of range: at least 180x320, at most 16384 a side (see --help)" },
        { "--seed abc", "refused: --seed needs a whole number, not 'abc' (see --help)" },
        { "--seed --demo", "refused: --seed needs a whole number (see --help)" },
        { "--frames 0", "refused: --frames needs a positive whole number, not '0' (see --help)" },
        { "--frames=2.5", "refused: --frames needs a positive whole number, not '2.5' (see --help)" },
        { "--frames", "refused: --frames needs a positive whole number (see --help)" },
        { "--screenshot /tmp/shot.jpg", "refused: --screenshot '/tmp/shot.jpg' must name a .png file (see --help)" },
        { "--screenshot", "refused: --screenshot needs a file name ending in .png (see --help)" },
        { "--data-dir", "refused: --data-dir needs a folder (see --help)" },
        { "--data-dir=", "refused: --data-dir needs a folder (see --help)" },
        { "--scene --demo", "refused: --scene needs a scene name or build index (see --help)" },
        { "--services", "refused: --services needs a configuration file (see --help)" },
        { "--write-icons", "refused: --write-icons needs a folder (see --help)" },
        { "--demo=yes", "refused: --demo takes no value (see --help)" },
        { "--help=1", "refused: --help takes no value (see --help)" },
        { "--bench --bench-rounds 101", "refused: --bench-rounds needs a whole number from 1 to 100, not '101' (see --help)" },
        { "--bench-baseline", "refused: --bench-baseline, --bench-rounds and --bench-scene go with --bench (see --help)" },
        { "--bench-rounds 3", "refused: --bench-baseline, --bench-rounds and --bench-scene go with --bench (see --help)" },
        { "--bench --bench-scene", "refused: --bench-scene needs one of 'training', 'fruit slicing', 'fruit slicing, 4x spawn rate', 'fruit slicing, 16x spawn rate', 'fruit race', 'sword fight' (see --help)" },
        { "--frames 3 --bogus --frames 0", "refused: unknown option '--bogus' (see --help)" },
        { "--frames 0 --bogus", "refused: --frames needs a positive whole number, not '0' (see --help)" },
    };

    /// <summary>
    /// Splitting is on single spaces with no quoting, so a row must not contain double spaces,
    /// which would produce an empty argument. The empty line is handled apart because splitting ""
    /// gives one empty argument, not none. An underscore cannot be tested literally, as each one
    /// becomes a space: "Level_1" is passed as "Level 1".
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_command_line_means_what_it_meant(string line, string meaning)
    {
        // Underscores stand for spaces inside one argument (a scene name), so each case reads as typed.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ').Select(a => a.Replace('_', ' ')).ToArray();
        // The arguments go straight to the parser and no program is started, so the /tmp paths in
        // the rows need not exist.
        Assert.Equal(meaning, Describe(CommandLine.Parse(args)));
    }
}

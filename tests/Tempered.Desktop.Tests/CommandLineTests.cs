/*
 * Checks command-line handling at two levels. Most tests call CommandLine.Parse and look at the
 * result, which holds either options or an error that says why the line was refused. The last two
 * call Program.Main with the console redirected, to check the exit code and the printed text. Main
 * is run only with arguments that end before a window opens, so these tests need no display.
 */
using Tempered.Desktop;

namespace Tempered.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_the_default_window_and_folders()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        // Passing r.error as the message makes a failed parse show its reason in the test output.
        Assert.True(r.ok, r.error);
        var o = r.options;
        Assert.Equal((540, 960), (o.width, o.height));
        Assert.Null(o.dataDir);
        // Null means not given, which keeps an absent seed or frame count apart from any number
        // the player could type.
        Assert.Null(o.frames);
        Assert.Null(o.seed);
        Assert.Null(o.screenshot);
        Assert.False(o.fullscreen || o.demo || o.bench || o.help || o.version);
    }

    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // --bench has to be in the list, since --bench-baseline, --bench-rounds and --bench-scene
        // are refused without it.
        var r = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/saves", "--fullscreen", "--size", "1280x720", "--seed", "-42",
            "--frames", "180", "--screenshot", "/tmp/shot.PNG", "--demo", "--bench", "--bench-baseline", "--bench-rounds", "7",
            "--bench-scene", "Fruit Slicing, 4x spawn rate",
        });
        Assert.True(r.ok, r.error);
        var o = r.options;
        Assert.Equal("/tmp/saves", o.dataDir);
        Assert.True(o.fullscreen && o.demo && o.bench && o.benchBaseline);
        Assert.Equal(7, o.benchRounds);
        // The scene name is matched without regard to case and kept in lower case, unlike the
        // screenshot path below, which keeps its capitals.
        Assert.Equal("fruit slicing, 4x spawn rate", o.benchScene);
        Assert.Equal((1280, 720), (o.width, o.height));
        Assert.Equal(-42, o.seed);
        Assert.Equal(180, o.frames);
        Assert.Equal("/tmp/shot.PNG", o.screenshot);
    }

    /// <summary>
    /// Even "4" stays a string: the parser does not decide between a scene name and a build index.
    /// </summary>
    [Theory]
    [InlineData("Level 1")]
    [InlineData("4")]
    public void A_scene_to_start_at_is_kept_as_given(string scene)
    {
        var r = CommandLine.Parse(new[] { "--scene", scene });
        Assert.True(r.ok, r.error);
        Assert.Equal(scene, r.options.scene);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).options.scene);
    }

    [Fact]
    public void The_debug_keys_are_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse(Array.Empty<string>()).options.debugKeys);
        Assert.True(CommandLine.Parse(new[] { "--debug-keys" }).options.debugKeys);
        // Keeps the option documented: dropping it from the help text fails here even if parsing
        // still works.
        Assert.Contains("--debug-keys", CommandLine.HelpText);
    }

    [Fact]
    public void The_pacing_report_takes_its_minutes()
    {
        var r = CommandLine.Parse(new[] { "--pacing", "--pacing-minutes", "2.5" });
        Assert.True(r.ok, r.error);
        Assert.True(r.options.pacing);
        Assert.Equal(2.5f, r.options.pacingMinutes);
        // Without --pacing-minutes the report runs for 30 minutes.
        Assert.Equal(30f, CommandLine.Parse(new[] { "--pacing" }).options.pacingMinutes);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        // Also covers the capital X, which is accepted as a separator: "600X1000" gives 600 by
        // 1000.
        var r = CommandLine.Parse(new[] { "--size=600X1000", "--frames=3", "--seed=7", "--data-dir=/x/y" });
        Assert.True(r.ok, r.error);
        Assert.Equal((600, 1000), (r.options.width, r.options.height));
        Assert.Equal(3, r.options.frames);
        Assert.Equal(7, r.options.seed);
        Assert.Equal("/x/y", r.options.dataDir);
    }

    [Fact]
    public void Relative_paths_become_full_paths()
    {
        var r = CommandLine.Parse(new[] { "--data-dir", "saves", "--screenshot", "out/last.png" });
        Assert.True(r.ok, r.error);
        // The parser resolves paths against the current directory at the time of parsing, so a
        // later change of directory does not move them.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), r.options.dataDir);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "out", "last.png"), r.options.screenshot);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(CommandLine.Parse(new[] { arg }).options.help);

    /// <summary>
    /// The first value is a fragment of the expected message and the rest are the arguments. A
    /// value that begins with a dash is read when it is a number, so "-3" is quoted back as a bad
    /// frame count, but "--seed --demo" counts as a missing value. "99999999999" does not fit an
    /// int and gets the ordinary message, not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--colour'", "--colour")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--size needs", "--size")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "540")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "540x")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "x960")]
    [InlineData("is not WIDTHxHEIGHT", "--size", "-540x960")]
    [InlineData("out of range", "--size", "100x100")]
    [InlineData("out of range", "--size", "540x99999")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed needs a whole number", "--seed")]
    [InlineData("--seed needs a whole number", "--seed", "--demo")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames needs a positive whole number, not '99999999999'", "--frames", "99999999999")]
    [InlineData("must name a .png file", "--screenshot", "/tmp/shot.jpg")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--scene needs a scene name or build index", "--scene")]
    [InlineData("--scene needs a scene name or build index", "--scene", "--demo")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--demo takes no value", "--demo=yes")]
    [InlineData("--bench-rounds needs a whole number from 1 to 100, not '0'", "--bench", "--bench-rounds", "0")]
    [InlineData("--bench-rounds needs a whole number from 1 to 100, not '101'", "--bench", "--bench-rounds", "101")]
    [InlineData("--bench-baseline, --bench-rounds and --bench-scene go with --bench", "--bench-baseline")]
    [InlineData("--bench-baseline, --bench-rounds and --bench-scene go with --bench", "--bench-rounds", "3")]
    [InlineData("--bench-baseline, --bench-rounds and --bench-scene go with --bench", "--bench-scene", "training")]
    [InlineData("--bench-scene needs one of 'training', 'fruit slicing', 'fruit slicing, 4x spawn rate', 'fruit slicing, 16x spawn rate', 'fruit race', 'sword fight', not 'forge'", "--bench", "--bench-scene", "forge")]
    [InlineData("--bench-scene needs one of", "--bench", "--bench-scene")]
    [InlineData("--pacing takes no value", "--pacing=yes")]
    [InlineData("--debug-keys takes no value", "--debug-keys=on")]
    [InlineData("--pacing-minutes goes with --pacing", "--pacing-minutes", "5")]
    [InlineData("--pacing-minutes needs a number of minutes above 0, at most 600, not '0'", "--pacing", "--pacing-minutes", "0")]
    [InlineData("--pacing-minutes needs a number of minutes above 0, at most 600, not 'ten'", "--pacing", "--pacing-minutes", "ten")]
    [InlineData("--pacing-minutes needs a number of minutes above 0, at most 600, not '601'", "--pacing", "--pacing-minutes", "601")]
    [InlineData("--bare takes no value", "--bare=1")]
    public void Bad_arguments_are_refused_with_a_message_that_says_why(string expected, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.ok);
        // A refused line hands back no options, so a caller cannot go on with half-read settings;
        // it must check ok first.
        Assert.Null(r.options);
        Assert.Contains(expected, r.error);
        // Each refusal must also point the player to --help, whatever its cause.
        Assert.Contains("--help", r.error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "none")]
    [InlineData("--size", "1x1")]
    public void The_program_exits_with_code_2_on_bad_arguments(params string[] args)
    {
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally, even when the assertion fails. Test classes run one after another in this
        // assembly, so another class cannot write into the capture.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally { Console.SetError(old); }
        // The prefix is checked at the very start, so anything printed to the error stream before
        // the message would fail the test.
        Assert.StartsWith("tempered: ", err.ToString());
    }

    /// <summary>
    /// These two go to standard output with exit code 0, whereas refusals go to the error stream
    /// with code 2. The version is matched only up to "0.", so a new minor version does not break
    /// the row.
    /// </summary>
    [Theory]
    [InlineData("--help", "Usage: tempered")]
    [InlineData("--version", "tempered 0.")]
    public void Help_and_version_print_and_exit_0_without_a_window(string arg, string expected)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { arg }));
        }
        finally { Console.SetOut(old); }
        Assert.Contains(expected, output.ToString());
    }
}

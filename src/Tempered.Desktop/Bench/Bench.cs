/*
 * Turns scripted play into frame-time figures that can be compared between loaded and idle
 * machines. Run loops over the rounds; each round builds one row of passes, the two bare window
 * passes first when a baseline was asked for, then one pass per scenario from Game. Game steps the
 * world through the frame delegate, which puts each sample into the pass it is handed, and asks
 * the drawn delegate what that frame showed. Print reports each pass, and PrintRatios reads the
 * kept rows by column, so every row must hold the same passes in the same order.
 */
using System.Diagnostics;
using System.Globalization;
using Tempered.Desktop.Rendering;
using Tempered.Engine;
using Tempered.Testing;

namespace Tempered.Desktop;

/// <summary>
/// --bench: rounds of scripted frames in every scene the game has, and with --bench-baseline the bare
/// window (clear only, and 30 lit cubes: a plain raylib program run as a child process) before each round,
/// so the game is always measured against a yardstick taken under the same load. Prints each pass, then the medians over the rounds of
/// the per-round ratios game / bare window.
/// </summary>
public sealed class Bench
{
    /// <summary>Runs one game frame with the script's input and adds its sample to the pass; a screenshot path writes that frame.</summary>
    public delegate void GameFrame(Action<InputState, int> script, int frame, BenchPass into, string screenshot);

    /// <summary>
    /// These two names also serve as identity: Print compares a pass's name with them to tell the
    /// yardstick from a game scene, so passes made elsewhere for the bare window must carry the
    /// same constants.
    /// </summary>
    public const string BareClear = "bare window, clear only";
    public const string BareCubes = "bare window, 30 lit cubes";

    private readonly World _world;
    private readonly GameFrame _gameFrame;
    /// <summary>
    /// Describes the last frame only, so it has to be read before the next Step.
    /// </summary>
    private readonly Func<(int drawCalls, int triangles, bool covered)> _drawn;
    /// <summary>
    /// Null when no baseline was asked for; rows then hold game scenes only and no ratios are
    /// printed.
    /// </summary>
    private readonly Func<(BenchPass clear, BenchPass cubes, string error)> _bare;
    private readonly int _frames, _warmup, _rounds;
    private readonly (int width, int height) _window;
    private readonly string _screenshot;
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <param name="drawn">What the last frame drew: 3D draw calls and triangles, and whether a full-screen cover hid the world.</param>
    public Bench(World world, GameFrame gameFrame, Func<(int, int, bool)> drawn, Func<(BenchPass, BenchPass, string)> bare,
        int frames, int warmup, int rounds, (int width, int height) window, string screenshot = null)
    {
        _screenshot = screenshot;
        _world = world;
        _gameFrame = gameFrame;
        _drawn = drawn;
        _bare = bare;
        _frames = Math.Max(1, frames);
        _warmup = Math.Max(0, warmup);
        // At least one round, because PrintRatios takes its columns from the first row.
        _rounds = Math.Max(1, rounds);
        _window = window;
    }

    public void Run(IReadOnlyList<BenchScenario> scenarios)
    {
        var passes = new List<BenchPass[]>();
        for (int round = 1; round <= _rounds; round++)
        {
            if (_rounds > 1) Console.WriteLine($"bench: round {round} of {_rounds}");
            var row = new List<BenchPass>();
            if (_bare != null)
            {
                var (clear, cubes, error) = _bare();
                if (error != null)
                {
                    Console.WriteLine($"bench: no yardstick this round: {error}");
                    // Empty skipped passes keep columns 0 and 1 filled, so the game scenes stay in
                    // the same columns as in rounds whose yardstick worked.
                    clear = new BenchPass(BareClear, 0) { skipped = true };
                    cubes = new BenchPass(BareCubes, 0) { skipped = true };
                }
                row.Add(clear);
                row.Add(cubes);
            }
            foreach (var s in scenarios) row.Add(Game(s));
            foreach (var p in row) Print(p);
            passes.Add(row.ToArray());
        }
        if (_bare != null) PrintRatios(passes);
    }

    /// <summary>
    /// Plays one scenario: enter the scene, warm up, then measure. A scenario that cannot be
    /// entered comes back as a skipped pass without samples.
    /// </summary>
    private BenchPass Game(BenchScenario s)
    {
        var pass = new BenchPass(s.name, _frames);
        // A frame with the pointer up lets loads the last pass's taps asked for happen before this pass's own.
        _world.input.ReleaseAll();
        _world.Frame(1f / 60f);
        if (!s.enter(_world)) { pass.skipped = true; return pass; }
        var scene = SceneManager.GetActiveScene();
        string sceneName = scene != null ? scene.name : null;
        // Warm-up frames are real game frames, but their samples go into a pass that is thrown
        // away.
        var skip = new BenchPass(s.name, _warmup);
        for (int i = 1; i <= _warmup; i++) Step(s, i, skip);
        // Read after the warm-up, so cuts made there do not count towards the pass.
        long cutsBefore = Cuts();
        pass.Start();
        for (int i = 1; i <= _frames; i++)
        {
            long cutsAtFrame = Cuts();
            // Frame numbers run on from the warm-up: with 60 warm-up frames the first measured one
            // is 61, so the script sees one unbroken sequence.
            Step(s, _warmup + i, pass, i == _frames ? ShotFor(s) : null);
            // Must follow Step: the pass files the logic time left by the sample just added.
            pass.LastFrameCut(Cuts() != cutsAtFrame);
            pass.Shown(ShownInstead(s, sceneName));
        }
        pass.Stop();
        pass.cuts = Cuts() - cutsBefore;
        (pass.drawCalls, pass.triangles, _) = _drawn();
        // Lifts the pointer so that a press held by this script does not carry over into the next
        // scene.
        _world.input.ReleaseAll();
        return pass;
    }

    // What the frame showed instead of its scene under way, or null when it was the scene's own.
    private string ShownInstead(BenchScenario s, string sceneName)
    {
        var (drawCalls, _, covered) = _drawn();
        // The cover is tested first because it hides the world whatever the scenario's own check
        // or the draw calls say.
        if (covered) return "a full-screen cover";
        var instead = s.Check(_world, sceneName);
        if (instead != null) return instead;
        return drawCalls == 0 ? "none of the scene's objects" : null;
    }

    private void Step(BenchScenario s, int frame, BenchPass into, string screenshot = null)
    {
        s.eachFrame?.Invoke(_world);
        _gameFrame(s.script, frame, into, screenshot);
    }

    // With --screenshot, the last measured frame of each scene goes beside it: shot.png → shot-fruit-slicing.png.
    private string ShotFor(BenchScenario s)
    {
        if (_screenshot == null) return null;
        // Comma and space each become a dash, hence the Replace: "fruit slicing, 4x spawn rate"
        // gives "fruit-slicing--4x-spawn-rate", then "fruit-slicing-4x-spawn-rate".
        var slug = new string(s.name.Select(ch => char.IsLetterOrDigit(ch) ? char.ToLowerInvariant(ch) : '-').ToArray()).Replace("--", "-");
        return Path.Combine(Path.GetDirectoryName(_screenshot) ?? "", Path.GetFileNameWithoutExtension(_screenshot) + "-" + slug + ".png");
    }

    /// <summary>
    /// A running total, useful only as a difference between two readings; 0 while there is no input
    /// controller.
    /// </summary>
    private static long Cuts()
    {
        var input = InputController.instance;
        return input != null ? input.totalSlice : 0;
    }

    private void Print(BenchPass p)
    {
        if (p.skipped)
        {
            // A skipped yardstick stays silent here, since Run has already printed the reason.
            if (p.name != BareClear && p.name != BareCubes) Console.WriteLine($"bench: scene '{p.name}': skipped, the game has no such scene yet");
            return;
        }
        Console.WriteLine(string.Format(Ci, "bench: scene '{0}', {1} frames measured after {2} warm-up, window {3}x{4}, {5} draw calls, {6} triangles",
            p.name, p.frame.count, _warmup, _window.width, _window.height, p.drawCalls, p.triangles));
        if (p.name != BareClear && p.name != BareCubes)
            Console.WriteLine(p.framesNotOwn == 0
                ? $"bench: every measured frame showed the scene under way"
                : $"bench: WARNING: {p.framesNotOwn} of {p.frame.count} measured frames did not show the scene under way ({p.DescribeNotOwn()}); its figures are not the scene's");
        Console.WriteLine(Line("frame", p.frame));
        Console.WriteLine(Line("logic", p.logic));
        Console.WriteLine(Line("draw", p.draw));
        double window = (double)_window.width * _window.height;
        // NaN means no fragments were counted, as in the bare window's passes. In a 540x960 window
        // (518,400 pixels), 1,036,800 fragments a frame print as 2.00 x the window.
        if (!double.IsNaN(p.fragmentsPerFrame))
            Console.WriteLine(string.Format(Ci, "bench: fragments {0:0.00} x the window ({1:0.000} M a frame)", p.fragmentsPerFrame / window, p.fragmentsPerFrame / 1e6));
        Console.WriteLine(string.Format(Ci, "bench: allocated {0:0} bytes/frame on average, {1} at most (drawing: {2:0} on average, {3} at most); GC {4} gen0, {5} gen1, {6} gen2",
            p.frame.meanBytes, p.frame.maxBytes, p.draw.meanBytes, p.draw.maxBytes, p.Collections(0), p.Collections(1), p.Collections(2)));
        if (p.cuts > 0)
        {
            // Mean times count restores the total: 2,000 bytes over 600 frames with 300 cuts gives
            // 4,000 per cut, including whatever else those frames allocated.
            Console.WriteLine(string.Format(Ci, "bench: {0} cuts, {1:0} bytes allocated per cut (all the frames' bytes over the cuts)",
                p.cuts, p.frame.meanBytes * p.frame.count / p.cuts));
            Console.WriteLine(string.Format(Ci, "bench: logic of the {0} frames with a cut: mean {1:0.000} ms, p50 {2:0.000} ms; of the {3} without: mean {4:0.000} ms, p50 {5:0.000} ms",
                p.cutLogic.count, p.cutLogic.meanTime, p.cutLogic.TimePercentile(50), p.plainLogic.count, p.plainLogic.meanTime, p.plainLogic.TimePercentile(50)));
        }
    }

    private static string Line(string what, FrameStats s) => string.Format(Ci,
        "bench: {0,-7} p50 {1,6:0.00} ms  p95 {2,6:0.00} ms  p99 {3,6:0.00} ms  max {4,6:0.00} ms",
        what, s.TimePercentile(50), s.TimePercentile(95), s.TimePercentile(99), s.TimePercentile(100));

    /// <summary>
    /// Divides within each round before taking the median, so load that slows both sides cancels
    /// out: 8 ms against 4 ms and 16 ms against 8 ms both give 2.00x.
    /// </summary>
    private void PrintRatios(List<BenchPass[]> rounds)
    {
        double window = (double)_window.width * _window.height;
        Console.WriteLine(string.Format(Ci, "bench: ratios to the bare window, median of {0} round(s) of per-round ratios", rounds.Count));
        int columns = rounds[0].Length;
        // Columns 0 and 1 are the clear and cubes passes, so the game scenes start at 2.
        for (int c = 2; c < columns; c++)
        {
            if (rounds[0][c].skipped) continue;
            var p50Cubes = new List<double>(); var p50Clear = new List<double>(); var p99Cubes = new List<double>();
            var frag = new List<double>(); var p50 = new List<double>();
            foreach (var row in rounds)
            {
                var clear = row[0]; var cubes = row[1]; var game = row[c];
                // A round lacking either yardstick or the scene drops out of every list here, the
                // plain p50 included.
                if (clear.skipped || cubes.skipped || game.skipped) continue;
                double g50 = game.frame.TimePercentile(50);
                p50.Add(g50);
                p50Cubes.Add(g50 / cubes.frame.TimePercentile(50));
                p50Clear.Add(g50 / clear.frame.TimePercentile(50));
                p99Cubes.Add(game.frame.TimePercentile(99) / cubes.frame.TimePercentile(99));
                if (!double.IsNaN(game.fragmentsPerFrame)) frag.Add(game.fragmentsPerFrame / window);
            }
            Console.WriteLine(string.Format(Ci,
                "bench: ratio '{0}': frame p50 {1:0.00} ms = {2:0.00}x the 30 lit cubes ({6}), {3:0.00}x the clear window; p99 {4:0.00}x the cubes ({7}); fragments {5}{8}",
                rounds[0][c].name, Median(p50), Median(p50Cubes), Median(p50Clear), Median(p99Cubes),
                frag.Count == 0 ? "not counted by this driver" : string.Format(Ci, "{0:0.00}x the window", Median(frag)),
                Spread(p50Cubes), Spread(p99Cubes),
                rounds.Any(r => r[c].framesNotOwn > 0) ? "; WARNING: some frames did not show the scene (see its passes)" : ""));
        }
    }

    /// <summary>"lo–hi" over the rounds, or "one round".</summary>
    public static string Spread(List<double> values) =>
        values.Count < 2 ? "one round" : string.Format(Ci, "{0:0.00} to {1:0.00}", values.Min(), values.Max());

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        // Sorts a copy, leaving the caller's list in round order. An odd count takes the middle
        // value (1, 2, 4 gives 2), an even one the mean of the middle two (1, 2, 3, 10 gives 2.5).
        var v = values.ToArray();
        Array.Sort(v);
        int n = v.Length;
        return n % 2 == 1 ? v[n / 2] : (v[n / 2 - 1] + v[n / 2]) / 2.0;
    }
}

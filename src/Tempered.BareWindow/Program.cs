/*
 * Parses the command line, opens one raylib window and then either clears it a number of times or
 * times two passes, cleared frames and lit cubes, through the same sampling loop. The start
 * timestamp taken on entry is handed down to whichever path draws first, and a static flag keeps
 * the first-frame line to one print per process. Results go to standard output and complaints to
 * standard error; the exit code is 0 on success, 1 without a window and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tempered.Bare;

/// <summary>
/// A plain raylib program, the floor the game is measured against:
/// <c>--frames N</c> opens the window and clears it N times (start-up and memory);
/// <c>--bench FRAMES WARMUP</c> times FRAMES cleared frames and FRAMES frames of 30 lit cubes after WARMUP
/// of each and prints every frame's milliseconds on one line a pass ("clear ..." and "cubes ...").
/// Both print the first frame's time from start and the peak memory.
/// </summary>
public static class Program
{
    public const string FirstFrameLine = "first frame drawn {0:0} ms after start";

    public static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        int width = 540, height = 960, frames = 1, warmup = 0;
        bool bench = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Each option checks that its values exist and parse before it matches, so a bad value
            // falls through to the default case. The extra i++ or i += 2 skips the values just
            // consumed.
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    frames = n; i++; break;
                // WARMUP may be 0, while FRAMES must be positive; NumberStyles.None refuses signs
                // and spaces.
                case "--bench" when i + 2 < args.Length
                    && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0
                    && int.TryParse(args[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out int w):
                    bench = true; frames = f; warmup = w; i += 2; break;
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out int sw, out int sh):
                    width = sw; height = sh; i++; break;
                default:
                    Console.Error.WriteLine($"bare window: unknown or incomplete argument '{args[i]}' (--frames N | --bench FRAMES WARMUP, --size WxH)");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Tempered bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: the window could not be opened");
            return 1;
        }
        // Timed frames run flat out; an idle window runs at the game's 60 frames a second.
        Raylib.SetTargetFPS(bench ? 0 : 60);
        if (bench)
        {
            // The using scope closes with this block, so the mesh and shader are unloaded while
            // the window's graphics context still exists, before CloseWindow.
            using var cubes = new BareWindow();
            Console.WriteLine(Samples("clear", frames, warmup, BareWindow.DrawClear, started));
            Console.WriteLine(Samples("cubes", frames, warmup, cubes.DrawCubes, started));
        }
        else
        {
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                BareWindow.DrawClear();
                if (i == 0) FirstFrame(started);
            }
        }
        Raylib.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak memory {0:0.0} MiB", PeakBytes() / (1024.0 * 1024.0)));
        return 0;
    }

    private static bool _firstLogged;

    private static void FirstFrame(long started)
    {
        if (_firstLogged) return;
        _firstLogged = true;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, FirstFrameLine, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
    }

    /// <summary>
    /// Warm-up frames are drawn untimed. Each sample spans one whole draw call, and the text is
    /// gathered in memory so that formatting and printing stay outside the measured span.
    /// </summary>
    private static string Samples(string name, int frames, int warmup, Action draw, long started)
    {
        for (int i = 0; i < warmup; i++) { draw(); FirstFrame(started); }
        var line = new System.Text.StringBuilder(name);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            draw();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            line.Append(' ').Append(ms.ToString("0.####", CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Both outputs need a value before the short-circuiting checks below, which may never
        // reach the second parse. "540x960" gives 540 and 960; "540x" fails.
        w = h = 0;
        var parts = s.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) && w > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && h > 0;
    }

    private static long PeakBytes()
    {
        try
        {
            // The kernel reports this peak in kB: "VmHWM: 51200 kB" yields 51200 * 1024 bytes,
            // printed as 50.0 MiB.
            foreach (var l in File.ReadAllLines("/proc/self/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(l.AsSpan(6).Trim().ToString().Split(' ')[0], out long kb)) return kb * 1024;
        }
        catch (IOException) { }
        // Reached when the file can't be read or has no such line.
        return -1;
    }
}

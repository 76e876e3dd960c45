using System.Diagnostics;
using System.Globalization;

namespace Tempered.Desktop;

/// <summary>
/// Runs the plain raylib program (Tempered.BareWindow, beside the game's files) for one round of the
/// bench's yardstick: a cleared window and 30 lit cubes, in a window of its own, while the game waits.
/// The yardstick is the real floor: no store, no log, no game in that process.
/// </summary>
public static class BareWindowChild
{
    public const string AssemblyFile = "Tempered.BareWindow.dll";

    /// <summary>The two passes (clear, cubes), or an explanation of why there are none.</summary>
    public static (BenchPass clear, BenchPass cubes, string error) Run(int frames, int warmup, (int width, int height) size)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, AssemblyFile);
        if (!File.Exists(dll)) return (null, null, $"the bare window program {dll} is not there (build the solution)");
        var start = new ProcessStartInfo(DotnetHost(), new[]
        {
            dll, "--bench", frames.ToString(CultureInfo.InvariantCulture), warmup.ToString(CultureInfo.InvariantCulture),
            "--size", $"{size.width}x{size.height}",
        })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var child = Process.Start(start);
            if (child == null) return (null, null, "the bare window program could not be started");
            var errors = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(120_000))
            {
                child.Kill();
                return (null, null, "the bare window program did not finish within two minutes");
            }
            if (child.ExitCode != 0) return (null, null, $"the bare window program failed ({child.ExitCode}): {errors.Result.Trim()}");
            return Parse(output, frames);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (null, null, $"the bare window program could not be started: {e.Message}");
        }
    }

    /// <summary>Reads the program's "clear ms ms ..." and "cubes ms ms ..." lines into passes.</summary>
    public static (BenchPass clear, BenchPass cubes, string error) Parse(string output, int frames)
    {
        BenchPass clear = null, cubes = null;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("clear ", StringComparison.Ordinal)) clear = Pass(Bench.BareClear, line, frames);
            else if (line.StartsWith("cubes ", StringComparison.Ordinal)) cubes = Pass(Bench.BareCubes, line, frames);
        }
        if (clear == null || cubes == null || clear.frame.count == 0 || cubes.frame.count == 0)
            return (null, null, "the bare window program printed no frame times");
        cubes.drawCalls = Tempered.Bare.BareWindow.CubeCount;
        cubes.triangles = Tempered.Bare.BareWindow.CubeCount * 12;
        return (clear, cubes, null);
    }

    private static BenchPass Pass(string name, string line, int frames)
    {
        var pass = new BenchPass(name, frames);
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 1; i < parts.Length; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) || ms < 0) continue;
            long ticks = (long)(ms * Stopwatch.Frequency / 1000.0);
            pass.Add(ticks, ticks, 0, 0, -1);
        }
        return pass;
    }

    // The running host when it is dotnet itself, else the one on the path (the game started by its launcher).
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}

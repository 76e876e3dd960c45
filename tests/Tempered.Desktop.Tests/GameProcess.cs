using System.Diagnostics;
using System.Text;
using Tempered.Engine;

namespace Tempered.Desktop.Tests;

/// <summary>
/// Starts the real built game (the Tempered.Desktop.dll beside this test assembly) as a child process, under
/// xvfb-run where it is installed, else on the display this test runs on. Each instance gets its own
/// temporary data, config, state and cache folders, and, unless a test names its own --services file, the
/// shipped services configuration with the analytics server pointed at a listener of its own on a free
/// loopback port: a test never posts to a collector somebody else runs.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private Tempered.Tests.Services.LoopbackServer _sink;

    /// <summary>What the game posted to this instance's own analytics listener.</summary>
    public IReadOnlyList<Tempered.Tests.Services.LoopbackServer.Received> posted =>
        _sink != null ? _sink.received : Array.Empty<Tempered.Tests.Services.LoopbackServer.Received>();

    /// <summary>The shipped services configuration, its analytics addresses pointed at this instance's listener.</summary>
    public string OwnServicesFile()
    {
        string file = Path.Combine(root, "own-services.json");
        if (File.Exists(file)) return file;
        _sink ??= new Tempered.Tests.Services.LoopbackServer();
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "services.json"));
        string own = System.Text.RegularExpressions.Regex.Replace(shipped, "\"(urlProd|urlDev)\"\\s*:\\s*\"[^\"]*\"", m => $"\"{m.Groups[1].Value}\": \"{_sink.baseUrl}\"");
        if (own == shipped) throw new InvalidOperationException("the shipped services.json names no analytics server to replace");
        File.WriteAllText(file, own);
        return file;
    }

    public readonly string root = Directory.CreateTempSubdirectory("tempered-smoke-").FullName;
    public string dataDir => Path.Combine(root, "data");
    public string stateDir => Path.Combine(root, "state");
    public string configDir => Path.Combine(root, "config");
    public string cacheDir => Path.Combine(root, "cache");
    public string logFile => Path.Combine(stateDir, "tempered", "tempered.log");

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tempered.Desktop.dll");

    /// <summary>How a window can be had here, or null with <paramref name="reason"/> when it cannot.</summary>
    public static string[] DisplayLauncher(out string reason)
    {
        reason = null;
        // xvfb-run -a takes the first free display from its start number, and two runs that start together
        // can pick the same one: one then draws on the other's server, which may be gone a moment later. Test
        // runs of other checkouts share this machine, so each run starts its search at a random number.
        if (FindOnPath("xvfb-run") is string xvfb)
            return new[] { xvfb, "-a", "-n", Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Array.Empty<string>();
        reason = "no display (DISPLAY and WAYLAND_DISPLAY unset) and no xvfb-run to make one (apt-get install xvfb)";
        return null;
    }

    public static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public sealed record Result(int exitCode, string stdout, string stderr)
    {
        /// <summary>The last line the game printed on stdout.</summary>
        public string lastLine => stdout.TrimEnd().Split('\n')[^1];
    }

    /// <summary>
    /// A prefix that runs the game as a user whose file permissions count: nothing for an ordinary user; for
    /// root (who writes anywhere), root without the capabilities that override permissions. Null, with
    /// <paramref name="reason"/>, where root has no setpriv to drop them with.
    /// </summary>
    public static string[] PlainUser(out string reason)
    {
        reason = null;
        if (!Environment.IsPrivilegedProcess) return Array.Empty<string>();
        if (FindOnPath("setpriv") is string setpriv) return new[] { setpriv, "--bounding-set=-dac_override,-dac_read_search,-fowner" };
        reason = "running as root, and no setpriv to drop the capabilities that ignore file permissions";
        return null;
    }

    /// <summary>
    /// The process id of the game itself (not of xvfb-run or a wrapper around it), found by its data folder
    /// on its command line; 0 while it has not started.
    /// </summary>
    public int GamePid()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string cmdline;
            try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var args = cmdline.Split('\0');
            if (args.Length > 2 && Path.GetFileNameWithoutExtension(args[0]) == "dotnet" && args[1] == GameDll && args.Contains(dataDir)) return pid;
        }
        return 0;
    }

    /// <summary>Sends <paramref name="signal"/> to <paramref name="pid"/>; 0 when it was delivered.</summary>
    public static int Signal(int pid, int signal) => Kill(pid, signal);

    public const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>Starts the game; <paramref name="launcher"/> null runs it with no display at all.</summary>
    public Process Start(string[] launcher, IEnumerable<string> args, StringBuilder stdout, StringBuilder stderr, IDictionary<string, string> env = null)
    {
        var dotnet = Environment.ProcessPath != null && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet"
            ? Environment.ProcessPath
            : FindOnPath("dotnet") ?? "dotnet";
        var psi = new ProcessStartInfo
        {
            FileName = launcher is { Length: > 0 } ? launcher[0] : dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher is { Length: > 0 })
        {
            // With a temporary folder of its own for the X authority file, xvfb-run sometimes fails to
            // remove it at the end (exit 5, whatever the game's exit code was); a file given to it is only
            // cleaned, never removed.
            if (Path.GetFileName(launcher[0]) == "xvfb-run")
            {
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add(Path.Combine(root, "xauthority"));
            }
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(GameDll);
        var given = args.ToArray();
        foreach (var a in given) psi.ArgumentList.Add(a);
        if (!given.Contains("--services"))
        {
            psi.ArgumentList.Add("--services");
            psi.ArgumentList.Add(OwnServicesFile());
        }
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg-data");
        psi.Environment["XDG_STATE_HOME"] = stateDir;
        psi.Environment["XDG_CONFIG_HOME"] = configDir;
        // The content cache and the start-up compile record stay in the test's folder too.
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;

        if (launcher == null)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key); // null: the variable is unset
                else psi.Environment[kv.Key] = kv.Value;
            }
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public Result Run(string[] launcher, params string[] args) => RunWith(launcher, null, args);

    public Result RunWith(string[] launcher, IDictionary<string, string> env, params string[] args)
    {
        var o = new StringBuilder(); var e = new StringBuilder();
        using var p = Start(launcher, args, o, e, env);
        return Finish(p, o, e);
    }

    public static Result Finish(Process p, StringBuilder o, StringBuilder e, int timeoutMs = 120_000)
    {
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not finish in {timeoutMs / 1000} s:\n{o}\n{e}");
        }
        p.WaitForExit(); // drains the output readers
        lock (o) lock (e) return new Result(p.ExitCode, o.ToString(), e.ToString());
    }

    public void Dispose()
    {
        _sink?.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What a screenshot shows, judged without looking: colours and text-like strokes.</summary>
public static class ScreenshotFacts
{
    public static Texture2D Load(string path) => PngDecoder.Decode(File.ReadAllBytes(path));

    public static int DistinctColours(Texture2D t)
    {
        var set = new HashSet<int>();
        var p = t.rgba;
        for (int i = 0; i < p.Length; i += 4) set.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return set.Count;
    }

    private static float Luma(Texture2D t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return (0.299f * t.rgba[i] + 0.587f * t.rgba[i + 1] + 0.114f * t.rgba[i + 2]) / 255f;
    }

    /// <summary>
    /// Counts glyph strokes: short horizontal runs (1–8 px) of light pixels with dark pixels right beside
    /// them on both sides, or the reverse. Outlined or dark-on-light text makes hundreds; flat-shaded 3D
    /// and plain panels make next to none.
    /// </summary>
    public static int TextStrokes(Texture2D t)
    {
        int strokes = 0;
        for (int y = 0; y < t.height; y++)
        {
            int x = 0;
            while (x < t.width)
            {
                float l = Luma(t, x, y);
                bool light = l > 0.72f, dark = l < 0.3f;
                if (!light && !dark) { x++; continue; }
                int start = x;
                while (x < t.width && (light ? Luma(t, x, y) > 0.72f : Luma(t, x, y) < 0.3f)) x++;
                int len = x - start;
                if (len > 8 || start < 2 || x > t.width - 2) continue;
                bool Opposite(int px) => light ? Luma(t, px, y) < 0.3f : Luma(t, px, y) > 0.72f;
                bool before = Opposite(start - 1) || Opposite(start - 2);
                bool after = Opposite(x) || Opposite(x + 1);
                if (before && after) strokes++;
            }
        }
        return strokes;
    }
}

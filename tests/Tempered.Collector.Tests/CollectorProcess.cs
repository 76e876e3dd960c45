using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tempered.Collector.Tests;

/// <summary>
/// The collector as a process of its own (the built Tempered.Collector.dll beside the tests), for what only a
/// real start shows: the exit code, the lines it prints. Killed, if still running, when disposed.
/// </summary>
public sealed class CollectorProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _home;
    private readonly List<string> _stdout = new();
    private readonly SemaphoreSlim _lines = new(0);
    private readonly Task<string> _stderr;

    private CollectorProcess(string[] args, string user, IDictionary<string, string> environment)
    {
        string dll = typeof(CollectorApp).Assembly.Location;
        var info = new ProcessStartInfo(user != null ? "runuser" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (user != null) foreach (var a in new[] { "-u", user, "--", "dotnet" }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        _home = Directory.CreateTempSubdirectory("collector-home-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_home, (UnixFileMode)0x1FF);
        info.Environment["HOME"] = _home;
        info.Environment["DOTNET_CLI_HOME"] = _home;
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment.Remove(CollectorApp.ReadTokenVariable);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        _process = Process.Start(info);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_stdout) _stdout.Add(e.Data);
            _lines.Release();
        };
        _process.BeginOutputReadLine();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts it; as <paramref name="user"/> through runuser when given (the tests may run as root).</summary>
    public static CollectorProcess Start(string[] args, string user = null, IDictionary<string, string> environment = null)
        => new(args, user, environment);

    /// <summary>Runs it to its end (failing the test past a minute): the exit code and what it printed.</summary>
    public static (int exitCode, string stdout, string stderr) Run(string[] args, string user = null)
    {
        using var p = Start(args, user);
        if (!p._process.WaitForExit(60_000)) Assert.Fail("the collector kept running: " + p.stdout);
        p._process.WaitForExit();
        return (p._process.ExitCode, p.stdout, p._stderr.Result);
    }

    public string stdout { get { lock (_stdout) return string.Join('\n', _stdout); } }

    /// <summary>Waits for the first printed line that matches, and returns the match.</summary>
    public async Task<Match> WaitForLine(Regex pattern, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        int seen = 0;
        while (true)
        {
            lock (_stdout)
                for (; seen < _stdout.Count; seen++)
                    if (pattern.Match(_stdout[seen]) is { Success: true } m) return m;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || _process.HasExited && !await _lines.WaitAsync(100))
                Assert.Fail($"no line like {pattern} in:\n{stdout}\n{(_process.HasExited ? _stderr.Result : "")}");
            await _lines.WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }
}

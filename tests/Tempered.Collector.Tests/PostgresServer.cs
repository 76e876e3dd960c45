using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tempered.Collector.Tests;

/// <summary>
/// A real PostgreSQL server for the tests: a fresh cluster in a temporary folder on a free loopback port,
/// started on first use and stopped when the test process ends. Each user takes a database of its own
/// (<see cref="CreateDatabase"/>), so tests run side by side. As root (CI) the cluster belongs to the
/// package's "postgres" user, since the server refuses to run as root.
/// </summary>
public sealed class PostgresServer
{
    private static readonly Lazy<PostgresServer> Started = new(() => new PostgresServer(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's server, started on first use.</summary>
    public static PostgresServer Shared => Started.Value;

    public readonly int port;
    private readonly string _folder, _bin;
    private readonly bool _asPostgres;
    private const string Superuser = "tempered";

    private PostgresServer()
    {
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (Debian: apt-get install postgresql; .ci/run does it); the collector's tests need a real server");
        _asPostgres = Environment.UserName == "root";
        RemoveDeadClusters();
        _folder = Path.Combine(Path.GetTempPath(), "tempered-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        if (_asPostgres) Run("chown", "postgres:postgres", _folder);
        string data = Path.Combine(_folder, "data");
        RunServerTool("initdb", "-D", data, "-U", Superuser, "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
        port = FreePort();
        // Durability is not under test here; without fsync the suite does not queue behind the disk.
        RunServerTool("pg_ctl", "-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "-o",
            $"-p {port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c max_connections=400",
            "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        StartReaper();
    }

    /// <summary>
    /// The test host may be killed (a cancelled run, a timeout) or cut short while it exits, before its exit
    /// handler is done; a detached watcher stops the server and removes the folder once this process is gone.
    /// </summary>
    private void StartReaper()
    {
        string pgCtl = Path.Combine(_bin, "pg_ctl");
        string stop = _asPostgres ? $"runuser -u postgres -- '{pgCtl}'" : $"'{pgCtl}'";
        string script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; " +
                        $"{stop} -D '{Path.Combine(_folder, "data")}' -m immediate -w stop >/dev/null 2>&1; rm -rf '{_folder}'";
        // Started through a shell that exits at once, so the watcher belongs to no process tree a test runner
        // kills along with the test host.
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-c", "setsid sh -c \"$TEMPERED_PG_REAPER\" </dev/null >/dev/null 2>&1 &" }) info.ArgumentList.Add(a);
        info.Environment["TEMPERED_PG_REAPER"] = script;
        using var shell = Process.Start(info);
        shell.WaitForExit(10_000);
    }

    /// <summary>A connection string for <paramref name="database"/> on this server.</summary>
    public string ConnectionString(string database, int maxPool = 20)
        => $"Host=127.0.0.1;Port={port};Username={Superuser};Database={database};Maximum Pool Size={maxPool};Timeout=15";

    /// <summary>Makes an empty database and returns its name.</summary>
    public async Task<string> CreateDatabase()
    {
        string name = "t_" + Guid.NewGuid().ToString("N");
        await Execute($"CREATE DATABASE {name};");
        return name;
    }

    public async Task DropDatabase(string name)
    {
        await Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE);");
    }

    public async Task Execute(string sql, string database = "postgres")
    {
        await using var c = new NpgsqlConnection(ConnectionString(database, 2));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private void Stop()
    {
        try { RunServerTool("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { } // the reaper finishes the job
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Folders left by test runs that were killed before they could stop their server.</summary>
    private static void RemoveDeadClusters()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "tempered-pg-*"))
        {
            string pidFile = Path.Combine(dir, "data", "postmaster.pid");
            try
            {
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out int pid) && Directory.Exists($"/proc/{pid}"))
                    continue;
                if (Directory.GetLastWriteTimeUtc(dir) > DateTime.UtcNow.AddMinutes(-10))
                    continue; // perhaps another run still setting its cluster up
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => (dir: Path.Combine(d, "bin"), version: int.TryParse(Path.GetFileName(d), out int v) ? v : 0))
            .Where(x => File.Exists(Path.Combine(x.dir, "pg_ctl")))
            .OrderByDescending(x => x.version).Select(x => x.dir).FirstOrDefault();
    }

    private void RunServerTool(string tool, params string[] args)
    {
        string exe = Path.Combine(_bin, tool);
        if (_asPostgres) Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    private static void Run(string exe, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new InvalidOperationException($"{exe} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed ({p.ExitCode}): {stdout.Result}{stderr.Result}");
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tempered.Engine.Tests.Persistence;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public readonly string path;

    public TempDir(string label = "t")
    {
        path = Path.Combine(Path.GetTempPath(), $"tempered-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
    }

    public string this[string relative] => Path.Combine(path, relative);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Collects the log lines that mention <paramref name="fragment"/> (usually a temp path), through a sink,
/// so lines from tests running alongside and their Log.Clear calls do not disturb the count.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _fragment;
    private readonly List<LogLine> _lines = new();
    private readonly Action<LogLine> _sink;

    public LogCapture(string fragment)
    {
        _fragment = fragment;
        _sink = l => { if (l.text.Contains(_fragment, StringComparison.Ordinal)) lock (_lines) _lines.Add(l); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>Looks at a store file the way another program would, without the store's lock or cache.</summary>
internal static class RawDb
{
    public static SqliteConnection OpenReadOnly(string dbPath)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public static SqliteConnection OpenWritable(string dbPath)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dbPath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>The (type, value) row of a key as the file holds it, or null.</summary>
    public static (long type, object value)? Row(string dbPath, string key)
    {
        using var c = OpenReadOnly(dbPath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM progress WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), r.GetValue(1));
    }

    public static long RowCount(string dbPath)
    {
        using var c = OpenReadOnly(dbPath);
        return (long)Scalar(c, "SELECT count(*) FROM progress");
    }
}

/// <summary>Runs the store probe (tests/Tempered.StoreProbe) as a child process.</summary>
internal sealed class Probe : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public readonly Process process;
    private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
    private readonly System.Text.StringBuilder _stderr = new();

    public Probe(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tempered.StoreProbe.dll");
        Assert.True(File.Exists(dll), $"the store probe is not built next to the tests ({dll})");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        var reader = new Thread(() =>
        {
            string line;
            while ((line = process.StandardOutput.ReadLine()) != null) _lines.Add(line);
            _lines.CompleteAdding();
        })
        { IsBackground = true };
        reader.Start();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();
    }

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>The next line of the child's stdout; fails the test when the child ends or stalls first.</summary>
    public string NextLine()
    {
        if (_lines.TryTake(out var line, Patience)) return line;
        throw new Xunit.Sdk.XunitException($"the probe wrote no line in {Patience.TotalSeconds} s (exited: {process.HasExited}); stderr:\n{Stderr}");
    }

    /// <summary>Every line still to come, after the child has ended.</summary>
    public List<string> RemainingLines()
    {
        var rest = new List<string>();
        while (_lines.TryTake(out var line, Patience)) rest.Add(line);
        return rest;
    }

    public void Kill()
    {
        process.Kill(entireProcessTree: true); // SIGKILL on Unix: no finally blocks, no Dispose
        Assert.True(process.WaitForExit(Patience), "the probe did not die");
    }

    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), $"the probe did not exit; stderr:\n{Stderr}");
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}

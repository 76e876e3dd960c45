using System.Globalization;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>Sends the engine log to stdout and to the log file, one timestamped line each.</summary>
public sealed class LogSinks : IDisposable
{
    private readonly StreamWriter _file;
    private readonly Action<LogLine> _stdout, _fileSink;
    private readonly object _gate = new();

    public string filePath { get; }
    /// <summary>Why the file could not be opened (the log then goes to stdout only).</summary>
    public string fileError { get; }

    public LogSinks(string logFile)
    {
        filePath = logFile;
        _stdout = line => Console.Out.WriteLine(Format(line));
        Log.AddSink(_stdout);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
            // One run's lines follow the last run's; a crash still leaves every line written (AutoFlush).
            _file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _file.WriteLine($"---- {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} pid {Environment.ProcessId}");
            _fileSink = line => { lock (_gate) _file?.WriteLine(Format(line)); };
            Log.AddSink(_fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileError = e.Message;
        }
    }

    public static string Format(LogLine line)
    {
        string level = line.level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warn",
            _ => "error",
        };
        return $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {line.text}";
    }

    public void Dispose()
    {
        Log.RemoveSink(_stdout);
        if (_fileSink != null) Log.RemoveSink(_fileSink);
        lock (_gate) { _file?.Dispose(); }
    }
}

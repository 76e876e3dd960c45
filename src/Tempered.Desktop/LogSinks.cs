using System.Globalization;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Sends the engine log to stdout and to the log file, one timestamped line each. The file is a help, never
/// a reason to stop: a log file that cannot be opened or written (a full disk, a folder gone read-only) is
/// reported once on stdout and dropped, and the log goes on to stdout alone.
/// </summary>
public sealed class LogSinks : IDisposable
{
    private StreamWriter _file;
    private readonly Action<LogLine> _stdout, _fileSink;
    private readonly object _gate = new();

    /// <summary>The log file, or null when there is no folder for it.</summary>
    public string filePath { get; }
    /// <summary>Why the file could not be opened or written (the log then goes to stdout only).</summary>
    public string fileError { get; private set; }

    public LogSinks(string logFile)
    {
        filePath = logFile;
        _stdout = line => Console.Out.WriteLine(Format(line));
        Log.AddSink(_stdout);
        if (logFile == null)
        {
            fileError = "there is no folder for it";
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
            // One run's lines follow the last run's; a crash still leaves every line written (AutoFlush).
            _file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _file.WriteLine($"---- {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} pid {Environment.ProcessId}");
            _fileSink = WriteToFile;
            Log.AddSink(_fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileError = e.Message;
            CloseQuietly();
        }
    }

    private void WriteToFile(LogLine line)
    {
        lock (_gate)
        {
            if (_file == null) return;
            try
            {
                _file.WriteLine(Format(line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                fileError = e.Message;
                CloseQuietly();
                Console.Out.WriteLine(Format(new LogLine(LogLevel.Warning, $"log: {filePath} cannot be written any more ({e.Message}); logging to stdout only")));
            }
        }
    }

    // A writer whose last flush failed fails again on close, with the same error: it is already reported.
    private void CloseQuietly()
    {
        var f = _file;
        _file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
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
        lock (_gate) CloseQuietly();
    }
}

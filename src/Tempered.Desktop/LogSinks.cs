using System.Globalization;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Sends the engine log to stdout and to the log file, one timestamped line each. The file is a help, never
/// a reason to stop: a log file that cannot be opened or written (a full disk, a folder gone read-only) is
/// reported once on stdout and dropped, and the log goes on to stdout alone. Each line is one appending
/// write to whatever file has the log's name at that moment (<see cref="SafeFile.Append"/>): two games
/// share the file without overwriting each other's lines, a link, pipe or device put in its place is refused
/// rather than written through or waited on, and past 1 MiB the log starts afresh with the last one kept as
/// tempered.log.1.
/// </summary>
public sealed class LogSinks : IDisposable
{
    private bool _file;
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
            // One run's lines follow the last run's; nothing is buffered, so a crash leaves every line written.
            AppendLine($"---- {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} pid {Environment.ProcessId}");
            _file = true;
            _fileSink = WriteToFile;
            Log.AddSink(_fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileError = e.Message;
        }
    }

    private void AppendLine(string text) => SafeFile.Append(filePath, System.Text.Encoding.UTF8.GetBytes(text + "\n"));

    private void WriteToFile(LogLine line)
    {
        lock (_gate)
        {
            if (!_file) return;
            try
            {
                AppendLine(Format(line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fileError = e.Message;
                _file = false;
                Console.Out.WriteLine(Format(new LogLine(LogLevel.Warning, $"log: {filePath} cannot be written any more ({e.Message}); logging to stdout only")));
            }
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
        lock (_gate) _file = false;
    }
}

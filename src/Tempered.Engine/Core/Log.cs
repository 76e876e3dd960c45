namespace Tempered.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel level, string text)
{
    public override string ToString() => $"[{level}] {text}";
}

/// <summary>
/// The one engine log. Lines go to every sink the host adds (stdout, the log file) and to a bounded
/// in-memory buffer that tests read.
/// </summary>
public static class Log
{
    private const int BufferLimit = 10_000;
    private static readonly List<LogLine> _lines = new();
    private static readonly List<Action<LogLine>> _sinks = new();
    private static readonly object _gate = new();

    public static LogLevel minimumLevel = LogLevel.Debug;

    /// <summary>A copy of the buffered lines, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public static void Clear() { lock (_gate) _lines.Clear(); }

    public static void AddSink(Action<LogLine> sink) { lock (_gate) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogLine> sink) { lock (_gate) _sinks.Remove(sink); }

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level < minimumLevel) return;
        var line = new LogLine(level, text);
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= BufferLimit) _lines.RemoveRange(0, BufferLimit / 10);
            _lines.Add(line);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : _sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s(line); } catch { /* a broken sink must not take the game down */ }
        }
    }

    public static bool Contains(string fragment)
    {
        lock (_gate) return _lines.Exists(l => l.text.Contains(fragment, StringComparison.Ordinal));
    }
}

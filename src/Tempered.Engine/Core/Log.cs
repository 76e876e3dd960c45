namespace Tempered.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One log line; <paramref name="sequence"/> counts every line written since the process started.</summary>
public readonly record struct LogLine(LogLevel level, string text, long sequence = 0)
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
    private static long _written;

    public static LogLevel minimumLevel = LogLevel.Debug;

    /// <summary>A copy of the buffered lines, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public static void Clear() { lock (_gate) _lines.Clear(); }

    /// <summary>
    /// The sequence number the next line will get. The buffer drops its oldest lines when full, so a reader
    /// that wants "the lines since X" remembers this number, not a position in <see cref="Lines"/>.
    /// </summary>
    public static long NextSequence { get { lock (_gate) return _written; } }

    /// <summary>The buffered lines numbered <paramref name="sequence"/> or later, oldest first.</summary>
    public static List<LogLine> LinesSince(long sequence)
    {
        lock (_gate)
        {
            // Sequence numbers rise by one per line, so the first wanted line's index follows from the oldest kept.
            int skip = _lines.Count == 0 ? 0 : (int)Math.Clamp(sequence - _lines[0].sequence, 0, _lines.Count);
            return _lines.GetRange(skip, _lines.Count - skip);
        }
    }

    public static void AddSink(Action<LogLine> sink) { lock (_gate) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogLine> sink) { lock (_gate) _sinks.Remove(sink); }

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level < minimumLevel) return;
        LogLine line;
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            line = new LogLine(level, text, _written++);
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

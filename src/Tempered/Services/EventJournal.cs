using System.Text;
using System.Text.Json;

namespace Tempered.Services;

/// <summary>
/// The desktop's form of an analytics or attribution SDK: each event becomes one JSON line
/// ({"time":..., "event":..., "params":{...}}) in a file of the state folder the host names, and the
/// latest events are kept in memory for inspection. A journal never fails the game: a file that cannot be
/// written (a link, a pipe or a device in its place among them) is reported once and the events stay in
/// memory only. Lines are plain UTF-8 with no byte-order mark, appended one write each (two games may
/// share the folder), and a journal past 1 MiB starts afresh with the previous one kept as NAME.1.
/// </summary>
public sealed class EventJournal
{
    /// <summary>Where the journals' files go (the host sets its state folder); null keeps events in memory only.</summary>
    public static string folder;

    private const int Kept = 500;

    public readonly string fileName;
    private readonly List<JournalEntry> _recent = new();
    private bool _complained;

    public EventJournal(string fileName) { this.fileName = fileName; }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<JournalEntry> recent => _recent;

    public void Clear() => _recent.Clear();

    /// <summary>Whether an event of that name is among the latest.</summary>
    public int Count(string eventName)
    {
        int n = 0;
        foreach (var e in _recent) if (e.name == eventName) n++;
        return n;
    }

    public void Write(string eventName, params (string key, object value)[] parameters)
    {
        var entry = new JournalEntry(eventName, parameters ?? Array.Empty<(string, object)>());
        if (_recent.Count >= Kept) _recent.RemoveRange(0, Kept / 5);
        _recent.Add(entry);
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            SafeFile.Append(path, Encoding.UTF8.GetBytes(ToJsonLine(entry, BaseManager.clock.GetUtcNow()) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_complained) return;
            _complained = true;
            Log.Warn($"{path} cannot be written ({e.Message}); its events are kept in memory only");
        }
    }

    internal static string ToJsonLine(JournalEntry entry, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", entry.name);
            if (entry.parameters.Length > 0)
            {
                w.WriteStartObject("params");
                foreach (var (key, value) in entry.parameters)
                {
                    switch (value)
                    {
                        case null: w.WriteNull(key); break;
                        case double d: w.WriteNumber(key, d); break;
                        case float f: w.WriteNumber(key, f); break;
                        case int i: w.WriteNumber(key, i); break;
                        case long l: w.WriteNumber(key, l); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

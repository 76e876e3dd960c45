namespace Tempered.Services;

/// <summary>
/// The analytics SDK the service layer reports level, milestone and revenue events to: named events with
/// optional named text or number parameters, kept in the "analytics-events.jsonl" journal.
/// </summary>
public static class AnalyticsSdk
{
    public static readonly EventJournal journal = new("analytics-events.jsonl");

    public static void LogEvent(string name) => journal.Write(name);

    public static void LogEvent(string name, params (string key, object value)[] parameters) => journal.Write(name, parameters);
}

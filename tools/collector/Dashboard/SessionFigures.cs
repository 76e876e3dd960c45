using System.Text.Json;

namespace Tempered.Collector.Dashboard;

/// <summary>One fight of a session as the dashboard counts it: its level, 'S'tarted, 'W'on or 'L'ost, and its length.</summary>
public readonly record struct LevelFigure(int level, char status, long playtimeMs);

/// <summary>
/// What the dashboard needs of one stored session, read once when it is stored so that no page has to open
/// a document again. The document has passed the collector's checks, so every field has its type.
/// </summary>
public sealed record SessionFigures(
    string deviceKey, string sample, bool isFirst, long playtimeMs, int fps, int levelsWon,
    int rewardedShow, int rewardedClick, int rewardedCompleted, double revenue, LevelFigure[] levels)
{
    public const string Show = "rewarded_show", Click = "rewarded_click", Completed = "rewarded_completed";

    /// <summary>The furthest level started in this session, 0 when none was.</summary>
    public int topLevel => levels.Length == 0 ? 0 : levels.Max(l => l.level);

    public static SessionFigures From(JsonElement root)
    {
        var s = root.GetProperty("session");
        string sample = root.TryGetProperty("game_ab_testing", out var ab) && ab.ValueKind == JsonValueKind.String ? ab.GetString() : "";
        var events = s.GetProperty("events");
        double revenue = 0;
        if (s.TryGetProperty("ads_rewarded", out var ads) && ads.ValueKind == JsonValueKind.Array)
            foreach (var ad in ads.EnumerateArray()) revenue += ad.GetProperty("revenue").GetDouble();
        var levels = new List<LevelFigure>();
        foreach (var g in s.GetProperty("games").EnumerateArray())
            levels.Add(new LevelFigure(g.GetProperty("level").GetInt32(), g.GetProperty("status").GetString()[0], g.GetProperty("playtime").GetInt32()));
        return new SessionFigures(
            root.GetProperty("device_key").GetString(), sample,
            s.TryGetProperty("is_first", out var first) && first.ValueKind == JsonValueKind.True,
            s.GetProperty("playtime").GetInt32(), s.GetProperty("fps").GetInt32(), s.GetProperty("nb_win").GetInt32(),
            Counter(events, Show), Counter(events, Click), Counter(events, Completed), revenue, levels.ToArray());
    }

    private static int Counter(JsonElement events, string name) =>
        events.TryGetProperty(name, out var v) && v.TryGetInt32(out int n) ? n : 0;

    /// <summary>The UTC day number (days since 1970-01-01) of a moment.</summary>
    public static int DayOf(DateTime utc) => (int)(utc.Ticks / TimeSpan.TicksPerDay - DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerDay);

    public static DateOnly DateOf(int day) => DateOnly.FromDateTime(DateTime.UnixEpoch).AddDays(day);

    public static int DayOf(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
}

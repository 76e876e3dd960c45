using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tempered.Collector.Dashboard;

namespace Tempered.Collector.Tests.Dashboard;

public enum DashboardBackend { Sqlite, Postgres }

/// <summary>An empty database of the dashboard's tables on SQLite (a temporary file) or on the test PostgreSQL server.</summary>
public sealed class DashboardDatabase : IAsyncDisposable
{
    public readonly DashboardBackend backend;
    public readonly SqlDialect dialect;
    private readonly string _name;

    public static TheoryData<DashboardBackend> Both => new(DashboardBackend.Sqlite, DashboardBackend.Postgres);

    private DashboardDatabase(DashboardBackend backend, string name, string db)
    {
        this.backend = backend;
        _name = name;
        dialect = SqlDialect.For(db);
        using var c = dialect.Open();
        DashboardTables.Create(c);
    }

    public static async Task<DashboardDatabase> Create(DashboardBackend backend)
    {
        if (backend == DashboardBackend.Sqlite)
        {
            string file = Path.Combine(Path.GetTempPath(), $"dashboard-{Guid.NewGuid():N}.db");
            File.WriteAllBytes(file, []);   // an empty file is an empty database; the dashboard never makes one itself
            return new DashboardDatabase(backend, file, file);
        }
        var server = PostgresServer.Shared;
        string name = await server.CreateDatabase();
        return new DashboardDatabase(backend, name, server.ConnectionString(name));
    }

    /// <summary>Counts sessions as the collector does when it stores them, each with the time it was received.</summary>
    /// <summary>
    /// Counts sessions as the collector does when it stores a batch, each with the time it was received: on
    /// PostgreSQL the whole batch in one go (players folded first), on SQLite row by row.
    /// </summary>
    public void Add(params (DateTime received, string document)[] sessions)
    {
        using var c = dialect.Open();
        using var tx = c.BeginTransaction();
        long id = NextId(c, tx);
        var batch = new List<CountedSession>();
        foreach (var (received, document) in sessions)
        {
            using var json = JsonDocument.Parse(document);
            batch.Add(new CountedSession(id++, received, SessionFigures.From(json.RootElement)));
        }
        DashboardTables.Count(c, tx, batch);
        tx.Commit();
    }

    private static long NextId(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT COALESCE(MAX(session_id), 0) + 1 FROM dash_sessions";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    public async ValueTask DisposeAsync()
    {
        if (backend == DashboardBackend.Postgres) await PostgresServer.Shared.DropDatabase(_name);
        else
        {
            SqliteConnection.ClearAllPools();
            foreach (var f in new[] { _name, _name + "-wal", _name + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }
}

/// <summary>Session documents as the game posts them, with only what a test sets differing.</summary>
public static class Sessions
{
    public static readonly DateTime Day0 = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Eight sessions of five players over a week, each with the time it is received. A (control) installs 30 s
    /// before midnight and comes back 40 s after it: a day-1 return across the UTC day boundary. B (control)
    /// returns only on day 7. C (Shop) returns on day 1. D (Shop) installs on day 1 and never returns. E (Shop)
    /// installed before the data began (no first session) and stalls at the level-5 boss.
    /// </summary>
    public static (DateTime received, string document)[] Week8() =>
    [
        (Day0.AddHours(24).AddSeconds(-30), Document("A", "1-control", true, 60000, 58, [new(1, "WIN", 20000), new(2, "WIN", 30000)], show: 2, click: 1, completed: 1, revenue: [0.002, 0.001])),
        (Day0.AddHours(24).AddSeconds(10), Document("A", "1-control", false, 30000, 60, [new(3, "LOSE", 15000)], show: 1, completed: 1, revenue: [0.001])),
        (Day0.AddHours(10), Document("B", "1-control", true, 120000, 30, [new(1, "WIN", 10000), new(2, "LOSE", 40000)])),
        (Day0.AddDays(7).AddHours(12), Document("B", "1-control", false, 10000, 60, [new(2, "WIN", 50000)])),
        (Day0.AddHours(12), Document("C", "1-Shop", true, 90000, 45, [new(1, "WIN", 25000)], show: 1)),
        (Day0.AddDays(1).AddHours(8), Document("C", "1-Shop", false, 20000, 59, [new(2, "WIN", 35000)])),
        (Day0.AddDays(1).AddHours(9), Document("D", "1-Shop", true, 45000, 61, [new(1, "LOSE", 5000), new(1, "WIN", 12000)], show: 3, completed: 2, revenue: [0.004])),
        (Day0.AddDays(1).AddHours(20), Document("E", "1-Shop", false, 15000, 20, [new(5, "START", 70000)])),
    ];

    public sealed record Fight(int level, string status, int playtime);

    public static string Document(string device, string sample, bool first, int playtime, int fps, Fight[] fights,
        int show = 0, int click = 0, int completed = 0, double[] revenue = null)
    {
        var events = new Dictionary<string, int>();
        if (show > 0) events["rewarded_show"] = show;
        if (click > 0) events["rewarded_click"] = click;
        if (completed > 0) events["rewarded_completed"] = completed;
        var doc = new Dictionary<string, object>
        {
            ["device_key"] = device, ["device_platform"] = 2, ["game_key"] = "tempered-desktop", ["game_version"] = "0.1.0",
            ["game_ab_testing"] = sample, ["sdk_version"] = "1.34.0",
            ["session"] = new Dictionary<string, object>
            {
                ["key"] = Guid.NewGuid().ToString(), ["is_first"] = first, ["is_consent_flow_shown"] = false, ["consent_flow_status"] = 0,
                ["nb_start"] = fights.Count(f => f.status == "START"), ["nb_win"] = fights.Count(f => f.status == "WIN"),
                ["nb_lose"] = fights.Count(f => f.status == "LOSE"), ["playtime"] = playtime, ["time_load"] = 0,
                ["time_no_ads"] = playtime / 1000, ["time_ads"] = 0, ["fps"] = fps, ["fps_no_ads"] = fps, ["fps_ads"] = 0,
                ["app_tracking_status"] = "", ["push_notif_status"] = null, ["bundleID"] = "games.tempered.desktop",
                ["mmp"] = "TALLY", ["mediation"] = "ANVIL", ["installerName"] = "desktop", ["events"] = events,
                ["games"] = fights.Select(f => new Dictionary<string, object> { ["level"] = f.level, ["score"] = 0, ["status"] = f.status, ["playtime"] = f.playtime }).ToArray(),
                ["ads_interstitial"] = Array.Empty<object>(), ["ads_banner"] = Array.Empty<object>(),
                ["ads_rewarded"] = (revenue ?? []).Select(r => new Dictionary<string, object>
                {
                    ["revenue"] = r, ["country_code"] = "FR", ["network_name"] = "Anvil", ["ad_unit_id"] = "u",
                    ["network_placement"] = "p", ["placement"] = "", ["creative_id"] = "c",
                }).ToArray(),
            },
        };
        return JsonSerializer.Serialize(doc);
    }
}

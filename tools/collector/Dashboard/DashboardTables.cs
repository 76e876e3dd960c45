using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The dashboard's own tables beside the stored sessions, written in the same transaction as each session
/// so they never disagree with it. <c>dash_sessions</c> and <c>dash_levels</c> hold one row per session and
/// per fight; <c>dash_devices</c> and <c>dash_device_days</c> are small roll-ups per player (install day,
/// furthest level, totals) and per player and day (the days a player came back), which keep the retention,
/// funnel and A/B pages from grouping a million sessions on every view.
/// </summary>
public static class DashboardTables
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS dash_sessions (
            session_id BIGINT PRIMARY KEY,
            day INTEGER NOT NULL,
            device_key TEXT NOT NULL,
            sample TEXT NOT NULL,
            is_first INTEGER NOT NULL,
            playtime_ms BIGINT NOT NULL,
            fps INTEGER NOT NULL,
            levels_won INTEGER NOT NULL,
            rewarded_show INTEGER NOT NULL,
            rewarded_click INTEGER NOT NULL,
            rewarded_completed INTEGER NOT NULL,
            revenue DOUBLE PRECISION NOT NULL
        );
        CREATE INDEX IF NOT EXISTS dash_sessions_day ON dash_sessions (day, sample);
        CREATE TABLE IF NOT EXISTS dash_levels (
            session_id BIGINT NOT NULL,
            seq INTEGER NOT NULL,
            day INTEGER NOT NULL,
            device_key TEXT NOT NULL,
            level INTEGER NOT NULL,
            status TEXT NOT NULL,
            playtime_ms BIGINT NOT NULL,
            PRIMARY KEY (session_id, seq)
        );
        CREATE INDEX IF NOT EXISTS dash_levels_day ON dash_levels (day, level);
        CREATE TABLE IF NOT EXISTS dash_devices (
            device_key TEXT PRIMARY KEY,
            sample TEXT NOT NULL,
            install_day INTEGER,
            first_day INTEGER NOT NULL,
            last_day INTEGER NOT NULL,
            top_level INTEGER NOT NULL,
            levels_won BIGINT NOT NULL,
            rewarded_completed BIGINT NOT NULL,
            sessions BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS dash_devices_install ON dash_devices (install_day, sample);
        CREATE INDEX IF NOT EXISTS dash_devices_last ON dash_devices (last_day);
        CREATE TABLE IF NOT EXISTS dash_device_days (
            device_key TEXT NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (device_key, day)
        );
        """;

    public static void Create(DbConnection c, DbTransaction tx = null)
    {
        foreach (var statement in Schema.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = statement;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Counts the sessions that have no dashboard rows yet (stored by a collector without the dashboard, or
    /// written by hand), in id order, a chunk per transaction; returns how many. Sessions stored from now on
    /// are counted in the transaction that stores them, so they never show up here. Collectors starting
    /// together on one PostgreSQL take turns per chunk, so no session is counted twice.
    /// </summary>
    public static int CatchUp(DbConnection c, int chunk = 2000)
    {
        Create(c);
        int done = 0;
        long after = 0;
        while (true)
        {
            using var tx = c.BeginTransaction();
            if (c is Npgsql.NpgsqlConnection)
                using (var lockCmd = c.CreateCommand())
                {
                    lockCmd.Transaction = tx;
                    lockCmd.CommandText = "SELECT pg_advisory_xact_lock(7405262)";
                    lockCmd.ExecuteNonQuery();
                }
            var rows = new List<(long id, DateTime at, byte[] doc)>();
            using (var cmd = c.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = """
                    SELECT s.id, s.received_utc, s.document FROM sessions s
                    WHERE s.id > @after AND NOT EXISTS (SELECT 1 FROM dash_sessions d WHERE d.session_id = s.id)
                    ORDER BY s.id LIMIT @n
                    """;
                Param(cmd, "@after", DbType.Int64, after);
                Param(cmd, "@n", DbType.Int32, chunk);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    rows.Add((r.GetInt64(0), ReceivedAt(r.GetValue(1)), r.GetValue(2) is string text ? Encoding.UTF8.GetBytes(text) : (byte[])r.GetValue(2)));
            }
            if (rows.Count == 0) return done;
            var batch = new List<CountedSession>(rows.Count);
            foreach (var (id, at, doc) in rows)
            {
                using var json = JsonDocument.Parse(doc);
                batch.Add(new CountedSession(id, at, SessionFigures.From(json.RootElement)));
            }
            Count(c, tx, batch);
            tx.Commit();
            done += rows.Count;
            after = rows[^1].id;
        }
    }

    /// <summary>Counts newly stored sessions inside the transaction that stores them: a batch at a time on PostgreSQL, row by row on SQLite.</summary>
    public static void Count(DbConnection c, DbTransaction tx, IReadOnlyList<CountedSession> batch)
    {
        if (c is Npgsql.NpgsqlConnection pg)
        {
            PostgresFacts.Write(pg, (Npgsql.NpgsqlTransaction)tx, batch).GetAwaiter().GetResult();
            return;
        }
        using var writer = new FactsWriter(c, tx);
        foreach (var s in batch) writer.Add(s.id, s.receivedUtc, s.figures);
    }

    private static DateTime ReceivedAt(object value) => value switch
    {
        DateTime t => t.ToUniversalTime(),
        DateTimeOffset t => t.UtcDateTime,
        string s => DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        _ => throw new InvalidDataException("received_utc is neither a time nor a text: " + value.GetType().Name),
    };

    internal static DbParameter Param(DbCommand cmd, string name, DbType type, object value = null)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
        return p;
    }
}

/// <summary>Writes the dashboard's rows for sessions inside the transaction that stores them; prepared once per batch.</summary>
public sealed class FactsWriter : IDisposable
{
    private readonly DbCommand _session, _level, _device, _day;

    public FactsWriter(DbConnection c, DbTransaction tx)
    {
        _session = Command(c, tx, """
            INSERT INTO dash_sessions (session_id, day, device_key, sample, is_first, playtime_ms, fps, levels_won,
                rewarded_show, rewarded_click, rewarded_completed, revenue)
            VALUES (@id, @day, @device, @sample, @first, @playtime, @fps, @won, @show, @click, @completed, @revenue)
            ON CONFLICT (session_id) DO NOTHING
            """,
            ("@id", DbType.Int64), ("@day", DbType.Int32), ("@device", DbType.String), ("@sample", DbType.String), ("@first", DbType.Int32),
            ("@playtime", DbType.Int64), ("@fps", DbType.Int32), ("@won", DbType.Int32), ("@show", DbType.Int32), ("@click", DbType.Int32),
            ("@completed", DbType.Int32), ("@revenue", DbType.Double));
        _level = Command(c, tx, """
            INSERT INTO dash_levels (session_id, seq, day, device_key, level, status, playtime_ms)
            VALUES (@id, @seq, @day, @device, @level, @status, @playtime)
            ON CONFLICT (session_id, seq) DO NOTHING
            """,
            ("@id", DbType.Int64), ("@seq", DbType.Int32), ("@day", DbType.Int32), ("@device", DbType.String), ("@level", DbType.Int32),
            ("@status", DbType.String), ("@playtime", DbType.Int64));
        // A player's install day is the day of their first session; sessions may arrive out of order, so
        // every bound keeps the extreme of what it holds and what comes.
        _device = Command(c, tx, """
            INSERT INTO dash_devices (device_key, sample, install_day, first_day, last_day, top_level, levels_won, rewarded_completed, sessions)
            VALUES (@device, @sample, @install, @day, @day, @top, @won, @completed, 1)
            ON CONFLICT (device_key) DO UPDATE SET
                install_day = CASE
                    WHEN excluded.install_day IS NULL THEN dash_devices.install_day
                    WHEN dash_devices.install_day IS NULL OR excluded.install_day < dash_devices.install_day THEN excluded.install_day
                    ELSE dash_devices.install_day END,
                first_day = CASE WHEN excluded.first_day < dash_devices.first_day THEN excluded.first_day ELSE dash_devices.first_day END,
                last_day = CASE WHEN excluded.last_day > dash_devices.last_day THEN excluded.last_day ELSE dash_devices.last_day END,
                top_level = CASE WHEN excluded.top_level > dash_devices.top_level THEN excluded.top_level ELSE dash_devices.top_level END,
                levels_won = dash_devices.levels_won + excluded.levels_won,
                rewarded_completed = dash_devices.rewarded_completed + excluded.rewarded_completed,
                sessions = dash_devices.sessions + 1
            """,
            ("@device", DbType.String), ("@sample", DbType.String), ("@install", DbType.Int32), ("@day", DbType.Int32), ("@top", DbType.Int32),
            ("@won", DbType.Int64), ("@completed", DbType.Int64));
        _day = Command(c, tx, "INSERT INTO dash_device_days (device_key, day) VALUES (@device, @day) ON CONFLICT (device_key, day) DO NOTHING",
            ("@device", DbType.String), ("@day", DbType.Int32));
    }

    private static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params (string name, DbType type)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, type) in parameters) DashboardTables.Param(cmd, name, type);
        return cmd;
    }

    private static void Run(DbCommand cmd, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Counts one newly stored session (its row id and the time the collector received it).</summary>
    public void Add(long sessionId, DateTime receivedUtc, SessionFigures f)
    {
        int day = SessionFigures.DayOf(receivedUtc);
        Run(_session, sessionId, day, f.deviceKey, f.sample, f.isFirst ? 1 : 0, f.playtimeMs, f.fps, f.levelsWon,
            f.rewardedShow, f.rewardedClick, f.rewardedCompleted, f.revenue);
        for (int i = 0; i < f.levels.Length; i++)
        {
            var l = f.levels[i];
            Run(_level, sessionId, i, day, f.deviceKey, l.level, l.status.ToString(), l.playtimeMs);
        }
        Run(_device, f.deviceKey, f.sample, f.isFirst ? day : null, day, f.topLevel, (long)f.levelsWon, (long)f.rewardedCompleted);
        Run(_day, f.deviceKey, day);
    }

    public void Dispose()
    {
        _session.Dispose();
        _level.Dispose();
        _device.Dispose();
        _day.Dispose();
    }
}

using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The dashboard's own tables beside the stored sessions, written in the same transaction as each session
/// so they never disagree with it. <c>dash_sessions</c> marks each counted session (what catching up looks
/// for; kept to its id and day, since every row of it is written with an upload); the rest are small roll-ups that keep every page off the million rows: per player
/// (<c>dash_devices</c>: install day, furthest level, totals), per player and day played
/// (<c>dash_device_days</c>, for returns), per player and level (<c>dash_device_levels</c>, the day it was
/// first started), per day and sample (<c>dash_day_samples</c>: sessions and rewarded counters), and
/// histograms by whole seconds of session length (<c>dash_day_lengths</c>), frame rate (<c>dash_day_fps</c>)
/// and won-fight length (<c>dash_level_times</c>), from which medians are read exactly to the second.
/// </summary>
public static class DashboardTables
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS dash_sessions (
            session_id BIGINT PRIMARY KEY,
            day INTEGER NOT NULL
        );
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
        CREATE TABLE IF NOT EXISTS dash_device_days (
            device_key TEXT NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (device_key, day)
        );
        CREATE TABLE IF NOT EXISTS dash_device_levels (
            device_key TEXT NOT NULL,
            level INTEGER NOT NULL,
            first_day INTEGER NOT NULL,
            PRIMARY KEY (device_key, level)
        );
        CREATE TABLE IF NOT EXISTS dash_day_samples (
            day INTEGER NOT NULL,
            sample TEXT NOT NULL,
            sessions BIGINT NOT NULL,
            rewarded_show BIGINT NOT NULL,
            rewarded_click BIGINT NOT NULL,
            rewarded_completed BIGINT NOT NULL,
            revenue DOUBLE PRECISION NOT NULL,
            PRIMARY KEY (day, sample)
        );
        CREATE TABLE IF NOT EXISTS dash_day_lengths (
            day INTEGER NOT NULL,
            seconds BIGINT NOT NULL,
            sessions BIGINT NOT NULL,
            PRIMARY KEY (day, seconds)
        );
        CREATE TABLE IF NOT EXISTS dash_day_fps (
            day INTEGER NOT NULL,
            fps INTEGER NOT NULL,
            sessions BIGINT NOT NULL,
            PRIMARY KEY (day, fps)
        );
        CREATE TABLE IF NOT EXISTS dash_level_days (
            day INTEGER NOT NULL,
            level INTEGER NOT NULL,
            fights BIGINT NOT NULL,
            wins BIGINT NOT NULL,
            losses BIGINT NOT NULL,
            PRIMARY KEY (day, level)
        );
        CREATE TABLE IF NOT EXISTS dash_level_times (
            day INTEGER NOT NULL,
            level INTEGER NOT NULL,
            seconds BIGINT NOT NULL,
            fights BIGINT NOT NULL,
            PRIMARY KEY (day, level, seconds)
        );
        """;

    /// <summary>The dashboard's tables, for tests and tools that start afresh.</summary>
    public static readonly string[] Tables =
    {
        "dash_sessions", "dash_devices", "dash_device_days", "dash_device_levels", "dash_day_samples",
        "dash_day_lengths", "dash_day_fps", "dash_level_days", "dash_level_times",
    };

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

    /// <summary>Counts newly stored sessions inside the transaction that stores them (see <see cref="DashboardRows"/>).</summary>
    public static void Count(DbConnection c, DbTransaction tx, IReadOnlyList<CountedSession> batch) =>
        DashboardRows.Write(c, tx, batch, default).GetAwaiter().GetResult();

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


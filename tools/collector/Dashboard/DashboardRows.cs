/*
 * Folds a batch of sessions into in-memory totals keyed like the dashboard's roll-up tables, then
 * upserts those totals on the caller's connection and transaction. Write does the folding, queues
 * one set of rows per table on a RowWriter, and Run sends them. The conflict clauses repeat the
 * folding rules (add counts, keep the earliest or latest day), so it does not matter how sessions
 * are split into batches. Counts are added with no check of the session id, so a session must be
 * passed only once. Committing or rolling back is left to the caller.
 */
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Tempered.Collector.Dashboard;

/// <summary>A newly stored session as the dashboard counts it: its row id, when it was received, its figures.</summary>
public sealed record CountedSession(long id, DateTime receivedUtc, SessionFigures figures);

/// <summary>
/// Writes a batch's share of the dashboard's tables. The batch is first folded into one change per row of
/// each roll-up (an upsert may not touch a row twice in one statement, and fewer rows is less work), keys in
/// ordinal order so that collectors writing the same rows at once wait on each other rather than deadlock.
/// The same upsert statements serve both databases; PostgreSQL takes each table's changes as arrays in one
/// statement, SQLite (in process) one prepared statement per row.
/// </summary>
public static class DashboardRows
{
    /// <summary>
    /// One player's change from this batch. Its fields merge the way the DevicesSql conflict clause
    /// merges them, so a change to one needs the same change in the other.
    /// </summary>
    private sealed class Device
    {
        /// <summary>
        /// Taken from the player's first session in the batch; the upsert does not update it, so a
        /// sample already stored stays.
        /// </summary>
        public string sample;
        /// <summary>
        /// Null until a session marked as first is seen; a null leaves the stored install day as it
        /// is.
        /// </summary>
        public int? installDay;
        /// <summary>
        /// The extremes are starting values that the first Min and Max replace. A top level of 0
        /// means no level reached, which the funnel query filters out.
        /// </summary>
        public int firstDay = int.MaxValue, lastDay = int.MinValue, topLevel;
        public long levelsWon, rewardedCompleted, sessions;
    }

    /// <summary>
    /// Shared by two tables with different meanings. For day samples a to d are sessions, ads
    /// shown, clicked and completed; for level days a to c are fights, wins and losses, while d and
    /// revenue stay 0.
    /// </summary>
    private sealed class Sums
    {
        public long a, b, c, d;
        public double revenue;
    }

    private static readonly StringComparer Ordinal = StringComparer.Ordinal;

    public static async Task Write(DbConnection c, DbTransaction tx, IReadOnlyList<CountedSession> batch, CancellationToken cancel)
    {
        if (batch.Count == 0) return;
        var devices = new SortedDictionary<string, Device>(Ordinal);
        // Orders by device key, then by day: ("a", 9) comes before ("a", 10), and both before
        // ("b", 1). The default tuple order would compare the strings by culture, which can differ
        // between machines.
        var deviceDays = new SortedSet<(string, int)>(Comparer<(string, int)>.Create((x, y) => Ordinal.Compare(x.Item1, y.Item1) is int k && k != 0 ? k : x.Item2.CompareTo(y.Item2)));
        var deviceLevels = new SortedDictionary<(string, int), int>(Comparer<(string, int)>.Create((x, y) => Ordinal.Compare(x.Item1, y.Item1) is int k && k != 0 ? k : x.Item2.CompareTo(y.Item2)));
        var daySamples = new SortedDictionary<(int, string), Sums>(Comparer<(int, string)>.Create((x, y) => x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : Ordinal.Compare(x.Item2, y.Item2)));
        // Keys made only of numbers need no comparer of their own, as the default tuple order is
        // the same everywhere.
        var lengths = new SortedDictionary<(int, long), long>();
        var fps = new SortedDictionary<(int, int), long>();
        var levelDays = new SortedDictionary<(int, int), Sums>();
        var levelTimes = new SortedDictionary<(int, int, long), long>();

        foreach (var (_, at, f) in batch)
        {
            // The day of receipt decides the day in all the roll-ups, so one session never spreads
            // over two days.
            int day = SessionFigures.DayOf(at);
            if (!devices.TryGetValue(f.deviceKey, out var d)) devices[f.deviceKey] = d = new Device { sample = f.sample };
            // Only a session marked as first can set the install day, and the earliest one wins:
            // first sessions on days 102 and 100 give 100.
            if (f.isFirst && (d.installDay == null || day < d.installDay)) d.installDay = day;
            d.firstDay = Math.Min(d.firstDay, day);
            d.lastDay = Math.Max(d.lastDay, day);
            d.topLevel = Math.Max(d.topLevel, f.topLevel);
            d.levelsWon += f.levelsWon;
            d.rewardedCompleted += f.rewardedCompleted;
            d.sessions++;
            deviceDays.Add((f.deviceKey, day));
            if (!daySamples.TryGetValue((day, f.sample), out var ds)) daySamples[(day, f.sample)] = ds = new Sums();
            ds.a++; ds.b += f.rewardedShow; ds.c += f.rewardedClick; ds.d += f.rewardedCompleted; ds.revenue += f.revenue;
            // Whole seconds are the histogram's buckets: 61,999 ms falls in bucket 61, and the
            // queries multiply by 1000 again, so medians read 61,000 ms.
            Add(lengths, (day, f.playtimeMs / 1000), 1);
            Add(fps, (day, f.fps), 1);
            foreach (var l in f.levels)
            {
                var key = (f.deviceKey, l.level);
                // Keeps the earliest day the player met this level, whether the fight was won or
                // not.
                deviceLevels[key] = deviceLevels.TryGetValue(key, out int first) ? Math.Min(first, day) : day;
                if (!levelDays.TryGetValue((day, l.level), out var ld)) levelDays[(day, l.level)] = ld = new Sums();
                ld.a++;
                // Only won fights get a length. A status other than W or L still counts as a
                // fight, so fights can exceed wins plus losses.
                if (l.status == 'W') { ld.b++; Add(levelTimes, (day, l.level, l.playtimeMs / 1000), 1); }
                if (l.status == 'L') ld.c++;
            }
        }

        var w = new RowWriter(c, tx);
        // Values are matched by position: each row's order must follow the statement's column list
        // and the types given here.
        w.Table(SessionsSql, batch.Select(s => new object[] { s.id, SessionFigures.DayOf(s.receivedUtc) }), DbType.Int64, DbType.Int32);
        w.Table(DevicesSql, devices.Select(kv => new object[]
        {
            kv.Key, kv.Value.sample, kv.Value.installDay, kv.Value.firstDay, kv.Value.lastDay, kv.Value.topLevel, kv.Value.levelsWon, kv.Value.rewardedCompleted, kv.Value.sessions,
        }), DbType.String, DbType.String, DbType.Int32, DbType.Int32, DbType.Int32, DbType.Int32, DbType.Int64, DbType.Int64, DbType.Int64);
        w.Table(DeviceDaysSql, deviceDays.Select(k => new object[] { k.Item1, k.Item2 }), DbType.String, DbType.Int32);
        w.Table(DeviceLevelsSql, deviceLevels.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Value }), DbType.String, DbType.Int32, DbType.Int32);
        w.Table(DaySamplesSql, daySamples.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Value.a, kv.Value.b, kv.Value.c, kv.Value.d, kv.Value.revenue }),
            DbType.Int32, DbType.String, DbType.Int64, DbType.Int64, DbType.Int64, DbType.Int64, DbType.Double);
        w.Table(LengthsSql, lengths.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Value }), DbType.Int32, DbType.Int64, DbType.Int64);
        w.Table(FpsSql, fps.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Value }), DbType.Int32, DbType.Int32, DbType.Int64);
        w.Table(LevelDaysSql, levelDays.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Value.a, kv.Value.b, kv.Value.c }), DbType.Int32, DbType.Int32, DbType.Int64, DbType.Int64, DbType.Int64);
        w.Table(LevelTimesSql, levelTimes.Select(kv => new object[] { kv.Key.Item1, kv.Key.Item2, kv.Key.Item3, kv.Value }), DbType.Int32, DbType.Int32, DbType.Int64, DbType.Int64);
        await w.Run(cancel);
    }

    private static void Add<TKey>(SortedDictionary<TKey, long> counts, TKey key, long n) =>
        counts[key] = counts.TryGetValue(key, out long had) ? had + n : n;

    // Each statement: the table, its columns, and what a second write of the same row does.
    private static readonly Upsert SessionsSql = new("dash_sessions", "session_id, day", "(session_id) DO NOTHING");
    // A player's install day is the day of their first session; sessions may arrive out of order, so every
    // bound keeps the extreme of what it holds and what comes.
    private static readonly Upsert DevicesSql = new("dash_devices",
        "device_key, sample, install_day, first_day, last_day, top_level, levels_won, rewarded_completed, sessions", """
        (device_key) DO UPDATE SET
            install_day = CASE
                WHEN excluded.install_day IS NULL THEN dash_devices.install_day
                WHEN dash_devices.install_day IS NULL OR excluded.install_day < dash_devices.install_day THEN excluded.install_day
                ELSE dash_devices.install_day END,
            first_day = CASE WHEN excluded.first_day < dash_devices.first_day THEN excluded.first_day ELSE dash_devices.first_day END,
            last_day = CASE WHEN excluded.last_day > dash_devices.last_day THEN excluded.last_day ELSE dash_devices.last_day END,
            top_level = CASE WHEN excluded.top_level > dash_devices.top_level THEN excluded.top_level ELSE dash_devices.top_level END,
            levels_won = dash_devices.levels_won + excluded.levels_won,
            rewarded_completed = dash_devices.rewarded_completed + excluded.rewarded_completed,
            sessions = dash_devices.sessions + excluded.sessions
        """);
    /// <summary>
    /// The row only records that the player was seen that day, so a repeat changes nothing; the
    /// retention queries join on it.
    /// </summary>
    private static readonly Upsert DeviceDaysSql = new("dash_device_days", "device_key, day", "(device_key, day) DO NOTHING");
    private static readonly Upsert DeviceLevelsSql = new("dash_device_levels", "device_key, level, first_day", """
        (device_key, level) DO UPDATE SET
            first_day = CASE WHEN excluded.first_day < dash_device_levels.first_day THEN excluded.first_day ELSE dash_device_levels.first_day END
        """);
    /// <summary>
    /// Here excluded is the incoming row: 10 stored sessions and 3 incoming ones become 13.
    /// </summary>
    private static readonly Upsert DaySamplesSql = new("dash_day_samples", "day, sample, sessions, rewarded_show, rewarded_click, rewarded_completed, revenue", """
        (day, sample) DO UPDATE SET
            sessions = dash_day_samples.sessions + excluded.sessions,
            rewarded_show = dash_day_samples.rewarded_show + excluded.rewarded_show,
            rewarded_click = dash_day_samples.rewarded_click + excluded.rewarded_click,
            rewarded_completed = dash_day_samples.rewarded_completed + excluded.rewarded_completed,
            revenue = dash_day_samples.revenue + excluded.revenue
        """);
    private static readonly Upsert LengthsSql = new("dash_day_lengths", "day, seconds, sessions",
        "(day, seconds) DO UPDATE SET sessions = dash_day_lengths.sessions + excluded.sessions");
    /// <summary>
    /// Stored per exact frame rate; the overview query groups them into wider steps when reading.
    /// </summary>
    private static readonly Upsert FpsSql = new("dash_day_fps", "day, fps, sessions",
        "(day, fps) DO UPDATE SET sessions = dash_day_fps.sessions + excluded.sessions");
    private static readonly Upsert LevelDaysSql = new("dash_level_days", "day, level, fights, wins, losses", """
        (day, level) DO UPDATE SET
            fights = dash_level_days.fights + excluded.fights,
            wins = dash_level_days.wins + excluded.wins,
            losses = dash_level_days.losses + excluded.losses
        """);
    /// <summary>
    /// The fights column counts won fights only, since Write adds to this histogram just for status
    /// W.
    /// </summary>
    private static readonly Upsert LevelTimesSql = new("dash_level_times", "day, level, seconds, fights",
        "(day, level, seconds) DO UPDATE SET fights = dash_level_times.fights + excluded.fights");

    private sealed record Upsert(string table, string columns, string onConflict)
    {
        /// <summary>
        /// Counts columns by their commas, so "day, seconds, sessions" gives 3; a column list must
        /// hold no other commas.
        /// </summary>
        public int width => columns.Split(',').Length;

        public string Values() =>
            $"INSERT INTO {table} ({columns}) VALUES ({string.Join(", ", Enumerable.Range(0, width).Select(i => "@p" + i))}) ON CONFLICT {onConflict}";

        /// <summary>
        /// All rows in one statement: unnest turns parallel arrays, such as $1::bigint[] and
        /// $2::int[], back into rows. PostgreSQL rejects a DO UPDATE that meets the same key twice
        /// in one statement, so rows must arrive already folded.
        /// </summary>
        public string FromArrays(IReadOnlyList<string> types) =>
            $"INSERT INTO {table} ({columns}) SELECT * FROM unnest({string.Join(", ", types.Select((t, i) => $"${i + 1}::{t}[]"))}) ON CONFLICT {onConflict}";
    }

    /// <summary>Collects each table's rows and writes them the way the database takes them best.</summary>
    private sealed class RowWriter(DbConnection c, DbTransaction tx)
    {
        private readonly List<(Upsert sql, List<object[]> rows, DbType[] types)> _tables = new();

        /// <summary>
        /// ToList runs the lazy projection at once, so Run can count the rows and go through them
        /// once per column.
        /// </summary>
        public void Table(Upsert sql, IEnumerable<object[]> rows, params DbType[] types) => _tables.Add((sql, rows.ToList(), types));

        public async Task Run(CancellationToken cancel)
        {
            // The connection's runtime type picks the path; the transaction must then be an Npgsql
            // one, or the cast throws.
            if (c is NpgsqlConnection pg)
            {
                await using var batch = new NpgsqlBatch(pg, (NpgsqlTransaction)tx);
                foreach (var (sql, rows, types) in _tables)
                {
                    // A batch whose sessions hold no levels leaves the level tables without rows,
                    // so they get no command.
                    if (rows.Count == 0) continue;
                    var command = new NpgsqlBatchCommand(sql.FromArrays(types.Select(PgType).ToArray()));
                    // Parameters without names are positional in Npgsql: the first one added is
                    // $1, so they must be added in column order.
                    for (int i = 0; i < types.Length; i++) command.Parameters.Add(new NpgsqlParameter { Value = Column(rows, i, types[i]) });
                    batch.BatchCommands.Add(command);
                }
                // Sends the queued statements together, in the order the tables were added.
                await batch.ExecuteNonQueryAsync(cancel);
                return;
            }
            foreach (var (sql, rows, types) in _tables)
            {
                if (rows.Count == 0) continue;
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql.Values();
                // Parameters are created once with their types only; the row loop refills them by
                // position, so the statement is prepared once per table.
                for (int i = 0; i < types.Length; i++) DashboardTables.Param(cmd, "@p" + i, types[i]);
                cmd.Prepare();
                foreach (var row in rows)
                {
                    // ADO.NET expects DBNull for a missing value; here that is an unknown install
                    // day.
                    for (int i = 0; i < row.Length; i++) cmd.Parameters[i].Value = row[i] ?? DBNull.Value;
                    cmd.ExecuteNonQuery();
                }
            }
        }

        /// <summary>
        /// Must agree with Column on the array's element type; a type not listed is sent as text
        /// and read there as a string.
        /// </summary>
        private static string PgType(DbType t) => t switch
        {
            DbType.Int64 => "bigint",
            DbType.Int32 => "int",
            DbType.Double => "float8",
            _ => "text",
        };

        // One typed array per column; the install day may be unknown, so its array holds nulls.
        private static Array Column(List<object[]> rows, int i, DbType type) => type switch
        {
            DbType.Int64 => rows.Select(r => Convert.ToInt64(r[i])).ToArray(),
            DbType.Int32 => rows.Select(r => r[i] == null ? (int?)null : Convert.ToInt32(r[i])).ToArray(),
            DbType.Double => rows.Select(r => Convert.ToDouble(r[i])).ToArray(),
            _ => rows.Select(r => (string)r[i]).ToArray(),
        };
    }
}

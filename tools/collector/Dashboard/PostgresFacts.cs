/*
 * Turns a batch of counted sessions into column arrays and sends them to PostgreSQL as one batch
 * of inserts inside the caller's transaction, leaving the commit to the caller. Write makes a
 * single pass over the sessions, filling per-session and per-fight arrays while folding each
 * player's sessions into a Player and collecting distinct player days. Command pairs each
 * statement with its arrays, which unnest turns back into rows. Session, fight and player-day rows
 * already present are skipped, but player totals are added to, so a session must be passed only
 * once.
 */
using Npgsql;
using NpgsqlTypes;

namespace Tempered.Collector.Dashboard;

/// <summary>A newly stored session as the dashboard counts it: its row id, when it was received, its figures.</summary>
public sealed record CountedSession(long id, DateTime receivedUtc, SessionFigures figures);

/// <summary>
/// The dashboard's rows for a whole batch in four statements on PostgreSQL (one array per column), so that
/// counting a batch costs a few round trips whatever its size. The players of a batch are folded first: an
/// upsert may not touch the same row twice, and rows are taken in key order so that two collectors writing
/// the same players wait on each other instead of deadlocking.
/// </summary>
public static class PostgresFacts
{
    public static async Task Write(NpgsqlConnection c, NpgsqlTransaction tx, IReadOnlyList<CountedSession> batch, CancellationToken cancel = default)
    {
        if (batch.Count == 0) return;
        int n = batch.Count;
        // Index i means the same session in all of these arrays, because unnest joins them into
        // rows by position.
        var ids = new long[n]; var days = new int[n]; var devices = new string[n]; var samples = new string[n];
        var first = new int[n]; var playtime = new long[n]; var fps = new int[n]; var won = new int[n];
        var show = new int[n]; var click = new int[n]; var completed = new int[n]; var revenue = new double[n];
        // The fights of the whole batch, again aligned by index; lists, since their number is
        // known only after the pass.
        var lid = new List<long>(); var lseq = new List<int>(); var lday = new List<int>(); var ldevice = new List<string>();
        var llevel = new List<int>(); var lstatus = new List<string>(); var lplay = new List<long>();
        var players = new SortedDictionary<string, Player>(StringComparer.Ordinal);
        // Ordinal on the key, then by day: the default tuple order would compare keys by culture,
        // which can differ between machines.
        var seen = new SortedSet<(string, int)>(Comparer<(string, int)>.Create((a, b) =>
        {
            int k = string.CompareOrdinal(a.Item1, b.Item1);
            return k != 0 ? k : a.Item2.CompareTo(b.Item2);
        }));
        for (int i = 0; i < n; i++)
        {
            var (id, at, f) = batch[i];
            int day = SessionFigures.DayOf(at);
            ids[i] = id; days[i] = day; devices[i] = f.deviceKey; samples[i] = f.sample; first[i] = f.isFirst ? 1 : 0;
            playtime[i] = f.playtimeMs; fps[i] = f.fps; won[i] = f.levelsWon; show[i] = f.rewardedShow; click[i] = f.rewardedClick;
            completed[i] = f.rewardedCompleted; revenue[i] = f.revenue;
            for (int j = 0; j < f.levels.Length; j++)
            {
                // The fight's position j forms the row's key together with the session id.
                lid.Add(id); lseq.Add(j); lday.Add(day); ldevice.Add(f.deviceKey);
                llevel.Add(f.levels[j].level); lstatus.Add(f.levels[j].status.ToString()); lplay.Add(f.levels[j].playtimeMs);
            }
            // Both days start at this session's day; left at 0, firstDay would stay 0 through the
            // Math.Min in Add. The sample comes from the player's first session in the batch.
            if (!players.TryGetValue(f.deviceKey, out var p)) players[f.deviceKey] = p = new Player { sample = f.sample, firstDay = day, lastDay = day };
            p.Add(day, f);
            seen.Add((f.deviceKey, day));
        }

        var sql = new NpgsqlBatch(c, tx);
        // SELECT * maps by position, so the column list, the $ numbers and the arguments must keep
        // one order.
        sql.BatchCommands.Add(Command("""
            INSERT INTO dash_sessions (session_id, day, device_key, sample, is_first, playtime_ms, fps, levels_won,
                rewarded_show, rewarded_click, rewarded_completed, revenue)
            SELECT * FROM unnest($1::bigint[], $2::int[], $3::text[], $4::text[], $5::int[], $6::bigint[], $7::int[], $8::int[],
                $9::int[], $10::int[], $11::int[], $12::float8[])
            ON CONFLICT (session_id) DO NOTHING
            """, ids, days, devices, samples, first, playtime, fps, won, show, click, completed, revenue));
        if (lid.Count > 0)
            sql.BatchCommands.Add(Command("""
                INSERT INTO dash_levels (session_id, seq, day, device_key, level, status, playtime_ms)
                SELECT * FROM unnest($1::bigint[], $2::int[], $3::int[], $4::text[], $5::int[], $6::text[], $7::bigint[])
                ON CONFLICT (session_id, seq) DO NOTHING
                """, lid.ToArray(), lseq.ToArray(), lday.ToArray(), ldevice.ToArray(), llevel.ToArray(), lstatus.ToArray(), lplay.ToArray()));
        // Keys and values enumerate in the same sorted order, so keys[i] belongs to ps[i].
        var keys = players.Keys.ToArray();
        var ps = players.Values.ToArray();
        // On conflict the earliest install day wins and NULL never replaces a known one: stored
        // 20000 with incoming 19998 gives 19998, with incoming NULL stays 20000. The stored sample
        // is left as it is.
        sql.BatchCommands.Add(Command("""
            INSERT INTO dash_devices AS d (device_key, sample, install_day, first_day, last_day, top_level, levels_won, rewarded_completed, sessions)
            SELECT * FROM unnest($1::text[], $2::text[], $3::int[], $4::int[], $5::int[], $6::int[], $7::bigint[], $8::bigint[], $9::bigint[])
            ON CONFLICT (device_key) DO UPDATE SET
                install_day = CASE
                    WHEN excluded.install_day IS NULL THEN d.install_day
                    WHEN d.install_day IS NULL OR excluded.install_day < d.install_day THEN excluded.install_day
                    ELSE d.install_day END,
                first_day = LEAST(d.first_day, excluded.first_day),
                last_day = GREATEST(d.last_day, excluded.last_day),
                top_level = GREATEST(d.top_level, excluded.top_level),
                levels_won = d.levels_won + excluded.levels_won,
                rewarded_completed = d.rewarded_completed + excluded.rewarded_completed,
                sessions = d.sessions + excluded.sessions
            """, keys, ps.Select(p => p.sample).ToArray(), ps.Select(p => p.installDay).ToArray(), ps.Select(p => p.firstDay).ToArray(),
            ps.Select(p => p.lastDay).ToArray(), ps.Select(p => p.topLevel).ToArray(), ps.Select(p => p.levelsWon).ToArray(),
            ps.Select(p => p.rewardedCompleted).ToArray(), ps.Select(p => p.sessions).ToArray()));
        sql.BatchCommands.Add(Command("""
            INSERT INTO dash_device_days (device_key, day) SELECT * FROM unnest($1::text[], $2::int[])
            ON CONFLICT (device_key, day) DO NOTHING
            """, seen.Select(s => s.Item1).ToArray(), seen.Select(s => s.Item2).ToArray()));
        await sql.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Unnamed parameters bind by position, the first array to $1. Pass at least two arrays: a lone
    /// string[] would be spread into one parameter per element.
    /// </summary>
    private static NpgsqlBatchCommand Command(string text, params object[] arrays)
    {
        var cmd = new NpgsqlBatchCommand(text);
        foreach (var a in arrays) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return cmd;
    }

    private sealed class Player
    {
        public string sample;
        /// <summary>
        /// Stays null, and is written as NULL, unless a session in the batch is flagged as the
        /// player's first.
        /// </summary>
        public int? installDay;
        public int firstDay, lastDay, topLevel;
        public long levelsWon, rewardedCompleted, sessions;

        /// <summary>
        /// Order of sessions doesn't matter: days 20003 and 20001 with top levels 5 and 3 give
        /// firstDay 20001, lastDay 20003, topLevel 5 and sessions 2.
        /// </summary>
        public void Add(int day, SessionFigures f)
        {
            if (f.isFirst && (installDay == null || day < installDay)) installDay = day;
            firstDay = Math.Min(firstDay, day);
            lastDay = Math.Max(lastDay, day);
            topLevel = Math.Max(topLevel, f.topLevel);
            levelsWon += f.levelsWon;
            rewardedCompleted += f.rewardedCompleted;
            sessions++;
        }
    }
}

using System.Data;
using System.Data.Common;

namespace Tempered.Collector.Dashboard;

/// <summary>A span of UTC days, both ends included, as day numbers (days since 1970-01-01).</summary>
public readonly record struct DayRange(int from, int to)
{
    public bool Contains(int day) => day >= from && day <= to;
    public int length => to - from + 1;
}

public sealed record DayFigures(int day, long sessions, long installs, double medianPlaytimeMs);
public sealed record Overview(DayRange range, long sessions, long installs, double medianPlaytimeMs, IReadOnlyList<DayFigures> days, IReadOnlyList<(int fpsFrom, long sessions)> fps);

/// <summary>One install-day cohort of one A/B sample; a return not yet observable (its day is after the last data) is null.</summary>
public sealed record Cohort(int installDay, string sample, long installs, long? day1, long? day7);

public sealed record LevelStep(int level, bool boss, long players, long wins, long losses, double? medianWinMs, long stopped);

public sealed record AdsDay(int day, string sample, long shown, long clicked, long completed, double revenue);

/// <summary>The per-player totals of one A/B sample: counts, sums and sums of squares, enough for means, variances and rates.</summary>
public sealed record SampleFigures(string sample, long players, long day1Eligible, long day1Returned,
    double levelsWonSum, double levelsWonSquares, double rewardedSum, double rewardedSquares);

/// <summary>
/// Every number of the dashboard, each one SQL over the dashboard's tables (the same statements on SQLite
/// and PostgreSQL but for the median, see <see cref="SqlDialect"/>).
/// </summary>
public sealed class DashboardQueries(SqlDialect dialect)
{
    /// <summary>A level is a boss fight every fifth level, as the game's opponents are chosen.</summary>
    public const int BossEvery = 5;

    /// <summary>A player whose last session is this many days before the last data day has stopped coming back.</summary>
    public const int GoneAfterDays = 3;

    /// <summary>Frame rates are shown in steps of this many frames per second.</summary>
    public const int FpsStep = 10;

    public SqlDialect sql => dialect;

    /// <summary>The first and last day with sessions, or null when nothing is stored.</summary>
    public DayRange? Span()
    {
        using var c = dialect.Open();
        var r = Rows(c, "SELECT MIN(day), MAX(day) FROM dash_sessions")[0];
        return r[0] is DBNull ? null : new DayRange(Int(r, 0), Int(r, 1));
    }

    private int LastDay(DbConnection c)
    {
        var r = Rows(c, "SELECT MAX(day) FROM dash_sessions")[0];
        return r[0] is DBNull ? int.MinValue / 2 : Int(r, 0);
    }

    public Overview Overview(DayRange range)
    {
        using var c = dialect.Open();
        var sessions = new Dictionary<int, long>();
        foreach (var r in Rows(c, "SELECT day, COUNT(*) FROM dash_sessions WHERE day BETWEEN @from AND @to GROUP BY day", range))
            sessions[Int(r, 0)] = Long(r, 1);
        var installs = new Dictionary<int, long>();
        foreach (var r in Rows(c, "SELECT install_day, COUNT(*) FROM dash_devices WHERE install_day BETWEEN @from AND @to GROUP BY install_day", range))
            installs[Int(r, 0)] = Long(r, 1);
        var medians = new Dictionary<int, double>();
        foreach (var r in Rows(c, dialect.MedianBy("day", "playtime_ms", "FROM dash_sessions WHERE day BETWEEN @from AND @to"), range))
            medians[Int(r, 0)] = Double(r, 1);
        double overall = 0;
        foreach (var r in Rows(c, dialect.MedianOf("playtime_ms", "FROM dash_sessions WHERE day BETWEEN @from AND @to"), range))
            overall = Double(r, 0);
        var fps = new List<(int, long)>();
        foreach (var r in Rows(c, $"SELECT fps / {FpsStep}, COUNT(*) FROM dash_sessions WHERE day BETWEEN @from AND @to GROUP BY fps / {FpsStep} ORDER BY 1", range))
            fps.Add((Int(r, 0) * FpsStep, Long(r, 1)));

        var days = new List<DayFigures>();
        for (int d = range.from; d <= range.to; d++)
            days.Add(new DayFigures(d, sessions.GetValueOrDefault(d), installs.GetValueOrDefault(d), medians.GetValueOrDefault(d)));
        return new Overview(range, sessions.Values.Sum(), installs.Values.Sum(), overall, days, fps);
    }

    /// <summary>Day-1 and day-7 return of each install-day cohort in the range, per A/B sample.</summary>
    public IReadOnlyList<Cohort> Retention(DayRange range)
    {
        using var c = dialect.Open();
        int last = LastDay(c);
        var list = new List<Cohort>();
        foreach (var r in Rows(c, """
            SELECT d.install_day, d.sample, COUNT(*),
                   SUM(CASE WHEN r1.device_key IS NULL THEN 0 ELSE 1 END),
                   SUM(CASE WHEN r7.device_key IS NULL THEN 0 ELSE 1 END)
            FROM dash_devices d
            LEFT JOIN dash_device_days r1 ON r1.device_key = d.device_key AND r1.day = d.install_day + 1
            LEFT JOIN dash_device_days r7 ON r7.device_key = d.device_key AND r7.day = d.install_day + 7
            WHERE d.install_day BETWEEN @from AND @to
            GROUP BY d.install_day, d.sample
            ORDER BY d.install_day, d.sample
            """, range))
        {
            int day = Int(r, 0);
            list.Add(new Cohort(day, (string)r[1], Long(r, 2), day + 1 <= last ? Long(r, 3) : null, day + 7 <= last ? Long(r, 4) : null));
        }
        return list;
    }

    /// <summary>
    /// Per level, over the fights of the range: the players who started it, its wins and losses, the median
    /// length of a won fight, and the players who stopped there (it is the furthest level they reached, and
    /// they have not played for <see cref="GoneAfterDays"/> days).
    /// </summary>
    public IReadOnlyList<LevelStep> Funnel(DayRange range)
    {
        using var c = dialect.Open();
        int last = LastDay(c);
        var rows = new SortedDictionary<int, (long players, long wins, long losses)>();
        foreach (var r in Rows(c, """
            SELECT level, COUNT(DISTINCT device_key),
                   SUM(CASE WHEN status = 'W' THEN 1 ELSE 0 END), SUM(CASE WHEN status = 'L' THEN 1 ELSE 0 END)
            FROM dash_levels WHERE day BETWEEN @from AND @to GROUP BY level
            """, range))
            rows[Int(r, 0)] = (Long(r, 1), Long(r, 2), Long(r, 3));
        var medians = new Dictionary<int, double>();
        foreach (var r in Rows(c, dialect.MedianBy("level", "playtime_ms", "FROM dash_levels WHERE day BETWEEN @from AND @to AND status = 'W'"), range))
            medians[Int(r, 0)] = Double(r, 1);
        var stopped = new Dictionary<int, long>();
        foreach (var r in Rows(c, """
            SELECT top_level, COUNT(*) FROM dash_devices
            WHERE last_day BETWEEN @from AND @to AND last_day <= @gone AND top_level > 0
            GROUP BY top_level
            """, range, ("@gone", last - GoneAfterDays)))
            stopped[Int(r, 0)] = Long(r, 1);
        return rows.Select(kv => new LevelStep(kv.Key, kv.Key % BossEvery == 0, kv.Value.players, kv.Value.wins, kv.Value.losses,
            medians.TryGetValue(kv.Key, out double m) ? m : null, stopped.GetValueOrDefault(kv.Key))).ToList();
    }

    /// <summary>Rewarded advertisements shown, clicked and watched to the end, and their revenue, per day and A/B sample.</summary>
    public IReadOnlyList<AdsDay> Ads(DayRange range)
    {
        using var c = dialect.Open();
        var list = new List<AdsDay>();
        foreach (var r in Rows(c, """
            SELECT day, sample, SUM(rewarded_show), SUM(rewarded_click), SUM(rewarded_completed), SUM(revenue)
            FROM dash_sessions WHERE day BETWEEN @from AND @to
            GROUP BY day, sample ORDER BY day, sample
            """, range)) list.Add(new AdsDay(Int(r, 0), (string)r[1], Long(r, 2), Long(r, 3), Long(r, 4), Double(r, 5)));
        return list;
    }

    /// <summary>Per A/B sample, the players who installed in the range and their per-player totals.</summary>
    public IReadOnlyList<SampleFigures> Samples(DayRange range)
    {
        using var c = dialect.Open();
        int last = LastDay(c);
        var list = new List<SampleFigures>();
        foreach (var r in Rows(c, """
            SELECT d.sample, COUNT(*),
                   SUM(CASE WHEN d.install_day + 1 <= @last THEN 1 ELSE 0 END),
                   SUM(CASE WHEN d.install_day + 1 <= @last AND r1.device_key IS NOT NULL THEN 1 ELSE 0 END),
                   SUM(d.levels_won), SUM(d.levels_won * d.levels_won),
                   SUM(d.rewarded_completed), SUM(d.rewarded_completed * d.rewarded_completed)
            FROM dash_devices d
            LEFT JOIN dash_device_days r1 ON r1.device_key = d.device_key AND r1.day = d.install_day + 1
            WHERE d.install_day BETWEEN @from AND @to
            GROUP BY d.sample ORDER BY d.sample
            """, range, ("@last", last)))
            list.Add(new SampleFigures((string)r[0], Long(r, 1), Long(r, 2), Long(r, 3),
                Double(r, 4), Double(r, 5), Double(r, 6), Double(r, 7)));
        return list;
    }

    // Every answer here is a handful of aggregate rows, so they are read whole and the command closed at once.
    private static List<object[]> Rows(DbConnection c, string sql, DayRange? range = null, params (string name, int value)[] more)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        if (range is DayRange d)
        {
            DashboardTables.Param(cmd, "@from", DbType.Int32, d.from);
            DashboardTables.Param(cmd, "@to", DbType.Int32, d.to);
        }
        foreach (var (name, value) in more) DashboardTables.Param(cmd, name, DbType.Int32, value);
        var rows = new List<object[]>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    private static int Int(object[] r, int i) => Convert.ToInt32(r[i]);
    private static long Long(object[] r, int i) => r[i] is DBNull ? 0 : Convert.ToInt64(r[i]);
    private static double Double(object[] r, int i) => r[i] is DBNull ? 0 : Convert.ToDouble(r[i]);
}

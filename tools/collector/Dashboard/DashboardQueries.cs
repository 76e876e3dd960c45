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
/// Every number of the dashboard, each one SQL over the dashboard's roll-ups (the same statements on SQLite
/// and PostgreSQL); medians are read from the roll-ups' histograms.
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
        var r = Rows(c, "SELECT MIN(day), MAX(day) FROM dash_day_samples")[0];
        return r[0] is DBNull ? null : new DayRange(Int(r, 0), Int(r, 1));
    }

    private int LastDay(DbConnection c)
    {
        var r = Rows(c, "SELECT MAX(day) FROM dash_day_samples")[0];
        return r[0] is DBNull ? int.MinValue / 2 : Int(r, 0);
    }

    public Overview Overview(DayRange range)
    {
        using var c = dialect.Open();
        var lengths = new Dictionary<int, List<(long value, long count)>>();
        foreach (var r in Rows(c, "SELECT day, seconds, sessions FROM dash_day_lengths WHERE day BETWEEN @from AND @to", range))
        {
            int day = Int(r, 0);
            if (!lengths.TryGetValue(day, out var list)) lengths[day] = list = new List<(long, long)>();
            list.Add((Long(r, 1) * 1000, Long(r, 2)));
        }
        var installs = new Dictionary<int, long>();
        foreach (var r in Rows(c, "SELECT install_day, COUNT(*) FROM dash_devices WHERE install_day BETWEEN @from AND @to GROUP BY install_day", range))
            installs[Int(r, 0)] = Long(r, 1);
        var fps = new List<(int, long)>();
        foreach (var r in Rows(c, $"SELECT fps / {FpsStep}, SUM(sessions) FROM dash_day_fps WHERE day BETWEEN @from AND @to GROUP BY fps / {FpsStep} ORDER BY 1", range))
            fps.Add((Int(r, 0) * FpsStep, Long(r, 1)));

        var days = new List<DayFigures>();
        for (int d = range.from; d <= range.to; d++)
        {
            var of = lengths.GetValueOrDefault(d) ?? new List<(long, long)>();
            days.Add(new DayFigures(d, of.Sum(x => x.count), installs.GetValueOrDefault(d), Median(of) ?? 0));
        }
        return new Overview(range, days.Sum(d => d.sessions), installs.Values.Sum(), Median(lengths.Values.SelectMany(x => x)) ?? 0, days, fps);
    }

    /// <summary>
    /// The median of a histogram of (value, count): the middle value, or the mean of the two middle ones when
    /// the count is even. Null when it is empty.
    /// </summary>
    public static double? Median(IEnumerable<(long value, long count)> histogram)
    {
        var sorted = histogram.Where(h => h.count > 0).OrderBy(h => h.value).ToList();
        long n = sorted.Sum(h => h.count);
        if (n == 0) return null;
        long lowRank = (n + 1) / 2, highRank = (n + 2) / 2, seen = 0;
        double? low = null;
        foreach (var (value, count) in sorted)
        {
            seen += count;
            if (low == null && seen >= lowRank) low = value;
            if (seen >= highRank) return (low.Value + value) / 2.0;
        }
        return low;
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
    /// Per level: of the players who installed in the range, those who started it and those who stopped there
    /// (it is the furthest level they reached and they have not played for <see cref="GoneAfterDays"/> days);
    /// and of the fights played in the range, the wins, the losses and the median length of a won fight.
    /// </summary>
    public IReadOnlyList<LevelStep> Funnel(DayRange range)
    {
        using var c = dialect.Open();
        int last = LastDay(c);
        var levels = new SortedSet<int>();
        var players = new Dictionary<int, long>();
        foreach (var r in Rows(c, """
            SELECT l.level, COUNT(*) FROM dash_device_levels l JOIN dash_devices d ON d.device_key = l.device_key
            WHERE d.install_day BETWEEN @from AND @to GROUP BY l.level
            """, range))
        {
            players[Int(r, 0)] = Long(r, 1);
            levels.Add(Int(r, 0));
        }
        var fights = new Dictionary<int, (long wins, long losses)>();
        foreach (var r in Rows(c, "SELECT level, SUM(wins), SUM(losses) FROM dash_level_days WHERE day BETWEEN @from AND @to GROUP BY level", range))
        {
            fights[Int(r, 0)] = (Long(r, 1), Long(r, 2));
            levels.Add(Int(r, 0));
        }
        var times = new Dictionary<int, List<(long, long)>>();
        foreach (var r in Rows(c, "SELECT level, seconds, SUM(fights) FROM dash_level_times WHERE day BETWEEN @from AND @to GROUP BY level, seconds", range))
        {
            int level = Int(r, 0);
            if (!times.TryGetValue(level, out var list)) times[level] = list = new List<(long, long)>();
            list.Add((Long(r, 1) * 1000, Long(r, 2)));
        }
        var stopped = new Dictionary<int, long>();
        foreach (var r in Rows(c, """
            SELECT top_level, COUNT(*) FROM dash_devices
            WHERE install_day BETWEEN @from AND @to AND last_day <= @gone AND top_level > 0
            GROUP BY top_level
            """, range, ("@gone", last - GoneAfterDays)))
            stopped[Int(r, 0)] = Long(r, 1);
        return levels.Select(level => new LevelStep(level, level % BossEvery == 0, players.GetValueOrDefault(level),
            fights.GetValueOrDefault(level).wins, fights.GetValueOrDefault(level).losses,
            times.TryGetValue(level, out var t) ? Median(t) : null, stopped.GetValueOrDefault(level))).ToList();
    }

    /// <summary>Rewarded advertisements shown, clicked and watched to the end, and their revenue, per day and A/B sample.</summary>
    public IReadOnlyList<AdsDay> Ads(DayRange range)
    {
        using var c = dialect.Open();
        return Rows(c, """
            SELECT day, sample, rewarded_show, rewarded_click, rewarded_completed, revenue
            FROM dash_day_samples WHERE day BETWEEN @from AND @to ORDER BY day, sample
            """, range)
            .Select(r => new AdsDay(Int(r, 0), (string)r[1], Long(r, 2), Long(r, 3), Long(r, 4), Double(r, 5))).ToList();
    }

    /// <summary>Per A/B sample, the players who installed in the range and their per-player totals.</summary>
    public IReadOnlyList<SampleFigures> Samples(DayRange range)
    {
        using var c = dialect.Open();
        int last = LastDay(c);
        return Rows(c, """
            SELECT d.sample, COUNT(*),
                   SUM(CASE WHEN d.install_day + 1 <= @last THEN 1 ELSE 0 END),
                   SUM(CASE WHEN d.install_day + 1 <= @last AND r1.device_key IS NOT NULL THEN 1 ELSE 0 END),
                   SUM(d.levels_won), SUM(d.levels_won * d.levels_won),
                   SUM(d.rewarded_completed), SUM(d.rewarded_completed * d.rewarded_completed)
            FROM dash_devices d
            LEFT JOIN dash_device_days r1 ON r1.device_key = d.device_key AND r1.day = d.install_day + 1
            WHERE d.install_day BETWEEN @from AND @to
            GROUP BY d.sample ORDER BY d.sample
            """, range, ("@last", last))
            .Select(r => new SampleFigures((string)r[0], Long(r, 1), Long(r, 2), Long(r, 3), Double(r, 4), Double(r, 5), Double(r, 6), Double(r, 7))).ToList();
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

using Tempered.Collector.Dashboard;
using static Tempered.Collector.Tests.Dashboard.Sessions;

namespace Tempered.Collector.Tests.Dashboard;

/// <summary>
/// Every metric of the dashboard on eight sessions of five players over a week, answers worked out by hand,
/// on SQLite and PostgreSQL. Day 0 is 2026-03-01; the last day with data is day 7.
/// </summary>
public class DashboardQueryTests
{
    private static readonly DateTime Day0 = Sessions.Day0;
    private static readonly int D0 = SessionFigures.DayOf(Day0);
    private static readonly DayRange Week = new(D0, D0 + 7);

    public static async Task<DashboardDatabase> Fixture(DashboardBackend backend)
    {
        var db = await DashboardDatabase.Create(backend);
        db.Add(Week8());
        return db;
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task The_overview_counts_installs_sessions_median_lengths_and_frame_rates(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var o = new DashboardQueries(db.dialect).Overview(Week);
        Assert.Equal(8, o.sessions);
        Assert.Equal(4, o.installs);
        // All eight lengths: 10, 15, 20, 30 | 45, 60, 90, 120 s; an even count takes the mean of the middle two.
        Assert.Equal(37500, o.medianPlaytimeMs);
        Assert.Equal(8, o.days.Count);
        Assert.Equal(new DayFigures(D0, 3, 3, 90000), o.days[0]);
        Assert.Equal(new DayFigures(D0 + 1, 4, 1, 25000), o.days[1]);
        Assert.Equal(new DayFigures(D0 + 3, 0, 0, 0), o.days[3]);
        Assert.Equal(new DayFigures(D0 + 7, 1, 0, 10000), o.days[7]);
        Assert.Equal(new (int, long)[] { (20, 1), (30, 1), (40, 1), (50, 2), (60, 3) }, o.fps);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task The_overview_keeps_to_its_range(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var o = new DashboardQueries(db.dialect).Overview(new DayRange(D0 + 1, D0 + 1));
        Assert.Equal(4, o.sessions);
        Assert.Equal(1, o.installs);
        Assert.Equal(25000, o.medianPlaytimeMs);
        Assert.Single(o.days);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task Retention_counts_each_cohorts_day_1_and_day_7_returns_across_the_UTC_day_boundary(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var cohorts = new DashboardQueries(db.dialect).Retention(Week);
        Assert.Equal(new[]
        {
            new Cohort(D0, "1-Shop", 1, 1, 0),
            new Cohort(D0, "1-control", 2, 1, 1),
            // Day 8 is after the last data: not a loss, not yet known.
            new Cohort(D0 + 1, "1-Shop", 1, 0, null),
        }, cohorts.OrderBy(c => c.installDay).ThenBy(c => c.sample, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task A_first_session_arriving_after_a_later_one_still_sets_the_install_day(DashboardBackend backend)
    {
        await using var db = await DashboardDatabase.Create(backend);
        // The day-1 session is received first (a resend, a queue): the install day is still the earlier first session's.
        db.Add((Day0.AddDays(1), Document("F", "1-control", false, 1000, 60, [])));
        db.Add((Day0.AddDays(3), Document("F", "1-control", true, 1000, 60, [])));
        db.Add((Day0, Document("F", "1-control", true, 1000, 60, [])));
        var cohort = Assert.Single(new DashboardQueries(db.dialect).Retention(Week));
        Assert.Equal(new Cohort(D0, "1-control", 1, 1, null), cohort);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task The_funnel_gives_the_cohorts_players_and_stops_and_the_fights_wins_and_median(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var steps = new DashboardQueries(db.dialect).Funnel(Week);
        Assert.Equal(new[]
        {
            // Won fights on level 1: 10, 12, 20, 25 s → 16 s. D lost once before winning: one player, two fights.
            new LevelStep(1, false, 4, 4, 1, 16000, 1),
            new LevelStep(2, false, 3, 3, 1, 35000, 1),
            new LevelStep(3, false, 1, 0, 1, null, 1),
            // E started the boss and never finished it, but installed before the range: in no cohort of it.
            new LevelStep(5, true, 0, 0, 0, null, 0),
        }, steps);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task A_player_seen_lately_has_not_stopped(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        // B played on day 7, the last day, so B has not stopped at level 2; the one stop there is C's.
        var level2 = new DashboardQueries(db.dialect).Funnel(Week).Single(s => s.level == 2);
        Assert.Equal(1, level2.stopped);
        var recent = new DashboardQueries(db.dialect).Funnel(new DayRange(D0 + 7, D0 + 7));
        // Nobody installed on day 7; B's win there still counts among the fights of the range.
        Assert.Equal(new[] { new LevelStep(2, false, 0, 1, 0, 50000, 0) }, recent);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task Ads_sum_shown_clicked_completed_and_revenue_per_day_and_sample(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var rows = new DashboardQueries(db.dialect).Ads(Week).OrderBy(r => r.day).ThenBy(r => r.sample, StringComparer.Ordinal).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Equal((D0, "1-Shop", 1L, 0L, 0L), (rows[0].day, rows[0].sample, rows[0].shown, rows[0].clicked, rows[0].completed));
        Assert.Equal((D0, "1-control", 2L, 1L, 1L), (rows[1].day, rows[1].sample, rows[1].shown, rows[1].clicked, rows[1].completed));
        Assert.Equal(0.003, rows[1].revenue, 9);
        Assert.Equal((D0 + 1, "1-Shop", 3L, 0L, 2L), (rows[2].day, rows[2].sample, rows[2].shown, rows[2].clicked, rows[2].completed));
        Assert.Equal(0.004, rows[2].revenue, 9);
        Assert.Equal((D0 + 1, "1-control", 1L, 0L, 1L), (rows[3].day, rows[3].sample, rows[3].shown, rows[3].clicked, rows[3].completed));
        Assert.Equal((D0 + 7, "1-control", 0L, 0L, 0L), (rows[4].day, rows[4].sample, rows[4].shown, rows[4].clicked, rows[4].completed));
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task Each_sample_has_its_installed_players_and_their_per_player_totals(DashboardBackend backend)
    {
        await using var db = await Fixture(backend);
        var samples = new DashboardQueries(db.dialect).Samples(Week).OrderBy(s => s.sample, StringComparer.Ordinal).ToList();
        // E has no install day and is nobody's player; won levels: A 2, B 2 | C 2, D 1; watched ads: A 2, B 0 | C 0, D 2.
        Assert.Equal(new[]
        {
            new SampleFigures("1-Shop", 2, 2, 1, 3, 5, 2, 4),
            new SampleFigures("1-control", 2, 2, 1, 4, 8, 2, 4),
        }, samples);
    }

    [Theory]
    [MemberData(nameof(DashboardDatabase.Both), MemberType = typeof(DashboardDatabase))]
    public async Task A_session_counted_twice_under_the_same_id_is_counted_once(DashboardBackend backend)
    {
        await using var db = await DashboardDatabase.Create(backend);
        string doc = Document("G", "1-control", true, 1000, 60, [new(1, "WIN", 500)]);
        using (var c = db.dialect.Open())
        using (var tx = c.BeginTransaction())
        {
            using var json = System.Text.Json.JsonDocument.Parse(doc);
            DashboardTables.Count(c, tx, [new CountedSession(1, Day0, SessionFigures.From(json.RootElement))]);
            tx.Commit();
        }
        var q = new DashboardQueries(db.dialect);
        Assert.Equal(1, q.Overview(Week).sessions);
        Assert.Equal(new DayRange(D0, D0), q.Span());
    }
}

/*
 * Posts the sample week to a running collector over HTTP and checks what its dashboard then shows.
 * Posted starts the collector with a simulated clock and sends the documents one by one. The first
 * test reads the counts back with DashboardQueries on the collector's own database, the second
 * asks the collector for the dashboard's pages. The expected figures are those the query tests get
 * from the same week, so a difference here points at the path from upload to count rather than at
 * the queries.
 */
using System.Net;
using Tempered.Collector.Dashboard;
using Tempered.SessionGen;

namespace Tempered.Collector.Tests.Dashboard;

/// <summary>The dashboard counts what the batch writer stores, in the same transaction, on both databases.</summary>
public class DashboardWriterTests
{
    private static readonly int D0 = SessionFigures.DayOf(Sessions.Day0);
    private static readonly DayRange Week = new(D0, D0 + 7);

    /// <summary>
    /// Sets the clock before each upload, as the document carries no time of its own and the day it
    /// counts for is the day it is received. The week is not in time order, so the clock also runs
    /// backwards, from early on day 1 to 10:00 on day 0. The caller owns the collector returned and
    /// disposes of it.
    /// </summary>
    private static async Task<RunningCollector> Posted(Backend backend, SimulatedClock clock, (DateTime, string)[] week)
    {
        var c = await RunningCollector.StartWithClock(backend, clock);
        foreach (var (received, document) in week)
        {
            clock.now = new DateTimeOffset(received, TimeSpan.Zero);
            Assert.Equal(HttpStatusCode.Created, (await c.Post(document)).StatusCode);
        }
        return c;
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task Uploads_are_counted_as_they_are_stored_and_a_repeated_one_is_not_counted_again(Backend backend)
    {
        var clock = new SimulatedClock(Sessions.Day0);
        var week = Sessions.Week8();
        await using var c = await Posted(backend, clock, week);
        // The same document again, on a later day: "already received", and no second count anywhere.
        clock.now = new DateTimeOffset(Sessions.Day0.AddDays(3), TimeSpan.Zero);
        Assert.Equal(HttpStatusCode.OK, (await c.Post(week[0].Item2)).StatusCode);

        var q = new DashboardQueries(SqlDialect.For(c.db));
        var o = q.Overview(Week);
        Assert.Equal((8L, 4L, 37500.0), (o.sessions, o.installs, o.medianPlaytimeMs));
        // Day 3 has no session in the week, so a second count of the repeated upload would show
        // here as 1.
        Assert.Equal(0, o.days[3].sessions);
        Assert.Contains(new Cohort(D0, "1-control", 2, 1, 1), q.Retention(Week));
        Assert.Equal(new LevelStep(1, false, 4, 4, 1, 16000, 1), q.Funnel(Week)[0]);
        Assert.Contains(new SampleFigures("1-control", 2, 2, 1, 4, 8, 2, 4), q.Samples(Week));
        // Shown ads over the week: A 2 and 1, C 1, D 3.
        Assert.Equal(7, q.Ads(Week).Sum(a => a.shown));
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task The_pages_answer_the_bearer_token_like_the_other_reads(Backend backend)
    {
        await using var c = await Posted(backend, new SimulatedClock(Sessions.Day0), Sessions.Week8());
        foreach (var page in new[] { "/", "/retention", "/funnel", "/ads", "/ab" })
        {
            var response = await c.http.GetAsync(page + "?from=2026-03-01&to=2026-03-08");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("no-store", response.Headers.CacheControl.ToString());
            Assert.Contains("default-src 'none'", string.Join(" ", response.Headers.GetValues("Content-Security-Policy")));
        }
        // The loop looks at status and headers alone; here the content of one page is checked too.
        string ab = await c.http.GetStringAsync("/ab?from=2026-03-01&to=2026-03-08");
        Assert.Contains("Welch's t-test", ab);
        Assert.Contains("<td>1-Shop</td><td>50.0 %</td>", ab);
    }
}

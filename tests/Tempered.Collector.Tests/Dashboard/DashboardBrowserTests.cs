/*
 * Drives the collector's dashboard in a headless browser and compares what its pages show with
 * figures worked out from a known week of sessions. DashboardInBrowser starts the collector, posts
 * the sessions and launches the browser once for the whole test class. Most tests call Open, which
 * logs in when needed, loads a page for that week, checks for errors and saves a screenshot; they
 * then read tiles, tables and chart shapes from the page. The tests share one browser page and its
 * cookies, so each has to establish the login state it needs.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tempered.SessionGen;

namespace Tempered.Collector.Tests.Dashboard;

/// <summary>
/// A collector on a fresh SQLite file that has received the eight sessions of <see cref="Sessions.Week8"/> over
/// HTTP, each at its own time on the collector's clock, and a headless Chromium logged in to its dashboard.
/// </summary>
public sealed class DashboardInBrowser : IAsyncLifetime
{
    public const string Token = "browser-test-token-7f3a";
    /// <summary>
    /// Covers the eight days from Sessions.Day0 on, both ends included; the expected figures in the
    /// tests hold for this range.
    /// </summary>
    public const string Range = "?from=2026-03-01&to=2026-03-08";
    /// <summary>
    /// The folder has a fixed name and is not removed by DisposeAsync, so the screenshots can be
    /// looked at after the run; the next run writes to the same names.
    /// </summary>
    public static readonly string Screens = Path.Combine(Path.GetTempPath(), "tempered-dashboard-screens");

    private readonly string _db = Path.Combine(Path.GetTempPath(), $"dashboard-browser-{Guid.NewGuid():N}.db");
    private readonly SimulatedClock _clock = new(Sessions.Day0);
    public WebApplication app;
    public string address;
    public DashboardBrowser browser;

    /// <summary>
    /// The order matters: the address exists once the app has started, and the clock must be moved
    /// before each post to date that session. The browser comes last, when the data is complete.
    /// </summary>
    public async Task InitializeAsync()
    {
        app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", _db, "--read-token", Token], _clock);
        await app.StartAsync();
        address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        foreach (var (received, document) in Sessions.Week8())
        {
            _clock.now = new DateTimeOffset(received, TimeSpan.Zero);
            var response = await http.PostAsync(CollectorApp.SessionRoute, new StringContent(document, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        }
        browser = await DashboardBrowser.Launch(address);
    }

    /// <summary>
    /// Closes the browser before the server it talks to, and clears the connection pools before
    /// deleting, since a pooled connection would keep the database file open.
    /// </summary>
    public async Task DisposeAsync()
    {
        await browser.DisposeAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { _db, _db + "-wal", _db + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }
}

public class DashboardBrowserTests(DashboardInBrowser d) : IClassFixture<DashboardInBrowser>
{
    private DashboardBrowser B => d.browser;

    private async Task LoggedIn()
    {
        // Looks at the browser's cookies and not at a flag, so it stays right when the login test
        // has deleted them, in whatever order the tests run.
        if ((await B.page.GetCookiesAsync(d.address)).Any(c => c.Name == Tempered.Collector.Dashboard.DashboardEndpoints.CookieName)) return;
        await B.LogIn(DashboardInBrowser.Token);
    }

    /// <summary>Opens a page of the fixture's week, checks it drew without an error, and keeps a screenshot of it.</summary>
    private async Task Open(string path, string name)
    {
        await LoggedIn();
        // The error list grows over the life of the shared browser. Skipping what was there before
        // keeps an error of an earlier page from failing this one.
        int before = B.errors.Count;
        var response = await B.Open(path + DashboardInBrowser.Range);
        Assert.Equal(HttpStatusCode.OK, response.Status);
        Assert.Empty(B.errors.Skip(before));
        string file = Path.Combine(DashboardInBrowser.Screens, name + ".png");
        await B.Screenshot(file);
        Assert.True(new FileInfo(file).Length > 10_000, "the screenshot is (nearly) empty");
    }

    [Fact]
    public async Task The_login_form_sets_an_http_only_cookie_that_is_not_the_token_and_refuses_a_wrong_token()
    {
        // Another test may have logged in already; without the cookie the start page has to lead
        // to the login form.
        await B.page.DeleteCookieAsync((await B.page.GetCookiesAsync(d.address)).ToArray());
        await B.Open("/");
        Assert.EndsWith("/login", B.page.Url);

        await B.page.TypeAsync("#token", "not-the-token");
        // The wait is started before the click. Begun afterwards, it could miss a navigation that
        // had already finished and then run into its timeout.
        await Task.WhenAll(B.page.WaitForNavigationAsync(), B.page.ClickAsync("button[type=submit]"));
        Assert.Equal("That is not the read token.", await B.Text("#login-error"));
        Assert.DoesNotContain(await B.page.GetCookiesAsync(d.address), c => c.Name == Tempered.Collector.Dashboard.DashboardEndpoints.CookieName);

        string landed = await B.LogIn(DashboardInBrowser.Token);
        // The exact landing address shows that no query string, and so no token, is left in the
        // browser's history.
        Assert.Equal(d.address.TrimEnd('/') + "/", landed);
        Assert.DoesNotContain(DashboardInBrowser.Token, landed);
        var cookie = Assert.Single(await B.page.GetCookiesAsync(d.address), c => c.Name == Tempered.Collector.Dashboard.DashboardEndpoints.CookieName);
        Assert.True(cookie.HttpOnly);
        Assert.NotEqual(DashboardInBrowser.Token, cookie.Value);
        // An HttpOnly cookie is hidden from scripts, so document.cookie must not contain its name
        // even though the browser holds it.
        Assert.Null(await B.page.EvaluateExpressionAsync<string>("document.cookie.includes('tempered_dashboard') ? 'visible' : null"));
        Assert.Equal("Overview", await B.Text("h1"));
    }

    [Fact]
    public async Task The_overview_shows_the_weeks_installs_sessions_and_median_under_its_charts()
    {
        await Open("/", "overview");
        Assert.Equal("4", await B.Text("#installs .v"));
        Assert.Equal("8", await B.Text("#sessions .v"));
        Assert.Equal("37.5 s", await B.Text("#median-session .v"));
        // Two bars, installs and sessions, for each of the eight days make 16; days without
        // sessions keep theirs.
        Assert.Equal(16, await B.Count("#chart-daily rect.bar"));
        Assert.Equal("3", await B.page.EvaluateExpressionAsync<string>("document.querySelector('#chart-daily rect.bar[data-series=sessions][data-label=\"03-01\"]').dataset.value"));
        Assert.Equal(5, await B.Count("#chart-fps rect.bar"));
        var days = await B.Table("table-days");
        Assert.Equal(new[] { "2026-03-01", "3", "3", "90.0 s" }, days[0]);
        Assert.Equal(new[] { "2026-03-02", "1", "4", "25.0 s" }, days[1]);
        // A day with no sessions has no median, so the cell shows a dash where 0 s would be a
        // false figure.
        Assert.Equal(new[] { "2026-03-04", "0", "0", "–" }, days[3]);
    }

    [Fact]
    public async Task Retention_colours_each_cohort_by_its_day_1_and_day_7_return()
    {
        await Open("/retention", "retention");
        var rows = await B.Table("table-cohorts");
        // After the date come three cells for control and three for Shop: installs, day 1 and day
        // 7, with the number of returned players in brackets. One of control's two players came
        // back, hence 50.0 % (1).
        Assert.Equal(new[] { "2026-03-01", "2", "50.0 % (1)", "50.0 % (1)", "1", "100.0 % (1)", "0.0 % (0)" }, rows[0]);
        // No control player was installed on this day, hence the dash and two blanks. Shop's day 7
        // would be 2026-03-09, past the end of the range, so it shows a dash and not 0 %.
        Assert.Equal(new[] { "2026-03-02", "–", "", "", "1", "0.0 % (0)", "–" }, rows[1]);
        // Coloured by rate: 100 % is the full level-strip green, 0 % the panel brown.
        Assert.Equal("rgb(91, 203, 0)", await B.page.EvaluateExpressionAsync<string>("getComputedStyle(document.querySelectorAll('#table-cohorts tbody tr')[0].cells[5]).backgroundColor"));
        Assert.Equal("rgb(58, 42, 36)", await B.page.EvaluateExpressionAsync<string>("getComputedStyle(document.querySelectorAll('#table-cohorts tbody tr')[0].cells[6]).backgroundColor"));
        // Day 2 has no control cohort: no bar for it, while the Shop cohort's 0 % is a bar.
        Assert.Equal(3, await B.Count("#chart-d1 rect.bar"));
    }

    [Fact]
    public async Task The_funnel_marks_the_boss_and_gives_each_levels_players_win_rate_and_stops()
    {
        await Open("/funnel", "funnel");
        var rows = await B.Table("table-funnel");
        // Level 1 has 4 wins and 1 loss, so the win rate is 4 of 5, 80.0 %; 1 of its 4 players
        // stopped there, 25.0 %.
        Assert.Equal(new[] { "1", "4", "4", "1", "80.0 %", "16.0 s", "1", "25.0 %" }, rows[0]);
        // The fourth row is level 5: a row's position is not its level number. Nobody played this
        // boss level, yet it is listed, with dashes for the rates that would divide by zero.
        Assert.Equal(new[] { "5", "0", "0", "0", "–", "–", "0", "–" }, rows[3]);
        Assert.Equal(1, await B.Count("#table-funnel tr.boss"));
        Assert.Equal("5", await B.page.EvaluateExpressionAsync<string>("document.querySelector('#table-funnel tr.boss').cells[0].textContent"));
        Assert.Equal(8, await B.Count("#chart-funnel rect.bar"));
        // Level 5 has no finished fight: the win-rate line has no point there rather than a false 0 %.
        Assert.Equal(3, await B.Count("#chart-winrate circle.dot"));
    }

    [Fact]
    public async Task The_ads_page_gives_shown_completed_clicked_and_revenue_per_sample()
    {
        await Open("/ads", "ads");
        Assert.Equal("7", await B.Text("#ads-shown .v"));
        Assert.Equal("57.1 %", await B.Text("#ads-completed .v"));
        Assert.Equal("14.3 %", await B.Text("#ads-clicked .v"));
        Assert.Equal("$0.0080", await B.Text("#ads-revenue .v"));
        var samples = await B.Table("table-ads-samples");
        // The samples add up to the tiles above: 3 and 4 shown make 7, 2 of 3 and 2 of 4 completed
        // make 4 of 7, 57.1 %, and twice $0.0040 makes $0.0080.
        Assert.Equal(new[] { "1-control", "3", "1", "2", "66.7 %", "$0.0040" }, samples[0]);
        Assert.Equal(new[] { "1-Shop", "4", "0", "2", "50.0 %", "$0.0040" }, samples[1]);
        Assert.Equal(24, await B.Count("#chart-ads rect.bar"));
    }

    [Fact]
    public async Task The_ab_page_gives_intervals_and_tests_against_control_and_says_which_tests()
    {
        await Open("/ab", "ab");
        var d1 = await B.Table("table-ab-d1");
        // Each sample has two players of whom one returned on day 1. The Wilson interval for 1 of
        // 2 at 95 % runs from 9.5 % to 90.5 %, and equal rates give z = 0 and p = 1.
        Assert.Equal(new[] { "1-control", "50.0 %", "9.5 % to 90.5 %", "–", "–", "reference" }, d1[0]);
        Assert.Equal(new[] { "1-Shop", "50.0 %", "9.5 % to 90.5 %", "0.00", "1.0000", "no" }, d1[1]);
        // Levels won per player: control {2, 2}, Shop {2, 1}; t = −1 on one degree of freedom, p = 0.5.
        var won = await B.Table("table-ab-won");
        // Shop's mean is 1.5 with a standard error of 0.5, so the interval is 1.5 ± 1.96 × 0.5,
        // 0.52 to 2.48. Control has no spread, which leaves t = (1.5 − 2) / 0.5 = −1.
        Assert.Equal(new[] { "1-Shop", "1.50", "0.52 to 2.48", "-1.00", "0.5000", "no" }, won[1]);
        Assert.Equal(6, await B.Count("svg circle.estimate"));
        string method = await B.Text("#ab-method");
        Assert.Contains("Wilson", method);
        Assert.Contains("two-proportion z-test", method);
        Assert.Contains("Welch's t-test", method);
    }

    [Fact]
    public async Task A_page_without_the_cookie_sends_the_browser_to_the_login_form()
    {
        // This client shares no cookies with the browser, so the other tests' logins do not reach
        // it. Redirects are not followed, or the login page's own answer would hide the status
        // under test.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(d.address) };
        foreach (var page in new[] { "/", "/retention", "/funnel", "/ads", "/ab" })
        {
            var response = await http.GetAsync(page + DashboardInBrowser.Range);
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            Assert.Equal("/login", response.Headers.Location.OriginalString);
        }
        // A request that presents a token is answered by status code: a wrong one gets
        // Unauthorized and no redirect to the form.
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "wrong");
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("/ab")).StatusCode);
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", DashboardInBrowser.Token);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ab")).StatusCode);
        // Sent with the right token, so the refusal is about the range: first a date that does not
        // parse, then a start after the end.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/ab?from=yesterday")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/ab?from=2026-03-08&to=2026-03-01")).StatusCode);
    }
}

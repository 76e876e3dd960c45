/*
 * Checks that a starting collector counts the stored sessions that its dashboard tables do not
 * cover yet. The one test runs a collector three times on the same SQLite file: first to store a
 * week of sessions, then after the dashboard tables were dropped, and last after a session was
 * inserted behind the collector's back. DashboardQueries reads the figures straight from the
 * database after the second and third start. The simulated clock sets the day on which each
 * session counts as received.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tempered.Collector.Dashboard;
using Tempered.SessionGen;

namespace Tempered.Collector.Tests.Dashboard;

public class CatchUpTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so restarts and parallel tests do not collide. The
    /// clock is handed in so that the test, not the machine, decides the time.
    /// </summary>
    private static async Task<WebApplication> Start(string db, TimeProvider clock)
    {
        var app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", db, "--read-token", "t"], clock);
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Gives the port really bound, which is known once the app has started and may differ after
    /// each restart; ask again for every new app.
    /// </summary>
    private static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();

    [Fact]
    public async Task Sessions_stored_before_the_dashboards_tables_are_counted_when_the_collector_starts()
    {
        string db = Path.Combine(Path.GetTempPath(), $"catchup-{Guid.NewGuid():N}.db");
        var clock = new SimulatedClock(Sessions.Day0);
        try
        {
            var app = await Start(db, clock);
            using (var http = new HttpClient { BaseAddress = new Uri(Address(app)) })
                foreach (var (received, document) in Sessions.Week8())
                {
                    // The clock has to be set before the post, or the session would be stored
                    // under the time of the one before it.
                    clock.now = new DateTimeOffset(received, TimeSpan.Zero);
                    Assert.Equal(HttpStatusCode.Created, (await http.PostAsync(CollectorApp.SessionRoute, new StringContent(document, Encoding.UTF8, "application/json"))).StatusCode);
                }
            await app.StopAsync();
            await app.DisposeAsync();

            // A database from a collector that had no dashboard: the sessions without any of its rows.
            var dialect = SqlDialect.For(db);
            using (var c = dialect.Open())
                foreach (var table in DashboardTables.Tables)
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "DROP TABLE " + table;
                    cmd.ExecuteNonQuery();
                }
            // A disposed SQLite connection stays open in the pool; clearing the pools lets the
            // next collector begin with fresh connections to the changed schema.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

            app = await Start(db, clock);
            var q = new DashboardQueries(dialect);
            int d0 = SessionFigures.DayOf(Sessions.Day0);
            var week = new DayRange(d0, d0 + 7);
            // The dropped tables held all the figures, so these can come only from the start
            // counting the eight stored sessions again.
            var o = q.Overview(week);
            Assert.Equal((8L, 4L, 37500.0), (o.sessions, o.installs, o.medianPlaytimeMs));
            Assert.Contains(new Cohort(d0, "1-control", 2, 1, 1), q.Retention(week));

            // An older collector on the same database stores a session without counting it, below one that
            // this collector stored and counted: the next start counts the one in the gap, and only it.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = """
                    INSERT INTO sessions (session_key, received_utc, game_key, device_key, game_version, document)
                    VALUES (@key, @at, 'tempered-desktop', 'H', '0.1.0', @doc)
                    """;
                // H is a first session with one win on level 1, received on day 2. Those three
                // facts are what the last assertions look for.
                string doc = Sessions.Document("H", "1-Shop", true, 5000, 60, [new(1, "WIN", 3000)]);
                cmd.Parameters.AddWithValue("@key", System.Text.Json.JsonDocument.Parse(doc).RootElement.GetProperty("session").GetProperty("key").GetString());
                cmd.Parameters.AddWithValue("@at", Sessions.Day0.AddDays(2).ToString("O"));
                cmd.Parameters.AddWithValue("@doc", Encoding.UTF8.GetBytes(doc));
                cmd.ExecuteNonQuery();
            }
            // J arrives a day after H through the running collector, which counts it at once; it
            // has no games and so adds nothing to the funnel.
            clock.now = new DateTimeOffset(Sessions.Day0.AddDays(3), TimeSpan.Zero);
            using (var http = new HttpClient { BaseAddress = new Uri(Address(app)) })
                Assert.Equal(HttpStatusCode.Created, (await http.PostAsync(CollectorApp.SessionRoute,
                    new StringContent(Sessions.Document("J", "1-Shop", true, 7000, 60, []), Encoding.UTF8, "application/json"))).StatusCode);
            await app.StopAsync();
            await app.DisposeAsync();
            app = await Start(db, clock);
            o = q.Overview(week);
            // 8 sessions and 4 installs plus H and J make 10 and 6. Had the restart counted J
            // again, or the week's sessions, the totals would be higher.
            Assert.Equal((10L, 6L), (o.sessions, o.installs));
            Assert.Equal(1, o.days[2].installs);
            // The week's own sessions hold 4 wins on level 1, so the remaining 1 is H's.
            Assert.Equal(1, q.Funnel(week).Single(l => l.level == 1).wins - 4);
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            // Pooled connections keep the file open, which prevents deletion on Windows. The -wal
            // and -shm files are SQLite's companions to the database, and a file that is still
            // locked is left behind so that cleanup does not hide the test's result.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { db, db + "-wal", db + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }
}

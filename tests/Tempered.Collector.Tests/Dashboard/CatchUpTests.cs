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
    private static async Task<WebApplication> Start(string db, TimeProvider clock)
    {
        var app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", db, "--read-token", "t"], clock);
        await app.StartAsync();
        return app;
    }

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
                    clock.now = new DateTimeOffset(received, TimeSpan.Zero);
                    Assert.Equal(HttpStatusCode.Created, (await http.PostAsync(CollectorApp.SessionRoute, new StringContent(document, Encoding.UTF8, "application/json"))).StatusCode);
                }
            await app.StopAsync();
            await app.DisposeAsync();

            // A database from a collector that had no dashboard: the sessions without any of its rows.
            var dialect = SqlDialect.For(db);
            using (var c = dialect.Open())
                foreach (var table in new[] { "dash_sessions", "dash_levels", "dash_devices", "dash_device_days" })
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "DROP TABLE " + table;
                    cmd.ExecuteNonQuery();
                }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

            app = await Start(db, clock);
            var q = new DashboardQueries(dialect);
            int d0 = SessionFigures.DayOf(Sessions.Day0);
            var week = new DayRange(d0, d0 + 7);
            var o = q.Overview(week);
            Assert.Equal((8L, 4L, 37500.0), (o.sessions, o.installs, o.medianPlaytimeMs));
            Assert.Contains(new Cohort(d0, "1-control", 2, 1, 1), q.Retention(week));
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { db, db + "-wal", db + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }
}

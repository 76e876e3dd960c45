using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tempered.Collector;
using Tempered.SessionGen;

// A data set for the dashboard: simulated players play the real game headless and their sessions are
// posted, as the game posts them, to a collector running in this process on a loopback port with a clock
// that walks through the weeks being played.
//
//   dotnet run --project tools/sessiongen -- --db FILE|CONNECTION --players 300 --days 28 --seed 1 [--start 2026-12-01]
//       [--screenshots DIR]   afterwards, a screenshot of each dashboard page in the system's headless Chromium
var options = Options.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: sessiongen --db FILE|CONNECTION [--players N (1..5000, default 300)] [--days D (1..90, default 28)] [--seed S] [--start yyyy-MM-dd] [--screenshots DIR]");
    return 2;
}

var clock = new SimulatedClock(options.start.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
string token = "sessiongen-" + Guid.NewGuid().ToString("N");
var app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", options.db, "--read-token", token, "--rate-limit", "0",
    "--Logging:LogLevel:Default=Warning"], clock);
await app.StartAsync();
string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
Console.WriteLine($"collector on {address}, sessions into {options.db}");

var run = new Simulation(clock, address, options);
var started = DateTime.UtcNow;
var totals = run.Play(progress: line => Console.WriteLine(line));
Console.WriteLine($"{totals.players} players, {totals.sittings} sessions posted, {totals.fights} fights, {totals.adsWatched} rewarded ads watched to the end, in {(DateTime.UtcNow - started).TotalSeconds:0} s");
if (totals.lostUploads > 0) Console.Error.WriteLine($"{totals.lostUploads} uploads were not answered within 10 s");
if (options.screenshots != null)
{
    // The dashboard as a publisher sees it, page by page, through the login form like anyone else.
    await using var browser = await DashboardBrowser.Launch(address);
    await browser.LogIn(token);
    foreach (var (path, _) in Tempered.Collector.Dashboard.DashboardPages.Nav)
    {
        await browser.Open(path);
        string file = Path.Combine(options.screenshots, "dashboard-" + (path == "/" ? "overview" : path.Trim('/')) + ".png");
        await browser.Screenshot(file);
        Console.WriteLine("screenshot " + file);
    }
    foreach (var e in browser.errors) Console.Error.WriteLine("browser: " + e);
}
await app.StopAsync();
return totals.lostUploads == 0 ? 0 : 1;

public sealed record Options(string db, int players, int days, int seed, DateOnly start, string screenshots)
{
    public static Options Parse(string[] args)
    {
        string db = null;
        int players = 300, days = 28, seed = 1;
        DateOnly? start = null;
        string screenshots = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--db": db = v; break;
                case "--screenshots": screenshots = v; break;
                case "--players" when int.TryParse(v, out int p) && p is >= 1 and <= 5000: players = p; break;
                case "--days" when int.TryParse(v, out int d) && d is >= 1 and <= 90: days = d; break;
                case "--seed" when int.TryParse(v, out int s): seed = s; break;
                case "--start" when DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var s): start = s; break;
                default: return null;
            }
        }
        if (string.IsNullOrEmpty(db) || args.Length % 2 != 0) return null;
        // By default the weeks played end yesterday, so the dashboard's default range shows them.
        var first = start ?? DateOnly.FromDateTime(DateTime.UtcNow).AddDays(-days);
        return new Options(db, players, days, seed, first, screenshots);
    }
}

/// <summary>The collector's and the game's clock: stands where the simulation puts it.</summary>
public sealed class SimulatedClock(DateTime startUtc) : TimeProvider
{
    public DateTimeOffset now = new(startUtc, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
}

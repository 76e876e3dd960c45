/*
 * Hosts the collector inside the test process and gives tests a client for it. Start must finish
 * before anything else, as the address is known only once the server listens; Post and Latest then
 * go through real HTTP. Disposal closes the client, stops the server and removes the database
 * files, in that order.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Tempered.Collector.Tests;

/// <summary>The collector running in this process on a free loopback port, with its own database file.</summary>
public sealed class RunningCollector : IAsyncDisposable
{
    public readonly string dbPath;
    private readonly WebApplication _app;
    public readonly HttpClient http;
    public string baseAddress { get; }

    private RunningCollector(WebApplication app, string address, string db)
    {
        _app = app;
        dbPath = db;
        baseAddress = address;
        http = new HttpClient { BaseAddress = new Uri(address) };
    }

    public static async Task<RunningCollector> Start(params string[] extra)
    {
        string db = Path.Combine(Path.GetTempPath(), $"collector-{Guid.NewGuid():N}.db");
        // Port 0 lets the system choose a free port, so several collectors can run side by side.
        // Extra arguments come after the fixed ones.
        var app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", db, .. extra]);
        await app.StartAsync();
        // Read after StartAsync, when the server has replaced port 0 with the port it really
        // bound.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        return new RunningCollector(app, address, db);
    }

    public Task<HttpResponseMessage> Post(string json, string contentType = "application/json")
    {
        var content = new StringContent(json, Encoding.UTF8);
        // Replaces the text/plain header that StringContent sets, so the caller controls the exact
        // type, including whether a charset is sent.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        return http.PostAsync(CollectorApp.SessionRoute, content);
    }

    public async Task<JsonElement[]> Latest(int? limit = null)
    {
        var text = await http.GetStringAsync(limit == null ? "/sessions" : $"/sessions?limit={limit}");
        return JsonDocument.Parse(text).RootElement.EnumerateArray().ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections keep the file open after the app is gone, which would block
        // deletion on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The -wal and -shm files are SQLite's companions in write-ahead mode. File.Delete ignores
        // a missing file, and a locked one is left behind rather than failing the test.
        foreach (var f in new[] { dbPath, dbPath + "-wal", dbPath + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }
}

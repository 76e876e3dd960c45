using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Tempered.Collector.Tests;

/// <summary>Where a test collector keeps its sessions.</summary>
public enum Backend { Sqlite, Postgres }

/// <summary>
/// The collector running in this process on a free loopback port, with a database of its own: a SQLite
/// file, or a fresh database on the shared <see cref="PostgresServer"/>. <see cref="http"/> carries the read token.
/// </summary>
public sealed class RunningCollector : IAsyncDisposable
{
    public readonly Backend backend;
    /// <summary>The SQLite file, or the PostgreSQL database's name.</summary>
    public readonly string database;
    /// <summary>What was passed as --db.</summary>
    public readonly string db;
    public readonly string readToken;
    public readonly WebApplication app;
    public readonly HttpClient http;
    public string baseAddress { get; }

    public static readonly Backend[] Backends = [Backend.Sqlite, Backend.Postgres];
    public static TheoryData<Backend> Both => new(Backends);

    private RunningCollector(Backend backend, WebApplication app, string address, string database, string db, string token)
    {
        this.backend = backend;
        this.app = app;
        this.database = database;
        this.db = db;
        readToken = token;
        baseAddress = address;
        http = new HttpClient { BaseAddress = new Uri(address) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
    }

    public static Task<RunningCollector> Start(params string[] extra) => Start(Backend.Sqlite, extra);

    public static async Task<RunningCollector> Start(Backend backend, params string[] extra)
    {
        var (database, db) = await NewDatabase(backend);
        try { return await StartOn(backend, database, db, extra); }
        catch
        {
            await DropDatabase(backend, database);
            throw;
        }
    }

    /// <summary>A fresh, empty database: its name (the file, for SQLite) and what --db takes for it.</summary>
    public static async Task<(string database, string db)> NewDatabase(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            string file = Path.Combine(Path.GetTempPath(), $"collector-{Guid.NewGuid():N}.db");
            return (file, file);
        }
        var server = PostgresServer.Shared;
        string name = await server.CreateDatabase();
        return (name, server.ConnectionString(name));
    }

    /// <summary>Starts a collector on a fresh database whose clock (the time it stamps on what it receives) stands where the test puts it.</summary>
    public static async Task<RunningCollector> StartWithClock(Backend backend, TimeProvider clock, params string[] extra)
    {
        var (database, db) = await NewDatabase(backend);
        try { return await StartOn(backend, database, db, clock, extra); }
        catch
        {
            await DropDatabase(backend, database);
            throw;
        }
    }

    /// <summary>Starts a collector on an existing database; the database is dropped with the collector.</summary>
    public static Task<RunningCollector> StartOn(Backend backend, string database, string db, params string[] extra)
        => StartOn(backend, database, db, null, extra);

    private static async Task<RunningCollector> StartOn(Backend backend, string database, string db, TimeProvider clock, string[] extra)
    {
        string token = "test-" + Guid.NewGuid().ToString("N");
        var app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", "--db", db, "--read-token", token, "--rate-limit", "0", .. extra], clock);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        return new RunningCollector(backend, app, address, database, db, token);
    }

    public Task<HttpResponseMessage> Post(string json, string contentType = "application/json")
        => PostBytes(Encoding.UTF8.GetBytes(json), contentType);

    public Task<HttpResponseMessage> PostBytes(byte[] body, string contentType = "application/json")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return http.PostAsync(CollectorApp.SessionRoute, content);
    }

    public async Task<JsonElement[]> Latest(int? limit = null, long? before = null)
    {
        var query = new List<string>();
        if (limit != null) query.Add($"limit={limit}");
        if (before != null) query.Add($"before={before}");
        var text = await http.GetStringAsync("/sessions" + (query.Count > 0 ? "?" + string.Join('&', query) : ""));
        return JsonDocument.Parse(text).RootElement.EnumerateArray().ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        await DropDatabase(backend, database);
    }

    /// <summary>Runs SQL straight on a test database, beside the collector (a trigger, a lock).</summary>
    public static async Task Execute(Backend backend, string database, string sql)
    {
        if (backend == Backend.Postgres)
        {
            await PostgresServer.Shared.Execute(sql, database);
            return;
        }
        await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    public static async Task DropDatabase(Backend backend, string database)
    {
        if (backend == Backend.Postgres)
        {
            await PostgresServer.Shared.DropDatabase(database);
            return;
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { database, database + "-wal", database + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }
}

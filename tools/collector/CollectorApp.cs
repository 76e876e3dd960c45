using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tempered.Collector.Dashboard;

namespace Tempered.Collector;

/// <summary>The collector's web application: its options, its store and its three routes.</summary>
public static class CollectorApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string SessionRoute = "/v6/analytics/session";
    public const int MaxBodyBytes = 1 << 20;
    public const int DefaultListed = 20, MaxListed = 200;

    public static WebApplication Create(string[] args, TimeProvider clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // Loopback unless told otherwise: a collector on a developer's machine is nobody else's business.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);

        string dbPath = Path.GetFullPath(builder.Configuration["db"] is { Length: > 0 } db ? db : "collector.db");
        var store = new SessionStore(dbPath, clock ?? TimeProvider.System);
        var gameKeys = ParseKeys(builder.Configuration["game-keys"]);
        builder.Services.AddSingleton(store);

        var app = builder.Build();
        app.Logger.LogInformation("sessions are kept in {Path}", dbPath);

        app.MapPost(SessionRoute, async (HttpRequest request) => await Receive(request, store, gameKeys));
        app.MapGet("/sessions", (int? limit) => ListLatest(store, limit));
        string token = ReadToken(builder.Configuration, app.Logger);
        app.MapGet("/api", () => Results.Content(DashboardPages.ApiHelp(SessionRoute), "text/html; charset=utf-8"));
        DashboardEndpoints.Map(app, new DashboardQueries(SqlDialect.For(dbPath)), () => token);
        return app;
    }

    /// <summary>The read token: --read-token, else TEMPERED_COLLECTOR_READ_TOKEN, else a new one printed once.</summary>
    private static string ReadToken(IConfiguration config, ILogger log)
    {
        string token = config["read-token"];
        if (string.IsNullOrEmpty(token)) token = Environment.GetEnvironmentVariable("TEMPERED_COLLECTOR_READ_TOKEN");
        if (!string.IsNullOrEmpty(token)) return token;
        token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        log.LogInformation("read token (for the dashboard and GET /sessions): {Token}", token);
        return token;
    }

    internal static HashSet<string> ParseKeys(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(k);
        return set.Count == 0 ? null : set;
    }

    private static async Task<IResult> Receive(HttpRequest request, SessionStore store, HashSet<string> gameKeys)
    {
        if (!IsJson(request.ContentType))
            return Results.Json(new { errors = new[] { "Content-Type must be application/json" } }, statusCode: StatusCodes.Status415UnsupportedMediaType);

        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.Json(new { errors = new[] { $"the document is over {MaxBodyBytes} bytes" } }, statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException e)
        {
            return Results.BadRequest(new { errors = new[] { "not JSON: " + e.Message } });
        }
        using (doc)
        {
            var errors = SessionValidator.Validate(doc.RootElement);
            if (errors.Count > 0) return Results.BadRequest(new { errors });
            var facts = SessionFacts.From(doc.RootElement);
            if (gameKeys != null && !gameKeys.Contains(facts.gameKey))
                return Results.Json(new { errors = new[] { "unknown game_key" } }, statusCode: StatusCodes.Status403Forbidden);
            long? id = store.Add(facts, Encoding.UTF8.GetString(body));
            return id is long stored
                ? Results.Json(new { stored = true, id = stored }, statusCode: StatusCodes.Status201Created)
                : Results.Ok(new { stored = false, reason = "this session was received before" });
        }
    }

    private static bool IsJson(string contentType)
    {
        if (string.IsNullOrEmpty(contentType)) return false;
        int semi = contentType.IndexOf(';');
        string media = (semi >= 0 ? contentType[..semi] : contentType).Trim();
        return string.Equals(media, "application/json", StringComparison.OrdinalIgnoreCase);
    }

    private static IResult ListLatest(SessionStore store, int? limit)
    {
        int n = Math.Clamp(limit ?? DefaultListed, 1, MaxListed);
        return Results.Text(store.LatestAsJson(n), "application/json", Encoding.UTF8);
    }
}

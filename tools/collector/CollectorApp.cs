/*
 * Builds the collector's web server: it reads the options, opens the session store, brings the
 * dashboard's tables up to date, registers services and routes, and returns the application
 * without running it. An upload passes through Receive, which checks content type, size, JSON,
 * document shape and game key in turn before it hands the session to SessionWriter and waits for
 * the answer. The order in Create matters, since the store must be open and counted before a
 * request can arrive. The session listing reads through the same store, while the dashboard's
 * queries go through the SQL dialect made from the same db option.
 */
using System.Data.Common;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.RateLimiting;
using Tempered.Collector.Dashboard;
using Tempered.Collector.Storage;

namespace Tempered.Collector;

/// <summary>The collector could not start (its database cannot be written, an option is wrong): one line says why.</summary>
public sealed class CollectorStartException(string message, Exception inner = null) : Exception(message, inner);

/// <summary>The collector's web application: its options, its store and writer, and its routes.</summary>
public static class CollectorApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string SessionRoute = "/v6/analytics/session";
    public const string ReadTokenVariable = "TEMPERED_COLLECTOR_READ_TOKEN";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. Kestrel enforces it while a body is read, and ReadBody
    /// compares a declared length with it first, so both must use this constant.
    /// </summary>
    public const int MaxBodyBytes = 1 << 20;
    /// <summary>Uploads one client address may make per minute. A game posts one per stretch of play.</summary>
    public const int DefaultRateLimit = 120;
    public const string IngestPolicy = "ingest";

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// A null clock means the system clock. The options are checked before the store is opened, so
    /// a wrong rate limit stops the start with nothing to dispose.
    /// </summary>
    public static WebApplication Create(string[] args, TimeProvider clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var config = builder.Configuration;
        // Loopback unless told otherwise: a collector on a developer's machine is nobody else's business.
        if (string.IsNullOrEmpty(config["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        // A line per request would cost more than storing the session.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        string db = config["db"] is { Length: > 0 } d ? d : "collector.db";
        int rateLimit = DefaultRateLimit;
        // An absent or empty option keeps the default of 120, because TryParse is not reached. "0"
        // is accepted and turns the limiter off; "-5" and "abc" both end in the exception.
        if (config["rate-limit"] is { Length: > 0 } rl && !(int.TryParse(rl, out rateLimit) && rateLimit >= 0))
            throw new CollectorStartException($"--rate-limit takes a whole number of uploads per minute (0 for none), not \"{rl}\"");
        var gameKeys = ParseKeys(config["game-keys"]);
        var (token, tokenText) = ReadToken.From(config["read-token"], Environment.GetEnvironmentVariable(ReadTokenVariable));

        ISessionStore store;
        var dialect = SqlDialect.For(db);
        // The application's own logger exists only after Build, so opening and counting the store
        // log through a short-lived console logger.
        using (var startLog = LoggerFactory.Create(l => l.AddSimpleConsole()))
        {
            var log = startLog.CreateLogger("Tempered.Collector");
            // Create is synchronous, so it blocks here until the store is open; nothing is being
            // served yet that this could hold up.
            try { store = SessionStores.Open(db, log, clock ?? TimeProvider.System).GetAwaiter().GetResult(); }
            catch (StoreUnavailableException e) { throw new CollectorStartException(e.Message, e); }
            CatchUp(dialect, store, log);
        }
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<SessionWriter>();
        // The host is given the singleton registered above. Registering the type again would make
        // a second writer, and the one that Receive submits to would not be the one the host
        // starts.
        builder.Services.AddHostedService(s => s.GetRequiredService<SessionWriter>());
        builder.Services.AddSingleton<IReadCredential>(token);
        var cookie = new DashboardCookie(tokenText);
        builder.Services.AddSingleton<IReadCredential>(cookie);
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(o =>
        {
            // Each client address has its own one-minute window, and clients without a known
            // address share the "" window. With the default limit the 121st upload in a window is
            // refused at once, because the queue length is 0.
            o.AddPolicy(IngestPolicy, context => rateLimit == 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = rateLimit, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            o.OnRejected = async (rejected, cancel) =>
            {
                var http = rejected.HttpContext;
                // The wait is rounded up so that a client does not come back too early: 12.2 s
                // becomes 13, and a fraction near zero becomes 1. Without a hint from the limiter
                // the whole 60 s window is named.
                int wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
                http.Response.Headers.RetryAfter = wait.ToString();
                await Problems.Of(StatusCodes.Status429TooManyRequests, "Too many uploads from this address",
                    $"Try again in {wait} s.").ExecuteAsync(http);
            };
        });

        var app = builder.Build();
        app.Logger.LogInformation("sessions are kept in {Where}", store.description);
        // Only a generated token is printed; one that was chosen is already known to whoever set
        // it. Printing waits for ApplicationStarted because the server's real addresses are known
        // only once it listens.
        if (token.generated)
            app.Lifetime.ApplicationStarted.Register(() =>
            {
                string at = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.FirstOrDefault() ?? DefaultUrl;
                // Shown once, as local servers do, because nobody could read the sessions otherwise.
                Console.WriteLine($"Sessions can be read at {at}/sessions with \"Authorization: Bearer {tokenText}\" " +
                                  $"(set --read-token or {ReadTokenVariable} to choose it); the dashboard is at {at}/, behind the same token");
            });

        // Middleware wraps what is added after it, so the exception handler and the status pages
        // come first and also cover the rate limiter and the routes.
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();

        var writer = app.Services.GetRequiredService<SessionWriter>();
        // The cast to Delegate matters: a lambda that takes just an HttpContext would otherwise
        // bind as a RequestDelegate, and the IResult it returns would be dropped without being
        // written.
        app.MapPost(SessionRoute, (Delegate)((HttpContext context) => Receive(context, writer, gameKeys))).RequireRateLimiting(IngestPolicy);
        app.MapGet("/sessions", (long? before, int? limit) => new SessionListing(store, before, SessionListing.Clamp(limit), app.Logger))
            .RequireReadAccess();
        app.MapGet("/api", () => Results.Text($"Tempered analytics collector: POST {SessionRoute}, GET /sessions (with the read token), GET / the dashboard\n"));
        DashboardEndpoints.Map(app, new DashboardQueries(dialect), token, cookie);
        // ApplicationStopped comes after the hosted services have stopped, so the writer no longer
        // needs the store. The container does not dispose an instance it was handed ready-made,
        // hence the explicit call.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        return app;
    }

    /// <summary>
    /// Counts the sessions the dashboard has not seen (a database from a collector without it) before the
    /// first request, so that every page starts complete. A million sessions take under a minute.
    /// </summary>
    private static void CatchUp(SqlDialect dialect, ISessionStore store, ILogger log)
    {
        try
        {
            using var c = dialect.Open();
            int counted = DashboardTables.CatchUp(c);
            if (counted > 0) log.LogInformation("the dashboard counted {Count} sessions stored before it", counted);
        }
        catch (Exception e) when (e is DbException or InvalidDataException or JsonException)
        {
            // The store is already open but no application exists yet to close it on shutdown, so
            // it is closed here before the start is given up.
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new CollectorStartException("the dashboard cannot count the stored sessions: " + e.Message, e);
        }
    }

    /// <summary>
    /// Null means that no game key is checked, and Receive relies on that. " a, ,b " gives the keys
    /// a and b; a text of commas and blanks alone gives null, like an unset option. Keys are
    /// compared by exact case.
    /// </summary>
    internal static HashSet<string> ParseKeys(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(k);
        return set.Count == 0 ? null : set;
    }

    /// <summary>
    /// Runs the cheap checks first and answers at the first one that fails, so the writer sees only
    /// sessions that passed them all.
    /// </summary>
    private static async Task<IResult> Receive(HttpContext context, SessionWriter writer, HashSet<string> gameKeys)
    {
        var request = context.Request;
        if (!IsJson(request.ContentType))
            return Problems.Fault(StatusCodes.Status415UnsupportedMediaType, "Not JSON", "Content-Type must be application/json");

        byte[] body;
        try { body = await ReadBody(request); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge();
        }
        catch (BadHttpRequestException e)
        {
            // Too slow, or cut short: Kestrel has said what was wrong with the request.
            return Problems.Fault(e.StatusCode, "The upload did not arrive whole", e.Message);
        }
        catch (EndOfStreamException)
        {
            return Problems.Fault(StatusCodes.Status400BadRequest, "The upload did not arrive whole", "the body is shorter than its Content-Length");
        }
        if (body == null) return TooLarge();

        JsonDocument doc;
        try { doc = JsonDocument.Parse(body, Strict); }
        catch (JsonException e)
        {
            // Repeated names are refused too: readers that keep the first and readers that keep the last would see different sessions.
            return Problems.Fault(StatusCodes.Status400BadRequest, "Not a session document", "not JSON: " + e.Message);
        }
        IncomingSession session;
        // Facts and figures are taken inside this block because the document's elements cannot be
        // read once it is disposed. The body array is separate from the document and lives on in
        // the session.
        using (doc)
        {
            var errors = SessionValidator.Validate(doc.RootElement);
            if (errors.count > 0) return Problems.Faults(StatusCodes.Status400BadRequest, "Not a session document", errors);
            var facts = SessionFacts.From(doc.RootElement);
            if (gameKeys != null && !gameKeys.Contains(facts.gameKey))
                return Problems.Fault(StatusCodes.Status403Forbidden, "Unknown game", "unknown game_key");
            // Kept byte for byte as it arrived: the checks above read it, nothing rewrote it.
            session = new IncomingSession(facts, body) { figures = SessionFigures.From(doc.RootElement) };
        }

        // A null id is the writer's answer for a session it already has. That gives 200 with
        // stored = false, so a game that repeats an upload gets a success and not an error; a new
        // session gives 201 with its id.
        long? id;
        try { id = await writer.Submit(session, context.RequestAborted); }
        catch (StoreUnavailableException) { return Problems.Unavailable(context); }
        catch (OperationCanceledException) { return Results.Empty; }
        return id is long stored
            ? TypedResults.Json(new { stored = true, id = stored }, statusCode: StatusCodes.Status201Created)
            : TypedResults.Ok(new { stored = false, reason = "this session was received before" });
    }

    private static IResult TooLarge() => Problems.Fault(StatusCodes.Status413PayloadTooLarge, "Too large", $"the document is over {MaxBodyBytes} bytes");

    /// <summary>The whole body, or null when it says up front that it is over the limit.</summary>
    private static async Task<byte[]> ReadBody(HttpRequest request)
    {
        // A declared length allows one array of the exact size: 1,048,576 bytes pass and one more
        // gives null. A body that ends early makes ReadExactlyAsync throw EndOfStreamException,
        // which Receive answers with 400. Without a length the body is copied until it ends, and
        // Kestrel's limit stops it with a 413 exception.
        if (request.ContentLength is long length)
        {
            if (length > MaxBodyBytes) return null;
            var exact = new byte[length];
            await request.Body.ReadExactlyAsync(exact);
            return exact;
        }
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        return buffer.ToArray();
    }

    /// <summary>
    /// Parameters after the semicolon are ignored, so "application/json; charset=utf-8" passes, in
    /// any letter case. "text/json" and an empty or missing type do not.
    /// </summary>
    private static bool IsJson(string contentType)
    {
        if (string.IsNullOrEmpty(contentType)) return false;
        int semi = contentType.IndexOf(';');
        string media = (semi >= 0 ? contentType[..semi] : contentType).Trim();
        return string.Equals(media, "application/json", StringComparison.OrdinalIgnoreCase);
    }
}

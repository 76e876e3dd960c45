using System.Text.Json;
using Tempered.Collector.Storage;

namespace Tempered.Collector;

/// <summary>
/// "GET /sessions": the stored sessions newest first as a JSON list, each with its document inside, paged
/// backwards by id (pass the last id of a page as <c>before</c> for the next). The answer is written row
/// by row as the store reads them, so the memory it takes is one document's, whatever the page holds.
/// </summary>
public sealed class SessionListing(ISessionStore store, long? before, int limit, ILogger log) : IResult
{
    public const int DefaultLimit = 20, MaxLimit = 200;
    private const int FlushAt = 32 * 1024;

    public static int Clamp(int? limit) => Math.Clamp(limit ?? DefaultLimit, 1, MaxLimit);

    public async Task ExecuteAsync(HttpContext context)
    {
        var cancel = context.RequestAborted;
        await using var rows = store.ListBefore(before, limit, cancel).GetAsyncEnumerator(cancel);
        bool any;
        // Until the first row is in hand nothing is sent, so a store that cannot be read still gets a proper answer.
        try { any = await rows.MoveNextAsync(); }
        catch (StoreUnavailableException e)
        {
            log.LogError("a listing failed: {Reason}", e.Message);
            await Problems.Unavailable(context).ExecuteAsync(context);
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var w = new Utf8JsonWriter(context.Response.Body);
        w.WriteStartArray();
        while (any)
        {
            var r = rows.Current;
            w.WriteStartObject();
            w.WriteNumber("id", r.id);
            w.WriteString("session_key", r.sessionKey);
            w.WriteString("received_utc", r.receivedUtc);
            w.WriteString("game_key", r.gameKey);
            w.WriteString("device_key", r.deviceKey);
            if (r.gameVersion == null) w.WriteNull("game_version"); else w.WriteString("game_version", r.gameVersion);
            w.WritePropertyName("document");
            // Checked once more on the way out: a row damaged in the file must not break the whole answer's JSON.
            w.WriteRawValue(r.document.Span, skipInputValidation: false);
            w.WriteEndObject();
            if (w.BytesPending >= FlushAt) await w.FlushAsync(cancel);
            any = await rows.MoveNextAsync();
        }
        w.WriteEndArray();
        await w.FlushAsync(cancel);
    }
}

using Tempered.Collector.Dashboard;

namespace Tempered.Collector.Storage;

/// <summary>A validated session on its way to the store: the indexed facts and the document's bytes as they arrived.</summary>
public sealed record IncomingSession(SessionFacts facts, byte[] document)
{
    /// <summary>What the dashboard counts of it, read where the document was parsed; read from the bytes when not given.</summary>
    public SessionFigures figures { get; init; }

    public SessionFigures Figures()
    {
        if (figures != null) return figures;
        using var json = System.Text.Json.JsonDocument.Parse(document);
        return SessionFigures.From(json.RootElement);
    }
}

/// <summary>
/// One stored session as a listing reads it. <see cref="document"/> is a window on a buffer the listing
/// reuses for the next row: use it before asking for the next one.
/// </summary>
public sealed class StoredSession
{
    public long id;
    public string sessionKey, receivedUtc, gameKey, deviceKey, gameVersion;
    public ReadOnlyMemory<byte> document;
}

/// <summary>
/// Where the received sessions live. One row per canonical session key; the document is kept byte for
/// byte. Writes come only from the <see cref="SessionWriter"/>, one batch per transaction.
/// </summary>
public interface ISessionStore : IAsyncDisposable
{
    /// <summary>What the log says the sessions are kept in (never a password).</summary>
    string description { get; }

    /// <summary>
    /// Writes the whole batch in one transaction, or nothing of it (and throws). For each entry, in order:
    /// the new row's id, or null when a session with that key is stored already (before or earlier in this batch).
    /// </summary>
    Task<long?[]> AddBatch(IReadOnlyList<IncomingSession> batch, CancellationToken cancel);

    /// <summary>The sessions with an id below <paramref name="before"/> (all when null), newest first, at most <paramref name="limit"/>.</summary>
    IAsyncEnumerable<StoredSession> ListBefore(long? before, int limit, CancellationToken cancel);

    Task<long> Count(CancellationToken cancel);
}

/// <summary>The store cannot take or give sessions just now (locked, read-only, unreachable); worth retrying later.</summary>
public sealed class StoreUnavailableException(string message, Exception inner = null) : Exception(message, inner);

public static class SessionStores
{
    /// <summary>
    /// A PostgreSQL connection string ("Host=...;Database=...") or else a SQLite file path. Opening checks the
    /// store can be written, so a read-only or locked store is refused at start rather than at the first upload.
    /// </summary>
    public static async Task<ISessionStore> Open(string db, ILogger log, TimeProvider clock = null, CancellationToken cancel = default)
    {
        clock ??= TimeProvider.System;
        if (PostgresSessionStore.IsConnectionString(db)) return await PostgresSessionStore.Open(db, log, clock, cancel);
        return SqliteSessionStore.Open(Path.GetFullPath(db), log, clock);
    }

    public static bool IsPostgres(string db) => PostgresSessionStore.IsConnectionString(db);
}

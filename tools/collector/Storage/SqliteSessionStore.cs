using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Tempered.Collector.Dashboard;

namespace Tempered.Collector.Storage;

/// <summary>
/// The sessions in one SQLite file, the embedded default. The single writer keeps one connection of its
/// own; listings read through pooled connections beside it (WAL lets them run while a batch commits).
/// </summary>
public sealed class SqliteSessionStore : ISessionStore
{
    /// <summary>How long a statement waits for another process's lock before the store reports itself busy.</summary>
    public const int BusySeconds = 1;

    public readonly string path;
    private readonly ILogger _log;
    private readonly string _writeConnection, _readConnection;
    private SqliteConnection _writer;
    private SqliteCommand _insert;
    private FileIdentity _opened;

    public string description => path;

    private readonly TimeProvider _clock;

    private SqliteSessionStore(string path, ILogger log, TimeProvider clock)
    {
        this.path = path;
        _log = log;
        _clock = clock;
        _writeConnection = new SqliteConnectionStringBuilder
        { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = BusySeconds }.ToString();
        // Readers never create the file: a listing of a vanished database is an error, not an empty new file.
        _readConnection = new SqliteConnectionStringBuilder
        { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = true, DefaultTimeout = BusySeconds }.ToString();
    }

    /// <summary>Opens (creating when missing) the file and its table, and proves it can be written.</summary>
    public static SqliteSessionStore Open(string path, ILogger log, TimeProvider clock = null)
    {
        var store = new SqliteSessionStore(path, log, clock ?? TimeProvider.System);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            store.OpenWriter();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.CloseWriter();
            throw new StoreUnavailableException($"cannot write the database {path}: {Reason(e)}", e);
        }
        return store;
    }

    private void OpenWriter()
    {
        _writer = new SqliteConnection(_writeConnection);
        _writer.Open();
        Execute(_writer, "PRAGMA journal_mode=WAL;");
        Execute(_writer, """
            CREATE TABLE IF NOT EXISTS sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                session_key TEXT NOT NULL UNIQUE,
                received_utc TEXT NOT NULL,
                game_key TEXT NOT NULL,
                device_key TEXT NOT NULL,
                game_version TEXT,
                document BLOB NOT NULL
            );
            """);
        DashboardTables.Create(_writer);
        // A read-only file opens without complaint and a locked one reads fine: only taking the write lock tells.
        Execute(_writer, "BEGIN IMMEDIATE; ROLLBACK;");
        _insert = _writer.CreateCommand();
        _insert.CommandText = """
            INSERT INTO sessions (session_key, received_utc, game_key, device_key, game_version, document)
            VALUES ($key, $at, $game, $device, $version, $doc)
            ON CONFLICT(session_key) DO NOTHING
            RETURNING id;
            """;
        foreach (var name in new[] { "$key", "$at", "$game", "$device", "$version", "$doc" }) _insert.Parameters.Add(new SqliteParameter { ParameterName = name });
        _insert.Prepare();
        _opened = FileIdentity.Of(path);
    }

    private void CloseWriter()
    {
        _insert?.Dispose();
        _writer?.Dispose();
        _insert = null;
        _writer = null;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Reason(Exception e) => e is SqliteException s ? s.Message.Replace("SQLite Error ", "error ") : e.Message;

    /// <summary>
    /// A database deleted or replaced under a running collector would otherwise swallow every later session
    /// into an unlinked file; it is checked before each batch and opened afresh when it is not the one we hold.
    /// </summary>
    private void KeepToTheFile()
    {
        if (_writer != null && FileIdentity.Of(path).Equals(_opened)) return;
        if (_writer != null)
            _log.LogWarning("the database {Path} was deleted or replaced while in use; opening it afresh", path);
        CloseWriter();
        SqliteConnection.ClearAllPools();
        OpenWriter();
    }

    public Task<long?[]> AddBatch(IReadOnlyList<IncomingSession> batch, CancellationToken cancel)
    {
        try
        {
            KeepToTheFile();
            var ids = new long?[batch.Count];
            var now = _clock.GetUtcNow().UtcDateTime;
            string at = now.ToString("O");
            var counted = new List<CountedSession>(batch.Count);
            using var tx = _writer.BeginTransaction(deferred: false);
            _insert.Transaction = tx;
            for (int i = 0; i < batch.Count; i++)
            {
                var f = batch[i].facts;
                _insert.Parameters[0].Value = f.sessionKey;
                _insert.Parameters[1].Value = at;
                _insert.Parameters[2].Value = f.gameKey;
                _insert.Parameters[3].Value = f.deviceKey;
                _insert.Parameters[4].Value = (object)f.gameVersion ?? DBNull.Value;
                _insert.Parameters[5].Value = batch[i].document;
                ids[i] = _insert.ExecuteScalar() is long id ? id : null;
                if (ids[i] is long stored) counted.Add(new CountedSession(stored, now, batch[i].Figures()));
            }
            // The dashboard's rows go in the same transaction: a session is counted exactly when it is stored.
            DashboardTables.Count(_writer, tx, counted);
            tx.Commit();
            return Task.FromResult(ids);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The connection may be left mid-transaction or on a broken file: start clean next time.
            CloseWriter();
            throw new StoreUnavailableException("the database cannot be written: " + Reason(e), e);
        }
        finally
        {
            if (_insert != null) _insert.Transaction = null;
        }
    }

    private SqliteConnection OpenReader()
    {
        var c = new SqliteConnection(_readConnection);
        try { c.Open(); }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new StoreUnavailableException("the database cannot be read: " + Reason(e), e);
        }
        return c;
    }

    public async IAsyncEnumerable<StoredSession> ListBefore(long? before, int limit, [EnumeratorCancellation] CancellationToken cancel)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT id, session_key, received_utc, game_key, device_key, game_version, length(CAST(document AS BLOB)), document
            FROM sessions WHERE id < $before ORDER BY id DESC LIMIT $n;
            """;
        cmd.Parameters.AddWithValue("$before", before ?? long.MaxValue);
        cmd.Parameters.AddWithValue("$n", limit);
        using var reader = cmd.ExecuteReader();
        var row = new StoredSession();
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            while (reader.Read())
            {
                cancel.ThrowIfCancellationRequested();
                row.id = reader.GetInt64(0);
                row.sessionKey = reader.GetString(1);
                row.receivedUtc = reader.GetString(2);
                row.gameKey = reader.GetString(3);
                row.deviceKey = reader.GetString(4);
                row.gameVersion = reader.IsDBNull(5) ? null : reader.GetString(5);
                int length = reader.GetInt32(6);
                if (buffer.Length < length)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(length);
                }
                // Rows written before documents were kept as bytes hold text; both read back as their UTF-8 bytes.
                long read = reader.GetBytes(7, 0, buffer, 0, length);
                row.document = buffer.AsMemory(0, (int)read);
                yield return row;
                await Task.CompletedTask;
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    public Task<long> Count(CancellationToken cancel)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sessions;";
        return Task.FromResult(Convert.ToInt64(cmd.ExecuteScalar()));
    }

    public ValueTask DisposeAsync()
    {
        CloseWriter();
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

/// <summary>Which file a path names right now (device and inode), so a replaced or deleted file can be told apart.</summary>
internal readonly record struct FileIdentity(bool exists, ulong device, ulong inode)
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    // st_dev and st_ino lead struct stat on 64-bit Linux (x86-64 and arm64 alike).
    private static readonly bool CanStat = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    public static FileIdentity Of(string path)
    {
        if (!File.Exists(path)) return new FileIdentity(false, 0, 0);
        if (!CanStat) return new FileIdentity(true, 0, 0);
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return new FileIdentity(false, 0, 0);
        }
        catch (EntryPointNotFoundException) { return new FileIdentity(true, 0, 0); }
        return new FileIdentity(true, BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }
}

/*
 * Keeps session uploads in a SQLite table and reads them back as JSON. The constructor prepares
 * the folder, the file and the table, so the other methods can count on the table being there.
 * Each method opens its own connection and disposes it at the end, so no connection is shared
 * between concurrent requests. Uniqueness is left to the database, not checked in C#.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tempered.Collector;

/// <summary>
/// The received sessions in one SQLite file: one row per session key (a repeated upload is not stored
/// twice), with the document kept exactly as it arrived.
/// </summary>
public sealed class SessionStore
{
    public readonly string path;
    private readonly string _connection;

    public SessionStore(string path)
    {
        this.path = path;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // With pooling on, disposing a connection returns it to the pool, which keeps opening one
        // per call cheap.
        _connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        // Write-ahead logging lets readers go on while one connection writes; the mode is recorded
        // in the database file itself.
        Execute(c, "PRAGMA journal_mode=WAL;");
        // An existing table is left as it is, so a column changed here does not reach files
        // created earlier.
        Execute(c, """
            CREATE TABLE IF NOT EXISTS sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                session_key TEXT NOT NULL UNIQUE,
                received_utc TEXT NOT NULL,
                game_key TEXT NOT NULL,
                device_key TEXT NOT NULL,
                game_version TEXT,
                document TEXT NOT NULL
            );
            """);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Stores a validated document; returns its row id, or null when that session is stored already.</summary>
    public long? Add(SessionFacts facts, string document)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The insert and the duplicate check are one statement, so two simultaneous uploads of the
        // same session cannot both be stored. On a conflict no row is returned, ExecuteScalar
        // gives null, and so does Add.
        cmd.CommandText = """
            INSERT INTO sessions (session_key, received_utc, game_key, device_key, game_version, document)
            VALUES ($key, $at, $game, $device, $version, $doc)
            ON CONFLICT(session_key) DO NOTHING
            RETURNING id;
            """;
        cmd.Parameters.AddWithValue("$key", facts.sessionKey);
        cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
        cmd.Parameters.AddWithValue("$game", facts.gameKey);
        cmd.Parameters.AddWithValue("$device", facts.deviceKey);
        // The provider rejects a plain null as a parameter value, so a missing version is passed
        // as DBNull; the cast gives both sides of ?? a common type.
        cmd.Parameters.AddWithValue("$version", (object)facts.gameVersion ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$doc", document);
        var id = cmd.ExecuteScalar();
        return id is long l ? l : null;
    }

    public int Count()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sessions;";
        // SQLite returns the count as a long; Convert throws if it does not fit an int.
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>The latest <paramref name="limit"/> sessions, newest first, as a JSON list with each document inside.</summary>
    public string LatestAsJson(int limit)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, session_key, received_utc, game_key, device_key, game_version, document FROM sessions ORDER BY id DESC LIMIT $n;";
        // SQLite takes a negative LIMIT as no limit at all, and the whole list is built in memory;
        // CollectorApp clamps the number to 1 to 200 before calling.
        cmd.Parameters.AddWithValue("$n", limit);
        using var reader = cmd.ExecuteReader();
        using var buffer = new MemoryStream();
        // The writer's block has to end before the buffer is read, because disposing the writer
        // flushes what it still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            while (reader.Read())
            {
                w.WriteStartObject();
                w.WriteNumber("id", reader.GetInt64(0));
                w.WriteString("session_key", reader.GetString(1));
                w.WriteString("received_utc", reader.GetString(2));
                w.WriteString("game_key", reader.GetString(3));
                w.WriteString("device_key", reader.GetString(4));
                if (reader.IsDBNull(5)) w.WriteNull("game_version"); else w.WriteString("game_version", reader.GetString(5));
                // The raw write below nests the document as a JSON object instead of an escaped
                // string.
                w.WritePropertyName("document");
                // Stored only after it parsed and passed the checks, so it is written back as it came.
                w.WriteRawValue(reader.GetString(6), skipInputValidation: false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/*
 * Puts a collector's database into trouble and checks that an upload is answered 201 only when it
 * is stored, and that a start which cannot succeed ends in a single line. Most tests run the
 * collector inside the test process through RunningCollector, post documents and read them back
 * with Latest. Failed starts are caught as CollectorStartException from CollectorApp.Create, save
 * for the read-only case, which needs a separate process for its exit code and output. SQLite's
 * connection pools are shared by the whole process, so the tests clear them where a file is about
 * to change hands.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;

namespace Tempered.Collector.Tests;

/// <summary>The collector's own database under trouble: vanished, replaced, read-only, locked, or left by an older collector.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DatabaseFileTests
{
    private static string Doc() => CollectorTests.Document().ToJsonString();

    private static async Task<long> CountIn(string file)
    {
        // Unpooled, so that it opens the file now at this path and not a handle kept from a
        // deleted one. Read-only mode does not create a missing file, so a lost database fails
        // here instead of counting as empty.
        await using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sessions;";
        return (long)await cmd.ExecuteScalarAsync();
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public async Task A_database_deleted_or_replaced_while_running_is_opened_afresh_and_no_201_goes_into_the_lost_file(string what)
    {
        await using var c = await RunningCollector.Start();
        Assert.Equal(HttpStatusCode.Created, (await c.Post(Doc())).StatusCode);
        string other = c.database + ".other";
        if (what == "replaced")
        {
            // The replacement is a valid database without a sessions table, so the collector has
            // to create its tables in it before it can store anything.
            await RunningCollector.Execute(Backend.Sqlite, other, "CREATE TABLE unrelated (x INTEGER); INSERT INTO unrelated VALUES (1);");
            SqliteConnection.ClearAllPools();
        }
        // On Unix this removes only the names: a connection still open could go on writing to the
        // lost file without an error. The -wal and -shm files go too, as they belong to the old
        // database and not to what takes its place.
        foreach (var f in new[] { c.database, c.database + "-wal", c.database + "-shm" }) File.Delete(f);
        // Comes after the deletion, since File.Move throws when the target exists.
        if (what == "replaced") File.Move(other, c.database);

        Assert.Equal(HttpStatusCode.Created, (await c.Post(Doc())).StatusCode);
        // One and not two: the first session went with the old file. Counted in the file itself,
        // while Latest below shows that the collector's reads have moved to it as well.
        Assert.Equal(1, await CountIn(c.database));
        Assert.Single(await c.Latest());
        if (what == "replaced")
        {
            SqliteConnection.ClearAllPools();
            // Fails if the table is gone, so the collector must have added to the replacement and
            // not started it over.
            await RunningCollector.Execute(Backend.Sqlite, c.database, "SELECT x FROM unrelated;");
        }
    }

    [Fact]
    public async Task A_database_locked_by_another_process_is_refused_at_start_in_one_line_and_answered_503_while_running()
    {
        var (database, db) = await RunningCollector.NewDatabase(Backend.Sqlite);
        try
        {
            await using (var c = await RunningCollector.StartOn(Backend.Sqlite, database, db))
            {
                // Plays the other process. Without pooling, closing this connection really ends
                // it, and the lock with it.
                await using var holder = new SqliteConnection($"Data Source={database};Pooling=False");
                await holder.OpenAsync();
                await using (var lockIt = holder.CreateCommand())
                {
                    // Takes the write lock at once, without writing anything, and holds it until
                    // the ROLLBACK below.
                    lockIt.CommandText = "BEGIN EXCLUSIVE;";
                    await lockIt.ExecuteNonQueryAsync();
                }
                var clock = Stopwatch.StartNew();
                var busy = await c.Post(Doc());
                Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
                Assert.NotNull(busy.Headers.RetryAfter);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed}");

                // A second collector on the same database while the lock is held. Port 0 lets the
                // system pick a free port, so a clash of ports cannot be the reason for the
                // failure.
                var start = Assert.Throws<CollectorStartException>(() => CollectorApp.Create(["--db", db, "--urls", "http://127.0.0.1:0"]));
                Assert.DoesNotContain('\n', start.Message);
                Assert.Contains(database, start.Message);

                await using (var release = holder.CreateCommand())
                {
                    release.CommandText = "ROLLBACK;";
                    await release.ExecuteNonQueryAsync();
                }
                Assert.Equal(HttpStatusCode.Created, (await c.Post(Doc())).StatusCode);
                // The upload answered 503 must not turn up later: the client was told to try
                // again, so only the one sent after the release is stored.
                Assert.Single(await c.Latest());
            }
        }
        finally { await RunningCollector.DropDatabase(Backend.Sqlite, database); }
    }

    [Fact]
    public async Task A_postgresql_table_locked_by_another_client_is_answered_503_while_it_lasts_and_refused_at_start()
    {
        await using var c = await RunningCollector.Start(Backend.Postgres);
        await using var holder = new Npgsql.NpgsqlConnection(PostgresServer.Shared.ConnectionString(c.database, 1));
        await holder.OpenAsync();
        var tx = await holder.BeginTransactionAsync();
        // This mode conflicts with every other lock on the table, even that of a plain SELECT, and
        // lasts until the transaction ends.
        await using (var lockIt = new Npgsql.NpgsqlCommand("LOCK TABLE sessions IN ACCESS EXCLUSIVE MODE;", holder, tx))
            await lockIt.ExecuteNonQueryAsync();

        var clock = Stopwatch.StartNew();
        var busy = await c.Post(Doc());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed}");
        var start = Assert.Throws<CollectorStartException>(() => CollectorApp.Create(["--db", c.db, "--urls", "http://127.0.0.1:0"]));
        Assert.DoesNotContain('\n', start.Message);
        // The connection string may hold a password, so the message must not repeat that part of
        // it.
        Assert.DoesNotContain("Password", start.Message, StringComparison.OrdinalIgnoreCase);

        await tx.RollbackAsync();
        Assert.Equal(HttpStatusCode.Created, (await c.Post(Doc())).StatusCode);
        Assert.Single(await c.Latest());
    }

    [Fact]
    public async Task A_read_only_database_stops_the_collector_at_start_with_one_line_and_exit_1()
    {
        var folder = Directory.CreateTempSubdirectory("collector-ro-");
        string file = Path.Combine(folder.FullName, "sessions.db");
        try
        {
            // A first, normal run leaves a complete database behind, so that the missing write
            // permission is the only obstacle for the second.
            await using (var c = await RunningCollector.StartOn(Backend.Sqlite, file + ".unused", file)) { }
            Assert.True(File.Exists(file));
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // The folder is closed to writing as well, since SQLite creates its journal files
            // beside the database.
            File.SetUnixFileMode(folder.FullName, (UnixFileMode)0x16D); // r-xr-xr-x
            // As root every file is writable, so the collector runs as another user then.
            var (exitCode, stdout, stderr) = CollectorProcess.Run(["--db", file, "--urls", "http://127.0.0.1:0", "--read-token", "t"],
                Environment.UserName == "root" ? "nobody" : null);
            Assert.True(exitCode == 1, $"exit {exitCode}\n{stdout}\n{stderr}");
            // Blank lines are dropped before counting, so stderr must hold exactly one line with
            // text.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("collector: cannot write the database " + file, line);
            // The mark of a stack trace line in .NET.
            Assert.DoesNotContain("   at ", stdout + stderr);
        }
        finally
        {
            // Back to rwxr-xr-x, also after a failed assertion: deleting a file needs write
            // permission on its folder, not on the file, so the file can stay read-only.
            File.SetUnixFileMode(folder.FullName, (UnixFileMode)0x1ED);
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Username=nobody;Database=none;Timeout=5")]
    [InlineData("Host=127.0.0.1;Port={port};Username=tempered;Database=no_such_database")]
    public void An_unreachable_postgresql_stops_the_collector_at_start_with_one_line(string connection)
    {
        // The port is known only at run time and attributes take constants only, hence the
        // placeholder. The first case has none and stays as it is: there no server is expected to
        // answer, while in the second the server runs but lacks the database.
        connection = connection.Replace("{port}", PostgresServer.Shared.port.ToString());
        var e = Assert.Throws<CollectorStartException>(() => CollectorApp.Create(["--db", connection, "--urls", "http://127.0.0.1:0"]));
        Assert.StartsWith("cannot write the PostgreSQL database", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task A_database_left_by_the_older_collector_keeps_its_sessions_and_takes_new_ones()
    {
        var (database, db) = await RunningCollector.NewDatabase(Backend.Sqlite);
        string old = CollectorTests.Document().ToJsonString();
        // The older collector's table: the document as text.
        await RunningCollector.Execute(Backend.Sqlite, database, $"""
            CREATE TABLE sessions (id INTEGER PRIMARY KEY AUTOINCREMENT, session_key TEXT NOT NULL UNIQUE, received_utc TEXT NOT NULL,
                game_key TEXT NOT NULL, device_key TEXT NOT NULL, game_version TEXT, document TEXT NOT NULL);
            INSERT INTO sessions (session_key, received_utc, game_key, device_key, game_version, document)
            VALUES ('{Guid.NewGuid()}', '2026-12-01T10:00:00.0000000Z', 'tempered-desktop', 'd', NULL, '{old.Replace("'", "''")}');
            """);
        SqliteConnection.ClearAllPools();
        await using var c = await RunningCollector.StartOn(Backend.Sqlite, database, db);
        Assert.Equal(HttpStatusCode.Created, (await c.Post(Doc())).StatusCode);
        var rows = await c.Latest();
        Assert.Equal(2, rows.Length);
        // Compares the raw text, so the old document must come back character for character, not
        // merely as equal JSON. It is the second row, as Latest gives the newest first.
        Assert.Equal(old, rows[1].GetProperty("document").GetRawText());
        Assert.Equal(JsonValueKindNull, rows[1].GetProperty("game_version").ValueKind);
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;
}

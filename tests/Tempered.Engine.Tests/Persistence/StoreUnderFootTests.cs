/*
 * Runs a SqliteProgressStore in a temp folder, deletes, replaces or plants things beneath it, and
 * checks that the values the store holds reach the disk again. The usual path is to fill keys,
 * disturb the folder or file, write or close, then look at the file through RawDb and through a
 * second store. The first store is closed before the second opens, since the folder carries a lock
 * file. Where the log is checked, LogCapture starts before the store, so its single line covers
 * the run from open to close.
 */
namespace Tempered.Engine.Tests.Persistence;

/// <summary>
/// The store's file changing under the running game (the folder deleted, the file swapped by a sync tool)
/// and store files with parts the game never made.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoreUnderFootTests : IDisposable
{
    /// <summary>
    /// TempDir makes only the root. The store's folder is a child of it, so a test can delete that
    /// folder whole and still have a place for files such as stale.db.
    /// </summary>
    private readonly TempDir _root = new("underfoot");
    private string Dir => _root["data"];
    private string Db => Path.Combine(Dir, "progress.db");
    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The value is ten times the key's number: Fill(s, 10, 5) writes k10 = 100 to k14 = 140.
    /// AssertOnDisk expects this pattern without gaps from k0, so successive fills must join up.
    /// </summary>
    private static void Fill(SqliteProgressStore s, int from, int count)
    {
        for (int i = from; i < from + count; i++) s.SetInt("k" + i, i * 10);
        s.Commit();
    }

    /// <summary>
    /// Counts rows through a raw connection before a store opens the file, so the count is what the
    /// earlier store left. The count is exact: a stray key fails as much as a lost one.
    /// </summary>
    private void AssertOnDisk(int count)
    {
        Assert.Equal(count, RawDb.RowCount(Db));
        using var again = SqliteProgressStore.Open(Dir);
        for (int i = 0; i < count; i++) Assert.Equal(i * 10, again.GetInt("k" + i));
    }

    [Fact]
    public void A_folder_deleted_while_playing_is_made_again_with_everything_the_game_holds()
    {
        using var log = new LogCapture(Dir);
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Fill(s, 0, 10);
            // Linux lets files be deleted while they are open, so the store goes on with handles
            // to files that no longer have a name.
            Directory.Delete(Dir, recursive: true);
            // Only five keys are new to this commit, yet the log must report 15: the ten saved
            // earlier went with the folder and have to be written again.
            Fill(s, 10, 5);
            Assert.Null(s.saveProblem);
            Assert.False(s.hasPendingWrites);
            Assert.True(File.Exists(Path.Combine(Dir, SqliteProgressStore.LockFileName)), "the new folder is locked too");
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains("folder, which was deleted; wrote the 15 keys", line.text);
        AssertOnDisk(15);
    }

    [Fact]
    public void A_store_replaced_by_a_rename_is_written_afresh_and_what_came_in_its_place_kept_aside()
    {
        using var log = new LogCapture(Dir);
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Fill(s, 0, 10);
            // A sync tool brings its own copy: an older store, renamed over the live one.
            string stale = _root["stale.db"];
            using (var c = RawDb.OpenWritable(stale))
                RawDb.Exec(c, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value); INSERT INTO progress VALUES ('k0', 1, -1)");
            // Within one file system this is a rename: the path now leads to another file, while
            // the store's connection still has the old one open. The stale file's own connection
            // is closed by then and unpooled.
            File.Move(stale, Db, overwrite: true);
            Fill(s, 10, 5);
            Assert.Null(s.saveProblem);
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains("was replaced by another file; moved it aside to", line.text);
        AssertOnDisk(15);
        // The pattern also matches SQLite's -wal and -shm side files, so they are filtered out
        // before exactly one database is demanded.
        string aside = Assert.Single(Directory.GetFiles(Dir, "progress.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The live store had k0 = 0, so -1 shows that the incoming file was kept aside and not the
        // store's own.
        Assert.Equal(-1L, RawDb.Row(aside, "k0")!.Value.value);
    }

    // The frame loop's commit, which otherwise writes on a worker thread.
    [Fact]
    public void The_frame_loop_s_commit_writes_a_deleted_folder_again_at_once()
    {
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Fill(s, 0, 6);
            Directory.Delete(Dir, recursive: true);
            s.SetInt("k6", 60);
            s.CommitSoon();
            // Read straight after CommitSoon with no wait, so a write left to the worker could
            // still be pending here. The seven rows are the six filled and k6.
            Assert.False(s.hasPendingWrites);
            Assert.Equal(7L, RawDb.RowCount(Db));
        }
        AssertOnDisk(7);
    }

    [Fact]
    public void A_deleted_store_file_is_written_again()
    {
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Fill(s, 0, 3);
            File.Delete(Db);
            Fill(s, 3, 2);
        }
        AssertOnDisk(5);
    }

    // Nothing written since: the game quits with the disk holding nothing unless the close looks.
    [Theory]
    [InlineData("the file")]
    [InlineData("the folder")]
    public void A_store_deleted_after_its_last_write_is_on_disk_again_when_it_closes(string what)
    {
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Fill(s, 0, 4);
            if (what == "the file") File.Delete(Db);
            else Directory.Delete(Dir, recursive: true);
            // The deletion does not make the saved keys pending, so the Dispose at the end of this
            // block is the only step left that can bring them back.
            Assert.False(s.hasPendingWrites);
        }
        AssertOnDisk(4);
    }

    [Theory]
    [InlineData("a write pending")]
    [InlineData("nothing pending, at close")]
    public void Where_the_folder_cannot_be_made_again_every_key_stays_pending_and_the_reason_is_said(string when)
    {
        // The store says at its close that the progress could not be saved: that is the reason said.
        ExpectLoggedError("on close failed");
        using var s = SqliteProgressStore.Open(Dir);
        Fill(s, 0, 3);
        Directory.Delete(Dir, recursive: true);
        // A plain file now holds the folder's path, so creating the directory there has to fail.
        File.WriteAllText(Dir, "a file where the folder was");
        if (when == "a write pending")
        {
            s.SetInt("k9", 1);
            Assert.ThrowsAny<IOException>(() => s.Commit());
        }
        else s.Dispose();
        // Both cases end alike. At close nothing was pending beforehand, so the failed close
        // itself must have marked the keys as unsaved.
        Assert.NotNull(s.saveProblem);
        Assert.True(s.hasPendingWrites);
        Assert.Equal("a file where the folder was", File.ReadAllText(Dir));
    }

    // ------------------------------------------------------------ parts the game never made

    // The table, and what is planted once it holds the player's values.
    public static readonly TheoryData<string, string, string, string> PlantedParts = new()
    {
        { "a trigger that zeroes the money", Table, "CREATE TRIGGER zero_money AFTER UPDATE ON progress BEGIN UPDATE progress SET value = 0 WHERE key = 'money'; END", "has trigger (zero_money), which would run at every save" },
        { "a trigger that never ends", Table, "CREATE TRIGGER forever BEFORE INSERT ON progress BEGIN SELECT count(*) FROM (WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n) SELECT i FROM n); END", "has trigger (forever)" },
        { "a STRICT table with an integer value", "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER) STRICT", "", "has a STRICT 'progress' table" },
        { "a value column of integer affinity", "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER)", "", "declares value as INTEGER instead of no type" },
        { "a view beside the table", Table, "CREATE VIEW rich AS SELECT * FROM progress WHERE key = 'money'", "has view (rich)" },
    };

    /// <summary>
    /// The value column has no declared type, so SQLite keeps text as text. With INTEGER affinity
    /// the string "12" would be turned into the number 12.
    /// </summary>
    private const string Table = "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";

    [Theory, MemberData(nameof(PlantedParts))]
    public void A_store_with_parts_the_game_never_made_is_rebuilt_from_its_values_with_the_real_reason(string what, string table, string planted, string reason)
    {
        Directory.CreateDirectory(Dir);
        using (var c = RawDb.OpenWritable(Db))
        {
            RawDb.Exec(c, table);
            // The rows go in before the part is planted, because the trigger that never ends fires
            // on INSERT and would hang this setup.
            RawDb.Exec(c, "INSERT INTO progress VALUES ('money', 1, 500), ('level', 1, 3)");
            if (planted.Length > 0) RawDb.Exec(c, planted);
        }
        using var log = new LogCapture(Dir);
        using (var s = SqliteProgressStore.Open(Dir))
        {
            Assert.True(s.GetInt("money") == 500, what);
            // Changing an existing key and adding a new one would set off the planted triggers if
            // they were still in the file being written.
            s.SetInt("money", 600);
            s.SetString("name", "12");
            s.Commit();
            Assert.Null(s.saveProblem);
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line.text);
        Assert.Contains("moved it aside to", line.text);
        using var c2 = RawDb.OpenReadOnly(Db);
        Assert.Equal(0L, RawDb.Scalar(c2, "SELECT count(*) FROM sqlite_master WHERE type IN ('trigger', 'view')"));
        using var again = SqliteProgressStore.Open(Dir);
        // The test never sets level through the store, so its 3 must have been carried over from
        // the old file, while 600 and "12" are the new writes.
        Assert.Equal((600, 3, "12"), (again.GetInt("money"), again.GetInt("level"), again.GetString("name")));
    }

    [Fact]
    public void A_view_in_the_table_s_place_is_moved_aside_unread_and_named_for_what_it_is()
    {
        Directory.CreateDirectory(Dir);
        using (var c = RawDb.OpenWritable(Db))
            RawDb.Exec(c, "CREATE VIEW progress AS SELECT 'money' AS key, 1 AS type, 5 AS value");
        using var log = new LogCapture(Dir);
        using (var s = SqliteProgressStore.Open(Dir))
        {
            // The view would yield money = 5 if it were read, so a count of zero shows that
            // nothing was taken from it.
            Assert.Equal(0, s.Count);
            s.SetInt("money", 1);
            s.Commit();
        }
        Assert.Contains("its 'progress' is a view, not a table", Assert.Single(log.Lines).text);
        Assert.Equal(1L, RawDb.RowCount(Db));
    }
}

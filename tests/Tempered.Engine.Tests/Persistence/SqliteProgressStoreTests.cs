/*
 * Exercises the SQLite-backed progress store against real files in temporary folders. Values set
 * on the store stay in memory until Commit, CommitSoon or Dispose writes them, and the tests look
 * into the file through RawDb to see what has arrived. The second half puts damaged or foreign
 * files in place before Open and checks that they are moved aside, logged once and replaced by an
 * empty store. LogCapture is created before the Open under test, so that its lines can be counted.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tempered.Engine.Tests.Persistence;

public sealed class SqliteProgressStoreTests
{
    [Fact]
    public void WritesReachTheFileOnlyAtCommit()
    {
        using var dir = new TempDir("commit");
        using var store = SqliteProgressStore.Open(dir.path);
        string db = store.path;

        store.SetInt("coins", 5);
        store.SetFloat("best", 1.25f);
        // Read through RawDb, not through the store, which would answer from its pending values.
        Assert.Null(RawDb.Row(db, "coins"));
        Assert.Equal(0, RawDb.RowCount(db));

        store.Commit();
        // A row is read back as its type number and its value. The assertions here tie 1 to ints,
        // 2 to floats and 3 to strings.
        Assert.Equal((1L, (object)5L), RawDb.Row(db, "coins"));
        // The float is kept as the integer holding its 32 bits, which brings back the exact value:
        // 1.25f is stored as 1067450368.
        Assert.Equal((2L, (object)(long)BitConverter.SingleToInt32Bits(1.25f)), RawDb.Row(db, "best"));

        store.DeleteKey("coins");
        store.SetString("best", "now text");
        // Deletes and type changes are held back just like new values, so the file still shows the
        // old rows.
        Assert.NotNull(RawDb.Row(db, "coins"));
        Assert.Equal(2L, RawDb.Row(db, "best")!.Value.type);

        store.Commit();
        Assert.Null(RawDb.Row(db, "coins"));
        Assert.Equal((3L, (object)"now text"), RawDb.Row(db, "best"));

        store.SetInt("a", 1);
        store.Commit();
        store.DeleteAll();
        // The rows are best and a; coins went with the earlier commit. DeleteAll is pending as
        // well until the next Commit.
        Assert.Equal(2, RawDb.RowCount(db));
        store.Commit();
        Assert.Equal(0, RawDb.RowCount(db));
    }

    [Fact]
    public void A_background_commit_reaches_the_file_and_keeps_what_is_written_meanwhile()
    {
        using var dir = new TempDir("soon");
        using (var store = SqliteProgressStore.Open(dir.path))
        {
            store.SetInt("coins", 5);
            store.SetString("name", "smith");
            store.CommitSoon();
            store.SetInt("coins", 6);     // while the first write may still run
            store.DeleteKey("name");
            store.CommitSoon();           // either waits its turn or goes now
            store.SetFloat("blade", 0.5f);
            store.Commit();               // waits for the worker, then writes what is left
            Assert.False(store.hasPendingWrites);
            // The later value has to win over the 5 handed to the first background write,
            // whichever way the two writes were timed.
            Assert.Equal((1L, (object)6L), RawDb.Row(store.path, "coins"));
            Assert.Null(RawDb.Row(store.path, "name"));
            store.SetInt("coins", 7);
            store.CommitSoon();
            Assert.True(store.hasPendingWrites || RawDb.Row(store.path, "coins") == (1L, (object)7L));
        }
        // Closing waits for the last background write.
        using var reopened = SqliteProgressStore.Open(dir.path);
        Assert.Equal(7, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("name"));
        Assert.Equal(0.5f, reopened.GetFloat("blade"));
    }

    [Fact]
    public void A_background_commit_of_a_delete_all_clears_the_file()
    {
        using var dir = new TempDir("soon-clear");
        using var store = SqliteProgressStore.Open(dir.path);
        for (int i = 0; i < 50; i++) store.SetInt("k" + i, i);
        store.Commit();
        // The order matters: the clear must remove the 50 committed rows but not the key set after
        // it, although both go out in the same background write.
        store.DeleteAll();
        store.SetInt("fresh", 1);
        store.CommitSoon();
        // Waits for the worker, so the row checks below do not race with it.
        store.Commit();
        Assert.Equal(1, RawDb.RowCount(store.path));
        Assert.Equal((1L, (object)1L), RawDb.Row(store.path, "fresh"));
    }

    [Fact]
    public void OpenCreatesTheFolderAndUsesWal()
    {
        using var dir = new TempDir("wal");
        // Neither a nor b exists yet, so Open has to create both levels.
        string nested = Path.Combine(dir.path, "a", "b");
        using var store = SqliteProgressStore.Open(nested);
        store.SetInt("x", 1);
        store.Commit();
        Assert.True(File.Exists(Path.Combine(nested, "progress.db")));
        using var c = RawDb.OpenReadOnly(store.path);
        // SQLite records WAL mode in the database file itself, so a separate connection sees it
        // too.
        Assert.Equal("wal", (string)RawDb.Scalar(c, "PRAGMA journal_mode"));
    }

    [Fact]
    public void CommitWithNothingPendingAllocatesNothing()
    {
        using var dir = new TempDir("alloc");
        using var store = SqliteProgressStore.Open(dir.path);
        store.SetInt("coins", 3);
        store.SetFloat("speed", 1.5f);
        store.SetString("name", "Ada");
        store.Commit();

        // Adding the results up keeps the reads in use. Each round adds 3 + 1 + 3 + 0 = 7, the 1
        // being 1.5 cut to an int.
        int sum = 0;
        // Being called directly and never turned into a delegate, this local function captures its
        // variables without a heap allocation, which would otherwise spoil the measurement.
        void Frame()
        {
            // What a quiet frame does: read progress, set values that did not change, commit.
            sum += store.GetInt("coins") + (int)store.GetFloat("speed") + store.GetString("name").Length + (store.HasKey("x") ? 1 : 0);
            store.SetInt("coins", 3);
            store.SetString("name", "Ada");
            store.Commit();
        }
        // The warm-up lets one-time allocations happen before the counter is read.
        for (int i = 0; i < 200; i++) Frame();
        // Counts this thread alone, so allocations made by other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(store.hasPendingWrites);
        Assert.True(sum > 0);
    }

    [Fact]
    public void DisposeCommitsWhatIsPendingAndReleasesTheFolder()
    {
        using var dir = new TempDir("dispose");
        var store = SqliteProgressStore.Open(dir.path);
        store.SetInt("coins", 99);
        // No Commit comes before this, so the 99 read below can have been written by Dispose
        // alone. Reopening the folder also needs the lock to have been released.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("coins", 1));

        using var again = SqliteProgressStore.Open(dir.path);
        Assert.Equal(99, again.GetInt("coins"));
    }

    [Fact]
    public void ASecondOpenOfTheFolderIsRefusedAndTheFirstKeepsWorking()
    {
        using var dir = new TempDir("lock");
        using var log = new LogCapture(dir.path);
        var first = SqliteProgressStore.Open(dir.path);
        first.SetInt("coins", 10);
        first.Commit();
        first.SetInt("pending", 1); // not committed yet when the second game tries

        // The refusal has to leave the first store's lock and its uncommitted value alone; both
        // are put to use again below.
        var e = Assert.Throws<StoreLockedException>(() => SqliteProgressStore.Open(dir.path));
        Assert.Contains("already running", e.Message);
        Assert.Contains(Path.GetFullPath(dir.path), e.Message);
        Assert.Equal(Path.GetFullPath(dir.path), e.dataDir);

        first.SetString("name", "Ada");
        first.Commit();
        first.Dispose();

        // A folder in use must not be mistaken for one with a bad file: nothing is moved aside and
        // nothing is logged.
        Assert.Empty(Directory.GetFiles(dir.path, "*.broken-*"));
        Assert.Empty(log.Lines);
        using var reopened = SqliteProgressStore.Open(dir.path);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal(1, reopened.GetInt("pending"));
        Assert.Equal("Ada", reopened.GetString("name"));
    }

    // ------------------------------------------------------------ bad files

    public static readonly TheoryData<string> BadFiles = new()
    {
        "garbage", "short text", "garbage with sidecars", "foreign database", "foreign database in WAL mode",
        "store table with wrong columns", "store table without primary key", "truncated store",
    };

    /// <summary>Puts a bad progress.db (and sometimes its sidecars) into the folder.</summary>
    private static void MakeBadFile(string kind, string dir)
    {
        string db = Path.Combine(dir, "progress.db");
        // Seeding from the name's length gives each kind the same bytes on every run, so a failure
        // can be repeated.
        var rnd = new Random(kind.Length);
        // Calls draw on the same generator, so the sidecars continue the sequence and do not
        // repeat the main file's bytes.
        byte[] Garbage(int n) { var b = new byte[n]; rnd.NextBytes(b); return b; }
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(db, Garbage(8192));
                break;
            case "short text":
                File.WriteAllText(db, "hello");
                break;
            case "garbage with sidecars":
                File.WriteAllBytes(db, Garbage(4096));
                File.WriteAllBytes(db + "-wal", Garbage(1000));
                File.WriteAllBytes(db + "-shm", Garbage(500));
                break;
            case "foreign database":
            case "foreign database in WAL mode":
                using (var c = RawDb.OpenWritable(db))
                {
                    // The two foreign kinds share this body and differ in this step, which comes
                    // first so that the table is written in WAL mode.
                    if (kind.EndsWith("WAL mode")) RawDb.Exec(c, "PRAGMA journal_mode=WAL");
                    RawDb.Exec(c, "CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO users (name) VALUES ('someone')");
                }
                break;
            case "store table with wrong columns":
                // The table name is the store's own, but the columns are not. Its coins row must
                // not show up in the fresh store.
                using (var c = RawDb.OpenWritable(db))
                    RawDb.Exec(c, "CREATE TABLE progress (key TEXT PRIMARY KEY, amount INTEGER); INSERT INTO progress VALUES ('coins', 3)");
                break;
            case "store table without primary key":
                // Here the columns carry the right names and just the primary key is missing, so a
                // check of the names would not notice.
                using (var c = RawDb.OpenWritable(db))
                    RawDb.Exec(c, "CREATE TABLE progress (key TEXT, type INTEGER, value); INSERT INTO progress VALUES ('coins', 1, 3)");
                break;
            case "truncated store":
                // Starts from a genuine store with over 300,000 characters of text, enough for
                // many pages. It is closed before the file is cut to a third, leaving an intact
                // beginning with later pages missing.
                using (var s = SqliteProgressStore.Open(dir))
                {
                    for (int i = 0; i < 3000; i++) s.SetString("key" + i, new string('v', 100) + i);
                    s.Commit();
                }
                using (var f = new FileStream(db, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Group 1 is the UTC time stamp, and an optional number may follow it. The closing anchor
    /// keeps sidecars out: a name ending in Z-1 matches, one ending in Z-wal does not.
    /// </summary>
    private static readonly Regex BrokenName = new(@"^progress\.db\.broken-(\d{8}T\d{6}Z)(-\d+)?$");

    [Theory, MemberData(nameof(BadFiles))]
    public void ABadFileIsMovedAsideAndTheGameStartsFresh(string kind)
    {
        using var dir = new TempDir("bad");
        MakeBadFile(kind, dir.path);
        string db = dir["progress.db"];
        // The bytes are read before Open, which moves the files away. Sidecars are recorded where
        // the kind has them.
        var originals = new Dictionary<string, byte[]>();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(db + suffix)) originals[suffix] = File.ReadAllBytes(db + suffix);

        using var log = new LogCapture(dir.path);
        using (var store = SqliteProgressStore.Open(dir.path))
        {
            Assert.Equal(0, store.Count);
            // Two of the bad files do hold a coins row, so this shows that nothing is salvaged
            // from them.
            Assert.False(store.HasKey("coins"));
            store.SetInt("coins", 7);
            store.Commit();
        }

        // One warning covers the whole event, sidecars included, and names both the old path and
        // the new one.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        var broken = Directory.GetFiles(dir.path, "progress.db.broken-*").Where(f => BrokenName.IsMatch(Path.GetFileName(f))).ToArray();
        string aside = Assert.Single(broken);
        Assert.Contains(db, line.text);
        Assert.Contains(aside, line.text);

        var stamp = DateTime.ParseExact(BrokenName.Match(Path.GetFileName(aside)).Groups[1].Value, "yyyyMMdd'T'HHmmss'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The range allows for a slow run and a little clock drift while still catching a stamp
        // written in local time in zones well away from UTC.
        Assert.InRange(stamp, DateTime.UtcNow.AddMinutes(-2), DateTime.UtcNow.AddMinutes(1));

        // What was there is kept whole beside the new store: the main file, and the sidecars with it.
        if (!kind.StartsWith("foreign database in WAL")) Assert.Equal(originals[""], File.ReadAllBytes(aside));
        if (kind == "garbage with sidecars")
        {
            Assert.Equal(originals["-wal"], File.ReadAllBytes(aside + "-wal"));
            Assert.Equal(originals["-shm"], File.ReadAllBytes(aside + "-shm"));
        }
        if (kind.StartsWith("foreign"))
        {
            // Reads the row through SQLite, which shows the moved database is still usable. For
            // the WAL kind this stands in for the byte comparison above.
            using var c = RawDb.OpenReadOnly(aside);
            Assert.Equal("someone", RawDb.Scalar(c, "SELECT name FROM users"));
        }

        using var reopened = SqliteProgressStore.Open(dir.path);
        Assert.Equal(7, reopened.GetInt("coins"));
        // Still the one line from the first Open: the replacement store opens without another
        // warning.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void TwoBadFilesInTheSameSecondAreBothKept()
    {
        using var dir = new TempDir("bad2");
        using var log = new LogCapture(dir.path);
        File.WriteAllText(dir["progress.db"], "first bad file");
        // Opening moves the bad text aside and leaves a good store behind; the next write replaces
        // that store's file with the second bad text.
        SqliteProgressStore.Open(dir.path).Dispose();
        File.WriteAllText(dir["progress.db"], "second bad file");
        SqliteProgressStore.Open(dir.path).Dispose();

        // Sorted because directory order is not guaranteed. When both moves fall in the same
        // second the stamps are equal, so the names must differ in some other way or one file
        // would be lost.
        var kept = Directory.GetFiles(dir.path, "progress.db.broken-*").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first bad file", "second bad file" }, kept);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void AnEmptyFileIsAFreshStoreWithoutFuss()
    {
        using var dir = new TempDir("empty");
        // SQLite treats a zero-length file as an empty database, so this is no damage and must not
        // cause a warning or a move.
        File.WriteAllBytes(dir["progress.db"], Array.Empty<byte>());
        using var log = new LogCapture(dir.path);
        using (var store = SqliteProgressStore.Open(dir.path))
        {
            Assert.Equal(0, store.Count);
            store.SetString("name", "Ada");
        }
        using (var store = SqliteProgressStore.Open(dir.path))
            Assert.Equal("Ada", store.GetString("name"));

        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.path, "*broken*"));
    }

    [Fact]
    public void UnreadableRowsReadAsAbsentAndTheRestLoads()
    {
        using var dir = new TempDir("rows");
        // Lets the store create its own table, then closes it so that the rows below can be added
        // from outside.
        using (var s = SqliteProgressStore.Open(dir.path)) { s.SetInt("ok.int", 5); }
        using (var c = RawDb.OpenWritable(dir["progress.db"]))
        {
            // Five rows do not fit their type number: a word for an int, an unused type 9, a blob
            // for a float, 2^40 which exceeds 32 bits, and a null string. The last two rows are
            // good.
            RawDb.Exec(c, """
                INSERT INTO progress VALUES ('int as text', 1, 'five');
                INSERT INTO progress VALUES ('unknown type', 9, 1);
                INSERT INTO progress VALUES ('float as blob', 2, x'0102');
                INSERT INTO progress VALUES ('int too wide', 1, 1099511627776);
                INSERT INTO progress VALUES ('null value', 3, NULL);
                INSERT INTO progress VALUES ('ok.real', 2, 1.5);
                INSERT INTO progress VALUES ('ok.text', 3, 'hi');
                """);
        }
        using var log = new LogCapture(dir.path);
        using var store = SqliteProgressStore.Open(dir.path);

        Assert.Equal(5, store.GetInt("ok.int"));
        // A float row holding a real number is accepted too, although the store itself writes the
        // bits as an integer.
        Assert.Equal(1.5f, store.GetFloat("ok.real"));
        Assert.Equal("hi", store.GetString("ok.text"));
        foreach (var bad in new[] { "int as text", "unknown type", "float as blob", "int too wide", "null value" })
            Assert.False(store.HasKey(bad), bad);
        // The five rows share a single log line, and the file stays in place because the rest of
        // it is readable.
        var line = Assert.Single(log.Lines);
        Assert.Contains("5 unreadable", line.text);
        Assert.Empty(Directory.GetFiles(dir.path, "*broken*"));

        // Writing such a key again repairs its row.
        store.SetInt("int as text", 6);
        store.Commit();
        Assert.Equal((1L, (object)6L), RawDb.Row(store.path, "int as text"));
    }
}

/*
 * Covers what Open does when a link, folder, pipe or device stands where the store expects its own
 * files or folder, and how a store recovers when its database turns out to be damaged after
 * opening. The first group plants the odd entry, calls Open and checks both the outcome and that
 * the foreign content is unchanged. An odd lock file is replaced unless it is a folder, while odd
 * database files are refused with an error naming the path. The damage tests spoil the key index
 * on disk and expect the next commits to rebuild the file from memory.
 */
namespace Tempered.Engine.Tests.Persistence;

/// <summary>The store's own files when the folder holds something unexpected, and damage found mid-play.</summary>
public sealed class StoreFolderTests
{
    /// <summary>
    /// Written to files the store must not touch and compared afterwards, so any overwrite or
    /// truncation shows.
    /// </summary>
    private const string VictimText = "someone else's file\n";

    [Fact]
    public void ALinkInPlaceOfTheLockFileIsReplacedAndItsTargetIsNotTouched()
    {
        using var dir = new TempDir("locklink");
        string victim = dir["victim.txt"];
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(dir["progress.lock"], victim);

        using (var store = SqliteProgressStore.Open(dir.path))
        {
            store.SetInt("coins", 1);
            store.Commit();
            // LinkTarget is null for an ordinary file. It is checked while the store is open, when
            // the lock file is in use.
            Assert.Null(new FileInfo(dir["progress.lock"]).LinkTarget);
        }
        Assert.Equal(VictimText, File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("progress.db")]
    [InlineData("progress.db-wal")]
    [InlineData("progress.db-shm")]
    [InlineData("progress.db-journal")]
    public void ALinkInPlaceOfAStoreFileIsRefusedAndItsTargetIsNotTouched(string name)
    {
        using var dir = new TempDir("dblink");
        string victim = dir["victim.txt"];
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(dir[name], victim);

        var e = Assert.Throws<IOException>(() => SqliteProgressStore.Open(dir.path));
        Assert.Contains($"{dir[name]} is a symbolic link", e.Message);
        Assert.Equal(VictimText, File.ReadAllText(victim));
        // The link is not handled like a bad database: it is refused where it stands and not moved
        // aside.
        Assert.Empty(Directory.GetFiles(dir.path, "*broken*"));

        // The refusal let go of the folder: once the link is gone the store opens.
        File.Delete(dir[name]);
        using var store = SqliteProgressStore.Open(dir.path);
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("/dev/null")]
    public void ADataFolderThatIsAFileIsSaidToBeOneAndLeftAlone(string kind)
    {
        using var dir = new TempDir("notafolder");
        // The device already exists and holds no content, so the steps that write and compare text
        // apply to the plain file alone.
        string path = kind == "a file" ? dir["data"] : "/dev/null";
        if (kind == "a file") File.WriteAllText(path, VictimText);
        var e = Assert.Throws<IOException>(() => SqliteProgressStore.Open(path));
        Assert.Contains($"{path} is a file (or a device), not a folder", e.Message);
        if (kind == "a file") Assert.Equal(VictimText, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("progress.db", "is not a regular file")]
    [InlineData("progress.db-wal", "is not a regular file")]
    [InlineData("progress.lock", "is a folder")]
    public void AFolderInPlaceOfOneOfTheStoreFilesIsNamedAndLeftAlone(string name, string why)
    {
        using var dir = new TempDir("folderinplace");
        Directory.CreateDirectory(dir[name]);
        // A file inside makes the folder non-empty, so removing or replacing the folder would be
        // noticed.
        File.WriteAllText(Path.Combine(dir[name], "keep.txt"), VictimText);
        var e = Assert.Throws<IOException>(() => SqliteProgressStore.Open(dir.path));
        Assert.Contains($"{dir[name]} {why}", e.Message);
        Assert.Equal(VictimText, File.ReadAllText(Path.Combine(dir[name], "keep.txt")));
    }

    internal static void MakeFifo(string path)
    {
        // Relies on the mkfifo command, so these tests need a Unix-like system. The path goes in
        // as a separate argument and needs no quoting.
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>Runs <paramref name="open"/>, failing the test (instead of hanging it) when it blocks.</summary>
    internal static T WithoutHanging<T>(Func<T> open)
    {
        // Opening a pipe can block until the other end is opened, so the call runs on another
        // thread for at most 20 seconds. After a timeout that thread is left as it is. If open
        // throws, Wait wraps the exception in an AggregateException.
        var task = Task.Run(open);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "opening blocked");
        return task.Result;
    }

    [Theory]
    [InlineData("progress.db")]
    [InlineData("progress.db-wal")]
    public void AFifoInPlaceOfAStoreFileIsRefusedWithoutWaitingOnIt(string name)
    {
        using var dir = new TempDir("dbfifo");
        MakeFifo(dir[name]);
        // Record.Exception catches the error inside the task and returns it as a value, so the
        // type check sees the plain IOException and no wrapper.
        var e = WithoutHanging(() => Record.Exception(() => SqliteProgressStore.Open(dir.path).Dispose()));
        var io = Assert.IsType<IOException>(e);
        Assert.Contains($"{dir[name]} is not a regular file", io.Message);
    }

    [Fact]
    public void AFifoInPlaceOfTheLockFileIsReplaced()
    {
        using var dir = new TempDir("lockfifo");
        MakeFifo(dir["progress.lock"]);
        using var store = WithoutHanging(() => SqliteProgressStore.Open(dir.path));
        // A pipe has no length, so a positive one shows that a regular file with content has taken
        // its place.
        Assert.True(new FileInfo(dir["progress.lock"]).Length > 0, "the lock file names its holder");
    }

    [Fact]
    public void DeletingTheLockFileUnderARunningGameDoesNotLetASecondOneIn()
    {
        using var dir = new TempDir("lockgone");
        using var first = SqliteProgressStore.Open(dir.path);
        // Unix allows an open file to be deleted. The second Open then finds no lock file at the
        // path and must be refused all the same.
        File.Delete(dir["progress.lock"]);

        Assert.Throws<StoreLockedException>(() => SqliteProgressStore.Open(dir.path));
        first.SetInt("coins", 3);
        first.Commit();
        Assert.Equal((1L, (object)3L), RawDb.Row(first.path, "coins"));
    }

    private static void DamageTheKeyIndex(string db)
    {
        long root, pageSize;
        using (var c = RawDb.OpenReadOnly(db))
        {
            // The root page number says where the index begins in the file. The connection is
            // closed before the raw write below.
            root = (long)RawDb.Scalar(c, "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'progress'");
            pageSize = (long)RawDb.Scalar(c, "PRAGMA page_size");
        }
        using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so root 3 with 4096-byte pages starts at byte 8192.
        // Overwriting that one page leaves the table's own pages intact.
        f.Position = (root - 1) * pageSize;
        var junk = new byte[pageSize];
        Array.Fill(junk, (byte)0xA5);
        f.Write(junk);
    }

    [Fact]
    public void AStoreFoundDamagedAtACommitIsMovedAsideAndRewrittenFromMemory()
    {
        using var dir = new TempDir("damaged");
        using (var s = SqliteProgressStore.Open(dir.path))
        {
            for (int i = 0; i < 400; i++) s.SetInt("key" + i, i * 3);
            s.SetFloat("blade", 42.5f);
        }
        // The table itself reads fine, so the store opens; only writing through the key index finds the damage.
        DamageTheKeyIndex(dir["progress.db"]);

        using var log = new LogCapture(dir.path);
        using (var store = SqliteProgressStore.Open(dir.path))
        {
            // The 400 ints and the float all load, and nothing is logged, since the damage has not
            // been met yet.
            Assert.Equal(401, store.Count);
            Assert.Empty(log.Lines);
            store.SetInt("key7", -1);
            store.DeleteKey("key8");
            store.Commit(); // reports nothing to the game
            Assert.Null(store.saveProblem);
            var line = Assert.Single(log.Lines);
            Assert.Contains("damaged", line.text);
            // 401 keys less the deleted key8 leaves 400. The count covers the whole store and not
            // just the two changes.
            Assert.Contains("wrote the 400 keys", line.text);
            // Goes into the rebuilt file, showing that the store keeps working after the recovery
            // and bringing the count back to 401.
            store.SetInt("after", 1);
            store.Commit();
        }
        // The ending Z picks out the main database, leaving aside any sidecars moved with it.
        Assert.Single(Directory.GetFiles(dir.path, "progress.db.broken-*"), f => f.EndsWith("Z", StringComparison.Ordinal));

        using var reopened = SqliteProgressStore.Open(dir.path);
        Assert.Equal(401, reopened.Count);
        Assert.Equal(-1, reopened.GetInt("key7"));
        Assert.False(reopened.HasKey("key8"));
        // key399 was not changed in this session, so finding 1197 here shows that unchanged keys
        // were rewritten too.
        Assert.Equal(399 * 3, reopened.GetInt("key399"));
        Assert.Equal(42.5f, reopened.GetFloat("blade"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Damage_found_by_a_background_write_is_mended_on_the_game_thread_with_nothing_lost()
    {
        using var dir = new TempDir("damaged-soon");
        using (var s = SqliteProgressStore.Open(dir.path))
        {
            for (int i = 0; i < 400; i++) s.SetInt("key" + i, i * 3);
        }
        DamageTheKeyIndex(dir["progress.db"]);

        using var log = new LogCapture(dir.path);
        using (var store = SqliteProgressStore.Open(dir.path))
        {
            store.SetInt("key7", -1);
            store.CommitSoon();       // the worker meets the damage
            store.SetInt("key9", -2); // written while it runs
            store.Commit();           // collects the failure, rebuilds from memory, writes the rest
            Assert.Null(store.saveProblem);
            Assert.False(store.hasPendingWrites);
            Assert.Contains("damaged", Assert.Single(log.Lines).text);
        }
        using var reopened = SqliteProgressStore.Open(dir.path);
        // Both writes changed existing keys, so the count stays at 400. key7 was in the failed
        // background write and key9 came after it; neither may be lost.
        Assert.Equal(400, reopened.Count);
        Assert.Equal(-1, reopened.GetInt("key7"));
        Assert.Equal(-2, reopened.GetInt("key9"));
        Assert.Equal(399 * 3, reopened.GetInt("key399"));
    }
}

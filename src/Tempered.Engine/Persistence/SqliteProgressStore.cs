using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tempered.Engine;

/// <summary>
/// The progress store on disk: one SQLite table <c>progress(key TEXT PRIMARY KEY, type INTEGER, value)</c> in
/// <c>&lt;dataDir&gt;/progress.db</c>, in WAL mode.
/// <para>
/// Everything is read into memory at open and all reads come from there. A write only marks its key dirty;
/// <see cref="Commit"/> writes the dirty keys (upserts and deletes) in one transaction, so a crash loses at
/// most the writes since the last commit and never half a frame. Commit with nothing dirty returns at once
/// without allocating: the frame loop calls it every frame.
/// </para>
/// <para>
/// Ints are stored as INTEGER, floats as the INTEGER of their 32-bit pattern (exact, -0 included; NaN and the infinities are kept
/// but read as the default, like any unreadable value),
/// text as UTF-8 TEXT. The <c>type</c> column holds 1, 2 or 3 for int, float and text.
/// </para>
/// <para>
/// A file that is not a store (not SQLite, damaged, or another program's database) is moved aside to
/// <c>progress.db.broken-&lt;UTC time&gt;</c> with one warning, and the game starts fresh. A store found damaged
/// later, when a commit fails on it, is moved aside the same way and rewritten from the values in memory, so
/// nothing the game holds is lost. The data folder is guarded by an exclusive lock on the folder itself (and
/// on <c>progress.lock</c>, which also names the holder's process), so a second game on the same folder gets
/// a <see cref="StoreLockedException"/> and touches nothing.
/// </para>
/// <para>
/// Every commit first checks that <see cref="path"/> still names the file the store has open; when the data
/// folder was deleted or the file replaced (as a sync tool does, by rename), the store writes a fresh file
/// from memory, as for a damaged one, and says so. A store with parts the game did not make (triggers, which
/// would run on every save, views, a STRICT table or columns of other types) is refused the same way: its
/// values are read, it is moved aside, and a fresh file gets them.
/// </para>
/// <para>
/// The store never writes through a symbolic link: a link in place of one of its files would make it
/// overwrite whatever the link points at. A store that cannot be written (a read-only file, a full disk) keeps
/// working from memory and says why in <see cref="saveProblem"/>.
/// </para>
/// </summary>
public sealed class SqliteProgressStore : IProgressStore
{
    public const string FileName = "progress.db";
    public const string LockFileName = "progress.lock";
    private const string Table = "progress";
    private const string CreateTable = $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";

    // Files SQLite keeps next to a database; they belong to it and move with it.
    private static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    // Boxed once: binding a type tag must not allocate per key.
    private static readonly object[] BoxedTypes = { null, (long)ProgressType.Int, (long)ProgressType.Float, (long)ProgressType.String };

    private readonly ProgressMap _map = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearAll;
    private bool _disposed;

    // A write handed to a worker by CommitSoon: what it writes (to put back if it fails) and whether it
    // began by deleting everything. The connection is the worker's alone while it runs.
    private Task _inFlight;
    private List<(string key, bool present, ProgressValue value)> _inFlightBatch;
    private bool _inFlightClearsAll;

    private FolderLock _folderLock;
    private FileStream _lock;
    private SqliteConnection _conn;
    private SqliteCommand _upsert, _delete, _deleteAll;
    private SqliteParameter _upKey, _upType, _upValue, _delKey;

    /// <summary>The full path of the data folder.</summary>
    public string dataDir { get; }

    /// <summary>The full path of the database file.</summary>
    public string path { get; }

    /// <summary>True when writes are waiting for <see cref="Commit"/> or are still being written.</summary>
    public bool hasPendingWrites => _dirty.Count > 0 || _clearAll || _inFlight != null;

    /// <summary>How many keys the store holds.</summary>
    public int Count => _map.Count;

    /// <summary>
    /// Why progress is not reaching the disk (the file is read-only, the last commit failed), or null while
    /// it is. Cleared by the next commit that succeeds.
    /// </summary>
    public string saveProblem { get; private set; }

    private bool _readOnly;

    // The device and inode of the file the connection has open: a commit into a file that no longer has the
    // store's name (the folder deleted, the file replaced by a rename) would reach nothing anyone can read.
    private Posix.Stat _opened;
    private bool _knowsOpened;
    // The same for the connection's own -wal and -shm, which must not be paired with a file that took the
    // store's name: SQLite would lay this store's pages over it.
    private readonly Posix.Stat?[] _openedSidecars = new Posix.Stat?[2];

    private SqliteProgressStore(string dataDir, FolderLock folderLock, FileStream lockFile)
    {
        this.dataDir = dataDir;
        path = Path.Combine(dataDir, FileName);
        _folderLock = folderLock;
        _lock = lockFile;
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>, creating the folder if needed.
    /// Throws <see cref="StoreLockedException"/> when another game holds the folder, and
    /// <see cref="IOException"/> when the folder cannot be used at all (no permission, disk errors).
    /// A bad store file never throws: it is moved aside.
    /// </summary>
    public static SqliteProgressStore Open(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) throw new ArgumentException("a data folder is required", nameof(dataDir));
        string dir = Path.GetFullPath(dataDir);
        // Creating a folder where a file is says only that "the file already exists".
        if (File.Exists(dir)) throw new IOException($"{dir} is a file (or a device), not a folder");
        Directory.CreateDirectory(dir);

        var folderLock = TakeFolderLock(dir);
        FileStream lockFile;
        try { lockFile = CreateLockFile(dir); }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
        var store = new SqliteProgressStore(dir, folderLock, lockFile);
        try
        {
            store.Load();
            return store;
        }
        catch
        {
            store.CloseConnection();
            lockFile.Dispose();
            folderLock?.Dispose();
            throw;
        }
    }

    // The lock is taken before the database is looked at, so a running game's files are never read,
    // judged or moved by a second one.
    private static FolderLock TakeFolderLock(string dir)
    {
        try
        {
            return FolderLock.TryTake(dir) ?? throw new StoreLockedException(dir);
        }
        catch (PlatformNotSupportedException)
        {
            return null; // the lock file below is the only guard then
        }
    }

    // progress.lock names the holder for whoever looks at the folder by hand, and its flock (.NET takes one
    // for FileShare.None) keeps out a game that only knows the lock file. It is made anew with O_EXCL, which
    // never follows a link: a link planted under its name is removed, not written through.
    private static FileStream CreateLockFile(string dir)
    {
        string lockPath = Path.Combine(dir, LockFileName);
        // Not a reason to call the whole folder unwritable.
        if (Directory.Exists(lockPath) && new DirectoryInfo(lockPath).LinkTarget == null)
            throw new IOException($"{lockPath} is a folder; the game keeps its lock there as a file. Remove the folder, or start with --data-dir naming another folder.");
        try
        {
            var info = new FileInfo(lockPath);
            if (info.LinkTarget == null && SafeFile.IsRegular(lockPath))
            {
                try { new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None, 1).Dispose(); }
                catch (IOException e) when (e.GetType() == typeof(IOException)) { throw new StoreLockedException(dir, e); }
            }
            if (info.LinkTarget != null || info.Exists) File.Delete(lockPath);
            var fs = new FileStream(lockPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder {dir} cannot be written: {e.Message}", e);
        }
    }

    // ---------------------------------------------------------------- open and load

    private void Load()
    {
        try
        {
            OpenAndLoad();
        }
        catch (NotAStoreException e)
        {
            CloseConnection();
            _map.Clear();
            MoveAside(e.Message);
            try { OpenAndLoad(); }
            catch (NotAStoreException again)
            {
                // Only a program writing into the folder behind our back gets here.
                throw new IOException($"The progress store {path} cannot be created ({again.Message}).");
            }
        }
    }

    private void OpenAndLoad()
    {
        RefuseLinks();
        var info = new FileInfo(path);
        bool hasContent = info.Exists && info.Length > 0;
        // Judge the header before SQLite sees the file: opening a non-database that has a -wal beside it
        // makes SQLite rewrite the -shm and delete the -wal, and those must be kept with it.
        if (hasContent && !HasSqliteHeader(path)) throw new NotAStoreException("it is not a SQLite database");
        try
        {
            OpenConnection();

            string foreignParts = hasContent ? CheckSchema() : null;
            if (!hasContent) Execute(CreateTable);

            string mode = Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"The progress store {path} runs in journal mode '{mode}' (WAL is not available here).");
            // In WAL mode NORMAL survives a crash of the game; only a power cut can lose the last commits.
            Execute("PRAGMA synchronous=NORMAL");

            ReadAll();
            PrepareCommands();
            NoteReadOnly();
            NoteOpened();
            if (foreignParts != null) Rebuild(foreignParts);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            throw new NotAStoreException(e.SqliteErrorCode == 26 ? "it is not a SQLite database" : "it is damaged");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 /* BUSY */ or 6 /* LOCKED */)
        {
            CloseConnection();
            throw new IOException($"The progress store {path} is locked by another program ({e.Message}).", e);
        }
        catch (SqliteException e)
        {
            CloseConnection();
            throw new IOException($"The progress store {path} cannot be opened: {e.Message}", e);
        }
    }

    // SQLite follows links when it opens, creates or rewrites its files, and waits forever reading a FIFO.
    private void RefuseLinks()
    {
        foreach (var f in new[] { path, path + Sidecars[0], path + Sidecars[1], path + Sidecars[2] })
        {
            var info = new FileInfo(f);
            string target = info.LinkTarget;
            if (target != null)
                throw new IOException($"{f} is a symbolic link (to {target}); the game does not write its progress through links. "
                                      + "Put the real file in its place, or start with --data-dir naming the folder it is in.");
            if ((info.Exists || Directory.Exists(f)) && !SafeFile.IsRegular(f))
                throw new IOException($"{f} is not a regular file (a folder, a pipe or a device); the game keeps its progress only in regular files. "
                                      + "Remove it, or start with --data-dir naming another folder.");
        }
    }

    // SQLite opens a file it may not write read-only without a word; every commit would then fail.
    private void NoteReadOnly()
    {
        _readOnly = SQLitePCL.raw.sqlite3_db_readonly(_conn.Handle, "main") == 1;
        if (_readOnly) saveProblem = $"the progress store {path} is read-only";
    }

    private void OpenConnection()
    {
        _conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections would keep the file open after Dispose and stop it being moved aside.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        _conn.Open();
    }

    private static bool HasSqliteHeader(string file)
    {
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return n == head.Length && head.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The progress store {file} cannot be read: {e.Message}", e);
        }
    }

    // Throws for a file whose values cannot be read as the store's (no table, other columns, a view in its
    // place: a view's query could do anything); returns why a readable store must still be rebuilt (parts that
    // would act on its writes or change what they store), or null when it is the store's own.
    private string CheckSchema()
    {
        var triggers = new List<string>();
        var views = new List<string>();
        string progressType = null;
        using (var cmd = _conn.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name FROM sqlite_master";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                string type = r.GetString(0), name = r.GetString(1);
                if (type == "trigger") triggers.Add(name);
                else if (type == "view") views.Add(name);
                if (name == Table && type is "table" or "view") progressType = type;
            }
        }
        if (progressType == "view") throw new NotAStoreException($"its '{Table}' is a view, not a table");
        if (progressType == null) throw new NotAStoreException($"it is a SQLite database without a '{Table}' table");

        var columns = new List<string>();
        var types = new Dictionary<string, string>();
        string primaryKey = null;
        bool hidden = false;
        using (var cmd = _conn.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_xinfo({Table})";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                string name = r.GetString(1);
                if (r.GetInt64(6) != 0) { hidden = true; continue; }
                columns.Add(name);
                types[name] = r.IsDBNull(2) ? "" : r.GetString(2);
                if (r.GetInt64(5) > 0) primaryKey = primaryKey == null ? name : primaryKey + "," + name;
            }
        }
        columns.Sort(StringComparer.Ordinal);
        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "type" || columns[2] != "value")
            throw new NotAStoreException($"its '{Table}' table has columns ({string.Join(", ", columns)}) instead of (key, type, value)");
        if (primaryKey != "key")
            throw new NotAStoreException($"its '{Table}' table's primary key is {(primaryKey == null ? "missing" : $"({primaryKey})")} instead of (key)");

        var wrong = new List<string>();
        if (triggers.Count > 0) wrong.Add($"has trigger{(triggers.Count == 1 ? "" : "s")} ({string.Join(", ", triggers)}), which would run at every save");
        if (views.Count > 0) wrong.Add($"has view{(views.Count == 1 ? "" : "s")} ({string.Join(", ", views)})");
        if (IsStrict()) wrong.Add($"has a STRICT '{Table}' table, which refuses values of other types");
        if (hidden) wrong.Add($"has generated columns in its '{Table}' table");
        // What SQLite makes of a stored value depends on the column's declared type: only these keep every
        // key, type tag and value exactly as written.
        if (Affinity(types["key"]) is not ("TEXT" or "BLOB")) wrong.Add($"declares key as {Declared(types["key"])} instead of TEXT");
        if (Affinity(types["type"]) is not ("INTEGER" or "NUMERIC")) wrong.Add($"declares type as {Declared(types["type"])} instead of INTEGER");
        if (Affinity(types["value"]) != "BLOB") wrong.Add($"declares value as {Declared(types["value"])} instead of no type, which would change what is stored");
        return wrong.Count == 0 ? null : string.Join("; ", wrong);
    }

    private static string Declared(string type) => type.Length == 0 ? "no type" : type;

    private bool IsStrict()
    {
        return Scalar($"SELECT strict FROM pragma_table_list WHERE schema = 'main' AND name = '{Table}'") is long strict && strict != 0;
    }

    // SQLite's rules for a column's affinity from its declared type, in their order.
    private static string Affinity(string declared)
    {
        string t = declared.ToUpperInvariant();
        if (t.Contains("INT", StringComparison.Ordinal)) return "INTEGER";
        if (t.Contains("CHAR", StringComparison.Ordinal) || t.Contains("CLOB", StringComparison.Ordinal) || t.Contains("TEXT", StringComparison.Ordinal)) return "TEXT";
        if (t.Length == 0 || t.Contains("BLOB", StringComparison.Ordinal)) return "BLOB";
        if (t.Contains("REAL", StringComparison.Ordinal) || t.Contains("FLOA", StringComparison.Ordinal) || t.Contains("DOUB", StringComparison.Ordinal)) return "REAL";
        return "NUMERIC";
    }

    private void NoteOpened()
    {
        _knowsOpened = Posix.available && Posix.LStat(path, out _opened, out _);
        for (int i = 0; i < _openedSidecars.Length; i++)
            _openedSidecars[i] = _knowsOpened && Posix.LStat(path + Sidecars[i], out var st, out _) ? st : null;
    }

    // After the connection closed: what is left of its sidecars under the store's name goes.
    private void RemoveOwnSidecars()
    {
        for (int i = 0; i < _openedSidecars.Length; i++)
        {
            if (_openedSidecars[i] is not Posix.Stat mine) continue;
            string f = path + Sidecars[i];
            if (Posix.LStat(f, out var now, out _) && now.device == mine.device && now.inode == mine.inode) File.Delete(f);
        }
    }

    // With nothing to write, the file is still looked at about once a second (one statx, no allocation): a
    // store deleted while the player only watches must not wait for the next write to be on disk again.
    private bool DueForALook()
    {
        if (!_knowsOpened || _disposed || _conn == null) return false;
        long now = Environment.TickCount64;
        if (now < _nextLook) return false;
        _nextLook = now + LookEveryMs;
        return Vanished() != null;
    }

    private const int LookEveryMs = 1000;
    private long _nextLook;

    // Why the store's name no longer leads to the file it has open, or null while it does.
    private string Vanished()
    {
        if (!_knowsOpened) return null;
        if (!Posix.LStat(path, out var now, out _))
            return Directory.Exists(dataDir) ? "was deleted" : "is gone with its folder, which was deleted";
        if (now.device != _opened.device || now.inode != _opened.inode) return "was replaced by another file";
        return null;
    }

    private void ReadAll()
    {
        int skipped = 0;
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {Table}";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2)) { skipped++; continue; }
            string key = r.GetString(0);
            long type = r.GetFieldType(1) == typeof(long) ? r.GetInt64(1) : -1;
            var storage = r.GetFieldType(2);
            ProgressValue v;
            if (type == (long)ProgressType.Int && storage == typeof(long) && FitsInt(r.GetInt64(2)))
                v = ProgressValue.Int((int)r.GetInt64(2));
            else if (type == (long)ProgressType.Float && storage == typeof(long) && FitsInt(r.GetInt64(2)))
                v = ProgressValue.FloatBits((int)r.GetInt64(2));
            else if (type == (long)ProgressType.Float && storage == typeof(double))
                v = ProgressValue.Float((float)r.GetDouble(2)); // a value typed in by hand
            else if (type == (long)ProgressType.String && storage == typeof(string))
                v = ProgressValue.String(r.GetString(2));
            else { skipped++; continue; }
            _map.Set(key, v);
        }
        if (skipped > 0)
            Log.Warn($"The progress store {path} has {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")}; they read as absent.");
    }

    private static bool FitsInt(long v) => v >= int.MinValue && v <= int.MaxValue;

    private void PrepareCommands()
    {
        _upsert = _conn.CreateCommand();
        _upsert.CommandText = $"INSERT INTO {Table} (key, type, value) VALUES ($k, $t, $v) "
                              + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upValue = _upsert.Parameters.Add("$v", SqliteType.Integer);

        _delete = _conn.CreateCommand();
        _delete.CommandText = $"DELETE FROM {Table} WHERE key = $k";
        _delKey = _delete.Parameters.Add("$k", SqliteType.Text);

        _deleteAll = _conn.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {Table}";
    }

    private void MoveAside(string reason)
    {
        string target;
        try { target = MoveAsideFiles(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The progress store {path} cannot be read ({reason}) and cannot be moved aside: {e.Message}", e);
        }
        Log.Warn($"The progress store {path} cannot be read ({reason}); moved it aside to {target} and starting with fresh progress.");
    }

    private string MoveAsideFiles()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 2; AnyExists(target); n++) target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(path)) File.Move(path, target);
        foreach (var s in Sidecars)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        return target;
    }

    private static bool AnyExists(string target)
    {
        if (File.Exists(target) || new FileInfo(target).LinkTarget != null) return true;
        foreach (var s in Sidecars)
            if (File.Exists(target + s)) return true;
        return false;
    }

    private void Execute(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object Scalar(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private sealed class NotAStoreException : Exception
    {
        public NotAStoreException(string reason) : base(reason) { }
    }

    // ---------------------------------------------------------------- the contract

    public bool HasKey(string key) => _map.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _map.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public void SetInt(string key, int v) => Write(key, ProgressValue.Int(v));
    public void SetFloat(string key, float v) => Write(key, ProgressValue.Float(v));
    public void SetString(string key, string v) => Write(key, ProgressValue.String(v));

    private void Write(string key, ProgressValue v)
    {
        ThrowIfDisposed();
        if (_map.Set(key, v)) _dirty.Add(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (_map.Remove(key)) _dirty.Add(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _map.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    /// <summary>
    /// Writes every pending change in one transaction. A store found damaged is moved aside and rewritten
    /// from memory (one warning, no exception). On any other failure nothing is written, the changes stay
    /// pending for the next commit, <see cref="saveProblem"/> says why, and the exception is rethrown.
    /// </summary>
    public void Commit()
    {
        if (_inFlight != null)
        {
            // A failed background write's changes are pending again and are written here.
            try { FinishInFlight(wait: true); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { }
        }
        if (_dirty.Count == 0 && !_clearAll && !DueForALook()) return;
        WriteNow();
    }

    private void WriteNow()
    {
        ThrowIfDisposed();
        try
        {
            if (_conn == null) Rebuild("is damaged (the last attempt to rebuild it failed)");
            else if (Vanished() is string gone) Rebuild(gone, ownSidecarsGo: true);
            else
            {
                try { WritePending(); }
                catch (SqliteException e) when (e.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */)
                {
                    Rebuild($"is damaged (SQLite: {e.Message})");
                }
            }
            if (!_readOnly) saveProblem = null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            saveProblem = e is SqliteException se ? $"saving to {path} fails: {se.Message}" : e.Message;
            throw;
        }
    }

    /// <summary>
    /// The frame loop's commit: the pending changes are taken now, as one transaction, and written on a
    /// worker thread, so a frame that earns money does not wait for the disk. While a write runs, new
    /// changes wait for the next call. A failed write's changes become pending again; its error (and
    /// <see cref="saveProblem"/>) comes at the next call, as <see cref="Commit"/>'s would. A damaged store is
    /// rebuilt on the calling thread. <see cref="Commit"/> and <see cref="Dispose"/> wait for the write.
    /// </summary>
    public void CommitSoon()
    {
        if (_inFlight != null && !FinishInFlight(wait: false)) return;
        bool gone = DueForALook();
        if (_dirty.Count == 0 && !_clearAll && !gone) return;
        ThrowIfDisposed();
        // A rebuild (a damaged store, or a name that no longer leads to the open file) runs on this thread.
        if (_conn == null || gone || Vanished() != null)
        {
            WriteNow();
            return;
        }
        var batch = new List<(string, bool, ProgressValue)>(_dirty.Count);
        foreach (var key in _dirty)
            batch.Add(_map.TryGet(key, out var v) ? (key, true, v) : (key, false, default));
        bool clearAll = _clearAll;
        _dirty.Clear();
        _clearAll = false;
        _inFlightBatch = batch;
        _inFlightClearsAll = clearAll;
        _inFlight = Task.Run(() => WriteBatch(batch, clearAll));
    }

    // Collects the worker's write: false while it still runs (and wait is false). A failure puts its changes
    // back; damage is mended here (on this thread), any other failure is reported as Commit reports it.
    private bool FinishInFlight(bool wait)
    {
        var task = _inFlight;
        if (!wait && !task.IsCompleted) return false;
        try { task.Wait(); }
        catch (AggregateException) { }
        _inFlight = null;
        var batch = _inFlightBatch;
        _inFlightBatch = null;
        if (!task.IsFaulted)
        {
            if (!_readOnly) saveProblem = null;
            return true;
        }
        // Put back what did not reach the disk; a key written again since is dirty already.
        foreach (var (key, _, _) in batch) _dirty.Add(key);
        if (_inFlightClearsAll) _clearAll = true;
        var e = task.Exception.InnerException;
        if (e is SqliteException { SqliteErrorCode: 11 or 26 })
        {
            // The same write on this thread meets the damage again and rebuilds the store from memory.
            Commit();
            return true;
        }
        saveProblem = e is SqliteException se ? $"saving to {path} fails: {se.Message}" : e.Message;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        return true;
    }

    // What is at the store's name goes aside with its sidecars (the damaged file, a file put in its place);
    // a fresh file gets every value the game holds, which are all the values there are (the store reads
    // nothing back from disk after it opens). <paramref name="what"/> completes "The progress store X ...".
    private void Rebuild(string what, bool ownSidecarsGo = false)
    {
        // Every key is pending until a fresh file holds it, so a rebuild that fails is retried and never
        // reported as saved.
        _clearAll = false;
        foreach (var kv in _map) _dirty.Add(kv.Key);
        CloseConnection();
        string target;
        try
        {
            if (ownSidecarsGo) RemoveOwnSidecars();
            if (!Directory.Exists(dataDir)) Refound();
            target = AnyExists(path) ? MoveAsideFiles() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The progress store {path} {what} and cannot be moved aside: {e.Message}", e);
        }
        try
        {
            RefuseLinks();
            OpenConnection();
            Execute(CreateTable);
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            PrepareCommands();
            _readOnly = false;
            WritePending();
            NoteOpened();
        }
        catch (SqliteException e)
        {
            CloseConnection();
            throw new IOException($"The progress store {path} {what} and a fresh one cannot be written: {e.Message}", e);
        }
        string moved = target != null ? $"moved it aside to {target} and wrote" : "wrote";
        Log.Warn($"The progress store {path} {what}; {moved} the {_map.Count} keys the game holds into a fresh one.");
    }

    // The data folder was deleted while the game ran: made again, and locked again, since the old locks
    // guard a folder nobody can reach. Another game that took the new folder first keeps it.
    private void Refound()
    {
        Directory.CreateDirectory(dataDir);
        _lock?.Dispose();
        _lock = null;
        _folderLock?.Dispose();
        _folderLock = null;
        try
        {
            _folderLock = TakeFolderLock(dataDir);
            _lock = CreateLockFile(dataDir);
        }
        catch (StoreLockedException e)
        {
            throw new IOException($"its folder was deleted, and another game now uses the new one ({e.Message})", e);
        }
    }

    private void WritePending()
    {
        _pendingBatch.Clear();
        foreach (var key in _dirty)
            _pendingBatch.Add(_map.TryGet(key, out var v) ? (key, true, v) : (key, false, default));
        WriteBatch(_pendingBatch, _clearAll);
        _pendingBatch.Clear();
        _dirty.Clear();
        _clearAll = false;
    }

    private readonly List<(string key, bool present, ProgressValue value)> _pendingBatch = new();

    private void WriteBatch(List<(string key, bool present, ProgressValue value)> batch, bool clearAll)
    {
        using (var tx = _conn.BeginTransaction(deferred: false))
        {
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            _deleteAll.Transaction = tx;
            if (clearAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, present, v) in batch)
            {
                if (present)
                {
                    _upKey.Value = key;
                    _upType.Value = BoxedTypes[(int)v.type];
                    if (v.type == ProgressType.String) { _upValue.SqliteType = SqliteType.Text; _upValue.Value = v.text; }
                    else { _upValue.SqliteType = SqliteType.Integer; _upValue.Value = v.bits; }
                    _upsert.ExecuteNonQuery();
                }
                else if (!clearAll)
                {
                    _delKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
    }

    /// <summary>Commits what is pending (a failure is logged, not thrown), closes the file and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _nextLook = 0;
        try { Commit(); }
        catch (Exception e) { Log.Error($"Saving progress to {path} on close failed: {e.Message}"); }
        _disposed = true;
        CloseConnection();
        _lock?.Dispose();
        _lock = null;
        _folderLock?.Dispose();
        _folderLock = null;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _conn?.Dispose();
        _conn = null;
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SqliteProgressStore), $"the progress store {path} is closed");
    }
}

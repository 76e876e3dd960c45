using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// Content that comes out the same on every start (icon sprites, synthesised sounds) kept on disk after
/// the first start, so later starts read it instead of making it again. Off until a host gives it a
/// folder (tests make everything fresh).
/// <para>
/// An entry is one file: a header (magic, format, the content version it was made by, payload length),
/// the payload, and the payload's SHA-256. The content version is this build of the game's code, so a
/// game whose generators changed never reads what an older one made. A file that is short, foreign,
/// of another version or fails its hash is not trusted: the content is made again and the file
/// replaced. Files are written to a fresh temporary name in the folder (created exclusively, so never
/// through a link planted there) and renamed into place; a folder that is itself a link, or any trouble
/// writing, turns the cache off for the run with one log line, and the game goes on with made content.
/// </para>
/// </summary>
public static class DiskCache
{
    private const uint Magic = 0x43504D54; // "TMPC"
    private const int Format = 1;
    private const int HeaderSize = 4 + 4 + 32 + 8;
    private const int HashSize = 32;

    /// <summary>
    /// The largest entry file read: the largest the game makes is about 260 KiB (the longest sound), so
    /// anything much bigger is not an entry and is replaced without being read.
    /// </summary>
    public const int MaxEntryBytes = 4 << 20;

    private static readonly object _lock = new();
    private static string _folder;
    private static bool _disabled;

    /// <summary>This build's content version: what an entry must have been made by to be read.</summary>
    public static readonly string Version = typeof(DiskCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Entries read from disk and entries made (and written) since the folder was set.</summary>
    public static int hits { get; private set; }
    public static int misses { get; private set; }

    /// <summary>The folder entries live in; null turns the cache off.</summary>
    public static string folder
    {
        get { lock (_lock) return _folder; }
        set
        {
            lock (_lock)
            {
                _folder = value;
                _disabled = false;
                hits = misses = 0;
            }
        }
    }

    /// <summary>The sprite of <paramref name="key"/> from the cache, or made by <paramref name="make"/> and stored.</summary>
    public static Sprite Sprite(string key, Func<Sprite> make) => Entry("sprite-" + key, make, WriteSprite, ReadSprite);

    /// <summary>The clip of <paramref name="key"/> from the cache, or made by <paramref name="make"/> and stored.</summary>
    public static AudioClip Clip(string key, Func<AudioClip> make) => Entry("clip-" + key, make, WriteClip, ReadClip);

    private static T Entry<T>(string key, Func<T> make, Action<BinaryWriter, T> write, Func<BinaryReader, T> read) where T : class
    {
        string path = PathFor(key);
        if (path == null) return make();
        var cached = TryRead(path, read);
        if (cached != null)
        {
            lock (_lock) hits++;
            return cached;
        }
        var made = make();
        lock (_lock) misses++;
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) write(w, made);
        Store(path, payload.GetBuffer().AsSpan(0, (int)payload.Length));
        return made;
    }

    private static string PathFor(string key)
    {
        string dir;
        lock (_lock)
        {
            if (_folder == null || _disabled) return null;
            dir = _folder;
        }
        var safe = new StringBuilder(key.Length);
        foreach (char c in key) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        return Path.Combine(dir, safe + ".bin");
    }

    // The entry's payload, or null when the file is absent or cannot be trusted.
    private static T TryRead<T>(string path, Func<BinaryReader, T> read) where T : class
    {
        try
        {
            if (SafeFile.KindOf(path) != FileKind.Regular) return null;
            var bytes = SafeFile.ReadSmallBytes(path, MaxEntryBytes);
            if (bytes.Length < HeaderSize + HashSize) return null;
            var span = bytes.AsSpan();
            if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Format) return null;
            if (!span.Slice(8, 32).SequenceEqual(VersionBytes())) return null;
            long length = BinaryPrimitives.ReadInt64LittleEndian(span[40..]);
            if (length < 0 || length != bytes.Length - HeaderSize - HashSize) return null;
            var payload = span.Slice(HeaderSize, (int)length);
            Span<byte> hash = stackalloc byte[HashSize];
            SHA256.HashData(payload, hash);
            if (!hash.SequenceEqual(span[(HeaderSize + (int)length)..])) return null;
            using var r = new BinaryReader(new MemoryStream(bytes, HeaderSize, (int)length, writable: false));
            return read(r);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    private static void Store(string path, ReadOnlySpan<byte> payload)
    {
        var dir = Path.GetDirectoryName(path);
        string temp = null;
        try
        {
            if (!EnsureFolder(dir)) return;
            var file = new byte[HeaderSize + payload.Length + HashSize];
            var span = file.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], Format);
            VersionBytes().CopyTo(span[8..]);
            BinaryPrimitives.WriteInt64LittleEndian(span[40..], payload.Length);
            payload.CopyTo(span[HeaderSize..]);
            SHA256.HashData(payload, span[(HeaderSize + payload.Length)..]);
            temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options)) fs.Write(file);
            // A rename replaces whatever has the name (a stale file, a link) and never writes through it.
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff($"the content cache {dir} cannot be written ({e.Message}); content is made at every start");
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // The folder must be a real folder of its own: one that is a link is not written into.
    private static bool EnsureFolder(string dir)
    {
        var info = new DirectoryInfo(dir);
        if (info.Exists)
        {
            if (info.LinkTarget == null) return true;
            TurnOff($"the content cache {dir} is a link; it is not used");
            return false;
        }
        if (File.Exists(dir))
        {
            TurnOff($"the content cache {dir} is a file, not a folder; it is not used");
            return false;
        }
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new DirectoryInfo(dir).LinkTarget == null;
    }

    private static void TurnOff(string why)
    {
        lock (_lock)
        {
            if (_disabled) return;
            _disabled = true;
        }
        Log.Warn(why);
    }

    private static byte[] _versionBytes;

    private static byte[] VersionBytes() => _versionBytes ??= SHA256.HashData(Encoding.UTF8.GetBytes(Version));

    // ------------------------------------------------------------------ payloads

    private static void WriteSprite(BinaryWriter w, Sprite s)
    {
        w.Write(s.name ?? "");
        w.Write(s.border.X); w.Write(s.border.Y); w.Write(s.border.Z); w.Write(s.border.W);
        var t = s.texture;
        w.Write(t != null);
        if (t == null) return;
        w.Write(t.name ?? "");
        w.Write(t.width); w.Write(t.height); w.Write(t.bilinear);
        w.Write(t.rgba);
    }

    private static Sprite ReadSprite(BinaryReader r)
    {
        var s = new Sprite { name = r.ReadString() };
        s.border = new System.Numerics.Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!r.ReadBoolean()) return s;
        string name = r.ReadString();
        int w = r.ReadInt32(), h = r.ReadInt32();
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) throw new InvalidDataException("texture size out of range");
        var t = new Texture2D(w, h) { name = name, bilinear = r.ReadBoolean() };
        if (r.Read(t.rgba, 0, t.rgba.Length) != t.rgba.Length) throw new EndOfStreamException();
        s.texture = t;
        return s;
    }

    private static void WriteClip(BinaryWriter w, AudioClip c)
    {
        w.Write(c.name ?? "");
        w.Write(c.sampleRate);
        w.Write(c.samples.Length);
        foreach (var v in c.samples) w.Write(v);
    }

    private static AudioClip ReadClip(BinaryReader r)
    {
        string name = r.ReadString();
        int rate = r.ReadInt32(), n = r.ReadInt32();
        if (rate <= 0 || n < 0 || n > 60 * 192000) throw new InvalidDataException("clip size out of range");
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = r.ReadSingle();
        return new AudioClip(name, samples, rate);
    }
}

namespace Tempered.Engine;

/// <summary>
/// The player's saved progress: a flat map of keys to one 32-bit int, 32-bit float or text value each.
/// <para>
/// Absent keys read 0, 0f or "" (or the default passed in), and so do unreadable values: a key read as
/// another type than it holds, or a float that is NaN or infinite. A key holds one type at a time: setting it
/// with another type replaces both value and type.
/// Writes are visible to reads at once; <see cref="Commit"/> makes them durable. The frame loop calls
/// <see cref="CommitSoon"/> at the end of every frame, so a crash loses at most the last frame or two.
/// </para>
/// Stores are used from the game thread only.
/// </summary>
public interface IProgressStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int v);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float v);
    string GetString(string key, string defaultValue = "");
    /// <summary>A null value is stored as "".</summary>
    void SetString(string key, string v);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every write since the last commit durable, all or nothing.</summary>
    void Commit();
    /// <summary>
    /// The frame loop's commit: as <see cref="Commit"/>, but a store may finish the write after it returns
    /// (off the game thread). Failures come at a later call. Stores without a slow disk simply commit.
    /// </summary>
    void CommitSoon() => Commit();
}

/// <summary>The type tag kept next to each value (also the <c>type</c> column of the SQLite table).</summary>
internal enum ProgressType : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value. Ints and floats share <see cref="bits"/>; a float keeps its exact bit pattern.</summary>
internal readonly struct ProgressValue : IEquatable<ProgressValue>
{
    public readonly ProgressType type;
    public readonly int bits;
    public readonly string text;

    private ProgressValue(ProgressType type, int bits, string text) { this.type = type; this.bits = bits; this.text = text; }

    public static ProgressValue Int(int v) => new(ProgressType.Int, v, null);
    public static ProgressValue Float(float v) => new(ProgressType.Float, BitConverter.SingleToInt32Bits(v), null);
    public static ProgressValue String(string v) => new(ProgressType.String, 0, v ?? "");
    public static ProgressValue FloatBits(int bits) => new(ProgressType.Float, bits, null);

    public float floatValue => BitConverter.Int32BitsToSingle(bits);

    public bool Equals(ProgressValue o) => type == o.type && bits == o.bits && string.Equals(text, o.text, StringComparison.Ordinal);
    public override bool Equals(object obj) => obj is ProgressValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(type, bits, text);
}

/// <summary>
/// The in-memory map both stores read from, with the typed get/set rules in one place.
/// <see cref="Set"/> reports whether the value actually changed, so a store can skip rewriting a key
/// that a component sets to the same value every frame.
/// </summary>
internal sealed class ProgressMap
{
    private readonly Dictionary<string, ProgressValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public Dictionary<string, ProgressValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public bool TryGet(string key, out ProgressValue v) => _values.TryGetValue(Check(key), out v);

    public int GetInt(string key, int defaultValue)
        => _values.TryGetValue(Check(key), out var v) && v.type == ProgressType.Int ? v.bits : defaultValue;

    // A NaN or an infinity is no usable amount: one in a stored tuning value stops whatever divides or
    // compares by it for good (the forge never strikes again). It reads as unreadable values do.
    public float GetFloat(string key, float defaultValue)
        => _values.TryGetValue(Check(key), out var v) && v.type == ProgressType.Float && float.IsFinite(v.floatValue) ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue)
        => _values.TryGetValue(Check(key), out var v) && v.type == ProgressType.String ? v.text : defaultValue;

    public bool Set(string key, ProgressValue value)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return false;
        _values[key] = value;
        return true;
    }

    public bool Remove(string key) => _values.Remove(Check(key));

    public void Clear() => _values.Clear();

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}

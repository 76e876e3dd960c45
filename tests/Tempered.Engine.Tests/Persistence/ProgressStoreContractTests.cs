/*
 * Runs one set of rules over the memory store and the SQLite store, so that code using
 * IProgressStore can rely on the same answers from both. A test creates a Harness for a kind,
 * writes through its store, calls Settle to end the frame, and checks what Settle returns. For
 * "sqlite-reopened" that is a new store read from disk, so a reference taken before Settle is
 * disposed and must not be used again. Write and AssertHolds share one fixed value per type and
 * have to be changed together.
 */
using System.Globalization;

namespace Tempered.Engine.Tests.Persistence;

/// <summary>
/// The store contract, run against each store. "sqlite-reopened" commits, closes and reopens the store
/// before every check, so it proves that what the file keeps obeys the same rules as the memory.
/// </summary>
public sealed class ProgressStoreContractTests
{
    public static readonly TheoryData<string> Kinds = new() { "memory", "sqlite", "sqlite-reopened" };

    private sealed class Harness : IDisposable
    {
        private readonly string _kind;
        private readonly TempDir _dir;
        /// <summary>
        /// Settle may replace this, so read it afresh after each settle.
        /// </summary>
        public IProgressStore store;

        public Harness(string kind)
        {
            _kind = kind;
            // The memory kind needs no folder and leaves _dir null, which Dispose allows for.
            if (kind == "memory") { store = new MemoryProgressStore(); return; }
            _dir = new TempDir("contract");
            store = SqliteProgressStore.Open(_dir.path);
        }

        /// <summary>The point where the frame would end: commit, and for the reopened kind, restart the game.</summary>
        public IProgressStore Settle()
        {
            store.Commit();
            if (_kind == "sqlite-reopened")
            {
                // The old store must be disposed first, because a folder that is still open
                // refuses a second Open.
                store.Dispose();
                store = SqliteProgressStore.Open(_dir.path);
            }
            return store;
        }

        public void Dispose()
        {
            // The store goes before the folder, since it holds the folder's files while open.
            store.Dispose();
            _dir?.Dispose();
        }
    }

    /// <summary>
    /// Private, so it cannot appear in the signature of a public test method; the theories pass its
    /// names as strings and parse them back.
    /// </summary>
    private enum T { Int, Float, Str }

    /// <summary>
    /// Each value differs from the defaults AssertHolds passes, so a real read can be told from a
    /// fallback.
    /// </summary>
    private static void Write(IProgressStore s, string key, T type)
    {
        switch (type)
        {
            case T.Int: s.SetInt(key, -77); break;
            case T.Float: s.SetFloat(key, 2.75f); break;
            default: s.SetString(key, "written"); break;
        }
    }

    /// <summary>Asserts the key holds the value <see cref="Write"/> gives for <paramref name="type"/> and reads as default otherwise.</summary>
    private static void AssertHolds(IProgressStore s, string key, T type)
    {
        Assert.True(s.HasKey(key));
        // Only the getter of the stored type returns the written value; the other two return their
        // default. After an int write the reads give -77, 9.5 and "dflt".
        Assert.Equal(type == T.Int ? -77 : 123, s.GetInt(key, 123));
        Assert.Equal(type == T.Float ? 2.75f : 9.5f, s.GetFloat(key, 9.5f));
        Assert.Equal(type == T.Str ? "written" : "dflt", s.GetString(key, "dflt"));
    }

    /// <summary>
    /// Reads each type with and without an explicit default, so a store that ignored the caller's
    /// default would fail on 41, -1.5 or "none".
    /// </summary>
    private static void AssertAbsent(IProgressStore s, string key)
    {
        Assert.False(s.HasKey(key));
        Assert.Equal(0, s.GetInt(key));
        Assert.Equal(0f, s.GetFloat(key));
        Assert.Equal("", s.GetString(key));
        Assert.Equal(41, s.GetInt(key, 41));
        Assert.Equal(-1.5f, s.GetFloat(key, -1.5f));
        Assert.Equal("none", s.GetString(key, "none"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void AbsentKeysReadTheDefaults(string kind)
    {
        using var h = new Harness(kind);
        AssertAbsent(h.store, "coins");
        AssertAbsent(h.Settle(), "coins");
    }

    /// <summary>
    /// Three kinds times three types gives nine cases.
    /// </summary>
    public static IEnumerable<object[]> KindsByType()
    {
        foreach (var k in new[] { "memory", "sqlite", "sqlite-reopened" })
            foreach (var t in Enum.GetValues<T>())
                yield return new object[] { k, t.ToString() };
    }

    [Theory, MemberData(nameof(KindsByType))]
    public void AKeyReadAsAnotherTypeReadsTheDefault(string kind, string type)
    {
        using var h = new Harness(kind);
        var t = Enum.Parse<T>(type);
        Write(h.store, "k", t);
        // Checked before and after the settle, because a pending value and a committed one must
        // obey the same rule.
        AssertHolds(h.store, "k", t);
        AssertHolds(h.Settle(), "k", t);
    }

    /// <summary>
    /// Leaves out pairs of equal types: six ordered pairs for each of three kinds, 18 cases.
    /// </summary>
    public static IEnumerable<object[]> KindsByTypeChange()
    {
        foreach (var k in new[] { "memory", "sqlite", "sqlite-reopened" })
            foreach (var from in Enum.GetValues<T>())
                foreach (var to in Enum.GetValues<T>())
                    if (from != to) yield return new object[] { k, from.ToString(), to.ToString() };
    }

    [Theory, MemberData(nameof(KindsByTypeChange))]
    public void SettingAnotherTypeReplacesValueAndType(string kind, string from, string to)
    {
        using var h = new Harness(kind);
        Write(h.store, "k", Enum.Parse<T>(from));
        h.Settle(); // the old type is on disk, not only pending
        Write(h.store, "k", Enum.Parse<T>(to));
        AssertHolds(h.store, "k", Enum.Parse<T>(to));
        AssertHolds(h.Settle(), "k", Enum.Parse<T>(to));
    }

    /// <summary>
    /// Includes both ends of the int range, where a narrower or unsigned column would lose the
    /// value.
    /// </summary>
    public static readonly int[] Ints = { 0, 1, -1, int.MaxValue, int.MinValue, 1_000_003 };

    /// <summary>
    /// Values that a detour through text or rounding could change: negative zero, the smallest and
    /// largest magnitudes, and the float just above 1 (0x3F800001). 16,777,217 is 2^24 + 1, which a
    /// float cannot hold, so the literal is already 16,777,216.
    /// </summary>
    public static readonly float[] Floats =
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue, 16_777_217f, 3.4028e38f,
        BitConverter.Int32BitsToSingle(0x3F800001),
    };

    /// <summary>
    /// Passes raw bits as an int, so the exact NaN pattern reaches the store; 0x7F800000 and
    /// 0xFF800000 are plus and minus infinity.
    /// </summary>
    public static IEnumerable<object[]> KindsByNonFinite()
    {
        foreach (var k in new[] { "memory", "sqlite", "sqlite-reopened" })
            foreach (var bits in new[] { BitConverter.SingleToInt32Bits(float.NaN), unchecked((int)0xFFC00001), 0x7F800000, unchecked((int)0xFF800000) })
                yield return new object[] { k, bits };
    }

    // NaN in either sign and payload, and both infinities: a stored one would otherwise poison every sum
    // and comparison it enters, for good.
    [Theory, MemberData(nameof(KindsByNonFinite))]
    public void ANonFiniteFloatIsUnreadableAndReadsAsTheDefault(string kind, int bits)
    {
        using var h = new Harness(kind);
        h.store.SetFloat("stamina", BitConverter.Int32BitsToSingle(bits));
        Assert.Equal(0f, h.store.GetFloat("stamina"));
        Assert.Equal(0.25f, h.store.GetFloat("stamina", 0.25f));
        var s = h.Settle();
        Assert.True(s.HasKey("stamina"), "the value is kept as written; only reading it gives the default");
        Assert.Equal(0.25f, s.GetFloat("stamina", 0.25f));
        // A finite write makes the key readable again, so a bad value does not block it for later
        // writes.
        s.SetFloat("stamina", 0.5f);
        Assert.Equal(0.5f, h.Settle().GetFloat("stamina", 0.25f));
    }

    /// <summary>
    /// Covers empty text, characters outside ASCII, quotes, line breaks, a zero character in the
    /// middle that must not cut the text short, and a long string.
    /// </summary>
    public static readonly string[] Strings =
    {
        "", " ", "plain", "glühender Stahl", "刀 🗡", "quote ' and \" and \\", "line\nbreak\ttab", "a\0b", new string('x', 20_000),
    };

    [Theory, MemberData(nameof(Kinds))]
    public void ValuesComeBackExactly(string kind)
    {
        using var h = new Harness(kind);
        // The prefixes i, f and s keep the three groups from overwriting each other at the same
        // index.
        for (int i = 0; i < Ints.Length; i++) h.store.SetInt("i" + i, Ints[i]);
        for (int i = 0; i < Floats.Length; i++) h.store.SetFloat("f" + i, Floats[i]);
        for (int i = 0; i < Strings.Length; i++) h.store.SetString("s" + i, Strings[i]);
        var s = h.Settle();
        // The default 12345 is not in the list, so a lost key cannot pass as a match.
        for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], s.GetInt("i" + i, 12345));
        // Compares bits because 0f equals -0f, and a lost sign would otherwise go unnoticed.
        for (int i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(s.GetFloat("f" + i, 12345f)));
        for (int i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], s.GetString("s" + i, "missing"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void KeysAreExactTextAndKeptApart(string kind)
    {
        string[] keys = { "", "coins", "Coins", "coins ", "a'; DROP TABLE progress; --", "ключ 🗝", "$k" };
        using var h = new Harness(kind);
        // Values are 1, 11, 21 and so on. None is 0, the default of a missing key, and none
        // repeats, so keys merged by case, trimming or quoting show up as a wrong number.
        for (int i = 0; i < keys.Length; i++) h.store.SetInt(keys[i], i * 10 + 1);
        var s = h.Settle();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i * 10 + 1, s.GetInt(keys[i]));
        AssertAbsent(s, "COINS");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void NullTextIsStoredAsEmptyAndNullKeysAreRefused(string kind)
    {
        using var h = new Harness(kind);
        // Null text is a value, not a delete: the key exists afterwards and reads as empty text,
        // not as the caller's default.
        h.store.SetString("name", null);
        var s = h.Settle();
        Assert.True(s.HasKey("name"));
        Assert.Equal("", s.GetString("name", "default"));
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null, 1));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null));
        Assert.Throws<ArgumentNullException>(() => s.HasKey(null));
    }

    /// <summary>
    /// Sequences of writes, with "commit" marking the end of a frame. After the sequence (and a final
    /// settle) each listed key must read as expected. Ops: "int k v", "flt k v", "str k v", "del k",
    /// "all" (DeleteAll), "commit". Expectations: "k=int:v", "k=flt:v", "k=str:v", "k=absent".
    /// </summary>
    [Theory]
    [InlineData("int a 1|del a", "a=absent")]
    [InlineData("int a 1|commit|del a", "a=absent")]
    [InlineData("int a 1|commit|del a|str a back", "a=str:back")]
    [InlineData("del nothing|int b 2", "nothing=absent;b=int:2")]
    [InlineData("int a 1|int b 2|commit|all", "a=absent;b=absent")]
    [InlineData("int a 1|int b 2|commit|all|int c 3", "a=absent;b=absent;c=int:3")]
    [InlineData("int a 1|commit|all|int a 4", "a=int:4")]
    [InlineData("int a 1|commit|all|int a 4|del a", "a=absent")]
    [InlineData("int a 1|all|commit|int b 2|commit", "a=absent;b=int:2")]
    [InlineData("str a x|flt a 1.5|int a 7", "a=int:7")]
    [InlineData("int a 1|commit|int a 2|int a 1", "a=int:1")]
    [InlineData("flt a 0.5|commit|all|commit|flt a 0.5", "a=flt:0.5")]
    public void WritesSettleToTheLastOne(string ops, string expected)
    {
        foreach (var kind in new[] { "memory", "sqlite", "sqlite-reopened" })
        {
            using var h = new Harness(kind);
            foreach (var op in ops.Split('|'))
            {
                var p = op.Split(' ');
                // Fetched again for each op, because a "commit" may have replaced the store.
                var s = h.store;
                switch (p[0])
                {
                    case "int": s.SetInt(p[1], int.Parse(p[2], CultureInfo.InvariantCulture)); break;
                    case "flt": s.SetFloat(p[1], float.Parse(p[2], CultureInfo.InvariantCulture)); break;
                    case "str": s.SetString(p[1], p[2]); break;
                    case "del": s.DeleteKey(p[1]); break;
                    case "all": s.DeleteAll(); break;
                    case "commit": h.Settle(); break;
                    default: throw new ArgumentException(op);
                }
            }
            // Ops after the last "commit" are settled here together. In "int a 1|commit|all|int a
            // 4" the delete and the new write share this commit, and the write must win, leaving
            // 4.
            var final = h.Settle();
            foreach (var e in expected.Split(';'))
            {
                // Splits at the first equals sign: "a=int:4" gives key "a" and want "int:4", which
                // then splits into type "int" and value "4".
                var (key, want) = (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]);
                string why = $"{kind}: after '{ops}', {key}";
                if (want == "absent") { Assert.False(final.HasKey(key), why); continue; }
                var (type, value) = (want[..3], want[4..]);
                Assert.True(final.HasKey(key), why);
                switch (type)
                {
                    // The defaults int.MinValue, NaN and null match no expected value, so a key
                    // stored under the wrong type fails here.
                    case "int": Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), final.GetInt(key, int.MinValue)); break;
                    case "flt": Assert.Equal(float.Parse(value, CultureInfo.InvariantCulture), final.GetFloat(key, float.NaN)); break;
                    default: Assert.Equal(value, final.GetString(key, null)); break;
                }
            }
        }
    }
}

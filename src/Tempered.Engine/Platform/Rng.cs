using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// A small deterministic generator (xoshiro128**, seeded through SplitMix64): the same seed gives the same
/// numbers on every machine and runtime version, which <see cref="System.Random"/> does not promise.
/// Not thread-safe; the game draws from the game thread.
/// </summary>
public sealed class RandomSource
{
    /// <summary>Float draws pick one of UnitSteps + 1 evenly spaced points, both ends included.</summary>
    internal const uint UnitSteps = 1u << 24;

    private uint _s0, _s1, _s2, _s3;
    private readonly Func<uint> _forced;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>A source whose raw 32-bit draws come from <paramref name="rawDraws"/> (tests force the extremes).</summary>
    internal RandomSource(Func<uint> rawDraws) => _forced = rawDraws;

    public void Seed(int seed)
    {
        ulong x = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        // xoshiro must not start from all zeros; SplitMix practically never gives that, but be certain.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        if (_forced != null) return _forced();
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, bound) without modulo bias (Lemire's multiply-and-reject).</summary>
    internal uint NextBelow(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>A float between a and b, both included (a may be larger than b).</summary>
    public float Range(float a, float b) => Scale(NextBelow(UnitSteps + 1), a, b);

    /// <summary>
    /// Maps a draw 0..UnitSteps onto a..b. The ends are returned as given: a + (b - a) * 1 is not always b
    /// in floats, and "both ends included" has to hold exactly.
    /// </summary>
    internal static float Scale(uint step, float a, float b)
    {
        if (step == 0) return a;
        if (step >= UnitSteps) return b;
        float v = a + (b - a) * (step * (1f / UnitSteps));
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>An int between a and b, both included (a may be larger than b).</summary>
    public int RangeInclusive(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        ulong span = (ulong)((long)b - a) + 1;
        if (span > uint.MaxValue) return unchecked((int)NextUInt());
        return (int)(a + (long)NextBelow((uint)span));
    }

    /// <summary>A float in 0..1, both included.</summary>
    public float value => Range(0f, 1f);

    /// <summary>A point inside or on the unit circle, uniform over its area.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }
}

/// <summary>
/// The game's one random source. <see cref="Seed"/> fixes the sequence (tests, replays); until then it
/// starts from an unpredictable seed. Game thread only.
/// </summary>
public static class Rng
{
    private static readonly RandomSource _source = new(System.Random.Shared.Next());

    public static void Seed(int seed) => _source.Seed(seed);

    /// <summary>A float between a and b, both included.</summary>
    public static float Range(float a, float b) => _source.Range(a, b);

    /// <summary>An int between a and b, both included.</summary>
    public static int RangeInclusive(int a, int b) => _source.RangeInclusive(a, b);

    /// <summary>A float in 0..1, both included.</summary>
    public static float value => _source.value;

    public static Vector2 InsideUnitCircle() => _source.InsideUnitCircle();
}

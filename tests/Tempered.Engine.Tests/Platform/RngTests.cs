/*
 * Checks that random ranges reach both of their ends, that draws are spread evenly and that a seed
 * fixes the sequence. RandomSourceTests works on instances of its own, some of them fed by a
 * delegate that returns one fixed raw value, so it shares no state with other tests. RngTests
 * drives the static Rng, whose seed belongs to the process, and therefore joins the
 * PlatformStatics collection defined here.
 */
namespace Tempered.Engine.Tests.Platform;

/// <summary>Tests that change process-wide platform statics (Rng's seed, Resources.root, SystemInfo) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformStatics
{
    /// <summary>
    /// A constant, because attribute arguments must be; the collection definition and the classes
    /// that join it have to use the same name.
    /// </summary>
    public const string Name = "Platform statics";
}

public sealed class RandomSourceTests
{
    /// <summary>
    /// Includes reversed ends (3, -2), equal ends, and a span so narrow for its size that few
    /// floats fit: near 1e6 they lie 0.0625 apart, so 1e6 to 1e6 + 0.5 holds only 9 values.
    /// </summary>
    public static readonly TheoryData<float, float> FloatRanges = new()
    {
        { 0f, 1f }, { 0.1f, 0.3f }, { -5f, 7.3f }, { 3f, -2f }, { -0.7f, -0.2f }, { 1e-3f, 123456.78f },
        { 1e6f, 1e6f + 0.5f }, { -1e30f, 1e30f }, { 2.5f, 2.5f },
        // Pairs where a + (b - a) * 1 rounds to just below b.
        { -73.12715148925781f, 69.48674774169922f }, { -12.422481536865234f, -0.8375517129898071f },
    };

    [Theory, MemberData(nameof(FloatRanges))]
    public void FloatDrawsReachBothEndsExactlyAndNeverLeave(float a, float b)
    {
        // The first and last of the 2^24 + 1 grid points are the ends as given, bit for bit.
        Assert.Equal(a, RandomSource.Scale(0, a, b));
        // For the last two pairs plain interpolation stops just below b, so Scale has to give the
        // end itself at the last step.
        Assert.Equal(b, RandomSource.Scale(RandomSource.UnitSteps, a, b));
        // The ends may come in either order, while Assert.InRange needs the lower one first.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        foreach (uint step in new uint[] { 1, 2, RandomSource.UnitSteps / 2, RandomSource.UnitSteps - 2, RandomSource.UnitSteps - 1 })
            Assert.InRange(RandomSource.Scale(step, a, b), lo, hi);
        var r = new RandomSource(11);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Theory, MemberData(nameof(FloatRanges))]
    public void TheHighestAndLowestRawDrawsGiveTheEnds(float a, float b)
    {
        // Raw 1 is the lowest draw the unbiased bounded draw keeps (raw 0 falls in its rejection zone).
        Assert.Equal(b, new RandomSource(() => uint.MaxValue).Range(a, b));
        // A source that kept returning 0 would be rejected on each redraw and the call would not
        // end, so 1 stands for the low end.
        Assert.Equal(a, new RandomSource(() => 1u).Range(a, b));
        Assert.Equal(1f, new RandomSource(() => uint.MaxValue).value);
        Assert.Equal(0f, new RandomSource(() => 1u).value);
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(7u)]
    [InlineData(0x80000001u)]
    public void BoundedDrawsCoverTheirWholeRange(uint bound)
    {
        // Range draws from NextBelow(2^24 + 1); this is what makes its top grid point (the end b) reachable.
        var r = new RandomSource(3);
        var seen = new HashSet<uint>();
        uint top = 0;
        for (int i = 0; i < 4000; i++)
        {
            uint v = r.NextBelow(bound);
            Assert.True(v < bound, $"{v} is not below {bound}");
            seen.Add(v);
            top = Math.Max(top, v);
        }
        // With 4000 draws a small bound must show each of its values. A bound of 0x80000001 has
        // far too many to count, so there it is enough that some draw lands in the top quarter.
        if (bound <= 7) Assert.Equal((int)bound, seen.Count);
        else Assert.True(top > bound / 2 + bound / 4, "draws stay in the lower part of a large range");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 5)]
    [InlineData(3, -1)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntegerRangesIncludeBothEnds(int a, int b)
    {
        var r = new RandomSource(99);
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.RangeInclusive(a, b);
            Assert.InRange(v, lo, hi);
            seen.Add(v);
        }
        // Every draw was in range, so a full count means each value came up: (5, 5) gives 1 and
        // the reversed (3, -1) gives 5.
        Assert.Equal((long)hi - lo + 1, seen.Count);
    }

    [Fact]
    public void TheFullIntRangeDoesNotOverflow()
    {
        var r = new RandomSource(5);
        int negative = 0, positive = 0;
        for (int i = 0; i < 1000; i++)
        {
            // This range has 2^32 values, one more than a uint can hold, so a width counted in 32
            // bits would wrap to 0.
            int v = r.RangeInclusive(int.MinValue, int.MaxValue);
            if (v < 0) negative++; else positive++;
        }
        // About 500 are expected with a standard deviation near 16, so the limits are some six
        // deviations away.
        Assert.InRange(negative, 400, 600);
        Assert.InRange(positive, 400, 600);
    }

    [Fact]
    public void SmallIntegerRangesAreEven()
    {
        var r = new RandomSource(2024);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++) counts[r.RangeInclusive(0, 9)]++;
        // Chi-square with 9 degrees of freedom; 27.9 is the 0.1 % tail.
        double chi = counts.Sum(c => (c - 10_000.0) * (c - 10_000.0) / 10_000.0);
        Assert.True(chi < 27.9, $"chi-square {chi:0.0} for counts {string.Join(", ", counts)}");
    }

    /// <summary>
    /// Mixes all kinds of draw, five numbers a round, so that a kind which consumed a different
    /// number of raw values would shift everything after it. The source is left advanced, which is
    /// why ASeedFixesTheSequence seeds it again before comparing.
    /// </summary>
    private static List<float> Sequence(RandomSource r)
    {
        var list = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(r.Range(-3f, 3f));
            list.Add(r.RangeInclusive(0, 1000));
            list.Add(r.value);
            var p = r.InsideUnitCircle();
            list.Add(p.X); list.Add(p.Y);
        }
        return list;
    }

    [Fact]
    public void ASeedFixesTheSequence()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var first = Sequence(a);
        Assert.Equal(first, Sequence(b));
        Assert.NotEqual(first, Sequence(new RandomSource(1235)));
        a.Seed(1234);
        Assert.Equal(first, Sequence(a));
    }

    [Fact]
    public void PointsFallInsideTheUnitCircleAllAround()
    {
        var r = new RandomSource(8);
        var quadrants = new int[4];
        for (int i = 0; i < 10_000; i++)
        {
            var p = r.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside");
            // The index adds 1 for a negative X and 2 for a negative Y, so (-0.3, 0.5) counts in
            // slot 1. Each slot should get about 2500.
            quadrants[(p.X >= 0 ? 0 : 1) + (p.Y >= 0 ? 0 : 2)]++;
        }
        Assert.All(quadrants, q => Assert.InRange(q, 2200, 2800));
    }
}

[Collection(PlatformStatics.Name)]
public sealed class RngTests
{
    [Fact]
    public void TheSharedSourceFollowsItsSeed()
    {
        Rng.Seed(77);
        var shared = new List<float> { Rng.Range(0f, 10f), Rng.RangeInclusive(1, 6), Rng.value, Rng.InsideUnitCircle().X };
        var own = new RandomSource(77);
        // Must make the same draws in the same order as the line for the shared source, since each
        // draw advances the state.
        var expected = new List<float> { own.Range(0f, 10f), own.RangeInclusive(1, 6), own.value, own.InsideUnitCircle().X };
        Assert.Equal(expected, shared);
    }
}

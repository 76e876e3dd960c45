/*
 * Checks the clips SoundBank makes by reading their raw samples: format, length, loudness, fading,
 * ring and repeatability. Two theories run over the names in Named, which Get turns into clips;
 * the other tests call the bank or its seeded clip makers directly. Peak and Rms are the shared
 * measures of loudness: one finds the single loudest sample, the other the average strength of a
 * stretch.
 */
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class SoundBankTests
{
    public static TheoryData<string> Named => new() { "clank0", "clank1", "clank2", "Swoosh", "Squelch", "CoinChime", "Click", "Thud", "Clang", "Whoosh" };

    /// <summary>
    /// A name without an arm of its own is taken for a clank and read by its last character:
    /// "clank2" gives '2' − '0' = 2. A new sound in Named therefore needs an arm here too.
    /// </summary>
    private static AudioClip Get(string name) => name switch
    {
        "Swoosh" => SoundBank.Swoosh,
        "Squelch" => SoundBank.Squelch,
        "CoinChime" => SoundBank.CoinChime,
        "Click" => SoundBank.Click,
        "Thud" => SoundBank.Thud,
        "Clang" => SoundBank.Clang,
        "Whoosh" => SoundBank.Whoosh,
        _ => SoundBank.Clanks[name[^1] - '0'],
    };

    private static float Peak(AudioClip c) => c.samples.Max(MathF.Abs);

    /// <summary>
    /// The sum is a double, since tens of thousands of small squares would lose precision in a
    /// float. An empty span gives 0 instead of 0/0.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Clips_are_short_mono_44k_audible_and_never_clip(string name)
    {
        var clip = Get(name);
        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, 0.03f, 1.2f);
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(clip), 0.05f, 0.9f);
        Assert.True(Rms(clip.samples) > 0.01f, $"{name} is nearly silent");
        // No click at the ends.
        Assert.True(MathF.Abs(clip.samples[0]) < 0.05f && MathF.Abs(clip.samples[^1]) < 0.05f);
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Sounds_die_away(string name)
    {
        var s = Get(name).samples;
        // The last fifth is measured against the clip's own average, so quiet and loud clips are
        // judged alike: of 22,050 samples the last 4,410 count.
        int fifth = s.Length / 5;
        Assert.True(Rms(s.AsSpan(s.Length - fifth)) < Rms(s) * 0.6f, $"{name} does not fade");
    }

    [Fact]
    public void Clanks_are_several_different_variants_and_the_loudest_sounds()
    {
        var clanks = SoundBank.Clanks;
        Assert.True(clanks.Count >= 3);
        for (int a = 0; a < clanks.Count; a++)
            for (int b = a + 1; b < clanks.Count; b++)
                Assert.False(clanks[a].samples.AsSpan().SequenceEqual(clanks[b].samples), $"clanks {a} and {b} are the same");
        // The quietest clank sets the ceiling, which keeps the other sounds below all the clanks;
        // the 1e-4 forgives rounding where peaks are equal.
        float quietestClank = clanks.Min(Peak);
        foreach (var other in new[] { SoundBank.Swoosh, SoundBank.Squelch, SoundBank.CoinChime, SoundBank.Click, SoundBank.Thud, SoundBank.Clang, SoundBank.Whoosh })
            Assert.True(Peak(other) <= quietestClank + 1e-4f, $"{other.name} is louder than a clank");
    }

    [Fact]
    public void A_seed_always_makes_the_same_clip_and_another_seed_another()
    {
        var a = SoundBank.ClankClip(42);
        var b = SoundBank.ClankClip(42);
        var c = SoundBank.ClankClip(43);
        Assert.True(a.samples.AsSpan().SequenceEqual(b.samples));
        Assert.False(a.samples.AsSpan().SequenceEqual(c.samples));
        Assert.True(SoundBank.SwooshClip(1).samples.AsSpan().SequenceEqual(SoundBank.SwooshClip(1).samples));
    }

    [Fact]
    public void Making_sounds_leaves_the_game_random_sequence_alone()
    {
        Rng.Seed(9);
        float expected = Rng.value;
        // The same seed again restarts the sequence. One draw from Rng inside a clip maker would
        // shift the next value away from the expected one.
        Rng.Seed(9);
        SoundBank.ClankClip(7);
        SoundBank.SquelchClip(7);
        Assert.Equal(expected, Rng.value);
    }

    [Fact]
    public void A_clank_rings_with_partials_that_are_not_harmonics()
    {
        // Find the two strongest spectral peaks of the clank's first 0.2 s; a metallic ring's partials are
        // not whole multiples of each other (a plain tone's would be).
        var s = SoundBank.ClankClip(5).samples;
        // At 44,100 samples a second this is about 0.19 s; a shorter clip would run past its end
        // in the loop below.
        int n = 8192;
        var peaks = new List<(float freq, float mag)>();
        for (int f = 200; f <= 9000; f += 10)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                // A Hann window fades both ends of the stretch to zero. Without it the hard cuts
                // would smear each partial and raise false peaks.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                double a = 2 * Math.PI * f * i / 44100.0;
                // Summing against both cosine and sine makes the magnitude independent of the
                // partial's phase.
                re += s[i] * w * Math.Cos(a); im += s[i] * w * Math.Sin(a);
            }
            peaks.Add((f, (float)Math.Sqrt(re * re + im * im)));
        }
        // Greater than the left neighbour but only at least the right one: a flat top two steps
        // wide counts once. The two ends of the range lack a neighbour and are left out.
        var maxima = peaks.Where((p, i) => i > 0 && i < peaks.Count - 1 && p.mag > peaks[i - 1].mag && p.mag >= peaks[i + 1].mag)
            .OrderByDescending(p => p.mag).ToList();
        var first = maxima[0];
        // The next partial: the strongest peak well away from the first (its own lobe and beating twin excluded).
        var second = maxima.First(p => MathF.Abs(p.freq - first.freq) > 100f);
        // Larger over smaller keeps the ratio at 1 or more. Partials at 1,000 and 2,760 Hz give
        // 2.76, which is 0.24 from 3 and passes; 1,000 and 2,000 give 0 and fail.
        float ratio = MathF.Max(first.freq, second.freq) / MathF.Min(first.freq, second.freq);
        Assert.True(MathF.Abs(ratio - MathF.Round(ratio)) > 0.15f, $"partials at {first.freq} and {second.freq} Hz");
    }
}

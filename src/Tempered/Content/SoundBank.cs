using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The game's sounds, synthesised at 44.1 kHz mono: short, with peaks under 0.9 and the clanks the loudest.
/// The named clips are made once and shared; the <c>…Clip(seed)</c> functions make a fresh variant, the
/// same for the same seed (a local <see cref="Random"/> so the game's random sequence is untouched).
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;
    public const int ClankVariants = 5;

    private const float ClankPeak = 0.85f;

    private static readonly Lazy<AudioClip[]> _clanks = new(() =>
    {
        var list = new AudioClip[ClankVariants];
        for (int i = 0; i < ClankVariants; i++) list[i] = ClankClip(101 + i * 17);
        return list;
    });
    private static readonly Lazy<AudioClip> _swoosh = new(() => SwooshClip(7));
    private static readonly Lazy<AudioClip> _squelch = new(() => SquelchClip(11));
    private static readonly Lazy<AudioClip> _coin = new(() => CoinChimeClip(13));
    private static readonly Lazy<AudioClip> _click = new(() => ClickClip(17));
    private static readonly Lazy<AudioClip> _thud = new(() => ThudClip(19));
    private static readonly Lazy<AudioClip> _clang = new(() => ClangClip(23));
    private static readonly Lazy<AudioClip> _whoosh = new(() => WhooshClip(29));
    private static readonly Lazy<AudioClip> _fanfare = new(() => FanfareClip(31));

    /// <summary>Forge clanks: the anvil's ring at slightly different pitches; pick one per blow.</summary>
    public static IReadOnlyList<AudioClip> Clanks => _clanks.Value;
    public static AudioClip Swoosh => _swoosh.Value;
    public static AudioClip Squelch => _squelch.Value;
    public static AudioClip CoinChime => _coin.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip Thud => _thud.Value;
    public static AudioClip Clang => _clang.Value;
    public static AudioClip Whoosh => _whoosh.Value;
    /// <summary>A finished blade giving way to the next tier.</summary>
    public static AudioClip Fanfare => _fanfare.Value;

    // ------------------------------------------------------------------ generators

    /// <summary>
    /// A hammer on hot steel over the anvil: a short noise crack, then a ring of inharmonic partials (the
    /// ratios of a free bar, a little detuned so they beat) dying away, the high ones first.
    /// </summary>
    public static AudioClip ClankClip(int seed)
    {
        var rnd = new Random(seed);
        float length = 0.62f + (float)rnd.NextDouble() * 0.18f;
        var s = new float[Samples(length)];
        float f0 = 620f + (float)rnd.NextDouble() * 480f;
        float[] ratios = { 1f, 2.756f, 5.404f, 8.933f, 1.502f };
        float[] amps = { 1f, 0.55f, 0.32f, 0.16f, 0.22f };
        float tau0 = 0.24f + (float)rnd.NextDouble() * 0.12f;
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = f0 * ratios[k] * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.02f);
            if (f > SampleRate * 0.45f) continue;
            float tau = tau0 / MathF.Pow(ratios[k], 0.55f);
            float detune = 1f + 0.0035f * (k + 1);
            float phase = (float)rnd.NextDouble() * MathF.PI * 2f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Exp(-t / tau);
                float w = 2f * MathF.PI * f * t;
                s[i] += amps[k] * env * (0.7f * MathF.Sin(w + phase) + 0.3f * MathF.Sin(w * detune + phase));
            }
        }
        AddNoiseBurst(s, rnd, 0.012f, 0.9f, 0.003f, highPass: true);
        Finish(s, ClankPeak);
        return new AudioClip("clank" + seed, s, SampleRate);
    }

    /// <summary>Two blades meeting: brighter and longer than a clank, with a scrape of noise.</summary>
    public static AudioClip ClangClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.85f)];
        float f0 = 1450f + (float)rnd.NextDouble() * 500f;
        float[] ratios = { 1f, 1.513f, 2.33f, 3.71f, 5.12f };
        float[] amps = { 1f, 0.7f, 0.45f, 0.25f, 0.15f };
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = f0 * ratios[k];
            if (f > SampleRate * 0.45f) continue;
            float tau = 0.32f / MathF.Pow(ratios[k], 0.5f);
            float phase = (float)rnd.NextDouble() * MathF.PI * 2f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                s[i] += amps[k] * MathF.Exp(-t / tau) * MathF.Sin(2f * MathF.PI * f * t * (1f + 0.002f * MathF.Sin(2f * MathF.PI * 6f * t)) + phase);
            }
        }
        AddNoiseBurst(s, rnd, 0.03f, 0.7f, 0.01f, highPass: true);
        Finish(s, 0.8f);
        return new AudioClip("clang" + seed, s, SampleRate);
    }

    /// <summary>A body blow: a low thump falling in pitch, with a muffled knock.</summary>
    public static AudioClip ThudClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.3f)];
        float f0 = 95f + (float)rnd.NextDouble() * 25f;
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 * (0.6f + 0.8f * MathF.Exp(-t / 0.04f));
            phase += 2f * MathF.PI * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.09f);
        }
        AddNoiseBurst(s, rnd, 0.05f, 0.6f, 0.015f, highPass: false);
        Finish(s, 0.8f);
        return new AudioClip("thud" + seed, s, SampleRate);
    }

    /// <summary>A blade swipe: noise through a band-pass that sweeps up and back down, swelling and fading.</summary>
    public static AudioClip SwooshClip(int seed) => Sweep("swoosh" + seed, seed, 0.28f, 700f, 3200f, 900f, 0.5f);

    /// <summary>A heavier, lower swing.</summary>
    public static AudioClip WhooshClip(int seed) => Sweep("whoosh" + seed, seed, 0.45f, 260f, 1100f, 380f, 0.55f);

    /// <summary>A juicy cut: a wet splat of low noise and a bubbling pitch drop.</summary>
    public static AudioClip SquelchClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.34f)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 240f * MathF.Exp(-t / 0.08f) + 70f;
            phase += 2f * MathF.PI * f / SampleRate;
            float am = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 38f * t);
            s[i] = 0.7f * MathF.Sin(phase) * am * MathF.Exp(-t / 0.1f);
        }
        // Splat: low-passed noise with a quick rise.
        float low = 0f, band = 0f;
        float fc = 2f * MathF.Sin(MathF.PI * 900f / SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = (float)(rnd.NextDouble() * 2 - 1);
            low += fc * band; float high = n - low - 0.6f * band; band += fc * high;
            float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.07f);
            s[i] += 1.3f * low * env;
        }
        Finish(s, 0.6f);
        return new AudioClip("squelch" + seed, s, SampleRate);
    }

    /// <summary>A coin: two bright bell notes a fifth apart, the second just after the first.</summary>
    public static AudioClip CoinChimeClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.62f)];
        float baseF = 1318.5f * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.02f);
        AddBell(s, baseF, 0f, 0.22f, 0.8f);
        AddBell(s, baseF * 1.4983f, 0.075f, 0.3f, 1f);
        Finish(s, 0.55f);
        return new AudioClip("coin" + seed, s, SampleRate);
    }

    /// <summary>A quick rising arpeggio of bells (root, third, fifth) landing on the octave.</summary>
    public static AudioClip FanfareClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.95f)];
        float f = 1046.5f * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.01f);
        AddBell(s, f, 0f, 0.16f, 0.7f);
        AddBell(s, f * 1.2599f, 0.07f, 0.18f, 0.75f);
        AddBell(s, f * 1.4983f, 0.14f, 0.22f, 0.85f);
        AddBell(s, f * 2f, 0.23f, 0.5f, 1f);
        Finish(s, 0.55f);
        return new AudioClip("fanfare" + seed, s, SampleRate);
    }

    /// <summary>A soft button click: a tiny pitched tick.</summary>
    public static AudioClip ClickClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.05f)];
        float f = 1900f + (float)rnd.NextDouble() * 300f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t / 0.006f) + 0.3f * MathF.Sin(2f * MathF.PI * f * 0.5f * t) * MathF.Exp(-t / 0.012f);
        }
        AddNoiseBurst(s, rnd, 0.004f, 0.3f, 0.001f, highPass: true);
        Finish(s, 0.4f);
        return new AudioClip("click" + seed, s, SampleRate);
    }

    // ------------------------------------------------------------------ helpers

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static AudioClip Sweep(string name, int seed, float length, float fStart, float fPeak, float fEnd, float peak)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(length)];
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float f = u < 0.45f ? fStart + (fPeak - fStart) * (u / 0.45f) : fPeak + (fEnd - fPeak) * ((u - 0.45f) / 0.55f);
            float fc = 2f * MathF.Sin(MathF.PI * MathF.Min(f, 6000f) / SampleRate);
            float n = (float)(rnd.NextDouble() * 2 - 1);
            low += fc * band; float high = n - low - 0.5f * band; band += fc * high;
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            s[i] = band * env * env;
        }
        Finish(s, peak);
        return new AudioClip(name, s, SampleRate);
    }

    private static void AddBell(float[] s, float f, float start, float tau, float amp)
    {
        int i0 = Samples(start);
        float[] ratios = { 1f, 2.0f, 3.01f, 4.2f };
        float[] amps = { 1f, 0.45f, 0.22f, 0.1f };
        for (int k = 0; k < ratios.Length; k++)
        {
            float fk = f * ratios[k];
            if (fk > SampleRate * 0.45f) continue;
            float tk = tau / MathF.Sqrt(ratios[k]);
            for (int i = i0; i < s.Length; i++)
            {
                float t = (i - i0) / (float)SampleRate;
                s[i] += amp * amps[k] * MathF.Exp(-t / tk) * MathF.Sin(2f * MathF.PI * fk * t);
            }
        }
    }

    /// <summary>A burst of noise at the start: the strike itself.</summary>
    private static void AddNoiseBurst(float[] s, Random rnd, float seconds, float amp, float tau, bool highPass)
    {
        int n = Math.Min(s.Length, Samples(seconds));
        float prev = 0f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float x = (float)(rnd.NextDouble() * 2 - 1);
            float y;
            if (highPass) { y = x - prev; prev = x; }
            else { lp += 0.08f * (x - lp); y = lp * 3f; }
            s[i] += amp * y * MathF.Exp(-t / tau);
        }
    }

    /// <summary>Short fades at both ends (no clicks), then scales to the wanted peak.</summary>
    private static void Finish(float[] s, float peak)
    {
        int fadeIn = Math.Min(s.Length / 4, 44);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(s.Length / 3, Samples(0.02f));
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}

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
        for (int i = 0; i < ClankVariants; i++)
        {
            int seed = 101 + i * 17;
            list[i] = DiskCache.Clip("clank" + seed, () => ClankClip(seed));
        }
        return list;
    });
    private static readonly Lazy<AudioClip> _swoosh = new(() => DiskCache.Clip("swoosh7", () => SwooshClip(7)));
    private static readonly Lazy<AudioClip> _squelch = new(() => DiskCache.Clip("squelch11", () => SquelchClip(11)));
    private static readonly Lazy<AudioClip> _coin = new(() => DiskCache.Clip("coin13", () => CoinChimeClip(13)));
    private static readonly Lazy<AudioClip> _click = new(() => DiskCache.Clip("click17", () => ClickClip(17)));
    private static readonly Lazy<AudioClip> _thud = new(() => DiskCache.Clip("thud19", () => ThudClip(19)));
    private static readonly Lazy<AudioClip> _clang = new(() => DiskCache.Clip("clang23", () => ClangClip(23)));
    private static readonly Lazy<AudioClip> _whoosh = new(() => DiskCache.Clip("whoosh29", () => WhooshClip(29)));
    private static readonly Lazy<AudioClip> _fanfare = new(() => DiskCache.Clip("fanfare31", () => FanfareClip(31)));

    private static readonly Lazy<AudioClip> _purchase = new(() => DiskCache.Clip("purchase37", () => PurchaseClip(37)));
    private static readonly Lazy<AudioClip> _victory = new(() => DiskCache.Clip("victory41", () => VictoryClip(41)));
    private static readonly Lazy<AudioClip> _defeat = new(() => DiskCache.Clip("defeat43", () => DefeatClip(43)));
    private static readonly Lazy<AudioClip> _raceWon = new(() => DiskCache.Clip("racewon47", () => RaceResultClip(47, won: true)));
    private static readonly Lazy<AudioClip> _raceLost = new(() => DiskCache.Clip("racelost53", () => RaceResultClip(53, won: false)));
    private static readonly Lazy<AudioClip> _forgeTheme = new(() => DiskCache.Clip("forgetheme59", () => ForgeThemeClip(59)));
    private static readonly Lazy<AudioClip> _duelTheme = new(() => DiskCache.Clip("dueltheme61", () => DuelThemeClip(61)));

    /// <summary>An upgrade bought: three quick bells climbing, a bright "ka-ching".</summary>
    public static AudioClip Purchase => _purchase.Value;
    /// <summary>A won sword fight: a rising fanfare that holds its last chord.</summary>
    public static AudioClip Victory => _victory.Value;
    /// <summary>A lost sword fight: three falling minor notes over a low thud.</summary>
    public static AudioClip Defeat => _defeat.Value;
    /// <summary>The fruit race's result: a short rise when won, a short fall when lost.</summary>
    public static AudioClip RaceWon => _raceWon.Value;
    public static AudioClip RaceLost => _raceLost.Value;
    /// <summary>The forge's quiet loop: a warm drone with the fire's crackle and now and then a soft bell.</summary>
    public static AudioClip ForgeTheme => _forgeTheme.Value;
    /// <summary>The duel scenes' quiet loop: a low pulse under a minor drone.</summary>
    public static AudioClip DuelTheme => _duelTheme.Value;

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

    /// <summary>Three bells climbing fast (a major triad's top), over the click of a till.</summary>
    public static AudioClip PurchaseClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.5f)];
        float f = 1568f * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.01f);
        AddBell(s, f, 0f, 0.12f, 0.7f);
        AddBell(s, f * 1.2599f, 0.05f, 0.14f, 0.8f);
        AddBell(s, f * 1.4983f, 0.1f, 0.25f, 1f);
        AddNoiseBurst(s, rnd, 0.006f, 0.4f, 0.0015f, highPass: true);
        Finish(s, 0.55f);
        return new AudioClip("purchase" + seed, s, SampleRate);
    }

    /// <summary>A fanfare: root, third, fifth, octave, the octave's third, the last two held as a chord.</summary>
    public static AudioClip VictoryClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(1.5f)];
        float f = 784f * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.01f);
        float[] steps = { 1f, 1.2599f, 1.4983f, 2f, 2.5198f };
        for (int i = 0; i < steps.Length; i++) AddBell(s, f * steps[i], i * 0.09f, i >= 3 ? 0.6f : 0.18f, i >= 3 ? 1f : 0.75f);
        AddTone(s, f * 0.5f, 0.36f, 1.1f, 0.35f);
        Finish(s, 0.6f);
        return new AudioClip("victory" + seed, s, SampleRate);
    }

    /// <summary>Three falling minor notes (fifth, minor third, root) and a low thud under the first.</summary>
    public static AudioClip DefeatClip(int seed)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(1.4f)];
        float f = 392f * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.01f);
        AddTone(s, f, 0f, 0.35f, 0.8f);
        AddTone(s, f * 0.8409f, 0.3f, 0.35f, 0.8f);
        AddTone(s, f * 0.6674f, 0.6f, 0.75f, 1f);
        AddTone(s, 70f, 0f, 0.3f, 0.7f);
        Finish(s, 0.55f);
        return new AudioClip("defeat" + seed, s, SampleRate);
    }

    /// <summary>The race's result: two quick bells up a fifth when won, two soft tones down a minor third when lost.</summary>
    public static AudioClip RaceResultClip(int seed, bool won)
    {
        var rnd = new Random(seed);
        var s = new float[Samples(0.7f)];
        float f = (won ? 1046.5f : 523.25f) * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.01f);
        if (won)
        {
            AddBell(s, f, 0f, 0.15f, 0.8f);
            AddBell(s, f * 1.4983f, 0.11f, 0.35f, 1f);
        }
        else
        {
            AddTone(s, f, 0f, 0.25f, 0.9f);
            AddTone(s, f * 0.8409f, 0.2f, 0.4f, 1f);
        }
        Finish(s, 0.5f);
        return new AudioClip((won ? "racewon" : "racelost") + seed, s, SampleRate);
    }

    /// <summary>
    /// Eight seconds that loop seamlessly: a drone on A and E whose every partial fits a whole number of
    /// cycles into the loop, a slow swell, the fire's sparse crackle, and a soft pentatonic bell each
    /// second that has died away before the loop comes round.
    /// </summary>
    public static AudioClip ForgeThemeClip(int seed)
    {
        var rnd = new Random(seed);
        const float length = 8f;
        var s = new float[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 0.25f * t);
            s[i] = swell * (0.5f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 165f * t)
                            + 0.12f * MathF.Sin(2f * MathF.PI * 220f * t));
        }
        for (int k = 0; k < 60; k++)
        {
            int at = rnd.Next(0, s.Length - Samples(0.01f));
            float amp = 0.15f + (float)rnd.NextDouble() * 0.25f;
            for (int j = 0; j < Samples(0.004f); j++) s[at + j] += amp * (float)(rnd.NextDouble() * 2 - 1) * MathF.Exp(-j / 40f);
        }
        float[] pentatonic = { 440f, 493.9f, 554.4f, 659.3f, 740f, 880f };
        for (int beat = 0; beat < 7; beat++)
            AddBell(s, pentatonic[rnd.Next(pentatonic.Length)], beat + 0.05f, 0.35f, 0.28f);
        Normalize(s, 0.22f);
        return new AudioClip("forgetheme" + seed, s, SampleRate);
    }

    /// <summary>
    /// Six seconds that loop seamlessly: a low drum on every beat (100 a minute), a minor drone whose
    /// partials fit the loop in whole cycles, and a plucked four-note figure in the second half.
    /// </summary>
    public static AudioClip DuelThemeClip(int seed)
    {
        var rnd = new Random(seed);
        const float length = 6f, beat = 0.6f;
        var s = new float[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.35f * MathF.Sin(2f * MathF.PI * 75f * t) + 0.18f * MathF.Sin(2f * MathF.PI * 90f * t)
                 + 0.1f * MathF.Sin(2f * MathF.PI * 112.5f * t);
        }
        for (int b = 0; b < 10; b++)
        {
            int i0 = Samples(b * beat);
            float accent = b % 2 == 0 ? 1f : 0.6f;
            for (int j = 0; j < Samples(0.25f) && i0 + j < s.Length; j++)
            {
                float t = j / (float)SampleRate;
                float f = 55f + 60f * MathF.Exp(-t / 0.03f);
                s[i0 + j] += accent * 0.9f * MathF.Exp(-t / 0.09f) * MathF.Sin(2f * MathF.PI * f * t);
            }
        }
        float[] figure = { 293.7f, 349.2f, 440f, 349.2f };
        for (int n = 0; n < figure.Length; n++)
            AddBell(s, figure[n] * (1f + ((float)rnd.NextDouble() - 0.5f) * 0.004f), 3f + n * beat, 0.25f, 0.3f);
        Normalize(s, 0.2f);
        return new AudioClip("dueltheme" + seed, s, SampleRate);
    }

    /// <summary>A soft sine note with a short attack and an exponential fall.</summary>
    private static void AddTone(float[] s, float f, float start, float tau, float amp)
    {
        int i0 = Samples(start);
        for (int i = i0; i < s.Length; i++)
        {
            float t = (i - i0) / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.015f);
            s[i] += amp * attack * MathF.Exp(-t / tau) * (MathF.Sin(2f * MathF.PI * f * t) + 0.25f * MathF.Sin(4f * MathF.PI * f * t));
        }
    }

    /// <summary>Scales to the wanted peak without fading the ends, so a loop joins without a dip.</summary>
    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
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

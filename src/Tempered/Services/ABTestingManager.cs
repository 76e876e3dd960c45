using System.Globalization;

namespace Tempered.Services;

/// <summary>
/// Assigns the install once to a variant of the configured A/B test (or to "control") and answers the
/// game's variant questions from it. Sample names carry the test's version: with version 1, "Shop" is
/// stored as "1-Shop". The answers never change while the service lives.
/// </summary>
public sealed class ABTestingManager : BaseManager
{
    public const string Control = "control";
    public static readonly string PLAYER_SAMPLE = StoreKeys.OrvikPlayerSample;

    public readonly Dictionary<string, bool> _results = new();
    public string _sample;

    /// <summary>The draw in [0, 1] that picks the sample; tests may fix it.</summary>
    internal static Func<float> draw = DefaultDraw;
    internal static readonly Func<float> DefaultDraw = () => Rng.Range(0f, 1f);

    protected override void Start()
    {
        if (config.ABDebugLog) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>The trimmed name, prefixed with the test's version unless <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string s, bool allVersion)
    {
        string trimmed = (s ?? "").Trim();
        return allVersion ? trimmed : config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + trimmed;
    }

    /// <summary>"control" then the configured variants, converted; empty when no variant is configured.</summary>
    public List<string> GetABSamples()
    {
        var list = new List<string>();
        var samples = config.ABSamples;
        if (samples == null || samples.Count == 0) return list;
        list.Add(ConvertSample(Control, false));
        foreach (var s in samples) list.Add(ConvertSample(s, false));
        return list;
    }

    public float GetABPercent() => 1f / GetABSamples().Count;

    /// <summary>
    /// The sample a draw <paramref name="r"/> in [0, 1] picks: the first index i with r below (1 / n) × (i + 1),
    /// bounds in single precision; the empty text when none qualifies (no samples, or r = 1).
    /// </summary>
    public static string PickSample(IReadOnlyList<string> samples, float r)
    {
        int n = samples.Count;
        if (n == 0) return "";
        float share = 1f / n;
        for (int i = 0; i < n; i++)
            if (r < share * (i + 1)) return samples[i];
        return "";
    }

    /// <summary>Draws and stores the install's sample, unless one is stored already.</summary>
    public void GenerateSample()
    {
        if (Prefs.HasKey(PLAYER_SAMPLE)) return;
        SetSample(PickSample(GetABSamples(), draw()));
    }

    /// <summary>Stores the sample; null deletes it.</summary>
    public void SetSample(string s)
    {
        if (s == null)
        {
            if (Prefs.HasKey(PLAYER_SAMPLE)) Prefs.DeleteKey(PLAYER_SAMPLE);
            return;
        }
        Prefs.SetString(PLAYER_SAMPLE, s);
    }

    public string GetSample() => Prefs.GetString(PLAYER_SAMPLE, "");

    public bool IsSample() => Prefs.HasKey(PLAYER_SAMPLE);

    /// <summary>The install's sample (drawn on first need); a configured forced sample wins in development builds.</summary>
    public string GetPlayerSample()
    {
        if (_sample != null) return _sample;
        GenerateSample();
        _sample = Prefs.GetString(PLAYER_SAMPLE, "");
        if (OrvikManager.isDevelopmentBuild && !string.IsNullOrEmpty(config.ABForcedSample))
            _sample = ConvertSample(config.ABForcedSample, false);
        return _sample;
    }

    /// <summary>Whether the player's sample is the variant <paramref name="a"/>; the first answer for a name is kept.</summary>
    public bool IsPlayerSample(string a)
    {
        a ??= "";
        if (_results.TryGetValue(a, out bool known)) return known;
        bool answer = GetPlayerSample() == ConvertSample(a, false);
        _results[a] = answer;
        return answer;
    }

    /// <summary>Whether the player's sample belongs to this test's version and mentions <paramref name="a"/>.</summary>
    public bool IsPlayerSampleContains(string a)
    {
        string sample = GetPlayerSample();
        string version = config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
        return sample.StartsWith(version, StringComparison.Ordinal) && sample.Contains(a ?? "", StringComparison.Ordinal);
    }
}

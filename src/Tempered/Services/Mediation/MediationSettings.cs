namespace Tempered.Services.Mediation;

/// <summary>
/// How the simulated mediation network behaves: the "mediation" section of the service configuration file.
/// Every field has a sensible value, so a file without the section (or with some fields missing) still runs.
/// </summary>
public sealed class MediationSettings
{
    /// <summary>The two-letter country the network reports for this user at start-up.</summary>
    public string countryCode = "FR";
    /// <summary>Whether consent rules apply to this user (the start-up configuration says so).</summary>
    public bool consentRulesApply = true;
    /// <summary>Real seconds the start-up takes before the network reports itself ready.</summary>
    public float initDelaySeconds = 0.3f;
    /// <summary>Real seconds a load takes before it succeeds or fails.</summary>
    public float loadDelaySeconds = 1.2f;
    /// <summary>Share of loads that fail, 0..1.</summary>
    public float failureRate = 0.1f;
    /// <summary>Share of show requests that fail to display, 0..1.</summary>
    public float displayFailureRate;
    /// <summary>Real seconds a rewarded spot runs before its reward is granted.</summary>
    public float rewardedSeconds = 15f;
    /// <summary>Seed of the network's own random draws; 0 draws a new seed every launch.</summary>
    public int seed;
    /// <summary>The page "LEARN MORE" opens for the sample advertisement; empty: the card offers no such button.</summary>
    public string learnMoreUrl = "";

    /// <summary>A copy with every value brought into its range (a hand-edited file may hold anything).</summary>
    public MediationSettings Sanitised() => new()
    {
        countryCode = string.IsNullOrWhiteSpace(countryCode) ? "FR" : countryCode.Trim().ToUpperInvariant(),
        consentRulesApply = consentRulesApply,
        initDelaySeconds = Clamp(initDelaySeconds, 0f, 30f, 0.3f),
        loadDelaySeconds = Clamp(loadDelaySeconds, 0f, 60f, 1.2f),
        failureRate = Clamp(failureRate, 0f, 1f, 0.1f),
        displayFailureRate = Clamp(displayFailureRate, 0f, 1f, 0f),
        rewardedSeconds = Clamp(rewardedSeconds, 1f, 120f, 15f),
        seed = seed,
        learnMoreUrl = learnMoreUrl == null ? "" : learnMoreUrl.Trim(),
    };

    private static float Clamp(float v, float min, float max, float fallback) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

using System.Text.Json;
using Tempered.Services.Mediation;

namespace Tempered.Services;

/// <summary>
/// MERGE POINT. The advertising, settings and consent services need a few things that the service data,
/// configuration, attribution and analytics services provide: configured keys and unit identifiers, the
/// consent and language values, the revenue accumulator, the rewarded counter with its milestones, the
/// analytics counters and the analytics-SDK event log. Until those services are in, this class stands in
/// for them, with the same keys and behaviour; every member names the call it becomes. Nothing else in
/// the advertising and settings code reaches past the hub for these.
/// </summary>
public static class PendingServices
{
    public const string ConfigPath = "services.json";

    // ---- configuration (becomes OrvikConfig fields; "mediation" becomes its MediationSettings section) ----

    /// <summary>The mediation account key (becomes AdsManager.SDK_KEY filled from OrvikConfig.sdkKey).</summary>
    public static string SdkKey = "";
    /// <summary>Unit identifiers (become OrvikConfig.AndroidRewarded and the interstitial and banner units).</summary>
    public static string RewardedUnit = "", InterstitialUnit = "", BannerUnit = "";
    /// <summary>The publisher's privacy page (becomes AdsManager.DATA_PRIVACY_URL filled from OrvikConfig.dataPrivacyUrl).</summary>
    public static string PrivacyUrl = "";
    /// <summary>OrvikConfig.HasLogs(ServiceLogs.MediationVerbose).</summary>
    public static bool MediationVerbose;
    /// <summary>The simulated network's section "mediation" of the configuration file (becomes an OrvikConfig field of this type).</summary>
    public static MediationSettings Mediation = new();
    /// <summary>OrvikConfig.VERSION. (MediationSdk.PlatformName, sent as "ad_platform", becomes OrvikConfig.mediationName.)</summary>
    public const string ServiceLayerVersion = "1.34.0";

    static PendingServices() => LoadConfig();

    /// <summary>Reads the configuration file; a missing or broken file leaves every value empty (ads not init).</summary>
    public static void LoadConfig()
    {
        SdkKey = RewardedUnit = InterstitialUnit = BannerUnit = PrivacyUrl = "";
        MediationVerbose = false;
        Mediation = new MediationSettings();
        string text = Resources.Exists(ConfigPath) ? Resources.LoadText(ConfigPath) : null;
        if (text == null) { Log.Warn($"[Zendal][CONFIG] {ConfigPath} not found"); return; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            SdkKey = Str(root, "sdkKey");
            RewardedUnit = Str(root, "AndroidRewarded");
            InterstitialUnit = Str(root, "AndroidInterstitial");
            BannerUnit = Str(root, "AndroidBanner");
            PrivacyUrl = Str(root, "dataPrivacyUrl");
            MediationVerbose = root.TryGetProperty("activeLogs", out var logs) &&
                (logs.ValueKind == JsonValueKind.Number ? logs.TryGetInt32(out int flags) && (flags & 4) != 0
                 : logs.ValueKind == JsonValueKind.String && logs.GetString().Contains("MediationVerbose", StringComparison.Ordinal));
            if (root.TryGetProperty("mediation", out var section))
                Mediation = (section.Deserialize<MediationSettings>(new JsonSerializerOptions { IncludeFields = true }) ?? new MediationSettings()).Sanitised();
        }
        catch (JsonException e)
        {
            Log.Warn($"[Zendal][CONFIG] {ConfigPath} is not valid JSON: {e.Message}");
        }
    }

    private static string Str(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "";

    // ---- service data (becomes OrvikDataManager; keys are its namespaced keys, version 1) -----------------

    /// <summary>dataManager.GetGdprAds: advertising consent, default true.</summary>
    public static bool GetGdprAds() => Prefs.GetInt("GDPR_ADS1", 1) == 1;
    /// <summary>dataManager.SetGdprAds.</summary>
    public static void SetGdprAds(int consent) => Prefs.SetInt("GDPR_ADS1", consent);
    /// <summary>dataManager.GetGdprAnalytics: analytics consent, default true.</summary>
    public static bool GetGdprAnalytics() => Prefs.GetInt("GDPR_ANALYTICS1", 1) == 1;
    /// <summary>dataManager.SetGdprAnalytics.</summary>
    public static void SetGdprAnalytics(int analytics) => Prefs.SetInt("GDPR_ANALYTICS1", analytics);
    /// <summary>dataManager.GetLanguage.</summary>
    public static string GetLanguage(string fallback = "EN") => Prefs.HasKey("LANGUAGE1") ? Prefs.GetString("LANGUAGE1") : fallback;
    /// <summary>dataManager.SetLanguage.</summary>
    public static void SetLanguage(string lang) => Prefs.SetString("LANGUAGE1", lang);

    /// <summary>dataManager.GetZidUdirRevenue: the stored accumulator; "null" or a damaged text reads as empty.</summary>
    public static Dictionary<string, double> GetZidUdirRevenue()
    {
        string text = Prefs.HasKey("ZIDUDIR_REVENUE1") ? Prefs.GetString("ZIDUDIR_REVENUE1") : "{}";
        try { return JsonSerializer.Deserialize<Dictionary<string, double>>(text) ?? new(); }
        catch (JsonException) { return new(); }
    }

    /// <summary>dataManager.SetZidUdirRevenue.</summary>
    public static void SetZidUdirRevenue(Dictionary<string, double> revenues) =>
        Prefs.SetString("ZIDUDIR_REVENUE1", JsonSerializer.Serialize(revenues));

    private static readonly int[] RewardedMilestones = { 2, 5, 7 };

    /// <summary>dataManager.IncrementRewardedsNb: the rewarded counter and its milestone events.</summary>
    public static void IncrementRewardedsNb()
    {
        int n = Prefs.GetInt("REWARDEDS_NB1") + 1;
        Prefs.SetInt("REWARDEDS_NB1", n);
        if (Array.IndexOf(RewardedMilestones, n) < 0) return;
        MmpSendEvent(n + "_rewardeds_watched");
        LogSdkEvent("orvik_" + n + "_rewardeds_watched");
    }

    /// <summary>abTestingManager.GetPlayerSample.</summary>
    public static string PlayerSample()
    {
        var hub = OrvikManager.instance;
        var ab = hub != null ? hub.abTestingManager : null;
        return ab != null ? ab.sample : "";
    }

    // ---- attribution (becomes MmpManager) ---------------------------------------------------------------

    /// <summary>Attribution events sent, oldest first.</summary>
    public static readonly List<string> mmpEvents = new();
    public static int mmpInits;

    /// <summary>mmpManager.Init (the hub then no longer starts the providers itself: once per process).</summary>
    public static void MmpInit() => mmpInits++;
    /// <summary>mmpManager.SendEvent.</summary>
    public static void MmpSendEvent(string name) => mmpEvents.Add(name);

    // ---- analytics session and analytics SDK (become AnalyticsManager and its event logger) --------------

    /// <summary>The session's named counters.</summary>
    public static readonly Dictionary<string, int> events = new();
    /// <summary>The session's rewarded ad records (revenue, country, network, unit).</summary>
    public static readonly List<(float revenue, string country, string network, string unit)> adsRewarded = new();
    /// <summary>Analytics-SDK events, oldest first.</summary>
    public static readonly List<(string name, (string key, object value)[] parameters)> sdkEvents = new();

    /// <summary>analyticsManager.AddEvent.</summary>
    public static void AddEvent(string key, int amount)
    {
        events.TryGetValue(key, out int n);
        events[key] = n + amount;
    }

    /// <summary>analyticsManager.GetSession().ads_rewarded.Add(new AdData { ... }).</summary>
    public static void AddRewardedAdRecord(float revenue, string country, string network, string networkPlacement,
        string placement, string unit, string creative) => adsRewarded.Add((revenue, country, network, unit));

    /// <summary>The analytics SDK's event logger (becomes AnalyticsSdk.LogEvent).</summary>
    public static void LogSdkEvent(string name, params (string key, object value)[] parameters) => sdkEvents.Add((name, parameters));

    /// <summary>Forgets what was recorded (a fresh process, for tests).</summary>
    public static void ClearRecords()
    {
        mmpEvents.Clear(); mmpInits = 0; events.Clear(); adsRewarded.Clear(); sdkEvents.Clear();
    }
}

using System.Globalization;

namespace Tempered.Services;

/// <summary>
/// The service layer's own data (counters, consent, language, revenue, first timestamp) and the milestone
/// events its counters send once per install.
/// </summary>
public sealed class OrvikDataManager : ADataManager
{
    public readonly int[] rewardedsWatchedMilestones = { 2, 5, 7 };
    public readonly int[] levelPlayedMilestones = { 1, 5, 10, 20, 50 };
    public readonly int[] _levelsReachedMilestones = { 3, 5, 7, 10, 15, 20, 25, 30, 40, 50 };

    public const string RewardedsSuffix = "_rewardeds_watched";
    public const string LevelPlayedSuffix = "_level_played";
    public const string LevelReachedSuffix = "_level_reached";
    public const string LevelFinishedEvent = "orvik_level_finished";

    public OrvikDataManager()
    {
        _prefix = "";
        _version = 1;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!HasKey(StoreKeys.ServiceTimestamp)) SetTimestamp(GetTimestamp());
    }

    /// <summary>Counts a displayed rewarded advertisement and sends its milestone.</summary>
    public void IncrementRewardedsNb()
    {
        int n = GetInt(StoreKeys.ServiceRewardedsNb) + 1;
        SetInt(StoreKeys.ServiceRewardedsNb, n);
        CheckMilestone(n, rewardedsWatchedMilestones, RewardedsSuffix);
    }

    /// <summary>Counts a finished level (and a won one) and sends their milestones.</summary>
    public void IncrementLevelPlayed(bool win)
    {
        int n = GetInt(StoreKeys.ServiceLevelPlayed) + 1;
        SetInt(StoreKeys.ServiceLevelPlayed, n);
        CheckMilestone(n, levelPlayedMilestones, LevelPlayedSuffix);
        if (win)
        {
            int w = GetInt(StoreKeys.ServiceLevelWon) + 1;
            SetInt(StoreKeys.ServiceLevelWon, w);
            CheckMilestone(w, _levelsReachedMilestones, LevelReachedSuffix);
        }
        AnalyticsSdk.LogEvent(LevelFinishedEvent);
    }

    // The counters only grow, so each milestone value is met, and sent, once per install.
    private void CheckMilestone(int value, int[] table, string suffix)
    {
        if (Array.IndexOf(table, value) < 0) return;
        string name = value.ToString(CultureInfo.InvariantCulture) + suffix;
        var hub = orvikManager;
        if (hub != null && hub.mmpManager != null) hub.mmpManager.SendEvent(name);
        AnalyticsSdk.LogEvent("orvik_" + name);
    }

    public bool GetGdprAds() => GetBool(StoreKeys.ServiceGdprAds, true);
    /// <summary>Whether the player has answered the consent dialog (accepted all or saved a choice).</summary>
    public bool HasGdprAnswer() => HasKey(StoreKeys.ServiceGdprAds) || HasKey(StoreKeys.ServiceGdprAnalytics);
    public void SetGdprAds(int consent) => SetInt(StoreKeys.ServiceGdprAds, consent);
    public bool GetGdprAnalytics() => GetBool(StoreKeys.ServiceGdprAnalytics, true);
    public void SetGdprAnalytics(int analytics) => SetInt(StoreKeys.ServiceGdprAnalytics, analytics);

    public string GetAdvertisingId() => GetString(StoreKeys.ServiceAdvertisingId, "");
    public void SetAdvertisingId(string id) => SetString(StoreKeys.ServiceAdvertisingId, id);
    public string GetLanguage(string defaultValue = "EN") => GetString(StoreKeys.ServiceLanguage, defaultValue);
    public void SetLanguage(string lang) => SetString(StoreKeys.ServiceLanguage, lang);
    public bool HasLanguage() => HasKey(StoreKeys.ServiceLanguage);

    /// <summary>Revenue waiting to be reported, per format, network and country; empty when none or unreadable.</summary>
    public Dictionary<string, double> GetZidUdirRevenue() =>
        GetObject<Dictionary<string, double>>(StoreKeys.ServiceRevenue, "{}") ?? new Dictionary<string, double>();

    public void SetZidUdirRevenue(Dictionary<string, double> revenue) => SetObject(StoreKeys.ServiceRevenue, revenue);

    /// <summary>Now, in whole Unix seconds (64 bits: a 32-bit count runs out in January 2038).</summary>
    public long GetTimestamp() => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Seconds since the service data was created.</summary>
    public long GetDiffTimestamp() => GetTimestamp() - GetStoredTimestamp();

    // The store's integers are 32 bits: a time that fits is kept as one (as every save so far has it), a later
    // one as its decimal text.
    private void SetTimestamp(long seconds)
    {
        if (seconds >= int.MinValue && seconds <= int.MaxValue) SetInt(StoreKeys.ServiceTimestamp, (int)seconds);
        else SetString(StoreKeys.ServiceTimestamp, seconds.ToString(CultureInfo.InvariantCulture));
    }

    private long GetStoredTimestamp()
    {
        string text = GetString(StoreKeys.ServiceTimestamp, null);
        if (text != null) return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t) ? t : 0;
        return GetInt(StoreKeys.ServiceTimestamp);
    }
}

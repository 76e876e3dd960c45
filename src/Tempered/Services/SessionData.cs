namespace Tempered.Services;

/// <summary>One stretch of foreground play. Field names are the JSON keys, in order.</summary>
public sealed class SessionData
{
    public string key;
    public bool is_first;
    public bool is_consent_flow_shown;
    public int consent_flow_status;
    /// <summary>Levels started and not finished.</summary>
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    /// <summary>Milliseconds of game time.</summary>
    public int playtime;
    /// <summary>Seconds the first frames after the service started took.</summary>
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string app_tracking_status;
    public string push_notif_status;
    /// <summary>The Relay attribution provider's facts about the install (null when it is off).</summary>
    public RelayAttribution relay_attribution;
    public string bundleID;
    public string mmp;
    public string mediation;
    public string installerName;
    public Dictionary<string, int> events = new();
    public List<GameData> games = new();
    public List<AdData> ads_interstitial = new();
    public List<AdData> ads_rewarded = new();
    public List<AdData> ads_banner = new();
}

using System.Text.Json;

namespace Tempered.Services;

/// <summary>
/// Keeps one analytics session per stretch of foreground play (levels, event counters, revenue records,
/// load time and frame rates) and posts it to the publisher's server when the game goes to the background
/// or quits; a new session begins on resume. Nothing is sent while the player refuses analytics
/// ("GDPR_ANALYTICS1" 0), while the consent dialog applies and the player has not answered it, or when no
/// server is configured.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    public static bool SHOW_DEBUG = false;
    public static int TIME_LOAD_NB = 10;

    public const string SessionPath = "session";
    /// <summary>How long quitting waits for the last session's upload.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    public bool _onStart;
    public AppData _appData;
    public GameData _gameD;
    public float _gamePlaytime;
    public float _sessionPlaytime;
    public float _timeLoad;
    public int _timeNb;
    public float _fpsNoAdsTime;
    public int _fpsNoAdsNb;
    public float _fpsAdsTime;
    public int _fpsAdsNb;

    private bool _toldNoServer, _toldNoConsent, _toldNoAnswer;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    protected override void Start()
    {
        // The hooks work from the first frame: a level opened before this start (a game started straight into
        // a level) already opened the session, which holds it; the fresh record keeps that session.
        var open = _appData != null ? _appData.session : null;
        _appData = BuildAppData();
        _appData.session = open;
        if (_appData.session == null) GetSession();
        _onStart = true;
    }

    private AppData BuildAppData()
    {
        var hub = orvikManager;
        var data = hub != null ? hub.dataManager : null;
        var ab = hub != null ? hub.abTestingManager : null;
        return new AppData
        {
            device_key = SystemInfo.deviceUniqueIdentifier,
            device_platform = 2,
            device_advertising_id = data != null ? data.GetAdvertisingId() : "",
            device_model = SystemInfo.deviceModel,
            device_os_version = SystemInfo.operatingSystem,
            device_memory_size = SystemInfo.systemMemorySize,
            device_processor_count = SystemInfo.processorCount,
            device_processor_frequency = SystemInfo.processorFrequency,
            device_processor_type = SystemInfo.processorType,
            game_key = config.gameOrvikId,
            game_version = Application.version,
            game_ab_testing = ab != null ? ab.GetPlayerSample() : "",
            sdk_version = OrvikConfig.VERSION,
        };
    }

    /// <summary>The open session, opened now when there is none.</summary>
    public SessionData GetSession()
    {
        _appData ??= BuildAppData();
        var hub = orvikManager;
        var mmp = hub != null ? hub.mmpManager : null;
        var session = _appData.session;
        if (session == null)
        {
            session = new SessionData
            {
                key = Guid.NewGuid().ToString(),
                bundleID = Application.identifier,
                mmp = mmp != null ? mmp.GetMmpName() : "",
                mediation = (config.mediationName ?? "").ToUpperInvariant(),
                installerName = Application.installerName,
            };
            _appData.session = session;
            _sessionPlaytime = Time.time;
        }
        session.relay_attribution = mmp != null ? mmp.GetAttribution() : null;
        return session;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
        }
        // Frames with a full-screen advertisement on screen count apart.
        var hub = orvikManager;
        var ads = hub != null ? hub.adsManager : null;
        if (ads != null && ads.IsInterstitialOrRewardedVisible())
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    /// <summary>Opens a level record; a level still open keeps "START" and gets its playtime.</summary>
    public void OnGameStarted(int level)
    {
        var session = GetSession();
        float now = Time.time;
        if (_gameD != null) _gameD.playtime = Millis(now - _gamePlaytime);
        _gameD = new GameData { level = level, status = GameData.Start };
        _gamePlaytime = now;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    /// <summary>Closes the open level as a win or a loss; nothing when none is open.</summary>
    public void OnGameFinished(bool win, float score)
    {
        if (_gameD == null) return;
        var session = GetSession();
        _gameD.score = score;
        _gameD.playtime = Millis(Time.time - _gamePlaytime);
        session.nb_start--;
        if (win) { _gameD.status = GameData.Win; session.nb_win++; }
        else { _gameD.status = GameData.Lose; session.nb_lose++; }
        _gameD = null;
        DebugSession();
    }

    /// <summary>Adds <paramref name="amount"/> to the session's counter <paramref name="key"/>.</summary>
    public void AddEvent(string key, int amount)
    {
        if (key == null) return;
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out int n) ? n + amount : amount;
        DebugSession();
    }

    /// <summary>Counts "custom_event_" + key, for keys 0 to 15 only.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > 15) return;
        AddEvent("custom_event_" + key, amount);
    }

    /// <summary>Closes the open session and posts it (when allowed); the next one opens on resume.</summary>
    public void SessionEnd()
    {
        if (_appData == null || _appData.session == null) return;
        var session = _appData.session;
        var hub = orvikManager;
        var data = hub != null ? hub.dataManager : null;
        float now = Time.time;

        _appData.device_advertising_id = data != null ? data.GetAdvertisingId() : "";
        session.is_first = Prefs.GetInt(StoreKeys.OrvikLaunchCount) == 1;
        var ads = hub != null ? hub.adsManager : null;
        session.is_consent_flow_shown = ads != null && ads.isConsentFlowShown;
        session.consent_flow_status = ads != null ? ads.consentFlowStatus : 0;
        session.playtime = Millis(now - _sessionPlaytime);
        session.time_load = Round(_timeLoad);
        session.time_ads = Round(_fpsAdsTime);
        session.time_no_ads = Round(_fpsNoAdsTime);
        session.fps = Rate(_fpsNoAdsNb + _fpsAdsNb, _fpsNoAdsTime + _fpsAdsTime);
        session.fps_ads = Rate(_fpsAdsNb, _fpsAdsTime);
        session.fps_no_ads = Rate(_fpsNoAdsNb, _fpsNoAdsTime);
        session.app_tracking_status = ads != null ? ads.GetAppTrackingStatus() : "";
        if (session.games.Count > 0 && session.games[^1].playtime == 0)
            session.games[^1].playtime = Millis(now - _gamePlaytime);

        Upload(data);

        _appData.session = null;
        _gameD = null;
    }

    private void Upload(OrvikDataManager data)
    {
        // The player's refusal of analytics is the end of it: the session is dropped unsent.
        if (data != null && data.HasGdprAnswer() && !data.GetGdprAnalytics())
        {
            if (!_toldNoConsent) Log.Info("[Zendal] analytics refused by the player: sessions are not sent");
            _toldNoConsent = true;
            return;
        }
        var ads = orvikManager != null ? orvikManager.adsManager : null;
        if (data != null && !data.HasGdprAnswer() && ads != null && ads.ConsentDialogMayApply())
        {
            if (!_toldNoAnswer) Log.Info("[Zendal] analytics consent not answered yet: sessions are not sent");
            _toldNoAnswer = true;
            return;
        }
        var requests = orvikManager != null ? orvikManager.requestManager : null;
        string url = requests != null ? requests.GetUrlEmpty(SessionPath) : null;
        if (url == null)
        {
            if (!_toldNoServer) Log.Warn("[Zendal][CONFIG][Analytics] no analytics server configured (urlProd): sessions are not sent");
            _toldNoServer = true;
            return;
        }
        requests.SendPost(url, ToJson(_appData), null);
    }

    public static string ToJson(AppData app) => JsonSerializer.Serialize(app, JsonOptions);

    /// <summary>
    /// Builds the serializer's picture of the session document (every type in it) on the calling thread, so
    /// the upload at quit does not pay for it; a worker thread at start-up calls this. Touches no game state.
    /// </summary>
    public static void WarmUp()
    {
        var session = new SessionData { relay_attribution = new RelayAttribution() };
        session.events["warm"] = 1;
        session.games.Add(new GameData());
        session.ads_interstitial.Add(new AdData());
        ToJson(new AppData { session = session });
    }

    private void DebugSession()
    {
        if (SHOW_DEBUG && _appData != null) Log.Info("DebugSession " + JsonSerializer.Serialize(_appData.session, JsonOptions));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (_onStart) SessionEnd();
        }
        else if (_appData == null || _appData.session == null) GetSession();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SessionEnd();
        var requests = orvikManager != null ? orvikManager.requestManager : null;
        if (requests != null) requests.WaitForPending(QuitWait);
    }

    private static int Millis(float seconds) => (int)(seconds * 1000f);
    private static int Round(float seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);
    private static int Rate(int frames, float seconds) =>
        frames == 0 || seconds <= 0f ? 0 : (int)Math.Round(frames / seconds, MidpointRounding.ToEven);
}

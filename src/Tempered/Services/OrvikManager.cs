using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// The persistent service hub: the game's only door into the publisher services. Created in the first
/// scene and kept across loads; a second copy (brought by a reload of that scene) removes itself before
/// any of its services starts. It counts launches, registers the install-level attribution events and runs
/// the level hooks the game calls.
/// </summary>
public sealed class OrvikManager : BaseManager
{
    public static OrvikManager instance;

    public static readonly string VERSION = "0.1.0";
    public static readonly string PLAYER_LAUNCH_COUNT = StoreKeys.OrvikLaunchCount;
    public static readonly string PLAYER_GAME_COUNT = StoreKeys.OrvikGameCount;
    public static readonly string PLAYER_FIRST_DAY = StoreKeys.OrvikFirstDay;
    public static readonly string PLAYER_RETENTION_D = StoreKeys.OrvikRetentionDayPrefix;

    public const string InitializeLine = "[Zendal] OrvikManager : Initialize !";

    /// <summary>
    /// A development build (the debug configuration): keeps the configured diagnostic logs and honours a
    /// forced A/B sample. Release builds clear both at start.
    /// </summary>
    public static bool isDevelopmentBuild = GameOptions.BuiltForDevelopment;

    /// <summary>A level is open between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>.</summary>
    public bool HasGameStarted;

    /// <summary>The service layer's settings (read from the configuration file by the scene builder).</summary>
    public OrvikConfig orvikConfig;

    public OrvikDataManager dataManager { get; set; }
    public ABTestingManager abTestingManager { get; set; }
    public AdsManager adsManager { get; set; }
    public AnalyticsManager analyticsManager { get; set; }
    public GdprManager gdprManager { get; set; }
    public I18nManager i18nManager { get; set; }
    public MmpManager mmpManager { get; set; }
    public NoInternetManager noInternetManager { get; set; }
    public RequestManager requestManager { get; set; }
    public SettingManager settingManager { get; set; }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // Deactivated first, so the copy's services never wake (nor count, log or draw).
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        instance = this;
        base.Awake();
        OrvikMANAGER = this;
        DontDestroyOnLoad(gameObject);
        orvikConfig ??= new OrvikConfig();

        dataManager = GetComponentInChildren<OrvikDataManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();
        gdprManager = GetComponentInChildren<GdprManager>();
        i18nManager = GetComponentInChildren<I18nManager>();
        mmpManager = GetComponentInChildren<MmpManager>();
        noInternetManager = GetComponentInChildren<NoInternetManager>();
        requestManager = GetComponentInChildren<RequestManager>();
        // The settings panel starts hidden.
        settingManager = GetComponentInChildren<SettingManager>(true);

        int launches = Prefs.GetInt(PLAYER_LAUNCH_COUNT) + 1;
        Prefs.SetInt(PLAYER_LAUNCH_COUNT, launches);
        InstallEvents.Register(mmpManager, launches);

        if (!isDevelopmentBuild)
        {
            orvikConfig.activeLogs = ServiceLogs.None;
            orvikConfig.ABDebugLog = false;
        }
        Log.Info(InitializeLine);
    }

    /// <summary>Opens a level for the service counters and the analytics session; ignored while one is open.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        if (analyticsManager != null) analyticsManager.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT) + 1);
    }

    /// <summary>Closes and counts the open level; ignored when none is open.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        if (analyticsManager != null) analyticsManager.OnGameFinished(levelComplete, score);
        if (dataManager != null) dataManager.IncrementLevelPlayed(levelComplete);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (OrvikMANAGER == this) OrvikMANAGER = null;
        base.OnDestroy();
    }
}

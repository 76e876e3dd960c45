using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// The persistent service hub: the game's only door into the publisher services. Created in the first
/// scene and kept across loads; a second copy (brought by a reload of that scene) removes itself.
/// </summary>
public sealed class OrvikManager : BaseManager
{
    public static OrvikManager instance;

    public static readonly string VERSION = "0.1.0";
    public static readonly string PLAYER_LAUNCH_COUNT = "Orvik_PLAYER_LAUNCH_COUNT";
    public static readonly string PLAYER_GAME_COUNT = "Orvik_PLAYER_GAME_COUNT";
    public static readonly string PLAYER_FIRST_DAY = "Orvik_PLAYER_FIRST_DAY";
    public static readonly string PLAYER_RETENTION_D = "Orvik_PLAYER_RETENTION_D";

    /// <summary>A level is open between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>.</summary>
    public bool HasGameStarted;

    public AdsManager adsManager { get; set; }
    public SettingManager settingManager { get; set; }
    public NoInternetManager noInternetManager { get; set; }
    public ABTestingManager abTestingManager { get; set; }
    public GdprManager gdprManager { get; set; }
    public I18nManager i18nManager { get; set; }

    /// <summary>The level of the open level, for the service counters.</summary>
    public int currentLevel { get; private set; }

    protected internal override void Awake()
    {
        if (instance != null && instance != this)
        {
            // A reload of the first scene brings its own hub; the one already alive keeps the services.
            // Deactivated first, so the copy's services never wake (nor log, nor draw).
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        instance = this;
        OrvikMANAGER = this;
        DontDestroyOnLoad(gameObject);
        adsManager = GetComponentInChildren<AdsManager>(true);
        settingManager = GetComponentInChildren<SettingManager>(true);
        noInternetManager = GetComponentInChildren<NoInternetManager>(true);
        abTestingManager = GetComponentInChildren<ABTestingManager>(true);
        gdprManager = GetComponentInChildren<GdprManager>(true);
        i18nManager = GetComponentInChildren<I18nManager>(true);
    }

    /// <summary>Opens a level for the service counters; ignored while one is open.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        currentLevel = level;
    }

    /// <summary>Closes the open level; ignored when none is open.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (OrvikMANAGER == this) OrvikMANAGER = null;
        base.OnDestroy();
    }
}

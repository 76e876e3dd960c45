using System.Numerics;
using Tempered.Services.Mediation;

namespace Tempered.Services;

/// <summary>
/// Rewarded advertisements on the mediation network, and the interstitial request the game puts in front
/// of scene changes and purchases (no interstitial is ever shown: its action runs at once). Starts the
/// network with the player's advertising consent, keeps a rewarded advertisement loaded (retrying a failed
/// load every 2 s of game time), stops game time while one shows and restores it after, tells the caller
/// whether the reward was earned, counts displays and clicks for analytics, and reports revenue once it
/// is large enough to be worth a report. Without a configured unit it stays off ("not init"), and every
/// rewarded request completes at once with no reward.
/// </summary>
public sealed class AdsManager : BaseManager
{
    /// <summary>The publisher's privacy page and the mediation account key; both configured.</summary>
    public static string DATA_PRIVACY_URL = "";
    public static string SDK_KEY = "";

    public const float LoadRetrySeconds = 2f;
    public const double ReportThreshold = 0.0001;
    public const string RevenueEvent = "custom_ad_impression_RR";

    public bool isConsentFlowShown;
    public int consentFlowStatus;

    /// <summary>Scene-set: the spinner, the banner backdrop and the interstitial overlay (never shown).</summary>
    public Image iLoader;
    public Image iBanner, iInterstitial;

    /// <summary>Scene-set: the mediation network.</summary>
    public MediationSdk sdk;

    public bool rewardedVisible { get; private set; }
    public bool interstitialVisible { get; private set; }

    public Action<bool> aRewarded;
    public bool _finishRewarded;
    public bool _isEnableRewarded;
    public bool _hasDataPrivacy;
    public SdkConfiguration _sdkConfiguration;
    public float _onDisplayTimeScale;
    public Dictionary<string, double> _tooSmallRevenuesRR = new();
    /// <summary>Rewarded requests made in this process.</summary>
    public int rewardedRequests;

    private string _rewardedUnit = "", _interstitialUnit = "", _bannerUnit = "";
    private string _platformName = MediationSdk.PlatformName;

    private OrvikDataManager Data => orvikManager != null ? orvikManager.dataManager : null;
    private AnalyticsManager Analytics => orvikManager != null ? orvikManager.analyticsManager : null;

    /// <summary>The mediation platform's name, as revenue reports and analytics give it.</summary>
    public string platformName => _platformName;
    private float _spin;

    protected override void Awake()
    {
        base.Awake();
        if (iBanner != null) iBanner.gameObject.SetActive(false);
        if (iInterstitial != null) iInterstitial.gameObject.SetActive(false);

        var c = config;
        DATA_PRIVACY_URL = c.dataPrivacyUrl ?? "";
        SDK_KEY = c.sdkKey ?? "";
        _rewardedUnit = c.AndroidRewarded ?? "";
        _interstitialUnit = c.AndroidInterstitial ?? "";
        _bannerUnit = c.AndroidBanner ?? "";
        _platformName = string.IsNullOrEmpty(c.mediationName) ? MediationSdk.PlatformName : c.mediationName;

        if (sdk == null || (_interstitialUnit.Length == 0 && _rewardedUnit.Length == 0 && _bannerUnit.Length == 0))
        {
            Log.Warn("[Zendal][CONFIG]" + "[Ads] not init");
            return;
        }
        var hub = orvikManager;
        if (hub != null && hub.mmpManager != null) hub.mmpManager.Init();
        sdk.settings = c.mediation ?? new MediationSettings();
        sdk.OnSdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(SDK_KEY);
        sdk.SetUserId(SystemInfo.deviceUniqueIdentifier);
        sdk.SetVerboseLogging(c.HasLogs(ServiceLogs.MediationVerbose));
        sdk.DeclareUnit(MediationSdk.RewardedFormat, _rewardedUnit);
        sdk.DeclareUnit("INTER", _interstitialUnit);
        sdk.DeclareUnit("BANNER", _bannerUnit);
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        if (configuration != null && configuration.consentDialogState == ConsentDialogState.Applies) _hasDataPrivacy = true;
        InitConsent();
        _tooSmallRevenuesRR = Data != null ? Data.GetZidUdirRevenue() : new Dictionary<string, double>();
        if (_rewardedUnit.Length == 0) return;
        _isEnableRewarded = true;
        sdk.OnRewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.OnRewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.OnRewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.OnRewardedAdDisplayFailed += OnRewardedAdDisplayFailedEvent;
        sdk.OnRewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.OnRewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        sdk.OnRewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent2;
        LoadRewardedAd();
    }

    /// <summary>
    /// Passes the stored advertising consent to the network. Where consent rules apply and the player has
    /// not answered the consent dialog yet, that is "no": consent never given is not consent.
    /// </summary>
    public void InitConsent()
    {
        if (sdk == null) return;
        var data = Data;
        bool unanswered = _hasDataPrivacy && data != null && !data.HasGdprAnswer();
        sdk.SetHasUserConsent(data == null || (!unanswered && data.GetGdprAds()));
        sdk.SetIsAgeRestrictedUser(false);
    }

    public string GetRewardedKey() => _rewardedUnit;

    public void LoadRewardedAd()
    {
        if (sdk != null) sdk.LoadRewardedAd(_rewardedUnit);
    }

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    public string GetAppTrackingStatus() => "";

    public void TimeScaleOff()
    {
        _onDisplayTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    public void TimeScaleOn() => Time.timeScale = _onDisplayTimeScale;

    // ---------------------------------------------------------------- game-facing

    /// <summary>A rewarded advertisement is loaded and ready.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && sdk != null && sdk.IsRewardedAdReady(_rewardedUnit);

    /// <summary>
    /// Shows a rewarded advertisement. With none ready, runs <paramref name="action"/> with false before
    /// returning false. Otherwise returns true and runs the action once, later: with true when the
    /// advertisement was watched to the end, false when it was closed early or could not be displayed.
    /// </summary>
    public bool ShowRewarded(Action<bool> action)
    {
        rewardedRequests++;
        // One advertisement at a time: a request while one is on screen must not take the waiting
        // caller's completion away from it.
        if (rewardedVisible)
        {
            action?.Invoke(false);
            return false;
        }
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            aRewarded = null;
            action?.Invoke(false);
            return false;
        }
        _finishRewarded = false;
        sdk.ShowRewardedAd(_rewardedUnit);
        return true;
    }

    /// <summary>Shows nothing: runs <paramref name="action"/> at once and returns false.</summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        action?.Invoke();
        return false;
    }

    /// <summary>
    /// Whether the player's consent is the consent dialog's to give: the network said consent rules apply,
    /// or is still starting and has not said yet.
    /// </summary>
    public bool ConsentDialogMayApply() => _hasDataPrivacy || (sdk != null && sdk.isStarting);

    /// <summary>The settings panel's privacy entry: the consent dialog where consent rules apply, else the privacy page.</summary>
    public void DisplayGDPR()
    {
        var hub = OrvikManager.instance;
        var gdpr = hub != null ? hub.gdprManager : null;
        if (!_hasDataPrivacy || gdpr == null)
        {
            SystemBrowser.Open(DATA_PRIVACY_URL);
            return;
        }
        gdpr.Show(InitConsent);
    }

    // ---------------------------------------------------------------- rewarded events

    internal void OnRewardedAdLoadedEvent(string unit, AdInfo info) { }

    /// <summary>
    /// The advertisement was watched to the end. Counted once per display, so a network that repeats the
    /// reward callback does not count one watch twice.
    /// </summary>
    internal void OnRewardedAdReceivedRewardEvent(string unit, string label, int amount, AdInfo info)
    {
        if (_finishRewarded) return;
        _finishRewarded = true;
        var analytics = Analytics;
        if (analytics != null) analytics.AddEvent("rewarded_completed", 1);
    }

    internal void OnRewardedAdHiddenEvent(string unit, AdInfo info)
    {
        rewardedVisible = false;
        TimeScaleOn();
        LoadRewardedAd();
        RunCompletion(_finishRewarded);
    }

    internal void OnRewardedAdLoadFailedEvent(string unit, MediationError error) =>
        CallByName(nameof(LoadRewardedAd), LoadRetrySeconds);

    internal void OnRewardedAdDisplayFailedEvent(string unit, MediationError error, AdInfo info)
    {
        LoadRewardedAd();
        // The caller was told an advertisement would show; it still learns, once, that no reward came.
        RunCompletion(false);
    }

    internal void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        rewardedVisible = true;
        TimeScaleOff();
        var analytics = Analytics;
        if (analytics != null) analytics.AddEvent("rewarded_show", 1);
        if (Data != null) Data.IncrementRewardedsNb();
    }

    internal void OnRewardedAdClickedEvent(string unit, AdInfo info)
    {
        var analytics = Analytics;
        if (analytics != null) analytics.AddEvent("rewarded_click", 1);
    }

    internal void OnRewardedAdRevenuePaidEvent(string unit, AdInfo info)
    {
        string country = _sdkConfiguration != null ? _sdkConfiguration.countryCode : "";
        var analytics = Analytics;
        if (analytics == null) return;
        analytics.GetSession().ads_rewarded.Add(new AdData
        {
            revenue = (float)info.revenue,
            country_code = country,
            network_name = info.networkName,
            network_placement = info.networkPlacement,
            placement = info.placement,
            ad_unit_id = info.adUnitIdentifier,
            creative_id = info.creativeIdentifier,
        });
    }

    /// <summary>
    /// Reports revenue of at least 0.0001 USD; smaller amounts wait, per format, network and country, until
    /// later revenue of the same kind brings them over.
    /// </summary>
    internal void OnRewardedAdRevenuePaidEvent2(string unit, AdInfo info)
    {
        string country = _sdkConfiguration != null ? _sdkConfiguration.countryCode : "";
        string key = info.adFormat + info.networkName + country;
        double v = info.revenue;
        if (_tooSmallRevenuesRR.TryGetValue(key, out double stored)) v += stored;
        if (v >= ReportThreshold)
        {
            _tooSmallRevenuesRR.Remove(key);
            AnalyticsSdk.LogEvent(RevenueEvent,
                ("ad_platform", _platformName),
                ("ad_source", info.networkName),
                ("ad_unit_name", info.adUnitIdentifier),
                ("ad_format", info.adFormat),
                ("value", v),
                ("currency", "USD"));
        }
        else _tooSmallRevenuesRR[key] = v;
        if (Data != null) Data.SetZidUdirRevenue(_tooSmallRevenuesRR);
    }

    private void RunCompletion(bool earned)
    {
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(earned);
    }

    protected override void Update()
    {
        if (iLoader == null) return;
        _spin -= 270f * Time.deltaTime;
        if (_spin <= -360f) _spin += 360f;
        iLoader.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin * MathF.PI / 180f);
    }

    protected override void OnDestroyNotQuitting()
    {
        if (sdk == null) return;
        sdk.OnSdkInitialized -= OnSdkInitialized;
        sdk.OnRewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.OnRewardedAdHidden -= OnRewardedAdHiddenEvent;
        sdk.OnRewardedAdLoadFailed -= OnRewardedAdLoadFailedEvent;
        sdk.OnRewardedAdDisplayFailed -= OnRewardedAdDisplayFailedEvent;
        sdk.OnRewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.OnRewardedAdRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        sdk.OnRewardedAdRevenuePaid -= OnRewardedAdRevenuePaidEvent2;
    }
}

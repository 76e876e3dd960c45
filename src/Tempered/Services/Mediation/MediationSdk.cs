namespace Tempered.Services.Mediation;

/// <summary>
/// The simulated mediation network: the desktop stands in for the phone's advertising SDK with this. It
/// starts with an account key and reports a configuration (country, whether consent rules apply); loads
/// rewarded units after a short real-time delay, failing at the configured rate; shows a loaded unit as
/// the full-screen <see cref="SponsoredCard"/>; and raises every event a mediation SDK raises. Events are
/// queued and delivered from the network's own frame update, on the main thread between frames, as a
/// real SDK's callbacks arrive. It runs on real time, so it keeps going while the game's time is stopped.
/// </summary>
public sealed class MediationSdk : Component
{
    public static MediationSdk instance;

    /// <summary>The platform name reported with revenue ("ad_platform") and in analytics ("mediation").</summary>
    public const string PlatformName = "Anvil Mediation";
    public const string RewardedFormat = "REWARDED";
    public const int EventsKept = 14;

    /// <summary>Scene-set: the card a rewarded spot plays on, and the debugging screen.</summary>
    public SponsoredCard card;
    public MediationDebugger debugger;

    public MediationSettings settings = new();

    public event Action<SdkConfiguration> OnSdkInitialized;
    public event Action<string, AdInfo> OnRewardedAdLoaded;
    public event Action<string, MediationError> OnRewardedAdLoadFailed;
    public event Action<string, AdInfo> OnRewardedAdDisplayed;
    public event Action<string, MediationError, AdInfo> OnRewardedAdDisplayFailed;
    public event Action<string, AdInfo> OnRewardedAdClicked;
    /// <summary>The reward was earned: unit, reward label, amount, ad.</summary>
    public event Action<string, string, int, AdInfo> OnRewardedAdReceivedReward;
    /// <summary>The advertisement was closed.</summary>
    public event Action<string, AdInfo> OnRewardedAdHidden;
    public event Action<string, AdInfo> OnRewardedAdRevenuePaid;

    // Networks the mediation fills from: name and the revenue range of one rewarded impression in USD
    // (a few tenths of a cent at most; the house network pays least).
    private static readonly (string name, double min, double max)[] Networks =
    {
        ("Anvil Exchange", 0.00002, 0.00009),
        ("Ember Ads", 0.0004, 0.004),
        ("Quench Media", 0.001, 0.012),
        ("Bellows House", 0.00001, 0.00004),
    };

    private sealed class Unit
    {
        public string id;
        public string format = RewardedFormat;
        public AdLoadState state;
        public float timer;
        public AdInfo ad;
        public int loads, failures;
        public bool clicked;
    }

    private readonly List<Unit> _units = new();
    private readonly List<Action> _pending = new();
    private readonly List<Action> _delivering = new();
    private readonly Queue<MediationEvent> _recent = new();
    private Random _random;
    private bool _initialising;
    private float _initTimer;
    private float _clock;
    private int _creative;

    public string sdkKey { get; private set; } = "";
    public string userId { get; private set; } = "";
    public bool verbose { get; private set; }
    public bool isInitialized { get; private set; }
    /// <summary>Whether a start-up is under way (it reports its configuration when done).</summary>
    public bool isStarting => _initialising;
    public SdkConfiguration configuration { get; private set; }
    public bool hasUserConsent { get; private set; }
    public bool isAgeRestrictedUser { get; private set; }
    public IEnumerable<MediationEvent> recentEvents => _recent;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- SDK operations

    public void SetSdkKey(string key) => sdkKey = key ?? "";
    public void SetUserId(string id) => userId = id ?? "";
    public void SetVerboseLogging(bool on) => verbose = on;
    public void SetHasUserConsent(bool consent) { hasUserConsent = consent; Note($"consent: {(consent ? "yes" : "no")}"); }
    public void SetIsAgeRestrictedUser(bool restricted) => isAgeRestrictedUser = restricted;

    /// <summary>Names a unit of the account (its format and identifier) so the debugging screen lists it before its first load.</summary>
    public void DeclareUnit(string format, string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return;
        UnitFor(unitId).format = format;
    }

    /// <summary>An account key is 86 letters, digits, '_' or '-'.</summary>
    public static bool IsValidSdkKey(string key)
    {
        if (key == null || key.Length != 86) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    /// <summary>Starts the network; the initialised event follows after the configured delay.</summary>
    public void InitializeSdk()
    {
        if (isInitialized || _initialising) return;
        if (!IsValidSdkKey(sdkKey))
        {
            // The key itself is never written out: it is an account secret.
            Log.Error("[Mediation] the account key is not a valid key (86 letters, digits, '_' or '-'); the network stays off");
            Note("start-up refused: bad account key");
            return;
        }
        settings = (settings ?? new MediationSettings()).Sanitised();
        _random = settings.seed != 0 ? new Random(settings.seed) : new Random();
        _initialising = true;
        _initTimer = settings.initDelaySeconds;
        Note("start-up");
    }

    /// <summary>Starts loading the unit; a unit already loading, loaded or showing is left as it is.</summary>
    public void LoadRewardedAd(string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return;
        var u = UnitFor(unitId);
        if (!isInitialized)
        {
            Fail(u, new MediationError(MediationError.NotInitialized, "the network has not started"));
            return;
        }
        if (u.state is AdLoadState.Loading or AdLoadState.Ready or AdLoadState.Showing) return;
        u.state = AdLoadState.Loading;
        u.timer = settings.loadDelaySeconds;
        u.loads++;
        Note($"load {unitId}");
    }

    public bool IsRewardedAdReady(string unitId)
    {
        var u = Find(unitId);
        return u != null && u.state == AdLoadState.Ready;
    }

    /// <summary>Shows a loaded unit on the sponsored card; a unit that is not ready fails to display.</summary>
    public void ShowRewardedAd(string unitId)
    {
        var u = string.IsNullOrEmpty(unitId) ? null : UnitFor(unitId);
        if (u == null || u.state != AdLoadState.Ready)
        {
            var info = u != null ? u.ad : null;
            Raise($"display failed {unitId}: not ready", () => OnRewardedAdDisplayFailed?.Invoke(unitId,
                new MediationError(MediationError.NotReady, "no advertisement is ready for this unit"), info));
            return;
        }
        var ad = u.ad;
        if (card == null || _random.NextDouble() < settings.displayFailureRate)
        {
            u.state = AdLoadState.NotLoaded;
            u.ad = null;
            Raise($"display failed {unitId}", () => OnRewardedAdDisplayFailed?.Invoke(unitId,
                new MediationError(MediationError.DisplayFailed, "the advertisement could not be displayed"), ad));
            return;
        }
        u.state = AdLoadState.Showing;
        u.clicked = false;
        card.learnMoreUrl = settings.learnMoreUrl;
        card.Play(this, unitId, ad.networkName, settings.rewardedSeconds);
        Raise($"displayed {unitId} ({ad.networkName})", () => OnRewardedAdDisplayed?.Invoke(unitId, ad));
        Raise($"revenue {ad.revenue:0.000000} USD {unitId}", () => OnRewardedAdRevenuePaid?.Invoke(unitId, ad));
    }

    /// <summary>Opens the debugging screen (units, load states, recent events).</summary>
    public void ShowMediationDebugger()
    {
        if (debugger != null) debugger.Open(this);
    }

    // ---------------------------------------------------------------- the card's reports

    internal void CardRewardEarned(string unitId)
    {
        var u = Find(unitId);
        if (u == null || u.state != AdLoadState.Showing) return;
        var ad = u.ad;
        Raise($"reward {unitId}", () => OnRewardedAdReceivedReward?.Invoke(unitId, "reward", 1, ad));
    }

    internal void CardClicked(string unitId)
    {
        var u = Find(unitId);
        if (u == null || u.state != AdLoadState.Showing || u.clicked) return;
        u.clicked = true;
        var ad = u.ad;
        Raise($"clicked {unitId}", () => OnRewardedAdClicked?.Invoke(unitId, ad));
    }

    internal void CardClosed(string unitId)
    {
        var u = Find(unitId);
        if (u == null || u.state != AdLoadState.Showing) return;
        var ad = u.ad;
        u.state = AdLoadState.NotLoaded;
        u.ad = null;
        Raise($"closed {unitId}", () => OnRewardedAdHidden?.Invoke(unitId, ad));
    }

    // ---------------------------------------------------------------- debugging facts

    /// <summary>The units asked for so far, with their state and counters.</summary>
    public IEnumerable<(string format, string id, AdLoadState state, int loads, int failures)> Units()
    {
        foreach (var u in _units) yield return (u.format, u.id, u.state, u.loads, u.failures);
    }

    public AdLoadState StateOf(string unitId)
    {
        var u = Find(unitId);
        return u != null ? u.state : AdLoadState.NotLoaded;
    }

    // ---------------------------------------------------------------- the frame

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        if (_initialising && (_initTimer -= dt) <= 0f)
        {
            _initialising = false;
            isInitialized = true;
            var config = new SdkConfiguration(settings.countryCode,
                settings.consentRulesApply ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply);
            configuration = config;
            Raise($"started ({config.countryCode}, consent rules {(settings.consentRulesApply ? "apply" : "do not apply")})",
                () => OnSdkInitialized?.Invoke(config));
        }
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.state != AdLoadState.Loading || (u.timer -= dt) > 0f) continue;
            if (_random.NextDouble() < settings.failureRate)
                Fail(u, new MediationError(MediationError.NoFill, "no fill"));
            else
            {
                u.state = AdLoadState.Ready;
                u.ad = DrawAd(u.id);
                var ad = u.ad;
                string id = u.id;
                Raise($"loaded {id} ({ad.networkName})", () => OnRewardedAdLoaded?.Invoke(id, ad));
            }
        }
        Deliver();
    }

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        // Handlers may call back into the network (a reload on close); what they raise goes out next frame.
        _delivering.AddRange(_pending);
        _pending.Clear();
        foreach (var e in _delivering)
        {
            try { e(); }
            catch (Exception ex) { Log.Error($"[Mediation] an event handler failed: {ex}"); }
        }
        _delivering.Clear();
    }

    private AdInfo DrawAd(string unitId)
    {
        var n = Networks[_random.Next(Networks.Length)];
        double revenue = Math.Round(n.min + _random.NextDouble() * (n.max - n.min), 8);
        _creative++;
        return new AdInfo(unitId, RewardedFormat, n.name, n.name.ToLowerInvariant().Replace(' ', '-') + "-rv",
            "forge", $"cr-{_creative:0000}", revenue);
    }

    private void Fail(Unit u, MediationError error)
    {
        u.state = AdLoadState.Failed;
        u.failures++;
        u.ad = null;
        string id = u.id;
        Raise($"load failed {id}: {error.message}", () => OnRewardedAdLoadFailed?.Invoke(id, error));
    }

    private void Raise(string what, Action deliver)
    {
        Note(what);
        _pending.Add(deliver);
    }

    private void Note(string what)
    {
        if (_recent.Count == EventsKept) _recent.Dequeue();
        _recent.Enqueue(new MediationEvent(_clock, what));
        if (verbose) Log.Info("[Mediation] " + what);
    }

    private Unit Find(string id)
    {
        foreach (var u in _units) if (u.id == id) return u;
        return null;
    }

    private Unit UnitFor(string id)
    {
        var u = Find(id);
        if (u != null) return u;
        u = new Unit { id = id };
        _units.Add(u);
        return u;
    }
}

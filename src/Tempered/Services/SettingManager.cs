namespace Tempered.Services;

/// <summary>
/// The settings overlay kept by the hub: sound and vibration toggles (stored as "sound" and "haptic"), the
/// privacy entry, the language switch and the version line, whose quick double tap opens the mediation
/// network's debugging screen. Opened by the training screen and closed by its own cross.
/// </summary>
public sealed class SettingManager : BaseManager
{
    /// <summary>Two taps on the version line closer than this (game time) open the debugging screen.</summary>
    public const float DoubleTapSeconds = 0.3f;

    public Button bClose;
    public Button bDataPrivacy;
    public GameObject panelBts;
    /// <summary>The overlay itself; hidden until <see cref="Show"/>.</summary>
    public GameObject content;
    public Button bLang;
    public Text tVersion;
    public Button bVersion;
    public GameObject soundbutton;
    public GameObject hapticbutton;
    public float _versionLastClick;

    private bool _opened;
    private Image _langImage;

    protected override void Awake()
    {
        base.Awake();
        if (bLang != null) bLang.gameObject.SetActive(false);
        if (tVersion != null) tVersion.text = VersionLine(Application.version, OrvikConfig.VERSION, PlayerSample());
        if (bVersion != null) bVersion.onClick.AddListener(VersionTap);
        if (content != null) content.SetActive(false);
    }

    private string PlayerSample()
    {
        var hub = orvikManager;
        return hub != null && hub.abTestingManager != null ? hub.abTestingManager.GetPlayerSample() : "";
    }

    /// <summary>"v" + version + two spaces + "sdk" + service version, then " (sample)" when there is a sample.</summary>
    public static string VersionLine(string appVersion, string sdkVersion, string sample)
    {
        string line = "v" + appVersion + "  sdk" + sdkVersion;
        return string.IsNullOrEmpty(sample) ? line : line + " (" + sample + ")";
    }

    public bool isShown => content != null && content.activeInHierarchy;

    public void Show()
    {
        if (content != null) content.SetActive(true);
    }

    public void Hide()
    {
        if (content != null) content.SetActive(false);
    }

    /// <summary>A tap on the version line; the second of two quick taps opens the debugging screen.</summary>
    public void VersionTap()
    {
        if (Time.time - _versionLastClick < DoubleTapSeconds)
        {
            var sdk = Mediation.MediationSdk.instance;
            if (sdk != null) sdk.ShowMediationDebugger();
        }
        _versionLastClick = Time.time;
    }

    protected override void Update()
    {
        if (!_opened && isShown) FirstOpening();
    }

    // Wired on the first frame the panel shows, once per process: the hub keeps the panel across loads.
    private void FirstOpening()
    {
        _opened = true;
        var hub = OrvikManager.instance;
        var i18n = hub != null ? hub.i18nManager : null;
        if (i18n != null && i18n.languageCount > 1 && bLang != null)
        {
            bLang.gameObject.SetActive(true);
            _langImage = bLang.GetComponent<Image>();
            ShowFlag(i18n);
            bLang.onClick.AddListener(() =>
            {
                i18n.NextLanguages();
                ShowFlag(i18n);
            });
        }
        if (panelBts != null) panelBts.SetActive(true);
        if (bClose != null) bClose.onClick.AddListener(Hide);
        if (bDataPrivacy != null) bDataPrivacy.onClick.AddListener(() =>
        {
            var h = OrvikManager.instance;
            if (h != null && h.adsManager != null) h.adsManager.DisplayGDPR();
        });
    }

    private void ShowFlag(I18nManager i18n)
    {
        if (_langImage == null) return;
        var flag = i18n.GetCurrentStrite();
        if (flag != null) _langImage.sprite = flag;
    }

    /// <summary>Switches sound: off sets the master volume to 0 and shows the off mark.</summary>
    public void Sound()
    {
        if (Prefs.GetInt(StoreKeys.Sound) != 0)
        {
            Prefs.SetInt(StoreKeys.Sound, 0);
            AudioListener.volume = 0f;
            SetMark(soundbutton, true);
        }
        else
        {
            Prefs.SetInt(StoreKeys.Sound, 1);
            AudioListener.volume = 1f;
            SetMark(soundbutton, false);
        }
    }

    /// <summary>Switches vibration; every vibration in the game reads "haptic" first.</summary>
    public void Haptic()
    {
        if (Prefs.GetInt(StoreKeys.Haptic) != 0)
        {
            Prefs.SetInt(StoreKeys.Haptic, 0);
            SetMark(hapticbutton, true);
        }
        else
        {
            Prefs.SetInt(StoreKeys.Haptic, 1);
            SetMark(hapticbutton, false);
        }
    }

    /// <summary>Shows or hides the "off" mark of a settings toggle.</summary>
    public static void SetMark(GameObject toggle, bool show)
    {
        if (toggle == null || toggle.transform.childCount <= ChildSlots.ToggleOffMark) return;
        toggle.transform.GetChild(ChildSlots.ToggleOffMark).gameObject.SetActive(show);
    }
}

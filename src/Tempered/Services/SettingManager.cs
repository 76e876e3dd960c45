using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// The settings overlay kept by the hub: sound and vibration toggles (stored as "sound" and "haptic"),
/// opened by the training screen and closed by its own cross.
/// </summary>
public sealed class SettingManager : BaseManager
{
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

    private bool _wired;

    protected override void Awake()
    {
        base.Awake();
        if (bLang != null) bLang.gameObject.SetActive(false);
        if (content != null) content.SetActive(false);
    }

    public bool isShown => content != null && content.activeSelf;

    public void Show()
    {
        if (content != null) content.SetActive(true);
        if (_wired) return;
        _wired = true;
        if (panelBts != null) panelBts.SetActive(true);
        if (bClose != null) bClose.onClick.AddListener(Hide);
    }

    public void Hide()
    {
        if (content != null) content.SetActive(false);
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

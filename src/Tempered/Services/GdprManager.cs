using System.Numerics;

namespace Tempered.Services;

/// <summary>
/// The consent dialog: page 1 asks to accept all or refuse; page 2 explains and offers accept all or a
/// choice; page 3 holds the analytics and advertising toggles, the partners' privacy pages and a save
/// button. It stores "GDPR_ANALYTICS1" and "GDPR_ADS1" and runs its completion when it closes. It has no
/// cancel: the player leaves by accepting all or by saving a choice.
/// </summary>
public sealed class GdprManager : BaseManager
{
    /// <summary>Where the partner table ships (configuration data, one entry per partner).</summary>
    public const string PartnersPath = "Config/privacy-partners.json";

    /// <summary>Scene-set parts.</summary>
    public GameObject canvas;
    public Button pfBPrivacy;
    public GameObject gridPrivacies;
    public GameObject step1, step2, step3;
    public Button bS1Accept, bS1No, bS2Accept, bS2Next, bS3Accept, bS3Back;
    public Toggle togAnalytics, togAds;
    public List<Text> texts = new();
    /// <summary>Scene-set: the size of one cell of the partner grid, and how many cells a row holds.</summary>
    public Vector2 privacyCell = new(340f, 96f);
    public int privacyColumns = 2;

    public Action _action;
    public List<Privacy> privacies;

    /// <summary>The partner buttons made at creation, in list order.</summary>
    public readonly List<Button> privacyButtons = new();
    /// <summary>Says on the dialog when a partner's page could not be opened.</summary>
    public TimedNotice browserNotice;

    public bool isShown => canvas != null && canvas.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        privacies ??= Resources.LoadJson<List<Privacy>>(PartnersPath) ?? new List<Privacy>();
        BuildPartners();
        HideAll();
        ReplaceGameName();
        var hub = OrvikManager.instance;
        if (hub != null && hub.i18nManager != null) hub.i18nManager.onLanguageChanged += ReplaceGameName;
        if (bS1Accept != null) bS1Accept.onClick.AddListener(AcceptAll);
        if (bS1No != null) bS1No.onClick.AddListener(ShowStep2);
        if (bS2Accept != null) bS2Accept.onClick.AddListener(AcceptAll);
        if (bS2Next != null) bS2Next.onClick.AddListener(ShowStep3);
        if (bS3Accept != null) bS3Accept.onClick.AddListener(SaveChoice);
        if (bS3Back != null) bS3Back.onClick.AddListener(ShowStep2);
    }

    private void BuildPartners()
    {
        if (pfBPrivacy == null || gridPrivacies == null) return;
        var template = pfBPrivacy.transform as RectTransform;
        var origin = template != null ? template.anchoredPosition : Vector2.Zero;
        int n = 0;
        foreach (var p in privacies)
        {
            if (p == null || !p.display) continue;
            var copy = Object.Instantiate(pfBPrivacy.gameObject, gridPrivacies.transform);
            copy.name = "Privacy " + p.label;
            copy.SetActive(true);
            if (copy.transform is RectTransform rt)
            {
                int col = n % Math.Max(1, privacyColumns), row = n / Math.Max(1, privacyColumns);
                rt.anchoredPosition = origin + new Vector2(col * privacyCell.X, -row * privacyCell.Y);
            }
            var label = copy.GetComponentInChildren<Text>(true);
            if (label != null) label.text = p.label;
            var button = copy.GetComponent<Button>();
            string link = p.link;
            if (button != null)
            {
                button.onClick.AddListener(() =>
                {
                    if (!SystemBrowser.Open(link) && browserNotice != null) browserNotice.Show(TimedNotice.NoBrowserKey);
                });
                privacyButtons.Add(button);
            }
            n++;
        }
    }

    private void ReplaceGameName()
    {
        foreach (var t in texts)
            if (t != null && t.text.Contains(I18nManager.GamePlaceholder, StringComparison.Ordinal))
                t.text = t.text.Replace(I18nManager.GamePlaceholder, Application.productName);
    }

    /// <summary>
    /// Opens the dialog on page 1 with the stored consents (both off while the player has never answered);
    /// <paramref name="action"/> runs when it closes.
    /// </summary>
    public void Show(Action action)
    {
        var data = Data;
        bool answered = data != null && data.HasGdprAnswer();
        if (togAnalytics != null) togAnalytics.isOn = answered && data.GetGdprAnalytics();
        if (togAds != null) togAds.isOn = answered && data.GetGdprAds();
        _action = action;
        ShowPage(step1);
    }

    public void ShowStep2() => ShowPage(step2);
    public void ShowStep3() => ShowPage(step3);

    private void ShowPage(GameObject page)
    {
        HideAll();
        if (canvas != null) canvas.SetActive(true);
        if (page != null) page.SetActive(true);
    }

    private void HideAll()
    {
        if (canvas != null) canvas.SetActive(false);
        if (step1 != null) step1.SetActive(false);
        if (step2 != null) step2.SetActive(false);
        if (step3 != null) step3.SetActive(false);
    }

    /// <summary>Accept all: both consents given.</summary>
    public void AcceptAll()
    {
        Store(1, 1);
        Close();
    }

    /// <summary>Save the choice: the analytics toggle, then the advertising toggle.</summary>
    public void SaveChoice()
    {
        Store(togAnalytics != null && togAnalytics.isOn ? 1 : 0, togAds != null && togAds.isOn ? 1 : 0);
        Close();
    }

    private OrvikDataManager Data => orvikManager != null ? orvikManager.dataManager : null;

    private void Store(int analytics, int ads)
    {
        var data = Data;
        if (data == null) return;
        data.SetGdprAnalytics(analytics);
        data.SetGdprAds(ads);
    }

    private void Close()
    {
        HideAll();
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    protected override void OnDestroyNotQuitting()
    {
        var hub = OrvikManager.instance;
        if (hub != null && hub.i18nManager != null) hub.i18nManager.onLanguageChanged -= ReplaceGameName;
    }
}

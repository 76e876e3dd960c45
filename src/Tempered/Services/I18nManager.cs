namespace Tempered.Services;

/// <summary>
/// The service layer's languages: the player's language (stored as "LANGUAGE1", English by default and
/// whenever the stored one is not shipped), the switch to the next language, its flag, and the texts of
/// the settings panel and the consent dialog. The game's own texts are not translated.
/// </summary>
public sealed class I18nManager : AResourcesManager
{
    public const string TextsFolder = "I18n";
    public const string FlagFolder = "Sprites/I18n/";
    /// <summary>Stands in the texts for the application's product name.</summary>
    public const string GamePlaceholder = "[GAME]";

    /// <summary>The shipped languages; loaded from the content folder unless set before creation.</summary>
    public Localization localization;

    /// <summary>Raised after a language change has refreshed every registered text.</summary>
    public event Action onLanguageChanged;

    protected override void Awake()
    {
        base.Awake();
        if (localization == null)
        {
            var files = new List<KeyValuePair<string, string>>();
            foreach (var (name, asset) in LoadDictionary<TextAsset>(TextsFolder)) files.Add(new(name, asset.text));
            localization = Localization.FromFiles(files);
        }
    }

    private OrvikDataManager Data => orvikManager != null ? orvikManager.dataManager : null;

    /// <summary>The stored language when it is shipped, otherwise English.</summary>
    public string GetLanguage()
    {
        var data = Data;
        string stored = data != null ? data.GetLanguage(Localization.Fallback) : Localization.Fallback;
        return localization != null && localization.Contains(stored) ? stored : Localization.Fallback;
    }

    /// <summary>Stores <paramref name="lang"/> and shows every registered text in it.</summary>
    public void SetLanguage(string lang)
    {
        var data = Data;
        if (data != null) data.SetLanguage(lang);
        Refresh();
    }

    /// <summary>Switches to the next shipped language, from the last back to the first.</summary>
    public void NextLanguages()
    {
        if (localization == null || localization.codes.Count == 0) return;
        var codes = localization.codes;
        int i = -1;
        string current = GetLanguage();
        for (int k = 0; k < codes.Count; k++) if (codes[k] == current) { i = k; break; }
        SetLanguage(codes[(i + 1) % codes.Count]);
    }

    /// <summary>The flag of the current language, "Sprites/I18n/" + code, through the resource loader.</summary>
    public Sprite GetCurrentStrite() => Load<Sprite>(FlagFolder + GetLanguage());

    /// <summary>How many languages are shipped (the language button shows only with more than one).</summary>
    public int languageCount => localization != null ? localization.codes.Count : 0;

    /// <summary>The text of <paramref name="key"/> in the current language, with the product name filled in.</summary>
    public string Get(string key)
    {
        string s = localization != null ? localization.Get(GetLanguage(), key) : key;
        return s.Contains(GamePlaceholder, StringComparison.Ordinal) ? s.Replace(GamePlaceholder, Application.productName) : s;
    }

    /// <summary>Shows every registered text in the current language.</summary>
    public void Refresh()
    {
        for (int i = LocalizedText.registered.Count - 1; i >= 0; i--)
        {
            var t = LocalizedText.registered[i];
            if (t == null) { LocalizedText.registered.RemoveAt(i); continue; }
            t.Apply();
        }
        onLanguageChanged?.Invoke();
    }
}

namespace Tempered.Services;

/// <summary>
/// The service layer's languages: the player's language (stored as "LANGUAGE1", English by default and
/// whenever the stored one is not shipped), the switch to the next language, its flag, and the texts of
/// the settings panel and the consent dialog. The game's own texts are not translated.
/// </summary>
public sealed class I18nManager : BaseManager
{
    public const string TextsFolder = "I18n";
    public const string FlagFolder = "Sprites/I18n/";
    /// <summary>Stands in the texts for the application's product name.</summary>
    public const string GamePlaceholder = "[GAME]";

    /// <summary>The shipped languages; loaded from the content folder unless set before creation.</summary>
    public Localization localization;

    /// <summary>Raised after a language change has refreshed every registered text.</summary>
    public event Action onLanguageChanged;

    private readonly Dictionary<string, Sprite> _flags = new();

    protected internal override void Awake()
    {
        base.Awake();
        localization ??= Localization.LoadFolder(TextsFolder);
    }

    /// <summary>The stored language when it is shipped, otherwise English.</summary>
    public string GetLanguage()
    {
        string stored = PendingServices.GetLanguage(Localization.Fallback);
        return localization != null && localization.Contains(stored) ? stored : Localization.Fallback;
    }

    /// <summary>Stores <paramref name="lang"/> and shows every registered text in it.</summary>
    public void SetLanguage(string lang)
    {
        PendingServices.SetLanguage(lang);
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
    public Sprite GetCurrentStrite()
    {
        string code = GetLanguage();
        if (_flags.TryGetValue(code, out var s)) return s;
        var tex = Resources.LoadTexture(FlagFolder + code + ".png");
        s = tex == null ? null : new Sprite("Flag " + code, tex);
        _flags[code] = s;
        return s;
    }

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

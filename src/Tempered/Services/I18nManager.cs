namespace Tempered.Services;

/// <summary>
/// The player's language and every text of the game in it: the language (stored as "LANGUAGE1" once the
/// player switches; until then the desktop's own language when it is shipped, else English; English too
/// whenever the stored one is not shipped), the switch to the next language, its flag, and the texts.
/// The game's components read their texts through <see cref="Tr(string)"/> and numbers through
/// <see cref="Number"/>, which work with or without a running hub (without one, in English).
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

    /// <summary>The key of the digit-group separator of numbers of four digits or more ("12,345", "12.345").</summary>
    public const string GroupSeparatorKey = "number.group";

    /// <summary>
    /// Counts language changes: texts that cache what they wrote (numbers drawn every frame) compare it to
    /// know when to write again in the new language.
    /// </summary>
    public static int generation { get; private set; }

    private static Localization _shipped;

    /// <summary>The shipped texts read once per process, for when no hub runs (single components, tools).</summary>
    public static Localization Shipped => _shipped ??= Localization.LoadFolder(TextsFolder);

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

    /// <summary>
    /// The stored language when it is shipped, otherwise English. While the player never chose one, the
    /// desktop's language stands in for the stored one (nothing is stored until the player switches).
    /// </summary>
    public string GetLanguage()
    {
        var data = Data;
        string stored = data != null && data.HasLanguage() ? data.GetLanguage(Localization.Fallback)
            : Application.systemLanguage ?? Localization.Fallback;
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
        return WithGameName(localization != null ? localization.Get(GetLanguage(), key) : key);
    }

    /// <summary>The text of <paramref name="key"/> with its slot <paramref name="slot"/> filled in.</summary>
    public string Get(string key, string slot, string value) => Localization.Fill(Get(key), slot, value);

    /// <summary><paramref name="n"/> as the current language writes it: digit groups from four digits up.</summary>
    public string FormatNumber(long n) => Group(n, Get(GroupSeparatorKey));

    // ---- The game's door to its texts: the hub's languages when it runs, else the shipped English. ----

    private static I18nManager Current
    {
        get
        {
            var hub = OrvikManager.instance;
            return hub != null && hub.i18nManager != null ? hub.i18nManager : null;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the player's language (English where it has none).</summary>
    public static string Tr(string key)
    {
        var i18n = Current;
        return i18n != null ? i18n.Get(key) : WithGameName(Shipped.Get(Localization.Fallback, key));
    }

    /// <summary>The format <paramref name="key"/> in the player's language with one slot filled.</summary>
    public static string Tr(string key, string slot, string value) => Localization.Fill(Tr(key), slot, value);

    /// <summary>The format <paramref name="key"/> with two slots filled.</summary>
    public static string Tr(string key, string slot1, string value1, string slot2, string value2) =>
        Localization.Fill(Localization.Fill(Tr(key), slot1, value1), slot2, value2);

    /// <summary>
    /// The format <paramref name="key"/> with its {0}, {1} … filled from <paramref name="args"/>; whole numbers
    /// are written as the language writes them. A stray brace in a translation shows the text as written.
    /// </summary>
    public static string TrArgs(string key, params object[] args)
    {
        string s = Tr(key);
        if (args == null || args.Length == 0) return s;
        var shown = new object[args.Length];
        for (int i = 0; i < args.Length; i++)
            shown[i] = args[i] switch { int n => Number(n), long n => Number(n), var other => other };
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, s, shown); }
        catch (FormatException) { return s; }
    }

    /// <summary>A number as the player's language writes it ("12,345", "12 345", "12.345"); below 1000 as it is.</summary>
    public static string Number(long n)
    {
        var i18n = Current;
        return i18n != null ? i18n.FormatNumber(n) : Group(n, Shipped.Get(Localization.Fallback, GroupSeparatorKey));
    }

    private static string WithGameName(string s) =>
        s.Contains(GamePlaceholder, StringComparison.Ordinal) ? s.Replace(GamePlaceholder, Application.productName) : s;

    /// <summary>Digits in groups of three from the right, from four digits up; a stored value is never touched.</summary>
    public static string Group(long n, string separator)
    {
        string digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(separator) || separator == GroupSeparatorKey) return digits;
        int start = n < 0 ? 1 : 0;
        int count = digits.Length - start;
        if (count < 4) return digits;
        var sb = new System.Text.StringBuilder(digits.Length + (count - 1) / 3 * separator.Length);
        sb.Append(digits, 0, start);
        for (int i = 0; i < count; i++)
        {
            if (i > 0 && (count - i) % 3 == 0) sb.Append(separator);
            sb.Append(digits[start + i]);
        }
        return sb.ToString();
    }

    /// <summary>Shows every registered text in the current language.</summary>
    public void Refresh()
    {
        generation++;
        for (int i = LocalizedText.registered.Count - 1; i >= 0; i--)
        {
            var t = LocalizedText.registered[i];
            if (t == null) { LocalizedText.registered.RemoveAt(i); continue; }
            t.Apply();
        }
        // Hidden panels too (the kept overlays, the scene's closed cards): each reads right before it shows.
        // A language change is rare and the player's own act, so one walk of the scenes costs nothing that matters.
        if (World.HasCurrent)
            foreach (var scene in World.Current.AllScenes())
                foreach (var root in scene.GetRootGameObjects())
                    foreach (var t in root.GetComponentsInChildren<LocalizedText>(true))
                        if (!t.isActiveAndEnabled) t.Apply();
        onLanguageChanged?.Invoke();
    }
}

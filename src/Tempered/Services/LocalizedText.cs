namespace Tempered.Services;

/// <summary>
/// A text shown in the player's language, by its key, refreshed when the language changes. A text with a
/// number or a name in it keeps its values, named ("{amount}", <see cref="ShowNamed"/>) or by position
/// ("{0}", <see cref="Show(string, object[])"/>), so a language change writes the same sentence anew.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>Scene-set: the key of the text in the language files.</summary>
    public string key;

    /// <summary>The slot of the format filled with <see cref="slotValue"/> (none when empty).</summary>
    public string slot;
    public string slotValue;

    private Text _text;
    private object[] _args;

    /// <summary>The texts currently showing, refreshed by <see cref="I18nManager"/> on a language change.</summary>
    internal static readonly List<LocalizedText> registered = new();

    protected override void OnEnable()
    {
        if (!registered.Contains(this)) registered.Add(this);
        Apply();
    }

    protected override void OnDisable() => registered.Remove(this);

    protected override void OnDestroy() => registered.Remove(this);

    /// <summary>Shows <paramref name="newKey"/>, its {0}, {1} … filled from <paramref name="args"/>; call it when a value changes, not every frame.</summary>
    public void Show(string newKey, params object[] args)
    {
        key = newKey; slot = slotValue = null;
        _args = args != null && args.Length > 0 ? args : null;
        Apply();
    }

    /// <summary>Shows the format <paramref name="newKey"/> with its named slot filled.</summary>
    public void ShowNamed(string newKey, string newSlot, string value)
    {
        key = newKey; slot = newSlot; slotValue = value; _args = null;
        Apply();
    }

    public void Apply()
    {
        if (_text == null) _text = GetComponent<Text>();
        if (_text == null || string.IsNullOrEmpty(key)) return;
        string s = _args != null ? I18nManager.TrArgs(key, _args)
            : string.IsNullOrEmpty(slot) ? I18nManager.Tr(key) : I18nManager.Tr(key, slot, slotValue);
        if (_text.text != s) _text.text = s;
    }

    /// <summary>
    /// Shows <paramref name="key"/> (its slot filled when given) in <paramref name="text"/>, through the text's
    /// own <see cref="LocalizedText"/> so a language change rewrites it; a text without one just gets the words.
    /// </summary>
    public static void Show(Text text, string key, string slot = null, string value = null)
    {
        if (text == null) return;
        var loc = text.GetComponent<LocalizedText>();
        if (loc != null) loc.ShowNamed(key, slot, value);
        else text.text = string.IsNullOrEmpty(slot) ? I18nManager.Tr(key) : I18nManager.Tr(key, slot, value);
    }
}

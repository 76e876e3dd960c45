namespace Tempered.Services;

/// <summary>
/// A text shown in the player's language; refreshed when the language changes. A text with numbers in it
/// keeps them as arguments ({0}, {1} in the catalogue's text), so a language switch relabels it with the
/// same numbers.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>Scene-set: the key of the text in the language files.</summary>
    public string key;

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

    /// <summary>Shows <paramref name="textKey"/> with <paramref name="args"/> filled in; call it when a number changes, not every frame.</summary>
    public void Show(string textKey, params object[] args)
    {
        key = textKey;
        _args = args != null && args.Length > 0 ? args : null;
        Apply();
    }

    public void Apply()
    {
        if (_text == null) _text = GetComponent<Text>();
        if (_text == null || string.IsNullOrEmpty(key)) return;
        _text.text = GameText.Format(key, _args);
    }
}

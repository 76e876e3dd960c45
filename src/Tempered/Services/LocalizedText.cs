namespace Tempered.Services;

/// <summary>A text of the service layer shown in the player's language; refreshed when the language changes.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>Scene-set: the key of the text in the language files.</summary>
    public string key;

    private Text _text;

    /// <summary>The texts currently showing, refreshed by <see cref="I18nManager"/> on a language change.</summary>
    internal static readonly List<LocalizedText> registered = new();

    protected override void OnEnable()
    {
        if (!registered.Contains(this)) registered.Add(this);
        Apply();
    }

    protected override void OnDisable() => registered.Remove(this);

    protected override void OnDestroy() => registered.Remove(this);

    public void Apply()
    {
        if (_text == null) _text = GetComponent<Text>();
        var hub = OrvikManager.instance;
        var i18n = hub != null ? hub.i18nManager : null;
        if (_text == null || i18n == null || string.IsNullOrEmpty(key)) return;
        _text.text = i18n.Get(key);
    }
}

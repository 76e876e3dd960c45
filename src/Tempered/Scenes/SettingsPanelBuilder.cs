using Tempered.Content;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Builds the settings overlay: a cream card over a dim, with the sound and vibration toggles, the privacy
/// entry, the language flag, the version line at the bottom and a close cross.
/// </summary>
public static class SettingsPanelBuilder
{
    public const float CardWidth = 840f, CardHeight = 1160f;
    private const float IconX = 190f, RowSize = 150f;

    public static SettingManager Build(GameObject host, int sortOrder)
    {
        var canvas = Canvas("SettingsCanvas", sortOrder);
        canvas.transform.SetParent(host.transform, false);
        var content = Fill(canvas.transform, "Content");
        AddImage(Fill(content.transform, "Dim"), new Color(0f, 0f, 0f, 0.62f), raycast: true);

        var card = Panel(content.transform, "Card", new UiRect(120, 380, CardWidth, CardHeight), Cream, 48f);
        var ct = card.transform;
        Caption(ct, "Title", "SETTINGS", new UiRect(100, 1030, 640, 110), 72, TextOnLight, outline: false);

        var buttons = Node(ct, "Buttons", new UiRect(0, 0, CardWidth, CardHeight));
        var bt = buttons.transform;

        var manager = host.AddComponent<SettingManager>();
        manager.content = content;
        manager.panelBts = buttons;

        manager.soundbutton = ToggleRow(bt, "Sound", "SOUND", Icons.Speaker(), 880, manager, nameof(SettingManager.Sound));
        manager.hapticbutton = ToggleRow(bt, "Haptic", "VIBRATION", Icons.Vibration(), 700, manager, nameof(SettingManager.Haptic));

        AddImage(Node(bt, "PrivacyDisc", UiRect.Square(IconX, 520, RowSize)), SteelDark, Icons.Circle());
        manager.bDataPrivacy = Button(bt, "PrivacyButton", UiRect.Square(IconX, 520, RowSize), TextOnDark, Icons.Lock(), null, null);
        RowLabel(bt, "PrivacyLabel", "PRIVACY", 520);

        // The language row is one object, so hiding the button (one language only) hides its label too.
        var lang = Button(bt, "LanguageButton", UiRect.Centred(IconX, 340, 165, 110), Color.white, null, null, null);
        manager.bLang = lang;
        RowLabel(lang.transform, "LanguageLabel", "LANGUAGE", 55, x: 300 - (IconX - 82.5f));

        var close = Button(ct, "Close", UiRect.Square(780, 1100, 96), Ember, Icons.Circle(), null, null);
        manager.bClose = close;
        Icon(close.transform, "Cross", Icons.Cross(), UiRect.Square(48, 48, 56), TextOnDark);

        // The version line; its hit area is a little larger than the text.
        var version = Button(ct, "VersionButton", new UiRect(70, 30, 700, 100), Color.clear, null, null, null);
        manager.bVersion = version;
        manager.tVersion = Label(version.transform, "Version", "v" + Application.version, new UiRect(0, 0, 700, 100), TextSize.Small,
            TextOnLight.WithAlpha(0.7f), outline: false);
        buttons.SetActive(false);
        return manager;
    }

    /// <summary>
    /// A settings row: the toggle button and its label. On, the icon sits on a green disc; the button's first
    /// child is the "off" mark (the training screen and the toggles show and hide it): a grey cover that
    /// dims the icon, a red strike through it and the word "OFF".
    /// </summary>
    private static GameObject ToggleRow(Transform parent, string name, string label, Sprite icon, float y, Component target, string method)
    {
        // The disc sits behind the toggle so the toggle's own first child, the off mark, draws over its icon.
        AddImage(Node(parent, name + "Disc", UiRect.Square(IconX, y, RowSize)), Positive, Icons.Circle());
        var go = Button(parent, name + "Button", UiRect.Square(IconX, y, RowSize), TextOnDark, icon, target, method).gameObject;
        var off = Node(go.transform, "Off", new UiRect(0, 0, RowSize, RowSize));     // child 0: the off mark
        AddImage(Node(off.transform, "Grey", new UiRect(0, 0, RowSize, RowSize)), Neutral.WithAlpha(0.9f), Icons.Circle());
        // A plain bar turned about its centre (the renderer turns plain and simple images, not 9-slices).
        var strike = GameObject.CreateUI("Strike", off.transform);
        strike.rectTransform.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(RowSize / 2f, RowSize / 2f), new System.Numerics.Vector2(RowSize * 1.05f, 16f));
        AddImage(strike, Negative);
        strike.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 4f);
        Caption(off.transform, "Word", "OFF", new UiRect(0, 6, RowSize, 40), TextSize.Small, Negative, outline: false);
        off.SetActive(false);
        RowLabel(parent, name + "Label", label, y);
        return go;
    }

    private static void RowLabel(Transform parent, string name, string key, float cy, float x = 300f) =>
        Caption(parent, name, key, new UiRect(x, cy - 55, 460, 110), TextSize.Banner, TextOnLight, TextAnchor.MiddleLeft, outline: false);


    /// <summary>Shows <paramref name="text"/> in the player's language, by its key.</summary>
    public static Text Localized(Text text, string key) => UiKit.Localized(text, key);
}

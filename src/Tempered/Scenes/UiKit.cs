using System.Numerics;
using Tempered.Content;
using Tempered.Services;
using Tempered.Engine;

namespace Tempered.Scenes;

/// <summary>
/// Small helpers the scene builders use to lay out UI on the 1080 × 1920 canvas in the game's look:
/// rounded panels, outlined bold labels, round buttons. Positions are canvas units, origin bottom-left.
/// </summary>
public static class UiKit
{
    // The palette lives with the content; the UI reads the same colours.
    public static readonly Color BgDeep = Palette.BgDeep;
    public static readonly Color BgWarm = Palette.BgWarm;
    public static readonly Color ForgeGlow = Palette.ForgeGlow;
    public static readonly Color Ember = Palette.Ember;
    public static readonly Color SteelLight = Palette.SteelLight;
    public static readonly Color SteelDark = Palette.SteelDark;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Positive = Palette.Positive;
    public static readonly Color Negative = Palette.Negative;
    public static readonly Color Neutral = Palette.Neutral;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color Outline = Palette.Outline;
    public static readonly Color TextOnDark = Color.white;
    public static readonly Color TextOnLight = Palette.Outline;

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        go.rectTransform.Stretch();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A node filling its parent.</summary>
    public static GameObject Fill(Transform parent, string name, float inset = 0f)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Stretch(inset, inset, inset, inset);
        return go;
    }

    public static Image AddImage(GameObject go, Color color, Sprite sprite = null, bool sliced = false, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text AddText(GameObject go, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = true)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        // A longer translation shrinks to fit its box, never below the smallest readable size.
        t.minFontSize = Math.Min(size, TextSize.Min);
        if (outline) { t.outlineWidth = 4f; t.outlineColor = new Color(0.09f, 0.06f, 0.05f, 0.85f); }
        return t;
    }

    /// <summary>A button with a background image; its click calls <paramref name="method"/> on <paramref name="target"/> by name.</summary>
    public static Button ButtonNode(GameObject go, Color color, Sprite sprite, Component target, string method, bool sliced = false)
    {
        var img = AddImage(go, color, sprite, sliced, raycast: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (target != null && method != null) b.onClick.AddPersistentListener(target, method);
        return b;
    }

    /// <summary>
    /// A main camera (tagged, with a shaker) on a rig at a pose; the shaker moves the camera inside the rig,
    /// so the rig keeps the real pose.
    /// </summary>
    public static GameObject MainCameraRig(Transform parent, Vector3 position, Vector3 euler, float fieldOfView, Color background)
    {
        var rig = GameObject.Create("CameraRig", parent);
        rig.transform.localPosition = position;
        rig.transform.localRotation = MathX.Euler(euler);
        var camGo = GameObject.Create("Main Camera", rig.transform);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = background;
        camGo.AddComponent<CameraShaker>();
        return camGo;
    }

    /// <summary>The warm key light of a scene and its ambient.</summary>
    public static Light KeyLight(Transform parent, Vector3 euler, Color color, float intensity, Color ambient)
    {
        var key = GameObject.Create("Key Light", parent);
        key.transform.localRotation = MathX.Euler(euler);
        var light = key.AddComponent<Light>();
        light.color = color;
        light.intensity = intensity;
        RenderSettings.ambientLight = ambient;
        return light;
    }

    private static readonly Dictionary<(Sprite, Color), Sprite> _tinted = new();

    /// <summary>
    /// A copy of a white sprite with a colour baked in, for images whose sprite is swapped with a coloured
    /// one (the upgrade cards' normal and free looks) so the image itself can stay untinted.
    /// </summary>
    public static Sprite Tinted(Sprite white, Color tint)
    {
        if (_tinted.TryGetValue((white, tint), out var done)) return done;
        var src = white.texture;
        var tex = new Texture2D(src.width, src.height) { name = src.name + " tinted" };
        for (int i = 0; i < src.rgba.Length; i += 4)
        {
            tex.rgba[i] = (byte)(src.rgba[i] * tint.r);
            tex.rgba[i + 1] = (byte)(src.rgba[i + 1] * tint.g);
            tex.rgba[i + 2] = (byte)(src.rgba[i + 2] * tint.b);
            tex.rgba[i + 3] = (byte)(src.rgba[i + 3] * tint.a);
        }
        tex.Apply();
        var sprite = new Sprite(white.name + " tinted", tex, white.border);
        _tinted[(white, tint)] = sprite;
        return sprite;
    }

    // ---- Layout: every box is a UiRect, every type size a TextSize. ----------------------------------

    /// <summary>An empty UI node filling <paramref name="r"/> of its parent (pivot at its bottom-left corner).</summary>
    public static GameObject Node(Transform parent, string name, UiRect r)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(r.x, r.y), new Vector2(r.w, r.h), Vector2.Zero);
        return go;
    }

    /// <summary>
    /// An empty UI node filling <paramref name="r"/>, pivoting about its centre: for what scales, turns or
    /// moves by its centre (cards, badges, buttons that bounce into place).
    /// </summary>
    public static GameObject NodeCentred(Transform parent, string name, UiRect r)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(r.cx, r.cy), new Vector2(r.w, r.h));
        return go;
    }

    /// <summary>A rounded panel filling <paramref name="r"/>.</summary>
    public static Image Panel(Transform parent, string name, UiRect r, Color color, float radius = 36f) =>
        AddImage(Node(parent, name, r), color, Icons.Panel(radius), sliced: true);

    /// <summary>A sprite fitted into <paramref name="r"/> with its aspect kept, pivoting about its centre.</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, UiRect r, Color? color = null)
    {
        var img = AddImage(NodeCentred(parent, name, r), color ?? Color.white, sprite);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A label in <paramref name="r"/> at one of the look's <see cref="TextSize"/>s.</summary>
    public static Text Label(Transform parent, string name, string text, UiRect r, int size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool outline = true) =>
        AddText(Node(parent, name, r), text, size, color ?? TextOnDark, align, outline);

    /// <summary>
    /// A label in <paramref name="r"/> showing the catalogue text <paramref name="key"/> in the player's
    /// language, rewritten when the language changes.
    /// </summary>
    public static Text Caption(Transform parent, string name, string key, UiRect r, int size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool outline = true) =>
        Localized(Label(parent, name, "", r, size, color, align, outline), key);

    /// <summary>Shows <paramref name="text"/> in the player's language, by its key, from now on.</summary>
    public static Text Localized(Text text, string key) => Localized(text, key, null, null);

    /// <summary>Shows the format <paramref name="key"/> with its slot filled, in the player's language from now on.</summary>
    public static Text Localized(Text text, string key, string slot, string value)
    {
        var loc = text.gameObject.GetComponent<LocalizedText>();
        if (loc == null) loc = text.gameObject.AddComponent<LocalizedText>();
        (loc.key, loc.slot, loc.slotValue) = (key, slot, value);
        // Written now too: a text inside a hidden panel reads right before its first showing.
        text.text = slot == null ? I18nManager.Tr(key) : I18nManager.Tr(key, slot, value);
        return text;
    }

    /// <summary>A button with a background sprite filling <paramref name="r"/>; its click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static Button Button(Transform parent, string name, UiRect r, Color color, Sprite sprite, Component target, string method, bool sliced = false) =>
        ButtonNode(Node(parent, name, r), color, sprite, target, method, sliced);

    /// <summary>A round button filling <paramref name="r"/> (a square), pivoting about its centre.</summary>
    public static Button RoundButton(Transform parent, string name, UiRect r, Color color, Component target, string method) =>
        ButtonNode(NodeCentred(parent, name, r), color, Icons.Circle(), target, method);

    /// <summary>A slider bar filling <paramref name="r"/>: a track, a fill and no handle.</summary>
    public static Slider Bar(Transform parent, string name, UiRect r, Color track, Color fill,
        SliderDirection direction = SliderDirection.LeftToRight, float value = 0f)
    {
        var go = Node(parent, name, r);
        AddImage(go, track, Icons.Pill(), sliced: true);
        var fillArea = Fill(go.transform, "Fill Area", 8f);
        var fillGo = GameObject.CreateUI("Fill", fillArea.transform);
        fillGo.rectTransform.Stretch();
        AddImage(fillGo, fill, Icons.Pill(), sliced: true);
        var s = go.AddComponent<Slider>();
        s.direction = direction;
        s.fillRect = fillGo.rectTransform;
        s.interactable = false;
        s.value = value;
        return s;
    }

    /// <summary>Runs a set-up step on a value and hands it back (for one-line UI building).</summary>
    public static T Also<T>(this T value, Action<T> f) { f(value); return value; }
}

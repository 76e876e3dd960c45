using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Builds the service hub and the review prompt in the first scene. Both keep themselves across loads;
/// a copy built by a later reload of the first scene removes itself.
/// </summary>
public static class ServiceHub
{
    public const int SettingsSortOrder = 20;
    public const int OverlaySortOrder = 30;

    public static void Build()
    {
        var hub = new GameObject("OrvikManager");
        // Only the first hub reads the configuration: a later copy removes itself at once.
        hub.AddComponent<OrvikManager>().orvikConfig = OrvikManager.instance == null ? OrvikConfig.Load() : null;

        // Services wake in this order, after the hub: the data first, since the others read it.
        GameObject.Create("OrvikDataManager", hub.transform).AddComponent<OrvikDataManager>();
        GameObject.Create("ABTestingManager", hub.transform).AddComponent<ABTestingManager>();
        GameObject.Create("AdsManager", hub.transform).AddComponent<AdsManager>();
        GameObject.Create("AnalyticsManager", hub.transform).AddComponent<AnalyticsManager>();
        BuildAttribution(GameObject.Create("MmpManager", hub.transform));

        var offline = GameObject.Create("NoInternetManager", hub.transform);
        var offlineCanvas = Canvas("NoInternetCanvas", OverlaySortOrder);
        offlineCanvas.transform.SetParent(offline.transform, false);
        AddImage(Fill(offlineCanvas.transform, "Shade"), BgDeep.WithAlpha(0.94f), raycast: true);
        Label(offlineCanvas.transform, "Message", "NO CONNECTION", 90, 900, 900, 140, 72, TextOnDark);
        var noInternet = offline.AddComponent<NoInternetManager>();
        noInternet.canvas = offlineCanvas;

        GameObject.Create("RequestManager", hub.transform).AddComponent<RequestManager>();
        BuildSettings(GameObject.Create("SettingManager", hub.transform));

        new GameObject("AppReview").AddComponent<AppReview>();
    }

    /// <summary>The attribution fan-out and its two providers, whose objects wake only when they are started.</summary>
    private static void BuildAttribution(GameObject host)
    {
        var mmp = host.AddComponent<MmpManager>();
        var tally = GameObject.Create("TallyMmpManager", host.transform);
        mmp.tally = tally.AddComponent<TallyMmpManager>();
        tally.SetActive(false);
        var relay = GameObject.Create("RelayMmpManager", host.transform);
        mmp.relay = relay.AddComponent<RelayMmpManager>();
        relay.SetActive(false);
    }

    private static void BuildSettings(GameObject host)
    {
        var canvas = Canvas("SettingsCanvas", SettingsSortOrder);
        canvas.transform.SetParent(host.transform, false);
        var content = Fill(canvas.transform, "Content");
        AddImage(Fill(content.transform, "Dim"), new Color(0f, 0f, 0f, 0.62f), raycast: true);

        var card = Node(content.transform, "Card", 140, 600, 800, 760);
        AddImage(card, Cream, Icons.Panel(48), sliced: true);
        var ct = card.transform;
        Label(ct, "Title", "SETTINGS", 0, 620, 800, 110, 72, TextOnLight, outline: false);

        var buttons = Node(ct, "Buttons", 0, 0, 800, 600);
        var bt = buttons.transform;

        var manager = host.AddComponent<SettingManager>();
        manager.content = content;
        manager.panelBts = buttons;

        manager.soundbutton = ToggleRow(bt, "Sound", "SOUND", Icons.Speaker(), 420, manager, nameof(SettingManager.Sound));
        manager.hapticbutton = ToggleRow(bt, "Haptic", "VIBRATION", Icons.Vibration(), 240, manager, nameof(SettingManager.Haptic));

        var close = NodeCentred(ct, "Close", 740, 700, 96, 96);
        manager.bClose = ButtonNode(close, Ember, Icons.Circle(), null, null);
        Icon(close.transform, "Cross", Icons.Cross(), 48, 48, 56, TextOnDark);

        manager.tVersion = Label(ct, "Version", "v" + Application.version, 0, 40, 800, 60, 30, TextOnLight.WithAlpha(0.7f), outline: false);
        buttons.SetActive(false);
    }

    /// <summary>A settings row: the toggle button (its first child is the "off" mark) and its label.</summary>
    private static GameObject ToggleRow(Transform parent, string name, string label, Sprite icon, float y, Component target, string method)
    {
        // The disc sits behind the toggle so the toggle's own first child, the off mark, draws over its icon.
        AddImage(NodeCentred(parent, name + "Disc", 190, y, 150, 150), Ember, Icons.Circle());
        var go = NodeCentred(parent, name + "Button", 190, y, 150, 150);
        ButtonNode(go, TextOnDark, icon, target, method);
        var off = Icon(go.transform, "Off", Icons.Cross(), 75, 75, 130, Negative);   // child 0: the off mark
        off.gameObject.SetActive(false);
        Label(parent, name + "Label", label, 300, y - 55, 460, 110, 56, TextOnLight, TextAnchor.MiddleLeft, outline: false);
        return go;
    }
}

using Tempered.Content;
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
    public const int ConsentSortOrder = 40;

    public static void Build()
    {
        var hub = new GameObject("OrvikManager");
        // Only the first hub reads the configuration: a later copy removes itself at once.
        hub.AddComponent<OrvikManager>().orvikConfig = OrvikManager.instance == null ? OrvikConfig.Load() : null;

        // Services wake in this order, after the hub: the data first, since the others read it; the
        // attribution fan-out before advertising, whose start-up starts the providers; the languages
        // before the panels, whose texts ask for their language as they wake.
        GameObject.Create("OrvikDataManager", hub.transform).AddComponent<OrvikDataManager>();
        GameObject.Create("ABTestingManager", hub.transform).AddComponent<ABTestingManager>();
        BuildAttribution(GameObject.Create("MmpManager", hub.transform));
        GameObject.Create("I18nManager", hub.transform).AddComponent<I18nManager>();
        var sdk = MediationBuilder.Build(hub.transform);
        ConsentDialogBuilder.Build(GameObject.Create("GdprManager", hub.transform), ConsentSortOrder);
        var ads = GameObject.Create("AdsManager", hub.transform).AddComponent<AdsManager>();
        ads.sdk = sdk;
        MediationBuilder.BuildAdsOverlays(ads);
        GameObject.Create("AnalyticsManager", hub.transform).AddComponent<AnalyticsManager>();

        var offline = GameObject.Create("NoInternetManager", hub.transform);
        var offlineCanvas = Canvas("NoInternetCanvas", OverlaySortOrder);
        offlineCanvas.transform.SetParent(offline.transform, false);
        AddImage(Fill(offlineCanvas.transform, "Shade"), BgDeep.WithAlpha(0.94f), raycast: true);
        Caption(offlineCanvas.transform, "Message", "hub.noConnection", new UiRect(90, 900, 900, 140), 72, TextOnDark);
        var noInternet = offline.AddComponent<NoInternetManager>();
        noInternet.canvas = offlineCanvas;

        GameObject.Create("RequestManager", hub.transform).AddComponent<RequestManager>();
        SettingsPanelBuilder.Build(GameObject.Create("SettingManager", hub.transform), SettingsSortOrder);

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
}

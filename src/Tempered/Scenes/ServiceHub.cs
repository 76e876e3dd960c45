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
        hub.AddComponent<OrvikManager>();

        // Languages first: the panels' texts ask for their language as they wake.
        GameObject.Create("I18nManager", hub.transform).AddComponent<I18nManager>();
        var sdk = MediationBuilder.Build(hub.transform);
        ConsentDialogBuilder.Build(GameObject.Create("GdprManager", hub.transform), ConsentSortOrder);
        var ads = GameObject.Create("AdsManager", hub.transform).AddComponent<AdsManager>();
        ads.sdk = sdk;
        MediationBuilder.BuildAdsOverlays(ads);
        GameObject.Create("ABTestingManager", hub.transform).AddComponent<ABTestingManager>();

        var offline = GameObject.Create("NoInternetManager", hub.transform);
        var offlineCanvas = Canvas("NoInternetCanvas", OverlaySortOrder);
        offlineCanvas.transform.SetParent(offline.transform, false);
        AddImage(Fill(offlineCanvas.transform, "Shade"), BgDeep.WithAlpha(0.94f), raycast: true);
        Label(offlineCanvas.transform, "Message", "NO CONNECTION", 90, 900, 900, 140, 72, TextOnDark);
        var noInternet = offline.AddComponent<NoInternetManager>();
        noInternet.canvas = offlineCanvas;

        SettingsPanelBuilder.Build(GameObject.Create("SettingManager", hub.transform), SettingsSortOrder);

        new GameObject("AppReview").AddComponent<AppReview>();
    }
}

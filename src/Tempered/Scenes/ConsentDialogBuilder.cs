/*
 * Assembles the consent dialog in code and returns its GdprManager with the references filled in.
 * Build adds the manager to the host, hangs a canvas under it, then fills one card with three
 * pages whose texts, buttons and toggles go into the manager's fields. Clicks are not wired here:
 * the buttons get no target or method name, and the manager receives them as references. Positions
 * are in the parent's own coordinates, measured from the bottom left, so a larger y is higher up.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Builds the consent dialog: three pages on one cream card over a dim (ask, explain, choose), the two
/// consent toggles and the grid of partners' privacy pages made from one button template.
/// </summary>
public static class ConsentDialogBuilder
{
    public static readonly UiRect CardRect = new(70, 340, 940, 1240);
    /// <summary>
    /// Repeats the width and height of CardRect, because the pages and their contents are laid out
    /// from these; change both together.
    /// </summary>
    private const float W = 940f, H = 1240f;
    private static readonly Vector2 PartnerCell = new(400f, 100f);

    public static GdprManager Build(GameObject host, int sortOrder)
    {
        // Added before its fields are set, so nothing it runs on being added can rely on them.
        var gdpr = host.AddComponent<GdprManager>();
        var canvas = Canvas("ConsentCanvas", sortOrder);
        canvas.transform.SetParent(host.transform, false);
        gdpr.canvas = canvas;
        // Created before the card so that it lies beneath it, and takes raycasts so presses beside
        // the card do not reach what is behind.
        AddImage(Fill(canvas.transform, "Dim"), new Color(0f, 0f, 0f, 0.7f), raycast: true);
        var card = Panel(canvas.transform, "Card", CardRect, Cream, 48f).transform;

        // Page 1: ask.
        gdpr.step1 = Page(card, "Step1", "GDPR_TITLE");
        var s1 = gdpr.step1.transform;
        gdpr.texts.Add(Body(s1, "Text", "GDPR_ASK", new UiRect(70, 520, W - 140, 480), TextSize.Button));
        gdpr.bS1Accept = WideButton(s1, "Accept", "ACCEPT_ALL", new UiRect(120, 290, W - 240, 140), Positive);
        gdpr.bS1No = WideButton(s1, "No", "NO", new UiRect(120, 110, W - 240, 130), SteelDark);

        // Page 2: explain.
        gdpr.step2 = Page(card, "Step2", "GDPR_TITLE");
        var s2 = gdpr.step2.transform;
        gdpr.texts.Add(Body(s2, "Text", "GDPR_EXPLAIN", new UiRect(70, 520, W - 140, 480), TextSize.Button));
        gdpr.bS2Accept = WideButton(s2, "Accept", "ACCEPT_ALL", new UiRect(120, 290, W - 240, 140), Positive);
        gdpr.bS2Next = WideButton(s2, "Next", "CHOOSE", new UiRect(120, 110, W - 240, 130), SteelDark);

        // Page 3: choose.
        gdpr.step3 = Page(card, "Step3", "GDPR_TITLE");
        var s3 = gdpr.step3.transform;
        gdpr.texts.Add(Body(s3, "Text", "GDPR_CHOOSE", new UiRect(70, 880, W - 140, 200), TextSize.Small));
        gdpr.togAnalytics = ToggleRow(s3, "Analytics", "ANALYTICS", 790);
        gdpr.togAds = ToggleRow(s3, "Ads", "ADS", 660);
        SettingsPanelBuilder.Localized(Label(s3, "PartnersTitle", "PARTNERS", new UiRect(70, 520, W - 140, 70), TextSize.Small, TextOnLight, outline: false), "PARTNERS");
        // Room for two columns and two rows: 800 by 200, from y 300 to 500, just under the title
        // at 520. The column count is repeated in privacyColumns below.
        var grid = Node(s3, "Partners", new UiRect(70, 300, 2 * PartnerCell.X, 2 * PartnerCell.Y));
        gdpr.gridPrivacies = grid;
        gdpr.privacyCell = PartnerCell;
        gdpr.privacyColumns = 2;
        // The template: the grid's first cell; the dialog makes one copy per listed partner.
        var template = Button(grid.transform, "PrivacyTemplate", new UiRect(0, PartnerCell.Y, PartnerCell.X - 20, PartnerCell.Y - 16),
            BgWarm, Icons.Pill(), null, null, sliced: true);
        // The button is 380 by 84 inside its 400 by 100 cell, which leaves the gaps between
        // neighbours; the label is inset by 10 on either side.
        Label(template.transform, "Label", "", new UiRect(10, 0, PartnerCell.X - 40, PartnerCell.Y - 16), TextSize.Small)
            .minFontSize = TextSize.Min;
        template.gameObject.SetActive(false);
        gdpr.pfBPrivacy = template;
        // Between the partners and the buttons: said when a partner's page could not be opened.
        var notice = Label(s3, "BrowserNotice", "", new UiRect(70, 248, W - 140, 50), TextSize.Min, Negative, outline: false);
        notice.gameObject.SetActive(false);
        // Sits on the page, not on the label, so it stays active while the label is hidden.
        gdpr.browserNotice = s3.gameObject.AddComponent<TimedNotice>();
        gdpr.browserNotice.label = notice;
        gdpr.bS3Back = WideButton(s3, "Back", "BACK", new UiRect(60, 110, 380, 130), SteelDark);
        // Starts at 940 - 440 = 500 and ends at 880, mirroring Back (60 to 440) with 60 between
        // them.
        gdpr.bS3Accept = WideButton(s3, "Save", "SAVE", new UiRect(W - 440, 110, 380, 130), Positive);
        return gdpr;
    }

    private static GameObject Page(Transform card, string name, string titleKey)
    {
        // Each page covers the whole card, so the three overlap; Build does not choose which one
        // shows.
        var page = Node(card, name, new UiRect(0, 0, W, H));
        SettingsPanelBuilder.Localized(Label(page.transform, "Title", titleKey, new UiRect(40, H - 150, W - 80, 110), 72, TextOnLight, outline: false), titleKey);
        return page;
    }

    private static Text Body(Transform page, string name, string key, UiRect r, int size) =>
        SettingsPanelBuilder.Localized(Label(page, name, key, r, size, TextOnLight, outline: false), key);

    private static Button WideButton(Transform page, string name, string key, UiRect r, Color color)
    {
        var b = Button(page, name, r, color, Icons.Pill(), null, null, sliced: true);
        SettingsPanelBuilder.Localized(Label(b.transform, "Label", key, new UiRect(20, 0, r.w - 40, r.h), TextSize.Button), key);
        return b;
    }

    /// <summary>A consent switch: a box that shows a tick while on, and its label.</summary>
    private static Toggle ToggleRow(Transform page, string name, string key, float cy)
    {
        // The box is centred on cy and 100 high, so rows at 790 and 660 leave 30 between them.
        var box = Node(page, name + "Toggle", UiRect.Square(140, cy, 100));
        AddImage(box, Color.white, Icons.Panel(20f), sliced: true, raycast: true);
        var toggle = box.AddComponent<Toggle>();
        toggle.graphic = Icon(box.transform, "Tick", Icons.Tick(), UiRect.Square(50, 50, 80), Positive);
        SettingsPanelBuilder.Localized(Label(page, name + "Label", key, new UiRect(220, cy - 50, W - 290, 100), TextSize.Banner, TextOnLight, TextAnchor.MiddleLeft, outline: false), key);
        return toggle;
    }
}

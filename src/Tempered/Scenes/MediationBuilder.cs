/*
 * Assembles object trees in code and hands the pieces that change at run time to the components
 * that drive them. The service hub calls Build first and gives the returned network to the
 * advertising service, then calls BuildAdsOverlays for that service's own layer. The private card
 * and debugger builders follow one pattern: add the component, give it a canvas of its own, then
 * store each created image, label or button in the component's fields. Siblings created later draw
 * over earlier ones, so the order of creation is also the order of layers. Nothing here reacts to
 * input or time; that is left to the components.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Services;
using Tempered.Services.Mediation;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Builds the simulated mediation network under the hub: the network itself, its full-screen sponsored
/// card (above everything the game draws) and its debugging screen (above the card).
/// </summary>
public static class MediationBuilder
{
    /// <summary>
    /// The two orders must keep their gap: the debugger at 1100 covers the card at 1000, and the
    /// advertising overlays take 999, one step beneath the card.
    /// </summary>
    public const int CardSortOrder = 1000;
    public const int DebuggerSortOrder = 1100;
    /// <summary>
    /// Sets both the length of the card's spark array and the number of nodes made for it, so the
    /// array has no empty slots.
    /// </summary>
    public const int SparkCount = 7;

    public static MediationSdk Build(Transform parent)
    {
        var host = GameObject.Create("Mediation", parent);
        var sdk = host.AddComponent<MediationSdk>();
        // The card and the debugger each get a separate child object, which holds both the
        // component and its canvas.
        sdk.card = BuildCard(GameObject.Create("SponsoredCard", host.transform));
        sdk.debugger = BuildDebugger(GameObject.Create("MediationDebugger", host.transform));
        return sdk;
    }

    /// <summary>
    /// The advertising service's own layer: a banner backdrop and an interstitial overlay with its loading
    /// spinner. Interstitials and banners are never shown in this game, so both stay hidden.
    /// </summary>
    public static void BuildAdsOverlays(AdsManager ads)
    {
        var canvas = OwnCanvas(ads.gameObject, "AdsCanvas", CardSortOrder - 1);
        var ct = canvas.transform;
        ads.iBanner = AddImage(Node(ct, "Banner", new UiRect(0, 0, 1080, 170)), BgDeep);
        ads.iInterstitial = AddImage(Fill(ct, "Interstitial"), BgDeep.WithAlpha(0.9f), raycast: true);
        // The spinner is a child of the interstitial, so it shows and hides with it.
        ads.iLoader = Icon(ads.iInterstitial.transform, "Spinner", Icons.Ring(), UiRect.Square(540, 960, 160), ForgeGlow);
        ads.iLoader.type = ImageType.Filled;
        ads.iLoader.fillMethod = FillMethod.Radial360;
        // Three quarters of the ring leaves a gap; a full ring would look the same at every angle,
        // so turning it would not show.
        ads.iLoader.fillAmount = 0.75f;
    }

    private static SponsoredCard BuildCard(GameObject host)
    {
        // The component comes before its screen because the buttons below take it as their target,
        // along with the name of the method to call.
        var card = host.AddComponent<SponsoredCard>();
        var canvas = card.root = OwnCanvas(host, "SponsoredCanvas", CardSortOrder);
        var ct = canvas.transform;
        // The backdrop takes every tap, so nothing of the game underneath can be pressed.
        AddImage(Fill(ct, "Backdrop"), new Color(0.06f, 0.05f, 0.07f, 1f), raycast: true);

        Panel(ct, "SponsoredTag", new UiRect(40, 1790, 340, 90), Gold, 40f);
        // Shares the tag's rectangle and is created after it, so the text lies on the gold instead
        // of behind it.
        Caption(ct, "SponsoredLabel", "sponsored.tag", new UiRect(40, 1790, 340, 90), 44, TextOnLight, outline: false);

        // Countdown ring beside the close cross.
        Icon(ct, "RingTrack", Icons.Ring(), UiRect.Square(860, 1835, 116), SteelDark);
        // Lies exactly over the dark track, so whatever part of this ring is unfilled shows the
        // track. Squares are given by their centre: this one spans 802 to 918 across and the close
        // button 940 to 1050, leaving 22 units between them.
        card.countdownRing = Icon(ct, "Ring", Icons.Ring(), UiRect.Square(860, 1835, 116), ForgeGlow);
        card.countdownRing.type = ImageType.Filled;
        card.countdownRing.fillMethod = FillMethod.Radial360;
        card.countdownRing.preserveAspect = true;
        card.countdownText = Label(ct, "Countdown", "15", UiRect.Square(860, 1835, 116), 44);

        var close = card.closeButton = Button(ct, "Close", UiRect.Square(995, 1835, 110), Ember, Icons.Circle(), card, nameof(SponsoredCard.Close));
        // Positions inside a button count from the button's own corner, so 55 is the middle of its
        // 110 width.
        Icon(close.transform, "Cross", Icons.Cross(), UiRect.Square(55, 55, 60), TextOnDark);

        // The spot: our own sample advertisement, since the network is simulated.
        var spot = Panel(ct, "Spot", new UiRect(90, 560, 900, 1120), BgWarm, 48f);
        var st = spot.transform;
        // Starts on the first slogan, so the list must hold at least one entry or building the
        // card fails.
        card.sloganText = Caption(st, "Slogan", SponsoredCard.Slogans[0], new UiRect(30, 930, 840, 140), TextSize.Banner);
        // Made before the sparks and the sword so that both draw over it. The stone covers heights
        // -135 to -25 about the centre and the sword's box -170 to 250, so the two overlap.
        card.spotStone = Centred(st, "Whetstone", new Vector2(0, -80), new Vector2(520, 110));
        AddImage(card.spotStone.gameObject, SteelDark, Icons.Pill(), sliced: true);
        card.sparks = new RectTransform[SparkCount];
        for (int i = 0; i < SparkCount; i++)
        {
            card.sparks[i] = Centred(st, "Spark" + i, Vector2.Zero, new Vector2(24, 24));
            // Even indices are gold and odd ones glow: with seven sparks, 0, 2, 4 and 6 are gold
            // and 1, 3 and 5 glow.
            AddImage(card.sparks[i].gameObject, i % 2 == 0 ? Gold : ForgeGlow, Icons.Circle());
        }
        card.spotSword = Centred(st, "Sword", new Vector2(0, 40), new Vector2(420, 420));
        AddImage(card.spotSword.gameObject, SteelLight, Icons.Sword()).preserveAspect = true;
        Caption(st, "Advertiser", "sponsored.advertiser", new UiRect(30, 40, 840, 70), TextSize.Small, SteelLight, outline: false);

        card.networkText = Label(ct, "Network", "", new UiRect(90, 490, 900, 60), TextSize.Small, SteelLight, outline: false);
        card.statusText = Caption(ct, "Status", SponsoredCard.WatchText, new UiRect(40, 340, 1000, 110), TextSize.Button);
        var mark = Icon(ct, "RewardMark", Icons.Tick(), UiRect.Square(540, 265, 90), Positive);
        card.rewardMark = mark.gameObject;

        var learn = card.learnMoreButton = Button(ct, "LearnMore", new UiRect(290, 80, 500, 130), Positive, Icons.Pill(), card, nameof(SponsoredCard.Clicked), sliced: true);
        Caption(learn.transform, "Label", "sponsored.learnMore", new UiRect(0, 0, 500, 130), TextSize.Button);
        // Above the button: what happened when its page could not be opened.
        var notice = Label(ct, "LearnMoreNotice", "", new UiRect(90, 220, 900, 56), TextSize.Small, Negative);
        // The label starts hidden, so its timer component goes on the button, which stays active;
        // on the label itself it would be inactive too.
        notice.gameObject.SetActive(false);
        card.notice = learn.gameObject.AddComponent<TimedNotice>();
        card.notice.label = notice;
        return card;
    }

    private static MediationDebugger BuildDebugger(GameObject host)
    {
        var dbg = host.AddComponent<MediationDebugger>();
        var ct = (dbg.root = OwnCanvas(host, "DebuggerCanvas", DebuggerSortOrder)).transform;
        AddImage(Fill(ct, "Dim"), new Color(0f, 0f, 0f, 0.75f), raycast: true);
        var panel = Panel(ct, "Panel", new UiRect(40, 120, 1000, 1680), Cream, 40f);
        var pt = panel.transform;
        Caption(pt, "Title", "debugger.title", new UiRect(0, 1560, 1000, 100), TextSize.Banner, TextOnLight, outline: false);
        // Fills heights 200 to 1540 of the panel, between the close button, which ends at 170, and
        // the title, which starts at 1560. Changing any of the three means checking the others.
        dbg.body = Label(pt, "Body", "", new UiRect(50, 200, 900, 1340), TextSize.Small, TextOnLight, TextAnchor.UpperLeft, outline: false);
        dbg.body.minFontSize = TextSize.Min;
        var close = Button(pt, "Close", new UiRect(300, 50, 400, 120), Ember, Icons.Pill(), dbg, nameof(MediationDebugger.Close), sliced: true);
        Caption(close.transform, "Label", "debugger.close", new UiRect(0, 0, 400, 120), TextSize.Button);
        return dbg;
    }

    private static GameObject OwnCanvas(GameObject host, string name, int sortOrder)
    {
        var canvas = Canvas(name, sortOrder);
        // Hanging the canvas under its host ties its lifetime to the hub's. Passing false keeps
        // the canvas's local placement instead of recalculating it to hold its world position.
        canvas.transform.SetParent(host.transform, false);
        return canvas;
    }

    /// <summary>A node centred in its parent, moved by <paramref name="offset"/>, for parts that animate about the centre.</summary>
    private static RectTransform Centred(Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var centre = new Vector2(0.5f, 0.5f);
        // With the middle as reference point, an offset is a shift from the parent's centre,
        // unlike the corner-based rectangles used elsewhere here. In the 900 by 1120 spot, the
        // sword's offset (0, 40) puts its centre at (450, 600).
        return go.rectTransform.Place(centre, centre, offset, size);
    }
}

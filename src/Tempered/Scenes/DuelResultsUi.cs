using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// The sword fight's screen and result panels, built onto the fight's canvas: the tap-to-start hint, the
/// money and the combo counter on the in-fight panel; the win panel (banner, ranking card, reward with its
/// multiplier selector, the rewarded claim and "NO THANKS"); the fail panel with "CONTINUE". Returns the
/// screen's controller with every reference set.
/// </summary>
public static class DuelResultsUi
{
    /// <summary>The multiplier the win panel starts with (the first option of the selector).</summary>
    public const int StartMultiplier = 2;

    public static DuelUIManager Build(Transform canvas, GameObject gamePanel, GameObject vcam1, GameObject vcam2,
        IPlayerFighter player, IOpponentAward opponent)
    {
        var host = Fill(canvas, "DuelUI");
        var ui = host.AddComponent<DuelUIManager>();
        ui.Gamepanel = gamePanel;
        ui.vcam1 = vcam1;
        ui.vcam2 = vcam2;
        ui.player = player;
        ui.opponent = opponent;
        ui.rewardWinIntMultiplier = StartMultiplier;
        ui.victorySting = SoundBank.Victory;
        ui.defeatSting = SoundBank.Defeat;

        BuildFightHud(ui, gamePanel != null ? gamePanel.transform : host.transform);
        BuildWinPanel(ui, host.transform);
        BuildFailPanel(ui, host.transform);
        return ui;
    }

    // ------------------------------------------------------------------ in the fight

    private static void BuildFightHud(DuelUIManager ui, Transform t)
    {
        // Money under the bars, centred, so neither fighter's bars are crowded.
        Panel(t, "MoneyPill", UiRect.Centred(540, 1560, 360, 100), BgWarm.WithAlpha(0.9f), 50);
        Icon(t, "Coin", Icons.Coin(), UiRect.Square(420, 1560, 80));
        ui.moneyText = Label(t, "MoneyText", "0", new UiRect(470, 1515, 250, 90), TextSize.Money, Gold, TextAnchor.MiddleLeft);

        var hint = Node(t, "TapToStart", UiRect.Centred(540, 520, 760, 140));
        ui.taptoStartText = Localized(AddText(hint, "", TextSize.Banner + 16, TextOnDark), "fight.tapToStart");
        var pulse = hint.AddComponent<Animator>();
        pulse.AddState("pulse", TrainingClips.Pulse("pulse", 0.08f, 0.9f));

        // The combo counter, above the fighters' heads and under the money: its own node carries the animator, so
        // hiding the text leaves the clips running.
        var combo = Node(t, "Combo", UiRect.Centred(540, 1425, 640, 130));
        combo.transform.localScale = Vector3.Zero;
        ui.comboText = AddText(Fill(combo.transform, "ComboText"), I18nManager.Tr(DuelUIManager.ComboPrefix, "count", "0"), TextSize.Headline - 24, Gold);
        ui.comboText.enabled = false;
        var anim = combo.AddComponent<Animator>();
        anim.AddState("hidden", Scale("hidden", (0f, 0f)));
        anim.AddState("one", Scale("one", (0f, 0f), (0.1f, 1.2f), (0.2f, 1f)));
        anim.AddState("grow", Scale("grow", (0f, 1f), (0.08f, 1.25f), (0.16f, 1.1f)));
        anim.AddState("zero", Scale("zero", (0f, 1.1f), (0.15f, 0f)));
        anim.defaultState = "hidden";
        anim.AddTriggerTransition("*", "one", "0to1");
        anim.AddTriggerTransition("*", "grow", "1to1.1");
        anim.AddTriggerTransition("*", "zero", "to0");
        ui.comboAnim = anim;
    }

    // ------------------------------------------------------------------ win

    private static void BuildWinPanel(DuelUIManager ui, Transform parent)
    {
        var panel = Fill(parent, "Winpanel");
        ui.Winpanel = panel;
        AddImage(Fill(panel.transform, "Dim"), BgDeep.WithAlpha(0.82f), raycast: true);
        var content = Fill(panel.transform, "Content");
        var t = content.transform;

        // The panel pops in when its animator runs (the scene enables it when there are pop-up items).
        var pop = panel.AddComponent<Animator>();
        pop.AddState("in", Scale("in", "Content", (0f, 0.7f), (0.2f, 1.05f), (0.32f, 1f)));
        pop.enabled = false;

        var banner = Node(t, "VictoryBanner", UiRect.Centred(540, 1745, 760, 150));
        AddImage(banner, Gold, Icons.Ribbon(), sliced: true);
        Caption(banner.transform, "Label", "results.victory", new UiRect(60, 10, 640, 130), TextSize.Money, TextOnLight, outline: false);
        var trophy = Icon(t, "Trophy", Icons.Trophy(), UiRect.Square(540, 1560, 150), Gold).gameObject;
        ui.PopUpItems = new[] { banner, trophy };

        ui.leaderboard = BuildLeaderboard(t);

        // The reward: base × multiplier, with the money pop.
        var reward = Node(t, "Reward", UiRect.Centred(540, 840, 620, 150));
        Icon(reward.transform, "Coin", Icons.Coin(), UiRect.Square(130, 75, 120));
        ui.finalmoneyText = Label(reward.transform, "FinalMoney", "0", new UiRect(210, 5, 400, 140), TextSize.Headline, Gold, TextAnchor.MiddleLeft);
        var moneyAnim = reward.AddComponent<Animator>();
        moneyAnim.AddState("idle", TrainingClips.Still("idle"));
        moneyAnim.AddState("pop", Scale("pop", (0f, 0.3f), (0.18f, 1.25f), (0.32f, 1f)));
        moneyAnim.defaultState = "idle";
        moneyAnim.AddTriggerTransition("*", "pop", "moneyanim");
        ui.moneyAnim = moneyAnim;

        var needle = BuildMultiplierSelector(t);

        // The rewarded claim: the needle stops, the advertisement plays for the multiplier under it.
        var claim = Button(t, "ClaimButton", UiRect.Centred(540, 455, 720, 160), Color.white, Icons.Panel(40), needle,
            nameof(RewardNeedle.Claim), sliced: true);
        ui.moneyImage = (Image)claim.targetGraphic;
        CentredOn(claim.gameObject);
        claim.gameObject.AddComponent<Animator>().AddState("pulse", TrainingClips.Pulse("pulse", 0.05f, 1.1f));
        ui.moneyButtonColorful = Icons.PanelFree(40);
        ui.moneyButtonNormal = Tinted(Icons.Panel(40), BgWarm);
        var ct = claim.transform;
        Panel(ct, "PlayBadge", UiRect.Square(85, 80, 104), BgDeep.WithAlpha(0.85f), 52);
        Icon(ct, "Play", Icons.Play(), UiRect.Square(90, 80, 64), TextOnDark);
        Caption(ct, "Claim", "results.claim", new UiRect(150, 20, 250, 120), TextSize.Banner, TextOnDark);
        Icon(ct, "Coin", Icons.Coin(), UiRect.Square(450, 80, 80));
        ui.finalMoneytextRewarded = Label(ct, "FinalMoneyRewarded", "0", new UiRect(500, 20, 200, 120), TextSize.Banner, Gold, TextAnchor.MiddleLeft);

        // Between the claim (even at the top of its pulse) and the decline button.
        var unavailable = Caption(t, "RewardedUnavailable", DuelUIManager.NoAdText, new UiRect(90, 298, 900, 64), TextSize.Small + 4, Negative);
        unavailable.gameObject.SetActive(false);
        ui.rewardedUnavailable = unavailable.gameObject;

        // The decline button: appears a moment later, its label at its slot.
        var decline = Button(t, "GoBackButton", UiRect.Centred(540, 235, 460, 100), BgWarm.WithAlpha(0.75f), Icons.Pill(), ui,
            nameof(DuelUIManager.GoFirstScene), sliced: true);
        Caption(decline.transform, "Label", DuelUIManager.DeclineLabel, new UiRect(10, 5, 440, 90), TextSize.Button, SteelLight).transform.SetSiblingIndex(ChildSlots.DeclineLabel);
        // What declining pays, under the button's own label.
        var pays = Label(decline.transform, "Pays", "", new UiRect(10, -52, 440, 48), TextSize.Min, Gold);
        pays.gameObject.AddComponent<LocalizedText>().Show("reward.declinePays", DuelUIManager.DeclineMin, DuelUIManager.DeclineMax);
        ui.gobackButton = decline.gameObject;

        // A way home without taking anything; hidden while the panel has its pop-up items.
        var home = Button(t, "HomeButton", UiRect.Square(95, 1830, 110), BgWarm, Icons.Circle(), ui, nameof(DuelUIManager.ReturnHome));
        Icon(home.transform, "Arrow", Icons.BackArrow(), UiRect.Square(55, 55, 70), TextOnDark);
        ui.controlEndButton = home.gameObject;

        panel.SetActive(false);
    }

    private const float NeedleBarX = 130, NeedleBarY = 610, NeedleBarW = 820, NeedleBarH = 100;

    /// <summary>
    /// The multiplier selector: a bar of ×2 ×3 ×5 ×3 ×2 zones with a needle sweeping over it; the zone under
    /// the needle lights and sets the multiplier the claim pays.
    /// </summary>
    private static RewardNeedle BuildMultiplierSelector(Transform t)
    {
        var bar = Node(t, "Multiplier", new UiRect(NeedleBarX, NeedleBarY, NeedleBarW, NeedleBarH));
        var reward = bar.AddComponent<GetReward>();
        var needle = bar.AddComponent<RewardNeedle>();
        needle.reward = reward;
        needle.barWidth = NeedleBarW;
        needle.lit = ForgeGlow;
        needle.dim = SteelDark;
        AddImage(Fill(bar.transform, "Track", -8f), Outline, Icons.Pill(), sliced: true);
        needle.zoneImages = new Image[needle.zones.Length];
        float x = 0f;
        for (int i = 0; i < needle.zones.Length; i++)
        {
            float w = needle.widths[i] * NeedleBarW;
            var zone = Node(bar.transform, $"Zone{i}x{needle.zones[i]}", new UiRect(x + 3, 0, w - 6, NeedleBarH));
            needle.zoneImages[i] = AddImage(zone, SteelDark, Icons.Pill(), sliced: true);
            // The rarest zone carries the brightest number.
            Label(zone.transform, "Label", "×" + needle.zones[i], new UiRect(0, 0, w - 6, NeedleBarH),
                needle.zones[i] == 5 ? TextSize.Banner : TextSize.Button, needle.zones[i] == 5 ? Gold : TextOnDark);
            x += w;
        }
        // The needle: a bright upright stroke standing proud of the bar at both ends.
        var n = NodeCentred(bar.transform, "Needle", UiRect.Centred(0, NeedleBarH / 2f, 16, NeedleBarH + 56));
        AddImage(n, Outline, Icons.Pill(), sliced: true);
        AddImage(Fill(n.transform, "Core", 4f), TextOnDark, Icons.Pill(), sliced: true);
        needle.needle = n.rectTransform;
        return needle;
    }

    // ------------------------------------------------------------------ the ranking card

    /// <summary>Card size before the win panel's scale; the card is anchored at the panel's centre.</summary>
    private const float CardW = 760, CardH = 420, RowW = 680, RowH = 72, RowX = 40;
    private static readonly float[] RowY = { 258, 180, 102, 24 };

    private static GameObject BuildLeaderboard(Transform parent)
    {
        var card = GameObject.CreateUI("Leaderboard", parent);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, DuelUIManager.LeaderboardY), new Vector2(CardW, CardH));
        AddImage(card, Cream, Icons.Panel(36), sliced: true);
        var t = card.transform;
        Caption(t, "Title", "ranking.title", new UiRect(0, 338, CardW, 70), TextSize.Small + 4, TextOnLight, outline: false);

        var lb = card.AddComponent<LeaderboardManager>();
        lb.flags = Flags.All();
        lb.LeaderboardData = LeaderboardRecord.ForThisRun();
        // Streaming rows go under everything else: the last of them are still on their way down when the
        // blur lifts, and the new rivals must cover them rather than show through them.
        var scroll = Node(t, "ScrollCells", new UiRect(0, 0, CardW, CardH));
        lb.scrollCellsParent = scroll;
        lb.cellTop = CentredOn(Node(scroll.transform, "CellTop", RowRect(RowY[0]))).rectTransform;
        lb.cellDown = CentredOn(Node(scroll.transform, "CellDown", RowRect(RowY[3]))).rectTransform;
        var template = Row(scroll.transform, "ScrollCell", RowY[0], player: false);
        template.gameObject.SetActive(false);
        lb.cellPrefab = template.gameObject;

        // A frosted sheet over the streaming rows reads as motion blur; the player's row stays crisp above it.
        var blur = Node(t, "Blur", new UiRect(RowX - 6, RowY[3] - 6, RowW + 12, RowY[0] + RowH - RowY[3] + 12));
        AddImage(blur, Cream.WithAlpha(0.78f), Icons.Panel(24, outlined: false), sliced: true);
        blur.SetActive(false);
        lb.blurredImage = blur;

        lb.cell_1 = Row(t, "Cell1", RowY[0], player: false);
        lb.cell_2 = Row(t, "Cell2", RowY[1], player: false);
        lb.cell_3 = Row(t, "Cell3", RowY[2], player: false);

        lb.cell_Player = Row(t, "CellPlayer", RowY[3], player: true);
        return card;
    }

    private static UiRect RowRect(float y) => new(RowX, y, RowW, RowH);

    /// <summary>Moves a bottom-left-anchored node's pivot to its middle without moving the node.</summary>
    private static GameObject CentredOn(GameObject go)
    {
        var rt = go.rectTransform;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition += rt.sizeDelta / 2f;
        return go;
    }

    private static LeaderboardCell Row(Transform parent, string name, float y, bool player)
    {
        // Rows scale about their middle (the player's row swells during the climb), so they are placed by it.
        var row = CentredOn(Node(parent, name, RowRect(y)));
        AddImage(row, player ? Gold : Neutral, Icons.Pill(), sliced: true);
        var cell = row.AddComponent<LeaderboardCell>();
        var ink = TextOnLight;
        cell.order = Label(row.transform, "Order", "", new UiRect(24, 0, 140, RowH), TextSize.Small, ink, TextAnchor.MiddleLeft, outline: false);
        cell.flag = Icon(row.transform, "Flag", null, new UiRect(172, 10, 78, 52));
        cell.name = Label(row.transform, "Name", "", new UiRect(262, 0, 236, RowH), TextSize.Small, ink, TextAnchor.MiddleLeft, outline: false);
        cell.score = Label(row.transform, "Score", "", new UiRect(500, 0, 160, RowH), TextSize.Small, ink, TextAnchor.MiddleRight, outline: false);
        return cell;
    }

    // ------------------------------------------------------------------ loss

    private static void BuildFailPanel(DuelUIManager ui, Transform parent)
    {
        var panel = Fill(parent, "Failpanel");
        ui.Failpanel = panel;
        var t = panel.transform;
        AddImage(Fill(t, "Dim"), BgDeep.WithAlpha(0.8f), raycast: true);
        var card = Node(t, "Card", UiRect.Centred(540, 1000, 860, 760));
        AddImage(card, BgWarm, Icons.Panel(48), sliced: true);
        var ct = card.transform;
        Icon(ct, "Helmet", Icons.Helmet(), UiRect.Square(430, 540, 260), Negative);
        Caption(ct, "Title", "results.defeated", new UiRect(0, 300, 860, 130), TextSize.Headline - 20, Negative);
        // What helps next time: the pace of the strikes, and what the next stamina level gives.
        var hint = panel.AddComponent<DefeatHint>();
        hint.stepPerLevel = Tuning.StaminaPerLevel;
        hint.pace = Level1Scene.Localized(Label(ct, "Hint", "", new UiRect(50, 150, 760, 150), TextSize.Small + 4, TextOnDark), DefeatHint.PaceKey);
        hint.stamina = Level1Scene.Localized(Label(ct, "StaminaHint", "", new UiRect(50, 40, 760, 100), TextSize.Small + 4, Gold), DefeatHint.StaminaKey);
        var go = Button(t, "ContinueButton", UiRect.Centred(540, 470, 620, 170), Positive, Icons.Panel(40), ui,
            nameof(DuelUIManager.GoFirstScene), sliced: true);
        Caption(go.transform, "Label", "results.continue", new UiRect(10, 10, 600, 150), TextSize.Money, TextOnDark);
        panel.SetActive(false);
    }

    // ------------------------------------------------------------------ clips

    /// <summary>A uniform scale over time on the animated object itself.</summary>
    private static AnimationClip Scale(string name, params (float time, float scale)[] keys) => Scale(name, "", keys);

    private static AnimationClip Scale(string name, string path, params (float time, float scale)[] keys)
    {
        var c = new AnimationClip { name = name, length = MathF.Max(keys[^1].time, 0.05f), wrapMode = WrapMode.ClampForever };
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].scale);
        c.AddCurve(path, ClipProperty.LocalScaleX, k);
        c.AddCurve(path, ClipProperty.LocalScaleY, k);
        return c;
    }
}

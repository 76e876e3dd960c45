using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Build index 0: the smithy. The smith hammers the sword on the anvil; the screen around it shows money,
/// the tier, the level strip, stamina, the slice and duel buttons and the three upgrade cards. The service
/// hub is created here and outlives the scene.
/// </summary>
public static class TrainingScene
{
    public const string Name = "Training";
    public const int SwordTiers = 11;
    public const int HammerStages = 5;

    /// <summary>
    /// The layer of the duel panel's sword display. The display stands at the world origin (its holder keeps
    /// itself within ±3 units of it), inside the forge: the cameras' layer masks keep the two apart.
    /// </summary>
    public const int StatLayer = 8;

    public static void Build(Scene scene)
    {
        ServiceHub.Build();

        var managers = new GameObject("Managers");
        var gm = managers.AddComponent<GameManager>();
        var ui = managers.AddComponent<UIManager>();
        var stamina = managers.AddComponent<StaminaController>();
        var showcase = managers.AddComponent<BladeShowcase>();
        var sliceLink = managers.AddComponent<SceneLink>();
        sliceLink.buildIndex = 1;

        var forge = BuildForge(gm, stamina, ui, showcase);
        SetSceneValues(gm, forge, stamina, ui);
        BuildScreen(ui, gm, forge, stamina, showcase, sliceLink);
        var steer = BuildDuelStage(ui);
        BuildDuelPanel(ui, steer);
        SceneSounds.Add(managers.transform, SoundBank.ForgeTheme);
    }

    private static void SetSceneValues(GameManager gm, AnimationController forge, StaminaController stamina, UIManager ui)
    {
        gm.howmuchThePlayerWillEarnWhenHit = Tuning.EarnPerHit;
        gm.howmuchMoneyWillIncrease = Tuning.IncomePerLevel;
        gm.howmuchUpgradeMoneyWillIncrease = Tuning.PriceStep;
        gm.howmuchStrengthAmountWillIncrease = Tuning.StrengthPerLevel;
        gm.howmuchStaminaAmountWillIncrease = Tuning.StaminaPerLevel;
        forge.hitBlendshapeval = Tuning.HitBlendShape;
        stamina.startColor = Color.white;
        ui.strBot = Tuning.StartStrBot;
        ui.staBot = Tuning.StartStaBot;
    }

    // ------------------------------------------------------------------ 3D forge

    private static AnimationController BuildForge(GameManager gm, StaminaController stamina, UIManager ui, BladeShowcase showcase)
    {
        var root = new GameObject("Forge");

        ui.gameCam = MainCameraRig(root.transform, new Vector3(0.15f, 2.0f, -4.9f), new Vector3(10f, 0f, 0f), 52f, BgDeep);
        ui.gameCam.GetComponent<Camera>().cullingMask = ~(1 << StatLayer);
        KeyLight(root.transform, new Vector3(42f, -35f, 0f), new Color(1f, 0.86f, 0.7f), 1.1f, new Color(0.30f, 0.25f, 0.24f));

        var scenery = ForgeScenery.Build(root.transform);
        var anvilTop = scenery.anvilTop;

        // The swords lie on the anvil, one model per tier; the economy shows the stored one.
        var swordsRoot = GameObject.Create("Swords", anvilTop);
        for (int tier = 0; tier < SwordTiers; tier++)
        {
            var sword = SwordModels.Build(tier, swordsRoot.transform);
            var hop = sword.AddComponent<ClipPlayer>();
            var clip = TrainingClips.SwordHop();
            hop.AddClip(clip);
            hop.defaultClip = clip;
            hop.playAutomatically = false;
            sword.SetActive(false);
            gm.Swords.Add(sword);
        }

        // The smith stands left of the anvil, turned three-quarters towards it. The player root carries the
        // purchase pulse (1.75 at rest), so the model inside is scaled back to life size.
        var player = GameObject.Create("Player", root.transform);
        player.transform.localPosition = new Vector3(-1.05f, 0f, 0.25f);
        player.transform.localRotation = MathX.Euler(0f, -58f, 0f);
        player.transform.localScale = new Vector3(1.75f);
        var inner = GameObject.Create("Smith", player.transform);
        inner.transform.localScale = new Vector3(1f / 1.75f);
        var smith = SmithModel.Build(inner.transform, anvilTop);
        gm.player = player;

        // The forge controller sits on the smith, so the hit clips' events reach its operations by name.
        var forge = smith.root.AddComponent<AnimationController>();
        var anim = smith.root.AddComponent<ClipPlayer>();
        anim.playAutomatically = false;
        anim.AddClip(TrainingClips.Hit("hit", "Sparkle1", 115f, 12f));
        anim.AddClip(TrainingClips.Hit("hit2", "Sparkle2", 125f, 16f));
        anim.AddClip(TrainingClips.Hit("hit3", "Sparkle3", 140f, 22f));
        anim.AddClip(TrainingClips.Tired());
        forge.anim = anim;

        var breath = smith.body.AddComponent<ClipPlayer>();
        var breathe = TrainingClips.Breathe();
        breath.AddClip(breathe);
        breath.defaultClip = breathe;
        breath.playAutomatically = true;

        stamina.playerMat = smith.material;
        stamina.sweatParticle1 = smith.sweat1;
        stamina.sweatParticle2 = smith.sweat2;

        // Hammers in the smith's hand: one model per stage, plus the growing head.
        for (int stage = 0; stage < HammerStages; stage++)
        {
            var h = HammerModels.Build(stage, smith.hammerSocket);
            h.SetActive(false);
            gm.hammerList.Add(h);
        }
        gm.strengthBlendObject = HammerModels.BuildGrowthHead(smith.hammerSocket, gm.hammerList);
        gm.auraParticle = Effects.Aura(smith.hammerSocket);

        // Effects at the point of impact.
        var impact = GameObject.Create("Impact", anvilTop);
        impact.transform.localPosition = new Vector3(0.1f, 0.05f, 0f);
        gm.SparkParticle1 = Effects.Sparks(impact.transform);
        gm.SmokeParticle1 = Effects.Smoke(impact.transform);
        gm.SparkParticle2 = Effects.Sparks(impact.transform);
        gm.SparkParticle2.transform.localPosition = new Vector3(-0.12f, 0f, 0f);
        gm.SmokeParticle2 = Effects.Smoke(impact.transform);
        gm.SparkParticle3 = Effects.Sparks(impact.transform);
        gm.SparkParticle3.transform.localPosition = new Vector3(0.15f, 0f, 0f);
        gm.SmokeParticle3 = Effects.Smoke(impact.transform);
        gm.SmokePoofParticle = Effects.Puff(anvilTop);
        gm.ShinyWallParticle = Effects.Shine(anvilTop);
        showcase.shine = gm.ShinyWallParticle;

        var sound = GameObject.Create("Anvil Sound", anvilTop);
        forge.hitSound = sound.AddComponent<AudioSource>();
        forge.forgeClips.AddRange(SoundBank.Clanks);

        BuildForgeMoments(forge.gameObject, swordsRoot.transform, anvilTop, ui, showcase);

        return forge;
    }

    /// <summary>
    /// The forge's small ceremonies: the tier-up (sparks, a glint on the rising finished sword, a fanfare;
    /// its banner is on the screen) and the showcase's close-up pose of the camera.
    /// </summary>
    private static void BuildForgeMoments(GameObject host, Transform swords, Transform anvilTop, UIManager ui, BladeShowcase showcase)
    {
        var moment = host.AddComponent<TierUpMoment>();
        moment.liftParent = swords;
        var burst = Effects.Sparks(anvilTop);
        burst.name = "TierUpSparks";
        var ps = burst.GetComponent<ParticleSystem>();
        ps.burstCount = 80;
        ps.maxParticles = 160;
        ps.startSpeedMax = 6.5f;
        moment.sparks = ps;
        var glint = Effects.Shine(anvilTop);
        glint.name = "TierUpGlint";
        glint.SetActive(false);
        moment.glintTemplate = glint;
        moment.sound = GameObject.Create("TierUp Sound", anvilTop).AddComponent<AudioSource>();
        moment.fanfare = SoundBank.Fanfare;

        // The showcase moves the camera's rig in on the anvil, a little above it, looking down at the blade.
        showcase.cameraRig = ui.gameCam.transform.parent;
        showcase.closePosition = anvilTop.position + new Vector3(0.1f, 0.75f, -1.9f);
        showcase.closeEuler = new Vector3(20f, 0f, 0f);
    }

    // ------------------------------------------------------------------ the training screen

    private static void BuildScreen(UIManager ui, GameManager gm, AnimationController forge, StaminaController stamina,
        BladeShowcase showcase, SceneLink sliceLink)
    {
        var canvas = Canvas("GameCanvas", 0);
        var panel = Fill(canvas.transform, "GamePanel");
        ui.gamePanel = panel;
        var panelAnimator = panel.AddComponent<Animator>();
        panelAnimator.AddState("idle", TrainingClips.Still("idle"));
        panelAnimator.defaultState = "idle";
        var t = panel.transform;

        TopBand(t, ui);
        TierRow(t, ui, forge, showcase);
        LevelStrip(t, ui);
        StaminaBar(t, ui);
        RhythmHint(t, forge);
        MoneyPop(t, ui, forge);
        var gate = RightColumn(t, ui, sliceLink);
        Hints(t, ui, forge, gate);
        UpgradeCards(t, ui, gm);
        BuildSliceQuestion(t, gate);
    }

    private static void TopBand(Transform t, UIManager ui)
    {
        // Top band: money at the left, duel wins and settings at the right.
        Panel(t, "MoneyPill", new UiRect(30, 1785, 430, 110), BgWarm.WithAlpha(0.9f), 55);
        Icon(t, "Coin", Icons.Coin(), UiRect.Square(90, 1840, 92));
        ui.moneyText = Label(t, "MoneyText", "0", new UiRect(148, 1790, 300, 100), TextSize.Money, Gold, TextAnchor.MiddleLeft);
        Panel(t, "WinsPill", new UiRect(640, 1785, 270, 110), BgWarm.WithAlpha(0.9f), 55);
        Icon(t, "Trophy", Icons.Trophy(), UiRect.Square(700, 1840, 84), Gold);
        ui.duelWinText = Label(t, "DuelWinText", "0", new UiRect(750, 1790, 150, 100), 64, TextOnDark, TextAnchor.MiddleCenter);
        var gear = RoundButton(t, "SettingsButton", UiRect.Square(990, 1840, 112), BgWarm, ui, nameof(UIManager.Settings));
        Icon(gear.transform, "Gear", Icons.Gear(), UiRect.Square(56, 56, 76), SteelLight);
    }

    private static void TierRow(Transform t, UIManager ui, AnimationController forge, BladeShowcase showcase)
    {
        // Tier row: the LVL badge, the tier's progress, and the blade showcase button.
        Panel(t, "TierBadge", new UiRect(30, 1665, 240, 92), Ember, 30);
        ui.TopLevelText = Label(t, "TopLevelText", I18nManager.Tr("forge.tier", "level", "1"), new UiRect(30, 1665, 240, 92), TextSize.Banner, TextOnDark);
        ui.TopLevelSlider = Bar(t, "TopLevelSlider", new UiRect(292, 1684, 640, 54), BgDeep.WithAlpha(0.9f), ForgeGlow);
        var inspect = RoundButton(t, "InspectButton", UiRect.Square(995, 1711, 96), SteelDark, showcase, nameof(BladeShowcase.Show));
        var inspectIcon = Icon(inspect.transform, "Sword", Icons.Sword(), UiRect.Square(48, 48, 70), TextOnDark);
        inspect.interactable = false;
        // Pressable only once the blade is half forged; until then it must not look like a button.
        var faded = inspect.gameObject.AddComponent<LooksDisabled>();
        faded.button = inspect;
        faded.parts = new Graphic[] { (Image)inspect.targetGraphic, inspectIcon };

        // The last tier says so on its badge.
        var max = NodeCentred(t, "TierMax", UiRect.Centred(252, 1752, 116, 52));
        AddImage(max, Gold, Icons.Pill(), sliced: true);
        Level1Scene.Localized(Label(max.transform, "Label", "", new UiRect(4, 2, 108, 48), TextSize.Min, TextOnLight, outline: false), "tier.max");
        max.SetActive(false);
        var maxTag = max.transform.parent.gameObject.AddComponent<TierMaxTag>();
        maxTag.badge = max;
        maxTag.lastTier = SwordModels.TierCount - 1;
        forge.duelButton = inspect.gameObject;
    }

    private static void LevelStrip(Transform t, UIManager ui)
    {
        // Level strip: five badges on a track that fills as the duel levels advance.
        var stripTrack = Node(t, "StripTrack", new UiRect(140, 1580, 800, 22));
        AddImage(stripTrack, BgDeep.WithAlpha(0.9f), Icons.Pill(), sliced: true);
        var stripFill = Node(t, "LevelSlider", new UiRect(140, 1580, 800, 22));
        ui.LevelSlider = AddImage(stripFill, Positive, null);
        ui.LevelSlider.type = ImageType.Filled;
        ui.LevelSlider.fillMethod = FillMethod.Horizontal;
        ui.LevelSlider.fillAmount = 0f;
        var numbers = new Text[5];
        for (int k = 0; k < 5; k++)
        {
            var badge = NodeCentred(t, $"Level{k + 1}", UiRect.Centred(140 + k * 200, 1591, 104, 104));
            AddImage(badge, Neutral, Icons.Circle());
            Icon(badge.transform, "Ring", Icons.Ring(), UiRect.Square(52, 52, 104), Outline);
            numbers[k] = Label(badge.transform, "Number", (k + 1).ToString(), new UiRect(0, 0, 104, 104), 48, TextOnDark);
            var done = Icon(badge.transform, "Done", Icons.Tick(), UiRect.Square(78, 78, 48), Positive);
            done.gameObject.SetActive(false);
            done.transform.SetSiblingIndex(ChildSlots.LevelDoneMark);
            ui.levelImages.Add(badge);
        }
        (ui.level1text, ui.level2text, ui.level3text, ui.level4text, ui.level5text) = (numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
    }

    private static void StaminaBar(Transform t, UIManager ui)
    {
        // Stamina bar, upright at the left edge.
        var staminaBar = Bar(t, "StaminaBar", new UiRect(32, 640, 74, 720), BgDeep.WithAlpha(0.9f), Positive, SliderDirection.BottomToTop, Tuning.StartStamina);
        ui.sliderIcon = staminaBar.gameObject;
        var refused = staminaBar.gameObject.AddComponent<RefusedBlowCue>();
        refused.bar = staminaBar.gameObject.rectTransform;
        refused.fill = staminaBar.fillRect.GetComponent<Image>();
        refused.sound = staminaBar.gameObject.AddComponent<AudioSource>();
        refused.thud = SoundBank.Thud;
        Icon(t, "Bolt", Icons.Lightning(), UiRect.Square(69, 1410, 80), Gold);
    }

    /// <summary>For a player who hammers faster than the bar refills: a hint beside the bar, pointing at it.</summary>
    private static void RhythmHint(Transform t, AnimationController forge)
    {
        var rhythm = Node(t, "RhythmHint", new UiRect(132, 1190, 800, 150));
        var hand = Icon(rhythm.transform, "Hand", Icons.Hand(), UiRect.Square(48, 75, 84), TextOnDark);
        hand.transform.localRotation = MathX.Euler(0f, 0f, 90f);
        var pillNode = Node(rhythm.transform, "Pill", new UiRect(100, 0, 700, 150));
        AddImage(pillNode, BgDeep.WithAlpha(0.92f), Icons.Panel(36), sliced: true);
        Level1Scene.Localized(Label(pillNode.transform, "Label", "", new UiRect(24, 10, 652, 130), TextSize.Small, Gold), ForgeRhythmHint.Key);
        var rhythmHint = t.gameObject.AddComponent<ForgeRhythmHint>();
        rhythmHint.hint = rhythm;
        rhythmHint.forge = forge;
    }

    private static void MoneyPop(Transform t, UIManager ui, AnimationController forge)
    {
        // The per-blow "+n$", rising from the sword.
        var pop = NodeCentred(t, "IncreaseMoney", UiRect.Centred(600, 930, 360, 110));
        ui.increaseMoneyText = AddText(pop, I18nManager.Tr("forge.perHit", "amount", "4"), 80, Gold);
        var popAnimator = pop.AddComponent<Animator>();
        popAnimator.AddState("hidden", TrainingClips.Hidden("hidden"));
        popAnimator.AddState("pop", TrainingClips.MoneyPop(930f));
        popAnimator.defaultState = "hidden";
        popAnimator.AddTriggerTransition("*", "pop", "play");
        forge.hitMoneyAnim = popAnimator;
    }

    /// <summary>The right column's round buttons; returns the slice button's gate, which the hints and the slice question share.</summary>
    private static SliceGate RightColumn(Transform t, UIManager ui, SceneLink sliceLink)
    {
        // Right column: the duel button above the slice button; both bounce in from the right edge.
        var column = GameObject.CreateUI("RightColumn", t);
        column.rectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0f, 430f), new Vector2(240f, 700f), new Vector2(1f, 0f));

        var gate = column.AddComponent<SliceGate>();
        gate.link = sliceLink;
        var slice = RoundActionButton(column.transform, "SliceButton", "round.slice", Icons.Fruit(), gate, nameof(SliceGate.Press),
            new Vector2(320f, UIManager.SliceButtonHome.Y), out ui.fruitSceneFillImage, out var sliceInner);
        ui.sliceButton = slice.gameObject;
        slice.interactable = false;
        ui.sliceFillers = sliceInner;
        ui.fruitButtonAnim = slice.gameObject.AddComponent<Animator>();
        ui.fruitButtonAnim.AddState("idle", TrainingClips.Still("idle"));
        ui.fruitButtonAnim.AddState("full", TrainingClips.Pulse("full", 0.08f, 0.8f));
        ui.fruitButtonAnim.defaultState = "idle";
        ui.fruitButtonAnim.AddTransition("*", "full", "bladefull", true);
        ui.fruitButtonAnim.AddTransition("full", "idle", "bladefull", false);
        // Until the install's first run: what a run takes, under the button's name.
        var trade = Node(slice.transform, "SliceTrade", new UiRect(-10, -80, 210, 50));
        AddImage(trade, Ember.WithAlpha(0.92f), Icons.Pill(), sliced: true);
        gate.tradeText = Level1Scene.Localized(Label(trade.transform, "Label", "", new UiRect(6, 2, 198, 46), TextSize.Min, TextOnDark), null);
        gate.trade = trade;

        var duel = RoundActionButton(column.transform, "DuelloButton", "round.duel", Icons.CrossedSwords(), ui, nameof(UIManager.DuelloScene),
            new Vector2(320f, UIManager.DuelButtonHome.Y), out ui.duelloSceneFillImage, out var duelInner);
        ui.duelloButton = duel.gameObject;
        duel.interactable = false;
        ui.duelloFillers = new[] { duelInner };
        ui.duelloButtonAnimator = duel.gameObject.AddComponent<Animator>();
        ui.duelloButtonAnimator.AddState("idle", TrainingClips.Still("idle"));
        ui.duelloButtonAnimator.AddState("ready", TrainingClips.Wiggle());
        ui.duelloButtonAnimator.defaultState = "idle";
        ui.duelloButtonAnimator.AddTransition("*", "ready", "cangoDuello", true);
        return gate;
    }

    /// <summary>The hints: the first tap's, the tier-up banner, the hands at the buttons, the full blade's.</summary>
    private static void Hints(Transform t, UIManager ui, AnimationController forge, SliceGate gate)
    {
        // Hints.
        var firstHint = NodeCentred(t, "FirstTutorial", UiRect.Centred(560, 700, 620, 200));
        Localized(AddText(firstHint, "", 64, TextOnDark), "forge.tapToForge");
        Icon(firstHint.transform, "Hand", Icons.Hand(), UiRect.Square(310, -20, 110), TextOnDark);
        ui.firstTutorial = firstHint;

        // The tier-up banner, over the forge's upper half where nothing is being worked.
        var moment = forge.GetComponent<TierUpMoment>();
        var banner = Node(t, "TierUpBanner", UiRect.Centred(540, 1330, 640, 170));
        AddImage(banner, Ember, Icons.Panel(60), sliced: true);
        moment.bannerText = Localized(Label(banner.transform, "Label", "", new UiRect(0, 0, 640, 170), TextSize.Headline, Gold), "forge.tierUp", "level", "2");
        moment.banner = banner;
        banner.SetActive(false);

        // Each hand points at its own button from the left, clear of the button's gauge ring.
        ui.sliceHandTutorial = PointingHand(t, "SliceHandTutorial", SliceButtonCentre);
        var duelHand = PointingHand(t, "DuelloHandTutorial", DuelButtonCentre).GetComponent<Image>();
        duelHand.enabled = false;
        duelHand.gameObject.SetActive(false);
        ui.duelloHandTutorial = duelHand.gameObject;
        // It stays once shown, so it sits where it hides no work: under the slice button and clear of its name tab, pointing up at it.
        var fullHint = Node(t, "SliceWhenFull", UiRect.Centred(SliceButtonCentre.X - 10f, SliceButtonCentre.Y - 225f, 300, 84));
        AddImage(fullHint, Ember.WithAlpha(0.95f), Icons.Pill(), sliced: true);
        Caption(fullHint.transform, "Label", "forge.sliceIt", new UiRect(0, 0, 300, 84), TextSize.Button);
        var up = Icon(fullHint.transform, "Arrow", Icons.BackArrow(), UiRect.Square(160, 112, 60), Ember);
        up.transform.localRotation = MathX.Euler(0f, 0f, -90f);
        // Slicing spends the blade (the forge starts again at tier 1): say so before the player goes.
        Caption(fullHint.transform, "Cost", "forge.sliceCost", new UiRect(-74, -46, 374, 44), TextSize.Min);
        fullHint.SetActive(false);
        ui.sliceHandTutorialWhenFullBlade = fullHint;
        gate.hideWhile = fullHint;
    }

    private static void UpgradeCards(Transform t, UIManager ui, GameManager gm)
    {
        // Upgrade cards along the bottom, one per track in the table's order, each centred in an equal share of
        // the canvas width. Cards rest at scale 1.5 (a purchase pulses them to 1.6 and back), so their insides
        // are laid out in card units.
        var tracks = UpgradeTrack.All;
        for (int k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            var (icon, iconColor) = CardLooks[track];
            float cx = CanvasWidth * (k + 0.5f) / tracks.Count;
            track.setButton(ui, UpgradeCard(t, track.cardName, cx, track.titleKey, icon(), iconColor, track, ui, track.pressMethod, out var level, out var price));
            track.setLevelText(ui, level);
            track.setPriceText(ui, price);
        }
        gm.incomeNormal = gm.strengthNormal = gm.staminaNormal = CardNormal;
        gm.incomeFree = gm.strengthFree = gm.staminaFree = Icons.PanelFree(30);
    }

    private static Sprite CardNormal => Tinted(Icons.Panel(30), BgWarm);

    private const float CanvasWidth = 1080f;

    /// <summary>Each upgrade card's icon and its colour; a track missing here fails the scene's build, not silently.</summary>
    private static readonly Dictionary<UpgradeTrack, (Func<Sprite> icon, Color color)> CardLooks = new()
    {
        [UpgradeTrack.Income] = (Icons.Coin, Gold),
        [UpgradeTrack.Strength] = (Icons.Hammer, SteelLight),
        [UpgradeTrack.Stamina] = (Icons.Lightning, Gold),
    };

    // Where the right column's buttons rest on the canvas (the column is 240 wide at the right edge from
    // y 430; each button is 190 across, 50 in from the edge).
    private static readonly Vector2 SliceButtonCentre = new(1080f - 50f - 95f, 430f + UIManager.SliceButtonHome.Y + 95f);
    private static readonly Vector2 DuelButtonCentre = new(1080f - 50f - 95f, 430f + UIManager.DuelButtonHome.Y + 95f);

    /// <summary>The once-an-install question before a run gives up a forged blade: go on, or keep forging.</summary>
    private static void BuildSliceQuestion(Transform t, SliceGate gate)
    {
        var q = Fill(t, "SliceQuestion");
        AddImage(q, BgDeep.WithAlpha(0.78f), raycast: true);
        var card = Node(q.transform, "Card", UiRect.Centred(540, 1000, 880, 640));
        AddImage(card, Cream, Icons.Panel(48), sliced: true);
        var ct = card.transform;
        Icon(ct, "Fruit", Icons.Fruit(), UiRect.Square(440, 545, 110), Ember);
        Level1Scene.Localized(Label(ct, "Title", "", new UiRect(30, 400, 820, 90), TextSize.Banner, TextOnLight, outline: false), "slice.ask.title");
        gate.questionText = Level1Scene.Localized(Label(ct, "Body", "", new UiRect(50, 220, 780, 170), TextSize.Small, TextOnLight, outline: false), SliceGate.QuestionKey);
        var keep = Button(ct, "KeepForging", new UiRect(40, 50, 380, 130), SteelDark, Icons.Panel(40), gate, nameof(SliceGate.KeepForging), sliced: true);
        Level1Scene.Localized(Label(keep.transform, "Label", "", new UiRect(10, 10, 360, 110), TextSize.Button, TextOnDark), "slice.ask.keep");
        var go = Button(ct, "ContinueSlice", new UiRect(460, 50, 380, 130), Ember, Icons.Panel(40), gate, nameof(SliceGate.Continue), sliced: true);
        Level1Scene.Localized(Label(go.transform, "Label", "", new UiRect(10, 10, 360, 110), TextSize.Button, TextOnDark), "slice.ask.go");
        gate.question = q;
    }

    /// <summary>A hand left of a round button, its finger pointing right at it.</summary>
    private static GameObject PointingHand(Transform parent, string name, Vector2 buttonCentre)
    {
        var hand = Icon(parent, name, Icons.Hand(), UiRect.Square(buttonCentre.X - 175f, buttonCentre.Y, 110), TextOnDark);
        hand.transform.localRotation = MathX.Euler(0f, 0f, -90f);
        return hand.gameObject;
    }

    /// <summary>A round gauge button: background, radial gauge, inner disc (the "fillers") and an icon.</summary>
    private static Button RoundActionButton(Transform parent, string name, string label, Sprite icon, Component target, string method,
        Vector2 startPosition, out Image gauge, out Image inner)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), startPosition, new Vector2(190f, 190f), new Vector2(1f, 0f));
        var b = ButtonNode(go, BgWarm, Icons.Circle(), target, method);
        var ring = Fill(go.transform, "Gauge");
        gauge = AddImage(ring, ForgeGlow, Icons.Ring());
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillOrigin = 2;
        gauge.fillAmount = 0f;
        var lit = go.AddComponent<GaugeRing>();
        lit.ring = gauge;
        lit.filling = ForgeGlow.WithAlpha(0.45f);
        lit.full = Gold;
        var disc = Fill(go.transform, "Inner", 26f);
        inner = AddImage(disc, Ember, Icons.Circle());
        Icon(go.transform, "Icon", icon, UiRect.Square(95, 95, 104), TextOnDark);
        // The button's name on a tab across its foot.
        var tab = Node(go.transform, "NameTab", new UiRect(20, -26, 150, 50));
        AddImage(tab, BgDeep.WithAlpha(0.92f), Icons.Pill(), sliced: true);
        Level1Scene.Localized(Label(tab.transform, "Label", "", new UiRect(6, 2, 138, 46), TextSize.Min, TextOnDark), label);
        return b;
    }

    private static GameObject UpgradeCard(Transform parent, string name, float cx, string titleKey, Sprite icon, Color iconColor,
        UpgradeTrack track, UIManager ui, string method, out Text level, out Text price)
    {
        const float scale = 1.5f;
        var card = NodeCentred(parent, name, UiRect.Centred(cx, 212, 330f / scale, 360f / scale));
        card.transform.localScale = new Vector3(scale, scale, 1f);
        ButtonNode(card, Color.white, CardNormal, ui, method, sliced: true);
        var ct = card.transform;
        float w = 330f / scale, h = 360f / scale;

        // Card units (× 1.5 on the canvas): the smallest text here, 19, draws at 28.5.
        Icon(ct, "Icon", icon, UiRect.Square(w / 2, h - 30, 46), iconColor);
        // The card draws at 1.5 ×: an outline of 3 card units is the look's 4 px, and leaves the 24-unit title its 30-unit row.
        Caption(ct, "Title", titleKey, new UiRect(4, h - 84, w - 8, 30), 24, TextOnDark).outlineWidth = 3f;
        var levelRow = Node(ct, "LevelRow", new UiRect(10, 92, w - 20, 34));
        Caption(levelRow.transform, "LV", "forge.cardLevel", new UiRect(0, 0, (w - 20) / 2 - 2, 34), 24, TextOnDark, TextAnchor.MiddleRight);
        level = Label(levelRow.transform, "Level", "1", new UiRect((w - 20) / 2 + 4, 0, (w - 20) / 2 - 4, 34), 24, TextOnDark, TextAnchor.MiddleLeft);
        var pill = Node(ct, "PricePill", new UiRect(12, 36, w - 24, 52));
        AddImage(pill, BgDeep, Icons.Pill(), sliced: true);
        Icon(pill.transform, "Coin", Icons.Coin(), UiRect.Square(28, 26, 36));
        price = Label(pill.transform, "Price", "50", new UiRect(50, 2, w - 24 - 58, 48), TextSize.Small, TextOnDark, TextAnchor.MiddleCenter);
        var marker = Node(ct, "FreeMarker", new UiRect(6, 34, w - 12, 56));
        marker.transform.SetSiblingIndex(ChildSlots.UpgradeRewardMarker);
        AddImage(marker, Positive, Icons.Ribbon(), sliced: true);
        Icon(marker.transform, "Play", Icons.Play(), UiRect.Square(30, 28, 36), TextOnDark);
        Caption(marker.transform, "Free", "forge.free", new UiRect(52, 0, w - 12 - 60, 56), 32, TextOnDark);
        // Under the ribbon, what the level costs without the advertisement.
        var lines = card.AddComponent<UpgradeCardLines>();
        lines.track = track;
        lines.pulseAfterLoss = track == UpgradeTrack.Stamina;
        var or = Node(marker.transform, "OrPrice", new UiRect(0, -30, w - 12, 28));
        Icon(or.transform, "Coin", Icons.Coin(), UiRect.Square(58, 14, 24));
        lines.orPrice = Level1Scene.Localized(Label(or.transform, "Label", "", new UiRect(74, 0, w - 12 - 90, 28), 19, SteelLight, TextAnchor.MiddleLeft), null);
        marker.SetActive(false);
        // After the ribbon, so the ribbon keeps its child slot (and draws over the price pill).
        lines.what = Level1Scene.Localized(Label(ct, "What", "", new UiRect(4, h - 112, w - 8, 28), 19, Gold), null);
        return card;
    }

    // ------------------------------------------------------------------ duel entry

    /// <summary>The 3D display of the player's sword for the duel panel, seen by its own camera.</summary>
    private static swordController BuildDuelStage(UIManager ui)
    {
        var stage = GameObject.Create("DuelloStats");
        var holder = GameObject.Create("SwordHolder", stage.transform);
        var idle = holder.AddComponent<SwordIdle>();
        for (int tier = 0; tier < SwordTiers; tier++)
        {
            var s = SwordModels.Build(tier, holder.transform);
            // The holder leans 60° about X at rest; undo that so a resting sword stands upright, facing us.
            s.transform.localRotation = Quaternion.Inverse(RestLean) * MathX.Euler(0f, 0f, 90f);
            s.SetActive(false);
            idle.Swords.Add(s);
        }
        var hammerHead = HammerModels.BuildGrowthHead(holder.transform);
        hammerHead.transform.localRotation = Quaternion.Inverse(RestLean);
        hammerHead.transform.localPosition = Vector3.Transform(new Vector3(0.42f, -0.55f, 0f), Quaternion.Inverse(RestLean));
        idle.strengthBlendObject = hammerHead;
        var steer = holder.AddComponent<swordController>();
        steer.moveSpeed = 0f;       // the panel turns the sword in place; it does not wander off its card
        steer.rotationSpeed = 6f;

        BuildRival(stage.transform);

        var backdrop = GameObject.Create("PanelBackdropCam", stage.transform);
        var back = backdrop.AddComponent<Camera>();
        back.depth = 0;
        back.cullingMask = 0;
        back.clearFlags = CameraClearFlags.SolidColor;
        back.backgroundColor = BgDeep;

        var light = GameObject.Create("StatLight", stage.transform);
        light.transform.localRotation = MathX.Euler(30f, -20f, 0f);
        light.AddComponent<Light>().color = new Color(1f, 0.9f, 0.8f);

        var camGo = GameObject.Create("DuelloStatCam", stage.transform);
        camGo.transform.localPosition = new Vector3(0f, 0f, -2.7f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.depth = 1;
        cam.backgroundColor = BgWarm;
        // Exactly the window of the player's card on the duel panel (canvas x 50..520, y 990..1640).
        cam.rect = new Rect(50f / 1080f, 990f / 1920f, 470f / 1080f, 650f / 1920f);
        cam.cullingMask = 1 << StatLayer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        SetLayer(stage, StatLayer);
        camGo.SetActive(false);
        stage.SetActive(false);
        ui.duelloStatCam = camGo;
        ui.duelloStatsObject = stage;
        return steer;
    }

    /// <summary>Where the rival stands on the stat layer, well away from the sword its own camera looks at.</summary>
    private static readonly Vector3 RivalAt = new(30f, -1.0f, 0f);

    /// <summary>The duel panel's rival: the fight's opponent models in a row of one, seen by their own camera.</summary>
    private static void BuildRival(Transform stage)
    {
        var root = GameObject.Create("Rival", stage);
        root.transform.localPosition = RivalAt;
        // Fighters face their +Z; the rival turns to face its camera, a little to one side.
        root.transform.localRotation = MathX.Euler(0f, 200f, 0f);
        var preview = root.AddComponent<RivalPreview>();
        var shirts = Level1Scene.Dyes("Shirt", FighterModel.ShirtDyes);
        var hair = Level1Scene.Dyes("Hair", FighterModel.HairDyes);
        var trousers = Level1Scene.Dyes("Trousers", FighterModel.TrouserDyes);
        preview.modelsPerList = Level1Scene.OpponentLooks[0].Length;
        for (int l = 0; l < Level1Scene.OpponentLooks.Length; l++)
            for (int m = 0; m < preview.modelsPerList; m++)
            {
                var rig = Level1Scene.OpponentFigure(root.transform, l, m, shirts, hair, trousers);
                rig.root.SetActive(false);
                preview.models.Add(rig.root);
                preview.sizes.Add(Level1Scene.OpponentLooks[l][m].size);
            }

        var camGo = GameObject.Create("RivalCam", stage);
        camGo.transform.localPosition = RivalAt + new Vector3(0f, 1.15f, -4.3f);
        camGo.transform.localRotation = MathX.Euler(6f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.depth = 1;
        cam.backgroundColor = BgWarm;
        cam.rect = new Rect(RivalWindow.x / 1080f, RivalWindow.y / 1920f, RivalWindow.w / 1080f, RivalWindow.h / 1920f);
        cam.cullingMask = 1 << StatLayer;
        cam.clearFlags = CameraClearFlags.SolidColor;
    }

    /// <summary>The rival's window on the duel panel (canvas), mirroring the player's sword window.</summary>
    private static readonly UiRect RivalWindow = new(560, 990, 470, 650);

    /// <summary>The rest pose of a joystick-steered holder: 60° about X.</summary>
    private static readonly Quaternion RestLean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathX.Deg2Rad);

    private static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++) SetLayer(go.transform.GetChild(i).gameObject, layer);
    }

    private static void BuildDuelPanel(UIManager ui, swordController steer)
    {
        var canvas = Canvas("DuelCanvas", 10);
        var panel = Fill(canvas.transform, "DuelloPanel");
        ui.duelloPanel = panel;
        var t = panel.transform;
        // The forge's camera rests while the panel is up; the stage's backdrop camera clears the screen in the
        // smithy's deep colour and the two 3D windows draw over it, so the shade itself stays clear.
        AddImage(Node(t, "Shade", new UiRect(0, 0, 1080, 1920)), BgDeep.WithAlpha(0f), null, raycast: true);
        AddImage(Node(t, "Glow", UiRect.Square(540, 1150, 1500)), ForgeGlow.WithAlpha(0.10f), Icons.Circle());
        AddImage(Node(t, "GlowCore", UiRect.Square(540, 1150, 900)), Ember.WithAlpha(0.10f), Icons.Circle());

        Caption(t, "Title", "duelPanel.title", new UiRect(0, 1760, 1080, 140), 110, Gold);

        // Player card: a frame around the sword window (the stat camera draws inside it), stats below.
        var pc = Node(t, "PlayerCard", new UiRect(50, 560, 470, 1080));
        AddImage(Node(pc.transform, "Bottom", new UiRect(0, 0, 470, 420)), BgWarm, Icons.Panel(36), sliced: true);
        FrameAround(pc.transform, 0, 430, 470, 650, 10, Gold);
        Caption(pc.transform, "Name", "duelPanel.you", new UiRect(0, 1090, 470, 90), 60, TextOnDark);
        StatRow(pc.transform, "STRENGTH", "forge.strength", 300, out ui.playerStr);
        StatRow(pc.transform, "STAMINA", "forge.stamina", 160, out ui.playerSta);

        // Opponent card.
        // Opponent card: the rival's window (its own camera draws the fighter inside it), stats below.
        var oc = Node(t, "BotCard", new UiRect(560, 560, 470, 1080));
        AddImage(Node(oc.transform, "Back", new UiRect(0, 0, 470, 420)), BgWarm, Icons.Panel(36), sliced: true);
        FrameAround(oc.transform, 0, 430, 470, 650, 10, Ember);
        Caption(oc.transform, "Name", "duelPanel.rival", new UiRect(0, 1090, 470, 90), 60, TextOnDark);
        StatRow(oc.transform, "STRENGTH", "forge.strength", 300, out ui.botStr);
        StatRow(oc.transform, "STAMINA", "forge.stamina", 160, out ui.botSta);

        var vs = NodeCentred(t, "VS", UiRect.Centred(540, 1100, 150, 150));
        AddImage(vs, Ember, Icons.Circle());
        AddText(GameObject.CreateUI("Label", vs.transform).Also(g => g.rectTransform.Stretch()), "", 64, TextOnDark).Also(l => Localized(l, "duelPanel.vs"));

        // A small joystick under the sword window turns the sword.
        var stick = NodeCentred(pc.transform, "Joystick", UiRect.Centred(90, 510, 140, 140));
        AddImage(stick, BgDeep.WithAlpha(0.8f), Icons.JoystickBase(), raycast: true);
        var knob = NodeCentred(stick.transform, "Knob", UiRect.Centred(70, 70, 64, 64));
        AddImage(knob, SteelLight, Icons.JoystickKnob());
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var joystick = stick.AddComponent<Joystick>();
        joystick.knob = knob.rectTransform;
        steer.joystick = joystick;

        // What the fight will ask, then what GO! leads to, in the band between the cards and the buttons.
        var stakes = panel.AddComponent<DuelStakes>();
        stakes.sceneHitCount = Level1Scene.OpponentHitCount;
        var stakesLine = Label(t, "Stakes", "", new UiRect(40, 420, 1000, 124), TextSize.Small + 4, Gold);
        stakes.stakesText = stakesLine.gameObject.AddComponent<LocalizedText>();
        Caption(t, "Flow", "duelPanel.flow", new UiRect(40, 340, 1000, 70), TextSize.Min, SteelLight);

        // A boss level is announced here, across the foot of the rival's window, with the hits it takes.
        var badge = Node(oc.transform, "BossBadge", new UiRect(30, 446, 410, 96));
        AddImage(badge, Gold, Icons.Pill(), sliced: true);
        Icon(badge.transform, "Crown", Icons.Crown(), UiRect.Square(58, 48, 64), TextOnLight);
        var bossLine = Label(badge.transform, "Label", "", new UiRect(96, 6, 300, 84), TextSize.Button, TextOnLight, outline: false);
        stakes.bossText = bossLine.gameObject.AddComponent<LocalizedText>();
        stakes.bossBadge = badge;
        badge.SetActive(false);

        var keep = Node(t, "KeepTraining", new UiRect(60, 150, 450, 170));
        ButtonNode(keep, SteelDark, Icons.Panel(40), ui, nameof(UIManager.KeepTrainingButton), sliced: true);
        AddText(GameObject.CreateUI("Label", keep.transform).Also(g => g.rectTransform.Stretch(10, 10, 10, 10)), "", 50, TextOnDark).Also(l => Localized(l, "duelPanel.keepTraining"));
        var go = Node(t, "GoDuello", new UiRect(570, 150, 450, 170));
        ButtonNode(go, Positive, Icons.Panel(40), ui, nameof(UIManager.GoDuelloButton), sliced: true);
        AddText(GameObject.CreateUI("Label", go.transform).Also(g => g.rectTransform.Stretch(10, 10, 10, 10)), "", 80, TextOnDark).Also(l => Localized(l, "duelPanel.go"));

        panel.SetActive(false);
    }

    private static void StatRow(Transform card, string label, string key, float y, out Text value)
    {
        Caption(card, label + "Label", key, new UiRect(24, y, 280, 100), TextSize.Button, TextOnDark, TextAnchor.MiddleLeft);
        var pill = Node(card, label + "Value", new UiRect(300, y + 10, 146, 80));
        AddImage(pill, BgDeep, Icons.Pill(), sliced: true);
        value = Label(pill.transform, "Value", "1", new UiRect(0, 0, 146, 80), TextSize.Banner, StatGreyText, TextAnchor.MiddleCenter);
    }

    private static readonly Color StatGreyText = new(0.6f, 0.6f, 0.6f, 1f);

    private static void FrameAround(Transform parent, float x, float y, float w, float h, float thickness, Color c)
    {
        AddImage(Node(parent, "FrameBottom", new UiRect(x, y, w, thickness)), c);
        AddImage(Node(parent, "FrameTop", new UiRect(x, y + h - thickness, w, thickness)), c);
        AddImage(Node(parent, "FrameLeft", new UiRect(x, y, thickness, h)), c);
        AddImage(Node(parent, "FrameRight", new UiRect(x + w - thickness, y, thickness, h)), c);
    }

}

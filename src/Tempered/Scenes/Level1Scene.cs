using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Build index 4, "Level 1": the sword fight. A side view of a torch-lit stone arena; the player's fighter
/// with the forged sword at the left, the opponent of the level at the right, the four bars at the top.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level 1";

    // Scene values of the fight.
    public const float OpponentHitCount = 6f;
    public const float OpponentStrikeCost = 0.15f;
    public const int MoneyAwardMin = 100, MoneyAwardMax = 200;

    /// <summary>Where the fighters stand, facing each other across the middle.</summary>
    public static readonly Vector3 PlayerAt = new(-0.8f, 0f, 0f), OpponentAt = new(0.8f, 0f, 0f);

    /// <summary>The opponent's model lists: what sets each level's opponents apart.</summary>
    public static readonly FighterLook[][] OpponentLooks =
    {
        new[] { new FighterLook(Headgear.Hood, false, 0.95f, 1f), new FighterLook(Headgear.Hood, true, 1f, 1f) },
        new[] { new FighterLook(Headgear.Bandana, true, 1.02f, 1.02f), new FighterLook(Headgear.Bandana, false, 1f, 1f) },
        new[] { new FighterLook(Headgear.Helmet, false, 1.05f, 1.04f), new FighterLook(Headgear.Helmet, true, 1.08f, 1.04f) },
        new[] { new FighterLook(Headgear.HornedHelmet, true, 1.12f, 1.06f), new FighterLook(Headgear.HornedHelmet, false, 1.1f, 1.06f) },
        new[] { new FighterLook(Headgear.Crown, true, 1.2f, 1.3f, horns: true), new FighterLook(Headgear.Crown, false, 1.18f, 1.3f, horns: true) },
    };

    /// <summary>The opponents' sword tier per model list (the boss carries the finest).</summary>
    private static readonly int[] OpponentSwordTier = { 1, 3, 5, 7, 10 };

    public static void Build(Scene scene) => BuildStage();

    public static FightStage BuildStage()
    {
        var root = new GameObject("Level1");
        var stage = new FightStage();

        // The model choice runs before the hit-count set-up: components wake in the order they are added,
        // so the level counter exists before the opponent reads it.
        var managers = new GameObject("FightManagers");
        var types = managers.AddComponent<AITypes>();
        var swords = managers.AddComponent<SwordDuelManager>();
        var bars = managers.AddComponent<DuelStaminaController>();
        var shake = managers.AddComponent<FightCameraShake>();
        var stepper = managers.AddComponent<Camerachange>();

        BuildCameras(root.transform, stage, shake, stepper);
        KeyLight(root.transform, new Vector3(50f, -30f, 0f), new Color(1f, 0.86f, 0.72f), 1.05f, new Color(0.3f, 0.25f, 0.25f));
        ArenaScenery.Build(root.transform);
        SceneSounds.Add(root.transform, SoundBank.DuelTheme);

        var player = BuildPlayer(root.transform, swords, bars);
        var ai = BuildOpponent(root.transform, types);
        BuildEffects(root.transform, player, ai);

        BuildScreen(stage, bars, stepper, ai);
        BuildCoach(stage, bars, player, ai);
        // The tap-to-start hint, money, combo display and the win and fail panels, over the in-fight panel;
        // a loss switches from the fight camera to the loss camera.
        DuelResultsUi.Build(stage.canvas.transform, stage.gamePanel, stage.fightCamera, stage.lossCamera, player, ai);
        return stage;
    }

    private static void BuildCameras(Transform parent, FightStage stage, FightCameraShake shake, Camerachange stepper)
    {
        stage.fightCamera = Camera(parent, "FightCamera", new Vector3(0f, 1.9f, -6.9f), new Vector3(10f, 0f, 0f), 46f, 0);
        stage.fightCamera.tag = "MainCamera";
        stage.fightCamera.AddComponent<CameraNoise>();
        shake.virtualCamera = stage.fightCamera;

        stage.lossCamera = Camera(parent, "LossCamera", new Vector3(0.1f, 1.25f, -5.2f), new Vector3(4f, 0f, 0f), 54f, 0);
        stage.lossCamera.SetActive(false);

        // Staging shots for trailers and screenshots, stepped through with A … H.
        stepper.c1 = Camera(parent, "StagingCam1", new Vector3(-3.2f, 1.3f, -3.2f), new Vector3(8f, 45f, 0f), 44f, 2);
        stepper.c2 = Camera(parent, "StagingCam2", new Vector3(3.2f, 1.3f, -3.2f), new Vector3(8f, -45f, 0f), 44f, 2);
        stepper.c3 = Camera(parent, "StagingCam3", new Vector3(-2.6f, 1.7f, 0.1f), new Vector3(6f, 90f, 0f), 40f, 2);
        stepper.c4 = Camera(parent, "StagingCam4", new Vector3(0f, 4.8f, -4.6f), new Vector3(42f, 0f, 0f), 48f, 2);
        stepper.c5 = Camera(parent, "StagingCam5", new Vector3(0f, 0.4f, -4.2f), new Vector3(-8f, 0f, 0f), 52f, 2);
        foreach (var c in new[] { stepper.c1, stepper.c2, stepper.c3, stepper.c4, stepper.c5 }) c.SetActive(false);
        stepper.mainc = stage.fightCamera;
    }

    /// <summary>A camera on a rig at a pose; noise and shakes move the camera inside its rig.</summary>
    private static GameObject Camera(Transform parent, string name, Vector3 at, Vector3 euler, float fov, float depth)
    {
        var rig = GameObject.Create(name + "Rig", parent);
        rig.transform.localPosition = at;
        rig.transform.localRotation = MathX.Euler(euler);
        var go = GameObject.Create(name, rig.transform);
        var cam = go.AddComponent<Engine.Camera>();
        cam.fieldOfView = fov;
        cam.depth = depth;
        cam.backgroundColor = Palette.BgDeep;
        return go;
    }

    private static PlayerController BuildPlayer(Transform parent, SwordDuelManager swords, DuelStaminaController bars)
    {
        var holder = GameObject.Create("Player", parent);
        holder.transform.localPosition = PlayerAt;
        holder.transform.localRotation = MathX.Euler(0f, 90f, 0f);
        var rig = FighterModel.Build(holder.transform, FighterLook.Player, swordSide: 1);
        rig.root.name = "PlayerFighter";

        var anim = rig.root.AddComponent<ClipPlayer>();
        anim.playAutomatically = false;
        foreach (var clip in FightClips.All(nameof(PlayerController.HitAiAnim), fallSide: 1)) anim.AddClip(clip);
        var player = rig.root.AddComponent<PlayerController>();
        player.anim = anim;
        player.animList.AddRange(FightClips.PlayerStrikes);
        player.hitClips.AddRange(new[] { SoundBank.ClangClip(11), SoundBank.ClangClip(12), SoundBank.ClangClip(13) });
        player.sound = rig.root.AddComponent<AudioSource>();
        player.diesound = rig.root.AddComponent<AudioSource>();
        player.diesound.clip = SoundBank.ThudClip(14);

        for (int tier = 0; tier < SwordModels.TierCount; tier++) swords.Swords.Add(HeldSword(tier, rig.swordSocket));
        swords.strengthBlendObject = rig.body;

        bars.playerMat = rig.materials[0];
        bars.sweatParticle1 = rig.sweat1;
        bars.sweatParticle2 = rig.sweat2;
        bars.startColor = Color.white;
        return player;
    }

    /// <summary>A sword of a tier held in a fist: the grip's middle in the socket, the blade along its +X.</summary>
    private static GameObject HeldSword(int tier, Transform socket)
    {
        var sword = SwordModels.Build(tier, socket);
        var layout = SwordModels.Layout(tier);
        const float scale = 0.85f;
        float grip = (layout.pommelX + layout.baseX) * 0.5f;
        sword.transform.localScale = new Vector3(scale);
        sword.transform.localPosition = new Vector3(-grip * scale, 0f, 0f);
        // Laid out finished; a stored blade stage of the forged sword replaces this at the start.
        sword.GetComponent<SwordParts>().ShowOnly(SwordModels.PartCount - 1);
        return sword;
    }

    private static AIController BuildOpponent(Transform parent, AITypes types)
    {
        var holder = GameObject.Create("Opponent", parent);
        holder.transform.localPosition = OpponentAt;
        holder.transform.localRotation = MathX.Euler(0f, -90f, 0f);
        var ai = holder.AddComponent<AIController>();
        ai.getHitIndex = OpponentHitCount;
        ai.StaminaDecreaseAmount = OpponentStrikeCost;
        ai.moneyAwardMin = MoneyAwardMin;
        ai.moneyAwardMax = MoneyAwardMax;
        ai.animNames.AddRange(FightClips.OpponentStrikes);
        ai.hitClips.AddRange(new[] { SoundBank.ThudClip(21), SoundBank.ClangClip(22), SoundBank.ThudClip(23) });
        ai.sound = holder.AddComponent<AudioSource>();
        ai.diesound = holder.AddComponent<AudioSource>();
        ai.diesound.clip = SoundBank.ThudClip(24);
        types.opponent = ai;

        var shirts = Dyes("Shirt", FighterModel.ShirtDyes);
        var hair = Dyes("Hair", FighterModel.HairDyes);
        var trousers = Dyes("Trousers", FighterModel.TrouserDyes);
        var lists = new[] { types.Level1AIs, types.Level2AIs, types.Level3AIs, types.Level4AIs, types.Level5BossAIs };
        for (int l = 0; l < lists.Length; l++)
            for (int m = 0; m < OpponentLooks[l].Length; m++)
            {
                var rig = OpponentFigure(holder.transform, l, m, shirts, hair, trousers);
                var anim = rig.root.AddComponent<ClipPlayer>();
                anim.playAutomatically = false;
                foreach (var clip in FightClips.All(nameof(AIController.HitEnemyAnim), fallSide: -1)) anim.AddClip(clip);
                rig.root.AddComponent<AIAnimationEvents>();
                rig.root.SetActive(false);
                lists[l].Add(rig.root);
            }
        return ai;
    }

    /// <summary>
    /// Opponent model <paramref name="model"/> of list <paramref name="list"/> as the fight dresses it: its look,
    /// its colour sets (applied from "aicolor" when first shown) and its sword. Also the duel panel's rival.
    /// </summary>
    public static FighterRig OpponentFigure(Transform parent, int list, int model, List<Material> shirts, List<Material> hair, List<Material> trousers)
    {
        var slots = new[]
        {
            hair[0], shirts[0], FighterModel.Dye("Skin", Color.white), FighterModel.Dye("Leather", Color.white), trousers[0],
        };
        var rig = FighterModel.Build(parent, OpponentLooks[list][model], swordSide: -1, slots);
        rig.root.name = $"Opponent{list + 1}.{model}";
        var colors = rig.root.AddComponent<AIColors>();
        colors.aiMaterials.AddRange(shirts);
        colors.aiMaterialsHair.AddRange(hair);
        colors.aiMaterialsPants.AddRange(trousers);
        HeldSword(OpponentSwordTier[list], rig.swordSocket);
        return rig;
    }

    /// <summary>The ten dye materials of one colour-set slot.</summary>
    public static List<Material> Dyes(string name, Color[] colors)
    {
        var list = new List<Material>(colors.Length);
        for (int i = 0; i < colors.Length; i++) list.Add(FighterModel.Dye($"{name}{i}", colors[i]));
        return list;
    }

    /// <summary>Impact sparks where each side's blows land, and the defeat's burst (the first child, off until then).</summary>
    private static void BuildEffects(Transform parent, PlayerController player, AIController ai)
    {
        (player.hitParticle, player.hitParticle2) = ImpactAt(parent, "PlayerBlows", OpponentAt + new Vector3(-0.45f, 1.35f, -0.2f));
        (ai.hitParticle, ai.hitParticle2) = ImpactAt(parent, "OpponentBlows", PlayerAt + new Vector3(0.45f, 1.3f, -0.2f));
    }

    private static (GameObject, GameObject) ImpactAt(Transform parent, string name, Vector3 at)
    {
        var spot = GameObject.Create(name, parent);
        spot.transform.localPosition = at;
        var sparks = Effects.Sparks(spot.transform);
        var burst = Effects.Dust(sparks.transform);
        burst.transform.localPosition = new Vector3(0f, -1.2f, 0f);
        burst.GetComponent<ParticleSystem>().playOnAwake = true;
        burst.SetActive(false);
        burst.transform.SetSiblingIndex(ChildSlots.DefeatBurst);
        var flash = Effects.Shine(spot.transform);
        return (sparks, flash);
    }

    // ------------------------------------------------------------------ teaching the rhythm

    /// <summary>The stakes line, the first fights' intro, the strike-cost mark, "TOO TIRED!" and the rival's answer.</summary>
    private static void BuildCoach(FightStage stage, DuelStaminaController bars, PlayerController player, AIController ai)
    {
        var t = stage.gamePanel.transform;
        var coach = stage.gamePanel.AddComponent<FightCoach>();
        coach.player = player;
        coach.opponent = ai;
        coach.bars = bars;

        // On the floor under the fighters' feet, above the pulsing "TAP TO START".
        var stakes = Node(t, "Stakes", UiRect.Centred(540, 665, 960, 96));
        AddImage(stakes, BgDeep.WithAlpha(0.85f), Icons.Pill(), sliced: true);
        var stakesLabel = Label(stakes.transform, "Label", "", new UiRect(30, 6, 900, 84), TextSize.Small + 4, Gold);
        coach.stakes = stakes;
        coach.stakesText = stakesLabel.gameObject.AddComponent<LocalizedText>();

        var intro = Node(t, "FightIntro", UiRect.Centred(540, 255, 1000, 340));
        AddImage(intro, BgDeep.WithAlpha(0.9f), Icons.Panel(40), sliced: true);
        var it = intro.transform;
        Localized(Label(it, "Title", "", new UiRect(20, 262, 960, 64), TextSize.Button, ForgeGlow), "fight.intro.title");
        Icon(it, "StrikeIcon", Icons.Sword(), UiRect.Square(80, 180, 80), SteelLight);
        Localized(Label(it, "Strike", "", new UiRect(140, 132, 830, 100), TextSize.Small, TextOnDark, TextAnchor.MiddleLeft), "fight.intro.strike");
        Icon(it, "TiredIcon", Icons.Lightning(), UiRect.Square(80, 70, 80), Negative);
        Localized(Label(it, "Tired", "", new UiRect(140, 22, 830, 100), TextSize.Small, TextOnDark, TextAnchor.MiddleLeft), "fight.intro.tired");
        coach.intro = intro;

        // The cost of one strike, marked across the player's stamina bar.
        var barRect = bars.slider.gameObject.rectTransform;
        var mark = NodeCentred(bars.slider.transform, "StrikeCostMark", UiRect.Centred(0, 21, 8, 62));
        AddImage(mark, TextOnDark, Icons.Pill(), sliced: true);
        coach.staminaBar = barRect;
        coach.costMark = mark.rectTransform;
        coach.staminaFill = bars.slider.fillRect.gameObject.GetComponent<Image>();
        coach.readyColor = Gold;
        coach.waitColor = SteelDark;
        coach.tiredColor = Negative;

        // Over the player's fighter, under the combo counter.
        var tired = NodeCentred(t, "TooTired", UiRect.Centred(330, 1305, 440, 84));
        AddImage(tired, Negative, Icons.Pill(), sliced: true);
        Localized(Label(tired.transform, "Label", "", new UiRect(14, 4, 412, 76), TextSize.Banner - 6, TextOnDark), FightCoach.TiredKey);
        coach.tiredLabel = tired;

        // Between the fighters, where the blows meet.
        var again = NodeCentred(t, "RivalAgain", UiRect.Centred(540, 1120, 900, 110));
        AddImage(again, Ember.WithAlpha(0.95f), Icons.Pill(), sliced: true);
        Localized(Label(again.transform, "Label", "", new UiRect(20, 8, 860, 94), TextSize.Banner, TextOnDark), FightCoach.RivalAgainKey);
        coach.rivalAgain = again;
    }

    /// <summary>Shows a catalogue text in a label, relabelled when the language changes.</summary>
    public static LocalizedText Localized(Text label, string key)
    {
        var l = label.gameObject.AddComponent<LocalizedText>();
        l.key = key;
        return l;
    }

    // ------------------------------------------------------------------ the fight's screen

    private static void Flash(Slider bar)
    {
        var flash = bar.gameObject.AddComponent<BarFlash>();
        flash.bar = bar;
        flash.fill = bar.fillRect.gameObject.GetComponent<Image>();
    }

    private static void BuildScreen(FightStage stage, DuelStaminaController bars, Camerachange stepper, AIController ai)
    {
        stage.canvas = Canvas("FightCanvas", 0);
        stage.gamePanel = Fill(stage.canvas.transform, "GamePanel");
        stepper.gamepanel = stage.gamePanel;
        var t = stage.gamePanel.transform;

        // Player at the left, opponent at the right; health above, stamina below.
        Panel(t, "PlayerPlate", new UiRect(24, 1650, 500, 250), BgDeep.WithAlpha(0.8f), 40);
        Caption(t, "PlayerName", "fight.you", new UiRect(48, 1820, 300, 64), TextSize.Button, TextOnDark, TextAnchor.MiddleLeft);
        bars.healtSlider = Bar(t, "PlayerHealth", new UiRect(44, 1750, 460, 62), BgWarm, Positive, value: 1f);
        Icon(t, "PlayerBolt", Icons.Lightning(), UiRect.Square(70, 1697, 56), Gold);
        bars.slider = Bar(t, "PlayerStamina", new UiRect(104, 1676, 400, 42), BgWarm, Gold, value: 1f);

        Panel(t, "OpponentPlate", new UiRect(556, 1650, 500, 250), BgDeep.WithAlpha(0.8f), 40);
        var rival = Caption(t, "OpponentName", "fight.rival", new UiRect(732, 1820, 300, 64), TextSize.Button, TextOnDark, TextAnchor.MiddleRight);
        var boss = Node(t, "BossMarks", new UiRect(640, 1812, 392, 80));
        Caption(boss.transform, "BossName", "fight.boss", new UiRect(92, 0, 300, 80), TextSize.Button, Gold, TextAnchor.MiddleRight);
        Icon(boss.transform, "Crown", Icons.Crown(), new UiRect(170, 6, 68, 68), Gold);
        var badge = stage.gamePanel.AddComponent<BossBadge>();
        badge.bossMarks = boss;
        badge.rivalMarks = rival.gameObject;
        bars.AIHealthSlider = Bar(t, "OpponentHealth", new UiRect(576, 1750, 460, 62), BgWarm, Negative, SliderDirection.RightToLeft, 1f);
        Icon(t, "OpponentBolt", Icons.Lightning(), UiRect.Square(1010, 1697, 56), Gold);
        bars.AIslider = Bar(t, "OpponentStamina", new UiRect(576, 1676, 400, 42), BgWarm, Gold, SliderDirection.RightToLeft, 1f);
        ai.slider = bars.AIslider;

        Flash(bars.healtSlider);
        Flash(bars.AIHealthSlider);

        var vs = Node(t, "VS", UiRect.Square(540, 1775, 96));
        AddImage(vs, Ember, Icons.Circle());
        Caption(vs.transform, "Label", "fight.vs", new UiRect(0, 0, 96, 96), TextSize.Small, TextOnDark);
    }
}

using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Build index 2, "SwordDuello": the player's half of the fruit race — the slicing field with the player's
/// blade and fruit, the player's figure in its three stances, the race controller and the whole screen. The
/// opponent's half ("Level 3") loads beside it, far off to the left of the same world.
/// </summary>
public static class SwordDuelloScene
{
    public const string Name = "SwordDuello";

    /// <summary>Both halves frame their field the same way, so they read as one place.</summary>
    public static readonly Vector3 FieldCameraAt = new(0f, 1f, -12f);
    public const float FieldOfView = 52f;
    public static readonly Color FieldSky = Color.Hex("#3B2A4A");
    /// <summary>Where a racer stands in its field: feet on the podium, in front of the wall.</summary>
    public static readonly Vector3 FigureAt = new(0f, -4.3f, 0.3f);
    public const float FigureScale = 1.9f;
    /// <summary>The podium top below the camera's height, for the backdrop behind a racer.</summary>
    public static float FloorBelowCamera => FigureAt.Y - FieldCameraAt.Y;

    /// <summary>The start countdown's scene value: three, two, one, then the turn.</summary>
    public const float StartCountdown = 3f;

    public static void Build(Scene scene)
    {
        var root = new GameObject("SwordDuello");

        // Behind both views: a plain frame, so a view sliding in or out never leaves last frame's pixels.
        var frame = GameObject.Create("FrameCamera", root.transform).AddComponent<Camera>();
        frame.depth = -10f;
        frame.cullingMask = 0;
        frame.backgroundColor = BgDeep;

        var camGo = MainCameraRig(root.transform, FieldCameraAt, Vector3.Zero, FieldOfView, FieldSky);
        var cam = camGo.GetComponent<Camera>();
        cam.depth = 0f;
        KeyLight(root.transform, new Vector3(35f, -25f, 0f), new Color(1f, 0.82f, 0.68f), 1.05f, new Color(0.36f, 0.30f, 0.36f));
        FruitScenery.Build(root.transform);

        SceneSounds.Add(root.transform, SoundBank.DuelTheme);
        var race = root.AddComponent<DuelloManager>();
        race.playerCam = cam;
        race.startTimer = StartCountdown;
        race.wonSting = SoundBank.RaceWon;
        race.lostSting = SoundBank.RaceLost;

        // The player's racer, its backdrop for the corner view and the result.
        race.player = Figure(RaceFigures.Player("Player", root.transform, RacePose.Ready), true);
        race.playerWin = Figure(RaceFigures.Player("PlayerWin", root.transform, RacePose.Win), false);
        race.playerLose = Figure(RaceFigures.Player("PlayerLose", root.transform, RacePose.Lose), false);
        var plane = RaceScenery.Backdrop("PlayerPlane", root.transform, ForgeGlow, BgWarm, FloorBelowCamera);
        plane.transform.localPosition = new Vector3(0f, FieldCameraAt.Y, FigureAt.Z);
        plane.SetActive(false);
        race.playerPlane = plane;

        // The player's blade, dressed with the forged sword.
        var blade = FruitSlicingScene.BladeBody("BladePlayer", FruitModel.RacePlayerBladeTag, out var model);
        FruitSlicingScene.AddSwords(blade.AddComponent<Blade>(), model.transform);
        race.bladePlayer = blade;

        var spawnerGo = new GameObject("FruitSpawnerPlayer");
        var spawner = spawnerGo.AddComponent<FruitSpawnerPlayer>();
        spawner.fruitPrefab = FruitSlicingScene.FruitTemplates(root.transform);
        spawner.spawnPoints = FruitSlicingScene.SpawnPoints(spawnerGo.transform);
        spawner.minDelay = 0.35f;
        spawner.maxDelay = 1.1f;

        BuildScreen(race, model);
    }

    /// <summary>Places a racer on its podium spot of the field.</summary>
    internal static GameObject Figure(GameObject figure, bool shown)
    {
        figure.transform.localPosition = FigureAt;
        figure.transform.localScale = new Vector3(FigureScale);
        figure.SetActive(shown);
        return figure;
    }

    // The top-right corner holds the other side's small view during the turns: nothing of the screen goes there.
    private static readonly UiRect Inset = new(1080f * DuelloManager.InsetCorner, 1920f * DuelloManager.InsetCorner,
        1080f * (1f - DuelloManager.InsetCorner), 1920f * (1f - DuelloManager.InsetCorner));

    private static void BuildScreen(DuelloManager race, GameObject bladeModel)
    {
        var canvas = Canvas("RaceCanvas", 0);
        var t = canvas.transform;

        // The drag surface under everything: it rolls the sword model and records the drag for the cuts.
        var surface = Fill(t, "DragSurface");
        AddImage(surface, new Color(0f, 0f, 0f, 0f), raycast: true);
        var input = surface.AddComponent<InputController>();
        input.sceneName = InputController.RaceSceneName;
        input.bladeModel = bladeModel;
        var countdown = surface.AddComponent<InputControllerDuello>();
        countdown.bladeModel = bladeModel;
        countdown.startTimer = StartCountdown;

        var back = Button(t, "Back", UiRect.Square(90, 1830, 112), BgWarm, Icons.Circle(), countdown, nameof(InputControllerDuello.Back));
        Icon(back.transform, "Arrow", Icons.BackArrow(), UiRect.Square(56, 56, 70), TextOnDark);
        race.goBackButton = back.gameObject;

        // The clock pill: the start countdown, then each turn's seconds.
        Panel(t, "ClockPill", new UiRect(165, 1780, 330, 100), BgWarm.WithAlpha(0.92f), 50);
        race.clockImage = Icon(t, "Clock", Icons.Clock(), UiRect.Square(222, 1830, 84), TextOnDark);
        var clockAnimator = race.clockImage.gameObject.AddComponent<Animator>();
        clockAnimator.AddState("calm", TrainingClips.Still("calm"));
        clockAnimator.AddState("hurry", TrainingClips.Pulse("hurry", 0.18f, 0.5f));
        clockAnimator.defaultState = "calm";
        clockAnimator.AddTransition("*", "hurry", DuelloManager.UnderFive, true);
        clockAnimator.AddTransition("hurry", "calm", DuelloManager.UnderFive, false);
        race.clockAnimator = clockAnimator;
        var tint = race.clockImage.gameObject.AddComponent<ClockTint>();
        tint.animator = clockAnimator;
        tint.image = race.clockImage;
        race.timer = Label(t, "Timer", "", new UiRect(275, 1784, 200, 92), TextSize.Money, Gold);
        countdown.startTimerText = Label(t, "StartTimer", "3", new UiRect(275, 1784, 200, 92), TextSize.Money, TextOnDark);

        Panel(t, "MoneyPill", new UiRect(40, 1668, 455, 92), BgWarm.WithAlpha(0.85f), 46);
        Icon(t, "Coin", Icons.Coin(), UiRect.Square(90, 1714, 70));
        input.moneyText = Label(t, "Money", "0", new UiRect(135, 1670, 340, 88), TextSize.Price + 12, Gold, TextAnchor.MiddleLeft);
        countdown.moneyText = input.moneyText;

        // Live score beside the pills; the opponent's stays hidden (only the result shows it).
        race.playerCounter = Label(t, "PlayerCounter", I18nManager.Tr(DuelloManager.YourScore, DuelloManager.ScoreSlot, "0"), new UiRect(510, 1640, 236, 270), TextSize.Banner);
        race.botCounter = Label(t, "BotCounter", I18nManager.Tr(DuelloManager.OpponentsScore, DuelloManager.ScoreSlot, "0"), new UiRect(Inset.x, Inset.y - 330, Inset.w, 250), TextSize.Banner - 12);

        // The label of the corner view: the opponent during the player's turn, the player during the opponent's.
        var tag = new UiRect(Inset.x + 10, Inset.y - 72, Inset.w - 20, 64);
        race.playerText = Caption(t, "PlayerText", "race.opponentTag", tag, TextSize.Small + 8);
        race.youText = Caption(t, "YouText", "race.youTag", tag, TextSize.Small + 8, Gold);
        race.playerText.gameObject.SetActive(false);
        race.youText.gameObject.SetActive(false);
        var toBeat = t.gameObject.AddComponent<ScoreToBeat>();
        toBeat.race = race;
        toBeat.whileShown = race.youText.gameObject;
        toBeat.line = Level1Scene.Localized(Label(t, "ScoreToBeat", "", new UiRect(Inset.x + 10, Inset.y - 130, Inset.w - 20, 56), TextSize.Small, TextOnDark), null);
        toBeat.line.gameObject.SetActive(false);

        // Turn banner and the big between-turns count-down on its badge.
        race.yourturnTexts = Caption(t, "TurnBanner", DuelloManager.YourTurn, UiRect.Centred(540, 1200, 1020, 150), 88);
        race.timerImage = AddImage(Node(t, "TimerBadge", UiRect.Square(540, 900, 330)), Ember.WithAlpha(0.92f), Icons.Circle());
        Icon(race.timerImage.transform, "Ring", Icons.Ring(), new UiRect(0, 0, 330, 330), Gold);
        race.ThreeSecsRemainText = Label(t, "ThreeSecsRemain", "3", UiRect.Centred(540, 900, 300, 220), TextSize.Headline + 40);

        // The result: badge on top, the two end scores over their halves, "VS" between.
        race.youWinImage = Badge(t, "YouWin", "race.youWin", Gold, TextOnLight);
        race.youLostImage = Badge(t, "YouLost", "race.youLost", Negative, TextOnDark);
        race.versusImage = AddImage(Node(t, "Versus", UiRect.Square(540, 1200, 170)), Ember, Icons.Circle());
        Caption(race.versusImage.transform, "VS", "race.vs", new UiRect(0, 0, 170, 170), TextSize.Money);
        race.versusImage.gameObject.SetActive(false);

        race.playerCounterEndScore = Label(t, "PlayerEndScore", "", new UiRect(30, 1060, 450, 290), TextSize.Banner + 8);
        var stats = race.playerCounterEndScore.transform;
        Icon(stats, "StrengthIcon", Icons.Hammer(), UiRect.Square(95, -45, 64), SteelLight);
        race.playerStr = Label(stats, "PlayerStr", "", new UiRect(135, -85, 110, 80), TextSize.Button, TextOnDark, TextAnchor.MiddleLeft);
        Icon(stats, "StaminaIcon", Icons.Lightning(), UiRect.Square(275, -45, 64), Gold);
        race.playerStam = Label(stats, "PlayerStam", "", new UiRect(315, -85, 110, 80), TextSize.Button, TextOnDark, TextAnchor.MiddleLeft);
        race.playerCounterEndScore.gameObject.SetActive(false);
        race.botCounterEndScore = Label(t, "BotEndScore", "", new UiRect(600, 1060, 450, 290), TextSize.Banner + 8);
        race.botCounterEndScore.gameObject.SetActive(false);
    }

    private static Image Badge(Transform t, string name, string key, Color colour, Color textColour)
    {
        var r = UiRect.Centred(540, 1540, 780, 190);
        var img = AddImage(Node(t, name, r), colour, Icons.Ribbon(), sliced: true);
        Caption(img.transform, "Label", key, new UiRect(60, 20, r.w - 120, r.h - 40), TextSize.Headline - 30, textColour,
            outline: textColour == TextOnDark);
        img.gameObject.SetActive(false);
        return img;
    }
}

/*
 * Builds the fruit-slicing scene entirely in code. Build lays down camera, light, scenery and
 * music, then the screen, the blade and finally the fruit spawner. The screen comes before the
 * blade because BuildScreen returns the input controller and the swipe hint, which the later steps
 * connect to the blade. The spawner gets an array of templates and an array of launch points; each
 * whole-fruit template holds a reference to its own sliced template. The blade, sword, template
 * and launch-point helpers are internal and take their parent or names as arguments, so they do
 * not depend on this scene's root.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>
/// Build index 1: the fruit-slicing run. Fruit arcs up from below a wooden wall at dusk; the player sweeps
/// the forged sword through it until the blade is blunt.
/// </summary>
public static class FruitSlicingScene
{
    public const string Name = "FruitSlicing";
    /// <summary>
    /// Build copies this into the input controller. It is separate from FruitMoney, which is stored
    /// on each fruit template.
    /// </summary>
    public const int BonusPerFruit = 3;

    /// <summary>Launch points below the view: x positions and their tilt towards the middle (degrees about Z).</summary>
    public static readonly (float x, float tilt)[] SpawnLayout =
    {
        (-2.2f, -9f), (-1.1f, -5f), (0f, 0f), (1.1f, 5f), (2.2f, 9f), (-3.0f, -13f), (3.0f, 13f),
    };

    /// <summary>
    /// With the camera at height 1 and 12 units back, and its 52 degrees taken as the vertical
    /// field, the view ends at about 1 - 12 × tan 26° = -4.85 in the z = 0 plane. Launch points at
    /// -6.8 are therefore nearly 2 units out of sight; moving the camera back or widening its field
    /// eats into that margin.
    /// </summary>
    public const float SpawnY = -6.8f;

    public static void Build(Scene scene)
    {
        var root = new GameObject("FruitSlicing");

        MainCameraRig(root.transform, new Vector3(0f, 1f, -12f), Vector3.Zero, 52f, Color.Hex("#3B2A4A"));
        KeyLight(root.transform, new Vector3(35f, -25f, 0f), new Color(1f, 0.82f, 0.68f), 1.05f, new Color(0.36f, 0.30f, 0.36f));

        FruitScenery.Build(root.transform);
        SceneSounds.Add(root.transform, SoundBank.ForgeTheme);

        var input = BuildScreen(out var swipeHint);
        input.howmuchThePlayerWillEarnWhenHit = BonusPerFruit;

        // The blade: moved by the finger, dressed with the forged sword.
        var blade = BladeBody("Blade", FruitModel.SoloBladeTag, out var model);
        var solo = blade.AddComponent<BladeSolo>();
        AddSwords(solo, model.transform);
        solo.swipeTutorial = swipeHint;
        input.bladeModel = model;

        // The spawner has no parent, so the local positions given to its launch points are world
        // positions too. Moving this object would shift all the launch points with it.
        var spawnerGo = new GameObject("FruitSpawner");
        var spawner = spawnerGo.AddComponent<FruitSpawner>();
        spawner.fruitPrefab = FruitTemplates(root.transform);
        spawner.spawnPoints = SpawnPoints(spawnerGo.transform);
        spawner.minDelay = 0.35f;
        spawner.maxDelay = 1.1f;
    }

    /// <summary>
    /// A player's blade object: a kinematic body with a capsule trigger, a short warm trail and the model
    /// holder the swords hang in (the drag rolls the holder).
    /// </summary>
    internal static GameObject BladeBody(string name, string tag, out GameObject model)
    {
        var blade = new GameObject(name) { tag = tag };
        var body = blade.AddComponent<Rigidbody2D>();
        // A kinematic body goes where code puts it: gravity and impacts do not move it, so the
        // blade can follow the finger.
        body.bodyType = RigidbodyType2D.Kinematic;
        var col = blade.AddComponent<CapsuleCollider2D>();
        // Equal width and height make the capsule a circle of radius 0.4. It sits on the blade
        // object itself, so neither the holder's scale nor its roll changes the hit area.
        col.size = new Vector2(0.8f, 0.8f);
        col.isTrigger = true;
        var trail = blade.AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.startWidth = 0.55f;
        trail.startColor = new Color(1f, 0.97f, 0.9f, 0.95f);
        trail.endColor = new Color(1f, 0.54f, 0.16f, 0f);
        model = GameObject.Create("BladeModel", blade.transform);
        model.transform.localScale = new Vector3(1.7f);
        var swoosh = blade.AddComponent<BladeSwoosh>();
        swoosh.source = blade.AddComponent<AudioSource>();
        swoosh.swoosh = SoundBank.Swoosh;
        return blade;
    }

    /// <summary>One sword model per tier under the holder, all hidden; the blade shows the stored one.</summary>
    internal static void AddSwords(PlayerBlade blade, Transform holder)
    {
        // Swords are appended in tier order, so on a list that starts empty the index equals the
        // tier. Calling this twice for one blade would break that match.
        for (int tier = 0; tier < TrainingScene.SwordTiers; tier++)
        {
            // The shift below is measured from the pommel: with pommelX at -1 an unscaled sword
            // moves by +0.85, leaving the pommel 0.15 behind the holder's origin and the blade
            // ahead of it.
            var s = SwordModels.Build(tier, holder);
            // The swords are modelled lying along X and centred; the grip sits in the finger, the tip leads.
            s.transform.localPosition = new Vector3(-SwordModels.Layout(tier).pommelX * 0.85f, 0f, 0f);
            s.SetActive(false);
            blade.swordList.Add(s);
        }
    }

    /// <summary>One template per fruit kind, kept asleep under an inactive root; the spawners copy them.</summary>
    internal static GameObject[] FruitTemplates(Transform parent)
    {
        var templates = GameObject.Create("Templates", parent);
        // Switched off before any template is built, so that sounds and particles set to play on
        // awake stay silent during set-up. Only this root is off; the templates keep their own
        // active flag, so a copy placed outside it wakes at once.
        templates.SetActive(false);
        var prefabs = new List<GameObject>();
        // The array follows the order of the enum's values. A new fruit kind is picked up here by
        // itself, but FruitModels must be able to supply its model, halves, radius, colour and
        // money.
        foreach (var kind in Enum.GetValues<FruitKind>()) prefabs.Add(FruitTemplate(kind, templates.transform));
        return prefabs.ToArray();
    }

    /// <summary>The launch points of <see cref="SpawnLayout"/> under a spawner, below the view.</summary>
    internal static Transform[] SpawnPoints(Transform spawner)
    {
        var points = new List<Transform>();
        foreach (var (x, tilt) in SpawnLayout)
        {
            // The count is read before the point is added, so names run from SpawnPoint0 in the
            // order of SpawnLayout.
            var p = GameObject.Create($"SpawnPoint{points.Count}", spawner);
            p.transform.localPosition = new Vector3(x, SpawnY, 0f);
            // A negative angle turns the point's up axis to the right: at x = -2.2 the tilt of -9
            // gives an up axis of about (0.16, 0.99), leaning towards the middle. A new entry
            // needs a tilt with the same sign as its x.
            p.transform.localRotation = MathX.Euler(0f, 0f, tilt);
            points.Add(p.transform);
        }
        return points.ToArray();
    }

    /// <summary>Money a fruit kind adds to a cut, on top of the per-blow income and the scene's bonus.</summary>
    public static int FruitMoney(FruitKind kind) => FruitModels.Money(kind);

    private static GameObject FruitTemplate(FruitKind kind, Transform parent)
    {
        var fruit = FruitModels.Build(kind, parent);
        fruit.name = kind.ToString();
        fruit.tag = "Fruit";
        var rb = fruit.AddComponent<Rigidbody2D>();
        rb.gravityScale = 1f;
        var col = fruit.AddComponent<CircleCollider2D>();
        col.radius = FruitModels.Radius(kind);
        // As a trigger the fruit reports overlaps without being pushed, so fruits pass through one
        // another and the blade does not knock them aside.
        col.isTrigger = true;
        var model = fruit.AddComponent<FruitModel>();
        // The same amount goes to the sliced template below, so the money tag carries the value
        // stored on the whole fruit.
        model.fruitMoney = FruitMoney(kind);
        model.fruitSlicedPrefab = SlicedTemplate(kind, parent, model.fruitMoney);
        return fruit;
    }

    /// <summary>
    /// Builds what replaces a cut fruit: two halves with a body each, juice, a money tag and a
    /// sound. It lies under the same inactive root as the whole fruit, so its effects start only
    /// when a copy wakes.
    /// </summary>
    private static GameObject SlicedTemplate(FruitKind kind, Transform parent, int fruitMoney)
    {
        var sliced = GameObject.Create(kind + " Sliced", parent);
        var halves = FruitModels.BuildHalves(kind, sliced.transform);
        var split = sliced.AddComponent<SlicedFruit>();
        var l = halves.left.AddComponent<Rigidbody2D>();
        var r = halves.right.AddComponent<Rigidbody2D>();
        split.left = l; split.right = r;

        var juice = Effects.Juice(sliced.transform, FruitModels.JuiceColor(kind));
        var splash = juice.AddComponent<SplashEffects>();
        var c = FruitModels.JuiceColor(kind);
        // Three shades of the juice colour: plain, 30% towards white and 25% towards black. A
        // channel of 0.5 becomes 0.65 and 0.375. Being unlit, they keep these colours whatever the
        // scene's light.
        splash.splatMaterials = new[]
        {
            new Material("splat", c) { unlit = true },
            new Material("splat light", Color.Lerp(c, Color.white, 0.3f)) { unlit = true },
            new Material("splat dark", Color.Lerp(c, Color.black, 0.25f)) { unlit = true },
        };
        juice.GetComponent<ParticleSystem>().playOnAwake = true;

        var tag = GameObject.Create("MoneyTag", sliced.transform);
        tag.transform.localScale = new Vector3(0.01f);
        var text = tag.AddComponent<TextMesh>();
        text.color = Gold;
        // The tag's text is not set here; the amount is handed to ItemTagLook, while the text mesh
        // gets only its colour.
        tag.AddComponent<ItemTagLook>().fruitMoney = fruitMoney;

        var squelch = sliced.AddComponent<AudioSource>();
        squelch.clip = SoundBank.Squelch;
        squelch.playOnAwake = true;
        return sliced;
    }

    private static InputController BuildScreen(out GameObject swipeHint)
    {
        var canvas = Canvas("SliceCanvas", 0);
        var t = canvas.transform;

        // The drag surface covers the screen under the other elements.
        var surface = Fill(t, "DragSurface");
        // Fully transparent, yet still a raycast target: without the image the surface would have
        // nothing to catch the drag with.
        AddImage(surface, new Color(0f, 0f, 0f, 0f), raycast: true);
        var input = surface.AddComponent<InputController>();
        input.sceneName = Name;

        // The handler is passed by name; nameof makes the compiler catch a rename of Back that
        // misses this line.
        var back = RoundButton(t, "Back", UiRect.Square(90, 1830, 112), BgWarm, input, nameof(InputController.Back));
        Icon(back.transform, "Arrow", Icons.BackArrow(), UiRect.Square(56, 56, 70), TextOnDark);

        Icon(t, "SwordIcon", Icons.Sword(), UiRect.Square(215, 1830, 86), SteelLight);
        input.topSlider = Bar(t, "Sharpness", new UiRect(270, 1802, 760, 56), BgDeep.WithAlpha(0.9f), SteelLight);

        Panel(t, "MoneyPill", new UiRect(60, 1660, 470, 104), BgWarm.WithAlpha(0.9f), 52);
        Icon(t, "Coin", Icons.Coin(), UiRect.Square(116, 1712, 84));
        input.moneyText = Label(t, "MoneyText", "0", new UiRect(166, 1664, 350, 96), 72, Gold, TextAnchor.MiddleLeft);
        Panel(t, "RunPill", new UiRect(560, 1660, 470, 104), BgWarm.WithAlpha(0.9f), 52);
        input.totalMoneyText = Label(t, "TotalMoney", I18nManager.Tr("money.amount", "amount", "0"), new UiRect(580, 1664, 230, 96), 60, Gold);
        Icon(t, "SliceIcon", Icons.Fruit(), UiRect.Square(860, 1712, 70), TextOnDark);
        input.totalSliceText = Label(t, "TotalSlice", "0", new UiRect(900, 1664, 120, 96), 60, TextOnDark);

        swipeHint = NodeCentred(t, "SwipeTutorial", UiRect.Centred(540, 480, 700, 220));
        AddText(GameObject.CreateUI("Label", swipeHint.transform).Also(g => g.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(0, 100))),
            "", 64, TextOnDark).Also(l => Localized(l, "slicing.swipeHint"));
        Icon(swipeHint.transform, "Hand", Icons.Hand(), UiRect.Square(350, 60, 120), TextOnDark);

        // Added last, so it lies over the rest of the canvas. Its dark veil is a raycast target
        // and keeps touches from reaching the drag surface and the back button while it is shown.
        var result = Fill(t, "ResultPanel");
        AddImage(result, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        var card = Node(result.transform, "Card", new UiRect(150, 620, 780, 700));
        AddImage(card, Cream, Icons.Panel(48), sliced: true);
        Caption(card.transform, "Title", "slicing.bladeBlunt", new UiRect(20, 560, 740, 110), 64, TextOnLight, outline: false);
        Icon(card.transform, "Coin", Icons.Coin(), UiRect.Square(200, 420, 110));
        var money = Label(card.transform, "RunMoney", I18nManager.Tr("money.amount", "amount", "0"), new UiRect(270, 370, 460, 100), TextSize.Money, Gold.WithAlpha(1f), TextAnchor.MiddleLeft);
        Icon(card.transform, "Fruit", Icons.Fruit(), UiRect.Square(200, 250, 100), Ember);
        var slices = Label(card.transform, "RunSlices", I18nManager.Tr("slicing.slices", "count", "0"), new UiRect(270, 200, 460, 100), 72, TextOnLight, TextAnchor.MiddleLeft, outline: false);
        // The run used the forged sword up: say so before the forge shows tier 1 again.
        Caption(card.transform, "Spent", "slicing.bladeSpent", new UiRect(30, 115, 720, 70), TextSize.Min, Ember, outline: false);
        Caption(card.transform, "Next", "slicing.backToForge", new UiRect(20, 30, 740, 80), TextSize.Small + 4, TextOnLight.WithAlpha(0.75f), outline: false);
        // The summary sits on the panel, not on the card, and receives the card and both labels as
        // references. The texts set above are only starting values of zero.
        var summary = result.AddComponent<RunSummary>();
        summary.moneyText = money;
        summary.sliceText = slices;
        summary.card = card.transform;
        // Hidden until the run ends; the input controller receives the reference to it on the next
        // line.
        result.SetActive(false);
        input.resultPanel = result;
        return input;
    }

}

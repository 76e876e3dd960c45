/*
 * Builds a complete scene in code, without any asset files for its layout. Install puts Build in
 * the scene list and loads it; Build then creates cameras, lights, meshes and effects, and ends by
 * passing the blob to BuildUI for the canvas. Small helpers create one object each and return the
 * part that the caller goes on to configure. References collected along the way meet at the end of
 * BuildUI, where DemoDirector is attached and wired, so whatever it is handed has to be created
 * before that point.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>
/// The engine's own test content, shown with --demo and whenever the game has no scenes: lit low-poly
/// meshes with vertex colours, a blend-shape mesh with two material slots, sparks and smoke, a trail, a
/// world-space text, a second camera in a small viewport, and a UI canvas with every kind of image, text
/// sizes with outlines, buttons (one disabled), a slider and a toggle. It writes one key per start to
/// the progress store so a second start can see the first.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Engine Demo";
    public const string RunsKey = "demo.runs";
    public const string ForgedKey = "demo.forged";

    /// <summary>
    /// DesktopHost calls this for the demo option, and also when the game's own boot leaves the
    /// build list empty. Build is passed as a delegate here and not called directly.
    /// </summary>
    public static void Install(World world)
    {
        SceneManager.SetBuildList(new[] { new SceneDefinition(SceneName, Build) });
        // Index 0 means the single entry set just above, so the list has to be in place before
        // this load.
        world.LoadSceneNow(0);
    }

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Locals are kept where a later step needs the object: gem and roof get spinners, and blob
    /// travels on to BuildUI.
    /// </summary>
    public static void Build(Scene scene)
    {
        // ------------------------------------------------------------ cameras and light
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = C("#1E1816");
        camGo.transform.position = new Vector3(0f, 3.0f, -8.5f);
        // From 8.5 units back, a 14 degree downward pitch drops the view axis by about 2.1, from
        // height 3.0 to roughly 0.9 at the anvil, which spans 0 to 1.1.
        camGo.transform.rotation = MathX.Euler(14f, 0f, 0f);

        var sideGo = new GameObject("Side Camera");
        var side = sideGo.AddComponent<Camera>();
        side.depth = 1f;
        // The viewport is given in fractions of the view: x runs from 0.6 to 0.96 and y from 0.62
        // to 0.8. The "Side Label" text in BuildUI is positioned to match, so move both together.
        side.rect = new Rect(0.6f, 0.62f, 0.36f, 0.18f);
        side.fieldOfView = 40f;
        side.backgroundColor = C("#3A2A24");
        sideGo.transform.position = new Vector3(5.5f, 2.2f, 1.2f);
        sideGo.transform.rotation = MathX.Euler(12f, -90f, 0f);

        var sunGo = new GameObject("Key Light");
        var sun = sunGo.AddComponent<Light>();
        sun.color = C("#FFD9A8");
        sun.intensity = 1.05f;
        sunGo.transform.rotation = MathX.Euler(48f, -32f, 0f);

        var glowGo = new GameObject("Forge Glow");
        var glow = glowGo.AddComponent<Light>();
        glow.type = LightType.Point;
        glow.color = C("#FF8A2A");
        glow.intensity = 1.6f;
        glow.range = 4.5f;
        // The light is its own object, not a child of the coal mesh below, so moving the coal
        // leaves its glow behind.
        glowGo.transform.position = new Vector3(-2.2f, 1.2f, -0.6f);

        // ------------------------------------------------------------ meshes
        Spawn("Floor", DemoMeshes.Box(new Vector3(14f, 0.4f, 10f), C("#2A1E1A"), C("#3A2A24")), new Vector3(0f, -0.2f, 2f), Mat("floor", Color.white));
        var anvil = Spawn("Anvil", DemoMeshes.Box(new Vector3(2.2f, 1.1f, 1.1f), C("#7C8791"), C("#DCE3EA")), new Vector3(0f, 0.55f, 0f), Mat("steel", Color.white));
        Spawn("Anvil Foot", DemoMeshes.Pyramid(1.4f, 0.8f, C("#4A4F55"), C("#7C8791")), new Vector3(0f, 0f, 0f), Mat("iron", Color.white));
        // Maps the direction's height from -1..1 to 0..1 for the blend: the bottom gets 0 (red),
        // the equator 0.5 and the top 1 (gold).
        var gem = Spawn("Gold Gem", DemoMeshes.Icosphere(0.7f, 1, d => Color.Lerp(C("#D9432B"), C("#FFC93C"), (d.Y + 1f) / 2f)), new Vector3(-2.6f, 1.1f, 0.8f), Mat("gold", Color.white));
        // The speed can be set after the component is added, because DemoSpinner's Start stores
        // only the rotation and its Update reads speed afresh. After 2 seconds this gem has turned
        // 80 degrees on y and 24 on z.
        gem.AddComponent<DemoSpinner>().speed = new Vector3(0f, 40f, 12f);
        var pillarMat = Mat("ember", Color.white);
        // Mat takes only a name and a colour, so other switches are set on the material it
        // returns. Each call makes a new instance, so this change stays with the pillar.
        pillarMat.flatShading = false;
        Spawn("Pillar", DemoMeshes.Cylinder(0.45f, 1.8f, 18, C("#D9432B"), C("#FF8A2A")), new Vector3(2.7f, 0f, 1.4f), pillarMat);
        // Shares the pillar's x and z and starts at y = 1.8, the pillar's height, so it rests on
        // top. A taller pillar needs this raised too.
        var roof = Spawn("Crystal", DemoMeshes.Pyramid(0.9f, 1.2f, C("#5BCB00"), C("#DCE3EA")), new Vector3(2.7f, 1.8f, 1.4f), Mat("crystal", Color.white));
        roof.AddComponent<DemoSpinner>().speed = new Vector3(0f, -60f, 0f);
        var glowMat = Mat("glow", C("#FF8A2A"));
        glowMat.unlit = true;
        glowMat.SetColor(Material.EmissionColor, new Color(0.3f, 0.1f, 0f, 1f));
        // White vertices leave the orange to the material, the reverse of the floor and anvil,
        // whose materials are white and whose colours come from the mesh.
        Spawn("Coal", DemoMeshes.Icosphere(0.35f, 0, _ => Color.white), new Vector3(-1.4f, 0.25f, -0.9f), glowMat);

        // The blend-shape mesh: two slots, the upper one dimmed by _ColorDim as a tired smith would be.
        var blobGo = new GameObject("Blob");
        blobGo.transform.position = new Vector3(1.3f, 1.8f, 0.2f);
        var blob = blobGo.AddComponent<SkinnedMesh>();
        blob.sharedMesh = DemoMeshes.Blob(0.55f, 12, 16, C("#FFC93C"), C("#FFF4E0"));
        var upper = new Material("blob upper", Color.white) { flatShading = false };
        upper.SetColor(Material.DimColor, new Color(0.85f, 0.9f, 1f, 1f));
        var lower = new Material("blob lower", C("#FFD9A8")) { flatShading = true };
        // Array order is slot order, so upper must come first. One material is smooth and the
        // other flat, which shows both shading modes on a single mesh.
        blob.materials = new[] { upper, lower };

        // ------------------------------------------------------------ effects
        var sparksGo = new GameObject("Sparks");
        sparksGo.transform.position = new Vector3(0f, 1.15f, -0.1f);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        // At 70 a second with lifetimes of 0.35 to 0.8 seconds, the count settles somewhere
        // between about 25 and 56 live sparks; raising either value raises that load.
        sparks.emissionRate = 70f;
        sparks.startLifetimeMin = 0.35f; sparks.startLifetimeMax = 0.8f;
        sparks.startSpeedMin = 2f; sparks.startSpeedMax = 4.2f;
        sparks.startSizeMin = 0.07f; sparks.startSizeMax = 0.14f;
        sparks.startColor = C("#FF8A2A");
        // Alpha ends at 0, so a spark fades out instead of vanishing at the end of its life.
        sparks.endColor = new Color(1f, 0.93f, 0.4f, 0f);
        sparks.gravityModifier = 0.9f;
        sparks.coneAngle = 35f;
        sparks.additive = true;

        var smokeGo = new GameObject("Smoke");
        // Same x and z as the coal and 0.25 above its centre, which is still inside its 0.35
        // radius, so the smoke seems to come out of it.
        smokeGo.transform.position = new Vector3(-1.4f, 0.5f, -0.9f);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.emissionRate = 6f;
        smoke.startLifetimeMin = 1.5f; smoke.startLifetimeMax = 2.5f;
        smoke.startSpeedMin = 0.3f; smoke.startSpeedMax = 0.6f;
        smoke.startSizeMin = 0.3f; smoke.startSizeMax = 0.5f;
        smoke.endSizeMultiplier = 2.5f;
        smoke.startColor = new Color(0.55f, 0.5f, 0.48f, 0.5f);
        smoke.endColor = new Color(0.4f, 0.38f, 0.36f, 0f);
        // Plain blending lets the grey smoke darken what lies behind it; adding its colour, as the
        // sparks do, could only brighten.
        smoke.additive = false;

        var orbGo = new GameObject("Orbiter");
        var orb = orbGo.AddComponent<MeshRenderer>();
        orb.mesh = DemoMeshes.Icosphere(0.12f, 0, _ => C("#DCE3EA"));
        orb.material = Mat("orb", Color.white);
        var trail = orbGo.AddComponent<TrailRenderer>();
        // Half a second at DemoOrbit's default 2.2 radians a second is 1.1 radians, so the tail
        // covers about a sixth of a lap while narrowing to nothing.
        trail.time = 0.5f; trail.startWidth = 0.16f; trail.endWidth = 0f;
        trail.startColor = C("#FFC93C"); trail.endColor = new Color(1f, 0.55f, 0.16f, 0f);
        // No position is set on the orbiter itself, since DemoOrbit overwrites it in every Update;
        // centre is what to change to move the path.
        orbGo.AddComponent<DemoOrbit>().centre = new Vector3(0f, 1.6f, 0f);

        var popGo = new GameObject("Pop Text");
        popGo.transform.position = new Vector3(-0.6f, 2.4f, -0.3f);
        var pop = popGo.AddComponent<TextMesh>();
        pop.text = "+25$";
        pop.fontSize = 1;
        pop.color = C("#FFC93C");
        popGo.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);

        BuildUI(blob);
    }

    /// <summary>
    /// Objects made here get no parent, so position is in world space. The object is returned so
    /// that callers can add behaviour such as a spinner.
    /// </summary>
    private static GameObject Spawn(string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    private static Material Mat(string name, Color c) => new(name, c);

    // ---------------------------------------------------------------- UI

    private static RectTransform UI(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        // The zero anchor makes centre an offset from the parent's lower-left corner, in the
        // parent's own units. The coin's y of 56, for example, is half the pill's height of 112.
        rt.PlaceAt(Vector2.Zero, centre, size);
        return rt;
    }

    /// <summary>
    /// Builds on UI for the placement, so centre follows the same corner-based rule. An outline of
    /// 0, the default, still sets the outline colour but gives it no width.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 centre, Vector2 size, int fontSize, Color color, float outline = 0f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UI(name, parent, centre, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.outlineWidth = outline;
        t.outlineColor = C("#2A1E1A").WithAlpha(0.9f);
        return t;
    }

    /// <summary>
    /// Root-level positions assume a layout 1080 wide and 1920 high with y pointing up: the title's
    /// centre of 540 is the middle, and 1815 is near the top.
    /// </summary>
    private static void BuildUI(SkinnedMesh blob)
    {
        // The fill is white so that each Image's colour can tint it, which lets one sprite serve
        // the pill, buttons, progress bar, slider and toggle.
        var panelTex = DemoMeshes.RoundedRect(64, 22f, 4f, Color.white, C("#2A1E1A"));
        // The slice border of 26 equals the 22 + 4 passed to RoundedRect, keeping the corners out
        // of the stretched part. Of 64 pixels, 64 - 52 = 12 remain to stretch; change these
        // numbers together.
        var panel = new Sprite("panel", panelTex, new Vector4(26, 26, 26, 26));
        var disc = new Sprite("disc", DemoMeshes.Disc(128));

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.rectTransform.Stretch();
        var root = canvasGo.transform;

        Label(root, "Title", "TEMPERED", new Vector2(540, 1815), new Vector2(1000, 150), 120, Color.white, 6f);

        // Money pill: a sliced panel, a coin and a big number.
        var pill = UI("Money", root, new Vector2(250, 1660), new Vector2(420, 112)).gameObject.AddComponent<Image>();
        pill.sprite = panel; pill.type = ImageType.Sliced; pill.color = C("#FFF4E0");
        var coin = UI("Coin", pill.transform, new Vector2(62, 56), new Vector2(84, 84)).gameObject.AddComponent<Image>();
        coin.sprite = disc; coin.color = C("#FFC93C");
        var money = Label(pill.transform, "Amount", "12 345", new Vector2(250, 56), new Vector2(300, 96), 80, C("#2A1E1A"));

        // Centred over the side camera's viewport: (0.6 + 0.18) * 1080 is about 842. The
        // viewport's top edge is 0.8 * 1920 = 1536, and this box begins at 1570 - 24 = 1546, just
        // above it.
        Label(root, "Side Label", "2nd camera", new Vector2(842, 1570), new Vector2(380, 48), 32, Color.white, 3f);

        // Radial gauge with its percentage.
        var gaugeBack = UI("Gauge", root, new Vector2(920, 1020), new Vector2(170, 170)).gameObject.AddComponent<Image>();
        gaugeBack.sprite = disc; gaugeBack.color = C("#2A1E1A").WithAlpha(0.85f);
        // Centred at half the 170 backing and 20 smaller, so a dark rim of 10 shows all round.
        var gauge = UI("Gauge Fill", gaugeBack.transform, new Vector2(85, 85), new Vector2(150, 150)).gameObject.AddComponent<Image>();
        gauge.sprite = disc; gauge.color = C("#FFC93C");
        // 0.73 of a turn is about 263 degrees. The "73%" caption is a separate string, so the two
        // starting values have to be kept equal by hand.
        gauge.type = ImageType.Filled; gauge.fillMethod = FillMethod.Radial360; gauge.fillOrigin = 2; gauge.fillAmount = 0.73f;
        var gaugeText = Label(gaugeBack.transform, "Gauge Text", "73%", new Vector2(85, 85), new Vector2(120, 60), 44, Color.white, 4f);
        // A plain (sprite-less) radial fill too, counter-clockwise from the left.
        var plainRadial = UI("Plain Radial", root, new Vector2(920, 820), new Vector2(120, 120)).gameObject.AddComponent<Image>();
        plainRadial.color = C("#5BCB00");
        // Covers 0.4 * 360 = 144 degrees.
        plainRadial.type = ImageType.Filled; plainRadial.fillMethod = FillMethod.Radial360; plainRadial.fillOrigin = 3; plainRadial.fillClockwise = false; plainRadial.fillAmount = 0.4f;

        // Upright stamina bar at the left edge.
        var barBack = UI("Stamina", root, new Vector2(60, 1000), new Vector2(56, 440)).gameObject.AddComponent<Image>();
        barBack.color = C("#2A1E1A").WithAlpha(0.9f);
        // The rect keeps its full 40 by 424 size, leaving a rim of 8 inside the backing; the level
        // is changed through fillAmount, not by resizing.
        var barFill = UI("Stamina Fill", barBack.transform, new Vector2(28, 220), new Vector2(40, 424)).gameObject.AddComponent<Image>();
        barFill.color = C("#5BCB00");
        barFill.type = ImageType.Filled; barFill.fillMethod = FillMethod.Vertical; barFill.fillAmount = 0.6f;

        // Text sizes, all outlined.
        Label(root, "Banner", "Banner 56", new Vector2(330, 760), new Vector2(520, 70), 56, Color.white, 4f, TextAnchor.MiddleLeft);
        Label(root, "Button Size", "Button label 44", new Vector2(330, 700), new Vector2(520, 56), 44, C("#FFC93C"), 4f, TextAnchor.MiddleLeft);
        Label(root, "Small", "Small label 32", new Vector2(330, 652), new Vector2(520, 44), 32, Color.white, 3f, TextAnchor.MiddleLeft);
        // Mixes accented Latin, Cyrillic and Greek, so a font lacking glyphs shows up here. The
        // wider box needs its own centre to keep the shared left edge: 470 - 400 = 70, as 330 -
        // 260 = 70 for its neighbours.
        Label(root, "Languages", "Größe · Привет · Γειά · Çelik", new Vector2(470, 596), new Vector2(800, 56), 44, C("#DCE3EA"), 4f, TextAnchor.MiddleLeft);
        var fit = Label(root, "Best Fit", "This long sentence shrinks until it fits its small box", new Vector2(330, 510), new Vector2(520, 70), 44, Color.white, 3f, TextAnchor.MiddleLeft);
        // Gives the shrinking from size 44 a floor of 16.
        fit.minFontSize = 16;

        // Buttons: one that forges, one disabled.
        var forgeImg = UI("Forge Button", root, new Vector2(400, 380), new Vector2(480, 130)).gameObject.AddComponent<Image>();
        forgeImg.sprite = panel; forgeImg.type = ImageType.Sliced; forgeImg.color = C("#FF8A2A");
        // Kept in a local because its click listener can only be added once the director exists,
        // at the end of this method.
        var forge = forgeImg.gameObject.AddComponent<Button>();
        var forgeLabel = Label(forgeImg.transform, "Label", "FORGE", new Vector2(240, 65), new Vector2(420, 100), 56, Color.white, 4f);
        var lockedImg = UI("Locked Button", root, new Vector2(850, 380), new Vector2(300, 130)).gameObject.AddComponent<Image>();
        lockedImg.sprite = panel; lockedImg.type = ImageType.Sliced; lockedImg.color = C("#5BCB00");
        lockedImg.gameObject.AddComponent<Button>().interactable = false;
        Label(lockedImg.transform, "Label", "LOCKED", new Vector2(150, 65), new Vector2(260, 90), 44, Color.white, 4f);

        // Horizontal progress bar.
        var hBack = UI("Progress", root, new Vector2(540, 255), new Vector2(920, 44)).gameObject.AddComponent<Image>();
        hBack.sprite = panel; hBack.type = ImageType.Sliced; hBack.color = C("#C9C8CB");
        // The same scheme as the stamina bar, laid sideways: 904 by 30 inside 920 by 44 leaves
        // rims of 8 and 7.
        var hFill = UI("Progress Fill", hBack.transform, new Vector2(460, 22), new Vector2(904, 30)).gameObject.AddComponent<Image>();
        hFill.color = C("#FF8A2A");
        hFill.type = ImageType.Filled; hFill.fillMethod = FillMethod.Horizontal; hFill.fillAmount = 0.35f;

        // Slider: track, fill and handle.
        var track = UI("Slider", root, new Vector2(400, 130), new Vector2(600, 40)).gameObject.AddComponent<Image>();
        track.sprite = panel; track.type = ImageType.Sliced; track.color = C("#3A2A24");
        var slider = track.gameObject.AddComponent<Slider>();
        var sFill = GameObject.CreateUI("Fill", track.transform).rectTransform;
        sFill.Stretch();
        var sFillImg = sFill.gameObject.AddComponent<Image>();
        sFillImg.sprite = panel; sFillImg.type = ImageType.Sliced; sFillImg.color = C("#FFC93C");
        // The handle gets its own stretched parent beside the fill, so it is placed against the
        // full track and does not depend on the fill's size.
        var handleArea = GameObject.CreateUI("Handle Area", track.transform).rectTransform;
        handleArea.Stretch();
        var handle = GameObject.CreateUI("Handle", handleArea).rectTransform;
        handle.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(56, 36));
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = disc; handleImg.color = C("#FFF4E0");
        slider.fillRect = sFill;
        slider.handleRect = handle;
        // Given after both rects are assigned, so whatever the slider does with the value finds
        // its fill and handle in place.
        slider.value = 0.65f;

        // Toggle with a check mark glyph.
        var toggleBack = UI("Toggle", root, new Vector2(880, 130), new Vector2(96, 96)).gameObject.AddComponent<Image>();
        toggleBack.sprite = panel; toggleBack.type = ImageType.Sliced; toggleBack.color = C("#FFF4E0");
        var toggle = toggleBack.gameObject.AddComponent<Toggle>();
        var mark = Label(toggleBack.transform, "Mark", "✓", new Vector2(48, 48), new Vector2(80, 80), 72, C("#5BCB00"));
        // The graphic here is a Text, not an Image, so the check mark comes from the font.
        toggle.graphic = mark;
        toggle.isOn = true;
        // Right-aligned so the word stays next to the box at any length: this label ends at 750 +
        // 75 = 825 and the toggle starts at 880 - 48 = 832.
        Label(root, "Toggle Label", "Sound", new Vector2(750, 130), new Vector2(150, 50), 32, Color.white, 3f, TextAnchor.MiddleRight);

        // The director is wired by hand, so a widget replaced above must also be reassigned here.
        var director = canvasGo.AddComponent<DemoDirector>();
        director.blob = blob;
        director.gauge = gauge;
        director.gaugeText = gaugeText;
        director.progress = hFill;
        director.stamina = barFill;
        director.plainRadial = plainRadial;
        director.money = money;
        director.forgeLabel = forgeLabel;
        // Binds the click to this particular director instance, which is why it comes after the
        // director is created.
        forge.onClick.AddListener(director.Forge);
    }
}

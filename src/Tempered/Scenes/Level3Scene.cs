using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Scenes;

/// <summary>
/// Build index 3, "Level 3": the opponent's half of the fruit race, loaded beside "SwordDuello". The same
/// slicing field stands around x = −2346, with the opponent's fruit, its automatic blade and the camera that
/// shows it; the racer's stances ride on that camera as its first four children.
/// </summary>
public static class Level3Scene
{
    public const string Name = "Level 3";

    /// <summary>The middle of the opponent's field: the middle of where its blade wanders.</summary>
    public static readonly Vector3 FieldAt = new((BladeAuto.FieldMinX + BladeAuto.FieldMaxX) / 2f, 0f, 0f);

    /// <summary>The opponent's sword: a tier the player sees as a serious blade, not their own.</summary>
    public const int OpponentSwordTier = 3;
    public static readonly Color TrailHead = new(0.78f, 0.9f, 1f, 0.95f);
    public static readonly Color TrailTail = new(0.3f, 0.5f, 1f, 0f);

    public static void Build(Scene scene)
    {
        var root = new GameObject("Level3");
        var field = GameObject.Create("OpponentField", root.transform);
        field.transform.localPosition = FieldAt;
        FruitScenery.Build(field.transform);

        // The opponent's view: a corner inset above the player's full view until the turns swap.
        var camGo = GameObject.Create("OpponentCamera", field.transform);
        camGo.transform.localPosition = SwordDuelloScene.FieldCameraAt;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = SwordDuelloScene.FieldOfView;
        cam.backgroundColor = SwordDuelloScene.FieldSky;
        float c = DuelloManager.InsetCorner;
        cam.rect = new Rect(c, c, 1f, 1f);
        cam.depth = 1f;
        camGo.AddComponent<CamInstance>();

        // The children the race switches, each at its slot.
        var onCam = camGo.transform;
        var toField = -SwordDuelloScene.FieldCameraAt;
        Stance(RaceFigures.Opponent("OpponentReady", onCam, RacePose.Ready), toField, true, ChildSlots.OpponentReady);
        Stance(RaceFigures.Opponent("OpponentWins", onCam, RacePose.Win), toField, false, ChildSlots.OpponentWins);
        Stance(RaceFigures.Opponent("OpponentLoses", onCam, RacePose.Lose), toField, false, ChildSlots.OpponentLoses);
        var backdrop = RaceScenery.Backdrop("OpponentBackdrop", onCam, Color.Hex("#4F7BD9"), Color.Hex("#1E2740"), SwordDuelloScene.FloorBelowCamera);
        backdrop.transform.localPosition = new Vector3(0f, 0f, SwordDuelloScene.FigureAt.Z - SwordDuelloScene.FieldCameraAt.Z);
        backdrop.transform.SetSiblingIndex(ChildSlots.OpponentBackdrop);

        // The automatic blade, its trail template and the opponent's fruit.
        var templates = GameObject.Create("Templates", root.transform);
        templates.SetActive(false);
        var blade = GameObject.Create("BladeAuto", field.transform);
        blade.tag = FruitModel.RaceBotBladeTag;
        blade.transform.localPosition = new Vector3(0f, SwordDuelloScene.FieldCameraAt.Y, 0f);
        var body = blade.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var col = blade.AddComponent<CapsuleCollider2D>();
        col.size = new Vector2(0.8f, 0.8f);
        col.isTrigger = true;
        col.enabled = false;            // on from the first cutting frame
        var model = GameObject.Create("BladeModel", blade.transform);
        model.transform.localScale = new Vector3(1.7f);
        var sword = SwordModels.Build(OpponentSwordTier, model.transform);
        sword.transform.localPosition = new Vector3(-SwordModels.Layout(OpponentSwordTier).pommelX * 0.85f, 0f, 0f);
        // A finished blade with all its parts: cold steel, not the player's glowing blank.
        var parts = sword.GetComponent<SwordParts>();
        parts.bladeMesh.SetBlendShapeWeight(0, 0f);
        parts.RestoreStage(12);              // the last blade-part stage
        var auto = blade.AddComponent<BladeAuto>();
        auto.bladeModel = model;
        auto.bladeTrail = RaceScenery.Trail("BladeTrail", templates.transform, TrailHead, TrailTail);

        var spawnerGo = GameObject.Create("FruitSpawnerDuello", field.transform);
        var spawner = spawnerGo.AddComponent<FruitSpawnerDuello>();
        spawner.fruitPrefab = FruitSlicingScene.FruitTemplates(root.transform);
        spawner.spawnPoints = FruitSlicingScene.SpawnPoints(spawnerGo.transform);
        spawner.minDelay = 0.35f;
        spawner.maxDelay = 1.1f;
    }

    private static void Stance(GameObject figure, Vector3 toField, bool shown, int slot)
    {
        SwordDuelloScene.Figure(figure, shown);
        figure.transform.localPosition += toField;
        figure.transform.SetSiblingIndex(slot);
    }
}

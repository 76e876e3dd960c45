using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The low-poly duellists of the sword fight, built like the smith: chunky, friendly, colours in the vertices.
/// A fighter stands about 1.8 units tall (times its size) facing its own +Z. Joints, from the root:
/// Legs; Body (the torso, a <see cref="SkinnedMesh"/>) → Head, SwordArm, FreeArm → … → SwordSocket. The sword
/// arm hangs at +X for a fighter that holds its sword on the camera's side when facing +X in the world,
/// and at −X for one that faces −X, so both swords stay in view in a side shot.
/// <para>
/// Every part draws with one shared array of five material slots: 0 hair, 1 shirt, 2 skin, 3 leather and
/// metal, 4 trousers. The player's slots all hold one material (the one the fatigue tints); an opponent's
/// slots hold its dye, over white vertices in the dyed slots 0, 1 and 4.
/// </para>
/// </summary>
public static class FighterModel
{
    public const int HairSlot = 0, ShirtSlot = 1, SkinSlot = 2, LeatherSlot = 3, TrousersSlot = 4;
    public const int SlotCount = 5;
    public const float HipHeight = 0.86f;
    /// <summary>The strength blend shape of the torso.</summary>
    public const int StrengthShape = 1;
    /// <summary>Sword-arm angle (about X) at rest: the sword held up, en garde.</summary>
    public const float GuardAngle = -70f;

    // The player fights as the smith of the forge, so he wears the smith's colours.
    public static readonly Color PlayerShirt = SmithModel.Shirt;
    public static readonly Color PlayerHair = SmithModel.Beard;
    public static readonly Color PlayerTrousers = SmithModel.Trousers;
    private static readonly Color Boot = SmithModel.Boots;
    private static readonly Color Belt = Palette.Leather;

    private static readonly Vector3 ChestAt = new(0f, 0.5f, 0f);
    private static readonly Vector3 HeadAt = new(0f, 0.64f, 0f);
    private const float ShoulderX = 0.31f, ShoulderY = 0.5f;
    private const float ArmLength = 0.58f;

    /// <summary>
    /// Builds a fighter under <paramref name="parent"/>. <paramref name="swordSide"/> is +1 for the sword arm
    /// at +X, −1 for −X. With <paramref name="slotMaterials"/> null every slot gets one new material
    /// (vertex colours carry the look); otherwise the array is the fighter's dye, shared by every part.
    /// </summary>
    public static FighterRig Build(Transform parent, FighterLook look, int swordSide, Material[] slotMaterials = null)
    {
        bool dyed = slotMaterials != null;
        Material[] mats;
        if (dyed) mats = slotMaterials;
        else
        {
            var one = new Material("Fighter", Color.white) { flatShading = true };
            one.SetColor(Material.DimColor, Color.white);
            mats = new Material[SlotCount];
            for (int i = 0; i < SlotCount; i++) mats[i] = one;
        }
        var rig = new FighterRig { materials = mats };
        string key = $"{look}|{dyed}|{swordSide}";

        rig.root = GameObject.Create("Fighter", parent);
        rig.root.transform.localScale = new Vector3(look.size);
        Part("Legs", rig.root.transform, Vector3.Zero, Cached(key + "legs", () => Legs(look, dyed)), mats);

        rig.body = GameObject.Create("Body", rig.root.transform);
        rig.body.transform.localPosition = new Vector3(0f, HipHeight, 0f);
        var torso = rig.body.AddComponent<SkinnedMesh>();
        torso.sharedMesh = Cached(key + "torso", () => Torso(look, dyed));
        torso.materials = mats;

        rig.head = Part("Head", rig.body.transform, HeadAt, Cached(key + "head", () => Head(look, dyed)), mats);

        rig.swordArm = Part("SwordArm", rig.body.transform, new Vector3(swordSide * ShoulderX * look.bulk, ShoulderY, 0f),
            Cached(key + "arm", () => Arm(look, dyed)), mats);
        rig.swordArm.transform.localRotation = MathX.Euler(GuardAngle, 0f, 0f);
        var socket = GameObject.Create("SwordSocket", rig.swordArm.transform);
        socket.transform.localPosition = new Vector3(0f, -ArmLength, 0.02f);
        // The blade leaves the fist forward (+Z) when the arm hangs down.
        socket.transform.localRotation = MathX.Euler(0f, -90f, 0f);
        rig.swordSocket = socket.transform;

        rig.freeArm = Part("FreeArm", rig.body.transform, new Vector3(-swordSide * ShoulderX * look.bulk, ShoulderY, 0f),
            Cached(key + "arm", () => Arm(look, dyed)), mats);
        rig.freeArm.transform.localRotation = MathX.Euler(-25f, 0f, swordSide * 12f);

        rig.sweat1 = Effects.SweatDrops(rig.head.transform);
        rig.sweat1.name = "Sweat1";
        rig.sweat1.transform.localPosition = new Vector3(0.1f, 0.22f, 0.1f);
        rig.sweat1.transform.localScale = Vector3.Zero;
        rig.sweat2 = Effects.SweatDrops(rig.head.transform);
        rig.sweat2.name = "Sweat2";
        rig.sweat2.transform.localPosition = new Vector3(-0.1f, 0.22f, 0.1f);
        rig.sweat2.transform.localScale = Vector3.Zero;

        var hit = GameObject.Create("HitPoint", rig.body.transform);
        hit.transform.localPosition = new Vector3(0f, 0.45f, 0.3f);
        rig.hitPoint = hit.transform;
        return rig;
    }

    /// <summary>Ten dye sets for opponents, for the shirt, the hair and the trousers.</summary>
    public static readonly Color[] ShirtDyes =
    {
        Color.Hex("#A8382E"), Color.Hex("#2E6FA8"), Color.Hex("#3C8C3A"), Color.Hex("#7D3FA0"), Color.Hex("#C07A1C"),
        Color.Hex("#1F7F7A"), Color.Hex("#8A8F96"), Color.Hex("#B0306A"), Color.Hex("#5A4632"), Color.Hex("#2B2F6B"),
    };
    public static readonly Color[] HairDyes =
    {
        Color.Hex("#2A1E1A"), Color.Hex("#D9B35A"), Color.Hex("#8A3A1C"), Color.Hex("#DCE3EA"), Color.Hex("#3A2A24"),
        Color.Hex("#6B4128"), Color.Hex("#1E1816"), Color.Hex("#B85A2A"), Color.Hex("#C9C8CB"), Color.Hex("#4E2F1D"),
    };
    public static readonly Color[] TrouserDyes =
    {
        Color.Hex("#3A2A24"), Color.Hex("#2B2321"), Color.Hex("#4B4F55"), Color.Hex("#3E332D"), Color.Hex("#2F3236"),
        Color.Hex("#463A35"), Color.Hex("#5C3A24"), Color.Hex("#2A1E1A"), Color.Hex("#4E2F1D"), Color.Hex("#1E1816"),
    };

    /// <summary>A dye material for an opponent's slot.</summary>
    public static Material Dye(string name, Color c) => new(name, c) { flatShading = true };

    private static GameObject Part(string name, Transform parent, Vector3 at, Mesh mesh, Material[] mats)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = mats;
        return go;
    }

    private static Mesh Cached(string key, Func<Mesh> build) => ContentCache.Get("fighter/" + key, build);

    /// <summary>The vertex colour of a slot: white under a dye, the player's own colour otherwise.</summary>
    private static Color Tone(int slot, Color own, bool dyed, float shade = 1f)
    {
        var c = dyed && (slot == HairSlot || slot == ShirtSlot || slot == TrousersSlot) ? Color.white : own;
        return Palette.Mul(c, shade);
    }

    private static MeshBuilder Slot(MeshBuilder mb, int slot, Color own, bool dyed, float shade = 1f) =>
        mb.Submesh(slot).Color(Tone(slot, own, dyed, shade));

    private static Mesh Legs(FighterLook look, bool dyed)
    {
        var mb = new MeshBuilder("Fighter legs");
        float w = 0.12f * look.bulk;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * w;
            Slot(mb, TrousersSlot, PlayerTrousers, dyed);
            mb.AddFrustum(new Vector3(x, HipHeight, 0f), new Vector3(x * 1.1f, 0.45f, 0.02f), 0.1f * look.bulk, 0.085f, 6, caps: false);
            Slot(mb, TrousersSlot, PlayerTrousers, dyed, 0.85f);
            mb.AddFrustum(new Vector3(x * 1.1f, 0.46f, 0.02f), new Vector3(x * 1.1f, 0.15f, 0f), 0.082f, 0.07f, 6, caps: false);
            Slot(mb, LeatherSlot, Boot, dyed);
            mb.Push().Translate(x * 1.1f, 0f, 0f).Rotate(0f, -90f, 0f);
            mb.AddPrism(new[] { new Vector2(-0.19f, 0f), new Vector2(0.1f, 0f), new Vector2(0.1f, 0.19f), new Vector2(-0.04f, 0.19f), new Vector2(-0.08f, 0.12f), new Vector2(-0.18f, 0.1f) }, 0.15f);
            mb.Pop();
        }
        return mb.ToMesh();
    }

    /// <summary>The torso, with blend shape 0 (a breath) and 1 (strength: broad chest, big shoulders).</summary>
    private static Mesh Torso(FighterLook look, bool dyed)
    {
        MeshBuilder Build(float chest, float shoulders, float breath)
        {
            var mb = new MeshBuilder("Fighter torso");
            float b = look.bulk;
            Slot(mb, TrousersSlot, PlayerTrousers, dyed);
            mb.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.4f * b, 0.16f, 0.28f));
            Slot(mb, LeatherSlot, Belt, dyed);
            mb.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.43f * b, 0.07f, 0.3f));
            mb.Color(Palette.Gold);
            mb.AddBox(new Vector3(0f, 0.12f, 0.155f), new Vector3(0.08f, 0.06f, 0.02f));
            Slot(mb, ShirtSlot, PlayerShirt, dyed);
            mb.AddFrustum(new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0.32f, 0.01f), 0.22f * b, 0.26f * b * chest * breath, 7, caps: false);
            mb.Push().Translate(0f, 0.44f, 0.02f).Scale(new Vector3(0.31f * b * chest * shoulders, 0.19f * breath, 0.2f * chest * breath));
            mb.AddSphere(Vector3.Zero, 1f, 8, 5);
            mb.Pop();
            Slot(mb, ShirtSlot, PlayerShirt, dyed, 0.8f);
            for (int side = -1; side <= 1; side += 2)
                mb.AddIcosphere(new Vector3(side * 0.3f * b * shoulders, 0.5f, 0f), 0.1f * b * shoulders, 0);
            Slot(mb, SkinSlot, Palette.SkinShade, dyed);
            mb.AddFrustum(new Vector3(0f, 0.56f, 0f), new Vector3(0f, 0.66f, 0.01f), 0.085f * chest, 0.075f, 7, caps: false);
            return mb;
        }
        var rest = Build(1f, 1f, 1f);
        rest.AddBlendShape("Breath", Build(1f, 1f, 1.04f));
        rest.AddBlendShape("Strength", Build(1.28f, 1.18f, 1f));
        return rest.ToMesh();
    }

    private static Mesh Head(FighterLook look, bool dyed)
    {
        var mb = new MeshBuilder("Fighter head");
        Slot(mb, SkinSlot, Palette.Skin, dyed);
        mb.Push().Translate(0f, 0.15f, 0f).Scale(new Vector3(0.15f, 0.16f, 0.15f));
        mb.AddSphere(Vector3.Zero, 1f, 8, 5);
        mb.Pop();
        Slot(mb, SkinSlot, Palette.SkinShade, dyed);
        mb.AddIcosphere(new Vector3(0f, 0.14f, 0.155f), 0.035f, 0);
        mb.AddIcosphere(new Vector3(0.15f, 0.15f, 0f), 0.033f, 0);
        mb.AddIcosphere(new Vector3(-0.15f, 0.15f, 0f), 0.033f, 0);
        Slot(mb, LeatherSlot, Palette.Outline, dyed);
        mb.AddBox(new Vector3(0.055f, 0.18f, 0.14f), new Vector3(0.03f, 0.036f, 0.03f));
        mb.AddBox(new Vector3(-0.055f, 0.18f, 0.14f), new Vector3(0.03f, 0.036f, 0.03f));
        // Brows: stern for opponents, friendly for the player.
        Slot(mb, HairSlot, PlayerHair, dyed, 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            mb.Push().Translate(side * 0.058f, 0.22f, 0.14f).Rotate(0f, 0f, side * (dyed ? 14f : -8f));
            mb.AddBox(Vector3.Zero, new Vector3(0.07f, 0.025f, 0.03f));
            mb.Pop();
        }
        Slot(mb, HairSlot, PlayerHair, dyed);
        if (look.headgear == Headgear.None || look.headgear == Headgear.Bandana || look.headgear == Headgear.Crown)
        {
            mb.Push().Translate(0f, 0.22f, -0.02f).Scale(new Vector3(0.158f, 0.12f, 0.158f));
            mb.AddSphere(Vector3.Zero, 1f, 8, 4);
            mb.Pop();
        }
        if (look.beard)
        {
            mb.Push().Translate(0f, 0.04f, 0.08f).Scale(new Vector3(0.15f, 0.14f, 0.11f));
            mb.AddIcosphere(Vector3.Zero, 1f, 1);
            mb.Pop();
        }
        Headwear(mb, look, dyed);
        return mb.ToMesh();
    }

    private static void Headwear(MeshBuilder mb, FighterLook look, bool dyed)
    {
        switch (look.headgear)
        {
            case Headgear.Hood:
                Slot(mb, ShirtSlot, PlayerShirt, dyed, 0.75f);
                mb.Push().Translate(0f, 0.19f, -0.02f).Scale(new Vector3(0.175f, 0.19f, 0.18f));
                mb.AddSphere(Vector3.Zero, 1f, 8, 5);
                mb.Pop();
                mb.AddCone(new Vector3(0f, 0.3f, -0.09f), new Vector3(0f, 0.2f, -0.3f), 0.08f, 6);
                break;
            case Headgear.Bandana:
                Slot(mb, ShirtSlot, PlayerShirt, dyed, 1.1f);
                mb.AddCylinder(new Vector3(0f, 0.21f, 0f), new Vector3(0f, 0.27f, 0f), 0.162f, 8);
                mb.AddCone(new Vector3(0f, 0.24f, -0.16f), new Vector3(0.04f, 0.12f, -0.28f), 0.04f, 4);
                break;
            case Headgear.Helmet:
            case Headgear.HornedHelmet:
                mb.Submesh(LeatherSlot).Color(Palette.SteelDark);
                mb.Push().Translate(0f, 0.2f, 0f).Scale(new Vector3(0.175f, 0.16f, 0.175f));
                mb.AddSphere(Vector3.Zero, 1f, 8, 4);
                mb.Pop();
                mb.Color(Palette.SteelLight);
                mb.AddBox(new Vector3(0f, 0.16f, 0.16f), new Vector3(0.03f, 0.14f, 0.03f));
                mb.AddCylinder(new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0.15f, 0f), 0.18f, 8);
                break;
        }
        if (look.headgear == Headgear.HornedHelmet || look.horns)
        {
            mb.Submesh(LeatherSlot).Color(Palette.Cream);
            for (int side = -1; side <= 1; side += 2)
            {
                mb.AddFrustum(new Vector3(side * 0.14f, 0.25f, 0f), new Vector3(side * 0.25f, 0.33f, 0.02f), 0.045f, 0.03f, 5, caps: false);
                mb.AddCone(new Vector3(side * 0.25f, 0.33f, 0.02f), new Vector3(side * 0.27f, 0.47f, 0.05f), 0.03f, 5);
            }
        }
        if (look.headgear == Headgear.Crown)
        {
            mb.Submesh(LeatherSlot).Color(Palette.Gold);
            mb.AddCylinder(new Vector3(0f, 0.3f, -0.01f), new Vector3(0f, 0.36f, -0.01f), 0.13f, 10, caps: false);
            for (int k = 0; k < 5; k++)
            {
                float a = (k / 5f) * MathF.Tau;
                var at = new Vector3(MathF.Sin(a) * 0.125f, 0.36f, MathF.Cos(a) * 0.125f - 0.01f);
                mb.AddCone(at, at + new Vector3(0f, 0.09f, 0f), 0.032f, 4);
            }
            mb.Color(Palette.Ember);
            mb.AddIcosphere(new Vector3(0f, 0.33f, 0.125f), 0.022f, 0);
        }
    }

    /// <summary>An arm hanging from the shoulder along −Y: sleeve, bare forearm, leather bracer, fist.</summary>
    private static Mesh Arm(FighterLook look, bool dyed)
    {
        var mb = new MeshBuilder("Fighter arm");
        float b = look.bulk;
        Slot(mb, ShirtSlot, PlayerShirt, dyed, 0.9f);
        mb.AddFrustum(Vector3.Zero, new Vector3(0f, -0.22f, 0f), 0.085f * b, 0.075f * b, 6, caps: false);
        Slot(mb, SkinSlot, Palette.Skin, dyed);
        mb.AddFrustum(new Vector3(0f, -0.22f, 0f), new Vector3(0f, -0.3f, 0.01f), 0.072f * b, 0.07f * b, 6, caps: false);
        mb.AddFrustum(new Vector3(0f, -0.3f, 0.01f), new Vector3(0f, -0.46f, 0.02f), 0.082f * b, 0.07f * b, 6, caps: false);
        Slot(mb, LeatherSlot, Palette.Leather, dyed);
        mb.AddFrustum(new Vector3(0f, -0.44f, 0.02f), new Vector3(0f, -0.53f, 0.02f), 0.076f * b, 0.07f * b, 6, caps: false);
        Slot(mb, LeatherSlot, SmithModel.Glove, dyed);
        mb.AddBeveledBox(new Vector3(0f, -ArmLength, 0.02f), new Vector3(0.11f, 0.11f, 0.11f), 0.025f);
        return mb.ToMesh();
    }
}

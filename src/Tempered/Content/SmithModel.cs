using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// A chunky, friendly blacksmith about 1.8 units tall: bald, big ginger beard, leather apron, big forearms,
/// a hammer socket in the right hand and tongs in the left. One material for all of him, colours in the
/// vertices.
/// <para>
/// Joints (paths from the root): Body → Chest → ShoulderR → ArmR → ForearmR → HandR → HammerSocket,
/// Chest → ShoulderL → ArmL → HandL → Tongs, Chest → Head; the legs hang from the root. The smith faces −Z
/// (towards the camera). The Body is turned half round so that, inside it, the limbs face their own +Z: the
/// animated joints then read the usual way — a positive X angle on Chest leans forward, on Head nods, on
/// ShoulderR brings the raised hammer down in front. Rest: ShoulderR at X = −15°; raised at −115 … −140°;
/// the hammer lands at <see cref="ImpactShoulderAngle"/> with the chest leaning <see cref="ImpactLean"/>.
/// </para>
/// </summary>
public static class SmithModel
{
    public const float ImpactShoulderAngle = 25f;
    public const float ImpactLean = 16f;
    public const float RestShoulderAngle = -15f;

    public static readonly Color Shirt = Color.Hex("#4C5A63");
    public static readonly Color ShirtDark = Color.Hex("#3A464E");
    public static readonly Color Apron = Color.Hex("#6B4128");
    public static readonly Color ApronDark = Color.Hex("#4F2F1D");
    public static readonly Color Beard = Color.Hex("#9A4F25");
    public static readonly Color BeardDark = Color.Hex("#7A3C1C");
    public static readonly Color Trousers = Color.Hex("#3E332D");
    public static readonly Color Boots = Color.Hex("#2B211C");
    public static readonly Color Glove = Color.Hex("#5B3A26");

    // Joint positions in the body's own space (hips at the origin, facing +Z, right hand at +X).
    private static readonly Vector3 ChestAt = new(0f, 0.14f, 0f);
    private static readonly Vector3 HeadAt = new(0f, 0.46f, 0f);       // from the chest
    private static readonly Vector3 ShoulderAt = new(0.3f, 0.38f, 0f); // from the chest, mirrored for the left
    private const float HipHeight = 0.86f;

    // Right arm in the shoulder's frame at X = 0: angles from straight down towards the front. The clips
    // turn the shoulder by −15° at rest, −115…−140° raised and +25° (plus the chest's lean) at impact, so
    // these give: at rest the hammer held up in front of the chest; raised, the arm straight up with the
    // hammer hanging behind the head; at impact the elbow at the side, forearm forward and down, the
    // handle level and the head's face flat on the blade.
    private const float UpperArmLength = 0.3f, ForearmLength = 0.28f, FistReach = 0.05f;
    private const float UpperArmAngle = 31f, ForearmAngle = 111f, HandleAngle = 136f;

    private static Vector3 Dir(float degreesFromDown) =>
        new(0f, -MathF.Cos(degreesFromDown * MathX.Deg2Rad), MathF.Sin(degreesFromDown * MathX.Deg2Rad));

    /// <summary>
    /// Builds the smith under <paramref name="parent"/>. With <paramref name="anvilTop"/> (the forge's
    /// <see cref="ForgeRig.anvilTop"/>) the smith slides, keeping his facing, so that the hammer lands on the
    /// sword's strike point at the impact pose, and his left arm aims the tongs at the tang.
    /// </summary>
    public static SmithRig Build(Transform parent, Transform anvilTop = null)
    {
        var mat = new Material("Smith", Color.white) { flatShading = true, unlit = false };
        mat.SetColor(Material.DimColor, Color.white);
        var rig = new SmithRig { material = mat };

        rig.root = GameObject.Create("Smith", parent);
        rig.legs = Part("Legs", rig.root.transform, Vector3.Zero, BuildLegs(), mat);

        rig.body = Part("Body", rig.root.transform, new Vector3(0f, HipHeight, 0f), BuildHips(), mat);
        rig.body.transform.localRotation = MathX.Euler(0f, 180f, 0f);

        rig.chest = Part("Chest", rig.body.transform, ChestAt, BuildChest(), mat);
        rig.head = Part("Head", rig.chest.transform, HeadAt, BuildHead(), mat);

        // Right arm: the hammer arm.
        rig.shoulderR = Part("ShoulderR", rig.chest.transform, ShoulderAt, BuildShoulder(), mat);
        var elbow = Dir(UpperArmAngle) * UpperArmLength;
        var wrist = Dir(ForearmAngle) * ForearmLength;
        rig.armR = Part("ArmR", rig.shoulderR.transform, Vector3.Zero, BuildUpperArm(elbow), mat);
        rig.forearmR = Part("ForearmR", rig.armR.transform, elbow, BuildForearm(wrist), mat);
        var fist = Dir(ForearmAngle) * FistReach;
        rig.handR = Part("HandR", rig.forearmR.transform, wrist, BuildFist(fist, Dir(HandleAngle)), mat);
        var socket = GameObject.Create("HammerSocket", rig.handR.transform);
        socket.transform.localPosition = fist;
        socket.transform.localRotation = HammerFrame(HandleAngle);
        rig.hammerSocket = socket.transform;

        // Left arm: holds the tongs forward and down, towards the work.
        var shoulderL = new Vector3(-ShoulderAt.X, ShoulderAt.Y, ShoulderAt.Z);
        rig.shoulderL = Part("ShoulderL", rig.chest.transform, shoulderL, BuildShoulder(), mat);
        var elbowL = Dir(38f) * UpperArmLength + new Vector3(0.03f, 0f, 0f);
        var wristL = elbowL + Dir(80f) * ForearmLength;
        rig.armL = Part("ArmL", rig.shoulderL.transform, Vector3.Zero, BuildLeftArm(elbowL, wristL), mat);
        var fistL = Dir(80f) * FistReach;
        rig.handL = Part("HandL", rig.armL.transform, wristL, BuildFist(fistL, Dir(98f)), mat);
        var (tongsMesh, tipLocal) = BuildTongs(fistL, Dir(98f));
        rig.tongs = Part("Tongs", rig.handL.transform, Vector3.Zero, tongsMesh, mat);
        var tip = GameObject.Create("TongsTip", rig.tongs.transform);
        tip.transform.localPosition = tipLocal;
        rig.tongsTip = tip.transform;

        // Sweat at both temples, hidden (scale 0) until the smith tires.
        rig.sweat1 = Effects.SweatDrops(rig.head.transform);
        rig.sweat1.name = "Sweat1";
        rig.sweat1.transform.localPosition = new Vector3(0.085f, 0.25f, 0.11f);
        rig.sweat1.transform.localScale = Vector3.Zero;
        rig.sweat2 = Effects.SweatDrops(rig.head.transform);
        rig.sweat2.name = "Sweat2";
        rig.sweat2.transform.localPosition = new Vector3(-0.085f, 0.25f, 0.11f);
        rig.sweat2.transform.localScale = Vector3.Zero;

        rig.shoulderR.transform.localRotation = MathX.Euler(RestShoulderAngle, 0f, 0f);

        rig.strikeLocal = rig.root.transform.InverseTransformPoint(StrikePointAtImpact(rig));
        if (anvilTop != null) Fit(rig, anvilTop);
        return rig;
    }

    /// <summary>The hammer face (stage-0 head, grown to the middle of its range) at the impact pose, in world space.</summary>
    public static Vector3 StrikePointAtImpact(SmithRig rig)
    {
        var sh = rig.shoulderR.transform; var ch = rig.chest.transform;
        var shRest = sh.localRotation; var chRest = ch.localRotation;
        sh.localRotation = MathX.Euler(ImpactShoulderAngle, 0f, 0f);
        ch.localRotation = MathX.Euler(ImpactLean, 0f, 0f);
        // The head lies along hammer X with its face at +X, which the socket turns down at impact. Growth
        // weights run 20..100 in play (head ×1.12 … ×1.6); aim with the middle of that range.
        const float grown = 1.3f;
        var face = rig.hammerSocket.TransformPoint(HammerModels.HeadCenter + new Vector3(HammerModels.HeadSize.X * 0.5f * grown, 0f, 0f));
        sh.localRotation = shRest; ch.localRotation = chRest;
        return face;
    }

    private static void Fit(SmithRig rig, Transform anvilTop)
    {
        var target = anvilTop.TransformPoint(new Vector3(SwordModels.StrikeX, 0f, 0f));
        var face = StrikePointAtImpact(rig);
        var d = target - face;
        var root = rig.root.transform;
        root.position += new Vector3(d.X, 0f, d.Z);
        rig.strikeError = StrikePointAtImpact(rig) - target;

        // Aim the tongs at the tang: turn the left arm so that the jaws point at it, and stretch the tongs'
        // reach to meet it (within reason).
        var tang = anvilTop.TransformPoint(new Vector3(SwordModels.Layout(0).baseX - 0.12f, 0f, 0f));
        var sl = rig.shoulderL.transform;
        var tipNow = sl.InverseTransformPoint(rig.tongsTip.position);
        var want = sl.InverseTransformPoint(tang);
        if (tipNow.LengthSquared() > 1e-6f && want.LengthSquared() > 1e-6f)
        {
            var q = FromTo(Vector3.Normalize(tipNow), Vector3.Normalize(want));
            rig.armL.transform.localRotation = q;
            float stretch = Math.Clamp(want.Length() / tipNow.Length(), 0.7f, 1.6f);
            // Stretch only the tongs: they hold the difference in reach.
            var tongs = rig.tongs.transform;
            var handToTip = rig.tongsTip.localPosition;
            float reach = handToTip.Length();
            float extra = (stretch - 1f) * tipNow.Length();
            float k = Math.Clamp((reach + extra) / MathF.Max(reach, 1e-3f), 0.6f, 2.2f);
            tongs.localScale = new Vector3(1f, 1f, 1f) + (k - 1f) * Abs(Vector3.Normalize(handToTip));
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(d));
    }

    /// <summary>Hammer space in the hand: handle (+Y) along the handle angle, face (+X) towards the swing.</summary>
    private static Quaternion HammerFrame(float handleAngle)
    {
        var d = Dir(handleAngle);
        float a = handleAngle * MathX.Deg2Rad;
        var p = new Vector3(0f, -MathF.Sin(a), -MathF.Cos(a));
        var z = Vector3.Cross(p, d);
        var m = new Matrix4x4(p.X, p.Y, p.Z, 0, d.X, d.Y, d.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static GameObject Part(string name, Transform parent, Vector3 localPos, Mesh mesh, Material mat)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPos;
        if (mesh != null && mesh.vertices.Length > 0)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.materials = new[] { mat };
        }
        return go;
    }

    // ------------------------------------------------------------------ meshes (shared between smiths)

    private static Mesh Cached(string key, Func<MeshBuilder, MeshBuilder> build) =>
        ContentCache.Get("smith/" + key, () => build(new MeshBuilder("Smith " + key)).ToMesh());

    /// <summary>Legs in the root's space (facing −Z): trousers, knees, big boots.</summary>
    private static Mesh BuildLegs() => Cached("legs", mb =>
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.125f;
            mb.Color(Trousers);
            mb.AddFrustum(new Vector3(x, HipHeight - 0.02f, 0f), new Vector3(x * 1.05f, 0.46f, -0.02f), 0.105f, 0.085f, 6, caps: false);
            mb.Color(Color.Hex("#362C27"));
            mb.AddFrustum(new Vector3(x * 1.05f, 0.47f, -0.02f), new Vector3(x * 1.05f, 0.16f, 0.0f), 0.082f, 0.07f, 6, caps: false);
            mb.Color(Boots);
            // Boot seen from the side: a chunky toe in front (−Z), heel behind.
            mb.Push().Translate(x * 1.05f, 0f, 0f).Rotate(0f, 90f, 0f);
            mb.AddPrism(new[] { new Vector2(-0.19f, 0f), new Vector2(0.1f, 0f), new Vector2(0.1f, 0.2f), new Vector2(-0.04f, 0.2f), new Vector2(-0.08f, 0.13f), new Vector2(-0.18f, 0.1f) }, 0.16f);
            mb.Pop();
        }
        return mb;
    });

    /// <summary>Hips: the round belly, belt and buckle, and the long leather apron (body space, front +Z).</summary>
    private static Mesh BuildHips() => Cached("hips", mb =>
    {
        mb.Color(Shirt);
        mb.Push().Translate(0f, 0.07f, 0.03f).Scale(new Vector3(0.27f, 0.2f, 0.23f));
        mb.AddSphere(Vector3.Zero, 1f, 8, 5);
        mb.Pop();
        mb.Color(Trousers);
        mb.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(0.42f, 0.16f, 0.3f));
        mb.Color(ApronDark);
        mb.Push().Scale(new Vector3(1f, 1f, 0.9f));
        mb.AddCylinder(new Vector3(0f, 0.0f, 0.02f), new Vector3(0f, 0.07f, 0.02f), 0.262f, 8, caps: false);
        mb.Pop();
        mb.Color(Palette.Gold);
        mb.AddBox(new Vector3(0f, 0.035f, 0.255f), new Vector3(0.08f, 0.065f, 0.025f));
        // The apron falls from the belly over the thighs, leaning out over the belly.
        mb.Color(Apron);
        mb.Push().Translate(0f, -0.2f, 0.19f).Rotate(-14f, 0f, 0f);
        mb.AddBox(Vector3.Zero, new Vector3(0.4f, 0.5f, 0.03f));
        mb.Color(ApronDark);
        mb.AddBox(new Vector3(0.08f, -0.05f, 0.02f), new Vector3(0.13f, 0.11f, 0.015f));
        mb.Pop();
        return mb;
    });

    private static Mesh BuildChest() => Cached("chest", mb =>
    {
        // Barrel chest in a sleeveless shirt, the apron's bib and straps over it.
        mb.Color(Shirt);
        mb.AddBeveledBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.56f, 0.46f, 0.36f), 0.09f);
        mb.Color(Apron);
        mb.AddBox(new Vector3(0f, 0.17f, 0.178f), new Vector3(0.34f, 0.32f, 0.03f));
        mb.Color(ApronDark);
        for (int side = -1; side <= 1; side += 2)
        {
            mb.AddCylinder(new Vector3(side * 0.15f, 0.32f, 0.185f), new Vector3(side * 0.19f, 0.46f, 0.06f), 0.018f, 4, caps: false);
            mb.AddCylinder(new Vector3(side * 0.19f, 0.46f, 0.06f), new Vector3(side * 0.17f, 0.3f, -0.19f), 0.018f, 4, caps: false);
        }
        mb.AddBox(new Vector3(0f, 0.18f, 0.196f), new Vector3(0.16f, 0.1f, 0.012f));
        // Collar of skin at the neck.
        mb.Color(Palette.SkinShade);
        mb.AddFrustum(new Vector3(0f, 0.42f, 0f), new Vector3(0f, 0.5f, 0.01f), 0.1f, 0.085f, 8, caps: false);
        return mb;
    });

    private static Mesh BuildHead() => Cached("head", mb =>
    {
        mb.Color(Palette.Skin);
        mb.Push().Translate(0f, 0.17f, 0f).Scale(new Vector3(0.16f, 0.17f, 0.16f));
        mb.AddSphere(Vector3.Zero, 1f, 8, 5);
        mb.Pop();
        // Ears and a round nose.
        mb.Color(Palette.SkinShade);
        mb.AddIcosphere(new Vector3(0.158f, 0.17f, -0.005f), 0.036f, 0);
        mb.AddIcosphere(new Vector3(-0.158f, 0.17f, -0.005f), 0.036f, 0);
        mb.Color(Color.Hex("#D98F68"));
        mb.AddIcosphere(new Vector3(0f, 0.155f, 0.165f), 0.04f, 0);
        // Eyes under bushy brows.
        mb.Color(Palette.Outline);
        mb.AddBox(new Vector3(0.058f, 0.2f, 0.148f), new Vector3(0.03f, 0.038f, 0.03f));
        mb.AddBox(new Vector3(-0.058f, 0.2f, 0.148f), new Vector3(0.03f, 0.038f, 0.03f));
        mb.Color(BeardDark);
        mb.Push().Translate(0.06f, 0.24f, 0.145f).Rotate(0f, 0f, -10f);
        mb.AddBox(Vector3.Zero, new Vector3(0.075f, 0.026f, 0.035f));
        mb.Pop();
        mb.Push().Translate(-0.06f, 0.24f, 0.145f).Rotate(0f, 0f, 10f);
        mb.AddBox(Vector3.Zero, new Vector3(0.075f, 0.026f, 0.035f));
        mb.Pop();
        // A fringe of hair round the back of the bald head.
        mb.Color(Beard);
        mb.AddBox(new Vector3(0.145f, 0.16f, -0.07f), new Vector3(0.05f, 0.09f, 0.13f));
        mb.AddBox(new Vector3(-0.145f, 0.16f, -0.07f), new Vector3(0.05f, 0.09f, 0.13f));
        mb.AddBox(new Vector3(0f, 0.15f, -0.145f), new Vector3(0.22f, 0.09f, 0.05f));
        // The great beard, and a moustache over it.
        mb.Color(Beard);
        mb.Push().Translate(0f, 0.05f, 0.08f).Scale(new Vector3(0.165f, 0.16f, 0.12f));
        mb.AddIcosphere(Vector3.Zero, 1f, 1);
        mb.Pop();
        mb.Push().Translate(0f, -0.07f, 0.1f).Scale(new Vector3(0.09f, 0.085f, 0.07f));
        mb.AddIcosphere(Vector3.Zero, 1f, 0);
        mb.Pop();
        mb.Color(BeardDark);
        for (int side = -1; side <= 1; side += 2)
        {
            mb.Push().Translate(side * 0.05f, 0.118f, 0.168f).Rotate(0f, 0f, side * -14f);
            mb.AddBox(Vector3.Zero, new Vector3(0.1f, 0.035f, 0.04f));
            mb.Pop();
        }
        return mb;
    });

    private static Mesh BuildShoulder() => Cached("shoulder", mb =>
    {
        mb.Color(Palette.Skin);
        mb.AddIcosphere(new Vector3(0.0f, 0.0f, 0f), 0.095f, 0);
        return mb;
    });

    private static Mesh BuildUpperArm(Vector3 elbow) => Cached("upperarm", mb =>
    {
        mb.Color(Palette.Skin);
        mb.AddFrustum(Vector3.Zero, elbow, 0.078f, 0.066f, 6, caps: false);
        mb.Color(Palette.SkinShade);
        mb.AddIcosphere(elbow, 0.066f, 0);
        return mb;
    });

    /// <summary>The big forearm: widest in the middle, a leather bracer at the wrist.</summary>
    private static Mesh BuildForearm(Vector3 wrist) => Cached("forearm", mb =>
    {
        var mid = wrist * 0.45f;
        mb.Color(Palette.Skin);
        mb.AddFrustum(Vector3.Zero, mid, 0.066f, 0.092f, 7, caps: false);
        mb.AddFrustum(mid, wrist * 0.78f, 0.092f, 0.078f, 7, caps: false);
        mb.Color(Palette.Leather);
        mb.AddFrustum(wrist * 0.74f, wrist * 1.02f, 0.082f, 0.068f, 7, caps: false);
        return mb;
    });

    private static Mesh BuildLeftArm(Vector3 elbow, Vector3 wrist) => Cached("leftarm", mb =>
    {
        mb.Color(Palette.Skin);
        mb.AddFrustum(Vector3.Zero, elbow, 0.078f, 0.066f, 6, caps: false);
        mb.Color(Palette.SkinShade);
        mb.AddIcosphere(elbow, 0.066f, 0);
        var fore = wrist - elbow;
        mb.Color(Palette.Skin);
        mb.AddFrustum(elbow, elbow + fore * 0.45f, 0.066f, 0.09f, 7, caps: false);
        mb.AddFrustum(elbow + fore * 0.45f, elbow + fore * 0.78f, 0.09f, 0.077f, 7, caps: false);
        mb.Color(Palette.Leather);
        mb.AddFrustum(elbow + fore * 0.74f, elbow + fore * 1.02f, 0.08f, 0.067f, 7, caps: false);
        return mb;
    });

    /// <summary>A gloved fist around a handle running along <paramref name="grip"/>.</summary>
    private static Mesh BuildFist(Vector3 centre, Vector3 grip)
    {
        string key = $"fist{centre.X:0.000},{centre.Y:0.000},{centre.Z:0.000},{grip.Y:0.000}";
        return Cached(key, mb =>
        {
            mb.Color(Glove);
            var (u, v) = MeshBuilder.Basis(grip);
            var m = new Matrix4x4(u.X, u.Y, u.Z, 0, grip.X, grip.Y, grip.Z, 0, v.X, v.Y, v.Z, 0, centre.X, centre.Y, centre.Z, 1);
            mb.Push().SetTransform(m * mb.CurrentTransform);
            mb.AddBeveledBox(Vector3.Zero, new Vector3(0.11f, 0.1f, 0.11f), 0.028f);
            mb.Pop();
            return mb;
        });
    }

    /// <summary>Blacksmith's tongs: two long iron reins from the fist, jaws bent down at the end.</summary>
    private static (Mesh mesh, Vector3 tip) BuildTongs(Vector3 fist, Vector3 along)
    {
        var jawStart = fist + along * 0.5f;
        var jawDir = Vector3.Normalize(along + new Vector3(0f, -0.9f, 0f));
        var tip = jawStart + jawDir * 0.09f;
        var mesh = Cached("tongs", mb =>
        {
            mb.Color(Palette.IronDark);
            for (int side = -1; side <= 1; side += 2)
            {
                var off = new Vector3(side * 0.014f, 0f, 0f);
                mb.AddCylinder(fist - along * 0.06f + off, jawStart + off, 0.011f, 4, caps: false);
                mb.AddCylinder(jawStart + off * 1.6f, tip + off * 1.2f, 0.012f, 4, caps: false);
            }
            mb.Color(Palette.Iron);
            mb.AddCylinder(jawStart - new Vector3(0.03f, 0, 0), jawStart + new Vector3(0.03f, 0, 0), 0.016f, 5);
            return mb;
        });
        return (mesh, tip);
    }
}

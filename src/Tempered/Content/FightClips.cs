using Tempered.Engine;
using Tempered.Game.Duel;

namespace Tempered.Content;

/// <summary>
/// The duellists' clips, for a <see cref="FighterModel"/> rig with its clip player on the rig's root. Every
/// strike winds up, cuts, and at the frame of impact raises "hit1" (the blow lands) and the side's flinch
/// event (the other fighter reels). The root's own position is the lunge, so the fighter's holder carries
/// its place in the arena.
/// </summary>
public static class FightClips
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string SwordArm = "Body/SwordArm";
    public const string FreeArm = "Body/FreeArm";

    /// <summary>The player's strike clips: the two drawn, then four further strikes never drawn.</summary>
    public static readonly string[] PlayerStrikes = { FighterClips.SwordHit1, FighterClips.SwordHit3, "swordhit2", "swordhit4", "swordspin", "swordthrust" };
    /// <summary>The opponent's strike clips: the two drawn, then three further strikes never drawn.</summary>
    public static readonly string[] OpponentStrikes = { FighterClips.SwordHit1, FighterClips.SwordHit3, "swordhit2", "swordspin", "swordthrust" };

    /// <summary>Seconds from the start of a strike to its impact.</summary>
    public const float Impact1 = 0.27f, Impact3 = 0.3f, FinishImpact = 0.62f;

    private const float G = FighterModel.GuardAngle;

    /// <summary>
    /// Every clip a fighter needs, its strikes raising <paramref name="flinchEvent"/> at impact. The fall
    /// tips towards the fighter's own ±X (<paramref name="fallSide"/>), the camera's side in a side shot, so a
    /// fallen fighter stays in view.
    /// </summary>
    public static IEnumerable<AnimationClip> All(string flinchEvent, int fallSide)
    {
        yield return Idle();
        yield return Strike(FighterClips.SwordHit1, flinchEvent, 0.55f, Impact1, -200f, -35f, 0.35f, 0f);
        yield return Strike(FighterClips.SwordHit3, flinchEvent, 0.6f, Impact3, -120f, -92f, 0.45f, 24f);
        yield return Strike("swordhit2", flinchEvent, 0.55f, 0.26f, -185f, -50f, 0.3f, -15f);
        yield return Strike("swordhit4", flinchEvent, 0.6f, 0.3f, -210f, -25f, 0.4f, 10f);
        yield return Strike("swordspin", flinchEvent, 0.7f, 0.36f, -160f, -60f, 0.25f, 40f);
        yield return Strike("swordthrust", flinchEvent, 0.5f, 0.24f, -100f, -88f, 0.5f, 0f);
        yield return FinishMove(flinchEvent);
        yield return Defeat(fallSide);
        yield return Tired();
        yield return DamageHit();
    }

    public static AnimationClip Idle()
    {
        var c = new AnimationClip { name = FighterClips.Idle, length = 1.6f, wrapMode = WrapMode.Loop };
        c.AddCurve(Body, ClipProperty.LocalPositionY, new Keyframe(0f, FighterModel.HipHeight), new Keyframe(0.8f, FighterModel.HipHeight - 0.02f), new Keyframe(1.6f, FighterModel.HipHeight));
        c.AddCurve(Body, ClipProperty.LocalEulerX, new Keyframe(0f, 2f), new Keyframe(0.8f, 5f), new Keyframe(1.6f, 2f));
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX, new Keyframe(0f, G), new Keyframe(0.8f, G - 7f), new Keyframe(1.6f, G));
        c.AddCurve("", ClipProperty.LocalPositionZ, new Keyframe(0f, 0f), new Keyframe(1.6f, 0f));
        c.AddCurve("", ClipProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(1.6f, 0f));
        c.AddCurve("", ClipProperty.LocalEulerZ, new Keyframe(0f, 0f), new Keyframe(1.6f, 0f));
        return c;
    }

    /// <summary>A strike: the sword arm winds up to <paramref name="windUp"/>, cuts to <paramref name="cut"/> at the impact while the body lunges and twists.</summary>
    public static AnimationClip Strike(string name, string flinchEvent, float length, float impact, float windUp, float cut, float lunge, float twist)
    {
        float up = impact * 0.6f;
        var c = new AnimationClip { name = name, length = length, wrapMode = WrapMode.Once };
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX,
            new Keyframe(0f, G), new Keyframe(up, windUp), new Keyframe(impact, cut), new Keyframe(impact + 0.1f, cut - 8f), new Keyframe(length, G));
        c.AddCurve(Body, ClipProperty.LocalEulerX,
            new Keyframe(0f, 2f), new Keyframe(up, -10f), new Keyframe(impact, 16f), new Keyframe(length, 2f));
        c.AddCurve(Body, ClipProperty.LocalEulerY,
            new Keyframe(0f, 0f), new Keyframe(up, -twist * 0.6f), new Keyframe(impact, twist), new Keyframe(length, 0f));
        c.AddCurve(FreeArm, ClipProperty.LocalEulerX,
            new Keyframe(0f, -25f), new Keyframe(up, -60f), new Keyframe(impact, 10f), new Keyframe(length, -25f));
        c.AddCurve("", ClipProperty.LocalPositionZ,
            new Keyframe(0f, 0f), new Keyframe(up, -0.06f), new Keyframe(impact, lunge), new Keyframe(length, 0f));
        c.AddEvent(impact, nameof(PlayerController.hit1));
        c.AddEvent(impact, flinchEvent);
        return c;
    }

    /// <summary>The finishing move: a leap with a full turn and a great overhead cut.</summary>
    public static AnimationClip FinishMove(string flinchEvent)
    {
        var c = new AnimationClip { name = FighterClips.FinishMove, length = 1.2f, wrapMode = WrapMode.Once };
        c.AddCurve("", ClipProperty.LocalPositionY,
            new Keyframe(0f, 0f), new Keyframe(0.15f, -0.08f), new Keyframe(0.4f, 0.42f), new Keyframe(FinishImpact, 0f), new Keyframe(1.2f, 0f));
        c.AddCurve("", ClipProperty.LocalPositionZ,
            new Keyframe(0f, 0f), new Keyframe(0.4f, 0.35f), new Keyframe(FinishImpact, 0.55f), new Keyframe(0.9f, 0.45f), new Keyframe(1.2f, 0f));
        c.AddCurve(Body, ClipProperty.LocalEulerY, CurveInterpolation.Linear,
            new Keyframe(0f, 0f), new Keyframe(0.12f, 0f), new Keyframe(0.45f, 360f), new Keyframe(1.2f, 360f));
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX,
            new Keyframe(0f, G), new Keyframe(0.45f, -225f), new Keyframe(FinishImpact, -15f), new Keyframe(0.9f, -25f), new Keyframe(1.2f, G));
        c.AddCurve(Body, ClipProperty.LocalEulerX,
            new Keyframe(0f, 2f), new Keyframe(0.45f, -14f), new Keyframe(FinishImpact, 26f), new Keyframe(0.9f, 20f), new Keyframe(1.2f, 2f));
        c.AddCurve(FreeArm, ClipProperty.LocalEulerX,
            new Keyframe(0f, -25f), new Keyframe(0.45f, -150f), new Keyframe(FinishImpact, 20f), new Keyframe(1.2f, -25f));
        c.AddEvent(FinishImpact, nameof(PlayerController.hit1));
        return c;
    }

    /// <summary>The fall: knocked backwards onto the floor, and staying there.</summary>
    public static AnimationClip Defeat(int fallSide)
    {
        var c = new AnimationClip { name = FighterClips.Defeat, length = 1.3f, wrapMode = WrapMode.ClampForever };
        float side = fallSide;
        c.AddCurve("", ClipProperty.LocalEulerZ,
            new Keyframe(0f, 0f), new Keyframe(0.25f, side * 10f), new Keyframe(0.8f, side * 82f), new Keyframe(0.95f, side * 76f), new Keyframe(1.1f, side * 82f), new Keyframe(1.3f, side * 82f));
        c.AddCurve("", ClipProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.8f, -18f), new Keyframe(1.3f, -18f));
        c.AddCurve("", ClipProperty.LocalPositionZ, new Keyframe(0f, 0f), new Keyframe(0.8f, -0.25f), new Keyframe(1.3f, -0.25f));
        c.AddCurve("", ClipProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.8f, 0.08f), new Keyframe(1.3f, 0.08f));
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX, new Keyframe(0f, G), new Keyframe(0.5f, -150f), new Keyframe(1.0f, -170f), new Keyframe(1.3f, -170f));
        c.AddCurve(FreeArm, ClipProperty.LocalEulerX, new Keyframe(0f, -25f), new Keyframe(0.6f, -140f), new Keyframe(1.3f, -150f));
        c.AddCurve(Head, ClipProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.4f, -25f), new Keyframe(1.0f, 10f), new Keyframe(1.3f, 8f));
        c.AddCurve(Body, ClipProperty.LocalEulerX, new Keyframe(0f, 2f), new Keyframe(0.4f, -15f), new Keyframe(1.3f, -5f));
        return c;
    }

    /// <summary>Out of breath: doubled over, sword lowered to the floor. Shorter than the 2 s of tiredness.</summary>
    public static AnimationClip Tired()
    {
        var c = new AnimationClip { name = FighterClips.SwordTired, length = 1.2f, wrapMode = WrapMode.Once };
        c.AddCurve(Body, ClipProperty.LocalEulerX, new Keyframe(0f, 2f), new Keyframe(0.3f, 30f), new Keyframe(0.6f, 26f), new Keyframe(0.9f, 30f), new Keyframe(1.2f, 2f));
        c.AddCurve(Body, ClipProperty.LocalPositionY, new Keyframe(0f, FighterModel.HipHeight), new Keyframe(0.3f, FighterModel.HipHeight - 0.1f), new Keyframe(0.9f, FighterModel.HipHeight - 0.1f), new Keyframe(1.2f, FighterModel.HipHeight));
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX, new Keyframe(0f, G), new Keyframe(0.3f, -12f), new Keyframe(0.9f, -8f), new Keyframe(1.2f, G));
        c.AddCurve(FreeArm, ClipProperty.LocalEulerX, new Keyframe(0f, -25f), new Keyframe(0.3f, -5f), new Keyframe(0.9f, -5f), new Keyframe(1.2f, -25f));
        c.AddCurve(Head, ClipProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.3f, 22f), new Keyframe(0.6f, 12f), new Keyframe(0.9f, 22f), new Keyframe(1.2f, 0f));
        return c;
    }

    /// <summary>A flinch: jerked back by a blow.</summary>
    public static AnimationClip DamageHit()
    {
        var c = new AnimationClip { name = FighterClips.DamageHit, length = 0.35f, wrapMode = WrapMode.Once };
        c.AddCurve(Body, ClipProperty.LocalEulerX, new Keyframe(0f, 2f), new Keyframe(0.08f, -20f), new Keyframe(0.35f, 2f));
        c.AddCurve(Head, ClipProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.08f, -18f), new Keyframe(0.35f, 0f));
        c.AddCurve("", ClipProperty.LocalPositionZ, new Keyframe(0f, 0f), new Keyframe(0.1f, -0.16f), new Keyframe(0.35f, 0f));
        c.AddCurve(SwordArm, ClipProperty.LocalEulerX, new Keyframe(0f, G), new Keyframe(0.1f, G - 25f), new Keyframe(0.35f, G));
        return c;
    }
}

using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The smith's hammering clips and the small UI pulses of the training screen. Each hit clip raises the
/// hammer, brings it down and calls the shaping step and one spark burst at the frame of impact.
/// </summary>
public static class TrainingClips
{
    public const string Shoulder = "Body/Chest/ShoulderR";
    public const string Chest = "Body/Chest";
    public const string Head = "Body/Chest/Head";
    public const string ShoulderL = "Body/Chest/ShoulderL";

    /// <summary>
    /// Seconds from the start of a hit clip to the hammer meeting the blade. A tap is the blow itself: the
    /// hammer is already up, so it lands well before the next tap of a player tapping ten times a second.
    /// </summary>
    public const float Impact = 0.08f;
    /// <summary>Seconds into a hit clip at which the hammer is back up, ready for the next blow.</summary>
    private const float Raised = 0.34f;
    /// <summary>
    /// A blow's clip outlasts the 0.5 s combo window, so a tap anywhere inside the window is a combo blow
    /// (a clip that ended early would leave taps in the window doing nothing).
    /// </summary>
    public const float HitLength = 0.56f;

    public static AnimationClip Hit(string name, string sparkle, float raise, float lean)
    {
        var c = new AnimationClip { name = name, length = HitLength, wrapMode = WrapMode.Once };
        c.AddCurve(Shoulder, ClipProperty.LocalEulerX,
            new Keyframe(0f, -15f), new Keyframe(0.035f, -raise), new Keyframe(Impact, 25f), new Keyframe(0.15f, 20f),
            new Keyframe(Raised, -raise * 0.6f), new Keyframe(HitLength, -15f));
        c.AddCurve(Chest, ClipProperty.LocalEulerX,
            new Keyframe(0f, 0f), new Keyframe(0.035f, -lean * 0.5f), new Keyframe(Impact, lean), new Keyframe(HitLength, 0f));
        c.AddCurve(Head, ClipProperty.LocalEulerX,
            new Keyframe(0f, 0f), new Keyframe(Impact, 10f), new Keyframe(HitLength, 0f));
        c.AddEvent(Impact, "SwordBlendShape");
        c.AddEvent(Impact, sparkle);
        return c;
    }

    public static AnimationClip Tired()
    {
        var c = new AnimationClip { name = "tired", length = 1.1f, wrapMode = WrapMode.Once };
        c.AddCurve(Chest, ClipProperty.LocalEulerX,
            new Keyframe(0f, 0f), new Keyframe(0.3f, 22f), new Keyframe(0.8f, 18f), new Keyframe(1.1f, 0f));
        c.AddCurve(Head, ClipProperty.LocalEulerX,
            new Keyframe(0f, 0f), new Keyframe(0.3f, 25f), new Keyframe(0.8f, 20f), new Keyframe(1.1f, 0f));
        c.AddCurve(Shoulder, ClipProperty.LocalEulerX,
            new Keyframe(0f, -15f), new Keyframe(0.3f, 30f), new Keyframe(0.8f, 28f), new Keyframe(1.1f, -15f));
        return c;
    }

    /// <summary>Slow breathing on the body, on its own player so the hit clips' "is playing" stays honest.</summary>
    public static AnimationClip Breathe()
    {
        var c = new AnimationClip { name = "breathe", length = 2.4f, wrapMode = WrapMode.Loop };
        c.AddCurve("", ClipProperty.LocalScaleY, new Keyframe(0f, 1f), new Keyframe(1.2f, 1.025f), new Keyframe(2.4f, 1f));
        c.AddCurve("", ClipProperty.LocalScaleX, new Keyframe(0f, 1f), new Keyframe(1.2f, 1.01f), new Keyframe(2.4f, 1f));
        return c;
    }

    /// <summary>The sword's little hop on the anvil when struck.</summary>
    public static AnimationClip SwordHop()
    {
        var c = new AnimationClip { name = "hop", length = 0.18f, wrapMode = WrapMode.Once };
        c.AddCurve("", ClipProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.05f, 0.035f), new Keyframe(0.18f, 0f));
        c.AddCurve("", ClipProperty.LocalEulerZ, new Keyframe(0f, 0f), new Keyframe(0.05f, 1.5f), new Keyframe(0.18f, 0f));
        return c;
    }

    /// <summary>A gentle looping pulse for a button that wants attention.</summary>
    public static AnimationClip Pulse(string name, float amount, float period)
    {
        var c = new AnimationClip { name = name, length = period, wrapMode = WrapMode.Loop };
        c.AddCurve("", ClipProperty.LocalScaleX, new Keyframe(0f, 1f), new Keyframe(period / 2f, 1f + amount), new Keyframe(period, 1f));
        c.AddCurve("", ClipProperty.LocalScaleY, new Keyframe(0f, 1f), new Keyframe(period / 2f, 1f + amount), new Keyframe(period, 1f));
        return c;
    }

    /// <summary>A looping wiggle (rotation about Z) for the duel button once a duel is available.</summary>
    public static AnimationClip Wiggle()
    {
        var c = new AnimationClip { name = "wiggle", length = 1.2f, wrapMode = WrapMode.Loop };
        c.AddCurve("", ClipProperty.LocalEulerZ, new Keyframe(0f, 0f), new Keyframe(0.1f, 8f), new Keyframe(0.2f, -8f),
            new Keyframe(0.3f, 5f), new Keyframe(0.4f, 0f), new Keyframe(1.2f, 0f));
        return c;
    }

    /// <summary>A state that leaves the element as it is (so the screen's own tweens can pulse it).</summary>
    public static AnimationClip Still(string name) => new() { name = name, length = 0.1f, wrapMode = WrapMode.Loop };

    /// <summary>The per-blow "+n$" pop: jumps up from the sword, grows, then shrinks away.</summary>
    public static AnimationClip MoneyPop(float baseY)
    {
        var c = new AnimationClip { name = "pop", length = 0.8f, wrapMode = WrapMode.ClampForever };
        c.AddCurve("", ClipProperty.AnchoredPositionY, new Keyframe(0f, baseY), new Keyframe(0.8f, baseY + 160f));
        c.AddCurve("", ClipProperty.LocalScaleX, new Keyframe(0f, 0.4f), new Keyframe(0.12f, 1.2f), new Keyframe(0.25f, 1f), new Keyframe(0.65f, 1f), new Keyframe(0.8f, 0f));
        c.AddCurve("", ClipProperty.LocalScaleY, new Keyframe(0f, 0.4f), new Keyframe(0.12f, 1.2f), new Keyframe(0.25f, 1f), new Keyframe(0.65f, 1f), new Keyframe(0.8f, 0f));
        return c;
    }

    public static AnimationClip Hidden(string name)
    {
        var c = new AnimationClip { name = name, length = 0.1f, wrapMode = WrapMode.ClampForever };
        c.AddCurve("", ClipProperty.LocalScaleX, new Keyframe(0f, 0f), new Keyframe(0.1f, 0f));
        c.AddCurve("", ClipProperty.LocalScaleY, new Keyframe(0f, 0f), new Keyframe(0.1f, 0f));
        return c;
    }
}

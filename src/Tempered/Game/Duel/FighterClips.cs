using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The clip names both fighters of the sword fight answer to, and the two clip tests their frame steps and
/// refusal rules share.
/// </summary>
public static class FighterClips
{
    public const string Idle = "idle";
    public const string SwordHit1 = "swordhit1";
    public const string SwordHit3 = "swordhit3";
    public const string FinishMove = "finishmove";
    public const string Defeat = "defeat";
    public const string SwordTired = "swordtired";
    public const string DamageHit = "damagehit";

    /// <summary>A strike under way on that side: the other side's attack is refused meanwhile.</summary>
    public static bool IsStriking(ClipPlayer anim) =>
        anim != null && (anim.IsPlaying(FinishMove) || anim.IsPlaying(SwordHit1) || anim.IsPlaying(SwordHit3));

    /// <summary>A clip that keeps the fighter out of idle while it plays.</summary>
    public static bool IsBusy(ClipPlayer anim) =>
        anim != null && (anim.IsPlaying(SwordHit1) || anim.IsPlaying(SwordHit3) || anim.IsPlaying(Defeat)
                         || anim.IsPlaying(FinishMove) || anim.IsPlaying(SwordTired));

    /// <summary>
    /// Queues a 0.15 s fade to idle behind the clips that play. The frame steps ask for this every frame; one
    /// idle waiting (or playing) is enough, so a second is never queued behind it and the queue stays bounded.
    /// </summary>
    public static void QueueIdle(ClipPlayer anim)
    {
        if (anim == null || anim.IsQueued(Idle) || anim.IsPlaying(Idle)) return;
        anim.CrossFadeQueued(Idle, 0.15f);
    }

    /// <summary>
    /// Whether taking <paramref name="blow"/> off a bar empties it. Bars are sums of float blows: after g
    /// blows of 1/g a bar may hold a rounding crumb (1e-8) above 0, which counts as empty, so a bar of g
    /// blows really falls to the g-th.
    /// </summary>
    public static bool Empties(float barValue, float blow) => barValue - blow <= EmptyBelow;

    public const float EmptyBelow = 1e-4f;

    /// <summary>One clip of a list, drawn uniformly from all but its last <paramref name="tail"/> entries.</summary>
    public static string Draw(List<string> names, int tail)
    {
        int n = names.Count - tail;
        return n > 0 ? names[Rng.RangeInclusive(0, n - 1)] : null;
    }

    /// <summary>A random clip of a list played on a source (nothing when either is missing).</summary>
    public static void PlayRandom(AudioSource source, List<AudioClip> clips)
    {
        if (source == null || clips.Count == 0) return;
        source.clip = clips[Rng.RangeInclusive(0, clips.Count - 1)];
        source.Play();
    }

    /// <summary>Plays the particle system on an effect object, if it has one.</summary>
    public static void PlayEffect(GameObject effect)
    {
        if (effect == null) return;
        var ps = effect.GetComponent<ParticleSystem>();
        if (ps != null) ps.Play();
    }

    /// <summary>The defeat's extra burst (the effect's <see cref="ChildSlots.DefeatBurst"/> child) is switched on, then both effects play.</summary>
    public static void DefeatBurst(GameObject hitParticle, GameObject hitParticle2)
    {
        if (hitParticle != null && hitParticle.transform.childCount > ChildSlots.DefeatBurst)
            hitParticle.transform.GetChild(ChildSlots.DefeatBurst).gameObject.SetActive(true);
        PlayEffect(hitParticle);
        PlayEffect(hitParticle2);
    }

    /// <summary>The impact shake both sides give the fight camera.</summary>
    public static void ImpactShake()
    {
        if (FightCameraShake.Instance != null) FightCameraShake.Instance.ShakeCamera(1f, 0.2f);
    }
}

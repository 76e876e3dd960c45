using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The forge's "look at it" button, usable once the blade is past half-forged: the sword on the anvil hops
/// and glints.
/// </summary>
public sealed class BladeShowcase : Component
{
    public GameObject shine;

    public void Show()
    {
        var sword = GameManager.instance?.currentSword;
        var clip = sword?.GetComponent<ClipPlayer>();
        if (clip != null && clip.defaultClip != null) clip.Play(clip.defaultClip.name);
        shine?.GetComponent<ParticleSystem>()?.Play();
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Pop();
    }
}

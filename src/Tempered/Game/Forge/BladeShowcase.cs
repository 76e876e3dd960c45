using Tempered.Content;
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
        var sword = GameManager.instance != null ? GameManager.instance.currentSword : null;
        var clip = sword != null ? sword.GetComponent<ClipPlayer>() : null;
        if (clip != null && clip.defaultClip != null) clip.Play(clip.defaultClip.name);
        Effects.Play(shine);
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Pop();
    }
}

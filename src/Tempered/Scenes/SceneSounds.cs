using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Scenes;

/// <summary>The scene's sound cues: clicks, coins, purchases, stings, and its looping theme (none for null).</summary>
public static class SceneSounds
{
    /// <summary>How loud a theme plays under the game's own sounds.</summary>
    public const float ThemeVolume = 0.35f;

    public static SoundCues Add(Transform parent, AudioClip theme)
    {
        var go = GameObject.Create("SoundCues", parent);
        var cues = go.AddComponent<SoundCues>();
        cues.sfx = go.AddComponent<AudioSource>();
        cues.click = SoundBank.Click;
        cues.coin = SoundBank.CoinChime;
        cues.purchase = SoundBank.Purchase;
        if (theme != null)
        {
            cues.theme = go.AddComponent<AudioSource>();
            cues.theme.clip = theme;
            cues.theme.loop = true;
            cues.theme.volume = ThemeVolume;
        }
        return cues;
    }
}

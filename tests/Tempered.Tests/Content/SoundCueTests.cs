/*
 * Counts the sounds the game asks for in the world's audio history, filtered by clip, and never
 * judges them by ear. Most tests take a count, act, and compare with it, so sounds requested
 * earlier do not matter. The theme tests also look at the looping source on SoundCues.instance,
 * and the last one reads the loops' raw samples.
 */
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Content;

public class SoundCueTests : GameTest
{
    private List<SoundRequest> History => game.World.audio.history;
    private int Count(AudioClip clip) => History.Count(r => r.clip == clip);

    /// <summary>
    /// Stored setting and listener volume go down together; turning the sound on again likewise
    /// takes both.
    /// </summary>
    private void SoundOff()
    {
        store.SetInt("sound", 0);
        AudioListener.volume = 0f;
    }

    [Fact]
    public void A_button_press_clicks_and_nothing_clicks_with_the_sound_off()
    {
        int before = Count(SoundBank.Click);
        game.Click(GameObjectNamed("SettingsButton"));
        Assert.Equal(before + 1, Count(SoundBank.Click));
        SoundOff();
        game.Click(GameObjectNamed("SettingsButton"));
        Assert.Equal(before + 1, Count(SoundBank.Click));
    }

    [Fact]
    public void Money_gained_plays_the_coin_at_most_once_in_a_short_gap()
    {
        int before = Count(SoundBank.CoinChime);
        Wallet.Earn(5);
        Wallet.Earn(5);
        // A frame passes here, so the limit is shown to hold across frames and not only within
        // one.
        game.Step();
        Wallet.Earn(5);
        Assert.Equal(before + 1, Count(SoundBank.CoinChime));
        game.RunFor(SoundCues.CoinGap + 0.05f);
        Wallet.Earn(5);
        Assert.Equal(before + 2, Count(SoundBank.CoinChime));
        Wallet.Earn(0);
        game.RunFor(SoundCues.CoinGap + 0.05f);
        // The gap has run out by now, so the silence comes from the amount and not from the limit.
        Wallet.Earn(-3);
        Assert.Equal(before + 2, Count(SoundBank.CoinChime));
    }

    [Fact]
    public void A_purchase_rings_its_own_sting()
    {
        store.SetInt("money", 500);
        game.Step();
        int before = Count(SoundBank.Purchase);
        game.Click(UIManager.instance.incomeButton);
        Assert.Equal(before + 1, Count(SoundBank.Purchase));
    }

    [Fact]
    public void The_forge_theme_loops_quietly_and_stops_when_the_sound_is_turned_off()
    {
        var cues = SoundCues.instance;
        Assert.Same(SoundBank.ForgeTheme, cues.theme.clip);
        Assert.True(cues.theme.isPlaying);
        var request = History.Last(r => r.clip == SoundBank.ForgeTheme);
        Assert.True(request.loop);
        Assert.True(request.volume < 0.5f);
        SoundOff();
        game.Step();
        Assert.False(cues.theme.isPlaying);
        // Counted after the stop: a theme that was asked for again on a later frame would raise
        // this number during the second that follows.
        int requests = Count(SoundBank.ForgeTheme);
        game.RunFor(1f);
        Assert.Equal(requests, Count(SoundBank.ForgeTheme));
        // On again: it starts again.
        store.SetInt("sound", 1);
        AudioListener.volume = 1f;
        game.Step();
        Assert.True(cues.theme.isPlaying);
    }

    [Fact]
    public void A_fresh_start_with_the_sound_off_plays_no_theme()
    {
        SoundOff();
        // The setting is stored before the restart, so the new boot already finds the sound off.
        Restart();
        game.RunFor(0.5f);
        Assert.False(SoundCues.instance.theme.isPlaying);
    }

    [Fact]
    public void The_duel_scenes_play_their_own_theme()
    {
        game.LoadScene("Level 1");
        game.Step(2);
        Assert.Same(SoundBank.DuelTheme, SoundCues.instance.theme.clip);
        Assert.True(SoundCues.instance.theme.isPlaying);
    }

    [Fact]
    public void The_loops_join_without_a_jump()
    {
        foreach (var clip in new[] { SoundBank.ForgeTheme, SoundBank.DuelTheme })
        {
            var s = clip.samples;
            // The last sample runs into the first as any two neighbours do.
            float join = MathF.Abs(s[^1] - s[0]);
            // The largest step between neighbours is the yardstick: if it were 0.04, a join of
            // 0.03 would pass and one of 0.2 would fail.
            float typical = 0f;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(join <= typical, $"{clip.name}: the loop jumps by {join} against steps of at most {typical}");
            Assert.True(s.Max(MathF.Abs) < SoundBank.Clanks.Max(c => c.samples.Max(MathF.Abs)), $"{clip.name} is louder than a clank");
        }
    }
}

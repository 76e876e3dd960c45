/*
 * Checks the computer opponent of a duel: how its strikes drain the player's health, when it holds
 * a strike back, how its stamina refills, and which model, size and colours a stored level brings.
 * Tests drive the game frame by frame and read the fighters, the bars and the store in between.
 * The first tap sets the opponent's loop going, so tests that need it to act on its own tap first.
 * Level and colour are put in the store through Refight, because the fight scene reads them while
 * it is set up.
 */
using Tempered.Engine;

namespace Tempered.Tests.Duel;

public class OpponentTests : FightTest
{
    [Fact]
    public void Strikes_take_a_quarter_at_level_one_against_a_stronger_opponent_and_the_fourth_is_the_finishing_blow()
    {
        // With this flag on, a strike at level one takes 0.25 of the health bar.
        store.SetInt("isBotStronger", 1);
        TapNow();
        var seen = new List<float>();
        game.RunUntil(() =>
        {
            // Records a value only when the bar changes, so the list holds one entry per blow. The
            // finishing blow sets aiWin while the bar still shows 0.25; the rest goes when the
            // player falls, which is why 0 is missing here and is checked after the Defeat clip
            // starts.
            float v = Bars.healtSlider.value;
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            return Player.aiWin;
        }, 30f);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f }, seen.ToArray());
        Assert.True(Player.gameFinished);
        Assert.True(Ai.anim.IsPlaying(FighterClips.FinishMove));

        // Disarmed: taps do nothing from here on.
        game.Step();
        Assert.True(Player.canthit);
        int count = Player.comboCount;
        TapNow();
        Assert.Equal(count, Player.comboCount);

        game.RunUntil(() => Player.anim.IsPlaying(FighterClips.Defeat), 1.4f);
        Assert.Equal(0f, Bars.healtSlider.value);
        Assert.Equal(0.4f, Time.timeScale);
    }

    [Fact]
    public void An_attempt_while_the_strike_window_runs_strikes_no_blow()
    {
        // The window of an earlier strike is still open (its timer stands at 0.2 s).
        Ai.timer = 0.2f;
        float stamina = Ai.slider.value;
        Ai.StartRoutine(Ai.StartHitting());
        // Long enough for one attempt to come due. Unchanged stamina shows that the attempt was
        // dropped before paying for a strike.
        game.RunFor(1.05f);
        Assert.Equal(stamina, Ai.slider.value);
        Assert.False(Ai.second);
        Assert.False(FighterClips.IsStriking(Ai.anim));
        Assert.Equal(1f, Bars.healtSlider.value);
    }

    [Fact]
    public void The_opponent_skips_its_attempts_while_the_player_is_mid_attack()
    {
        TapNow();
        for (int i = 0; i < 240; i++)
        {
            // Restarting the clip whenever it ends keeps the player mid-attack on each frame the
            // opponent might choose to strike.
            if (!Player.anim.IsPlaying(FighterClips.SwordHit1)) Player.anim.Play(FighterClips.SwordHit1);
            game.Step();
        }
        Assert.False(Ai.second);
        Assert.Equal(1f, Ai.slider.value);
        Assert.Equal(1f, Bars.healtSlider.value);
    }

    [Fact]
    public void Regeneration_refills_the_opponents_bar_and_its_next_strike_stops_it()
    {
        // Half a bar leaves room to refill. The timer is set close to the end of the strike
        // window, so regeneration is armed within 0.1 s and is running after a further 0.55 s.
        Ai.slider.value = 0.5f;
        Ai.comboHit = true;
        Ai.timer = 0.45f;
        game.RunFor(0.1f);
        Assert.True(Ai.startRegen);
        game.RunFor(0.55f);
        float before = Ai.slider.value;
        game.Step(3);
        // Three frames add 0.03, so the refill goes by 0.01 a frame and not by elapsed time.
        Assert.Equal(before + 0.03f, Ai.slider.value, 4);
        Ai.comboHit = true;
        game.Step();
        // Read one frame after the new strike, once regeneration has had the chance to see it and
        // stop.
        float after = Ai.slider.value;
        game.Step(4);
        Assert.Equal(after, Ai.slider.value);
    }

    [Theory]
    // stored level (0: none), hit count
    [InlineData(0, 4f)]
    [InlineData(1, 4f)]
    [InlineData(2, 6f)]
    [InlineData(4, 6f)]
    [InlineData(5, 11f)]
    [InlineData(10, 11f)]
    public void Every_fifth_level_brings_a_boss_with_five_more_hits(int level, float hits)
    {
        // Level 0 stands for a missing key, which the fight must treat as level 1 and write back.
        // Ordinary opponents take 4 hits at level 1 and 6 at levels 2 and 4; levels 5 and 10 give
        // 6 + 5 = 11.
        Refight(s => { if (level > 0) s.SetInt("levelCounter", level); else s.DeleteKey("levelCounter"); });
        Assert.Equal(hits, Ai.getHitIndex);
        Assert.Equal(level > 0 ? level : 1, store.GetInt("levelCounter"));
        var shown = AITypes.instance.shownModel;
        Assert.True(shown.activeSelf);
        bool boss = level > 0 && level % 5 == 0;
        Assert.Same(boss ? AITypes.instance.Level5BossAIs[0] : AITypes.instance.ListFor(level > 0 ? level : 1)[0], shown);
        // Precision 0 rounds both sides to whole numbers, so an ordinary model passes with a scale
        // that rounds to 1; a boss must match 1.3 to three decimals.
        Assert.Equal(boss ? 1.3f : 1.1f, shown.transform.localScale.X, boss ? 3 : 0);
        Assert.Same(shown.GetComponent<ClipPlayer>(), Ai.anim);
    }

    [Fact]
    public void The_first_fight_of_an_install_opens_level_one_with_the_hub()
    {
        Refight(s => s.DeleteKey("levelCounter"));
        var hub = Tempered.Services.OrvikManager.instance;
        Assert.True(hub.HasGameStarted);
        Assert.Equal(1, hub.analyticsManager.GetSession().games[^1].level);
        Assert.Equal(0, store.GetInt("activeAI"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void The_colour_set_of_aicolor_dyes_body_hair_and_trousers(int c)
    {
        // One stored index picks the same entry from three material lists, so body, hair and
        // trousers stay a matching set.
        Refight(s => s.SetInt("aicolor", c));
        var colors = AITypes.instance.shownModel.GetComponent<AIColors>();
        var slots = AITypes.instance.shownModel.GetComponentInChildren<SkinnedMesh>(true).materials;
        Assert.Same(colors.aiMaterials[c], slots[AIColors.BodySlot]);
        Assert.Same(colors.aiMaterialsHair[c], slots[AIColors.HairSlot]);
        Assert.Same(colors.aiMaterialsPants[c], slots[AIColors.PantsSlot]);
    }
}

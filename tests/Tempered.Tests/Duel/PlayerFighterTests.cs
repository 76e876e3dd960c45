/*
 * Checks the player's side of a duel: which taps count, what an attack costs, when it finishes the
 * fight, and how tiredness and regeneration behave. Most tests disarm the opponent, start the
 * fight with a first tap that strikes nothing, wait for an opening and then tap to attack. The
 * delays between these steps matter, because a tap is refused during the hit delay and
 * regeneration begins only after the strike window has closed. TapNow uses up a frame of its own,
 * which the timing sums allow for.
 */
using Tempered.Engine;

namespace Tempered.Tests.Duel;

public class PlayerFighterTests : FightTest
{
    /// <summary>
    /// A large stamina saving makes attacks cheap, so long runs of them don't tire the fighter.
    /// Tests about the cost itself refight with a saving of 0, where an attack takes 0.2 of the
    /// bar.
    /// </summary>
    public PlayerFighterTests() : base(s => s.SetFloat("staminaDecreaseAmount", 0.5f)) { }

    [Fact]
    public void The_first_tap_starts_the_opponents_loop_and_strikes_no_blow()
    {
        // Counted before the tap, so that the one extra routine can be put down to the opponent's
        // loop.
        int routines = game.World.routines.runningCount;
        TapNow();
        Assert.True(Player.DuelStarted);
        Assert.Equal(1, Player.comboCount);
        Assert.True(Player.hitcombo);
        Assert.Equal(1f, Bars.slider.value);
        Assert.Equal(routines + 1, game.World.routines.runningCount);
        Assert.False(Player.comboHit);
        game.RunFor(0.5f);
        Assert.Equal(1f, Bars.AIHealthSlider.value);
        // 1.1 s after the tap the combo has lapsed, and the count falls back to 0.
        game.RunFor(0.6f);
        Assert.False(Player.hitcombo);
        Assert.Equal(0, Player.comboCount);
    }

    [Fact]
    public void A_tap_0_4_s_after_an_attack_is_refused_and_does_not_count()
    {
        DisarmOpponent();
        StartFight();
        WaitForOpening();
        TapNow();
        Assert.True(Player.second);
        int count = Player.comboCount;
        float stamina = Bars.slider.value;
        // One frame short of 0.4 s, because the tap itself takes the last frame.
        game.RunFor(0.4f - game.FrameTime);
        TapNow();
        Assert.Equal(count, Player.comboCount);
        Assert.Equal(stamina, Bars.slider.value);
        Assert.True(Player.hitdelay);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    [InlineData(12)]
    public void A_tap_on_the_frame_the_hit_delay_ends_is_a_combo_attack(int fps)
    {
        DisarmOpponent();
        // The delay ends on a different frame at each rate; at 12 frames a second a frame lasts
        // about 0.083 s, so a narrow combo window could be stepped over.
        game.FrameTime = 1f / fps;
        StartFight();
        WaitForOpening();
        TapNow();
        Assert.True(Player.second);
        // Press on every frame until one is accepted: it must land inside the combo window.
        int count = Player.comboCount;
        // At most fps presses, which is one second of game time. Refused presses leave the count
        // alone, so the first change marks the accepted one.
        for (int i = 0; i < fps && Player.comboCount == count; i++) TapNow();
        Assert.Equal(count + 1, Player.comboCount);
        // The two flags tell the attacks apart: an opening attack sets second, the combo attack
        // that follows it sets first and clears second.
        Assert.True(Player.first);
        Assert.False(Player.second);
    }

    [Theory]
    // level, isBotStronger, attacks a full bar takes
    [InlineData(1, 0, 4)]
    [InlineData(1, 1, 8)]
    [InlineData(2, 0, 6)]
    [InlineData(3, 1, 12)]
    public void The_attack_that_would_empty_the_bar_is_the_finishing_move(int level, int stronger, int attacks)
    {
        Refight(s => s.SetInt("levelCounter", level));
        // Set after the fight has loaded, yet it still halves the blow: level 1 goes from 4
        // attacks to 8, so each takes 0.125 instead of 0.25.
        store.SetInt("isBotStronger", stronger);
        DisarmOpponent();
        StartFight();
        for (int k = 1; k < attacks; k++)
        {
            Attack();
            Assert.False(Player.playerWin, $"attack {k} finished the fight");
            // Health falls by equal blows. With 4 attacks it reads 0.75, 0.5 and 0.25, and the
            // fourth, which would bring it to 0, becomes the finishing move.
            Assert.Equal(1f - k * Player.BlowSize(), Bars.AIHealthSlider.value, 4);
        }
        WaitForOpening();
        TapNow();
        Assert.True(Player.playerWin);
        Assert.True(Player.gameFinished);
        Assert.True(Player.anim.IsPlaying(FighterClips.FinishMove));
        Assert.Equal(0f, Bars.AIHealthSlider.value, 4);
    }

    [Fact]
    public void The_opponent_falls_1_3_s_after_the_finishing_blow()
    {
        DisarmOpponent();
        StartFight();
        // Less than one blow is left, so the next accepted attack must finish the fight.
        Bars.AIHealthSlider.value = 0.1f;
        WaitForOpening();
        TapNow();
        Assert.True(Player.playerWin);
        // 1.25 s and then 0.1 s more bracket the 1.3 s delay: no fall and normal speed before it,
        // the fall and slow motion after it.
        game.RunFor(1.25f);
        Assert.False(Ai.anim.IsPlaying(FighterClips.Defeat));
        Assert.Equal(1f, Time.timeScale);
        game.RunFor(0.1f);
        Assert.True(Ai.anim.IsPlaying(FighterClips.Defeat));
        Assert.Equal(0.4f, Time.timeScale);
        Assert.Equal(0f, Bars.AIHealthSlider.value);
        TapNow();
        Assert.False(Player.anim.IsPlaying(FighterClips.SwordHit1) || Player.anim.IsPlaying(FighterClips.SwordHit3));
        // The opponent's fall starts the win sequence: its panel follows two real seconds later.
        Assert.True(store.GetInt("levelCounter") == 1 && !DuelUIManager.instance.Winpanel.activeSelf);
        game.RunUntil(() => DuelUIManager.instance.Winpanel.activeSelf, 2.1f);
        Assert.Equal(2, store.GetInt("levelCounter"));
    }

    [Fact]
    public void An_attack_that_leaves_too_little_stamina_tires_the_fighter_and_a_tap_after_the_slump_starts_a_second_loop()
    {
        Refight(s => s.SetFloat("staminaDecreaseAmount", 0f));
        DisarmOpponent();
        StartFight();
        WaitForOpening();
        // One attack leaves 0.25 - 0.2 = 0.05, too little for another, and that tires the fighter.
        Bars.slider.value = 0.25f;
        TapNow();
        Assert.Equal(0.05f, Bars.slider.value, 4);
        Assert.True(Player.tired);
        Assert.True(Player.anim.IsPlaying(FighterClips.SwordTired));

        int count = Player.comboCount;
        // Waits out the hit delay, so the refusal of the next tap can only come from tiredness.
        game.RunFor(0.6f);
        TapNow();
        Assert.Equal(count, Player.comboCount);

        // The tired flag outlasts its clip. A tap in between behaves like the first tap of a
        // fight: it counts and starts a routine, but costs no stamina and does no damage.
        game.RunUntil(() => !Player.anim.IsPlaying(FighterClips.SwordTired), 2f);
        Assert.True(Player.tired);
        Bars.slider.value = 1f;
        float health = Bars.AIHealthSlider.value;
        int routines = game.World.routines.runningCount;
        count = Player.comboCount;
        TapNow();
        Assert.Equal(count + 1, Player.comboCount);
        Assert.Equal(health, Bars.AIHealthSlider.value);
        Assert.Equal(1f, Bars.slider.value);
        Assert.Equal(routines + 1, game.World.routines.runningCount);
        game.RunFor(1f);
        Assert.False(Player.tired);
    }

    [Fact]
    public void The_next_attack_stops_the_stamina_regeneration()
    {
        Refight(s => s.SetFloat("staminaDecreaseAmount", 0f));
        DisarmOpponent();
        StartFight();
        // Attack takes the bar from 0.6 to 0.4, so a value above 0.45 proves that regeneration is
        // under way.
        Bars.slider.value = 0.6f;
        Attack();
        // The window closes 0.5 s after the tap, regeneration starts 0.5 s later.
        game.RunUntil(() => Bars.slider.value > 0.45f, 2f);
        float before = Bars.slider.value;
        game.Step(3);
        Assert.True(Bars.slider.value > before, "the bar refills a step a frame");
        TapNow();
        float after = Bars.slider.value;
        game.Step(5);
        Assert.Equal(after, Bars.slider.value);
    }

    [Fact]
    public void A_weakened_player_no_longer_makes_the_opponent_flinch()
    {
        DisarmOpponent();
        StartFight();
        Player.HitAiAnim();
        game.Step();
        Assert.True(Ai.anim.IsPlaying(FighterClips.DamageHit));
        // Lets the first flinch play out; otherwise its clip could still be running when the
        // second check looks for none.
        game.RunFor(0.5f);
        Bars.healtSlider.value = 0.2f;
        Player.HitAiAnim();
        game.Step();
        Assert.False(Ai.anim.IsPlaying(FighterClips.DamageHit));
    }
}

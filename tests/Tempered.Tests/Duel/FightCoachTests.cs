/*
 * Checks the fight's on-screen coaching at two depths. FightStakesTests feeds numbers straight
 * into the FightStakes arithmetic, while FightCoachTests and DefeatHintTests play real fights
 * through the FightTest helpers and read the labels, bars and store afterwards. The fights also
 * count blows and strikes, so a number shown on screen is held against what the fight then does. A
 * test that needs other stored values seeds them through Refight, which restarts the game, and
 * only then calls DisarmOpponent and StartFight.
 */
using Tempered.Scenes;
using Tempered.Engine;

namespace Tempered.Tests.Duel;

public class FightStakesTests
{
    /// <summary>
    /// The scene's own count of 6 holds for levels 2 and 4. Level 1 lowers it to 4, and levels 5
    /// and 10 raise it to 11. Level 0 lands on 11 as well, so it must not be treated as an easy
    /// first level.
    /// </summary>
    [Theory]
    // level, scene hit count → g as the opponent's set-up makes it
    [InlineData(1, 6f, 4f)]
    [InlineData(2, 6f, 6f)]
    [InlineData(4, 6f, 6f)]
    [InlineData(5, 6f, 11f)]
    [InlineData(10, 6f, 11f)]
    [InlineData(0, 6f, 11f)]
    public void The_hit_count_follows_the_opponent_set_up(int level, float scene, float g) =>
        Assert.Equal(g, FightStakes.HitCount(level, scene));

    /// <summary>
    /// Against a stronger rival (1 or 2) the player needs 2·g hits and the rival g, so g = 4 gives
    /// 8 and 4. Against a weaker one (0) the player needs g, and the rival one more than g: at g =
    /// 6 a strike takes 1/6.6, six take about 0.91, and the seventh finishes.
    /// </summary>
    [Theory]
    // g, "isBotStronger" as the fight reads it → landed hits the player needs, the rival needs
    [InlineData(4f, 1, 8, 4)]
    [InlineData(6f, 1, 12, 6)]
    [InlineData(11f, 1, 22, 11)]
    [InlineData(4f, 0, 4, 5)]      // 1/(1.1·4) a strike: four leave 0.09 of the bar, the fifth finishes
    [InlineData(6f, 0, 6, 7)]
    [InlineData(6f, 2, 12, 6)]
    public void Hits_needed_come_from_the_blow_sizes_and_the_finishing_probe(float g, int stronger, int player, int rival) =>
        Assert.Equal((player, rival), FightStakes.HitsNeeded(g, stronger));

    /// <summary>
    /// Only 0 changes, to 1; the stored values 1 and 2 pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_race_leaves_a_weaker_rival_stronger_and_keeps_the_rest(int before, int after) =>
        Assert.Equal(after, FightStakes.AfterRace(before));

    /// <summary>
    /// Strikes are counted by repeated subtraction in floats, not by dividing 1 by the cost. At
    /// 0.15 five strikes leave 0.25, which pays for a sixth, and the 0.1 then left is refused. At
    /// 0.1 the tenth strike would need the bar above its own cost, so the count stops at 9.
    /// </summary>
    [Theory]
    // strike cost → strikes a full bar pays for (a strike needs the bar above its cost)
    [InlineData(0.2f, 5)]          // four strikes leave a float hair above 0.2, so a fifth is accepted
    [InlineData(0.194f, 5)]
    [InlineData(0.15f, 6)]
    [InlineData(0.1f, 9)]
    [InlineData(0.01f, 100)]
    public void Strikes_per_bar_follow_the_stamina_gate(float cost, int strikes)
    {
        Assert.Equal(strikes, FightStakes.StrikesPerBar(cost));
    }

    /// <summary>
    /// The displayed level picks the step: from level 5 the saving still grows by 0.012 (0.06 to
    /// 0.072), from level 6 by 0.005 (0.072 to 0.077). The comparison rounds to five decimals
    /// because the sums are floats.
    /// </summary>
    [Theory]
    // stored saving, displayed level → saving after one more level (0.012 a level, 0.005 from level 6)
    [InlineData(0f, 1, 0.012f)]
    [InlineData(0.06f, 5, 0.072f)]
    [InlineData(0.072f, 6, 0.077f)]
    public void The_next_stamina_level_adds_the_forge_step(float saving, int shown, float after) =>
        Assert.Equal(after, FightStakes.SavingAfterNextLevel(saving, shown, 0.012f), 5);
}

public class FightCoachTests : FightTest
{
    /// <summary>
    /// Looked up afresh on each use, because Refight reloads the scene and a kept reference would
    /// point into the old one.
    /// </summary>
    private static FightCoach Coach => PlayerController.instance.gameObject.scene == null ? null : FindCoach();

    /// <summary>
    /// Searches the root objects of the scene that holds the stamina bars. Passing true includes
    /// inactive objects, so a coach on a hidden branch is still found; null means that no root has
    /// one.
    /// </summary>
    private static FightCoach FindCoach()
    {
        var bars = DuelStaminaController.instance;
        foreach (var root in bars.gameObject.scene.rootObjects)
        {
            var c = root.GetComponentInChildren<FightCoach>(true);
            if (c != null) return c;
        }
        return null;
    }

    private string StakesShown => Coach.stakesText.GetComponent<Text>().text;

    /// <summary>
    /// The constructor has already opened the first fight, so each pass checks the current fight
    /// and Refight opens the next. The stored count rises with the first tap: it reads fight - 1
    /// before the tap and fight after it.
    /// </summary>
    [Fact]
    public void The_intro_shows_over_the_arena_in_the_first_three_fights_only_and_the_first_tap_starts_the_fight()
    {
        for (int fight = 1; fight <= 3; fight++)
        {
            Assert.True(Coach.intro.activeSelf, $"no intro in fight {fight}");
            Assert.Equal(fight - 1, store.GetInt(StoreKeys.FightIntroFights));
            DisarmOpponent();
            // Taken just before the tap, so that the one extra routine afterwards can be put down
            // to the tap.
            int routines = game.World.routines.runningCount;
            TapNow();
            game.Step();
            // The tap did what the first tap does: the fight began and the rival's attack loop started.
            Assert.True(Player.DuelStarted);
            Assert.Equal(routines + 1, game.World.routines.runningCount);
            Assert.False(Coach.intro.activeSelf);
            Assert.Equal(fight, store.GetInt(StoreKeys.FightIntroFights));
            Refight();
        }
        // This is the fourth fight: the intro stays away and the tap leaves the count at 3.
        Assert.False(Coach.intro.activeSelf);
        TapNow();
        game.Step();
        Assert.Equal(3, store.GetInt(StoreKeys.FightIntroFights));
    }

    [Fact]
    public void A_fight_left_before_its_first_tap_does_not_use_up_an_intro()
    {
        Assert.True(Coach.intro.activeSelf);
        // A second passes without a tap, so neither waiting nor leaving may raise the count.
        game.RunFor(1f);
        Refight();
        Assert.Equal(0, store.GetInt(StoreKeys.FightIntroFights));
        Assert.True(Coach.intro.activeSelf);
    }

    [Fact]
    public void A_tired_fighter_wears_TOO_TIRED_and_his_bar_flashes_until_he_recovers()
    {
        // A saving of 0 fixes the strike cost at 0.2, which the bar values set below rely on.
        Refight(s => s.SetFloat("staminaDecreaseAmount", 0f));
        DisarmOpponent();
        StartFight();
        Assert.False(Coach.tiredLabel.activeSelf);
        WaitForOpening();
        // 0.25 pays for one strike at 0.2 but leaves only 0.05, less than a further strike costs,
        // and that is what tires the fighter.
        Bars.slider.value = 0.25f;
        TapNow();
        game.Step();
        Assert.True(Player.tired);
        Assert.True(Coach.tiredLabel.activeSelf);
        Assert.Equal("TOO TIRED!", Coach.tiredLabel.GetComponentInChildren<Text>().text);
        Assert.False(Coach.strikeReady);
        // The flash alternates between two colours, so one frame can't prove it. Colours are
        // gathered over 40 frames and both must turn up.
        var colours = new HashSet<Color>();
        for (int i = 0; i < 40; i++) { game.Step(); colours.Add(Coach.staminaFill.color); }
        Assert.Contains(Coach.tiredColor, colours);
        Assert.Contains(Coach.waitColor, colours);
        game.RunUntil(() => !Player.tired, 3f);
        game.Step();
        Assert.False(Coach.tiredLabel.activeSelf);
    }

    /// <summary>
    /// Covers the gap in which the tired clip has ended but the tired flag is still set. A tap in
    /// that gap starts one more attack routine for the rival, and the label has to tell the player
    /// so.
    /// </summary>
    [Fact]
    public void A_tap_while_tired_that_sets_the_rival_on_again_is_answered_on_screen()
    {
        Refight(s => s.SetFloat("staminaDecreaseAmount", 0f));
        DisarmOpponent();
        StartFight();
        WaitForOpening();
        Bars.slider.value = 0.25f;
        TapNow();
        game.RunUntil(() => !Player.anim.IsPlaying(FighterClips.SwordTired), 2f);
        Assert.True(Player.tired);
        Assert.False(Coach.rivalAgain.activeSelf);
        // Filled at once and tapped before another frame runs, so the tap arrives while the
        // fighter still counts as tired.
        Bars.slider.value = 1f;
        int routines = game.World.routines.runningCount;
        TapNow();
        game.Step();
        Assert.Equal(routines + 1, game.World.routines.runningCount);     // the Part's extra loop …
        Assert.True(Coach.rivalAgain.activeSelf);                          // … and the screen says so
        Assert.Equal("RIVAL STRIKES AGAIN!", Coach.rivalAgain.GetComponentInChildren<Text>().text);
        // The extra 0.1 s carries the clock past the label's own duration, so the check doesn't
        // fall on the boundary.
        game.RunFor(FightCoach.RivalAgainSeconds + 0.1f);
        Assert.False(Coach.rivalAgain.activeSelf);
    }

    [Fact]
    public void The_bar_lights_while_a_strike_is_affordable_and_marks_one_strike_cost()
    {
        DisarmOpponent();
        StartFight();
        WaitForOpening();
        game.Step();
        float cost = Bars.StaminaDecreaseAmount;
        Assert.Equal(0.2f, cost, 4);
        Assert.True(Coach.strikeReady);
        Assert.Equal(Coach.readyColor, Coach.staminaFill.color);
        // The fill is inset on both sides, so the usable width is the bar's width less two insets.
        // The mark stands at the left inset plus the cost's share of that width, a fifth of it at
        // a cost of 0.2.
        float w = Coach.staminaBar.sizeDelta.X - 2f * Coach.barInset;
        Assert.Equal(Coach.barInset + cost * w, Coach.costMark.anchoredPosition.X, 2);
        // Lit only while a strike leaves one more strike's cost: a strike below that tires the fighter.
        Bars.slider.value = 2f * cost + 0.005f;
        // Regeneration is stopped so that the bar stays at the values set by hand.
        Bars.startRegen = false;
        game.Step();
        Assert.True(Coach.strikeReady);
        // With a cost of 0.2 this is 0.395: a strike is affordable but would leave 0.195, short of
        // the next one, so the light goes out.
        Bars.slider.value = 2f * cost - 0.005f;
        game.Step();
        Assert.False(Coach.strikeReady);
        Assert.Equal(Coach.waitColor, Coach.staminaFill.color);
        Bars.slider.value = cost;           // at the cost exactly: the gate itself refuses
        game.Step();
        Assert.False(Coach.strikeReady);
    }

    /// <summary>
    /// Ties the light to the fight's real rule by striking up to twelve times, each time only once
    /// the bar is lit. The loop ends early if the player wins, since no opening would follow.
    /// </summary>
    [Fact]
    public void A_strike_taken_while_the_bar_is_lit_never_tires_the_fighter()
    {
        DisarmOpponent();
        StartFight();
        for (int i = 0; i < 12; i++)
        {
            game.RunUntil(() => Coach.strikeReady && !Player.hitdelay && !Player.comboHit, 5f, "the bar to light again");
            TapNow();
            game.RunFor(0.3f);
            Assert.False(Player.tired, $"strike {i + 1}, taken on a lit bar, tired the fighter");
            if (Player.playerWin) break;
        }
    }

    /// <summary>
    /// The line joins the two calculations above: the level gives g, and g with the stored strength
    /// gives both counts. Level 3 keeps g = 6, which reads 12 and 6 against strength 1 but 6 and 7
    /// against strength 0.
    /// </summary>
    [Theory]
    // level, stored "isBotStronger" → the stakes line; the race leaves 1 or 2 behind, the fight reads what is stored
    [InlineData(1, 1, "YOU NEED 8 HITS · RIVAL NEEDS 4")]
    [InlineData(3, 1, "YOU NEED 12 HITS · RIVAL NEEDS 6")]
    [InlineData(5, 1, "YOU NEED 22 HITS · RIVAL NEEDS 11")]
    [InlineData(3, 0, "YOU NEED 6 HITS · RIVAL NEEDS 7")]
    public void The_fight_start_says_how_many_landed_hits_each_side_needs(int level, int stronger, string line)
    {
        Refight(s => { s.SetInt("levelCounter", level); s.SetInt("isBotStronger", stronger); });
        Assert.True(Coach.stakes.activeSelf);
        Assert.Equal(line, StakesShown);
        TapNow();
        game.Step();
        Assert.False(Coach.stakes.activeSelf);
    }

    /// <summary>
    /// Switches language while the stakes line is on screen, so the text must be rebuilt from its
    /// numbers (8 and 4) and not just looked up again.
    /// </summary>
    [Fact]
    public void A_language_switch_relabels_the_fight_texts_and_keeps_their_numbers()
    {
        var i18n = Tempered.Services.OrvikManager.instance.i18nManager;
        try
        {
            i18n.SetLanguage("FR");
            game.Step();
            Assert.Equal("IL TE FAUT 8 COUPS · AU RIVAL 4", StakesShown);
            // A label hidden at the switch takes the new language when it shows.
            Coach.tiredLabel.SetActive(true);
            Assert.Equal("ÉPUISÉ !", Coach.tiredLabel.GetComponentInChildren<Text>().text);
            i18n.SetLanguage("DE");
            game.Step();
            Assert.Equal("DU BRAUCHST 8 TREFFER · RIVALE 4", StakesShown);
        }
        finally { i18n.SetLanguage("EN"); }
    }

    /// <summary>
    /// A saving of 1 pushes the strike cost down to its floor, so stamina can't interrupt the count
    /// of blows. The promise is read before the fight starts, and the limit of 50 ends the loop if
    /// the win never comes.
    /// </summary>
    [Fact]
    public void The_player_really_needs_the_hits_the_stakes_line_promised()
    {
        Refight(s => { s.SetInt("levelCounter", 1); s.SetInt("isBotStronger", 1); s.SetFloat("staminaDecreaseAmount", 1f); });
        DisarmOpponent();
        int promised = Coach.playerHits;
        StartFight();
        int attacks = 0;
        while (!Player.playerWin && attacks < 50)
        {
            Attack();
            attacks++;
        }
        Assert.Equal(promised, attacks);
        // The win panel comes with its sting.
        game.RunUntil(() => DuelUIManager.instance.Winpanel.activeSelf, 5f);
        Assert.Contains(game.World.audio.history, r => r.clip == Tempered.Content.SoundBank.Victory);
    }

    [Fact]
    public void The_rival_really_needs_the_hits_the_stakes_line_promised()
    {
        Refight(s => { s.SetInt("levelCounter", 1); s.SetInt("isBotStronger", 1); });
        int promised = Coach.rivalHits;
        StartFight();
        int strikes = 0;
        float last = Bars.healtSlider.value;
        // The condition runs repeatedly and doubles as a counter: each drop of the health bar by
        // more than 1e-4 is one landed strike. The finishing move is left out by the aiWin test
        // and added as the + 1 below, so a promise of 4 means three drops and the finish.
        game.RunUntil(() =>
        {
            float v = Bars.healtSlider.value;
            if (v < last - 1e-4f && !Player.aiWin) strikes++;
            last = v;
            return Player.aiWin;
        }, 60f, "the rival never finished the fight");
        Assert.Equal(promised, strikes + 1);     // the landed strikes, and the finishing move
    }
}

/// <summary>
/// Loses a fight on purpose and checks the advice on the fail panel, then replays fights at the
/// savings it names to see that the promised strike counts come out.
/// </summary>
public class DefeatHintTests : FightTest
{
    private void LoseTheFight()
    {
        StartFight();
        Bars.healtSlider.value = 0.05f;        // the rival's next strike is the finishing move
        game.RunUntil(() => DuelUIManager.instance.Failpanel.activeSelf, 20f, "the fail panel to show");
        game.Step();
    }

    private static DefeatHint Hint => DuelUIManager.instance.Failpanel.GetComponent<DefeatHint>();

    /// <summary>Strikes a fighter gets out of a full bar in a real fight at a stored stamina saving, until he tires.</summary>
    private int StrikesFromAFullBar(float saving)
    {
        Refight(s => { s.SetFloat("staminaDecreaseAmount", saving); s.SetInt("levelCounter", 5); });
        DisarmOpponent();
        StartFight();
        int strikes = 0;
        while (!Player.tired && strikes < 40)
        {
            WaitForOpening();
            // Held off before the tap and again after the run-out, because stamina regained in
            // between would pay for strikes that a single full bar doesn't hold.
            Bars.startRegen = false;
            float before = Bars.slider.value;
            TapNow();
            if (Bars.slider.value < before) strikes++;
            game.RunFor(0.3f);
            Bars.startRegen = false;
        }
        return strikes;
    }

    /// <summary>The stored saving once the levels up to <paramref name="shownLevel"/> are bought from <paramref name="bought"/> levels at <paramref name="saving"/>.</summary>
    private static float SavingAt(int bought, float saving, int shownLevel)
    {
        for (int shown = bought + 1; shown < shownLevel; shown++)
            saving += shown >= 6 ? GameManager.LateStaminaStep : Tuning.StaminaPerLevel;
        return saving;
    }

    /// <summary>
    /// The expected text is built from the hint's own fields, so the panel and the numbers can't
    /// drift apart. The fights at the end then test the numbers themselves.
    /// </summary>
    [Theory]
    // stored stamina levels bought, stored saving
    [InlineData(0, 0f)]
    [InlineData(6, 0.065f)]
    [InlineData(12, 0.1f)]
    public void The_defeat_panel_names_the_pace_and_the_nearest_stamina_level_that_buys_another_strike(int bought, float saving)
    {
        Refight(s => { s.SetInt("staminaLevel", bought); s.SetFloat("staminaDecreaseAmount", saving); });
        LoseTheFight();
        var hint = Hint;
        var texts = DuelUIManager.instance.Failpanel.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.text.StartsWith("STRIKE ONLY WHILE THE BAR IS LIT"));
        Assert.DoesNotContain(texts, t => t.text.Contains("STRONGER SWORD"));
        Assert.Contains(texts, t => t.text == $"STAMINA LV {hint.nextLevel}: {hint.strikesNext} STRIKES PER BAR (NOW {hint.strikesNow})");
        // The displayed level is bought + 1, so the hint must name one that is still to be bought.
        Assert.True(hint.nextLevel > bought + 1);
        Assert.True(hint.strikesNext > hint.strikesNow);
        Assert.Equal(1, store.GetInt(StoreKeys.StaminaCardPulse));
        Assert.Contains(game.World.audio.history, r => r.clip == Tempered.Content.SoundBank.Defeat);

        // The promise holds in the fight itself: today, at the level named, and one level short of it.
        int now = hint.strikesNow, next = hint.strikesNext, level = hint.nextLevel;
        Assert.Equal(now, StrikesFromAFullBar(saving));
        Assert.Equal(next, StrikesFromAFullBar(SavingAt(bought, saving, level)));
        // Shows that the named level is the nearest one. It is skipped when the level below is the
        // one the player already has, as with 6 bought and level 8 named, since the first fight
        // measured that case.
        if (level - 1 > bought + 1) Assert.Equal(now, StrikesFromAFullBar(SavingAt(bought, saving, level - 1)));
    }

    /// <summary>
    /// Six strikes need a cost below 1/6. Level 7 has a saving of 0.065 and costs 0.1675, which is
    /// too much; level 8 has 0.07 and costs 0.165, and five strikes then leave 0.175 for the sixth.
    /// </summary>
    [Fact]
    public void A_fresh_player_is_told_stamina_level_8_gives_six_strikes_a_bar()
    {
        Assert.Equal((8, 6), DefeatHint.FirstLevelWithMoreStrikes(0f, 1, Tuning.StaminaPerLevel, 5));
    }
}

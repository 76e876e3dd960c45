/*
 * Checks that a simulated player's rewarded habit shows up the same way in the player's own totals
 * and in the ads event counters. WinAFight does the shared part: it loads a level, lets the player
 * win, and steps the game until scene 0 is active again. By then the offer on the win panel has
 * been taken or declined, so the tests only compare totals. Each test passes in its own habit, or
 * null for a player that has none.
 */
using Tempered.Game;
using Tempered.Game.Duel;
using Tempered.Testing;

namespace Tempered.Tests.Services;

/// <summary>The simulated players' rewarded habit, on the fight's multiplied reward with a real (simulated) network.</summary>
public class SimulatedRewardedTests : AdsServiceTest
{
    /// <summary>Plays a fight the player wins with its first blow, then lets it go on until it leaves the win panel.</summary>
    private SimulatedPlayer WinAFight(RewardedHabit habit)
    {
        store.SetInt(StoreKeys.ReviewShown, 1);
        WaitUntilReady();
        game.LoadScene("Level 1");
        game.Step(2);
        AIController.instance.StaminaDecreaseAmount = 2f;   // the opponent never strikes
        var player = new SimulatedPlayer(PlayerPolicy.Steady, 60f) { rewarded = habit };
        while (player.now < 10f && !PlayerController.instance.DuelStarted) player.Step(game);
        DuelStaminaController.instance.AIHealthSlider.value = 0.05f;
        while (player.now < 60f && game.ActiveScene.buildIndex != 0) player.Step(game);
        // The loop above also ends at 60 simulated seconds, so this tells a player that left the
        // fight from one that got stuck.
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal(1, player.figures.fightsWon);
        return player;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_takes_the_offer_watches_it_for_the_time_it_chose_and_the_counters_say_so(bool throughToTheEnd)
    {
        // Half a spot is cut short, while 0.3 s more than a spot runs to its end; both count as
        // shown.
        var player = WinAFight(new RewardedHabit(kind => kind == "fight", () => throughToTheEnd ? SpotSeconds + 0.3f : SpotSeconds / 2f, () => false));
        Assert.Equal(1, player.adsSeen);
        Assert.Equal(throughToTheEnd ? 1 : 0, player.adsWatchedThrough);
        Assert.Equal(1, AdsEvent("rewarded_show"));
        Assert.Equal(throughToTheEnd ? 1 : 0, AdsEvent("rewarded_completed"));
        Assert.Equal(0, AdsEvent("rewarded_click"));
    }

    [Fact]
    public void Without_a_habit_the_player_declines_as_the_pacing_report_plays()
    {
        var player = WinAFight(null);
        Assert.Equal(0, player.adsSeen);
        Assert.Equal(0, AdsEvent("rewarded_show"));
    }

    [Fact]
    public void A_player_who_clicks_counts_one_click()
    {
        var player = WinAFight(new RewardedHabit(_ => true, () => SpotSeconds + 0.3f, () => true));
        Assert.Equal(1, AdsEvent("rewarded_click"));
        Assert.Equal(1, player.adsWatchedThrough);
    }
}

/*
 * Checks that the hit counts promised on the duel panel are the ones the fight then uses.
 * OpenPanel seeds the store, restarts so that the game starts from those values, and opens the
 * panel; the tests read its text, boss badge and counts. The last test carries the same store into
 * the fight scene and compares the promise with FightCoach and FightStakes.
 */
using Tempered.Engine;

namespace Tempered.Tests.Forge;

public class DuelStakesTests : GameTest
{
    private static UIManager Ui => UIManager.instance;
    private static DuelStakes Stakes => Ui.duelloPanel.GetComponent<DuelStakes>();
    private static string Line => Stakes.stakesText.GetComponent<Text>().text;

    private void OpenPanel(Action<MemoryProgressStore> seed)
    {
        seed(store);
        Restart();
        game.RunFor(0.2f);
        Ui.DuelloScene();
        game.Step(2);
    }

    [Theory]
    // level counter (absent = -1), stored "isBotStronger" → the stakes line before GO!
    [InlineData(-1, 1, "YOU NEED 8 HITS · RIVAL NEEDS 4")]
    [InlineData(1, 1, "YOU NEED 8 HITS · RIVAL NEEDS 4")]
    [InlineData(3, 1, "YOU NEED 12 HITS · RIVAL NEEDS 6")]
    public void The_panel_says_what_the_fight_will_ask_before_GO(int level, int stronger, string line)
    {
        // A level of -1 leaves the key unwritten and must read like level 1, 8 hits against 4;
        // level 3 asks 12 against 6.
        OpenPanel(s => { if (level >= 0) s.SetInt("levelCounter", level); s.SetInt("isBotStronger", stronger); });
        Assert.Equal(line, Line);
        Assert.False(Stakes.bossBadge.activeSelf);
    }

    [Fact]
    public void A_boss_level_is_announced_on_the_panel_with_its_hit_count()
    {
        OpenPanel(s => s.SetInt("levelCounter", 5));
        Assert.True(Stakes.bossBadge.activeSelf);
        Assert.Equal("BOSS · 22 HITS", Stakes.bossText.GetComponent<Text>().text);
        Assert.Equal("YOU NEED 22 HITS · RIVAL NEEDS 11", Line);
    }

    [Fact]
    public void Better_levels_in_green_still_get_told_what_the_fight_asks()
    {
        // Player 6 / 6 against 4 / 3: both of the player's numbers show green, the race still leaves the
        // rival "stronger" for the fight, and the fight asks twice the rival's hits.
        OpenPanel(s =>
        {
            // The player's stored levels count from 0 and are shown one higher, so 5 here is the 6
            // named above.
            s.SetInt("levelCounter", 2);
            s.SetInt("strengthLevel", 5);
            s.SetInt("staminaLevel", 5);
            s.SetInt("strBot", 4);
            s.SetInt("staBot", 3);
            s.SetInt("isBotStronger", 0);
        });
        Assert.Equal(0, store.GetInt("isBotStronger"));
        Assert.True(Stakes.playerLooksBetter);
        Assert.Equal("YOUR LEVELS LEAD, YET THE FIGHT ASKS 12 HITS TO THE RIVAL'S 6: PACE YOUR STRIKES", Line);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 0)]
    public void The_panel_and_the_fight_it_leads_to_agree_on_the_numbers(int level, int stronger)
    {
        OpenPanel(s => { s.SetInt("levelCounter", level); s.SetInt("isBotStronger", stronger); });
        // Taken as plain numbers before the scene changes, since Stakes looks the panel up again
        // at each use.
        var promised = (Stakes.playerHits, Stakes.rivalHits);
        // The race leaves "isBotStronger" as the panel expected; then the fight sets itself up.
        store.SetInt("isBotStronger", FightStakes.AfterRace(store.GetInt("isBotStronger")));
        game.LoadScene("Level 1");
        game.Step(2);
        FightCoach coach = null;
        // Searches every root, inactive children included, and keeps the first coach found.
        foreach (var root in DuelStaminaController.instance.gameObject.scene.rootObjects)
            if (coach == null) coach = root.GetComponentInChildren<FightCoach>(true);
        Assert.Equal(promised, (coach.playerHits, coach.rivalHits));
        // Recomputes the pair from the opponent's own hit index and the flag left after the race,
        // so panel, coach and formula must all agree.
        Assert.Equal(FightStakes.HitsNeeded(AIController.instance.getHitIndex, store.GetInt("isBotStronger")), promised);
    }
}

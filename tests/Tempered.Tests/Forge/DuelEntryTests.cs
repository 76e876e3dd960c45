/*
 * Covers the way from the forge to the duel: creating and rerolling the opponent's numbers,
 * comparing them with the player's on the duel panel, and leaving the panel for the race or for
 * more training. The arithmetic is tested directly through the static RerollRanges and Reroll, and
 * the rest through the store and the live UI. Stored player levels are one below the displayed
 * ones, so tests seed them one lower.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Forge;

public class DuelEntryTests : GameTest
{
    private static UIManager Ui => UIManager.instance;

    [Fact]
    public void First_launch_creates_an_opponent_four_or_five_above_the_scene_values()
    {
        Assert.Equal(1, store.GetInt("isBotStronger"));
        // InRange includes both ends, so the draw may add 4 or 5.
        Assert.InRange(store.GetInt("strBot"), Tuning.StartStrBot + 4, Tuning.StartStrBot + 5);
        Assert.InRange(store.GetInt("staBot"), Tuning.StartStaBot + 4, Tuning.StartStaBot + 5);
    }

    /// <summary>
    /// The result is level plus a when that is above 0, otherwise old plus 2. So 2 + 1 gives 3
    /// whatever the old number was, while 2 − 5 falls back to 7 + 2 = 9. randomy is only checked
    /// for having a range.
    /// </summary>
    [Theory]
    // randomy, strength level, a, stored strBot → new strBot
    [InlineData(3, 2, -5, 7, 9)]    // 2 − 5 is not above 0: the old number rises by 2
    [InlineData(3, 2, 1, 7, 3)]
    [InlineData(6, 4, 0, 1, 4)]
    public void Reroll_takes_the_level_plus_the_draw_or_raises_the_old_number(int randomy, int level, int a, int old, int expected)
    {
        Assert.True(UIManager.RerollRanges(randomy).HasValue);
        Assert.Equal(expected, UIManager.Reroll(level, a, old));
    }

    /// <summary>
    /// The rows sit on the edges of the two bands: 1 to 4 can lower the opponent, 5 to 9 cannot.
    /// </summary>
    [Theory]
    [InlineData(1, -5, 1, -5, 2)]
    [InlineData(4, -5, 1, -5, 2)]
    [InlineData(5, 0, 3, 0, 2)]
    [InlineData(9, 0, 3, 0, 2)]
    public void Reroll_draw_ranges_follow_randomy(int randomy, int aMin, int aMax, int bMin, int bMax)
    {
        var r = UIManager.RerollRanges(randomy).Value;
        Assert.Equal((aMin, aMax, bMin, bMax), (r.aMin, r.aMax, r.bMin, r.bMax));
    }

    /// <summary>
    /// The values just outside both bands give null, which means no reroll.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void Randomy_outside_one_to_nine_leaves_the_opponent_alone(int randomy) => Assert.Null(UIManager.RerollRanges(randomy));

    [Fact]
    public void After_a_won_fight_the_opponent_is_rerolled_at_the_next_training_start()
    {
        // The won flag asks for the reroll, which happens while the scene starts, hence the
        // Restart.
        store.SetInt("won", 1);
        store.SetInt("randomy", 7);
        store.SetInt("strengthLevel", 5);      // displayed 6
        store.SetInt("staminaLevel", 3);       // displayed 4
        Restart();
        // randomy 7 draws a from 0 to 3 and b from 0 to 2, so the bounds are 6 + 0 to 6 + 3 and 4
        // + 0 to 4 + 2.
        Assert.InRange(store.GetInt("strBot"), 6, 9);
        Assert.InRange(store.GetInt("staBot"), 4, 6);
    }

    /// <summary>
    /// Averages decide the outcome: (6 + 4) / 2 equals (5 + 5) / 2, so results is 1 and the bot is
    /// not stronger. 2.5 against 3 gives 0, and 9 against 2 gives 2. The colours compare strength
    /// alone, which is why the tied first row is still green against red.
    /// </summary>
    [Theory]
    // strength, stamina (displayed), strBot, staBot → isBotStronger, results, player str colour, bot str colour
    [InlineData(6, 4, 5, 5, 0, 1, "green", "red")]
    [InlineData(3, 2, 3, 3, 1, 0, "grey", "grey")]
    [InlineData(9, 9, 2, 2, 0, 2, "green", "red")]
    [InlineData(1, 1, 4, 4, 1, 0, "red", "green")]
    public void The_panel_compares_averages_and_records_the_expected_outcome(int str, int sta, int strBot, int staBot,
        int botStronger, int results, string playerColour, string botColour)
    {
        store.SetInt("strengthLevel", str - 1);
        store.SetInt("staminaLevel", sta - 1);
        store.SetInt("strBot", strBot);
        store.SetInt("staBot", staBot);
        game.RunFor(0.2f);     // the comparison starts 0.1 s in
        Assert.Equal(botStronger, store.GetInt("isBotStronger"));
        Ui.DuelloScene();
        Assert.Equal(results, store.GetInt("results"));
        Assert.Equal(str.ToString(), Ui.playerStr.text);
        Assert.Equal(strBot.ToString(), Ui.botStr.text);
        Assert.Equal(Colour(playerColour), Ui.playerStr.color);
        Assert.Equal(Colour(botColour), Ui.botStr.color);
    }

    /// <summary>
    /// Any other name falls through to grey, so a misspelt colour in a row would be compared as
    /// grey.
    /// </summary>
    private static Color Colour(string name) => name switch
    {
        "green" => UIManager.StatGreen,
        "red" => UIManager.StatRed,
        _ => UIManager.StatGrey,
    };

    [Fact]
    public void Opening_the_panel_swaps_screens_and_keep_training_swaps_back()
    {
        // Switched on by hand so that the click does not depend on training progress.
        Ui.duelloButton.GetComponent<Button>().interactable = true;
        game.Click(Ui.duelloButton);
        Assert.True(Ui.duelloPanel.activeSelf);
        Assert.False(Ui.gamePanel.activeSelf);
        Assert.False(Ui.gameCam.activeSelf);
        Assert.True(Ui.duelloStatCam.activeSelf);
        Assert.Equal(1, store.GetInt("handDuelloTutorial"));
        Assert.Contains(game.World.haptics.records, r => r.kind == HapticKind.Vibrate && r.milliseconds == 10);

        game.Click(GameObjectNamed("KeepTraining"));
        Assert.False(Ui.duelloPanel.activeSelf);
        Assert.True(Ui.gamePanel.activeSelf);
        Assert.True(Ui.gameCam.activeSelf);
    }

    [Fact]
    public void Go_loads_the_race_scene()
    {
        Ui.DuelloScene();
        game.Click(GameObjectNamed("GoDuello"));
        // The scene change needs frames to complete before the active scene is read.
        game.Step(2);
        Assert.Equal("SwordDuello", game.ActiveScene.name);
        Assert.Equal(2, game.ActiveScene.buildIndex);
    }

    [Fact]
    public void Keep_training_closes_the_panel_and_the_forge_answers_again()
    {
        // Opens and closes the panel by direct calls; the tap then proves that the forge takes
        // input again.
        Ui.DuelloScene();
        Ui.KeepTrainingButton();
        TapForge();
        Assert.True(AnimationController.instance.comboHit);
    }

    [Fact]
    public void The_joystick_turns_the_panel_sword()
    {
        Ui.DuelloScene();
        var stick = GameObjectNamed("Joystick");
        var holder = stick.GetComponent<Joystick>();
        var centre = ((RectTransform)stick.transform).screenRect.center;
        var steer = Ui.duelloStatsObject.GetComponentInChildren<swordController>();
        var before = steer.transform.rotation;
        game.Input.PointerDown(centre.X, centre.Y);
        // The press gets a frame of its own, so the stick is held at its centre before the drag
        // begins.
        game.Step();
        game.Input.PointerMove(centre.X + 70, centre.Y);
        // The sword turns over several frames while the stick is held 70 to the right.
        game.Step(20);
        Assert.True(holder.Horizontal > 0.5f);
        Assert.NotEqual(before, steer.transform.rotation);
        // Letting go must bring the stick back to exactly 0, or the sword would keep turning.
        game.Input.PointerUp();
        game.Step();
        Assert.Equal(0f, holder.Horizontal);
    }
}

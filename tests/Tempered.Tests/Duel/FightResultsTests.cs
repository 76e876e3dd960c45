/*
 * Plays whole fights through the FightTest helpers and checks what the results screen makes of
 * them: the combo text during the fight, then the panels, cameras, money and level count after a
 * win or a loss. The end is brought close by setting a health bar to 0.05, so the next blow
 * finishes. Each stage waits on a condition with a time limit, and the stages must run in order
 * because each starts from the state the last one left.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Duel;

/// <summary>The results screen inside the real fight: taps drive the combo display, defeats start the sequences.</summary>
public class FightResultsTests : FightTest
{
    /// <summary>
    /// Level 3 and 50 coins are the starting values that the later checks of level and money are
    /// measured against.
    /// </summary>
    public FightResultsTests() : base(s => { s.SetInt("levelCounter", 3); s.SetInt("money", 50); }) { }

    private static DuelUIManager Ui => DuelUIManager.instance;

    /// <summary>
    /// Follows the display through its states: "one" on the opening attack, "grow" on a combo
    /// attack, and "zero" once the window closes, after which the text is switched off.
    /// </summary>
    [Fact]
    public void Attacks_drive_the_combo_display_and_the_window_closing_shrinks_it()
    {
        DisarmOpponent();
        StartFight();
        Assert.False(Ui.taptoStartText.gameObject.activeSelf);
        WaitForOpening();
        TapNow();
        game.Step();
        Assert.Equal("one", Ui.comboAnim.currentState);
        Assert.True(Ui.comboText.enabled);
        Assert.Equal("COMBO x" + Player.comboCount, Ui.comboText.text);
        // A tap inside the window is a combo attack: the display grows.
        for (int i = 0; i < 40 && Player.first == false; i++) TapNow();
        Assert.True(Player.first);
        Assert.Equal("grow", Ui.comboAnim.currentState);
        // Two waits, because the text is still enabled when the shrinking starts and goes only
        // later.
        game.RunUntil(() => Ui.comboAnim.currentState == "zero", 1f);
        game.RunUntil(() => !Ui.comboText.enabled, 1.5f);
    }

    [Fact]
    public void A_won_fight_pays_from_the_opponents_bounds_and_returns_to_the_forge()
    {
        game.Step("the last blow wins the fight", () =>
        {
            DisarmOpponent();
            StartFight();
            // Less than one blow is left, so the single attack below becomes the finishing move.
            Bars.AIHealthSlider.value = 0.05f;
            Attack();
            Assert.True(Player.playerWin);
        });
        game.Step("the win panel counts the level and draws the reward from the bounds", () =>
        {
            game.RunUntil(() => Ui.Winpanel.activeSelf, 4f);
            // The win alone moves the stored level from 3 to 4, before the player has chosen how
            // to leave.
            Assert.Equal(4, store.GetInt("levelCounter"));
            Assert.InRange(Ui.rewardWinInt, Level1Scene.MoneyAwardMin, Level1Scene.MoneyAwardMax);
        });
        game.Step("declining takes the reward home to the forge", () =>
        {
            game.RunUntil(() => Ui.gobackButton.activeSelf, 4f);
            // The first defeated opponent of an install asks for a rating over the panel; it is closed first.
            game.Click(GameObjectNamed("NotNow"));
            game.Click(Ui.gobackButton);
            // The fight began with 50 coins, so this range means a reward of 200 to 400 was added.
            Assert.InRange(store.GetInt("money"), 250, 450);
            game.Step(2);
            Assert.Equal(0, game.ActiveScene.buildIndex);
            // Time.timeScale is global, so a slowed clock would carry over into the forge.
            Assert.Equal(1f, Time.timeScale);
        });
    }

    /// <summary>
    /// The opponent is left armed here, because it has to land the last blow itself.
    /// </summary>
    [Fact]
    public void A_lost_fight_turns_to_the_loss_camera_and_offers_only_the_way_back()
    {
        game.Step("the opponent finishes a nearly beaten player", () =>
        {
            StartFight();
            Bars.healtSlider.value = 0.05f;
            game.RunUntil(() => Player.aiWin, 8f, "the opponent to finish the fight");
        });
        game.Step("the loss camera takes over from the fight camera", () =>
        {
            var fightCamera = GameObjectNamed("FightCamera");
            var lossCamera = GameObjectNamed("LossCamera");
            game.RunUntil(() => lossCamera.activeSelf, 2f);
            Assert.False(fightCamera.activeSelf);
        });
        game.Step("the fail panel offers only the way back, unpaid", () =>
        {
            game.RunUntil(() => Ui.Failpanel.activeSelf, 2.5f);
            Assert.False(Ui.Winpanel.activeSelf);
            // A loss leaves the level at 3, and below neither the money nor the count of wins
            // changes.
            Assert.Equal(3, store.GetInt("levelCounter"));
            game.Click(GameObjectNamed("ContinueButton"));
            Assert.Equal(50, store.GetInt("money"));
            Assert.Equal(0, store.GetInt("won"));
            game.Step(2);
            Assert.Equal(0, game.ActiveScene.buildIndex);
        });
    }
}

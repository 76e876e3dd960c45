/*
 * Plays a duel to its result, leaves the result panel and checks what the forge shows from the
 * store. The seeds handed to the base class give level 2, one earlier win and an opponent at 20
 * and 20, so each test can tell a changed value from a kept one. Two frames run after the click,
 * before the forge is read.
 */
using Tempered.Engine;

namespace Tempered.Tests.Duel;

public class BackToTrainingTests : ResultsTest
{
    public BackToTrainingTests() : base(s =>
    {
        s.SetInt("levelCounter", 2);
        s.SetInt("duelWins", 1);
        s.SetInt("strengthLevel", 5);     // shown 6
        s.SetInt("staminaLevel", 3);      // shown 4
        s.SetInt("strBot", 20);
        s.SetInt("staBot", 20);
    })
    { }

    [Fact]
    public void After_a_declined_win_the_forge_shows_the_new_level_the_trophy_and_the_rerolled_opponent()
    {
        StartWin();
        RunWinToTheEnd();
        game.Click(ui.gobackButton);
        // Read after the click, because declining stores the draw that selects the reroll ranges
        // checked below.
        int randomy = store.GetInt("randomy");
        game.Step(2);

        Assert.Equal(0, game.ActiveScene.buildIndex);
        var training = UIManager.instance;
        Assert.Equal("2", training.duelWinText.text);
        // Level 3 of the strip is the current one; the two before it are done.
        Assert.Equal(UIManager.StripGreen, training.levelImages[2].GetComponent<Image>().color);
        Assert.Equal(UIManager.StripGrey, training.levelImages[1].GetComponent<Image>().color);
        Assert.True(training.levelImages[1].transform.GetChild(2).gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Without ranges the seeded 20 and 20 must remain. The bases 6 and 4 are the shown levels,
        // one above the stored 5 and 3.
        var ranges = UIManager.RerollRanges(randomy);
        if (ranges is { } r)
        {
            Assert.InRange(store.GetInt("strBot"), 6 + r.aMin, 6 + r.aMax);
            Assert.InRange(store.GetInt("staBot"), 4 + r.bMin, 4 + r.bMax);
        }
        else Assert.Equal((20, 20), (store.GetInt("strBot"), store.GetInt("staBot")));
    }

    [Fact]
    public void After_a_loss_the_opponent_stays_and_the_level_does_not_move()
    {
        store.SetInt("isBotStronger", 1);
        StartLoss();
        game.RunFor(2.1f);
        game.Click(GameObjectNamed("ContinueButton"));
        game.Step(2);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal((20, 20), (store.GetInt("strBot"), store.GetInt("staBot")));
        // Index 1 is level 2, the seeded one, still marked as current.
        Assert.Equal(UIManager.StripGreen, UIManager.instance.levelImages[1].GetComponent<Image>().color);
        Assert.Equal("1", UIManager.instance.duelWinText.text);
    }
}

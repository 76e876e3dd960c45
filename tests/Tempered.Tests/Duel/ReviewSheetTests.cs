/*
 * Checks that the first won fight of an install brings up the rating sheet, and that either answer
 * closes it without holding up the result. WinFight plays a quick win, after which the opponent's
 * fall triggers the request. The stored ReviewShown mark keeps later wins quiet.
 */
using Tempered.Services;

namespace Tempered.Tests.Duel;

public class ReviewSheetTests : FightTest
{
    private void WinFight()
    {
        // Costs more than a full bar of 1, which keeps the opponent from striking during the
        // set-up.
        Ai.StaminaDecreaseAmount = 2f;
        TapNow();
        game.RunUntil(() => !Player.hitdelay, 1f);
        game.Step();
        // Less than one blow remains, so the tap that follows wins.
        Bars.AIHealthSlider.value = 0.05f;
        TapNow();
        Assert.True(Player.playerWin);
    }

    private static RatingSheet Sheet => (RatingSheet)AppReview.instance._reviewManager;

    [Fact]
    public void The_first_won_fight_of_an_install_shows_the_rating_sheet_once()
    {
        WinFight();
        game.RunFor(1.25f);
        Assert.False(Sheet.showing);
        Assert.Equal(0, store.GetInt("ReviewShown"));
        // Crosses the 1.3 s at which the opponent falls. The mark is stored then, before the sheet
        // itself is visible.
        game.RunFor(0.1f);
        Assert.Equal(1, store.GetInt("ReviewShown"));
        // 0.1 s of game time in the defeat's slow motion, then a request answered a frame later.
        game.RunUntil(() => Sheet.showing, 1f);
        Assert.NotNull(AppReview.instance._playReviewInfo);

        game.Click(GameObjectNamed("Star4"));
        Assert.Contains(game.Log, l => l.text == "[Review] rated 4 of 5 stars");
        game.RunUntil(() => !Sheet.showing, 1f);
        game.Step();
        Assert.Null(AppReview.instance._playReviewInfo);

        // Later wins, after a restart too, ask for nothing.
        Refight();
        // The mark outlives the refight, so this win logs no review line.
        WinFight();
        game.RunFor(2f);
        Assert.False(Sheet.showing);
        Assert.DoesNotContain(game.Log, l => l.text.StartsWith("[Review]"));
    }

    [Fact]
    public void Not_now_closes_the_sheet_and_the_fight_goes_on_to_its_result()
    {
        WinFight();
        game.RunUntil(() => Sheet.showing, 2f);
        game.Click(GameObjectNamed("NotNow"));
        Assert.False(Sheet.showing);
        Assert.Contains(game.Log, l => l.text == "[Review] not now");
        game.RunUntil(() => DuelUIManager.instance.Winpanel.activeSelf, 4f);
    }
}

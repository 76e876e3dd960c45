using System.Numerics;
using Tempered.Engine;
using Tempered.Services;
using Tempered.Testing;
using Tempered.Tests.Duel;

namespace Tempered.Tests.Forge;

/// <summary>A quick second click after "NO THANKS" takes the player back to the forge, where nothing may catch it.</summary>
public class SceneChangeTapTests : ResultsTest
{
    public SceneChangeTapTests() : base(s =>
    {
        s.SetInt("money", 5000);                 // every card is affordable, so a stray press would buy
        s.SetInt("levelCounter", 2);
        s.SetInt("isBotStronger", 0);
    })
    { }

    private void Press(Vector2 p) { game.Input.PointerDown(p.X, p.Y); game.Step(); }
    private void Release() { game.Input.PointerUp(); game.Step(); }

    /// <summary>Clicks "NO THANKS", then clicks the same place again <paramref name="framesBetween"/> frames after the release.</summary>
    private int LevelsBoughtByADoubleClick(int framesBetween)
    {
        StartWin();
        RunWinToTheEnd();
        game.RunFor(1f);
        var at = HeadlessRunner.ScreenCentreOf(ui.gobackButton);
        Press(at);
        Release();
        game.Step(framesBetween);
        Press(at);
        Release();
        game.RunFor(1f);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        return store.GetInt("incomeLevel") + store.GetInt("strengthLevel") + store.GetInt("staminaLevel");
    }

    [Fact]
    public void Without_the_guard_the_second_click_of_a_double_click_buys_a_level_on_the_forge()
    {
        game.PressGuards = false;
        Assert.Equal(1, LevelsBoughtByADoubleClick(0));
    }

    [Theory]
    [InlineData(0)]    // the second press comes in the very frame the forge is loaded: it began before the load
    [InlineData(3)]    // a few frames into the forge
    [InlineData(12)]   // 0.2 s into the forge
    public void A_click_in_the_first_quarter_second_after_the_load_lands_nowhere(int framesBetween)
    {
        game.PressGuards = true;
        Assert.Equal(0, LevelsBoughtByADoubleClick(framesBetween));
    }

    [Fact]
    public void After_the_quarter_second_the_forge_takes_clicks_again()
    {
        game.PressGuards = true;
        Assert.Equal(1, LevelsBoughtByADoubleClick(30));
    }

    [Fact]
    public void A_press_held_through_the_load_is_ignored_until_it_is_let_go()
    {
        game.PressGuards = true;
        StartWin();
        RunWinToTheEnd();
        game.RunFor(1f);
        game.Click(ui.gobackButton);
        var forge = GameTest.ForgePoint;
        game.Input.PointerDown(forge.X, forge.Y);           // held while the forge loads
        game.RunFor(0.6f);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.False(AnimationController.instance.comboHit);
        Assert.False(Input.GetMouseButton(0));
        game.Input.PointerUp();
        game.Step();
        game.Input.Tap(forge.X, forge.Y);                   // a fresh press is a blow
        Assert.True(AnimationController.instance.comboHit);
    }
}

/// <summary>A card that has just turned between its paid and its free face ignores the quick second tap.</summary>
public class FlippedCardTests : GameTest
{
    private static UIManager Ui => UIManager.instance;

    public FlippedCardTests() : base(s =>
    {
        s.SetInt("incomeLevel", 1);              // shown level 2: a card that offers a free level when money is short
        s.SetInt("strengthLevel", 1);
    })
    { }

    [Fact]
    public void Buying_one_upgrade_then_tapping_the_card_that_turned_free_opens_no_sponsored_card()
    {
        var gm = GameManager.instance;
        int income = gm.incomeMoney, strength = gm.strengthMoney;
        store.SetInt("money", Math.Max(income, strength));
        game.RunFor(UIManager.FlipGuardSeconds);             // the free faces turned paid with the money: let that settle
        Assert.True(Ui.incomeButton.GetComponent<Button>().interactable);
        var ads = OrvikManager.instance.adsManager;
        int asked = ads.rewardedRequests;

        game.Click(Ui.strengthButton);                       // pays; the income card turns free at once
        Assert.Equal(2, store.GetInt("strengthLevel"));
        Assert.True(Ui.incomeButton.transform.GetChild(ChildSlots.UpgradeRewardMarker).gameObject.activeSelf);
        Assert.True(Ui.JustFlipped(UpgradeTrack.Income));

        game.Step(3);
        game.Click(Ui.incomeButton);                         // the quick second tap of a two-upgrade habit
        Assert.Equal(asked, ads.rewardedRequests);
        Assert.Equal(1, store.GetInt("incomeLevel"));

        game.RunFor(UIManager.FlipGuardSeconds);
        Assert.False(Ui.JustFlipped(UpgradeTrack.Income));
        game.Click(Ui.incomeButton);                         // a deliberate tap later asks for the advertisement
        Assert.Equal(asked + 1, ads.rewardedRequests);
    }

    [Fact]
    public void A_card_that_only_became_affordable_takes_the_tap_at_once()
    {
        store.SetInt("money", 10000);                         // the stamina card (shown level 1) was locked
        game.Step();
        Assert.False(Ui.JustFlipped(UpgradeTrack.Stamina));   // locked to affordable is paid to paid
        game.Click(Ui.staminaButton);
        Assert.Equal(1, store.GetInt("staminaLevel"));
    }
}

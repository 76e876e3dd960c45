/*
 * Checks the forge's main screen: the three upgrade cards, the duel level strip, the settings
 * panel and the way into a slicing run. Most tests write store keys and step the game so the
 * screen redraws from them, then read the widgets or click and read the store back. Settings that
 * are applied at start-up need a restart instead. Stored levels count from zero, while the cards
 * show them from one.
 */
using Tempered.Engine;
using Tempered.Services;
using Tempered.Scenes;

namespace Tempered.Tests.Forge;

public class TrainingScreenTests : GameTest
{
    private static UIManager Ui => UIManager.instance;

    /// <summary>
    /// Packs what tells a card's states apart into one comparable value. Locked is (false, true,
    /// 0.5, false) and affordable is (true, true, 1, false); child 4 is the marker of a free,
    /// rewarded level.
    /// </summary>
    private static (bool interactable, bool priceShown, float priceAlpha, bool marker) StateOf(GameObject button, Text price) =>
        (button.GetComponent<Button>().interactable, price.gameObject.activeSelf, price.color.a, button.transform.GetChild(4).gameObject.activeSelf);

    [Fact]
    public void Fresh_install_shows_three_locked_buttons_with_half_transparent_prices_of_50()
    {
        Assert.Equal((false, true, 0.5f, false), StateOf(Ui.incomeButton, Ui.incomeMoneyText));
        Assert.Equal((false, true, 0.5f, false), StateOf(Ui.strengthButton, Ui.strengthMoneyText));
        Assert.Equal((false, true, 0.5f, false), StateOf(Ui.staminaButton, Ui.staminaMoneyText));
        Assert.Equal("50", Ui.incomeMoneyText.text);
        Assert.Equal(1f, Ui.incomeMoneyLevelText.color.a);    // income keeps its level text as it is
        Assert.Equal(0.5f, Ui.strengthMoneyLevelText.color.a);
        Assert.Equal("0", Ui.moneyText.text);
        Assert.Equal("LVL 1", Ui.TopLevelText.text);
    }

    [Fact]
    public void Enough_money_makes_a_button_affordable_and_a_click_buys_through_the_interstitial()
    {
        store.SetInt("money", 60);
        game.Step();
        Assert.Equal((true, true, 1f, false), StateOf(Ui.incomeButton, Ui.incomeMoneyText));
        game.Click(Ui.incomeButton);
        // 60 less the first price of 50 leaves 10.
        Assert.Equal(10, store.GetInt("money"));
        Assert.Equal(1, store.GetInt("incomeLevel"));
        Assert.Contains(game.World.haptics.records, r => r.kind == HapticKind.Pop);
        game.Step();
        Assert.Equal("2", Ui.incomeMoneyLevelText.text);
        Assert.Equal((50 + Tuning.PriceStep).ToString(), Ui.incomeMoneyText.text);
    }

    [Fact]
    public void From_level_two_without_money_the_button_offers_a_rewarded_level()
    {
        store.SetInt("incomeLevel", 1);
        game.RunFor(UIManager.FlipGuardSeconds);            // the card turned free under the player's eyes: let it settle
        var (interactable, priceShown, _, marker) = StateOf(Ui.incomeButton, Ui.incomeMoneyText);
        Assert.False(priceShown);
        Assert.True(marker);
        Assert.Same(GameManager.instance.incomeFree, Ui.incomeButton.GetComponent<Image>().sprite);

        var ads = OrvikManager.instance.adsManager;
        int asked = ads.rewardedRequests;
        Ui.incomeButton.GetComponent<Button>().interactable = true;   // the offer leaves the button as it was
        game.Click(Ui.incomeButton);
        Assert.Equal(asked + 1, ads.rewardedRequests);
        Assert.Equal(1, store.GetInt("incomeLevel"));                  // nothing ready: no reward, nothing bought
    }

    [Fact]
    public void After_a_rewarded_level_the_next_must_be_paid_and_a_press_without_money_only_clears_the_flag()
    {
        // Stored level 1 without money would normally offer a free level. The reward lifts it to 2
        // and sets the flag, so the card shows a locked price instead of a second offer.
        store.SetInt("strengthLevel", 1);
        GameManager.instance.StrengthMoneyLevelRewarded();
        game.Step();
        Assert.Equal((false, true, 0.5f, false), StateOf(Ui.strengthButton, Ui.strengthMoneyText));

        // Calls the handler directly, because the card is not interactable at this point. The
        // press uses up the flag but leaves level and money alone.
        Ui.StrengthButton();
        Assert.False(Ui.isRewardedWatchedforStrength);
        Assert.Equal(0, store.GetInt("isRewardedWatchedforStrength"));
        Assert.Equal(2, store.GetInt("strengthLevel"));
        Assert.Equal(0, store.GetInt("money"));
    }

    /// <summary>
    /// The highlighted place is (levelCounter - 1) mod 5: level 5 gives 4, and level 7 wraps round
    /// to 1. At level 0 nothing is expected to be highlighted, written as -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(7, 1)]
    public void The_level_strip_highlights_the_current_duel_level(int levelCounter, int green)
    {
        store.SetInt("levelCounter", levelCounter);
        game.Step();
        for (int k = 0; k < 5; k++)
        {
            var img = Ui.levelImages[k].GetComponent<Image>();
            var expected = k == green ? UIManager.StripGreen : UIManager.StripGrey;
            // With no current level the colours and marks are not checked, only the slider and the
            // end labels.
            if (green < 0) continue;
            Assert.Equal(expected, img.color);
            // Child 2 marks levels already passed, so it shows on places before the current one
            // and not on the current one itself.
            Assert.Equal(k < green, Ui.levelImages[k].transform.GetChild(2).gameObject.activeSelf);
        }
        // Five places leave four gaps, so each step fills a quarter: place 1 gives 0.25 and place
        // 4 gives a full bar.
        if (green >= 0) Assert.Equal(green * 0.25f, Ui.LevelSlider.fillAmount, 5);
        else Assert.Equal(0f, Ui.LevelSlider.fillAmount);
        Assert.Equal("1", Ui.level1text.text);
        Assert.Equal("5", Ui.level5text.text);
    }

    [Fact]
    public void Settings_button_opens_the_panel_and_the_sound_toggle_mutes_and_marks()
    {
        var settings = OrvikManager.instance.settingManager;
        Assert.False(settings.isShown);
        game.Click(GameObjectNamed("SettingsButton"));
        Assert.True(settings.isShown);
        game.Click(settings.soundbutton);
        Assert.Equal(0, store.GetInt("sound"));
        Assert.Equal(0f, AudioListener.volume);
        // Child 0 of a toggle is its "off" mark, shown while the setting is stored as 0.
        Assert.True(settings.soundbutton.transform.GetChild(0).gameObject.activeSelf);
        game.Click(settings.soundbutton);
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal(1f, AudioListener.volume);
        game.Click(settings.bClose);
        Assert.False(settings.isShown);
    }

    [Fact]
    public void Stored_sound_off_is_restored_at_start()
    {
        store.SetInt("sound", 0);
        store.SetInt("haptic", 0);
        // The values must be in the store before the restart, since this test covers what start-up
        // reads from it.
        Restart();
        Assert.Equal(0f, AudioListener.volume);
        var settings = OrvikManager.instance.settingManager;
        Assert.True(settings.soundbutton.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(settings.hapticbutton.transform.GetChild(0).gameObject.activeSelf);
    }
}

/// <summary>
/// Follows the slice button from disabled, through a filled gauge, to the loaded run. The button is
/// enabled as soon as the gauge fills, but the click waits until it has moved into place.
/// </summary>
public class SliceEntryTests : GameTest
{
    [Fact]
    public void A_full_slicing_gauge_enables_the_slice_button_and_a_click_opens_the_run()
    {
        var ui = UIManager.instance;
        var forge = AnimationController.instance;
        Assert.False(ui.sliceButton.GetComponent<Button>().interactable);
        for (int k = 0; k < 40; k++) { forge.i = 100f; forge.SwordBlendShape(); }
        Assert.True(ui.sliceButton.GetComponent<Button>().interactable);
        game.RunFor(1.2f);   // the buttons have bounced into place
        game.Click(ui.sliceButton);
        game.Step();
        Assert.Equal(1, game.ActiveScene.buildIndex);
    }
}

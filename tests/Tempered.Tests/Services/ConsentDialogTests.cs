/*
 * Clicks through the consent dialog and checks what it stores, what the ad network is told and
 * which pages it shows. Page 1 leads by "No" to page 2, and "Choose" there leads to page 3 with
 * the ads and analytics toggles. Accepting on any page stores both answers, closes the dialog and
 * calls the callback given to Show. Tests about earlier answers write them to the store before
 * OpenDialog, because the toggles are set from it.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ConsentDialogTests : AdsServiceTest
{
    private static GdprManager Dialog => Hub.gdprManager;

    /// <summary>
    /// Counts calls of the close callback, so a test can tell exactly one call from none or two.
    /// </summary>
    private int _closed;

    private void OpenDialog()
    {
        WaitUntilReady();
        Dialog.Show(() => _closed++);
        game.Step();
        Assert.True(Dialog.step1.activeSelf);
    }

    /// <summary>Page 1 "No", page 2 "Choose": the player is on the page with the toggles.</summary>
    private void ToChoicePage()
    {
        game.Click(Dialog.bS1No);
        game.Click(Dialog.bS2Next);
        Assert.True(Dialog.step3.activeSelf);
    }

    // Consent never given is not consent: before the player's first answer nothing on the choice page is ticked.
    [Fact]
    public void Before_any_answer_the_choice_page_starts_with_both_off_and_saves_what_the_player_ticks()
    {
        OpenDialog();
        game.Click(Dialog.bS1No);
        Assert.True(Dialog.step2.activeSelf);
        Assert.False(Dialog.step1.activeSelf);
        game.Click(Dialog.bS2Next);
        Assert.True(Dialog.step3.activeSelf);
        Assert.False(Dialog.togAds.isOn);
        Assert.False(Dialog.togAnalytics.isOn);
        game.Click(Dialog.togAnalytics);
        game.Click(Dialog.bS3Accept);

        // The default of -1 separates a stored refusal from a missing key: leaving ads unticked
        // must write a 0, not leave the store empty.
        Assert.Equal(0, store.GetInt("GDPR_ADS1", -1));
        Assert.Equal(1, store.GetInt("GDPR_ANALYTICS1", -1));
        Assert.False(Dialog.isShown);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Once_answered_the_choice_page_shows_the_answer_and_ads_off_leaves_analytics_on()
    {
        store.SetInt("GDPR_ADS1", 1);
        store.SetInt("GDPR_ANALYTICS1", 1);
        OpenDialog();
        ToChoicePage();
        Assert.True(Dialog.togAds.isOn);
        Assert.True(Dialog.togAnalytics.isOn);
        // The toggle starts on from the stored answer, so one click turns it off.
        game.Click(Dialog.togAds);
        Assert.False(Dialog.togAds.isOn);
        game.Click(Dialog.bS3Accept);

        Assert.Equal(0, store.GetInt("GDPR_ADS1"));
        Assert.Equal(1, store.GetInt("GDPR_ANALYTICS1"));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Before_the_answer_the_network_is_told_no_and_the_answer_through_the_settings_panel_reaches_it()
    {
        WaitUntilReady();
        // With nothing stored, the network must start out without consent.
        Assert.False(Sdk.hasUserConsent);
        UIManager.instance.Settings();
        game.Step(2);
        game.Click(Hub.settingManager.bDataPrivacy);
        ToChoicePage();
        // No answer exists yet, so the toggle starts off and this click gives consent.
        game.Click(Dialog.togAds);
        game.Click(Dialog.bS3Accept);
        Assert.True(Sdk.hasUserConsent);
        Assert.False(Sdk.isAgeRestrictedUser);

        game.Click(Hub.settingManager.bDataPrivacy);
        ToChoicePage();
        Assert.True(Dialog.togAds.isOn);
        // The dialog now opens with the earlier answer ticked, so the same click withdraws
        // consent, and the network has to follow without a restart.
        game.Click(Dialog.togAds);
        game.Click(Dialog.bS3Accept);
        Assert.False(Sdk.hasUserConsent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Accept_all_gives_both_consents_from_either_page(int page)
    {
        // Both answers start as refusals, so the 1s found later can only come from the accept
        // button.
        store.SetInt("GDPR_ADS1", 0);
        store.SetInt("GDPR_ANALYTICS1", 0);
        OpenDialog();
        Assert.False(Dialog.togAds.isOn);
        Assert.False(Dialog.togAnalytics.isOn);
        if (page == 2) game.Click(Dialog.bS1No);
        game.Click(page == 1 ? Dialog.bS1Accept : Dialog.bS2Accept);
        Assert.Equal(1, store.GetInt("GDPR_ADS1"));
        Assert.Equal(1, store.GetInt("GDPR_ANALYTICS1"));
        Assert.False(Dialog.isShown);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Back_returns_to_the_explanation_and_nothing_is_stored_until_a_choice_is_made()
    {
        OpenDialog();
        ToChoicePage();
        // The tick changes only the toggle on screen. Going back must leave the key absent, since
        // even a stored 0 would count as an answer.
        game.Click(Dialog.togAnalytics);
        game.Click(Dialog.bS3Back);
        Assert.True(Dialog.step2.activeSelf);
        Assert.False(store.HasKey("GDPR_ANALYTICS1"));
        Assert.Equal(0, _closed);
    }

    [Fact]
    public void The_partners_listed_are_the_displayed_ones_in_order_and_each_opens_its_own_page()
    {
        var shown = Dialog.privacies.Where(p => p.display).ToList();
        Assert.NotEmpty(shown);
        // At least one partner must be hidden, or the count below would pass even if the display
        // flag were ignored.
        Assert.Contains(Dialog.privacies, p => !p.display);
        Assert.Equal(shown.Count, Dialog.privacyButtons.Count);
        OpenDialog();
        ToChoicePage();
        for (int i = 0; i < shown.Count; i++)
        {
            // Buttons follow the order of the displayed partners, so the same index must give
            // matching labels and links.
            Assert.Equal(shown[i].label, Dialog.privacyButtons[i].GetComponentInChildren<Text>().text);
            game.Click(Dialog.privacyButtons[i]);
        }
        // Compared as a sequence, so a button that opens another partner's page fails even if the
        // same set of pages was opened.
        Assert.Equal(shown.Select(p => p.link), browser.opened);
        Assert.All(browser.opened, a => Assert.True(SystemBrowser.IsWebAddress(a, out _)));
    }

    [Fact]
    public void The_texts_name_the_game_in_the_chosen_language()
    {
        // The text is already filled before the dialog is opened: its [GAME] marker has been
        // replaced by the product name.
        var ask = Dialog.texts[0];
        Assert.Contains(Application.productName, ask.text);
        Assert.DoesNotContain("[GAME]", ask.text);
        // The language changes after the text was first filled, so the German text must have its
        // marker replaced anew.
        Hub.i18nManager.SetLanguage("DE");
        OpenDialog();
        Assert.StartsWith(Application.productName + " und seine Partner", ask.text);
    }
}

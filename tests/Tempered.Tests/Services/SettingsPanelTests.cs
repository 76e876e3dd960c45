/*
 * Tests the settings panel as a player uses it: the version line, the hidden debugging screen, the
 * privacy button and the language switch. The first class opens the panel through UIManager and
 * clicks its real buttons, then checks the visible objects, the store and the recorded browser
 * calls. The second replaces or loads the localization itself, to check the cycle of languages and
 * that the shipped texts are complete.
 */
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Services;

public class SettingsPanelTests : AdsServiceTest
{
    private static SettingManager Panel => Hub.settingManager;

    private void OpenPanel()
    {
        UIManager.instance.Settings();
        game.Step();
    }

    /// <summary>
    /// An empty sample and a null one both leave out the brackets and the space before them.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1-control", "v1.0  sdk1.34.0 (1-control)")]
    [InlineData("1.0", "", "v1.0  sdk1.34.0")]
    [InlineData("0.1.0", null, "v0.1.0  sdk1.34.0")]
    public void The_version_line_names_both_versions_and_the_sample_when_there_is_one(string app, string sample, string expected) =>
        Assert.Equal(expected, SettingManager.VersionLine(app, "1.34.0", sample));

    [Fact]
    public void The_panel_shows_the_version_line_of_this_build()
    {
        OpenPanel();
        // Only the start is compared, because a test sample may follow in brackets.
        Assert.StartsWith("v" + Application.version + "  sdk1.34.0", Panel.tVersion.text);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]
    public void Two_quick_taps_on_the_version_line_open_the_debugging_screen(float gap, bool opens)
    {
        OpenPanel();
        game.RunFor(1f);
        game.Click(Panel.bVersion);
        // The click's own two frames, about 0.033 s, are taken off, so 0.2 waits about 0.167 s and
        // the taps lie 0.2 s apart. The limit for a quick tap is somewhere between 0.2 and 0.4 s.
        game.RunFor(gap - 2f / 60f);   // a click takes two frames
        game.Click(Panel.bVersion);
        game.Step();
        Assert.Equal(opens, Sdk.debugger.isOpen);
    }

    [Fact]
    public void While_game_time_stands_still_every_second_tap_counts_as_quick()
    {
        OpenPanel();
        game.RunFor(1f);
        // The gap between taps is measured in game time, so with the scale at 0 the two seconds
        // run below count as none.
        Time.timeScale = 0f;
        game.Click(Panel.bVersion);
        game.RunFor(2f);
        game.Click(Panel.bVersion);
        Assert.True(Sdk.debugger.isOpen);
    }

    [Fact]
    public void The_debugging_screen_lists_the_unit_and_the_latest_events_without_giving_the_key_away()
    {
        WaitUntilReady();
        Sdk.ShowMediationDebugger();
        string text = Sdk.debugger.body.text;
        Assert.Contains(Ads.GetRewardedKey(), text);
        Assert.Contains("READY", text);
        Assert.Contains("loaded " + Ads.GetRewardedKey(), text);
        Assert.DoesNotContain(Sdk.sdkKey, text);
        // The first four characters and an ellipsis are all that is shown of the key. The user
        // identifier does not appear at all.
        Assert.Contains(Sdk.sdkKey[..4] + "…", text);
        Assert.DoesNotContain(Sdk.userId, text);
    }

    [Fact]
    public void The_first_opening_shows_the_buttons_and_the_flag_of_the_language()
    {
        // Both are hidden until the panel has been opened for the first time.
        Assert.False(Panel.bLang.gameObject.activeSelf);
        Assert.False(Panel.panelBts.activeSelf);
        OpenPanel();
        game.Step();
        Assert.True(Panel.panelBts.activeSelf);
        Assert.True(Panel.bLang.gameObject.activeSelf);
        Assert.Same(Hub.i18nManager.GetCurrentStrite(), Panel.bLang.GetComponent<Image>().sprite);
        Assert.Equal("EN", Hub.i18nManager.GetLanguage());
        game.Click(Panel.bClose);
        Assert.False(Panel.isShown);
    }

    [Fact]
    public void The_language_switch_changes_every_text_at_once_and_cycles_back_to_english()
    {
        OpenPanel();
        game.Step();
        // The argument true includes inactive objects, and Single fails if the key is missing or
        // used twice in the panel.
        var title = Panel.content.GetComponentsInChildren<LocalizedText>(true).Single(t => t.key == "SETTINGS").GetComponent<Text>();
        var flag = Panel.bLang.GetComponent<Image>();
        // Starts with the English flag. Four switches add four more, so entries 0 to 3 must differ
        // and entry 4 must be the first sprite again.
        var flagsSeen = new List<Sprite> { flag.sprite };
        var expected = new[] { ("FR", "PARAMÈTRES"), ("DE", "EINSTELLUNGEN"), ("ES", "AJUSTES"), ("EN", "SETTINGS") };
        foreach (var (code, text) in expected)
        {
            game.Click(Panel.bLang);
            Assert.Equal(code, store.GetString("LANGUAGE1"));
            // The text is compared right after the click, without reopening the panel.
            Assert.Equal(text, title.text);
            Assert.NotNull(flag.sprite);
            flagsSeen.Add(flag.sprite);
        }
        Assert.Equal(4, flagsSeen.Take(4).Distinct().Count());
        Assert.Same(flagsSeen[0], flagsSeen[4]);
    }

    [Fact]
    public void Privacy_opens_the_privacy_page_where_consent_rules_do_not_apply()
    {
        Sdk.settings.consentRulesApply = false;
        WaitUntilReady();
        OpenPanel();
        game.Step();
        game.Click(Panel.bDataPrivacy);
        // The browser double records the address, so the test sees which page was asked for and
        // that it was asked for once.
        Assert.Equal(new[] { AdsManager.DATA_PRIVACY_URL }, browser.opened);
        Assert.False(Hub.gdprManager.isShown);
    }

    [Fact]
    public void Privacy_before_the_network_has_started_opens_the_privacy_page()
    {
        // The default settings do apply consent rules, as the next test shows, but they are not
        // known until the network has started. Until then the page is the fallback and no dialog
        // opens.
        Assert.False(Sdk.isInitialized);
        Ads.DisplayGDPR();
        Assert.Equal(new[] { AdsManager.DATA_PRIVACY_URL }, browser.opened);
        Assert.StartsWith("https://", AdsManager.DATA_PRIVACY_URL);
        Assert.False(Hub.gdprManager.isShown);
    }

    [Fact]
    public void Privacy_opens_the_consent_dialog_where_consent_rules_apply()
    {
        WaitUntilReady();
        OpenPanel();
        game.Step();
        game.Click(Panel.bDataPrivacy);
        Assert.True(Hub.gdprManager.isShown);
        // The dialog must begin at its first step, and the page must not open as well.
        Assert.True(Hub.gdprManager.step1.activeSelf);
        Assert.Empty(browser.opened);
    }

    [Fact]
    public void A_language_that_is_not_shipped_reads_as_english()
    {
        store.SetString("LANGUAGE1", "KL");
        // The unknown code is read as EN without failing, and the switch counts on from there, so
        // the next language is FR.
        Assert.Equal("EN", Hub.i18nManager.GetLanguage());
        Hub.i18nManager.NextLanguages();
        Assert.Equal("FR", store.GetString("LANGUAGE1"));
    }
}

public class LanguageSwitchTests : AdsServiceTest
{
    /// <summary>
    /// One table serves all the made-up languages, since these tests look only at codes and
    /// buttons.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new() { ["SETTINGS"] = "x" };

    [Fact]
    public void From_the_last_language_the_switch_wraps_to_the_first()
    {
        // The order of the Add calls is the order of the cycle, so from C the switch goes to A and
        // then to B.
        Hub.i18nManager.localization = new Localization().Add("A", "a", Texts).Add("B", "b", Texts).Add("C", "c", Texts);
        store.SetString("LANGUAGE1", "C");
        Assert.Equal("C", Hub.i18nManager.GetLanguage());
        Hub.i18nManager.NextLanguages();
        Assert.Equal("A", store.GetString("LANGUAGE1"));
        Hub.i18nManager.NextLanguages();
        Assert.Equal("B", store.GetString("LANGUAGE1"));
    }

    [Fact]
    public void With_one_language_the_button_never_shows()
    {
        // Replaced before the panel opens, because the button's visibility depends on how many
        // languages there are.
        Hub.i18nManager.localization = new Localization().Add("EN", "English", Texts);
        UIManager.instance.Settings();
        game.Step(2);
        // The other buttons are already visible, so a hidden language button cannot just mean that
        // the panel is not ready.
        Assert.True(Hub.settingManager.panelBts.activeSelf);
        Assert.False(Hub.settingManager.bLang.gameObject.activeSelf);
    }

    [Fact]
    public void Every_shipped_language_has_its_flag_and_every_text_of_english()
    {
        var loc = Localization.LoadFolder(I18nManager.TextsFolder);
        // The order is checked too, as it is the order in which the language button cycles.
        Assert.Equal(new[] { "EN", "FR", "DE", "ES" }, loc.codes);
        var english = loc.KeysOf("EN");
        Assert.Contains("SETTINGS", english);
        foreach (var code in loc.codes)
        {
            Assert.NotNull(Resources.LoadTexture(I18nManager.FlagFolder + code + ".png"));
            // A key missing from a language would show in English there.
            Assert.Equal(english, loc.KeysOf(code));
        }
    }
}

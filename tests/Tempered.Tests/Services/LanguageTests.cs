/*
 * Checks the language manager through the labels of the running game. With nothing stored, the
 * language comes from Application.systemLanguage at start-up; a choice made with NextLanguages is
 * stored under LANGUAGE1 and outranks it from then on. Tests of missing or malformed texts replace
 * I18n.localization with a small two-language table, so they do not depend on the shipped wording.
 */
using Tempered.Scenes;
using Tempered.Services;

namespace Tempered.Tests.Services;

/// <summary>The player's language: where it comes from, what it changes at once, and what it leaves alone.</summary>
public sealed class LanguageTests : GameTest
{
    private static I18nManager I18n => OrvikManager.instance.i18nManager;

    public override void Dispose()
    {
        // The system language is static and would otherwise carry over into the next test.
        Application.systemLanguage = null;
        base.Dispose();
    }

    /// <summary>
    /// Steps through the languages as a player would, at most four times, so a code outside the
    /// cycle fails the assertion instead of looping forever. The frame at the end runs before the
    /// caller reads any label.
    /// </summary>
    private void SwitchTo(string code)
    {
        for (int i = 0; i < 4 && I18n.GetLanguage() != code; i++) I18n.NextLanguages();
        Assert.Equal(code, I18n.GetLanguage());
        game.Step();
    }

    [Theory]
    [InlineData("DE", "DE", "TIPPE ZUM SCHMIEDEN!")]
    [InlineData("FR", "FR", "TAPE POUR FORGER\u00a0!")]
    [InlineData("JA", "EN", "TAP TO FORGE!")]   // not shipped: English
    [InlineData(null, "EN", "TAP TO FORGE!")]   // the desktop names none
    public void A_first_launch_speaks_the_desktops_language_and_stores_nothing(string desktop, string expected, string hint)
    {
        // Set before Restart, because the desktop's language is consulted during start-up.
        Application.systemLanguage = desktop;
        Restart();
        Assert.Equal(expected, I18n.GetLanguage());
        Assert.Equal(hint, UIManager.instance.firstTutorial.GetComponentInChildren<Text>(true).text);
        // A stored value would outrank the desktop's language at the next start, so a language
        // that was only detected must not be written.
        Assert.False(store.HasKey("LANGUAGE1"), "the language was stored before the player chose one");
    }

    [Fact]
    public void The_players_choice_is_stored_and_wins_over_the_desktop_after_a_restart()
    {
        Application.systemLanguage = "DE";
        Restart();
        I18n.NextLanguages();                      // from the desktop's German to the next one, Spanish
        Assert.Equal("ES", store.GetString("LANGUAGE1"));
        Restart();
        Assert.Equal("ES", I18n.GetLanguage());
        Assert.Equal("¡TOCA PARA FORJAR!", UIManager.instance.firstTutorial.GetComponentInChildren<Text>(true).text);
    }

    [Fact]
    public void A_switch_relabels_the_forge_and_its_numbers_at_once()
    {
        store.SetInt(StoreKeys.Money, 12345);
        game.Step(2);
        var ui = UIManager.instance;
        Assert.Equal("12,345", ui.moneyText.text);
        // The search includes inactive objects, and Single fails unless exactly one label is
        // called Title. The same object is read again after the switch, which proves it was
        // relabelled in place.
        var income = ui.incomeButton.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "Title");
        Assert.Equal("INCOME", income.text);

        SwitchTo("DE");
        Assert.Equal("12.345", ui.moneyText.text);
        Assert.Equal("EINKOMMEN", income.text);
        // A hint hidden at the switch reads in the new language when it shows.
        var hint = GameObjectNamed("SliceWhenFull");
        hint.SetActive(true);
        Assert.Equal("SCHNEIDEN!", hint.GetComponentInChildren<Text>(true).text);
        Assert.StartsWith("STUFE ", ui.TopLevelText.text);
        // The stored sum is the number itself, whatever the language shows.
        Assert.Equal(12345, store.GetInt(StoreKeys.Money));

        SwitchTo("FR");
        // French groups digits with a no-break space (U+00A0); an ordinary space would fail here.
        Assert.Equal("12\u00a0345", ui.moneyText.text);
    }

    [Fact]
    public void A_text_missing_from_a_language_reads_in_english_without_a_log_line()
    {
        // The German table lacks forge.sliceIt on purpose, which forces the fallback to the
        // English text.
        var en = new Dictionary<string, string> { ["forge.sliceIt"] = "SLICE IT!", ["forge.free"] = "FREE", ["SETTINGS"] = "SETTINGS" };
        var de = new Dictionary<string, string> { ["forge.free"] = "GRATIS", ["SETTINGS"] = "EINSTELLUNGEN" };
        I18n.localization = new Localization().Add("EN", "English", en).Add("DE", "Deutsch", de);
        // The count is taken after the table is replaced and before the switch, so a single line
        // logged by the switch, the frame or the lookups makes the final comparison fail.
        int lines = game.Log.Count;
        I18n.SetLanguage("DE");
        game.Step();
        Assert.Equal("GRATIS", I18nManager.Tr("forge.free"));
        Assert.Equal("SLICE IT!", I18nManager.Tr("forge.sliceIt"));
        Assert.Equal("SLICE IT!", GameObjectNamed("SliceWhenFull").GetComponentInChildren<Text>(true).text);
        Assert.Equal(lines, game.Log.Count);
    }

    [Fact]
    public void A_fight_reward_counts_in_the_players_language()
    {
        SwitchTo("ES");
        // The language is switched before the fight scene loads, so this covers labels that are
        // set up under the new language rather than relabelled by a switch.
        game.LoadScene(Level1Scene.Name);
        game.Step(2);
        var ui = DuelUIManager.instance;
        store.SetInt(StoreKeys.Money, 4200);
        game.Step();
        Assert.Equal("4.200", ui.moneyText.text);
        Assert.Equal("TOCA PARA EMPEZAR", ui.taptoStartText.text);
    }

    [Fact]
    public void A_text_keeps_its_values_by_position_across_a_switch_and_groups_its_numbers()
    {
        // The group separator is an entry of the language table like the texts, so it changes with
        // them. The unclosed brace in "odd" is a pattern that string.Format rejects with an
        // exception.
        var en = new Dictionary<string, string> { ["card.orPrice"] = "OR {0}", ["odd"] = "{0 BROKEN", [I18nManager.GroupSeparatorKey] = "," };
        var de = new Dictionary<string, string> { ["card.orPrice"] = "ODER {0}", ["odd"] = "{0 KAPUTT", [I18nManager.GroupSeparatorKey] = "." };
        I18n.localization = new Localization().Add("EN", "English", en).Add("DE", "Deutsch", de);
        var label = UIManager.instance.moneyText.gameObject.AddComponent<LocalizedText>();
        // The number is passed as a value, not as finished text, so the switch can format it
        // again: 12500 reads "OR 12,500" and then "ODER 12.500", with no frame stepped in between.
        label.Show("card.orPrice", 12500);
        Assert.Equal("OR 12,500", UIManager.instance.moneyText.text);
        I18n.SetLanguage("DE");
        Assert.Equal("ODER 12.500", UIManager.instance.moneyText.text);
        Assert.Equal("{0 KAPUTT", I18nManager.TrArgs("odd", 3));   // a stray brace shows as written
    }
}

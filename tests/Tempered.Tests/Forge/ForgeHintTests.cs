/*
 * Tests the forge screen's advice to the player: the rhythm hint raised by refused taps, and the
 * lines, prices, pulse and badges on the cards and buttons around the forge. The hint tests force
 * each tap to land or be refused by setting the stamina bar first, then watch the hint object and
 * its stored show count. The card tests write progress into the store, run a few frames and read
 * the texts and states that follow; what is picked up at startup needs a Restart after the write.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Forge;

public class ForgeRhythmHintTests : GameTest
{
    /// <summary>
    /// Looked up afresh at each use, so a test can go on using it after Restart; the search
    /// includes inactive children.
    /// </summary>
    private static ForgeRhythmHint Hint => UIManager.instance.gamePanel.GetComponentInChildren<ForgeRhythmHint>(true);
    private static StaminaController Stamina => StaminaController.instance;

    /// <summary>A forge tap with the bar held at <paramref name="stamina"/>, let settle.</summary>
    private void TapWith(float stamina)
    {
        // Set right before the tap so that regeneration since the last one cannot matter: 1 covers
        // a blow's cost, 0.05 does not.
        Stamina.slider.value = stamina;
        TapForge();
        game.Step();
        SettleForge();
    }

    [Fact]
    public void Mostly_refused_taps_bring_the_hint_up_beside_the_stamina_bar()
    {
        Assert.False(Hint.hint.activeSelf);
        TapWith(1f);
        TapWith(1f);
        for (int i = 0; i < 3; i++) TapWith(0.05f);
        Assert.False(Hint.hint.activeSelf);               // three refused of five taps: not yet a pattern
        TapWith(0.05f);
        Assert.True(Hint.hint.activeSelf);                // four of the last six
        Assert.StartsWith("LET THE BAR REFILL", Hint.hint.GetComponentInChildren<Text>().text);
        Assert.Equal(1, store.GetInt(StoreKeys.ForgeRhythmHints));
        // Runs a little past the show time, so that frame rounding cannot leave the hint up for
        // one frame more.
        game.RunFor(ForgeRhythmHint.ShowSeconds + 0.2f);
        Assert.False(Hint.hint.activeSelf);
    }

    [Fact]
    public void A_steady_player_whose_blows_land_never_sees_it()
    {
        // Taps 0, 3, 6 and 9 are refused, so any six in a row hold two refusals, short of the four
        // that raise the hint.
        for (int i = 0; i < 12; i++) TapWith(i % 3 == 0 ? 0.05f : 1f);
        Assert.False(Hint.hint.activeSelf);
        Assert.Equal(0, store.GetInt(StoreKeys.ForgeRhythmHints));
    }

    [Fact]
    public void It_shows_at_most_three_times_an_install_across_restarts()
    {
        for (int round = 0; round < 5; round++)
        {
            // A whole window of refusals is enough to raise the hint in each round, so only the
            // stored count can hold it back: rounds 0 to 2 show it, 3 and 4 do not.
            for (int i = 0; i < ForgeRhythmHint.Window; i++) TapWith(0.05f);
            bool expected = round < ForgeRhythmHint.MaxShows;
            Assert.Equal(expected, Hint.hint.activeSelf);
            Restart();
        }
        Assert.Equal(ForgeRhythmHint.MaxShows, store.GetInt(StoreKeys.ForgeRhythmHints));
    }
}

public class UpgradeCardLineTests : GameTest
{
    private static UIManager Ui => UIManager.instance;
    private static UpgradeCardLines Lines(GameObject card) => card.GetComponent<UpgradeCardLines>();
    private static string What(GameObject card) => Lines(card).what.GetComponent<Text>().text;

    [Fact]
    public void Each_card_says_in_one_line_what_its_track_does()
    {
        game.Step();
        Assert.Equal($"+{Tuning.IncomePerLevel} $ A BLOW", What(Ui.incomeButton));
        Assert.Equal("FASTER FORGING", What(Ui.strengthButton));
        Assert.Equal("MORE BLOWS", What(Ui.staminaButton));
    }

    [Fact]
    public void A_FREE_card_still_shows_the_paid_level_price_under_its_ribbon()
    {
        // Only income gets a stored level; strength is left without one and serves at the end as
        // the card with no free offer.
        store.SetInt("incomeLevel", 1);
        store.SetInt("incomeMoney", 75);
        game.Step(3);
        var lines = Lines(Ui.incomeButton);
        Assert.True(lines.orPrice.gameObject.activeInHierarchy);
        // The ribbon keeps its child slot and draws over the price pill it replaces.
        var marker = Ui.incomeButton.transform.GetChild(ChildSlots.UpgradeRewardMarker);
        Assert.Equal("FreeMarker", marker.gameObject.name);
        Assert.True(marker.GetSiblingIndex() > Ui.incomeButton.transform.Find("PricePill").GetSiblingIndex());
        // The stored incomeMoney is added to a base of 50: 75 gives 125, and 90 further down gives
        // 140.
        Assert.Equal("OR 125", lines.orPrice.GetComponent<Text>().text);
        // The price moves with the track.
        store.SetInt("incomeMoney", 90);
        game.Step(2);
        Assert.Equal("OR 140", lines.orPrice.GetComponent<Text>().text);
        // A card with no free offer shows its price pill and no second price.
        Assert.False(Lines(Ui.strengthButton).orPrice.gameObject.activeInHierarchy);
    }

    [Fact]
    public void After_a_lost_fight_the_stamina_card_pulses_once()
    {
        Assert.False(Lines(Ui.staminaButton).pulsed);
        // Written before the restart because the pulse is decided as the forge starts up.
        store.SetInt(StoreKeys.StaminaCardPulse, 1);
        Restart();
        var card = Ui.staminaButton;
        Assert.True(Lines(card).pulsed);
        Assert.False(Lines(Ui.incomeButton).pulsed);
        float rest = 1.5f, peak = 0f;
        // The swelling is brief, so the largest scale over 30 frames is kept; from a rest of 1.5
        // it has to pass 1.62.
        for (int i = 0; i < 30; i++) { game.Step(); peak = Math.Max(peak, card.transform.localScale.X); }
        Assert.True(peak > rest * 1.08f, $"the card swelled only to {peak}");
        game.RunFor(1.5f);
        Assert.Equal(rest, card.transform.localScale.X, 2);
        // The pulse uses up its flag, which is why the second restart leaves the card still.
        Assert.Equal(0, store.GetInt(StoreKeys.StaminaCardPulse));
        Restart();
        Assert.False(Lines(Ui.staminaButton).pulsed);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_last_tier_says_MAX_on_its_badge(int tier, bool max)
    {
        // Tiers are stored from 0 (a stored 1 reads LVL 2), so 10 is the last tier and 9 the
        // closest one that must not carry the tag.
        store.SetInt("TopLevelText", tier);
        game.Step(2);
        var tag = GameObjectNamed("TierMax");
        Assert.Equal(max, tag.activeSelf);
        if (max) Assert.Equal("MAX", tag.GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void The_blade_showcase_button_looks_pressable_only_when_it_is()
    {
        var inspect = GameObjectNamed("InspectButton");
        var button = inspect.GetComponent<Button>();
        var disc = (Image)button.targetGraphic;
        game.Step();
        Assert.False(button.interactable);
        float faded = disc.color.a;
        // The weight falls from 100 towards 0 as the blade is shaped; 10 is far enough along to
        // unlock the button.
        store.SetFloat("blendshape", 10f);
        game.Step(2);
        Assert.True(button.interactable);
        Assert.True(disc.color.a > faded * 2f, "the pressable button looks as faint as the locked one");
    }
}

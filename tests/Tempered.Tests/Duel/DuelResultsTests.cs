/*
 * Drives the duel's result screens from the end of a fight to the return to the forge, checking
 * what each path stores, pays and shows. StartWin or StartLoss begins a sequence, and
 * RunWinToTheEnd or about 2.1 seconds of running brings up its panel. From there a test declines,
 * claims or continues. The claim goes through the advertising objects, which the button tests
 * first set to load fast and without failures. Values the buttons depend on, such as
 * isBotStronger, are often written once the panel is up, just before the click.
 */
using Tempered.Engine;
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Duel;

public class WinSequenceTests : ResultsTest
{
    /// <summary>
    /// Level 5 is the last of its strip, so one win crosses into the next. The two opponent keys
    /// get values here so that their removal can be seen.
    /// </summary>
    public WinSequenceTests() : base(s => { s.SetInt("levelCounter", 5); s.SetInt("activeAI", 1); s.SetFloat("duelloSceneFillImage", 1f); s.SetInt("duelWins", 3); }) { }

    [Fact]
    public void A_win_at_level_five_moves_the_level_strip_counts_the_win_and_clears_the_opponent()
    {
        // Read and not assumed: the win leads to level 6, the first of a new five, so the start
        // must move by exactly 5 from wherever it was.
        int strip = store.GetInt("leveltextnumber");
        OrvikManager.instance.OnGameStarted(5);     // as the fight's start opened it
        StartWin();
        RunWinToTheEnd();
        Assert.Equal(6, store.GetInt("levelCounter"));
        Assert.Equal(strip + 5, store.GetInt("leveltextnumber"));
        Assert.Equal(4, store.GetInt("duelWins"));
        Assert.False(store.HasKey("activeAI"));
        Assert.False(store.HasKey("duelloSceneFillImage"));
        // The hub closed the fought level as won and opened the next one.
        var hub = OrvikManager.instance;
        Assert.True(hub.HasGameStarted);
        var games = hub.analyticsManager.GetSession().games;
        // Counted from the end of the session, so games recorded before these two do not disturb
        // the comparison.
        Assert.Equal((5, 6), (games[^2].level, games[^1].level));
        Assert.Equal("START", games[^1].status);
        Assert.Equal("WIN", games[^2].status);
    }

    /// <summary>
    /// The strip starts at the first level of the five that holds the new level: a win at 4 leads
    /// to 5, still in 1..5, so the start stays 1, while a win at 15 leads to 16 and the start
    /// becomes 16.
    /// </summary>
    [Theory]
    // level and strip start before the win → strip start after it
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 6, 6)]
    [InlineData(10, 6, 11)]     // level 11 opens the third strip, 11..15
    [InlineData(15, 11, 16)]
    public void The_strip_moves_on_only_when_a_new_five_begins(int level, int stripBefore, int stripAfter)
    {
        store.SetInt("levelCounter", level);
        store.SetInt("leveltextnumber", stripBefore);
        StartWin();
        RunWinToTheEnd();
        Assert.Equal(level + 1, store.GetInt("levelCounter"));
        Assert.Equal(stripAfter, store.GetInt("leveltextnumber"));
    }

    [Fact]
    public void The_panel_waits_two_real_seconds_through_the_slow_motion_then_shows_the_ranking()
    {
        // A wait on scaled time would need 2 / 0.4 = 5 real seconds, and the panel would still be
        // hidden at the second check.
        Time.timeScale = 0.4f;         // the defeat's slow motion
        StartWin();
        Assert.False(ui.gobackButton.activeSelf);
        game.RunFor(1.9f);
        Assert.False(ui.Winpanel.activeSelf);
        // The level is not advanced during the wait; that comes only once the delay is over.
        Assert.Equal(5, store.GetInt("levelCounter"));
        game.RunFor(0.2f);
        Assert.True(ui.Winpanel.activeSelf);
        Assert.False(ui.Gamepanel.activeSelf);
        // The sequence sets its own half speed here, replacing the 0.4 it began with.
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(ui.leaderboard.activeInHierarchy);
        Assert.Equal(1.2f, ui.leaderboard.transform.localScale.X);
        Assert.Equal(230f, ui.leaderboard.rectTransform.anchoredPosition.Y);
        Assert.InRange(ui.rewardWinInt, 100, 200);
    }

    [Fact]
    public void The_decline_button_appears_a_hundred_frames_and_a_second_and_a_quarter_after_the_panel()
    {
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        int frames = 0;
        float start = game.Time;
        // Changed only once the panel is up, so the frames counted below are all short ones.
        game.FrameTime = 1f / 240f;      // a fast machine: a hundred frames are short
        // The cap of 2000 ends the loop if the button never comes, so the test fails at the next
        // assertion and does not hang.
        while (!ui.gobackButton.activeSelf && frames < 2000) { game.Step(); frames++; }
        Assert.True(ui.gobackButton.activeSelf);
        // A lower bound only: 1.25 seconds at 240 frames a second are 300 frames, so 100 + 300 - 2
        // = 398. Waiting for just the frames or just the time would fall short of it.
        Assert.True(frames >= 100 + 1.25f * 240f - 2, $"appeared after {frames} frames");
        var label = ui.gobackButton.transform.GetChild(0).GetComponent<Text>();
        Assert.Equal("NO THANKS", label.text);
    }

    [Fact]
    public void Without_the_finishing_blow_the_sequence_only_closes_the_level()
    {
        OrvikManager.instance.OnGameStarted(5);
        // Started directly and not through StartWin, so the routine runs without its winning
        // condition. It still closes the level and slows the clock, but opens no next level and
        // leaves progress, panel and opponent alone.
        fighter.StartRoutine(ui.Win());     // playerWin not set
        game.RunFor(3f);
        Assert.False(OrvikManager.instance.HasGameStarted);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(5, store.GetInt("levelCounter"));
        Assert.False(ui.Winpanel.activeSelf);
        Assert.True(store.HasKey("activeAI"));
    }
}

public class RewardTests : ResultsTest
{
    [Theory]
    [InlineData(100, 200, false, 100, 200)]
    [InlineData(100, 200, true, 200, 450)]
    [InlineData(0, 0, true, 100, 250)]
    public void The_reward_bounds_follow_the_opponent_and_the_bonus_variants(int min, int max, bool bonus, int lo, int hi)
    {
        // The bonus raises the lower bound by 100 and the upper by 250: 100..200 becomes 200..450,
        // and even 0..0 becomes 100..250.
        Assert.Equal((lo, hi), DuelUIManager.RewardBounds(min, max, bonus));
    }

    [Theory]
    [InlineData("1-ShopMoneyBonus", 200, 350)]
    [InlineData("1-ShopUpgrades", 200, 350)]
    [InlineData("1-Shop", 100, 100)]
    [InlineData("1-control", 100, 100)]
    public void The_install_s_variant_decides_the_bonus(string sample, int lo, int hi)
    {
        // The variant has to be in the store before the restart, so that the new boot finds it.
        store.SetString(StoreKeys.OrvikPlayerSample, sample);
        Restart();
        EnterFight();
        // Equal bounds take the chance out of the base: a plain variant must give exactly 100, a
        // bonus one 100 + 100 to 100 + 250. The row "1-Shop" shows that sharing the start of a
        // bonus name is not enough.
        fighter.awardMin = fighter.awardMax = 100;
        StartWin();
        game.RunFor(2.1f);
        Assert.InRange(ui.rewardWinInt, lo, hi);
    }

    [Fact]
    public void Outside_the_bonus_variants_the_drawn_reward_stays_within_the_opponents_bounds()
    {
        fighter.awardMin = 140;
        fighter.awardMax = 141;
        StartWin();
        game.RunFor(2.1f);
        Assert.InRange(ui.rewardWinInt, 140, 141);
        // The text shows the reward already multiplied, by 2 at this moment: a draw of 140 reads
        // 280.
        Assert.Equal((ui.rewardWinInt * 2).ToString(), ui.finalmoneyText.text);
    }

    [Theory]
    // the zone's position on the bar, the multiplier it calls, what both reward texts show for a base of 150
    [InlineData(0, 2, "300")]
    [InlineData(1, 3, "450")]
    [InlineData(2, 5, "750")]
    [InlineData(3, 3, "450")]
    [InlineData(4, 2, "300")]
    public void The_needle_calls_the_operation_of_each_zone_it_enters_and_both_reward_texts_follow(int zone, int multiplier, string shown)
    {
        StartWin();
        RunWinToTheEnd();
        ui.rewardWinInt = 150;
        var n = Needle;
        Assert.Equal("×" + multiplier, GameObjectNamed($"Zone{zone}x{multiplier}").GetComponentInChildren<Text>().text);
        // Start from a zone of another multiplier, then move the needle in: entering the zone sets it.
        n.position = n.CentreOf(multiplier == 5 ? 0 : 2);
        game.Step();
        // Cleared so that the value checked next can only come from the needle entering the target
        // zone.
        ui.rewardWinIntMultiplier = 0;
        n.position = n.CentreOf(zone);
        game.Step();
        Assert.Equal(multiplier, ui.rewardWinIntMultiplier);
        Assert.Equal(zone, n.zone);
        // The texts are read one frame after the multiplier, which gives them time to follow it:
        // 150 × 5 shows "750".
        game.Step();
        Assert.Equal(shown, ui.finalmoneyText.text);
        Assert.Equal(shown, ui.finalMoneytextRewarded.text);
        // Exactly one zone may be lit; the one the needle came from has to be dim again.
        for (int i = 0; i < n.zoneImages.Length; i++) Assert.Equal(i == zone ? n.lit : n.dim, n.zoneImages[i].color);
    }

    [Fact]
    public void The_needle_sweeps_the_whole_bar_both_ways_and_every_multiplier_comes_up()
    {
        StartWin();
        RunWinToTheEnd();
        var n = Needle;
        var seen = new HashSet<int>();
        // Starting min at the far end and max at the near end lets the first frame replace both.
        float min = 1f, max = 0f, last = n.position;
        bool turned = false;
        for (int i = 0; i < 200; i++)
        {
            game.Step();
            seen.Add(ui.rewardWinIntMultiplier);
            min = Math.Min(min, n.position);
            max = Math.Max(max, n.position);
            // A position lower than the frame before means the needle is on its way back.
            if (n.position < last) turned = true;
            last = n.position;
        }
        // The sets must match exactly, so a frame with 0 or some other multiplier would fail as
        // surely as a missing 5.
        Assert.Equal(new[] { 2, 3, 5 }, seen.OrderBy(x => x));
        Assert.True(min < 0.05f && max > 0.95f, $"the needle covered {min:0.00}..{max:0.00} of the bar");
        Assert.True(turned, "the needle never swept back");
        // The rare zone is the narrowest: ×5 is a catch, not a default.
        Assert.True(n.widths[2] < n.widths[1] && n.widths[1] < n.widths[0]);
        // Widths are fractions of the bar, on the same 0 to 1 scale as the needle's position, so
        // together they must fill it.
        Assert.Equal(1f, n.widths.Sum(), 3);
    }

    [Fact]
    public void The_claim_button_wears_its_colourful_look()
    {
        Assert.Same(ui.moneyButtonColorful, ui.moneyImage.sprite);
        Assert.NotSame(ui.moneyButtonNormal, ui.moneyImage.sprite);
    }
}

public class ResultButtonTests : ResultsTest
{
    /// <summary>
    /// Sets the spot's length and also times how long the tests watch, so the two cannot drift
    /// apart.
    /// </summary>
    private const float SpotSeconds = 2f;

    /// <summary>
    /// Looked up through the singletons at each use, so a test never holds an object from before a
    /// restart.
    /// </summary>
    private static AdsManager Ads => OrvikManager.instance.adsManager;
    private static MediationSdk Sdk => MediationSdk.instance;
    private static SponsoredCard Card => Sdk.card;

    public ResultButtonTests()
    {
        // A network that loads quickly and never fails, with short spots; set after boot, it governs the run.
        Sdk.settings.failureRate = 0f;
        Sdk.settings.displayFailureRate = 0f;
        Sdk.settings.loadDelaySeconds = 0.5f;
        Sdk.settings.rewardedSeconds = SpotSeconds;
    }

    /// <summary>
    /// Money is stored before the win starts, so whatever a button pays comes on top of a known
    /// amount.
    /// </summary>
    private void WinAndWait(int money = 1000)
    {
        store.SetInt("money", money);
        StartWin();
        RunWinToTheEnd();
    }

    private string Notice => ui.rewardedUnavailable.GetComponent<Text>().text;

    /// <summary>
    /// Guards the claim tests: without a loaded advertisement the claim would take the "no ad"
    /// path, and the test would fail later for a less obvious reason.
    /// </summary>
    private static void AdIsReady() =>
        Assert.True(Ads.IsRewardBasedVideo(), "no rewarded advertisement was ready when the panel offered the claim");

    /// <summary>Presses the claim, watches the sponsored card to its end (or closes it early), and lets the close land.</summary>
    private void ClaimAndWatch(bool toTheEnd)
    {
        AdIsReady();
        game.Click(GameObjectNamed("ClaimButton"));
        game.RunUntil(() => Card.isShowing, 1f, "the sponsored card to show");
        // Either 0.2 seconds past the end, or 1 second into a spot of 2.
        game.RunFor(toTheEnd ? SpotSeconds + 0.2f : SpotSeconds / 2f);
        // Confirms which of the two cases is being played before the card is closed.
        Assert.Equal(toTheEnd, Card.rewardEarned);
        game.Click(Card.closeButton);
        game.Step(2);
    }

    /// <summary>
    /// The small purse is 200 to 400 on top of the 1000, whatever the reward says. A won duel
    /// stores isBotStronger as 1 from either starting value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Declining_a_win_pays_the_small_purse_records_the_win_and_returns_to_the_forge(int stronger)
    {
        WinAndWait();
        store.SetInt("isBotStronger", stronger);
        // Far above the purse, so paying the reward by mistake could not land inside the expected
        // range.
        ui.rewardWinInt = 10_000;        // whatever the reward texts show
        game.Click(ui.gobackButton);
        Assert.InRange(Money, 1200, 1400);
        Assert.Equal(1, store.GetInt("won"));
        Assert.Equal(1, store.GetInt("isBotStronger"));
        Assert.InRange(store.GetInt("randomy"), 1, 10);
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
    }

    // Money earned stops at the largest value instead of wrapping to a debt, for the duel's purses as for blows.
    [Fact]
    public void A_purse_that_would_pass_the_largest_amount_stops_there()
    {
        WinAndWait();
        store.SetInt("isBotStronger", 0);
        // Only 100 short of the limit, while the purse is at least 200, so each possible draw
        // would pass it.
        store.SetInt("money", int.MaxValue - 100);
        game.Click(ui.gobackButton);
        Assert.Equal(int.MaxValue, Money);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Continuing_after_a_loss_pays_nothing_and_keeps_who_was_stronger(int stronger)
    {
        store.SetInt("money", 500);
        // Starts as 1 so that the loss can be seen writing 0.
        store.SetInt("won", 1);
        store.SetInt("isBotStronger", stronger);
        StartLoss();
        game.RunFor(2.1f);
        game.Click(GameObjectNamed("ContinueButton"));
        Assert.Equal(500, Money);
        Assert.Equal(0, store.GetInt("won"));
        Assert.Equal(stronger, store.GetInt("isBotStronger"));
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
    }

    [Fact]
    public void With_is_bot_stronger_two_declining_pays_and_stores_nothing_but_claiming_still_pays()
    {
        WinAndWait();
        // At 2 the decline skips both the payment and the three stored values. The claim skips
        // only the storing and still pays 150 × 3 = 450.
        store.SetInt("isBotStronger", 2);
        store.SetInt("won", 0);
        store.SetInt("randomy", 4);
        game.Click(ui.gobackButton);
        Assert.Equal(1000, Money);
        Assert.Equal((2, 0, 4), (store.GetInt("isBotStronger"), store.GetInt("won"), store.GetInt("randomy")));

        // Declining led back to the forge, so the claim needs a fresh fight. WinAndWait then sets
        // the money to 1000 again.
        EnterFight();
        WinAndWait();
        store.SetInt("isBotStronger", 2);
        ui.rewardWinInt = 150;
        NeedleOn(3);
        ClaimAndWatch(toTheEnd: true);
        Assert.Equal(1450, Money);
        Assert.Equal((2, 0, 4), (store.GetInt("isBotStronger"), store.GetInt("won"), store.GetInt("randomy")));
        Assert.Equal(0, game.ActiveScene.buildIndex);
    }

    [Fact]
    public void A_watched_advertisement_pays_the_multiplied_reward_and_records_the_win()
    {
        WinAndWait();
        store.SetInt("isBotStronger", 0);
        ui.rewardWinInt = 150;
        NeedleOn(3);
        AdIsReady();
        game.Click(GameObjectNamed("ClaimButton"));
        game.RunUntil(() => Card.isShowing, 1f);
        game.RunFor(SpotSeconds + 0.2f);
        // The spot has run its full length here, so the reward is earned but still unpaid: payment
        // hangs on the close.
        Assert.Equal(1000, Money);                // nothing until the advertisement closes
        Assert.Equal(ResultsTest.SceneName, game.ActiveScene.name);
        game.Click(Card.closeButton);
        game.Step(2);
        Assert.Equal(1450, Money);
        Assert.Equal((1, 1), (store.GetInt("won"), store.GetInt("isBotStronger")));
        Assert.InRange(store.GetInt("randomy"), 1, 10);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        // The slow motion of the panel is over: the forge runs at full speed.
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(4, 2)]
    public void The_claim_stops_the_needle_where_it_is_and_pays_the_base_times_the_zone_under_it(int zone, int multiplier)
    {
        WinAndWait();
        ui.rewardWinInt = 150;
        var n = Needle;
        // Placed right before the claim, so the sweep has no time to carry the needle out of the
        // zone.
        n.position = n.CentreOf(zone);
        AdIsReady();
        game.Click(GameObjectNamed("ClaimButton"));
        Assert.True(n.stopped);
        float stoppedAt = n.position;
        // The caught zone holds a beat before the card plays, so the player sees what was caught.
        game.RunFor(RewardNeedle.CaughtSeconds * 0.5f);
        Assert.False(Card.isShowing);
        Assert.Equal(n.lit, n.zoneImages[zone].color);
        game.RunUntil(() => Card.isShowing, 1f);
        game.RunFor(SpotSeconds + 0.2f);
        // The position must survive the whole spot, since it decides the pay: zone 2 gives 1000 +
        // 150 × 5 = 1750.
        Assert.Equal(stoppedAt, n.position);
        Assert.Equal(multiplier, ui.rewardWinIntMultiplier);
        game.Click(Card.closeButton);
        game.Step(2);
        Assert.Equal(1000 + 150 * multiplier, Money);
    }

    [Fact]
    public void A_claim_that_pays_nothing_sets_the_needle_sweeping_again()
    {
        WinAndWait();
        var n = Needle;
        ClaimAndWatch(toTheEnd: false);
        game.Step(3);
        Assert.False(n.stopped);
        float before = n.position;
        // The flag alone would not prove movement, so the position is compared across five frames
        // as well.
        game.Step(5);
        Assert.NotEqual(before, n.position);
        Assert.Equal(1000, Money);
    }

    [Fact]
    public void An_advertisement_closed_early_pays_nothing_and_the_panel_stays()
    {
        WinAndWait();
        store.SetInt("won", 0);
        ClaimAndWatch(toTheEnd: false);
        game.Step(3);
        Assert.Equal(1000, Money);
        Assert.Equal(0, store.GetInt("won"));
        Assert.Equal(ResultsTest.SceneName, game.ActiveScene.name);
        Assert.True(ui.Winpanel.activeSelf);
        Assert.True(ui.rewardedUnavailable.activeSelf);
        // Compared through the same translation call the game's texts use, so the check does not
        // rest on one language's wording.
        Assert.Equal(I18nManager.Tr(DuelUIManager.NotWatchedText), Notice);
        // The panel's slow motion is back after the card's stop of game time.
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void With_no_advertisement_loaded_the_claim_reports_it_and_the_player_stays_on_the_panel()
    {
        // Every load comes back empty: the panel never has an advertisement to offer.
        Sdk.settings.failureRate = 1f;
        WinAndWait();
        Assert.False(Ads.IsRewardBasedVideo());
        game.Click(GameObjectNamed("ClaimButton"));
        // The claim holds on the caught zone first, and the notice is looked for only after that
        // beat.
        game.RunFor(RewardNeedle.CaughtSeconds + 0.05f);
        Assert.False(Card.isShowing);
        Assert.Equal(1000, Money);
        Assert.Equal(ResultsTest.SceneName, game.ActiveScene.name);
        Assert.True(ui.Winpanel.activeSelf);
        Assert.True(ui.rewardedUnavailable.activeSelf);
        Assert.Equal(I18nManager.Tr(DuelUIManager.NoAdText), Notice);
        game.RunFor(2f);
        Assert.False(ui.rewardedUnavailable.activeSelf);
        // The way out still works afterwards.
        game.Click(ui.gobackButton);
        Assert.InRange(Money, 1200, 1400);
    }

    [Fact]
    public void A_late_advertisement_after_declining_pays_nothing_more()
    {
        WinAndWait();
        AdIsReady();
        game.Click(GameObjectNamed("ClaimButton"));
        game.RunFor(RewardNeedle.CaughtSeconds + 0.05f);
        // Keeping the callback lets the test deliver the advertisement's success by hand after the
        // decline, whatever has become of the field by then.
        var pending = Ads.aRewarded;
        Assert.NotNull(pending);
        ui.GoFirstScene();
        // The purse is drawn at random, so the amount after declining is the baseline.
        int afterDecline = Money;
        pending(true);
        Assert.Equal(afterDecline, Money);
    }

    [Fact]
    public void Return_home_goes_back_without_paying_or_storing()
    {
        WinAndWait();
        store.SetInt("won", 0);
        ui.ReturnHome();
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal(1000, Money);
        Assert.Equal(0, store.GetInt("won"));
    }
}

public class LossSequenceTests : ResultsTest
{
    [Fact]
    public void A_loss_switches_the_camera_at_once_and_shows_the_fail_panel_two_real_seconds_later()
    {
        // Opened first so that the loss has a started level to close.
        OrvikManager.instance.OnGameStarted(3);
        Time.timeScale = 0.4f;
        StartLoss();
        // Checked before any time is run: the level closes and the cameras switch with the call
        // itself, and only the panel waits.
        Assert.False(OrvikManager.instance.HasGameStarted);
        Assert.False(vcam1.activeSelf);
        Assert.True(vcam2.activeSelf);
        game.RunFor(1.9f);
        Assert.False(ui.Failpanel.activeSelf);
        game.RunFor(0.2f);
        Assert.True(ui.Failpanel.activeSelf);
        Assert.False(ui.Gamepanel.activeSelf);
        Assert.False(ui.Winpanel.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void Without_the_opponents_finishing_blow_no_panel_shows()
    {
        // Started without StartLoss, so the condition for the panel is missing. The 2.5 seconds go
        // past the usual two, so a late panel would be caught.
        fighter.StartRoutine(ui.Fail());
        game.RunFor(2.5f);
        Assert.False(ui.Failpanel.activeSelf);
        Assert.True(ui.Gamepanel.activeSelf);
    }
}

public class FightHudTests : ResultsTest
{
    [Fact]
    public void The_hint_shows_until_the_fight_starts_and_the_money_follows_the_store()
    {
        store.SetInt("money", 321);
        // The screen takes its values from the store and the fighter as frames run, so each change
        // needs a step before it is read.
        game.Step();
        Assert.True(ui.taptoStartText.gameObject.activeSelf);
        Assert.Equal("321", ui.moneyText.text);
        fighter.started = true;
        game.Step();
        Assert.False(ui.taptoStartText.gameObject.activeSelf);
    }

    [Fact]
    public void The_combo_text_counts_and_shows_only_while_the_combo_runs()
    {
        fighter.hits = 3;
        fighter.combo = true;
        game.Step();
        Assert.Equal("COMBO x3", ui.comboText.text);
        Assert.True(ui.comboText.enabled);
        // The text component itself is switched off when the combo ends, so a count left in it
        // cannot show.
        fighter.combo = false;
        fighter.hits = 0;
        game.Step();
        Assert.False(ui.comboText.enabled);
    }

    [Theory]
    [InlineData("0to1", "one", 1f)]
    [InlineData("1to1.1", "grow", 1.1f)]
    [InlineData("to0", "zero", 0f)]
    public void The_combo_triggers_drive_the_display(string trigger, string state, float scale)
    {
        ui.comboAnim.SetTrigger(trigger);
        // Half a second lets the animation settle, as the scale is that of the finished state,
        // compared to three decimals.
        game.RunFor(0.5f);
        Assert.Equal(state, ui.comboAnim.currentState);
        Assert.Equal(scale, ui.comboAnim.transform.localScale.X, 3);
    }

    [Fact]
    public void The_pop_up_items_hide_the_home_button_and_wake_the_panels_animator()
    {
        // The two checks below depend on there being items; the next test shows the opposite
        // layout without them.
        Assert.NotEmpty(ui.PopUpItems);
        Assert.False(ui.controlEndButton.activeSelf);
        Assert.True(ui.Winpanel.GetComponent<Animator>().enabled);
    }

    [Fact]
    public void Without_pop_up_items_the_home_button_and_the_animator_stay_as_laid_out()
    {
        // Set before entering the fight again, because the screen is laid out on entry.
        withoutPopUps = true;
        EnterFight();
        Assert.True(ui.controlEndButton.activeSelf);
        Assert.False(ui.Winpanel.GetComponent<Animator>().enabled);
    }

    [Fact]
    public void The_fight_screen_starts_the_clock_at_full_speed()
    {
        // Half speed is what the result panels leave behind; entering a fight has to undo it.
        Time.timeScale = 0.5f;
        EnterFight();
        Assert.Equal(1f, Time.timeScale);
    }
}

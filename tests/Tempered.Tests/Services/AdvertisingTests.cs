/*
 * Exercises rewarded advertisements from load to reward, and the revenue they report, on the real
 * game with a simulated mediation network. The usual path is to wait for a loaded advertisement,
 * show it, let the spot run, click the card's close button and step a few frames so the completion
 * can arrive. Revenue tests skip the card and call the ads manager's revenue handler directly,
 * then read the stored accumulator and the analytics journal. Amounts that must exist at launch
 * are put in the store before the game boots, or before it restarts. The spinner test covers the
 * loading indicator, which follows game time.
 */
using System.Text.Json;
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Services;

public class AdvertisingTests : AdsServiceTest
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]    // a duel's slow motion: restored to 0.5, not to 1
    [InlineData(0.5f, false)]
    public void A_display_stops_game_time_and_restores_it_before_the_completion_learns_the_outcome(float scale, bool watchToTheEnd)
    {
        // The completion records both its outcome and the time scale at that moment, so the order
        // of the two effects on closing can be checked: were the scale restored afterwards, the
        // completion would see 0.
        var results = new List<bool>();
        float scaleSeenByCompletion = -1f;
        game.Step("a ready advertisement is asked for and shows", () =>
        {
            Time.timeScale = scale;
            WaitUntilReady();
            Assert.True(Ads.ShowRewarded(earned => { results.Add(earned); scaleSeenByCompletion = Time.timeScale; }));
            // Accepting the request does not call the completion; the outcome is known only after
            // the card closes.
            Assert.Empty(results);
            game.RunUntil(() => Ads.rewardedVisible, 1f);
        });
        game.Step("the showing card stops game time and can be closed at once", () =>
        {
            Assert.Equal(0f, Time.timeScale);
            Assert.True(Ads.IsInterstitialOrRewardedVisible());
            Assert.True(Card.isShowing);
            Assert.True(Card.closeButton.isActiveAndEnabled && Card.closeButton.IsInteractable());   // closable from the start
            float frozenAt = game.Time;
            // The spot runs on although game time is stopped: after 2.2 s of the 2 s spot the
            // reward is earned, after 1 s it is not. Even an earned reward is held back until the
            // card is closed.
            game.RunFor(watchToTheEnd ? SpotSeconds + 0.2f : SpotSeconds / 2f);
            Assert.Equal(frozenAt, game.Time);
            Assert.Equal(watchToTheEnd, Card.rewardEarned);
            Assert.Empty(results);
        });
        game.Step("closing restores the time scale before the completion hears the outcome", () =>
        {
            game.Click(Card.closeButton);
            game.Step(2);
            Assert.Equal(new[] { watchToTheEnd }, results);
            Assert.Equal(scale, scaleSeenByCompletion);
            Assert.Equal(scale, Time.timeScale);
            Assert.False(Ads.rewardedVisible);
            Assert.False(Card.isShowing);
        });
        Assert.Equal(1, AdsEvent("rewarded_show"));
        Assert.Equal(watchToTheEnd ? 1 : 0, AdsEvent("rewarded_completed"));
        // This counter follows displays, not rewards, so it is 1 even when the card was closed
        // early.
        Assert.Equal(1, store.GetInt("REWARDEDS_NB1"));
        // The next advertisement is on its way.
        Assert.Equal(AdLoadState.Loading, Sdk.StateOf(Ads.GetRewardedKey()));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_rewarded_upgrade_pays_only_when_watched_through(bool watchToTheEnd, int levelAfter)
    {
        // A first level bought, and the money short of the next: the card turns into the FREE offer.
        store.SetInt("money", 50);
        game.Step();
        var ui = UIManager.instance;
        // The first level costs the whole 50, which leaves 0 and makes the next level
        // unaffordable.
        game.Click(ui.incomeButton);
        Assert.Equal(1, store.GetInt("incomeLevel"));
        WaitUntilReady();
        game.Step(2);
        Assert.True(ui.incomeButton.transform.GetChild(4).gameObject.activeSelf);

        game.Click(ui.incomeButton);
        game.RunUntil(() => Card.isShowing, 1f);
        // 2.2 s outlasts the 2 s spot and earns the level; 0.5 s does not. Money stays at 0 either
        // way, since the offer never charges.
        game.RunFor(watchToTheEnd ? SpotSeconds + 0.2f : 0.5f);
        game.Click(Card.closeButton);
        game.Step(3);

        Assert.Equal(levelAfter, store.GetInt("incomeLevel"));
        Assert.Equal(watchToTheEnd ? 1 : 0, store.GetInt("isRewardedWatchedforIncome"));
        Assert.Equal(0, store.GetInt("money"));
    }

    [Fact]
    public void While_the_card_shows_a_tap_reaches_nothing_underneath()
    {
        ShowOne();
        int level = store.GetInt("incomeLevel");
        // 1000 covers the first level's price of 50, so a click that got through the card would
        // show as a higher level and less money.
        store.SetInt("money", 1000);
        game.Click(UIManager.instance.incomeButton);
        game.Step();
        Assert.Equal(level, store.GetInt("incomeLevel"));
        Assert.Equal(1000, store.GetInt("money"));
    }

    [Fact]
    public void A_click_on_the_advertisement_counts_once_per_display()
    {
        ShowOne();
        game.Click(Card.learnMoreButton);
        game.Click(Card.learnMoreButton);
        game.Step();
        Assert.Equal(1, AdsEvent("rewarded_click"));
    }

    [Fact]
    public void A_display_failure_completes_without_reward_leaves_time_alone_and_reloads()
    {
        WaitUntilReady();
        // Set only once an advertisement is ready, so the load succeeds and just the display
        // fails.
        Sdk.settings.displayFailureRate = 1f;
        Time.timeScale = 0.5f;
        var results = new List<bool>();
        // The request is still accepted; the failure reaches the caller through the completion, as
        // false.
        Assert.True(Ads.ShowRewarded(results.Add));
        game.Step(2);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(Ads.rewardedVisible);
        Assert.False(Card.isShowing);
        Assert.Equal(0, AdsEvent("rewarded_show"));
        Assert.Equal(AdLoadState.Loading, Sdk.StateOf(Ads.GetRewardedKey()));
        // The reload goes on during these frames and must not call the old completion a second
        // time.
        game.Step(60);
        Assert.Single(results);
    }

    [Fact]
    public void A_failed_load_is_retried_after_two_seconds_of_game_time_and_never_while_time_stands_still()
    {
        Sdk.settings.failureRate = 1f;
        string unit = Ads.GetRewardedKey();
        game.RunUntil(() => Sdk.StateOf(unit) == AdLoadState.Failed, 5f);
        // The count is taken after the failure, and loads are then made to succeed, so the single
        // retry expected below also ends in a ready advertisement.
        int loads = LoadsOf(unit);
        Sdk.settings.failureRate = 0f;

        // Five seconds with time stopped exceed the two-second delay, yet no load starts, as the
        // wait counts game time. Once time runs again, 1.9 s is still too short and 2.1 s is
        // enough.
        Time.timeScale = 0f;
        game.RunFor(5f);
        Assert.Equal(loads, LoadsOf(unit));

        Time.timeScale = 1f;
        game.RunFor(1.9f);
        Assert.Equal(loads, LoadsOf(unit));
        game.RunFor(0.2f);
        Assert.Equal(loads + 1, LoadsOf(unit));
        game.RunUntil(() => Ads.IsRewardBasedVideo(), 2f);
    }

    [Fact]
    public void A_request_while_one_shows_answers_no_at_once_and_leaves_the_first_completion_waiting()
    {
        var first = ShowOne();
        var second = new List<bool>();
        // The refused caller gets its false within the call itself, with no frame stepped, while
        // the first completion stays registered and later receives its own true.
        Assert.False(Ads.ShowRewarded(second.Add));
        Assert.Equal(new[] { false }, second);
        game.RunFor(SpotSeconds + 0.2f);
        game.Click(Card.closeButton);
        game.Step(2);
        Assert.Equal(new[] { true }, first);
    }

    [Fact]
    public void The_second_rewarded_of_the_install_sends_its_milestone_once()
    {
        // Each card is closed at once, so no reward is earned: the milestone counts displays in
        // spite of its name. It goes out at the second display to both journals, under a prefixed
        // name in analytics, and the third display sends nothing more.
        for (int i = 0; i < 3; i++)
        {
            ShowOne();
            game.Click(Card.closeButton);
            game.Step(2);
        }
        Assert.Equal(3, store.GetInt("REWARDEDS_NB1"));
        Assert.Equal(1, RelayMmpManager.journal.Count("2_rewardeds_watched"));
        Assert.Equal(0, RelayMmpManager.journal.Count("3_rewardeds_watched"));
        Assert.Equal(1, AnalyticsSdk.journal.Count("orvik_2_rewardeds_watched"));
        Assert.Equal(3, AdsEvent("rewarded_show"));
        Assert.Equal(0, AdsEvent("rewarded_completed"));
    }

    [Fact]
    public void A_reward_reported_twice_for_one_display_counts_one_completed_watch()
    {
        ShowOne();
        // The card is closed before its spot ends, so these two direct calls are the only rewards
        // reported for this display.
        Ads.OnRewardedAdReceivedRewardEvent(Ads.GetRewardedKey(), "coins", 1, null);
        Ads.OnRewardedAdReceivedRewardEvent(Ads.GetRewardedKey(), "coins", 1, null);
        game.Click(Card.closeButton);
        game.Step(2);
        Assert.Equal(1, AdsEvent("rewarded_completed"));
        Assert.Equal(1, AdsEvent("rewarded_show"));
    }

    /// <summary>
    /// Counts the loads the network has begun for a unit, retries included; an unknown unit gives
    /// 0.
    /// </summary>
    private static int LoadsOf(string unit)
    {
        foreach (var u in Sdk.Units()) if (u.id == unit) return u.loads;
        return 0;
    }

    // ---------------------------------------------------------------- revenue

    private static AdInfo Revenue(double usd, string network = "Anvil Exchange") =>
        new("unit-r", MediationSdk.RewardedFormat, network, "np", "forge", "cr-1", usd);

    /// <summary>
    /// The accumulator is stored as a JSON object that maps format, network and country, joined
    /// without separators, to the dollars still waiting.
    /// </summary>
    private Dictionary<string, double> StoredRevenue() =>
        JsonSerializer.Deserialize<Dictionary<string, double>>(store.GetString("ZIDUDIR_REVENUE1"));

    /// <summary>
    /// Picks the revenue events out of the journal, which also holds other analytics events.
    /// </summary>
    private static List<JournalEntry> Reports() =>
        AnalyticsSdk.journal.recent.Where(e => e.name == AdsManager.RevenueEvent).ToList();

    [Fact]
    public void Small_revenue_waits_in_the_accumulator_until_it_is_worth_one_report()
    {
        WaitUntilReady();
        string key = MediationSdk.RewardedFormat + "Anvil Exchange" + "FR";

        // The amounts add up under one key: 0.00004, then 0.00008, both below the 0.0001
        // threshold. The third brings 0.00011, which is reported as one sum, and the key is then
        // removed so that nothing is counted twice.
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.00004));
        Assert.Equal(0.00004, StoredRevenue()[key], 12);
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.00004));
        Assert.Equal(0.00008, StoredRevenue()[key], 12);
        Assert.Empty(Reports());

        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.00003));
        var report = Assert.Single(Reports());
        // The order matters here, because the assertions below read the parameters by index.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
            report.parameters.Select(p => p.key).ToArray());
        Assert.Equal("Anvil Mediation", report.parameters[0].value);
        Assert.Equal("Anvil Exchange", report.parameters[1].value);
        Assert.Equal("unit-r", report.parameters[2].value);
        Assert.Equal(MediationSdk.RewardedFormat, report.parameters[3].value);
        Assert.Equal(0.00011, (double)report.parameters[4].value, 12);
        Assert.Equal("USD", report.parameters[5].value);
        Assert.False(StoredRevenue().ContainsKey(key));
    }

    [Theory]
    [InlineData(0.0001, true)]      // the threshold itself is worth a report
    [InlineData(0.000099, false)]
    [InlineData(0.0, false)]
    public void One_amount_is_reported_from_the_threshold_on(double usd, bool reported)
    {
        WaitUntilReady();
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(usd));
        Assert.Equal(reported ? 1 : 0, Reports().Count);
        // An amount below the threshold leaves an entry, and so does an amount of zero.
        Assert.Equal(!reported, StoredRevenue().ContainsKey(MediationSdk.RewardedFormat + "Anvil Exchange" + "FR"));
    }

    [Fact]
    public void Revenue_waits_per_network_and_a_large_amount_is_reported_at_once()
    {
        WaitUntilReady();
        // Together the two amounts make 0.00012, enough for a report, so an empty journal shows
        // that networks do not share a sum. The 0.003 passes the threshold alone and leaves the
        // other two entries waiting.
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.00006, "Anvil Exchange"));
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.00006, "Bellows House"));
        Assert.Empty(Reports());
        Assert.Equal(2, StoredRevenue().Count);
        Ads.OnRewardedAdRevenuePaidEvent2("unit-r", Revenue(0.003, "Quench Media"));
        Assert.Equal(0.003, (double)Assert.Single(Reports()).parameters[4].value, 12);
        Assert.Equal(2, StoredRevenue().Count);
    }

    [Fact]
    public void Every_shown_advertisement_leaves_an_ad_record_for_the_session()
    {
        // The record is written when the card shows, so the test needs neither a close nor a
        // reward.
        ShowOne();
        game.Step();
        var record = Assert.Single(Hub.analyticsManager.GetSession().ads_rewarded);
        Assert.Equal("FR", record.country_code);
        Assert.Equal(Ads.GetRewardedKey(), record.ad_unit_id);
        Assert.InRange(record.revenue, 0.000001f, 0.02f);
        Assert.False(string.IsNullOrEmpty(record.network_name));
        Assert.False(string.IsNullOrEmpty(record.creative_id));
    }
}

public class RevenueAccumulatorStartTests : GameTest
{
    /// <summary>
    /// The seed runs before the game boots, so the ads manager finds the amount at launch. The
    /// journal is static and would otherwise still hold reports from earlier tests.
    /// </summary>
    public RevenueAccumulatorStartTests() : base(s =>
    {
        AnalyticsSdk.journal.Clear();
        s.SetString("ZIDUDIR_REVENUE1", "{\"REWARDEDAnvil ExchangeFR\":0.00007}");
    })
    { }

    [Fact]
    public void An_amount_stored_by_an_earlier_launch_joins_the_next_revenue()
    {
        game.RunUntil(() => OrvikManager.instance.adsManager._sdkConfiguration != null, 3f);
        // The unit name is not part of the key, so "u" still meets the stored amount: 0.00007 +
        // 0.00004 = 0.00011, past the threshold.
        OrvikManager.instance.adsManager.OnRewardedAdRevenuePaidEvent2("u",
            new AdInfo("u", MediationSdk.RewardedFormat, "Anvil Exchange", "np", "p", "c", 0.00004));
        var report = Assert.Single(AnalyticsSdk.journal.recent, e => e.name == AdsManager.RevenueEvent);
        Assert.Equal(0.00011, (double)report.parameters[4].value, 12);
    }
}

public class DamagedRevenueAccumulatorTests : GameTest
{
    [Theory]
    [InlineData("null")]
    [InlineData("{broken")]
    [InlineData("[1,2]")]
    public void A_stored_accumulator_that_decodes_to_nothing_starts_empty(string text)
    {
        // The three texts fail in different ways: valid JSON that decodes to null, text that is
        // not JSON, and JSON of the wrong shape. The restart is needed because the accumulator is
        // read at launch.
        store.SetString("ZIDUDIR_REVENUE1", text);
        Restart();
        var ads = OrvikManager.instance.adsManager;
        game.RunUntil(() => ads._sdkConfiguration != null, 3f);
        Assert.Empty(ads._tooSmallRevenuesRR);
        // 0.00005 is below the threshold, so it stays in the store, where a valid map with one
        // entry has replaced the damaged text.
        ads.OnRewardedAdRevenuePaidEvent2("u", new AdInfo("u", MediationSdk.RewardedFormat, "Anvil Exchange", "np", "p", "c", 0.00005));
        var stored = JsonSerializer.Deserialize<Dictionary<string, double>>(store.GetString("ZIDUDIR_REVENUE1"));
        Assert.Equal(0.00005, Assert.Single(stored).Value, 12);
    }
}

public class AdsSpinnerTests : GameTest
{
    /// <summary>
    /// Signed angle of a rotation about Z, whose quaternion holds the sine of half the angle in Z
    /// and the cosine in W. With Z = -0.7071 and W = 0.7071 the half angle is -45, so the result is
    /// -90, which is clockwise.
    /// </summary>
    private static float Degrees(Transform t) =>
        2f * MathF.Atan2(t.localRotation.Z, t.localRotation.W) * 180f / MathF.PI;

    [Fact]
    public void The_spinner_turns_clockwise_on_game_time_and_stands_still_while_it_is_stopped()
    {
        var ads = OrvikManager.instance.adsManager;
        Assert.False(ads.iBanner.gameObject.activeSelf);
        Assert.False(ads.iInterstitial.gameObject.activeSelf);
        var spinner = ads.iLoader.transform;
        float before = Degrees(spinner);
        game.RunFor(1f / 3f);
        // A quarter turn in a third of a second is 270 degrees a second, compared to the nearest
        // whole degree.
        Assert.Equal(-90f, Degrees(spinner) - before, 0);
        Time.timeScale = 0f;
        float stopped = Degrees(spinner);
        game.RunFor(0.5f);
        Assert.Equal(stopped, Degrees(spinner));
    }
}

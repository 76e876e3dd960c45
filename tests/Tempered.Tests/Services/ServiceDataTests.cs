/*
 * Checks what the services keep between launches and how they read their configuration. Most tests
 * fill the store, clock or options, call Boot, act through the hub or its data manager, and then
 * look straight into the memory store or the static provider journals. The data manager adds the
 * digit 1 to its key names, so direct store access must include it, while the Orvik_PLAYER_ keys
 * carry none. The last two tests call OrvikConfig.Load themselves, without starting a game.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ServiceDataTests : ServiceTest
{
    private OrvikDataManager Data => Hub.dataManager;

    [Fact]
    public void Names_are_stored_with_the_version_digit_and_booleans_read_true_only_for_1()
    {
        Boot(WithAds());
        Data.SetInt("REWARDEDS_NB", 3);
        Assert.Equal(3, store.GetInt("REWARDEDS_NB1"));
        Assert.Equal("LEVEL_WON1", Data.GetKey("LEVEL_WON"));

        Assert.True(Data.GetGdprAds(), "absent consent reads as given");
        // Only a stored 1 reads as true, so 2 counts as refused, although a missing key counts as
        // given.
        store.SetInt("GDPR_ADS1", 2);
        Assert.False(Data.GetGdprAds());
        Data.SetBool("FLAG", true);
        Assert.Equal(1, store.GetInt("FLAG1"));
        Assert.Equal("EN", Data.GetLanguage());
        // GetLanguage answers EN even with nothing stored; HasLanguage is what tells that default
        // from a real choice.
        Assert.False(Data.HasLanguage());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"RRAnvilFR\":0.00008}", 1)]
    [InlineData("null", 0)]
    [InlineData("{not json", 0)]
    public void The_revenue_object_reads_back_and_an_unreadable_one_is_empty(string stored, int entries)
    {
        // Null leaves the key absent. The JSON text "null" parses without error but yields no
        // object, so it needs the same empty result as broken text; otherwise the assignment
        // further down would fail on a null reference.
        if (stored != null) store.SetString("ZIDUDIR_REVENUE1", stored);
        Boot(WithAds());
        var revenue = Data.GetZidUdirRevenue();
        Assert.Equal(entries, revenue.Count);
        // Reading must not rewrite the entry: even unreadable text stays as it was until
        // SetZidUdirRevenue replaces it.
        if (stored != null) Assert.Equal(stored, store.GetString("ZIDUDIR_REVENUE1"));

        revenue["RRAnvilUS"] = 0.25;
        Data.SetZidUdirRevenue(revenue);
        Assert.Equal(0.25, Data.GetZidUdirRevenue()["RRAnvilUS"]);
    }

    [Theory]
    [InlineData("3f2c-ad", "3f2c-ad")]
    [InlineData("", "kept-from-before")]
    public void The_platforms_advertising_identifier_is_stored_at_start_when_it_has_one(string answer, string stored)
    {
        store.SetString("ADVERTISING_ID1", "kept-from-before");
        // Must be set before Boot, since the identifier is asked for at start-up. An empty answer
        // keeps the stored one, and the analytics data carries whichever value ends up in the
        // store.
        options.advertisingId = () => answer;
        Boot(WithAds());
        Assert.Equal(stored, store.GetString("ADVERTISING_ID1"));
        Assert.Equal(stored, Hub.analyticsManager._appData.device_advertising_id);
    }

    [Fact]
    public void The_first_timestamp_is_written_once_in_whole_seconds()
    {
        // The 999 ms are there to catch rounding: the stored second must be 1,773,480,600, not
        // 1,773,480,601.
        clock.now = DateTimeOffset.FromUnixTimeMilliseconds(1_773_480_600_999);
        Boot(WithAds());
        Assert.Equal(1_773_480_600, store.GetInt("TIMESTAMP1"));
        clock.AddDays(1);
        Relaunch();
        Assert.Equal(1_773_480_600, store.GetInt("TIMESTAMP1"));
        Assert.Equal(86_400, Data.GetDiffTimestamp());
    }

    [Fact]
    public void A_first_timestamp_past_2038_is_kept_whole()
    {
        clock.now = new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Boot(WithAds());
        // 2,208,988,800 exceeds the largest 32-bit integer, 2,147,483,647, so the value is read
        // through GetTimestamp and found in the store as text rather than as an int.
        Assert.Equal(2_208_988_800, Data.GetTimestamp());
        Assert.Equal("2208988800", store.GetString("TIMESTAMP1"));
        clock.AddDays(1);
        Relaunch();
        Assert.Equal(86_400, Data.GetDiffTimestamp());
    }

    [Fact]
    public void A_first_timestamp_from_before_2038_reads_on_after_it()
    {
        // The stored second still fits a 32-bit integer but the clock's 2,148,000,000 does not, so
        // the difference of 1,000,000 comes out right only in wider arithmetic.
        store.SetInt("TIMESTAMP1", 2_147_000_000);
        clock.now = DateTimeOffset.FromUnixTimeSeconds(2_148_000_000);
        Boot(WithAds());
        Assert.Equal(2_147_000_000, store.GetInt("TIMESTAMP1"));
        Assert.Equal(1_000_000, Data.GetDiffTimestamp());
    }

    [Theory]
    [InlineData("rewarded", 7, new[] { "2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched" })]
    [InlineData("won", 5, new[] { "1_level_played", "3_level_reached", "5_level_played", "5_level_reached" })]
    [InlineData("lost", 5, new[] { "1_level_played", "5_level_played" })]
    public void Milestones_go_to_the_attribution_provider_and_the_analytics_sdk_once_at_their_counts(string what, int times, string[] expected)
    {
        Boot(WithAds());
        // Each round starts a level before finishing it, which fixes the order: in the "won" case
        // the fifth start sends 5_level_played before the fifth win sends 5_level_reached. Lost
        // levels count as played but never as reached.
        for (int i = 0; i < times; i++)
        {
            if (what == "rewarded") Data.IncrementRewardedsNb();
            else
            {
                Hub.OnGameStarted(i + 1);
                Hub.OnGameFinished(what == "won", 0f);
            }
        }
        // The provider's own start entry is dropped so that only milestones are compared, in the
        // order they were sent.
        var relayed = RelayMmpManager.journal.recent.Select(e => e.name).Where(n => n != "start").ToArray();
        Assert.Equal(expected, relayed);
        // The analytics journal also gets one level-finished event per level. These are filtered
        // out here and counted separately below: five for five levels, none for rewarded videos.
        var analytics = AnalyticsSdk.journal.recent.Select(e => e.name).Where(n => n != OrvikDataManager.LevelFinishedEvent).ToArray();
        Assert.Equal(expected.Select(n => "orvik_" + n), analytics);
        Assert.Equal(what == "rewarded" ? 0 : times, AnalyticsSdk.journal.Count(OrvikDataManager.LevelFinishedEvent));
        // The first provider takes no named events.
        Assert.Equal(new[] { "start" }, TallyMmpManager.journal.recent.Select(e => e.name));
    }

    [Fact]
    public void Milestones_already_passed_in_an_earlier_launch_do_not_fire_again()
    {
        // The counters continue from the store: this start makes 2 levels played, past the
        // milestone at 1, and this win makes 3, which sends 3_level_reached.
        store.SetInt("LEVEL_PLAYED1", 1);
        store.SetInt("LEVEL_WON1", 2);
        Boot(WithAds());
        Hub.OnGameStarted(1);
        Hub.OnGameFinished(true, 0f);
        Assert.Equal(new[] { "start", "3_level_reached" }, RelayMmpManager.journal.recent.Select(e => e.name));
        Assert.Equal(2, store.GetInt("LEVEL_PLAYED1"));
    }

    [Fact]
    public void Level_hooks_count_one_level_however_often_they_are_called()
    {
        Boot(WithAds());
        Hub.OnGameStarted(3);
        // A start while level 3 is still open is ignored, as is a second finish once it has
        // closed, so the session holds one game with level 3 and the status WIN.
        Hub.OnGameStarted(5);
        Hub.OnGameFinished(true, 0f);
        Hub.OnGameFinished(true, 0f);
        Assert.Equal(1, store.GetInt("Orvik_PLAYER_GAME_COUNT"));
        Assert.Equal(1, store.GetInt("LEVEL_PLAYED1"));
        Assert.Equal(1, store.GetInt("LEVEL_WON1"));
        var level = Assert.Single(Hub.analyticsManager.GetSession().games);
        Assert.Equal((3, "WIN"), (level.level, level.status));
    }

    [Fact]
    public void Every_launch_counts_once_and_a_reload_of_the_first_scene_counts_nothing()
    {
        Boot(WithAds());
        Assert.Equal(1, store.GetInt("Orvik_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(1, LogCount(OrvikManager.InitializeLine));
        // Reloading the scene stays within the same run, so neither the launch count nor the
        // initialise line may go up; only Relaunch begins a new launch.
        game.LoadScene(0);
        game.Step(2);
        Assert.Equal(1, store.GetInt("Orvik_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(1, LogCount(OrvikManager.InitializeLine));
        Relaunch();
        Assert.Equal(2, store.GetInt("Orvik_PLAYER_LAUNCH_COUNT"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Release_builds_switch_the_diagnostic_logs_off(bool development)
    {
        options.developmentBuild = development;
        // The configuration asks for the logs in both cases, so the difference in the result comes
        // from the build flag alone.
        Boot(WithAds("\"activeLogs\": \"ResourceLoad, Requests\", \"ABDebugLog\": true"));
        var config = Hub.orvikConfig;
        Assert.Equal(development ? ServiceLogs.ResourceLoad | ServiceLogs.Requests : ServiceLogs.None, config.activeLogs);
        Assert.Equal(development, config.ABDebugLog);
        Assert.Equal(development ? 1 : 0, LogCount("[AB Testing] : "));
    }

    [Fact]
    public void A_broken_configuration_file_leaves_the_services_unconfigured_with_one_warning()
    {
        // The JSON breaks off before its value, so parsing fails; urlProd is then empty, yet the
        // analytics session still exists.
        Boot("{ \"urlProd\": ");
        Assert.Equal("", Hub.orvikConfig.urlProd);
        Assert.Equal(1, LogCount("is not a valid configuration"));
        Assert.NotNull(Hub.analyticsManager.GetSession());
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("/dev/zero", "larger than 1024 KiB")]
    [InlineData("too large", "larger than 1024 KiB")]
    public async Task A_configuration_path_that_names_no_small_regular_file_is_refused_without_waiting_on_it(string kind, string why)
    {
        string dir = Directory.CreateTempSubdirectory("tempered-config-").FullName;
        try
        {
            string file = Path.Combine(dir, "services.json");
            if (kind == "fifo")
            {
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here.
                using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { file })!;
                mk.WaitForExit();
                Assert.Equal(0, mk.ExitCode);
            }
            else if (kind == "/dev/zero") File.CreateSymbolicLink(file, "/dev/zero");
            else File.WriteAllText(file, "{ \"urlProd\": \"https://example.org/v\"" + new string(' ', OrvikConfig.MaxOverrideBytes) + "}");
            // The device behind the link never ends, so reading has to stop at a limit of its own.
            // The oversized file is valid JSON padded with spaces, which leaves its size as the
            // only reason to refuse it.
            OrvikConfig.overridePath = file;
            var warnings = new List<string>();
            // Load runs on a pool thread, so the sink may be called from there and the list is
            // locked.
            Action<LogLine> sink = l => { if (l.level == LogLevel.Warning) lock (warnings) warnings.Add(l.text); };
            Log.AddSink(sink);
            try
            {
                var load = Task.Run(OrvikConfig.Load);
                // Racing the load against a 20 s delay turns a blocked read into a failed
                // assertion instead of a hung suite.
                Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "reading the configuration blocked");
                Assert.Equal("", (await load).urlProd);
            }
            finally { Log.RemoveSink(sink); }
            // Only warnings that name this file count, because the sink receives lines from the
            // whole process.
            var warning = Assert.Single(warnings, w => w.Contains(file, StringComparison.Ordinal));
            Assert.Contains(why, warning);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_configuration_reads_with_keys_units_and_a_server_base_ending_in_v()
    {
        // The path is static and no Boot runs here to set it, so it is cleared to make Load read
        // the shipped file.
        OrvikConfig.overridePath = null;
        var config = OrvikConfig.Load();
        Assert.Matches("^[A-Za-z0-9_-]{86}$", config.sdkKey);
        Assert.False(string.IsNullOrEmpty(config.AndroidRewarded));
        Assert.False(string.IsNullOrEmpty(config.gameOrvikId));
        Assert.EndsWith("/v", config.urlProd);
        Assert.StartsWith("https://", config.dataPrivacyUrl);
        Assert.Equal(ServiceLogs.None, config.activeLogs);
    }
}

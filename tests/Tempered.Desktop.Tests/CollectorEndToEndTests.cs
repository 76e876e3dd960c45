/*
 * Starts the desktop game as a separate process and checks the analytics session it posts on
 * quitting. The first test points the game at an in-process collector through a services file,
 * runs it twice on one data folder and reads both sessions back. The other two give no services
 * file and look at what the GameProcess listener received, once with consent stored and once
 * without. Consent has to be written into the data folder before the game starts, and the tests
 * are skipped where no display launcher is available.
 */
using System.Text.Json;
using Tempered.Collector;
using Tempered.Collector.Tests;

namespace Tempered.Desktop.Tests;

/// <summary>The real game in a real window posts its analytics sessions to the real collector.</summary>
public sealed class CollectorEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own GameProcess
    /// and folders, and Dispose releases them afterwards.
    /// </summary>
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// RunningCollector.Start puts extra arguments after its own "--rate-limit 0", so the later
    /// value has to win for the default limit to apply in this test.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task Each_run_of_the_game_posts_its_session_when_it_quits_and_the_collector_keeps_it(Backend backend)
    {
        var launcher = GameProcess.DisplayLauncher(out var reason);
        Skip.If(launcher == null, reason);
        // The game's quit upload comes from one address twice in a few seconds, well inside the default rate limit.
        await using var collector = await RunningCollector.Start(backend, "--rate-limit", CollectorApp.DefaultRateLimit.ToString());

        // A random key ties the stored documents to this test's configuration, since it can only
        // have come from the services file written below.
        string gameKey = "e2e-" + Guid.NewGuid().ToString("N");
        string config = Path.Combine(_game.root, "services.json");
        // A rewarded unit, so the advertising start-up runs and starts the attribution providers.
        File.WriteAllText(config, JsonSerializer.Serialize(new
        {
            gameOrvikId = gameKey, urlProd = collector.baseAddress + "/v", mediationName = "Anvil",
            AndroidRewarded = "e2e-rewarded", sdkKey = new string('k', 86),
        }));

        // Needed before the first run: without a stored answer the game posts nothing, as the last
        // test in this class shows.
        GiveConsent(_game.dataDir);
        // Both runs share one data folder, so the second finds what the first left there. That is
        // what makes is_first differ while the device id stays the same.
        for (int run = 1; run <= 2; run++)
        {
            var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "90", "--seed", "1", "--services", config);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
            Assert.Contains("[Zendal] OrvikManager : Initialize !", r.stdout);
        }

        // The listing is newest first, so row 0 is the second run and row 1 the first.
        var rows = await collector.Latest();
        Assert.Equal(2, rows.Length);
        // The id is read from the game's own file, which proves that the posted device_key is the
        // one kept on disk across runs.
        string deviceId = File.ReadAllText(Path.Combine(_game.dataDir, "device-id")).Trim();
        var second = rows[0].GetProperty("document");
        var first = rows[1].GetProperty("document");
        foreach (var doc in new[] { first, second })
        {
            Assert.Equal(gameKey, doc.GetProperty("game_key").GetString());
            Assert.Equal(deviceId, doc.GetProperty("device_key").GetString());
            Assert.Equal("1.34.0", doc.GetProperty("sdk_version").GetString());
            var session = doc.GetProperty("session");
            Assert.True(session.GetProperty("playtime").GetInt32() > 0);
            Assert.True(session.GetProperty("fps").GetInt32() > 0);
            // The services file says "Anvil", and the session carries the name in upper case.
            Assert.Equal("ANVIL", session.GetProperty("mediation").GetString());
        }
        Assert.True(first.GetProperty("session").GetProperty("is_first").GetBoolean());
        Assert.False(second.GetProperty("session").GetProperty("is_first").GetBoolean());
        // The collector stores a repeated session key only once, so the two runs need different
        // keys for both rows to exist.
        Assert.NotEqual(first.GetProperty("session").GetProperty("key").GetString(), second.GetProperty("session").GetProperty("key").GetString());

        // The attribution provider's journal sits beside the log.
        var relay = File.ReadAllLines(Path.Combine(_game.stateDir, "tempered", "attribution-relay.jsonl"));
        // One start line per run. The journal has to be appended to, because a file rewritten at
        // each launch would hold only one. The match is on exact text, so a space after the colon
        // would break it.
        Assert.Equal(2, relay.Count(l => l.Contains("\"event\":\"start\"")));
    }

    /// <summary>The player's answer in the consent dialog, accept all, as the game stores it.</summary>
    private static void GiveConsent(string dataDir)
    {
        // Writes through the engine's own store in the folder the game will use. The store is
        // closed on return, before the game process opens it.
        using var store = Tempered.Engine.SqliteProgressStore.Open(dataDir);
        store.SetInt("GDPR_ADS1", 1);
        store.SetInt("GDPR_ANALYTICS1", 1);
    }

    // Straight into a level: the level opens on the first frame, before the analytics service has started.
    [SkippableFact]
    public void A_plain_run_posts_to_the_test_s_own_listener_and_a_first_frame_level_is_in_its_session()
    {
        var launcher = GameProcess.DisplayLauncher(out var reason);
        Skip.If(launcher == null, reason);
        GiveConsent(_game.dataDir);
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "60", "--seed", "1", "--scene", "4");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        // Single fails on no post as well as on two, so a session sent twice would be caught.
        var post = Assert.Single(_game.posted);
        Assert.Equal("/v6/analytics/session", post.path);
        var session = JsonDocument.Parse(post.body).RootElement.GetProperty("session");
        // Scene 4 is a level, so its start comes before the analytics service is up; an entry in
        // games and an nb_start of 1 show that it was neither lost nor counted twice.
        Assert.NotEmpty(session.GetProperty("games").EnumerateArray());
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
    }

    /// <summary>
    /// GiveConsent is deliberately not called here, so the data folder holds no answer.
    /// </summary>
    [SkippableFact]
    public void Before_the_player_answers_the_consent_dialog_no_session_is_posted()
    {
        var launcher = GameProcess.DisplayLauncher(out var reason);
        Skip.If(launcher == null, reason);
        var r = _game.Run(launcher, "--data-dir", _game.dataDir, "--frames", "60", "--seed", "1");
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        Assert.Empty(_game.posted);
        // An empty list alone could also mean that analytics never ran; the log line shows that
        // the missing consent was the reason.
        Assert.Contains("analytics consent not answered yet", r.stdout);
    }
}

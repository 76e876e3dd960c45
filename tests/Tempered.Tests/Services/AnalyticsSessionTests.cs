/*
 * Plays short stretches of a booted game and checks the analytics session document that reaches a
 * loopback HTTP server. A test starts the server, boots the game with that server's address in its
 * config, reports levels or events through Hub, then pauses or quits the application, which ends
 * the session and starts the upload. The server has to exist before the boot because its address
 * is part of the config text. BackgroundAndReceive joins the two sides: it steps frames until the
 * request has arrived and nothing is pending, then returns the parsed body. Consent, failure and
 * quit cases instead look at the pending count, the log and the list of received requests.
 */
using System.Text.Json;
using Tempered.Services;

namespace Tempered.Tests.Services;

public class AnalyticsSessionTests : ServiceTest
{
    /// <summary>
    /// Stays null in tests that boot without a server, so Dispose and the failure test check for
    /// null. xUnit builds a new instance for each test case, so one case's requests cannot show up
    /// in another.
    /// </summary>
    private LoopbackServer _server;

    /// <summary>
    /// The extra text is pasted in raw after the last property, so it must be empty or begin with a
    /// comma. The doubled dollar sign makes only double braces interpolate, which leaves single
    /// braces as plain JSON.
    /// </summary>
    private static string Config(string baseUrl, string extra = "") =>
        $$"""{ "gameOrvikId": "game-key-7", "urlProd": "{{baseUrl}}", "mediationName": "Anvil", "activeLogs": "Requests"{{extra}} }""";

    private void BootAgainst(LoopbackServer.Reply reply = LoopbackServer.Reply.Ok)
    {
        _server = new LoopbackServer(reply);
        Boot(Config(_server.baseUrl));
    }

    private RequestManager Requests => Hub.requestManager;

    private void Background() => game.World.ApplicationPause(true);
    private void Resume() => game.World.ApplicationPause(false);

    /// <summary>Sends the game to the background and returns the document the server got.</summary>
    private JsonElement BackgroundAndReceive(int expected = 1)
    {
        // The expected number is the total received since the server started, not the number of
        // new requests: a second session passes 2 and gets the body at index 1. Both conditions
        // are needed, because the server can hold a request while the client is still waiting for
        // its reply.
        Background();
        StepUntil(() => _server.received.Count >= expected && Requests.pendingCount == 0, what: "the session upload to arrive");
        return JsonDocument.Parse(_server.received[expected - 1].body).RootElement;
    }

    /// <summary>
    /// Properties are enumerated in document order, so comparing the result with an array checks
    /// the order of the keys as well as their names.
    /// </summary>
    private static string[] Keys(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void A_started_and_won_level_is_posted_as_one_document_with_the_records_keys_in_order()
    {
        BootAgainst();
        Hub.OnGameStarted(4);
        game.RunFor(1.5f);
        Hub.OnGameFinished(true, 0f);
        var doc = BackgroundAndReceive();

        var request = _server.received[0];
        Assert.Equal("POST", request.method);
        Assert.Equal("/v6/analytics/session", request.path);
        Assert.StartsWith("application/json", request.headers["Content-Type"]);

        // Keys is compared as a sequence, so a field that is added, dropped or moved in the posted
        // document fails here and the list must be changed with it.
        Assert.Equal(new[]
        {
            "device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version", "device_memory_size",
            "device_processor_count", "device_processor_frequency", "device_processor_type", "game_key", "game_version",
            "game_ab_testing", "sdk_version", "session",
        }, Keys(doc));
        var session = doc.GetProperty("session");
        Assert.Equal(new[]
        {
            "key", "is_first", "is_consent_flow_shown", "consent_flow_status", "nb_start", "nb_win", "nb_lose", "playtime",
            "time_load", "time_no_ads", "time_ads", "fps", "fps_no_ads", "fps_ads", "app_tracking_status", "push_notif_status",
            "relay_attribution", "bundleID", "mmp", "mediation", "installerName", "events", "games", "ads_interstitial",
            "ads_rewarded", "ads_banner",
        }, Keys(session));

        Assert.Equal(SystemInfo.deviceUniqueIdentifier, doc.GetProperty("device_key").GetString());
        Assert.Equal(2, doc.GetProperty("device_platform").GetInt32());
        Assert.Equal("game-key-7", doc.GetProperty("game_key").GetString());
        Assert.Equal("1.34.0", doc.GetProperty("sdk_version").GetString());
        Assert.True(Guid.TryParse(session.GetProperty("key").GetString(), out _));
        Assert.True(session.GetProperty("is_first").GetBoolean());
        // Levels are counted by their latest status: the win takes the level out of nb_start,
        // which leaves 0 started, 1 won and 0 lost.
        Assert.Equal((0, 1, 0), (session.GetProperty("nb_start").GetInt32(), session.GetProperty("nb_win").GetInt32(), session.GetProperty("nb_lose").GetInt32()));
        Assert.Equal(JsonValueKind.Null, session.GetProperty("push_notif_status").ValueKind);
        Assert.Equal("", session.GetProperty("app_tracking_status").GetString());
        Assert.Equal("TALLY", session.GetProperty("mmp").GetString());
        // The config says "Anvil"; the document carries the name in upper case.
        Assert.Equal("ANVIL", session.GetProperty("mediation").GetString());
        Assert.Equal("organic", session.GetProperty("relay_attribution").GetProperty("network").GetString());
        Assert.Equal(60, session.GetProperty("fps").GetInt32());
        // No ad was shown, and the ad frame rate is then reported as 0 rather than left out.
        Assert.Equal(0, session.GetProperty("fps_ads").GetInt32());

        var level = Assert.Single(session.GetProperty("games").EnumerateArray());
        Assert.Equal(new[] { "level", "score", "status", "playtime" }, Keys(level));
        Assert.Equal(4, level.GetProperty("level").GetInt32());
        Assert.Equal("WIN", level.GetProperty("status").GetString());
        // Playtimes are in milliseconds: 1.5 s of frames gives about 1500, and the 20 either way
        // leaves room for one frame of roughly 17 ms.
        Assert.InRange(level.GetProperty("playtime").GetInt32(), 1480, 1520);
        // The session also covers the frames run around the level, so it can't be shorter than
        // 1500 and may be somewhat longer.
        Assert.InRange(session.GetProperty("playtime").GetInt32(), 1500, 1600);
    }

    [Fact]
    public void A_background_with_a_level_open_posts_it_as_started_and_the_resumed_session_is_a_new_one()
    {
        BootAgainst();
        Hub.OnGameStarted(2);
        game.RunFor(1f);
        var first = BackgroundAndReceive().GetProperty("session");
        // The level has neither been won nor lost, so it still counts as started.
        Assert.Equal(1, first.GetProperty("nb_start").GetInt32());
        var level = Assert.Single(first.GetProperty("games").EnumerateArray());
        Assert.Equal("START", level.GetProperty("status").GetString());
        Assert.InRange(level.GetProperty("playtime").GetInt32(), 980, 1020);

        Resume();
        game.RunFor(0.5f);
        // The server's list still holds the first upload, so the second session is complete only
        // once two requests are there.
        var second = BackgroundAndReceive(expected: 2).GetProperty("session");
        Assert.NotEqual(first.GetProperty("key").GetString(), second.GetProperty("key").GetString());
        // The level that was open at the pause went out with the first session and is not carried
        // into the next.
        Assert.Empty(second.GetProperty("games").EnumerateArray());
        // Only the 0.5 s since the resume counts. A clock that ran on from the first session would
        // give about 1500.
        Assert.InRange(second.GetProperty("playtime").GetInt32(), 480, 540);
    }

    [Fact]
    public void Two_starts_without_a_finish_keep_both_records_started_with_their_playtimes()
    {
        BootAgainst();
        Hub.analyticsManager.OnGameStarted(1);
        game.RunFor(0.5f);
        Hub.analyticsManager.OnGameStarted(2);
        game.RunFor(0.25f);
        var session = BackgroundAndReceive().GetProperty("session");
        Assert.Equal(2, session.GetProperty("nb_start").GetInt32());
        var games = session.GetProperty("games").EnumerateArray().ToArray();
        Assert.Equal(new[] { 1, 2 }, games.Select(g => g.GetProperty("level").GetInt32()));
        Assert.All(games, g => Assert.Equal("START", g.GetProperty("status").GetString()));
        // The second start stops the first level's clock: it keeps its 500 ms and does not grow to
        // 750 while level 2 runs.
        Assert.InRange(games[0].GetProperty("playtime").GetInt32(), 480, 520);
        Assert.InRange(games[1].GetProperty("playtime").GetInt32(), 230, 270);
    }

    [Fact]
    public void Counters_add_up_and_are_posted()
    {
        BootAgainst();
        var analytics = Hub.analyticsManager;
        analytics.AddEvent("rewarded_show", 1);
        analytics.AddEvent("rewarded_show", 1);
        analytics.AddEvent("rewarded_click", 3);
        // Amounts under one name are summed, so two calls of 1 give 2, while a single call of 3
        // gives 3.
        var events = BackgroundAndReceive().GetProperty("session").GetProperty("events");
        Assert.Equal(2, events.GetProperty("rewarded_show").GetInt32());
        Assert.Equal(3, events.GetProperty("rewarded_click").GetInt32());
    }

    [Theory]
    [InlineData(0, "custom_event_0")]
    [InlineData(3, "custom_event_3")]
    [InlineData(15, "custom_event_15")]
    [InlineData(16, null)]
    [InlineData(-1, null)]
    public void Custom_events_count_only_for_keys_0_to_15(int key, string counted)
    {
        // Nothing is uploaded here; the counters are read straight from the live session.
        Boot();
        var analytics = Hub.analyticsManager;
        analytics.AddCustomEvent(key, 2);
        var events = analytics.GetSession().events;
        // A null name marks a key outside 0 to 15, which must leave no entry at all, not even one
        // under another name. For a dictionary, Assert.Contains returns the value found, so the
        // same line also checks the amount of 2.
        if (counted == null) Assert.Empty(events);
        else Assert.Equal(2, Assert.Contains(counted, events));
    }

    [Fact]
    public void The_load_time_is_the_first_ten_frames_rounded_half_to_even()
    {
        _server = new LoopbackServer();
        // Ten frames of a quarter second: 2.5 s, which rounds to 2 (half to even), not 3.
        Boot(Config(_server.baseUrl), frameTime: 0.25f);
        // Boot steps frames of its own unless told otherwise, so fewer than ten are needed here to
        // complete the load measurement.
        game.Step(8);
        // The 30 short frames add half a second. If they were counted too, the sum would be 3.0 s
        // and the result 3 instead of 2.
        game.FrameTime = 1f / 60f;
        game.Step(30);
        var session = BackgroundAndReceive().GetProperty("session");
        Assert.Equal(2, session.GetProperty("time_load").GetInt32());
        // The frame counter stops at its limit although many more frames have run.
        Assert.Equal(AnalyticsManager.TIME_LOAD_NB, Hub.analyticsManager._timeNb);
    }

    [Fact]
    public void A_player_who_refused_analytics_sends_no_session()
    {
        // Stored before the boot, so the game comes up with the refusal already in place.
        store.SetInt("GDPR_ANALYTICS1", 0);
        BootAgainst();
        Hub.OnGameStarted(1);
        Hub.OnGameFinished(true, 0f);
        Background();
        // Checked straight after the pause, without stepping: a refused session is not even
        // queued.
        Assert.Equal(0, Requests.pendingCount);
        Resume();
        Background();
        game.Step(30);   // a send starts on the main thread and logs its line there, so frames are enough to see one
        Assert.Empty(_server.received);
        // Two sessions ended, but the refusal is logged for the first one only.
        Assert.Equal(1, LogCount("analytics refused by the player"));
        Assert.Equal(0, LogCount("[POST]"));
    }

    [Fact]
    public void Consent_given_again_sends_the_next_session()
    {
        store.SetInt("GDPR_ANALYTICS1", 0);
        BootAgainst();
        Background();
        Resume();
        // The new answer applies to the running game without another boot.
        Hub.dataManager.SetGdprAnalytics(1);
        BackgroundAndReceive();
        // Only the session after the consent arrives; the one that ended under the refusal was not
        // kept to be sent later.
        Assert.Single(_server.received);
    }

    [Fact]
    public void Without_a_configured_server_nothing_is_sent_and_one_line_says_so()
    {
        Boot("""{ "urlProd": "" }""");
        Background();
        Resume();
        Background();
        Assert.Equal(0, Requests.pendingCount);
        // Two pauses end two sessions, yet the line appears once.
        Assert.Equal(1, LogCount("no analytics server configured"));
    }

    /// <summary>
    /// Ways an upload can fail: nothing listens on the port, no reply comes, an error reply carries
    /// a huge body, or a success reply does. The last one shows that a good status is not enough
    /// when the body is too large.
    /// </summary>
    public enum Failure { Refused, Hanging, ServerError, HugeBody }

    [Theory]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.Hanging)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.HugeBody)]
    public void A_failing_server_never_holds_up_a_frame_is_logged_once_and_its_session_is_dropped(Failure failure)
    {
        ExpectLoggedError("[Zendal - Request] [POST] ");
        // The Hanging case ends only through this timeout, so it sets how long that case takes.
        options.requestTimeout = TimeSpan.FromSeconds(1);
        string url;
        // The address ends in "/v" because the client appends "6/analytics/session" directly to
        // it, giving the path "/v6/analytics/session".
        if (failure == Failure.Refused) url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/v";
        else
        {
            _server = new LoopbackServer(failure switch
            {
                Failure.Hanging => LoopbackServer.Reply.Hang,
                Failure.ServerError => LoopbackServer.Reply.ServerErrorHugeBody,
                _ => LoopbackServer.Reply.OkHugeBody,
            });
            url = _server.baseUrl;
        }
        Boot(Config(url));
        Hub.OnGameStarted(1);
        Background();
        // The upload runs beside the game: the call that started it returned before it ended.
        Assert.Equal(1, Requests.pendingCount);
        // Taken while the upload is pending, so the later comparison proves that frames went on
        // during the wait.
        int frame = Time.frameCount;
        StepUntil(() => Requests.pendingCount == 0, what: "the failed upload to be given up");
        Assert.True(Time.frameCount > frame);
        Assert.Equal(1, LogCount("failed:"));
        Assert.Contains(game.Log, l => l.level == LogLevel.Error && l.text.StartsWith("[Zendal - Request] [POST] " + url, StringComparison.Ordinal));

        // Dropped, not kept for later: more frames and a quiet resume send nothing again.
        int got = _server == null ? 0 : _server.received.Count;
        // The count taken before the resume is 0 without a server; otherwise it is whatever the
        // server had received by then, and it must not grow.
        Resume();
        game.Step(30);   // a send starts on the main thread and logs its line there, so frames are enough to see one
        Assert.Equal(got, _server == null ? 0 : _server.received.Count);
        Assert.Equal(0, Requests.pendingCount);
        Assert.Equal(1, LogCount("failed:"));
        // The line for this address is written once, so there was a single attempt and no retry.
        Assert.Equal(1, LogCount("[POST] " + url + "6/analytics/session = "));
    }

    [Fact]
    public void Quitting_posts_the_open_session_before_the_quit_returns()
    {
        BootAgainst();
        Hub.OnGameStarted(9);
        // No frame is stepped after this call, so whatever the server holds next must have been
        // delivered before the quit returned.
        game.World.ApplicationQuit();
        var doc = JsonDocument.Parse(Assert.Single(_server.received).body).RootElement;
        Assert.Equal(9, doc.GetProperty("session").GetProperty("games")[0].GetProperty("level").GetInt32());
        Assert.Equal(0, Requests.pendingCount);
    }

    [Fact]
    public void The_start_up_warm_up_runs_the_stack_to_its_refusal_and_the_quit_upload_still_reaches_the_server()
    {
        // The refused exchange failed as it must: the stack really ran, and no listener was needed for it.
        Assert.True(RequestManager.WarmUp());
        // Runs before the boot, so anything it left behind would show in the real session; the
        // check for the "warm" event below guards against that.
        AnalyticsManager.WarmUp();
        BootAgainst();
        Hub.OnGameStarted(3);
        game.World.ApplicationQuit();
        // A single request also shows that neither warm-up sent anything to this server.
        var request = Assert.Single(_server.received);
        Assert.Equal("/v6/analytics/session", request.path);
        var doc = JsonDocument.Parse(request.body).RootElement;
        Assert.Equal(3, doc.GetProperty("session").GetProperty("games")[0].GetProperty("level").GetInt32());
        Assert.False(doc.GetProperty("session").GetProperty("events").TryGetProperty("warm", out _));
        Assert.Equal(0, Requests.pendingCount);
    }

    [Fact]
    public void Quitting_against_a_hanging_server_gives_up_after_a_short_wait()
    {
        BootAgainst(LoopbackServer.Reply.Hang);
        game.World.ApplicationQuit();
        Assert.Single(_server.received);
        // The quit returned with the upload still unanswered, where an answered one leaves 0
        // pending.
        Assert.Equal(1, Requests.pendingCount);
    }

    [Fact]
    public void The_stored_advertising_identifier_is_reported_at_session_end()
    {
        BootAgainst();
        // Set after the boot, so the value has to be read when the session ends and not when it
        // begins.
        Hub.dataManager.SetAdvertisingId("ad-id-42");
        Assert.Equal("ad-id-42", BackgroundAndReceive().GetProperty("device_advertising_id").GetString());
    }

    // A game started straight into a level opens it on the first frame, before the analytics service's start.
    [Fact]
    public void A_level_opened_before_the_service_started_is_in_the_session()
    {
        _server = new LoopbackServer();
        Boot(Config(_server.baseUrl), frames: 0);
        Hub.OnGameStarted(4);
        game.Step(2);
        var session = BackgroundAndReceive().GetProperty("session");
        var level = Assert.Single(session.GetProperty("games").EnumerateArray());
        Assert.Equal(4, level.GetProperty("level").GetInt32());
        // The service's own start must not reset the session, or the count and the record made
        // before it would be lost.
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
    }

    /// <summary>
    /// Builds the extra part for Config, hence the leading comma. The short delay lets the network
    /// finish starting within the tests' two-second wait.
    /// </summary>
    private static string WithNetwork(bool rulesApply) =>
        $$""", "AndroidRewarded": "unit-r", "sdkKey": "{{new string('k', 86)}}", "mediation": { "consentRulesApply": {{(rulesApply ? "true" : "false")}}, "initDelaySeconds": 0.1 }""";

    // Consent never given is not consent: where the consent dialog applies, only the player's answer opens the way.
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, null, true)]
    [InlineData(false, 0, false)]
    public void A_session_is_posted_only_with_consent_given_where_the_consent_dialog_applies(bool rulesApply, int? storedAnalytics, bool posted)
    {
        // A null answer leaves the key out of the store, which is different from a stored 0: where
        // the dialog does not apply, no answer lets the session go out, but a stored refusal still
        // stops it.
        if (storedAnalytics is int a) store.SetInt("GDPR_ANALYTICS1", a);
        _server = new LoopbackServer();
        Boot(Config(_server.baseUrl, WithNetwork(rulesApply)));
        // Whether the consent rules apply is known only after the network has started, so pausing
        // earlier would test the unanswered case instead.
        game.RunUntil(() => Tempered.Services.Mediation.MediationSdk.instance.isInitialized, 2f);
        Background();
        StepUntil(() => Requests.pendingCount == 0);
        // With nothing pending the wait above ends at once, so the extra half second gives an
        // unwanted upload time to arrive.
        game.RunFor(0.5f);
        Assert.Equal(posted ? 1 : 0, _server.received.Count);
    }

    [Fact]
    public void A_session_ending_while_the_network_has_not_said_whether_consent_rules_apply_is_not_posted()
    {
        _server = new LoopbackServer();
        // Changing the delay to 30 s keeps the network starting for the whole test. The
        // replacement works on the text, so "0.1" may occur only in the delay.
        Boot(Config(_server.baseUrl, WithNetwork(rulesApply: false).Replace("0.1", "30")));
        Assert.True(Tempered.Services.Mediation.MediationSdk.instance.isStarting);
        Background();
        StepUntil(() => Requests.pendingCount == 0);
        Assert.Empty(_server.received);
        Assert.Equal(1, LogCount("analytics consent not answered yet"));
    }

    public override void Dispose()
    {
        // The base class goes first, so the server is still there while the game is taken down.
        base.Dispose();
        _server?.Dispose();
    }
}

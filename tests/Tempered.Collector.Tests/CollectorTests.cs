/*
 * Posts session documents to a running collector over HTTP and checks the status code of the
 * answer and what the collector then lists as stored. Document builds a valid session, and Apply
 * breaks it in one place for the refusal tests. Each test starts a collector of its own, so a
 * count of listed rows covers that test's posts alone. Tests of storage, order, duplicates and
 * allowed games run once for each backend in RunningCollector.Both, while the format and size
 * tests use the default one.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tempered.Collector.Tests;

public class CollectorTests
{
    /// <summary>A session document as the game posts it (one won level, one rewarded advertisement).</summary>
    internal static JsonObject Document(string key = null) => JsonNode.Parse($$"""
        {
          "device_key": "5ca2fc1c2e8752d4c8cc90afff1ba26b", "device_platform": 2, "device_advertising_id": "",
          "device_model": "vm", "device_os_version": "Debian GNU/Linux 12", "device_memory_size": 24102,
          "device_processor_count": 8, "device_processor_frequency": 2445, "device_processor_type": "AMD EPYC",
          "game_key": "tempered-desktop", "game_version": "0.1.0", "game_ab_testing": "1-control", "sdk_version": "1.34.0",
          "session": {
            "key": "{{key ?? Guid.NewGuid().ToString()}}", "is_first": true, "is_consent_flow_shown": false, "consent_flow_status": 0,
            "nb_start": 0, "nb_win": 1, "nb_lose": 0, "playtime": 4130, "time_load": 0, "time_no_ads": 4, "time_ads": 0,
            "fps": 59, "fps_no_ads": 59, "fps_ads": 0, "app_tracking_status": "", "push_notif_status": null,
            "relay_attribution": { "network": "organic", "campaign": "", "referrer": "desktop", "deep_link": "" },
            "bundleID": "games.tempered.desktop", "mmp": "TALLY", "mediation": "ANVIL", "installerName": "desktop",
            "events": { "rewarded_show": 1 },
            "games": [ { "level": 3, "score": 0, "status": "WIN", "playtime": 2500 } ],
            "ads_interstitial": [], "ads_banner": [],
            "ads_rewarded": [ { "revenue": 0.0004, "country_code": "FR", "network_name": "Anvil", "ad_unit_id": "u",
                                "network_placement": "p", "placement": "", "creative_id": "c" } ]
          }
        }
        """).AsObject();

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task A_valid_session_is_stored_and_listed_back_as_it_came(Backend backend)
    {
        // The collector is disposed at the end of the test, on a failed assertion too, because of
        // await using.
        await using var c = await RunningCollector.Start(backend);
        var doc = Document();
        var response = await c.Post(doc.ToJsonString());
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);

        var row = Assert.Single(await c.Latest());
        Assert.Equal(doc["session"]["key"].GetValue<string>(), row.GetProperty("session_key").GetString());
        Assert.Equal("tempered-desktop", row.GetProperty("game_key").GetString());
        Assert.Equal("0.1.0", row.GetProperty("game_version").GetString());
        var stored = row.GetProperty("document");
        // DeepEquals compares the JSON trees, so whitespace and the order of an object's
        // properties may differ between what was sent and what is listed.
        Assert.True(JsonNode.DeepEquals(doc, JsonNode.Parse(stored.GetRawText())));
        // Reading through GetProperty also proves that the document is listed as a nested object:
        // on a JSON string holding the same text the call would throw.
        Assert.Equal(4130, stored.GetProperty("session").GetProperty("playtime").GetInt32());
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task The_list_is_newest_first_and_honours_its_limit(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        var keys = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var doc = Document();
            // Document draws a new GUID for each call, so the three posts are three sessions; the
            // keys are kept in the order of posting to compare with the list.
            keys.Add(doc["session"]["key"].GetValue<string>());
            Assert.Equal(HttpStatusCode.Created, (await c.Post(doc.ToJsonString())).StatusCode);
        }
        var latest = await c.Latest(limit: 2);
        // With three sessions stored and a limit of 2, the last posted comes first and the oldest,
        // keys[0], is cut off.
        Assert.Equal(new[] { keys[2], keys[1] }, latest.Select(r => r.GetProperty("session_key").GetString()));
        // A negative limit is not an error and does not mean "no limit": it yields one row
        // although three are stored.
        Assert.Single(await c.Latest(limit: -5));
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task A_session_sent_twice_is_kept_once(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        string json = Document().ToJsonString();
        Assert.Equal(HttpStatusCode.Created, (await c.Post(json)).StatusCode);
        // The same text carries the same session key. The repeat is answered with OK instead of
        // Created, so a client that sends again after a lost answer still gets a success.
        var again = await c.Post(json);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Contains("\"stored\":false", await again.Content.ReadAsStringAsync());
        Assert.Single(await c.Latest());
    }

    /// <summary>
    /// Each row is a change in the notation of Apply and the error it must cause. Text values carry
    /// their JSON quotes, because the part after the equals sign is parsed as JSON. A list item is
    /// written .0 in the change but [0] in the error, as in session.games.0.level and
    /// session.games[0].level.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { "device_key", "device_key is missing" },
        { "game_key=", "game_key must not be empty" },
        { "session=null", "session must be an object" },
        { "session.key=\"not-a-guid\"", "session.key must be a GUID" },
        { "session.nb_win=-1", "session.nb_win must be a whole number of at least 0" },
        { "session.playtime=\"long\"", "session.playtime must be a whole number of at least 0" },
        { "session.is_first=1", "session.is_first must be true or false" },
        { "session.events.rewarded_show=\"two\"", "session.events.rewarded_show must be a whole number" },
        { "session.games.0.status=\"DRAW\"", "session.games[0].status must be START, WIN or LOSE" },
        { "session.games.0.level=1.5", "session.games[0].level must be a whole number" },
        { "session.ads_rewarded.0.revenue=\"a lot\"", "session.ads_rewarded[0].revenue must be a number of at least 0" },
        { "device_platform=7", "device_platform must be 0, 1 or 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public async Task A_document_that_breaks_the_format_is_refused_with_the_reason_and_not_stored(string change, string error)
    {
        await using var c = await RunningCollector.Start();
        var response = await c.Post(Apply(Document(), change).ToJsonString());
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var errors = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("errors");
        // Contains lets the collector report further errors for the same document; the expected
        // one has to be among them, word for word.
        Assert.Contains(error, errors.EnumerateArray().Select(e => e.GetString()));
        Assert.Empty(await c.Latest());
    }

    /// <summary>"a.b=value" sets a JSON value at the path; "a.b" alone removes the key; numbers index lists.</summary>
    internal static JsonObject Apply(JsonObject doc, string change)
    {
        // The first equals sign ends the path, so a value may contain more of them. For
        // session.games.0.level=1.5 the path is session.games.0.level and the value is the number
        // 1.5.
        int eq = change.IndexOf('=');
        string path = eq < 0 ? change : change[..eq];
        var parts = path.Split('.');
        JsonNode parent = doc;
        // Walks to the node that holds the last part: for session.games.0.level that is doc,
        // session, games, then item 0. The keys on the way must exist, since a missing one yields
        // null and the next step throws.
        foreach (var p in parts[..^1]) parent = int.TryParse(p, out int i) ? parent[i] : parent[p];
        string last = parts[^1];
        if (eq < 0) parent.AsObject().Remove(last);
        else
        {
            // Nothing after the equals sign means an empty string, because empty text is not valid
            // JSON: "game_key=" sets "". The text null parses to a null node, and assigning that
            // stores a JSON null, so "session=null" keeps the key.
            var value = JsonNode.Parse(change[(eq + 1)..].Length == 0 ? "\"\"" : change[(eq + 1)..]);
            if (int.TryParse(last, out int i)) parent[i] = value; else parent[last] = value;
        }
        return doc;
    }

    /// <summary>
    /// The first body does not parse at all; the second is valid JSON whose root is an array and
    /// not an object. Both must end in the same status.
    /// </summary>
    [Theory]
    [InlineData("{ not json", HttpStatusCode.BadRequest)]
    [InlineData("[1, 2]", HttpStatusCode.BadRequest)]
    public async Task Text_that_is_not_a_session_object_is_refused(string body, HttpStatusCode status)
    {
        await using var c = await RunningCollector.Start();
        Assert.Equal(status, (await c.Post(body)).StatusCode);
        Assert.Empty(await c.Latest());
    }

    [Fact]
    public async Task Only_json_is_accepted()
    {
        await using var c = await RunningCollector.Start();
        // The body is a valid session in both posts, so the content type alone decides; a charset
        // parameter after application/json must not get in the way.
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await c.Post(Document().ToJsonString(), "text/plain")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await c.Post(Document().ToJsonString(), "application/json; charset=utf-8")).StatusCode);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        await using var c = await RunningCollector.Start();
        var doc = Document();
        // The padding by itself is as long as the limit, so together with the rest of the document
        // the body is certain to exceed it, whatever value MaxBodyBytes has.
        doc["padding"] = new string('x', CollectorApp.MaxBodyBytes);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await c.Post(doc.ToJsonString())).StatusCode);
        Assert.Empty(await c.Latest());
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task With_game_keys_set_only_those_games_are_stored(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend, "--game-keys", "tempered-desktop, other");
        Assert.Equal(HttpStatusCode.Created, (await c.Post(Document().ToJsonString())).StatusCode);
        // Differs from the accepted document in its game key, apart from the fresh session key, so
        // Forbidden can be put down to the game. The single row listed afterwards is the first
        // post.
        var stranger = Document();
        stranger["game_key"] = "someone-else";
        Assert.Equal(HttpStatusCode.Forbidden, (await c.Post(stranger.ToJsonString())).StatusCode);
        Assert.Single(await c.Latest());
    }
}

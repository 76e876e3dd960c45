/*
 * Posts session documents to a running collector over HTTP, then checks the status code, the
 * problem body and what the listing returns. Tests that upload start a collector of their own
 * through RunningCollector, so a count taken from Latest covers that test's uploads alone.
 * Documents come from CollectorTests.Document and are sent as they are, reshaped, or damaged at
 * byte level by Spoil, whose fault names must match the ones Faults lists. In the answers, 201
 * marks a session seen for the first time and 200 a repeat of a stored one.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tempered.Collector.Tests;

/// <summary>Uploads the parser would let through but the collector must refuse, and what it keeps of those it takes.</summary>
public class IngestTests
{
    private static string Json(JsonObject doc) => doc.ToJsonString();

    /// <summary>Turns a valid document's text into one with a single fault (as bytes, since some faults are no valid text).</summary>
    private static byte[] Spoil(string how)
    {
        // ToJsonString writes no spaces around colons or commas, and the search strings below rely
        // on that compact form.
        string json = Json(CollectorTests.Document());
        // Splices raw bytes into the UTF-8 form of the document, because a C# string could not
        // carry a byte such as 0xFF through encoding.
        byte[] Replace(string from, byte[] to)
        {
            byte[] all = Encoding.UTF8.GetBytes(json), find = Encoding.UTF8.GetBytes(from);
            // Finds the first match only, so a search text that occurs twice leaves its later
            // occurrence untouched.
            int at = all.AsSpan().IndexOf(find);
            // If Document() stops containing the text, the test fails here with that text as the
            // message instead of with a bare range error from the slices below.
            Assert.True(at >= 0, from);
            return [.. all[..at], .. to, .. all[(at + find.Length)..]];
        }
        // The bytes 0xFF and 0xFE occur in no UTF-8 text, and 0xC0 0xAF spells a slash in two
        // bytes where only one is allowed. The surrogate cases are plain ASCII on the wire, so
        // their fault shows only once the escape is decoded. 1e400 and -1e999 follow the JSON
        // number grammar but lie beyond the range of a double, about 1.8e308.
        return how switch
        {
            "invalid UTF-8" => Replace("\"device_model\":\"vm\"", [.. "\"device_model\":\"v"u8, 0xFF, 0xFE, .. "m\""u8]),
            "overlong UTF-8" => Replace("\"bundleID\":\"games", [.. "\"bundleID\":\""u8, 0xC0, 0xAF, .. "games"u8]),
            "lone surrogate" => Replace("\"device_model\":\"vm\"", "\"device_model\":\"v\\ud800m\""u8.ToArray()),
            "reversed surrogates" => Replace("\"country_code\":\"FR\"", "\"country_code\":\"\\udc00\\ud800\""u8.ToArray()),
            "bad property name" => Replace("\"rewarded_show\"", [.. "\"rewarded"u8, 0xFF, .. "show\""u8]),
            "duplicate game_key" => Replace("\"game_key\":\"tempered-desktop\"", "\"game_key\":\"other\",\"game_key\":\"tempered-desktop\""u8.ToArray()),
            "duplicate inside session" => Replace("\"nb_win\":1", "\"nb_win\":1,\"nb_win\":-4"u8.ToArray()),
            "infinite count" => Replace("\"playtime\":4130", "\"playtime\":1e400"u8.ToArray()),
            "infinite revenue" => Replace("\"revenue\":0.0004", "\"revenue\":1e400"u8.ToArray()),
            "infinite unknown field" => Replace("\"fps\":59", "\"fps\":59,\"extra\":[-1e999]"u8.ToArray()),
            _ => throw new ArgumentException(how),
        };
    }

    /// <summary>
    /// Crosses the backends with the ten faults of Spoil. The last column is a fragment looked for
    /// inside an error, not the whole message, so the duplicate cases ask only for the property
    /// name.
    /// </summary>
    public static TheoryData<Backend, string, string> Faults()
    {
        var data = new TheoryData<Backend, string, string>();
        foreach (var b in RunningCollector.Backends)
        {
            data.Add(b, "invalid UTF-8", "device_model is not valid UTF-8 text");
            data.Add(b, "overlong UTF-8", "session.bundleID is not valid UTF-8 text");
            data.Add(b, "lone surrogate", "device_model is not valid UTF-8 text");
            data.Add(b, "reversed surrogates", "session.ads_rewarded[0].country_code is not valid UTF-8 text");
            data.Add(b, "bad property name", "a property name in session.events is not valid UTF-8 text");
            data.Add(b, "duplicate game_key", "game_key");
            data.Add(b, "duplicate inside session", "nb_win");
            data.Add(b, "infinite count", "session.playtime is not a finite number");
            data.Add(b, "infinite revenue", "session.ads_rewarded[0].revenue is not a finite number");
            // No document of the tests has an extra field, so this row shows that values under
            // unknown names are checked too, down to the index inside an array.
            data.Add(b, "infinite unknown field", "session.extra[0] is not a finite number");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_the_parser_lets_through_is_a_400_naming_its_place_and_nothing_is_stored(Backend backend, string how, string error)
    {
        await using var c = await RunningCollector.Start(backend);
        var response = await c.PostBytes(Spoil(how));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(400, problem.GetProperty("status").GetInt32());
        var errors = problem.GetProperty("errors").EnumerateArray().Select(e => e.GetString()).ToArray();
        // One matching error is enough; the fault may be reported together with others.
        Assert.Contains(errors, e => e.Contains(error));
        // The listing is read back because a 400 alone would not prove that no row was written.
        Assert.Empty(await c.Latest());
    }

    [Fact]
    public async Task A_document_with_a_third_of_a_million_faults_gets_a_short_answer_with_the_count()
    {
        await using var c = await RunningCollector.Start();
        var doc = CollectorTests.Document();
        const int bad = 340_000;
        // The lambda makes a new node for each zero, since a JsonNode can have only one parent. At
        // two bytes an element the array adds some 680 KB, which has to fit the body limit for the
        // validation to be what answers.
        doc["session"]["games"] = new JsonArray(Enumerable.Repeat(0, bad).Select(n => (JsonNode)n).ToArray());
        var response = await c.Post(Json(doc));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(text.Length < 4096, $"{text.Length} characters");
        var problem = JsonDocument.Parse(text).RootElement;
        // The two numbers differ on purpose: the array stops at ErrorList.Kept entries while
        // error_count goes on to 340,000.
        Assert.Equal(ErrorList.Kept, problem.GetProperty("errors").GetArrayLength());
        Assert.Equal(bad, problem.GetProperty("error_count").GetInt32());
        Assert.Equal("session.games[0]. must be an object", problem.GetProperty("errors")[0].GetString());
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task One_session_key_in_any_spelling_is_one_session_kept_under_its_canonical_form(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        var key = Guid.NewGuid();
        // The seven forms differ in case, hyphens, braces, parentheses and, for X, hexadecimal
        // groups. The upper-case one goes first so that the document stored differs from the
        // canonical lower-case D form and the two checks at the end cannot pass by accident.
        string[] spellings = [key.ToString("D").ToUpperInvariant(), key.ToString("D"), key.ToString("B"), key.ToString("N"),
                              key.ToString("P"), key.ToString("B").ToUpperInvariant(), key.ToString("X")];
        var first = await c.Post(Json(CollectorTests.Document(spellings[0])));
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        // A 200 instead of a 201 shows that the spelling was matched to the stored session: seven
        // uploads give one 201 and six 200s.
        foreach (var s in spellings[1..])
            Assert.Equal(HttpStatusCode.OK, (await c.Post(Json(CollectorTests.Document(s)))).StatusCode);
        var row = Assert.Single(await c.Latest());
        Assert.Equal(key.ToString("D"), row.GetProperty("session_key").GetString());
        // The document itself is not rewritten: it still says the key as the game sent it.
        Assert.Equal(spellings[0], row.GetProperty("document").GetProperty("session").GetProperty("key").GetString());
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task The_document_is_kept_byte_for_byte_as_it_arrived(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        var doc = CollectorTests.Document();
        // The default encoder turns the accented letter, the quotes, the snowman and the character
        // outside the basic plane into escapes. Only the accented letter is then put back raw, so
        // the body mixes raw and escaped text. The escaped underscore still reads as sdk_version
        // to a JSON parser.
        doc["device_model"] = "Forgé \"anvil\" \u2603 \U0001F525";
        // Indented, escapes of its own choosing and a key order no serializer here would pick.
        string text = doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true })
            .Replace("\"sdk_version\"", "\"sdk\\u005fversion\"").Replace("Forg\\u00E9", "Forg\u00e9").Replace("\": ", "\"  :\t");
        byte[] sent = Encoding.UTF8.GetBytes(text);
        Assert.Equal(HttpStatusCode.Created, (await c.PostBytes(sent)).StatusCode);
        var row = Assert.Single(await c.Latest());
        // GetRawText returns the element as it stands in the response, with its escapes and white
        // space; comparing parsed values would hide a rewritten document.
        Assert.Equal(sent, Encoding.UTF8.GetBytes(row.GetProperty("document").GetRawText()));
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task Many_uploads_at_once_are_each_answered_after_their_commit_and_repeats_within_a_batch_count_once(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        // 60 sessions, each sent three times at once: the repeats land in the same batch or the next.
        var docs = Enumerable.Range(0, 60).Select(_ => Json(CollectorTests.Document())).ToArray();
        // All 180 posts are started before any is awaited, and the three copies of a document
        // start next to each other, which makes them race.
        var responses = await Task.WhenAll(docs.SelectMany(d => new[] { d, d, d }).Select(d => c.Post(d)));
        Assert.Equal(60, responses.Count(r => r.StatusCode == HttpStatusCode.Created));
        Assert.Equal(120, responses.Count(r => r.StatusCode == HttpStatusCode.OK));
        var ids = new List<long>();
        foreach (var r in responses.Where(r => r.StatusCode == HttpStatusCode.Created))
            ids.Add(JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64());
        // Distinct ids show that no two new sessions were answered with the same row.
        Assert.Equal(60, ids.Distinct().Count());
        // Every 201 is in the store the moment it is answered.
        var listed = (await c.Latest(limit: 200)).Select(r => r.GetProperty("id").GetInt64()).ToHashSet();
        // Assert.Subset takes the larger set first. The limit of 200 is above the 60 sessions, so
        // one page holds them all.
        Assert.Subset(listed, ids.ToHashSet());
        Assert.Equal(60, listed.Count);
    }

    [Fact]
    public async Task Uploads_over_the_rate_limit_are_429_with_a_retry_after()
    {
        await using var c = await RunningCollector.Start("--rate-limit", "3");
        // Awaited one by one, so the three allowed uploads are used up before the fourth is sent.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Created, (await c.Post(Json(CollectorTests.Document()))).StatusCode);
        var refused = await c.Post(Json(CollectorTests.Document()));
        Assert.Equal((HttpStatusCode)429, refused.StatusCode);
        // Delta is set only when Retry-After is given in seconds; a date would leave it null and
        // fail here.
        Assert.True(refused.Headers.RetryAfter?.Delta is TimeSpan wait && wait > TimeSpan.Zero && wait <= TimeSpan.FromMinutes(1),
            refused.Headers.RetryAfter?.ToString());
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);
        Assert.Equal(3, (await c.Latest()).Length);
        // Reading is not an upload and is not counted against the address.
        Assert.Equal(HttpStatusCode.OK, (await c.http.GetAsync("/sessions")).StatusCode);
    }

    [Fact]
    public async Task Uploads_need_no_credential()
    {
        await using var c = await RunningCollector.Start();
        // A bare client without an Authorization header. c.http would prove nothing, as it can
        // read /sessions without the test adding a token.
        using var game = new HttpClient { BaseAddress = new Uri(c.baseAddress) };
        var content = new StringContent(Json(CollectorTests.Document()), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.Created, (await game.PostAsync(CollectorApp.SessionRoute, content)).StatusCode);
    }

    [Fact]
    public async Task Two_collectors_on_one_postgresql_share_the_sessions_and_a_session_sent_to_both_is_kept_once()
    {
        await using var a = await RunningCollector.Start(Backend.Postgres);
        // Opened on the database of the first collector. Disposal runs in reverse order, so b
        // stops before a.
        await using var b = await RunningCollector.StartOn(Backend.Postgres, a.database, a.db);
        var docs = Enumerable.Range(0, 40).Select(_ => Json(CollectorTests.Document())).ToArray();
        var responses = await Task.WhenAll(docs.SelectMany(d => new[] { a.Post(d), b.Post(d) }));
        // Either collector may win the race for a session, so only the totals are fixed: one 201
        // and one 200 for each of the 40.
        Assert.Equal(40, responses.Count(r => r.StatusCode == HttpStatusCode.Created));
        Assert.Equal(40, responses.Count(r => r.StatusCode == HttpStatusCode.OK));
        Assert.Equal(40, (await a.Latest(limit: 200)).Length);
        Assert.Equal(40, (await b.Latest(limit: 200)).Length);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("many")]
    public void A_rate_limit_that_is_no_count_of_uploads_stops_the_start(string value)
    {
        // Create itself must throw, before any server is started, and the message has to repeat
        // the refused value.
        var e = Assert.Throws<CollectorStartException>(() => CollectorApp.Create(["--rate-limit", value, "--db", ":memory:"]));
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public async Task A_body_cut_short_of_its_content_length_is_not_stored_and_the_collector_carries_on()
    {
        await using var c = await RunningCollector.Start();
        string doc = Json(CollectorTests.Document());
        var uri = new Uri(c.baseAddress);
        // HttpClient will not send a body shorter than its declared length, so the request is
        // written by hand on a socket.
        using (var socket = new System.Net.Sockets.TcpClient())
        {
            await socket.ConnectAsync(uri.Host, uri.Port);
            var stream = socket.GetStream();
            byte[] half = Encoding.UTF8.GetBytes(doc[..(doc.Length / 2)]);
            string head = $"POST {CollectorApp.SessionRoute} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/json\r\n" +
                          $"Content-Length: {Encoding.UTF8.GetByteCount(doc)}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(half);
            // Closes the sending side only: the server sees the end of the body early, while its
            // answer can still be read.
            socket.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            var answer = new StreamReader(stream);
            // A client that has stopped sending may get a 400 or just the end of the connection, closed or reset
            // (the server may drop it before its answer is read); never a stored session.
            string status;
            // ReadLineAsync gives null at the end of the stream, so a closed and a reset
            // connection both end up as null. A timeout is not caught and fails the test.
            try { status = await answer.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException) { status = null; }
            if (status != null) Assert.Matches(@"^HTTP/1\.1 4\d\d ", status);
        }
        Assert.Empty(await c.Latest());
        // The same document in full must get a 201; a 200 would mean that the cut upload had left
        // its session behind.
        Assert.Equal(HttpStatusCode.Created, (await c.Post(doc)).StatusCode);
    }
}

/*
 * Checks who may read the stored sessions, where the read token comes from and how the listing is
 * paged. Most tests talk to a collector started through RunningCollector; the one about the
 * printed token runs it as a separate process to read its output, and the last one builds a small
 * web application around the read check alone. ReadToken is also called directly, without a
 * server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Tempered.Collector.Tests;

/// <summary>Reading the sessions takes the read token; the listing pages backwards by id.</summary>
public class ReadAccessTests
{
    /// <summary>
    /// Null sends no header at all, and {token} is replaced by the collector's real token in the
    /// test. The row with an added x guards against comparing only a prefix, and the lower-case row
    /// holds because scheme names ignore case.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Authorizations => new()
    {
        { null, HttpStatusCode.Unauthorized },
        { "Bearer", HttpStatusCode.Unauthorized },
        { "Bearer wrong-token", HttpStatusCode.Unauthorized },
        { "Basic {token}", HttpStatusCode.Unauthorized },
        { "Bearer {token}x", HttpStatusCode.Unauthorized },
        { "Bearer {token}", HttpStatusCode.OK },
        { "bearer {token}", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Authorizations))]
    public async Task Reading_the_sessions_needs_the_read_token(string authorization, HttpStatusCode expected)
    {
        await using var c = await RunningCollector.Start();
        // One stored session gives the granted listing exactly one element to show.
        Assert.Equal(HttpStatusCode.Created, (await c.Post(CollectorTests.Document().ToJsonString())).StatusCode);
        using var reader = new HttpClient { BaseAddress = new Uri(c.baseAddress) };
        var request = new HttpRequestMessage(HttpMethod.Get, "/sessions");
        // Sends the value as written, without the client parsing or rejecting it first.
        if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization.Replace("{token}", c.readToken));
        var response = await reader.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        string text = await response.Content.ReadAsStringAsync();
        if (expected == HttpStatusCode.OK) Assert.Single(JsonDocument.Parse(text).RootElement.EnumerateArray());
        else
        {
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
            Assert.DoesNotContain("device_key", text);
        }
    }

    /// <summary>
    /// The columns are option, environment, expected token and whether one was generated. An empty
    /// string counts as not set, so it falls through to the next source; a null expectation stands
    /// for a generated token.
    /// </summary>
    public static TheoryData<string, string, string, bool> Tokens => new()
    {
        { "from-option", "from-environment", "from-option", false },
        { null, "from-environment", "from-environment", false },
        { "", "from-environment", "from-environment", false },
        { null, null, null, true },
        { null, "", null, true },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void The_token_comes_from_the_option_else_the_environment_else_is_made_up(string option, string environment, string expected, bool generated)
    {
        var (credential, text) = ReadToken.From(option, environment);
        Assert.Equal(generated, credential.generated);
        if (expected != null) Assert.Equal(expected, text);
        else
        {
            Assert.True(text.Length >= 32, text);
            // A second call with the same input must give another token, which rules out a fixed
            // default.
            Assert.NotEqual(text, ReadToken.From(option, environment).text);
        }
        Assert.True(credential.Matches("Bearer " + text));
        // The token less its last character must fail, so a partial match does not pass.
        Assert.False(credential.Matches("Bearer " + text[..^1]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("chosen-in-the-environment")]
    public async Task Without_a_chosen_token_one_is_made_up_and_printed_once_with_the_address(string environment)
    {
        // The database is a file under a fresh name, so runs side by side do not meet.
        string db = Path.Combine(Path.GetTempPath(), $"collector-{Guid.NewGuid():N}.db");
        try
        {
            // Port 0 lets the system pick a free port, so the address has to be read from the
            // process's output. p is disposed at the end of the try block, before the finally
            // block deletes the files.
            using var p = CollectorProcess.Start(["--db", db, "--urls", "http://127.0.0.1:0"],
                environment: environment == null ? null : new Dictionary<string, string> { [CollectorApp.ReadTokenVariable] = environment });
            var listening = await p.WaitForLine(new Regex(@"Now listening on: (http://127\.0\.0\.1:\d+)"), TimeSpan.FromSeconds(60));
            string address = listening.Groups[1].Value;
            var tokenLine = new Regex(@"Sessions can be read at (\S+)/sessions with ""Authorization: Bearer ([^""]+)""");
            string token = environment;
            if (environment == null)
            {
                var line = await p.WaitForLine(tokenLine, TimeSpan.FromSeconds(30));
                Assert.Equal(address, line.Groups[1].Value);
                token = line.Groups[2].Value;
            }
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            // Asked first without the header, so that the 200 below can only be due to the token.
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("/sessions")).StatusCode);
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/sessions")).StatusCode);
            // Once, and never a token that was chosen: that one is the operator's to keep.
            Assert.Equal(environment == null ? 1 : 0, tokenLine.Matches(p.stdout).Count);
            if (environment != null) Assert.DoesNotContain(environment, p.stdout);
        }
        finally
        {
            // SQLite may leave the -wal and -shm files beside the database; File.Delete does
            // nothing for a file that is not there.
            foreach (var f in new[] { db, db + "-wal", db + "-shm" }) File.Delete(f);
        }
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task The_listing_pages_backwards_by_id_through_every_session(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        var keys = new List<string>();
        // Posted one after another, so the ids rise in the order of keys.
        for (int i = 0; i < 7; i++)
        {
            var doc = CollectorTests.Document();
            keys.Add(doc["session"]["key"].GetValue<string>());
            Assert.Equal(HttpStatusCode.Created, (await c.Post(doc.ToJsonString())).StatusCode);
        }
        var pages = new List<string[]>();
        long? before = null;
        while (true)
        {
            var page = await c.Latest(limit: 3, before: before);
            // Only an empty page ends the walk: seven sessions at three a page give 3, 3 and 1,
            // then a fourth request that returns nothing.
            if (page.Length == 0) break;
            pages.Add(page.Select(r => r.GetProperty("session_key").GetString()).ToArray());
            // Rows come newest first, so the last one has the lowest id of the page and the next
            // page continues below it.
            before = page[^1].GetProperty("id").GetInt64();
        }
        Assert.Equal([3, 3, 1], pages.Select(p => p.Length));
        Assert.Equal(Enumerable.Reverse(keys), pages.SelectMany(p => p));
        // A page starting inside the list: strictly older than the id given.
        var middle = await c.Latest(limit: 200, before: (await c.Latest(limit: 2))[1].GetProperty("id").GetInt64());
        // The second newest row is the sixth session; asking for ids below its own leaves the
        // first five, newest first.
        Assert.Equal(keys.Take(5).Reverse(), middle.Select(r => r.GetProperty("session_key").GetString()));
    }

    [Theory]
    [InlineData("?limit=abc")]
    [InlineData("?before=x")]
    public async Task A_malformed_query_is_a_400_problem(string query)
    {
        await using var c = await RunningCollector.Start();
        var response = await c.http.GetAsync("/sessions" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>A stand-in for another way in (a signed-in browser's cookie), to show the check takes any credential.</summary>
    private sealed class HeaderCredential : IReadCredential
    {
        /// <summary>
        /// Only the presence of the header counts, not its value.
        /// </summary>
        public bool Grants(Microsoft.AspNetCore.Http.HttpContext context) => context.Request.Headers.ContainsKey("X-Signed-In");
    }

    /// <summary>
    /// /pagesx begins with the same letters as /pages but is another path segment, so the prefix
    /// must not cover it. /filtered lies outside the prefix and is guarded on its route alone.
    /// </summary>
    [Theory]
    [InlineData("/pages/sessions", null, HttpStatusCode.Unauthorized)]
    [InlineData("/pages/sessions", "token", HttpStatusCode.OK)]
    [InlineData("/pages/sessions", "signed-in", HttpStatusCode.OK)]
    [InlineData("/pagesx", null, HttpStatusCode.OK)]
    [InlineData("/open", null, HttpStatusCode.OK)]
    [InlineData("/filtered", null, HttpStatusCode.Unauthorized)]
    [InlineData("/filtered", "signed-in", HttpStatusCode.OK)]
    public async Task The_read_check_guards_a_path_prefix_or_a_route_and_takes_every_registered_credential(string path, string credential, HttpStatusCode expected)
    {
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        // Both credentials are registered under the same interface, and the container keeps both.
        // Either one is enough to get in, as the token and signed-in rows show.
        builder.Services.AddSingleton<IReadCredential>(new ReadToken("secret", generated: false));
        builder.Services.AddSingleton<IReadCredential, HeaderCredential>();
        builder.Services.AddProblemDetails();
        await using var app = builder.Build();
        app.UseReadAccess("/pages");
        app.MapGet("/pages/sessions", () => "page");
        app.MapGet("/pagesx", () => "not under /pages");
        app.MapGet("/open", () => "open");
        app.MapGet("/filtered", () => "filtered").RequireReadAccess();
        await app.StartAsync();
        // Urls holds the port really bound only after StartAsync, so the client is made here and
        // not earlier.
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (credential == "token") request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "secret");
        if (credential == "signed-in") request.Headers.Add("X-Signed-In", "1");
        Assert.Equal(expected, (await http.SendAsync(request)).StatusCode);
        await app.StopAsync();
    }
}

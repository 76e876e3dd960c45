/*
 * Stores 40 sessions close to the body limit, lists them in one request and bounds what the
 * process allocates meanwhile. The client side counts towards that bound too, so it reads through
 * one fixed buffer and keeps only a byte total and the last byte.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Tempered.Collector.Tests;

/// <summary>Measured alone: allocation counts are process-wide, so no other test may run beside these.</summary>
[CollectionDefinition(nameof(ListingMemory), DisableParallelization = true)]
public sealed class ListingMemory;

/// <summary>
/// Joins the class to the collection above by name; without it the class would run in parallel with
/// others and their allocations would be counted.
/// </summary>
[Collection(nameof(ListingMemory))]
public class ListingMemoryTests
{
    private const int Sessions = 40;

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task Listing_many_large_sessions_streams_them_in_bounded_memory(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        long stored = 0;
        for (int i = 0; i < Sessions; i++)
        {
            var doc = CollectorTests.Document();
            // Leaves 2048 bytes for the rest of the document so that the upload stays within the
            // limit.
            doc["padding"] = new string((char)('a' + i % 26), CollectorApp.MaxBodyBytes - 2048);
            string json = doc.ToJsonString();
            stored += json.Length;
            Assert.Equal(HttpStatusCode.Created, (await c.Post(json)).StatusCode);
        }

        var request = new HttpRequestMessage(HttpMethod.Get, "/sessions?limit=200");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", c.readToken);
        var buffer = new byte[64 * 1024];
        long received = 0;
        byte last = 0;
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        // ResponseHeadersRead returns before the body arrives; by default HttpClient would buffer
        // the whole answer and spoil the measurement.
        using (var response = await c.http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Null(response.Content.Headers.ContentLength);
            await using var body = await response.Content.ReadAsStreamAsync();
            for (int n; (n = await body.ReadAsync(buffer)) > 0; received += n) last = buffer[n - 1];
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.True(received > stored, $"{received} bytes listed of {stored} stored");
        Assert.Equal((byte)']', last);
        // Built whole in memory the answer alone would cost its size several times over (40 MB here).
        Assert.True(allocated < 12 << 20, $"listing {received >> 20} MB allocated {allocated >> 20} MB");
    }
}

/*
 * Checks how SessionWriter groups submissions into batches, on both SQLite and PostgreSQL. The
 * first two tests open a store and a writer by hand, submit sessions before starting the writer so
 * that they land in one batch, and then read the ids or exceptions that come back. The last test
 * sends a poisoned upload through a whole collector to see the HTTP side of the same failure.
 * Poison plants a trigger that makes one chosen row fail inside the database. Each hand-opened
 * test owns its writer, store and database, and releases them in that order.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Tempered.Collector.Storage;

namespace Tempered.Collector.Tests;

/// <summary>The single batch writer: a batch is committed whole or answered as failed whole, never half acknowledged.</summary>
public class WriterTests
{
    /// <summary>Makes the database refuse any session from the device "poison", from inside the insert.</summary>
    private static Task Poison(Backend backend, string database) => RunningCollector.Execute(backend, database, backend == Backend.Sqlite
        ? "CREATE TRIGGER poison BEFORE INSERT ON sessions WHEN NEW.device_key = 'poison' BEGIN SELECT RAISE(ABORT, 'poisoned'); END;"
        : """
          CREATE FUNCTION poison() RETURNS trigger AS $$
          BEGIN IF NEW.device_key = 'poison' THEN RAISE EXCEPTION 'poisoned'; END IF; RETURN NEW; END $$ LANGUAGE plpgsql;
          CREATE TRIGGER poison BEFORE INSERT ON sessions FOR EACH ROW EXECUTE FUNCTION poison();
          """);

    /// <summary>
    /// Builds a submission from a test document whose device key can be chosen, so "poison" trips
    /// the trigger while the default passes it. A null key leaves the session key to
    /// CollectorTests.Document.
    /// </summary>
    private static IncomingSession Session(string device = "5ca2fc1c2e8752d4c8cc90afff1ba26b", string key = null)
    {
        var doc = CollectorTests.Document(key);
        doc["device_key"] = device;
        byte[] bytes = Encoding.UTF8.GetBytes(doc.ToJsonString());
        // The parsed document is disposed on return, so SessionFacts must not hold on to a
        // JsonElement from it. The facts and the stored bytes come from the same serialisation and
        // so agree.
        using var parsed = JsonDocument.Parse(bytes);
        return new IncomingSession(SessionFacts.From(parsed.RootElement), bytes);
    }

    /// <summary>
    /// The writer is returned unstarted, which lets a test queue sessions first and decide what
    /// shares a batch. The caller must dispose the writer and the store and drop the database.
    /// </summary>
    private static async Task<(ISessionStore store, SessionWriter writer, string database)> Open(Backend backend)
    {
        var (database, db) = await RunningCollector.NewDatabase(backend);
        var store = await SessionStores.Open(db, NullLogger.Instance);
        return (store, new SessionWriter(store, NullLogger<SessionWriter>.Instance), database);
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task A_batch_that_fails_midway_acknowledges_none_of_its_sessions_and_stores_none(Backend backend)
    {
        var (store, writer, database) = await Open(backend);
        try
        {
            // The trigger is created on the sessions table, so this has to come after the store
            // has been opened on the fresh database.
            await Poison(backend, database);
            // Queued before the writer starts, so all five make one batch; the third fails inside the transaction.
            var sessions = new[] { Session(), Session(), Session("poison"), Session(), Session() };
            // ToArray makes all five Submit calls happen here. A lazy Select would not submit
            // until it was enumerated, after the writer had started, and the sessions could then
            // fall into separate batches.
            var answers = sessions.Select(s => writer.Submit(s, CancellationToken.None)).ToArray();
            await writer.StartAsync(CancellationToken.None);
            foreach (var a in answers) await Assert.ThrowsAsync<StoreUnavailableException>(() => a);
            // The two sessions ahead of the poisoned one must be gone as well, so a count of 0
            // shows that the transaction was rolled back and not just cut short.
            Assert.Equal(0, await store.Count(CancellationToken.None));

            // The writer carries on with the next batch.
            Assert.NotNull(await writer.Submit(Session(), CancellationToken.None));
            Assert.Equal(1, await store.Count(CancellationToken.None));
        }
        finally
        {
            // The writer goes first because it writes through the store, and the database is
            // dropped only once both have let go of it.
            await writer.DisposeAsync();
            await store.DisposeAsync();
            await RunningCollector.DropDatabase(backend, database);
        }
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task Within_one_batch_the_first_of_a_repeated_key_is_stored_and_the_rest_are_already_received(Backend backend)
    {
        var (store, writer, database) = await Open(backend);
        try
        {
            string key = Guid.NewGuid().ToString();
            // One batch stores the key first; the next batch repeats it among others.
            await writer.StartAsync(CancellationToken.None);
            // The key is sent in upper case here and in lower case in the next batch, so the
            // repeat is found only if keys are compared as GUIDs or in a normalised form.
            var before = await writer.Submit(Session(key: key.ToUpperInvariant()), CancellationToken.None);
            Assert.NotNull(before);
            await writer.StopAsync(CancellationToken.None);

            // A second writer on the same store makes the next batch controllable: its sessions
            // are queued before it starts, which the running first writer could not guarantee.
            var again = new SessionWriter(store, NullLogger<SessionWriter>.Instance);
            string fresh = Guid.NewGuid().ToString();
            // The four cases are a new key, the key from the earlier batch, the new key again in
            // braces, and an unrelated session. Ids are expected for the first and last, and null
            // for the two repeats.
            var answers = new[] { Session(key: fresh), Session(key: key), Session(key: "{" + fresh + "}"), Session() }
                .Select(s => again.Submit(s, CancellationToken.None)).ToArray();
            await again.StartAsync(CancellationToken.None);
            // A repeated key completes its task with null and does not throw; WhenAll would
            // rethrow if the batch itself had failed.
            var ids = await Task.WhenAll(answers);
            Assert.NotNull(ids[0]);
            Assert.Null(ids[1]);
            Assert.Null(ids[2]);
            Assert.NotNull(ids[3]);
            // Later batches take higher ids (the listing's newest first); within a batch the order is the store's.
            Assert.True(ids[0] > before && ids[3] > before);
            // Three rows: the one from the first batch plus the two new ones from the second.
            Assert.Equal(3, await store.Count(CancellationToken.None));
            await again.DisposeAsync();
        }
        finally
        {
            await writer.DisposeAsync();
            await store.DisposeAsync();
            await RunningCollector.DropDatabase(backend, database);
        }
    }

    [Theory]
    [MemberData(nameof(RunningCollector.Both), MemberType = typeof(RunningCollector))]
    public async Task An_upload_whose_batch_fails_is_answered_503_with_a_retry_after_and_no_detail_of_the_database(Backend backend)
    {
        await using var c = await RunningCollector.Start(backend);
        // The trigger goes in after the collector has started, when the sessions table exists.
        await Poison(backend, c.database);
        var doc = CollectorTests.Document();
        doc["device_key"] = "poison";
        var response = await c.Post(doc.ToJsonString());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.NotNull(response.Headers.RetryAfter);
        string text = await response.Content.ReadAsStringAsync();
        Assert.Equal(503, JsonDocument.Parse(text).RootElement.GetProperty("status").GetInt32());
        // "poisoned" is the text raised by the trigger, so finding it in the body would mean a
        // database message had reached the client.
        Assert.DoesNotContain("poisoned", text);
        Assert.Empty(await c.Latest());
        // The trigger is still in place, so this 201 shows that one failed batch does not stop
        // later uploads from other devices.
        Assert.Equal(HttpStatusCode.Created, (await c.Post(CollectorTests.Document().ToJsonString())).StatusCode);
    }
}

using System.Threading.Channels;
using Tempered.Collector.Storage;

namespace Tempered.Collector;

/// <summary>
/// The one writer of the store. Requests hand it validated sessions and wait; it takes whatever has queued
/// up while the previous batch committed, writes it as one transaction and only then answers each waiting
/// request. Nothing is answered "stored" before its batch is committed, and a failed batch answers all of
/// its sessions with the failure. Concurrent uploads thus share commits instead of fighting for the lock.
/// </summary>
public sealed class SessionWriter : IHostedService, IAsyncDisposable
{
    public const int MaxBatch = 1000;
    /// <summary>Sessions waiting for a batch; past this the uploads wait for room (backpressure, not memory).</summary>
    public const int QueueCapacity = 20_000;

    private readonly record struct Pending(IncomingSession session, TaskCompletionSource<long?> answer);

    private readonly ISessionStore _store;
    private readonly ILogger _log;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private Task _loop;

    public SessionWriter(ISessionStore store, ILogger<SessionWriter> log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>
    /// Queues a session and waits for its batch: the new row's id, or null when it was stored already.
    /// Throws <see cref="StoreUnavailableException"/> when its batch could not be committed or the writer has stopped.
    /// </summary>
    public async Task<long?> Submit(IncomingSession session, CancellationToken cancel)
    {
        // The answer runs its continuation elsewhere so one slow request cannot hold up the writer's loop.
        var answer = new TaskCompletionSource<long?>(TaskCreationOptions.RunContinuationsAsynchronously);
        try { await _queue.Writer.WriteAsync(new Pending(session, answer), cancel); }
        catch (ChannelClosedException) { throw new StoreUnavailableException("the collector is stopping"); }
        return await answer.Task;
    }

    public Task StartAsync(CancellationToken cancel)
    {
        _loop ??= Task.Run(Run, CancellationToken.None);
        return Task.CompletedTask;
    }

    /// <summary>Takes no more sessions and waits until those already queued have their answers.</summary>
    public async Task StopAsync(CancellationToken cancel)
    {
        _queue.Writer.TryComplete();
        if (_loop != null) await _loop.WaitAsync(cancel);
    }

    public async ValueTask DisposeAsync() => await StopAsync(CancellationToken.None);

    private async Task Run()
    {
        var batch = new List<Pending>(MaxBatch);
        var sessions = new List<IncomingSession>(MaxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            sessions.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var p))
            {
                batch.Add(p);
                sessions.Add(p.session);
            }
            try
            {
                var ids = await _store.AddBatch(sessions, CancellationToken.None);
                for (int i = 0; i < batch.Count; i++) batch[i].answer.TrySetResult(ids[i]);
            }
            catch (Exception e)
            {
                var failure = e as StoreUnavailableException ?? new StoreUnavailableException("the database failed: " + e.Message, e);
                _log.LogError("a batch of {Count} sessions was not stored: {Reason}", batch.Count, failure.Message);
                foreach (var p in batch) p.answer.TrySetException(failure);
            }
        }
    }
}

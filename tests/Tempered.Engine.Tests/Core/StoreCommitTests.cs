/*
 * Checks when the world commits its progress store: once per frame and once more on quitting. A
 * store whose Commit throws shows that the loop carries on and logs the failure a single time,
 * while an in-memory store counts the commit made by the quit.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class StoreCommitTests
{
    private sealed class FailingStore : IProgressStore
    {
        private readonly MemoryProgressStore _inner = new();
        public int commits;
        /// <summary>
        /// Counts before throwing, so failed attempts are included. The other members pass through
        /// to a working in-memory store, apart from the empty Dispose.
        /// </summary>
        public void Commit() { commits++; throw new IOException("disk full"); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int d = 0) => _inner.GetInt(key, d);
        public void SetInt(string key, int v) => _inner.SetInt(key, v);
        public float GetFloat(string key, float d = 0f) => _inner.GetFloat(key, d);
        public void SetFloat(string key, float v) => _inner.SetFloat(key, v);
        public string GetString(string key, string d = "") => _inner.GetString(key, d);
        public void SetString(string key, string v) => _inner.SetString(key, v);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Dispose() { }
    }

    [Fact]
    public void The_frame_loop_commits_every_frame_and_a_failing_store_is_reported_once_not_every_frame()
    {
        ExpectLoggedError("saving progress failed");
        var store = new FailingStore();
        using var world = new World(store);
        // The log may already hold such lines, so the test compares against this starting count.
        int before = Log.Lines.Count(l => l.text.Contains("disk full"));
        world.Run(120);
        // The count must match the frames exactly: a failure neither stops later attempts nor adds
        // retries.
        Assert.Equal(120, store.commits);
        Assert.Equal(1, Log.Lines.Count(l => l.text.Contains("disk full")) - before);
    }

    [Fact]
    public void Quitting_commits_the_store()
    {
        var store = new MemoryProgressStore();
        using var world = new World(store);
        Prefs.SetInt("k", 3);
        int before = store.commitCount;
        world.ApplicationQuit();
        Assert.Equal(before + 1, store.commitCount);
        Assert.True(world.quitRequested);
    }
}

/*
 * Holds pending calls in the first _count slots of one array. Schedule looks the method up through
 * MethodCache and appends an entry, Cancel only clears the live flag, and Step fires what is due
 * before Compact drops the dead slots. Since compaction waits until the loop is over, a called
 * method may itself schedule or cancel calls.
 */
namespace Tempered.Engine;

/// <summary>
/// Calls by name after a delay in scaled time. A call is never made inside the request, fires from the
/// next frame on once its time has come, and never while the time scale is 0. Calls of a destroyed
/// component are dropped; a deactivated component still receives them.
/// </summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component target;
        public Action<Component> action;
        public string name;
        public double due;
        public float repeat;
        public int earliestFrame;
        public bool live;
    }

    private readonly World _world;
    private Entry[] _entries = new Entry[64];
    private int _count;

    internal DelayedCalls(World world) { _world = world; }

    public int pendingCount { get { int n = 0; for (int i = 0; i < _count; i++) if (_entries[i].live) n++; return n; } }

    internal void Schedule(Component target, string name, float delay, float repeat)
    {
        if (target == null || target._destroyed) return;
        var action = MethodCache.Find(target.GetType(), name);
        // A name with no matching method queues nothing and logs nothing.
        if (action == null) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        var clock = _world.clock;
        _entries[_count++] = new Entry
        {
            target = target, action = action, name = name,
            due = clock.time + MathF.Max(0f, delay), repeat = repeat,
            earliestFrame = clock.frameCount + 1, live = true,
        };
    }

    internal void Cancel(Component target, string name)
    {
        // The cast forces a reference comparison, as the overloaded == treats two destroyed
        // components as equal. A null name matches every call of the target.
        for (int i = 0; i < _count; i++)
            if (_entries[i].live && _entries[i].target == (object)target && (name == null || _entries[i].name == name))
                _entries[i].live = false;
    }

    internal bool IsPending(Component target, string name)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].live && _entries[i].target == (object)target && (name == null || _entries[i].name == name))
                return true;
        return false;
    }

    internal void Step()
    {
        var clock = _world.clock;
        if (clock.deltaTime <= 0f) { Compact(); return; }
        // Calls appended by the actions below lie past this count and wait for a later Step.
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.live) continue;
            if (e.target._destroyed) { e.live = false; continue; }
            if (clock.frameCount < e.earliestFrame || clock.time < e.due - 1e-6) continue;
            var target = e.target; var action = e.action;
            // The entry is updated before the call, since the action may schedule and make
            // Array.Resize replace the array, leaving e on the old one. Adding to due, not to the
            // current time, avoids drift: a call due at 1.0 with repeat 0.5 that fires at 1.02 is
            // next due at 1.5.
            if (e.repeat > 0f) { e.due += e.repeat; e.earliestFrame = clock.frameCount + 1; }
            else e.live = false;
            try { action(target); }
            catch (Exception ex) { Log.Error($"delayed call {e.name} on {target} failed: {ex}"); }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].live) { if (w != i) _entries[w] = _entries[i]; w++; }
        }
        // Clears the vacated tail so the array no longer keeps dropped components and delegates
        // alive.
        for (int i = w; i < _count; i++) _entries[i] = default;
        _count = w;
    }

    internal void Clear() { Array.Clear(_entries, 0, _count); _count = 0; }
}

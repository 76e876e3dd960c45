namespace Tempered.Engine;

public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Until, Routine }

/// <summary>What a timed routine yields: how long to pause before its next step.</summary>
public readonly struct Wait
{
    public readonly WaitKind kind;
    public readonly float seconds;
    public readonly Func<bool> condition;
    public readonly RoutineHandle routine;

    private Wait(WaitKind kind, float seconds, Func<bool> condition, RoutineHandle routine)
    {
        this.kind = kind; this.seconds = seconds; this.condition = condition; this.routine = routine;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;
    /// <summary>Resume on the first frame after <paramref name="s"/> seconds of scaled time; at least one frame.</summary>
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s, null, default);
    /// <summary>As <see cref="Seconds"/>, in real time (ignores the time scale).</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s, null, default);
    /// <summary>Resume on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, default);
    /// <summary>Resume once another routine has ended.</summary>
    public static Wait For(RoutineHandle other) => new(WaitKind.Routine, 0f, null, other);
}

/// <summary>A reference to a running routine. Stays valid (and reports not running) after the routine ends.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine routine;
    internal readonly int generation;
    internal RoutineHandle(Routine r) { routine = r; generation = r.generation; }
    public bool isRunning => routine != null && routine.generation == generation && routine.active;
}

internal sealed class Routine
{
    public int generation;
    public bool active;
    public Component owner;
    public IEnumerator<Wait> body;
    public Wait wait;
    public double resumeAt;
    public int earliestFrame;
}

/// <summary>
/// Steps timed routines once per frame. Routines live in one list; those started during a frame are only
/// stepped from the next frame on, so a routine never runs two steps in one frame. Finished routines go
/// back to a pool, so a steady frame allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _pool = new();
    private bool _anyFinished;

    internal RoutineScheduler(World world) { _world = world; }

    public int runningCount { get { int n = 0; foreach (var r in _running) if (r.active) n++; return n; } }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        if (body == null || owner == null || owner._destroyed || !owner.gameObject.activeInHierarchy)
            return default;
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.generation++;
        r.active = true;
        r.owner = owner;
        r.body = body;
        owner._routineCount++;
        var handle = new RoutineHandle(r);
        _running.Add(r);
        Advance(r);
        return handle;
    }

    internal void Stop(RoutineHandle h)
    {
        if (h.isRunning) Finish(h.routine);
    }

    internal void StopAll(Component owner)
    {
        if (owner._routineCount == 0) return;
        foreach (var r in _running)
            if (r.active && r.owner == (object)owner) Finish(r);
    }

    /// <summary>The routines phase of the frame.</summary>
    internal void Step()
    {
        var clock = _world.clock;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.active) continue;
            if (r.owner._destroyed || !r.owner.gameObject.activeInHierarchy) { Finish(r); continue; }
            if (clock.frameCount < r.earliestFrame) continue;
            bool due = r.wait.kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => clock.time >= r.resumeAt - 1e-6,
                WaitKind.RealSeconds => clock.unscaledTime >= r.resumeAt - 1e-6,
                WaitKind.Until => SafeCondition(r),
                WaitKind.Routine => !r.wait.routine.isRunning,
                _ => true,
            };
            if (due) Advance(r);
        }
        if (_anyFinished) Compact();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.wait.condition == null || r.wait.condition(); }
        catch (Exception e) { Log.Error($"routine condition of {r.owner} failed: {e.Message}"); return true; }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.body.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"routine of {r.owner} failed: {e}");
            more = false;
        }
        if (!r.active) return; // stopped from inside its own step
        if (!more) { Finish(r); return; }
        var clock = _world.clock;
        r.wait = r.body.Current;
        r.earliestFrame = clock.frameCount + 1;
        r.resumeAt = r.wait.kind switch
        {
            WaitKind.Seconds => clock.time + r.wait.seconds,
            WaitKind.RealSeconds => clock.unscaledTime + r.wait.seconds,
            _ => 0,
        };
    }

    private void Finish(Routine r)
    {
        if (!r.active) return;
        r.active = false;
        if (r.owner != null) r.owner._routineCount--;
        // Disposing runs the routine's finally blocks: game code, so a fault there is logged like any other.
        try { r.body?.Dispose(); }
        catch (Exception e) { Log.Error($"routine of {r.owner} failed while ending: {e}"); }
        r.body = null;
        r.owner = null;
        r.wait = default;
        _anyFinished = true;
    }

    private void Compact()
    {
        _anyFinished = false;
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.active) _running[w++] = r;
            else _pool.Push(r);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _running) Finish(r);
        Compact();
    }
}

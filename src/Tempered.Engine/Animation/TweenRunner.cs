namespace Tempered.Engine;

/// <summary>
/// Steps every running tween once per frame, in creation order, after the delayed calls. Tweens come from
/// a pool and go back to it once finished, so a frame with running tweens allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<TweenCore> _running = new(64);
    private readonly Stack<TweenCore> _pool = new();
    private bool _anyFinished;

    /// <summary>The ease of tweens that do not set one (progress slowing towards the end, as UI motion reads best).</summary>
    public Ease defaultEase = Ease.OutQuad;

    internal TweenRunner(World world) { _world = world; }

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int activeCount
    {
        get { int n = 0; for (int i = 0; i < _running.Count; i++) if (_running[i].active) n++; return n; }
    }

    /// <summary>Whether a tween of <paramref name="target"/> (or of the object's transform) is running.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].active && Matches(_running[i], target)) return true;
        return false;
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: a transform, an object (its transform's tweens), or
    /// whatever was given to <see cref="Tween.SetTarget"/>. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.active || !Matches(c, target)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            if (!_running[i].active) continue;
            Kill(_running[i], complete);
            n++;
        }
        return n;
    }

    private static bool Matches(TweenCore c, object target)
    {
        if (ReferenceEquals(c.target, target)) return true;
        return target is GameObject go && !go._destroyed && ReferenceEquals(c.target, go.transform);
    }

    // ---------------------------------------------------------------- creation

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.generation++;
        c.runner = this;
        c.active = true;
        c.started = false;
        c.kind = kind;
        c.axis = 0;
        c.rotateMode = RotateMode.Shortest;
        c.duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        c.delayLeft = 0;
        c.elapsed = 0;
        c.ease = defaultEase;
        c.loops = 1;
        c.loopType = LoopType.Restart;
        c.unscaled = false;
        return c;
    }

    internal TweenCore RentFor(Transform t, TweenKind kind, float duration)
    {
        var c = Rent(kind, duration);
        c.transform = t;
        c.target = t;
        return c;
    }

    internal Tween Launch(TweenCore c)
    {
        var handle = new Tween(c);
        _running.Add(c);
        // A zero-length tween takes effect inside the creating call.
        if (c.duration <= 0f) Safe(c, 1f);
        return handle;
    }

    // ---------------------------------------------------------------- stepping

    internal void Step()
    {
        var clock = _world.clock;
        // Tweens made from inside this loop (an OnComplete starting the next tween) wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.active) continue;
            if (c.TargetGone()) { Finish(c); continue; }
            double dt = c.unscaled ? clock.unscaledDeltaTime : clock.deltaTime;
            if (!c.started)
            {
                c.delayLeft -= dt;
                if (c.delayLeft > 1e-5) continue;
                // What is left of this frame after the delay already counts as tween time.
                dt = Math.Max(0, -c.delayLeft);
                c.started = true;
                c.elapsed = 0;
                if (!Capture(c)) continue;
            }
            Advance(c, dt);
        }
        if (_anyFinished) Compact();
    }

    private void Advance(TweenCore c, double dt)
    {
        if (c.duration <= 0f) { Safe(c, 1f); Complete(c); return; }
        c.elapsed += dt;
        double d = c.duration;
        if (c.loops > 0)
        {
            if (c.elapsed >= c.loops * d - 1e-5) { Safe(c, c.FinalProgress); Complete(c); return; }
        }
        else if (c.elapsed >= 2 * d)
        {
            // Endless: drop whole there-and-back pairs so the clock keeps its precision and the yoyo its phase.
            c.elapsed -= 2 * d * Math.Floor(c.elapsed / (2 * d));
        }
        long cycle = (long)Math.Floor(c.elapsed / d);
        float p = (float)((c.elapsed - cycle * d) / d);
        bool backwards = c.loopType == LoopType.Yoyo && (cycle & 1) == 1;
        Safe(c, Easing.Evaluate(c.ease, backwards ? 1f - p : p));
    }

    private bool Capture(TweenCore c)
    {
        try { c.CaptureStart(); return true; }
        catch (Exception e)
        {
            Log.Error($"a tween could not read its start value: {e.Message}");
            Finish(c);
            return false;
        }
    }

    private void Safe(TweenCore c, float progress)
    {
        try { c.Apply(progress); }
        catch (Exception e)
        {
            Log.Error($"a tween could not set its value: {e.Message}");
            Finish(c);
        }
    }

    private void Complete(TweenCore c)
    {
        if (!c.active) return;
        var done = c.onComplete;
        Finish(c);
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Log.Error($"OnComplete of a tween failed: {e}"); }
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.active) return;
        if (!complete || c.TargetGone()) { Finish(c); return; }
        if (!c.started)
        {
            c.started = true;
            if (!Capture(c)) return;
        }
        Safe(c, c.FinalProgress);
        Complete(c);
    }

    private void Finish(TweenCore c)
    {
        c.active = false;
        _anyFinished = true;
    }

    private void Compact()
    {
        _anyFinished = false;
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.active) _running[w++] = c;
            else { c.Clear(); _pool.Push(c); }
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}

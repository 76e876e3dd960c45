using System.Numerics;
using System.Runtime.InteropServices;

namespace Tempered.Engine;

/// <summary>
/// The 2D physics of one world. Each frame runs as many fixed steps as the scaled time allows (at most
/// <see cref="Clock.maxFixedStepsPerFrame"/>; the rest is dropped). A step moves the bodies, then finds trigger
/// overlaps and raises <see cref="Component.OnTriggerEnter2D"/> / <see cref="ITriggerExit2DHandler"/> for the
/// overlaps that began or ended. There is no solid collision response: overlapping colliders pass through each
/// other. A steady step allocates nothing: buffers grow to the largest scene seen and stay.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly World _world;
    private float _accumulator;

    public Vector2 gravity = new(0f, -9.81f);

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private int _nextColliderId, _nextBodyId;

    private readonly SpatialGrid2D _grid = new();
    private Proxy[] _proxies = new Proxy[64];

    private struct Proxy
    {
        public Collider2D collider;
        public Shape2D shape;
        public Vector2 sweep;
    }

    private struct Contact
    {
        public Collider2D a, b;
        public long seen;
    }

    private enum EventKind : byte { Enter, Exit }

    private readonly struct TriggerEvent(Collider2D a, Collider2D b, EventKind kind)
    {
        public readonly Collider2D a = a, b = b;
        public readonly EventKind kind = kind;
    }

    // Live overlaps keyed by the two collider ids (low id in the high half).
    private readonly Dictionary<ulong, Contact> _contacts = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<Component> _targets = new();
    private long _stepIndex;
    private bool _inStep;

    internal Physics2DWorld(World world) { _world = world; }

    /// <summary>Fixed steps run since the world started.</summary>
    public long stepCount => _stepIndex;
    public int bodyCount => _bodies.Count;
    public int colliderCount => _colliders.Count;
    /// <summary>Trigger overlaps alive after the last step.</summary>
    public int contactCount => _contacts.Count;

    /// <summary>Edge of a broad-phase cell in world units; 0 (the default) sizes cells from the colliders each step.</summary>
    public float cellSize { get => _grid.cellSize; set => _grid.cellSize = MathF.Max(0f, value); }

    // ---------------------------------------------------------------- stepping

    /// <summary>The physics phase of a frame: as many fixed steps as the scaled time allows.</summary>
    internal void Step(float scaledDelta)
    {
        var clock = _world.clock;
        float dt = clock.fixedDeltaTime;
        if (!(dt > 0f)) return;
        if (scaledDelta > 0f) _accumulator += scaledDelta;
        // A frame of exactly one fixed step must run it despite float rounding.
        float tolerance = dt * 1e-4f;
        int max = Math.Max(0, clock.maxFixedStepsPerFrame);
        int steps = 0;
        float acc = _accumulator;
        while (acc >= dt - tolerance && steps < max) { acc -= dt; steps++; }
        // A stall or a large time scale leaves more than the cap: drop whole steps, keep the fraction.
        if (acc >= dt - tolerance) acc -= MathF.Floor((acc + tolerance) / dt) * dt;
        _accumulator = acc;
        for (int k = 0; k < steps; k++) FixedStep(dt, steps - k);
    }

    /// <summary>Runs one fixed step of <paramref name="dt"/> now, outside the frame's accumulator (tools, benchmarks).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        FixedStep(dt, 1);
    }

    private void FixedStep(float dt, int stepsLeft)
    {
        if (_inStep)
        {
            Log.Warn("physics cannot step from inside a trigger callback; the step is skipped");
            return;
        }
        _inStep = true;
        try
        {
            _stepIndex++;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Advance(dt, stepsLeft, gravity);
            Detect();
            Dispatch();
        }
        finally { _inStep = false; }
    }

    private void Detect()
    {
        var grid = _grid;
        grid.Clear();
        if (_proxies.Length < _colliders.Count) _proxies = new Proxy[Math.Max(_colliders.Count, _proxies.Length * 2)];
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.ResolveBody();
            if (body is not null)
            {
                // A disabled body is not there; a non-simulated one switches its colliders off.
                if (body._slot < 0) body = null;
                else if (!body.simulated) continue;
            }
            ref var px = ref _proxies[n];
            c.WorldShape(body, out px.shape);
            var box = px.shape.Bounds();
            if (!float.IsFinite(box.min.X + box.min.Y + box.max.X + box.max.Y)) continue;
            px.sweep = body is null ? Vector2.Zero : body.StepSweep;
            if (px.sweep != Vector2.Zero)
                box = new Bounds2D(Vector2.Min(box.min, box.min - px.sweep), Vector2.Max(box.max, box.max - px.sweep));
            px.collider = c;
            c._participatingStep = _stepIndex;
            grid.Add(box.min, box.max, c.isTrigger, body is null ? 0 : body._id);
            n++;
        }

        grid.FindPairs();
        var pairs = grid.pairs;
        for (int k = 0; k < pairs.Length; k++)
        {
            int ia = (int)(pairs[k] >> 32), ib = (int)(pairs[k] & 0xFFFFFFFF);
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            var relative = pa.sweep - pb.sweep;
            bool atEnd = Geometry2D.Overlaps(pa.shape, pb.shape, Vector2.Zero);
            if (!atEnd && (relative == Vector2.Zero || !Geometry2D.Overlaps(pa.shape, pb.shape, relative))) continue;

            var a = pa.collider;
            var b = pb.collider;
            ulong key = Key(a, b);
            if (atEnd)
            {
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
                if (!existed)
                {
                    contact.a = a;
                    contact.b = b;
                    a._contactCount++;
                    b._contactCount++;
                    _events.Add(new TriggerEvent(a, b, EventKind.Enter));
                }
                contact.seen = _stepIndex;
            }
            else if (!_contacts.ContainsKey(key))
            {
                // Passed clean through within the step: it began and ended.
                _events.Add(new TriggerEvent(a, b, EventKind.Enter));
                _events.Add(new TriggerEvent(a, b, EventKind.Exit));
            }
        }

        if (_contacts.Count > 0)
        {
            foreach (var kv in _contacts)
            {
                var ct = kv.Value;
                if (ct.seen == _stepIndex) continue;
                _contacts.Remove(kv.Key);
                ct.a._contactCount--;
                ct.b._contactCount--;
                // A collider that left the simulation (its body stopped being simulated) ends silently.
                if (ct.a._participatingStep == _stepIndex && ct.b._participatingStep == _stepIndex)
                    _events.Add(new TriggerEvent(ct.a, ct.b, EventKind.Exit));
            }
        }

        for (int i = 0; i < n; i++) _proxies[i].collider = null;
    }

    private static ulong Key(Collider2D a, Collider2D b)
    {
        uint x = (uint)a._id, y = (uint)b._id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        try
        {
            // Callbacks may add, move, disable or destroy anything: the event list itself is only read here,
            // and each side is checked again right before it is told.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!Live(e.a) || !Live(e.b)) continue;
                Send(e.a, e.b, e.kind);
                if (Live(e.a) && Live(e.b)) Send(e.b, e.a, e.kind);
            }
        }
        finally
        {
            _events.Clear();
            _targets.Clear();
        }
    }

    private static bool Live(Collider2D c) => c._slot >= 0 && !c._destroyed;

    private void Send(Collider2D self, Collider2D other, EventKind kind)
    {
        // Everything on the collider's object, and on its body's object when the body sits on a parent.
        _targets.Clear();
        var go = self.gameObject;
        _targets.AddRange(go.components);
        var body = self.ResolveBody();
        if (body is not null && !ReferenceEquals(body.gameObject, go)) _targets.AddRange(body.gameObject.components);
        for (int i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (c._destroyed || !c._enabledCalled) continue;
            try
            {
                if (kind == EventKind.Enter) c.OnTriggerEnter2D(other);
                else if (c is ITriggerExit2DHandler h) h.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{(kind == EventKind.Enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} of {c} failed: {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider2D c)
    {
        if (c._slot >= 0) return;
        c._physics = this;
        if (c._id == 0) c._id = ++_nextColliderId;
        c._slot = _colliders.Count;
        c.MarkShapeDirty();
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        int slot = c._slot;
        if (slot < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[slot] = moved;
        moved._slot = slot;
        _colliders.RemoveAt(last);
        c._slot = -1;
        if (c._contactCount > 0)
        {
            foreach (var kv in _contacts)
            {
                var ct = kv.Value;
                if (!ReferenceEquals(ct.a, c) && !ReferenceEquals(ct.b, c)) continue;
                _contacts.Remove(kv.Key);
                ct.a._contactCount--;
                ct.b._contactCount--;
            }
        }
    }

    internal void Register(Rigidbody2D b)
    {
        if (b._slot >= 0) return;
        b._physics = this;
        if (b._id == 0) b._id = ++_nextBodyId;
        b._slot = _bodies.Count;
        b.SnapToTransform();
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody2D b)
    {
        int slot = b._slot;
        if (slot < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[slot] = moved;
        moved._slot = slot;
        _bodies.RemoveAt(last);
        b._slot = -1;
    }

    // ---------------------------------------------------------------- queries

    internal bool IsTouching(Collider2D a, Collider2D b) =>
        !Object.IsNull(a) && !Object.IsNull(b) && a._slot >= 0 && b._slot >= 0 && _contacts.ContainsKey(Key(a, b));

    /// <summary>The first enabled collider (trigger or not) containing <paramref name="point"/>, or null.</summary>
    public Collider2D OverlapPoint(Vector2 point) => OverlapCircle(point, 0f);

    /// <summary>The first enabled collider touching the circle, or null. A scan of all colliders: for occasional use.</summary>
    public Collider2D OverlapCircle(Vector2 center, float radius)
    {
        var probe = Probe(center, radius);
        var box = probe.Bounds();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Hits(c, probe, box)) return c;
        }
        return null;
    }

    /// <summary>Adds every enabled collider touching the circle to <paramref name="results"/> (not cleared); returns how many.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var probe = Probe(center, radius);
        var box = probe.Bounds();
        int found = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Hits(c, probe, box)) continue;
            results.Add(c);
            found++;
        }
        return found;
    }

    private static Shape2D Probe(Vector2 center, float radius)
    {
        var s = new Shape2D { count = 1, radius = MathF.Max(0f, radius) };
        s.p[0] = center;
        return s;
    }

    private static bool Hits(Collider2D c, in Shape2D probe, Bounds2D probeBox)
    {
        var body = c.ResolveBody();
        if (body is not null)
        {
            if (body._slot < 0) body = null;
            else if (!body.simulated) return false;
        }
        c.WorldShape(body, out var shape);
        return shape.Bounds().Intersects(probeBox) && Geometry2D.Overlaps(shape, probe, Vector2.Zero);
    }
}

/// <summary>The physics of the current world, for game code.</summary>
public static class Physics2D
{
    private static Physics2DWorld W => World.Current.physics;

    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>The first collider containing the point, or null.</summary>
    public static Collider2D OverlapPoint(Vector2 point) => W.OverlapPoint(point);

    /// <summary>The first collider touching the circle, or null.</summary>
    public static Collider2D OverlapCircle(Vector2 center, float radius) => W.OverlapCircle(center, radius);

    /// <summary>Adds every collider touching the circle to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results) => W.OverlapCircleAll(center, radius, results);

    /// <summary>Runs one fixed step now, outside the frame loop.</summary>
    public static void Simulate(float dt) => W.Simulate(dt);
}

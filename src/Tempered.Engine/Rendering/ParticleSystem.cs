using System.Numerics;

namespace Tempered.Engine;

public enum ParticleShape { Sphere, Hemisphere, Cone, Box }

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age, lifetime;
    public float startSize;
    public float rotation, angularVelocity;
    public Color startColor;

    public float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// CPU particles: emitted over time or in bursts from a shape, moved by velocity, gravity and drag, coloured
/// and sized over their life. Simulated in world space on scaled time, so slow motion slows sparks too.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once each time the system starts playing.</summary>
    public int burstCount;
    public int maxParticles = 500;

    public float startLifetimeMin = 0.5f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 2f;
    public float startSizeMin = 0.1f, startSizeMax = 0.2f;
    public Color startColor = Color.white;
    /// <summary>The colour a particle fades to by the end of its life (alpha included).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Size multiplier reached at the end of life (1 keeps the size; 2 grows like smoke).</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Multiplier of the world's gravity (9.81 down).</summary>
    public float gravityModifier;
    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float drag;
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle in degrees of the cone (opening along the object's +Y axis).</summary>
    public float coneAngle = 25f;
    public float radius = 0.1f;
    public Vector3 boxSize = Vector3.One;
    public bool useUnscaledTime;
    /// <summary>Drawn as glowing (unlit, additive-looking) quads rather than lit ones.</summary>
    public bool additive = true;
    /// <summary>Tints every particle (the particle renderer's material); null draws the particle colours as they are.</summary>
    public Material material;

    // Sized at the first emission: a copy made for one burst (a cut's juice) then allocates its buffer once.
    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;
    [NotCopied] private float _emitDebt;
    [NotCopied] private float _playTime;
    [NotCopied] private bool _playing;

    public bool isPlaying => _playing;
    public bool isAlive => _playing || _count > 0;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    protected internal override void Awake() { }

    internal override void EngineEnable()
    {
        World.Current.rendering.particleSystems.Add(this);
        if (playOnAwake && !_playing) Play();
    }

    internal override void EngineDisable()
    {
        World.Current.rendering.particleSystems.Remove(this);
        _playing = false;
        _count = 0;
    }

    internal override void EngineAfterClone() { _count = 0; _playing = false; _emitDebt = 0f; }

    public void Play()
    {
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        var world = transform.localToWorldMatrix;
        var rot = transform.rotation;
        int wanted = Math.Min(_count + Math.Max(0, n), maxParticles);
        if (wanted > _particles.Length)
            Array.Resize(ref _particles, Math.Min(Math.Max(wanted, Math.Max(16, _particles.Length * 2)), Math.Max(maxParticles, 16)));
        for (int i = 0; i < n; i++)
        {
            if (_count >= maxParticles) return;
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(maxParticles, 16)));
            ref var p = ref _particles[_count++];
            var (offset, dir) = SampleShape();
            p.position = Vector3.Transform(offset, world);
            p.velocity = Vector3.Transform(dir, rot) * Rng.Range(startSpeedMin, startSpeedMax);
            p.age = 0f;
            p.lifetime = MathF.Max(0.01f, Rng.Range(startLifetimeMin, startLifetimeMax));
            p.startSize = Rng.Range(startSizeMin, startSizeMax);
            p.rotation = Rng.Range(0f, 360f);
            p.angularVelocity = Rng.Range(-180f, 180f);
            p.startColor = startColor;
        }
    }

    private (Vector3 offset, Vector3 dir) SampleShape()
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                if (shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * radius * Rng.value, d);
            }
            case ParticleShape.Box:
            {
                var o = new Vector3(Rng.Range(-0.5f, 0.5f) * boxSize.X, Rng.Range(-0.5f, 0.5f) * boxSize.Y, Rng.Range(-0.5f, 0.5f) * boxSize.Z);
                return (o, Vector3.UnitY);
            }
            default:
            {
                float a = coneAngle * MathX.Deg2Rad * MathF.Sqrt(Rng.value);
                float phi = Rng.Range(0f, MathF.PI * 2f);
                var d = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                var o = new Vector3(d.X, 0f, d.Z) * radius;
                return (o, d);
            }
        }
    }

    private static Vector3 RandomDirection()
    {
        float z = Rng.Range(-1f, 1f);
        float phi = Rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    /// <summary>Colour of a particle now (start colour towards end colour over its life).</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, endColor, p.normalizedAge);
    public float SizeOf(in Particle p) => p.startSize * MathX.LerpUnclamped(1f, endSizeMultiplier, p.normalizedAge);

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        float dt = useUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f) return;
        if (_playing)
        {
            _playTime += dt;
            if (emissionRate > 0f)
            {
                _emitDebt += emissionRate * dt;
                int n = (int)_emitDebt;
                if (n > 0) { _emitDebt -= n; Emit(n); }
            }
            if (!loop && _playTime >= duration) _playing = false;
        }
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }
}

/// <summary>Steps every enabled particle system once per frame.</summary>
public sealed class ParticleRunner
{
    private readonly World _world;
    private readonly List<ParticleSystem> _snapshot = new();
    internal ParticleRunner(World world) { _world = world; }

    internal void Step()
    {
        var list = _world.rendering.particleSystems;
        _snapshot.Clear();
        _snapshot.AddRange(list);
        var c = _world.clock;
        foreach (var ps in _snapshot) ps.Simulate(c.deltaTime, c.unscaledDeltaTime);
        _snapshot.Clear();
        var trails = _world.rendering.trails;
        for (int i = 0; i < trails.Count; i++) trails[i].Simulate(c.deltaTime);
    }
}

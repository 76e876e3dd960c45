using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Cameras;

/// <summary>
/// One-shot camera shakes (magnitude, roughness, fade-in, fade-out) layered on the camera's rest pose.
/// Magnitude scales the offset, roughness the speed of the wobble; each shake rises over its fade-in and
/// dies away over its fade-out. Sits on the camera; the camera's parent rig carries its real pose.
/// </summary>
public sealed class CameraShaker : Component
{
    public static CameraShaker instance;

    /// <summary>World units of offset per unit of magnitude.</summary>
    public Vector3 positionInfluence = new(0.05f, 0.05f, 0.03f);
    /// <summary>Degrees of tilt per unit of magnitude.</summary>
    public Vector3 rotationInfluence = new(0.8f, 0.8f, 0.6f);

    private struct Shake
    {
        public float magnitude, roughness, fadeIn, fadeOut, age, seed;
    }

    private readonly List<Shake> _shakes = new();
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private bool _hasRest;
    private bool _offset;

    public int activeShakes => _shakes.Count;

    protected override void Awake()
    {
        instance = this;
        _restPosition = transform.localPosition;
        _restRotation = transform.localRotation;
        _hasRest = true;
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The shake of a landed blow, on the live shaker when there is one.</summary>
    public static void ShakeForBlow()
    {
        if (instance != null) instance.ShakeOnce(1f, 1f, 0.1f, 1f);
    }

    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!_hasRest) { _restPosition = transform.localPosition; _restRotation = transform.localRotation; _hasRest = true; }
        _shakes.Add(new Shake
        {
            magnitude = magnitude, roughness = roughness,
            fadeIn = MathF.Max(0f, fadeInTime), fadeOut = MathF.Max(0.0001f, fadeOutTime),
            seed = Rng.Range(0f, 1000f),
        });
    }

    /// <summary>The envelope of a shake at an age: up over fade-in, then down over fade-out.</summary>
    public static float Envelope(float age, float fadeIn, float fadeOut)
    {
        if (age < fadeIn) return fadeIn <= 0f ? 1f : age / fadeIn;
        float down = (age - fadeIn) / fadeOut;
        return down >= 1f ? 0f : 1f - down;
    }

    protected override void Update()
    {
        if (_shakes.Count == 0 && !_offset) return;
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        float dt = Time.deltaTime;
        for (int k = _shakes.Count - 1; k >= 0; k--)
        {
            var s = _shakes[k];
            s.age += dt;
            float env = Envelope(s.age, s.fadeIn, s.fadeOut);
            if (s.age >= s.fadeIn + s.fadeOut) { _shakes.RemoveAt(k); continue; }
            float t = s.age * s.roughness * 12f + s.seed;
            var n = new Vector3(Noise(t), Noise(t + 31.7f), Noise(t + 77.1f)) * (s.magnitude * env);
            pos += n * positionInfluence;
            rot += n * rotationInfluence;
            _shakes[k] = s;
        }
        _offset = _shakes.Count > 0;
        transform.localPosition = _restPosition + pos;
        transform.localRotation = _restRotation * MathX.Euler(rot);
    }

    // Smooth pseudo-noise in -1..1 from a few incommensurate sines: cheap and never repeats visibly.
    private static float Noise(float t) =>
        (MathF.Sin(t) * 0.5f + MathF.Sin(t * 2.31f + 1.3f) * 0.3f + MathF.Sin(t * 4.77f + 2.1f) * 0.2f);
}

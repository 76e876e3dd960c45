using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// The settings of one particle effect, applied to a fresh <see cref="ParticleSystem"/> by
/// <see cref="Effects"/>. Unset values keep the particle system's own defaults; a variant is a
/// <c>with</c> expression (the juice takes the fruit's colour that way).
/// </summary>
public sealed record ParticlePreset
{
    public string Name { get; init; } = "Particles";
    public bool PlayOnAwake { get; init; }
    public bool Loop { get; init; }
    public float Duration { get; init; } = 1f;
    public float EmissionRate { get; init; }
    public int Burst { get; init; }
    public int MaxParticles { get; init; } = 500;
    public (float min, float max) Lifetime { get; init; } = (0.5f, 1f);
    public (float min, float max) Speed { get; init; } = (1f, 2f);
    public (float min, float max) Size { get; init; } = (0.1f, 0.2f);
    public Color StartColor { get; init; } = Color.white;
    public Color EndColor { get; init; } = new(1f, 1f, 1f, 0f);
    public float EndSizeMultiplier { get; init; } = 1f;
    public float Gravity { get; init; }
    public float Drag { get; init; }
    public ParticleShape Shape { get; init; } = ParticleShape.Cone;
    public float ConeAngle { get; init; } = 25f;
    public float Radius { get; init; } = 0.1f;
    public Vector3 BoxSize { get; init; } = Vector3.One;
    public bool Additive { get; init; }
    /// <summary>Where the effect's object sits in its parent.</summary>
    public Vector3 LocalPosition { get; init; }

    /// <summary>Copies the settings onto <paramref name="ps"/>.</summary>
    public void ApplyTo(ParticleSystem ps)
    {
        ps.playOnAwake = PlayOnAwake; ps.loop = Loop; ps.duration = Duration;
        ps.emissionRate = EmissionRate; ps.burstCount = Burst; ps.maxParticles = MaxParticles;
        (ps.startLifetimeMin, ps.startLifetimeMax) = Lifetime;
        (ps.startSpeedMin, ps.startSpeedMax) = Speed;
        (ps.startSizeMin, ps.startSizeMax) = Size;
        ps.startColor = StartColor; ps.endColor = EndColor; ps.endSizeMultiplier = EndSizeMultiplier;
        ps.gravityModifier = Gravity; ps.drag = Drag;
        ps.shape = Shape; ps.coneAngle = ConeAngle; ps.radius = Radius; ps.boxSize = BoxSize;
        ps.additive = Additive;
    }
}

using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// Lets a looping particle system run only while its object is visibly scaled, and sizes its particles
/// with that scale (the engine's particles ignore the transform's scale).
/// </summary>
public sealed class ScaleGatedEmission : Component
{
    public ParticleSystem system;
    public float threshold = 0.05f;
    private float _baseMin = -1f, _baseMax;

    protected override void Update()
    {
        if (system == null) return;
        if (_baseMin < 0f) { _baseMin = system.startSizeMin; _baseMax = system.startSizeMax; }
        float s = MathF.Abs(transform.lossyScale.X);
        bool on = s >= threshold;
        if (on)
        {
            system.startSizeMin = _baseMin * MathF.Min(s, 1.5f);
            system.startSizeMax = _baseMax * MathF.Min(s, 1.5f);
            if (!system.isPlaying) system.Play();
        }
        else if (system.isPlaying) system.Stop();
    }
}

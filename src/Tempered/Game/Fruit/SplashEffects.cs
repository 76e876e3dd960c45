using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>Gives a splash a random look from its set of splat materials each time it appears.</summary>
public sealed class SplashEffects : Component
{
    public Material[] splatMaterials = Array.Empty<Material>();

    protected override void OnEnable()
    {
        if (splatMaterials.Length == 0) return;
        var ps = GetComponent<ParticleSystem>();
        if (ps != null) ps.material = splatMaterials[Rng.RangeInclusive(0, splatMaterials.Length - 1)];
    }
}

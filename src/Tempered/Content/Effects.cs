using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>
/// Particle presets: each makes a child object with a configured <see cref="ParticleSystem"/> and returns
/// it. One-shot effects wait for <see cref="ParticleSystem.Play"/>; looping ones (embers, sweat) run from
/// the start. Small and many, in the palette; sizes are in forge units (the sword is about 1.6 long).
/// </summary>
public static class Effects
{
    // ------------------------------------------------------------------ the presets

    public static readonly ParticlePreset SparksPreset = new()
    {
        Name = "Sparks", Duration = 0.1f, Burst = 30, MaxParticles = 90,
        Lifetime = (0.22f, 0.5f), Speed = (2.2f, 5f), Size = (0.022f, 0.045f),
        StartColor = Palette.ForgeGlow, EndColor = Palette.Gold.WithAlpha(0f), EndSizeMultiplier = 0.35f,
        Gravity = 1.1f, Drag = 0.6f, Shape = ParticleShape.Cone, ConeAngle = 62f, Radius = 0.04f, Additive = true,
    };

    public static readonly ParticlePreset SmokePreset = new()
    {
        Name = "Smoke", Duration = 0.15f, EmissionRate = 20f, Burst = 5, MaxParticles = 40,
        Lifetime = (0.8f, 1.4f), Speed = (0.15f, 0.45f), Size = (0.07f, 0.13f),
        StartColor = new Color(0.58f, 0.55f, 0.53f, 0.5f), EndColor = new Color(0.4f, 0.38f, 0.37f, 0f), EndSizeMultiplier = 3f,
        Gravity = -0.04f, Drag = 0.9f, Shape = ParticleShape.Cone, ConeAngle = 28f, Radius = 0.08f,
    };

    public static readonly ParticlePreset PuffPreset = new()
    {
        Name = "Puff", Duration = 0.05f, Burst = 20, MaxParticles = 40,
        Lifetime = (0.35f, 0.6f), Speed = (0.9f, 1.8f), Size = (0.07f, 0.13f),
        StartColor = Palette.Cream.WithAlpha(0.9f), EndColor = new Color(0.75f, 0.72f, 0.7f, 0f), EndSizeMultiplier = 2.4f,
        Gravity = -0.05f, Drag = 3.2f, Shape = ParticleShape.Sphere, Radius = 0.12f,
    };

    public static readonly ParticlePreset ShinePreset = new()
    {
        Name = "Shine", Duration = 0.5f, EmissionRate = 24f, Burst = 10, MaxParticles = 40,
        Lifetime = (0.3f, 0.65f), Speed = (0.02f, 0.15f), Size = (0.05f, 0.11f),
        StartColor = Color.white, EndColor = Palette.SteelLight.WithAlpha(0f), EndSizeMultiplier = 0.1f,
        Shape = ParticleShape.Box, BoxSize = new Vector3(1.4f, 0.08f, 0.12f), Additive = true,
        LocalPosition = new Vector3(0.15f, 0.03f, 0f),
    };

    /// <summary>Placed at the head of a hammer held at the parent's origin (<see cref="HammerModels.HeadCenter"/>).</summary>
    public static readonly ParticlePreset AuraPreset = new()
    {
        Name = "Aura", Duration = 0.6f, EmissionRate = 40f, Burst = 24, MaxParticles = 80,
        Lifetime = (0.45f, 0.9f), Speed = (0.35f, 0.9f), Size = (0.035f, 0.07f),
        StartColor = Palette.Gold, EndColor = Palette.ForgeGlow.WithAlpha(0f), EndSizeMultiplier = 0.4f,
        Gravity = -0.25f, Drag = 1.2f, Shape = ParticleShape.Sphere, Radius = 0.2f, Additive = true,
        LocalPosition = HammerModels.HeadCenter,
    };

    public static readonly ParticlePreset EmbersPreset = new()
    {
        Name = "Embers", PlayOnAwake = true, Loop = true, Duration = 1f, EmissionRate = 14f, MaxParticles = 80,
        Lifetime = (1.4f, 2.6f), Speed = (0.25f, 0.75f), Size = (0.018f, 0.04f),
        StartColor = Palette.Hot, EndColor = Palette.Ember.WithAlpha(0f), EndSizeMultiplier = 0.5f,
        Gravity = -0.1f, Drag = 0.25f, Shape = ParticleShape.Box, BoxSize = new Vector3(0.6f, 0.05f, 0.35f), Additive = true,
    };

    /// <summary>White juice; <see cref="Juice"/> tints it with the fruit's colour.</summary>
    public static readonly ParticlePreset JuicePreset = new()
    {
        Name = "Juice", Duration = 0.08f, Burst = 26, MaxParticles = 60,
        Lifetime = (0.35f, 0.75f), Speed = (2.5f, 6f), Size = (0.09f, 0.2f), EndSizeMultiplier = 0.45f,
        Gravity = 1.2f, Drag = 0.8f, Shape = ParticleShape.Sphere, Radius = 0.2f,
    };

    public static readonly ParticlePreset DustPreset = new()
    {
        Name = "Dust", Duration = 0.05f, Burst = 16, MaxParticles = 40,
        Lifetime = (0.4f, 0.85f), Speed = (0.6f, 1.5f), Size = (0.06f, 0.11f),
        StartColor = new Color(0.64f, 0.56f, 0.48f, 0.6f), EndColor = new Color(0.5f, 0.45f, 0.4f, 0f), EndSizeMultiplier = 2.6f,
        Gravity = -0.03f, Drag = 2.6f, Shape = ParticleShape.Cone, ConeAngle = 82f, Radius = 0.15f,
    };

    /// <summary>Started by its <see cref="ScaleGatedEmission"/> once the object is scaled up.</summary>
    public static readonly ParticlePreset SweatPreset = new()
    {
        Name = "SweatDrops", Loop = true, Duration = 1f, EmissionRate = 4f, MaxParticles = 20,
        Lifetime = (0.45f, 0.8f), Speed = (0.2f, 0.4f), Size = (0.02f, 0.032f),
        StartColor = Color.Hex("#A8DCFF"), EndColor = Color.Hex("#A8DCFF").WithAlpha(0f), EndSizeMultiplier = 0.8f,
        Gravity = 0.7f, Drag = 0.3f, Shape = ParticleShape.Cone, ConeAngle = 35f, Radius = 0.02f,
    };

    // ------------------------------------------------------------------ the effects

    /// <summary>Hammer sparks: a burst of ~30 orange-to-yellow specks flung up and pulled down again.</summary>
    public static GameObject Sparks(Transform parent) => Spawn(SparksPreset, parent);

    /// <summary>A little grey smoke after a blow: slow, rising and growing as it fades.</summary>
    public static GameObject Smoke(Transform parent) => Spawn(SmokePreset, parent);

    /// <summary>The poof when the blade changes to its next stage: a ring of cream puffs bursting out and fading.</summary>
    public static GameObject Puff(Transform parent) => Spawn(PuffPreset, parent);

    /// <summary>Glints along the finished blade: white stars that twinkle and shrink.</summary>
    public static GameObject Shine(Transform parent) => Spawn(ShinePreset, parent);

    /// <summary>A golden swirl round the hammer head when it grows.</summary>
    public static GameObject Aura(Transform parent) => Spawn(AuraPreset, parent);

    /// <summary>Embers rising from the forge coals, always on.</summary>
    public static GameObject Embers(Transform parent) => Spawn(EmbersPreset, parent);

    /// <summary>Fruit juice splashing from a cut, in the fruit's colour.</summary>
    public static GameObject Juice(Transform parent, Color color) => Spawn(JuicePreset with
    {
        StartColor = color.WithAlpha(0.95f),
        EndColor = Color.Lerp(color, Color.black, 0.2f).WithAlpha(0f),
    }, parent);

    /// <summary>Dust kicked up by a landing: low, wide, brownish, settling fast.</summary>
    public static GameObject Dust(Transform parent) => Spawn(DustPreset, parent);

    /// <summary>
    /// Sweat drops from the forehead, always running but only while the object has a visible scale (the
    /// stamina logic scales it from 0 to 1 when the smith tires).
    /// </summary>
    public static GameObject SweatDrops(Transform parent) =>
        Spawn(SweatPreset, parent, configure: (go, ps) => go.AddComponent<ScaleGatedEmission>().system = ps);

    /// <summary>Plays the particle system on <paramref name="go"/>, when both are there.</summary>
    public static void Play(GameObject go)
    {
        if (go == null) return;
        var ps = go.GetComponent<ParticleSystem>();
        if (ps != null) ps.Play();
    }

    /// <summary>A child object of <paramref name="parent"/> with a particle system set up from <paramref name="preset"/>.</summary>
    public static GameObject Spawn(ParticlePreset preset, Transform parent, Action<GameObject, ParticleSystem> configure = null)
    {
        var go = GameObject.Create(preset.Name, parent);
        // Configure while inactive so that the system does not start playing as it is added.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        preset.ApplyTo(ps);
        go.transform.localPosition = preset.LocalPosition;
        if (configure != null) configure(go, ps);
        go.SetActive(true);
        return go;
    }
}

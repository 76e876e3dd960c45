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
    /// <summary>Hammer sparks: a burst of ~30 orange-to-yellow specks flung up and pulled down again.</summary>
    public static GameObject Sparks(Transform parent)
    {
        var (go, ps) = Make("Sparks", parent);
        ps.loop = false; ps.duration = 0.1f; ps.emissionRate = 0f; ps.burstCount = 30; ps.maxParticles = 90;
        ps.startLifetimeMin = 0.22f; ps.startLifetimeMax = 0.5f;
        ps.startSpeedMin = 2.2f; ps.startSpeedMax = 5f;
        ps.startSizeMin = 0.022f; ps.startSizeMax = 0.045f;
        ps.startColor = Palette.ForgeGlow; ps.endColor = Palette.Gold.WithAlpha(0f);
        ps.endSizeMultiplier = 0.35f;
        ps.gravityModifier = 1.1f; ps.drag = 0.6f;
        ps.shape = ParticleShape.Cone; ps.coneAngle = 62f; ps.radius = 0.04f;
        ps.additive = true;
        return Done(go);
    }

    /// <summary>A little grey smoke after a blow: slow, rising and growing as it fades.</summary>
    public static GameObject Smoke(Transform parent)
    {
        var (go, ps) = Make("Smoke", parent);
        ps.loop = false; ps.duration = 0.15f; ps.emissionRate = 20f; ps.burstCount = 5; ps.maxParticles = 40;
        ps.startLifetimeMin = 0.8f; ps.startLifetimeMax = 1.4f;
        ps.startSpeedMin = 0.15f; ps.startSpeedMax = 0.45f;
        ps.startSizeMin = 0.07f; ps.startSizeMax = 0.13f;
        ps.startColor = new Color(0.58f, 0.55f, 0.53f, 0.5f); ps.endColor = new Color(0.4f, 0.38f, 0.37f, 0f);
        ps.endSizeMultiplier = 3f;
        ps.gravityModifier = -0.04f; ps.drag = 0.9f;
        ps.shape = ParticleShape.Cone; ps.coneAngle = 28f; ps.radius = 0.08f;
        ps.additive = false;
        return Done(go);
    }

    /// <summary>The poof when the blade changes to its next stage: a ring of cream puffs bursting out and fading.</summary>
    public static GameObject Puff(Transform parent)
    {
        var (go, ps) = Make("Puff", parent);
        ps.loop = false; ps.duration = 0.05f; ps.emissionRate = 0f; ps.burstCount = 20; ps.maxParticles = 40;
        ps.startLifetimeMin = 0.35f; ps.startLifetimeMax = 0.6f;
        ps.startSpeedMin = 0.9f; ps.startSpeedMax = 1.8f;
        ps.startSizeMin = 0.07f; ps.startSizeMax = 0.13f;
        ps.startColor = Palette.Cream.WithAlpha(0.9f); ps.endColor = new Color(0.75f, 0.72f, 0.7f, 0f);
        ps.endSizeMultiplier = 2.4f;
        ps.gravityModifier = -0.05f; ps.drag = 3.2f;
        ps.shape = ParticleShape.Sphere; ps.radius = 0.12f;
        ps.additive = false;
        return Done(go);
    }

    /// <summary>Glints along the finished blade: white stars that twinkle and shrink.</summary>
    public static GameObject Shine(Transform parent)
    {
        var (go, ps) = Make("Shine", parent);
        ps.loop = false; ps.duration = 0.5f; ps.emissionRate = 24f; ps.burstCount = 10; ps.maxParticles = 40;
        ps.startLifetimeMin = 0.3f; ps.startLifetimeMax = 0.65f;
        ps.startSpeedMin = 0.02f; ps.startSpeedMax = 0.15f;
        ps.startSizeMin = 0.05f; ps.startSizeMax = 0.11f;
        ps.startColor = Color.white; ps.endColor = Palette.SteelLight.WithAlpha(0f);
        ps.endSizeMultiplier = 0.1f;
        ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(1.4f, 0.08f, 0.12f);
        go.transform.localPosition = new Vector3(0.15f, 0.03f, 0f);
        ps.additive = true;
        return Done(go);
    }

    /// <summary>
    /// A golden swirl round the hammer head when it grows. Placed at the head of a hammer held at the
    /// parent's origin (<see cref="HammerModels.HeadCenter"/>).
    /// </summary>
    public static GameObject Aura(Transform parent)
    {
        var (go, ps) = Make("Aura", parent);
        go.transform.localPosition = HammerModels.HeadCenter;
        ps.loop = false; ps.duration = 0.6f; ps.emissionRate = 40f; ps.burstCount = 24; ps.maxParticles = 80;
        ps.startLifetimeMin = 0.45f; ps.startLifetimeMax = 0.9f;
        ps.startSpeedMin = 0.35f; ps.startSpeedMax = 0.9f;
        ps.startSizeMin = 0.035f; ps.startSizeMax = 0.07f;
        ps.startColor = Palette.Gold; ps.endColor = Palette.ForgeGlow.WithAlpha(0f);
        ps.endSizeMultiplier = 0.4f;
        ps.gravityModifier = -0.25f; ps.drag = 1.2f;
        ps.shape = ParticleShape.Sphere; ps.radius = 0.2f;
        ps.additive = true;
        return Done(go);
    }

    /// <summary>Embers rising from the forge coals, always on.</summary>
    public static GameObject Embers(Transform parent)
    {
        var (go, ps) = Make("Embers", parent);
        ps.playOnAwake = true; ps.loop = true; ps.duration = 1f; ps.emissionRate = 14f; ps.burstCount = 0; ps.maxParticles = 80;
        ps.startLifetimeMin = 1.4f; ps.startLifetimeMax = 2.6f;
        ps.startSpeedMin = 0.25f; ps.startSpeedMax = 0.75f;
        ps.startSizeMin = 0.018f; ps.startSizeMax = 0.04f;
        ps.startColor = Palette.Hot; ps.endColor = Palette.Ember.WithAlpha(0f);
        ps.endSizeMultiplier = 0.5f;
        ps.gravityModifier = -0.1f; ps.drag = 0.25f;
        ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(0.6f, 0.05f, 0.35f);
        ps.additive = true;
        return Done(go);
    }

    /// <summary>Fruit juice splashing from a cut, in the fruit's colour.</summary>
    public static GameObject Juice(Transform parent, Color color)
    {
        var (go, ps) = Make("Juice", parent);
        ps.loop = false; ps.duration = 0.08f; ps.emissionRate = 0f; ps.burstCount = 26; ps.maxParticles = 60;
        ps.startLifetimeMin = 0.35f; ps.startLifetimeMax = 0.75f;
        ps.startSpeedMin = 2.5f; ps.startSpeedMax = 6f;
        ps.startSizeMin = 0.09f; ps.startSizeMax = 0.2f;
        ps.startColor = color.WithAlpha(0.95f); ps.endColor = Color.Lerp(color, Color.black, 0.2f).WithAlpha(0f);
        ps.endSizeMultiplier = 0.45f;
        ps.gravityModifier = 1.2f; ps.drag = 0.8f;
        ps.shape = ParticleShape.Sphere; ps.radius = 0.2f;
        ps.additive = false;
        return Done(go);
    }

    /// <summary>Dust kicked up by a landing: low, wide, brownish, settling fast.</summary>
    public static GameObject Dust(Transform parent)
    {
        var (go, ps) = Make("Dust", parent);
        ps.loop = false; ps.duration = 0.05f; ps.emissionRate = 0f; ps.burstCount = 16; ps.maxParticles = 40;
        ps.startLifetimeMin = 0.4f; ps.startLifetimeMax = 0.85f;
        ps.startSpeedMin = 0.6f; ps.startSpeedMax = 1.5f;
        ps.startSizeMin = 0.06f; ps.startSizeMax = 0.11f;
        ps.startColor = new Color(0.64f, 0.56f, 0.48f, 0.6f); ps.endColor = new Color(0.5f, 0.45f, 0.4f, 0f);
        ps.endSizeMultiplier = 2.6f;
        ps.gravityModifier = -0.03f; ps.drag = 2.6f;
        ps.shape = ParticleShape.Cone; ps.coneAngle = 82f; ps.radius = 0.15f;
        ps.additive = false;
        return Done(go);
    }

    /// <summary>
    /// Sweat drops from the forehead, always running but only while the object has a visible scale (the
    /// stamina logic scales it from 0 to 1 when the smith tires).
    /// </summary>
    public static GameObject SweatDrops(Transform parent)
    {
        var (go, ps) = Make("SweatDrops", parent);
        // The gate starts it once the object is scaled up.
        ps.playOnAwake = false; ps.loop = true; ps.duration = 1f; ps.emissionRate = 4f; ps.burstCount = 0; ps.maxParticles = 20;
        ps.startLifetimeMin = 0.45f; ps.startLifetimeMax = 0.8f;
        ps.startSpeedMin = 0.2f; ps.startSpeedMax = 0.4f;
        ps.startSizeMin = 0.02f; ps.startSizeMax = 0.032f;
        ps.startColor = Color.Hex("#A8DCFF"); ps.endColor = Color.Hex("#A8DCFF").WithAlpha(0f);
        ps.endSizeMultiplier = 0.8f;
        ps.gravityModifier = 0.7f; ps.drag = 0.3f;
        ps.shape = ParticleShape.Cone; ps.coneAngle = 35f; ps.radius = 0.02f;
        ps.additive = false;
        var gate = go.AddComponent<ScaleGatedEmission>();
        gate.system = ps;
        return Done(go);
    }

    /// <summary>Plays the particle system on <paramref name="go"/>, when both are there.</summary>
    public static void Play(GameObject go)
    {
        if (go == null) return;
        var ps = go.GetComponent<ParticleSystem>();
        if (ps != null) ps.Play();
    }

    private static (GameObject, ParticleSystem) Make(string name, Transform parent)
    {
        var go = GameObject.Create(name, parent);
        // Configure while inactive so that the system does not start playing as it is added.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        return (go, ps);
    }

    private static GameObject Done(GameObject go)
    {
        go.SetActive(true);
        return go;
    }
}

using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// Shakes the fight camera on every sword impact through its noise: a shake sets the strength and the time
/// left; a new shake while one runs replaces both, so shakes restart and never stack.
/// </summary>
public sealed class FightCameraShake : Component
{
    public static FightCameraShake Instance;

    /// <summary>The fight's virtual camera; its <see cref="CameraNoise"/> is looked up when needed.</summary>
    public GameObject virtualCamera;
    public float shakeTimer;

    protected override void Awake() => Instance = this;

    private CameraNoise Noise => virtualCamera != null ? virtualCamera.GetComponent<CameraNoise>() : null;

    public void ShakeCamera(float intensity, float time)
    {
        var noise = Noise;
        if (noise != null) noise.amplitudeGain = intensity;
        shakeTimer = time;
    }

    protected override void Update()
    {
        if (!(shakeTimer > 0f)) return;
        shakeTimer -= Time.deltaTime;
        if (shakeTimer <= 0f)
        {
            var noise = Noise;
            if (noise != null) noise.amplitudeGain = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

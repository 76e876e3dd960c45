using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Cameras;

/// <summary>
/// Handheld noise on a virtual camera: a smooth wobble of its local pose, scaled by
/// <see cref="amplitudeGain"/> (0 holds the camera still). The camera's parent carries its real pose.
/// </summary>
public sealed class CameraNoise : Component
{
    public float amplitudeGain;
    public float frequencyGain = 1f;
    /// <summary>World units of offset per unit of gain.</summary>
    public Vector3 positionAmplitude = new(0.06f, 0.06f, 0.03f);
    /// <summary>Degrees of tilt per unit of gain.</summary>
    public Vector3 rotationAmplitude = new(0.9f, 0.9f, 1.2f);

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _phase;
    private bool _moved;

    protected override void Awake()
    {
        _restPosition = transform.localPosition;
        _restRotation = transform.localRotation;
    }

    protected override void Update()
    {
        if (amplitudeGain == 0f)
        {
            if (!_moved) return;
            transform.localPosition = _restPosition;
            transform.localRotation = _restRotation;
            _moved = false;
            return;
        }
        _phase += Time.deltaTime * 30f * frequencyGain;
        var n = new Vector3(Wave(_phase), Wave(_phase + 17.3f), Wave(_phase + 41.9f)) * amplitudeGain;
        transform.localPosition = _restPosition + n * positionAmplitude;
        transform.localRotation = _restRotation * MathX.Euler(n * rotationAmplitude);
        _moved = true;
    }

    private static float Wave(float t) => MathF.Sin(t) * 0.6f + MathF.Sin(t * 2.13f + 0.7f) * 0.4f;
}

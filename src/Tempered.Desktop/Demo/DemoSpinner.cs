using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>Turns its object at a steady rate (degrees per second on each axis).</summary>
public sealed class DemoSpinner : Component
{
    public Vector3 speed = new(0f, 45f, 0f);
    private Quaternion _start;

    protected override void Start() => _start = transform.localRotation;

    protected override void Update() =>
        transform.localRotation = _start * MathX.Euler(speed * Time.time);
}

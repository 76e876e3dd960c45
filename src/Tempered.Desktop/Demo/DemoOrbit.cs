/*
 * Derives the position from the clock each frame instead of accumulating steps, giving a flattened
 * ellipse around centre whose height bobs twice per lap.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>Circles a point, leaving its trail behind.</summary>
public sealed class DemoOrbit : Component
{
    public Vector3 centre;
    public float radius = 1.7f, speed = 2.2f;

    protected override void Update()
    {
        float a = Time.time * speed;
        transform.position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.35f, MathF.Sin(a) * radius * 0.6f);
    }
}

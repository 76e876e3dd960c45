using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>The two halves of a cut fruit fly apart along the cut and tumble away under gravity.</summary>
public sealed class SlicedFruit : Component
{
    public Rigidbody2D left, right;
    public float burst = 2.5f;
    public float lift = 3f;
    public float spin = 220f;

    protected override void OnEnable()
    {
        // The cut lies along the object's X axis; the halves leave at right angles to it.
        var across = transform.up;
        Push(left, -across);
        Push(right, across);
    }

    private void Push(Rigidbody2D half, Vector3 dir)
    {
        if (half == null) return;
        half.velocity = new Vector2(dir.X * burst, dir.Y * burst + lift);
        half.angularVelocity = Rng.Range(-spin, spin);
    }
}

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

/// <summary>Plays a swoosh when the blade is swept fast, at most once per sweep.</summary>
public sealed class BladeSwoosh : Component
{
    public AudioSource source;
    public AudioClip swoosh;
    /// <summary>Pointer speed (canvas units per frame) that counts as a swipe.</summary>
    public float threshold = 14f;
    private float _quiet;

    protected override void Update()
    {
        _quiet -= Time.unscaledDeltaTime;
        if (!Input.GetMouseButton(0)) return;
        if (Input.pointerDelta.Length() >= threshold && _quiet <= 0f)
        {
            source?.PlayOneShot(swoosh, 0.6f);
            _quiet = 0.25f;
        }
    }
}

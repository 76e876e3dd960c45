using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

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
            if (source != null) source.PlayOneShot(swoosh, 0.6f);
            _quiet = 0.25f;
        }
    }
}

using System.Numerics;

namespace Tempered.Game.Forge;

/// <summary>
/// Tells the player why a tap did nothing: when the smith is too tired for a blow, the stamina bar shakes
/// and its fill flashes red for a moment. A second refusal during the cue restarts it.
/// </summary>
public sealed class RefusedBlowCue : Component
{
    public static RefusedBlowCue instance;

    /// <summary>The bar that shakes.</summary>
    public RectTransform bar;
    /// <summary>The bar's fill, flashed red.</summary>
    public Image fill;
    public AudioSource sound;
    public AudioClip thud;

    public float seconds = 0.32f;
    public float amplitude = 14f;
    public Color flash = new(1f, 0.25f, 0.25f, 1f);

    private Vector2 _home;
    private Color _fillColor;
    private bool _captured;
    private RoutineHandle _running;

    /// <summary>Whether the cue is playing now.</summary>
    public bool playing { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Play()
    {
        if (bar == null) return;
        if (!_captured)
        {
            _home = bar.anchoredPosition;
            if (fill != null) _fillColor = fill.color;
            _captured = true;
        }
        StopRoutine(_running);
        _running = StartRoutine(Shake());
        if (sound != null && thud != null)
        {
            sound.clip = thud;
            sound.Play();
        }
    }

    private IEnumerator<Wait> Shake()
    {
        playing = true;
        float t = 0f;
        while (t < seconds)
        {
            float k = 1f - t / seconds;
            bar.anchoredPosition = _home + new Vector2(MathF.Sin(t * 70f) * amplitude * k, 0f);
            if (fill != null) fill.color = Color.Lerp(_fillColor, flash, k);
            yield return Wait.NextFrame;
            t += Time.unscaledDeltaTime;
        }
        Restore();
    }

    private void Restore()
    {
        bar.anchoredPosition = _home;
        if (fill != null) fill.color = _fillColor;
        playing = false;
    }

    protected override void OnDisable()
    {
        if (_captured && bar != null) Restore();
    }
}

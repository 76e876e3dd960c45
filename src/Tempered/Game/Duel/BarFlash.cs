using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>Flashes a bar's fill white for a moment whenever its value drops, so every blow reads on the bar.</summary>
public sealed class BarFlash : Component
{
    public Slider bar;
    public Image fill;
    public Color flashColor = Color.white;
    public const float FlashSeconds = 0.18f;

    private Color _rest;
    private float _last;
    private float _left;

    protected override void Start()
    {
        if (fill != null) _rest = fill.color;
        if (bar != null) _last = bar.value;
    }

    protected override void Update()
    {
        if (bar == null || fill == null) return;
        float v = bar.value;
        if (v < _last - 1e-4f) _left = FlashSeconds;
        _last = v;
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        fill.color = _left > 0f ? Color.Lerp(_rest, flashColor, _left / FlashSeconds) : _rest;
    }
}

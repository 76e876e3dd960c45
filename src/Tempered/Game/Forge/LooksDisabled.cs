namespace Tempered.Game.Forge;

/// <summary>
/// A button that cannot be pressed must not look like one: while its button is not interactable its
/// disc and icon fade to a faint outline of themselves.
/// </summary>
public sealed class LooksDisabled : Component
{
    public Button button;
    public Graphic[] parts = Array.Empty<Graphic>();
    public float fadedAlpha = 0.3f;

    private Color[] _rest;
    private int _shown = -1;

    protected override void Start()
    {
        _rest = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) if (parts[i] != null) _rest[i] = parts[i].color;
    }

    protected override void Update()
    {
        if (button == null || _rest == null) return;
        int on = button.interactable ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == null) continue;
            var c = _rest[i];
            parts[i].color = on == 1 ? c : c.WithAlpha(c.a * fadedAlpha);
        }
    }
}

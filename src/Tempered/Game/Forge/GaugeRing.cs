namespace Tempered.Game.Forge;

/// <summary>
/// A round button's gauge that reads full only when it is: below full the ring is drawn dim, and only an
/// exactly full gauge lights it, so a nearly full ring no longer passes for a ready button.
/// </summary>
public sealed class GaugeRing : Component
{
    public Image ring;
    public Color filling = Color.white, full = Color.white;

    private int _shown = -1;

    protected override void Update()
    {
        if (ring == null) return;
        int isFull = ring.fillAmount >= 1f ? 1 : 0;
        if (isFull == _shown) return;
        _shown = isFull;
        ring.color = isFull == 1 ? full : filling;
    }
}

using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Controls;

/// <summary>
/// An on-screen joystick: press inside its base and drag; the knob follows within the base's radius and
/// <see cref="Horizontal"/> / <see cref="Vertical"/> report the offset in −1..1. Releasing recentres it.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform knob;
    /// <summary>Offsets smaller than this fraction of the radius read as 0, so a resting thumb does not drift.</summary>
    public float deadZone = 0.08f;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    public void OnPointerDown(PointerEventData e) => Follow(e.position);
    public void OnDrag(PointerEventData e) => Follow(e.position);

    public void OnPointerUp(PointerEventData e)
    {
        Horizontal = Vertical = 0f;
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the stick from a pointer position in canvas units.</summary>
    public void Follow(Vector2 pointer)
    {
        var rt = (RectTransform)transform;
        var r = rt.screenRect;
        float radius = MathF.Max(1f, MathF.Min(r.width, r.height) / 2f);
        var offset = (pointer - r.center) / radius;
        if (offset.Length() > 1f) offset = Vector2.Normalize(offset);
        if (offset.Length() < deadZone) offset = Vector2.Zero;
        Horizontal = offset.X;
        Vertical = offset.Y;
        if (knob != null) knob.anchoredPosition = offset * (radius * 0.6f) / MathF.Max(1e-6f, rt.localScale.X);
    }
}

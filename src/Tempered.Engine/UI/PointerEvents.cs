using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// The pointer as the UI sees it during one event. The UI system reuses one instance for every event, so a
/// handler that wants to keep a value copies it out instead of keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position this frame, in reference-canvas units.</summary>
    public Vector2 position { get; set; }
    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the current press began (kept until the press ends).</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>
    /// The element the current press belongs to: the object that took the press (nearest pointer-down
    /// handler at or above the hit, else nearest click handler, else the hit object). Null when not pressed.
    /// </summary>
    public GameObject pointerPress { get; set; }
    /// <summary>The object of the topmost raycast-target graphic under the pointer this frame, or null.</summary>
    public GameObject pointerCurrentRaycast { get; set; }
    /// <summary>True between the begin-drag and end-drag of the current press.</summary>
    public bool dragging { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The UI event system of the current world, in the names game code uses.</summary>
public static class EventSystem
{
    /// <summary>The UI system of the running world.</summary>
    public static UISystem current => World.Current.ui;

    /// <summary>Whether the pointer is over a raycast-target UI element (see <see cref="UISystem.IsPointerOverUI"/>).</summary>
    public static bool IsPointerOverUI() => World.Current.ui.IsPointerOverUI();
}

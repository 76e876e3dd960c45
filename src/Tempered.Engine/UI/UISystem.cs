using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Routes the pointer to UI elements once per frame (after physics, before Update) and answers "is the
/// pointer over UI".
///
/// The raycast finds the topmost raycast-target graphic under a point: canvases from the highest sort order
/// down (of equal orders, the one drawn last first), and inside a canvas the reverse of draw order (later
/// siblings and children before their parents). Inactive objects, disabled graphics, nested canvases (they
/// are tried on their own) and subtrees under a canvas group that does not block raycasts are skipped.
///
/// Routing: a press goes at once to the nearest object at or above the hit that has a pointer-down
/// handler. Every up, drag and click of that press goes to the element where it began, each to the nearest
/// object at or above the press hit with a handler of its kind: moving while held sends begin-drag once,
/// then drag on each frame the pointer moved; the release sends up, then end-drag if dragging, then click
/// if the pointer is released over the same click handler it was pressed on. On the object found, every
/// active and enabled handler component is called.
/// </summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly PointerEventData _data = new();
    private readonly List<Canvas> _canvases = new();

    private bool _pressActive;
    private GameObject _upTarget, _clickTarget, _beginDragTarget, _dragTarget, _endDragTarget;

    // What the event phase found under the pointer, for IsPointerOverUI later in the same frame.
    private int _eventsFrame = -1;
    private bool _overAtEvents;

    internal UISystem(World world) { _world = world; }

    /// <summary>Raised for every button a click reaches while it is interactable, before its own action runs.</summary>
    public event Action<Button> buttonClicked;

    internal void NotifyClick(Button button) => buttonClicked?.Invoke(button);

    /// <summary>The pointer as of this frame's UI phase (position, press, what is under it).</summary>
    public PointerEventData pointer => _data;

    /// <summary>
    /// Whether the pointer is over a raycast-target UI element now. Within a frame, a pointer that was over UI
    /// when the UI events ran stays "over UI" for the rest of that frame, so a tap that closes a panel is not
    /// also taken as a tap on the game behind it.
    /// </summary>
    public bool IsPointerOverUI()
    {
        if (_overAtEvents && _eventsFrame == _world.clock.frameCount) return true;
        return Raycast(_world.input.pointerPosition) != null;
    }

    /// <summary>The topmost raycast-target graphic under <paramref name="screenPosition"/> (canvas units), or null.</summary>
    public Graphic Raycast(Vector2 screenPosition)
    {
        _world.rendering.SortedCanvases(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var root = canvas.transform;
            // A group above the canvas itself still decides for everything in it.
            if (root.parent != null && !UIHierarchy.GroupsBlockRaycasts(root.parent)) continue;
            var hit = Walk(root, screenPosition, isCanvasRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    // Reverse draw order: children last to first (each subtree before its parent), then the object itself.
    private static Graphic Walk(Transform t, Vector2 p, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c.enabled) continue;
            if (c is CanvasGroup g && !g.blocksRaycasts) return null;
            if (!isCanvasRoot && c is Canvas) return null;
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = Walk(t.GetChild(i), p, false);
            if (hit != null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.enabled && !gr._destroyed
                && t is RectTransform rt && rt.screenRect.Contains(p))
                return gr;
        }
        return null;
    }

    /// <summary>The UI events phase of a frame.</summary>
    internal void ProcessEvents()
    {
        var input = _world.input;
        var hit = Raycast(input.pointerPosition);
        var hitObject = hit != null ? hit.gameObject : null;
        _eventsFrame = _world.clock.frameCount;
        _overAtEvents = hit != null;

        _data.position = input.pointerPosition;
        _data.delta = input.pointerDelta;
        _data.pointerCurrentRaycast = hitObject;

        bool down = input.pointerDown, up = input.pointerUp, held = input.pointerHeld;
        if (down)
        {
            // A release and a new press reported before one frame: the old press ends first.
            if (_pressActive) EndPress(hitObject, released: up);
            BeginPress(hitObject);
            // Pressed and released before one frame (a quick tap): the tap is complete.
            if (up && !held) EndPress(hitObject, released: true);
        }
        else if (_pressActive)
        {
            // Movement in the release frame still counts, so a slider ends where the pointer let go.
            if (input.pointerDelta != Vector2.Zero) Drag();
            if (_pressActive && (up || !held)) EndPress(hitObject, released: up);
        }
    }

    private void BeginPress(GameObject hitObject)
    {
        _pressActive = true;
        var downTarget = FindHandler<IPointerDownHandler>(hitObject);
        _upTarget = FindHandler<IPointerUpHandler>(hitObject);
        _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        _beginDragTarget = FindHandler<IBeginDragHandler>(hitObject);
        _dragTarget = FindHandler<IDragHandler>(hitObject);
        _endDragTarget = FindHandler<IEndDragHandler>(hitObject);
        _data.pressPosition = _data.position;
        _data.pointerPress = downTarget != null ? downTarget : _clickTarget != null ? _clickTarget : hitObject;
        _data.dragging = false;
        Send(downTarget, s_down);
    }

    private void Drag()
    {
        if (!_data.dragging)
        {
            _data.dragging = true;
            Send(_beginDragTarget, s_beginDrag);
        }
        Send(_dragTarget, s_drag);
    }

    private void EndPress(GameObject hitObject, bool released)
    {
        Send(_upTarget, s_up);
        if (_data.dragging) Send(_endDragTarget, s_endDrag);
        if (released && _clickTarget != null && FindHandler<IPointerClickHandler>(hitObject) == _clickTarget)
            Send(_clickTarget, s_click);
        _pressActive = false;
        _upTarget = _clickTarget = _beginDragTarget = _dragTarget = _endDragTarget = null;
        _data.pointerPress = null;
        _data.dragging = false;
    }

    /// <summary>Whether a press that began on <paramref name="element"/> is held and the pointer is over it now.</summary>
    internal bool IsPressHeldOver(GameObject element) =>
        _pressActive && !Object.IsNull(element) && ReferenceEquals(_data.pointerPress, element)
        && UIHierarchy.IsAtOrBelow(_data.pointerCurrentRaycast, element);

    // The nearest object at or above `start` with an active, enabled component implementing T.
    private static GameObject FindHandler<T>(GameObject start) where T : class
    {
        if (Object.IsNull(start)) return null;
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (Object.IsNull(target)) return;
        var comps = target.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            try { call(handler, _data); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} of {c} failed: {e}"); }
        }
    }

    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
}

namespace Tempered.Engine;

/// <summary>
/// A clickable element. A click (press and release over it) calls <see cref="onClick"/> while it is
/// interactable. The renderer multiplies <see cref="currentTint"/> into the target graphic's colour and
/// scales it by <see cref="pressedScale"/> about its pivot while <see cref="isPressed"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.85f, 0.85f, 0.85f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    public float pressedScale = 0.94f;

    private Graphic _targetGraphic;

    /// <summary>The graphic the tint and press scale apply to; unless set, the graphic on the same object.</summary>
    public Graphic targetGraphic
    {
        get => Object.IsNull(_targetGraphic) ? (gameObject != null ? gameObject.GetComponent<Graphic>() : null) : _targetGraphic;
        set => _targetGraphic = value;
    }

    /// <summary>Interactable, and no enclosing canvas group turns interaction off.</summary>
    public bool IsInteractable() => interactable && UIHierarchy.GroupsAllowInteraction(transform);

    /// <summary>The pointer went down on this button, is still held, and is over it now.</summary>
    public bool isPressed => isActiveAndEnabled && IsInteractable() && World.HasCurrent && World.Current.ui.IsPressHeldOver(gameObject);

    /// <summary>The colour multiplied into the target graphic: disabled, pressed or normal.</summary>
    public Color currentTint => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    // Taking down and up keeps a press on the button from going to a handler further up the tree.
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (World.HasCurrent) World.Current.ui.NotifyClick(this);
        onClick.Invoke();
    }
}

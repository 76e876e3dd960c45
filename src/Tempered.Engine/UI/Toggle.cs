namespace Tempered.Engine;

/// <summary>
/// An on/off switch. A click flips it while interactable; the mark <see cref="graphic"/> is enabled only
/// while it is on. A change of <see cref="isOn"/>, by click or by code, calls <see cref="onValueChanged"/>.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent<bool> onValueChanged = new();

    private bool _isOn;
    private Graphic _graphic;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The mark shown while on (the graphic component is enabled and disabled, not its object).</summary>
    public Graphic graphic
    {
        get => _graphic;
        set { _graphic = value; ShowMark(); }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Interactable, and no enclosing canvas group turns interaction off.</summary>
    public bool IsInteractable() => interactable && UIHierarchy.GroupsAllowInteraction(transform);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (!Object.IsNull(_graphic) && _graphic.enabled != _isOn) _graphic.enabled = _isOn;
    }

    internal override void EngineEnable() => ShowMark();
    internal override void EngineAfterClone() => ShowMark();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }
}

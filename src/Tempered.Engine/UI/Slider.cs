using System.Numerics;

namespace Tempered.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle. Whenever
/// the value (or the range, direction or parts) changes, the slider lays its parts out itself:
/// <see cref="fillRect"/> gets anchors 0..normalizedValue along the slider's axis (0..1 across it) — or, when
/// its image is a filled image, full anchors and that fill amount — and <see cref="handleRect"/> gets both
/// anchors at normalizedValue along the axis. Pressing or dragging an interactable slider sets the value
/// from the pointer, measured along the rect that holds the handle (else the fill, else the slider).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    public bool interactable = true;
    public UIEvent<float> onValueChanged = new();

    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform _fillRect, _handleRect;
    [NotCopied] private float _grabOffset;

    public float minValue
    {
        get => _minValue;
        set { if (_minValue == value) return; _minValue = value; Set(_value, notify: true, force: true); }
    }

    public float maxValue
    {
        get => _maxValue;
        set { if (_maxValue == value) return; _maxValue = value; Set(_value, notify: true, force: true); }
    }

    /// <summary>Rounds the value to whole numbers (away from zero at .5).</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, notify: true, force: true); }
    }

    /// <summary>The value, clamped into the range when set; NaN is ignored. A change calls <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true, force: false);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get
        {
            float span = _maxValue - _minValue;
            return span == 0f ? 0f : Math.Clamp((_value - _minValue) / span, 0f, 1f);
        }
        set { if (!float.IsNaN(value)) this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f); }
    }

    public SliderDirection direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; UpdateVisuals(); }
    }

    public RectTransform fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value (clamped) and lays the parts out without calling the listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false, force: false);

    /// <summary>Interactable, and no enclosing canvas group turns interaction off.</summary>
    public bool IsInteractable() => interactable && UIHierarchy.GroupsAllowInteraction(transform);

    private int axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float input, bool notify, bool force)
    {
        if (float.IsNaN(input)) return;
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        if (changed || force) UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    internal override void EngineEnable() => UpdateVisuals();
    internal override void EngineAfterClone() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (!Object.IsNull(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var image = _fillRect.gameObject.GetComponent<Image>();
            if (image != null && image.type == ImageType.Filled) image.fillAmount = n;
            else if (reversed) SetAxis(ref min, a, 1f - n);
            else SetAxis(ref max, a, n);
            if (_fillRect.anchorMin != min) _fillRect.anchorMin = min;
            if (_fillRect.anchorMax != max) _fillRect.anchorMax = max;
        }
        if (!Object.IsNull(_handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref min, a, at);
            SetAxis(ref max, a, at);
            if (_handleRect.anchorMin != min) _handleRect.anchorMin = min;
            if (_handleRect.anchorMax != max) _handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private RectTransform clickRect
    {
        get
        {
            // The track the handle or the fill slides in; the slider itself when it has neither.
            if (_handleRect != null && _handleRect.parent is RectTransform handleTrack && handleTrack != null) return handleTrack;
            if (_fillRect != null && _fillRect.parent is RectTransform fillTrack && fillTrack != null) return fillTrack;
            return transform as RectTransform;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _grabOffset = 0f;
        // Grabbing the handle keeps it under the finger instead of jumping its centre there.
        if (!Object.IsNull(_handleRect) && _handleRect.gameObject.activeInHierarchy)
        {
            var h = _handleRect.screenRect;
            if (h.Contains(eventData.position))
            {
                _grabOffset = Along(eventData.position - h.center, axis);
                return;
            }
        }
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 position)
    {
        var area = clickRect;
        if (Object.IsNull(area)) return;
        var r = area.screenRect;
        int a = axis;
        float length = a == 0 ? r.width : r.height;
        if (length <= 0f) return;
        float start = a == 0 ? r.x : r.y;
        float n = Math.Clamp((Along(position, a) - _grabOffset - start) / length, 0f, 1f);
        normalizedValue = reversed ? 1f - n : n;
    }
}

using System.Numerics;

namespace Tempered.Engine;

/// <summary>A screen rectangle in reference-canvas units (origin bottom-left, y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle), a pivot,
/// an anchored position and a size delta, as in the usual UI layout model. A rect transform whose parent is
/// not a rect transform (the canvas root) lays out inside the 1080 × 1920 reference canvas.
/// </summary>
public sealed class RectTransform : Transform
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>Sets anchors, pivot, position and size in one go (a helper for scene builders).</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        MarkDirty();
        return this;
    }

    /// <summary>Centres a fixed-size element at an anchor point of the parent.</summary>
    public RectTransform PlaceAt(Vector2 anchor, Vector2 offset, Vector2 size) => Place(anchor, anchor, offset, size);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Place(Vector2.Zero, Vector2.One, new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(bottom + top)));

    public Vector2 size => rect.size;

    /// <summary>The rectangle before this element's own scale and rotation, in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var pr = ParentRect();
            var aMin = new Vector2(pr.x + _anchorMin.X * pr.width, pr.y + _anchorMin.Y * pr.height);
            var aMax = new Vector2(pr.x + _anchorMax.X * pr.width, pr.y + _anchorMax.Y * pr.height);
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            // A parent's scale shrinks the child about the parent's pivot.
            var min = pivotPos - size * _pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot point in canvas units (before scales of ancestors).</summary>
    public Vector2 pivotPosition
    {
        get { var r = rect; return new Vector2(r.x + r.width * _pivot.X, r.y + r.height * _pivot.Y); }
    }

    /// <summary>
    /// The element's rectangle on the canvas after the scales of itself and its ancestors (each about its
    /// own pivot). Rotation is ignored here: hit tests of rotated UI use the unrotated box.
    /// </summary>
    public Rect screenRect
    {
        get
        {
            var r = rect;
            var p = pivotPosition;
            var s = new Vector2(localScale.X, localScale.Y);
            var min = p + (new Vector2(r.x, r.y) - p) * s;
            var max = p + (new Vector2(r.xMax, r.yMax) - p) * s;
            var result = new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
            if (parent is RectTransform prt) result = prt.MapChildRect(result);
            return result;
        }
    }

    // Applies this element's scale (about its pivot) to a child's rectangle, then this element's ancestors'.
    private Rect MapChildRect(Rect child)
    {
        var p = pivotPosition;
        var s = new Vector2(localScale.X, localScale.Y);
        var min = p + (new Vector2(child.x, child.y) - p) * s;
        var max = p + (new Vector2(child.xMax, child.yMax) - p) * s;
        var r = new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        return parent is RectTransform prt ? prt.MapChildRect(r) : r;
    }

    private Rect ParentRect() =>
        parent is RectTransform prt ? prt.rect : new Rect(0f, 0f, ReferenceWidth, ReferenceHeight);
}

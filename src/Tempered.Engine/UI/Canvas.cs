namespace Tempered.Engine;

/// <summary>
/// The root of a UI tree drawn over the 3D view; higher sort orders draw on top. Inside a canvas, an object
/// draws before its children and children in index order, so later siblings cover earlier ones. A canvas
/// below another canvas's tree draws (and takes the pointer) on its own, by its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    public RectTransform rectTransform => transform as RectTransform;

    internal override void EngineAttached()
    {
        // A root canvas is the whole reference canvas; a nested one keeps the layout its builder gave it.
        if (transform is RectTransform rt && rt.parent is not RectTransform) rt.Stretch();
    }

    internal override void EngineEnable() => World.Current.rendering.canvases.Add(this);
    internal override void EngineDisable() => World.Current.rendering.canvases.Remove(this);
}

using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>The drag-to-roll rule shared by the slicing scenes' drag controllers.</summary>
public static class DragRoll
{
    /// <summary>Drags shorter than this (canvas units) record their movement but do not turn the model.</summary>
    public const float MinDrag = 5f;

    public static void Apply(ref Vector2 deltaMove, Vector2 dragDelta, GameObject model)
    {
        deltaMove = dragDelta;
        if (deltaMove.Length() <= MinDrag || model == null) return;
        var m = model.transform.position;
        float theta = MathF.Atan2(deltaMove.Y - m.Y, deltaMove.X - m.X) * 57.29578f;
        var e = model.transform.eulerAngles;
        model.transform.RotateTo(new Vector3(e.X, e.Y, theta), 0.1f);
    }
}

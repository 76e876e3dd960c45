using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Text standing in the 3D world at its object's position, always facing the viewer. At scale 1 a font
/// size of 1 is <see cref="WorldUnitsPerFontSize"/> world units tall; the object's scale multiplies it.
/// </summary>
public sealed class TextMesh : Component
{
    public const float WorldUnitsPerFontSize = 0.5f;

    public string text = "";
    public int fontSize = 24;
    public Color color = Color.white;
    public Color outlineColor = new(0.09f, 0.06f, 0.05f, 0.9f);

    /// <summary>Height of one line in world units, after the object's scale.</summary>
    public float worldHeight => fontSize * WorldUnitsPerFontSize * MathF.Abs(transform.lossyScale.Y);

    internal override void EngineEnable() => World.Current.rendering.textMeshes.Add(this);
    internal override void EngineDisable() => World.Current.rendering.textMeshes.Remove(this);
}

/// <summary>
/// A ribbon left behind by a moving object: positions recorded each frame, each fading out after
/// <see cref="time"/> seconds (scaled, so slow motion stretches the trail too).
/// </summary>
public sealed class TrailRenderer : Component
{
    public float time = 0.18f;
    public float startWidth = 0.25f, endWidth = 0f;
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    /// <summary>A new point is recorded only after moving this far.</summary>
    public float minVertexDistance = 0.02f;
    public bool emitting = true;

    public struct Point { public Vector3 position; public float age; }

    [NotCopied] private Point[] _points = new Point[64];
    [NotCopied] private int _count;

    public int pointCount => _count;
    public ReadOnlySpan<Point> points => new(_points, 0, _count);

    internal override void EngineEnable() { World.Current.rendering.trails.Add(this); _count = 0; }
    internal override void EngineDisable() { World.Current.rendering.trails.Remove(this); _count = 0; }
    internal override void EngineAfterClone() { _count = 0; }

    public void Clear() => _count = 0;

    /// <summary>Ages the points and records the current position; stepped by the engine after clip players.</summary>
    internal void Simulate(float dt)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[i];
            p.age += dt;
            if (p.age < time) _points[w++] = p;
        }
        _count = w;
        if (!emitting) return;
        var pos = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1].position, pos) < minVertexDistance * minVertexDistance) return;
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = new Point { position = pos, age = 0f };
    }

    /// <summary>Width and colour at a point, by its age.</summary>
    public float WidthAt(in Point p) => MathX.LerpUnclamped(startWidth, endWidth, time > 0 ? p.age / time : 1f);
    public Color ColorAt(in Point p) => Color.Lerp(startColor, endColor, time > 0 ? p.age / time : 1f);
}

using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Components that want to hear when a trigger overlap ends implement this; the physics calls it on every
/// enabled component of each side's object (the enter callback is <see cref="Component.OnTriggerEnter2D"/>).
/// A collider that is disabled or destroyed while touching ends its contacts silently.
/// </summary>
public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A shape in the physics plane (world XY) on an object. Colliders only detect overlaps: a pair in which one is
/// a trigger and at least one has a simulated <see cref="Rigidbody2D"/> raises trigger callbacks; nothing ever
/// pushes anything apart (the game needs cuts and pickups, not stacking).
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    private Vector2 _offset;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset { get => _offset; set { _offset = value; MarkShapeDirty(); } }

    [NotCopied] internal Physics2DWorld _physics;
    [NotCopied] internal int _slot = -1;
    [NotCopied] internal int _id;
    [NotCopied] internal int _contactCount;
    [NotCopied] internal long _participatingStep = -1;

    // The shape relative to _shapeOrigin (the transform's world XY when it was built), valid while the
    // transform's move stamp equals _shapeStamp.
    [NotCopied] internal int _shapeStamp = int.MinValue;
    [NotCopied] internal Vector2 _shapeOrigin;
    [NotCopied] internal Shape2D _shape;

    [NotCopied] private Rigidbody2D _body;
    [NotCopied] private int _bodyVersion = -1;

    /// <summary>The rigidbody on this object or the nearest parent that has one; null if none.</summary>
    public Rigidbody2D attachedRigidbody => ResolveBody();

    /// <summary>The world XY box around the shape as it stands now.</summary>
    public Bounds2D bounds
    {
        get
        {
            WorldShape(ResolveBody(), out var s);
            return s.Bounds();
        }
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        WorldShape(ResolveBody(), out var s);
        var p = new Shape2D { count = 1 };
        p.p[0] = point;
        return Geometry2D.Overlaps(s, p, Vector2.Zero);
    }

    /// <summary>Whether this collider is in a trigger contact with <paramref name="other"/> (as of the last step).</summary>
    public bool IsTouching(Collider2D other) => _physics != null && _physics.IsTouching(this, other);

    internal void MarkShapeDirty() => _shapeStamp = int.MinValue;

    /// <summary>Builds the shape from the world matrix, relative to the matrix translation.</summary>
    internal abstract void BuildShape(in Matrix4x4 m, ref Shape2D shape);

    internal Rigidbody2D ResolveBody()
    {
        // A body on the collider's own object cannot be shadowed by a reparent: keep it until bodies change.
        if (_bodyVersion == Rigidbody2D.s_version && !ReferenceEquals(_body, null) && ReferenceEquals(_body.gameObject, gameObject))
            return _body;
        _body = gameObject.GetComponentInParent<Rigidbody2D>();
        _bodyVersion = Rigidbody2D.s_version;
        return _body;
    }

    /// <summary>The shape in world XY now, including where the body stands inside a move spread over steps.</summary>
    internal void WorldShape(Rigidbody2D body, out Shape2D world)
    {
        var t = transform;
        int stamp = t._moveStamp;
        if (stamp != _shapeStamp)
        {
            // The usual case: the body's own step only translated this very transform, so the shape just moves.
            if (body is not null && body._writeTranslationOnly && body._writeAfter == stamp && body._writeBefore == _shapeStamp
                && ReferenceEquals(body.gameObject, gameObject))
            {
                _shapeOrigin = body._tpos;
            }
            else
            {
                var m = PlaneMatrix(t);
                _shapeOrigin = new Vector2(m.M41, m.M42);
                BuildShape(m, ref _shape);
            }
            _shapeStamp = stamp;
        }
        world = _shape;
        var origin = _shapeOrigin;
        if (body is not null && body._slot >= 0) origin += body._pos - body._tpos;
        world.Translate(origin);
    }

    /// <summary>
    /// The world matrix, built straight from the local pose for a root (spinning fruit rebuild their shape every
    /// step, and a full matrix product costs more than the rest of their step).
    /// </summary>
    internal static Matrix4x4 PlaneMatrix(Transform t)
    {
        if (t.parent != null) return t.localToWorldMatrix;
        var q = t.localRotation;
        var s = t.localScale;
        var p = t.localPosition;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.X, 2f * (xy + wz) * s.X, 2f * (xz - wy) * s.X, 0f,
            2f * (xy - wz) * s.Y, (1f - 2f * (xx + zz)) * s.Y, 2f * (yz + wx) * s.Y, 0f,
            2f * (xz + wy) * s.Z, 2f * (yz - wx) * s.Z, (1f - 2f * (xx + yy)) * s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
    }

    /// <summary>World-space length of the matrix's local X and Y axes (the lossy scale in the plane).</summary>
    internal static Vector2 AxisScale(in Matrix4x4 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23));

    /// <summary>A local point's position relative to the matrix translation, in world XY.</summary>
    internal static Vector2 LocalToRelative(in Matrix4x4 m, Vector2 local) =>
        new(local.X * m.M11 + local.Y * m.M21, local.X * m.M12 + local.Y * m.M22);

    internal override void EngineEnable() => World.Current.physics.Register(this);
    internal override void EngineDisable() => _physics?.Unregister(this);
}

/// <summary>A circle; its radius grows with the larger of the object's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); MarkShapeDirty(); } }

    internal override void BuildShape(in Matrix4x4 m, ref Shape2D shape)
    {
        // One root for the larger axis length.
        float sx2 = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy2 = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        shape.count = 1;
        shape.p[0] = LocalToRelative(m, offset);
        shape.radius = _radius * MathF.Sqrt(MathF.Max(sx2, sy2));
    }
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A capsule of <see cref="size"/> (full width and height in local units, round ends included), scaled with the
/// object and turned with its rotation about Z. A capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    public Vector2 size { get => _size; set { _size = Vector2.Max(value, Vector2.Zero); MarkShapeDirty(); } }
    public CapsuleDirection2D direction { get => _direction; set { _direction = value; MarkShapeDirty(); } }

    internal override void BuildShape(in Matrix4x4 m, ref Shape2D shape)
    {
        var s = AxisScale(m);
        var centre = LocalToRelative(m, offset);
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float along = vertical ? _size.Y * s.Y : _size.X * s.X;
        float across = vertical ? _size.X * s.X : _size.Y * s.Y;
        var axis = vertical ? new Vector2(m.M21, m.M22) : new Vector2(m.M11, m.M12);
        float axisLength = axis.Length();
        shape.radius = across * 0.5f;
        float half = along * 0.5f - shape.radius;
        if (half <= 0f || axisLength < 1e-6f)
        {
            // Round enough to be a circle, or turned edge-on to the plane.
            shape.count = 1;
            shape.p[0] = centre;
            return;
        }
        // The axis seen in the plane: a capsule tilted out of the plane looks shorter.
        var dir = axis / (vertical ? MathF.Max(s.Y, 1e-12f) : MathF.Max(s.X, 1e-12f));
        shape.count = 2;
        shape.p[0] = centre - dir * half;
        shape.p[1] = centre + dir * half;
    }
}

/// <summary>A rectangle of <see cref="size"/>, scaled and rotated with the object; <see cref="edgeRadius"/> rounds it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private float _edgeRadius;

    public Vector2 size { get => _size; set { _size = Vector2.Max(value, Vector2.Zero); MarkShapeDirty(); } }
    public float edgeRadius { get => _edgeRadius; set { _edgeRadius = MathF.Max(0f, value); MarkShapeDirty(); } }

    internal override void BuildShape(in Matrix4x4 m, ref Shape2D shape)
    {
        var h = _size * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = LocalToRelative(m, offset + new Vector2(-h.X, -h.Y));
        corners[1] = LocalToRelative(m, offset + new Vector2(h.X, -h.Y));
        corners[2] = LocalToRelative(m, offset + new Vector2(h.X, h.Y));
        corners[3] = LocalToRelative(m, offset + new Vector2(-h.X, h.Y));
        // The hull puts a mirrored (negative scale) box back in counter-clockwise order and flattens a zero-size one.
        Span<Vector2> hull = stackalloc Vector2[6];
        int n = Geometry2D.ConvexHull(corners, hull);
        shape.count = n;
        for (int i = 0; i < n; i++) shape.p[i] = hull[i];
        var s = AxisScale(m);
        shape.radius = _edgeRadius * MathF.Max(s.X, s.Y);
    }
}

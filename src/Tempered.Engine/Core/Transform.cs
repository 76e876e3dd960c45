/*
 * Keeps the object tree and the pose of each object in it. Local position, rotation and scale are
 * the stored truth; the world matrix and rotation are worked out on read by Refresh, which asks
 * the parent first and so climbs until it meets a clean ancestor. Setters store a local value and
 * call MarkDirty, which walks down the subtree. A transform is listed either in its parent's
 * children or in its scene's roots, and SetParent moves it between the two before World recomputes
 * which objects are active.
 */
using System.Numerics;

namespace Tempered.Engine;

/// <summary>Marks a field that a copy made by Instantiate must not take over from its template.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived and cached;
/// any change marks the subtree dirty.
/// </summary>
public class Transform : Component
{
    [NotCopied] private Transform _parent;
    /// <summary>
    /// List order is sibling order. SetParent, SetSiblingIndex and DetachForDestroy keep it in step
    /// with each child's _parent.
    /// </summary>
    [NotCopied] internal readonly List<Transform> _children = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    [NotCopied] private Matrix4x4 _world = Matrix4x4.Identity;
    [NotCopied] private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True means _world and _worldRotation are stale. It starts true so the first read computes
    /// them.
    /// </summary>
    [NotCopied] private bool _dirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves; lets physics notice code-driven moves.</summary>
    [NotCopied] internal int _moveStamp;

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>
    /// A root is counted among the roots of its scene; without a parent or a scene the index is 0.
    /// </summary>
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // The clamp uses the count after removal. With three children, int.MaxValue becomes 2,
            // which is the end of the remaining two, so SetAsLastSibling needs no count of its
            // own.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else if (gameObject.scene != null)
        {
            var roots = gameObject.scene.roots;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name.</summary>
    public Transform Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent; meeting this transform there would close a loop and make
        // the recursive walks endless. The throw comes before any link changes, so the tree is
        // left as it was.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 wp = default, ws = default; Quaternion wr = default;
        // The world pose has to be read before _parent changes, because lossyScale follows the
        // parent link on each call.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        if (_parent != null) _parent._children.Remove(this);
        else go._scene?.roots.Remove(go);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            // The whole subtree takes the new parent's scene, since descendants hold their own
            // _scene reference.
            World.SetSceneRecursive(go, newParent.gameObject._scene);
        }
        else
        {
            var scene = go._scene ?? World.Current.SceneForNewObjects();
            scene.roots.Add(go);
        }

        if (worldPositionStays)
        {
            var parentRot = newParent != null ? newParent.rotation : Quaternion.Identity;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * wr);
            _localPosition = newParent != null ? newParent.InverseTransformPoint(wp) : wp;
            var ps = newParent != null ? newParent.lossyScale : Vector3.One;
            // Divides out the parent's scale per axis: world scale 3 under a parent scaled 2 gives
            // local 1.5. A zero parent axis cannot be divided out, so the world value is used as
            // it is.
            _localScale = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
        }
        MarkDirty();
        // Comes last because it can run Awake, OnEnable or OnDisable, which then see the final
        // parent and pose.
        World.Current.RefreshActive(go);
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set { _localRotation = MathX.Euler(value); MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            // Stored in the parent's space, so the parent's rotation and scale are undone first.
            _localPosition = _parent != null ? _parent.InverseTransformPoint(value) : value;
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = Quaternion.Normalize(_parent != null ? Quaternion.Inverse(_parent.rotation) * value : value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>
    /// A plain per-axis product up the chain, recomputed on each read. Rotation between the levels
    /// is not taken into account.
    /// </summary>
    public Vector3 lossyScale => _parent != null ? _parent.lossyScale * _localScale : _localScale;

    /// <summary>Row-vector world matrix (System.Numerics convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A matrix with a zero scale axis has no inverse; then only the translation is undone.
        return Matrix4x4.Invert(localToWorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - position;
    }

    /// <summary>
    /// The delta is in world axes, whereas Rotate multiplies on the right and so turns about the
    /// object's own axes.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// A transform counts as a child of itself, because the walk starts at this one.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        _dirty = true;
        _moveStamp++;
        var list = _children;
        // Goes on into children that are already dirty, because each move must also raise their
        // stamp and reach their OnMoved.
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
        OnMoved();
    }

    internal virtual void OnMoved() { }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation, then the parent's matrix. Quaternions compose the other way round, so the
        // parent's rotation stands on the left below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    /// <summary>
    /// Copies local values only, so under a different parent the world pose differs.
    /// </summary>
    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition; _localRotation = other._localRotation; _localScale = other._localScale;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        // Only unlinks; unlike SetParent(null) it does not add the object to the scene's roots or
        // refresh its activity.
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
    }
}

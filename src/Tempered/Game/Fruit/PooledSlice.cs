using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// A sliced copy's place in its pool: how every part of the copy stood when it was made (the template's
/// own pose), so that a copy taken back starts where a fresh one would.
/// </summary>
public sealed class PooledSlice : Component
{
    private SlicedFruitPool _pool;
    private Transform[] _parts;
    private Vector3[] _positions, _scales;
    private Quaternion[] _rotations;
    private bool[] _active;
    private Vector3 _rootScale;
    private bool _out;

    internal void Record(SlicedFruitPool pool)
    {
        _pool = pool;
        _rootScale = transform.localScale;
        _parts = GetComponentsInChildren<Transform>(true);
        int n = _parts.Length;
        _positions = new Vector3[n]; _scales = new Vector3[n];
        _rotations = new Quaternion[n]; _active = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _positions[i] = _parts[i].localPosition;
            _rotations[i] = _parts[i].localRotation;
            _scales[i] = _parts[i].localScale;
            _active[i] = _parts[i].gameObject.activeSelf;
        }
    }

    // Puts every part back as recorded; false when a part is gone and the copy cannot be used again.
    internal bool Restore()
    {
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] == null) return false;
        transform.localScale = _rootScale;
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (p == transform) continue;
            p.localPosition = _positions[i];
            p.localRotation = _rotations[i];
            p.localScale = _scales[i];
            p.gameObject.SetActive(_active[i]);
        }
        return true;
    }

    internal void ReleaseAfter(float seconds)
    {
        _out = true;
        CancelCalls(nameof(Release));
        CallByName(nameof(Release), seconds);
    }

    /// <summary>Puts the copy away; it waits, inactive, for the next cut.</summary>
    public void Release()
    {
        if (!_out) return;
        _out = false;
        CancelCalls(nameof(Release));
        gameObject.SetActive(false);
        if (_pool != null) _pool.Put(this);
    }
}

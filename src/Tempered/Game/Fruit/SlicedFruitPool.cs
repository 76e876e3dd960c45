using System.Numerics;
using System.Runtime.CompilerServices;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The sliced copies of one sliced-fruit template. A copy that has had its time is put away inactive and
/// the next cut takes it back, set as the template left it, instead of copying the template again: a
/// copy is a dozen objects, and a run at speed cuts a few fruit every second.
/// </summary>
public sealed class SlicedFruitPool
{
    private static readonly ConditionalWeakTable<GameObject, SlicedFruitPool> _pools = new();

    private readonly GameObject _template;
    private readonly Stack<PooledSlice> _free = new();

    private SlicedFruitPool(GameObject template) { _template = template; }

    /// <summary>The pool of copies of <paramref name="template"/>.</summary>
    public static SlicedFruitPool For(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return _pools.GetValue(template, static t => new SlicedFruitPool(t));
    }

    /// <summary>Copies put away and not yet taken back.</summary>
    public int freeCount => _free.Count;

    /// <summary>
    /// An active copy at <paramref name="at"/>, put away again after <paramref name="life"/> seconds of
    /// scaled time. Its components see an ordinary start (their OnEnable runs), so the halves fly apart,
    /// the juice bursts and the squelch plays as on a fresh copy.
    /// </summary>
    public GameObject Take(Vector3 at, Quaternion rotation, float life)
    {
        PooledSlice copy = null;
        while (_free.Count > 0)
        {
            var candidate = _free.Pop();
            // A copy lost with its scene, or one that lost a part, is left to go.
            if (candidate != null && candidate.Restore()) { copy = candidate; break; }
        }
        if (copy == null)
        {
            var made = Object.Instantiate(_template, at, rotation);
            copy = made.AddComponent<PooledSlice>();
            copy.Record(this);
        }
        var t = copy.transform;
        t.SetPositionAndRotation(at, rotation);
        copy.gameObject.SetActive(true);
        copy.ReleaseAfter(life);
        return copy.gameObject;
    }

    internal void Put(PooledSlice copy) => _free.Push(copy);
}

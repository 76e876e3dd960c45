using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so components
/// can keep references to things that may die (a fruit, a tween target) and test them with == null.
/// </summary>
public abstract class Object
{
    internal bool _destroyed;

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (its callbacks have run and it left its scene).</summary>
    public bool destroyed => _destroyed;

    public static bool IsNull(Object o) => o is null || o._destroyed;

    /// <summary>The GameObject that <paramref name="o"/> is or is on; null for a missing object.</summary>
    internal static GameObject OwnerOf(Object o) => o is GameObject g ? g : o is Component c ? c.gameObject : null;

    public static bool operator ==(Object a, Object b)
    {
        if (ReferenceEquals(a, b)) return true;
        return IsNull(a) && IsNull(b);
    }

    public static bool operator !=(Object a, Object b) => !(a == b);

    public static implicit operator bool(Object o) => !IsNull(o);

    public override bool Equals(object obj) => obj is Object o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of this frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(Object obj, float delaySeconds = 0f) => World.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys now, inside the call. For set-up code and tools; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(Object obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps an object (a root, or the root of the given object) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj) => World.Current.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : Object => Cloner.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : Object => Cloner.Instantiate(original, parent, null, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        Cloner.Instantiate(original, null, position, rotation);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent) where T : Object =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first active component of type T in the loaded scenes. A search: for set-up, not per frame.</summary>
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in World.Current.LoadedScenesWithPersistent())
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }
}

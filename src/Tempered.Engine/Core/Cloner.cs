/*
 * Copies a tree in two passes under one deferred-wake scope. CloneObjects first builds the objects
 * with blank components and records each source and its copy in a map; CopyFields then fills the
 * components by reflection, and RemapValue swaps references through that map. The fill has to wait
 * for the whole map, because a component may refer to one that is built later. Field lists are
 * cached per type.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tempered.Engine;

/// <summary>
/// Lets a field value decide how a copy made by Instantiate takes it over (event listener lists that point
/// at objects inside the copied tree, for instance).
/// </summary>
public interface ICloneOnInstantiate
{
    /// <summary>
    /// Pass held references through remap: it returns the copy for anything inside the tree and the
    /// same instance for objects outside it.
    /// </summary>
    object CloneForInstantiate(Func<object, object> remap);
}

/// <summary>
/// Deep copy of an object tree: every object, every component and its field values. References to objects
/// inside the tree point into the copy; references outside it, and assets, are shared; arrays and lists are
/// copied. The copy wakes (Awake, OnEnable) only after it is complete.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>
    /// Given a component, this copies its owner's whole tree and returns that component's
    /// counterpart. A given position or rotation is in world space.
    /// </summary>
    public static T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : Object
    {
        if (Object.IsNull(original)) throw new ArgumentNullException(nameof(original), "cannot copy a missing object");
        var srcRoot = Object.OwnerOf(original);
        if (srcRoot == null) throw new ArgumentException($"cannot instantiate a {original.GetType().Name}");
        var world = World.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject cloneRoot;
        world.BeginDeferAwake();
        try
        {
            cloneRoot = CloneObjects(srcRoot, parent, map);
            foreach (var kv in map)
                if (kv.Key is Component src) CopyFields(src, (Component)kv.Value, map);
            // Placed after the field pass, which also writes Transform fields and could overwrite
            // an earlier pose.
            if (position.HasValue) cloneRoot.transform.position = position.Value;
            if (rotation.HasValue) cloneRoot.transform.rotation = rotation.Value;
            foreach (var kv in map)
                if (kv.Value is Component c) c.EngineAfterClone();
        }
        finally { world.EndDeferAwake(); }

        if (original is GameObject) return (T)(Object)cloneRoot;
        return (T)map[original];
    }

    /// <summary>
    /// Parents are linked before children are visited, and components already destroyed are left
    /// out of the copy.
    /// </summary>
    private static GameObject CloneObjects(GameObject src, Transform parent, Dictionary<object, object> map)
    {
        var dst = src.transform is RectTransform ? GameObject.CreateUI(src.name) : new GameObject(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (parent != null) dst.transform.SetParent(parent, false);
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c._destroyed) continue;
            // Component types need a public parameterless constructor. Setting enabled on the
            // unattached copy only stores the flag, since the setter returns early without an
            // object.
            var copy = (Component)Activator.CreateInstance(c.GetType());
            // The enabled flag is a field of the base class: carry it before the copy wakes.
            copy.enabled = c.enabled;
            World.Current.AddComponent(dst, copy);
            map[c] = copy;
        }
        var t = src.transform;
        for (int i = 0; i < t.childCount; i++) CloneObjects(t.GetChild(i).gameObject, dst.transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        object Remap(object v) => RemapValue(v, map);
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, RemapValue(f.GetValue(src), map, Remap));
        if (dst is Transform t) t.MarkDirty();
    }

    /// <summary>
    /// Other reference types, such as assets and dictionaries, reach the default case and stay
    /// shared with the source. A struct is copied whole, so references inside it are not remapped.
    /// </summary>
    private static object RemapValue(object v, Dictionary<object, object> map, Func<object, object> remap = null)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case Object o: return map.TryGetValue(o, out var mapped) ? mapped : o;
            case ICloneOnInstantiate c: return c.CloneForInstantiate(remap ?? (x => RemapValue(x, map)));
            case Array arr:
            {
                var et = arr.GetType().GetElementType();
                // Value elements need no remapping, so a float[] is cloned in one go; a
                // Transform[] goes through the loop below.
                if (et.IsValueType) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(RemapValue(arr.GetValue(i), map, remap), i);
                return copy;
            }
            // Only List<> itself matches; a class derived from it is shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count);
                foreach (var item in list) copy.Add(RemapValue(item, map, remap));
                return copy;
            }
            default: return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // The walk goes up type by type because GetFields omits inherited private fields. It
            // stops before Component, so the copy keeps its own owner and lifecycle flags.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // AudioSource._endsAt is skipped this way, so a copy starts at -1, not
                    // playing.
                    if (fi.IsDefined(typeof(NotCopiedAttribute))) continue;
                    list.Add(fi);
                }
            f = list.ToArray();
            _fields[type] = f;
            return f;
        }
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Tempered.Engine;

/// <summary>
/// Lets a field value decide how a copy made by Instantiate takes it over (event listener lists that point
/// at objects inside the copied tree, for instance).
/// </summary>
public interface ICloneOnInstantiate
{
    object CloneForInstantiate(Func<object, object> remap);
}

/// <summary>
/// Deep copy of an object tree: every object, every component and its field values. References to objects
/// inside the tree point into the copy; references outside it, and assets, are shared; arrays and lists are
/// copied. The copy wakes (Awake, OnEnable) only after it is complete.
/// <para>
/// Games copy templates in play (every cut fruit leaves a sliced copy), so the field copy of each component
/// type is compiled once into a method that moves every field with its own type: no boxing of values, no
/// reflection calls, no closures per copy. The map from originals to copies is reused between copies.
/// </para>
/// </summary>
internal static class Cloner
{
    private delegate void FieldCopier(Component src, Component dst, CloneMap map);

    private static readonly Dictionary<Type, FieldCopier> _copiers = new();
    private static readonly Stack<CloneMap> _freeMaps = new();

    public static T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : Object
    {
        if (Object.IsNull(original)) throw new ArgumentNullException(nameof(original), "cannot copy a missing object");
        var srcRoot = Object.OwnerOf(original);
        if (srcRoot == null) throw new ArgumentException($"cannot instantiate a {original.GetType().Name}");
        var world = World.Current;
        var map = TakeMap();
        GameObject cloneRoot;
        T result;
        world.BeginDeferAwake();
        try
        {
            cloneRoot = CloneObjects(srcRoot, parent, map);
            var pairs = map.components;
            for (int i = 0; i < pairs.Count; i++)
            {
                var (src, dst) = pairs[i];
                CopierFor(src.GetType())(src, dst, map);
                if (dst is Transform t) t.MarkDirty();
            }
            if (position.HasValue) cloneRoot.transform.position = position.Value;
            if (rotation.HasValue) cloneRoot.transform.rotation = rotation.Value;
            for (int i = 0; i < pairs.Count; i++) pairs[i].copy.EngineAfterClone();
            result = original is GameObject ? (T)(Object)cloneRoot : (T)map.Map(original);
        }
        finally
        {
            GiveBack(map);
            world.EndDeferAwake();
        }
        return result;
    }

    private static CloneMap TakeMap()
    {
        lock (_freeMaps) return _freeMaps.Count > 0 ? _freeMaps.Pop() : new CloneMap();
    }

    private static void GiveBack(CloneMap map)
    {
        map.Clear();
        lock (_freeMaps) _freeMaps.Push(map);
    }

    private static GameObject CloneObjects(GameObject src, Transform parent, CloneMap map)
    {
        var dst = src.transform is RectTransform ? GameObject.CreateUI(src.name) : new GameObject(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (parent != null) dst.transform.SetParent(parent, false);
        if (!src.activeSelf) dst.SetActive(false);
        map.Add(src, dst);
        map.AddComponent(src.transform, dst.transform);
        var components = src.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType());
            // The enabled flag is a field of the base class: carry it before the copy wakes.
            copy.enabled = c.enabled;
            World.Current.AddComponent(dst, copy);
            map.AddComponent(c, copy);
        }
        var t = src.transform;
        for (int i = 0; i < t.childCount; i++) CloneObjects(t.GetChild(i).gameObject, dst.transform, map);
        return dst;
    }

    private static FieldCopier CopierFor(Type type)
    {
        lock (_copiers)
        {
            if (_copiers.TryGetValue(type, out var c)) return c;
            c = Compile(type);
            _copiers[type] = c;
            return c;
        }
    }

    /// <summary>The fields a copy takes over: every instance field below Component, less the [NotCopied] ones.</summary>
    internal static List<FieldInfo> FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!fi.IsDefined(typeof(NotCopiedAttribute))) list.Add(fi);
        return list;
    }

    // dst.f = convert(src.f) for every field, each with the conversion its declared type calls for.
    private static FieldCopier Compile(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, typeof(void), new[] { typeof(Component), typeof(Component), typeof(CloneMap) },
            typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, dst);
        foreach (var f in FieldsOf(type))
        {
            var helper = Conversion(f.FieldType);
            il.Emit(OpCodes.Ldloc, dst);
            if (helper != null) il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            if (helper != null)
            {
                il.Emit(OpCodes.Callvirt, helper);
                if (helper.ReturnType != f.FieldType) il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldCopier)method.CreateDelegate(typeof(FieldCopier));
    }

    /// <summary>The CloneMap method a field of this type goes through; null where the value is taken as it is.</summary>
    private static MethodInfo Conversion(Type t)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Values, texts and delegates are taken as they are (a struct's own references are not followed).
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return null;
        if (typeof(Object).IsAssignableFrom(t)) return typeof(CloneMap).GetMethod(nameof(CloneMap.Map), any);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType();
            if (e.IsValueType) return typeof(CloneMap).GetMethod(nameof(CloneMap.CopyValues), any).MakeGenericMethod(e);
            if (typeof(Object).IsAssignableFrom(e)) return typeof(CloneMap).GetMethod(nameof(CloneMap.MapArray), any).MakeGenericMethod(e);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            if (e.IsValueType || e == typeof(string)) return typeof(CloneMap).GetMethod(nameof(CloneMap.CopyList), any).MakeGenericMethod(e);
            if (typeof(Object).IsAssignableFrom(e)) return typeof(CloneMap).GetMethod(nameof(CloneMap.MapList), any).MakeGenericMethod(e);
        }
        // Anything else is decided by what the value is when it is copied.
        return typeof(CloneMap).GetMethod(nameof(CloneMap.Remap), any);
    }

    /// <summary>Originals to their copies for one Instantiate, and the conversions the compiled copiers call.</summary>
    internal sealed class CloneMap
    {
        private readonly Dictionary<Object, Object> _map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component original, Component copy)> components = new();
        private readonly Func<object, object> _remap;

        public CloneMap() { _remap = Remap; }

        public void Add(Object original, Object copy) => _map[original] = copy;

        public void AddComponent(Component original, Component copy)
        {
            _map[original] = copy;
            components.Add((original, copy));
        }

        public void Clear()
        {
            _map.Clear();
            components.Clear();
        }

        /// <summary>The copy of an object of the tree; anything outside it is shared.</summary>
        public Object Map(Object o) => o is not null && _map.TryGetValue(o, out var m) ? m : o;

        public T[] CopyValues<T>(T[] a) where T : struct => a == null ? null : (T[])a.Clone();

        public T[] MapArray<T>(T[] a) where T : Object
        {
            if (a == null) return null;
            // An array declared of a base type may hold other elements; the copy keeps the array's own type.
            var copy = a.GetType() == typeof(T[]) ? new T[a.Length] : (T[])Array.CreateInstance(a.GetType().GetElementType(), a.Length);
            for (int i = 0; i < a.Length; i++) copy[i] = (T)Map(a[i]);
            return copy;
        }

        public List<T> CopyList<T>(List<T> l) => l == null ? null : new List<T>(l);

        public List<T> MapList<T>(List<T> l) where T : Object
        {
            if (l == null) return null;
            var copy = new List<T>(l.Count);
            for (int i = 0; i < l.Count; i++) copy.Add((T)Map(l[i]));
            return copy;
        }

        /// <summary>The general case, for fields whose declared type does not say what they hold.</summary>
        public object Remap(object v)
        {
            switch (v)
            {
                case null: return null;
                case string: return v;
                case Object o: return Map(o);
                case ICloneOnInstantiate c: return c.CloneForInstantiate(_remap);
                case Array arr:
                {
                    var et = arr.GetType().GetElementType();
                    if (et.IsValueType) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i)), i);
                    return copy;
                }
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count);
                    foreach (var item in list) copy.Add(Remap(item));
                    return copy;
                }
                default: return v;
            }
        }
    }
}

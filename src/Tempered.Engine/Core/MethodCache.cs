/*
 * Maps a component type and method name to a compiled delegate. Find looks in the shared
 * dictionary under a lock and calls Build on a miss; DelayedCalls keeps the delegate it gets,
 * while Invoke finds and runs it at once, logging any exception.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tempered.Engine;

/// <summary>
/// Finds a component's parameterless operation by name once per type and keeps a compiled caller, so
/// delayed calls and clip events cost a dictionary look-up, not reflection, each time.
/// </summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), Action<Component>> _cache = new();
    private static readonly object _gate = new();

    public static Action<Component> Find(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_gate)
        {
            if (_cache.TryGetValue((type, name), out var a)) return a;
            a = Build(type, name);
            // A null result is stored too, so a missing name costs reflection only once per type.
            _cache[(type, name)] = a;
            return a;
        }
    }

    public static bool Invoke(Component c, string name)
    {
        var a = Find(c.GetType(), name);
        if (a == null) return false;
        try { a(c); }
        catch (Exception e) { Log.Error($"{name} on {c} failed: {e}"); }
        return true;
    }

    private static Action<Component> Build(Type type, string name)
    {
        MethodInfo m = null;
        // Each level is searched by itself, from the derived type up, because GetMethod on a
        // derived type does not return private methods of its bases. The first match wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) break;
        }
        if (m == null || m.ContainsGenericParameters) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        // The delegate returns nothing, so a method's return value is discarded.
        Expression call = Expression.Call(Expression.Convert(p, m.DeclaringType), m);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    }
}

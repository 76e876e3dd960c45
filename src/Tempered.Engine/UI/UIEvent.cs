using System.Linq.Expressions;
using System.Reflection;

namespace Tempered.Engine;

/// <summary>
/// A UI callback list (a button's click, for instance). It holds two kinds of listeners:
/// <list type="bullet">
/// <item>persistent ones — a component and an operation name, called by name the way a button bound in a
///   scene is; a copy made by <c>Instantiate</c> points them at the copied components;</item>
/// <item>runtime ones — delegates added with <see cref="AddListener"/>. A copy keeps them too, rebinding a
///   method of a component inside the copied tree to the copy's component; any other delegate (a lambda, a
///   method of something outside the tree) is shared as it is.</item>
/// </list>
/// <see cref="Invoke"/> calls the persistent listeners first, then the runtime ones in the order added. A
/// listener that throws is logged and the rest still run; listeners added or removed during an invoke take
/// effect from the next one.
/// </summary>
public sealed class UIEvent : ICloneOnInstantiate
{
    private readonly ListenerList<Action> _listeners = new();
    private readonly PersistentCallList _persistent = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes the runtime listeners; persistent ones stay (as bound in the scene).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls <paramref name="methodName"/> (parameterless, any visibility) on <paramref name="target"/> on every invoke.</summary>
    public void AddPersistentListener(Component target, string methodName) => _persistent.Add(target, methodName, typeof(void));
    public bool RemovePersistentListener(Component target, string methodName) => _persistent.Remove(target, methodName);
    public int persistentListenerCount => _persistent.Count;
    public Component GetPersistentTarget(int index) => _persistent[index].target;
    public string GetPersistentMethodName(int index) => _persistent[index].methodName;

    public void Invoke()
    {
        var calls = _persistent.Snapshot();
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (Object.IsNull(call.target)) continue;
            var method = call.resolvedVoid ??= MethodCache.Find(call.target.GetType(), call.methodName);
            if (method == null) continue;
            try { method(call.target); }
            catch (Exception e) { Log.Error($"{call.methodName} on {call.target} (UI event) failed: {e}"); }
        }
        var list = _listeners.Snapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"a UI event listener failed: {e}"); }
        }
    }

    object ICloneOnInstantiate.CloneForInstantiate(Func<object, object> remap)
    {
        var copy = new UIEvent();
        _persistent.CopyInto(copy._persistent, remap);
        _listeners.CopyInto(copy._listeners, remap);
        return copy;
    }
}

/// <summary>
/// A UI callback list with a value (a slider's new value, a toggle's new state). Persistent listeners are
/// called with the value when their operation takes one parameter of that type, else without it. Otherwise
/// as <see cref="UIEvent"/>.
/// </summary>
public sealed class UIEvent<T> : ICloneOnInstantiate
{
    private readonly ListenerList<Action<T>> _listeners = new();
    private readonly PersistentCallList _persistent = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    /// <summary>Removes the runtime listeners; persistent ones stay (as bound in the scene).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls <paramref name="methodName"/> on <paramref name="target"/> on every invoke: the overload taking
    /// one <typeparamref name="T"/> if it has one (it receives the value), else the parameterless one.
    /// </summary>
    public void AddPersistentListener(Component target, string methodName) => _persistent.Add(target, methodName, typeof(T));
    public bool RemovePersistentListener(Component target, string methodName) => _persistent.Remove(target, methodName);
    public int persistentListenerCount => _persistent.Count;
    public Component GetPersistentTarget(int index) => _persistent[index].target;
    public string GetPersistentMethodName(int index) => _persistent[index].methodName;

    public void Invoke(T value)
    {
        var calls = _persistent.Snapshot();
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (Object.IsNull(call.target)) continue;
            var method = (Action<Component, T>)(call.resolvedWithArg ??= PersistentMethods<T>.Find(call.target.GetType(), call.methodName));
            if (method == null) continue;
            try { method(call.target, value); }
            catch (Exception e) { Log.Error($"{call.methodName} on {call.target} (UI event) failed: {e}"); }
        }
        var list = _listeners.Snapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Error($"a UI event listener failed: {e}"); }
        }
    }

    object ICloneOnInstantiate.CloneForInstantiate(Func<object, object> remap)
    {
        var copy = new UIEvent<T>();
        _persistent.CopyInto(copy._persistent, remap);
        _listeners.CopyInto(copy._listeners, remap);
        return copy;
    }
}

/// <summary>Runtime listeners with an invoke snapshot rebuilt only after a change (no allocation per invoke).</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _dirty;

    public void Add(TDelegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _items.Add(d);
        _dirty = true;
    }

    public void Remove(TDelegate d)
    {
        if (d == null) return;
        // The most recent equal delegate goes first, as with event unsubscription.
        int i = _items.LastIndexOf(d);
        if (i < 0) return;
        _items.RemoveAt(i);
        _dirty = true;
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _dirty = true;
    }

    public TDelegate[] Snapshot()
    {
        if (_dirty) { _snapshot = _items.ToArray(); _dirty = false; }
        return _snapshot;
    }

    public void CopyInto(ListenerList<TDelegate> copy, Func<object, object> remap)
    {
        foreach (var d in _items)
        {
            Delegate rebuilt = null;
            foreach (var single in d.GetInvocationList())
                rebuilt = Delegate.Combine(rebuilt, Rebind(single, remap));
            copy.Add((TDelegate)rebuilt);
        }
    }

    private static Delegate Rebind(Delegate d, Func<object, object> remap)
    {
        if (d.Target is not Object target) return d;
        var mapped = remap(target);
        if (ReferenceEquals(mapped, target) || mapped == null) return d;
        return Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method, throwOnBindFailure: false) ?? d;
    }
}

/// <summary>The persistent (by-name) listeners of one event.</summary>
internal sealed class PersistentCallList
{
    internal sealed class Call
    {
        public Component target;
        public string methodName;
        // Resolved on first invoke: targets never change type, so once is enough.
        public Action<Component> resolvedVoid;
        public Delegate resolvedWithArg;
    }

    private readonly List<Call> _calls = new();
    private Call[] _snapshot = Array.Empty<Call>();
    private bool _dirty;

    public int Count => _calls.Count;
    public Call this[int index] => _calls[index];

    public void Add(Component target, string methodName, Type argType)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("a persistent listener needs an operation name", nameof(methodName));
        if (!HasMethod(target.GetType(), methodName, argType))
            Log.Warn($"{target} has no operation {methodName} for a UI event; the listener will do nothing");
        _calls.Add(new Call { target = target, methodName = methodName });
        _dirty = true;
    }

    public bool Remove(Component target, string methodName)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (ReferenceEquals(c.target, target) && c.methodName == methodName)
            {
                _calls.RemoveAt(i);
                _dirty = true;
                return true;
            }
        }
        return false;
    }

    public Call[] Snapshot()
    {
        if (_dirty) { _snapshot = _calls.ToArray(); _dirty = false; }
        return _snapshot;
    }

    public void CopyInto(PersistentCallList copy, Func<object, object> remap)
    {
        foreach (var c in _calls)
        {
            // A target outside the copied tree stays as it is; one inside points at its copy.
            var target = remap(c.target) is Component copied && copied != null ? copied : c.target;
            copy._calls.Add(new Call { target = target, methodName = c.methodName });
        }
        copy._dirty = true;
    }

    private static bool HasMethod(Type type, string name, Type argType)
    {
        if (MethodCache.Find(type, name) != null) return true;
        if (argType == typeof(void)) return false;
        return PersistentMethods.FindWithArg(type, name, argType) != null;
    }
}

/// <summary>Finds and compiles, once per (type, name), the by-name operation a valued event calls.</summary>
internal static class PersistentMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The nearest instance operation named <paramref name="name"/> with one parameter that takes <paramref name="argType"/>.</summary>
    public static MethodInfo FindWithArg(Type type, string name, Type argType)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && ps[0].ParameterType.IsAssignableFrom(argType)) return m;
            }
        return null;
    }
}

internal static class PersistentMethods<T>
{
    private static readonly Dictionary<(Type, string), Action<Component, T>> _cache = new();
    private static readonly object _gate = new();

    public static Action<Component, T> Find(Type type, string name)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((type, name), out var a)) return a;
            a = Build(type, name);
            _cache[(type, name)] = a;
            return a;
        }
    }

    private static Action<Component, T> Build(Type type, string name)
    {
        var m = PersistentMethods.FindWithArg(type, name, typeof(T));
        if (m != null)
        {
            var c = Expression.Parameter(typeof(Component), "c");
            var v = Expression.Parameter(typeof(T), "v");
            var arg = m.GetParameters()[0].ParameterType == typeof(T) ? (Expression)v : Expression.Convert(v, m.GetParameters()[0].ParameterType);
            var call = Expression.Call(Expression.Convert(c, m.DeclaringType), m, arg);
            return Expression.Lambda<Action<Component, T>>(call, c, v).Compile();
        }
        var plain = MethodCache.Find(type, name);
        return plain == null ? null : (target, _) => plain(target);
    }
}

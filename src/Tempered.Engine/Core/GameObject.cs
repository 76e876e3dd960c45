/*
 * Ties a transform, a component list and activity flags together and answers searches over them.
 * The constructor registers each new object as a root of the scene that World.Current supplies, so
 * a world must exist first; the factories then reparent it if asked. Adding components and
 * refreshing activity are handed to the world, while lookups walk the component list and the
 * transform tree here, skipping destroyed components.
 */
namespace Tempered.Engine;

/// <summary>A node of a scene: a transform, a name, a tag, an active flag and a list of components.</summary>
public sealed class GameObject : Object
{
    private string _name;
    public string tag = "Untagged";
    public int layer;

    internal readonly List<Component> components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene _scene;

    public Transform transform { get; private set; }

    public override string name { get => _name; set => _name = value ?? ""; }

    /// <summary>Creates an object at the root of the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, rect: false) { }

    private GameObject(string name, bool rect)
    {
        _name = name ?? "";
        var world = World.Current;
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        // The transform enters the list directly, not through World.AddComponent, so its awoken
        // flag is set by hand.
        transform._awoken = true;
        _scene = world.SceneForNewObjects();
        _scene.roots.Add(this);
        // A new object is a root with its own flag on, so no parent can make it inactive yet.
        _activeInHierarchy = true;
    }

    /// <summary>Creates a UI object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform parent = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object with the given components, optionally under a parent (local pose kept).</summary>
    public static GameObject Create(string name, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public Scene scene => _scene;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public RectTransform rectTransform => transform as RectTransform;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        World.Current.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Current.AddComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Throws if the type has no public parameterless constructor or is not a Component, before
        // the world is told of it.
        var c = (Component)Activator.CreateInstance(type);
        World.Current.AddComponent(this, c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        // T may be an interface, so the destroyed test goes through list[i], not t. The first
        // match in list order wins.
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    /// <summary>
    /// On a type parameter, != null is a plain reference test; that suffices because GetComponent
    /// already skips destroyed components.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c._destroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so one list can gather several calls; the recursion relies on
    /// this.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c._destroyed) result.Add(t);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.GetComponentsInChildren(includeInactive, result);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores activity; the climb ends past the root, where parent
        // is null.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls <paramref name="methodName"/> on every component of this object that has it.</summary>
    public void SendMessage(string methodName)
    {
        var list = components;
        // Count is read again on each pass, so components that a called method appends to the list
        // are reached in this same loop; foreach would throw on such a change.
        for (int i = 0; i < list.Count; i++)
            if (!list[i]._destroyed) MethodCache.Invoke(list[i], methodName);
    }
}

using System.Collections.Generic;

namespace Tempered.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><c>Awake</c> — once. At creation when the object is active in the hierarchy, else when it first
///   becomes active. A scene load or <c>Instantiate</c> creates the whole tree (and sets every field) first,
///   then runs <c>Awake</c> and <c>OnEnable</c> of each component in creation order.</item>
/// <item><c>OnEnable</c> — each time the component becomes enabled and its object active.</item>
/// <item><c>Start</c> — once, at the start of the first frame in which the component is enabled, before its
///   first <c>Update</c>.</item>
/// <item><c>Update</c> — every frame while enabled and active.</item>
/// <item><c>OnTriggerEnter2D</c> — when a trigger overlap with another collider begins (physics step).</item>
/// <item><c>OnDisable</c> — when the component is disabled, its object deactivated, or before destruction.
///   Deactivation also ends the timed routines the component started.</item>
/// <item><c>OnDestroy</c> — once, when the component or its object is destroyed (end of frame).</item>
/// <item><c>OnApplicationPause(bool)</c>, <c>OnApplicationQuit</c> — from the host, to every live component.</item>
/// </list>
/// One frame: input → due scene loads → Start → physics steps and trigger contacts → UI events → Update →
/// timed routines → delayed calls → tweens → clip players and their events → particles → deferred
/// destruction → (host renders) → store commit. The order lives in <see cref="World.Frame"/>.
/// </summary>
public abstract class Component : Object
{
    private GameObject _gameObject;
    private bool _enabled = true;

    internal bool _awoken, _started, _enabledCalled, _queuedForStart;
    internal int _updateSlot = -1;
    internal int _routineCount;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    public override string name { get => _gameObject != null ? _gameObject.name : GetType().Name; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Whether callbacks run. Disabling calls <c>OnDisable</c>; enabling calls <c>OnEnable</c>.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _gameObject == null) return;
            World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject != null && _gameObject.activeInHierarchy;

    // Lifecycle hooks for game components.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Hooks for the engine's own components (registration with their systems), called around the game hooks
    // so a game subclass never has to remember a base call.
    internal virtual void EngineAttached() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    /// <summary>Called on a freshly made copy after every field was copied (caches to rebuild).</summary>
    internal virtual void EngineAfterClone() { }

    // Shortcuts onto the object.
    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    // Timed routines.
    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Current.routines.Start(this, routine);
    public void StopRoutine(RoutineHandle handle) => World.Current.routines.Stop(handle);
    public void StopAllRoutines() => World.Current.routines.StopAll(this);

    // Delayed calls by name.
    /// <summary>
    /// Calls this component's parameterless operation <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of scaled time (so never while the time scale is 0). A name the
    /// component does not have is silently not called.
    /// </summary>
    public void CallByName(string methodName, float delaySeconds) => World.Current.calls.Schedule(this, methodName, delaySeconds, -1f);
    public void CallByNameRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        World.Current.calls.Schedule(this, methodName, delaySeconds, MathF.Max(repeatSeconds, 0.0001f));
    public void CancelCalls(string methodName = null) => World.Current.calls.Cancel(this, methodName);
    public bool IsCallPending(string methodName = null) => World.Current.calls.IsPending(this, methodName);

    /// <summary>Calls <paramref name="methodName"/> on this component now, if it has one. Returns whether it did.</summary>
    public bool SendMessageToSelf(string methodName) => MethodCache.Invoke(this, methodName);
}

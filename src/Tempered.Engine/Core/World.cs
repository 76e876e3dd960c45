using System.Reflection;

namespace Tempered.Engine;

/// <summary>
/// One running game: its scenes, clock, input, routines, delayed calls and subsystems, and the frame loop
/// that drives them in a fixed order. The static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Input"/>, <see cref="Prefs"/>) read <see cref="Current"/>; one world runs per process at a time.
/// </summary>
public sealed class World : IDisposable
{
    private static World _current;

    /// <summary>The world the statics talk to. Creating a world makes it current.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is running");
        private set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    public readonly Clock clock = new();
    public readonly InputState input = new();
    public readonly RoutineScheduler routines;
    public readonly DelayedCalls calls;
    public readonly Physics2DWorld physics;
    public readonly UISystem ui;
    public readonly TweenRunner tweens;
    public readonly AnimationSystem animation;
    public readonly ParticleRunner particles;
    public readonly AudioSystem audio = new();
    public readonly HapticsLog haptics = new();
    public readonly RenderRegistry rendering = new();

    public IProgressStore store { get; set; }

    /// <summary>The build list, the loaded scenes and the loads asked for (<see cref="SceneLoading"/>).</summary>
    internal readonly SceneLoading scenes;
    internal List<SceneDefinition> buildList => scenes.buildList;
    internal List<Scene> loadedScenes => scenes.loaded;
    internal Scene activeScene => scenes.active;
    internal event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => scenes.sceneLoaded += value;
        remove => scenes.sceneLoaded -= value;
    }

    // Components whose Update runs; a null slot is a removed one, compacted after the pass.
    private readonly List<Component> _updaters = new(256);
    /// <summary>
    /// Set when Disable empties a slot; tells RunUpdates that compaction is needed.
    /// </summary>
    private bool _updatersHaveHoles;
    /// <summary>
    /// Components enabled but not yet started. Each is in here at most once, guarded by
    /// _queuedForStart.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    /// <summary>
    /// Counts nested Begin/EndDeferAwake pairs; above zero, components that would wake are put in
    /// _deferredAwake.
    /// </summary>
    private int _deferDepth;
    private readonly List<Component> _deferredAwake = new();

    private readonly List<Object> _destroyQueue = new();
    private readonly List<(Object obj, double due)> _timedDestroy = new();

    public bool quitRequested { get; private set; }
    public bool isPaused { get; private set; }

    public World(IProgressStore store = null)
    {
        this.store = store ?? new MemoryProgressStore();
        routines = new RoutineScheduler(this);
        calls = new DelayedCalls(this);
        physics = new Physics2DWorld(this);
        ui = new UISystem(this);
        tweens = new TweenRunner(this);
        animation = new AnimationSystem(this);
        particles = new ParticleRunner(this);
        scenes = new SceneLoading(this);
        Current = this;
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> (clamped to <see cref="Clock.maximumDeltaTime"/>).
    /// <paramref name="render"/> runs after deferred destruction and before the store commit.
    /// </summary>
    public void Frame(float realDeltaSeconds, Action render = null)
    {
        Current = this;
        clock.Advance(realDeltaSeconds);
        input.Latch(clock.unscaledTime);
        scenes.RunLoads();
        RunStarts();
        physics.Step(clock.deltaTime);
        ui.ProcessEvents();
        RunUpdates();
        routines.Step();
        calls.Step();
        tweens.Step();
        animation.Step();
        particles.Step();
        RunDestruction();
        render?.Invoke();
        CommitStore();
    }

    private double _nextCommitComplaint;

    // A store that cannot write (a full disk) keeps its pending keys and fails every frame: say so once,
    // then at most every ten seconds, instead of flooding the log sixty times a second.
    private void CommitStore()
    {
        try { store?.CommitSoon(); }
        catch (Exception e)
        {
            if (clock.unscaledTime < _nextCommitComplaint) return;
            _nextCommitComplaint = clock.unscaledTime + 10.0;
            Log.Error($"saving progress failed (will keep trying): {e.Message}");
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        // Works on a copy because a Start may enable further components; those join _startQueue
        // and start next frame.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c._queuedForStart = false;
            // An inactive component is dropped here with its queued flag cleared, so Enable can
            // queue it again later.
            if (c._started || !c.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not run again.
            c._started = true;
            Safe(c, static x => x.Start(), "Start");
        }
        _startBatch.Clear();
    }

    private void RunUpdates()
    {
        // The count is fixed up front: components enabled during the pass are appended behind it
        // and wait for the next frame.
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c is null || !c._started || c._destroyed) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Error($"Update of {c} failed: {e}"); }
        }
        if (_updatersHaveHoles)
        {
            // Closes the gaps while keeping order, and rewrites each slot index because Disable
            // relies on it. [A, null, B] becomes [A, B], B's slot goes from 2 to 1, and the tail
            // is cut.
            int w = 0;
            for (int i = 0; i < _updaters.Count; i++)
            {
                var c = _updaters[i];
                if (c is null) continue;
                c._updateSlot = w;
                _updaters[w++] = c;
            }
            _updaters.RemoveRange(w, _updaters.Count - w);
            _updatersHaveHoles = false;
        }
    }

    private static void Safe(Component c, Action<Component> f, string what)
    {
        try { f(c); }
        catch (Exception e) { Log.Error($"{what} of {c} failed: {e}"); }
    }

    // ---------------------------------------------------------------- application events

    public void ApplicationPause(bool paused)
    {
        // Frame does not test this flag; it is recorded and passed on to the components.
        isPaused = paused;
        ForEachLiveComponent(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void ApplicationQuit()
    {
        quitRequested = true;
        // The callbacks run before the commit, so what they write to the store can still be saved.
        ForEachLiveComponent(c => c.OnApplicationQuit(), "OnApplicationQuit");
        try { store?.Commit(); } catch (Exception e) { Log.Error($"saving progress failed: {e.Message}"); }
    }

    /// <summary>Asks the host to close after this frame (the game's own quit).</summary>
    public void RequestQuit() => quitRequested = true;

    private void ForEachLiveComponent(Action<Component> f, string what)
    {
        // Collects first and calls afterwards, since a callback may create or destroy objects.
        // Each component is checked again just before its call.
        var all = new List<Component>();
        foreach (var s in LoadedScenesWithPersistent())
            foreach (var root in s.roots.ToArray())
                root.GetComponentsInChildren(true, all);
        foreach (var c in all)
            if (!c._destroyed && c._awoken) Safe(c, f, what);
    }

    internal IEnumerable<Scene> LoadedScenesWithPersistent() => scenes.LoadedWithPersistent();

    /// <summary>Every loaded scene plus the scene of objects kept across loads.</summary>
    public IReadOnlyList<Scene> AllScenes() => scenes.All();

    // ---------------------------------------------------------------- scenes

    /// <summary>Replaces the scenes that build indices and scene names refer to (a host installs its game's list).</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> list) => scenes.SetBuildList(list);

    internal bool RequestLoad(int index, string name, LoadSceneMode mode) => scenes.Request(index, name, mode);

    /// <summary>Loads a scene now (for boot and tests); game code asks through <see cref="SceneManager"/>.</summary>
    public void LoadSceneNow(int index, LoadSceneMode mode = LoadSceneMode.Single) => scenes.LoadNow(index, mode);

    /// <summary>
    /// Whether a scene load ends with a full collection. Building a scene leaves its garbage behind, and a
    /// collection on the frame that already paid for the load is one the player does not see later in
    /// play. The desktop host turns it on; tests and the headless game leave it off.
    /// </summary>
    public bool collectAfterLoads { get => scenes.collectAfterLoads; set => scenes.collectAfterLoads = value; }

    internal bool SetActiveScene(Scene scene) => scenes.SetActive(scene);

    /// <summary>
    /// Seconds of unscaled time after a single (scene-changing) load during which presses are ignored, the press
    /// under way at the load included until it is released (<see cref="InputState.GuardPresses"/>). 0: none.
    /// </summary>
    public float pressGuardSeconds;

    internal Scene SceneForNewObjects() => scenes.ForNewObjects();

    internal void KeepAcrossLoads(Object obj) => scenes.KeepAcrossLoads(obj);

    internal static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go._scene = scene;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetSceneRecursive(t.GetChild(i).gameObject, scene);
    }

    /// <summary>Drops from the destruction queues what already died with an unloaded scene; what was kept stays queued.</summary>
    internal void ForgetDestroyedInQueues()
    {
        _destroyQueue.RemoveAll(o => o._destroyed);
        _timedDestroy.RemoveAll(t => t.obj._destroyed);
    }

    // ---------------------------------------------------------------- components and activation

    internal void BeginDeferAwake() => _deferDepth++;

    internal void EndDeferAwake()
    {
        // Only the outermost call wakes anything: going from 2 to 1 returns, going from 1 to 0
        // runs the list.
        if (--_deferDepth > 0) return;
        // Awake may create more objects; those wake at once since deferral has ended.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            // The same component can be listed twice if its object was switched off and on during
            // deferral; _awoken stops a second Awake. One that is inactive now is woken by
            // Propagate when it becomes active.
            if (c._destroyed || c._awoken || !c.gameObject.activeInHierarchy) continue;
            Wake(c);
        }
        _deferredAwake.Clear();
    }

    internal void AddComponent(GameObject go, Component c)
    {
        if (go._destroyed) throw new InvalidOperationException($"cannot add a component to destroyed {go.name}");
        c.Attach(go);
        go.components.Add(c);
        c.EngineAttached();
        // On an inactive object Awake is put off until Propagate first sees it active.
        if (!go.activeInHierarchy) return;
        if (_deferDepth > 0) { _deferredAwake.Add(c); return; }
        Wake(c);
    }

    private void Wake(Component c)
    {
        // Set before Awake runs, so an Awake that changes activity does not wake the component
        // again.
        c._awoken = true;
        Safe(c, static x => x.Awake(), "Awake");
        // Awake may have destroyed, disabled or deactivated the component, so all three are
        // checked anew.
        if (!c._destroyed && c.enabled && c.gameObject.activeInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        c.EngineEnable();
        Safe(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled or destroyed its own component; it must then get no update
        // slot and no Start.
        if (c._destroyed || !c._enabledCalled) return;
        // A slot of -1 means not listed. The test matters when OnEnable switches the component off
        // and on, as the nested call has then taken a slot already.
        if (HasUpdate(c.GetType()) && c._updateSlot < 0)
        {
            c._updateSlot = _updaters.Count;
            _updaters.Add(c);
        }
        if (!c._started && !c._queuedForStart) { c._queuedForStart = true; _startQueue.Add(c); }
    }

    private void Disable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        if (c._updateSlot >= 0)
        {
            // The slot is emptied rather than removed, because removal would shift the indices
            // other components hold and disturb a running pass.
            _updaters[c._updateSlot] = null;
            c._updateSlot = -1;
            _updatersHaveHoles = true;
        }
        Safe(c, static x => x.OnDisable(), "OnDisable");
        c.EngineDisable();
    }

    internal void RefreshEnabled(Component c)
    {
        // Before Awake this is false and Disable does nothing; Wake reads enabled itself later.
        bool want = c.enabled && c.gameObject.activeInHierarchy && c._awoken;
        if (want) Enable(c); else Disable(c);
    }

    /// <summary>Recomputes the hierarchy activity of an object's subtree and runs the callbacks that follow.</summary>
    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = parent == null || parent.gameObject._activeInHierarchy;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        // Active in the hierarchy needs the object's own flag and every ancestor's: an object with
        // _activeSelf true under an inactive parent is inactive.
        bool now = parentActive && go._activeSelf && !go._destroyed;
        bool was = go._activeInHierarchy;
        go._activeInHierarchy = now;
        if (now != was)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed) continue;
                if (now)
                {
                    if (!c._awoken)
                    {
                        // Enabling is skipped as well, since Wake does both once deferral ends.
                        if (_deferDepth > 0) { _deferredAwake.Add(c); continue; }
                        c._awoken = true;
                        Safe(c, static x => x.Awake(), "Awake");
                        if (c._destroyed) continue;
                    }
                    if (c.enabled && go._activeInHierarchy) Enable(c);
                }
                else
                {
                    Disable(c);
                    // Deactivating the object stops its components' routines here; RefreshEnabled,
                    // which handles the enabled flag, makes no such call.
                    if (c._routineCount > 0) routines.StopAll(c);
                }
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Propagate(t.GetChild(i).gameObject, now);
    }

    /// <summary>
    /// The reflection lookup runs once per type. The table is static and so shared between worlds,
    /// hence the lock.
    /// </summary>
    private static readonly Dictionary<Type, bool> _hasUpdate = new();

    private static bool HasUpdate(Type t)
    {
        lock (_hasUpdate)
        {
            if (_hasUpdate.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
            // The base Component declares an Update too, so only a type that declares or inherits
            // another one gets a slot.
            v = m != null && m.DeclaringType != typeof(Component);
            _hasUpdate[t] = v;
            return v;
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(Object obj, float delay)
    {
        if (Object.IsNull(obj)) return;
        if (obj is Transform) { Log.Warn($"a transform cannot be destroyed on its own ({obj.name}); destroy its object"); return; }
        // Due times follow the scaled clock, so a time scale of zero holds them back. A zero or
        // negative delay means the next RunDestruction.
        if (delay > 0f) _timedDestroy.Add((obj, clock.time + delay));
        else _destroyQueue.Add(obj);
    }

    private void RunDestruction()
    {
        if (_timedDestroy.Count > 0)
        {
            for (int i = 0; i < _timedDestroy.Count; i++)
            {
                var (obj, due) = _timedDestroy[i];
                // Stepping i back after a removal makes the loop look at the entry that moved into
                // this place.
                if (obj._destroyed) { _timedDestroy.RemoveAt(i--); continue; }
                // The clock is a sum of float steps, so it may fall a hair short of the due time;
                // the tolerance avoids waiting one more frame. Due entries join the queue drained
                // below.
                if (clock.time >= due - 1e-6) { _destroyQueue.Add(obj); _timedDestroy.RemoveAt(i--); }
            }
        }
        if (_destroyQueue.Count == 0) return;
        // Destroying may queue more (OnDestroy of one destroys another): drain until empty.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(Object obj)
    {
        if (Object.IsNull(obj)) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                // Unlinked only after the tree's callbacks have run, so they still see the object
                // in its place.
                go.transform.DetachForDestroy();
                go._scene?.roots.Remove(go);
                break;
            // Must precede the Component case, which would match a transform as well. Destroying a
            // transform takes its whole object.
            case Transform:
                DestroyNow(((Component)obj).gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children first see their OnDisable/OnDestroy with the parent still intact.
        var t = go.transform;
        // Only the top object is unlinked by DestroyNow; descendants keep their parent links while
        // being destroyed.
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i]);
        go._activeInHierarchy = false;
        go._destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        Disable(c);
        if (c._routineCount > 0) routines.StopAll(c);
        // A component that was never woken gets no OnDestroy. Disable ran earlier, so OnDisable
        // precedes it.
        if (c._awoken) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        c.EngineDestroy();
        c._destroyed = true;
        calls.Cancel(c, null);
    }

    public void Dispose()
    {
        scenes.UnloadAll();
        routines.Clear();
        calls.Clear();
        if (_current == this) _current = null;
    }
}

namespace Tempered.Engine;

/// <summary>
/// A world's scenes: the build list that indices and names refer to, the loaded scenes and the active one, the
/// scene of objects kept across loads, and the loads asked for during a frame, which run together at the
/// frame's scene-load step. A load runs the scene's builder with Awake deferred, so the builder sets every
/// field before any component wakes.
/// </summary>
internal sealed class SceneLoading
{
    private readonly World _world;

    internal readonly List<SceneDefinition> buildList = new();
    internal readonly List<Scene> loaded = new();
    internal Scene active { get; private set; }
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private Scene _building;
    internal event Action<Scene, LoadSceneMode> sceneLoaded;
    internal bool collectAfterLoads;

    private readonly List<(int index, LoadSceneMode mode)> _requests = new();
    private readonly List<(int index, LoadSceneMode mode)> _batch = new();

    internal SceneLoading(World world)
    {
        _world = world;
        // A world starts with an untitled scene so objects can be made before any load (tests, tools).
        active = new Scene("Untitled", -1);
        loaded.Add(active);
    }

    internal IEnumerable<Scene> LoadedWithPersistent()
    {
        foreach (var s in loaded) yield return s;
        yield return _persistent;
    }

    internal IReadOnlyList<Scene> All() => new List<Scene>(loaded) { _persistent };

    internal void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    internal bool Request(int index, string name, LoadSceneMode mode)
    {
        if (name != null) index = buildList.FindIndex(d => d.name == name);
        if (index < 0 || index >= buildList.Count)
        {
            Log.Warn(name != null
                ? $"Scene '{name}' is not in the build list; the load is ignored."
                : $"Scene index {index} is not in the build list (it has {buildList.Count}); the load is ignored.");
            return false;
        }
        _requests.Add((index, mode));
        return true;
    }

    internal void LoadNow(int index, LoadSceneMode mode)
    {
        if (index < 0 || index >= buildList.Count) { Request(index, null, mode); return; }
        Load(index, mode);
        CollectAfterLoad();
    }

    /// <summary>The frame's scene-load step: every load asked for since the last one, in the order asked.</summary>
    internal void RunLoads()
    {
        if (_requests.Count == 0) return;
        _batch.Clear();
        _batch.AddRange(_requests);
        _requests.Clear();
        foreach (var (index, mode) in _batch) Load(index, mode);
        CollectAfterLoad();
    }

    private void CollectAfterLoad()
    {
        if (!collectAfterLoads) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private void Load(int index, LoadSceneMode mode)
    {
        var def = buildList[index];
        if (mode == LoadSceneMode.Single)
        {
            _world.input.GuardPresses(_world.clock.unscaledTime, _world.pressGuardSeconds);
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
            _world.ForgetDestroyedInQueues();
        }
        var scene = new Scene(def.name, index);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active == null || !active.isLoaded) active = scene;

        var previousBuild = _building;
        _building = scene;
        _world.BeginDeferAwake();
        try { def.build(scene); }
        catch (Exception e) { Log.Error($"building scene '{def.name}' failed: {e}"); }
        finally
        {
            _building = previousBuild;
            _world.EndDeferAwake();
        }
        Log.Info($"scene: {def.name} (#{index}){(mode == LoadSceneMode.Additive ? " added" : "")}");
        sceneLoaded?.Invoke(scene, mode);
    }

    private void Unload(Scene s)
    {
        foreach (var root in s.roots.ToArray()) _world.DestroyNow(root);
        s.roots.Clear();
        s.isLoaded = false;
    }

    /// <summary>Unloads every scene, the kept one too (the world's end).</summary>
    internal void UnloadAll()
    {
        foreach (var s in LoadedWithPersistent().ToArray()) Unload(s);
        loaded.Clear();
    }

    internal bool SetActive(Scene scene)
    {
        if (scene == null || !loaded.Contains(scene)) return false;
        active = scene;
        return true;
    }

    /// <summary>The scene a new object joins: the one being built, else the active one.</summary>
    internal Scene ForNewObjects() => _building ?? active;

    internal void KeepAcrossLoads(Object obj)
    {
        var go = Object.OwnerOf(obj);
        if (go == null) return;
        var root = go.transform.root.gameObject;
        if (root._scene == _persistent) return;
        root._scene?.roots.Remove(root);
        root._scene = _persistent;
        _persistent.roots.Add(root);
        World.SetSceneRecursive(root, _persistent);
    }
}

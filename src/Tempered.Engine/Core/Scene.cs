namespace Tempered.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>An entry of the build list: a name and the builder that creates the scene's objects.</summary>
public sealed class SceneDefinition
{
    public readonly string name;
    public readonly Action<Scene> build;
    public SceneDefinition(string name, Action<Scene> build) { this.name = name; this.build = build; }
}

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly int buildIndex;
    internal readonly List<GameObject> roots = new();
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; isLoaded = true; }

    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public void GetRootGameObjects(List<GameObject> into) { into.Clear(); into.AddRange(roots); }
    public IReadOnlyList<GameObject> rootObjects => roots;
    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>Loads scenes from the build list. A load asked for during a frame takes effect at the start of the next.</summary>
public static class SceneManager
{
    public static void SetBuildList(IEnumerable<SceneDefinition> scenes) => World.Current.SetBuildList(scenes);
    public static int sceneCountInBuildSettings => World.Current.buildList.Count;

    public static bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.RequestLoad(buildIndex, null, mode);
    public static bool LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.RequestLoad(-1, sceneName, mode);

    public static Scene GetActiveScene() => World.Current.activeScene;
    public static bool SetActiveScene(Scene scene) => World.Current.SetActiveScene(scene);
    public static int sceneCount => World.Current.loadedScenes.Count;
    public static Scene GetSceneAt(int i) => World.Current.loadedScenes[i];
    public static Scene GetSceneByName(string name) => World.Current.loadedScenes.Find(s => s.name == name);

    /// <summary>Raised after a scene was built and its components woke.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => World.Current.sceneLoaded += value;
        remove => World.Current.sceneLoaded -= value;
    }
}

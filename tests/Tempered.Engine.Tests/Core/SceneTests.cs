/*
 * Checks when a scene load takes effect, what it removes and what it leaves alone. xUnit makes a
 * new instance for each test, so the constructor gives every test its own World with A at build
 * index 0, B at index 1 and A already loaded: _builtA is 1 and _builtB is 0.
 * SceneManager.LoadScene only asks for a load, and stepping the World with Frame or Run carries it
 * out. Tests therefore look at the state after a step, and one of them also before it.
 */
using Tempered.Engine;

namespace Tempered.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly World _world = new();
    private int _builtA, _builtB;

    public SceneTests()
    {
        // The journal is static and outlives a test, so without clearing it an "A.OnDestroy" from
        // an earlier test could satisfy a later assertion.
        Probe.Journal.Clear();
        _world.SetBuildList(new[]
        {
            new SceneDefinition("A", s => { _builtA++; new GameObject("inA").AddComponent<Probe>().label = "A"; }),
            new SceneDefinition("B", s => { _builtB++; new GameObject("inB").AddComponent<Probe>().label = "B"; }),
        });
        _world.LoadSceneNow(0);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_the_start_of_the_next()
    {
        SceneManager.LoadScene("B");
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(0, _builtB);
        _world.Frame(Frames.Step);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, _builtB);
    }

    [Fact]
    public void Single_load_replaces_everything_but_objects_kept_across_loads()
    {
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>().label = "kept";
        Object.DontDestroyOnLoad(kept);
        var inA = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == "inA");
        SceneManager.LoadScene(1);
        _world.Frame(Frames.Step);
        // The variable still refers to an object, since Single returned one; the comparison is
        // true because a destroyed GameObject compares equal to null.
        Assert.True(inA == null);
        Assert.False(kept == null);
        Assert.Contains("A.OnDestroy", Probe.Journal);
        Assert.DoesNotContain("kept.OnDestroy", Probe.Journal);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_adds_its_objects()
    {
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        _world.Frame(Frames.Step);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Single(SceneManager.GetSceneByName("B").GetRootGameObjects());
    }

    [Theory]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    [InlineData(0, "Nowhere")]
    public void Loading_an_unknown_scene_logs_one_line_and_changes_nothing(int index, string name)
    {
        int before = Log.Lines.Count;
        // A non-null name wins over the index. For (0, "Nowhere") index 0 is ignored; falling back
        // to it would build A again and make _builtA 2.
        bool accepted = name != null ? SceneManager.LoadScene(name) : SceneManager.LoadScene(index);
        _world.Run(2);
        Assert.False(accepted);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(1, _builtA);
        var lines = Log.Lines.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].level);
    }

    [Fact]
    public void Objects_made_during_a_build_belong_to_that_scene()
    {
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(scene, scene.GetRootGameObjects()[0].scene);
    }

    [Fact]
    public void With_collections_after_loads_the_garbage_a_load_left_is_gone_before_the_next_frame_plays()
    {
        WeakReference left = null;
        // Replacing the build list leaves the loaded scene alone; "Heavy" is built only when the
        // next frame starts.
        _world.SetBuildList(new[]
        {
            new SceneDefinition("A", s => { }),
            new SceneDefinition("Heavy", s => left = BuildingGarbage()),
        });
        _world.collectAfterLoads = true;
        SceneManager.LoadScene("Heavy");
        _world.Frame(Frames.Step);
        Assert.Equal("Heavy", SceneManager.GetActiveScene().name);
        Assert.NotNull(left);
        // A WeakReference does not keep its target, so IsAlive turns false only once a collection
        // has really run.
        Assert.False(left.IsAlive, "the load's garbage was collected with the load");
    }

    // What a builder makes and drops; out of line so nothing on this frame's stack keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference BuildingGarbage() => new(new byte[64 * 1024]);
}

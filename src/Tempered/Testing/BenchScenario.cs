using Tempered.Engine;

namespace Tempered.Testing;

/// <summary>
/// One scene of the bench: how to get there (false when the game has no such scene yet), the scripted
/// input, what to keep up every frame so the scene stays in its busiest state for the whole pass, and a
/// check of a frame: null when the frame showed the scene under way, else what it showed instead (a result
/// panel, the scene left).
/// </summary>
public sealed record BenchScenario(string name, Func<World, bool> enter, Action<InputState, int> script,
    Action<World> eachFrame = null, Func<World, string> check = null)
{
    /// <summary>What the frame showed instead of the scene under way, or null: the scene's own check and the scene still active.</summary>
    public string Check(World world, string sceneName)
    {
        var active = SceneManager.GetActiveScene();
        if (active == null || active.name != sceneName) return "another scene";
        return check != null ? check(world) : null;
    }
}

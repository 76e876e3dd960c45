using Tempered.Engine;

namespace Tempered.Testing;

/// <summary>
/// One scene of the bench: how to get there (false when the game has no such scene yet), the scripted
/// input, and what to keep up every frame so the scene stays in its busiest state for the whole pass.
/// </summary>
public sealed record BenchScenario(string name, Func<World, bool> enter, Action<InputState, int> script, Action<World> eachFrame = null);

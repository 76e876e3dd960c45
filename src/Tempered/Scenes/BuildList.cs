using Tempered.Engine;

namespace Tempered.Scenes;

/// <summary>
/// The build order of the game's scenes: 0 training, 1 fruit slicing, then the duel scenes as they land
/// ("SwordDuello", "Level 3", "Level 1"). Loading a scene that is not listed logs one line and changes nothing.
/// </summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes() => new List<SceneDefinition>
    {
        new(TrainingScene.Name, TrainingScene.Build),
        new(FruitSlicingScene.Name, FruitSlicingScene.Build),
    };
}

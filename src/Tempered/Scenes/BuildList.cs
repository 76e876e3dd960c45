using Tempered.Engine;

namespace Tempered.Scenes;

/// <summary>
/// The build order of the game's scenes: 0 training, 1 fruit slicing, 2 "SwordDuello" (the fruit race),
/// 3 "Level 3" (the opponent's half, loaded additively beside the race), 4 "Level 1" (the sword fight). Loading a scene that is not listed logs one line and changes nothing.
/// </summary>
public static class BuildList
{
    // The scenes' names, for every load and every test of which scene is showing: a scene is named through
    // these, never by a literal or by its position in the list.
    public const string Training = TrainingScene.Name;
    public const string FruitSlicing = FruitSlicingScene.Name;
    public const string SwordDuello = SwordDuelloScene.Name;
    public const string Level3 = Level3Scene.Name;
    public const string Level1 = Level1Scene.Name;

    public static IReadOnlyList<SceneDefinition> Scenes() => new List<SceneDefinition>
    {
        new(TrainingScene.Name, TrainingScene.Build),
        new(FruitSlicingScene.Name, FruitSlicingScene.Build),
        new(SwordDuelloScene.Name, SwordDuelloScene.Build),
        new(Level3Scene.Name, Level3Scene.Build),
        new(Level1Scene.Name, Level1Scene.Build),
    };
}

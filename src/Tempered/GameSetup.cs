using Tempered.Engine;

namespace Tempered;

/// <summary>The game's entry for a host: installs the build list and loads the first scene.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers the scenes of the game with <paramref name="world"/>, and forgets what a game that ran
    /// before in this process left in the services' statics.
    /// </summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Services.BaseManager.ResetStatics();
        world.SetBuildList(Scenes.BuildList.Scenes());
    }

    /// <summary>Installs the scenes and loads build index 0 at once.</summary>
    public static void Boot(World world)
    {
        Install(world);
        if (SceneManager.sceneCountInBuildSettings == 0)
        {
            Log.Warn("the game has no scenes to load");
            return;
        }
        world.LoadSceneNow(0);
    }
}

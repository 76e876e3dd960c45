using Tempered.Engine;

namespace Tempered;

/// <summary>The game's entry for a host: installs the build list and loads the first scene.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers the scenes of the game with <paramref name="world"/>, and forgets what a game that ran
    /// before in this process left in the services' statics.
    /// </summary>
    /// <summary>
    /// After a scene change, presses are ignored this long (and the press under way until it is let go): the
    /// second click of a quick double click on "NO THANKS" must not buy a level on the forge that replaces it.
    /// </summary>
    public const float PressGuardSeconds = 0.25f;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Services.BaseManager.ResetStatics();
        world.SetBuildList(Scenes.BuildList.Scenes());
        world.pressGuardSeconds = PressGuardSeconds;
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

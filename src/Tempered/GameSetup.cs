using Tempered.Content;
using Tempered.Engine;
using Tempered.Game;
using Tempered.Services;

namespace Tempered;

/// <summary>The game's entry for a host: installs the build list and loads the first scene.</summary>
public static class GameSetup
{
    /// <summary>
    /// After a scene change, presses are ignored this long (and the press under way until it is let go): the
    /// second click of a quick double click on "NO THANKS" must not buy a level on the forge that replaces it.
    /// </summary>
    public const float PressGuardSeconds = 0.25f;

    /// <summary>
    /// Registers the scenes of the game with <paramref name="world"/> and sets every process-wide setting from
    /// <paramref name="options"/> (the defaults when null), forgetting what a game that ran before in this
    /// process left in the services' statics.
    /// </summary>
    public static void Install(World world, GameOptions options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Apply(options ?? new GameOptions());
        BaseManager.ResetStatics();
        world.SetBuildList(Scenes.BuildList.Scenes());
        world.pressGuardSeconds = PressGuardSeconds;
    }

    /// <summary>
    /// The one place the statics the game reads its settings from are set: what the options say, and what the
    /// last game's configuration left cleared. A host calls it early when something runs before the install
    /// (the desktop's content warm-up reads the cache folder); <see cref="Install"/> calls it again.
    /// </summary>
    public static void Apply(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The same folder again keeps its hit and miss counts (the warm-up's); another one starts them afresh.
        if (DiskCache.folder != options.cacheFolder) DiskCache.folder = options.cacheFolder;
        EventJournal.folder = options.journalFolder;
        OrvikConfig.overridePath = options.servicesFile;
        BaseManager.clock = options.clock ?? TimeProvider.System;
        SystemBrowser.opener = options.browser;
        AppReview.serviceFactory = options.reviewService ?? RatingSheet.Create;
        ABTestingManager.draw = options.abDraw ?? ABTestingManager.DefaultDraw;
        RequestManager.advertisingIdQuery = options.advertisingId ?? RequestManager.NoAdvertisingId;
        RequestManager.timeout = options.requestTimeout;
        OrvikManager.isDevelopmentBuild = options.developmentBuild;
        DebugKeys.followBuild = options.debugKeys == null;
        DebugKeys.requested = options.debugKeys == true;
        // Read from the configuration when the services start; cleared so a game without one does not inherit them.
        RequestManager.URL_PROD = RequestManager.URL_DEV = "";
        RequestManager.DEV_MODE = false;
        AdsManager.DATA_PRIVACY_URL = AdsManager.SDK_KEY = "";
    }

    /// <summary>Installs the scenes and loads build index 0 at once.</summary>
    public static void Boot(World world, GameOptions options = null)
    {
        Install(world, options);
        if (SceneManager.sceneCountInBuildSettings == 0)
        {
            Log.Warn("the game has no scenes to load");
            return;
        }
        world.LoadSceneNow(0);
    }
}

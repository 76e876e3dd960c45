using Raylib_cs;
using Tempered.Desktop.Demo;
using Tempered.Desktop.Rendering;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// The desktop game's start-up and end: the log and the folders, the game's options, the store, the display
/// check and the window, the boot of the game (or the demo scene); then <see cref="FrameLoop"/> plays the
/// frames (and <see cref="Screenshot"/> takes the picture asked for), and at the end come the quit callback
/// and the store's last commit. The exit code and the last line tell the truth: 0 and "progress: n keys
/// saved" only when the progress (and a screenshot asked for) reached the disk.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Tempered";

    private readonly DesktopOptions _o;
    private readonly DesktopPaths _paths;
    private readonly string _display;
    private readonly QuitSignals _signals;
    /// <summary>What the game is installed with: this machine's folders, the services file asked for, the browser.</summary>
    private readonly Tempered.GameOptions _gameOptions = new();
    private string _screenshotError;
    private DesktopSettings _settings;
    private World _world;

    private DesktopHost(DesktopOptions o, DesktopPaths paths, string display, QuitSignals signals)
    {
        _o = o;
        _paths = paths;
        _display = display;
        _signals = signals;
    }

    /// <summary>Runs the game in a window on the X display named <paramref name="display"/>.</summary>
    public static int Run(DesktopOptions o, DesktopPaths paths, string display, QuitSignals signals)
    {
        using var logs = new LogSinks(paths.logFile);
        return new DesktopHost(o, paths, display, signals).RunLogged(logs);
    }

    private int RunLogged(LogSinks logs)
    {
        Application.productName = WindowTitle;
        Application.dataPath = _paths.dataDir;
        // The first launch speaks the desktop's language; the player's own choice, once made, is stored and wins.
        Application.systemLanguage = SystemLocale.LanguageOf(Environment.GetEnvironmentVariable);
        Log.Info($"{WindowTitle} {Application.version} ({CommandLine.VersionText})");
        Log.Info($"data: {_paths.dataDir}");
        Log.Info(logs.fileError == null ? $"log: {logs.filePath}" : $"log: {logs.filePath ?? "none"} cannot be written ({logs.fileError}); logging to stdout only");
        Log.Info(_paths.settingsFile != null ? $"config: {_paths.settingsFile}" : "config: none (no home folder and no XDG_CONFIG_HOME); using the default settings");
        _gameOptions.cacheFolder = ContentCacheFolder.FromEnvironment();
        // The attribution and analytics journals sit beside the log.
        _gameOptions.journalFolder = _paths.stateDir;
        _gameOptions.servicesFile = _o.servicesConfig;
        // A player only has the testers' keys when asking for them (or in a development build); the bench's
        // scripted player switches them on itself where it presses them (BenchScenes.DebugKeysOn).
        _gameOptions.debugKeys = _o.debugKeys ? true : null;
        // Now, not at the install: the content warm-up reads the cache folder while the window opens.
        Tempered.GameSetup.Apply(_gameOptions);
        Log.Info($"cache: {_gameOptions.cacheFolder}");
        if (!_o.bare) Log.Info(StartupJitProfile.note);
        if (_o.servicesConfig != null) Log.Info($"services: {_o.servicesConfig}");
        _settings = DesktopSettings.Load(_paths.settingsFile, out var warning);
        if (warning != null) Log.Warn(warning);

        SqliteProgressStore store;
        try
        {
            store = SqliteProgressStore.Open(_paths.dataDir);
        }
        catch (StoreLockedException e)
        {
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tempered: the save folder {_paths.dataDir} cannot be used: {e.Message}");
            Log.Error($"the save folder {_paths.dataDir} cannot be used: {e.Message}");
            return 1;
        }
        Log.Info($"progress: {store.Count} keys in {store.path}");
        if (store.saveProblem != null)
        {
            Console.Error.WriteLine($"tempered: progress will not be saved: {store.saveProblem}");
            Log.Error($"progress will not be saved: {store.saveProblem}");
        }
        SystemInfo.Init(_paths.dataDir);

        int exit = 0;
        int frames = 0;
        try
        {
            // A signal during start-up: the game has not begun, so there is nothing to play or draw.
            if (!_signals.Obey()) exit = RunWindow(store, out frames);
        }
        finally
        {
            _signals.GameEnding();
            store.Dispose();
        }
        return Finish(exit, frames, store);
    }

    // The last line says what happened to the progress, after the store's own last commit on close.
    private int Finish(int exit, int frames, SqliteProgressStore store)
    {
        if (exit != 0) return exit;
        string quit = _signals.received != null ? $"quit on {_signals.received} after {frames} frames" : $"quit after {frames} frames";
        if (store.hasPendingWrites || store.saveProblem != null)
        {
            string why = store.saveProblem ?? "the last commit did not reach the disk";
            Console.Error.WriteLine($"tempered: progress NOT saved: {why}");
            Log.Error($"{quit}; progress NOT saved: {why}");
            return 1;
        }
        if (_screenshotError != null)
        {
            Console.Error.WriteLine($"tempered: {_screenshotError}");
            Log.Error($"{quit}; progress: {store.Count} keys saved; {_screenshotError}");
            return 1;
        }
        Log.Info($"{quit}; progress: {store.Count} keys saved; {PeakMemory.Describe()}");
        return 0;
    }

    private int RunWindow(SqliteProgressStore store, out int frames)
    {
        frames = 0;
        // After the store, so that a second game on a folder in use says so whatever its display.
        WindowSize size;
        Task<FontSet.Prepared> fonts;
        using (var screen = DisplayCheck.Open(_display, out var problem))
        {
            if (screen == null)
            {
                Console.Error.WriteLine($"tempered: {problem}");
                Log.Error(problem);
                return 1;
            }
            size = WindowSize.Fit(_o.width, _o.height, screen.width, screen.height);
            if (size.note != null) Log.Info(size.note);
            // What needs no window is made while it opens, on worker threads that touch no game state.
            fonts = _o.bare ? null : FontSet.Prepare();
            if (!_o.bare) Tempered.Content.ContentWarmup.Start();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(size.width, size.height, WindowTitle);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (no OpenGL 3.3 driver?)");
            return 1;
        }
        Raylib.SetWindowMinSize(size.minWidth, size.minHeight);
        AppIcon.SetOnWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_o.bench ? 0 : Application.targetFrameRate);
        if (_o.fullscreen) Raylib.ToggleBorderlessWindowed();

        if (_o.bare)
        {
            frames = FrameLoop.RunBare(_o, _signals);
            Raylib.CloseWindow();
            return 0;
        }

        _gameOptions.browser = new XdgOpenBrowser();
        var loadedFonts = FontSet.Load(fonts);
        if (_o.seed is int seed) Rng.Seed(seed);
        _world = new World(store) { collectAfterLoads = true };
        var loop = new FrameLoop(_o, _signals, _settings, store, _world, loadedFonts);
        Boot();

        try
        {
            loop.Run();
        }
        finally
        {
            _signals.GameEnding();
            _world.ApplicationQuit();
            frames = Time.frameCount;
            _screenshotError = loop.screenshotError;
            loop.Dispose();
            Raylib.CloseWindow();
            _world.Dispose();
        }
        return 0;
    }

    private void Boot()
    {
        if (_o.demo)
        {
            DemoScene.Install(_world);
            return;
        }
        Tempered.GameSetup.Boot(_world, _gameOptions);
        if (SceneManager.sceneCountInBuildSettings == 0)
        {
            Log.Info("the game has no scenes yet; showing the engine's demo scene");
            DemoScene.Install(_world);
            return;
        }
        if (_o.scene != null)
        {
            // The first scene stays the first loaded (it builds the services); the asked-for one follows. An
            // unknown scene is logged by the engine and the game stays in the first.
            if (int.TryParse(_o.scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                SceneManager.LoadScene(index);
            else SceneManager.LoadScene(_o.scene);
        }
    }
}

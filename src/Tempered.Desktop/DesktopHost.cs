using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tempered.Desktop.Demo;
using Tempered.Desktop.Rendering;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// The desktop game: opens the store and the window, boots the game (or the demo scene), and runs the
/// frame loop: host keys and input, focus → pause, the world's frame with drawing inside it, audio, and
/// at the end the quit callback and the store's last commit. The exit code and the last line tell the truth:
/// 0 and "progress: n keys saved" only when the progress (and a screenshot asked for) reached the disk.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Tempered";
    private const int WarmupFrames = 60;

    private readonly DesktopOptions _o;
    private readonly DesktopPaths _paths;
    private readonly string _display;
    private readonly QuitSignals _signals;
    private SqliteProgressStore _store;
    /// <summary>What the game is installed with: this machine's folders, the services file asked for, the browser.</summary>
    private readonly Tempered.GameOptions _gameOptions = new();
    private SaveBanner _banner;
    private string _screenshotError;
    private DesktopSettings _settings;
    private World _world;
    private SceneRenderer _scene;
    private UIRenderer _ui;
    private TextureCache _textures;
    private FontSet _fonts;
    private TextDrawer _drawer;
    private AudioOutput _audio;
    private readonly InputBridge _input = new();
    private Letterbox _view;
    private Action _render;
    private bool _captureThisFrame, _captured;
    private bool _focused = true, _everFocused;
    private int _lastHapticFrame = -1;
    private double _nudgeUntil;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _renderTicks, _renderBytes;
    private FragmentCounter _fragments;
    private bool _firstFrameLogged;
    private bool _covered;
    private string _capturePath;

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
        _store = store;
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
            if (_signals.received == null) exit = RunWindow(store, out frames);
        }
        finally
        {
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
            frames = RunBare();
            Raylib.CloseWindow();
            return 0;
        }

        _gameOptions.browser = new XdgOpenBrowser();
        _fonts = FontSet.Load(fonts);
        _drawer = new TextDrawer(_fonts);
        var drawer = _drawer;
        _textures = new TextureCache();
        _scene = new SceneRenderer(drawer);
        _ui = new UIRenderer(drawer, _textures);
        _audio = new AudioOutput();
        _banner = new SaveBanner(drawer);
        _render = Render;
        _focused = Raylib.IsWindowFocused();
        _everFocused = _focused;

        if (_o.seed is int seed) Rng.Seed(seed);
        _world = new World(store) { collectAfterLoads = true };
        Boot();

        try
        {
            Loop();
        }
        finally
        {
            _world.ApplicationQuit();
            frames = Time.frameCount;
            _fragments?.Dispose();
            _audio.Dispose();
            _scene.Dispose();
            _textures.Dispose();
            _drawer.Dispose();
            _fonts.Dispose();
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

    private void Loop()
    {
        if (_o.bench)
        {
            RunBench();
            return;
        }
        int frames = _o.frames ?? int.MaxValue;
        double last = _clock.Elapsed.TotalSeconds;
        for (int frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose() || _world.quitRequested || _signals.received != null) break;
            _view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _input.Poll(_world.input, _view);
            if (_input.fullscreenToggleRequested) Raylib.ToggleBorderlessWindowed();
            TrackFocus();

            double now = _clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            _captureThisFrame = frame >= frames && _o.screenshot != null;
            _capturePath = _o.screenshot;
            RunFrame(dt);
            if (frame >= frames) break;
        }
        if (_o.screenshot != null && !_captured)
        {
            // Closed before the last frame came: draw the world as it is once more for the picture.
            _captureThisFrame = true;
            _render();
        }
    }

    private void RunFrame(float dt)
    {
        if (_settings.pauseWhenUnfocused && !_focused && _everFocused) _render();
        else _world.Frame(dt, _render);
        _audio.Update(_world, _settings.muteWhenUnfocused && !_focused && _everFocused);
    }

    // Scripted frames on a fixed step, measured; the bare window in the same window when asked.
    private void RunBench()
    {
        _fragments = new FragmentCounter();
        if (!_fragments.available) Log.Info("bench: this driver cannot count fragments");
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int frames = _o.frames ?? DesktopOptions.DefaultBenchFrames;
        Func<(BenchPass, BenchPass, string)> bare = _o.benchBaseline ? () => BareWindowChild.Run(frames, WarmupFrames, size) : null;
        var bench = new Bench(_world, BenchFrame, () => (_covered ? 0 : _scene.drawCalls, _covered ? 0 : _scene.triangles, _covered), bare,
            frames, WarmupFrames, _o.benchRounds, size, _o.screenshot);
        var scenes = _o.demo || SceneManager.sceneCountInBuildSettings == 0 ? Tempered.Testing.BenchScenes.CurrentScene() : Tempered.Testing.BenchScenes.GameScenarios();
        if (_o.benchScene != null) scenes = scenes.Where(s => s.name == _o.benchScene).ToArray();
        bench.Run(scenes);
    }

    private void BenchFrame(Action<InputState, int> script, int frame, BenchPass into, string screenshot)
    {
        _captureThisFrame = screenshot != null;
        _capturePath = screenshot;
        _view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        script(_world.input, frame);
        TrackFocus();
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        _renderTicks = 0;
        _renderBytes = 0;
        RunFrame(1f / 60f);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        into.Add(t1 - t0, _renderTicks, a1 - a0, _renderBytes, _fragments != null ? _fragments.lastFrame : -1);
    }

    // --bare: the yardstick for start-up and memory, a window that only clears.
    private int RunBare()
    {
        int frames = _o.frames ?? int.MaxValue, drawn = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            if (Raylib.WindowShouldClose() || _signals.received != null) break;
            Tempered.Bare.BareWindow.DrawClear();
            LogFirstFrame();
            drawn = frame;
        }
        return drawn;
    }

    private void LogFirstFrame()
    {
        if (_firstFrameLogged) return;
        _firstFrameLogged = true;
        Log.Info($"first frame drawn {Stopwatch.GetElapsedTime(Program.started).TotalMilliseconds:0} ms after start; content: {Tempered.Content.DiskCache.hits} read from the cache, {Tempered.Content.DiskCache.misses} made");
    }

    private void TrackFocus()
    {
        // A minimised window is in the background too, whatever the window manager says of its focus.
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == _focused) return;
        _focused = now;
        Application.isFocused = now;
        if (now && !_everFocused)
        {
            // A window that starts behind another is not a game coming back from a pause.
            _everFocused = true;
            return;
        }
        if (!now)
        {
            _world.input.ReleaseAll();
            _world.ApplicationPause(true);
            Log.Info("focus lost: the game is paused");
        }
        else
        {
            _world.ApplicationPause(false);
            Log.Info("focus back: the game goes on");
        }
    }

    private void Render()
    {
        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var view = _view;
        NudgeForHaptics(ref view);
        _textures.NextFrame();
        // A picture shows the game as it looks once everything is in, however early it is taken.
        if (_captureThisFrame) _drawer.WaitForOutlines();
        Raylib.BeginDrawing();
        // Every pixel once where it can be: under a full-screen opaque cover nothing of the world is drawn,
        // and where the first camera clears the whole window its clear is the frame's only one.
        bool covered = _covered = _ui.Prepare(_world);
        bool fillsWindow = view.x == 0 && view.y == 0 && view.width == view.windowWidth && view.height == view.windowHeight;
        if (!(covered ? fillsWindow : _scene.ClearsWholeWindow(_world, view)))
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _fragments?.Begin();
        if (!covered) _scene.Draw(_world, view);
        _ui.Draw(_world, view);
        if (_store.saveProblem != null) _banner.Draw(view);
        if (_fragments != null)
        {
            Rlgl.DrawRenderBatchActive();
            _fragments.End();
        }
        if (_captureThisFrame) Capture();
        Raylib.EndDrawing();
        LogFirstFrame();
        _renderTicks += Stopwatch.GetTimestamp() - start;
        _renderBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    // A vibration shows as a short sideways shake of the whole view (the light "pop" taps do not).
    private void NudgeForHaptics(ref Letterbox view)
    {
        var records = _world.haptics.records;
        double now = _clock.Elapsed.TotalSeconds;
        if (records.Count > 0)
        {
            var last = records[^1];
            if (last.frame != _lastHapticFrame)
            {
                _lastHapticFrame = last.frame;
                if (last.kind == HapticKind.Vibrate) _nudgeUntil = now + Math.Min(last.milliseconds, 150) / 1000.0;
            }
        }
        if (now >= _nudgeUntil) return;
        int dx = (int)MathF.Round(MathF.Sin((float)now * 90f) * Math.Max(1f, view.width / 270f));
        view = view with { x = view.x + dx };
    }

    // raylib's own file export reports success for a file it could not finish (a full disk fails at the
    // close it never checks), so the PNG is made in memory and written here, where every error is seen.
    private unsafe void Capture()
    {
        _captured = true;
        Rlgl.DrawRenderBatchActive(); // what is still batched is not in the framebuffer yet
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                ScreenshotFailed("the PNG could not be encoded");
                return;
            }
            try
            {
                var dir = Path.GetDirectoryName(_capturePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var f = new FileStream(_capturePath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    f.Write(new ReadOnlySpan<byte>(png, size));
                    f.Flush(flushToDisk: false);
                }
                Log.Info($"screenshot: {_capturePath} ({img.Width}x{img.Height})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ScreenshotFailed(e.Message);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private void ScreenshotFailed(string why)
    {
        _screenshotError = $"screenshot {_capturePath} could not be written: {why}";
        Log.Error(_screenshotError);
    }
}

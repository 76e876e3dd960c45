using System.Diagnostics;
using Raylib_cs;
using Tempered.Desktop.Rendering;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// The open window's frames: host keys and input, focus → pause, the world's frame with drawing inside it,
/// audio, the picture asked for, and the bench's measured frames. Owns what draws (fonts, text, textures, the
/// scene and UI renderers, audio, the unsaved-progress banner) and lets go of it when disposed.
/// </summary>
internal sealed class FrameLoop : IDisposable
{
    private const int WarmupFrames = 60;

    private readonly DesktopOptions _o;
    private readonly QuitSignals _signals;
    private readonly DesktopSettings _settings;
    private readonly SqliteProgressStore _store;
    private readonly World _world;
    private readonly FontSet _fonts;
    private readonly TextDrawer _drawer;
    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly AudioOutput _audio;
    private readonly SaveBanner _banner;
    private readonly Screenshot _shot = new();
    private readonly InputBridge _input = new();
    private readonly Action _render;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Letterbox _view;
    private bool _captureThisFrame;
    private string _capturePath;
    private bool _focused, _everFocused;
    private int _lastHapticFrame = -1;
    private double _nudgeUntil;
    private long _renderTicks, _renderBytes;
    private FragmentCounter _fragments;
    private bool _covered;

    public FrameLoop(DesktopOptions o, QuitSignals signals, DesktopSettings settings, SqliteProgressStore store, World world, FontSet fonts)
    {
        _o = o;
        _signals = signals;
        _settings = settings;
        _store = store;
        _world = world;
        _fonts = fonts;
        _drawer = new TextDrawer(_fonts);
        _textures = new TextureCache();
        _scene = new SceneRenderer(_drawer);
        _ui = new UIRenderer(_drawer, _textures);
        _audio = new AudioOutput();
        _banner = new SaveBanner(_drawer);
        _render = Render;
        _focused = Raylib.IsWindowFocused();
        _everFocused = _focused;
    }

    /// <summary>Why the picture asked for could not be written; null when it was.</summary>
    public string screenshotError => _shot.error;

    /// <summary>Plays frames until the window closes, the game quits, a signal comes or the frames asked for ran.</summary>
    public void Run()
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
            if (Raylib.WindowShouldClose() || _world.quitRequested || _signals.Obey()) break;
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
        if (_o.screenshot != null && !_shot.taken)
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

    /// <summary>--bare: the yardstick for start-up and memory, a window that only clears.</summary>
    public static int RunBare(DesktopOptions o, QuitSignals signals)
    {
        int frames = o.frames ?? int.MaxValue, drawn = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            if (Raylib.WindowShouldClose() || signals.Obey()) break;
            Tempered.Bare.BareWindow.DrawClear();
            LogFirstFrame();
            drawn = frame;
        }
        return drawn;
    }

    /// <summary>
    /// Once, when the start-up's last work (the fonts' outlines) is in: one full collection of what building
    /// the game left behind (meshes made and copied, atlases, catalogues), so its memory goes back to the
    /// system. The first scene's load collects too, but before the outlines and without giving memory back
    /// (leaving it to the first load and skipping this one gained no start-up time and cost 7 MiB of peak). A steady game never collects again, so it would otherwise stay resident all session. It
    /// takes about 5 ms, in the scene's first fraction of a second.
    /// </summary>
    private void CollectStartupGarbage()
    {
        // Not in the first frames: a one-frame run (a start-up check) has nothing to gain from it.
        if (_startupCollected || Time.frameCount < 10 || !(_fonts.halosDone || Time.frameCount >= 120)) return;
        _startupCollected = true;
        long t0 = Stopwatch.GetTimestamp();
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"start-up garbage collected at frame {Time.frameCount} in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms: " +
            $"managed memory {before >> 20} MiB -> {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MiB");
    }

    private bool _startupCollected;

    private static bool _firstFrameLogged;

    private static void LogFirstFrame()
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
        if (_captureThisFrame) _shot.Take(_capturePath);
        Raylib.EndDrawing();
        LogFirstFrame();
        CollectStartupGarbage();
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

    public void Dispose()
    {
        _fragments?.Dispose();
        _audio.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        _drawer.Dispose();
        _fonts.Dispose();
    }
}

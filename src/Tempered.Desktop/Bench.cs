/*
 * Turns a frame number into pointer and key input, and gathers frame timings into a printed
 * summary. BenchScript keeps no state between calls, so its input depends on the frame number
 * alone. BenchRun takes frames through Add and reports them in Print; its whole-frame and drawing
 * statistics are filled together, so both cover the same frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tempered.Desktop.Rendering;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Scripted play for --bench: taps at the forge, the right column and the upgrade cards in turn, holds
/// and presses the game's debug keys, all on fixed frames so every run plays the same.
/// </summary>
public sealed class BenchScript
{
    private static readonly Vector2[] TapPoints =
    {
        new(540f, 960f),  // the forge
        new(540f, 900f),
        new(900f, 1100f), // right column
        new(200f, 200f),  // upgrade cards
        new(540f, 200f),
        new(880f, 200f),
        new(540f, 1200f),
    };

    public void Apply(InputState input, int frame)
    {
        // Each point gets 20 frames and the button is down in phases 2 to 5, so the pointer rests
        // there before the press and after the release. Frame 45 has phase 5 and index 2: pressed
        // at (900, 1100).
        int phase = frame % 20;
        var p = TapPoints[(frame / 20) % TapPoints.Length];
        input.SetPointerPosition(p);
        input.SetPointerButton(phase >= 2 && phase < 6);
        input.SetKey(Key.Space, frame % 600 is >= 200 and < 260);
        input.SetKey(Key.Q, frame % 600 is >= 400 and < 404);
    }
}

/// <summary>Collects a benchmark's frames and prints the percentiles.</summary>
public sealed class BenchRun
{
    private readonly FrameStats _total, _render;
    private readonly int _warmup;
    private readonly int _frames;

    public BenchRun(int frames, int warmup)
    {
        _frames = frames;
        // Warm-up takes at most a quarter of the run, so short runs still measure something: 100
        // frames with a warm-up of 60 skip 25.
        _warmup = Math.Min(warmup, Math.Max(0, frames / 4));
        _total = new FrameStats(frames);
        _render = new FrameStats(frames);
    }

    public void Add(int frame, long totalTicks, long renderTicks, long allocatedBytes, long renderAllocatedBytes)
    {
        // The comparison includes the warm-up count itself: with 25, frame 26 is the first
        // recorded.
        if (frame <= _warmup) return;
        // Ticks must come from Stopwatch; 1000.0 makes the division floating-point, keeping
        // fractions of a millisecond.
        _total.Add(totalTicks * 1000.0 / Stopwatch.Frequency, allocatedBytes);
        _render.Add(renderTicks * 1000.0 / Stopwatch.Frequency, renderAllocatedBytes);
    }

    public void Print(SceneRenderer scene, Letterbox view)
    {
        var ci = CultureInfo.InvariantCulture;
        string line(string what, FrameStats s) => string.Format(ci, "bench: {0,-7} p50 {1,6:0.00} ms  p99 {2,6:0.00} ms  max {3,6:0.00} ms",
            what, s.TimePercentile(50), s.TimePercentile(99), s.TimePercentile(100));
        var scene0 = World.HasCurrent ? SceneManager.GetActiveScene()?.name : "?";
        Console.WriteLine(string.Format(ci, "bench: scene '{0}', {1} frames measured after {2} warm-up, window {3}x{4}, {5} draw calls, {6} triangles",
            scene0, _total.count, _warmup, view.windowWidth, view.windowHeight, scene.drawCalls, scene.triangles));
        Console.WriteLine(line("frame", _total));
        Console.WriteLine(line("render", _render));
        Console.WriteLine(string.Format(ci, "bench: allocated {0:0} bytes/frame on average, {1} at most (drawing: {2:0} on average, {3} at most)",
            _total.meanBytes, _total.maxBytes, _render.meanBytes, _render.maxBytes));
    }
}

using System.Diagnostics;

namespace Tempered.Desktop;

/// <summary>The samples of one pass of the bench over one scene (or the bare window).</summary>
public sealed class BenchPass
{
    public readonly string name;
    public readonly FrameStats frame, logic, draw;
    private double _fragments;
    private int _fragmentFrames;
    private readonly int[] _gcAtStart = new int[3], _gcAtEnd = new int[3];

    /// <summary>Cuts made during the pass, where the scene counts them.</summary>
    public long cuts;
    public int drawCalls, triangles;
    public bool skipped;
    private readonly Dictionary<string, int> _notOwn = new();

    /// <summary>Measured frames that showed something other than the scene under way.</summary>
    public int framesNotOwn { get; private set; }

    /// <summary>Notes what a measured frame showed instead of its scene; null when it showed the scene.</summary>
    public void Shown(string instead)
    {
        if (instead == null) return;
        framesNotOwn++;
        _notOwn[instead] = _notOwn.GetValueOrDefault(instead) + 1;
    }

    /// <summary>"the sponsored card: 120, another scene: 3".</summary>
    public string DescribeNotOwn() => string.Join(", ", _notOwn.Select(kv => $"{kv.Key}: {kv.Value}"));

    public BenchPass(string name, int frames)
    {
        this.name = name;
        frame = new FrameStats(frames);
        logic = new FrameStats(frames);
        draw = new FrameStats(frames);
        cutLogic = new FrameStats(frames);
        plainLogic = new FrameStats(frames);
    }

    public void Start()
    {
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
    }

    public void Stop()
    {
        for (int g = 0; g < 3; g++) _gcAtEnd[g] = GC.CollectionCount(g);
    }

    /// <summary>Logic time of the frames with a cut and of those without, for what one cut costs.</summary>
    public readonly FrameStats cutLogic, plainLogic;
    private double _lastLogicMs;

    /// <summary>Files the last frame's logic time under the frames with or without a cut.</summary>
    public void LastFrameCut(bool cut) => (cut ? cutLogic : plainLogic).Add(_lastLogicMs, 0);

    public void Add(long totalTicks, long drawTicks, long allocatedBytes, long drawAllocatedBytes, long fragments)
    {
        _lastLogicMs = Ms(totalTicks - drawTicks);
        frame.Add(Ms(totalTicks), allocatedBytes);
        draw.Add(Ms(drawTicks), drawAllocatedBytes);
        logic.Add(Ms(totalTicks - drawTicks), allocatedBytes - drawAllocatedBytes);
        if (fragments >= 0) { _fragments += fragments; _fragmentFrames++; }
    }

    /// <summary>Collections of generation g (0, 1, 2) during the pass.</summary>
    public int Collections(int g) => _gcAtEnd[g] - _gcAtStart[g];

    /// <summary>Mean fragments a frame; NaN where the driver counted none.</summary>
    public double fragmentsPerFrame => _fragmentFrames == 0 ? double.NaN : _fragments / _fragmentFrames;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

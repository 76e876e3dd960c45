using System.Runtime.InteropServices;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// Counts the fragments that pass the depth test in a frame (an occlusion query), which under a
/// software rasteriser is what a frame costs: every one of them is shaded. Two queries take turns, so a
/// frame's count is read one frame later, after the swap has finished it, and never stalls the frame
/// that is being drawn. Drivers without the query (or without the library) count nothing.
/// </summary>
public sealed unsafe class FragmentCounter : IDisposable
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;
    private const string Gl = "libGL.so.1";

    [DllImport(Gl)] private static extern void glGenQueries(int n, uint* ids);
    [DllImport(Gl)] private static extern void glDeleteQueries(int n, uint* ids);
    [DllImport(Gl)] private static extern void glBeginQuery(uint target, uint id);
    [DllImport(Gl)] private static extern void glEndQuery(uint target);
    [DllImport(Gl)] private static extern void glGetQueryObjectui64v(uint id, uint name, ulong* value);
    [DllImport(Gl)] private static extern uint glGetError();

    private readonly uint[] _ids = new uint[2];
    private readonly bool[] _pending = new bool[2];
    private int _turn;
    private bool _open;

    public bool available { get; }

    /// <summary>The count of the last finished frame; −1 before there is one.</summary>
    public long lastFrame { get; private set; } = -1;

    /// <summary>Needs the window's GL context.</summary>
    public FragmentCounter()
    {
        try
        {
            fixed (uint* p = _ids) glGenQueries(2, p);
            available = _ids[0] != 0 && _ids[1] != 0 && glGetError() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>Starts counting; call after the frame's clear and before its first draw.</summary>
    public void Begin()
    {
        if (!available || _open) return;
        glBeginQuery(SamplesPassed, _ids[_turn]);
        _open = true;
    }

    /// <summary>Stops counting (before the swap) and collects the other query's finished count.</summary>
    public void End()
    {
        if (!available || !_open) return;
        glEndQuery(SamplesPassed);
        _open = false;
        _pending[_turn] = true;
        _turn ^= 1;
        if (!_pending[_turn]) return;
        ulong n;
        glGetQueryObjectui64v(_ids[_turn], QueryResult, &n);
        _pending[_turn] = false;
        lastFrame = (long)n;
    }

    /// <summary>Ends counting and waits for this count (stalls the pipeline: for breakdowns, not for timing).</summary>
    public long EndNow()
    {
        if (!available || !_open) return -1;
        glEndQuery(SamplesPassed);
        _open = false;
        ulong n;
        glGetQueryObjectui64v(_ids[_turn], QueryResult, &n);
        return (long)n;
    }

    public void Dispose()
    {
        if (!available) return;
        fixed (uint* p = _ids) glDeleteQueries(2, p);
    }
}

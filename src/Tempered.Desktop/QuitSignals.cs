using System.Runtime.InteropServices;

namespace Tempered.Desktop;

/// <summary>
/// Every signal that asks a program to end (Ctrl+C, a logout's SIGTERM, the terminal closing's SIGHUP,
/// Ctrl+\) ends the game the way closing its window does: the quit callbacks run and the progress is saved.
/// Taken first thing at start, so a signal that comes while the game is still starting is kept and obeyed on
/// the first frame. A second signal of the same kind gets the system's default, for a game that hangs.
/// <para>
/// A game stuck where it never looks at the signal (a frame that does not return) would otherwise swallow
/// the first one for good; so when the frame loop has not taken the signal up within
/// <see cref="ObeyWithin"/>, the game says why on stderr and ends at once with exit code 1, claiming nothing
/// saved (what the last commit wrote stays on disk, whole).
/// </para>
/// </summary>
public sealed partial class QuitSignals : IDisposable
{
    public static readonly TimeSpan ObeyWithin = TimeSpan.FromSeconds(3);
    public const int StuckExitCode = 1;

    private static readonly PosixSignal[] Ends = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT };

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _taken = new();
    private readonly TimeSpan _obeyWithin;
    private readonly Action<string> _stuck;
    private volatile string _received;

    /// <summary>The name of the first signal received, or null.</summary>
    public string received => _received;

    public QuitSignals() : this(ObeyWithin, EndNow) { }

    /// <summary>With another bound and another way to end a stuck game (tests).</summary>
    internal QuitSignals(TimeSpan obeyWithin, Action<string> stuck, bool register = true)
    {
        _obeyWithin = obeyWithin;
        _stuck = stuck;
        if (register)
            foreach (var s in Ends) _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
    }

    /// <summary>Whether a quit signal has come; the frame loop asks each frame, and asking takes it up.</summary>
    public bool Obey()
    {
        if (_received == null) return false;
        _taken.Set();
        return true;
    }

    /// <summary>The game is ending on its own: a signal from now on has nothing left to interrupt.</summary>
    public void GameEnding() => _taken.Set();

    private void OnSignal(PosixSignalContext context)
    {
        string name = context.Signal.ToString();
        if (_received == name) return; // left uncancelled: the default action ends the process
        context.Cancel = true;
        Received(name);
    }

    internal void Received(string name)
    {
        if (_received != null) return;
        _received = name;
        if (_taken.IsSet) return;
        var watch = new Thread(() =>
        {
            if (_taken.Wait(_obeyWithin)) return;
            _stuck($"tempered: {name} received, but the game did not stop within {_obeyWithin.TotalSeconds:0} s (it is stuck); ending it now; progress NOT saved since the last commit");
        })
        { IsBackground = true, Name = "quit watch" };
        watch.Start();
    }

    private static void EndNow(string why)
    {
        Console.Error.WriteLine(why);
        Console.Error.Flush();
        // Not Environment.Exit: its shutdown work could wait on whatever the stuck thread holds.
        ExitNow(StuckExitCode);
    }

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    public void Dispose()
    {
        _taken.Set();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

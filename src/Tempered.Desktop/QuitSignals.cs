using System.Runtime.InteropServices;

namespace Tempered.Desktop;

/// <summary>
/// Every signal that asks a program to end (Ctrl+C, a logout's SIGTERM, the terminal closing's SIGHUP,
/// Ctrl+\) ends the game the way closing its window does: the quit callbacks run and the progress is saved.
/// Taken first thing at start, so a signal that comes while the game is still starting is kept and obeyed on
/// the first frame. A second signal of the same kind gets the system's default, for a game that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Ends = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT };

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string _received;

    /// <summary>The name of the first signal received, or null.</summary>
    public string received => _received;

    public QuitSignals()
    {
        foreach (var s in Ends) _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
    }

    private void OnSignal(PosixSignalContext context)
    {
        string name = context.Signal.ToString();
        if (_received == name) return; // left uncancelled: the default action ends the process
        context.Cancel = true;
        _received ??= name;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

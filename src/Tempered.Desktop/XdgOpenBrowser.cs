using System.ComponentModel;
using System.Diagnostics;
using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Desktop;

/// <summary>
/// The desktop's system browser: starts <c>xdg-open</c> with the address as its one argument (an argument
/// list, never a shell, so nothing in the address is interpreted), and does not wait for it.
/// </summary>
public sealed class XdgOpenBrowser : IBrowserOpener
{
    public const string DefaultProgram = "xdg-open";

    private readonly string _program;
    private readonly Func<ProcessStartInfo, Process> _start;

    public XdgOpenBrowser(string program = DefaultProgram) : this(program, Process.Start) { }

    /// <summary>An opener that starts its process through <paramref name="start"/> (tests watch what is started).</summary>
    internal XdgOpenBrowser(string program, Func<ProcessStartInfo, Process> start)
    {
        _program = program;
        _start = start;
    }

    /// <summary>How the opener is started for <paramref name="address"/>.</summary>
    public ProcessStartInfo StartInfoFor(string address)
    {
        var psi = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    public bool Open(string address)
    {
        // Checked here too: this opener must never pass anything but a web address, whoever calls it.
        if (!SystemBrowser.IsWebAddress(address, out string why))
        {
            Log.Warn($"[Browser] refused to open an address: {why}");
            return false;
        }
        try
        {
            var p = _start(StartInfoFor(address));
            if (p == null) return false;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            Log.Info($"[Browser] opening {address}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"[Browser] {_program} could not be started: {e.Message}");
            return false;
        }
    }
}

using System.Reflection;
using Tempered.Engine;
using Xunit.Sdk;

namespace Tempered.TestSupport;

/// <summary>
/// The engine logs a component's exception and carries on, which is right for a player and wrong for a test:
/// a scenario could pass while a component threw on every frame. Every test of the assembly is wrapped by
/// <see cref="FailOnLoggedErrorAttribute"/>, which fails it when an error line was logged that the test did
/// not announce with <see cref="ExpectLoggedError"/>.
/// </summary>
public static class LoggedErrors
{
    private static readonly object _gate = new();
    private static readonly List<string> _expected = new();
    private static readonly List<string> _seen = new();
    private static bool _watching;

    /// <summary>
    /// Declares that this test logs an error line containing <paramref name="fragment"/>; any number of such
    /// lines are then allowed. A declared error that never appears fails the test too, so the declaration
    /// cannot outlive the fault it was written for.
    /// </summary>
    public static void ExpectLoggedError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        lock (_gate) _expected.Add(fragment);
    }

    internal static void Begin()
    {
        lock (_gate)
        {
            _expected.Clear();
            _seen.Clear();
            _watching = true;
        }
    }

    /// <summary>Ends the watch and describes what went wrong, or returns null when the log is as expected.</summary>
    internal static string End()
    {
        lock (_gate)
        {
            _watching = false;
            var unexpected = _seen.Where(l => !_expected.Exists(f => l.Contains(f, StringComparison.Ordinal))).ToList();
            var missing = _expected.Where(f => !_seen.Exists(l => l.Contains(f, StringComparison.Ordinal))).ToList();
            if (unexpected.Count == 0 && missing.Count == 0) return null;
            var parts = new List<string>();
            if (unexpected.Count > 0)
                parts.Add($"{unexpected.Count} error line(s) logged that the test did not expect (ExpectLoggedError declares one):\n  "
                          + string.Join("\n  ", unexpected.Take(5)));
            if (missing.Count > 0)
                parts.Add("expected error line(s) never logged: " + string.Join(", ", missing.Select(f => $"\"{f}\"")));
            return string.Join("\n", parts);
        }
    }

    // Added once per process: the log's own buffer drops old lines and tests may clear it, a sink sees every line.
    internal static void EnsureSink()
    {
        lock (_gate)
        {
            if (_sinkAdded) return;
            _sinkAdded = true;
        }
        Log.AddSink(line =>
        {
            if (line.level != LogLevel.Error) return;
            lock (_gate)
                if (_watching) _seen.Add(line.text);
        });
    }

    private static bool _sinkAdded;
}

/// <summary>Fails a test whose run logged an error line it did not expect (see <see cref="LoggedErrors"/>).</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        LoggedErrors.EnsureSink();
        LoggedErrors.Begin();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string fault = LoggedErrors.End();
        if (fault != null) throw new LoggedErrorException(fault);
    }
}

public sealed class LoggedErrorException(string message) : Exception(message);

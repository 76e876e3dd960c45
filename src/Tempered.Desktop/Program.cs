namespace Tempered.Desktop;

public static class Program
{
    /// <summary>When Main began: the start the first frame is timed from.</summary>
    public static long started { get; private set; }

    public static int Main(string[] args)
    {
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        var parsed = CommandLine.Parse(args);
        if (!parsed.ok)
        {
            Console.Error.WriteLine($"tempered: {parsed.error}");
            return CommandLine.UsageExitCode;
        }
        var o = parsed.options;
        if (o.help) { Console.WriteLine(CommandLine.HelpText); return 0; }
        if (o.version) { Console.WriteLine(CommandLine.VersionText); return 0; }
        if (o.writeIcons != null) return AppIcon.WriteThemeIcons(o.writeIcons, Console.Error) ? 0 : 1;
        if (o.pacing) return PacingCommand.Run(o.pacingMinutes, o.seed ?? 1, Console.Out);

        // Taken before anything slow, so a signal during start-up is obeyed on the first frame.
        using var signals = new QuitSignals();

        var paths = DesktopPaths.FromEnvironment(o.dataDir);
        if (paths.dataDir == null)
        {
            Console.Error.WriteLine(DesktopPaths.NoDataFolderMessage);
            return 1;
        }
        var display = DisplayCheck.Named(Environment.GetEnvironmentVariable, out var problem);
        if (display == null)
        {
            Console.Error.WriteLine($"tempered: {problem}");
            return 1;
        }
        // Once there is somewhere to write and before the slow parts; the yardstick window goes without.
        if (!o.bare) StartupJitProfile.Start(StartupJitProfile.DefaultFolder());
        return DesktopHost.Run(o, paths, display, signals);
    }
}

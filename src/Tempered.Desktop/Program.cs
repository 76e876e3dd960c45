namespace Tempered.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        // raylib would crash the process opening a window with no display to open it on.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("tempered: no display (neither DISPLAY nor WAYLAND_DISPLAY is set). "
                + "Start it from a desktop session, or headless with: xvfb-run -a ./play");
            return 1;
        }
        return DesktopHost.Run(o);
    }
}

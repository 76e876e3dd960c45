using System.Runtime.InteropServices;

namespace Tempered.Desktop;

/// <summary>
/// Opens the X display once, the way the window library will, before it tries: raylib's window library
/// kills the process (SIGSEGV) when a display cannot be opened, so a display that is named but not there
/// (no server, no permission) must be found out here. It also reports the screen's size.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// The display named by the environment, or null with <paramref name="problem"/> saying why there is
    /// none; cheap, so it is asked before anything is written.
    /// </summary>
    public static string Named(Func<string, string> env, out string problem)
    {
        problem = null;
        string display = env("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return display;
        problem = string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set). Start it from a desktop session, or headless with: xvfb-run -a ./play"
            : "WAYLAND_DISPLAY is set but DISPLAY is not: the game's window is drawn through X11, so it needs XWayland (a DISPLAY) to open. "
              + "Start it from a session that runs XWayland, or headless with: xvfb-run -a ./play";
        return null;
    }

    /// <summary>
    /// Opens <paramref name="display"/>, or gives null with <paramref name="problem"/>. Keep the connection
    /// until the window is open: an X server with no client left resets itself, and a window library that
    /// connects during the reset is refused (and crashes).
    /// </summary>
    public static Connection Open(string display, out string problem)
    {
        problem = null;
        IntPtr dpy;
        try { dpy = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library (libX11.so.6) is missing, so no window can be opened: {e.Message}";
            return null;
        }
        if (dpy == IntPtr.Zero)
        {
            problem = $"the display {display} cannot be opened (no X server there, or no permission to use it). "
                      + "Check DISPLAY, or start it headless with: xvfb-run -a ./play";
            return null;
        }
        int screen = XDefaultScreen(dpy);
        return new Connection(dpy, XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen));
    }

    /// <summary>An open connection to the display, and the size of its screen in pixels.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _display;
        public readonly int width, height;

        internal Connection(IntPtr display, int width, int height)
        {
            _display = display;
            this.width = width;
            this.height = height;
        }

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// Asks the system whether a window can be made before the windowing library tries: on X a
/// connection to the display, on Windows a hidden window of our own. The library itself ends the
/// process (or crashes inside its start) when it cannot, so its own failure report never comes.
/// </summary>
public static class WindowPrecheck
{
    public const string WHAT_TO_DO = "Start the game from a desktop session, or run it with --headless.";

    public const string NOT_OPENED = "The window could not be opened: the display gave no OpenGL 3.3 context (is a graphics driver, or Mesa, installed?). " + WHAT_TO_DO;

    /// <summary>Why no window can be opened, or null when one probably can.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsLinux()) return LinuxProblem();
        if (OperatingSystem.IsWindows()) return WindowsProblem();
        return null;
    }

    private static string? LinuxProblem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // A Wayland desktop is left to the library to try.
            if (!string.IsNullOrEmpty(wayland)) return null;
            return "There is no display to open the window on (DISPLAY is not set). " + WHAT_TO_DO;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"The display '{x}' cannot be reached (it is not running, or this user may not use it). " + WHAT_TO_DO;
            // Kept open until the window has its own connection: an X server whose last client leaves
            // starts over, and refuses connections for a moment while it does.
            _probe = display;
            return OpenGlProblem(display, x);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X library (libX11.so.6) is not installed, so no window can be opened. Install libx11-6, or run with --headless.";
        }
    }

    private static IntPtr _probe;

    /// <summary>Lets go of what the check held open; call once the window is open (or failed to).</summary>
    public static void Release()
    {
        if (_probe == IntPtr.Zero) return;
        XCloseDisplay(_probe);
        _probe = IntPtr.Zero;
    }

    // The window draws with OpenGL through GLX; without it the library crashes inside its start.
    private static string? OpenGlProblem(IntPtr display, string name)
    {
        try
        {
            if (!GlxQueryExtension(display, out _, out _))
                return $"The display '{name}' offers no OpenGL (its X server has no GLX). Start the X server with GLX, or run with --headless.";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL is not installed (libGL.so.1 is missing), so no window can be drawn. Install libgl1 and libgl1-mesa-dri, or run with --headless.";
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static extern bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static string? WindowsProblem()
    {
        try
        {
            // A hidden top-level window, as the windowing library makes first (a message-only one
            // can be made even where no desktop is reachable).
            var window = CreateWindowEx(0, "STATIC", "", WS_CLIPSIBLINGS | WS_CLIPCHILDREN, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero)
            {
                int error = Marshal.GetLastPInvokeError();
                return "No window can be made: no desktop can be reached" + (error != 0 ? $" (system error {error})" : "") + ". " + WHAT_TO_DO;
            }
            DestroyWindow(window);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint WS_CLIPSIBLINGS = 0x04000000, WS_CLIPCHILDREN = 0x02000000;

    [DllImport("user32.dll", EntryPoint = "CreateWindowExW", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern IntPtr CreateWindowEx(uint exStyle, string className, string windowName, uint style,
        int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [DllImport("user32.dll")]
    private static extern bool DestroyWindow(IntPtr window);
}

using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// The monitors the window library sees, primary first, each with its work area: from the system
/// where it says (Windows; X desktops whose window manager publishes one), otherwise the monitor less
/// room for a menu bar and a dock. Read with the window open.
/// </summary>
public static class MonitorLayout
{
    /// <summary>Room left for a menu bar above and a dock below where the system does not say.</summary>
    public const int GUESSED_TOP = 28;
    public const int GUESSED_BOTTOM = 72;

    public static void Read(List<MonitorArea> into)
    {
        into.Clear();
        ScreenRect? desktopWork = OperatingSystem.IsLinux() ? X11WorkArea() : null;
        int count = RL.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var corner = RL.GetMonitorPosition(i);
            var bounds = new ScreenRect((int)corner.X, (int)corner.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            into.Add(new MonitorArea(bounds, WorkAreaOf(bounds, desktopWork)));
        }
    }

    private static ScreenRect WorkAreaOf(in ScreenRect bounds, ScreenRect? desktopWork)
    {
        if (OperatingSystem.IsWindows() && WindowsWorkArea(bounds) is { } windows) return windows;
        if (OperatingSystem.IsLinux())
        {
            // One work area for the whole desktop: each monitor keeps its share of it. Without a
            // window manager there is none, and no panel either.
            if (desktopWork is not { } work) return bounds;
            int x = Math.Max(bounds.X, work.X), y = Math.Max(bounds.Y, work.Y);
            int right = Math.Min(bounds.Right, work.Right), bottom = Math.Min(bounds.Bottom, work.Bottom);
            return right > x && bottom > y ? new ScreenRect(x, y, right - x, bottom - y) : bounds;
        }
        return new ScreenRect(bounds.X, bounds.Y + GUESSED_TOP, bounds.Width, Math.Max(1, bounds.Height - GUESSED_TOP - GUESSED_BOTTOM));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    private const uint MONITOR_DEFAULTTONEAREST = 2;

    [DllImport("user32.dll")]
    private static extern IntPtr MonitorFromPoint(Point point, uint flags);

    [DllImport("user32.dll", EntryPoint = "GetMonitorInfoW")]
    private static extern bool GetMonitorInfo(IntPtr monitor, ref MonitorInfo info);

    private static ScreenRect? WindowsWorkArea(in ScreenRect bounds)
    {
        try
        {
            var monitor = MonitorFromPoint(new Point { X = bounds.X + bounds.Width / 2, Y = bounds.Y + bounds.Height / 2 }, MONITOR_DEFAULTTONEAREST);
            var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
            if (monitor == IntPtr.Zero || !GetMonitorInfo(monitor, ref info)) return null;
            var w = info.Work;
            return w.Right > w.Left && w.Bottom > w.Top ? new ScreenRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const string X_LIBRARY = "libX11.so.6";

    [DllImport(X_LIBRARY)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X_LIBRARY)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X_LIBRARY)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X_LIBRARY)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(X_LIBRARY)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [DllImport(X_LIBRARY)]
    private static extern int XFree(IntPtr data);

    /// <summary>The first desktop's work area as the window manager publishes it; none without one.</summary>
    private static ScreenRect? X11WorkArea()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var atom = XInternAtom(display, "_NET_WORKAREA", true);
                if (atom == IntPtr.Zero) return null;
                const int XA_CARDINAL = 6;
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, XA_CARDINAL,
                        out _, out int format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
                    return null;
                try
                {
                    // 32-bit items come as C longs.
                    if (format != 32 || (long)items < 4) return null;
                    long x = Marshal.ReadIntPtr(data, 0), y = Marshal.ReadIntPtr(data, IntPtr.Size);
                    long w = Marshal.ReadIntPtr(data, 2 * IntPtr.Size), h = Marshal.ReadIntPtr(data, 3 * IntPtr.Size);
                    return w > 0 && h > 0 ? new ScreenRect((int)x, (int)y, (int)w, (int)h) : null;
                }
                finally
                {
                    XFree(data);
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}

using System.Runtime.InteropServices;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.Raylib;

/// <summary>The system's screen saver and display sleep, held off while the game asks it.</summary>
public interface IScreenSaverControl
{
    /// <summary>Holds the screen saver and display sleep off; false when this system offers no way.</summary>
    bool Suspend();

    /// <summary>Lets them run again.</summary>
    void Resume();

    /// <summary>Counts as activity, for systems whose hold needs renewing.</summary>
    void Poke();
}

/// <summary>
/// Keeps the screen awake while the game wants it (its sleep setting is "never") and its window has
/// the focus and is not minimised; lets the system's screen saver and display sleep run otherwise.
/// The windowing library has no call for this, so the control talks to the system itself.
/// </summary>
public sealed class ScreenAwakeKeeper : IDisposable
{
    public const double POKE_SECONDS = 30.0;

    private readonly IScreenSaverControl? _control;
    private readonly ILog _log;
    private bool _unavailable;
    private double _lastPoke;

    public ScreenAwakeKeeper(IScreenSaverControl? control, ILog log)
    {
        _control = control;
        _log = log;
        _unavailable = control == null;
    }

    /// <summary>True while the screen saver is held off.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Called once a frame; cheap when nothing changes.</summary>
    public void Update(bool wanted, bool focused, double realSeconds)
    {
        bool hold = wanted && focused && !_unavailable;
        if (hold && !IsHolding)
        {
            if (!TryControl(c => c.Suspend()))
            {
                _unavailable = true;
                _log.Info("[ScreenAwake] This desktop offers no way to keep the screen awake; its screen saver runs as usual.");
                return;
            }
            IsHolding = true;
            _lastPoke = realSeconds;
        }
        else if (!hold && IsHolding) Release();
        else if (IsHolding && realSeconds - _lastPoke >= POKE_SECONDS)
        {
            _lastPoke = realSeconds;
            TryControl(c => { c.Poke(); return true; });
        }
    }

    private void Release()
    {
        IsHolding = false;
        TryControl(c => { c.Resume(); return true; });
    }

    private bool TryControl(Func<IScreenSaverControl, bool> call)
    {
        try
        {
            return _control != null && call(_control);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ExternalException)
        {
            _log.Warning($"[ScreenAwake] The screen saver could not be held off: {e.Message}");
            _unavailable = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (IsHolding) Release();
        (_control as IDisposable)?.Dispose();
    }

    /// <summary>The control of this system: X11 on Linux, the execution state on Windows, a power assertion on macOS.</summary>
    public static IScreenSaverControl? ForThisSystem()
    {
        if (OperatingSystem.IsLinux()) return new X11ScreenSaverControl();
        if (OperatingSystem.IsWindows()) return new WindowsScreenSaverControl();
        if (OperatingSystem.IsMacOS()) return new MacScreenSaverControl();
        return null;
    }
}

/// <summary>
/// X11: suspends the server's screen saver and display power saving (the screen saver extension's
/// suspend call, where the library is there) and resets its idle timer every half minute, on a
/// connection of its own.
/// </summary>
internal sealed class X11ScreenSaverControl : IScreenSaverControl, IDisposable
{
    private const string X_LIBRARY = "libX11.so.6";
    private const string XSS_LIBRARY = "libXss.so.1";

    private IntPtr _display;
    private bool _suspendable = true;

    public bool Suspend()
    {
        if (_display == IntPtr.Zero) _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        SetSuspended(true);
        XResetScreenSaver(_display);
        XFlush(_display);
        return true;
    }

    public void Resume()
    {
        if (_display == IntPtr.Zero) return;
        SetSuspended(false);
        XFlush(_display);
    }

    public void Poke()
    {
        if (_display == IntPtr.Zero) return;
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    private void SetSuspended(bool suspend)
    {
        if (!_suspendable) return;
        try
        {
            XScreenSaverSuspend(_display, suspend ? 1 : 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the extension's library the idle timer's reset alone holds it off.
            _suspendable = false;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport(X_LIBRARY)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X_LIBRARY)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X_LIBRARY)] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport(X_LIBRARY)] private static extern int XFlush(IntPtr display);
    [DllImport(XSS_LIBRARY)] private static extern void XScreenSaverSuspend(IntPtr display, int suspend);
}

/// <summary>Windows: asks for the display to stay on while this thread runs.</summary>
internal sealed class WindowsScreenSaverControl : IScreenSaverControl
{
    private const uint ES_CONTINUOUS = 0x80000000;
    private const uint ES_DISPLAY_REQUIRED = 0x00000002;

    public bool Suspend() => SetThreadExecutionState(ES_CONTINUOUS | ES_DISPLAY_REQUIRED) != 0;

    public void Resume() => SetThreadExecutionState(ES_CONTINUOUS);

    public void Poke() { }

    [DllImport("kernel32.dll")] private static extern uint SetThreadExecutionState(uint flags);
}

/// <summary>macOS: a power assertion that prevents the display's idle sleep, released on resume.</summary>
internal sealed class MacScreenSaverControl : IScreenSaverControl
{
    private const string IOKIT = "/System/Library/Frameworks/IOKit.framework/IOKit";
    private const string CORE_FOUNDATION = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint UTF8 = 0x08000100;
    private const uint LEVEL_ON = 255;

    private uint _assertion;
    private bool _held;

    public bool Suspend()
    {
        var type = CFStringCreateWithCString(IntPtr.Zero, "PreventUserIdleDisplaySleep", UTF8);
        var name = CFStringCreateWithCString(IntPtr.Zero, "Anvil Rider is being played", UTF8);
        try
        {
            _held = IOPMAssertionCreateWithName(type, LEVEL_ON, name, out _assertion) == 0;
            return _held;
        }
        finally
        {
            if (type != IntPtr.Zero) CFRelease(type);
            if (name != IntPtr.Zero) CFRelease(name);
        }
    }

    public void Resume()
    {
        if (!_held) return;
        IOPMAssertionRelease(_assertion);
        _held = false;
    }

    public void Poke() { }

    [DllImport(CORE_FOUNDATION)] private static extern IntPtr CFStringCreateWithCString(IntPtr allocator, string text, uint encoding);
    [DllImport(CORE_FOUNDATION)] private static extern void CFRelease(IntPtr value);
    [DllImport(IOKIT)] private static extern int IOPMAssertionCreateWithName(IntPtr type, uint level, IntPtr name, out uint id);
    [DllImport(IOKIT)] private static extern int IOPMAssertionRelease(uint id);
}

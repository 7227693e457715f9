using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib.Input;

/// <summary>
/// Sees every input transition the window delivers. The drawing library keeps only the latest button
/// and key state per frame, so a press and release between two frames cancel out. Its windowing layer
/// is linked in but not exported; this finds the layer's callback setters in the library's symbol
/// table and installs callbacks that queue each event, then call the library's own ones, so its state
/// stays as it was. Also wakes the event loop from another thread. That is Linux; on Windows and macOS
/// the library's windowing layer cannot be reached, and the system's own event dispatch is wrapped
/// instead (<see cref="Win32MessageHook"/>, <see cref="AppKitEventHook"/>). Where neither works (a
/// stripped library) <see cref="Install"/> returns false and the window falls back to per-frame state.
/// </summary>
public static unsafe class GlfwEventHooks
{
    private const int PRESS = 1;
    private const int RELEASE = 0;
    private const int LEFT_BUTTON = 0;

    private static readonly string[] Needed =
    {
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetCursorEnterCallback",
        "glfwSetWindowFocusCallback", "glfwSetKeyCallback", "glfwGetCursorPos", "glfwPostEmptyEvent",
        "InitWindow",
    };

    // Looked up beside the others; a library without it only means no attention requests.
    private const string REQUEST_ATTENTION = "glfwRequestWindowAttention";

    private static readonly object Gate = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged<IntPtr, double, double, void> _nextCursor;
    private static delegate* unmanaged<IntPtr, int, void> _nextEnter;
    private static delegate* unmanaged<IntPtr, int, void> _nextFocus;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged<void> _postEmptyEvent;
    private static delegate* unmanaged<IntPtr, void> _requestAttention;
    private static IntPtr _window;
    private static bool _installed;
    // Windows and macOS: events are seen by watching the library's state after each system event.
    private static bool _sampled;
    private static float _cursorX, _cursorY;

    /// <summary>Events since the last <see cref="WindowInputQueue.Clear"/>, when installed.</summary>
    public static WindowInputQueue Queue { get; } = new();

    public static bool IsInstalled => _installed;

    /// <summary>Installs the callbacks on the open window; false (with the reason) when it cannot.</summary>
    public static bool Install(out string reason)
    {
        reason = "";
        if (_installed) return true;
        IntPtr window = (IntPtr)RL.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            reason = "no window handle";
            return false;
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            bool hooked = OperatingSystem.IsWindows() ? Win32MessageHook.Install(window, Queue, out reason) : AppKitEventHook.Install(Queue, out reason);
            if (!hooked) return false;
            lock (Gate)
            {
                _sampled = true;
                _window = window;
                _installed = true;
            }
            Queue.Clear();
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            reason = "not on this system";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
            {
                reason = "the drawing library could not be found";
                return false;
            }
            if (!ElfSymbols.TryFindLoadedObject(initWindow, out var path, out var loadAddress))
            {
                reason = "the drawing library's file could not be found";
                return false;
            }
            var offsets = ElfSymbols.FindFunctions(path, [.. Needed, REQUEST_ATTENTION]);
            foreach (var name in Needed)
            {
                if (!offsets.ContainsKey(name))
                {
                    reason = $"'{name}' is not in the symbol table of {path}";
                    return false;
                }
            }
            // The exported function must sit where the table says, or the other offsets mean nothing.
            if (loadAddress + (nint)offsets["InitWindow"] != initWindow)
            {
                reason = $"the symbol table of {path} does not match the loaded library";
                return false;
            }
            IntPtr At(string name) => loadAddress + (nint)offsets[name];

            var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback");
            var setCursor = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback");
            var setEnter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorEnterCallback");
            var setFocus = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetWindowFocusCallback");
            var setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback");
            var getCursor = (delegate* unmanaged<IntPtr, double*, double*, void>)At("glfwGetCursorPos");

            double x, y;
            getCursor(window, &x, &y);
            _cursorX = (float)x;
            _cursorY = (float)y;
            _nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            _nextCursor = (delegate* unmanaged<IntPtr, double, double, void>)setCursor(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnCursor);
            _nextEnter = (delegate* unmanaged<IntPtr, int, void>)setEnter(window, (IntPtr)(delegate* unmanaged<IntPtr, int, void>)&OnEnter);
            _nextFocus = (delegate* unmanaged<IntPtr, int, void>)setFocus(window, (IntPtr)(delegate* unmanaged<IntPtr, int, void>)&OnFocus);
            _nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
            lock (Gate)
            {
                _postEmptyEvent = (delegate* unmanaged<void>)At("glfwPostEmptyEvent");
                _requestAttention = offsets.ContainsKey(REQUEST_ATTENTION) ? (delegate* unmanaged<IntPtr, void>)At(REQUEST_ATTENTION) : null;
                _window = window;
                _installed = true;
            }
            Queue.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Forgets the window before it closes; the callbacks go with it.</summary>
    public static void Uninstall()
    {
        if (_sampled)
        {
            if (OperatingSystem.IsWindows()) Win32MessageHook.Uninstall();
            else AppKitEventHook.Uninstall();
        }
        lock (Gate)
        {
            _sampled = false;
            _installed = false;
            _postEmptyEvent = null;
            _requestAttention = null;
            _window = IntPtr.Zero;
        }
        _nextButton = null;
        _nextCursor = null;
        _nextEnter = null;
        _nextFocus = null;
        _nextKey = null;
        Queue.Clear();
    }

    /// <summary>Asks the desktop to point the player at the window; false where that cannot be asked. Frame thread only.</summary>
    public static bool RequestAttention()
    {
        if (_installed && _sampled) return OperatingSystem.IsWindows() && Win32MessageHook.RequestAttention();
        if (!_installed || _requestAttention == null || _window == IntPtr.Zero) return false;
        _requestAttention(_window);
        return true;
    }

    /// <summary>Wakes the window's event loop if it waits for events; safe from any thread.</summary>
    public static void Wake()
    {
        lock (Gate)
        {
            if (_installed && _sampled && OperatingSystem.IsWindows()) Win32MessageHook.Wake();
            else if (_installed && _postEmptyEvent != null) _postEmptyEvent();
        }
    }

    /// <summary>
    /// The events of this frame for the layers, or null when they must read the library's per-frame
    /// state. Where events are seen by watching the state, a last look catches any change the
    /// library made outside an event.
    /// </summary>
    public static WindowInputQueue? Collect()
    {
        if (!_installed) return null;
        if (_sampled) StateSampler.Sample(Queue);
        return Queue;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LEFT_BUTTON && (action == PRESS || action == RELEASE))
            Queue.Add(new WindowInput(action == PRESS ? WindowInputKind.PointerPress : WindowInputKind.PointerRelease, _cursorX, _cursorY));
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        _cursorX = (float)x;
        _cursorY = (float)y;
        Queue.Add(new WindowInput(WindowInputKind.PointerMove, _cursorX, _cursorY));
        if (_nextCursor != null) _nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnEnter(IntPtr window, int entered)
    {
        Queue.Add(new WindowInput(entered != 0 ? WindowInputKind.PointerEnter : WindowInputKind.PointerLeave, _cursorX, _cursorY));
        if (_nextEnter != null) _nextEnter(window, entered);
    }

    [UnmanagedCallersOnly]
    private static void OnFocus(IntPtr window, int focused)
    {
        Queue.Add(new WindowInput(focused != 0 ? WindowInputKind.FocusGained : WindowInputKind.FocusLost, _cursorX, _cursorY));
        if (_nextFocus != null) _nextFocus(window, focused);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action == PRESS || action == RELEASE)
            Queue.Add(new WindowInput(action == PRESS ? WindowInputKind.KeyPress : WindowInputKind.KeyRelease, _cursorX, _cursorY, key));
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }
}

/*
 * Puts a function of ours in front of the system's event delivery, so input changes between two
 * frames become queued events. Both classes take the same path: Install resets StateSampler, swaps
 * our function in and keeps the one it replaced. Each event then goes to that kept function first,
 * and Sample compares the library's new state with the last one seen and queues the differences.
 * All state is static, so each class holds one hook at a time, until Uninstall puts the kept
 * function back.
 */
using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Raylib.Input;

/// <summary>
/// On Windows: the window's message procedure is wrapped (the system's documented subclassing), so
/// after each input message the library has handled, <see cref="StateSampler"/> looks at what changed.
/// </summary>
internal static unsafe class Win32MessageHook
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_NULL = 0x0000, WM_SETFOCUS = 0x0007, WM_KILLFOCUS = 0x0008;
    private const uint WM_KEYFIRST = 0x0100, WM_KEYLAST = 0x0109;
    private const uint WM_MOUSEFIRST = 0x0200, WM_MOUSELAST = 0x020E, WM_MOUSELEAVE = 0x02A3;
    private const uint FLASHW_ALL = 3, FLASHW_TIMERNOFG = 12;

    private static IntPtr _window;
    /// <summary>
    /// The procedure that ours replaced; Procedure forwards every message to it, so it must stay
    /// set while ours is installed.
    /// </summary>
    private static IntPtr _original;
    private static WindowInputQueue? _queue;

    public static bool Install(IntPtr window, WindowInputQueue queue, out string reason)
    {
        reason = "";
        try
        {
            _queue = queue;
            // Taken before the swap, so a button already held or a cursor already inside the
            // window is the starting state and not a new event.
            StateSampler.Reset();
            var ours = (IntPtr)(delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&Procedure;
            // The call returns the previous procedure, so zero means that nothing was replaced.
            _original = SetWindowLongPtr(window, GWLP_WNDPROC, ours);
            if (_original == IntPtr.Zero)
            {
                reason = $"the window's message procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
                _queue = null;
                return false;
            }
            // Set only after the swap succeeded: Wake, RequestAttention and Uninstall do nothing
            // while it is zero.
            _window = window;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            _queue = null;
            return false;
        }
    }

    public static void Uninstall()
    {
        // The old procedure goes back before the fields are cleared, since Procedure needs
        // _original for as long as messages reach it.
        if (_window != IntPtr.Zero && _original != IntPtr.Zero) SetWindowLongPtr(_window, GWLP_WNDPROC, _original);
        _window = IntPtr.Zero;
        _original = IntPtr.Zero;
        _queue = null;
    }

    public static void Wake()
    {
        // WM_NULL does nothing when handled, but its arrival ends a wait for messages; IsInput
        // rejects it, so no sampling follows.
        if (_window != IntPtr.Zero) PostMessage(_window, WM_NULL, IntPtr.Zero, IntPtr.Zero);
    }

    public static bool RequestAttention()
    {
        if (_window == IntPtr.Zero) return false;
        var info = new FlashInfo { Size = (uint)sizeof(FlashInfo), Window = _window, Flags = FLASHW_ALL | FLASHW_TIMERNOFG };
        // The return value tells how the window was drawn before the call, not whether it
        // succeeded, so it is not used.
        FlashWindowEx(ref info);
        return true;
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        // The library must handle the message first; sampling earlier would see the state from
        // before it and report the change late.
        var result = CallWindowProc(_original, window, message, wParam, lParam);
        if (_queue != null && IsInput(message)) StateSampler.Sample(_queue);
        return result;
    }

    /// <summary>
    /// A left press (0x0201) falls in the mouse range, while WM_MOUSELEAVE (0x02A3) lies beyond its
    /// end at 0x020E and is named separately.
    /// </summary>
    private static bool IsInput(uint message) =>
        message is >= WM_MOUSEFIRST and <= WM_MOUSELAST or >= WM_KEYFIRST and <= WM_KEYLAST
            or WM_MOUSELEAVE or WM_SETFOCUS or WM_KILLFOCUS;

    /// <summary>
    /// Field order and types must match the native structure; with padding it takes 32 bytes in a
    /// 64-bit process, the value sent in Size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct FlashInfo
    {
        public uint Size;
        public IntPtr Window;
        public uint Flags;
        public uint Count;
        public uint Timeout;
    }

    /// <summary>
    /// SetLastError keeps the error code for the reason text in Install. A 32-bit user32.dll does
    /// not export this name, which Install reports as a failure.
    /// </summary>
    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static extern IntPtr SetWindowLongPtr(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern IntPtr CallWindowProc(IntPtr procedure, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll", EntryPoint = "PostMessageW")]
    private static extern bool PostMessage(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll")]
    private static extern bool FlashWindowEx(ref FlashInfo info);
}

/// <summary>
/// On macOS: the application's event dispatch (NSApplication's sendEvent:) is wrapped through the
/// Objective-C runtime, so after each event the library has handled, <see cref="StateSampler"/>
/// looks at what changed.
/// </summary>
internal static unsafe class AppKitEventHook
{
    private const string OBJC = "/usr/lib/libobjc.A.dylib";

    private static IntPtr _method;
    private static IntPtr _original;
    private static WindowInputQueue? _queue;

    public static bool Install(WindowInputQueue queue, out string reason)
    {
        reason = "";
        try
        {
            var type = objc_getClass("NSApplication");
            var selector = sel_registerName("sendEvent:");
            var method = type == IntPtr.Zero ? IntPtr.Zero : class_getInstanceMethod(type, selector);
            if (method == IntPtr.Zero)
            {
                reason = "the application's event dispatch was not found";
                return false;
            }
            _queue = queue;
            StateSampler.Reset();
            // This replaces the method for the whole class, not for one window. Objective-C passes
            // the receiver and selector ahead of the argument, hence three pointers.
            _original = method_setImplementation(method, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, void>)&SendEvent);
            _method = method;
            // Fail runs only when no earlier implementation came back; it fills in the reason and
            // returns false.
            return _original != IntPtr.Zero || Fail(out reason);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            _queue = null;
            return false;
        }
    }

    private static bool Fail(out string reason)
    {
        reason = "the application's event dispatch could not be wrapped";
        _queue = null;
        return false;
    }

    public static void Uninstall()
    {
        // The original goes back; events until then still reach it through ours.
        if (_method != IntPtr.Zero && _original != IntPtr.Zero) method_setImplementation(_method, _original);
        // _original is kept, so a call that still enters SendEvent is forwarded, while the null
        // queue stops sampling.
        _method = IntPtr.Zero;
        _queue = null;
    }

    [UnmanagedCallersOnly]
    private static void SendEvent(IntPtr self, IntPtr selector, IntPtr @event)
    {
        var original = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, void>)_original;
        if (original != null) original(self, selector, @event);
        // Events are not filtered by type here; one that changed nothing adds nothing to the
        // queue.
        if (_queue != null) StateSampler.Sample(_queue);
    }

    [DllImport(OBJC)]
    private static extern IntPtr objc_getClass(string name);

    [DllImport(OBJC)]
    private static extern IntPtr sel_registerName(string name);

    [DllImport(OBJC)]
    private static extern IntPtr class_getInstanceMethod(IntPtr type, IntPtr selector);

    [DllImport(OBJC)]
    private static extern IntPtr method_setImplementation(IntPtr method, IntPtr implementation);
}

using System.Runtime.InteropServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// When the X server goes away (it died, or Ctrl+C reached a virtual display's process group) the
/// X library calls its I/O error handler from inside whatever call noticed, and its own handler
/// ends the process there without a save. Ours sends the world its quit (the save is written
/// synchronously) and then ends the process with <see cref="EXIT_DISPLAY_LOST"/>; the handler must
/// not return, or the library exits on its own.
/// </summary>
public static class DisplayLossGuard
{
    public const int EXIT_DISPLAY_LOST = 1;

    private const string X_LIBRARY = "libX11.so.6";

    private static World? s_world;
    private static Func<bool>? s_waitForWorld;
    private static IoErrorHandler? s_handler;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    /// <summary>Hooks the handler; nothing on systems without the X library.</summary>
    /// <param name="waitForWorld">
    /// While the world may still be being built on another thread: waits for that build and says
    /// whether the world was made, so a half-built world is never told to quit.
    /// </param>
    public static void Install(World world, Func<bool>? waitForWorld = null)
    {
        if (!OperatingSystem.IsLinux()) return;
        s_world = world;
        s_waitForWorld = waitForWorld;
        // Kept in a field: the X library holds only the native pointer.
        s_handler ??= OnDisplayLost;
        try
        {
            SetIoErrorHandler(s_handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A window that is not on X (Wayland without X) has no such handler to replace.
        }
    }

    private static int OnDisplayLost(IntPtr display)
    {
        var world = s_world;
        string? quitProblem = null;
        if (world != null && s_waitForWorld is { } wait)
        {
            bool built;
            try { built = wait(); }
            catch (Exception) { built = false; }
            // Never built: nothing was played, so there is nothing to save.
            if (!built) Environment.Exit(EXIT_DISPLAY_LOST);
        }
        if (world != null && !world.IsQuitting)
        {
            try { world.Quit(); }
            catch (Exception e) { quitProblem = e.Message; }
        }
        if (world != null)
        {
            world.Log.Error("[Display] The connection to the display was lost; the game saved and ends.");
            if (quitProblem != null) world.Log.Error($"[Display] Quitting after the display was lost failed: {quitProblem}");
        }
        Environment.Exit(EXIT_DISPLAY_LOST);
        return 0;
    }

    [DllImport(X_LIBRARY, EntryPoint = "XSetIOErrorHandler")]
    private static extern IntPtr SetIoErrorHandler(IoErrorHandler handler);
}

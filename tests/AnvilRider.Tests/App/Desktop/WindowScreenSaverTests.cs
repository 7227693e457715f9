/*
 * Checks, against a live X server, that the screen saver does not come on while the game window is
 * active and does come on once another window is. The test starts the game, shortens the server's
 * saver timeout, waits past it without input and reads the saver state, then activates an xev
 * window and polls for the opposite state. ScreenSaverProbe does the reading and setting through
 * native Xlib calls on its own display connection. The timeout is a server-wide setting, so it has
 * to be switched off again however the test ends.
 */
using System.Runtime.InteropServices;
using AnvilRider.Game.UI;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>The game's never-sleep setting in the real window: the X server's screen saver is held off while the game has the focus.</summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowScreenSaverTests
{
    private const int SAVER_OFF = 0;
    private const int SAVER_ON = 1;

    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowScreenSaverTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [SkippableFact]
    public void The_screen_saver_stays_off_while_the_game_has_the_focus_and_comes_on_once_another_window_has_it()
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        // Checked before the probe is built, because its constructor calls into this library and
        // would throw where it is missing instead of skipping the test.
        Skip.If(!NativeLibrary.TryLoad("libXss.so.1", out _), "The X screen saver library (libXss) is not installed.");
        using var saver = new ScreenSaverProbe(_session.Display);
        using var game = new GameWindow(_session);
        try
        {
            Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), TimeSpan.FromSeconds(60)), "The battle never started. " + game.LogText());
            _session.Run("xdotool", "windowactivate", "--sync", game.Id);
            // The server's saver comes on after 2 s without input; nothing touches the mouse or keys from here.
            saver.SetTimeout(2);
            // Twice the 2 s timeout, so a saver that nothing holds off would be on by the time the
            // state is read.
            Thread.Sleep(4000);
            var (focused, idleFocused) = saver.State();
            _output.WriteLine($"game focused: saver state {focused}, idle {idleFocused} ms");
            // Input would restart the server's countdown and keep the saver off by itself. A key
            // press 1.5 s into the sleep leaves about 2500 ms idle and fails here, so the state
            // check below cannot pass for that reason.
            Assert.True(idleFocused >= 3000, $"something gave input ({idleFocused} ms idle)");
            Assert.Equal(SAVER_OFF, focused);

            // Another window takes the focus: the hold is let go and the saver comes on.
            using var other = _session.Start("xev", "-name", "other-window");
            Assert.True(DesktopSession.WaitUntil(() => _session.Run("xdotool", "search", "--name", "other-window").Trim().Length > 0, TimeSpan.FromSeconds(10)), "xev opened no window");
            // The search prints one window id per line; the first is used if several match.
            string otherId = _session.Run("xdotool", "search", "--name", "other-window").Trim().Split('\n')[0];
            _session.Run("xdotool", "windowactivate", "--sync", otherId);
            Assert.True(DesktopSession.WaitUntil(() => saver.State().State == SAVER_ON, TimeSpan.FromSeconds(8)),
                $"the saver stayed off with the game out of focus ({saver.State()}). " + game.LogText());
            other.Kill();
        }
        finally
        {
            // Runs on a failed assertion too, and before the probe is disposed, so its connection
            // is still open.
            saver.SetTimeout(0);
        }
    }

    /// <summary>The X server's screen saver seen from a connection of the test's own.</summary>
    private sealed class ScreenSaverProbe : IDisposable
    {
        private readonly IntPtr _display;
        private readonly IntPtr _info;

        public ScreenSaverProbe(string display)
        {
            _display = XOpenDisplay(display);
            if (_display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open {display}.");
            _info = XScreenSaverAllocInfo();
        }

        /// <summary>Seconds without input before the saver comes on; 0 switches it off.</summary>
        public void SetTimeout(int seconds)
        {
            XSetScreenSaver(_display, seconds, 0, 1, 1);
            // Xlib only queues the request above; without the flush it could sit in the client's
            // buffer throughout the test's sleep.
            XFlush(_display);
        }

        public (int State, ulong Idle) State()
        {
            // Overwrites the one native buffer allocated in the constructor; the values are copied
            // out before the next query reuses it.
            XScreenSaverQueryInfo(_display, XDefaultRootWindow(_display), _info);
            var info = Marshal.PtrToStructure<Info>(_info);
            return (info.State, info.Idle);
        }

        public void Dispose()
        {
            XFree(_info);
            XCloseDisplay(_display);
        }

        /// <summary>
        /// Must match the field order and sizes of the native XScreenSaverInfo. In a 64-bit process
        /// State is at byte 8, Kind at 12 and Idle at 24; moving a field makes the query's results
        /// land in the wrong ones.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct Info
        {
            public nuint Window;
            public int State;
            public int Kind;
            public nuint TilOrSince;
            public ulong Idle;
            public nuint EventMask;
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSetScreenSaver(IntPtr display, int timeout, int interval, int preferBlanking, int allowExposures);
        [DllImport("libXss.so.1")] private static extern IntPtr XScreenSaverAllocInfo();
        [DllImport("libXss.so.1")] private static extern int XScreenSaverQueryInfo(IntPtr display, nuint drawable, IntPtr info);
    }
}

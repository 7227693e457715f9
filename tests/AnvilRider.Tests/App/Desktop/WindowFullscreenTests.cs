/*
 * Drives the game's real window with keys and close requests sent through xdotool and wmctrl, and
 * judges it by its geometry, screen pixels, log and stored settings. Each test seeds a temporary
 * data folder, starts a GameWindow on it and waits for a log message that marks how far the start
 * has come before it sends a key. One test presses F11 during loading; the other goes into
 * fullscreen, out and in again, then starts a second game on the same folder.
 */
using AnvilRider.App;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>F11 and Alt+Enter in the real window: fullscreen on its monitor and back, kept for the next start.</summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowFullscreenTests
{
    /// <summary>
    /// Handed in by xUnit through the collection, while the test class itself is built anew for
    /// each test; a game left open here would stay on the shared desktop.
    /// </summary>
    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowFullscreenTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    private void Say(string line) => DesktopReport.Say(_output, "fullscreen", line);

    /// <summary>
    /// The window shows the loading screen while the game is still being built; a key pressed then
    /// is kept for the game, not lost with the frames that had no game to give it to.
    /// </summary>
    [SkippableFact]
    public void F11_pressed_while_the_loading_screen_shows_before_the_game_exists_still_fills_the_screen()
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        using var data = new TempFolder();
        GameLayout.SeedLabRevealed(data.Path);
        // A large save takes the build long enough to read that the key comes before the game exists.
        var store = new StoredSettings(new DataFolder(data.Path), new CapturingLog());
        // 48 << 20 is 50,331,648 characters. They must be on disk before the game starts, since
        // only its own reading of them slows the build.
        store.SetString("Padding", new string('x', 48 << 20));
        store.Save();
        // Taken for its size alone: the width and height the window must reach in fullscreen.
        var screen = _session.Screenshot();
        using var game = new GameWindow(_session, data.Path);
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(FirstFrameReport.MESSAGE_PREFIX), TimeSpan.FromSeconds(60)), "The loading screen was never drawn. " + game.LogText());
        // The key below names no window and goes to whichever has focus, so --sync waits until the
        // game is the active one.
        _session.Run("xdotool", "windowactivate", "--sync", game.Id);
        _session.Run("xdotool", "key", "F11");
        // Read after the key was sent: if the message is still missing now, it was missing at the
        // press too. Reading the log first would leave a gap in which the game could take over
        // unnoticed.
        bool early = !game.LogText().Contains(GameFrameReport.MESSAGE_PREFIX);
        Say($"F11 pressed {(early ? "before" : "after")} the game took over");
        Skip.IfNot(early, "The game was built before the key could be pressed; nothing to show here.");

        // The pattern always matches; it names one reading, so width and height belong to the same
        // moment. The long limit covers the rest of the build.
        bool full = DesktopSession.WaitUntil(() => game.Geometry() is var g && g.Width == screen.Width && g.Height == screen.Height, TimeSpan.FromSeconds(60));
        Say($"after the hand-over: {game.Geometry().Width} x {game.Geometry().Height}");
        Assert.True(full, "F11 pressed during the loading screen was lost. " + game.LogText());
        _session.Run("wmctrl", "-i", "-c", game.Id);
        Assert.True(game.Process.WaitForExit(20_000), "The game did not close. " + game.LogText());
    }

    [SkippableFact]
    public void F11_fills_the_screen_with_the_view_on_a_backdrop_and_Alt_Enter_brings_the_window_back_as_it_was()
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        using var data = new TempFolder();
        GameLayout.SeedLabRevealed(data.Path);
        var screen = _session.Screenshot();
        (int X, int Y, int Width, int Height) before;
        // The block ends the first game before the settings are read and before the second game
        // opens the same folder.
        using (var game = new GameWindow(_session, data.Path))
        {
            Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), TimeSpan.FromSeconds(60)), "The battle never started. " + game.LogText());
            _session.Run("xdotool", "windowactivate", "--sync", game.Id);
            // Taken before the first F11, as both the way back and the stored window size are
            // compared with it.
            before = game.Geometry();
            _session.Run("xdotool", "key", "F11");
            bool full = DesktopSession.WaitUntil(() => game.Geometry() is var g && g.Width == screen.Width && g.Height == screen.Height, TimeSpan.FromSeconds(5));
            Say($"F11: window {before.Width} x {before.Height} at {before.X},{before.Y} became {game.Geometry().Width} x {game.Geometry().Height}");
            Assert.True(full, "F11 did not make the window fill the screen. " + game.LogText());

            // The bars beside the view are the charcoal backdrop, not black; the view is drawn between them.
            Thread.Sleep(500);
            var shot = _session.Screenshot();
            // 40 pixels from the left edge at mid-height falls in the left bar; the next sample is
            // on the screen's centre line, inside the view.
            uint bar = shot.At(40, screen.Height / 2);
            uint view = shot.At(screen.Width / 2, screen.Height / 3);
            Say($"fullscreen: bar pixel #{bar & 0xFFFFFF:X6}, view pixel #{view & 0xFFFFFF:X6}");
            // Each shift and mask takes out one channel: 0x1E2028 gives 30, 32 and 40, which pass.
            // The bounds are exclusive and pure black fails all three.
            int r = (int)(bar >> 16) & 0xFF, gr = (int)(bar >> 8) & 0xFF, b = (int)bar & 0xFF;
            Assert.True(r is > 10 and < 60 && gr is > 10 and < 60 && b is > 15 and < 70, $"The bar is #{bar & 0xFFFFFF:X6}, not the backdrop.");
            Assert.NotEqual(bar & 0xFFFFFF, view & 0xFFFFFF);

            _session.Run("xdotool", "key", "alt+Return");
            // Waits for the size only; the position is compared afterwards, with 2 pixels of slack
            // on each axis.
            bool back = DesktopSession.WaitUntil(() => game.Geometry() is var g && (g.Width, g.Height) == (before.Width, before.Height), TimeSpan.FromSeconds(5));
            var after = game.Geometry();
            Say($"Alt+Enter: back to {after.Width} x {after.Height} at {after.X},{after.Y}");
            Assert.True(back && Math.Abs(after.X - before.X) <= 2 && Math.Abs(after.Y - before.Y) <= 2,
                $"Alt+Enter gave {after} rather than {before}. " + game.LogText());

            // Fullscreen again, then closed: the next start opens fullscreen.
            _session.Run("xdotool", "key", "F11");
            Assert.True(DesktopSession.WaitUntil(() => game.Geometry().Width == screen.Width, TimeSpan.FromSeconds(5)), "The second F11 did nothing.");
            _session.Run("wmctrl", "-i", "-c", game.Id);
            // The settings below are read from disk, so the game must have ended first.
            Assert.True(game.Process.WaitForExit(10_000), "The game did not close. " + game.LogText());
            Assert.Equal(Program.EXIT_OK, game.Process.ExitCode);
        }
        var store = new StoredSettings(new DataFolder(data.Path), new CapturingLog());
        var settings = new PlayerSettingsService(store, new AnvilRider.Platform.Time.FrameClock(new AnvilRider.Platform.Time.ManualTimeSource()), new CapturingLog());
        settings.Load();
        Assert.True(settings.Current.Fullscreen, "The fullscreen choice was not kept.");
        // The window's remembered size is its own, not the screen's.
        Assert.Equal((before.Width, before.Height), (settings.Current.Window!.Value.Width, settings.Current.Window.Value.Height));

        // No key is sent this time, so only the stored choice can widen the window to the screen.
        using var again = new GameWindow(_session, data.Path);
        bool opensFull = DesktopSession.WaitUntil(() => again.Geometry().Width == screen.Width, TimeSpan.FromSeconds(30));
        Say($"restart: opens {again.Geometry().Width} x {again.Geometry().Height}");
        Assert.True(opensFull, "The next start did not open fullscreen. " + again.LogText());
        _session.Run("wmctrl", "-i", "-c", again.Id);
        Assert.True(again.Process.WaitForExit(10_000), "The restarted game did not close.");
    }
}

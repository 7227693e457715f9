using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using AnvilRider.App;
using AnvilRider.Game.UI;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// The game's window under a real window manager, driven as a desktop does: focus moving to another
/// window and back, minimise and restore, SIGTERM while minimised, the title bar's close button.
/// Timings are printed; the limits are what a player would notice, not speed targets.
/// </summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowManagerTests
{
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(2);
    /// <summary>For what a test sets up before it measures (another window appearing), on a busy machine.</summary>
    private static readonly TimeSpan SceneLimit = TimeSpan.FromSeconds(20);
    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowManagerTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [SkippableFact]
    public void Focus_changes_minimise_restore_and_sigterm_while_minimised_notify_save_and_end_the_run()
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), TimeSpan.FromSeconds(60)), "The battle never started. " + game.LogText());

        // Another window takes focus: one focus loss, one save; taking it back sends one focus gain.
        var since = DateTime.UtcNow;
        using var other = _session.Start("xev", "-name", "AnvilRiderOtherWindow", "-geometry", "200x200+10+10");
        var saved = game.WaitForSave(since, SaveLimit);
        Thread.Sleep(500);
        int saves = game.SavesSince(since);
        Say($"another window took focus: {Count(game, "Focus lost")} focus loss, {saves} save(s), first after {Ms(since, saved)}");
        Assert.True(saved != null, "No save after the focus went to another window. " + game.LogText());
        Assert.Equal(1, saves);
        Assert.Equal(1, Count(game, "Focus lost"));
        _session.Run("xdotool", "windowactivate", "--sync", game.Id);
        Assert.True(DesktopSession.WaitUntil(() => Count(game, "Focus gained") == 1, SaveLimit), "No focus gain after taking focus back. " + game.LogText());
        Thread.Sleep(300);
        Say($"focus back: {Count(game, "Focus gained")} focus gain, {game.SavesSince(since)} save(s) in all");
        Assert.Equal(1, Count(game, "Focus gained"));
        Assert.Equal(1, game.SavesSince(since));
        // In the background the window drew 20 frames a second, and the full rate came back with the focus.
        Assert.Equal(1, Count(game, "20 frames a second."));
        Assert.Equal(1, Count(game, "60 frames a second."));

        // Minimise: the frames go on, so the pause and its save come at once.
        var g = game.Geometry();
        since = DateTime.UtcNow;
        _session.Run("xdotool", "windowminimize", game.Id);
        saved = game.WaitForSave(since, SaveLimit);
        Say($"minimised: save after {Ms(since, saved)}, log shows the pause: {game.LogText().Contains("Minimised")}");
        Assert.True(saved != null, "No save within 2 s of minimising. " + game.LogText());
        Assert.Contains("Minimised: focus lost, paused.", game.LogText());
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains("5 frames a second, none drawn."), SaveLimit), "The minimised window kept its pace. " + game.LogText());

        // Restore: the window comes back empty (nothing keeps an unmapped window's pixels), so the game's
        // picture in it again means the game drew again.
        var minimised = _session.Screenshot();
        since = DateTime.UtcNow;
        _session.Run("wmctrl", "-i", "-a", game.Id);
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains("Restored: resumed."), SaveLimit), "The restore was not noticed. " + game.LogText());
        bool drawn = DesktopSession.WaitUntil(() => IsForgeButtonShown(game, _session.Screenshot()), SaveLimit);
        var restored = _session.Screenshot();
        int changed = minimised.CountDifferent(restored, g.X, g.Y, g.Width, g.Height);
        Say($"restored: drawn again {drawn} after {Ms(since, DateTime.UtcNow)}; {changed} of {g.Width * g.Height} window pixels differ from the minimised screen");
        Assert.True(drawn, "The restored window does not show the game. " + game.LogText());
        Assert.True(changed > g.Width * g.Height / 2, $"Only {changed} pixels changed between minimised and restored.");

        // SIGTERM while minimised ends the run through quit and its save.
        _session.Run("xdotool", "windowminimize", game.Id);
        Assert.True(DesktopSession.WaitUntil(() => Count(game, "Minimised") == 2, SaveLimit), "The second minimise was not noticed. " + game.LogText());
        since = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        Signal(game.Process.Id, "TERM");
        bool ended = game.Process.WaitForExit((int)SaveLimit.TotalMilliseconds);
        var exitTime = clock.Elapsed;
        saved = game.WaitForSave(since, TimeSpan.Zero);
        Say($"SIGTERM while minimised: ended {ended} after {exitTime.TotalMilliseconds:F0} ms, exit {(ended ? game.Process.ExitCode : -1)}, save after {Ms(since, saved)}");
        Assert.True(ended, "The game was still running 2 s after SIGTERM while minimised. " + game.LogText());
        Assert.Equal(Program.EXIT_OK, game.Process.ExitCode);
        Assert.True(saved != null, "No save on the way out. " + game.LogText());
    }

    [SkippableTheory]
    [InlineData("the title bar's close button")]
    [InlineData("wmctrl -c")]
    [InlineData("SIGINT while another window has focus")]
    [InlineData("SIGTERM while being resized")]
    public void Every_way_of_closing_saves_and_exits_with_0(string how)
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), TimeSpan.FromSeconds(60)), "The battle never started. " + game.LogText());

        Process? other = null;
        try
        {
            if (how.StartsWith("SIGINT"))
            {
                // A game that inherited an ignored SIGINT rightly keeps ignoring it; that is the test run's set-up, not the game.
                Skip.If(game.IgnoresInterrupt(), "This test run ignores SIGINT (started in the background of a script?), so the game it starts does too, and this env cannot reset it.");
                // Setting the scene, not what is measured: on a busy machine the other window can take
                // a while to appear and take focus, and the save on the focus loss must be behind us,
                // so that it cannot pass for the save on the way out.
                var focusSince = DateTime.UtcNow;
                other = _session.Start("xev", "-name", "AnvilRiderOtherWindow", "-geometry", "200x200+10+10");
                Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains("Focus lost"), SceneLimit), "The other window did not take focus. " + game.LogText());
                Assert.True(game.WaitForSave(focusSince, SceneLimit) != null, "No save after the focus went to the other window. " + game.LogText());
                Thread.Sleep(200);
            }
            else if (how.StartsWith("SIGTERM"))
            {
                // Resizes back and forth without a pause until the game is gone.
                other = _session.Start("sh", "-c", $"while :; do xdotool windowsize {game.Id} 500 900; xdotool windowsize {game.Id} 600 1000; done");
                Thread.Sleep(500);
            }

            var since = DateTime.UtcNow;
            var clock = Stopwatch.StartNew();
            if (how == "wmctrl -c") _session.Run("wmctrl", "-i", "-c", game.Id);
            else if (how.StartsWith("SIGINT")) Signal(game.Process.Id, "INT");
            else if (how.StartsWith("SIGTERM")) Signal(game.Process.Id, "TERM");
            else ClickCloseButton(game);
            bool ended = game.Process.WaitForExit((int)SaveLimit.TotalMilliseconds);
            var exitTime = clock.Elapsed;
            // The notice of the file's replacement may come a moment after the exit; the record in it
            // must have been gathered after the request to close.
            var saved = game.WaitForSave(since, ended ? SaveLimit : TimeSpan.Zero);
            var gathered = ended ? game.SavedRecordTime() : null;
            Say($"closed with {how}: ended {ended} after {exitTime.TotalMilliseconds:F0} ms, exit {(ended ? game.Process.ExitCode : -1)}, save after {Ms(since, saved)}, its record gathered {Ms(since, gathered)} after the request");
            Assert.True(ended, $"The game was still running 2 s after {how}. " + game.LogText());
            Assert.Equal(Program.EXIT_OK, game.Process.ExitCode);
            Assert.True(saved != null && gathered >= since, "No save on the way out. " + game.LogText());
            Assert.Contains(how.StartsWith("SIG") ? "The run ends: stop requested." : "The run ends: window closed.", game.LogText());
        }
        finally
        {
            if (other != null)
            {
                if (!other.HasExited) other.Kill(true);
                other.WaitForExit(5_000);
                other.Dispose();
            }
        }
    }

    // The close button is the last one on the title bar, which sits in the frame's top extent.
    private void ClickCloseButton(GameWindow game)
    {
        var g = game.Geometry();
        var extents = Regex.Matches(_session.Run("xprop", "-id", game.Id, "_NET_FRAME_EXTENTS"), @"\d+").Select(m => int.Parse(m.Value)).ToArray();
        Assert.True(extents.Length == 4 && extents[2] > 8, "The window has no title bar to click.");
        var at = new Vector2(g.X + g.Width - 12, g.Y - extents[2] / 2 - 1);
        Say($"title bar close button at {at} (screen)");
        _session.Run("xdotool", "mousemove", ((int)at.X).ToString(), ((int)at.Y).ToString(), "click", "1");
    }

    private static bool IsForgeButtonShown(GameWindow game, ScreenImage screen)
    {
        uint c = game.PixelAt(screen, GameLayout.ForgeButtonSide);
        return ((c >> 16) & 0xFF) > 200 && ((c >> 8) & 0xFF) is > 90 and < 190 && (c & 0xFF) < 120;
    }

    private static int Count(GameWindow game, string text) => Regex.Matches(game.LogText(), Regex.Escape(text)).Count;

    private static string Ms(DateTime since, DateTime? at) => at is DateTime t ? $"{(t - since).TotalMilliseconds:F0} ms" : "never";

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, pid.ToString() });
        kill.WaitForExit();
    }

    private void Say(string line) => DesktopReport.Say(_output, nameof(WindowManagerTests), line);
}

using System.Numerics;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// Clicks as xdotool sends them, press and release back to back, on the real window: each one must
/// reach the game even though both land between two frames.
/// </summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowClickTests
{
    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowClickTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [SkippableFact]
    public void Instant_clicks_open_and_close_the_forge_dialog_every_time()
    {
        Skip.If(_session.Unavailable != null, $"No desktop to click on: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        ForgeClicks.Run(_session, game, scale: 1, clicks: 10, line => DesktopReport.Say(_output, nameof(WindowClickTests), line));
    }

    [SkippableFact]
    public void A_press_cut_short_by_another_window_taking_focus_makes_no_click_and_leaves_no_button_sunk()
    {
        Skip.If(_session.Unavailable != null, $"No desktop to click on: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        void Say(string line) => DesktopReport.Say(_output, nameof(WindowClickTests), line);
        ForgeClicks.WaitForForgeButton(_session, game, 1);
        // Just inside the button's top edge: the button's colour at rest, the sky once it has sunk.
        var topEdge = GameLayout.ForgeButtonTopEdge;
        bool AtRest() => ForgeClicks.IsEmber(game.PixelAt(_session.Screenshot(), topEdge));

        var g = game.Geometry();
        _session.Run("xdotool", "mousemove", (g.X + (int)GameLayout.ForgeButton.X).ToString(), (g.Y + (int)GameLayout.ForgeButton.Y).ToString(), "mousedown", "1");
        bool sank = DesktopSession.WaitUntil(() => !AtRest(), TimeSpan.FromSeconds(5));
        Say($"held on the forge button: sunk {sank}");
        Assert.True(sank, "The held button did not sink.");

        using var other = _session.Start("xev", "-name", "AnvilRiderOtherWindow", "-geometry", "200x200+10+10");
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains("Focus lost"), TimeSpan.FromSeconds(5)), "The other window did not take focus.");
        bool rose = DesktopSession.WaitUntil(AtRest, TimeSpan.FromSeconds(5));
        _session.Run("xdotool", "mouseup", "1");
        Thread.Sleep(800);
        bool opened = ForgeClicks.IsDialogShown(_session, game, 1);
        Say($"another window took focus: button back at rest {rose}; released: dialog {(opened ? "open" : "closed")}");
        Assert.True(rose, "The button stayed sunk after the focus went away.");
        Assert.False(opened, "The press cut short by the focus loss still clicked.");

        other.Kill(true);
        other.WaitForExit(5_000);
        game.InstantClick(GameLayout.ForgeButton);
        bool next = DesktopSession.WaitUntil(() => ForgeClicks.IsDialogShown(_session, game, 1), TimeSpan.FromSeconds(5));
        Say($"the next instant click: dialog {(next ? "open" : "closed")}");
        Assert.True(next, "The next click after the cut-short press was lost.");
    }
}

/// <summary>The same on a display scaled 2x: the window has twice the pixels and the pointer still lands.</summary>
[Collection(ScaledDesktopCollection.NAME)]
public sealed class ScaledWindowClickTests
{
    private readonly ScaledDesktopSession _session;
    private readonly ITestOutputHelper _output;

    public ScaledWindowClickTests(ScaledDesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [SkippableFact]
    public void On_a_display_scaled_2x_the_window_doubles_and_instant_clicks_land_on_the_buttons()
    {
        Skip.If(_session.Unavailable != null, $"No desktop to click on: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        // The window opens at the size asked, then takes the display's scale.
        var doubled = (GameWindow.WIDTH * 2, GameWindow.HEIGHT * 2);
        DesktopSession.WaitUntil(() => (game.Geometry().Width, game.Geometry().Height) == doubled, TimeSpan.FromSeconds(20));
        var g = game.Geometry();
        DesktopReport.Say(_output, nameof(ScaledWindowClickTests), $"window of {g.Width} x {g.Height} pixels for {GameWindow.WIDTH} x {GameWindow.HEIGHT} asked");
        Assert.True(doubled == (g.Width, g.Height), $"The window has {g.Width} x {g.Height} pixels. {game.LogText()}");
        ForgeClicks.Run(_session, game, scale: 2, clicks: 2, line => DesktopReport.Say(_output, nameof(ScaledWindowClickTests), line));
    }
}

internal static class ForgeClicks
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>Instant clicks alternating the forge button and the dialog's close button; each must change what is shown.</summary>
    public static void Run(DesktopSession session, GameWindow game, float scale, int clicks, Action<string> say)
    {
        var forge = GameLayout.ForgeButton * scale;
        var close = GameLayout.CloseButton * scale;
        WaitForForgeButton(session, game, scale);
        say($"forge button at {forge}, close button at {close} (window pixels)");
        bool DialogShown() => IsDialogShown(session, game, scale);

        for (int i = 1; i <= clicks; i++)
        {
            bool opening = i % 2 == 1;
            game.InstantClick(opening ? forge : close);
            bool seen = DesktopSession.WaitUntil(() => DialogShown() == opening, Limit);
            say($"click {i} on the {(opening ? "forge" : "close")} button: dialog {(DialogShown() ? "open" : "closed")}");
            Assert.True(seen, $"Click {i} was lost: the dialog did not {(opening ? "open" : "close")}. {game.LogText()}");
            // The dialog's open and close animations (0.3 s) end before the next click, as a player's would;
            // a click during them is refused by design, not lost.
            Thread.Sleep(600);
        }
    }

    public static void WaitForForgeButton(DesktopSession session, GameWindow game, float scale)
    {
        var side = GameLayout.ForgeButtonSide * scale;
        Assert.True(DesktopSession.WaitUntil(() => IsEmber(game.PixelAt(session.Screenshot(), side)), TimeSpan.FromSeconds(60)),
            "The forge button never appeared (the loading screen did not hand over). " + game.LogText());
        // The loading screen fades out over the button and takes the pointer until it is gone.
        Thread.Sleep(1000);
    }

    // The blackout behind an open dialog darkens the sky.
    public static bool IsDialogShown(DesktopSession session, GameWindow game, float scale) =>
        Brightness(game.PixelAt(session.Screenshot(), GameLayout.Sky * scale)) < 200;

    /// <summary>The forge button's orange.</summary>
    public static bool IsEmber(uint c) => ((c >> 16) & 0xFF) > 200 && ((c >> 8) & 0xFF) is > 90 and < 190 && (c & 0xFF) < 120;

    private static int Brightness(uint c) => (int)(((c >> 16) & 0xFF) + ((c >> 8) & 0xFF) + (c & 0xFF));
}

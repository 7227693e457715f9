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
        var sky = GameLayout.Sky * scale;
        bool DialogShown() => Brightness(game.PixelAt(session.Screenshot(), sky)) < 200;
        bool ForgeShown()
        {
            uint c = game.PixelAt(session.Screenshot(), forge + new Vector2(-60, 0) * scale);
            return ((c >> 16) & 0xFF) > 200 && ((c >> 8) & 0xFF) is > 90 and < 190 && (c & 0xFF) < 120;
        }

        Assert.True(DesktopSession.WaitUntil(ForgeShown, TimeSpan.FromSeconds(60)),
            "The forge button never appeared (the loading screen did not hand over). " + game.LogText());
        // The loading screen fades out over the button and takes the pointer until it is gone.
        Thread.Sleep(1000);
        say($"forge button at {forge}, close button at {close} (window pixels)");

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

    private static int Brightness(uint c) => (int)(((c >> 16) & 0xFF) + ((c >> 8) & 0xFF) + (c & 0xFF));
}

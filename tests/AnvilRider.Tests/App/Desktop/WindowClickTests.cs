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
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);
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
        Assert.True(DesktopSession.WaitUntil(() => IsForgeButtonShown(game), TimeSpan.FromSeconds(60)),
            "The forge button never appeared (the loading screen did not hand over). " + game.LogText());
        // The loading screen fades out over the button and takes the pointer until it is gone.
        Thread.Sleep(1000);
        Say($"forge button at {GameLayout.ForgeButton}, close button at {GameLayout.CloseButton} (window pixels)");

        // Ten instant clicks in a row, alternating the two buttons: every one must change what is shown.
        for (int i = 1; i <= 10; i++)
        {
            bool opening = i % 2 == 1;
            game.InstantClick(opening ? GameLayout.ForgeButton : GameLayout.CloseButton);
            bool seen = DesktopSession.WaitUntil(() => IsDialogShown(game) == opening, Limit);
            Say($"click {i} on the {(opening ? "forge" : "close")} button: dialog {(IsDialogShown(game) ? "open" : "closed")}");
            Assert.True(seen, $"Click {i} was lost: the dialog did not {(opening ? "open" : "close")}. {game.LogText()}");
            // The dialog's open and close animations (0.3 s) end before the next click, as a player's would;
            // a click during them is refused by design, not lost.
            Thread.Sleep(600);
        }
    }

    // The blackout behind an open dialog darkens the sky.
    private bool IsDialogShown(GameWindow game) => Brightness(game.PixelAt(_session.Screenshot(), GameLayout.Sky)) < 200;

    private bool IsForgeButtonShown(GameWindow game)
    {
        uint c = game.PixelAt(_session.Screenshot(), GameLayout.ForgeButton + new Vector2(-60, 0));
        return ((c >> 16) & 0xFF) > 200 && ((c >> 8) & 0xFF) is > 90 and < 190 && (c & 0xFF) < 120;
    }

    private static int Brightness(uint c) => (int)(((c >> 16) & 0xFF) + ((c >> 8) & 0xFF) + (c & 0xFF));

    private void Say(string line) => DesktopReport.Say(_output, nameof(WindowClickTests), line);
}

namespace AnvilRider.Tests.App.Desktop;

/// <summary>The window hands the window manager its icon, which title bars and task switchers show.</summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowIconTests(DesktopSession session)
{
    [SkippableFact]
    public void The_window_carries_the_game_icon()
    {
        Skip.If(session.Unavailable != null, $"No desktop with a window manager: {session.Unavailable}.");
        using var game = new GameWindow(session);

        string expected = $"Icon ({AnvilRider.App.Program.WINDOW_ICON_PIXELS} x {AnvilRider.App.Program.WINDOW_ICON_PIXELS})";
        string icon = "";

        // The window is mapped a moment before its set-up gives it the icon.
        bool set = DesktopSession.WaitUntil(() => (icon = session.Run("xprop", "-id", game.Id, "_NET_WM_ICON")).Contains(expected), TimeSpan.FromSeconds(20));

        Assert.True(set, $"The window has no {expected}: {icon}");
    }
}

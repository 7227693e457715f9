/*
 * Runs the game once in a real desktop window and checks its sound log, its mute key and what it
 * stores when closed. The single test waits for the battle to begin, sends M, closes the window
 * through the window manager, then loads the settings from the game's data folder. The order
 * matters: the settings are read only once the process has ended, so they show what outlives the
 * run.
 */
using AnvilRider.App;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>The comforts in the real window: silent without an audio device, a key through the window, the window remembered.</summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowComfortsTests
{
    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;

    public WindowComfortsTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [SkippableFact]
    public void The_game_plays_without_an_audio_device_mutes_on_M_and_remembers_its_window_at_the_close()
    {
        Skip.If(_session.Unavailable != null, $"No desktop with a window manager: {_session.Unavailable}.");
        using var game = new GameWindow(_session);
        Assert.True(DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), TimeSpan.FromSeconds(60)), "The battle never started. " + game.LogText());

        var soundLines = game.LogText().Split('\n').Where(l => l.Contains("[Sound]")).ToList();
        _output.WriteLine($"sound: {(soundLines.Count == 0 ? "a device is open" : soundLines[0].Trim())}");
        // No sound line is taken as an open device and one as the notice that there is none, so
        // both kinds of machine pass; a second line fails.
        Assert.True(soundLines.Count <= 1, "More than one line about sound. " + game.LogText());

        _session.Run("xdotool", "windowactivate", "--sync", game.Id);
        // Taken before the key is sent, so that a quick save still falls after it.
        var since = DateTime.UtcNow;
        _session.Run("xdotool", "key", "--window", game.Id, "m");
        Assert.True(game.WaitForSave(since, TimeSpan.FromSeconds(3)) != null, "M wrote no settings. " + game.LogText());

        _session.Run("wmctrl", "-i", "-c", game.Id);
        Assert.True(game.Process.WaitForExit(5000), "The game did not close. " + game.LogText());
        // ExitCode can be read only after the process has ended, which the wait above ensures.
        Assert.Equal(Program.EXIT_OK, game.Process.ExitCode);
        Assert.DoesNotContain("ERROR", game.LogText());

        var store = new StoredSettings(new DataFolder(game.DataPath), new CapturingLog());
        var settings = new PlayerSettingsService(store, new AnvilRider.Platform.Time.FrameClock(new AnvilRider.Platform.Time.ManualTimeSource()), new CapturingLog());
        settings.Load();
        _output.WriteLine($"settings at the close: {PlayerSettingsJson.Write(settings.Current)}");
        Assert.True(settings.Current.Muted);
        Assert.NotNull(settings.Current.Window);
        Assert.Equal((GameWindow.WIDTH, GameWindow.HEIGHT), (settings.Current.Window!.Value.Width, settings.Current.Window.Value.Height));
    }
}

/*
 * Plays the game twice with the same seed, frame length and play time, once with the world shown
 * and once not, and demands equal results. Play builds a game on a temporary folder, lets a greedy
 * player press its way through the UI, and returns the player's report with a line of totals,
 * which the test compares as text.
 */
using AnvilRider.Game.Automation;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Automation;

/// <summary>A run nobody watches leaves out what only the picture shows, and plays exactly as a shown one.</summary>
[Collection(AnvilRider.Tests.App.Desktop.DesktopCollection.NAME)]
public sealed class UnshownPlayTests
{
    // As the simulation plays: frames of 0.1 s, the presses at a screen's pace.
    private const float FRAME_SECONDS = 0.1f;

    private static (string Report, string State) Play(bool shown, double seconds)
    {
        string folder = GameHarness.NewTempFolder();
        try
        {
            using var game = new GameHarness(dataFolder: folder);
            game.Host.World.IsShown = shown;
            var ui = UiSystem.Install(game.Host.World);
            ui.SetScreenSize(1080, 1920);
            var driver = new UiDriver(ui, game.Host, FRAME_SECONDS, seed: 3);
            driver.Wait(3.5);
            var player = new GreedyPlayer(driver, game.App);
            player.Play(seconds);
            var scope = game.App.ApplicationScope;
            // Frame and press counts stand beside the totals, so runs that reach equal coins by
            // different steps still differ.
            string state = $"coins {scope.Resolve<ICoinsService>().Current}, hammers {scope.Resolve<IHammersService>().Current}, " +
                           $"forge {scope.Resolve<ITierUpgradeService>().TierLevel}, crafts {player.Crafts}, frames {game.Host.Clock.FrameCount}, " +
                           $"presses {driver.PressesOfShape(PressShape.Held)}/{driver.PressesOfShape(PressShape.DoubleTap)}";
            Assert.Empty(game.Log.Errors);
            return (player.Report(), state);
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its folder is deleted;
            // a failed delete must not fail the test.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void An_unshown_run_plays_the_same_game_frame_for_frame_as_a_shown_one()
    {
        var shown = Play(shown: true, seconds: 900);
        var unshown = Play(shown: false, seconds: 900);

        Assert.Equal(shown.State, unshown.State);
        Assert.Equal(shown.Report, unshown.Report);
        // Two runs that both did nothing would also be equal; this proves the play got as far as
        // an upgrade.
        Assert.Contains("first forge upgrade bought: ", unshown.Report);
    }
}

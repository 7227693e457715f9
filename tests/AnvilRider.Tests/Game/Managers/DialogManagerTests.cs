/*
 * Drives a dialog manager through DialogFixture, which supplies the manager, one Tier dialog, the
 * blackout behind it, a captured log and a host whose time moves only when the test steps it. Each
 * test builds its own fixture from the configurations it needs, calls Show or Hide or taps the
 * button, then steps past the fades before reading state. The manager's IsShown flag is checked
 * beside the visibility of the dialog and blackout, because a flag left set would make the next
 * Show do nothing.
 */
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Game.UI;

namespace AnvilRider.Tests.Game.Managers;

public class DialogManagerTests
{
    [Fact]
    public void One_dialog_at_a_time_and_after_a_hide_it_opens_again()
    {
        var game = new DialogFixture(DialogFixture.Config());
        game.Manager.Show(DialogType.Tier);
        game.Step(0.1);
        // Taken at 0.1 s, while the blackout is still fading in; the comparison below needs a
        // value short of the final alpha.
        float alphaMidFade = game.BlackoutImage.Alpha;

        // A second opening is dropped: the blackout's fade is not restarted from 0.
        game.Manager.Show(DialogType.Tier);
        // One frame is enough to tell: a fade started over would have only a single frame's alpha,
        // less than what 0.1 s had already built up.
        game.Host.StepFrame();
        Assert.True(game.BlackoutImage.Alpha > alphaMidFade);
        game.Step(0.3);
        Assert.True(game.Tier.IsVisible);
        Assert.Equal(1f, game.Tier.Transform.LocalScale.X, 4);

        game.Manager.Hide();
        game.Step(0.35);
        Assert.False(game.Tier.IsVisible);
        Assert.False(game.Blackout.IsVisible);
        Assert.False(game.Manager.IsShown);

        game.Manager.Show(DialogType.Tier);
        game.Step(0.35);
        Assert.True(game.Manager.IsShown);
        Assert.True(game.Tier.IsVisible);
        Assert.Equal(1f, game.Tier.Transform.LocalScale.X, 4);
        Assert.Equal(DialogBlackout.SHOWN_ALPHA, game.BlackoutImage.Alpha, 4);
    }

    [Fact]
    public void Hide_with_no_dialog_shown_does_nothing()
    {
        var game = new DialogFixture(DialogFixture.Config());
        game.Manager.Hide();
        game.Step(0.5);

        Assert.False(game.Tier.IsVisible);
        Assert.False(game.Blackout.IsVisible);
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void An_unconfigured_type_is_reported_and_nothing_opens()
    {
        // No configuration is passed, so the manager has no entry to find for Tier.
        var game = new DialogFixture();
        game.Manager.Show(DialogType.Tier);
        game.Step(0.5);

        Assert.Equal(new[] { "Dialog of type Tier not found!" }, game.Log.Warnings);
        Assert.False(game.Manager.IsShown);
        Assert.False(game.Tier.IsVisible);
        Assert.False(game.Blackout.IsVisible);
    }

    [Fact]
    public void A_later_configuration_of_the_same_type_replaces_the_earlier()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        // Both configurations are for Tier and differ only in blackout colour, so the colour on
        // screen tells which one was kept.
        var game = new DialogFixture(DialogFixture.Config(red), DialogFixture.Config(blue));
        game.Manager.Show(DialogType.Tier);
        game.Step(0.3);

        Assert.Equal(blue.WithAlpha(DialogBlackout.SHOWN_ALPHA), game.BlackoutImage.Color);
    }

    [Fact]
    public void An_automatic_hide_waits_for_game_time_and_closes_through_the_manager_so_the_dialog_opens_again()
    {
        var game = new DialogFixture(DialogFixture.Config(autoHide: true, autoHideDelay: 2f));
        // At half speed the 2 s delay lasts 4 real seconds. The steps below add up to 3.5 and then
        // 5 real seconds, or 1.75 and 2.5 s of game time, one on each side of the delay.
        game.Host.Clock.TimeScale = 0.5f;
        game.Manager.Show(DialogType.Tier);

        game.Step(3.5); // 1.75 s of game time
        Assert.True(game.Tier.IsVisible);
        Assert.True(game.Manager.IsShown);
        game.Step(1.5);
        Assert.False(game.Tier.IsVisible);
        Assert.False(game.Blackout.IsVisible);
        Assert.False(game.Manager.IsShown);

        // Opened again, and hidden again on its own: the lock never sets in.
        for (int opening = 0; opening < 2; opening++)
        {
            game.Manager.Show(DialogType.Tier);
            // One real second is 0.5 s of game time, still inside the delay; the 4 s after it
            // bring the total to 2.5 s.
            game.Step(1);
            Assert.True(game.Tier.IsVisible);
            game.Step(4);
            Assert.False(game.Tier.IsVisible);
            Assert.False(game.Manager.IsShown);
        }
    }

    [Fact]
    public void The_close_button_hides_through_the_manager_so_the_forge_button_can_open_it_again()
    {
        var game = new DialogFixture(DialogFixture.Config());
        game.Manager.Show(DialogType.Tier);
        game.Step(0.4);

        // If the button closed the dialog without telling the manager, IsShown would stay true and
        // the Show below would be dropped as a second opening.
        game.Tap(game.Tier.Button!.GameObject);
        game.Step(0.4);

        Assert.False(game.Manager.IsShown);
        Assert.False(game.Tier.IsVisible);
        game.Manager.Show(DialogType.Tier);
        game.Step(0.4);
        Assert.True(game.Tier.IsVisible);
    }
}

/*
 * Opens the real settings dialog, taps its controls and checks both the stored player settings and
 * what each control then shows. The three switches are compared before and after one tap each; the
 * speed control is checked by its word and its pips.
 */
using AnvilRider.Game.Managers;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.UI.CraftPanel;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>The settings' toggles in the real game: each state differs in shape, colour and word.</summary>
public sealed class SettingsToggleTests : IDisposable
{
    private readonly CraftScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    private SettingsDialog Settings => _screen.World.FindComponent<SettingsDialog>(includeInactive: true)!;

    /// <summary>
    /// Gathers the visible signs of a switch in one value, so the looks before and after a tap can
    /// be compared field by field.
    /// </summary>
    private static (float KnobX, bool Tick, string Word, AnvilRider.Platform.Core.Color Track) Look(ToggleSwitch toggle) =>
        (toggle.Knob!.GameObject.Rect().AnchoredPosition.X, toggle.Tick!.ActiveSelf, toggle.Word!.Text, toggle.Track!.Color);

    [Fact]
    public void Every_switch_shows_on_and_off_by_knob_side_tick_track_and_word_and_the_speed_by_its_filled_pip()
    {
        _screen.Scene.Resolve<IDialogManager>().Show(DialogType.Settings);
        _screen.StepSeconds(0.5);
        var dialog = Settings;
        var switches = new[] { dialog.MuteToggle!, dialog.MotionToggle!, dialog.AutoSellToggle! };
        // A new game: the sound on, full motion, no auto-sell.
        Assert.Equal(new[] { true, false, false }, switches.Select(t => t.IsOn));
        // ToArray reads the looks now, before the taps. A lazy query would read them later and
        // find the changed state.
        var before = switches.Select(Look).ToArray();

        foreach (var button in new[] { dialog.MuteButton!, dialog.MotionButton!, dialog.AutoSellButton! })
        {
            _screen.Tap(button);
            _screen.StepSeconds(0.3);
        }
        var player = _screen.App.Resolve<PlayerSettingsService>().Current;
        // The sound switch runs opposite to its setting: it is on while Muted is false. One tap on
        // each therefore sets all three settings to true.
        Assert.True(player.Muted && player.ReducedMotion && player.AutoSellEnabled);

        for (int i = 0; i < switches.Length; i++)
        {
            var after = Look(switches[i]);
            bool on = switches[i].IsOn;
            // Index 0 is the sound switch, which went from on to off; the other two went from off
            // to on.
            Assert.Equal(i != 0, on);
            // The knob's X is positive on the on side and zero or less on the off side.
            Assert.Equal(on, after.KnobX > 0f);
            Assert.Equal(on, after.Tick);
            Assert.Equal(on ? ToggleSwitch.ON_WORD : ToggleSwitch.OFF_WORD, after.Word);
            Assert.Equal(on ? ToggleSwitch.OnTrack : ToggleSwitch.OffTrack, after.Track);
            Assert.NotEqual(before[i].KnobX, after.KnobX);
        }

        var speed = dialog.SpeedToggle!;
        Assert.Equal(0, speed.Chosen);
        _screen.Tap(dialog.SpeedButton!);
        _screen.StepSeconds(0.3);
        Assert.Equal(CraftSpeed.Fast.ToString(), speed.Word!.Text);
        // One tap moves the choice from the first pip to the second, and only the chosen pip has
        // the text colour.
        Assert.Equal(new[] { false, true, false }, speed.Pips.Select(p => p.Color == AnvilRider.Game.UI.UiStyle.Text));
    }
}

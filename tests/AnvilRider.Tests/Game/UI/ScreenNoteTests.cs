/*
 * Drives the craft screen through its harness to check the short note that floats over it. One
 * group of tests queues key presses and compares the text the note then holds. The other opens a
 * dialog, shows a note, and measures in screen pixels that it covers no button and draws later
 * than the dialog. ScreenRect does the measuring and Overlap the comparing. Each test gets its own
 * harness, which Dispose tears down.
 */
using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.UI.CraftPanel;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>The screen's note in the real game: what a key did, and where it goes while a dialog is up.</summary>
public sealed class ScreenNoteTests : IDisposable
{
    private readonly CraftScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Looked up afresh on each read, inactive objects included, so the note is found even while it
    /// is hidden.
    /// </summary>
    private ScreenNote Note => _screen.World.FindComponent<ScreenNote>(includeInactive: true)!;

    /// <summary>
    /// Finds the layout node of the element by walking all nodes, then takes two opposite corners
    /// to the screen. Ordering them again with Min and Max matters because a transform that flips
    /// an axis swaps which corner is the lower one. Two corners give the true bounds only while the
    /// element is not rotated. An element without a node throws, so a missing one can't pass as an
    /// empty rectangle.
    /// </summary>
    private (Vector2 Min, Vector2 Max) ScreenRect(GameObject element)
    {
        _screen.Ui.Refresh();
        for (int i = 0; i < _screen.Ui.NodeCount; i++)
        {
            var node = _screen.Ui.GetNode(i);
            if (node.GameObject != element) continue;
            var a = Vector2.Transform(node.RectMin, node.ToScreen);
            var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }

    /// <summary>
    /// Both axes must overlap, and the comparisons are strict, so rectangles that only share an
    /// edge are clear of each other: X 0 to 10 against X 10 to 20 fails at 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void M_says_in_a_note_whether_the_sound_is_now_off_or_on_and_the_note_fades()
    {
        var keyboard = KeyboardInput.Install(_screen.World);
        var settings = _screen.App.Resolve<PlayerSettingsService>();
        void PressM()
        {
            // Down and up are queued together, and the two frames that follow give the game time
            // to act on them before anything is asserted.
            keyboard.Queue((int)Key.M, down: true);
            keyboard.Queue((int)Key.M, down: false);
            _screen.Step(2);
        }

        PressM();
        Assert.True(settings.Current.Muted);
        Assert.Equal(KeyboardShortcuts.SOUND_OFF_NOTE, Note.Shown);
        PressM();
        Assert.False(settings.Current.Muted);
        Assert.Equal(KeyboardShortcuts.SOUND_ON_NOTE, Note.Shown);
        // Waits out the full display and the fade, with 0.2 s to spare; only then must the text be
        // empty.
        _screen.StepSeconds(ScreenNote.SHOWN_SECONDS + ScreenNote.FADE_SECONDS + 0.2);
        Assert.Equal(string.Empty, Note.Shown);
    }

    // key pressed on the idle craft screen of a new game → what the note says (empty: nothing).
    [Theory]
    [InlineData(Key.E, "E: the new item can't be chosen now")]
    [InlineData(Key.S, "S: the equipped item can't be chosen now")]
    [InlineData(Key.F1, "")]                                // it opens the key list: that shows itself
    [InlineData(Key.Space, "")]                             // pressed at any moment: never a note
    [InlineData(Key.Escape, "")]
    public void A_key_that_finds_nothing_to_press_says_so_in_a_note(Key key, string said)
    {
        var keyboard = KeyboardInput.Install(_screen.World);
        keyboard.Queue((int)key, down: true);
        keyboard.Queue((int)key, down: false);
        _screen.Step(2);
        Assert.Equal(said, Note.Shown);
    }

    /// <summary>
    /// Each name must match a case label below, except "weaker item", which has none and reaches
    /// the default branch. A misspelt name would land there too and test the wrong dialog.
    /// </summary>
    public static TheoryData<string> Dialogs => new() { "forge", "settings", "keys", "statistics", "forge book", "offline", "craft result", "weaker item" };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_note_shown_over_a_dialog_keeps_clear_of_all_its_buttons(string which)
    {
        var dialogs = _screen.Scene.Resolve<IDialogManager>();
        GameObject panel;
        switch (which)
        {
            case "forge":
                _screen.OpenForge();
                panel = _screen.World.FindComponent<AnvilRider.Game.UI.TierDialog>(includeInactive: true)!.GameObject;
                break;
            case "settings":
                dialogs.Show(DialogType.Settings);
                panel = _screen.World.FindComponent<SettingsDialog>(includeInactive: true)!.GameObject;
                break;
            case "keys":
                dialogs.Show(DialogType.Keys);
                panel = _screen.World.FindComponent<KeysDialog>(includeInactive: true)!.GameObject;
                break;
            case "statistics":
                dialogs.Show(DialogType.Statistics);
                panel = _screen.World.FindComponent<AnvilRider.Game.Records.StatisticsDialog>(includeInactive: true)!.GameObject;
                break;
            case "forge book":
                dialogs.Show(DialogType.ForgeBook);
                panel = _screen.World.FindComponent<AnvilRider.Game.Records.ForgeBookDialog>(includeInactive: true)!.GameObject;
                break;
            case "offline":
                // This dialog is opened through the UI manager, as it needs a reward to show, not
                // just a dialog type.
                _screen.World.FindComponent<UIManager>(includeInactive: true)!.ShowOfflineEarningDialog(new OfflineReward(100, 2));
                panel = _screen.World.FindComponent<AnvilRider.Game.OfflineEarning.OfflineEarningDialog>(includeInactive: true)!.GameObject;
                break;
            case "craft result":
                _screen.Hammers.Add(1);
                _screen.CraftAndOpenDialog();
                panel = _screen.Dialog.DialogRoot!;
                break;
            default:
                _screen.Popup.Show(null);
                panel = _screen.Popup.GameObject;
                break;
        }
        // The dialog gets 0.6 s on screen before the note is shown, and the note one frame before
        // it is measured.
        _screen.StepSeconds(0.6);
        Note.Show("Auto-sold Rusty Longbow (Tier 1): +208 coins");
        _screen.Step(1);

        Assert.True(Note.IsDialogUp(), which);
        var note = ScreenRect(Note.Group!.GameObject);
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        // Without this check a panel with no buttons would pass, since the loop below would have
        // nothing to compare.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
            Assert.False(Overlap(note, ScreenRect(button.GameObject)), $"the note covers '{button.GameObject.Name}' of the {which} dialog");
        // The note itself draws over the dialog and its dimming: it comes later on the canvas.
        var pill = Note.Group.GameObject.Transform;
        // Sibling indexes compare only between children of one parent, so this climbs from the
        // panel to the ancestor that sits beside the pill. If there is none the climb ends at the
        // root, and the check for the same parent fails.
        var branch = panel.Transform;
        while (branch.Parent != null && branch.Parent != pill.Parent) branch = branch.Parent;
        Assert.Same(pill.Parent, branch.Parent);
        Assert.True(pill.SiblingIndex > branch.SiblingIndex, which);
    }

    [Fact]
    public void With_no_dialog_up_the_note_sits_just_above_the_craft_panel()
    {
        Note.Show("Sound off");
        _screen.Step(1);
        Assert.False(Note.IsDialogUp());
        var note = ScreenRect(Note.Group!.GameObject);
        // Screen pixels, y up: the craft panel's top is 770 above the bottom.
        Assert.InRange(note.Min.Y, 771f, 900f);
    }
}

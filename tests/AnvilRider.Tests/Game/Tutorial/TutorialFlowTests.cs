/*
 * Plays the tutorial's four steps (craft, equip, lab button, offline reward) in a running game and
 * checks the step index, the pointing hand, the dark cover, the saved progress and the analytics
 * lines. Start boots a game on the test's own data folder, so a second Start in the same test acts
 * as a restart from the saved state. CraftAndEquip moves the game forward, mostly until the
 * hammers run out or the lab button unlocks, and HandTipAfterGlide measures where the hand points.
 * The order of the tutorial calls matters, since a call that doesn't fit the current step is
 * ignored.
 */
using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Tests.Game.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Tutorial;

/// <summary>
/// The tutorial in the real game. Where a step waits on the craft panel, the test makes the calls
/// the panel makes (craft pressed, result dialog shown, equip, result dialog hidden); the HUD's own
/// buttons are tapped through the pointer.
/// </summary>
public sealed class TutorialFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a folder is shared by the
    /// games of one test but not between tests.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException is
        // dropped; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The fixed seed makes the crafted items repeat from run to run. The extra half second lets
    /// the battle's opening settle before a test looks at the HUD.
    /// </summary>
    private HudDriver Start(int seed = 12345)
    {
        var hud = new HudDriver(o => o with { Random = new AnvilRider.Platform.Randomness.SeededRandom(seed) }, dataFolder: _folder);
        hud.Game.RunUntilBattle();
        hud.Game.Host.StepSeconds(0.5);
        return hud;
    }

    private static TutorialManager Tutorial(HudDriver hud) => hud.Component<TutorialManager>();

    /// <summary>
    /// Keeps the order in which the lines were reported. The list belongs to one running game, so
    /// after a restart it starts empty.
    /// </summary>
    private static string[] TutorialLines(HudDriver hud) => hud.Analytics.Lines.Where(l => l.StartsWith("tutorial_", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Reads the container's own flag, which stays true while the hand switches between its raised
    /// and pressed pictures.
    /// </summary>
    private static bool HandShown(HudDriver hud) => Tutorial(hud).HandContainer!.GameObject.ActiveSelf;

    private static bool Dimmed(HudDriver hud) => Tutorial(hud).Blackout!.IsVisible;

    /// <summary>One craft as the panel plays it: press, result dialog shown, equip, result dialog hidden.</summary>
    private static void CraftAndEquip(HudDriver hud)
    {
        var tutorial = hud.Scene.Resolve<ITutorialManager>();
        var craft = hud.Scene.Resolve<ICraftService>();
        // This call comes before the craft and the equip call after the dialog, because an equip
        // reported during the craft step is ignored. The last call tells the tutorial that the
        // craft dialog has closed, which is when the offline step checks whether the hammers are
        // gone.
        tutorial.OnCraftStarted();
        var item = craft.Craft().Items[0];
        tutorial.OnEquipDialogShown();
        craft.SelectCraftedItem(item, out _);
        tutorial.OnEquipItem();
        tutorial.OnOfflineDialogUnlocked();
        hud.Game.Host.StepFrame();
    }

    /// <summary>Where the fingertip is while the hand taps: the end of its glide.</summary>
    private static Vector2 HandTipAfterGlide(HudDriver hud)
    {
        var tutorial = Tutorial(hud);
        hud.Game.Host.StepFrame();
        // The first loop waits out a tap already under way and the second waits for the next one
        // to begin, so the position is read as the finger comes down and not partway through a
        // tap. Each wait ends after 120 frames, and the assert then fails if the hand never came
        // down.
        for (int i = 0; i < 120 && tutorial.HandDown!.ActiveSelf; i++) hud.Game.Host.StepFrame();
        for (int i = 0; i < 120 && !tutorial.HandDown!.ActiveSelf; i++) hud.Game.Host.StepFrame();
        Assert.True(tutorial.HandDown!.ActiveSelf);
        return hud.PivotOnScreen(tutorial.HandContainer!.GameObject);
    }

    /// <summary>
    /// Walks through the whole tutorial in one run, with hammers topped up so that the lab button
    /// unlocks through filled slots and not through an empty hammer count.
    /// </summary>
    [Fact]
    public void A_new_game_goes_from_the_craft_step_to_the_end_as_the_player_acts()
    {
        using var hud = Start();
        var tutorial = Tutorial(hud);
        var hammers = hud.App.Resolve<IHammersService>();
        var lab = hud.Hud.LabButton!.GameObject;
        var offline = hud.Hud.OfflineEarningButton!.GameObject;

        // 1: the hand on the craft button, in the lower middle of the craft panel.
        Assert.Equal(TutorialProgress.StepCraftButton, tutorial.StepIndex);
        Assert.True(HandShown(hud));
        var tip = HandTipAfterGlide(hud);
        // The range is centred on 540, the middle of a 1080 wide screen. Screen y grows upwards
        // here, so 1920 minus y is the distance from the top: a tip at y 200 counts as 1720.
        Assert.InRange(tip.X, 340f, 740f);
        Assert.InRange(1920f - tip.Y, 1600f, 1820f);
        Assert.False(offline.ActiveInHierarchy);

        // 2: craft pressed; the hand waits for the result dialog.
        var craft = hud.Scene.Resolve<ICraftService>();
        hud.Scene.Resolve<ITutorialManager>().OnCraftStarted();
        var first = craft.Craft().Items[0];
        Assert.Equal(TutorialProgress.StepEquipItem, tutorial.StepIndex);
        // The new step is saved as soon as it is reached, before the item is equipped, so a quit
        // at this point would resume at the equip step.
        Assert.Equal(2, hud.Save.GetTutorialStepIndex());
        Assert.False(HandShown(hud));
        tutorial.OnEquipDialogShown();
        Assert.True(tutorial.IsOnEquipItemStep());
        // On the crafted item's card, alone in the middle of the result dialog.
        tip = HandTipAfterGlide(hud);
        Assert.InRange(tip.X, 330f, 750f);
        Assert.InRange(1920f - tip.Y, 520f, 1320f);
        craft.SelectCraftedItem(first, out _);
        tutorial.OnEquipItem();
        tutorial.OnOfflineDialogUnlocked();

        // 3: craft on until every slot is filled; the hammers never run out here.
        Assert.Equal(TutorialProgress.StepLabButton, tutorial.StepIndex);
        Assert.False(tutorial.IsLabButtonStepPassed());
        for (int i = 0; i < 200 && !hud.Hud.LabUnlockNotified; i++)
        {
            // Running out of hammers would unlock the lab button too. Topping up at 1, which makes
            // 6 before the craft, keeps the count above zero so that filled slots are what unlocks
            // it.
            if (hammers.Current == 1) hammers.Add(5);
            CraftAndEquip(hud);
        }
        Assert.True(lab.ActiveSelf);
        Assert.True(Dimmed(hud));
        Assert.True(offline.ActiveInHierarchy);
        // The lab button is drawn above the cover; the offline button waits under it for its step.
        var cover = tutorial.Blackout!.Transform;
        var holder = tutorial.OfflineDialogButtonContainer!.Transform;
        // Of two siblings the one with the higher index is drawn later, so on top. The tutorial
        // lifts the button of the current step over the cover and puts it back below when the step
        // ends.
        Assert.True(lab.Transform.SiblingIndex > cover.SiblingIndex);
        Assert.True(holder.SiblingIndex < cover.SiblingIndex);
        tip = HandTipAfterGlide(hud);
        Assert.True(hud.NodeOf(lab).Contains(tip), $"the hand ends at {tip}, not on the lab button");

        hud.Tap(lab);
        Assert.Equal(TutorialProgress.StepOfflineDialog, tutorial.StepIndex);
        Assert.True(lab.Transform.SiblingIndex < cover.SiblingIndex);
        Assert.True(hud.Component<DialogManager>().IsShown);
        // The forge dialog must be closed before the cover can be judged; 0.4 s gives it time to
        // go.
        hud.Scene.Resolve<IDialogManager>().Hide();
        hud.Game.Host.StepSeconds(0.4);
        Assert.False(Dimmed(hud));

        // 4: the hammers run out, then a craft dialog closes.
        tutorial.OnOfflineDialogUnlocked();
        // Hammers are left, so a closing craft dialog does not start the offline step. In the loop
        // below, the last craft leaves none, and the same call at the end of CraftAndEquip brings
        // up the hand.
        Assert.False(HandShown(hud));
        while (hammers.Current > 0) CraftAndEquip(hud);
        Assert.True(HandShown(hud));
        Assert.True(Dimmed(hud));
        tip = HandTipAfterGlide(hud);
        Assert.True(hud.NodeOf(offline).Contains(tip), $"the hand ends at {tip}, not on the offline button");
        Assert.True(holder.SiblingIndex > cover.SiblingIndex);

        // Opened and closed without collecting: the bonus stays offered and the step stays open.
        hud.Tap(offline);
        var dialog = hud.Component<OfflineEarningDialog>();
        Assert.True(dialog.IsVisible);
        Assert.Equal(20, dialog.TotalHammers);   // no time away yet, under a minute played
        Assert.Equal(TutorialProgress.StepOfflineDialog, tutorial.StepIndex);
        hud.Tap(dialog.CloseButton!.GameObject);
        hud.Game.Host.StepSeconds(0.6);
        Assert.False(dialog.IsVisible);
        // Closing the dialog pays nothing, so the count is still zero and the second opening
        // offers the same 20.
        Assert.Equal(0, hammers.Current);
        Assert.True(Dimmed(hud));

        hud.Tap(offline);
        Assert.Equal(20, dialog.TotalHammers);
        hud.Tap(dialog.Button!.GameObject);
        // Collecting, not opening, completes the step. The hammers go from 0 to 20 and the offline
        // button drops back under the cover.
        Assert.Equal(TutorialProgress.StepCompleted, tutorial.StepIndex);
        Assert.True(tutorial.IsLabButtonStepPassed());
        Assert.True(holder.SiblingIndex < cover.SiblingIndex);
        Assert.Equal(20, hammers.Current);
        Assert.False(HandShown(hud));
        // Completion is stored as 5, one past the last of the four steps.
        Assert.Equal(5, hud.Save.GetTutorialStepIndex());

        // Compares the whole list, so a second start reported for the offline step, for instance
        // when its dialog was reopened, would fail here.
        Assert.Equal(new[]
        {
            "tutorial_step_started 1", "tutorial_step_completed",
            "tutorial_step_started 2", "tutorial_step_completed",
            "tutorial_step_started 3", "tutorial_step_completed",
            "tutorial_step_started 4", "tutorial_step_completed",
        }, TutorialLines(hud));

        // The bonus is handed out once per run.
        Assert.Equal(0, hud.Scene.Resolve<ITutorialManager>().ConsumeOfflineTutorialHammerBonus());
        Assert.Empty(hud.Game.Log.Errors);
    }

    /// <summary>
    /// Covers the other way to the lab button: no hammers are added, so the count reaches zero and
    /// that unlocks it.
    /// </summary>
    [Fact]
    public void With_only_the_start_hammers_the_forge_opens_when_they_run_out_and_the_offline_step_follows_it()
    {
        using var hud = Start();
        var tutorial = Tutorial(hud);
        var hammers = hud.App.Resolve<IHammersService>();
        while (hammers.Current > 0) CraftAndEquip(hud);

        Assert.True(hud.Hud.LabUnlockNotified);
        Assert.Equal(TutorialProgress.StepLabButton, tutorial.StepIndex);
        hud.Tap(hud.Hud.LabButton!.GameObject);
        // The offline step starts under the forge dialog: its hand waits until the dialog is gone.
        Assert.Equal(TutorialProgress.StepOfflineDialog, tutorial.StepIndex);
        // The hammers are already gone when the tap moves to the offline step, so the step is due
        // at once, but the hand would point at a button under the dialog.
        Assert.True(hud.Component<TierDialog>().IsVisible);
        Assert.False(HandShown(hud));
        hud.Scene.Resolve<IDialogManager>().Hide();
        hud.Game.Host.StepSeconds(0.4);

        // No craft dialog closed in between: closing the forge dialog is enough to bring up the
        // waiting hand.
        Assert.True(HandShown(hud));
        Assert.True(Dimmed(hud));
        var tip = HandTipAfterGlide(hud);
        Assert.True(hud.NodeOf(hud.Hud.OfflineEarningButton!.GameObject).Contains(tip), $"the hand ends at {tip}, not on the offline button");
        hud.Tap(hud.Hud.OfflineEarningButton!.GameObject);
        Assert.Equal(20, hud.Component<OfflineEarningDialog>().TotalHammers);
        hud.Tap(hud.Component<OfflineEarningDialog>().Button!.GameObject);
        Assert.Equal(TutorialProgress.StepCompleted, tutorial.StepIndex);
    }

    [Fact]
    public void During_the_forge_step_the_other_hud_buttons_lie_dimmed_under_the_cover_and_take_no_press()
    {
        using var hud = Start();
        var tutorial = Tutorial(hud);
        var hammers = hud.App.Resolve<IHammersService>();
        while (hammers.Current > 0) CraftAndEquip(hud);
        Assert.Equal(TutorialProgress.StepLabButton, tutorial.StepIndex);
        Assert.True(Dimmed(hud));

        var offline = hud.Hud.OfflineEarningButton!.GameObject;
        Assert.True(offline.ActiveInHierarchy);
        foreach (var button in new[] { offline, hud.Find(ComfortsLayout.SETTINGS_BUTTON), hud.Find(ComfortsLayout.KEYS_BUTTON) })
        {
            // These buttons are not direct siblings of the cover; their parents are, so the
            // parent's index is compared. The lab button, checked at the end, is a sibling itself.
            Assert.True(button.Transform.Parent!.SiblingIndex < tutorial.Blackout!.Transform.SiblingIndex, $"'{button.Name}' is drawn above the cover");
            // The tap is aimed at the button but must stop at the cover, so neither the offline
            // dialog nor one shown through the dialog manager may open.
            hud.Tap(button);
            Assert.False(hud.Component<OfflineEarningDialog>().IsVisible);
            Assert.False(hud.Component<DialogManager>().IsShown);
        }
        Assert.Equal(TutorialProgress.StepLabButton, tutorial.StepIndex);
        Assert.True(hud.Hud.LabButton!.Transform.SiblingIndex > tutorial.Blackout!.Transform.SiblingIndex);
    }

    /// <summary>
    /// Three games run one after another on the same folder, and each must be disposed before the
    /// next starts, so that the next one reads finished saves.
    /// </summary>
    [Fact]
    public void A_restart_resumes_at_the_same_step_and_the_offline_step_waits_for_the_hammers_to_run_out_again()
    {
        using (var first = Start())
        {
            var hammers = first.App.Resolve<IHammersService>();
            while (!first.Hud.LabUnlockNotified)
            {
                // Same top-up as in the full run: the hammers must not reach zero, or the third
                // game would find none left and show the hand at once.
                if (hammers.Current == 1) hammers.Add(5);
                CraftAndEquip(first);
            }
            Assert.Equal(TutorialProgress.StepLabButton, Tutorial(first).StepIndex);
        }

        using (var second = Start())
        {
            var tutorial = Tutorial(second);
            Assert.Equal(TutorialProgress.StepLabButton, tutorial.StepIndex);
            Assert.True(second.Hud.LabButton!.GameObject.ActiveSelf);
            Assert.True(Dimmed(second));
            Assert.True(HandShown(second));
            Assert.True(second.Hud.LabButton.Transform.SiblingIndex > tutorial.Blackout!.Transform.SiblingIndex);
            // The new game reports the start of the resumed step again, but not the steps finished
            // before the restart.
            Assert.Equal(new[] { "tutorial_step_started 3" }, TutorialLines(second));

            second.Tap(second.Hud.LabButton.GameObject);
            Assert.Equal(TutorialProgress.StepOfflineDialog, tutorial.StepIndex);
        }

        using var third = Start();
        var again = Tutorial(third);
        Assert.Equal(TutorialProgress.StepOfflineDialog, again.StepIndex);
        // The saved count still holds hammers, so the resumed step stays quiet: the button is
        // there, but no hand points at it.
        Assert.False(HandShown(third));
        Assert.True(third.Hud.OfflineEarningButton!.GameObject.ActiveInHierarchy);
        // A craft dialog closing does nothing until the hammers run out in this run.
        again.OnOfflineDialogUnlocked();
        Assert.False(HandShown(third));
        // Before the hammers run out the bonus is not on offer, and asking for it returns 0
        // without completing the step.
        Assert.Equal(0, again.ConsumeOfflineTutorialHammerBonus());
        var hammersAgain = third.App.Resolve<IHammersService>();
        while (hammersAgain.Current > 0) CraftAndEquip(third);
        Assert.True(HandShown(third));
        // Taken directly here instead of through the dialog. The one call returns the 20 hammers
        // and completes the tutorial.
        Assert.Equal(20, again.ConsumeOfflineTutorialHammerBonus());
        Assert.Equal(TutorialProgress.StepCompleted, again.StepIndex);
    }

    /// <summary>
    /// Counterpart to the restart with hammers left: here the saved count is zero, so the offline
    /// step starts during loading without a craft dialog having to close.
    /// </summary>
    [Fact]
    public void A_quit_at_the_offline_step_with_no_hammers_left_points_at_the_reward_again_and_still_pays_the_bonus()
    {
        using (var first = Start())
        {
            var hammers = first.App.Resolve<IHammersService>();
            while (hammers.Current > 0) CraftAndEquip(first);
            first.Tap(first.Hud.LabButton!.GameObject);
            first.Scene.Resolve<IDialogManager>().Hide();
            first.Game.Host.StepSeconds(0.4);
            Assert.Equal(TutorialProgress.StepOfflineDialog, Tutorial(first).StepIndex);
        }

        using var second = Start();
        var tutorial = Tutorial(second);
        Assert.Equal(TutorialProgress.StepOfflineDialog, tutorial.StepIndex);
        Assert.True(HandShown(second));
        Assert.True(Dimmed(second));
        second.Tap(second.Hud.OfflineEarningButton!.GameObject);
        // The first game ended before the bonus was collected, so the second still owes the full
        // 20.
        Assert.Equal(20, second.Component<OfflineEarningDialog>().TotalHammers);
        second.Tap(second.Component<OfflineEarningDialog>().Button!.GameObject);
        Assert.Equal(TutorialProgress.StepCompleted, tutorial.StepIndex);
        Assert.False(Dimmed(second));
    }

    /// <summary>
    /// The saved value is clamped to 1 through 5: -1 and 0 become the craft step, 7 becomes
    /// completed, and 2 and 4 stay as they are. No row loads 3, which can show its hand right after
    /// a restart once the lab button is unlocked.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 5)]
    public void A_saved_step_out_of_range_loads_as_the_nearest_step(int saved, int loaded)
    {
        // The first game is disposed at the end of this statement, before the second one reads the
        // folder.
        using (var first = Start()) first.Save.SetTutorialStepIndex(saved);
        using var second = Start();
        var tutorial = Tutorial(second);
        Assert.Equal(loaded, tutorial.StepIndex);
        // True for the rows that load 4 and 5, since the lab step counts as passed once the index
        // lies beyond it.
        Assert.Equal(loaded > TutorialProgress.StepLabButton, tutorial.IsLabButtonStepPassed());
        Assert.Equal(loaded == TutorialProgress.StepEquipItem, tutorial.IsOnEquipItemStep());
        // Only the craft step starts on its own; the equip step waits for the crafted-item dialog.
        Assert.Equal(loaded == TutorialProgress.StepCraftButton, HandShown(second));
    }

    [Fact]
    public void A_dialog_opened_over_a_step_hides_the_hand_until_it_has_closed_and_the_hand_comes_back_on_the_same_path()
    {
        using var hud = Start();
        var tutorial = Tutorial(hud);
        var settings = hud.Component<SettingsDialog>();
        var keys = hud.Component<KeysDialog>();

        // Step 1: the settings open from the gear, above the craft button the hand points at.
        hud.Tap(hud.Find(ComfortsLayout.SETTINGS_BUTTON));
        Assert.True(settings.IsVisible);
        Assert.False(HandShown(hud));
        // Two seconds would be enough for the hand to come back by itself, so this shows that it
        // waits for the close and not for a timer.
        hud.Game.Host.StepSeconds(2);
        Assert.False(HandShown(hud));
        hud.Tap(settings.Button!.GameObject);
        Assert.False(settings.IsVisible);
        Assert.True(HandShown(hud));
        var tip = HandTipAfterGlide(hud);
        Assert.InRange(tip.X, 340f, 740f);
        Assert.InRange(1920f - tip.Y, 1600f, 1820f);

        // Step 2: the crafted-item dialog is the step's own, so the hand points into it; the key
        // list opened over it hides the hand, and closing it brings the hand back onto the card.
        hud.Scene.Resolve<ITutorialManager>().OnCraftStarted();
        // No item is really crafted; the tutorial is merely told that the dialog is shown, and
        // that is enough for it to point at the card's place.
        tutorial.OnEquipDialogShown();
        Assert.True(HandShown(hud));
        hud.Tap(hud.Find(ComfortsLayout.KEYS_BUTTON));
        Assert.True(keys.IsVisible);
        Assert.False(HandShown(hud));
        // A step start under a dialog is reported, and the hand still waits.
        tutorial.OnEquipDialogShown();
        Assert.False(HandShown(hud));
        hud.Tap(keys.Button!.GameObject);
        tip = HandTipAfterGlide(hud);
        Assert.InRange(1920f - tip.Y, 520f, 1320f);

        // The hand's return is not a new start of the step.
        Assert.Equal(new[] { "tutorial_step_started 1", "tutorial_step_completed", "tutorial_step_started 2", "tutorial_step_started 2" }, TutorialLines(hud));

        // A step completed under a dialog leaves no hand behind when the dialog closes.
        hud.Tap(hud.Find(ComfortsLayout.SETTINGS_BUTTON));
        // The equip step ends while the settings lie over it. The next step waits for the lab
        // button, so there is nothing left to point at when the settings close.
        tutorial.OnEquipItem();
        hud.Tap(settings.Button!.GameObject);
        hud.Game.Host.StepSeconds(0.5);
        Assert.False(HandShown(hud));
        Assert.Empty(hud.Game.Log.Errors);
    }

    [Fact]
    public void The_crafted_item_dialog_shown_twice_shows_the_hand_and_reports_the_start_twice_and_an_early_equip_is_ignored()
    {
        using var hud = Start();
        var tutorial = Tutorial(hud);
        // Still on the craft step, so the call changes neither the index nor the analytics: the
        // list below holds no extra completed line.
        tutorial.OnEquipItem();
        Assert.Equal(TutorialProgress.StepCraftButton, tutorial.StepIndex);

        tutorial.OnCraftStarted();
        tutorial.OnEquipDialogShown();
        tutorial.OnEquipDialogShown();
        Assert.True(HandShown(hud));
        // Each report of the dialog writes its own start line, so step 2 appears twice although it
        // is completed by neither.
        Assert.Equal(new[] { "tutorial_step_started 1", "tutorial_step_completed", "tutorial_step_started 2", "tutorial_step_started 2" }, TutorialLines(hud));
    }
}

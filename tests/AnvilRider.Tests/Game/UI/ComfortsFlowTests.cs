/*
 * Runs the composed game headless with a windowless desktop and plays its comfort features: the
 * settings dialog, the keys, fullscreen, moving a save through the clipboard, the title alert and
 * the remembered window place. The constructor hands the desktop to the harness and then installs
 * the UI and the keyboard on that harness's world, so taps and keys act on the running game. Tests
 * first call RunUntilBattle, except for the case that presses a key on the loading screen. They
 * then act through Tap, Press or a service and compare dialog texts, settings and stored data.
 */
using AnvilRider.Game.Desktop;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Settings;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>The settings dialog, the keys and the window's alert in the real composition.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class ComfortsFlowTests : IDisposable
{
    /// <summary>
    /// The game gets this same instance, so a test can set the focus, the clipboard and the
    /// window's place here and read back what the game did to the title and fullscreen.
    /// </summary>
    private readonly WindowlessDesktop _desktop = new();
    private readonly KeyboardInput _keyboard;
    private readonly UiSystem _ui;
    private readonly GameHarness _game;

    public ComfortsFlowTests()
    {
        _game = new GameHarness(o => o with { DesktopWindow = _desktop });
        _ui = UiSystem.Install(_game.Host.World);
        _ui.SetScreenSize(1080, 1920);
        _keyboard = KeyboardInput.Install(_game.Host.World);
    }

    // Until the loading screen has faded it still takes every click.
    private void RunUntilBattle()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The world and the dialogs are looked up at each use, hidden ones included. A test that
    /// restarts the scene therefore goes on with the dialogs that exist afterwards, where a kept
    /// reference could be stale.
    /// </summary>
    private World World => _game.Host.World;
    private DialogManager Dialogs => World.FindComponent<DialogManager>(includeInactive: true)!;
    private SettingsDialog Settings => World.FindComponent<SettingsDialog>(includeInactive: true)!;
    private KeysDialog KeyList => World.FindComponent<KeysDialog>(includeInactive: true)!;
    private TierDialog Forge => World.FindComponent<TierDialog>(includeInactive: true)!;
    private PlayerSettingsService PlayerSettings => _game.App.ApplicationScope.Resolve<PlayerSettingsService>();

    /// <summary>
    /// A name that is not found throws here with that name, so a missing button does not surface
    /// later as a puzzling assertion.
    /// </summary>
    private void Tap(string name) => Tap(World.Find(name) ?? throw new InvalidOperationException($"No '{name}' is shown."));

    private void Tap(GameObject element) => UiTestPointer.Tap(_ui, _game.Host, element);

    /// <summary>
    /// Both edges of the key are queued before one frame is stepped, so the press must be noticed
    /// although the key is up again by the end of that frame. The further 0.4 s let whatever the
    /// key started settle before the caller looks.
    /// </summary>
    private void Press(Key key)
    {
        _keyboard.Queue((int)key, down: true);
        _keyboard.Queue((int)key, down: false);
        _game.Host.StepFrame();
        _game.Host.StepSeconds(0.4);
    }

    /// <summary>
    /// Gives the same words as the table of the key test. The forge is asked first, so it would win
    /// if two dialogs were visible at once.
    /// </summary>
    private string Shown() =>
        Forge.IsVisible ? "forge" : Settings.IsVisible ? "settings" : KeyList.IsVisible ? "keys" : "none";

    [Fact]
    public void The_gear_opens_the_settings_whose_buttons_change_and_store_each_setting()
    {
        RunUntilBattle();
        Tap(ComfortsLayout.SETTINGS_BUTTON);
        Assert.True(Settings.IsVisible);
        Assert.Equal("80%", Settings.VolumeText!.Text);

        // One tap takes a tenth off the volume: 80% becomes 70%, stored as 0.7.
        Tap(Settings.VolumeDown!.GameObject);
        Tap(Settings.MuteButton!.GameObject);
        Tap(Settings.MotionButton!.GameObject);
        // Each tap moves on to the next speed, and the second one lands on Instant.
        Tap(Settings.SpeedButton!.GameObject);
        Tap(Settings.SpeedButton!.GameObject);
        Tap(Settings.AutoSellButton!.GameObject);
        Tap(Settings.TierUp!.GameObject);
        Tap(Settings.FullscreenButton!.GameObject);

        var expected = new PlayerSettings
        {
            Volume = 0.7f, Muted = true, ReducedMotion = true, CraftSpeed = CraftSpeed.Instant, AutoSellEnabled = true, AutoSellBelowTier = 4,
            Fullscreen = true,
        };
        // The settings are compared as a whole, so a tap that also changed something not listed
        // above would fail too.
        Assert.Equal(expected, PlayerSettings.Current);
        Assert.True(_desktop.IsFullscreen);
        Assert.Equal("Fullscreen", Settings.FullscreenText!.Text);
        Assert.Equal("70%", Settings.VolumeText.Text);
        Assert.Equal("Instant", Settings.SpeedText!.Text);

        // A second store opened on the same folder reads what was really written, not what the
        // running service holds in memory.
        var stored = new StoredSettings(_game.DataFolder, new AnvilRider.Platform.Logging.CapturingLog())
            .GetString(PlayerSettingsService.SETTINGS_KEY);
        Assert.Equal(PlayerSettingsJson.Write(expected), stored);

        Tap(Settings.Button!.GameObject);
        Assert.False(Dialogs.IsShown);
    }

    // key, what is open when it is pressed, what is open afterwards
    [Theory]
    [InlineData(Key.F, "loading", "none")]      // the loading screen covers the forge button
    [InlineData(Key.F, "none", "none")]         // a new game: the lab button is not revealed yet
    [InlineData(Key.F1, "none", "keys")]
    [InlineData(Key.F, "settings", "settings")] // under the blackout the forge button is out of reach
    [InlineData(Key.F1, "forge", "forge")]
    [InlineData(Key.Escape, "settings", "none")]
    [InlineData(Key.Escape, "forge", "none")]
    [InlineData(Key.Escape, "keys", "none")]
    [InlineData(Key.Escape, "none", "none")]
    [InlineData(Key.Space, "settings", "settings")] // nothing to confirm: the craft button is covered
    [InlineData(Key.A, "none", "none")]
    public void A_key_does_what_clicking_its_button_would_do_and_nothing_where_a_click_could_not(Key key, string before, string after)
    {
        // Three frames are too few for the loading screen to go away, and that case needs it still
        // in front.
        if (before != "loading") RunUntilBattle();
        else _game.Host.StepFrames(3);
        // The dialog is opened through the manager, not by a click, so the case depends only on
        // the key under test. "none" and "loading" open nothing.
        switch (before)
        {
            case "forge": Dialogs.Show(DialogType.Tier); break;
            case "settings": Dialogs.Show(DialogType.Settings); break;
            case "keys": Dialogs.Show(DialogType.Keys); break;
        }
        _game.Host.StepSeconds(0.5);

        Press(key);

        Assert.Equal(after, Shown());
        // The manager's own state must agree with what is visible. A dialog that closed but was
        // still counted as shown would pass the check above and fail here.
        Assert.Equal(after != "none", Dialogs.IsShown);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_and_Alt_Enter_crafts_nothing()
    {
        RunUntilBattle();
        var hammers = _game.App.ApplicationScope.Resolve<IHammersService>();
        // A craft spends one hammer, so an unchanged count shows that nothing was crafted.
        int before = hammers.Current;

        Press(Key.F11);
        Assert.True(PlayerSettings.Current.Fullscreen);
        Assert.True(_desktop.IsFullscreen);

        // A quick chord, all in one frame, as a keyboard macro or a fast hand sends it.
        _keyboard.Queue((int)Key.LeftAlt, down: true);
        // Enter goes down while Alt is held, yet both are up by the end of the frame. Looking only
        // at the state at the frame's end would miss the chord, or take it for Enter alone.
        _keyboard.Queue((int)Key.Enter, down: true);
        _keyboard.Queue((int)Key.Enter, down: false);
        _keyboard.Queue((int)Key.LeftAlt, down: false);
        _game.Host.StepFrame();
        // Three seconds leave time for a craft started by mistake to spend its hammer before the
        // count is compared.
        _game.Host.StepSeconds(3);
        // F11 had switched fullscreen on, so a chord handled once switches it off. Handled twice
        // it would still be on.
        Assert.False(PlayerSettings.Current.Fullscreen);
        Assert.False(_desktop.IsFullscreen);
        Assert.Equal(before, hammers.Current);

        // Enter alone still crafts.
        Press(Key.Enter);
        Assert.Equal(before - 1, hammers.Current);
    }

    [Fact]
    public void M_mutes_and_unmutes_whatever_is_open()
    {
        RunUntilBattle();
        Press(Key.M);
        Assert.True(PlayerSettings.Current.Muted);
        // The second M is pressed with the forge open, where the forge and keys shortcuts do
        // nothing.
        Dialogs.Show(DialogType.Tier);
        Press(Key.M);
        Assert.False(PlayerSettings.Current.Muted);
    }

    [Fact]
    public void Paste_save_refuses_a_bad_clipboard_and_a_confirmed_good_one_replaces_the_game_and_restarts_the_scene()
    {
        RunUntilBattle();
        var coins = _game.App.ApplicationScope.Resolve<ICoinsService>();
        var store = _game.App.ApplicationScope.Resolve<StoredSettings>();
        // Adding the difference makes the total exactly 5000, whatever a new game starts with.
        coins.Add(5000 - coins.Current);
        Dialogs.Show(DialogType.Settings);
        _game.Host.StepSeconds(0.5);

        Tap(Settings.CopyButton!.GameObject);
        Assert.Equal(SaveTransferService.COPIED_MESSAGE, Settings.MessageText!.Text);
        string copied = _desktop.PasteText();
        Assert.StartsWith(SaveTransfer.PREFIX, copied);

        // The running game now has 5777 coins and the copied text 5000, so every later check can
        // tell which of the two games it sees.
        coins.Add(777);
        string saveBefore = store.GetString(SaveService.SAVE_KEY);
        // Changes only the last character: a '0' becomes '1' and anything else becomes '0', so the
        // text is sure to differ from the copied one.
        _desktop.CopyText(copied[..^1] + (copied[^1] == '0' ? '1' : '0'));
        Tap(Settings.PasteButton!.GameObject);
        Assert.Equal(SaveTransfer.CHECKSUM_MESSAGE, Settings.MessageText.Text);
        Assert.False(Settings.IsConfirming);
        Assert.Equal(5777, coins.Current);
        // A refused paste must leave the stored save exactly as it was, not merely the coins in
        // play.
        Assert.Equal(saveBefore, store.GetString(SaveService.SAVE_KEY));

        _desktop.CopyText(copied);
        Tap(Settings.PasteButton.GameObject);
        Assert.True(Settings.IsConfirming);
        // The question says what each game holds.
        Assert.StartsWith("Replace your game (5777 coins, ", Settings.MessageText.Text);
        Assert.Contains("with the pasted one (5000 coins, ", Settings.MessageText.Text);
        // Asking the question must not touch the game yet; the replacement waits for the answer.
        Assert.Equal(5777, coins.Current);
        // Space confirms the focused choice, as the "Replace" button would.
        Press(Key.Space);
        // The scene restarts after the confirmation, so four seconds pass before the new one is
        // examined.
        _game.Host.StepSeconds(4);

        Assert.Equal(5000, coins.Current);
        Assert.False(Dialogs.IsShown || Settings.IsVisible);
        // The backup is the game as it was at the question, not the older save.
        Assert.StartsWith("{\"Coins\":5777,", store.GetString(SaveTransfer.BACKUP_KEY));
        // The settings button has to exist again, which shows that the restarted scene was built
        // through to its screen.
        Assert.NotNull(World.Find(ComfortsLayout.SETTINGS_BUTTON));
        Assert.Empty(_game.Log.Errors);

        // "Restore the previous game" brings the replaced game back, and keeps this one in its place.
        Dialogs.Show(DialogType.Settings);
        _game.Host.StepSeconds(0.5);
        Tap(Settings.RestoreButton!.GameObject);
        Assert.True(Settings.IsConfirming);
        Assert.StartsWith("Bring back the previous game (5777 coins, ", Settings.MessageText.Text);
        Tap(Settings.Confirm!.Yes!.GameObject);
        _game.Host.StepSeconds(4);
        // The two games have changed places: 5777 is in play and 5000 is in the backup, so a
        // restore can itself be undone.
        Assert.Equal(5777, coins.Current);
        Assert.StartsWith("{\"Coins\":5000,", store.GetString(SaveTransfer.BACKUP_KEY));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void Paste_save_refuses_a_save_that_a_load_would_correct_and_names_the_change()
    {
        RunUntilBattle();
        var store = _game.App.ApplicationScope.Resolve<StoredSettings>();
        Dialogs.Show(DialogType.Settings);
        _game.Host.StepSeconds(0.5);
        Tap(Settings.CopyButton!.GameObject);
        // The game's own save is the starting point, so the fields changed below are the only odd
        // thing about the pasted one.
        var data = SaveDataJson.Read(store.GetString(SaveService.SAVE_KEY));
        data.IsTierUpgradeInProgress = true;
        data.TierUpgradeRemainingSeconds = 1e30f;
        // Encoding the altered save in the ordinary way gives it a matching checksum. The refusal
        // must therefore come from the value inside, unlike the bad clipboard of the previous
        // test.
        _desktop.CopyText(SaveTransfer.Encode(SaveDataJson.Write(data)));
        string saveBefore = store.GetString(SaveService.SAVE_KEY);

        Tap(Settings.PasteButton!.GameObject);

        Assert.False(Settings.IsConfirming);
        Assert.StartsWith(SaveTransfer.CHANGED_MESSAGE_PREFIX + "'TierUpgradeRemainingSeconds' holds 1E+30", Settings.MessageText!.Text);
        Assert.Equal(saveBefore, store.GetString(SaveService.SAVE_KEY));
    }

    [Fact]
    public void Restore_the_previous_game_without_one_says_so_and_changes_nothing()
    {
        RunUntilBattle();
        Dialogs.Show(DialogType.Settings);
        _game.Host.StepSeconds(0.5);

        // No game has been replaced yet in this run, so there is no backup to bring back.
        Tap(Settings.RestoreButton!.GameObject);

        Assert.False(Settings.IsConfirming);
        Assert.Equal(SaveTransfer.NO_BACKUP_MESSAGE, Settings.MessageText!.Text);
    }

    /// <summary>The element's laid-out rectangle on screen (pixels, y up).</summary>
    private (float Left, float Bottom, float Right, float Top) Bounds(GameObject element)
    {
        // The layout is brought up to date first, since a tap just before may have shown, hidden
        // or moved parts.
        _ui.Refresh();
        for (int i = 0; i < _ui.NodeCount; i++)
        {
            var node = _ui.GetNode(i);
            if (node.GameObject != element) continue;
            var a = System.Numerics.Vector2.Transform(node.RectMin, node.ToScreen);
            // Two opposite corners are transformed and then sorted, so the result is right even if
            // the transform flips an axis. For a rotated element two corners would not be enough.
            var b = System.Numerics.Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
            return (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        }
        // An element without a node gets an exception, not an empty rectangle that could slip
        // through the gap checks.
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }

    // What the save's part shows, and whether its message and question are there.
    [Theory]
    [InlineData("opened", false, false)]
    [InlineData("copied", true, false)]
    [InlineData("asking", true, true)]
    [InlineData("cancelled", false, false)]
    public void The_settings_panel_fits_what_it_shows_with_no_empty_space_between_its_parts(string state, bool message, bool question)
    {
        RunUntilBattle();
        Dialogs.Show(DialogType.Settings);
        _game.Host.StepSeconds(0.5);
        var panel = Settings.GameObject;
        GameObject Part(string name) => panel.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"No '{name}' in the settings.");
        // Taken before anything is added, to show at the end that the panel grew without pushing
        // this row away.
        float soundTop = Bounds(Part("Sound")).Top;

        // The states build on each other. Copying leaves a valid save in the clipboard, so pasting
        // it leads to the question, and "cancelled" then answers no.
        if (state != "opened") Tap(Settings.CopyButton!.GameObject);
        if (state is "asking" or "cancelled") Tap(Settings.PasteButton!.GameObject);
        if (state == "cancelled") Tap(Settings.Confirm!.No!.GameObject);
        Assert.Equal(question, Settings.IsConfirming);

        // The order matters: it is the expected order from top to bottom. The message and the
        // question, when present, come after "Record" and before the keys button.
        var parts = new List<GameObject> { Part("Sound"), Part("Motion"), Part("CraftSpeed"), Part("Edges"), Part("AutoSell"), Part("AutoSellHint"), Part("Display"), Part("Save"), Part("PreviousGame"), Part("Record") };
        var messagePart = Settings.MessageText!.GameObject;
        // A message object that is active but holds no text counts as no message.
        Assert.Equal(message, messagePart.ActiveInHierarchy && Settings.MessageText.Text.Length > 0);
        if (message) parts.Add(messagePart);
        Assert.Equal(question, Settings.Confirm!.GameObject.ActiveInHierarchy);
        if (question) parts.Add(Settings.Confirm.GameObject);
        parts.Add(Settings.KeysButton!.GameObject);

        // Top to bottom, each part just below the one before: no overlap and no hole.
        for (int i = 1; i < parts.Count; i++)
        {
            // With y pointing up, the gap is the upper part's bottom minus the lower part's top. A
            // bottom at 500 above a top at 480 gives 20, which passes; a negative gap is an
            // overlap and one above 60 a hole.
            float gap = Bounds(parts[i - 1]).Bottom - Bounds(parts[i]).Top;
            Assert.True(gap is >= 0f and <= 60f, $"{gap} between '{parts[i - 1].Name}' and '{parts[i].Name}'");
        }
        // The panel ends a margin below the last part, and the rows stay where they were.
        var box = Bounds(panel);
        var last = Bounds(parts[^1]);
        Assert.InRange(last.Bottom - box.Bottom, 20f, 80f);
        Assert.True(box.Top > Bounds(parts[0]).Top);
        Assert.Equal(soundTop, Bounds(Part("Sound")).Top, 1);
        foreach (var part in parts) Assert.InRange(Bounds(part).Left, box.Left, box.Right);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void A_forge_upgrade_finished_out_of_focus_is_told_in_the_title_until_the_window_has_the_focus_again()
    {
        RunUntilBattle();
        var forge = _game.App.ApplicationScope.Resolve<ITierUpgradeService>();

        // Half a second is left on an upgrade in progress, and the tick of one second carries it
        // past the end.
        forge.LoadTimerState(0.5f, true);
        forge.Tick(1f);
        // With the focus on the window the player can see the forge, so neither the title nor the
        // attention count may change.
        Assert.Equal(_desktop.NormalTitle, _desktop.Title);
        Assert.Equal(0, _desktop.AttentionRequests);

        _desktop.IsFocused = false;
        forge.LoadTimerState(0.5f, true);
        forge.Tick(1f);
        // The alert shows in the title only after the world has stepped, so frames run before the
        // check.
        _game.Host.StepFrames(2);
        Assert.Equal(_desktop.NormalTitle + DesktopAttention.FORGE_READY_TITLE_SUFFIX, _desktop.Title);
        Assert.Equal(1, _desktop.AttentionRequests);

        _desktop.IsFocused = true;
        _game.Host.StepFrames(2);
        Assert.Equal(_desktop.NormalTitle, _desktop.Title);
    }

    [Fact]
    public void The_windows_place_is_remembered_at_the_quit()
    {
        RunUntilBattle();
        _desktop.Place(new WindowPlacement(12, 34, 600, 1000));
        _game.Host.Quit();

        // A new service on the same folder stands in for the next start of the game. It knows only
        // what the quit wrote.
        var settings = new PlayerSettingsService(new StoredSettings(_game.DataFolder, new AnvilRider.Platform.Logging.CapturingLog()),
            _game.Host.World.Clock, new AnvilRider.Platform.Logging.CapturingLog());
        settings.Load();
        Assert.Equal(new WindowPlacement(12, 34, 600, 1000), settings.Current.Window);
    }

    [Fact]
    public void Steady_frames_with_the_keys_listening_allocate_nothing()
    {
        RunUntilBattle();
        // The time after the battle begins is let pass first, so one-time work does not count as
        // allocation of a steady frame.
        _game.Host.StepSeconds(2);
        Assert.Equal(0, Allocations.LeastOf(5, () => _game.Host.StepFrames(20)));
        // A key with nothing to press looks the buttons up without allocating either.
        Assert.Equal(0, Allocations.LeastOf(5, () =>
        {
            _keyboard.Queue((int)Key.E, down: true);
            _keyboard.Queue((int)Key.E, down: false);
            _game.Host.StepFrames(2);
        }));
    }
}

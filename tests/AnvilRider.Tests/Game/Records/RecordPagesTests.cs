/*
 * Opens the statistics and the forge book in a running game by queued keys and taps, and checks
 * the texts, colours and choice they show. Each test has a game of its own and must run it to the
 * battle before it looks up a dialog. Records are put in as events on the bus or set directly on
 * the service, and then read back from the dialogs' elements. The class belongs to an xUnit
 * collection, whose tests do not run in parallel with each other, which matters for the
 * measurement of allocations.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Records;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.Comforts;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Records;

/// <summary>The statistics and the forge book on the screen of the real composition.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class RecordPagesTests : IDisposable
{
    private readonly KeyboardInput _keyboard;
    private readonly UiSystem _ui;
    private readonly GameHarness _game;

    public RecordPagesTests()
    {
        _game = new GameHarness();
        // The screen and the keyboard are installed in the world before any test steps a frame.
        _ui = UiSystem.Install(_game.Host.World);
        _ui.SetScreenSize(1080, 1920);
        _keyboard = KeyboardInput.Install(_game.Host.World);
    }

    public void Dispose() => _game.Dispose();

    private World World => _game.Host.World;
    private DialogManager Dialogs => World.FindComponent<DialogManager>(includeInactive: true)!;
    /// <summary>
    /// Inactive objects are searched too, so the dialog is also found while it is closed.
    /// </summary>
    private ForgeBookDialog Book => World.FindComponent<ForgeBookDialog>(includeInactive: true)!;
    private StatisticsDialog Statistics => World.FindComponent<StatisticsDialog>(includeInactive: true)!;
    private SettingsDialog Settings => World.FindComponent<SettingsDialog>(includeInactive: true)!;
    /// <summary>
    /// Resolved at each use and not kept, so the test that applies a save reads what the scope
    /// holds afterwards.
    /// </summary>
    private PlayerRecordService Records => _game.App.ApplicationScope.Resolve<PlayerRecordService>();

    private void RunUntilBattle()
    {
        _game.RunUntilBattle();
        _game.Host.StepSeconds(0.5);
    }

    private void Tap(GameObject element) => UiTestPointer.Tap(_ui, _game.Host, element);

    private void Press(Key key)
    {
        // Down and up are queued before the same frame, so the key is not left held for the frames
        // that follow. The 0.4 seconds give the page time to react.
        _keyboard.Queue((int)key, down: true);
        _keyboard.Queue((int)key, down: false);
        _game.Host.StepFrame();
        _game.Host.StepSeconds(0.4);
    }

    /// <summary>
    /// The record pages are asked before the settings, so a page opened from the settings reports
    /// its own name even if both are visible.
    /// </summary>
    private string Shown() => Book.IsVisible ? "book" : Statistics.IsVisible ? "statistics" : Settings.IsVisible ? "settings" : "none";

    // how the page is opened, which page it is
    [Theory]
    [InlineData("key", "statistics")]
    [InlineData("key", "book")]
    [InlineData("hud", "statistics")]
    [InlineData("hud", "book")]
    [InlineData("settings", "statistics")]
    [InlineData("settings", "book")]
    public void Each_page_opens_by_its_key_its_button_and_from_the_settings_and_closes_with_Esc(string how, string page)
    {
        RunUntilBattle();
        bool book = page == "book";
        switch (how)
        {
            case "key": Press(book ? Key.B : Key.T); break;
            case "hud": Tap(World.Find(book ? RecordsLayout.BOOK_BUTTON : RecordsLayout.STATISTICS_BUTTON)!); break;
            case "settings":
                // This way takes two taps, since the page's button sits inside the settings
                // dialog.
                Tap(World.Find(ComfortsLayout.SETTINGS_BUTTON)!);
                Tap((book ? Settings.BookButton : Settings.StatisticsButton)!.GameObject);
                break;
        }
        _game.Host.StepSeconds(0.5);
        Assert.Equal(page, Shown());

        // Under the blackout the other page's button is out of reach.
        Press(book ? Key.T : Key.B);
        Assert.Equal(page, Shown());

        Press(Key.Escape);
        _game.Host.StepSeconds(0.5);
        // One Esc has to be enough on each way in: a page opened from the settings must not leave
        // the settings showing.
        Assert.Equal("none", Shown());
        Assert.False(Dialogs.IsShown);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void The_book_shows_what_was_forged_on_its_owners_page_and_moves_its_choice_by_keys()
    {
        RunUntilBattle();
        var database = _game.App.SceneScope!.Resolve<ItemDatabaseSO>();
        var bus = _game.App.ApplicationScope.Resolve<IGameEventBus>();
        // Takes the first item with this look; an empty result would throw here, before anything
        // is checked.
        var head = ItemInstanceBuilder.Create(database.Get(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier3, ItemVariant.Variant2)[0], 4);
        // Two crafts of one look give a count of two but only one look forged.
        bus.Raise(new ItemCraftedEvent(head, false, 1));
        bus.Raise(new ItemCraftedEvent(head, false, 1));
        Press(Key.B);
        _game.Host.StepSeconds(0.5);

        // Only the page's grid is built: one slot's ten tiers by five looks.
        var cells = new List<BookCellView>();
        World.FindComponents(cells, includeInactive: true);
        Assert.Equal(50, cells.Count);
        // 1 of 550 is 0.18%, which is shown as 0%.
        Assert.Equal("1 of 550 looks forged (0%)", Book.Summary!.Text);
        // At 50 looks a slot, 250 stands for five slots and 150 for three.
        Assert.Equal("0/250", Book.OwnerTabs[0].Figure!.Text);
        Assert.Equal("1/150", Book.OwnerTabs[1].Figure!.Text);

        Tap(Book.OwnerTabs[1].Button!.GameObject);
        // Choosing an owner's tab lands on Body, and the Tab key then moves on to Head, where the
        // crafted item belongs.
        Assert.Equal(ItemType.Body, Book.SlotType);
        Press(Key.Tab);
        Assert.Equal(ItemType.Head, Book.SlotType);
        // Rows are tiers and columns are looks, both from zero: row 2 is Tier3 and column 1 is
        // Variant2.
        var cell = Book.Cells[2 * ForgeBookDialog.COLUMNS + 1];
        Assert.Equal(CraftTierLooks.Get(ItemTier.Tier3)!.BackColor, cell.Back!.Color);
        Assert.Equal("\u00d72", cell.Count!.Text);
        // A look that was not forged hides its count instead of showing a zero.
        Assert.False(Book.Cells[0].Count!.GameObject.ActiveSelf);

        // From cell 0, two steps down add two rows and one step right adds a column, which ends on
        // the crafted look.
        Book.Select(0);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal(2 * ForgeBookDialog.COLUMNS + 1, Book.Selected);
        Assert.StartsWith(head.Definition.ItemName + "  \u00b7  Tier 3", Book.DetailName!.Text);
        Assert.EndsWith(", twice", Book.DetailInfo!.Text);
        Press(Key.Up);
        // One row up is the same look in Tier2, which was never crafted.
        Assert.Equal("Not forged yet", Book.DetailInfo.Text);
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void The_statistics_show_the_records_figures_and_its_best_items()
    {
        RunUntilBattle();
        Records.Statistics.WavesWon = 1234;
        // 3 hours and 7 minutes are 11220 seconds. The check below compares only the start of the
        // text, so what follows the minutes is left open.
        Records.AddPlayedSeconds(3 * 3600 + 7 * 60);
        var database = _game.App.SceneScope!.Resolve<ItemDatabaseSO>();
        var ring = ItemInstanceBuilder.Create(database.Get(ItemOwnerType.Player, ItemType.Regen, ItemTier.Tier6, ItemVariant.Variant3)[0], 17);
        _game.App.ApplicationScope.Resolve<IGameEventBus>().Raise(new ItemCraftedEvent(ring, false, 1));

        Press(Key.T);
        // The row is found by its caption, so lines may be reordered; Lines and Rows must keep the
        // same order. A missing caption gives -1 and the lookup throws.
        int won = StatisticsDialog.Lines.ToList().FindIndex(l => l.Caption == "Waves won");
        Assert.Equal("1234", Statistics.Rows[won].Value!.Text);
        Assert.StartsWith("3 h 07 min", Statistics.Rows[0].Value!.Text);
        // Index 5 is Tier 6, the tier of the ring.
        Assert.Equal("1", Statistics.TierCounts[5].Text);

        Press(Key.Right);
        var row = Statistics.BestRows.First(r => r.Slot!.Text == "Hero \u00b7 Regen ring");
        Assert.Equal($"Tier 6  {ring.Definition.ItemName}, level 17", row.Item!.Text);
        Assert.Equal("Nothing forged yet", Statistics.BestRows.First(r => r.Slot!.Text == "Hero \u00b7 Crit charm").Item!.Text);
    }

    [Fact]
    public void A_pasted_save_brings_its_record_and_the_open_book_shows_it()
    {
        RunUntilBattle();
        var transfer = _game.App.ApplicationScope.Resolve<AnvilRider.Game.Save.SaveTransferService>();
        int cell = ForgeBook.Index(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1);
        Records.Statistics.WavesWon = 77;
        Records.Book.Set(cell, 5, 638_712_000_000_000_000L);
        transfer.CopyToClipboard();
        // Changed after the copy, so 77 and 5 can only come back from the clipboard and not from
        // what was still in memory.
        Records.Statistics.WavesWon = 3;
        Records.Book.Set(cell, 0, 0);

        Assert.True(transfer.TryReadClipboard(out string json, out string problem), problem);
        Assert.True(transfer.Apply(json, out string message), message);
        // The game gets 4 seconds to take on the applied save before the record is read.
        _game.Host.StepSeconds(4);

        Assert.Equal(77, Records.Statistics.WavesWon);
        Assert.Equal(5, Records.Book.Count(cell));
        Press(Key.B);
        Assert.Equal("1 of 550 looks forged (0%)", Book.Summary!.Text);
        Assert.Empty(_game.Log.Errors);
    }

    [Theory]
    [InlineData(Key.B)]
    [InlineData(Key.T)]
    public void Steady_frames_with_a_record_page_open_allocate_nothing(Key key)
    {
        RunUntilBattle();
        Press(key);
        // Lets the opening finish first, so that its own allocations are not measured.
        _game.Host.StepSeconds(2);
        // Without an open page the measurement below would pass and prove nothing.
        Assert.NotEqual("none", Shown());
        // The least of five runs is taken, so one stray allocation does no harm, while one made in
        // each run still shows.
        Assert.Equal(0, Allocations.LeastOf(5, () => _game.Host.StepFrames(20)));
        // A key the page reads but that changes nothing (the choice is already at the top) allocates nothing either.
        Assert.Equal(0, Allocations.LeastOf(5, () =>
        {
            _keyboard.Queue((int)Key.Up, down: true);
            _keyboard.Queue((int)Key.Up, down: false);
            _game.Host.StepFrames(2);
        }));
    }
}

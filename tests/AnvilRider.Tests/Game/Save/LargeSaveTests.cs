using System.Diagnostics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Save;

/// <summary>A save far larger than any game writes (a damaged or hand-edited one) starts the game like any other.</summary>
public sealed class LargeSaveTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_save_listing_170000_items_starts_at_once_with_one_item_per_slot_and_one_warning_per_kind_of_drop()
    {
        var data = new SaveData { Coins = 4321, Hammers = 9, TierLevel = 2, LastPlayTimeTicks = DateTime.UtcNow.Ticks, TutorialStepIndex = 5, LabUnlockNotified = true, TutorialCraftStep = 3 };
        for (int i = 0; i < 170_000; i++)
            data.Inventory.Add(new SavedItemData { Owner = i % 3, Type = i / 3 % 6, Tier = i / 18 % 2, Variant = 0, Level = 1 + i % 30 });
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        store.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(data));
        store.Save();
        Assert.True(new FileInfo(store.FilePath).Length > 10_000_000);

        var clock = Stopwatch.StartNew();
        using var game = new GameHarness(dataFolder: _folder);
        bool restored = false;
        game.App.ApplicationScope.Resolve<IGameEventBus>().Subscribe<InventoryRestoredEvent>(_ => restored = true);
        for (int frame = 0; frame < 600 && !restored; frame++) game.Host.StepFrame();
        // What the restore set off runs in the frames after it (the power label's refresh among it).
        game.Host.StepFrame();
        game.Host.StepFrame();
        clock.Stop();

        Assert.True(restored);
        // A linear restore takes well under a second here; one that grows with the square of the list took hours.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"The start took {clock.Elapsed.TotalSeconds:0.0} s.");
        var items = game.App.ApplicationScope.Resolve<IInventoryService>().GetAll();
        // Every slot the game has items for, once (the mammoth wears none of these).
        Assert.InRange(items.Count, 11, 18);
        Assert.Equal(items.Count, items.Select(i => (i.Owner, i.Type)).Distinct().Count());
        Assert.Equal(4321, game.App.ApplicationScope.Resolve<ICoinsService>().Current);
        var drops = game.Log.Warnings.Where(w => w.Contains("'Inventory'")).ToList();
        Assert.Equal(2, drops.Count);
        Assert.Contains("entries for a slot that an earlier entry already fills", drops[0]);
        Assert.Contains("entries that match no item of the game", drops[1]);
    }
}

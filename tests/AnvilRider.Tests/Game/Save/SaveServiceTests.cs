/*
 * Exercises SaveService over a real store on disk: what a load restores, what a save writes, and
 * what happens to damaged or unwritable data. A test puts a record or raw text under the save key,
 * calls Load, and may then hand over the scene with ApplyGameSceneData and RestoreInventoryItems,
 * in that order. Until that restore has run, items are saved from the loaded record; afterwards
 * they come from the live inventory. Saved results are read back through a newly opened store, so
 * data that stayed in memory does not count. Time comes from a manual source, which lets tick
 * values be compared exactly.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Save;

public class SaveServiceTests
{
    /// <summary>A save service over a real store in its own folder, with the scene's parts at hand.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The order matters: Settings opens the folder, Inventory needs the bus, and
            // NewService uses both Settings and Bus. Time, Log and the wallets are property
            // initialisers, so they already exist when this body runs.
            Folder = GameHarness.NewTempFolder();
            Settings = new StoredSettings(new DataFolder(Folder), Log);
            Bus = new GameEventBus(Log);
            Inventory = new InventoryService(Bus);
            Service = NewService();
        }

        public string Folder { get; }
        /// <summary>
        /// Shared by each service built here, so a second service loads at the same instant as the
        /// first unless a test calls Advance.
        /// </summary>
        public ManualTimeSource Time { get; } = new();
        public CapturingLog Log { get; } = new();
        public StoredSettings Settings { get; }
        public CoinsService Coins { get; } = new();
        public HammersService Hammers { get; } = new();
        public FakeTierUpgradeService Tier { get; } = new();
        public GameEventBus Bus { get; }
        public InventoryService Inventory { get; }
        public FakeCraftService Craft { get; } = new();
        public FakeLevelManager Level { get; } = new();
        public SaveService Service { get; private set; }

        /// <summary>
        /// Matches the first inventory entry of PlayedRecord. Stored numbers count from zero, so
        /// Tier 2 and Variant 1 in the record are Tier3 and Variant2 here.
        /// </summary>
        public static readonly ItemDefinitionSO Bow = TestItems.Definition(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier3, ItemVariant.Variant2);
        /// <summary>
        /// Matches the second entry: owner 1, type 2, tier 0, variant 4. Changing either definition
        /// without the record would leave a saved item with no match in the database.
        /// </summary>
        public static readonly ItemDefinitionSO Helmet = TestItems.Definition(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant5);
        public ItemDatabaseSO Database { get; } = TestItems.Database(Bow, Helmet);

        /// <summary>
        /// Builds a service with its own frame clock but the same wallets, tier service and
        /// settings, and makes it the current Service. A second call therefore acts like another
        /// load over the same store.
        /// </summary>
        public SaveService NewService()
        {
            var clock = new FrameClock(Time);
            Service = new SaveService(
                new SaveDataGatherer(Coins, Hammers, Tier, clock), new InventoryRestorer(Bus), Coins, Hammers, Tier, Settings, clock, Log);
            return Service;
        }

        /// <summary>
        /// Takes the text as it is, so damaged content can be stored too. Settings is the object
        /// the service reads from, and saving it at once makes the text visible to Reopen as well.
        /// </summary>
        public void Store(string text)
        {
            Settings.SetString(SaveService.SAVE_KEY, text);
            Settings.Save();
        }

        public void Store(SaveData data) => Store(SaveDataJson.Write(data));

        /// <summary>The store as the next run finds it on disk.</summary>
        public StoredSettings Reopen() => new(new DataFolder(Folder), new CapturingLog());

        public SaveData Stored() => SaveDataJson.Read(Reopen().GetString(SaveService.SAVE_KEY));

        public void Dispose()
        {
            // A folder that cannot be deleted only leaves litter behind. If the exception escaped
            // from here, it would hide the failed assertion that ended the test.
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// A record with a value for each section that the load and save tests compare. The offline
    /// start lies 1,000,000,000,000 ticks, or 100,000 seconds, before the last play time, so
    /// swapping the two would show.
    /// </summary>
    private static SaveData PlayedRecord()
    {
        var data = new SaveData
        {
            Coins = 420, Hammers = 7, TierLevel = 4, TierUpgradeProgress = 1, TierUpgradeRemainingSeconds = 30.5f, IsTierUpgradeInProgress = true,
            LastPlayTimeTicks = 638_600_000_000_000_000L, OfflineEarningStartTicks = 638_599_000_000_000_000L, PendingAccumulatedSeconds = 12.5f,
            LevelIdForConfigs = 6, ViewSubLevel = 4, TotalSubLevel = 23, GlobalLevel = 3, CurrentWaveIndex = 1,
            TutorialStepIndex = 3, LabUnlockNotified = true, TutorialCraftStep = 2,
        };
        // Item levels 5 and 9 differ from the slot levels 6 and 10 given below for the same owner
        // and type, so one cannot pass for the other.
        data.Inventory.Add(new SavedItemData { Owner = 0, Type = 0, Tier = 2, Variant = 1, Level = 5 });
        data.Inventory.Add(new SavedItemData { Owner = 1, Type = 2, Tier = 0, Variant = 4, Level = 9 });
        data.SlotLevels.Add(new SavedSlotLevelData { Owner = 0, Type = 0, Level = 6 });
        data.SlotLevels.Add(new SavedSlotLevelData { Owner = 1, Type = 2, Level = 10 });
        data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = 2, Type = 5, Tier = 3, Bias = 1.25f });
        return data;
    }

    /// <summary>
    /// With nothing stored, both tick fields take the load time. The save then moves only the last
    /// play time: five seconds later it is 50,000,000 ticks on, while the offline start stays put.
    /// </summary>
    [Fact]
    public void A_first_run_starts_fresh_at_the_load_time_and_its_first_save_is_a_fresh_record()
    {
        using var f = new Fixture();
        long loadTime = f.Time.UtcTicks;

        f.Service.Load();

        Assert.False(f.Service.HasLoadedSave);
        Assert.Equal(loadTime, f.Service.GetLastPlayTimeTicks());
        Assert.Equal(loadTime, f.Service.GetOfflineEarningStartTicks());
        Assert.Equal(0f, f.Service.GetPendingAccumulatedSeconds());
        Assert.Equal(0, f.Service.GetTutorialStepIndex());
        // A missing save is an ordinary first run, so unlike an unreadable one it must not log a
        // warning.
        Assert.Empty(f.Log.Lines);

        f.Time.Advance(5);
        f.Service.Save(null, null, null);

        // Comparing the whole text checks the other fields against SaveData's defaults too. A
        // default that differs from what a fresh service gathers would fail here.
        var expected = new SaveData { LastPlayTimeTicks = loadTime + 5 * TimeSpan.TicksPerSecond, OfflineEarningStartTicks = loadTime };
        Assert.Equal(SaveDataJson.Write(expected), f.Reopen().GetString(SaveService.SAVE_KEY));
        Assert.Equal(loadTime + 5 * TimeSpan.TicksPerSecond, f.Service.GetLastPlayTimeTicks());
    }

    [Fact]
    public void Loading_sets_wallets_and_forge_at_once_and_keeps_the_rest_for_the_scene()
    {
        using var f = new Fixture();
        f.Store(PlayedRecord());

        f.Service.Load();

        Assert.True(f.Service.HasLoadedSave);
        Assert.Equal(420, f.Coins.Current);
        Assert.Equal(7, f.Hammers.Current);
        // The fake notes its calls in order, so this also fixes the sequence: level first, then
        // progress, then the timer.
        Assert.Equal(new[] { "level 4", "progress 1", "timer 30.5 True" }, f.Tier.Calls);
        Assert.Equal(638_600_000_000_000_000L, f.Service.GetLastPlayTimeTicks());
        Assert.Equal(638_599_000_000_000_000L, f.Service.GetOfflineEarningStartTicks());
        Assert.Equal(12.5f, f.Service.GetPendingAccumulatedSeconds());
        Assert.Equal(3, f.Service.GetTutorialStepIndex());
        Assert.True(f.Service.GetLabUnlockNotified());
        Assert.Empty(f.Craft.Calls);

        f.Service.ApplyGameSceneData(f.Inventory, f.Craft, f.Level, f.Database);

        Assert.Equal(new[] { "slots", "biases", "tutorial craft step 2" }, f.Craft.Calls);
        Assert.Equal(6, f.Craft.GetSlotLevel(ItemOwnerType.Player, ItemType.ShootWeapon));
        Assert.Equal(1.25f, Assert.Single(f.Craft.Biases).Bias);
        Assert.Equal((6, 4, 23, 3, 1), f.Level.Progress);
        Assert.Equal(1, f.Level.ReadyCalls);
        // Handing over the inventory does not fill it; the items wait for RestoreInventoryItems.
        Assert.Empty(f.Inventory.GetAll());
    }

    /// <summary>
    /// Zero counts as missing. A missing last play time becomes the load time, and a missing
    /// offline start copies the last play time, however that was obtained. It does not work the
    /// other way round: in the third row the stored offline start is kept, yet the last play time
    /// is still the load time.
    /// </summary>
    [Theory]
    [InlineData(638_600_000_000_000_000L, 0L, 638_600_000_000_000_000L, 638_600_000_000_000_000L)]
    [InlineData(0L, 0L, -1L, -1L)] // -1: the time of loading
    [InlineData(0L, 638_500_000_000_000_000L, -1L, 638_500_000_000_000_000L)]
    public void Missing_tick_fields_are_filled_from_each_other_and_the_load_time(long lastPlay, long offlineStart, long expectedLastPlay, long expectedOfflineStart)
    {
        using var f = new Fixture();
        f.Store(new SaveData { LastPlayTimeTicks = lastPlay, OfflineEarningStartTicks = offlineStart });

        f.Service.Load();

        long now = f.Time.UtcTicks;
        Assert.Equal(expectedLastPlay == -1 ? now : expectedLastPlay, f.Service.GetLastPlayTimeTicks());
        Assert.Equal(expectedOfflineStart == -1 ? now : expectedOfflineStart, f.Service.GetOfflineEarningStartTicks());
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, a field of the wrong type, and a root that is a
    /// list instead of an object. Each must count as a failed load, not as an empty record.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Coins\":\"lots\"}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_save_starts_fresh_and_is_kept_under_its_own_key_before_any_save(string damaged)
    {
        using var f = new Fixture();
        f.Store(damaged);
        f.Coins.SetFromSave(50);

        f.Service.Load();

        Assert.StartsWith("[SaveService] Load failed: ", f.Log.Warnings.First());
        Assert.False(f.Service.HasLoadedSave);
        Assert.Equal(f.Time.UtcTicks, f.Service.GetLastPlayTimeTicks());
        Assert.Equal(0, f.Service.GetTutorialStepIndex());
        string key = f.Service.UnreadableSaveKey!;
        // The key carries the load time down to the second, in a culture-independent format, so it
        // is the same on machines with other regional settings.
        Assert.Equal("GameSave.unreadable." + new DateTime(f.Time.UtcTicks).ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture), key);
        Assert.Contains(f.Log.Warnings, w => w.Contains(key) && w.Contains(f.Settings.FilePath));
        // Kept on disk at once, so even a crash before the next save cannot lose it.
        Assert.Equal(damaged, f.Reopen().GetString(key));

        // This save replaces the damaged text under the main key with a readable fresh record, and
        // must leave the copy under the other key alone.
        f.Service.Save(null, null, null);

        var store = f.Reopen();
        Assert.Equal(damaged, store.GetString(key));
        Assert.Equal(1, SaveDataJson.Read(store.GetString(SaveService.SAVE_KEY)).TierLevel);
    }

    /// <summary>
    /// The clock does not move between the two loads, so the timestamp yields the same key twice.
    /// The second save gets the suffix -2 instead of overwriting the first.
    /// </summary>
    [Fact]
    public void Two_unreadable_saves_in_the_same_second_are_both_kept()
    {
        using var f = new Fixture();
        f.Store("broken one");
        f.Service.Load();
        string first = f.Service.UnreadableSaveKey!;
        f.Store("broken two");

        // NewService also replaces f.Service, so the key read next belongs to the second service.
        f.NewService().Load();

        string second = f.Service.UnreadableSaveKey!;
        Assert.Equal(first + "-2", second);
        Assert.Equal("broken one", f.Reopen().GetString(first));
        Assert.Equal("broken two", f.Reopen().GetString(second));
    }

    [Fact]
    public void A_save_before_the_scene_has_taken_over_keeps_the_loaded_sections()
    {
        using var f = new Fixture();
        var played = PlayedRecord();
        f.Store(played);
        f.Service.Load();
        f.Time.Advance(60);

        // Paused during the loading screen: no level manager, inventory or craft service yet.
        f.Service.Save(null, null, null);

        var saved = f.Stored();
        // Only the last play time may differ. The 30.5 seconds left on the upgrade stay as they
        // were, because nothing ticks the fake tier service during the 60 seconds.
        Assert.Equal(SaveDataJson.Write(WithTime(played, f.Time.UtcTicks)), SaveDataJson.Write(saved));
    }

    /// <summary>
    /// Copies through JSON, so the caller's record and its lists stay untouched.
    /// </summary>
    private static SaveData WithTime(SaveData data, long lastPlay)
    {
        var copy = SaveDataJson.Read(SaveDataJson.Write(data));
        copy.LastPlayTimeTicks = lastPlay;
        return copy;
    }

    [Fact]
    public void Until_the_restore_has_run_a_save_takes_the_items_from_the_loaded_record_and_afterwards_from_the_inventory()
    {
        using var f = new Fixture();
        f.Store(PlayedRecord());
        f.Service.Load();
        f.Service.ApplyGameSceneData(f.Inventory, f.Craft, f.Level, f.Database);

        // The inventory is handed over but still empty until the level manager asks for the restore.
        f.Service.Save(f.Level, f.Inventory, f.Craft);
        // Reading the empty inventory here would wipe the player's items; levels 5 and 9 show that
        // the record was used.
        Assert.Equal(new[] { 5, 9 }, f.Stored().Inventory.Select(i => i.Level));

        f.Service.RestoreInventoryItems();
        Assert.Equal(new[] { "Player-ShootWeapon-Tier3-Variant2", "Dino-Head-Tier1-Variant5" }, f.Inventory.GetAll().Select(i => i.Name));
        // Removing the bow makes the inventory differ from the loaded record, so a save still
        // using the record would write two items.
        f.Inventory.Remove(f.Inventory.GetAll()[0]);
        f.Service.Save(f.Level, f.Inventory, f.Craft);

        var saved = f.Stored();
        var item = Assert.Single(saved.Inventory);
        Assert.Equal((1, 2, 0, 4, 9), (item.Owner, item.Type, item.Tier, item.Variant, item.Level));
    }

    /// <summary>
    /// Slots are written for 3 owners times 6 types, 18 in all, at index owner * 6 + type. Mammoth
    /// and Regen are 2 and 5, which gives 17, the last one.
    /// </summary>
    [Fact]
    public void A_save_with_the_scene_gathers_every_slot_owner_major_the_biases_in_order_and_the_level_progress()
    {
        using var f = new Fixture();
        f.Service.Load();
        f.Service.ApplyGameSceneData(f.Inventory, f.Craft, f.Level, f.Database);
        f.Service.RestoreInventoryItems();
        f.Craft.SlotLevels[(ItemOwnerType.Mammoth, ItemType.Regen)] = 14;
        f.Craft.Biases.Add(new SavedItemLevelBias { Owner = 1, Type = 3, Tier = 2, Bias = 1.5f });
        f.Craft.Biases.Add(new SavedItemLevelBias { Owner = 0, Type = 0, Tier = 0, Bias = 0.75f });
        f.Craft.TutorialCraftStep = 3;
        f.Level.Progress = (11, 2, 31, 4, 2);
        f.Coins.Add(99);

        f.Service.Save(f.Level, f.Inventory, f.Craft);

        var saved = f.Stored();
        Assert.Equal(18, saved.SlotLevels.Count);
        Assert.Equal((0, 0), (saved.SlotLevels[0].Owner, saved.SlotLevels[0].Type));
        Assert.Equal((0, 5), (saved.SlotLevels[5].Owner, saved.SlotLevels[5].Type));
        Assert.Equal((1, 0), (saved.SlotLevels[6].Owner, saved.SlotLevels[6].Type));
        Assert.Equal((2, 5, 14), (saved.SlotLevels[17].Owner, saved.SlotLevels[17].Type, saved.SlotLevels[17].Level));
        // The biases keep the order of the craft service's list; sorting by owner would put 0.75
        // first.
        Assert.Equal(new[] { 1.5f, 0.75f }, saved.ItemLevelBiases.Select(b => b.Bias));
        Assert.Equal((11, 2, 31, 4, 2), (saved.LevelIdForConfigs, saved.ViewSubLevel, saved.TotalSubLevel, saved.GlobalLevel, saved.CurrentWaveIndex));
        Assert.Equal(3, saved.TutorialCraftStep);
        Assert.Equal(99, saved.Coins);
    }

    [Fact]
    public void Tutorial_and_offline_fields_live_in_the_loaded_record_until_the_restore_and_in_the_service_after_it()
    {
        using var f = new Fixture();
        f.Store(PlayedRecord());
        f.Service.Load();
        f.Service.ApplyGameSceneData(f.Inventory, f.Craft, f.Level, f.Database);

        f.Service.SetTutorialStepIndex(4);
        f.Service.SetLabUnlockNotified(false);
        // Negative pending time is clamped to zero, as the getter shows below.
        f.Service.SetPendingAccumulatedSeconds(-3);
        f.Service.SetOfflineEarningStartTicks(638_650_000_000_000_000L);
        Assert.Equal(4, f.Service.GetTutorialStepIndex());
        Assert.Equal(0f, f.Service.GetPendingAccumulatedSeconds());

        f.Service.RestoreInventoryItems();
        // The step set before the restore must survive the move from the record to the service.
        Assert.Equal(4, f.Service.GetTutorialStepIndex());
        Assert.False(f.Service.GetLabUnlockNotified());
        f.Service.SetTutorialStepIndex(5);
        f.Service.SetPendingAccumulatedSeconds(40f);
        f.Service.Save(f.Level, f.Inventory, f.Craft);

        var saved = f.Stored();
        Assert.Equal(5, saved.TutorialStepIndex);
        Assert.False(saved.LabUnlockNotified);
        Assert.Equal(40f, saved.PendingAccumulatedSeconds);
        Assert.Equal(638_650_000_000_000_000L, saved.OfflineEarningStartTicks);
    }

    /// <summary>
    /// The first call comes before the handover. It must do nothing and must not use up the one
    /// permitted run. Of the two calls after the handover only the first restores, leaving two
    /// items instead of four.
    /// </summary>
    [Fact]
    public void The_restore_runs_once_and_only_with_an_inventory_handed_over()
    {
        using var f = new Fixture();
        int restored = 0;
        f.Bus.Subscribe<InventoryRestoredEvent>(_ => restored++);
        f.Store(PlayedRecord());
        f.Service.Load();

        f.Service.RestoreInventoryItems();
        Assert.Equal(0, restored);

        f.Service.ApplyGameSceneData(f.Inventory, f.Craft, f.Level, f.Database);
        f.Service.RestoreInventoryItems();
        f.Service.RestoreInventoryItems();

        Assert.Equal(1, restored);
        Assert.Equal(2, f.Inventory.GetAll().Count);
    }

    /// <summary>
    /// The finished upgrade is stored as in progress with 0 seconds left, so the first tick after a
    /// restart completes it again. The level stays at 5, since completing is not claiming.
    /// </summary>
    [Fact]
    public void A_completed_upgrade_not_yet_claimed_is_saved_as_a_running_timer_with_nothing_left()
    {
        using var f = new Fixture();
        f.Service.Load();
        f.Tier.Level = 5;
        f.Tier.Complete = true;

        f.Service.Save(null, null, null);

        var saved = f.Stored();
        Assert.Equal((5, 0f, true), (saved.TierLevel, saved.TierUpgradeRemainingSeconds, saved.IsTierUpgradeInProgress));

        var tierAfterRestart = new FakeTierUpgradeService();
        var clock = new FrameClock(f.Time);
        new SaveService(new SaveDataGatherer(f.Coins, f.Hammers, tierAfterRestart, clock), new InventoryRestorer(f.Bus),
            f.Coins, f.Hammers, tierAfterRestart, f.Reopen(), clock, f.Log).Load();
        tierAfterRestart.Tick(0.016f);

        Assert.True(tierAfterRestart.IsUpgradeComplete);
        Assert.Equal(5, tierAfterRestart.TierLevel);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var f = new Fixture();
        f.Service.Load();
        f.Service.Save(null, null, null);
        string before = f.Reopen().GetString(SaveService.SAVE_KEY);
        var folderAsFile = f.Settings.FilePath + ".tmp";
        Directory.CreateDirectory(folderAsFile); // the store's temporary file cannot be created

        // Without this change the second save would produce the same text as the first, as the
        // clock stands still, and the final comparison would prove nothing.
        f.Coins.Add(10);
        f.Service.Save(null, null, null);

        Assert.StartsWith("[SaveService] Save failed: ", Assert.Single(f.Log.Warnings));
        Directory.Delete(folderAsFile);
        // The failed write must leave the previous save whole on disk.
        Assert.Equal(before, new StoredSettings(new DataFolder(f.Folder), new CapturingLog()).GetString(SaveService.SAVE_KEY));
    }
}

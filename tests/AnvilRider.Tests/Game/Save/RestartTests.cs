/*
 * Runs the game twice on one temporary data folder and checks that the second run brings back what
 * the first one held. Where a test has two runs, the first harness is disposed before the second
 * is built, and only the folder and values copied into locals link them. Run puts in a fake forge
 * and a fake craft service, so a test can set their state directly and see what the load handed
 * them, while RealRun keeps the game's own services. Both take a ManualTimeSource, so the test
 * chooses the time between quitting and starting again. The last two tests also look at the stored
 * text itself, after a pause in the first frame and after a damaged save.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Save;

/// <summary>Play, quit, start again on the same data folder: what the player did is back.</summary>
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets a folder of its
    /// own and only the runs inside one test share it.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        // A file still held open raises an IOException here, which is swallowed so that cleaning
        // up cannot fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One run of the game on the shared folder, with a forge and a craft service of its own.</summary>
    private GameHarness Run(long utcTicks, FakeTierUpgradeService tier, FakeCraftService craft) =>
        new(o => o with
        {
            ConfigureApplicationScope = b => b.RegisterInstance(tier).As<ITierUpgradeService>(),
            ConfigureSceneScope = b => b.RegisterInstance(craft).As<ICraftService>(),
        }, dataFolder: _folder, time: new ManualTimeSource(utcTicks));

    /// <summary>
    /// Takes the first definition that matches in the running game's own database, so at least one
    /// must exist for the combination asked for. It needs the scene scope, which is why callers run
    /// the game until the battle first.
    /// </summary>
    private static ItemInstance Item(GameHarness game, ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, int level)
    {
        var database = game.App.SceneScope!.Resolve<ItemDatabaseSO>();
        return ItemInstanceBuilder.Create(database.Get(owner, type, tier, variant)[0], level);
    }

    [Fact]
    public void Wallets_forge_equipped_items_biases_craft_and_level_progress_survive_a_restart()
    {
        // These are declared outside the using block because the first game is already disposed
        // when they are compared with the second.
        long quitTicks;
        float remainingAtQuit;
        string[] equipped;
        int coinsAtQuit;
        (int, int, int, int, int) progressAtQuit;
        // The test never calls Save itself: the run, up to and including its disposal, has to
        // store the state that the second run loads.
        using (var first = Run(638_700_000_000_000_000L, new FakeTierUpgradeService(), new FakeCraftService()))
        {
            first.RunUntilBattle();
            var app = first.App.ApplicationScope;
            var scene = first.App.SceneScope!;
            // Over the start grant of the new game.
            app.Resolve<ICoinsService>().SetFromSave(1234);
            app.Resolve<IHammersService>().SetFromSave(5);
            var tier = (FakeTierUpgradeService)app.Resolve<ITierUpgradeService>();
            // The fake forge gets a running timer of 100 seconds. The ten seconds stepped further
            // down take it to about 90, which is why 89 to 91 is accepted at quit.
            tier.Level = 3;
            tier.Running = true;
            tier.Remaining = 100f;
            var craft = (FakeCraftService)scene.Resolve<ICraftService>();
            // The craft values differ from what a new fake answers (slot level 1, no biases,
            // tutorial step 0), so a value that was not restored cannot pass for one that was.
            craft.SlotLevels[(ItemOwnerType.Dino, ItemType.Head)] = 4;
            craft.Biases.Add(new SavedItemLevelBias { Owner = 1, Type = 2, Tier = 1, Bias = 1.1f });
            craft.TutorialCraftStep = 2;
            scene.Resolve<ILevelManager>().SetLoadedProgress(12, 2, 11, 2, 1);

            var inventory = app.Resolve<IInventoryService>();
            var bus = app.Resolve<IGameEventBus>();
            foreach (var item in new[]
                     {
                         Item(first, ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant1, 7),
                         Item(first, ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant3, 3),
                     })
            {
                inventory.Add(item);
                bus.Raise(new ItemEquippedEvent(item));
            }
            // Name and level are joined in inventory order, so the later comparison checks the
            // order of the items as well as their content.
            equipped = inventory.GetAll().Select(i => $"{i.Name} {i.Level}").ToArray();
            first.Host.StepSeconds(10);
            // The battle runs meanwhile: drops add coins and won waves move the counters.
            coinsAtQuit = app.Resolve<ICoinsService>().Current;
            Assert.True(coinsAtQuit >= 1234);
            progressAtQuit = scene.Resolve<ILevelManager>().GetProgressData();
            // Read while the first game still exists; the start time of the second run is counted
            // from this moment.
            quitTicks = first.Host.Time.UtcTicks;
            remainingAtQuit = tier.Remaining;
            Assert.InRange(remainingAtQuit, 89f, 91f);
        }

        // New fakes start at level 1 with no timer and no biases, so whatever they hold later was
        // given to them by the second run.
        var tierAgain = new FakeTierUpgradeService();
        var craftAgain = new FakeCraftService();
        // Two hours away are 2 * 3600 = 7200 seconds, the amount the forge is expected to receive
        // as its first offline time.
        using var second = Run(quitTicks + 2 * TimeSpan.TicksPerHour, tierAgain, craftAgain);
        var events = new List<string>();
        var eventBus = second.App.ApplicationScope.Resolve<IGameEventBus>();
        // Subscribed after the game is built but before its first frame, because the inventory
        // events checked below are raised while it runs on to the battle.
        eventBus.Subscribe<ItemForgedEvent>(e => events.Add($"forged {e.Item.Name} {e.Item.Level}"));
        eventBus.Subscribe<ItemEquippedEvent>(e => events.Add($"equipped {e.Item.Name}"));
        eventBus.Subscribe<InventoryRestoredEvent>(_ => events.Add("restored"));

        // Wallets and forge are back before the first frame.
        Assert.True(second.App.ApplicationScope.Resolve<ISaveService>().HasLoadedSave);
        Assert.Equal(coinsAtQuit, second.App.ApplicationScope.Resolve<ICoinsService>().Current);
        Assert.Equal(5, second.App.ApplicationScope.Resolve<IHammersService>().Current);
        // The load must set level, progress and timer in this order; calls after the first three
        // are not compared. Progress is 0 because the first run never changed it. The timer text
        // is built the same way on both sides, so the remaining seconds must come back digit for
        // digit.
        Assert.Equal(new[] { "level 3", "progress 0", $"timer {remainingAtQuit} True" }, tierAgain.Calls.Take(3));

        second.RunUntilBattle();

        // The two hours away ran the forge timer out at the game manager's first frame.
        Assert.Equal(7200f, tierAgain.OfflineApplied.First(), 1);
        // About 90 seconds were left and 7200 were applied, so the fake's timer stopped at zero
        // and turned complete.
        Assert.True(tierAgain.IsUpgradeComplete);
        Assert.Equal(equipped, second.App.ApplicationScope.Resolve<IInventoryService>().GetAll().Select(i => $"{i.Name} {i.Level}"));
        // Each item is announced as forged and then as equipped, item by item, and the restored
        // event comes once after them all. The stored text "Name 7" serves both lines: the forged
        // one uses it whole, the equipped one cuts it at the last space, which drops the level and
        // keeps a name that has spaces itself.
        Assert.Equal(new[]
        {
            $"forged {equipped[0]}", $"equipped {equipped[0][..equipped[0].LastIndexOf(' ')]}",
            $"forged {equipped[1]}", $"equipped {equipped[1][..equipped[1].LastIndexOf(' ')]}",
            "restored",
        }, events);
        Assert.Equal(4, craftAgain.GetSlotLevel(ItemOwnerType.Dino, ItemType.Head));
        Assert.Equal(1.1f, Assert.Single(craftAgain.Biases).Bias);
        Assert.Equal(2, craftAgain.TutorialCraftStep);
        // Compared with the counters read at quit, not with the five numbers set earlier, because
        // waves won in between may have moved them.
        Assert.Equal(progressAtQuit, second.App.SceneScope!.Resolve<ILevelManager>().GetProgressData());
        // Only warnings from the save service count against the test; errors are not accepted from
        // any source.
        Assert.DoesNotContain(second.Log.Warnings, w => w.StartsWith("[SaveService]", StringComparison.Ordinal));
        Assert.Empty(second.Log.Errors);
    }

    /// <summary>One run with the game's own craft and forge services.</summary>
    private GameHarness RealRun(long utcTicks) => new(dataFolder: _folder, time: new ManualTimeSource(utcTicks));

    /// <summary>
    /// Puts a bias list into one string so that two runs can be compared at once, order included.
    /// The "R" format with the invariant culture keeps enough digits to tell two different floats
    /// apart on any machine.
    /// </summary>
    private static string Describe(IEnumerable<SavedItemLevelBias> biases) =>
        string.Join(", ", biases.Select(b => $"{b.Owner}/{b.Type}/{b.Tier}={b.Bias.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}"));

    [Fact]
    public void After_crafting_equipping_and_starting_an_upgrade_a_restart_brings_it_all_back()
    {
        long quitTicks;
        int coins, hammers, tierLevel, tutorialStep;
        float remaining;
        string[] equipped;
        string biases;
        (int, int, int, int, int) progress;
        using (var first = RealRun(638_700_000_000_000_000L))
        {
            first.RunUntilBattle();
            var app = first.App.ApplicationScope;
            var craft = first.App.SceneScope!.Resolve<ICraftService>();
            var forge = app.Resolve<ITierUpgradeService>();
            // The HUD has granted the new game's start amounts.
            for (int i = 0; i < 6; i++)
            {
                // Each craft must give exactly one item, otherwise Single fails here.
                var item = Assert.Single(craft.Craft().Items);
                // Of the six crafts, those at i = 2 and i = 5 are sold and the other four are
                // selected, so both ways of settling a crafted item have run before the save.
                if (i % 3 == 2) craft.SellCraftedItem(item, out _);
                else craft.SelectCraftedItem(item, out _);
            }
            // The full price is added on top of what the player has, so the upgrade can be paid
            // for whatever the crafting and selling left in the wallet.
            app.Resolve<ICoinsService>().Add(forge.GetNextUpgradeCost());
            forge.UpgradeTier();
            Assert.True(forge.IsUpgradeInProgress);
            first.App.SceneScope!.Resolve<ILevelManager>().SetLoadedProgress(12, 2, 11, 2, 1);
            // Five seconds of play let the forge timer run, so the remaining time to restore is no
            // longer the full duration.
            first.Host.StepSeconds(5);

            // All values are read together with no frame stepped between them, so they describe
            // one and the same moment.
            progress = first.App.SceneScope!.Resolve<ILevelManager>().GetProgressData();
            quitTicks = first.Host.Time.UtcTicks;
            coins = app.Resolve<ICoinsService>().Current;
            hammers = app.Resolve<IHammersService>().Current;
            tierLevel = forge.TierLevel;
            remaining = forge.GetRemainingTime();
            tutorialStep = craft.GetTutorialCraftStep();
            biases = Describe(craft.GetItemLevelBiases());
            equipped = app.Resolve<IInventoryService>().GetAll().Select(i => $"{i.Name} {i.Level}").ToArray();
        }
        // With no items or no biases the comparisons after the restart would hold without proving
        // anything, so both must be present first.
        Assert.NotEmpty(equipped);
        Assert.NotEqual("", biases);

        using var second = RealRun(quitTicks + 30 * TimeSpan.TicksPerSecond);
        var events = new List<string>();
        var bus = second.App.ApplicationScope.Resolve<IGameEventBus>();
        bus.Subscribe<ItemForgedEvent>(e => events.Add($"forged {e.Item.Name} {e.Item.Level}"));
        bus.Subscribe<ItemEquippedEvent>(e => events.Add($"equipped {e.Item.Name} {e.Item.Level}"));
        // A single frame is stepped before the wallets are compared, because drops in the battle
        // would add coins and spoil an exact match.
        second.Host.StepFrame();
        var forgeAgain = second.App.ApplicationScope.Resolve<ITierUpgradeService>();
        Assert.Equal(coins, second.App.ApplicationScope.Resolve<ICoinsService>().Current);
        Assert.Equal(hammers, second.App.ApplicationScope.Resolve<IHammersService>().Current);
        Assert.Equal(tierLevel, forgeAgain.TierLevel);
        Assert.True(forgeAgain.IsUpgradeInProgress);

        second.RunUntilBattle();

        var craftAgain = second.App.SceneScope!.Resolve<ICraftService>();
        // The half minute away ran the forge on at the game manager's first frame; the frames since then too.
        Assert.Equal(remaining - 30f - (float)second.Host.Clock.RealSecondsSinceStart, forgeAgain.GetRemainingTime(), 1);
        Assert.Equal(equipped, second.App.ApplicationScope.Resolve<IInventoryService>().GetAll().Select(i => $"{i.Name} {i.Level}"));
        // Every item must appear as a forged event directly followed by its equipped event, in the
        // order of the inventory at quit.
        Assert.Equal(equipped.SelectMany(e => new[] { "forged " + e, "equipped " + e }), events);
        Assert.Equal(tutorialStep, craftAgain.GetTutorialCraftStep());
        Assert.Equal(biases, Describe(craftAgain.GetItemLevelBiases()));
        Assert.Equal(progress, second.App.SceneScope!.Resolve<ILevelManager>().GetProgressData());
    }

    [Fact]
    public void A_finished_upgrade_not_yet_claimed_is_still_there_to_claim_after_a_restart()
    {
        long quitTicks;
        int level;
        using (var first = RealRun(638_700_000_000_000_000L))
        {
            first.RunUntilBattle();
            var forge = first.App.ApplicationScope.Resolve<ITierUpgradeService>();
            first.App.ApplicationScope.Resolve<ICoinsService>().Add(forge.GetNextUpgradeCost());
            forge.UpgradeTier();
            // Applying one second more than is left finishes the upgrade at once, without stepping
            // through its whole duration.
            forge.ApplyOfflineTime(forge.GetRemainingTime() + 1f);
            Assert.True(forge.IsUpgradeComplete);
            // Finishing does not raise the level; CompleteUpgrade does. The level read here is
            // therefore still the old one, and it must go up by one only after the claim at the
            // end.
            level = forge.TierLevel;
            quitTicks = first.Host.Time.UtcTicks;
        }

        using var second = RealRun(quitTicks + TimeSpan.TicksPerSecond);
        second.RunUntilBattle();

        var forgeAgain = second.App.ApplicationScope.Resolve<ITierUpgradeService>();
        Assert.True(forgeAgain.IsUpgradeComplete);
        Assert.Equal(level, forgeAgain.TierLevel);
        forgeAgain.CompleteUpgrade();
        Assert.Equal(level + 1, forgeAgain.TierLevel);
    }

    [Fact]
    public void A_pause_during_the_loading_screen_keeps_the_stored_progress()
    {
        using (var first = Run(638_700_000_000_000_000L, new FakeTierUpgradeService(), new FakeCraftService()))
        {
            first.RunUntilBattle();
            var item = Item(first, ItemOwnerType.Mammoth, ItemType.Body, ItemTier.Tier1, ItemVariant.Variant1, 2);
            first.App.ApplicationScope.Resolve<IInventoryService>().Add(item);
            // Numbers unlike those of a new game, so an early save of fresh counters over the
            // stored ones would show.
            first.App.SceneScope!.Resolve<ILevelManager>().SetLoadedProgress(9, 3, 5, 1, 2);
        }

        // Paused in the very first frame, before the scene has handed anything over, then killed.
        string afterEarlyPause;
        using (var second = Run(638_700_100_000_000_000L, new FakeTierUpgradeService(), new FakeCraftService()))
        {
            // The pause is sent before any frame is stepped, so the save has to cope with a scene
            // that has not yet received its loaded data.
            second.Host.World.NotifyPause(true);
            second.Host.StepFrame();
            // Read from the folder through a separate store while the second game is still alive,
            // so that nothing written during its disposal can hide what the pause left behind.
            afterEarlyPause = new StoredSettings(second.DataFolder, new CapturingLog()).GetString(SaveService.SAVE_KEY);
        }

        var saved = SaveDataJson.Read(afterEarlyPause);
        Assert.Equal(2, Assert.Single(saved.Inventory).Level);
        Assert.Equal((9, 3, 5), (saved.LevelIdForConfigs, saved.ViewSubLevel, saved.TotalSubLevel));
    }

    [Fact]
    public void A_damaged_save_gives_a_fresh_start_and_stays_in_the_store()
    {
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        // The text breaks off after a comma and is not valid JSON, so the load has to fail while
        // parsing.
        store.SetString(SaveService.SAVE_KEY, "{\"Coins\":12,");
        store.Save();

        using (var game = Run(638_700_000_000_000_000L, new FakeTierUpgradeService(), new FakeCraftService()))
        {
            Assert.StartsWith("[SaveService] Load failed: ", game.Log.Warnings.First());
            Assert.False(game.App.ApplicationScope.Resolve<ISaveService>().HasLoadedSave);
            game.RunUntilBattle();
        }

        // A newly built store reads what the game left on disk rather than what the first store
        // object holds in memory.
        var after = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        // The unreadable text must survive, character for character, under exactly one key that
        // begins with the prefix, while the normal key gets the new game's save.
        string kept = Assert.Single(Keys(after), k => k.StartsWith(SaveService.UNREADABLE_KEY_PREFIX, StringComparison.Ordinal));
        Assert.Equal("{\"Coins\":12,", after.GetString(kept));
        // A fresh start: the new game's start grant, nothing of the damaged text.
        Assert.Equal(new GameConfigSO().StartCoins, SaveDataJson.Read(after.GetString(SaveService.SAVE_KEY)).Coins);
    }

    private static IEnumerable<string> Keys(StoredSettings store)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(store.FilePath));
        // ToArray reads the names before the using declaration disposes the document; a lazy
        // sequence would touch it too late.
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }
}

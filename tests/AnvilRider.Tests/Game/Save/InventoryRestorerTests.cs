/*
 * Checks how a saved item list is turned back into a live inventory. Each test hands a list to the
 * restorer together with a real inventory service and event bus, then compares the items left in
 * the inventory and the order of the announcements. Three subscriptions made in the constructor
 * write into one shared list of strings, so the order across different event types can be
 * asserted. The log collects warnings, which the last tests match against the entries that were
 * dropped.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Save;

public class InventoryRestorerTests
{
    private readonly CapturingLog _log = new();
    private readonly GameEventBus _bus;
    private readonly List<string> _events = new();
    private readonly InventoryService _inventory;
    private readonly InventoryRestorer _restorer;

    /// <summary>
    /// Bow and OtherBow agree in owner, type, tier and variant and differ only in name. An entry
    /// for that combination must come back as "bow", the one listed first in the database.
    /// </summary>
    private static readonly ItemDefinitionSO Bow = TestItems.Definition(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier3, ItemVariant.Variant2, "bow");
    private static readonly ItemDefinitionSO OtherBow = TestItems.Definition(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier3, ItemVariant.Variant2, "other bow");
    private static readonly ItemDefinitionSO Helmet = TestItems.Definition(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant5, "helmet");
    private readonly ItemDatabaseSO _database = TestItems.Database(Bow, OtherBow, Helmet);

    public InventoryRestorerTests()
    {
        _bus = new GameEventBus(_log);
        _inventory = new InventoryService(_bus);
        _restorer = new InventoryRestorer(_bus, _log);
        _bus.Subscribe<ItemForgedEvent>(e => _events.Add("forged " + e.Item.Name + " " + e.Item.Level));
        _bus.Subscribe<ItemEquippedEvent>(e => _events.Add("equipped " + e.Item.Name));
        _bus.Subscribe<InventoryRestoredEvent>(_ => _events.Add("restored"));
    }

    private static SavedItemData Saved(ItemDefinitionSO def, int level) =>
        new() { Owner = (int)def.Owner, Type = (int)def.Type, Tier = (int)def.Tier, Variant = (int)def.Variant, Level = level };

    [Fact]
    public void Each_usable_entry_is_rebuilt_with_fresh_stats_and_announced_as_forged_then_equipped()
    {
        // This helmet must be gone after the restore: the list below leaves the bow first and a
        // helmet of level 9 second.
        _inventory.AddFromSave(ItemInstanceBuilder.Create(Helmet, 1));
        // The helmet of level 0 is dropped without taking its slot, which is why the later helmet
        // of level 9 can still fill it.
        var saved = new List<SavedItemData>
        {
            Saved(Bow, 5),
            Saved(Helmet, 0),
            new() { Owner = 2, Type = 4, Tier = 9, Variant = 4, Level = 3 }, // no such definition
            new() { Owner = 7, Type = 99, Tier = -1, Variant = 0, Level = 3 }, // not even an owner
            Saved(Helmet, 9),
        };

        _restorer.Restore(_inventory, _database, saved);

        Assert.Equal(new[] { "forged bow 5", "equipped bow", "forged helmet 9", "equipped helmet", "restored" }, _events);
        Assert.Equal(new[] { "bow", "helmet" }, _inventory.GetAll().Select(i => i.Name));
        // Level 9 of 1 … 11 is 80 % along the stat range 10 … 20.
        Assert.Equal(18f, _inventory.GetAll()[1].GetStatValue(StatType.Damage), 3);
    }

    [Fact]
    public void An_empty_list_empties_the_inventory_and_only_announces_the_end()
    {
        _inventory.AddFromSave(ItemInstanceBuilder.Create(Bow, 2));

        _restorer.Restore(_inventory, _database, new List<SavedItemData>());

        Assert.Empty(_inventory.GetAll());
        Assert.Equal(new[] { "restored" }, _events);
    }

    [Fact]
    public void Without_an_inventory_or_a_list_nothing_happens_at_all()
    {
        _inventory.AddFromSave(ItemInstanceBuilder.Create(Bow, 2));

        // Owner of the call is missing here, and the list is missing in the next one. Neither may
        // clear the bow added above or announce the end, unlike the empty list, which does both.
        _restorer.Restore(null, _database, new List<SavedItemData> { Saved(Bow, 1) });
        _restorer.Restore(_inventory, _database, null);

        Assert.Empty(_events);
        Assert.Single(_inventory.GetAll());
    }

    [Fact]
    public void Without_a_database_every_entry_is_skipped_but_the_restore_still_ends()
    {
        // With no definitions to look up, the entry counts as unusable, yet listeners waiting for
        // the end still hear of it.
        _restorer.Restore(_inventory, null, new List<SavedItemData> { Saved(Bow, 1) });

        Assert.Empty(_inventory.GetAll());
        Assert.Equal(new[] { "restored" }, _events);
    }

    [Fact]
    public void A_list_far_longer_than_the_slots_fills_each_slot_once_and_tells_each_kind_of_drop_once()
    {
        // What a damaged or hand-edited save may hold: the same few items over and over, among junk.
        var saved = new List<SavedItemData>();
        // Each round adds three entries: a usable one, one that matches no item, and one with
        // level 0. Round 0 gives the bow at index 0, round 1 the helmet at index 3, and round 2
        // repeats the bow at index 6.
        for (int i = 0; i < 50_000; i++)
        {
            saved.Add(Saved(i % 2 == 0 ? Bow : Helmet, 1 + i % 7));
            saved.Add(new() { Owner = 2, Type = 4, Tier = 9, Variant = 4, Level = 3 });
            saved.Add(Saved(Bow, 0));
        }

        _restorer.Restore(_inventory, _database, saved);

        Assert.Equal(new[] { "bow", "helmet" }, _inventory.GetAll().Select(i => i.Name));
        // The first entry for a slot wins: bow with 1 + 0 % 7 = 1 and helmet with 1 + 1 % 7 = 2.
        // Higher levels later in the list do not replace them.
        Assert.Equal(new[] { 1, 2 }, _inventory.GetAll().Select(i => i.Level));
        Assert.Equal(new[] { "forged bow 1", "equipped bow", "forged helmet 2", "equipped helmet", "restored" }, _events);
        // Of 150,000 entries two are kept; the rest is 49,998 repeats + 50,000 without a level +
        // 50,000 unknown items.
        Assert.Equal(149_998, _restorer.LastDroppedCount);
        Assert.Collection(_log.Warnings,
            w => Assert.Contains("'Inventory' lists 49998 entries for a slot that an earlier entry already fills (the first at index 6 of 150000)", w),
            w => Assert.Contains("'Inventory' holds 50000 entries with a level of 0 or less (the first at index 2)", w),
            w => Assert.Contains("'Inventory' holds 50000 entries that match no item of the game (the first at index 1)", w));
    }

    [Fact]
    public void A_clean_list_logs_nothing()
    {
        _restorer.Restore(_inventory, _database, new List<SavedItemData> { Saved(Bow, 3), Saved(Helmet, 4) });

        Assert.Empty(_log.Warnings);
        Assert.Equal(0, _restorer.LastDroppedCount);
    }
}

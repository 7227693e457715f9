using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Save;

/// <summary>
/// Turns the saved item list back into equipped items and announces each one as forged and
/// equipped, so that everything listening to equips reaches the state it had during play.
/// </summary>
public sealed class InventoryRestorer
{
    private readonly IGameEventBus _eventBus;
    private readonly ItemStatsCalculator _statsCalculator = new();

    public InventoryRestorer(IGameEventBus eventBus) => _eventBus = eventBus;

    public void Restore(IInventoryService? inventory, ItemDatabaseSO? itemDatabase, IReadOnlyList<SavedItemData>? savedInventory)
    {
        if (inventory == null || savedInventory == null) return;

        inventory.Clear();
        for (int i = 0; i < savedInventory.Count; i++)
        {
            var saved = savedInventory[i];
            if (saved == null || saved.Level <= 0 || itemDatabase == null) continue;
            var definitions = itemDatabase.Get((ItemOwnerType)saved.Owner, (ItemType)saved.Type, (ItemTier)saved.Tier, (ItemVariant)saved.Variant);
            if (definitions == null || definitions.Count == 0) continue;

            // The stats follow from definition and level; they are never read from the save.
            var item = ItemInstanceBuilder.Create(definitions[0], saved.Level, _statsCalculator);
            inventory.AddFromSave(item);
            _eventBus.Raise(new ItemForgedEvent(item));
            _eventBus.Raise(new ItemEquippedEvent(item));
        }
        _eventBus.Raise(new InventoryRestoredEvent());
    }
}

using System.Globalization;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Save;

/// <summary>
/// Turns the saved item list back into equipped items and announces each one as forged and
/// equipped, so that everything listening to equips reaches the state it had during play.
/// </summary>
/// <remarks>
/// The inventory holds at most one item per owner and slot, so at most that many items are built
/// and announced, however long the saved list is: the first usable entry of a slot fills it and
/// later ones are dropped. Every entry left out is counted, and each kind of drop is told in one
/// warning after the walk; nothing is logged or raised per dropped entry.
/// </remarks>
public sealed class InventoryRestorer
{
    public const int SLOT_COUNT = OWNER_COUNT * TYPE_COUNT;
    private const int OWNER_COUNT = (int)ItemOwnerType.None;
    private const int TYPE_COUNT = (int)ItemType.None;

    private readonly IGameEventBus _eventBus;
    private readonly ILog? _log;
    private readonly ItemStatsCalculator _statsCalculator = new();
    private readonly bool[] _filled = new bool[SLOT_COUNT];

    public InventoryRestorer(IGameEventBus eventBus, ILog? log = null)
    {
        _eventBus = eventBus;
        _log = log;
    }

    public void Restore(IInventoryService? inventory, ItemDatabaseSO? itemDatabase, IReadOnlyList<SavedItemData>? savedInventory)
    {
        if (inventory == null || savedInventory == null) return;

        inventory.Clear();
        Array.Clear(_filled);
        var badLevel = new Dropped();
        var unknown = new Dropped();
        var duplicate = new Dropped();
        for (int i = 0; i < savedInventory.Count; i++)
        {
            var saved = savedInventory[i];
            if (saved == null) continue;
            if (saved.Level <= 0)
            {
                badLevel.Add(i);
                continue;
            }
            if (!IsSlot(saved.Owner, saved.Type) || itemDatabase == null)
            {
                unknown.Add(i);
                continue;
            }
            int slot = saved.Owner * TYPE_COUNT + saved.Type;
            if (_filled[slot])
            {
                duplicate.Add(i);
                continue;
            }
            var definitions = itemDatabase.Get((ItemOwnerType)saved.Owner, (ItemType)saved.Type, (ItemTier)saved.Tier, (ItemVariant)saved.Variant);
            if (definitions == null || definitions.Count == 0)
            {
                unknown.Add(i);
                continue;
            }

            // The stats follow from definition and level; they are never read from the save.
            var item = ItemInstanceBuilder.Create(definitions[0], saved.Level, _statsCalculator);
            _filled[slot] = true;
            inventory.AddFromSave(item);
            _eventBus.Raise(new ItemForgedEvent(item));
            _eventBus.Raise(new ItemEquippedEvent(item));
        }

        LastDroppedCount = badLevel.Count + unknown.Count + duplicate.Count;
        if (duplicate.Count > 0)
            Warn($"lists {Entries(duplicate.Count)} for a slot that an earlier entry already fills (the first at index {Number(duplicate.First)} of {Number(savedInventory.Count)}); dropped.");
        if (badLevel.Count > 0)
            Warn($"holds {Entries(badLevel.Count)} with a level of 0 or less (the first at index {Number(badLevel.First)}); dropped.");
        if (unknown.Count > 0)
            Warn($"holds {Entries(unknown.Count)} that match no item of the game (the first at index {Number(unknown.First)}); dropped.");
        _eventBus.Raise(new InventoryRestoredEvent());
    }

    /// <summary>How many entries of the saved list the last restore left out.</summary>
    public int LastDroppedCount { get; private set; }

    private static bool IsSlot(int owner, int type) => owner >= 0 && owner < OWNER_COUNT && type >= 0 && type < TYPE_COUNT;

    private void Warn(string what) => _log?.Warning("[InventoryRestorer] 'Inventory' " + what);

    private static string Entries(int count) => count == 1 ? "1 entry" : Number(count) + " entries";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private struct Dropped
    {
        public int Count;
        public int First;

        public void Add(int index)
        {
            if (Count == 0) First = index;
            Count++;
        }
    }
}

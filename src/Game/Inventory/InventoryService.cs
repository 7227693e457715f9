/*
 * Keeps the worn items in one list and answers queries by scanning it from the front, so results
 * follow the order of adding. Add is the only change announced on the event bus; AddFromSave,
 * Remove and Clear are silent. The filtered queries refill one scratch list and return one
 * read-only wrapper around it, which avoids an allocation per query.
 */
using System.Collections.ObjectModel;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Inventory;

/// <summary>
/// The equipped items of every owner. One item per owner and slot is the callers' rule (the
/// equip flow removes the old item first, the restore clears first); look-ups take the first match.
/// </summary>
public sealed class InventoryService : IInventoryService
{
    private readonly IGameEventBus _eventBus;
    private readonly List<ItemInstance> _items = new();
    /// <summary>
    /// The wrapper reads through to the list, so it is made once and shows later additions and
    /// removals without being rebuilt.
    /// </summary>
    private readonly ReadOnlyCollection<ItemInstance> _itemsView;
    private readonly List<ItemInstance> _tempResultCache = new();
    private readonly ReadOnlyCollection<ItemInstance> _tempResultView;

    public InventoryService(IGameEventBus eventBus)
    {
        _eventBus = eventBus;
        _itemsView = _items.AsReadOnly();
        _tempResultView = _tempResultCache.AsReadOnly();
    }

    public void Add(ItemInstance? item)
    {
        if (item == null) return;
        _items.Add(item);
        // Raised after the item is in the list, so a handler that queries the inventory already
        // finds it.
        _eventBus.Raise(new ItemForgedEvent(item));
    }

    public void AddFromSave(ItemInstance? item)
    {
        if (item == null) return;
        _items.Add(item);
    }

    public void Remove(ItemInstance? item)
    {
        if (item == null) return;
        for (int i = 0; i < _items.Count; i++)
        {
            // Compared by reference, so another item with the same definition and level stays. An
            // item that is not in the list leaves it unchanged.
            if (ReferenceEquals(_items[i], item))
            {
                _items.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear() => _items.Clear();

    public IReadOnlyList<ItemInstance> GetAll() => _itemsView;

    public IReadOnlyList<ItemInstance> GetByType(ItemType type)
    {
        // Clearing also empties what an earlier query returned. With a Player body and a Dino head
        // worn, GetByOwner(Player) gives the body; after GetByType(Head), that same returned
        // object holds the Dino head.
        _tempResultCache.Clear();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Type == type) _tempResultCache.Add(_items[i]);
        return _tempResultView;
    }

    public IReadOnlyList<ItemInstance> GetByOwner(ItemOwnerType owner)
    {
        _tempResultCache.Clear();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Owner == owner) _tempResultCache.Add(_items[i]);
        return _tempResultView;
    }

    public IReadOnlyList<ItemInstance> GetByVariant(ItemVariant variant)
    {
        _tempResultCache.Clear();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Variant == variant) _tempResultCache.Add(_items[i]);
        return _tempResultView;
    }

    public IReadOnlyList<ItemInstance> GetByTypeAndVariant(ItemType type, ItemVariant variant)
    {
        _tempResultCache.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Type == type && item.Variant == variant) _tempResultCache.Add(item);
        }
        return _tempResultView;
    }
}

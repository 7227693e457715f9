using AnvilRider.Game.Items;

namespace AnvilRider.Game.Inventory;

/// <summary>
/// The items currently worn, in the order they were added, held by identity. The four filtered
/// queries share one result list: a result is valid until the next filtered query, so copy it to
/// keep it and never start another query while walking one.
/// </summary>
public interface IInventoryService
{
    /// <summary>Appends the item and raises <c>ItemForgedEvent</c>; a missing item is ignored.</summary>
    void Add(ItemInstance? item);

    /// <summary>Appends the item without an event; a missing item is ignored.</summary>
    void AddFromSave(ItemInstance? item);

    /// <summary>Removes the first entry that is this very instance; no event.</summary>
    void Remove(ItemInstance? item);

    /// <summary>Removes every item; no event.</summary>
    void Clear();

    /// <summary>A live read-only view of every item.</summary>
    IReadOnlyList<ItemInstance> GetAll();

    IReadOnlyList<ItemInstance> GetByType(ItemType type);

    IReadOnlyList<ItemInstance> GetByOwner(ItemOwnerType owner);

    IReadOnlyList<ItemInstance> GetByVariant(ItemVariant variant);

    IReadOnlyList<ItemInstance> GetByTypeAndVariant(ItemType type, ItemVariant variant);
}

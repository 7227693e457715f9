using AnvilRider.Game.Items;

namespace AnvilRider.Game.Inventory;

public static class SlotItemFinder
{
    /// <summary>
    /// The first item of the owner whose slot matches, or null. Uses <see cref="IInventoryService.GetByOwner"/>,
    /// so it replaces the inventory's shared query result.
    /// </summary>
    public static ItemInstance? FindItemInSlot(IInventoryService inventory, ItemOwnerType owner, ItemType slotType)
    {
        var items = inventory.GetByOwner(owner);
        for (int i = 0; i < items.Count; i++)
            if (items[i].Type == slotType) return items[i];
        return null;
    }
}

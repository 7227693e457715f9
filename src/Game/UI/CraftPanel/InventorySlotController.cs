/*
 * Tracks the owner, item type and variant the craft panel is looking at, together with the
 * equipped item found there. The item is a snapshot from the inventory service: it changes only
 * when a method here looks it up again, so callers refresh it after the inventory changes.
 * CraftedPanelExecutor calls SelectSlot and then Initialize after each craft, and
 * CraftPanelSelectionHandler compares the crafted item with the result.
 */
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>Which owner and slot the craft panel is looking at, and the equipped item there.</summary>
public sealed class InventorySlotController
{
    private readonly IInventoryService _inventoryService;
    private ItemOwnerType _currentOwner = ItemOwnerType.Player;
    private ItemType _currentItemType = ItemType.ShootWeapon;
    private ItemVariant _currentVariant = ItemVariant.Variant1;
    private ItemInstance? _selectedInventoryItem;

    public InventorySlotController(IInventoryService inventoryService) => _inventoryService = inventoryService;

    public ItemOwnerType CurrentOwner => _currentOwner;
    public ItemType CurrentItemType => _currentItemType;
    public ItemVariant CurrentVariant => _currentVariant;
    public ItemInstance? SelectedInventoryItem => _selectedInventoryItem;

    /// <summary>The hero's one weapon slot takes both weapon kinds; every other slot its own type.</summary>
    public static bool IsTypeMatchesSlot(ItemOwnerType slotOwner, ItemType slotType, ItemType itemType) =>
        itemType == slotType
        || (slotOwner == ItemOwnerType.Player && slotType == ItemType.ShootWeapon && itemType == ItemType.MeleeWeapon);

    public bool IsItemMatchesCurrentSlot(ItemType itemType) => IsTypeMatchesSlot(_currentOwner, _currentItemType, itemType);

    /// <summary>
    /// Prefers the item of the current variant. Failing that, it takes the first item in the slot
    /// and adopts its variant; in an empty slot the selection ends null and the variant stays.
    /// </summary>
    public void Initialize()
    {
        UpdateSelectedItem();
        if (_selectedInventoryItem != null) return;
        var any = FindAnyItemInSlot(_currentOwner, _currentItemType);
        if (any == null) return;
        _selectedInventoryItem = any;
        _currentVariant = any.Variant;
    }

    /// <summary>True when the selection moved to another slot.</summary>
    public bool SelectSlot(ItemOwnerType owner, ItemType type)
    {
        // The same slot returns early without a new lookup, so a caller that needs fresh data must
        // also call Initialize or UpdateSelectedItem.
        if (owner == _currentOwner && type == _currentItemType) return false;
        _currentOwner = owner;
        _currentItemType = type;
        _selectedInventoryItem = FindItemByOwnerAndType(owner, type);
        // An empty slot leaves the variant of the previous slot in place.
        if (_selectedInventoryItem != null) _currentVariant = _selectedInventoryItem.Variant;
        return true;
    }

    public ItemInstance? FindItemInInventory(ItemOwnerType owner, ItemType type, ItemVariant variant)
    {
        var items = _inventoryService.GetByOwner(owner);
        for (int i = 0; i < items.Count; i++)
            if (IsTypeMatchesSlot(owner, type, items[i].Type) && items[i].Variant == variant) return items[i];
        return null;
    }

    /// <summary>
    /// Ignores the variant and returns the first match in the order the service lists the items, or
    /// null.
    /// </summary>
    public ItemInstance? FindItemByOwnerAndType(ItemOwnerType owner, ItemType type)
    {
        var items = _inventoryService.GetByOwner(owner);
        for (int i = 0; i < items.Count; i++)
            if (IsTypeMatchesSlot(owner, type, items[i].Type)) return items[i];
        return null;
    }

    /// <summary>
    /// Sets the selection to null when no item has the exact variant; unlike Initialize, it has no
    /// fallback.
    /// </summary>
    public void UpdateSelectedItem() => _selectedInventoryItem = FindItemInInventory(_currentOwner, _currentItemType, _currentVariant);

    /// <summary>
    /// Changes the variant only; SelectedInventoryItem stays as it was until the next lookup.
    /// </summary>
    public void UpdateVariant(ItemVariant variant) => _currentVariant = variant;

    private ItemInstance? FindAnyItemInSlot(ItemOwnerType owner, ItemType type) => FindItemByOwnerAndType(owner, type);
}

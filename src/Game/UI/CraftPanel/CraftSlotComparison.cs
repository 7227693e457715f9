using AnvilRider.Game.Items;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// Compares a crafted item with the equipped one on the crafted item's main stat. A higher number
/// counts as better for every stat; equal values are neither.
/// </summary>
public sealed class CraftSlotComparison
{
    public bool IsCraftedItemWorse(ItemInstance? craftedItem, ItemInstance? equippedItem) =>
        Compare(craftedItem, equippedItem) < 0;

    public bool IsSellingBetterItem(ItemInstance? craftedItem, ItemInstance? equippedItem) =>
        Compare(craftedItem, equippedItem) > 0;

    // 0 when there is nothing to compare.
    private static int Compare(ItemInstance? crafted, ItemInstance? equipped)
    {
        if (equipped == null || crafted?.GetMainStat() is not { } main) return 0;
        return main.Value.CompareTo(equipped.GetStatValue(main.Type));
    }
}

/// <summary>Lets an equip or sale go ahead at once, or asks first when it keeps the weaker item.</summary>
public sealed class CraftPanelSelectionHandler
{
    private readonly CraftResultHandler _resultHandler;
    private readonly InventorySlotController _slotController;
    private readonly SelectedWeakerPopup? _selectedWeakerPopup;
    private readonly CraftSlotComparison _slotComparison;

    public CraftPanelSelectionHandler(CraftResultHandler resultHandler, InventorySlotController slotController,
        SelectedWeakerPopup? selectedWeakerPopup, CraftSlotComparison slotComparison)
    {
        _resultHandler = resultHandler;
        _slotController = slotController;
        _selectedWeakerPopup = selectedWeakerPopup;
        _slotComparison = slotComparison;
    }

    /// <summary>Equips, or first asks when the crafted item is the weaker one; <paramref name="onDeclined"/> runs after a no.</summary>
    public void TryEquip(ItemInstance item, Action onEquip, Action? onDeclined = null)
    {
        if (!_resultHandler.IsValidCraftedItemForCurrentSlot(item)) return;
        if (IsCraftedItemWorse(item, _slotController.SelectedInventoryItem) && _selectedWeakerPopup != null)
            _selectedWeakerPopup.Show(onEquip, onDeclined);
        else onEquip();
    }

    /// <summary>Sells, or first asks when the crafted item is the better one; <paramref name="onDeclined"/> runs after a no.</summary>
    public void TrySell(ItemInstance item, Action onSell, Action disableArrows, Action? onDeclined = null)
    {
        if (_slotComparison.IsSellingBetterItem(item, _slotController.SelectedInventoryItem) && _selectedWeakerPopup != null)
        {
            _selectedWeakerPopup.Show(onSell, onDeclined);
            return;
        }
        disableArrows();
        onSell();
    }

    public bool IsCraftedItemWorse(ItemInstance? crafted, ItemInstance? equipped) => _slotComparison.IsCraftedItemWorse(crafted, equipped);
}

using AnvilRider.Game.Craft;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>The panel's gateway to the craft service; holds the crafted item awaiting the player's choice.</summary>
public sealed class CraftResultHandler
{
    private readonly ICraftService _craftService;
    private readonly InventorySlotController _slotController;
    private ItemInstance? _lastForgedItem;

    public CraftResultHandler(ICraftService craftService, InventorySlotController slotController)
    {
        _craftService = craftService;
        _slotController = slotController;
    }

    public ItemInstance? LastForgedItem => _lastForgedItem;

    public CraftRollResult ExecuteCraft()
    {
        _lastForgedItem = null;
        var result = _craftService.Craft();
        // The result is the service's own list and empties once the item is chosen: keep the item.
        _lastForgedItem = result.Items.Count > 0 ? result.Items[0] : null;
        return result;
    }

    public int SelectCraftedItem(ItemInstance item)
    {
        _craftService.SelectCraftedItem(item, out int coins);
        return coins;
    }

    public int SellCraftedItem(ItemInstance item)
    {
        _craftService.SellCraftedItem(item, out int coins);
        return coins;
    }

    public int GetCoinsAmountIfEquip(ItemInstance item) => _craftService.GetCoinsAmountIfEquip(item);

    public int GetCoinsAmountIfSell(ItemInstance item) => _craftService.GetCoinsAmountIfSell(item);

    /// <summary>The exact type and owner of the selected slot, without the hero's weapon rule.</summary>
    public bool IsValidCraftedItemForCurrentSlot(ItemInstance item) =>
        item.Type == _slotController.CurrentItemType && item.Owner == _slotController.CurrentOwner;

    public ItemInstance? ReplaceWithBetterForTutorial(ItemInstance? equipped)
    {
        var better = _craftService.RollTutorialUntilBetterThan(equipped);
        if (better == null) return _lastForgedItem;
        _craftService.SetTutorialCraftResult(better);
        _lastForgedItem = better;
        return better;
    }

    public void ClearLastForgedItem() => _lastForgedItem = null;
}

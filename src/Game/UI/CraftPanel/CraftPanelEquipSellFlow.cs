using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// After the player's choice: coin labels fly, the crafted icon goes away while the craft button
/// comes back, the dialog closes, and only then is the equip or sale applied.
/// </summary>
public sealed class CraftPanelEquipSellFlow
{
    private readonly CraftAnimations _animationPlayer;
    private readonly CraftedPanelSequence _craftSequence;
    private readonly CraftDialogController? _rerollPanel;
    private readonly CraftResultHandler _resultHandler;
    private readonly InventorySlotController _slotController;
    private readonly CraftResultItemView? _craftView;
    private readonly CraftButtonBounceScheduler _bounceScheduler;
    private readonly SellCoinsFormulaSO _sellCoinsFormula;
    private readonly Action<bool> _setCrafted;
    private readonly Action _onAfterEquip;
    private readonly Action _clearCrafted;
    private readonly Action _applyEquip;
    private readonly Action _applySale;
    /// <summary>
    /// The item between the choice and its application; null when nothing waits.
    /// </summary>
    private ItemInstance? _pending;

    public CraftPanelEquipSellFlow(CraftAnimations animationPlayer, CraftedPanelSequence craftSequence, CraftDialogController? rerollPanel,
        CraftResultHandler resultHandler, InventorySlotController slotController, CraftResultItemView? craftView,
        CraftButtonBounceScheduler bounceScheduler, SellCoinsFormulaSO sellCoinsFormula, Action<bool> setCrafted, Action onAfterEquip)
    {
        _animationPlayer = animationPlayer;
        _craftSequence = craftSequence;
        _rerollPanel = rerollPanel;
        _resultHandler = resultHandler;
        _slotController = slotController;
        _craftView = craftView;
        _bounceScheduler = bounceScheduler;
        _sellCoinsFormula = sellCoinsFormula;
        _setCrafted = setCrafted;
        _onAfterEquip = onAfterEquip;
        // The delegates are built once here and reused for later runs.
        _clearCrafted = () => _setCrafted(false);
        _applyEquip = ApplyEquip;
        _applySale = ApplySale;
    }

    /// <summary>True from a choice until it has been applied: a further choice is ignored meanwhile.</summary>
    public bool IsApplying => _pending != null;

    /// <summary>False when a choice is already under way (this one is ignored).</summary>
    public bool RunEquip(ItemInstance item, Transform fromSlot)
    {
        if (_pending != null) return false;
        _pending = item;
        int coins = _resultHandler.GetCoinsAmountIfEquip(item);
        if (coins > 0) PlayCoins(item, coins, fromSlot);
        _craftSequence.HideIconAndShowButton(_clearCrafted);
        Hide(_applyEquip);
        return true;
    }

    /// <summary>False when a choice is already under way (this one is ignored).</summary>
    public bool RunSell(ItemInstance item, Transform fromSlot)
    {
        if (_pending != null) return false;
        _pending = item;
        int coins = _resultHandler.GetCoinsAmountIfSell(item);
        if (coins > 0) PlayCoins(item, coins, fromSlot);
        _craftSequence.HideIconAndShowButton(_clearCrafted);
        Hide(_applySale);
        return true;
    }

    private void Hide(Action apply)
    {
        // Without a dialog there is no closing to wait for, so the change is applied at once.
        if (_rerollPanel != null) _rerollPanel.Hide(apply);
        else apply();
    }

    // The labels add up to what the choice pays. A tier without a display range shows no labels;
    // the payment is not affected.
    private void PlayCoins(ItemInstance item, int coins, Transform fromSlot)
    {
        if (_sellCoinsFormula.GetViewPriceForTier(item.Tier) is not { } price) return;
        _animationPlayer.PlayPriceCoinsAnimation(fromSlot, coins, price.MinValue, price.MaxValue);
    }

    private void ApplyEquip()
    {
        var item = _pending;
        // Cleared first, so a repeated callback finds nothing and cannot equip the same item
        // twice.
        _pending = null;
        if (item == null) return;
        // Normally the icon is already away; after a long frame the real-time hide can come first.
        _setCrafted(false);
        _slotController.UpdateVariant(item.Variant);
        // The item is selected before the slot is refreshed below, so the refresh comes after the
        // change it has to show.
        _resultHandler.SelectCraftedItem(item);
        _resultHandler.ClearLastForgedItem();
        _craftView?.Clear();
        _slotController.UpdateSelectedItem();
        _onAfterEquip();
    }

    /// <summary>
    /// Shares the guard of ApplyEquip. A sale leaves the slot as it is, so there is no slot to
    /// refresh; the idle bounce of the craft button is started again if its condition holds.
    /// </summary>
    private void ApplySale()
    {
        var item = _pending;
        _pending = null;
        if (item == null) return;
        _setCrafted(false);
        _resultHandler.SellCraftedItem(item);
        _resultHandler.ClearLastForgedItem();
        _bounceScheduler.Start();
    }
}

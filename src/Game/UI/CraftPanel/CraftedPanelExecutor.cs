using AnvilRider.Game.Items;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>One craft on screen: the craft itself at once, then the hammer, then the crafted icon.</summary>
public sealed class CraftedPanelExecutor
{
    private readonly CraftResultHandler _resultHandler;
    private readonly InventorySlotController _slotController;
    private readonly CraftedPanelSequence _craftSequence;
    private readonly Func<ItemTier, CraftTierLook?> _tierVisuals;
    private readonly HammerAnimation? _hammerAnimation;
    private readonly Action _afterHammer;
    private readonly Action _afterIcon;
    private ItemInstance? _item;
    private Action<ItemInstance>? _onShowCraftResult;

    public CraftedPanelExecutor(CraftResultHandler resultHandler, InventorySlotController slotController, CraftedPanelSequence craftSequence,
        Func<ItemTier, CraftTierLook?> tierVisuals, HammerAnimation? hammerAnimation)
    {
        _resultHandler = resultHandler;
        _slotController = slotController;
        _craftSequence = craftSequence;
        _tierVisuals = tierVisuals;
        _hammerAnimation = hammerAnimation;
        _afterHammer = AfterHammer;
        _afterIcon = AfterIcon;
    }

    /// <summary>False when the craft produced no item (nothing is shown then).</summary>
    /// <summary>The share of the normal time the show takes (the player's craft speed); 1 when not set.</summary>
    public Func<float>? TimeShare { get; set; }

    private float _share = 1f;

    public bool Execute(Action? onAfterCraft, Action<ItemInstance> onShowCraftResult)
    {
        _resultHandler.ExecuteCraft();
        var item = _resultHandler.LastForgedItem;
        if (item == null) return false;
        _item = item;
        _onShowCraftResult = onShowCraftResult;
        _slotController.SelectSlot(item.Owner, item.Type);
        _slotController.Initialize();
        onAfterCraft?.Invoke();
        _share = TimeShare?.Invoke() ?? 1f;
        // An instant craft skips the hammer; the item and its comparison are still shown.
        if (_hammerAnimation != null && _share > 0f) _hammerAnimation.Animate(_afterHammer, _share);
        else AfterHammer();
        return true;
    }

    private void AfterHammer()
    {
        if (_item != null) _craftSequence.Run(_item, _tierVisuals(_item.Tier), _afterIcon, _share);
    }

    private void AfterIcon()
    {
        var item = _item;
        _item = null;
        if (item != null) _onShowCraftResult?.Invoke(item);
    }
}

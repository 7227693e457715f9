using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Craft;

/// <summary>Equips or sells a crafted item on the inventory and the coin wallet.</summary>
public sealed class CraftItemHandler
{
    private readonly IInventoryService _inventory;
    private readonly ICoinsFromItemCalculator _coinsFromItemCalculator;
    private readonly ICoinsService _coins;
    private readonly IGameEventBus _eventBus;

    public CraftItemHandler(IInventoryService inventory, ICoinsFromItemCalculator coinsFromItemCalculator, ICoinsService coins, IGameEventBus eventBus)
    {
        _inventory = inventory;
        _coinsFromItemCalculator = coinsFromItemCalculator;
        _coins = coins;
        _eventBus = eventBus;
    }

    /// <summary>
    /// Puts the item into its owner's slot, selling the item it replaces. Listeners see, in order:
    /// unequipped (old), the coin change, forged (new), equipped (new). Returns the coins paid.
    /// </summary>
    public int SelectCraftedItem(ItemInstance item)
    {
        int value = 0;
        var old = SlotItemFinder.FindItemInSlot(_inventory, item.Owner, item.Type);
        if (old != null)
        {
            _inventory.Remove(old);
            _eventBus.Raise(new ItemUnequippedEvent(old));
            value = _coinsFromItemCalculator.Calculate(old, 0);
            _coins.Add(value);
        }
        _inventory.Add(item);
        _eventBus.Raise(new ItemEquippedEvent(item));
        _eventBus.Raise(new CraftedItemEquippedEvent(item, old, value));
        return value;
    }

    /// <summary>Pays the item's value; the item never enters the inventory. Returns the coins paid.</summary>
    public int SellCraftedItem(ItemInstance item)
    {
        int value = _coinsFromItemCalculator.Calculate(item, 0);
        _coins.Add(value);
        _eventBus.Raise(new ItemSoldEvent(item, value));
        return value;
    }

    /// <summary>What equipping the item would pay: the value of the item now in its slot, 0 when it is empty.</summary>
    public int GetCoinsIfEquip(ItemInstance item) =>
        _coinsFromItemCalculator.Calculate(SlotItemFinder.FindItemInSlot(_inventory, item.Owner, item.Type), 0);

    /// <summary>What selling the item would pay.</summary>
    public int GetCoinsIfSell(ItemInstance item) => _coinsFromItemCalculator.Calculate(item, 0);
}

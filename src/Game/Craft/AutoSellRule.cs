using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Settings;

namespace AnvilRider.Game.Craft;

/// <summary>
/// Decides whether a crafted item is sold without asking: only when the player turned auto-sell on,
/// the item's tier is below the chosen one, something is worn in its slot and the item is not
/// better than that on its main stat. A scripted tutorial craft is never sold: the tutorial waits
/// for the player to equip it. The sale itself goes the way of a sale by hand.
/// </summary>
public sealed class AutoSellRule
{
    private readonly PlayerSettingsService _settings;
    private readonly IInventoryService _inventory;
    private readonly ICraftService _craft;

    public AutoSellRule(PlayerSettingsService settings, IInventoryService inventory, ICraftService craft)
    {
        _settings = settings;
        _inventory = inventory;
        _craft = craft;
    }

    private ItemInstance? _claimed;

    /// <summary>
    /// Decides for a crafted item and remembers a yes, so the sale that follows (by the same path as
    /// a sale by hand) can be told apart as automatic.
    /// </summary>
    public bool TryClaim(ItemInstance crafted)
    {
        if (!ShouldSell(crafted)) return false;
        _claimed = crafted;
        return true;
    }

    /// <summary>The item was claimed for an automatic sale.</summary>
    public bool WasSoldAutomatically(ItemInstance item) => ReferenceEquals(item, _claimed);

    public bool ShouldSell(ItemInstance crafted)
    {
        var settings = _settings.Current;
        if (!settings.AutoSellEnabled || _craft.LastCraftWasScripted) return false;
        if (TierNumber(crafted.Tier) >= settings.AutoSellBelowTier) return false;
        var worn = SlotItemFinder.FindItemInSlot(_inventory, crafted.Owner, crafted.Type);
        // An empty slot: anything is better than nothing.
        if (worn == null) return false;
        return !IsBetter(crafted, worn);
    }

    /// <summary>Tier1 is 1.</summary>
    public static int TierNumber(ItemTier tier) => (int)tier + 1;

    // Better on the main stat; an item without stats is never taken as worse than what is worn.
    private static bool IsBetter(ItemInstance crafted, ItemInstance worn) =>
        crafted.GetMainStat() is not { } main || main.Value > worn.GetStatValue(main.Type);
}

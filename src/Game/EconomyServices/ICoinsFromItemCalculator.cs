using AnvilRider.Game.Items;

namespace AnvilRider.Game.EconomyServices;

/// <summary>The coins an item is worth when sold or replaced.</summary>
public interface ICoinsFromItemCalculator
{
    /// <summary>0 for a missing item, otherwise at least 1. <paramref name="slotLevel"/> takes no part.</summary>
    int Calculate(ItemInstance? item, int slotLevel);
}

using AnvilRider.Game.Items;

namespace AnvilRider.Game.Tier;

public static class TierOrder
{
    /// <summary>Every tier from <c>Tier1</c> to <c>Tier10</c>, the order chance tables are walked in.</summary>
    public static readonly IReadOnlyList<ItemTier> Ascending = Enum.GetValues<ItemTier>();
}

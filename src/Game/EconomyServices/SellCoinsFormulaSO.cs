using AnvilRider.Game.Data;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.EconomyServices;

/// <summary>The coin value of items by level, and per tier the range printed on the flying coin labels.</summary>
public sealed class SellCoinsFormulaSO : ConfigAsset
{
    /// <summary>Coins for an item of level 0.</summary>
    public int BaseSellValue { get; init; } = 100;

    /// <summary>Fraction of the base value added per item level.</summary>
    public float LevelMultiplierPerLevel { get; init; } = 0.04f;

    /// <summary>Display ranges per tier; decoration only, never paid.</summary>
    public IReadOnlyList<SellViewPrice> SellViewPrices { get; init; } = Array.Empty<SellViewPrice>();

    /// <summary>The first entry for the tier, or null when the list has none.</summary>
    public SellViewPrice? GetViewPriceForTier(ItemTier tier)
    {
        var prices = SellViewPrices;
        for (int i = 0; i < prices.Count; i++)
            if (prices[i].Tier == tier) return prices[i];
        return null;
    }

    /// <summary>No negative prices.</summary>
    public static readonly IReadOnlyList<ConfigRule<SellCoinsFormulaSO>> Rules = new[]
    {
        ConfigRules.AtLeast<SellCoinsFormulaSO>("baseSellValue", f => f.BaseSellValue, 0),
        ConfigRules.AtLeast<SellCoinsFormulaSO>("levelMultiplierPerLevel", f => f.LevelMultiplierPerLevel, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        ConfigRules.Check(this, Rules, context);
        if (SellViewPrices == null) context.Fail("sellViewPrices", "must be a list.");
        for (int i = 0; i < SellViewPrices!.Count; i++)
        {
            var price = SellViewPrices[i];
            if (price == null) context.Fail($"sellViewPrices[{i}]", "an entry is empty.");
            else if (price.MinValue > price.MaxValue)
                context.Fail($"sellViewPrices[{i}].maxValue", $"must not be below minValue ({price.MinValue}).");
        }
    }
}

/// <summary>The range of numbers shown on flying coin labels for items of one tier, both ends included.</summary>
public sealed class SellViewPrice
{
    public ItemTier Tier { get; init; }
    public int MinValue { get; init; } = 1;
    public int MaxValue { get; init; } = 2;
}

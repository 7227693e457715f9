/*
 * Checks how an item's level becomes a sell price, and how the display range for a tier is looked
 * up. Prices go through one helper that builds a fresh formula and calculator per call, so cases
 * share no state. The expected coins follow base × (1 + perLevel × level), rounded to a whole
 * number and then raised to at least 1.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;

namespace AnvilRider.Tests.Game.EconomyServices;

public class CoinsFromItemCalculatorTests
{
    private static int Value(int level, int baseSellValue = 100, float perLevel = 0.04f, int slotLevel = 0) =>
        new CoinsFromItemCalculator(new SellCoinsFormulaSO { BaseSellValue = baseSellValue, LevelMultiplierPerLevel = perLevel })
            .Calculate(new ItemInstance(new ItemDefinitionSO(), level), slotLevel);

    /// <summary>
    /// With base 100 and 0.04 per level, level 25 gives 100 × (1 + 1) = 200.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 104)]
    [InlineData(10, 140)]
    [InlineData(25, 200)]
    [InlineData(100, 500)]
    public void The_default_formula_pays_by_level(int level, int coins)
    {
        Assert.Equal(coins, Value(level));
    }

    [Theory]
    [InlineData(67, 0.5f, 1, 100)]   // 100.5 → 100
    [InlineData(203, -0.5f, 1, 102)] // 101.5 → 102
    [InlineData(1, 0.5f, 1, 2)]      // 1.5 → 2
    [InlineData(1, 0.5f, 3, 2)]      // 2.5 → 2
    public void Halves_round_to_the_even_neighbour(int baseSellValue, float perLevel, int level, int coins)
    {
        Assert.Equal(coins, Value(level, baseSellValue, perLevel));
    }

    /// <summary>
    /// The floor covers negative results too: 100 × (1 − 5) = −400 still pays 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.04f, 10)]
    [InlineData(100, -1f, 5)]
    [InlineData(1, 0.04f, 0)] // 1 exactly stays 1
    [InlineData(1, -0.6f, 1)] // 0.4 rounds to 0, paid as 1
    public void Every_item_is_worth_at_least_one_coin(int baseSellValue, float perLevel, int level)
    {
        Assert.Equal(1, Value(level, baseSellValue, perLevel));
    }

    [Fact]
    public void A_missing_item_is_worth_nothing_and_the_slot_level_takes_no_part()
    {
        var calculator = new CoinsFromItemCalculator(new SellCoinsFormulaSO());

        Assert.Equal(0, calculator.Calculate(null, 0));
        Assert.Equal(Value(10), Value(10, slotLevel: 50));
    }

    [Fact]
    public void The_first_display_range_listed_for_a_tier_wins()
    {
        // The Tier1 entry ahead of it shows that the lookup matches on tier, not on position.
        var first = new SellViewPrice { Tier = ItemTier.Tier2, MinValue = 3, MaxValue = 4 };
        var formula = new SellCoinsFormulaSO
        {
            SellViewPrices = new[] { new SellViewPrice { Tier = ItemTier.Tier1 }, first, new SellViewPrice { Tier = ItemTier.Tier2, MinValue = 9, MaxValue = 9 } },
        };

        Assert.Same(first, formula.GetViewPriceForTier(ItemTier.Tier2));
        Assert.Null(formula.GetViewPriceForTier(ItemTier.Tier7));
    }
}

/*
 * Pins how the forge's level table is read: chances are normalised to 100 percent, level numbers
 * outside the table are tolerated, and prices that would block the forge are refused on loading.
 * Some tests build the asset directly in code, which skips the load check and allows prices such
 * as 0. Others go through AssetCatalog with JSON to cover default values and validation.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;

namespace AnvilRider.Tests.Game.Tier;

public class TierUpgradeSOTests
{
    private static TierUpgradeSO.TierUpgradeLevelConfig Level(int cost, float seconds, params (ItemTier Tier, float Chance)[] chances) => new()
    {
        UpgradeCost = cost,
        UpgradeDurationSeconds = seconds,
        TierChances = chances.Select(c => new TierUpgradeSO.TierChanceEntry { Tier = c.Tier, ChancePercent = c.Chance }).ToArray(),
    };

    /// <summary>
    /// Looks up every tier by key, so a table that lacks one throws here instead of passing as
    /// zero.
    /// </summary>
    private static float[] Shares(IReadOnlyDictionary<ItemTier, float> table) =>
        Enum.GetValues<ItemTier>().Select(t => table[t]).ToArray();

    /// <summary>
    /// Each row pairs weights with the expected first shares; tiers beyond the end of the second
    /// array must be 0. Weights 1 and 3 add up to 4 and so give 25 and 75. A negative weight counts
    /// as nothing. In the last row the total is 200 with both Tier1 entries counted, so 40 gives
    /// 20, which 60 then overwrites with 30.
    /// </summary>
    public static TheoryData<(ItemTier, float)[], float[]> Weights => new()
    {
        { new[] { (ItemTier.Tier1, 30f), (ItemTier.Tier2, 30f) }, new[] { 50f, 50f } },
        { new[] { (ItemTier.Tier1, 50f), (ItemTier.Tier2, 50f), (ItemTier.Tier3, -10f) }, new[] { 50f, 50f, 0f } },
        { new[] { (ItemTier.Tier4, 1f), (ItemTier.Tier10, 3f) }, new[] { 0f, 0f, 0f, 25f, 0f, 0f, 0f, 0f, 0f, 75f } },
        // Nothing positive: Tier1 takes everything.
        { new[] { (ItemTier.Tier2, 0f), (ItemTier.Tier3, -4f) }, new[] { 100f } },
        { Array.Empty<(ItemTier, float)>(), new[] { 100f } },
        // A tier listed twice keeps its later share, so the table adds up to 80.
        { new[] { (ItemTier.Tier1, 40f), (ItemTier.Tier1, 60f), (ItemTier.Tier2, 100f) }, new[] { 30f, 50f } },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Weights_are_scaled_to_add_up_to_100_over_all_ten_tiers((ItemTier, float)[] weights, float[] firstShares)
    {
        var asset = new TierUpgradeSO { LevelConfigs = new[] { Level(0, 0, weights) } };

        var shares = Shares(asset.GetChancesForLevel(1));

        Assert.Equal(10, shares.Length);
        for (int i = 0; i < shares.Length; i++)
            Assert.Equal(i < firstShares.Length ? firstShares[i] : 0f, shares[i], 4);
    }

    [Fact]
    public void Chances_take_a_level_from_one_while_price_and_timer_take_the_current_level_as_an_index()
    {
        // The first entry's 111 and 1 second appear in none of the expectations below, so code
        // that read the wrong entry would be caught.
        var asset = new TierUpgradeSO
        {
            LevelConfigs = new[]
            {
                Level(111, 1f, (ItemTier.Tier1, 1f)),
                Level(200, 20f, (ItemTier.Tier2, 1f)),
                Level(300, 30f, (ItemTier.Tier3, 1f)),
            },
        };

        Assert.Equal(3, asset.MaxTierLevel);
        Assert.Equal(100f, asset.GetChancesForLevel(1)[ItemTier.Tier1]);
        // Levels outside 1 to 3 are drawn to the nearest end for chances: 0 and -5 read the first
        // entry, 4 reads the last.
        Assert.Equal(100f, asset.GetChancesForLevel(0)[ItemTier.Tier1]);
        Assert.Equal(100f, asset.GetChancesForLevel(-5)[ItemTier.Tier1]);
        Assert.Equal(100f, asset.GetChancesForLevel(2)[ItemTier.Tier2]);
        Assert.Equal(100f, asset.GetChancesForLevel(4)[ItemTier.Tier3]);
        // At level 1 the next upgrade is the entry of level 2.
        Assert.Equal((200, 20f), (asset.GetCost(1), asset.GetDuration(1)));
        Assert.Equal((300, 30f), (asset.GetCost(2), asset.GetDuration(2)));
        // Price and timer are not drawn to the nearest end. Level 3 is the top, so index 3 lies
        // past the table and yields zeros, as does -1.
        Assert.Equal((0, 0f), (asset.GetCost(3), asset.GetDuration(3)));
        Assert.Equal((0, 0f), (asset.GetCost(-1), asset.GetDuration(-1)));
        // Every call builds a new table, so a caller that changes its copy cannot affect the next
        // one.
        Assert.NotSame(asset.GetChancesForLevel(1), asset.GetChancesForLevel(1));
    }

    [Fact]
    public void Fewer_than_two_levels_make_a_forge_of_one_level()
    {
        var empty = new TierUpgradeSO();
        var single = new TierUpgradeSO { LevelConfigs = new[] { Level(10, 10, (ItemTier.Tier3, 5f)) } };
        var missing = new TierUpgradeSO { LevelConfigs = null };

        Assert.Equal((1, 1, 1), (empty.MaxTierLevel, single.MaxTierLevel, missing.MaxTierLevel));
        // With no entry to fall back on, whether the list is empty or null, Tier1 gets the full
        // 100.
        Assert.Equal(100f, empty.GetChancesForLevel(3)[ItemTier.Tier1]);
        Assert.Equal(100f, missing.GetChancesForLevel(1)[ItemTier.Tier1]);
        Assert.Equal((0, 0f), (empty.GetCost(0), empty.GetDuration(0)));
    }

    [Fact]
    public void A_fresh_level_entry_costs_ten_coins_and_takes_ten_seconds()
    {
        var catalog = new AssetCatalog();
        catalog.LoadTexts(new[] { ("TierUpgradeSO", "Fresh", """{ "levelConfigs": [ {}, {} ] }""") });
        var asset = catalog.Get<TierUpgradeSO>("Fresh");

        // Empty JSON objects leave the entry's own defaults in place, and with no chances listed
        // Tier1 takes everything.
        Assert.Equal((2, 10, 10f), (asset.MaxTierLevel, asset.GetCost(1), asset.GetDuration(1)));
        Assert.Equal(100f, asset.GetChancesForLevel(1)[ItemTier.Tier1]);
    }

    [Theory]
    [InlineData(1, 0, "upgradeCost")]
    [InlineData(9, 4, "upgradeCost")]
    [InlineData(11, 2, "upgradeCost")]
    public void A_price_that_would_stop_the_forge_fails_the_load_naming_the_level(int index, int cost, string field)
    {
        // Eleven entries keep the default price of 10 and only the one at index is bad. The
        // positive prices 4 and 2 are refused at later levels, so the check covers more than zero.
        // In these raw strings single braces are JSON text and double braces insert a value.
        var levels = Enumerable.Range(0, 12).Select(i => i == index ? $$"""{ "upgradeCost": {{cost}} }""" : "{}");
        var json = $$"""{ "levelConfigs": [ {{string.Join(", ", levels)}} ] }""";

        var error = Assert.Throws<ConfigException>(() => new AssetCatalog().LoadTexts(new[] { ("TierUpgradeSO", "Bad", json) }));

        // The field path counts entries from 0 while the message counts levels from 1, so index 9
        // is reported as level 10.
        Assert.Equal($"levelConfigs[{index}].{field}", error.Field);
        Assert.Contains($"level {index + 1}", error.Problem);
    }

    [Fact]
    public void The_first_levels_price_is_never_used_and_not_checked()
    {
        var catalog = new AssetCatalog();
        // Prices are looked up by current level, which starts at 1, so entry 0 is never charged
        // and its zero must not fail the load.
        catalog.LoadTexts(new[] { ("TierUpgradeSO", "Free", """{ "levelConfigs": [ { "upgradeCost": 0 }, {} ] }""") });

        Assert.Equal(2, catalog.Get<TierUpgradeSO>("Free").MaxTierLevel);
    }
}

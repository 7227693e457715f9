/*
 * Holds the shipped forge, craft and item data to the rules the game's balance depends on, using
 * the real assets and not made-up ones. The first three tests read the data directly: odds must
 * climb, prices and timers must grow, and each craft slot must have items for every tier and
 * variant. The last one plays the economy minute by minute through the real services and checks
 * how long some forge levels take. A content edit can therefore fail these tests without any code
 * having changed.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using Xunit.Abstractions;

namespace AnvilRider.Tests.Game.Tier;

public class ShippedForgeContentTests
{
    /// <summary>
    /// Loaded on first use and then shared by all tests of the class, so a test must not alter an
    /// asset it gets from here.
    /// </summary>
    private static readonly Lazy<AssetCatalog> Catalog = new(AnvilRider.Tests.Game.Data.ShippedAssets.Load);

    private readonly ITestOutputHelper _output;

    public ShippedForgeContentTests(ITestOutputHelper output) => _output = output;

    private static TierUpgradeSO Forge => Catalog.Value.Get<TierUpgradeSO>("TierUpgrade");

    /// <summary>
    /// Average tier of a table whose chances are percentages: each tier number is weighted by its
    /// chance and the sum divided by 100. Half on 1 and half on 2 gives (50 + 100) / 100 = 1.5. The
    /// + 1 shifts every table alike as long as each totals 100, so it does not affect comparisons.
    /// </summary>
    private static float ExpectedTier(IReadOnlyDictionary<ItemTier, float> table) =>
        table.Sum(p => ((int)p.Key + 1) * p.Value) / 100f;

    [Fact]
    public void The_forge_has_at_least_twelve_levels_whose_odds_climb_from_the_first_tiers_to_the_last()
    {
        var forge = Forge;
        Assert.True(forge.MaxTierLevel >= 12);

        var first = forge.GetChancesForLevel(1);
        var top = forge.GetChancesForLevel(forge.MaxTierLevel);
        Assert.True(first[ItemTier.Tier1] + first[ItemTier.Tier2] >= 90f);
        Assert.True(top[ItemTier.Tier9] > 0f && top[ItemTier.Tier10] > 0f);

        for (int level = 2; level <= forge.MaxTierLevel; level++)
            Assert.True(ExpectedTier(forge.GetChancesForLevel(level)) > ExpectedTier(forge.GetChancesForLevel(level - 1)), $"level {level}");
    }

    [Fact]
    public void Prices_and_timers_grow_from_a_minute_to_an_hour_and_split_prices_have_three_positive_parts()
    {
        var forge = Forge;
        int max = forge.MaxTierLevel;
        Assert.InRange(forge.GetDuration(1), 30f, 120f);
        // The current level picks the upgrade, so max - 1 is the last level that has one. The loop
        // below stops short of max for the same reason.
        Assert.True(forge.GetDuration(max - 1) >= 3600f);
        for (int level = 2; level < max; level++)
        {
            Assert.True(forge.GetCost(level) > forge.GetCost(level - 1), $"price from level {level}");
            Assert.True(forge.GetDuration(level) > forge.GetDuration(level - 1), $"timer from level {level}");
            if (level >= TierUpgradeSO.PARTIAL_PAYMENT_FROM_LEVEL)
                Assert.True(TierUpgradeService.LastPart(forge.GetCost(level)) > 0, $"last part from level {level}");
        }
    }

    [Fact]
    public void Crafting_serves_exactly_the_slots_that_have_items_and_can_reach_every_tier()
    {
        var slots = Catalog.Value.Get<CraftSlotsListSO>("CraftSlots").Slots;
        var database = Catalog.Value.Get<ItemDatabaseSO>("ItemDatabase");
        var withItems = new List<SlotEntry>();
        foreach (var owner in new[] { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth })
            foreach (var type in Enum.GetValues<ItemType>().Where(t => t != ItemType.None))
                if (database.Get(owner, type, ItemTier.Tier1, ItemVariant.Variant1).Count > 0) withItems.Add(new SlotEntry(owner, type));

        // The authored order is free; every pair once.
        Assert.Equal(withItems.Count, slots.Count);
        // Equal sets alone would let a repeated slot through; together with the equal counts they
        // rule it out.
        Assert.Equal(withItems.ToHashSet(), slots.ToHashSet());
        foreach (var slot in slots)
            foreach (var tier in Enum.GetValues<ItemTier>())
                foreach (var variant in Enum.GetValues<ItemVariant>())
                    Assert.NotEmpty(database.Get(slot.Owner, slot.Type, tier, variant));
        Assert.Equal(ItemTier.Tier10, Catalog.Value.Get<CraftSettingsSO>("CraftSettings").MaxTier);
    }

    /// <summary>
    /// How long a player needs to reach forge levels 2, 5 and 9 with the shipped content. The model:
    /// the start grant (500 coins, 10 hammers), then one hammer a minute of play (the time reward
    /// pays one a minute while playing and 0.9 a minute in the first hour away), every hammer
    /// crafted at once; a crafted item is equipped when it beats the worn one on its main stat
    /// (the replaced item is sold), otherwise sold. Coins come from those sales only, unless
    /// <paramref name="timeRewardCoins"/> adds the time reward's coin a second. The forge is upgraded
    /// as soon as a payment is affordable and claimed the moment its timer ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_to_reach_forge_levels_two_five_and_nine(bool timeRewardCoins)
    {
        // The fixed seed makes the crafted items, and so the minutes, the same on every run with
        // the same content.
        var reached = Simulate(timeRewardCoins, seed: 2026, untilLevel: Forge.MaxTierLevel, out int crafts);

        foreach (var (level, minute) in reached)
            _output.WriteLine($"forge level {level,2}: {minute / 60,3} h {minute % 60,2} min");
        _output.WriteLine($"crafts: {crafts}");

        // The limits are minutes, so 6 * 60 is six hours. They are wide because a single seeded
        // run is measured. A level that was never reached has no entry, and the lookup then
        // throws.
        Assert.InRange(reached[2], 1, 5);
        Assert.InRange(reached[5], 30, 6 * 60);
        Assert.InRange(reached[9], 3 * 60, 40 * 60);
    }

    /// <summary>
    /// Each pass of the loop is one minute: take the income, craft with every hammer, pay for the
    /// forge, let 60 seconds pass, then claim. The result maps each forge level to the minute it
    /// was reached. The run ends at the wanted level or after 200 hours, so content that stalls the
    /// forge cannot hang the test.
    /// </summary>
    private static SortedDictionary<int, int> Simulate(bool timeRewardCoins, int seed, int untilLevel, out int crafts)
    {
        var assets = Catalog.Value;
        var log = new CapturingLog();
        var bus = new GameEventBus(log);
        var inventory = new InventoryService(bus);
        var coins = new CoinsService();
        var hammers = new HammersService();
        var forgeConfig = assets.Get<TierUpgradeSO>("TierUpgrade");
        var forge = new TierUpgradeService(forgeConfig, coins);
        var config = assets.Get<GameConfigSO>("GameConfig");
        var craft = new CraftService(
            assets.Get<CraftSettingsSO>("CraftSettings"), assets.Get<ItemDatabaseSO>("ItemDatabase"), forgeConfig, inventory, bus,
            assets.Get<CraftSlotsListSO>("CraftSlots"), new CoinsFromItemCalculator(assets.Get<SellCoinsFormulaSO>("SellCoinsFormula")),
            coins, hammers, forge, config, new SeededRandom(seed), log);

        coins.Add(config.StartCoins);
        hammers.Add(config.StartHammers);
        var reached = new SortedDictionary<int, int> { [1] = 0 };
        crafts = 0;
        for (int minute = 0; forge.TierLevel < untilLevel && minute < 200 * 60; minute++)
        {
            // Minute 0 runs on the start grant alone; income begins with the next one.
            if (minute > 0)
            {
                hammers.Add(1);
                if (timeRewardCoins) coins.Add(60);
            }
            while (hammers.CanAfford(1))
            {
                // Counted before the result is looked at, so a craft that yields no item is
                // included.
                crafts++;
                var items = craft.Craft().Items;
                if (items.Count == 0) continue;
                var item = items[0];
                var worn = SlotItemFinder.FindItemInSlot(inventory, item.Owner, item.Type);
                var main = item.GetMainStat()!.Value;
                // The worn item is read for the crafted item's main stat type, so like is compared
                // with like. An empty slot takes any item.
                if (worn == null || main.Value > worn.GetStatValue(main.Type)) craft.SelectCraftedItem(item, out _);
                else craft.SellCraftedItem(item, out _);
            }
            while (forge.CanUpgradeTier()) forge.UpgradeTier();
            // This comes after paying, so an upgrade started in this minute already gets its 60
            // seconds.
            forge.Tick(60f);
            if (forge.IsUpgradeComplete)
            {
                forge.CompleteUpgrade();
                // Must follow CompleteUpgrade, which raises the level used as the key. The + 1 is
                // there because the level is gained at the end of the minute.
                reached[forge.TierLevel] = minute + 1;
                while (forge.CanUpgradeTier()) forge.UpgradeTier();
            }
            // Records a level gained without passing through the claim above, and keeps the first
            // time if the level already has an entry.
            if (!forge.IsUpgradeInProgress && !forge.IsUpgradeComplete && !reached.ContainsKey(forge.TierLevel))
                reached[forge.TierLevel] = minute + 1;
        }
        Assert.Empty(log.Errors);
        return reached;
    }
}

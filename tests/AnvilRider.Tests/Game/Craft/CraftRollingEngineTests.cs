/*
 * Checks how the rolling engine turns a forge table and random draws into an item: it picks the
 * tier, caps it, then picks variant, definition and level, and last raises the bias of what it
 * made. The `Engine` helper wires a new engine to the bias table, inventory and log held by the
 * test class, so a test can prepare them before a roll and inspect them after it. Most tests
 * script the draws to pin down one step; one rolls thousands of seeded items to check the shares.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Game.Craft;

public class CraftRollingEngineTests
{
    /// <summary>
    /// Owner and Slot name the only entry in the slot list and the default item table, so a single
    /// worn item is enough to reshape the chances.
    /// </summary>
    private const ItemOwnerType Owner = ItemOwnerType.Dino;
    private const ItemType Slot = ItemType.Body;

    private readonly CraftItemLevelBiasManager _bias = new();
    private readonly CapturingLog _log = new();
    private readonly InventoryService _inventory;

    public CraftRollingEngineTests() => _inventory = new InventoryService(new GameEventBus(_log));

    /// <summary>
    /// Leaving out `definitions` gives the full table for the one slot. A test that passes its own
    /// list controls which variants exist and in what order.
    /// </summary>
    private CraftRollingEngine Engine(
        IRandom random,
        TierUpgradeSO forge,
        IEnumerable<ItemDefinitionSO>? definitions = null,
        ItemTier maxTier = ItemTier.Tier10,
        int forgeLevel = 1)
    {
        var forgeService = new TierUpgradeService(forge, new CoinsService());
        // Sets the forge level directly, so no coins or upgrade time are needed to reach it.
        forgeService.SetTierLevelFromSave(forgeLevel);
        return new CraftRollingEngine(
            new CraftSettingsSO { MaxTier = maxTier },
            CraftContent.Database(definitions ?? CraftContent.FullTable(new[] { (Owner, Slot) })),
            forgeService,
            forge,
            _bias,
            _inventory,
            CraftContent.Slots((Owner, Slot)),
            new GameConfigSO(),
            random,
            _log);
    }

    private static TierUpgradeSO OneLevel(params (ItemTier, float)[] chances) => CraftContent.Forge(chances);

    /// <summary>
    /// Makes one case per forge level, from 1 up to and including the highest in the shipped
    /// config, so the range follows that config.
    /// </summary>
    public static TheoryData<int> ShippedForgeLevels()
    {
        var data = new TheoryData<int>();
        int max = CraftContent.Shipped().Get<TierUpgradeSO>("TierUpgrade").MaxTierLevel;
        for (int level = 1; level <= max; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedForgeLevels))]
    public void Ten_thousand_seeded_rolls_follow_the_shipped_table_of_the_forge_level(int forgeLevel)
    {
        const int Rolls = 10_000;
        var forge = CraftContent.Shipped().Get<TierUpgradeSO>("TierUpgrade");
        // A seed per level keeps each case repeatable and gives the levels different sequences.
        var engine = Engine(new SeededRandom(1000 + forgeLevel), forge, forgeLevel: forgeLevel);
        var counts = new int[10];

        for (int i = 0; i < Rolls; i++) counts[(int)engine.RollItem(Owner, Slot)!.Tier]++;

        // Three standard deviations of a share of 50 % over 10,000 rolls is 1.5 points.
        var table = forge.GetChancesForLevel(forgeLevel);
        foreach (var tier in Enum.GetValues<ItemTier>())
        {
            float share = 100f * counts[(int)tier] / Rolls;
            Assert.InRange(share, table[tier] - 1.5f, table[tier] + 1.5f);
            // The range check alone would let up to 150 of the 10,000 rolls hit a tier with no
            // share, so zero needs its own exact check.
            if (table[tier] == 0f) Assert.Equal(0, counts[(int)tier]);
        }
    }

    /// <summary>
    /// Each row holds a chance table, the scripted roll and the expected tier. Shares are scaled by
    /// the sum of all listed entries: with 40, 60 and 100 the sum is 200, so Tier1's later 60
    /// becomes 30 and Tier2's 100 becomes 50. A roll of 79 then lies within 30 + 50, while 90 lies
    /// beyond every running sum.
    /// </summary>
    public static TheoryData<(ItemTier, float)[], float, ItemTier> TierWalks => new()
    {
        // r = 0 meets the first running sum even when Tier1 has no share.
        { new[] { (ItemTier.Tier1, 0f), (ItemTier.Tier2, 100f) }, 0f, ItemTier.Tier1 },
        // A roll equal to the running sum still picks that tier.
        { new[] { (ItemTier.Tier1, 60f), (ItemTier.Tier2, 40f) }, 60f, ItemTier.Tier1 },
        { new[] { (ItemTier.Tier1, 60f), (ItemTier.Tier2, 40f) }, 60.01f, ItemTier.Tier2 },
        { new[] { (ItemTier.Tier1, 60f), (ItemTier.Tier2, 40f) }, 100f, ItemTier.Tier2 },
        // Tier1 listed twice keeps its later share: 30 + 50 = 80, so a roll above 80 falls back to Tier1.
        { new[] { (ItemTier.Tier1, 40f), (ItemTier.Tier1, 60f), (ItemTier.Tier2, 100f) }, 90f, ItemTier.Tier1 },
        { new[] { (ItemTier.Tier1, 40f), (ItemTier.Tier1, 60f), (ItemTier.Tier2, 100f) }, 79f, ItemTier.Tier2 },
    };

    [Theory]
    [MemberData(nameof(TierWalks))]
    public void The_tier_is_the_first_whose_running_sum_reaches_the_roll(
        (ItemTier, float)[] chances, float roll, ItemTier expected)
    {
        var engine = Engine(new ScriptedRandom().Float(roll), OneLevel(chances));

        Assert.Equal(expected, engine.RollItem(Owner, Slot)!.Tier);
    }

    [Fact]
    public void A_tier_above_the_best_craftable_is_clamped_and_the_clamped_tier_gains_the_bias()
    {
        var engine = Engine(new ScriptedRandom().Float(50f), OneLevel((ItemTier.Tier5, 100f)), maxTier: ItemTier.Tier3);

        var item = engine.RollItem(Owner, Slot)!;

        Assert.Equal(ItemTier.Tier3, item.Tier);
        // The raise of 0.6 takes the capped tier from 1 to 1.6, while the tier that was really
        // rolled stays at 1.
        Assert.Equal(1.6f, _bias.GetBias(Owner, Slot, ItemTier.Tier3), 5);
        Assert.Equal(1f, _bias.GetBias(Owner, Slot, ItemTier.Tier5));
    }

    [Fact]
    public void A_roll_draws_tier_variant_definition_and_level_in_that_order_and_uses_each()
    {
        var defs = new[]
        {
            CraftContent.Definition(Owner, Slot, ItemTier.Tier2, ItemVariant.Variant4, "first"),
            CraftContent.Definition(Owner, Slot, ItemTier.Tier2, ItemVariant.Variant4, "second"),
        };
        _bias.IncreaseBias(Owner, Slot, ItemTier.Tier2, 1.8f); // bias 2.8: base level 2, levels 1 … 7
        // 75 lies past Tier1's 50 and picks Tier2, 3 picks Variant4, 1 picks the second definition
        // and 6 is the level.
        var random = new ScriptedRandom().Float(75f).Int(3, 1, 6);
        var engine = Engine(random, OneLevel((ItemTier.Tier1, 50f), (ItemTier.Tier2, 50f)), defs);

        var item = engine.RollItem(Owner, Slot)!;

        // Upper bounds are exclusive: "1..8" can give levels 1 to 7. The order is part of the
        // contract, because swapping two draws would change the items that a given seed produces.
        Assert.Equal(new[] { "float 0..100", "int 0..5", "int 0..2", "int 1..8" }, random.Draws);
        Assert.Same(defs[1], item.Definition);
        Assert.Equal(6, item.Level);
        // Level 1 gives the minimum stat and each further level adds 1/99 of the span, so level 6
        // stands 5/99 of the way up.
        Assert.Equal(defs[1].MinStatValue + 5f / 99f * (defs[1].MaxStatValue - defs[1].MinStatValue), item.Stats[0].Value, 4);
        // The level range above came from the bias of 2.8; the roll then adds 0.6, giving 3.4 for
        // the next one.
        Assert.Equal(3.4f, _bias.GetBias(Owner, Slot, ItemTier.Tier2), 5);
    }

    [Fact]
    public void A_missing_definition_for_the_rolled_variant_fails_the_roll_and_changes_no_bias()
    {
        // Tier2 exists for Variant1 only; the roll asks for Variant4.
        var defs = new[] { CraftContent.Definition(Owner, Slot, ItemTier.Tier2, ItemVariant.Variant1) };
        // The bias may rise only once a definition is found, or failed rolls would push up the
        // level of later items.
        var engine = Engine(new ScriptedRandom().Float(100f).Int(3), OneLevel((ItemTier.Tier2, 100f)), defs);

        Assert.Null(engine.RollItem(Owner, Slot));

        Assert.Equal("[CraftRollingEngine] No item definition found for Dino/Body/Tier2/Variant4", Assert.Single(_log.Errors));
        Assert.Empty(_bias.GetBiases());
    }

    [Fact]
    public void Skipping_the_bias_update_or_forcing_the_level_leaves_every_bias_alone()
    {
        // The first roll uses one float and the integers 0, 0, 5 for variant, definition and
        // level. The second uses the other float and only 0, 0.
        var random = new ScriptedRandom().Float(0f, 0f).Int(0, 0, 5, 0, 0);
        var engine = Engine(random, OneLevel((ItemTier.Tier1, 100f)));

        var skipped = engine.RollItem(Owner, Slot, skipBiasUpdate: true)!;
        var forced = engine.RollItem(Owner, Slot, forcedLevel: 42)!;

        Assert.Equal(5, skipped.Level);
        Assert.Equal(42, forced.Level);
        Assert.Empty(_bias.GetBiases());
        // The forced level draws no level: tier, variant, definition only.
        Assert.Equal(7, random.Draws.Count);
    }

    [Fact]
    public void A_fixed_item_takes_the_first_definition_without_drawing_or_capping()
    {
        var defs = new[]
        {
            CraftContent.Definition(Owner, Slot, ItemTier.Tier5, ItemVariant.Variant2, "first"),
            CraftContent.Definition(Owner, Slot, ItemTier.Tier5, ItemVariant.Variant2, "second"),
        };
        var random = new ScriptedRandom();
        var engine = Engine(random, OneLevel((ItemTier.Tier1, 100f)), defs, maxTier: ItemTier.Tier3);

        var item = engine.CreateFixedItem(Owner, Slot, ItemTier.Tier5, ItemVariant.Variant2, 7)!;

        // Takes the first match in list order and stays at Tier5 although the cap is Tier3.
        Assert.Same(defs[0], item.Definition);
        Assert.Equal(7, item.Level);
        // The tier exists but this variant does not, so the result is null rather than a
        // neighbouring variant.
        Assert.Null(engine.CreateFixedItem(Owner, Slot, ItemTier.Tier5, ItemVariant.Variant3, 7));
        Assert.Empty(random.Draws);
        Assert.Empty(_bias.GetBiases());
    }

    [Fact]
    public void The_shown_chances_are_the_plain_tables_of_the_current_and_next_forge_level()
    {
        // The second level's shares add up to 200 and are scaled to 100, so Tier2's 150 is shown
        // as 75.
        var forge = CraftContent.Forge(new[] { (ItemTier.Tier1, 100f) }, new[] { (ItemTier.Tier1, 50f), (ItemTier.Tier2, 150f) });
        var engine = Engine(new ScriptedRandom(), forge);

        Assert.Equal(100f, engine.GetCurrentTierChances()[ItemTier.Tier1]);
        Assert.Equal(75f, engine.GetNextTierChances()[ItemTier.Tier2]);
        // Tiers without a share are listed as well, so a caller can look up any of the ten.
        Assert.Equal(10, engine.GetNextTierChances().Count);
    }

    [Fact]
    public void The_roll_uses_the_reshaped_table_while_the_shown_chances_stay_plain()
    {
        // The one listed slot holds a Tier1 item: Tier2's 5 % becomes 50 %.
        _inventory.AddFromSave(new ItemInstance(CraftContent.Definition(Owner, Slot, ItemTier.Tier1, ItemVariant.Variant1), 1));
        // A roll of 60 tells the two tables apart: the plain one would give Tier1, which reaches
        // up to 95, while the reshaped one leaves Tier1 only 50.
        var engine = Engine(new ScriptedRandom().Float(60f), OneLevel((ItemTier.Tier1, 95f), (ItemTier.Tier2, 5f)));

        Assert.Equal(ItemTier.Tier2, engine.RollItem(Owner, Slot)!.Tier);
        Assert.Equal(5f, engine.GetCurrentTierChances()[ItemTier.Tier2], 4);
    }
}

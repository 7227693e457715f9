/*
 * Checks how TierProgressionModifier reshapes a table of tier chances according to the tiers of
 * the worn items. A test puts items into the inventory it shares with the modifier, builds a base
 * table in percent and then calls Apply. When the listed slots agree on one tier, the next tier's
 * chance is multiplied by ten and the rest shrink in proportion to fill 100. In the situations
 * named by the enum, Apply must hand back the very table it was given.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Craft;

public class TierProgressionModifierTests
{
    private static readonly (ItemOwnerType, ItemType)[] ThreeSlots =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon), (ItemOwnerType.Dino, ItemType.Body), (ItemOwnerType.Mammoth, ItemType.Head),
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory case, so items worn in one
    /// never reach another.
    /// </summary>
    private readonly InventoryService _inventory = new(new GameEventBus(new CapturingLog()));

    /// <summary>
    /// Passing no slots selects ThreeSlots, so this helper cannot produce an empty slot list. The
    /// expected numbers below rest on the multiplier of 10.
    /// </summary>
    private TierProgressionModifier Modifier(ItemTier maxTier = ItemTier.Tier3, params (ItemOwnerType, ItemType)[] slots) => new(
        new CraftSettingsSO { MaxTier = maxTier },
        _inventory,
        CraftContent.Slots(slots.Length > 0 ? slots : ThreeSlots),
        new GameConfigSO { TierCheatMultiplier = 10 });

    private void Wear(ItemOwnerType owner, ItemType type, ItemTier tier) =>
        _inventory.AddFromSave(new ItemInstance(CraftContent.Definition(owner, type, tier, ItemVariant.Variant1), 1));

    private void WearAll(ItemTier tier)
    {
        foreach (var (owner, type) in ThreeSlots) Wear(owner, type, tier);
    }

    /// <summary>
    /// The tier's enum number is the index, so Table(60, 35, 5) gives Tier1 60, Tier2 35, Tier3 5
    /// and an explicit 0 for the later tiers.
    /// </summary>
    private static IReadOnlyDictionary<ItemTier, float> Table(params float[] firstTiers)
    {
        var table = new Dictionary<ItemTier, float>();
        foreach (var tier in Enum.GetValues<ItemTier>()) table[tier] = (int)tier < firstTiers.Length ? firstTiers[(int)tier] : 0f;
        return table;
    }

    [Fact]
    public void With_every_slot_at_one_tier_the_next_tier_is_multiplied_and_the_others_keep_their_proportions()
    {
        WearAll(ItemTier.Tier2);
        var table = Table(60f, 35f, 5f);

        var result = Modifier().Apply(table);

        Assert.NotSame(table, result);
        // Tier3 gets 5 × 10 = 50, which leaves 50 for Tier1 and Tier2, whose base chances add up
        // to 95.
        Assert.Equal(50f, result[ItemTier.Tier3], 4);
        Assert.Equal(50f * 60f / 95f, result[ItemTier.Tier1], 4); // about 31.58
        Assert.Equal(50f * 35f / 95f, result[ItemTier.Tier2], 4); // about 18.42
        Assert.Equal(100f, result.Values.Sum(), 3);
        // Order counts here as well as content: the next test reads the first three values by
        // position.
        Assert.Equal(Enum.GetValues<ItemTier>(), result.Keys);
        Assert.Equal(5f, table[ItemTier.Tier3]); // the base table is not touched
    }

    [Fact]
    public void A_multiplied_chance_of_100_or_more_makes_the_next_tier_certain()
    {
        WearAll(ItemTier.Tier1);

        // 10 × 10 reaches 100, so nothing is left for the other tiers to share.
        var result = Modifier().Apply(Table(80f, 10f, 10f));

        Assert.Equal(new[] { 0f, 100f, 0f }, result.Values.Take(3));
        Assert.All(result.Values.Skip(3), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Empty_entries_of_the_slot_list_are_skipped()
    {
        WearAll(ItemTier.Tier1);
        var modifier = Modifier(ItemTier.Tier3,
            (ItemOwnerType.None, ItemType.Body), (ItemOwnerType.Player, ItemType.ShootWeapon),
            (ItemOwnerType.Dino, ItemType.None), (ItemOwnerType.Dino, ItemType.Body));

        // Both real slots hold Tier1, so Tier2 rises from 5 to 50; if a None entry counted as an
        // unfilled slot, it would stay at 5.
        Assert.Equal(50f, modifier.Apply(Table(95f, 5f))[ItemTier.Tier2], 4);
    }

    public enum Situation { OneSlotEmpty, OneSlotOfAnotherTier, CommonTierAtMaxTier, NextTierHasNoChance, EmptySlotList, OnlyEmptyEntries, CommonTierIsTier10 }

    [Theory]
    [InlineData(Situation.OneSlotEmpty)]
    [InlineData(Situation.OneSlotOfAnotherTier)]
    [InlineData(Situation.CommonTierAtMaxTier)]
    [InlineData(Situation.NextTierHasNoChance)]
    [InlineData(Situation.EmptySlotList)]
    [InlineData(Situation.OnlyEmptyEntries)]
    [InlineData(Situation.CommonTierIsTier10)]
    public void Otherwise_the_base_table_itself_comes_back(Situation situation)
    {
        var table = Table(60f, 35f, 5f);
        var modifier = Modifier();
        switch (situation)
        {
            case Situation.OneSlotEmpty:
                Wear(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2);
                Wear(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2);
                Wear(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier2); // not a listed slot
                break;
            case Situation.OneSlotOfAnotherTier:
                Wear(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2);
                Wear(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier1);
                Wear(ItemOwnerType.Mammoth, ItemType.Head, ItemTier.Tier2);
                break;
            case Situation.CommonTierAtMaxTier:
                WearAll(ItemTier.Tier3);
                // Tier4 has a chance of 70 here, so only the Tier3 cap can explain an unchanged
                // table.
                table = Table(10f, 10f, 10f, 70f);
                break;
            case Situation.NextTierHasNoChance:
                WearAll(ItemTier.Tier3);
                // The cap is lifted to Tier10, so what stops the change is Tier4's chance of 0.
                modifier = Modifier(ItemTier.Tier10);
                break;
            case Situation.EmptySlotList:
                WearAll(ItemTier.Tier1);
                // Built directly because Modifier would replace an empty list with ThreeSlots.
                modifier = new TierProgressionModifier(new CraftSettingsSO { MaxTier = ItemTier.Tier10 }, _inventory, new CraftSlotsListSO(), new GameConfigSO());
                break;
            case Situation.OnlyEmptyEntries:
                WearAll(ItemTier.Tier1);
                modifier = Modifier(ItemTier.Tier10, (ItemOwnerType.None, ItemType.Body), (ItemOwnerType.Player, ItemType.None));
                break;
            case Situation.CommonTierIsTier10:
                WearAll(ItemTier.Tier10);
                modifier = Modifier(ItemTier.Tier10);
                break;
        }

        Assert.Same(table, modifier.Apply(table));
    }
}

/*
 * Checks the table that keeps one level bias for each owner, slot and tier. An entry starts at 1,
 * raises add to it, loading overwrites it, and only entries that differ from 1 are handed out for
 * saving. Saved records hold plain enum numbers counted from zero, so tier 0 is Tier1 and tier 9
 * is Tier10. Each test starts with a new manager.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;

namespace AnvilRider.Tests.Game.Craft;

public class CraftItemLevelBiasManagerTests
{
    private readonly CraftItemLevelBiasManager _bias = new();

    /// <summary>
    /// Takes plain numbers rather than enums so that a test can also pass owners, slots and tiers
    /// that do not exist.
    /// </summary>
    private static SavedItemLevelBias Record(int owner, int type, int tier, float bias) =>
        new() { Owner = owner, Type = type, Tier = tier, Bias = bias };

    private static (int, int, int, float)[] Tuples(IReadOnlyList<SavedItemLevelBias> records) =>
        records.Select(r => (r.Owner, r.Type, r.Tier, r.Bias)).ToArray();

    [Fact]
    public void A_fresh_manager_holds_one_for_every_owner_slot_and_tier_and_saves_nothing()
    {
        int entries = 0;
        foreach (var owner in new[] { ItemOwnerType.Player, ItemOwnerType.Dino, ItemOwnerType.Mammoth })
            foreach (var type in Enum.GetValues<ItemType>().Where(t => t != ItemType.None))
                foreach (var tier in Enum.GetValues<ItemTier>())
                {
                    Assert.Equal(1f, _bias.GetBias(owner, type, tier));
                    entries++;
                }

        // 3 owners × 6 slots × 10 tiers = 180; owner None and slot None have no entries.
        Assert.Equal(180, entries);
        Assert.Equal(180, CraftItemLevelBiasManager.EntryCount);
        Assert.Empty(_bias.GetBiases());
    }

    [Fact]
    public void Triples_with_no_entry_read_one_and_ignore_raises()
    {
        _bias.IncreaseBias(ItemOwnerType.None, ItemType.Body, ItemTier.Tier1, 5f);
        _bias.IncreaseBias(ItemOwnerType.Player, ItemType.None, ItemTier.Tier1, 5f);

        Assert.Equal(1f, _bias.GetBias(ItemOwnerType.None, ItemType.Body, ItemTier.Tier1));
        Assert.Equal(1f, _bias.GetBias(ItemOwnerType.Player, ItemType.None, ItemTier.Tier1));
        Assert.Empty(_bias.GetBiases());
    }

    [Fact]
    public void Raised_biases_are_saved_in_owner_slot_tier_order_whatever_the_order_of_the_raises()
    {
        _bias.IncreaseBias(ItemOwnerType.Mammoth, ItemType.Head, ItemTier.Tier10, 0.6f);
        _bias.IncreaseBias(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2, 0.6f);
        _bias.IncreaseBias(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2, 0.6f);
        _bias.IncreaseBias(ItemOwnerType.Player, ItemType.Regen, ItemTier.Tier1, 0.6f);
        _bias.IncreaseBias(ItemOwnerType.Dino, ItemType.ShootWeapon, ItemTier.Tier3, 0.6f);

        // Raises add up on the starting value: 1 + 0.6 + 0.6 = 2.2.
        Assert.Equal(2.2f, _bias.GetBias(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2), 5);
        var records = _bias.GetBiases();
        // Sorting goes by enum number, so the Dino's ShootWeapon (0) comes before its Body (1)
        // although it was raised last. The two raises of the Dino's Body give one record, which is
        // why five raises make four.
        Assert.Equal(
            new[] { (0, 5, 0), (1, 0, 2), (1, 1, 1), (2, 2, 9) },
            records.Select(r => (r.Owner, r.Type, r.Tier)).ToArray());
        Assert.Equal(2.2f, records[2].Bias, 5);
    }

    [Fact]
    public void Loading_overwrites_known_triples_lets_the_later_record_win_and_ignores_unknown_ones()
    {
        // Raises this entry to 1 + 3 = 4. No valid record below names it, so finding 4 afterwards
        // proves that loading does not reset the rest of the table.
        _bias.IncreaseBias(ItemOwnerType.Player, ItemType.Body, ItemTier.Tier1, 3f);
        _bias.LoadBiases(new[]
        {
            Record(1, 1, 1, 2f),
            Record(1, 1, 1, 7.5f),
            Record(3, 1, 1, 9f),   // owner None
            Record(0, 6, 1, 9f),   // slot None
            Record(0, 1, 10, 9f),  // no such tier
            Record(0, 1, -1, 9f),
            Record(-1, 0, 0, 9f),
        });

        Assert.Equal(7.5f, _bias.GetBias(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier2));
        Assert.Equal(4f, _bias.GetBias(ItemOwnerType.Player, ItemType.Body, ItemTier.Tier1));
        Assert.Equal(new[] { (0, 1, 0, 4f), (1, 1, 1, 7.5f) }, Tuples(_bias.GetBiases()));

        // Null and an empty list both leave the table as it is; neither clears it.
        _bias.LoadBiases(null);
        _bias.LoadBiases(Array.Empty<SavedItemLevelBias>());
        Assert.Equal(2, _bias.GetBiases().Count);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.0000005f, false)] // float noise around 1
    [InlineData(0.9999995f, false)]
    [InlineData(1.00001f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.6f, true)]
    public void Only_biases_that_differ_from_one_by_more_than_float_noise_are_saved(float loaded, bool saved)
    {
        // The triple is a known one, so only the value decides. A gap of about 0.0000005 counts as
        // noise and one of 0.00001 does not, and the gap counts in both directions, as 0.5 is
        // saved too.
        _bias.LoadBiases(new[] { Record(2, 3, 4, loaded) });

        Assert.Equal(saved ? 1 : 0, _bias.GetBiases().Count);
    }
}

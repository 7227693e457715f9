/*
 * Checks the craft cycle of the service: a craft spends a hammer, makes a scripted or random item
 * and keeps it as the current crafted item, which can then be equipped or sold once. The first
 * three crafts follow the tutorial script, counted by a step number; tests of ordinary crafts call
 * `AfterTutorial` first. CraftFixture exposes the inventory, coins, hammers and event bus the
 * service works on, and the tests read its effects there. The bias list also serves as a marker: a
 * scripted craft leaves it empty, while a successful random one adds a record.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Tests.Game.Craft;

public class CraftServiceTests
{
    /// <summary>
    /// Puts the item straight into the inventory, without a craft, a hammer or a sale, so a test
    /// can choose what will be replaced.
    /// </summary>
    private static ItemInstance Worn(CraftFixture game, ItemOwnerType owner, ItemType type, int level, ItemTier tier = ItemTier.Tier1)
    {
        var item = new ItemInstance(CraftContent.Definition(owner, type, tier, ItemVariant.Variant1), level);
        game.Inventory.AddFromSave(item);
        return item;
    }

    /// <summary>Notes, in order, the equip events and coin changes.</summary>
    private static List<string> Trace(CraftFixture game)
    {
        // Recording starts with this call, so it belongs after the setup; otherwise events from
        // the setup could end up in the expected list.
        var trace = new List<string>();
        game.Bus.Subscribe<ItemUnequippedEvent>(e => trace.Add($"unequipped {e.Item.Level}"));
        game.Bus.Subscribe<ItemForgedEvent>(e => trace.Add($"forged {e.Item.Level}"));
        game.Bus.Subscribe<ItemEquippedEvent>(e => trace.Add($"equipped {e.Item.Level}"));
        game.Coins.OnCoinsChanged += coins => trace.Add($"coins {coins}");
        return trace;
    }

    /// <summary>
    /// Runs two seeds at the lowest forge level used here and two at level 14, since neither the
    /// random state nor the forge table may influence the script.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(77, 14)]
    [InlineData(4242, 14)]
    public void The_first_three_crafts_of_a_new_game_follow_the_script_whatever_the_random_state(int seed, int forgeLevel)
    {
        var forge = CraftContent.Shipped().Get<AnvilRider.Game.Tier.TierUpgradeSO>("TierUpgrade");
        var game = new CraftFixture(new SeededRandom(seed), forgeConfig: forge);
        game.Forge.SetTierLevelFromSave(forgeLevel);

        var first = game.CraftOne()!;
        Assert.Equal((ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1, 1),
            (first.Owner, first.Type, first.Tier, first.Variant, first.Level));
        // The first weapon has to be worn, because the third craft is rolled until it beats the
        // worn ranged weapon.
        game.Service.SelectCraftedItem(first, out _);

        var second = game.CraftOne()!;
        Assert.Equal((ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier1, ItemVariant.Variant1, 1),
            (second.Owner, second.Type, second.Tier, second.Variant, second.Level));
        game.Service.SellCraftedItem(second, out _);

        var third = game.CraftOne()!;
        Assert.Equal((ItemOwnerType.Player, ItemType.ShootWeapon), (third.Owner, third.Type));
        // The third item must be strictly better; equal damage would not pass.
        Assert.True(third.GetMainStat()!.Value.Value > first.GetStatValue(StatType.Damage));

        Assert.Equal(3, game.Service.GetTutorialCraftStep());
        Assert.False(game.Service.HasScriptedCraftStepsLeft());
        Assert.Empty(game.Service.GetItemLevelBiases()); // no scripted craft raises a bias

        Assert.NotNull(game.CraftOne());
        Assert.Single(game.Service.GetItemLevelBiases()); // the fourth craft is a random one
    }

    [Fact]
    public void The_third_scripted_craft_falls_back_to_a_random_craft_when_the_hero_wears_no_ranged_weapon()
    {
        var game = new CraftFixture(new SeededRandom(5));
        // Step 2 makes the next craft the third scripted one, while the inventory is still empty
        // and there is no weapon to beat.
        game.Service.SetTutorialCraftStep(2);

        Assert.NotNull(game.CraftOne());

        Assert.Equal(3, game.Service.GetTutorialCraftStep());
        // The one bias record shows that an ordinary random craft took over, since scripted ones
        // leave none.
        Assert.Single(game.Service.GetItemLevelBiases());
    }

    [Fact]
    public void A_missing_scripted_definition_still_advances_the_step_and_the_craft_is_random()
    {
        // Removes exactly the definition that the first scripted craft asks for and keeps all
        // others, so a random craft can still succeed.
        var defs = CraftContent.FullTable(CraftContent.ShippedSlots)
            .Where(d => !(d.Owner == ItemOwnerType.Player && d.Type == ItemType.ShootWeapon && d.Tier == ItemTier.Tier1 && d.Variant == ItemVariant.Variant1));
        var game = new CraftFixture(new SeededRandom(8), defs);

        var item = game.CraftOne();

        // The step moves on although its item was missing, so the next craft goes to the second
        // scripted item instead of failing on the same one again.
        Assert.Equal(1, game.Service.GetTutorialCraftStep());
        Assert.NotNull(item);
        Assert.Single(game.Service.GetItemLevelBiases());
    }

    [Fact]
    public void The_better_roll_gives_up_after_51_rolls_and_returns_the_last_one()
    {
        var random = new ScriptedRandom();
        var game = new CraftFixture(random);
        // With a billion damage this item beats whatever the table can roll, so the search has to
        // run to its limit.
        var unbeatable = new ItemInstance(new ItemDefinitionSO
        {
            Owner = ItemOwnerType.Player, Type = ItemType.ShootWeapon, MainStat = StatType.Damage, MinStatValue = 1e9f, MaxStatValue = 1e9f,
        }, 1);
        unbeatable.Stats.Add(new ItemStat(StatType.Damage, 1e9f));

        var roll = game.Service.RollTutorialUntilBetterThan(unbeatable);

        Assert.NotNull(roll);
        // Each roll draws one float, for the tier, so counting the floats counts the rolls.
        Assert.Equal(51, random.Draws.Count(d => d.StartsWith("float", StringComparison.Ordinal)));
        // The 51 rolls were made without raising a bias; otherwise one tutorial craft would
        // inflate later item levels.
        Assert.Empty(game.Service.GetItemLevelBiases());
        Assert.Null(game.Service.RollTutorialUntilBetterThan(null));
    }

    [Fact]
    public void A_craft_without_hammers_fails_and_changes_nothing_else()
    {
        var game = new CraftFixture(new SeededRandom(3));
        // `CraftOne` brings the hammer it spends, so none is left for the direct `Craft` call
        // below.
        var crafted = game.CraftOne()!;

        // The hammer check has to come before anything else changes. The tutorial step stays at 1
        // and the earlier item remains current, so the player can still equip it after the failed
        // craft.
        var error = Assert.Throws<InvalidOperationException>(() => game.Service.Craft());

        Assert.Equal("Not enough craft currency.", error.Message);
        Assert.Equal(0, game.Hammers.Current);
        Assert.Equal(1, game.Service.GetTutorialCraftStep());
        game.Service.SelectCraftedItem(crafted, out int coins); // still the current crafted item
        Assert.Equal(0, coins);
        Assert.Same(crafted, Assert.Single(game.Inventory.GetAll()));
        Assert.Empty(game.Service.GetItemLevelBiases());
    }

    public enum FailedRoll { NoDefinitionForTheKey, OnlyEmptySlotEntries }

    [Theory]
    [InlineData(FailedRoll.NoDefinitionForTheKey)]
    [InlineData(FailedRoll.OnlyEmptySlotEntries)]
    public void A_craft_that_yields_no_item_still_spends_the_hammer_and_raises_no_bias(FailedRoll failure)
    {
        // The first case has a usable slot but no item definitions. The second has slot entries
        // that all lack an owner or a type, so there is no slot to roll for.
        var game = failure == FailedRoll.NoDefinitionForTheKey
            ? new CraftFixture(new SeededRandom(4), Array.Empty<ItemDefinitionSO>())
            : new CraftFixture(new SeededRandom(4), slots: CraftContent.Slots((ItemOwnerType.None, ItemType.Body), (ItemOwnerType.Player, ItemType.None)));
        game.AfterTutorial();
        game.Hammers.Add(2);

        var result = game.Service.Craft();

        Assert.Empty(result.Items);
        // One of the two hammers is gone: a craft without a result gives no refund.
        Assert.Equal(1, game.Hammers.Current);
        Assert.Empty(game.Service.GetItemLevelBiases());
        // Only the missing definition is logged as an error; a slot list without usable entries
        // ends quietly with an empty result.
        Assert.Equal(failure == FailedRoll.NoDefinitionForTheKey ? 1 : 0, game.Log.Errors.Count());
    }

    [Fact]
    public void Equipping_sells_the_replaced_item_and_announces_unequipped_coins_forged_equipped_in_order()
    {
        var game = new CraftFixture(new SeededRandom(6)).AfterTutorial();
        var crafted = game.CraftOne()!;
        // The craft is random, so the old item copies its owner and type to be sure of sitting in
        // the slot that gets replaced.
        var old = Worn(game, crafted.Owner, crafted.Type, level: 10);
        var trace = Trace(game);

        // The preview must name the same amount that equipping pays out afterwards.
        Assert.Equal(140, game.Service.GetCoinsAmountIfEquip(crafted));
        game.Service.SelectCraftedItem(crafted, out int coins);

        Assert.Equal(140, coins);
        // Listeners rely on this order: the old item is out and paid for before the new one is
        // announced, so a handler of the equipped event already sees the final balance.
        Assert.Equal(new[] { "unequipped 10", "coins 140", $"forged {crafted.Level}", $"equipped {crafted.Level}" }, trace);
        Assert.Same(crafted, Assert.Single(game.Inventory.GetAll()));
        Assert.DoesNotContain(old, game.Inventory.GetAll());
    }

    [Fact]
    public void Equipping_into_an_empty_slot_pays_nothing_and_raises_forged_and_equipped_only()
    {
        var game = new CraftFixture(new SeededRandom(6)).AfterTutorial();
        var crafted = game.CraftOne()!;
        var trace = Trace(game);

        // With no worn item there is nothing to sell, so no unequipped event or coin change may
        // show up either.
        Assert.Equal(0, game.Service.GetCoinsAmountIfEquip(crafted));
        game.Service.SelectCraftedItem(crafted, out int coins);

        Assert.Equal(0, coins);
        Assert.Equal(new[] { $"forged {crafted.Level}", $"equipped {crafted.Level}" }, trace);
    }

    [Fact]
    public void Selling_pays_the_crafted_items_value_and_empties_the_result()
    {
        // Level 1 exactly: tier, variant and definition draws, then the level at the low end.
        var game = new CraftFixture(new ScriptedRandom().Int(0, 0, 0, 1)).AfterTutorial();
        game.Hammers.Add(1);
        // Keeps the result object itself, because its list is checked again after the sale.
        var craft = game.Service.Craft();
        var crafted = craft.Items[0];
        Assert.Equal(1, crafted.Level);

        Assert.Equal(104, game.Service.GetCoinsAmountIfSell(crafted));
        game.Service.SellCraftedItem(crafted, out int coins);

        Assert.Equal(104, coins);
        Assert.Equal(104, game.Coins.Current);
        Assert.Empty(game.Inventory.GetAll());
        Assert.Empty(craft.Items); // the result is the service's own list
    }

    /// <summary>
    /// Ways in which an item stops being, or never was, the current crafted item. Each one names
    /// the setup, and in most cases the second attempt is an equip.
    /// </summary>
    public enum Stale { EquipTwice, SellAfterEquip, EquipAfterSale, ItemFromAnEarlierCraft, ItemNeverCrafted }

    [Theory]
    [InlineData(Stale.EquipTwice)]
    [InlineData(Stale.SellAfterEquip)]
    [InlineData(Stale.EquipAfterSale)]
    [InlineData(Stale.ItemFromAnEarlierCraft)]
    [InlineData(Stale.ItemNeverCrafted)]
    public void Equipping_or_selling_an_item_that_is_not_the_current_crafted_item_pays_nothing_and_changes_nothing(Stale stale)
    {
        var game = new CraftFixture(new SeededRandom(9)).AfterTutorial();
        var crafted = game.CraftOne()!;
        ItemInstance target = crafted;
        switch (stale)
        {
            case Stale.EquipTwice:
            case Stale.SellAfterEquip:
                // Both cases equip the item once here; they differ only in the second attempt
                // further down.
                game.Service.SelectCraftedItem(crafted, out _);
                break;
            case Stale.EquipAfterSale:
                game.Service.SellCraftedItem(crafted, out _);
                break;
            case Stale.ItemFromAnEarlierCraft:
                // A new craft takes over as the current one, so the item from the first craft is
                // stale although it was never equipped or sold.
                game.CraftOne();
                break;
            case Stale.ItemNeverCrafted:
                // Shows that the service compares by identity: an equal copy must not be accepted
                // in place of the crafted item.
                target = new ItemInstance(crafted.Definition, crafted.Level); // same definition and level, another item
                break;
        }
        int coinsBefore = game.Coins.Current;
        // Takes a copy, so the later comparison holds even if `GetAll` hands out a live list. The
        // snapshots and the trace start after the setup, so they cover the stale attempt alone.
        var inventoryBefore = game.Inventory.GetAll().ToArray();
        var trace = Trace(game);

        int paid;
        // Only this case sells; every other one, including the sale before, tries to equip.
        if (stale is Stale.SellAfterEquip) game.Service.SellCraftedItem(target, out paid);
        else game.Service.SelectCraftedItem(target, out paid);

        Assert.Equal(0, paid);
        Assert.Equal(coinsBefore, game.Coins.Current);
        Assert.Equal(inventoryBefore, game.Inventory.GetAll());
        Assert.Empty(trace);
    }

    [Fact]
    public void Tutorial_step_and_crafted_result_can_be_set_from_outside()
    {
        var game = new CraftFixture(new SeededRandom(10));

        // The step is clamped to the range 0 to 3: 7 becomes 3 and -1 becomes 0.
        game.Service.SetTutorialCraftStep(7);
        Assert.Equal(3, game.Service.GetTutorialCraftStep());
        game.Service.SetTutorialCraftStep(-1);
        Assert.Equal(0, game.Service.GetTutorialCraftStep());

        var crafted = game.CraftOne()!;
        var replacement = new ItemInstance(crafted.Definition, 9);
        // From here only the replacement counts as crafted, so the equip of the old item right
        // below does nothing.
        game.Service.SetTutorialCraftResult(replacement);
        game.Service.SelectCraftedItem(crafted, out _);
        Assert.Empty(game.Inventory.GetAll()); // the replaced item is no longer current
        game.Service.SelectCraftedItem(replacement, out _);
        Assert.Same(replacement, Assert.Single(game.Inventory.GetAll()));

        game.CraftOne();
        game.Service.SetTutorialCraftResult(null);
        // After the result is set to null no item is current, so even one that sits in the
        // inventory can't be sold through the craft service.
        game.Service.SellCraftedItem(game.Inventory.GetAll()[0], out int coins);
        Assert.Equal(0, coins);
    }

    [Fact]
    public void The_cost_is_one_hammer_and_slot_levels_are_not_tracked()
    {
        var game = new CraftFixture(new SeededRandom(11));

        game.Service.LoadSlotProgress(new[] { new AnvilRider.Game.Save.SavedSlotLevelData { Owner = 0, Type = 0, Level = 9 } });

        Assert.Equal(new CraftCostInfo(CraftCurrencyType.Hammers, 1), game.Service.GetCurrentCraftCost());
        // The loaded record says level 9 for this very slot, yet the answer is 1: the progress is
        // accepted and has no effect.
        Assert.Equal(1, game.Service.GetSlotLevel(ItemOwnerType.Player, ItemType.ShootWeapon));
    }

    [Fact]
    public void A_random_craft_takes_the_used_slot_entry_at_the_drawn_index()
    {
        // Index 1 counts only entries with both an owner and a type. Of the four below,
        // Player/Head and Mammoth/Body remain, so it means Mammoth/Body; in the unfiltered list it
        // would be Player/Head.
        var random = new ScriptedRandom().Int(1);
        var slots = CraftContent.Slots(
            (ItemOwnerType.None, ItemType.Body), (ItemOwnerType.Player, ItemType.Head),
            (ItemOwnerType.Dino, ItemType.None), (ItemOwnerType.Mammoth, ItemType.Body));
        var game = new CraftFixture(random, slots: slots).AfterTutorial();

        var item = game.CraftOne()!;

        // The slot is drawn first, before the tier and the rest of the roll, and its upper bound
        // of 2 is the number of usable entries.
        Assert.Equal("int 0..2", random.Draws[0]);
        Assert.Equal((ItemOwnerType.Mammoth, ItemType.Body), (item.Owner, item.Type));
    }
}

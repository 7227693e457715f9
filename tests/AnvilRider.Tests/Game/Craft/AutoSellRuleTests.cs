/*
 * Checks when the auto-sell rule lets a crafted item go: the setting must be on, the tier must be
 * under the limit, the item must be no better than the worn one, and the craft must not be a
 * scripted one. xUnit builds a new instance for each case, so the constructor gives each its own
 * folder, settings and craft fixture, and Dispose deletes the folder. The rule holds the same
 * settings, inventory and craft service that the tests change, so `ShouldSell` has to be called
 * after those changes.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Items;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Craft;

public sealed class AutoSellRuleTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();
    private readonly CraftFixture _game = new(new SeededRandom(7));
    private readonly PlayerSettingsService _settings;
    private readonly AutoSellRule _rule;

    public AutoSellRuleTests()
    {
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        _settings = new PlayerSettingsService(store, new FrameClock(new ManualTimeSource()), new CapturingLog());
        _settings.Load();
        _rule = new AutoSellRule(_settings, _game.Inventory, _game.Service);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Clears whatever stats the constructor made, so that the damage passed in is the only thing
    /// two items can differ by when they are compared.
    /// </summary>
    private static ItemInstance Item(ItemTier tier, float damage)
    {
        var item = new ItemInstance(CraftContent.Definition(ItemOwnerType.Player, ItemType.ShootWeapon, tier, ItemVariant.Variant1), 1);
        item.Stats.Clear();
        item.Stats.Add(new ItemStat(StatType.Damage, damage));
        return item;
    }

    public enum Worn { Nothing, Weaker, Equal, Stronger }

    [Theory]
    // enabled, below tier, crafted tier, what is worn against it, sold
    [InlineData(false, 10, ItemTier.Tier1, Worn.Stronger, false)] // the default: never
    [InlineData(true, 3, ItemTier.Tier1, Worn.Stronger, true)]
    [InlineData(true, 3, ItemTier.Tier2, Worn.Equal, true)]     // equal is not better
    [InlineData(true, 3, ItemTier.Tier3, Worn.Stronger, false)] // not below the tier
    [InlineData(true, 10, ItemTier.Tier1, Worn.Weaker, false)]  // a better item is never sold
    [InlineData(true, 10, ItemTier.Tier1, Worn.Nothing, false)] // better than an empty slot
    public void Only_items_below_the_tier_that_are_not_better_than_the_worn_one_are_sold(bool enabled, int belowTier, ItemTier tier, Worn worn, bool sold)
    {
        _game.AfterTutorial();
        _settings.Apply(_settings.Current with { AutoSellEnabled = enabled, AutoSellBelowTier = belowTier });
        // The crafted item has 10 damage, so 5, 10 and 20 make the worn one weaker, equal and
        // stronger. The worn item stays Tier1 throughout: the Tier2 row shows that stats decide
        // which is better, not the tier.
        if (worn != Worn.Nothing)
            _game.Inventory.AddFromSave(Item(ItemTier.Tier1, worn switch { Worn.Weaker => 5f, Worn.Equal => 10f, _ => 20f }));

        Assert.Equal(sold, _rule.ShouldSell(Item(tier, 10f)));
    }

    [Fact]
    public void The_tutorials_scripted_crafts_are_never_sold_even_when_every_tier_is_set_to_sell()
    {
        _settings.Apply(_settings.Current with { AutoSellEnabled = true, AutoSellBelowTier = PlayerSettings.MAX_AUTO_SELL_TIER });
        // A far better weapon is worn, so each scripted item would otherwise qualify.
        _game.Inventory.AddFromSave(Item(ItemTier.Tier10, 1e6f));

        for (int step = 0; step < TutorialCraftSequence.SCRIPTED_CRAFT_STEPS_COUNT; step++)
        {
            var crafted = _game.CraftOne();
            Assert.NotNull(crafted);
            Assert.True(_game.Service.LastCraftWasScripted);
            Assert.False(_rule.ShouldSell(crafted!));
            // Selling instead of equipping keeps the Tier10 weapon worn, so each step meets the
            // same strong rival.
            _game.Service.SellCraftedItem(crafted!, out _);
        }

        // The first craft after the script is an ordinary one again.
        _game.CraftOne();
        Assert.False(_game.Service.LastCraftWasScripted);
    }
}

/*
 * Checks the shipped item assets as a whole: definitions, weapons, names and sale prices. The
 * catalog is loaded once, on first use, and shared by the tests, which read it either through the
 * ItemDatabase asset or by definition key. CraftSlots is the table the checks lean on: it drives
 * the per-slot theory, marks which owner and type pairs may have definitions, and feeds the coin
 * label test. A slot added to the content therefore needs a row there and a new total in the count
 * of definitions.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Game.Units;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Items;

public class ShippedItemContentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the catalog is static to be
    /// loaded once and not per case.
    /// </summary>
    private static readonly Lazy<AssetCatalog> Catalog = new(ShippedAssets.Load);

    private static ItemDatabaseSO Database => Catalog.Value.Get<ItemDatabaseSO>("ItemDatabase");

    // The owner-and-slot pairs crafting serves, with the stat each is judged by.
    public static TheoryData<ItemOwnerType, ItemType, StatType> CraftSlots => new()
    {
        { ItemOwnerType.Player, ItemType.ShootWeapon, StatType.Damage },
        { ItemOwnerType.Player, ItemType.Body, StatType.Health },
        { ItemOwnerType.Player, ItemType.Head, StatType.Health },
        { ItemOwnerType.Player, ItemType.Crit, StatType.CritChance },
        { ItemOwnerType.Player, ItemType.Regen, StatType.Regen },
        { ItemOwnerType.Dino, ItemType.MeleeWeapon, StatType.Damage },
        { ItemOwnerType.Dino, ItemType.Body, StatType.Health },
        { ItemOwnerType.Dino, ItemType.Head, StatType.Health },
        { ItemOwnerType.Mammoth, ItemType.MeleeWeapon, StatType.Damage },
        { ItemOwnerType.Mammoth, ItemType.Body, StatType.Health },
        { ItemOwnerType.Mammoth, ItemType.Head, StatType.Health },
    };

    [Theory]
    [MemberData(nameof(CraftSlots))]
    public void Every_tier_and_variant_of_a_craft_slot_has_one_definition_that_grows_with_tier(ItemOwnerType owner, ItemType type, StatType mainStat)
    {
        bool isWeapon = type is ItemType.ShootWeapon or ItemType.MeleeWeapon;
        foreach (var variant in Enum.GetValues<ItemVariant>())
        {
            // Starts again for each variant, since growth is compared between tiers of the same
            // look. Enum.GetValues returns the values in ascending order, so each tier meets the
            // maximum of the one before it, and Tier1 need only beat 0.
            float previousMax = 0f;
            foreach (var tier in Enum.GetValues<ItemTier>())
            {
                var def = Assert.Single(Database.Get(owner, type, tier, variant));
                // The database and the catalog must lead to the same object, which also ties the
                // asset's key to its four fields.
                Assert.Same(def, Catalog.Value.Get<ItemDefinitionSO>(ItemTable.DefinitionKey(owner, type, tier, variant)));
                Assert.Equal((1, 100, mainStat), (def.MinLevel, def.MaxLevel, def.MainStat));
                Assert.False(string.IsNullOrWhiteSpace(def.ItemName));
                // The icon depends on owner, type and look but not on tier. Variant1 has the value
                // 0, so the Player body in its first look expects item/player/body/1.
                Assert.Equal($"item/{owner.ToString().ToLowerInvariant()}/{type.ToString().ToLowerInvariant()}/{(int)variant + 1}", def.ItemIcon!.Key);
                Assert.True(def.MinStatValue > 0f && def.MaxStatValue > def.MinStatValue, def.ItemName);
                Assert.True(def.MaxStatValue > previousMax, $"{def.ItemName} should beat the tier below");
                previousMax = def.MaxStatValue;

                // This works both ways: a weapon without a config fails, and so does armour that
                // carries one.
                Assert.Equal(isWeapon, def.WeaponConfig != null);
                if (isWeapon)
                    Assert.Equal(type == ItemType.ShootWeapon ? AttackModel.Shooter : AttackModel.Warrior, def.WeaponConfig!.Value.AttackModel);
                // A missing list counts as no extra stats. The comparison is ordered, so a weapon
                // must list Cooldown before AttackRange.
                var extra = def.AdditionalStats?.Select(s => s.StatType).ToArray() ?? Array.Empty<StatType>();
                Assert.Equal(isWeapon ? new[] { StatType.Cooldown, StatType.AttackRange } : Array.Empty<StatType>(), extra);
            }
        }
    }

    [Fact]
    public void Names_join_the_tier_word_and_the_look()
    {
        Assert.Equal("Ember Crossbow", Catalog.Value.Get<ItemDefinitionSO>("Player_ShootWeapon_Tier5_Variant2").ItemName);
        Assert.Equal("Rusty Tusks", Catalog.Value.Get<ItemDefinitionSO>("Mammoth_MeleeWeapon_Tier1_Variant1").ItemName);
    }

    [Fact]
    public void Each_look_of_the_ranged_weapon_holds_its_own_model()
    {
        string Model(ItemVariant variant) =>
            Catalog.Value.Get<ItemDefinitionSO>(ItemTable.DefinitionKey(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, variant)).WeaponConfig!.Value.WeaponPoolKey;

        // Five looks share three models: the first two use the bow, the next two the gun and the
        // last the laser. One tier stands for the others here.
        Assert.Equal(new[] { "HeroBow", "HeroBow", "HeroGun", "HeroGun", "HeroLaser" }, Enum.GetValues<ItemVariant>().Select(Model));
    }

    [Fact]
    public void Only_the_craft_slots_have_definitions()
    {
        // The stat column is dropped, because a slot is identified by owner and type alone.
        var served = CraftSlots.Select(row => ((ItemOwnerType)row[0], (ItemType)row[1])).ToHashSet();
        foreach (var owner in Enum.GetValues<ItemOwnerType>())
            foreach (var type in Enum.GetValues<ItemType>())
            {
                if (served.Contains((owner, type))) continue;
                // This probes one tier and one look of each unserved pair; the total below covers
                // the rest.
                Assert.Empty(Database.Get(owner, type, ItemTier.Tier1, ItemVariant.Variant1));
            }
        // 11 slots times 10 tiers times 5 looks is 550. The theory above finds one definition for
        // each of those, so a stray definition in any other place pushes the count past 550.
        Assert.Equal(11 * 10 * 5, Catalog.Value.All<ItemDefinitionSO>().Count());
    }

    [Theory]
    [InlineData("HeroBow", AttackModel.Shooter)]
    [InlineData("HeroGun", AttackModel.Shooter)]
    [InlineData("HeroLaser", AttackModel.Shooter)]
    [InlineData("DinoJaws", AttackModel.Warrior)]
    [InlineData("MammothTusks", AttackModel.Warrior)]
    public void Weapons_use_the_attack_model_of_their_slot(string key, AttackModel model)
    {
        // The five names are the weapon assets themselves, read directly and not through an item
        // that points to them.
        var weapon = Catalog.Value.Get<WeaponConfigSO>(key);

        Assert.Equal(model, weapon.AttackModel);
        Assert.True(weapon.BaseStats.Damage > 0 && weapon.BaseStats.Cooldown > 0 && weapon.BaseStats.AttackRange > 0);
    }

    // The flying coin labels of a sale add up to what it pays, each within its tier's range: for
    // every tier and every level an item of it can have, the split of that item's worth must fit
    // the range, and the range must not reach far past what those items are worth.
    [Theory]
    [MemberData(nameof(Tiers))]
    public void A_tiers_coin_label_range_follows_what_its_items_sell_for(ItemTier tier)
    {
        var formula = Catalog.Value.Get<SellCoinsFormulaSO>("SellCoinsFormula");
        var calculator = new CoinsFromItemCalculator(formula);
        var price = formula.GetViewPriceForTier(tier);
        Assert.NotNull(price);

        // The extremes start inverted, so the first item worth more than 0 replaces both.
        int lowest = int.MaxValue, highest = 0, definitions = 0;
        // Seeding with the tier makes each case draw the same figures on every run, so a failure
        // can be repeated.
        var random = new AnvilRider.Platform.Randomness.SeededRandom((int)tier);
        foreach (var (owner, type, _) in CraftSlots.Select(row => ((ItemOwnerType)row[0], (ItemType)row[1], row[2])))
            foreach (var variant in Enum.GetValues<ItemVariant>())
                foreach (var definition in Database.Get(owner, type, tier, variant))
                {
                    definitions++;
                    // Both ends count, as an item can have its minimum and its maximum level.
                    for (int level = definition.MinLevel; level <= definition.MaxLevel; level++)
                    {
                        int coins = calculator.Calculate(ItemInstanceBuilder.Create(definition, level), 0);
                        lowest = Math.Min(lowest, coins);
                        highest = Math.Max(highest, coins);
                        int sum = 0;
                        // Each label takes its share of what is still unpaid, with left counting
                        // the labels yet to come, this one included. The last label has to take
                        // the whole remainder, and even that must lie within the range; a share
                        // too large or too small early on would make this impossible later.
                        for (int left = CraftAnimations.LabelCount(coins); left > 0; left--)
                        {
                            int figure = CraftAnimations.NextShare(coins - sum, left, price!.MinValue, price.MaxValue, random);
                            Assert.InRange(figure, price.MinValue, price.MaxValue);
                            sum += figure;
                        }
                        Assert.Equal(coins, sum);
                    }
                }
        // Without any definition the loops would assert nothing, and the extremes would still hold
        // their starting values.
        Assert.True(definitions > 0);
        // Ten labels at the range's ends stay within a tenth of the cheapest and dearest item.
        Assert.InRange(price!.MinValue * CraftAnimations.LABEL_COUNT, lowest - lowest / 10, lowest);
        Assert.InRange(price.MaxValue * CraftAnimations.LABEL_COUNT, highest, highest + highest / 10);
    }

    /// <summary>
    /// One row per tier, so a failure names the tier whose range is off.
    /// </summary>
    public static TheoryData<ItemTier> Tiers => new(Enum.GetValues<ItemTier>());
}

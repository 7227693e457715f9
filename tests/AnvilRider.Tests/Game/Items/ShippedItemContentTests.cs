/*
 * Holds the shipped item content to the rules that crafting and selling depend on. The catalogue
 * is loaded once, on first use, and shared by all the tests. A table of owner-and-slot pairs
 * drives the main check, which visits every variant and tier of a pair, and it also tells another
 * test which combinations must stay empty. The remaining tests look at item names, weapon models,
 * weapon stats and the coin display ranges.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Items;

public class ShippedItemContentTests
{
    /// <summary>
    /// Static and lazy because the framework creates a new test object for every case; a plain
    /// instance field would load the content again each time.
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
        // Weapons follow their own rules below: they need a weapon config and two extra stats, and
        // other items must have neither.
        bool isWeapon = type is ItemType.ShootWeapon or ItemType.MeleeWeapon;
        foreach (var variant in Enum.GetValues<ItemVariant>())
        {
            // Starts again for each variant, since growth is required from tier to tier within one
            // look. With 0 as the start, the first tier only has to be positive.
            float previousMax = 0f;
            foreach (var tier in Enum.GetValues<ItemTier>())
            {
                var def = Assert.Single(Database.Get(owner, type, tier, variant));
                // The same definition has to be reachable by its catalogue key, so the database
                // holds no separate copy.
                Assert.Same(def, Catalog.Value.Get<ItemDefinitionSO>(ItemTable.DefinitionKey(owner, type, tier, variant)));
                Assert.Equal((1, 100, mainStat), (def.MinLevel, def.MaxLevel, def.MainStat));
                Assert.False(string.IsNullOrWhiteSpace(def.ItemName));
                // Variant values start at zero, so Variant1 of the hero's ranged weapon expects
                // item/player/shootweapon/1. The tier is not in the key, so all tiers of a look
                // share an icon.
                Assert.Equal($"item/{owner.ToString().ToLowerInvariant()}/{type.ToString().ToLowerInvariant()}/{(int)variant + 1}", def.ItemIcon!.Key);
                Assert.True(def.MinStatValue > 0f && def.MaxStatValue > def.MinStatValue, def.ItemName);
                // Only the maximum has to rise. The ranges of neighbouring tiers may overlap, so a
                // high-level item can beat a low-level one of the next tier.
                Assert.True(def.MaxStatValue > previousMax, $"{def.ItemName} should beat the tier below");
                previousMax = def.MaxStatValue;

                // Works both ways: a weapon without a config fails, and so does armour that has
                // one.
                Assert.Equal(isWeapon, def.WeaponConfig != null);
                if (isWeapon)
                    Assert.Equal(type == ItemType.ShootWeapon ? AttackModel.Shooter : AttackModel.Warrior, def.WeaponConfig!.Value.AttackModel);
                // A missing list counts as no extra stats, so non-weapons may leave it null.
                var extra = def.AdditionalStats?.Select(s => s.StatType).ToArray() ?? Array.Empty<StatType>();
                // The order is compared too: cooldown first, then attack range.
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
        // Reads the model's pool key at Tier2 only, so the other tiers are not covered here.
        string Model(ItemVariant variant) =>
            Catalog.Value.Get<ItemDefinitionSO>(ItemTable.DefinitionKey(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, variant)).WeaponConfig!.Value.WeaponPoolKey;

        // The enum values come in ascending order, so the five names line up with Variant1 to
        // Variant5, and the first two pairs share a model.
        Assert.Equal(new[] { "HeroBow", "HeroBow", "HeroGun", "HeroGun", "HeroLaser" }, Enum.GetValues<ItemVariant>().Select(Model));
    }

    [Fact]
    public void Only_the_craft_slots_have_definitions()
    {
        // Theory rows are untyped object arrays, so the casts rebuild the pairs; the stat in the
        // third column is not needed.
        var served = CraftSlots.Select(row => ((ItemOwnerType)row[0], (ItemType)row[1])).ToHashSet();
        foreach (var owner in Enum.GetValues<ItemOwnerType>())
            foreach (var type in Enum.GetValues<ItemType>())
            {
                if (served.Contains((owner, type))) continue;
                // Probes only the first tier and variant of an unserved pair; the total below
                // covers the rest.
                Assert.Empty(Database.Get(owner, type, ItemTier.Tier1, ItemVariant.Variant1));
            }
        // 11 slots × 10 tiers × 5 variants = 550. The slot test already requires one definition
        // for each of these, so a stray one anywhere would push the count over.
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
        var weapon = Catalog.Value.Get<WeaponConfigSO>(key);

        Assert.Equal(model, weapon.AttackModel);
        // Checked on the shared weapon config itself, apart from the stats that items add.
        Assert.True(weapon.BaseStats.Damage > 0 && weapon.BaseStats.Cooldown > 0 && weapon.BaseStats.AttackRange > 0);
    }

    [Fact]
    public void Every_tier_has_a_display_range_for_the_flying_coins_and_the_ranges_grow()
    {
        var formula = Catalog.Value.Get<SellCoinsFormulaSO>("SellCoinsFormula");

        // Null marks the first tier, which has nothing below it to beat.
        SellViewPrice? previous = null;
        foreach (var tier in Enum.GetValues<ItemTier>())
        {
            var price = formula.GetViewPriceForTier(tier);
            Assert.NotNull(price);
            Assert.True(price.MinValue >= 1 && price.MaxValue >= price.MinValue);
            // Both ends must rise strictly, but the ranges may still overlap.
            if (previous != null) Assert.True(price.MinValue > previous.MinValue && price.MaxValue > previous.MaxValue, tier.ToString());
            previous = price;
        }
    }
}

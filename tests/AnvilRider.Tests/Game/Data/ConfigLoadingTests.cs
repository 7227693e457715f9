/*
 * Checks how AssetCatalog turns JSON texts into assets and how it refuses faulty ones. Most tests
 * pass in-memory sources through Load, where type name and key together form the file path that a
 * ConfigException must report. The theories take their rows from BadFiles, for single assets, and
 * BadTables, for the generator block of an item database. Others pin the defaults of absent
 * fields, references by key and the clash between written and generated definitions. ShippedAssets
 * loads the real asset folder, which the craft tests also use.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;

namespace AnvilRider.Tests.Game.Data;

public class ConfigLoadingTests
{
    private const string Weapon = """{ "baseStats": { "damage": 5, "cooldown": 1, "attackRange": 2 } }""";

    /// <summary>
    /// Loads the sources together into a fresh catalog, so references between them can resolve and
    /// nothing carries over between tests. A ConfigException passes straight through to the caller.
    /// </summary>
    private static AssetCatalog Load(params (string TypeName, string Key, string Json)[] sources)
    {
        var catalog = new AssetCatalog();
        catalog.LoadTexts(sources);
        return catalog;
    }

    /// <summary>
    /// The third column is the full path to the fault, with list positions counted from 0. A
    /// reversed range is blamed on its upper end: minValue 5 with maxValue 2 must name maxValue.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // type name, file content, field the error must name
        { "ItemDefinitionSO", """{ "minLevel": "high" }""", "minLevel" },
        { "ItemDefinitionSO", """{ "tier": "Tier11" }""", "tier" },
        { "ItemDefinitionSO", """{ "tier": 3 }""", "tier" },
        { "ItemDefinitionSO", """{ "itemNmae": "Sword" }""", "itemNmae" },
        { "ItemDefinitionSO", """{ "tier": "Tier1", "tier": "Tier2" }""", "tier" },
        { "ItemDefinitionSO", """{ "weaponConfig": "NoSuchWeapon" }""", "weaponConfig" },
        { "ItemDefinitionSO", """{ "additionalStats": [ { "statType": "Speed" } ] }""", "additionalStats[0].statType" },
        { "ItemDefinitionSO", """{ "additionalStats": [ null ] }""", "additionalStats[0]" },
        { "SellCoinsFormulaSO", """{ "sellViewPrices": [ { "tier": "Tier1", "minValue": "one" } ] }""", "sellViewPrices[0].minValue" },
        { "SellCoinsFormulaSO", """{ "sellViewPrices": [ { "tier": "Tier1", "minValue": 5, "maxValue": 2 } ] }""", "sellViewPrices[0].maxValue" },
        { "WeaponConfigSO", """{ "attackModel": "Archer" }""", "attackModel" },
        { "WeaponConfigSO", """{ "baseStats": null }""", "baseStats" },
        { "ItemDatabaseSO", """{ "categories": [ { "groups": [ { "items": [ "Missing_Item" ] } ] } ] }""", "categories[0].groups[0].items[0]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_faulty_file_refuses_to_load_naming_file_and_field(string typeName, string json, string field)
    {
        var error = Assert.Throws<ConfigException>(() => Load((typeName, "Bad", json)));

        // The path is built from the type name and the key, which is "Bad" for all the rows.
        Assert.Equal($"Config/{typeName}/Bad.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains($"Config/{typeName}/Bad.json", error.Message);
        Assert.Contains($"'{field}'", error.Message);
    }

    [Fact]
    public void An_unknown_referenced_key_is_named_in_the_message()
    {
        var error = Assert.Throws<ConfigException>(() => Load(("ItemDefinitionSO", "Bow", """{ "weaponConfig": "NoSuchWeapon" }""")));

        // The field alone would not tell which asset is absent, so the message must carry both the
        // missing key and the type it was looked up in.
        Assert.Contains("NoSuchWeapon", error.Message);
        Assert.Contains(nameof(WeaponConfigSO), error.Message);
    }

    [Fact]
    public void Absent_fields_take_the_fresh_asset_defaults()
    {
        var catalog = Load(("ItemDefinitionSO", "Blank", "{}"), ("SellCoinsFormulaSO", "Blank", "{}"),
            ("WeaponConfigSO", "Blank", "{}"), ("ItemDatabaseSO", "Blank", "{}"));

        var def = catalog.Get<ItemDefinitionSO>("Blank");
        Assert.Equal((string.Empty, ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1),
            (def.ItemName, def.Owner, def.Type, def.Tier, def.Variant));
        Assert.Equal((1, 100, StatType.Damage, 0f, 0f), (def.MinLevel, def.MaxLevel, def.MainStat, def.MinStatValue, def.MaxStatValue));
        Assert.Null(def.ItemIcon);
        Assert.Null(def.WeaponConfig);
        Assert.Null(def.AdditionalStats);

        var formula = catalog.Get<SellCoinsFormulaSO>("Blank");
        Assert.Equal((100, 0.04f), (formula.BaseSellValue, formula.LevelMultiplierPerLevel));
        Assert.Empty(formula.SellViewPrices);
        // The blank formula has no price entries to inspect, so the entry's own defaults are read
        // from a new object.
        var price = new SellViewPrice();
        Assert.Equal((1, 2), (price.MinValue, price.MaxValue));

        var weapon = catalog.Get<WeaponConfigSO>("Blank");
        Assert.Equal((3, AttackModel.Warrior, string.Empty), (weapon.InitialPoolSize, weapon.AttackModel, weapon.WeaponPoolKey));

        // A lookup in a database without definitions gives an empty result, not null or an
        // exception.
        Assert.Empty(catalog.Get<ItemDatabaseSO>("Blank").Get(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier1, ItemVariant.Variant1));
    }

    [Fact]
    public void A_definition_names_its_weapon_by_key()
    {
        var catalog = Load(("WeaponConfigSO", "Bow", Weapon),
            ("ItemDefinitionSO", "OakBow", """{ "itemName": "Oak Bow", "itemIcon": "item/player/shootweapon/1", "weaponConfig": "Bow" }"""));

        var def = catalog.Get<ItemDefinitionSO>("OakBow");
        // The reference must lead to the catalog's own instance, not to an equal copy.
        Assert.Same(catalog.Get<WeaponConfigSO>("Bow"), def.WeaponConfig!.Value);
        // The icon stays a plain key: the sources hold nothing for it to resolve to, and the load
        // still succeeds.
        Assert.Equal("item/player/shootweapon/1", def.ItemIcon!.Key);
    }

    /// <summary>
    /// With the $$ prefix only double braces insert values, so single braces remain JSON. The slot
    /// text lands inside the array, which lets one argument carry two slots separated by a comma.
    /// </summary>
    private static string Table(string tierNames, string slot) => $$"""
        { "generator": { "tierNames": {{tierNames}}, "slots": [ {{slot}} ] } }
        """;

    /// <summary>
    /// One name for each tier; a table with three names is refused.
    /// </summary>
    private const string TenTiers = """["T1","T2","T3","T4","T5","T6","T7","T8","T9","T10"]""";
    /// <summary>
    /// One name for each variant; a slot with a single name is refused.
    /// </summary>
    private const string FiveLooks = """["A","B","C","D","E"]""";

    /// <summary>
    /// Each row breaks one rule and keeps the rest valid, so the named field can only come from
    /// that rule. In the last row both slots omit the owner and share the type Body, and the
    /// second, slots[1], is blamed for the repeat.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { Table("""["Only","Three","Names"]""", $$"""{ "type": "Body", "variantNames": {{FiveLooks}} }"""), "generator.tierNames" },
        { Table(TenTiers, """{ "type": "Body", "variantNames": ["A"] }"""), "generator.slots[0].variantNames" },
        { Table(TenTiers, $$"""{ "owner": "None", "type": "Body", "variantNames": {{FiveLooks}} }"""), "generator.slots[0].owner" },
        { Table(TenTiers, $$"""{ "type": "ShootWeapon", "variantNames": {{FiveLooks}} }"""), "generator.slots[0].weaponConfig" },
        { Table(TenTiers, $$"""{ "type": "Body", "weaponConfig": "Nope", "variantNames": {{FiveLooks}} }"""), "generator.slots[0].weaponConfig" },
        { Table(TenTiers, $$"""{ "type": "ShootWeapon", "variantWeaponConfigs": ["W", "W"], "variantNames": {{FiveLooks}} }"""), "generator.slots[0].variantWeaponConfigs" },
        { Table(TenTiers, $$"""{ "type": "ShootWeapon", "variantWeaponConfigs": ["W", "W", null, "W", "W"], "variantNames": {{FiveLooks}} }"""), "generator.slots[0].variantWeaponConfigs[2]" },
        { Table(TenTiers, $$"""{ "type": "Body", "variantNames": {{FiveLooks}} }, { "type": "Body", "variantNames": {{FiveLooks}} }"""), "generator.slots[1]" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_faulty_item_table_refuses_to_load(string json, string field)
    {
        // Weapon W is loaded too, so the rows that use it fail on the count of two or the null at
        // index 2, not on an unknown key.
        var error = Assert.Throws<ConfigException>(() => Load(("WeaponConfigSO", "W", Weapon), ("ItemDatabaseSO", "Items", json)));

        Assert.Equal("Config/ItemDatabaseSO/Items.json", error.File);
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void A_hand_made_definition_may_not_take_a_generated_key()
    {
        var json = Table(TenTiers, $$"""{ "type": "Body", "variantNames": {{FiveLooks}} }""");

        // The slot omits its owner and so falls to Player; the generated keys join owner, type,
        // tier and variant with underscores, which makes the first one equal to the hand-made key.
        var error = Assert.Throws<ConfigException>(() => Load(
            ("ItemDefinitionSO", "Player_Body_Tier1_Variant1", "{}"), ("ItemDatabaseSO", "Items", json)));

        Assert.Contains("Player_Body_Tier1_Variant1", error.Message);
    }

    [Fact]
    public void The_shipped_assets_load_cleanly()
    {
        var catalog = new AssetCatalog();
        // A faulty asset would throw here and fail the test; the lookups after it confirm that the
        // two main assets exist under their expected keys.
        catalog.LoadFolder(ShippedAssets.Folder);

        Assert.NotNull(catalog.Get<ItemDatabaseSO>("ItemDatabase"));
        Assert.NotNull(catalog.Get<SellCoinsFormulaSO>("SellCoinsFormula"));
    }
}

/// <summary>The game's assets as copied next to the tests by the build.</summary>
internal static class ShippedAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Reads the whole folder anew on each call; the craft tests keep one result in a Lazy to avoid
    /// repeating that.
    /// </summary>
    public static AssetCatalog Load()
    {
        var catalog = new AssetCatalog();
        catalog.LoadFolder(Folder);
        return catalog;
    }
}

/*
 * Pins what a null does in the authored fields of the asset types, and guards the list of cases
 * against gaps. The NullFields table serves two tests: the theory loads each row's JSON and
 * compares the outcome with the last column, while the coverage test reads just the first column.
 * That coverage test walks the types known to AssetCatalog by reflection, with Collect recording
 * fields that have no row and AuthoredTypesIn finding the nested types to visit next. A new
 * nullable reference field in an asset therefore fails the coverage test until a row states how
 * its null is treated.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using AnvilRider.Game.Data;
using AnvilRider.Game.Tier;

namespace AnvilRider.Tests.Game.Data;

/// <summary>
/// Every list, text and reference field of every asset type, written as null: either the load stops
/// naming the field, or the field is one whose absence means "none" and the asset loads.
/// </summary>
public class NullFieldTests
{
    /// <summary>
    /// Marks a row whose null is allowed, so the theory expects a plain load instead of an error
    /// that names a field.
    /// </summary>
    private const string Accepted = "";

    // member (declaring type.property), asset type, file content, field the error must name (or Accepted)
    public static TheoryData<string, string, string, string> NullFields => new()
    {
        { "GameConfigSO.ZoneNames", "GameConfigSO", """{ "zoneNames": null }""", "zoneNames" },
        { "GameConfigSO.ZoneNames", "GameConfigSO", """{ "zoneNames": ["Meadow", null] }""", "zoneNames[1]" },
        { "LevelConfigSO.Waves", "LevelConfigSO", """{ "waves": null }""", "waves" },
        { "LevelConfigSO.Waves", "LevelConfigSO", """{ "waves": [null] }""", "waves[0]" },
        { "WaveConfig.Enemies", "LevelConfigSO", """{ "waves": [{ "enemies": null }] }""", "waves[0].enemies" },
        { "WaveConfig.Enemies", "LevelConfigSO", """{ "waves": [{ "enemies": [null] }] }""", "waves[0].enemies[0]" },
        { "EnemyWaveEntry.EnemyConfig", "LevelConfigSO", """{ "waves": [{ "enemies": [{ "enemyConfig": null }] }] }""", "waves[0].enemies[0].enemyConfig" },
        { "LevelSequenceConfigSO.Levels", "LevelSequenceConfigSO", """{ "levels": null }""", "levels" },
        { "TierVisualSO.BackSpriteId", "TierVisualSO", """{ "backSprite": null }""", "backSprite" },
        { "TierVisualSO.BackColorHex", "TierVisualSO", """{ "backColor": null }""", "backColor" },
        { "TierVisualSO.GlowColorHex", "TierVisualSO", """{ "glowColor": null }""", "glowColor" },
        { "TierVisualDatabaseSO.Visuals", "TierVisualDatabaseSO", """{ "visuals": null }""", Accepted },
        { "TierVisualDatabaseSO.Visuals", "TierVisualDatabaseSO", """{ "visuals": [null] }""", Accepted },
        { "TutorialHandPathsSO.CraftButton", "TutorialHandPathsSO", """{ "craftButton": null, "equipItem": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "labButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "offlineButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } } }""", "craftButton" },
        { "TutorialHandPathsSO.EquipItem", "TutorialHandPathsSO", """{ "craftButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "equipItem": null, "labButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "offlineButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } } }""", "equipItem" },
        { "TutorialHandPathsSO.LabButton", "TutorialHandPathsSO", """{ "craftButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "equipItem": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "labButton": null, "offlineButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } } }""", "labButton" },
        { "TutorialHandPathsSO.OfflineButton", "TutorialHandPathsSO", """{ "craftButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "equipItem": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "labButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "offlineButton": null }""", "offlineButton" },
        { "HandPath.Start", "TutorialHandPathsSO", """{ "craftButton": { "start": null, "end": { "x": 1, "y": 1 } }, "equipItem": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "labButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "offlineButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } } }""", "craftButton.start" },
        { "HandPath.End", "TutorialHandPathsSO", """{ "craftButton": { "start": { "x": 1, "y": 1 }, "end": null }, "equipItem": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "labButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } }, "offlineButton": { "start": { "x": 1, "y": 1 }, "end": { "x": 1, "y": 1 } } }""", "craftButton.end" },
        { "CraftSlotsListSO.Slots", "CraftSlotsListSO", """{ "slots": null }""", "slots" },
        { "SellCoinsFormulaSO.SellViewPrices", "SellCoinsFormulaSO", """{ "sellViewPrices": null }""", "sellViewPrices" },
        { "SellCoinsFormulaSO.SellViewPrices", "SellCoinsFormulaSO", """{ "sellViewPrices": [null] }""", "sellViewPrices[0]" },
        { "WeaponConfigSO.BaseStats", "WeaponConfigSO", """{ "baseStats": null }""", "baseStats" },
        { "WeaponConfigSO.Weapon", "WeaponConfigSO", """{ "weapon": null }""", Accepted },
        { "WeaponConfigSO.ProjectileConfig", "WeaponConfigSO", """{ "projectileConfig": null }""", Accepted },
        { "WeaponConfigSO.HitParticle", "WeaponConfigSO", """{ "hitParticle": null }""", Accepted },
        { "ItemDefinitionSO.ItemName", "ItemDefinitionSO", """{ "itemName": null }""", "itemName" },
        { "ItemDefinitionSO.ItemIcon", "ItemDefinitionSO", """{ "itemIcon": null }""", Accepted },
        { "ItemDefinitionSO.WeaponConfig", "ItemDefinitionSO", """{ "weaponConfig": null }""", Accepted },
        { "ItemDefinitionSO.AdditionalStats", "ItemDefinitionSO", """{ "additionalStats": null }""", Accepted },
        { "ItemDatabaseSO.Categories", "ItemDatabaseSO", """{ "categories": null }""", Accepted },
        { "ItemDatabaseSO.Categories", "ItemDatabaseSO", """{ "categories": [null] }""", Accepted },
        { "ItemCategory.CategoryName", "ItemDatabaseSO", """{ "categories": [{ "categoryName": null }] }""", "categories[0].categoryName" },
        { "ItemCategory.Groups", "ItemDatabaseSO", """{ "categories": [{ "groups": null }] }""", Accepted },
        { "ItemGroup.GroupName", "ItemDatabaseSO", """{ "categories": [{ "groups": [{ "groupName": null }] }] }""", "categories[0].groups[0].groupName" },
        { "ItemGroup.Items", "ItemDatabaseSO", """{ "categories": [{ "groups": [{ "items": null }, { "items": [null] }] }] }""", Accepted },
        { "ItemDatabaseSO.Generator", "ItemDatabaseSO", """{ "generator": null }""", Accepted },
        { "ItemTable.TierNames", "ItemDatabaseSO", """{ "generator": { "tierNames": null } }""", "generator.tierNames" },
        { "ItemTable.Slots", "ItemDatabaseSO", """{ "generator": { "slots": null } }""", "generator.slots" },
        { "ItemTable.Slots", "ItemDatabaseSO", """{ "generator": { "slots": [null] } }""", "generator.slots[0]" },
        { "ItemTableSlot.VariantNames", "ItemDatabaseSO", """{ "generator": { "slots": [{ "variantNames": null }] } }""", "generator.slots[0].variantNames" },
        { "ItemTableSlot.WeaponConfig", "ItemDatabaseSO", """{ "generator": { "slots": [{ "weaponConfig": null, "variantNames": null }] } }""", "generator.slots[0].variantNames" },
        { "ItemTableSlot.VariantWeaponConfigs", "ItemDatabaseSO", """{ "generator": { "slots": [{ "variantWeaponConfigs": null, "variantNames": null }] } }""", "generator.slots[0].variantNames" },
        { "ItemTableSlot.AdditionalStats", "ItemDatabaseSO", """{ "generator": { "slots": [{ "additionalStats": null, "variantNames": null }] } }""", "generator.slots[0].variantNames" },
        { "PoolSettingsSO.UIPools", "PoolSettingsSO", """{ "uiPools": null }""", "uiPools" },
        { "PoolSettingsSO.UIPools", "PoolSettingsSO", """{ "uiPools": [null] }""", "uiPools[0]" },
        { "PoolSettingsSO.UnitConfigs", "PoolSettingsSO", """{ "unitConfigs": null }""", "unitConfigs" },
        { "PoolSettingsSO.WeaponConfigs", "PoolSettingsSO", """{ "weaponConfigs": [null] }""", "weaponConfigs[0]" },
        { "PoolSettingsSO.ProjectileConfigs", "PoolSettingsSO", """{ "projectileConfigs": null }""", "projectileConfigs" },
        { "PoolSettingsSO.ParticleConfigs", "PoolSettingsSO", """{ "particleConfigs": null }""", "particleConfigs" },
        { "PoolConfigSO.Prefab", "PoolConfigSO", """{ "prefab": null }""", Accepted },
        { "PoolConfigSO.Config", "PoolConfigSO", """{ "config": null }""", Accepted },
        { "UnitConfigSO.ModelKey", "UnitConfigSO", """{ "modelKey": null, "hp": 10, "baseWeaponConfig": "W" }""", "modelKey" },
        { "UnitConfigSO.BaseWeaponConfig", "UnitConfigSO", """{ "modelKey": "Grunt", "hp": 10, "baseWeaponConfig": null }""", "baseWeaponConfig" },
        { "UnitConfigSO.Unit", "UnitConfigSO", """{ "modelKey": "Grunt", "hp": 10, "baseWeaponConfig": "W", "unit": null }""", Accepted },
        { "UnitConfigSO.Sprite", "UnitConfigSO", """{ "modelKey": "Grunt", "hp": 10, "baseWeaponConfig": "W", "sprite": null }""", Accepted },
        { "MaterialsSettings.LevelSettings", "MaterialsSettings", """{ "levelSettings": null }""", Accepted },
        { "LevelMaterialSettings.Name", "MaterialsSettings", """{ "levelSettings": [{ "name": null }] }""", Accepted },
        { "MountDatabaseSO.Mounts", "MountDatabaseSO", """{ "mounts": null }""", "mounts" },
        { "MountDatabaseSO.Mounts", "MountDatabaseSO", """{ "mounts": [null] }""", "mounts[0]" },
        { "MountEntry.Id", "MountDatabaseSO", """{ "mounts": [{ "id": null }] }""", "mounts[0].id" },
        { "MountEntry.UnitConfig", "MountDatabaseSO", """{ "mounts": [{ "id": "Dino", "unitConfig": null }] }""", "mounts[0].unitConfig" },
        { "ParticleConfigSO.Particle", "ParticleConfigSO", """{ "particle": null }""", Accepted },
        { "ProjectileConfigSO.Projectile", "ProjectileConfigSO", """{ "projectile": null, "speed": 1, "lifetime": 1 }""", "projectile" },
        { "ProjectileConfigSO.HitParticle", "ProjectileConfigSO", """{ "projectile": "Shot", "speed": 1, "lifetime": 1, "hitParticle": null }""", Accepted },
        { "ProjectileConfigSO.Sprite", "ProjectileConfigSO", """{ "projectile": "Shot", "speed": 1, "lifetime": 1, "sprite": null }""", Accepted },
        { "ProjectileConfigSO.Color", "ProjectileConfigSO", """{ "projectile": "Shot", "speed": 1, "lifetime": 1, "color": null }""", "color" },
        { "TierUpgradeSO.LevelConfigs", "TierUpgradeSO", """{ "levelConfigs": null }""", Accepted },
        { "TierUpgradeSO.LevelConfigs", "TierUpgradeSO", """{ "levelConfigs": [null] }""", "levelConfigs[0]" },
        { "TierUpgradeLevelConfig.TierChances", "TierUpgradeSO", """{ "levelConfigs": [{ "tierChances": null }] }""", Accepted },
        { "TierUpgradeLevelConfig.TierChances", "TierUpgradeSO", """{ "levelConfigs": [{ "tierChances": [null] }] }""", "levelConfigs[0].tierChances[0]" },
    };

    /// <summary>
    /// Runs once for each row. The asset under test is always stored under the key Nulls, which is
    /// why the expected file path needs only the type name from the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(NullFields))]
    public void A_null_field_stops_the_load_naming_it_or_means_none(string member, string typeName, string json, string field)
    {
        // The theory has no use for this column, but xUnit passes every column of a row as an
        // argument. The coverage test is what reads it.
        _ = member;
        // The catalog is new for each row, so the fixed keys W and Nulls cannot collide with those
        // of an earlier row.
        var catalog = new AssetCatalog();
        // A weapon for the assets that must name one.
        var load = () => catalog.LoadTexts([("WeaponConfigSO", "W", """{ "baseStats": { "damage": 5, "cooldown": 1, "attackRange": 2 } }"""), (typeName, "Nulls", json)]);

        if (field == Accepted)
        {
            // The call is the whole check: an exception from it fails the test.
            load();
            return;
        }
        // The load is kept in a delegate so that it runs inside the assertion and its exception
        // can be examined.
        var error = Assert.Throws<ConfigException>(load);
        Assert.Equal($"Config/{typeName}/Nulls.json", error.File);
        // Rows that null two fields show which one counts: with weaponConfig and variantNames both
        // null in a slot, the error must name variantNames, so the null weaponConfig is not what
        // stops the load.
        Assert.Equal(field, error.Field);
        // Only the start of the message is fixed; the explanation after the colon may be reworded
        // freely.
        Assert.StartsWith($"Configuration error in Config/{typeName}/Nulls.json, field '{field}': ", error.Message);
    }

    /// <summary>
    /// Goes one step beyond the accepted tierChances row: the asset must not only load but also
    /// give a usable table, with 100 percent on Tier1.
    /// </summary>
    [Fact]
    public void A_forge_level_without_chances_gives_everything_to_the_first_tier()
    {
        var catalog = new AssetCatalog();
        // Both levels have null chances, so whichever entry the lookup for level 2 picks, it meets
        // a null.
        catalog.LoadTexts([("TierUpgradeSO", "Empty", """{ "levelConfigs": [{ "tierChances": null }, { "tierChances": null }] }""")]);

        var forge = catalog.Get<TierUpgradeSO>("Empty");
        Assert.Equal(100f, forge.GetChancesForLevel(2)[AnvilRider.Game.Items.ItemTier.Tier1]);
    }

    /// <summary>
    /// Compares names in one direction: a field without a row is reported, while a row whose field
    /// no longer exists goes unnoticed here. Names must match exactly, so renaming a type or
    /// property means renaming its rows too.
    /// </summary>
    [Fact]
    public void The_table_covers_every_list_text_and_reference_field_of_every_asset_type()
    {
        var covered = new HashSet<string>();
        // Several rows may share a member, as the two for GameConfigSO.ZoneNames do; the set folds
        // them into one name.
        foreach (var row in NullFields) covered.Add((string)row[0]);

        // Sorted, so the failure message lists the gaps in a stable order.
        var missing = new SortedSet<string>();
        // Shared by all the walks below, so a type reached from several assets is examined once.
        var seen = new HashSet<Type>();
        foreach (var type in AssetCatalog.KnownTypes.Values) Collect(type, seen, missing, covered);

        // Reports all the gaps in one message instead of stopping at the first.
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    /// <summary>
    /// Adds to missing each settable reference property of the type that has no row, then descends
    /// into the authored types it holds. From LevelConfigSO the names run through
    /// LevelConfigSO.Waves and WaveConfig.Enemies to EnemyWaveEntry.EnemyConfig. Both sets are
    /// filled in place, so the caller reads the result from missing.
    /// </summary>
    private static void Collect(Type type, HashSet<Type> seen, SortedSet<string> missing, HashSet<string> covered)
    {
        // Add returns false for a type already visited. That also ends the recursion when types
        // refer to each other in a circle.
        if (!seen.Add(type)) return;
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // A property without any setter is computed, and one marked JsonIgnore is not read
            // from the file, so neither can be written as null. An init accessor counts as a
            // setter.
            if (property.SetMethod == null || property.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            var propertyType = property.PropertyType;
            // Numbers, enums and structs are outside this test, and so are their nullable forms,
            // since Nullable is itself a value type.
            if (propertyType.IsValueType) continue;
            // Type.Name leaves out the enclosing type, so the nested level config appears as
            // TierUpgradeLevelConfig, without TierUpgradeSO in front. An inherited property is
            // listed under the type being walked.
            var name = $"{type.Name}.{property.Name}";
            if (!covered.Contains(name)) missing.Add(name);
            // Runs even when the property itself lacks a row, so gaps deeper down show up in the
            // same run.
            foreach (var inner in AuthoredTypesIn(propertyType)) Collect(inner, seen, missing, covered);
        }
    }

    /// <summary>
    /// Finds the types whose own properties need rows too. A List of WaveConfig gives WaveConfig,
    /// while a list of strings gives nothing.
    /// </summary>
    private static IEnumerable<Type> AuthoredTypesIn(Type type)
    {
        if (type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type) && type.IsGenericType)
        {
            // The recursion opens nested collections, and for a dictionary it looks at both the
            // key and the value type.
            foreach (var argument in type.GetGenericArguments())
                foreach (var inner in AuthoredTypesIn(argument))
                    yield return inner;
            // The collection has been replaced by its arguments, so it must not go through the
            // class test below.
            yield break;
        }
        // Asset types are left out because the walk starts from the catalog's known types, not
        // from references to them. TemplateRef and SpriteRef are not opened either, though a
        // property that holds one still needs its row. The namespace test keeps out library
        // classes such as string, and a type without a namespace fails it as well.
        if (type.IsClass && !type.IsGenericType && !typeof(ConfigAsset).IsAssignableFrom(type)
            && type.Namespace?.StartsWith("AnvilRider.Game", StringComparison.Ordinal) == true
            && type != typeof(TemplateRef) && type != typeof(SpriteRef))
            yield return type;
    }
}

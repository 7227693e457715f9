/*
 * Checks the unit, weapon and pool settings that ship with the game, and the errors the loader
 * gives for faulty ones. The first tests read one shared catalog, loaded at first use, and look
 * for gaps across the whole content. The later ones load small JSON texts into a catalog of their
 * own and expect a ConfigException that names the file and the field.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Units;

public class ShippedUnitContentTests
{
    private static readonly Lazy<AssetCatalog> Catalog = new(ShippedAssets.Load);

    /// <summary>
    /// The order matters: the hero comes first so that Skip(1) can leave it out, and the rest must
    /// match the sequence in the pool settings. A new unit kind has to be added here as well.
    /// </summary>
    private static readonly string[] Kinds = { "Hero", "Dino", "Mammoth", "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp", "BossOgre", "BossWyvern" };

    [Fact]
    public void Every_unit_kind_is_keyed_by_its_model_and_the_enemies_cover_every_kind_of_fight()
    {
        var units = Kinds.Select(k => Catalog.Value.Get<UnitConfigSO>(k)).ToList();
        Assert.All(units, u => Assert.Equal((u.AssetKey, u.AssetKey), (u.ModelKey, u.UnitPoolKey)));

        var enemies = units.Where(u => u.EnemyType != EnemyType.None).ToList();
        Assert.Equal(8, enemies.Count);
        // Pairs of movement and attack; several enemies may share a pair, so only the presence of
        // each is checked.
        var fights = enemies.Select(e => (e.EnemyType, e.BaseWeaponConfig!.Value.AttackModel)).ToHashSet();
        Assert.Contains((EnemyType.Ground, AttackModel.Warrior), fights);
        Assert.Contains((EnemyType.Ground, AttackModel.Shooter), fights);
        Assert.Contains((EnemyType.Ground, AttackModel.Explosive), fights);
        Assert.Contains((EnemyType.Flying, AttackModel.Warrior), fights);
        Assert.Contains((EnemyType.Flying, AttackModel.Shooter), fights);
        // The comparison includes order, so the ground boss has to come before the flying one in
        // Kinds.
        Assert.Equal(new[] { EnemyType.Ground, EnemyType.Flying }, enemies.Where(e => e.IsBoss).Select(e => e.EnemyType));
        Assert.All(enemies.Where(e => e.EnemyType == EnemyType.Flying), e => Assert.True(e.HoverHeight > 0f));
    }

    [Fact]
    public void Every_weapon_item_reaches_a_weapon_config_and_the_hero_has_each_ranged_look()
    {
        var database = Catalog.Value.Get<ItemDatabaseSO>("ItemDatabase");
        // Walks through each combination of owner, weapon type, tier and variant. A combination
        // without items adds nothing to the list, so the check that it is not empty keeps the one
        // after it from passing on no items at all.
        var weapons = Enum.GetValues<ItemOwnerType>()
            .SelectMany(o => new[] { ItemType.ShootWeapon, ItemType.MeleeWeapon }.SelectMany(t =>
                Enum.GetValues<ItemTier>().SelectMany(tier => Enum.GetValues<ItemVariant>().SelectMany(v => database.Get(o, t, tier, v)))))
            .ToList();
        Assert.NotEmpty(weapons);
        Assert.All(weapons, d => Assert.NotNull(d.WeaponConfig?.Value));

        var heroLooks = weapons.Where(d => d.Owner == ItemOwnerType.Player).Select(d => d.WeaponConfig!.Value.WeaponType).ToHashSet();
        // The set must match exactly, so a further hero look would fail here as much as a missing
        // one. Sorting gives the set a fixed order to compare.
        Assert.Equal(new[] { WeaponType.Bow, WeaponType.Gun, WeaponType.Laser }, heroLooks.Order());
    }

    [Fact]
    public void The_pool_settings_hold_every_mount_and_enemy_but_not_the_scene_s_own_hero()
    {
        var settings = Catalog.Value.Get<PoolSettingsSO>("PoolSettings");
        Assert.Equal(Kinds.Skip(1), settings.UnitConfigs.Select(c => c.Key));
    }

    /// <summary>
    /// Each row has one fault, in the field named beside it: a missing model or weapon, zero
    /// health, a flyer without a hover height, a negative speed, and a weapon name that leads
    /// nowhere.
    /// </summary>
    public static TheoryData<string, string> BadUnits => new()
    {
        { """{ "hp": 10, "baseWeaponConfig": "W" }""", "modelKey" },
        { """{ "modelKey": "X", "hp": 0, "baseWeaponConfig": "W" }""", "hp" },
        { """{ "modelKey": "X", "hp": 10 }""", "baseWeaponConfig" },
        { """{ "modelKey": "X", "hp": 10, "baseWeaponConfig": "W", "enemyType": "Flying" }""", "hoverHeight" },
        { """{ "modelKey": "X", "hp": 10, "baseWeaponConfig": "W", "moveSpeed": -1 }""", "moveSpeed" },
        { """{ "modelKey": "X", "hp": 10, "baseWeaponConfig": "Nope" }""", "baseWeaponConfig" },
    };

    [Theory]
    [MemberData(nameof(BadUnits))]
    public void A_faulty_unit_file_names_itself_and_the_field(string json, string field)
    {
        var catalog = new AssetCatalog();
        // Weapon "W" is loaded along with the unit, so the rows that name it have a valid
        // reference and fail only on their own fault.
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(new[] { ("WeaponConfigSO", "W", "{}"), ("UnitConfigSO", "Bad", json) }));

        Assert.Equal(("Config/UnitConfigSO/Bad.json", field), (error.File, error.Field));
    }

    [Fact]
    public void A_ranged_weapon_without_a_projectile_must_be_a_laser()
    {
        var catalog = new AssetCatalog();
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(new[]
        {
            ("WeaponConfigSO", "Sling", """{ "attackModel": "Shooter", "weaponType": "Bow", "baseStats": { "damage": 1, "cooldown": 1, "attackRange": 3 } }"""),
        }));
        // The stats are filled in and no projectile is given, so the error has to name the absent
        // projectileConfig.
        Assert.Equal(("Config/WeaponConfigSO/Sling.json", "projectileConfig"), (error.File, error.Field));
    }
}

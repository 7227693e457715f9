/*
 * Checks how hero and mount stat services keep running totals from equip and unequip events, and
 * how crit values are derived from those totals. Each test builds its services on the shared bus
 * first, then raises events through Equip and Unequip, then reads the totals. The order matters
 * because a service counts only what it hears after it subscribes. The mount service also takes
 * the hero service, which it asks when it has no crit of its own.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Units;

public class StatsServiceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no handler or total carries
    /// over from one test to the next.
    /// </summary>
    private readonly GameEventBus _bus = new(new CapturingLog());
    private readonly GameConfigSO _config = new();

    /// <summary>
    /// Each pair becomes its own ItemStat in the given order, so a repeated kind stays as two
    /// entries instead of being merged here.
    /// </summary>
    internal static ItemInstance Item(ItemOwnerType owner, ItemType type, params (StatType Type, float Value)[] stats)
    {
        var item = new ItemInstance(new ItemDefinitionSO { Owner = owner, Type = type, ItemName = $"{owner} {type}" }, 1);
        foreach (var (statType, value) in stats) item.Stats.Add(new ItemStat(statType, value));
        return item;
    }

    /// <summary>
    /// The tests read totals right after this returns, so they rely on the bus running its handlers
    /// before Raise comes back.
    /// </summary>
    private void Equip(ItemInstance item) => _bus.Raise(new ItemEquippedEvent(item));

    private void Unequip(ItemInstance item) => _bus.Raise(new ItemUnequippedEvent(item));

    [Fact]
    public void Hero_totals_and_crit_chance_follow_equip_and_unequip()
    {
        var hero = new HeroStatsService(_bus, _config);
        var sword = Item(ItemOwnerType.Player, ItemType.ShootWeapon, (StatType.Damage, 12f), (StatType.CritChance, 50f));

        Assert.Equal((0f, 0f), (hero.GetCurrentStatValue(StatType.Damage), hero.GetCritChancePercent()));
        Equip(sword);
        // 50 points of the CritChance stat give a chance of 1.5, so the raw stat total and the
        // chance are different numbers.
        Assert.Equal((12f, 1.5f), (hero.GetCurrentStatValue(StatType.Damage), hero.GetCritChancePercent()));
        Unequip(sword);
        Assert.Equal((0f, 0f), (hero.GetCurrentStatValue(StatType.Damage), hero.GetCritChancePercent()));
        Assert.Equal(2f, hero.GetCritDamageMultiplier());
    }

    [Fact]
    public void Taking_off_an_item_subtracts_only_the_kinds_an_item_added_before()
    {
        var hero = new HeroStatsService(_bus, _config);
        Equip(Item(ItemOwnerType.Player, ItemType.ShootWeapon, (StatType.Damage, 5f)));
        // Worn before the service existed, so its cooldown was never added: taking it off leaves cooldown alone.
        Unequip(Item(ItemOwnerType.Player, ItemType.ShootWeapon, (StatType.Damage, 3f), (StatType.Cooldown, 2f), (StatType.RegenCooldown, 1f)));

        // 5 added and 3 taken off leaves 2. The cooldown kinds have no earlier total, so they read
        // 0 and not -2 or -1.
        Assert.Equal(2f, hero.GetCurrentStatValue(StatType.Damage));
        Assert.Equal(0f, hero.GetCurrentStatValue(StatType.Cooldown));
        Assert.Equal(0f, hero.GetCurrentStatValue(StatType.RegenCooldown));
        // A kind outside the known ones is totalled too.
        Equip(Item(ItemOwnerType.Player, ItemType.ShootWeapon, ((StatType)42, 4f)));
        Assert.Equal(4f, hero.GetCurrentStatValue((StatType)42));
    }

    /// <summary>
    /// Only the Player owner goes to the hero. The mount takes the rest, and that includes an item
    /// whose owner is None.
    /// </summary>
    [Theory]
    [InlineData(ItemOwnerType.Player, 5f, 0f)]
    [InlineData(ItemOwnerType.Dino, 0f, 5f)]
    [InlineData(ItemOwnerType.Mammoth, 0f, 5f)]
    [InlineData(ItemOwnerType.None, 0f, 5f)]
    public void Each_item_counts_for_exactly_one_side(ItemOwnerType owner, float heroHealth, float mountHealth)
    {
        var hero = new HeroStatsService(_bus, _config);
        // Both services hear the same event, so each has to filter by owner or the 5 health would
        // show up on both sides.
        var mount = new MountStatsService(_bus, _config, hero);

        Equip(Item(owner, ItemType.Body, (StatType.Health, 5f)));

        Assert.Equal(heroHealth, hero.GetCurrentStatValue(StatType.Health));
        Assert.Equal(mountHealth, mount.GetCurrentStatValue(StatType.Health));
    }

    [Theory]
    // hero crit, mount crit -> mount chance: the mount's own crit wins, else the hero's chance.
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 0f, 1.5f)]
    [InlineData(50f, 100f, 2f)]
    [InlineData(0f, 100f, 2f)]
    public void Mount_crit_chance_falls_back_to_the_hero(float heroCrit, float mountCrit, float expected)
    {
        var hero = new HeroStatsService(_bus, _config);
        var mount = new MountStatsService(_bus, _config, hero);
        // A zero in the row means no item is equipped at all, so the fallback is tested with the
        // stat absent, not present with value 0.
        if (heroCrit != 0f) Equip(Item(ItemOwnerType.Player, ItemType.Crit, (StatType.CritChance, heroCrit)));
        if (mountCrit != 0f) Equip(Item(ItemOwnerType.Dino, ItemType.Body, (StatType.CritChance, mountCrit)));

        Assert.Equal(expected, mount.GetCritChancePercent(), 4);
        // The multiplier is 2 in every row, even with no crit item worn, so it does not depend on
        // the crit stat.
        Assert.Equal(2f, mount.GetCritDamageMultiplier());
    }

    [Fact]
    public void Mount_without_hero_stats_has_no_crit_fallback_and_multiplier_one()
    {
        // With no hero to ask, the chance is 0 and the multiplier is 1, the factor that leaves
        // damage unchanged.
        var mount = new MountStatsService(_bus, _config, null);
        Assert.Equal((0f, 1f), (mount.GetCritChancePercent(), mount.GetCritDamageMultiplier()));
    }

    [Fact]
    public void A_replaced_item_moves_its_stats_without_a_double_count_and_duplicates_count_twice()
    {
        var hero = new HeroStatsService(_bus, _config);
        var old = Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 10f));
        // Two entries of the same kind on one item must both count. The total goes 10, then 0
        // after the unequip, then 4 + 4 = 8.
        var twice = Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 4f), (StatType.Health, 4f));
        Equip(old);
        Unequip(old);
        Equip(twice);
        Assert.Equal(8f, hero.GetCurrentStatValue(StatType.Health));
    }

    /// <summary>
    /// Totals are not clamped at zero: 3 - 10 gives -7. Regen was never added, so the unequip
    /// creates no entry of -2 and it still reads 0.
    /// </summary>
    [Fact]
    public void Unequip_of_stats_never_added_only_touches_keys_that_exist()
    {
        var hero = new HeroStatsService(_bus, _config);
        Equip(Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 3f)));
        Unequip(Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 10f), (StatType.Regen, 2f)));

        Assert.Equal(-7f, hero.GetCurrentStatValue(StatType.Health));
        Assert.Equal(0f, hero.GetCurrentStatValue(StatType.Regen));
    }

    [Fact]
    public void Dispose_removes_both_handlers_and_the_null_service_adds_nothing()
    {
        var hero = new HeroStatsService(_bus, _config);
        hero.Dispose();
        // Raised after Dispose, so the total stays 0; a handler still subscribed would make it 3.
        Equip(Item(ItemOwnerType.Player, ItemType.Body, (StatType.Health, 3f)));
        Assert.Equal(0f, hero.GetCurrentStatValue(StatType.Health));

        // The null service needs no bus, and its multiplier is 1 so that code multiplying by it
        // keeps its damage as it was.
        var none = new NullStatsService();
        Assert.Equal((0f, 0f, 1f), (none.GetCurrentStatValue(StatType.Damage), none.GetCritChancePercent(), none.GetCritDamageMultiplier()));
    }
}

/*
 * Checks how a WeaponInstance works out its stats: it starts from the config's base numbers and
 * lets an optional item replace them one by one. The tests share one static Config, so an instance
 * that wrote through to BaseStats would also spoil the other cases.
 */
using AnvilRider.Game.Items;

namespace AnvilRider.Tests.Game.Items;

public class WeaponInstanceTests
{
    private static readonly WeaponConfigSO Config = new() { BaseStats = new WeaponStats { Damage = 5, Cooldown = 1.2f, AttackRange = 3 } };

    /// <summary>
    /// Stats are added in the order given, which matters where a case lists the same type twice.
    /// </summary>
    private static ItemInstance Item(params (StatType Type, float Value)[] stats)
    {
        var item = new ItemInstance(new ItemDefinitionSO(), 1);
        foreach (var (type, value) in stats) item.Stats.Add(new ItemStat(type, value));
        return item;
    }

    /// <summary>
    /// A stat left out, or at zero or below, falls back to the base: Damage 0 gives 5 and Cooldown
    /// -0.2 gives 1.2, while AttackRange 4 still replaces 3. Of two Damage stats, 9 then 20, the
    /// first wins.
    /// </summary>
    public static TheoryData<(StatType, float)[], float, float, float> Overrides => new()
    {
        // item stats → damage, cooldown, range
        { new[] { (StatType.Damage, 12f), (StatType.Cooldown, 0.5f), (StatType.AttackRange, 6f) }, 12f, 0.5f, 6f },
        { new[] { (StatType.Damage, 12f) }, 12f, 1.2f, 3f },
        { new[] { (StatType.Damage, 0f), (StatType.Cooldown, -0.2f), (StatType.AttackRange, 4f) }, 5f, 1.2f, 4f },
        { new[] { (StatType.Health, 40f) }, 5f, 1.2f, 3f },
        { new[] { (StatType.Damage, 9f), (StatType.Damage, 20f) }, 9f, 1.2f, 3f },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void An_item_replaces_the_base_numbers_only_with_values_above_zero((StatType, float)[] stats, float damage, float cooldown, float range)
    {
        var weapon = new WeaponInstance(Config, Item(stats));

        Assert.Equal((damage, cooldown, range), (weapon.Stats.Damage, weapon.Stats.Cooldown, weapon.Stats.AttackRange));
        Assert.Same(Config, weapon.Config);
    }

    [Fact]
    public void Each_instance_owns_its_numbers()
    {
        var first = new WeaponInstance(Config);
        var second = new WeaponInstance(Config, Item((StatType.Damage, 7f)));

        // Both writes must stay in their own instance, so the base numbers and a weapon built
        // afterwards still read 1.2 for the cooldown.
        first.Stats.Damage = 100;
        second.Stats.Cooldown = 9;

        Assert.NotSame(Config.BaseStats, first.Stats);
        Assert.Equal((5f, 1.2f, 3f), (Config.BaseStats.Damage, Config.BaseStats.Cooldown, Config.BaseStats.AttackRange));
        Assert.Equal((7f, 1.2f), (second.Stats.Damage, new WeaponInstance(Config).Stats.Cooldown));
    }
}

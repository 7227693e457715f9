namespace AnvilRider.Game.Items;

/// <summary>One unit's copy of a weapon's numbers; the asset's base stats are never handed out.</summary>
public sealed class WeaponInstance
{
    /// <summary>A weapon that comes with a unit rather than from an item.</summary>
    public WeaponInstance(WeaponConfigSO config)
    {
        Config = config;
        Stats = config.BaseStats.Clone();
    }

    /// <summary>A weapon from an equipped item: the item's positive stats replace the base numbers.</summary>
    public WeaponInstance(WeaponConfigSO config, ItemInstance item)
        : this(config)
    {
        float damage = item.GetStatValue(StatType.Damage);
        if (damage > 0f) Stats.Damage = damage;
        float cooldown = item.GetStatValue(StatType.Cooldown);
        if (cooldown > 0f) Stats.Cooldown = cooldown;
        float range = item.GetStatValue(StatType.AttackRange);
        if (range > 0f) Stats.AttackRange = range;
    }

    public WeaponConfigSO Config { get; }

    /// <summary>The config's own numbers again, as a new weapon of a unit has them.</summary>
    public void ResetToBase()
    {
        var b = Config.BaseStats;
        Stats.Damage = b.Damage;
        Stats.Cooldown = b.Cooldown;
        Stats.AttackRange = b.AttackRange;
    }

    public WeaponStats Stats { get; }
}

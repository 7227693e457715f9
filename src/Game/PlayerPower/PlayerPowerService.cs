using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;

namespace AnvilRider.Game.PlayerPower;

/// <summary>The one figure that sums up the team's strength; it has no effect on the battle.</summary>
public interface IPlayerPowerService
{
    /// <summary>Stores the base health of the hero and of the attached mount.</summary>
    void SetBaseHPs(float baseHeroHP, float baseMountHP);

    float GetPower();
}

public sealed class PlayerPowerService : IPlayerPowerService
{
    private readonly HeroStatsService _heroStats;
    private readonly MountStatsService _mountStats;
    private readonly IInventoryService _inventory;
    private readonly GameConfigSO _config;
    private float _baseHeroHP;
    private float _baseMountHP;

    public PlayerPowerService(HeroStatsService heroStats, MountStatsService mountStats, IInventoryService inventory, GameConfigSO config)
    {
        _heroStats = heroStats;
        _mountStats = mountStats;
        _inventory = inventory;
        _config = config;
    }

    public void SetBaseHPs(float baseHeroHP, float baseMountHP)
    {
        _baseHeroHP = baseHeroHP;
        _baseMountHP = baseMountHP;
    }

    public float GetPower()
    {
        float health = _baseHeroHP + _baseMountHP
            + _heroStats.GetCurrentStatValue(StatType.Health) + _mountStats.GetCurrentStatValue(StatType.Health);
        // Only these three weapons count: the mammoth's and the hero's other slots stay out of the figure.
        float damage = WeaponDamage(ItemOwnerType.Player, ItemType.ShootWeapon)
            + WeaponDamage(ItemOwnerType.Dino, ItemType.ShootWeapon)
            + WeaponDamage(ItemOwnerType.Dino, ItemType.MeleeWeapon);
        float crit = _heroStats.GetCurrentStatValue(StatType.CritChance);
        float regen = _heroStats.GetCurrentStatValue(StatType.Regen);
        return health * _config.PowerHpMod + damage * _config.PowerDamageMod
            + crit * _config.PowerCritChanceMod + regen * _config.PowerRegenMod;
    }

    private float WeaponDamage(ItemOwnerType owner, ItemType slot)
    {
        var items = _inventory.GetAll();
        for (int i = 0; i < items.Count; i++)
            if (items[i].Owner == owner && items[i].Type == slot) return items[i].GetStatValue(StatType.Damage);
        return 0f;
    }
}

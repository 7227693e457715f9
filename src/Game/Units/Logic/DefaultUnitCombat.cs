using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>Plain health and reach-only attacks, until the real attack behaviours and health bars replace them.</summary>
public sealed class DefaultUnitCombat : IUnitCombatFactory
{
    public IUnitHealth CreateHealth(UnitBase unit, float maxHealth) => new CountdownHealth(unit, maxHealth);

    public IUnitAttacks CreateAttacks(UnitBase unit, IStatsService stats) => new ReachOnlyAttacks(unit, stats);
}

/// <summary>Counts down and sends the unit into the dead state at 0; a hit below 0 dies again.</summary>
public sealed class CountdownHealth : IUnitHealth
{
    private readonly UnitBase _unit;

    public CountdownHealth(UnitBase unit, float max)
    {
        _unit = unit;
        Max = max;
        Current = max;
    }

    public float Current { get; private set; }

    public float Max { get; }

    public void TakeDamage(float amount)
    {
        Current -= amount;
        if (Current <= 0f) _unit.SetState(new DeadState(_unit));
    }

    public void HideBar() { }
}

/// <summary>Knows when a weapon's target is in reach; deals no damage.</summary>
public sealed class ReachOnlyAttacks : IUnitAttacks
{
    private readonly UnitBase _unit;
    private readonly IStatsService _stats;
    private readonly List<WeaponInstance> _weapons = new(2);

    public ReachOnlyAttacks(UnitBase unit, IStatsService stats)
    {
        _unit = unit;
        _stats = stats;
    }

    public int WeaponCount => _weapons.Count;

    public void AddWeapon(WeaponInstance weapon, Transform shootPoint) => _weapons.Add(weapon);

    public bool CanAnyAttack()
    {
        var opponents = _unit.UnitSide == UnitSide.Enemy ? _unit.PlayerTracker.GetPlayer() : _unit.EnemyTracker.GetEnemies();
        for (int i = 0; i < _weapons.Count; i++)
        {
            float range = _weapons[i].Stats.AttackRange + _stats.GetCurrentStatValue(StatType.AttackRange);
            if (UnitTargetSelector.GetTargetInRange(_unit, opponents, range) != null) return true;
        }
        return false;
    }

    public void Tick(float deltaTime) { }
}

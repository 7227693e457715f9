/*
 * Answers whether a unit has an opponent within reach of a weapon it holds; the factory makes one
 * such object per unit, and ticking it does nothing.
 */
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>Reach-only attacks, until the real attack behaviours replace them.</summary>
public sealed class DefaultUnitCombat : IUnitCombatFactory
{
    public IUnitAttacks CreateAttacks(UnitBase unit, IStatsService stats) => new ReachOnlyAttacks(unit, stats);
}

/// <summary>Knows when a weapon's target is in reach; deals no damage.</summary>
public sealed class ReachOnlyAttacks : IUnitAttacks
{
    private readonly UnitBase _unit;
    private readonly IStatsService _stats;
    private readonly List<WeaponInstance> _weapons = new(2);

    /// <summary>
    /// Runs inside the unit's own constructor, so it only stores the half-built unit and must not
    /// call into it.
    /// </summary>
    public ReachOnlyAttacks(UnitBase unit, IStatsService stats)
    {
        _unit = unit;
        _stats = stats;
    }

    public int WeaponCount => _weapons.Count;

    public void AddWeapon(WeaponInstance weapon, Transform shootPoint) => _weapons.Add(weapon);

    public void ClearWeapons() => _weapons.Clear();

    /// <summary>
    /// The first weapon that reaches settles it; with no weapons the answer is false.
    /// </summary>
    public bool CanAnyAttack()
    {
        var opponents = _unit.UnitSide == UnitSide.Enemy ? _unit.PlayerTracker.GetPlayer() : _unit.EnemyTracker.GetEnemies();
        for (int i = 0; i < _weapons.Count; i++)
        {
            // The stat is added flat: weapon range 5 and a total of 2 search to 7, while enemies,
            // whose stats are 0, keep 5.
            float range = _weapons[i].Stats.AttackRange + _stats.GetCurrentStatValue(StatType.AttackRange);
            if (UnitTargetSelector.HasTargetInRange(_unit, opponents, range)) return true;
        }
        return false;
    }

    public void Tick(float deltaTime) { }
}

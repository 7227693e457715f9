/*
 * Keeps a unit's weapons and their shoot points in step, and leaves the attacking itself to an
 * AttackService. Each change to the weapons ends by configuring that service again with both whole
 * collections, while ticks and attack queries are passed on to it. The factory builds this pair
 * for a unit from the unit's own trackers and a shared pool.
 */
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units.Combat;

/// <summary>A unit's weapons: at most one per attack model, each with its shoot point.</summary>
public sealed class UnitAttack : IUnitAttacks
{
    private readonly UnitBase _unit;
    private readonly List<WeaponInstance> _weapons = new(2);
    /// <summary>
    /// Keyed by instance, so two weapons that compare equal still keep separate shoot points.
    /// </summary>
    private readonly Dictionary<WeaponInstance, Transform?> _shootPoints = new(ReferenceEqualityComparer.Instance);
    private readonly AttackService _service;

    public UnitAttack(UnitBase unit, AttackService service)
    {
        _unit = unit;
        _service = service;
    }

    public IReadOnlyList<WeaponInstance> Weapons => _weapons;

    public AttackService Service => _service;

    public void AddWeapon(WeaponInstance weapon, Transform shootPoint)
    {
        // A new weapon replaces the one of the same attack model; the others stay.
        for (int i = _weapons.Count - 1; i >= 0; i--)
        {
            if (_weapons[i].Config.AttackModel != weapon.Config.AttackModel) continue;
            // Must come before RemoveAt, after which index i no longer points at this weapon.
            _shootPoints.Remove(_weapons[i]);
            _weapons.RemoveAt(i);
        }
        // The newcomer goes last: adding a shooter to [shooter, warrior] leaves [warrior,
        // shooter].
        _weapons.Add(weapon);
        _shootPoints[weapon] = shootPoint;
        _service.Configure(_unit, _weapons, _shootPoints);
    }

    public void ClearWeapons()
    {
        _weapons.Clear();
        _shootPoints.Clear();
        // The service must hear of the emptied set here, because Tick stops reaching it once no
        // weapon is left.
        _service.Configure(_unit, _weapons, _shootPoints);
    }

    public void Tick(float deltaTime)
    {
        if (_weapons.Count > 0) _service.Tick(deltaTime);
    }

    public bool CanAnyAttack() => _service.CanAnyAttack();
}

/// <summary>The game's attacks: each unit gets its <see cref="UnitAttack"/> over an <see cref="AttackService"/>.</summary>
public sealed class UnitCombatFactory : IUnitCombatFactory
{
    private readonly IPoolService _pool;
    /// <summary>
    /// One instance, and so one random source, serves every unit this factory equips.
    /// </summary>
    private readonly AttackBehaviourFactory _behaviours;

    public UnitCombatFactory(IPoolService pool, IRandom random)
    {
        _pool = pool;
        _behaviours = new AttackBehaviourFactory(random);
    }

    public IUnitAttacks CreateAttacks(UnitBase unit, IStatsService stats) =>
        new UnitAttack(unit, new AttackService(unit, stats, unit.PlayerTracker, unit.EnemyTracker, _pool, _behaviours));
}

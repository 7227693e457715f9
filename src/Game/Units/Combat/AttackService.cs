/*
 * Runs the attacks of one unit. Configure retires the current behaviours and builds one per
 * weapon, in weapon order, reusing a retired one where it fits and asking the factory otherwise.
 * Tick and CanAnyAttack then walk that list, so until the first Configure they have nothing to
 * drive. Retired behaviours stay with this service, each paired with the shoot point it was made
 * for.
 */
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units.Combat;

/// <summary>Turns a unit's weapons into behaviours and ticks them; every reconfiguration starts them afresh.</summary>
public sealed class AttackService
{
    private readonly List<IAttackBehaviour> _behaviours = new(2);
    // Behaviours of earlier configurations, made ready to start afresh: a pooled unit's next life
    // takes them again instead of new ones.
    private readonly List<(AttackBehaviour Behaviour, Transform? ShootPoint)> _spare = new(2);
    /// <summary>
    /// Remembers the shoot point given at creation, which decides later reuse. Keys compare by
    /// reference, so behaviours that count as equal still keep separate entries.
    /// </summary>
    private readonly Dictionary<IAttackBehaviour, Transform?> _madeFor = new(2, ReferenceEqualityComparer.Instance);
    private readonly AttackBehaviourFactory _factory;
    private readonly IPlayerTrackerService _playerTracker;
    private readonly IEnemyTrackerService _enemyTracker;
    private readonly IPoolService _pool;
    private readonly IStatsService _stats;
    private UnitBase? _unit;

    public AttackService(UnitBase? unit, IStatsService? stats, IPlayerTrackerService playerTracker,
        IEnemyTrackerService enemyTracker, IPoolService pool, AttackBehaviourFactory factory)
    {
        _unit = unit;
        _stats = stats ?? new NullStatsService();
        _playerTracker = playerTracker;
        _enemyTracker = enemyTracker;
        _pool = pool;
        _factory = factory;
    }

    /// <summary>
    /// The live list, not a snapshot: Configure empties and refills this same object.
    /// </summary>
    public IReadOnlyList<IAttackBehaviour> Behaviours => _behaviours;

    public void Configure(UnitBase unit, IReadOnlyList<WeaponInstance> weapons, IReadOnlyDictionary<WeaponInstance, Transform?> shootPoints)
    {
        _unit = unit;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var old = _behaviours[i];
            // Dispose must come before Recycle, which expects a disposed behaviour and clears its
            // target, timer and weapon.
            old.Dispose();
            if (old is AttackBehaviour kept && _madeFor.Remove(old, out var point))
            {
                kept.Recycle();
                _spare.Add((kept, point));
            }
        }
        _behaviours.Clear();
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            // A weapon without an entry gets a null shoot point and can only reuse a spare that
            // was also made with null.
            shootPoints.TryGetValue(weapon, out var shootPoint);
            var behaviour = TakeSpare(weapon.Config.AttackModel, shootPoint, unit)
                ?? _factory.Create(weapon.Config.AttackModel, unit, shootPoint, unit.UnitSide, _enemyTracker, _playerTracker, _pool, _stats);
            _madeFor[behaviour] = shootPoint;
            behaviour.Configure(weapon.Stats, weapon.Config);
            _behaviours.Add(behaviour);
        }
    }

    private IAttackBehaviour? TakeSpare(AttackModel model, Transform? shootPoint, UnitBase unit)
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            var (spare, point) = _spare[i];
            if (spare.Model != model || point != shootPoint || spare.Side != unit.UnitSide) continue;
            // Taken out of the spares so that two like weapons, say two Warriors sharing a point,
            // never share one behaviour and its timer.
            _spare.RemoveAt(i);
            spare.InjectUnit(unit);
            return spare;
        }
        return null;
    }

    public void Tick(float deltaTime)
    {
        if (_unit == null || _unit.IsDied) return;
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].Tick(deltaTime);
    }

    public bool CanAnyAttack()
    {
        // False without weapons; unlike Tick, it leaves a dead unit to each behaviour's own
        // CanAttack.
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].CanAttack()) return true;
        return false;
    }
}

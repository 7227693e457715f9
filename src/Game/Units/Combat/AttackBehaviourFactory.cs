/*
 * Picks the attack class that matches the weapon's AttackModel, builds it around the caller's
 * trackers, pool and stats plus the random source kept here, and hands it back with its unit set
 * but not yet configured, so the caller must still pass it the weapon's stats and config, as
 * AttackService does.
 */
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units.Combat;

/// <summary>Makes the behaviour for a weapon's attack model.</summary>
public sealed class AttackBehaviourFactory
{
    private readonly IRandom _random;

    public AttackBehaviourFactory(IRandom random) => _random = random;

    public IAttackBehaviour Create(AttackModel model, UnitBase unit, Transform? shootPoint, UnitSide unitSide,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool, IStatsService? stats)
    {
        IAttackBehaviour behaviour = model switch
        {
            AttackModel.Explosive => new ExplosiveAttack(shootPoint, unitSide, enemyTracker, playerTracker, pool, stats, _random),
            AttackModel.Shooter => new ShooterAttack(shootPoint, unitSide, enemyTracker, playerTracker, pool, stats, _random),
            AttackModel.Warrior => new WarriorAttack(unitSide, enemyTracker, playerTracker, pool, stats, _random),
            _ => throw new ArgumentOutOfRangeException(nameof(model), model, string.Format("Unsupported AttackModel: {0}", model)),
        };
        // The constructors receive only the side, so the unit that target searches start from is
        // set here.
        behaviour.InjectUnit(unit);
        return behaviour;
    }
}

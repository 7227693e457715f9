using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>One of the player's pair: it wears a weapon and its health is the pool it shares with its partner.</summary>
public abstract class PairUnit : UnitBase
{
    private readonly string _noPoolWarning;
    private SharedHealthService? _sharedHealth;

    /// <summary>
    /// The -1 passed as the health override makes UnitBase fall back to the config's HP for the
    /// unit's own UnitHealth, which the overrides below bypass.
    /// </summary>
    protected PairUnit(string name, UnitConfigSO config, Transform root, ICoroutineRunner runner, WeaponInstance weapon, IGameEventBus eventBus,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool, IStatsService statsService,
        UnitServices services)
        : base(config, root, runner, eventBus, enemyTracker, playerTracker, pool, statsService, -1f, services)
    {
        _noPoolWarning = $"[{name}] SharedHealth is NULL. Damage ignored.";
        // Must follow the base constructor, which creates the attack object that receives the
        // weapon. The root serves as the shoot point.
        ApplyWeapon(weapon, root);
    }

    public void BindSharedHealth(SharedHealthService sharedHealth) => _sharedHealth = sharedHealth;

    /// <summary>
    /// Without a bound pool the unit counts as alive. With one, both partners turn dead together,
    /// and UnitBase.Tick stops for both.
    /// </summary>
    public override bool IsDied => _sharedHealth != null && _sharedHealth.CurrentHP <= 0f;

    /// <summary>
    /// Does not touch the unit's own UnitHealth, so its depletion callback, which enters the dead
    /// state, does not run from here; an emptied pool is announced through
    /// SharedHealthService.OnZero instead.
    /// </summary>
    public override void ApplyDamage(float amount)
    {
        if (_sharedHealth == null)
        {
            _log.Warning(_noPoolWarning);
            return;
        }
        _sharedHealth.TakeDamage(this, amount);
    }
}

/// <summary>The hero: rides the mount and never walks by itself.</summary>
public sealed class Hero : PairUnit
{
    /// <summary>
    /// Staying put is not enforced by this type: UnitBase ignores movement calls when the root
    /// carries an IHeroPresenter.
    /// </summary>
    public Hero(UnitConfigSO config, Transform root, ICoroutineRunner runner, WeaponInstance weapon, IGameEventBus eventBus,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool, IStatsService statsService,
        UnitServices services)
        : base(nameof(Hero), config, root, runner, weapon, eventBus, enemyTracker, playerTracker, pool, statsService, services)
    {
    }
}

/// <summary>The mount: carries the hero and walks toward the enemies.</summary>
public sealed class Mount : PairUnit
{
    public Mount(UnitConfigSO config, Transform root, ICoroutineRunner runner, WeaponInstance weapon, IGameEventBus eventBus,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool, IStatsService statsService,
        UnitServices services)
        : base(nameof(Mount), config, root, runner, weapon, eventBus, enemyTracker, playerTracker, pool, statsService, services)
    {
    }
}

/// <summary>An enemy: its own health, scaled by the level; wears nothing.</summary>
public sealed class Enemy : UnitBase
{
    /// <summary>
    /// A scaledHP of 0 or less falls back to the config's HP; 30 gives a maximum of 30 whatever the
    /// config says.
    /// </summary>
    public Enemy(UnitConfigSO config, Transform root, ICoroutineRunner runner, IGameEventBus eventBus,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool, float scaledHP,
        UnitServices services)
        : base(config, root, runner, eventBus, enemyTracker, playerTracker, pool, new NullStatsService(), scaledHP, services)
    {
    }

    /// <summary>Spawned again with this health: as a new enemy of the same kind on the same object.</summary>
    public void Respawn(float scaledHP) => Restart(scaledHP);
}

using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Units;

/// <summary>
/// One fighter: its engine pieces, death event, movement, attacks, state machine and own health.
/// A presenter on the fighter's object builds it and ticks it on every physics step.
/// </summary>
public abstract class UnitBase
{
    public const string DAMAGE_TEXT_KEY = "DamageText";
    public const string CRIT_DAMAGE_KEY = "CritDamageUI";

    protected readonly UnitContext _context;
    protected readonly UnitEvents _events;
    protected readonly UnitMovement _movement;
    protected readonly IUnitAttacks _attack;
    protected readonly UnitStateController _fsm;
    protected readonly UnitHealth _health;
    protected readonly IPoolService _pool;
    protected readonly ILog _log;
    private readonly bool _isHero;
    private readonly bool _isMount;
    // Read for every candidate of every target search: kept here rather than behind the context.
    private readonly Transform _transform;
    private readonly SphereCollider? _sphereCollider;
    private readonly UnitConfigSO _config;

    protected UnitBase(UnitConfigSO config, Transform root, ICoroutineRunner runner, IGameEventBus eventBus,
        IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker, IPoolService pool,
        IStatsService statsService, float overrideHP, UnitServices services, bool builtAhead = false)
    {
        _log = services.Log;
        _context = new UnitContext(config, root, _log);
        _transform = _context.Transform;
        _sphereCollider = _context.SphereCollider;
        _config = _context.Config;
        _events = new UnitEvents();
        _fsm = new UnitStateController();
        EventBus = eventBus;
        Runner = runner;
        _movement = new UnitMovement(_context, _log);
        _pool = pool;
        EnemyTracker = enemyTracker;
        PlayerTracker = playerTracker;
        Stats = statsService;

        float maxHealth = overrideHP > 0f ? overrideHP : config.HP;
        // Every lethal hit enters the dead state again, so a second one raises the death again.
        // One dead state per unit, entered afresh on every lethal hit: a death allocates nothing.
        var dead = new DeadState(this);
        _health = new UnitHealth(maxHealth, _context.HealthBarPresenter, () => SetState(dead), _log);
        // No bar on the unit yet: skip the bar's start rather than log an error for every unit. A unit
        // built ahead on an inactive copy leaves its bar alone until its first life starts it.
        if (_context.HealthBarPresenter != null && !builtAhead) _health.Init();
        _movement.Init();

        var obj = root.GameObject;
        _isHero = obj.GetComponent<IHeroPresenter>() != null;
        _isMount = obj.GetComponent<IMountPresenter>() != null;
        UnitSide = _context.Unit?.GetSide() ?? UnitSide.Enemy;
        _attack = services.Combat.CreateAttacks(this, statsService);

        var model = root.Find(UnitModelParts.MODEL) ?? root;
        _effects = new Effects.PresenterEffectsController(model, UnitSide == UnitSide.Enemy, runner);
        _effects.Init();
        if (builtAhead) _effects.Reserve();
    }

    private readonly Effects.PresenterEffectsController _effects;

    /// <summary>
    /// The unit's next life on the same object (a pooled enemy spawned again): everything the
    /// constructor sets up, set up again as it would be for a new unit, without building it anew.
    /// </summary>
    protected void Restart(float overrideHP)
    {
        _health.Restart(overrideHP > 0f ? overrideHP : Config.HP);
        if (_context.HealthBarPresenter != null) _health.Init();
        _movement.Init();
        _fsm.Clear();
        IsMove = false;
        _attack.ClearWeapons();
        _effects.Restart();
    }

    /// <summary>The hit flash and bounce of the unit's model.</summary>
    public Effects.PresenterEffectsController Effects => _effects;

    /// <summary>Takes in the model's parts again after gear changed, so a hit flashes the new pieces too.</summary>
    public void RefreshEffects() => _effects.TakeIn();

    public IGameEventBus EventBus { get; }
    public ICoroutineRunner Runner { get; }
    public IEnemyTrackerService EnemyTracker { get; }
    public IPlayerTrackerService PlayerTracker { get; }
    public IStatsService Stats { get; }
    public UnitConfigSO Config => _config;
    public UnitContext Context => _context;
    public Transform Transform => _transform;
    public Animator? Animator => _context.Animator;
    public SphereCollider? SphereCollider => _sphereCollider;
    public UnitEvents Events => _events;
    public IUnitAttacks AttackService => _attack;
    public UnitSide UnitSide { get; }
    public EnemyType EnemyType => _config.EnemyType;
    public bool IsHero => _isHero;
    public bool IsMount => _isMount;
    public bool IsMove { get; private set; }
    public UnitStateType State => _fsm.Current;
    public IUnitState? CurrentState => _fsm.CurrentState;
    public UnitHealth Health => _health;

    public virtual bool IsDied => _health.CurrentHP <= 0f;

    public bool CanAnyAttack() => _attack.CanAnyAttack();

    /// <summary>One physics step: the state machine, then the attacks (which run in every state).</summary>
    public void Tick(float deltaTime)
    {
        if (IsDied) return;
        _fsm.Tick(deltaTime);
        _attack.Tick(deltaTime);
    }

    public void SetState(IUnitState state) => _fsm.Set(state);

    public void SetSpeed(float speed) => _movement.SetSpeed(speed);

    public void MoveTowards(Vector3 position)
    {
        if (_isHero) return;
        IsMove = true;
        _movement.MoveTowards(position);
    }

    public void StopMovement()
    {
        if (_isHero) return;
        IsMove = false;
        _movement.Stop();
    }

    public void DisableHealthBar() => _health.DisableHealthBar();

    public void TakeDamage(float amount, bool isCrit)
    {
        _effects.OnDamage();
        ApplyDamage(amount);
        if (!_isHero) SpawnDamageText(amount, isCrit);
    }

    public virtual void ApplyDamage(float amount) => _health.TakeDamage(amount);

    public void SpawnDamageText(float amount, bool isCrit)
    {
        string key = isCrit ? CRIT_DAMAGE_KEY : DAMAGE_TEXT_KEY;
        // The numbers are an optional widget: no pool, no number, no warning per hit.
        if (!_pool.HasPool(key)) return;
        var anchor = _context.TextPoint?.Transform ?? _context.Transform;
        var position = anchor.Position + AnvilRider.Game.Effects.BattleWidgets.NUMBER_LIFT * Vector3.UnitY;
        var obj = _pool.Get(key, position, Quaternion.Identity);
        obj?.GetComponent<IDamageNumber>()?.Show(amount);
    }

    public void Die()
    {
        _effects.ResetEffects();
        DisableHealthBar();
        _events.RaiseDeath(this);
        StopMovement();
    }

    /// <summary>Adds a weapon fired from <paramref name="shootPoint"/>.</summary>
    public void ApplyWeapon(WeaponInstance weapon, Transform shootPoint) => _attack.AddWeapon(weapon, shootPoint);
}

/// <summary>What a unit is built with besides its own arguments: the log and how its health and attacks are made.</summary>
public sealed record UnitServices(ILog Log, IUnitCombatFactory Combat);

/// <summary>Marks the hero's presenter.</summary>
public interface IHeroPresenter
{
}

/// <summary>A mount's presenter, which hands the mount back to its pool.</summary>
public interface IMountPresenter
{
    void Despawn();
}

/// <summary>Marks an enemy's presenter, which hands the enemy back to its pool.</summary>
public interface IEnemyPresenter
{
    void Despawn();
}

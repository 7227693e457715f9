using AnvilRider.Game.Events;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>
/// Builds its unit, ticks it on every physics step and sends it toward the enemy on each battle
/// start. The hero, mount and enemy presenters add what is their own.
/// </summary>
public abstract class UnitPresenter : Behaviour, IUnit, Logic.IDamageable
{
    private readonly List<UnitContext.TransformSnapshot> _pose = new();
    private bool _listening;

    /// <summary>The scene services the units are built with.</summary>
    protected UnitWorld? Units { get; private set; }

    /// <summary>The kind of unit; set by the template (the hero) or by the pool's data on spawn.</summary>
    public UnitConfigSO? Config { get; set; }

    public UnitBase? Unit { get; protected set; }

    public void Construct(UnitWorld world) => Units = world;

    public abstract UnitSide GetSide();

    public void TakeDamage(float amount, bool isCrit) => Unit?.TakeDamage(amount, isCrit);

    public void ResetTransform()
    {
        foreach (var snapshot in _pose) snapshot.Restore();
    }

    protected void CapturePose()
    {
        _pose.Clear();
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (model == null) return;
        var all = new List<Transform>();
        model.GameObject.GetComponentsInChildren(all, includeInactive: true);
        foreach (var t in all) _pose.Add(UnitContext.TransformSnapshot.Of(t));
    }

    protected void Listen()
    {
        if (_listening || Units == null) return;
        Units.EventBus.Subscribe<StartBattleEvent>(OnStartBattle);
        _listening = true;
    }

    protected void StopListening()
    {
        if (!_listening || Units == null) return;
        Units.EventBus.Unsubscribe<StartBattleEvent>(OnStartBattle);
        _listening = false;
    }

    private void OnStartBattle(StartBattleEvent e)
    {
        if (Unit != null && Units != null && !Unit.IsDied) Unit.SetState(Units.MoveState(Unit));
    }

    protected override void OnFixedUpdate() => Unit?.Tick(World.Clock.FixedDeltaTime);

    protected override void OnDestroy() => StopListening();
}

/// <summary>The hero's presenter: lives with the scene, rides the mount.</summary>
public sealed class HeroPresenter : UnitPresenter, IHeroPresenter
{
    public override UnitSide GetSide() => UnitSide.Player;

    public Hero? Hero => Unit as Hero;

    protected override void OnStart()
    {
        if (Units == null || Config == null) return;
        CapturePose();
        var w = Units;
        Unit = new Hero(Config, Transform, w.Runner, new WeaponInstance(Config.BaseWeaponConfig!.Value), w.EventBus,
            w.EnemyTracker, w.PlayerTracker, w.Pool, w.HeroStats, w.Services);
        Unit.SetState(new IdleState());
        w.PlayerTracker.RegisterUnit(Unit);
        Listen();
    }
}

/// <summary>A mount's presenter: a fresh mount on every spawn from its pool.</summary>
public sealed class MountPresenter : UnitPresenter, IMountPresenter, IPoolable
{
    public override UnitSide GetSide() => UnitSide.Player;

    public Mount? Mount => Unit as Mount;

    public void OnSpawned(IPoolData? data)
    {
        Config = data as UnitConfigSO ?? Config;
        if (Units == null || Config == null) return;
        if (!_poseCaptured) { CapturePose(); _poseCaptured = true; }
        var w = Units;
        Unit = new Mount(Config, Transform, w.Runner, new WeaponInstance(Config.BaseWeaponConfig!.Value), w.EventBus,
            w.EnemyTracker, w.PlayerTracker, w.Pool, w.MountStats, w.Services);
        Unit.SetState(new IdleState());
        w.PlayerTracker.RegisterUnit(Unit);
        Listen();
    }

    private bool _poseCaptured;

    public void OnDespawned()
    {
        StopListening();
        Units?.PlayerTracker.UnregisterUnit(Unit);
        Unit?.SetState(new IdleState());
        Unit = null;
        ResetTransform();
    }

    public void Despawn() => Units?.Pool.Return(Config?.UnitPoolKey ?? GameObject.Name, GameObject);
}

/// <summary>An enemy's presenter: registers on spawn; a dead enemy leaves the tracker and goes back to its pool.</summary>
public sealed class EnemyPresenter : UnitPresenter, IPoolable, IEnemyPresenter
{
    /// <summary>How long a dead enemy stays on the road before it goes back to the pool.</summary>
    public const float CORPSE_SECONDS = 1f;

    private bool _poseCaptured;

    public override UnitSide GetSide() => UnitSide.Enemy;

    public Enemy? Enemy => Unit as Enemy;

    public void OnSpawned(IPoolData? data)
    {
        Config = data as UnitConfigSO ?? Config;
        if (Units == null || Config == null) return;
        if (!_poseCaptured) { CapturePose(); _poseCaptured = true; }
        var w = Units;
        var enemy = new Enemy(Config, Transform, w.Runner, w.EventBus, w.EnemyTracker, w.PlayerTracker, w.Pool, Config.HP, w.Services);
        enemy.ApplyWeapon(new WeaponInstance(Config.BaseWeaponConfig!.Value), Transform);
        enemy.SetState(new IdleState());
        enemy.Events.OnDied += OnDied;
        Unit = enemy;
        w.EnemyTracker.Register(enemy);
        Listen();
    }

    private void OnDied(UnitBase unit)
    {
        if (Units == null) return;
        Units.EnemyTracker.Unregister(unit);
        unit.Animator?.Play(AnimationHashes.Get(AnimationType.Death), UnitAnimations.BASE_LAYER, 0f);
        Units.Pool.ReturnDelayed(Config?.UnitPoolKey ?? GameObject.Name, GameObject, CORPSE_SECONDS);
    }

    public void OnDespawned()
    {
        StopListening();
        if (Unit != null)
        {
            Unit.Events.OnDied -= OnDied;
            Units?.EnemyTracker.Unregister(Unit);
            Unit.StopMovement();
        }
        Unit = null;
        ResetTransform();
    }

    public void Despawn() => Units?.Pool.Return(Config?.UnitPoolKey ?? GameObject.Name, GameObject);
}

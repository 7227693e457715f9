using System.Collections;
using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units.Enemies;
using AnvilRider.Game.Units.Mounts;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.Units;

/// <summary>
/// Builds its unit, ticks it on every physics step and sends it toward the enemy on each battle
/// start. The hero, mount and enemy presenters add what is their own.
/// </summary>
public abstract class UnitPresenter : Behaviour, IUnit, Logic.IDamageable
{
    /// <summary>Items reach the unit's look and weapons this long after they are equipped (real time).</summary>
    public const float ITEM_APPLY_DELAY = 0.7f;

    private readonly List<UnitContext.TransformSnapshot> _pose = new();
    private readonly Action<StartBattleEvent> _onStartBattle;
    private bool _listening;

    private MoveToUnitState? _moveState;

    protected UnitPresenter() => _onStartBattle = OnStartBattle;

    /// <summary>The scene services the units are built with.</summary>
    protected UnitWorld? Units { get; private set; }

    /// <summary>The kind of unit; set by the template (the hero) or by the pool's data on spawn.</summary>
    public UnitConfigSO? Config { get; set; }

    public UnitBase? Unit { get; protected set; }

    public void Construct(UnitWorld world) => Units = world;

    public abstract UnitSide GetSide();

    public void TakeDamage(float amount, bool isCrit) => Unit?.TakeDamage(amount, isCrit);

    /// <summary>The model's resting pose, captured once.</summary>
    protected IReadOnlyList<UnitContext.TransformSnapshot> Pose => _pose;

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

    /// <summary>Rebuilds the animator's bindings and poses it once, so it starts in its default pose.</summary>
    protected void ResetAnimator()
    {
        var animator = Unit?.Animator;
        if (animator == null) return;
        animator.Enabled = true;
        animator.Rebind();
        animator.Evaluate(0f);
    }

    protected void Listen()
    {
        if (_listening || Units == null) return;
        Units.EventBus.Subscribe(_onStartBattle);
        _listening = true;
    }

    protected void StopListening()
    {
        if (!_listening || Units == null) return;
        Units.EventBus.Unsubscribe(_onStartBattle);
        _listening = false;
    }

    protected virtual void OnStartBattle(StartBattleEvent e)
    {
        if (Unit != null && Units != null && !Unit.IsDied) Unit.SetState(MoveStateOf(Unit, Units));
    }

    // One walking state per unit, entered afresh at every battle: a battle's start makes no garbage.
    private MoveToUnitState MoveStateOf(UnitBase unit, UnitWorld units)
    {
        PrepareMoveState(unit, units);
        return _moveState!;
    }

    /// <summary>The unit's walking state, made now (a pooled copy's, while its pool is filled).</summary>
    protected void PrepareMoveState(UnitBase unit, UnitWorld units)
    {
        if (_moveState == null || _moveState.Unit != unit) _moveState = units.MoveState(unit);
    }

    /// <summary>The unit's shoot point for a new weapon: the model's hand when it has one.</summary>
    protected Transform ShootPoint => Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.HAND) ?? Transform;

    protected override void OnFixedUpdate() => Unit?.Tick(World.Clock.FixedDeltaTime);

    protected override void OnDestroy() => StopListening();
}

/// <summary>The hero's presenter: lives with the scene, rides the mount, takes the player's weapons.</summary>
public sealed class HeroPresenter : UnitPresenter, IHeroPresenter
{
    private readonly Action<ItemForgedEvent> _onItemForged;
    private bool _itemsSubscribed;

    public HeroPresenter() => _onItemForged = OnItemForged;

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
        w.EventBus.Subscribe(_onItemForged);
        _itemsSubscribed = true;
        _armor = GetComponentInChildren<Effects.ArmorVisualController>(includeInactive: true);
        _weaponVisuals = GetComponent<Effects.WeaponVisualController>() ?? GameObject.AddComponent<Effects.WeaponVisualController>();
        _weaponVisuals.WeaponRoot = ShootPoint;
        _weaponVisuals.Construct(w.Pool);
        ResetAnimator();
    }

    private Effects.ArmorVisualController? _armor;
    private Effects.WeaponVisualController? _weaponVisuals;

    /// <summary>The drawn weapon on the hand, when its pool has one.</summary>
    public Effects.WeaponView? WeaponView => _weaponVisuals?.CurrentWeapon;

    // The drawn weapon goes on the hand first, so the attack fires from its muzzle through its view.
    private void HoldWeapon(WeaponInstance weapon)
    {
        if (Unit == null || _weaponVisuals == null) return;
        // Before the pools are filled the weapon fires from the hand; it is drawn at the next battle.
        if (Units != null && Units.Pool.HasPool(weapon.Config.WeaponPoolKey)) _weaponVisuals.Equip(weapon);
        var muzzle = _weaponVisuals.CurrentPoolKey == weapon.Config.WeaponPoolKey ? _weaponVisuals.CurrentShootPoint : null;
        Unit.ApplyWeapon(weapon, muzzle ?? ShootPoint);
    }

    protected override void OnUpdate() => _weaponVisuals?.Tick(World.Clock.DeltaTime);

    protected override void OnStartBattle(StartBattleEvent e)
    {
        if (Unit?.SphereCollider != null) Unit.SphereCollider.Enabled = true;
        // The pools are filled after the hero's first frame: the weapon in use is drawn at the first battle.
        if (_weaponVisuals?.CurrentWeapon == null && Unit?.AttackService is Combat.UnitAttack { Weapons.Count: > 0 } attack)
            HoldWeapon(attack.Weapons[0]);
        base.OnStartBattle(e);
    }

    private void OnItemForged(ItemForgedEvent e)
    {
        if (e.Item.Owner != ItemOwnerType.Player) return;
        StartRoutine(ApplyLater(e.Item));
    }

    private IEnumerator ApplyLater(ItemInstance item)
    {
        yield return Wait.RealSeconds(ITEM_APPLY_DELAY);
        if (Unit == null) yield break;
        // Only a shooting weapon changes how the hero fights; the rest is look and stats.
        if (item.Type != ItemType.ShootWeapon)
        {
            _armor?.Equip(item);
            Unit.RefreshEffects();
            yield break;
        }
        // A ranged weapon in the hand puts the starting sword away for good.
        var sword = _armor?.BaseMeleeWeapon;
        if (sword != null && sword.ActiveSelf) sword.SetActive(false);
        var config = item.Definition.WeaponConfig?.Value;
        if (config == null) yield break;
        HoldWeapon(new WeaponInstance(config, item));
        Unit.RefreshEffects();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_itemsSubscribed) Units?.EventBus.Unsubscribe(_onItemForged);
    }
}

/// <summary>A mount's presenter: a fresh mount on every spawn from its pool; plays the pair's death.</summary>
public sealed class MountPresenter : UnitPresenter, IMountPresenter, IPoolable
{
    public const string WRONG_DATA = "BeastPresenter received wrong spawn data.";

    private readonly Action<ItemForgedEvent> _onItemForged;
    private MountTransformRestorer? _restorer;
    private MountItemEquipHandler? _itemEquipHandler;
    private MountDeathHandler? _deathHandler;
    private Effects.ArmorVisualController? _armor;
    private float _baseColliderRadius;
    private bool _itemsSubscribed;
    private bool _poseCaptured;

    private readonly Action _afterDeath;

    public MountPresenter()
    {
        _onItemForged = OnItemForged;
        // Made once: a defeat then schedules the mount's reset without a new delegate.
        _afterDeath = AfterDeath;
    }

    public override UnitSide GetSide() => UnitSide.Player;

    public Mount? Mount => Unit as Mount;

    public bool IsMove => Unit?.IsMove ?? false;

    /// <summary>Where the hero sits: the model's saddle.</summary>
    public Transform RiderPoint => Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.SADDLE) ?? Transform;

    /// <summary>Where the shared bar floats: above the rider.</summary>
    public Transform HealthBarPoint => Transform.Find(UnitTemplates.HEALTH_BAR_POINT)
        ?? GetComponentInChildren<TextPoint>(includeInactive: true)?.Transform ?? Transform;

    public void OnSpawned(IPoolData? data)
    {
        if (data is not UnitConfigSO config)
        {
            World.Log.Error(WRONG_DATA);
            return;
        }
        if (Units == null) return;
        if (!_poseCaptured)
        {
            CapturePose();
            _restorer = new MountTransformRestorer(Pose);
            _poseCaptured = true;
        }
        Config = config;
        var w = Units;
        var mount = new Mount(config, Transform, w.Runner, new WeaponInstance(config.BaseWeaponConfig!.Value), w.EventBus,
            w.EnemyTracker, w.PlayerTracker, w.Pool, w.MountStats, w.Services);
        Unit = mount;
        mount.SetState(new IdleState());
        _itemEquipHandler = new MountItemEquipHandler(mount, ShootPoint);
        _armor ??= GetComponentInChildren<Effects.ArmorVisualController>(includeInactive: true);
        Listen();
        if (!_itemsSubscribed)
        {
            w.EventBus.Subscribe(_onItemForged);
            _itemsSubscribed = true;
        }
        w.PlayerTracker.RegisterUnit(mount);
        _baseColliderRadius = mount.SphereCollider?.Radius ?? 0f;
        _deathHandler = new MountDeathHandler(this, mount.Animator, MountDeathHandler.DEFAULT_DELAY);
        _restorer?.Restore();
        ResetAnimator();
    }

    protected override void OnStartBattle(StartBattleEvent e)
    {
        if (Unit?.SphereCollider != null) Unit.SphereCollider.Enabled = true;
        base.OnStartBattle(e);
    }

    private void OnItemForged(ItemForgedEvent e)
    {
        // Items of either mount, and of none, reach whichever mount is present.
        if (e.Item.Owner == ItemOwnerType.Player) return;
        StartRoutine(ApplyLater(e.Item));
    }

    private IEnumerator ApplyLater(ItemInstance item)
    {
        yield return Wait.RealSeconds(ITEM_APPLY_DELAY);
        _itemEquipHandler?.OnItemEquipped(item);
        _armor?.Equip(item);
        Unit?.RefreshEffects();
    }

    /// <summary>The pair's death: the mount falls, then stands again in its resting pose.</summary>
    public void Died() => _deathHandler?.Execute(_afterDeath);

    private void AfterDeath()
    {
        _restorer?.Restore();
        ResetAnimator();
    }

    public void OnDespawned()
    {
        if (Unit == null) return;
        _restorer?.Restore();
        Unit.StopMovement();
        Units?.PlayerTracker.UnregisterUnit(Unit);
        if (Unit.SphereCollider != null) Unit.SphereCollider.Radius = _baseColliderRadius;
        StopListening();
        if (_itemsSubscribed) Units?.EventBus.Unsubscribe(_onItemForged);
        _itemsSubscribed = false;
        _deathHandler?.Cancel();
        Unit = null;
        Config = null;
    }

    public void Despawn()
    {
        if (Config != null) Units?.Pool.Return(Config.UnitPoolKey, GameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_itemsSubscribed) Units?.EventBus.Unsubscribe(_onItemForged);
    }
}

/// <summary>
/// An enemy's presenter: a unit scaled by the levels completed on every spawn; on death it pays its
/// price, shows the coin, plays its walking or flying death and goes back to its pool.
/// </summary>
public sealed class EnemyPresenter : UnitPresenter, IPoolable, IPoolPreparable, IEnemyPresenter
{
    public const string WRONG_DATA = "UnitPresenter received wrong data.";

    private readonly Action<UnitBase> _onDied;
    private readonly EnemyTransformCache _transformCache = new();
    private readonly IdleState _idle = new();
    private Enemy? _kept;
    private WeaponInstance? _keptWeapon;
    private EnemyDropController? _dropController;
    private EnemyStatsScaler? _statsScaler;
    private EnemyAnimationController? _animationController;
    private EnemyDiePrice? _diePrice;
    private Effects.WeaponView? _weaponView;
    private GameObject? _shadow;
    private float _baseColliderRadius;
    private bool _alive;
    private bool _modelTakenIn;

    public EnemyPresenter() => _onDied = OnDied;

    public override UnitSide GetSide() => UnitSide.Enemy;

    public Enemy? Enemy => Unit as Enemy;

    /// <summary>While the enemy lives and its death is not yet paid; its shadow is shown for as long.</summary>
    public bool IsAlive => _alive;

    /// <summary>The disc under the enemy, when its model has one.</summary>
    public GameObject? Shadow => _shadow;

    private void ShowShadow(bool shown)
    {
        _alive = shown;
        if (_shadow != null && _shadow.ActiveSelf != shown) _shadow.SetActive(shown);
    }

    public void Construct(UnitWorld world, ICoinsService coins, ILevelManager levelManager)
    {
        Construct(world);
        _dropController = new EnemyDropController(coins);
        _statsScaler = new EnemyStatsScaler(levelManager);
        _animationController = new EnemyAnimationController(world.Pool, world.EnemyTracker, levelManager, world.Random);
    }

    protected override void OnAwake() => TakeInModel();

    // The model's parts and pieces, looked up once: while the pool is filled, or at the first activation.
    private void TakeInModel()
    {
        if (_modelTakenIn) return;
        _modelTakenIn = true;
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (model != null)
        {
            var parts = new List<Transform>();
            model.GameObject.GetComponentsInChildren(parts, includeInactive: true);
            _transformCache.CacheTransforms(parts);
        }
        _diePrice = GetComponentInChildren<EnemyDiePrice>(includeInactive: true);
        _weaponView = GetComponentInChildren<Effects.WeaponView>(includeInactive: true);
        _shadow = Transform.Find(UnitModelParts.MODEL + "/" + UnitModelParts.SHADOW)?.GameObject;
    }

    /// <summary>The weapon drawn in the enemy's hand, when its kind shoots.</summary>
    public Effects.WeaponView? WeaponView => _weaponView;

    /// <summary>
    /// Builds the enemy and weapon of the copy's first life while its pool is filled; that life then
    /// sets them up again as every later one does.
    /// </summary>
    public void PrepareCopy(IPoolData? data)
    {
        if (data is not UnitConfigSO config || Units == null || _kept != null || config.BaseWeaponConfig?.Value is not { } baseWeapon) return;
        // The copy has not moved since it was made, so its resting pose is the one its activation would see.
        TakeInModel();
        var w = Units;
        _kept = new Enemy(config, Transform, w.Runner, w.EventBus, w.EnemyTracker, w.PlayerTracker, w.Pool, config.HP, w.Services, builtAhead: true);
        _keptWeapon = new WeaponInstance(baseWeapon);
        // The attack of the weapon taken up and put down again: the first spawn's respawn sets it
        // aside as every later one does, and the weapon's take-up finds it there.
        _weaponView?.PrepareAim();
        _kept.ApplyWeapon(_keptWeapon, _weaponView?.ShootPoint ?? ShootPoint);
        _kept.AttackService.ClearWeapons();
        PrepareMoveState(_kept, w);
        w.EnemyTracker.ReserveOne();
    }

    public void OnSpawned(IPoolData? data)
    {
        if (data is not UnitConfigSO config)
        {
            World.Log.Error(WRONG_DATA);
            return;
        }
        if (Units == null || _statsScaler == null) return;
        ShowShadow(true);
        var baseWeapon = config.BaseWeaponConfig!.Value;
        // The enemy of the last life of this kind is set up again rather than built anew (with its
        // weapon, attacks and effects), so a wave spawns without garbage.
        bool again = _kept != null && ReferenceEquals(_kept.Config, config) && ReferenceEquals(_keptWeapon?.Config, baseWeapon);
        var weapon = again ? _keptWeapon! : new WeaponInstance(baseWeapon);
        if (again) weapon.ResetToBase();
        _statsScaler.ScaleWeaponDamage(weapon);
        Config = config;
        var w = Units;
        float hp = _statsScaler.GetScaledHP(config.HP);
        Enemy enemy;
        if (again)
        {
            enemy = _kept!;
            enemy.Respawn(hp);
        }
        else
        {
            enemy = new Enemy(config, Transform, w.Runner, w.EventBus, w.EnemyTracker, w.PlayerTracker, w.Pool, hp, w.Services);
        }
        _kept = enemy;
        _keptWeapon = weapon;
        // The drawn weapon spawns with its enemy; shots leave from its muzzle, or from the hand without one.
        _weaponView?.OnSpawned(null);
        enemy.ApplyWeapon(weapon, _weaponView?.ShootPoint ?? ShootPoint);
        enemy.Events.OnDied += _onDied;
        enemy.SetState(_idle);
        Unit = enemy;
        Listen();
        w.EnemyTracker.Register(enemy);
        _baseColliderRadius = enemy.SphereCollider?.Radius ?? 0f;
        _transformCache.ResetTransforms();
        if (config.EnemyType == EnemyType.Flying && Transform.ChildCount > 0) _animationController?.StartFlyingHover(Transform.GetChild(0));
        ResetAnimator();
    }

    private void OnDied(UnitBase unit)
    {
        if (!_alive || Config == null || _dropController == null) return;
        var (type, amount) = _dropController.CalculateDrop(Config.PriceCount);
        _dropController.ApplyDrop(type, amount);
        Units?.EventBus.Raise(new EnemyDefeatedEvent(type == CraftCurrencyType.Coins ? amount : 0, Config.IsBoss));
        _diePrice?.Launch(type, Units!.Random);
        _weaponView?.ClearTarget();
        _animationController?.StopFlyingHover();
        _animationController?.KillAllTweens();
        StopListening();
        ShowShadow(false);
        if (Config.EnemyType == EnemyType.Flying) _animationController?.PlayFlyingDeathAnimation((Enemy)unit, Config, GameObject);
        else _animationController?.PlayGroundDeathAnimation((Enemy)unit, Config, GameObject, _baseColliderRadius);
    }

    public void OnDespawned()
    {
        if (Unit == null) return;
        _transformCache.ResetTransforms();
        _animationController?.StopFlyingHover();
        _animationController?.KillAllTweens();
        _weaponView?.OnDespawned();
        StopListening();
        ShowShadow(false);
        Unit.StopMovement();
        if (Unit.SphereCollider != null) Unit.SphereCollider.Radius = _baseColliderRadius;
        Unit.Events.OnDied -= _onDied;
        // Gone from the road for good: the tracker must not keep a unit that is back in the pool.
        Units?.EnemyTracker.Unregister(Unit);
        Unit = null;
        Config = null;
    }

    public void Despawn()
    {
        if (Config != null) Units?.Pool.Return(Config.UnitPoolKey, GameObject);
    }

    protected override void OnUpdate() => _weaponView?.Tick(World.Clock.DeltaTime);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _animationController?.KillAllTweens();
    }
}

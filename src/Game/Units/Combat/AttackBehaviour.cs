using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units.Combat;

/// <summary>
/// What the three behaviours share: whom they may hit, how far they reach, how hard they hit and
/// how long they rest. The weapon's own stats object is kept, not copied, so a later change to it
/// (enemy scaling) is what the next hit uses.
/// </summary>
public abstract class AttackBehaviour : IAttackBehaviour
{
    public const float MIN_REACH = 0.05f;
    public const float MIN_COOLDOWN = 0.05f;
    /// <summary>How soon a behaviour without a target looks again.</summary>
    public const float RETRY_SECONDS = 0.05f;

    protected readonly UnitSide _side;
    protected readonly IEnemyTrackerService _enemyTracker;
    protected readonly IPlayerTrackerService _playerTracker;
    protected readonly IPoolService _pool;
    protected readonly IRandom _random;
    protected IStatsService _stats;
    protected UnitBase? _unit;
    protected UnitBase? _target;
    protected WeaponStats? _weaponStats;
    protected WeaponConfigSO? _config;
    protected float _timer;

    protected AttackBehaviour(UnitSide side, IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker,
        IPoolService pool, IStatsService? stats, IRandom random)
    {
        _side = side;
        _enemyTracker = enemyTracker;
        _playerTracker = playerTracker;
        _pool = pool;
        _stats = stats ?? new NullStatsService();
        _random = random;
    }

    public UnitBase? Target => _target;

    /// <summary>The attack model this behaviour plays.</summary>
    public abstract AttackModel Model { get; }

    public UnitSide Side => _side;

    /// <summary>After <see cref="Dispose"/>: back to how a new behaviour starts, to be configured again.</summary>
    public void Recycle()
    {
        _target = null;
        _timer = 0f;
        _weaponStats = null;
        _config = null;
        OnRecycle();
    }

    protected virtual void OnRecycle() { }

    public float Timer => _timer;

    public virtual void Configure(WeaponStats stats, WeaponConfigSO config)
    {
        _weaponStats = stats;
        _config = config;
    }

    public abstract void Tick(float deltaTime);

    public virtual void ShootIfReady() { }

    public void InjectUnit(UnitBase unit) => _unit = unit;

    public abstract void Dispose();

    /// <summary>The drawn weapon the shoot point belongs to: the nearest view on it or above it.</summary>
    protected static IWeaponView? FindView(Platform.Core.Transform? shootPoint)
    {
        for (var t = shootPoint; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<IWeaponView>() is { } view) return view;
        return null;
    }

    public abstract bool IsTargetInRange();

    public abstract bool CanAttack();

    protected IReadOnlyList<UnitBase> Candidates => _side == UnitSide.Enemy ? _playerTracker.GetPlayer() : _enemyTracker.GetEnemies();

    protected bool UnitIsGone => _unit == null || _unit.IsDied;

    protected float Reach => (_weaponStats?.AttackRange ?? 0f) + _stats.GetCurrentStatValue(StatType.AttackRange);

    protected float ClampedReach => Math.Max(Reach, MIN_REACH);

    protected float Cooldown => Math.Max((_weaponStats?.Cooldown ?? 0f) + _stats.GetCurrentStatValue(StatType.Cooldown), MIN_COOLDOWN);

    /// <summary>The damage of one attack and whether it is critical; only the player side crits.</summary>
    protected (float Damage, bool IsCrit) RollDamage()
    {
        float damage = (_weaponStats?.Damage ?? 0f) + _stats.GetCurrentStatValue(StatType.Damage);
        if (_side == UnitSide.Enemy) return (damage, false);
        float chance = _stats.GetCritChancePercent();
        if (chance > 0f && chance > _random.RandomRangeFloat(0f, 100f))
            return (damage * _stats.GetCritDamageMultiplier(), true);
        return (damage, false);
    }

    /// <summary>Whether a living target stands within the unclamped reach.</summary>
    protected bool CanStrike()
    {
        float reach = Reach;
        return UnitTargetSelector.HasTargetInRange(_unit, Candidates, reach);
    }

    protected static bool IsAlive(UnitBase? unit) => unit != null && !unit.IsDied;

    /// <summary>The weapon's hit effect at that spot, when its pool exists.</summary>
    protected void SpawnHitParticle(System.Numerics.Vector3 position)
    {
        var key = _config?.HitParticleConfig?.ParticlePoolKey;
        if (string.IsNullOrEmpty(key) || !_pool.HasPool(key)) return;
        _pool.Get(key, position, System.Numerics.Quaternion.Identity);
    }
}

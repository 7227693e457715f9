using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Units.Combat;

/// <summary>
/// A melee swing: the hit lands 0.4 s of real time after the swing starts, on whoever is the
/// target then, and only if that target still lives. A new swing cancels a hit still pending.
/// </summary>
public sealed class WarriorAttack : AttackBehaviour
{
    public const float HIT_DELAY_SECONDS = 0.4f;
    /// <summary>An enemy's hit effect shows a little toward the world's left of the attacker, where its victim stands.</summary>
    public const float ENEMY_PARTICLE_SHIFT = 0.3f;

    private static readonly int MeleeId = AnimationHashes.Get(AnimationType.MeleeAttack);

    private readonly Action _hit;
    private Tween _pendingHit;
    private float _pendingDamage;
    private bool _pendingCrit;

    public WarriorAttack(UnitSide side, IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker,
        IPoolService pool, IStatsService? stats, IRandom random)
        : base(side, enemyTracker, playerTracker, pool, stats, random)
    {
        _hit = LandHit;
    }

    public bool HasPendingHit => _pendingHit.IsActive;

    public override AttackModel Model => AttackModel.Warrior;

    protected override void OnRecycle()
    {
        _pendingHit.Kill();
        _pendingHit = default;
        _pendingDamage = 0f;
        _pendingCrit = false;
    }

    public override void Tick(float deltaTime)
    {
        if (UnitIsGone || _config == null) return;
        _timer -= deltaTime;
        if (_timer > 0f) return;
        if (!UpdateTarget())
        {
            _timer = RETRY_SECONDS;
            return;
        }
        _unit!.Animator?.Play(MeleeId);
        (_pendingDamage, _pendingCrit) = RollDamage();
        _pendingHit.Kill();
        var tweens = _unit.Transform.GameObject.World.Tweens;
        _pendingHit = tweens.CallLater(HIT_DELAY_SECONDS, _hit, TweenClock.Real);
        _timer = Cooldown;
    }

    private void LandHit()
    {
        _pendingHit = default;
        if (UnitIsGone || !IsAlive(_target)) return;
        var target = _target!;
        target.TakeDamage(_pendingDamage, _pendingCrit);
        if (_config?.HitParticleConfig == null) return;
        var at = _side == UnitSide.Enemy
            ? _unit!.Transform.Position - new Vector3(ENEMY_PARTICLE_SHIFT, 0f, 0f)
            : target.Transform.Position;
        SpawnHitParticle(at);
    }

    private bool UpdateTarget()
    {
        _target = UnitTargetSelector.GetTargetInRange(_unit, Candidates, ClampedReach);
        return IsAlive(_target);
    }

    public override bool IsTargetInRange() => UpdateTarget();

    public override bool CanAttack() => CanStrike();

    public override void Dispose()
    {
        _pendingHit.Kill();
        _pendingHit = default;
        _timer = 0f;
        _target = null;
        _config = null;
        _weaponStats = null;
    }
}

using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Projectiles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units.Combat;

/// <summary>
/// Lobs a projectile whose blast hurts every opponent near the impact; a drawn weapon on the shoot
/// point aims at the target and plays the throw.
/// </summary>
public sealed class ExplosiveAttack : AttackBehaviour
{
    public const float MIN_SEARCH_REACH = 0.1f;

    private static readonly int RangedId = AnimationHashes.Get(AnimationType.RangedAttack);
    private static readonly int MeleeId = AnimationHashes.Get(AnimationType.MeleeAttack);

    private readonly Transform? _shootPoint;
    private readonly IWeaponView? _view;

    public ExplosiveAttack(Transform? shootPoint, UnitSide side, IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker,
        IPoolService pool, IStatsService? stats, IRandom random)
        : base(side, enemyTracker, playerTracker, pool, stats, random)
    {
        _shootPoint = shootPoint;
        _view = FindView(shootPoint);
    }

    public override AttackModel Model => AttackModel.Explosive;

    public override void Tick(float deltaTime)
    {
        _timer -= deltaTime;
        // An expired timer stays expired, so the next step tries again. A drawn weapon follows its
        // target between throws, so the search runs every step for it.
        bool ready = _timer <= 0f;
        if (!ready && _view == null) return;
        if (!IsTargetInRange() || !ready) return;
        _unit?.Animator?.Play(_side == UnitSide.Player ? RangedId : MeleeId, UnitAnimations.BASE_LAYER, 0f);
        ShootIfReady();
        _timer = Cooldown;
    }

    public override bool IsTargetInRange()
    {
        _target = UnitTargetSelector.GetTargetInRange(_unit, Candidates, Reach);
        if (IsAlive(_target))
        {
            _view?.SetTarget(_target!.Transform);
            return true;
        }
        _view?.ClearTarget();
        return false;
    }

    public override void ShootIfReady()
    {
        if (!IsAlive(_target) || _config == null) return;
        var (damage, isCrit) = RollDamage();
        var from = (_shootPoint ?? _unit?.Transform)?.Position ?? _target!.Transform.Position;
        _view?.PlayShoot();
        ProjectileLauncher.Launch(_pool, _config.Projectile, from, _target!, damage, _side, isCrit);
    }

    public override bool CanAttack() =>
        UnitTargetSelector.HasTargetInRange(_unit, Candidates, Math.Max(Reach, MIN_SEARCH_REACH));

    public override void Dispose() => _view?.ClearTarget();
}

using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Game.Units.Projectiles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Units.Combat;

/// <summary>
/// A ranged weapon: holds its aim on the nearest target in reach and fires a projectile each
/// cooldown; a laser hits at once instead.
/// </summary>
public sealed class ShooterAttack : AttackBehaviour
{
    private readonly Transform? _shootPoint;
    private readonly IWeaponView? _view;

    public ShooterAttack(Transform? shootPoint, UnitSide side, IEnemyTrackerService enemyTracker, IPlayerTrackerService playerTracker,
        IPoolService pool, IStatsService? stats, IRandom random)
        : base(side, enemyTracker, playerTracker, pool, stats, random)
    {
        _shootPoint = shootPoint;
        _view = FindView(shootPoint);
    }

    public override AttackModel Model => AttackModel.Shooter;

    public override void Tick(float deltaTime)
    {
        if (UnitIsGone || _shootPoint == null || _config == null) return;
        if (UpdateTargetAndAim())
        {
            // A laser plays its shot on each step that has a target, not once per cooldown, which
            // is why Shoot skips PlayShoot for it.
            if (IsLaser) _view?.PlayShoot();
            _timer -= deltaTime;
            if (_timer > 0f) return;
            Shoot();
            _timer = Cooldown;
            return;
        }
        _timer -= deltaTime;
        // The timer restarts here instead of sinking further below zero, so a target that appears
        // next waits out what is left of it.
        if (_timer <= 0f) _timer = RETRY_SECONDS;
    }

    // The weapon's own kind decides, so a laser without a drawn view still hits at once.
    private bool IsLaser => (_view?.WeaponType ?? _config?.WeaponType) == Items.WeaponType.Laser;

    private bool UpdateTargetAndAim()
    {
        _target = UnitTargetSelector.GetTargetInRange(_unit, Candidates, ClampedReach);
        if (IsAlive(_target))
        {
            _view?.SetTarget(_target!.Transform);
            return true;
        }
        _view?.ClearTarget();
        _target = null;
        return false;
    }

    private void Shoot()
    {
        if (!IsAlive(_target)) return;
        var (damage, isCrit) = RollDamage();
        // A laser's beam is its hit effect: the target takes the damage and nothing else happens.
        if (IsLaser)
        {
            _target!.TakeDamage(damage, isCrit);
            return;
        }
        _view?.PlayShoot();
        ProjectileLauncher.Launch(_pool, _config!.Projectile, _shootPoint!.Position, _target!, damage, _side, isCrit);
    }

    /// <summary>
    /// Asking also re-aims: the stored target and the view change with the answer.
    /// </summary>
    public override bool IsTargetInRange() => UpdateTargetAndAim();

    public override bool CanAttack() => CanStrike();

    public override void Dispose()
    {
        _view?.ClearTarget();
        _target = null;
        _timer = 0f;
        _config = null;
        _weaponStats = null;
    }
}

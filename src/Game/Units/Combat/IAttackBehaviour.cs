using AnvilRider.Game.Items;

namespace AnvilRider.Game.Units.Combat;

/// <summary>Drives one weapon: its cooldown, its target, its damage.</summary>
public interface IAttackBehaviour
{
    void Configure(WeaponStats stats, WeaponConfigSO config);

    void Tick(float deltaTime);

    /// <summary>Fires one shot now when the behaviour shoots on demand; the others do nothing.</summary>
    void ShootIfReady();

    void InjectUnit(UnitBase unit);

    void Dispose();

    /// <summary>Refreshes the target and reports whether there is a living one in reach.</summary>
    bool IsTargetInRange();

    bool CanAttack();
}

/// <summary>The drawn weapon a shooter fires through: aims at its target and plays its shot.</summary>
public interface IWeaponView
{
    WeaponType WeaponType { get; }

    void SetTarget(Platform.Core.Transform target);

    void ClearTarget();

    void PlayShoot();
}

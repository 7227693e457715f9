using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;

namespace AnvilRider.Game.Units.Enemies;

/// <summary>
/// Enemies grow with the levels completed (n): health by 10 % and weapon damage by 15 % a level,
/// so the first level of a new game (n = 0) is a little below the authored numbers.
/// </summary>
public sealed class EnemyStatsScaler
{
    public const float HEALTH_STEP = 0.1f;
    public const float DAMAGE_STEP = 0.15f;

    private readonly ILevelManager _levelManager;

    public EnemyStatsScaler(ILevelManager levelManager) => _levelManager = levelManager;

    public float HealthFactor => 1f + HEALTH_STEP * (_levelManager.TotalSubLevel - 1);

    public float DamageFactor => 1f + DAMAGE_STEP * (_levelManager.TotalSubLevel - 1);

    /// <summary>The health an enemy kind of that base health spawns with now.</summary>
    public float GetScaledHP(float baseHP) => baseHP * HealthFactor;

    /// <summary>Scales the weapon's own copy of its damage; the weapon asset is untouched.</summary>
    public void ScaleWeaponDamage(WeaponInstance weapon) => weapon.Stats.Damage *= DamageFactor;
}

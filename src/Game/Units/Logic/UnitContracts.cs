using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>What a unit's presenter tells the unit about itself.</summary>
public interface IUnit
{
    UnitSide GetSide();

    /// <summary>Puts the unit's visual parts back in their authored pose.</summary>
    void ResetTransform();
}

/// <summary>Anything that can be hit.</summary>
public interface IDamageable
{
    void TakeDamage(float amount, bool isCrit);
}

/// <summary>A unit's own health: enemies live and die by it; hero and mount share a pool instead.</summary>
public interface IUnitHealth
{
    float Current { get; }

    float Max { get; }

    void TakeDamage(float amount);

    void HideBar();
}

/// <summary>The weapons of a unit and the behaviours that use them, ticked every physics step.</summary>
public interface IUnitAttacks
{
    void AddWeapon(WeaponInstance weapon, Transform shootPoint);

    /// <summary>Whether any weapon could strike right now (a target in its reach and its cooldown over).</summary>
    bool CanAnyAttack();

    void Tick(float deltaTime);
}

/// <summary>A damage number widget taken from a pool.</summary>
public interface IDamageNumber
{
    void Show(float amount);
}

/// <summary>Marks where a unit's damage numbers appear.</summary>
public sealed class TextPoint : Behaviour
{
}

/// <summary>
/// How a unit's own health and attacks are made. The defaults here are the plain ones: health that
/// counts down and ends in the dead state, and attacks that only know when a target is in reach.
/// </summary>
public interface IUnitCombatFactory
{
    IUnitHealth CreateHealth(UnitBase unit, float maxHealth);

    IUnitAttacks CreateAttacks(UnitBase unit, IStatsService stats);
}

internal static class Vectors
{
    public static Vector3 Up => Vector3.UnitY;
}

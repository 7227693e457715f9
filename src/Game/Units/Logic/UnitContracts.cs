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

/// <summary>The weapons of a unit and the behaviours that use them, ticked every physics step.</summary>
public interface IUnitAttacks
{
    void AddWeapon(WeaponInstance weapon, Transform shootPoint);

    /// <summary>No weapon, as a new unit; the behaviours are kept for the next weapons of their kind.</summary>
    void ClearWeapons();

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

/// <summary>How a unit's attacks are made; the default only knows when a target is in reach.</summary>
public interface IUnitCombatFactory
{
    IUnitAttacks CreateAttacks(UnitBase unit, IStatsService stats);
}

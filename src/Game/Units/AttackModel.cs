namespace AnvilRider.Game.Units;

/// <summary>Which attack behaviour uses a weapon.</summary>
public enum AttackModel
{
    /// <summary>Melee.</summary>
    Warrior = 0,
    /// <summary>Ranged.</summary>
    Shooter = 1,
    /// <summary>A projectile with area damage.</summary>
    Explosive = 2,
}

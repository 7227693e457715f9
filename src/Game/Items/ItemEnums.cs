namespace AnvilRider.Game.Items;

// The numbers are stored in saves: never renumber.

public enum ItemOwnerType
{
    Player = 0,
    Dino = 1,
    Mammoth = 2,
    /// <summary>An empty entry; skipped wherever slots are enumerated.</summary>
    None = 3,
}

public enum ItemType
{
    ShootWeapon = 0,
    Body = 1,
    Head = 2,
    MeleeWeapon = 3,
    Crit = 4,
    Regen = 5,
    /// <summary>No slot; skipped wherever slots are enumerated.</summary>
    None = 6,
}

public enum ItemTier
{
    Tier1 = 0,
    Tier2 = 1,
    Tier3 = 2,
    Tier4 = 3,
    Tier5 = 4,
    Tier6 = 5,
    Tier7 = 6,
    Tier8 = 7,
    Tier9 = 8,
    Tier10 = 9,
}

public enum ItemVariant
{
    Variant1 = 0,
    Variant2 = 1,
    Variant3 = 2,
    Variant4 = 3,
    Variant5 = 4,
}

public enum StatType
{
    Damage = 0,
    Health = 1,
    Cooldown = 2,
    AttackRange = 3,
    CritChance = 4,
    CritDamage = 5,
    Regen = 6,
    RegenCooldown = 7,
}

/*
 * Combines four enum values into one immutable dictionary key, which ItemDatabaseSO uses to file
 * and find definitions. Equality and hash code both cover all four fields; a field added to one
 * must be added to the other, or look-ups go wrong.
 */
namespace AnvilRider.Game.Items;

/// <summary>Owner, slot, tier and variant: the address of a set of item definitions.</summary>
public readonly struct ItemKey : IEquatable<ItemKey>
{
    /// <summary>
    /// All four enums start at 0, so a default ItemKey equals Player/ShootWeapon/Tier1/Variant1 and
    /// does not mean "no key".
    /// </summary>
    private readonly ItemOwnerType _owner;
    private readonly ItemType _type;
    private readonly ItemTier _tier;
    private readonly ItemVariant _variant;

    public ItemKey(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant)
    {
        _owner = owner;
        _type = type;
        _tier = tier;
        _variant = variant;
    }

    public ItemOwnerType Owner => _owner;
    public ItemType Type => _type;
    public ItemTier Tier => _tier;
    public ItemVariant Variant => _variant;

    public bool Equals(ItemKey other) =>
        _owner == other._owner && _type == other._type && _tier == other._tier && _variant == other._variant;

    public override bool Equals(object? obj) => obj is ItemKey other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            // Multiplying by 31 at each step makes field order count. Dino/Head/Tier1/Variant2 (1,
            // 2, 0, 1) runs 17, 528, 16370, 507470, 15731571.
            int hash = 17;
            hash = hash * 31 + (int)_owner;
            hash = hash * 31 + (int)_type;
            hash = hash * 31 + (int)_tier;
            hash = hash * 31 + (int)_variant;
            return hash;
        }
    }

    public static bool operator ==(ItemKey left, ItemKey right) => left.Equals(right);

    public static bool operator !=(ItemKey left, ItemKey right) => !left.Equals(right);

    public override string ToString() => $"{_owner}/{_type}/{_tier}/{_variant}";
}

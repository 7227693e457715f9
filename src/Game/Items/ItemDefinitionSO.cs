using AnvilRider.Game.Data;

namespace AnvilRider.Game.Items;

/// <summary>The fixed description of an item, shared by every instance made from it.</summary>
public sealed class ItemDefinitionSO : ConfigAsset
{
    public string ItemName { get; init; } = string.Empty;
    public SpriteRef? ItemIcon { get; init; }
    public ItemOwnerType Owner { get; init; } = ItemOwnerType.Player;
    public AssetRef<WeaponConfigSO>? WeaponConfig { get; init; }
    public ItemType Type { get; init; } = ItemType.ShootWeapon;
    public ItemTier Tier { get; init; } = ItemTier.Tier1;
    public ItemVariant Variant { get; init; } = ItemVariant.Variant1;
    public int MinLevel { get; init; } = 1;
    public int MaxLevel { get; init; } = 100;
    public StatType MainStat { get; init; } = StatType.Damage;
    /// <summary>
    /// Value at MinLevel, rising linearly to MaxStatValue at MaxLevel. With levels 1 to 100 and
    /// values 10 to 40, level 34 gives (34 - 1) / 99 = 1/3, so about 20.
    /// </summary>
    public float MinStatValue { get; init; }
    public float MaxStatValue { get; init; }
    public IReadOnlyList<ItemStatRange>? AdditionalStats { get; init; }

    /// <summary>Levels a crafted item can have: a level below 1 is an item the save would drop.</summary>
    public static readonly IReadOnlyList<ConfigRule<ItemDefinitionSO>> Rules = new[]
    {
        ConfigRules.AtLeast<ItemDefinitionSO>("minLevel", d => d.MinLevel, 1),
        ConfigRules.AtLeast<ItemDefinitionSO>("maxLevel", d => d.MaxLevel, 1),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        ConfigRules.Check(this, Rules, context);
        if (MaxLevel < MinLevel) context.Fail("maxLevel", $"must not be below minLevel ({MinLevel}).");
        if (AdditionalStats == null) return;
        for (int i = 0; i < AdditionalStats.Count; i++)
            if (AdditionalStats[i] == null) context.Fail($"additionalStats[{i}]", "an entry is empty.");
    }
}

/// <summary>A further stat of a definition with its values at the lowest and highest level.</summary>
public sealed class ItemStatRange
{
    public StatType StatType { get; init; }
    public float MinValue { get; init; }
    public float MaxValue { get; init; }
}

/// <summary>
/// A finished value for one level, unlike ItemStatRange, which holds the two ends.
/// </summary>
public readonly record struct ItemStat(StatType Type, float Value);

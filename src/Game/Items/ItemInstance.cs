using AnvilRider.Game.Data;

namespace AnvilRider.Game.Items;

/// <summary>
/// A forged item: a definition, a level and the stats computed once for that level.
/// Items have identity: two instances are the same item only when they are the same object.
/// </summary>
public sealed class ItemInstance
{
    public ItemInstance(ItemDefinitionSO definition, int level)
    {
        Definition = definition;
        Level = level;
    }

    public ItemDefinitionSO Definition { get; }

    public int Level { get; }

    /// <summary>The main stat first, then the additional stats in the definition's order.</summary>
    public List<ItemStat> Stats { get; } = new();

    public ItemTier Tier => Definition.Tier;
    public ItemOwnerType Owner => Definition.Owner;
    public ItemType Type => Definition.Type;
    public ItemVariant Variant => Definition.Variant;
    public SpriteRef? Icon => Definition.ItemIcon;
    public string Name => Definition.ItemName;

    /// <summary>The first stat, or null when there is none.</summary>
    public ItemStat? GetMainStat() => Stats.Count > 0 ? Stats[0] : null;

    /// <summary>The value of the first stat of this type; 0 when the item has none.</summary>
    public float GetStatValue(StatType type)
    {
        for (int i = 0; i < Stats.Count; i++)
            if (Stats[i].Type == type) return Stats[i].Value;
        return 0f;
    }

    public override string ToString() => $"{Name} ({Owner}/{Type}/{Tier}/{Variant}, level {Level})";
}

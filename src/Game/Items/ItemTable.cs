using AnvilRider.Game.Data;

namespace AnvilRider.Game.Items;

/// <summary>
/// A compact table of item definitions: per owner and slot, the stat ranges of the first tier
/// and the name of each look; every tier multiplies the ranges by <see cref="TierMultiplier"/>.
/// Expanded at load into one definition per slot, tier and variant, keyed
/// "Owner_Type_TierN_VariantM" (for example "Player_ShootWeapon_Tier3_Variant2").
/// </summary>
public sealed class ItemTable
{
    private static readonly ItemTier[] Tiers = Enum.GetValues<ItemTier>();
    private static readonly ItemVariant[] Variants = Enum.GetValues<ItemVariant>();

    public int MinLevel { get; init; } = 1;
    public int MaxLevel { get; init; } = 100;

    /// <summary>Factor between the main stat ranges of one tier and the next.</summary>
    public float TierMultiplier { get; init; } = 1.6f;

    /// <summary>The first word of every item name, one per tier from Tier1.</summary>
    public IReadOnlyList<string> TierNames { get; init; } = Array.Empty<string>();

    public IReadOnlyList<ItemTableSlot> Slots { get; init; } = Array.Empty<ItemTableSlot>();

    public static string DefinitionKey(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant) =>
        $"{owner}_{type}_{tier}_{variant}";

    /// <summary>The icon of a look, shared by every tier: "item/owner/slot/n" with n counted from 1.</summary>
    public static string IconId(ItemOwnerType owner, ItemType type, ItemVariant variant) =>
        $"item/{owner.ToString().ToLowerInvariant()}/{type.ToString().ToLowerInvariant()}/{(int)variant + 1}";

    /// <summary>Checks the table, registers every definition it describes and returns them as categories.</summary>
    internal List<ItemCategory> Expand(AssetLoadContext context, string field)
    {
        Validate(context, field);
        var categories = new List<ItemCategory>();
        var groupsByOwner = new Dictionary<ItemOwnerType, List<ItemGroup?>>();
        foreach (var slot in Slots)
        {
            if (!groupsByOwner.TryGetValue(slot.Owner, out var groups))
            {
                groups = new List<ItemGroup?>();
                groupsByOwner[slot.Owner] = groups;
                categories.Add(new ItemCategory { CategoryName = slot.Owner.ToString(), Groups = groups });
            }
            var items = new List<AssetRef<ItemDefinitionSO>?>(Tiers.Length * Variants.Length);
            foreach (var tier in Tiers)
            {
                foreach (var variant in Variants)
                {
                    var def = CreateDefinition(slot, tier, variant);
                    context.Add(def, DefinitionKey(slot.Owner, slot.Type, tier, variant));
                    items.Add(new AssetRef<ItemDefinitionSO>(def));
                }
            }
            groups.Add(new ItemGroup { GroupName = slot.Type.ToString(), Items = items });
        }
        return categories;
    }

    private ItemDefinitionSO CreateDefinition(ItemTableSlot slot, ItemTier tier, ItemVariant variant)
    {
        float scale = MathF.Pow(slot.TierMultiplier ?? TierMultiplier, (int)tier);
        ItemStatRange[]? additional = null;
        if (slot.AdditionalStats is { Count: > 0 } ranges)
        {
            additional = new ItemStatRange[ranges.Count];
            for (int i = 0; i < ranges.Count; i++)
            {
                var range = ranges[i];
                float rangeScale = MathF.Pow(range.TierMultiplier, (int)tier);
                additional[i] = new ItemStatRange
                {
                    StatType = range.StatType,
                    MinValue = Round(range.MinValue * rangeScale),
                    MaxValue = Round(range.MaxValue * rangeScale),
                };
            }
        }
        return new ItemDefinitionSO
        {
            ItemName = $"{TierNames[(int)tier]} {slot.VariantNames[(int)variant]}",
            ItemIcon = new SpriteRef(IconId(slot.Owner, slot.Type, variant)),
            Owner = slot.Owner,
            WeaponConfig = slot.VariantWeaponConfigs?[(int)variant] ?? slot.WeaponConfig,
            Type = slot.Type,
            Tier = tier,
            Variant = variant,
            MinLevel = MinLevel,
            MaxLevel = MaxLevel,
            MainStat = slot.MainStat,
            MinStatValue = Round(slot.MinStatValue * scale),
            MaxStatValue = Round(slot.MaxStatValue * scale),
            AdditionalStats = additional,
        };
    }

    // Two decimals keep the authored numbers readable in the item views.
    private static float Round(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>A level below 1 is an item the save would drop at the next start; a tier factor of 0 or less flattens or flips the tiers.</summary>
    public static readonly IReadOnlyList<ConfigRule<ItemTable>> Rules = new[]
    {
        ConfigRules.AtLeast<ItemTable>("minLevel", t => t.MinLevel, 1),
        ConfigRules.AtLeast<ItemTable>("maxLevel", t => t.MaxLevel, 1),
        ConfigRules.Above<ItemTable>("tierMultiplier", t => t.TierMultiplier, 0),
    };

    /// <summary>A main stat (damage, health, chance) below 0 hurts its owner; further stats may be negative, as a shorter cooldown is.</summary>
    public static readonly IReadOnlyList<ConfigRule<ItemTableSlot>> SlotRules = new[]
    {
        ConfigRules.Above<ItemTableSlot>("tierMultiplier", s => s.TierMultiplier ?? 1f, 0),
        ConfigRules.AtLeast<ItemTableSlot>("minStatValue", s => s.MinStatValue, 0),
        ConfigRules.AtLeast<ItemTableSlot>("maxStatValue", s => s.MaxStatValue, 0),
    };

    public static readonly IReadOnlyList<ConfigRule<ItemTableStatRange>> StatRules = new[]
    {
        ConfigRules.Above<ItemTableStatRange>("tierMultiplier", s => s.TierMultiplier, 0),
    };

    private void Validate(AssetLoadContext context, string field)
    {
        ConfigRules.Check(this, Rules, context, field + ".");
        if (MinLevel > MaxLevel)
            context.Fail($"{field}.maxLevel", $"must not be below minLevel ({MinLevel}).");
        CheckNames(context, $"{field}.tierNames", TierNames, Tiers.Length, "tier");
        if (Slots == null) context.Fail($"{field}.slots", "must be a list.");
        var seen = new HashSet<(ItemOwnerType, ItemType)>();
        for (int i = 0; i < Slots!.Count; i++)
        {
            var path = $"{field}.slots[{i}]";
            var slot = Slots[i] ?? throw context.Fail(path, "an entry is empty.");
            if (slot.Owner == ItemOwnerType.None) context.Fail($"{path}.owner", "must name an owner, not None.");
            if (slot.Type == ItemType.None) context.Fail($"{path}.type", "must name a slot, not None.");
            if (!seen.Add((slot.Owner, slot.Type)))
                context.Fail(path, $"{slot.Owner}/{slot.Type} is listed twice.");
            if (slot.VariantWeaponConfigs != null)
            {
                if (slot.VariantWeaponConfigs.Count != Variants.Length)
                    context.Fail($"{path}.variantWeaponConfigs", $"needs exactly {Variants.Length} keys, one per variant (has {slot.VariantWeaponConfigs.Count}).");
                for (int v = 0; v < Variants.Length; v++)
                    if (slot.VariantWeaponConfigs[v] == null && slot.WeaponConfig == null)
                        context.Fail($"{path}.variantWeaponConfigs[{v}]", "is empty and there is no weaponConfig to fall back on.");
            }
            else if ((slot.Type is ItemType.ShootWeapon or ItemType.MeleeWeapon) && slot.WeaponConfig == null)
                context.Fail($"{path}.weaponConfig", "a weapon slot needs a weapon configuration.");
            ConfigRules.Check(slot, SlotRules, context, path + ".");
            CheckNames(context, $"{path}.variantNames", slot.VariantNames, Variants.Length, "variant");
            if (slot.AdditionalStats == null) continue;
            for (int s = 0; s < slot.AdditionalStats.Count; s++)
            {
                var range = slot.AdditionalStats[s];
                if (range == null) context.Fail($"{path}.additionalStats[{s}]", "an entry is empty.");
                ConfigRules.Check(range!, StatRules, context, $"{path}.additionalStats[{s}].");
            }
        }
    }

    private static void CheckNames(AssetLoadContext context, string path, IReadOnlyList<string>? names, int count, string what)
    {
        if (names == null || names.Count != count)
            context.Fail(path, $"needs exactly {count} names, one per {what} (has {names?.Count ?? 0}).");
        for (int i = 0; i < count; i++)
            if (string.IsNullOrWhiteSpace(names![i])) context.Fail($"{path}[{i}]", "a name is empty.");
    }
}

/// <summary>One owner and slot of the table: the first tier's ranges and the name of each look.</summary>
public sealed class ItemTableSlot
{
    public ItemOwnerType Owner { get; init; } = ItemOwnerType.Player;
    public ItemType Type { get; init; } = ItemType.ShootWeapon;

    /// <summary>The weapon the items give their owner; weapon slots need it or <see cref="VariantWeaponConfigs"/>.</summary>
    public AssetRef<WeaponConfigSO>? WeaponConfig { get; init; }

    /// <summary>
    /// One weapon per variant (an empty entry falls back on <see cref="WeaponConfig"/>): for shooting
    /// weapons the configuration names the model held in the hand, so each look can carry its own.
    /// </summary>
    public IReadOnlyList<AssetRef<WeaponConfigSO>?>? VariantWeaponConfigs { get; init; }

    public StatType MainStat { get; init; } = StatType.Damage;

    /// <summary>This slot's factor between tiers of the main stat; the table's when absent.</summary>
    public float? TierMultiplier { get; init; }

    /// <summary>Main stat at the lowest level, first tier.</summary>
    public float MinStatValue { get; init; }

    /// <summary>Main stat at the highest level, first tier.</summary>
    public float MaxStatValue { get; init; }

    public IReadOnlyList<ItemTableStatRange>? AdditionalStats { get; init; }

    /// <summary>The second word of every item name, one per variant from Variant1.</summary>
    public IReadOnlyList<string> VariantNames { get; init; } = Array.Empty<string>();
}

/// <summary>A further stat of a table slot; its own tier factor (1 keeps the range the same at every tier).</summary>
public sealed class ItemTableStatRange
{
    public StatType StatType { get; init; }
    public float MinValue { get; init; }
    public float MaxValue { get; init; }
    public float TierMultiplier { get; init; } = 1f;
}

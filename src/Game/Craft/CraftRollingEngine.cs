using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Craft;

/// <summary>
/// Makes items. A roll draws, in this order: the tier (forge chances reshaped by the tier
/// progression rule, then capped at the settings' best tier), the variant, the definition among
/// those of the key, and the level around the slot's level bias; a successful random roll then
/// raises that bias for the next craft.
/// </summary>
public sealed class CraftRollingEngine
{
    private static readonly ItemVariant[] Variants = Enum.GetValues<ItemVariant>();

    private readonly CraftSettingsSO _craftSettings;
    private readonly ItemDatabaseSO _itemDatabase;
    private readonly ITierUpgradeService _tierUpgradeService;
    private readonly TierUpgradeSO _tierUpgradeConfig;
    private readonly CraftItemLevelBiasManager _biasManager;
    private readonly ItemStatsCalculator _statsCalculator = new();
    private readonly TierProgressionModifier _tierModifier;
    private readonly ItemLevelRoller _levelRoller;
    private readonly IRandom _random;
    private readonly ILog _log;

    public CraftRollingEngine(
        CraftSettingsSO craftSettings,
        ItemDatabaseSO itemDatabase,
        ITierUpgradeService tierUpgradeService,
        TierUpgradeSO tierUpgradeConfig,
        CraftItemLevelBiasManager biasManager,
        IInventoryService inventory,
        CraftSlotsListSO slotsList,
        GameConfigSO gameConfig,
        IRandom random,
        ILog log)
    {
        _craftSettings = craftSettings;
        _itemDatabase = itemDatabase;
        _tierUpgradeService = tierUpgradeService;
        _tierUpgradeConfig = tierUpgradeConfig;
        _biasManager = biasManager;
        _tierModifier = new TierProgressionModifier(craftSettings, inventory, slotsList, gameConfig);
        _levelRoller = new ItemLevelRoller(random);
        _random = random;
        _log = log;
    }

    /// <summary>
    /// Rolls an item for the owner and slot, or null when no definition fits the rolled key
    /// (logged; nothing else changes). With a forced level no level is drawn and no bias raised;
    /// <paramref name="skipBiasUpdate"/> leaves the biases alone too.
    /// </summary>
    public ItemInstance? RollItem(ItemOwnerType owner, ItemType type, int? forcedLevel = null, bool skipBiasUpdate = false)
    {
        var tier = RollTier();
        var variant = RollItemVariant();
        var definition = RollItemDefinition(owner, type, tier, variant);
        if (definition == null)
        {
            _log.Error($"[CraftRollingEngine] No item definition found for {owner}/{type}/{tier}/{variant}");
            return null;
        }

        int level;
        if (forcedLevel is { } forced)
        {
            level = forced;
        }
        else
        {
            level = RollItemLevel(definition, owner, type, tier);
            if (!skipBiasUpdate) _biasManager.IncreaseBias(owner, type, tier, _craftSettings.CraftToItemLevelMultiplier);
        }
        return CreateItemInstance(definition, level);
    }

    /// <summary>The first definition of the key at the given level, or null; no draw, no bias change, no tier cap.</summary>
    public ItemInstance? CreateFixedItem(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, int level)
    {
        var definitions = _itemDatabase.Get(owner, type, tier, variant);
        return definitions.Count == 0 ? null : CreateItemInstance(definitions[0], level);
    }

    /// <summary>The plain chance table of the forge's current level (without the tier progression rule).</summary>
    public IReadOnlyDictionary<ItemTier, float> GetCurrentTierChances() =>
        _tierUpgradeConfig.KeptChancesForLevel(_tierUpgradeService.TierLevel);

    /// <summary>The plain chance table of the forge's next level.</summary>
    public IReadOnlyDictionary<ItemTier, float> GetNextTierChances() =>
        _tierUpgradeConfig.KeptChancesForLevel(_tierUpgradeService.TierLevel + 1);

    private ItemTier RollTier()
    {
        var chances = _tierModifier.Apply(GetCurrentTierChances());
        float roll = _random.RandomRangeFloat(0f, 100f);
        var tier = ItemTier.Tier1; // what is left when the table adds up to less than the roll
        float sum = 0f;
        var order = TierOrder.Ascending;
        for (int i = 0; i < order.Count; i++)
        {
            var candidate = order[i];
            sum += chances.TryGetValue(candidate, out float chance) ? chance : 0f;
            if (roll <= sum)
            {
                tier = candidate;
                break;
            }
        }
        return ClampTier(tier);
    }

    private ItemTier ClampTier(ItemTier tier) => tier > _craftSettings.MaxTier ? _craftSettings.MaxTier : tier;

    private ItemVariant RollItemVariant() => Variants[_random.RandomRangeInt(0, Variants.Length)];

    private ItemDefinitionSO? RollItemDefinition(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant)
    {
        var definitions = _itemDatabase.Get(owner, type, tier, variant);
        if (definitions.Count == 0) return null;
        return definitions[_random.RandomRangeInt(0, definitions.Count)];
    }

    private int RollItemLevel(ItemDefinitionSO definition, ItemOwnerType owner, ItemType type, ItemTier tier)
    {
        int baseLevel = (int)MathF.Floor(_biasManager.GetBias(owner, type, tier));
        return _levelRoller.Roll(baseLevel, definition.MinLevel, definition.MaxLevel, _craftSettings.MaxLevelDelta);
    }

    private ItemInstance CreateItemInstance(ItemDefinitionSO definition, int level) =>
        ItemInstanceBuilder.Create(definition, level, _statsCalculator);
}

using AnvilRider.Game.Data;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Tier;

/// <summary>
/// The forge levels: per level the tier chance weights, and the price and timer of the upgrade
/// that reaches it. The entry at index i describes forge level i + 1, so the chance look-up takes
/// a level counted from 1, while the price and timer look-ups take the current level as an index,
/// which lands on the entry of the next level (the first entry's price and timer are never used).
/// </summary>
public sealed class TierUpgradeSO : ConfigAsset
{
    /// <summary>From this forge level on, an upgrade is paid in three parts.</summary>
    public const int PARTIAL_PAYMENT_FROM_LEVEL = 9;

    /// <summary>How many parts a split price has.</summary>
    public const int PARTIAL_PAYMENT_PARTS = 3;

    public IReadOnlyList<TierUpgradeLevelConfig?>? LevelConfigs { get; init; } = Array.Empty<TierUpgradeLevelConfig?>();

    /// <summary>The number of forge levels; 1 when fewer than two are authored.</summary>
    public int MaxTierLevel => LevelConfigs is { Count: >= 2 } levels ? levels.Count : 1;

    /// <summary>The price of the upgrade from <paramref name="currentLevel"/> to the next; 0 outside the list.</summary>
    public int GetCost(int currentLevel) => EntryAt(currentLevel)?.UpgradeCost ?? 0;

    /// <summary>The timer of the upgrade from <paramref name="currentLevel"/> to the next, in seconds; 0 outside the list.</summary>
    public float GetDuration(int currentLevel) => EntryAt(currentLevel)?.UpgradeDurationSeconds ?? 0f;

    /// <summary>
    /// A new table of all ten tiers for a forge level counted from 1 (levels outside the list read
    /// its first or last entry). The weights are scaled to add up to 100; a level without a positive
    /// weight gives <c>Tier1</c> everything.
    /// </summary>
    public IReadOnlyDictionary<ItemTier, float> GetChancesForLevel(int level) => MakeChances(level);

    /// <summary>
    /// The same table as <see cref="GetChancesForLevel"/>, made once per level and kept: each craft
    /// rolls against it. Only read, never handed on.
    /// </summary>
    internal IReadOnlyDictionary<ItemTier, float> KeptChancesForLevel(int level)
    {
        var levels = LevelConfigs;
        int count = Math.Max(levels?.Count ?? 0, 1);
        int index = levels is { Count: > 0 } ? Math.Clamp(level - 1, 0, levels.Count - 1) : 0;
        var tables = _chanceTables;
        if (tables == null || tables.Length != count) _chanceTables = tables = new IReadOnlyDictionary<ItemTier, float>?[count];
        return tables[index] ??= MakeChances(level);
    }

    private IReadOnlyDictionary<ItemTier, float>?[]? _chanceTables;

    private Dictionary<ItemTier, float> MakeChances(int level)
    {
        var map = new Dictionary<ItemTier, float>(TierOrder.Ascending.Count);
        foreach (var tier in TierOrder.Ascending) map[tier] = 0f;

        var levels = LevelConfigs;
        if (levels is { Count: > 0 })
        {
            var chances = levels[Math.Clamp(level - 1, 0, levels.Count - 1)]?.TierChances;
            if (chances is { Count: > 0 })
            {
                float sum = 0f;
                for (int i = 0; i < chances.Count; i++) sum += Weight(chances[i]);
                if (sum > 0f)
                {
                    float factor = 100f / sum;
                    for (int i = 0; i < chances.Count; i++)
                        if (chances[i] is { } entry) map[entry.Tier] = factor * Weight(entry);
                    return map;
                }
            }
        }
        map[ItemTier.Tier1] = 100f;
        return map;
    }

    private static float Weight(TierChanceEntry? entry) => entry == null ? 0f : MathF.Max(entry.ChancePercent, 0f);

    private TierUpgradeLevelConfig? EntryAt(int index) =>
        LevelConfigs is { } levels && index >= 0 && index < levels.Count ? levels[index] : null;

    /// <summary>Checks of a forge level past the first; the price has its own check, which names the stuck level.</summary>
    public static readonly IReadOnlyList<ConfigRule<TierUpgradeLevelConfig>> LevelRules = new[]
    {
        ConfigRules.AtLeast<TierUpgradeLevelConfig>("upgradeDurationSeconds", l => l.UpgradeDurationSeconds, 0),
    };

    /// <summary>The weights are scaled to add up to 100, so any size plays; a negative one would be read as 0 and hide the mistake.</summary>
    public static readonly IReadOnlyList<ConfigRule<TierChanceEntry>> ChanceRules = new[]
    {
        ConfigRules.AtLeast<TierChanceEntry>("chancePercent", c => c.ChancePercent, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        var levels = LevelConfigs;
        if (levels == null) return;
        for (int i = 0; i < levels.Count; i++)
        {
            var entry = levels[i];
            if (entry == null) context.Fail($"levelConfigs[{i}]", "a forge level is missing (null).");
            var chances = entry!.TierChances;
            if (chances != null)
                for (int c = 0; c < chances.Count; c++)
                    if (chances[c] == null) context.Fail($"levelConfigs[{i}].tierChances[{c}]", "a chance entry is missing (null).");
            ConfigRules.CheckEach(chances, $"levelConfigs[{i}].tierChances", ChanceRules, context);
            // The first entry's price and timer are never used: the forge never stands at level 0.
            if (i == 0) continue;
            int fromLevel = i;
            int cost = entry.UpgradeCost;
            if (cost <= 0)
                context.Fail($"levelConfigs[{i}].upgradeCost", $"the upgrade to level {i + 1} must cost more than 0 coins, or the forge stops at level {fromLevel}.");
            ConfigRules.Check(entry, LevelRules, context, $"levelConfigs[{i}].");
            if (fromLevel >= PARTIAL_PAYMENT_FROM_LEVEL && TierUpgradeService.LastPart(cost) <= 0)
                context.Fail($"levelConfigs[{i}].upgradeCost",
                    $"the upgrade to level {i + 1} is paid in three parts and {cost} leaves nothing for the last one; use 3 or at least 5.");
        }
    }

    /// <summary>One forge level.</summary>
    public sealed class TierUpgradeLevelConfig
    {
        /// <summary>The chance weights of this level, in percent; they are scaled to add up to 100.</summary>
        public IReadOnlyList<TierChanceEntry?>? TierChances { get; init; } = Array.Empty<TierChanceEntry?>();

        /// <summary>Timer of the upgrade that reaches this level, in seconds.</summary>
        public float UpgradeDurationSeconds { get; init; } = 10f;

        /// <summary>Price in coins of the upgrade that reaches this level.</summary>
        public int UpgradeCost { get; init; } = 10;
    }

    /// <summary>The weight of one tier; the load refuses negative ones.</summary>
    public sealed class TierChanceEntry
    {
        public ItemTier Tier { get; init; } = ItemTier.Tier1;

        public float ChancePercent { get; init; }
    }
}

using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Tier;

/// <summary>Finds the look of a tier. The first entry of a tier wins; missing entries are skipped.</summary>
public sealed class TierVisualDatabaseSO : ConfigAsset
{
    public const string NOT_FOUND_WARNING = "TierVisual not found for {0}";

    private Dictionary<ItemTier, TierVisualSO>? _cache;

    public IReadOnlyList<AssetRef<TierVisualSO>?>? Visuals { get; init; } = Array.Empty<AssetRef<TierVisualSO>?>();

    /// <summary>
    /// The look of <paramref name="tier"/>, or none (with a warning into <paramref name="log"/>) when no
    /// entry has it. The log is required: a missing look must reach the log, not vanish.
    /// </summary>
    public TierVisualSO? Get(ItemTier tier, ILog log)
    {
        _cache ??= BuildCache();
        if (_cache.TryGetValue(tier, out var visual)) return visual;
        log.Warning(string.Format(NOT_FOUND_WARNING, tier));
        return null;
    }

    private Dictionary<ItemTier, TierVisualSO> BuildCache()
    {
        var cache = new Dictionary<ItemTier, TierVisualSO>();
        if (Visuals == null) return cache;
        foreach (var entry in Visuals)
        {
            TierVisualSO? visual = entry;
            if (visual != null) cache.TryAdd(visual.Tier, visual);
        }
        return cache;
    }
}

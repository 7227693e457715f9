using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;

namespace AnvilRider.Game.Craft;

/// <summary>
/// Once every craft slot holds an item of one common tier, the next tier becomes much more likely:
/// its chance is multiplied by the game's tier multiplier and the other tiers shrink in proportion
/// so the table still adds up to 100. Otherwise the table is handed back untouched.
/// </summary>
public sealed class TierProgressionModifier
{
    private readonly CraftSettingsSO _craftSettings;
    private readonly IInventoryService _inventory;
    private readonly CraftSlotsListSO _slotsList;
    private readonly GameConfigSO _gameConfig;

    public TierProgressionModifier(CraftSettingsSO craftSettings, IInventoryService inventory, CraftSlotsListSO slotsList, GameConfigSO gameConfig)
    {
        _craftSettings = craftSettings;
        _inventory = inventory;
        _slotsList = slotsList;
        _gameConfig = gameConfig;
    }

    // The reshaped table, kept: a roll reads it at once, before the next one is made.
    private readonly Dictionary<ItemTier, float> _result = new();

    /// <summary>Either <paramref name="baseChances"/> itself or the reshaped table (kept, and overwritten by the next call).</summary>
    public IReadOnlyDictionary<ItemTier, float> Apply(IReadOnlyDictionary<ItemTier, float> baseChances)
    {
        var common = GetCommonTierIfAllOwnersFilled();
        if (common == null || common.Value >= _craftSettings.MaxTier) return baseChances;

        int nextValue = (int)common.Value + 1;
        if (nextValue > (int)ItemTier.Tier10) return baseChances;
        var next = (ItemTier)nextValue;
        // The rule only sharpens an existing chance; it never creates one from nothing.
        if (!baseChances.TryGetValue(next, out float p) || !(p > 0f)) return baseChances;

        // The table the forge hands out is a dictionary: walked as one, it is read without an enumerator made per craft.
        var source = baseChances as Dictionary<ItemTier, float> ?? new Dictionary<ItemTier, float>(baseChances);
        var result = _result;
        result.Clear();
        foreach (var (tier, chance) in source) result[tier] = chance;

        float d = p * _gameConfig.TierCheatMultiplier;
        if (d >= 100f)
        {
            SetAllButNext(result, next, 0f);
            result[next] = 100f;
            return result;
        }

        result[next] = d;
        float others = 0f;
        foreach (var (tier, chance) in source)
            if (tier != next) others += chance;
        if (others > 0f)
        {
            float scale = (100f - d) / others;
            foreach (var (tier, chance) in source)
                if (tier != next) result[tier] = scale * chance;
        }
        else
        {
            SetAllButNext(result, next, 0f);
            result[next] = 100f;
        }
        return result;
    }

    /// <summary>The tier every used slot of the list holds, or null when one is empty, tiers differ or no slot is listed.</summary>
    private ItemTier? GetCommonTierIfAllOwnersFilled()
    {
        ItemTier? common = null;
        var slots = _slotsList.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var entry = slots[i];
            if (!entry.IsUsed) continue;
            var item = SlotItemFinder.FindItemInSlot(_inventory, entry.Owner, entry.Type);
            if (item == null) return null;
            if (common != null && item.Tier != common.Value) return null;
            common = item.Tier;
        }
        return common;
    }

    private static void SetAllButNext(Dictionary<ItemTier, float> table, ItemTier next, float value)
    {
        var order = TierOrder.Ascending;
        for (int i = 0; i < order.Count; i++)
            if (order[i] != next && table.ContainsKey(order[i])) table[order[i]] = value;
    }
}

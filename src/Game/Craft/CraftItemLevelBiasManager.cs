using AnvilRider.Game.Items;
using AnvilRider.Game.Save;

namespace AnvilRider.Game.Craft;

/// <summary>
/// The level bias per owner, slot and tier: its whole part is the base level of the next crafted
/// item of that combination, and random crafts raise it. Every owner except <c>None</c>, every slot
/// except <c>None</c> and every tier has an entry from the start (3 × 6 × 10), kept in owner, slot,
/// tier order, which is also the order of the save records.
/// </summary>
public sealed class CraftItemLevelBiasManager
{
    public const float INITIAL_BIAS = 1f;

    private const int OWNER_COUNT = (int)ItemOwnerType.None;
    private const int TYPE_COUNT = (int)ItemType.None;
    private const int TIER_COUNT = (int)ItemTier.Tier10 + 1;

    // Flat table in map order: owner by owner, slot by slot, tier by tier.
    private readonly float[] _itemLevelBias = new float[OWNER_COUNT * TYPE_COUNT * TIER_COUNT];

    public CraftItemLevelBiasManager() => InitBias();

    /// <summary>The number of (owner, slot, tier) entries.</summary>
    public static int EntryCount => OWNER_COUNT * TYPE_COUNT * TIER_COUNT;

    private void InitBias() => Array.Fill(_itemLevelBias, INITIAL_BIAS);

    /// <summary>The stored bias, or 1 for a triple without an entry (owner or slot <c>None</c>).</summary>
    public float GetBias(ItemOwnerType owner, ItemType type, ItemTier tier) =>
        TryIndex((int)owner, (int)type, (int)tier, out int index) ? _itemLevelBias[index] : INITIAL_BIAS;

    /// <summary>Adds to the stored bias; a triple without an entry is left alone.</summary>
    public void IncreaseBias(ItemOwnerType owner, ItemType type, ItemTier tier, float amount)
    {
        if (TryIndex((int)owner, (int)type, (int)tier, out int index)) _itemLevelBias[index] += amount;
    }

    /// <summary>Overwrites stored biases from save records; unknown triples are ignored and a later record for a triple wins.</summary>
    public void LoadBiases(IReadOnlyList<SavedItemLevelBias>? biases)
    {
        if (biases == null) return;
        for (int i = 0; i < biases.Count; i++)
        {
            var record = biases[i];
            if (record != null && TryIndex(record.Owner, record.Type, record.Tier, out int index))
                _itemLevelBias[index] = record.Bias;
        }
    }

    /// <summary>A new list of save records, in map order, for every bias that is not (approximately) 1.</summary>
    public IReadOnlyList<SavedItemLevelBias> GetBiases()
    {
        var records = new List<SavedItemLevelBias>();
        for (int index = 0; index < _itemLevelBias.Length; index++)
        {
            if (!TryRecord(index, out int owner, out int type, out int tier, out float bias)) continue;
            records.Add(new SavedItemLevelBias { Owner = owner, Type = type, Tier = tier, Bias = bias });
        }
        return records;
    }

    /// <summary>The same records, added to a record being gathered (its entries reused).</summary>
    public void AddBiasesTo(SaveData data)
    {
        for (int index = 0; index < _itemLevelBias.Length; index++)
            if (TryRecord(index, out int owner, out int type, out int tier, out float bias))
                data.ItemLevelBiases.Add(data.NewBias(owner, type, tier, bias));
    }

    private bool TryRecord(int index, out int owner, out int type, out int tier, out float bias)
    {
        bias = _itemLevelBias[index];
        tier = index % TIER_COUNT;
        type = index / TIER_COUNT % TYPE_COUNT;
        owner = index / (TIER_COUNT * TYPE_COUNT);
        return !IsApproximatelyInitial(bias);
    }

    // Relative closeness of 1e-6 with a tiny absolute floor: float noise is not a change worth saving.
    private static bool IsApproximatelyInitial(float bias) =>
        MathF.Abs(INITIAL_BIAS - bias) < MathF.Max(1e-6f * MathF.Max(1f, MathF.Abs(bias)), float.Epsilon * 8f);

    private static bool TryIndex(int owner, int type, int tier, out int index)
    {
        if ((uint)owner >= OWNER_COUNT || (uint)type >= TYPE_COUNT || (uint)tier >= TIER_COUNT)
        {
            index = -1;
            return false;
        }
        index = (owner * TYPE_COUNT + type) * TIER_COUNT + tier;
        return true;
    }
}

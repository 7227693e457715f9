/*
 * Answers crafting calls with fixed results and keeps no state, so no call spends a hammer, pays
 * coins or remembers its arguments. The two configuration types add no fields to ConfigAsset; they
 * give the asset loader types to find by name.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;

namespace AnvilRider.Game.Craft;

/// <summary>Not built yet: crafts nothing and pays nothing.</summary>
public sealed class CraftService : ICraftService
{
    /// <summary>
    /// One shared empty table serves both chance queries, so a lookup of any tier finds nothing.
    /// </summary>
    private static readonly IReadOnlyDictionary<ItemTier, float> NoChances = new Dictionary<ItemTier, float>();

    /// <summary>
    /// The result is never null but its Items list is empty; check the count before taking the
    /// first item.
    /// </summary>
    public CraftRollResult Craft() => new(Array.Empty<ItemInstance>());
    public void SelectCraftedItem(ItemInstance item, out int coinsPaid) => coinsPaid = 0;
    public int GetCoinsAmountIfEquip(ItemInstance item) => 0;
    public int GetCoinsAmountIfSell(ItemInstance item) => 0;
    public IReadOnlyDictionary<ItemTier, float> GetCurrentTierChances() => NoChances;
    public IReadOnlyDictionary<ItemTier, float> GetNextTierChances() => NoChances;
    public CraftCostInfo GetCurrentCraftCost() => new(CraftCurrencyType.Hammers, 1);
    public void SellCraftedItem(ItemInstance item, out int coinsPaid) => coinsPaid = 0;
    public void LoadSlotProgress(IReadOnlyList<SavedSlotLevelData> slotLevels) { }
    public int GetSlotLevel(ItemOwnerType owner, ItemType type) => 1;
    /// <summary>
    /// The biases are dropped, so GetItemLevelBiases still returns an empty list after a load.
    /// </summary>
    public void LoadItemLevelBiases(IReadOnlyList<SavedItemLevelBias> biases) { }
    public IReadOnlyList<SavedItemLevelBias> GetItemLevelBiases() => Array.Empty<SavedItemLevelBias>();
    public ItemInstance? RollTutorialUntilBetterThan(ItemInstance? equipped) => null;
    public void SetTutorialCraftResult(ItemInstance item) { }
    public int GetTutorialCraftStep() => 0;
    /// <summary>
    /// The step is dropped too: GetTutorialCraftStep stays 0.
    /// </summary>
    public void SetTutorialCraftStep(int step) { }
    public bool HasScriptedCraftStepsLeft() => false;
}

/// <summary>Craft tuning; fields arrive with crafting.</summary>
public sealed class CraftSettingsSO : ConfigAsset
{
}

/// <summary>The owner-and-slot pairs that crafting serves; fields arrive with crafting.</summary>
public sealed class CraftSlotsListSO : ConfigAsset
{
}

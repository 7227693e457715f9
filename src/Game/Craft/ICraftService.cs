using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;

namespace AnvilRider.Game.Craft;

/// <summary>What a craft costs.</summary>
public readonly record struct CraftCostInfo(CraftCurrencyType Currency, int Cost);

/// <summary>The items a craft produced.</summary>
public sealed class CraftRollResult
{
    public CraftRollResult(IReadOnlyList<ItemInstance> items) => Items = items;

    public IReadOnlyList<ItemInstance> Items { get; }
}

/// <summary>The one entry point of crafting.</summary>
public interface ICraftService
{
    /// <summary>Spends one hammer and crafts one item, the current crafted item.</summary>
    CraftRollResult Craft();

    /// <summary>Equips the current crafted item; the coins paid for the replaced item come back.</summary>
    void SelectCraftedItem(ItemInstance item, out int coinsPaid);

    int GetCoinsAmountIfEquip(ItemInstance item);

    /// <summary>The crafted item still waiting for the player to equip or sell it; null when none.</summary>
    ItemInstance? GetPendingCraftedItem();

    int GetCoinsAmountIfSell(ItemInstance item);

    IReadOnlyDictionary<ItemTier, float> GetCurrentTierChances();

    IReadOnlyDictionary<ItemTier, float> GetNextTierChances();

    CraftCostInfo GetCurrentCraftCost();

    /// <summary>Sells the current crafted item; the coins paid come back.</summary>
    void SellCraftedItem(ItemInstance item, out int coinsPaid);

    void LoadSlotProgress(IReadOnlyList<SavedSlotLevelData> slotLevels);

    int GetSlotLevel(ItemOwnerType owner, ItemType type);

    void LoadItemLevelBiases(IReadOnlyList<SavedItemLevelBias> biases);

    IReadOnlyList<SavedItemLevelBias> GetItemLevelBiases();

    /// <summary>Adds the biases of <see cref="GetItemLevelBiases"/> to a record being gathered, as its own entries.</summary>
    void AddItemLevelBiasesTo(SaveData data)
    {
        var biases = GetItemLevelBiases();
        if (biases == null) return;
        for (int i = 0; i < biases.Count; i++)
            if (biases[i] is { } bias) data.ItemLevelBiases.Add(data.NewBias(bias.Owner, bias.Type, bias.Tier, bias.Bias));
    }

    ItemInstance? RollTutorialUntilBetterThan(ItemInstance? equipped);

    void SetTutorialCraftResult(ItemInstance item);

    int GetTutorialCraftStep();

    void SetTutorialCraftStep(int step);

    bool HasScriptedCraftStepsLeft();

    /// <summary>The latest craft made one of the tutorial's scripted items.</summary>
    bool LastCraftWasScripted { get; }
}

using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;

namespace AnvilRider.Game.Craft;

/// <summary>
/// The one entry point of crafting. A craft spends one hammer and makes the current crafted item
/// (a scripted one while the tutorial's steps last, otherwise a random owner and slot); the player
/// then equips it, selling what it replaces, or sells it. Owns its rolling engine, level biases,
/// item handler and tutorial sequence.
/// </summary>
public sealed class CraftService : ICraftService
{
    /// <summary>How many rolls the tutorial tries for an item better than the hero's weapon.</summary>
    public const int TUTORIAL_BETTER_ROLL_ATTEMPTS = 51;

    private static readonly CraftCostInfo CraftCost = new(CraftCurrencyType.Hammers, 1);

    private readonly CraftRollingEngine _rollingEngine;
    private readonly CraftItemHandler _itemHandler;
    private readonly CraftItemLevelBiasManager _biasManager;
    private readonly TutorialCraftSequence _tutorialSequence;
    private readonly IInventoryService _inventory;
    private readonly IHammersService _hammersService;
    private readonly IRandom _random;
    private readonly IGameEventBus _eventBus;
    private readonly List<(ItemOwnerType Owner, ItemType Type)> _allSlots = new();
    private readonly List<ItemInstance> _currentItems = new(1);
    private readonly CraftRollResult _result;

    public CraftService(
        CraftSettingsSO craftSettings,
        ItemDatabaseSO itemDatabase,
        TierUpgradeSO tierUpgradeConfig,
        IInventoryService inventory,
        IGameEventBus eventBus,
        CraftSlotsListSO slotsList,
        ICoinsFromItemCalculator coinsFromItemCalculator,
        ICoinsService coinsService,
        IHammersService hammersService,
        ITierUpgradeService tierUpgradeService,
        GameConfigSO gameConfig,
        IRandom random,
        ILog log)
    {
        _inventory = inventory;
        _hammersService = hammersService;
        _random = random;
        _biasManager = new CraftItemLevelBiasManager();
        _eventBus = eventBus;
        _itemHandler = new CraftItemHandler(inventory, coinsFromItemCalculator, coinsService, eventBus);
        _rollingEngine = new CraftRollingEngine(
            craftSettings, itemDatabase, tierUpgradeService, tierUpgradeConfig, _biasManager, inventory, slotsList, gameConfig, random, log);

        // A pair listed twice is chosen twice as often.
        foreach (var entry in slotsList.Slots)
            if (entry.IsUsed) _allSlots.Add((entry.Owner, entry.Type));

        _tutorialSequence = new TutorialCraftSequence(_rollingEngine, inventory, this);
        _result = new CraftRollResult(_currentItems);
    }

    /// <summary>
    /// Spends one hammer ("Not enough craft currency." when there is none, and nothing else
    /// changes) and crafts the current crafted item. The result shows the service's own list, so
    /// it empties once the item is equipped or sold; it has no item when the roll found no definition.
    /// </summary>
    public CraftRollResult Craft()
    {
        _hammersService.Spend(CraftCost.Cost);
        _currentItems.Clear();
        ItemInstance? item = null;
        LastCraftWasScripted = _tutorialSequence.HasStepsLeft;
        if (LastCraftWasScripted) item = _tutorialSequence.TryCraftNext();
        item ??= CraftRandomItem();
        if (item != null) _currentItems.Add(item);
        return _result;
    }

    public bool LastCraftWasScripted { get; private set; }

    public void SelectCraftedItem(ItemInstance item, out int coinsPaid)
    {
        coinsPaid = 0;
        if (!IsCurrent(item)) return;
        coinsPaid = _itemHandler.SelectCraftedItem(item);
        _currentItems.Clear();
        RaiseCrafted(item);
    }

    public void SellCraftedItem(ItemInstance item, out int coinsPaid)
    {
        coinsPaid = 0;
        if (!IsCurrent(item)) return;
        coinsPaid = _itemHandler.SellCraftedItem(item);
        _currentItems.Clear();
        RaiseCrafted(item);
    }

    public ItemInstance? GetPendingCraftedItem() => _currentItems.Count > 0 ? _currentItems[0] : null;

    public int GetCoinsAmountIfEquip(ItemInstance item) => _itemHandler.GetCoinsIfEquip(item);

    public int GetCoinsAmountIfSell(ItemInstance item) => _itemHandler.GetCoinsIfSell(item);

    public IReadOnlyDictionary<ItemTier, float> GetCurrentTierChances() => _rollingEngine.GetCurrentTierChances();

    public IReadOnlyDictionary<ItemTier, float> GetNextTierChances() => _rollingEngine.GetNextTierChances();

    public CraftCostInfo GetCurrentCraftCost() => CraftCost;

    /// <summary>Slot levels are not tracked: the saved ones are accepted and dropped.</summary>
    public void LoadSlotProgress(IReadOnlyList<SavedSlotLevelData> slotLevels) { }

    public int GetSlotLevel(ItemOwnerType owner, ItemType type) => 1;

    public void LoadItemLevelBiases(IReadOnlyList<SavedItemLevelBias> biases) => _biasManager.LoadBiases(biases);

    public IReadOnlyList<SavedItemLevelBias> GetItemLevelBiases() => _biasManager.GetBiases();

    // Straight into the record, without the list of the call above: a save makes no garbage here.
    public void AddItemLevelBiasesTo(SaveData data) => _biasManager.AddBiasesTo(data);

    /// <summary>
    /// Rolls for the equipped item's owner and slot, without raising biases, until an item beats it
    /// on its main stat; after the last attempt that last roll comes back, better or not (or null).
    /// </summary>
    public ItemInstance? RollTutorialUntilBetterThan(ItemInstance? equipped)
    {
        if (equipped == null) return null;
        ItemInstance? roll = null;
        for (int attempt = 0; attempt < TUTORIAL_BETTER_ROLL_ATTEMPTS; attempt++)
        {
            roll = _rollingEngine.RollItem(equipped.Owner, equipped.Type, forcedLevel: null, skipBiasUpdate: true);
            if (roll != null && IsCraftedBetterThan(roll, equipped)) return roll;
        }
        return roll;
    }

    /// <summary>Makes <paramref name="item"/> the current crafted item (none when null).</summary>
    public void SetTutorialCraftResult(ItemInstance? item)
    {
        _currentItems.Clear();
        if (item != null) _currentItems.Add(item);
    }

    public int GetTutorialCraftStep() => _tutorialSequence.Step;

    public void SetTutorialCraftStep(int step) => _tutorialSequence.SetStep(step);

    public bool HasScriptedCraftStepsLeft() => _tutorialSequence.HasStepsLeft;

    // Announced when the item is settled rather than rolled: the tutorial may swap the rolled item
    // for a better one before the player sees it, and the record counts what the player got.
    private void RaiseCrafted(ItemInstance item) => _eventBus.Raise(new ItemCraftedEvent(item, LastCraftWasScripted, CraftCost.Cost));

    private ItemInstance? CraftRandomItem()
    {
        if (_allSlots.Count == 0) return null;
        var (owner, type) = _allSlots[_random.RandomRangeInt(0, _allSlots.Count)];
        return _rollingEngine.RollItem(owner, type, forcedLevel: null, skipBiasUpdate: false);
    }

    private bool IsCurrent(ItemInstance? item)
    {
        if (item == null) return false;
        for (int i = 0; i < _currentItems.Count; i++)
            if (ReferenceEquals(_currentItems[i], item)) return true;
        return false;
    }

    private static bool IsCraftedBetterThan(ItemInstance crafted, ItemInstance equipped)
    {
        if (crafted.GetMainStat() is not { } main) return false;
        return main.Value > equipped.GetStatValue(main.Type);
    }
}

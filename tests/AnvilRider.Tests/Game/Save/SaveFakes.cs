/*
 * Gives tests simple versions of the forge, craft, level and save services, and builders for item
 * definitions. The fakes keep their state in settable properties, so a test can prepare it and
 * read it back, and they note chosen calls in lists or counters. Members with no part in saving or
 * timing do nothing or return a fixed value. The forge has the most behaviour: Tick and
 * ApplyOfflineTime both go through Advance, which runs the timer down and turns a running upgrade
 * into a complete one.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;

namespace AnvilRider.Tests.Game.Save;

/// <summary>A forge that keeps what it is given and notes every call, for the save and the clocks.</summary>
public sealed class FakeTierUpgradeService : ITierUpgradeService
{
    /// <summary>
    /// Filled by the three load methods, so it shows the order in which a save was handed over;
    /// time steps are kept in the two members below instead.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>Every second the forge timer was moved by, ticks and time away together.</summary>
    public double AdvancedSeconds { get; private set; }

    /// <summary>
    /// One entry per ApplyOfflineTime call, in order, which tells time away apart from frame ticks.
    /// </summary>
    public List<float> OfflineApplied { get; } = new();

    public int Level { get; set; } = 1;
    public int Progress { get; set; }
    public float Remaining { get; set; }
    public bool Running { get; set; }
    public bool Complete { get; set; }

    /// <summary>
    /// The empty accessors accept a subscriber and drop it, so no handler is ever called.
    /// </summary>
    public event Action? OnUpgradeStarted { add { } remove { } }
    public event Action? OnUpgradeCompleted { add { } remove { } }
    public event Action? OnProgressChanged { add { } remove { } }

    public int TierLevel => Level;
    public bool IsUpgradeInProgress => Running;
    public bool IsUpgradeComplete => Complete;
    public bool NeedsPartialPayment => Level >= 9;
    public int UpgradeProgress => Progress;
    public bool CanUpgradeTier() => false;
    public void UpgradeTier() { }
    public void CompleteUpgrade() { }
    public int GetNextUpgradeCost() => 0;
    public int GetPartialCost() => 0;
    /// <summary>
    /// Gives 0 while no upgrade runs, even if Remaining holds a value; GetTimerStateForSave returns
    /// the raw pair.
    /// </summary>
    public float GetRemainingTime() => Running ? Remaining : 0f;
    public float GetNextUpgradeDuration() => 0f;

    public void Tick(float unscaledDeltaTime) => Advance(unscaledDeltaTime);

    public void ApplyOfflineTime(float offlineSeconds)
    {
        OfflineApplied.Add(offlineSeconds);
        Advance(offlineSeconds);
    }

    private void Advance(float seconds)
    {
        // Counted before the check below, so the total grows even when no upgrade is running.
        AdvancedSeconds += seconds;
        if (!Running) return;
        // With 90 seconds left and 7200 applied this reaches -7110, so the timer is set to 0 and
        // the upgrade becomes complete. Landing exactly on 0 finishes it too. The level stays as
        // it is.
        Remaining -= seconds;
        if (Remaining > 0) return;
        Remaining = 0;
        Running = false;
        Complete = true;
    }

    public void SetTierLevelFromSave(int level)
    {
        Calls.Add($"level {level}");
        Level = level;
    }

    public void LoadProgressFromSave(int progress)
    {
        Calls.Add($"progress {progress}");
        Progress = progress;
    }

    public void LoadTimerState(float remainingSeconds, bool isInProgress)
    {
        // The value is noted as it came in, before it is limited: -5 is listed as -5 but kept as
        // 0. A timer loaded as running with 0 seconds left stays running until the next Advance
        // completes it.
        Calls.Add($"timer {remainingSeconds} {isInProgress}");
        Remaining = Math.Max(remainingSeconds, 0);
        Running = isInProgress;
        Complete = false;
    }

    public (float RemainingSeconds, bool IsInProgress) GetTimerStateForSave() => (Remaining, Running);
}

/// <summary>A craft service that only keeps the progress the save hands it; crafting is not its business here.</summary>
public sealed class FakeCraftService : ICraftService
{
    /// <summary>
    /// A slot without an entry counts as level 1 in GetSlotLevel.
    /// </summary>
    public Dictionary<(ItemOwnerType, ItemType), int> SlotLevels { get; } = new();
    public List<SavedItemLevelBias> Biases { get; } = new();
    public int TutorialCraftStep { get; set; }
    public List<string> Calls { get; } = new();

    public CraftRollResult Craft() => new(Array.Empty<ItemInstance>());
    public void SelectCraftedItem(ItemInstance item, out int coinsPaid) => coinsPaid = 0;
    public int GetCoinsAmountIfEquip(ItemInstance item) => 0;
    public ItemInstance? GetPendingCraftedItem() => null;
    public int GetCoinsAmountIfSell(ItemInstance item) => 0;
    public IReadOnlyDictionary<ItemTier, float> GetCurrentTierChances() => new Dictionary<ItemTier, float>();
    public IReadOnlyDictionary<ItemTier, float> GetNextTierChances() => new Dictionary<ItemTier, float>();
    public CraftCostInfo GetCurrentCraftCost() => new(CraftCurrencyType.Hammers, 1);
    public void SellCraftedItem(ItemInstance item, out int coinsPaid) => coinsPaid = 0;

    public void LoadSlotProgress(IReadOnlyList<SavedSlotLevelData> slotLevels)
    {
        Calls.Add("slots");
        // Entries are merged into the dictionary: slots not in the list keep their level, and if a
        // slot appears twice the later one wins.
        foreach (var slot in slotLevels) SlotLevels[((ItemOwnerType)slot.Owner, (ItemType)slot.Type)] = slot.Level;
    }

    public int GetSlotLevel(ItemOwnerType owner, ItemType type) => SlotLevels.TryGetValue((owner, type), out int level) ? level : 1;

    public void LoadItemLevelBiases(IReadOnlyList<SavedItemLevelBias> biases)
    {
        Calls.Add("biases");
        // Unlike the slot levels, the biases are replaced as a whole. The argument must not be the
        // list that GetItemLevelBiases returned, since clearing would empty it before it is
        // copied.
        Biases.Clear();
        Biases.AddRange(biases);
    }

    /// <summary>
    /// Returns the live list and not a copy, so later changes show up for a caller that kept it.
    /// </summary>
    public IReadOnlyList<SavedItemLevelBias> GetItemLevelBiases() => Biases;
    public ItemInstance? RollTutorialUntilBetterThan(ItemInstance? equipped) => null;
    public void SetTutorialCraftResult(ItemInstance item) { }
    public int GetTutorialCraftStep() => TutorialCraftStep;

    public void SetTutorialCraftStep(int step)
    {
        Calls.Add($"tutorial craft step {step}");
        TutorialCraftStep = step;
    }

    public bool HasScriptedCraftStepsLeft() => false;
    public bool LastCraftWasScripted => false;
}

/// <summary>A level manager that only keeps its five counters and notes when the save says it is ready.</summary>
public sealed class FakeLevelManager : ILevelManager
{
    /// <summary>
    /// Starts with the global level at 1 and the rest at 0, the same counters as a fresh save
    /// record.
    /// </summary>
    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) Progress { get; set; } = (0, 0, 0, 1, 0);
    public int ReadyCalls { get; private set; }

    public int TotalSubLevel => Progress.TotalSubLevel;
    public event LevelProgressChanged? OnProgressChanged { add { } remove { } }
    public void StartCombatPhase() { }
    public void OnWaveCompleted(bool isVictory) { }

    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) =>
        Progress = (levelIdForConfigs, viewSubLevel, totalSubLevel, globalLevel, currentWaveIndex);

    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => Progress;
    public void OnGameSceneReady() => ReadyCalls++;
}

/// <summary>A save service that only counts saves and keeps the time fields it is given.</summary>
public sealed class RecordingSaveService : ISaveService
{
    /// <summary>
    /// Holds the references passed to each save, null included, so a test can check which services
    /// were handed over but not what they contained at that moment.
    /// </summary>
    public List<(ILevelManager? Level, object? Inventory, ICraftService? Craft)> Saves { get; } = new();
    public bool Loaded { get; set; }
    public long LastPlayTimeTicks { get; set; }

    /// <summary>
    /// Loading does nothing here; a test decides through Loaded whether a save seems to exist.
    /// </summary>
    public void Load() { }

    public void Save(ILevelManager? levelManager, AnvilRider.Game.Inventory.IInventoryService? inventory, ICraftService? craft)
    {
        // After this call the time set by the test is gone, so code that needs the previous play
        // time has to read it before it saves.
        Saves.Add((levelManager, inventory, craft));
        // As the real service does: a save moves the last play time on.
        LastPlayTimeTicks = 1;
    }

    public bool HasLoadedSave => Loaded;
    public long GetLastPlayTimeTicks() => LastPlayTimeTicks;
    public long OfflineEarningStartTicks { get; set; }
    public float PendingAccumulatedSeconds { get; set; }
    public long GetOfflineEarningStartTicks() => OfflineEarningStartTicks;
    public void SetOfflineEarningStartTicks(long ticks) => OfflineEarningStartTicks = ticks;
    public float GetPendingAccumulatedSeconds() => PendingAccumulatedSeconds;
    /// <summary>
    /// Negative seconds become 0 on this path; setting the property directly does not limit them.
    /// </summary>
    public void SetPendingAccumulatedSeconds(float seconds) => PendingAccumulatedSeconds = Math.Max(seconds, 0f);
    public void ApplyGameSceneData(AnvilRider.Game.Inventory.IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase) { }
    public void RestoreInventoryItems() { }
    public int GetTutorialStepIndex() => 0;
    public void SetTutorialStepIndex(int stepIndex) { }
    public bool GetLabUnlockNotified() => false;
    public void SetLabUnlockNotified(bool value) { }
}

/// <summary>Item definitions for tests: one per owner, slot, tier and variant asked for.</summary>
public static class TestItems
{
    /// <summary>
    /// Without a name the item is called after its four parts joined by dashes, which keeps
    /// different combinations apart. The level and stat ranges are the same for every definition.
    /// </summary>
    public static ItemDefinitionSO Definition(ItemOwnerType owner, ItemType type, ItemTier tier = ItemTier.Tier1, ItemVariant variant = ItemVariant.Variant1, string? name = null) =>
        new() { ItemName = name ?? $"{owner}-{type}-{tier}-{variant}", Owner = owner, Type = type, Tier = tier, Variant = variant, MinLevel = 1, MaxLevel = 11, MinStatValue = 10, MaxStatValue = 20 };

    /// <summary>
    /// Puts all the definitions into a single group of a single category, in the order given; with
    /// no arguments that group is empty.
    /// </summary>
    public static ItemDatabaseSO Database(params ItemDefinitionSO[] definitions) => new()
    {
        Categories = new ItemCategory?[]
        {
            new() { Groups = new ItemGroup?[] { new() { Items = definitions.Select(d => (AnvilRider.Game.Data.AssetRef<ItemDefinitionSO>?)new AnvilRider.Game.Data.AssetRef<ItemDefinitionSO>(d)).ToArray() } } },
        },
    };
}

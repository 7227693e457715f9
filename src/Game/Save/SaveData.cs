namespace AnvilRider.Game.Save;

/// <summary>
/// The whole game state that survives a restart, stored as one JSON text (<see cref="SaveDataJson"/>).
/// Declaration order is the order of the keys in the text; the initialisers are the values of a
/// fresh record. The lists are never null: assigning null leaves an empty list.
/// </summary>
public sealed class SaveData
{
    private List<SavedItemData> _inventory = new();
    private List<SavedSlotLevelData> _slotLevels = new();
    private List<SavedItemLevelBias> _itemLevelBiases = new();
    private SavedStatistics _statistics = new();
    private List<SavedBookEntry> _forgeBook = new();

    public int Coins { get; set; }
    public int Hammers { get; set; }
    public int TierLevel { get; set; } = 1;
    public int TierUpgradeProgress { get; set; }
    public float TierUpgradeRemainingSeconds { get; set; }
    public bool IsTierUpgradeInProgress { get; set; }

    /// <summary>UTC ticks at which the record was gathered.</summary>
    public long LastPlayTimeTicks { get; set; }

    public List<SavedItemData> Inventory
    {
        get => _inventory;
        set => _inventory = value ?? new();
    }

    public List<SavedSlotLevelData> SlotLevels
    {
        get => _slotLevels;
        set => _slotLevels = value ?? new();
    }

    /// <summary>Only the entries whose bias differs from 1.</summary>
    public List<SavedItemLevelBias> ItemLevelBiases
    {
        get => _itemLevelBiases;
        set => _itemLevelBiases = value ?? new();
    }

    /// <summary>0 means no level chosen yet.</summary>
    public int LevelIdForConfigs { get; set; }
    public int ViewSubLevel { get; set; }
    public int TotalSubLevel { get; set; }
    public int GlobalLevel { get; set; } = 1;
    public int CurrentWaveIndex { get; set; }

    /// <summary>1 … 5; 0 means never set.</summary>
    public int TutorialStepIndex { get; set; }
    public bool LabUnlockNotified { get; set; }
    public int TutorialCraftStep { get; set; }

    /// <summary>UTC ticks at which the current offline-earning period began; 0 means none.</summary>
    public long OfflineEarningStartTicks { get; set; }

    /// <summary>Seconds earned while playing in the current period.</summary>
    public float PendingAccumulatedSeconds { get; set; }

    /// <summary>The player's lifetime totals; a save from before them reads as zeros.</summary>
    public SavedStatistics Statistics
    {
        get => _statistics;
        set => _statistics = value ?? new();
    }

    /// <summary>The forge book's lines, owner, slot and tier in order; empty before anything is forged.</summary>
    public List<SavedBookEntry> ForgeBook
    {
        get => _forgeBook;
        set => _forgeBook = value ?? new();
    }
}

/// <summary>One equipped item, by the numbers of its definition and its level; the stats are recomputed at load.</summary>
public sealed class SavedItemData
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Tier { get; set; }
    public int Variant { get; set; }
    public int Level { get; set; }
}

/// <summary>The craft level of one owner and slot.</summary>
public sealed class SavedSlotLevelData
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Level { get; set; }
}

/// <summary>An item level bias that differs from 1.</summary>
public sealed class SavedItemLevelBias
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Tier { get; set; }
    public float Bias { get; set; }
}

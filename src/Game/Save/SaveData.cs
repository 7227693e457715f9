namespace AnvilRider.Game.Save;

/// <summary>
/// The whole game state that survives a restart, stored as one JSON text. Field order is the
/// order of the keys in the text; the initialisers are the values of a fresh record.
/// </summary>
public sealed class SaveData
{
    public int Coins { get; set; }
    public int Hammers { get; set; }
    public int TierLevel { get; set; } = 1;
    public int TierUpgradeProgress { get; set; }
    public float TierUpgradeRemainingSeconds { get; set; }
    public bool IsTierUpgradeInProgress { get; set; }
    public long LastPlayTimeTicks { get; set; }
    public List<SavedItemData> Inventory { get; set; } = new();
    public List<SavedSlotLevelData> SlotLevels { get; set; } = new();
    public List<SavedItemLevelBias> ItemLevelBiases { get; set; } = new();
    public int LevelIdForConfigs { get; set; }
    public int ViewSubLevel { get; set; }
    public int TotalSubLevel { get; set; }
    public int GlobalLevel { get; set; } = 1;
    public int CurrentWaveIndex { get; set; }
    public int TutorialStepIndex { get; set; }
    public bool LabUnlockNotified { get; set; }
    public int TutorialCraftStep { get; set; }
    public long OfflineEarningStartTicks { get; set; }
    public float PendingAccumulatedSeconds { get; set; }
}

/// <summary>One equipped item, by the numbers of its definition and its level.</summary>
public sealed class SavedItemData
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Tier { get; set; }
    public int Variant { get; set; }
    public int Level { get; set; }
}

public sealed class SavedSlotLevelData
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Level { get; set; }
}

public sealed class SavedItemLevelBias
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Tier { get; set; }
    public float Bias { get; set; }
}

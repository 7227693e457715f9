namespace AnvilRider.Game.Save;

/// <summary>
/// The whole game state that survives a restart, stored as one JSON text (<see cref="SaveDataJson"/>).
/// Declaration order is the order of the keys in the text; the initialisers are the values of a
/// fresh record. The lists are never null: assigning null leaves an empty list.
/// </summary>
public sealed class SaveData
{
    // What a record gathered again and again (each save's) keeps between its gathers: its own
    // statistics and book (a gather may lend it another record's), and the entries of its lists.
    private SavedStatistics? _ownStatistics;
    private List<SavedBookEntry>? _ownBook;
    private Stack<SavedItemData>? _spareItems;
    private Stack<SavedSlotLevelData>? _spareSlots;
    private Stack<SavedItemLevelBias>? _spareBiases;
    private Stack<SavedBookEntry>? _spareLines;

    /// <summary>
    /// Makes this a new record again, for a gather into it: every field at its default, the lists
    /// empty with their entries kept aside for <see cref="NewItem"/> and its kind, and the record's
    /// own statistics and book back in place. Only for a record no one else holds entries of.
    /// </summary>
    internal void ResetForGather()
    {
        _ownStatistics ??= _statistics;
        _ownBook ??= _forgeBook;
        Coins = 0; Hammers = 0; TierLevel = 1; TierUpgradeProgress = 0; TierUpgradeRemainingSeconds = 0f;
        IsTierUpgradeInProgress = false; LastPlayTimeTicks = 0;
        LevelIdForConfigs = 0; ViewSubLevel = 0; TotalSubLevel = 0; GlobalLevel = 1; CurrentWaveIndex = 0;
        TutorialStepIndex = 0; LabUnlockNotified = false; TutorialCraftStep = 0;
        OfflineEarningStartTicks = 0; PendingAccumulatedSeconds = 0f;
        Keep(_inventory, _spareItems ??= new Stack<SavedItemData>());
        Keep(_slotLevels, _spareSlots ??= new Stack<SavedSlotLevelData>());
        Keep(_itemLevelBiases, _spareBiases ??= new Stack<SavedItemLevelBias>());
        _statistics = _ownStatistics;
        _forgeBook = _ownBook;
        _statistics.ResetForGather(_spareItems);
        Keep(_forgeBook, _spareLines ??= new Stack<SavedBookEntry>());
    }

    private static void Keep<T>(List<T> list, Stack<T> spare)
    {
        for (int i = 0; i < list.Count; i++) spare.Push(list[i]);
        list.Clear();
    }

    /// <summary>The statistics to write the record's into: its own, reset, after <see cref="ResetForGather"/>; a new one otherwise.</summary>
    internal SavedStatistics StatisticsToFill()
    {
        if (_ownStatistics == null || !ReferenceEquals(_statistics, _ownStatistics)) _statistics = new SavedStatistics();
        return _statistics;
    }

    /// <summary>An item entry with these values: one kept from the last gather, or a new one.</summary>
    internal SavedItemData NewItem(int owner, int type, int tier, int variant, int level)
    {
        var item = _spareItems != null && _spareItems.Count > 0 ? _spareItems.Pop() : new SavedItemData();
        item.Owner = owner; item.Type = type; item.Tier = tier; item.Variant = variant; item.Level = level;
        return item;
    }

    internal SavedSlotLevelData NewSlotLevel(int owner, int type, int level)
    {
        var slot = _spareSlots != null && _spareSlots.Count > 0 ? _spareSlots.Pop() : new SavedSlotLevelData();
        slot.Owner = owner; slot.Type = type; slot.Level = level;
        return slot;
    }

    internal SavedItemLevelBias NewBias(int owner, int type, int tier, float bias)
    {
        var entry = _spareBiases != null && _spareBiases.Count > 0 ? _spareBiases.Pop() : new SavedItemLevelBias();
        entry.Owner = owner; entry.Type = type; entry.Tier = tier; entry.Bias = bias;
        return entry;
    }

    /// <summary>A book line of the cell with no variant forged yet.</summary>
    internal SavedBookEntry NewBookLine(int owner, int type, int tier)
    {
        var line = _spareLines != null && _spareLines.Count > 0 ? _spareLines.Pop() : new SavedBookEntry();
        line.Owner = owner; line.Type = type; line.Tier = tier;
        if (line.Counts.Length != Records.ForgeBook.VARIANTS) line.Counts = new long[Records.ForgeBook.VARIANTS];
        else Array.Clear(line.Counts);
        if (line.FirstForgedTicks.Length != Records.ForgeBook.VARIANTS) line.FirstForgedTicks = new long[Records.ForgeBook.VARIANTS];
        else Array.Clear(line.FirstForgedTicks);
        return line;
    }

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

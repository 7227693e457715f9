namespace AnvilRider.Game.Save;

/// <summary>
/// The player's lifetime totals as saved under "Statistics": whole numbers, seconds whole too.
/// The lists are never null.
/// </summary>
public sealed class SavedStatistics
{
    private List<long> _craftsPerTier = new();
    private List<SavedItemData> _bestItems = new();

    public long PlayedSeconds { get; set; }
    public long AwaySeconds { get; set; }
    public long Crafts { get; set; }

    /// <summary>Tier1 first; missing tiers read as 0.</summary>
    public List<long> CraftsPerTier
    {
        get => _craftsPerTier;
        set => _craftsPerTier = value ?? new();
    }

    public long ItemsEquipped { get; set; }
    public long ItemsSold { get; set; }
    public long CoinsFromSales { get; set; }
    public long CoinsFromEnemies { get; set; }
    public long CoinsFromTimeAway { get; set; }
    public long CoinsFromGifts { get; set; }
    public long CoinsSpentOnForge { get; set; }
    public long HammersEarned { get; set; }
    public long HammersSpent { get; set; }
    public long WavesWon { get; set; }
    public long WavesLost { get; set; }
    public long BossesBeaten { get; set; }
    public long HighestZone { get; set; }
    public long HighestLevel { get; set; }
    public long ForgeUpgradesBought { get; set; }

    /// <summary>Written last, so a save from before it reads as 0.</summary>
    public long PlayedSecondsCollected { get; set; }

    /// <summary>The best item forged per owner and slot, as equipped items are saved.</summary>
    public List<SavedItemData> BestItems
    {
        get => _bestItems;
        set => _bestItems = value ?? new();
    }

    /// <summary>Every counter at 0 and the lists empty, the best items' entries kept in <paramref name="spareItems"/>.</summary>
    internal void ResetForGather(Stack<SavedItemData> spareItems)
    {
        PlayedSeconds = 0; AwaySeconds = 0; Crafts = 0; ItemsEquipped = 0; ItemsSold = 0; CoinsFromSales = 0;
        CoinsFromEnemies = 0; CoinsFromTimeAway = 0; CoinsFromGifts = 0; CoinsSpentOnForge = 0; HammersEarned = 0;
        HammersSpent = 0; WavesWon = 0; WavesLost = 0; BossesBeaten = 0; HighestZone = 0; HighestLevel = 0;
        ForgeUpgradesBought = 0; PlayedSecondsCollected = 0;
        _craftsPerTier.Clear();
        for (int i = 0; i < _bestItems.Count; i++) spareItems.Push(_bestItems[i]);
        _bestItems.Clear();
    }
}

/// <summary>
/// One line of the forge book under "ForgeBook": an owner, slot and tier, and per variant how many
/// were forged and when the first was (UTC ticks, 0 for none). Lines with nothing forged are not written.
/// </summary>
public sealed class SavedBookEntry
{
    public int Owner { get; set; }
    public int Type { get; set; }
    public int Tier { get; set; }
    public long[] Counts { get; set; } = new long[5];
    public long[] FirstForgedTicks { get; set; } = new long[5];
}

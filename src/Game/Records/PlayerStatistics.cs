using AnvilRider.Game.Items;

namespace AnvilRider.Game.Records;

/// <summary>The lifetime totals of a game. Every count only grows (saturating), except through a load or reset.</summary>
public sealed class PlayerStatistics
{
    public double PlayedSeconds { get; set; }
    public double AwaySeconds { get; set; }

    /// <summary>The time of play that collected rewards paid for, beside the time away they paid for.</summary>
    public double PlayedSecondsCollected { get; set; }

    /// <summary>All the time collected rewards paid for: away and played.</summary>
    public double CollectedSeconds => AwaySeconds + PlayedSecondsCollected;
    public long Crafts { get; set; }

    /// <summary>Crafts per tier, Tier1 first.</summary>
    public long[] CraftsPerTier { get; } = new long[ForgeBook.TIERS];

    public long ItemsEquipped { get; set; }
    public long ItemsSold { get; set; }
    public long CoinsFromSales { get; set; }
    public long CoinsFromEnemies { get; set; }
    public long CoinsFromTimeAway { get; set; }

    /// <summary>Coins handed over rather than earned: the start of a new game.</summary>
    public long CoinsFromGifts { get; set; }

    public long CoinsSpentOnForge { get; set; }
    public long HammersEarned { get; set; }
    public long HammersSpent { get; set; }
    public long WavesWon { get; set; }
    public long WavesLost { get; set; }
    public long BossesBeaten { get; set; }
    public int HighestZone { get; set; }

    /// <summary>The highest level reached, counted from 1 over the whole road.</summary>
    public int HighestLevel { get; set; }

    public long ForgeUpgradesBought { get; set; }

    /// <summary>The best item ever forged per owner and slot (higher tier wins, then higher level); null where none.</summary>
    public BestItem?[] BestItems { get; } = new BestItem?[ForgeBook.OWNERS * ForgeBook.TYPES];

    public long CoinsEarned => Sum(Sum(CoinsFromSales, CoinsFromEnemies), Sum(CoinsFromTimeAway, CoinsFromGifts));

    public static int BestIndex(int owner, int type) => owner * ForgeBook.TYPES + type;

    /// <summary>Keeps <paramref name="item"/> as the slot's best when it beats the one kept: a higher tier, or the same tier and a higher level.</summary>
    public bool OfferBest(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, int level)
    {
        if ((uint)owner >= ForgeBook.OWNERS || (uint)type >= ForgeBook.TYPES) return false;
        int i = BestIndex((int)owner, (int)type);
        var kept = BestItems[i];
        if (kept is { } k && (k.Tier > tier || (k.Tier == tier && k.Level >= level))) return false;
        BestItems[i] = new BestItem(owner, type, tier, variant, level);
        return true;
    }

    public void Clear()
    {
        PlayedSeconds = AwaySeconds = PlayedSecondsCollected = 0;
        Crafts = ItemsEquipped = ItemsSold = CoinsFromSales = CoinsFromEnemies = CoinsFromTimeAway = CoinsFromGifts = 0;
        CoinsSpentOnForge = HammersEarned = HammersSpent = WavesWon = WavesLost = BossesBeaten = ForgeUpgradesBought = 0;
        HighestZone = HighestLevel = 0;
        Array.Clear(CraftsPerTier);
        Array.Clear(BestItems);
    }

    public static long Sum(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : a + b;
}

/// <summary>One kept best item, by the numbers of its definition and its level.</summary>
public readonly record struct BestItem(ItemOwnerType Owner, ItemType Type, ItemTier Tier, ItemVariant Variant, int Level);

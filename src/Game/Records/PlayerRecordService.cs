/*
 * Counts play as it happens, turning game events into running totals in one statistics object and
 * one forge book. The constructor subscribes a handler per event and Dispose takes them off again.
 * Played time and battle progress arrive by direct calls instead, from the record clock on its
 * updates. LoadFromSave replaces both objects' contents with a save's, and WriteTo copies them
 * back out, so a load must come before the counting it should include. Totals grow through
 * PlayerStatistics.Sum, and coin or hammer amounts below zero count as zero.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Records;

/// <summary>
/// Keeps the player's record: the lifetime statistics and the forge book. Everything is counted
/// here, from the events the game raises; the pages only read it. Lives as long as the
/// application, so a rebuilt game scene (an import) goes on counting; the save loads and gathers it.
/// </summary>
public sealed class PlayerRecordService : IDisposable
{
    private readonly IGameEventBus _eventBus;
    private readonly IClock _clock;
    /// <summary>
    /// Held in fields so that Dispose hands the bus the same delegates the constructor subscribed.
    /// A new event needs its field, its Subscribe and its Unsubscribe together.
    /// </summary>
    private readonly Action<ItemCraftedEvent> _onCrafted;
    private readonly Action<CraftedItemEquippedEvent> _onEquipped;
    private readonly Action<ItemSoldEvent> _onSold;
    private readonly Action<EnemyDefeatedEvent> _onEnemy;
    private readonly Action<TimeAwayCollectedEvent> _onTimeAway;
    private readonly Action<ForgePaidEvent> _onForge;
    private readonly Action<StartingGrantEvent> _onGrant;
    private readonly Action<WaveEndedEvent> _onWave;

    public PlayerRecordService(IGameEventBus eventBus, IClock clock)
    {
        _eventBus = eventBus;
        _clock = clock;
        _onCrafted = OnCrafted;
        _onEquipped = OnEquipped;
        _onSold = OnSold;
        _onEnemy = OnEnemy;
        _onTimeAway = OnTimeAway;
        _onForge = OnForge;
        _onGrant = OnGrant;
        _onWave = OnWave;
        eventBus.Subscribe(_onCrafted);
        eventBus.Subscribe(_onEquipped);
        eventBus.Subscribe(_onSold);
        eventBus.Subscribe(_onEnemy);
        eventBus.Subscribe(_onTimeAway);
        eventBus.Subscribe(_onForge);
        eventBus.Subscribe(_onGrant);
        eventBus.Subscribe(_onWave);
    }

    public PlayerStatistics Statistics { get; } = new();

    /// <summary>
    /// Cleared and refilled but never replaced, so a page that subscribed to its Changed event
    /// stays connected through a reset or a load.
    /// </summary>
    public ForgeBook Book { get; } = new();

    /// <summary>Counts real seconds of play; what a reward pays for is counted apart when it is collected.</summary>
    public void AddPlayedSeconds(double seconds)
    {
        // NaN fails the first test and infinity the second; either one, once added, would spoil
        // the running total for good.
        if (seconds > 0 && double.IsFinite(seconds)) Statistics.PlayedSeconds += seconds;
    }

    /// <summary>Notes where the battle is: zone and the level counted from 1 over the whole road.</summary>
    public void ObserveProgress(int zone, int level)
    {
        // Both marks only rise, and independently: after zone 3, level 25, a report of zone 2,
        // level 26 leaves the zone at 3 and lifts the level to 26.
        if (zone > Statistics.HighestZone) Statistics.HighestZone = zone;
        if (level > Statistics.HighestLevel) Statistics.HighestLevel = level;
    }

    /// <summary>
    /// The statistics go first because clearing the book raises Changed, and a listener then finds
    /// both already empty.
    /// </summary>
    public void Reset()
    {
        Statistics.Clear();
        Book.Clear();
    }

    public void LoadFromSave(SaveData data)
    {
        Statistics.Clear();
        Book.Clear();
        var s = data.Statistics;
        var t = Statistics;
        t.PlayedSeconds = s.PlayedSeconds;
        t.AwaySeconds = s.AwaySeconds;
        t.PlayedSecondsCollected = s.PlayedSecondsCollected;
        t.Crafts = s.Crafts;
        // Stops at the shorter of the two lists, so a save with fewer tiers leaves the remaining
        // ones as Clear left them, and surplus entries are dropped.
        for (int i = 0; i < s.CraftsPerTier.Count && i < t.CraftsPerTier.Length; i++) t.CraftsPerTier[i] = Math.Max(s.CraftsPerTier[i], 0);
        t.ItemsEquipped = s.ItemsEquipped;
        t.ItemsSold = s.ItemsSold;
        t.CoinsFromSales = s.CoinsFromSales;
        t.CoinsFromEnemies = s.CoinsFromEnemies;
        t.CoinsFromTimeAway = s.CoinsFromTimeAway;
        t.CoinsFromGifts = s.CoinsFromGifts;
        t.CoinsSpentOnForge = s.CoinsSpentOnForge;
        t.HammersEarned = s.HammersEarned;
        t.HammersSpent = s.HammersSpent;
        t.WavesWon = s.WavesWon;
        t.WavesLost = s.WavesLost;
        t.BossesBeaten = s.BossesBeaten;
        // Clamped before the cast, which could otherwise wrap: a saved 3,000,000,000 becomes
        // 2,147,483,647, and a negative value becomes 0.
        t.HighestZone = (int)Math.Clamp(s.HighestZone, 0, int.MaxValue);
        t.HighestLevel = (int)Math.Clamp(s.HighestLevel, 0, int.MaxValue);
        t.ForgeUpgradesBought = s.ForgeUpgradesBought;
        // Each saved item is offered like a fresh craft rather than written straight into its
        // place.
        foreach (var best in s.BestItems)
            t.OfferBest((ItemOwnerType)best.Owner, (ItemType)best.Type, (ItemTier)best.Tier, (ItemVariant)best.Variant, best.Level);

        foreach (var line in data.ForgeBook)
        {
            // Variant 0 stands in for the whole line, since the loop below keeps the variant in
            // range itself. Without this check a bad owner, type or tier could index another
            // look's cell or run off the table.
            if (!ForgeBook.IsCell(line.Owner, line.Type, line.Tier, 0)) continue;
            for (int v = 0; v < ForgeBook.VARIANTS; v++)
            {
                int i = ForgeBook.Index(line.Owner, line.Type, line.Tier, v);
                // Two lines for one cell (an edited save) add up; the earlier first date wins.
                long count = PlayerStatistics.Sum(Book.Count(i), Math.Max(line.Counts[v], 0));
                long first = Book.FirstForgedTicks(i);
                long theirs = line.FirstForgedTicks[v];
                // A date of 0 means unknown and never beats a known one. Lines with counts 2 and 3
                // and dates 500 and 300 end as count 5, date 300.
                if (theirs > 0 && (first == 0 || theirs < first)) first = theirs;
                Book.Set(i, count, first);
            }
        }
        // Set raises nothing, so listeners hear once, after the last cell is in place, instead of
        // once per cell.
        Book.NotifyChanged();
    }

    /// <summary>Writes the record into a save being gathered.</summary>
    public void WriteTo(SaveData data)
    {
        var t = Statistics;
        // Filled in place: a record gathered for every save keeps its statistics and entries.
        var s = data.StatisticsToFill();
        // Only the saved figure loses its fraction; the running total keeps it, so frequent saves
        // don't shave time off a session.
        s.PlayedSeconds = WholeSeconds(t.PlayedSeconds);
        s.AwaySeconds = WholeSeconds(t.AwaySeconds);
        s.PlayedSecondsCollected = WholeSeconds(t.PlayedSecondsCollected);
        s.Crafts = t.Crafts;
        s.ItemsEquipped = t.ItemsEquipped;
        s.ItemsSold = t.ItemsSold;
        s.CoinsFromSales = t.CoinsFromSales;
        s.CoinsFromEnemies = t.CoinsFromEnemies;
        s.CoinsFromTimeAway = t.CoinsFromTimeAway;
        s.CoinsFromGifts = t.CoinsFromGifts;
        s.CoinsSpentOnForge = t.CoinsSpentOnForge;
        s.HammersEarned = t.HammersEarned;
        s.HammersSpent = t.HammersSpent;
        s.WavesWon = t.WavesWon;
        s.WavesLost = t.WavesLost;
        s.BossesBeaten = t.BossesBeaten;
        s.HighestZone = t.HighestZone;
        s.HighestLevel = t.HighestLevel;
        s.ForgeUpgradesBought = t.ForgeUpgradesBought;
        s.CraftsPerTier.Clear();
        s.CraftsPerTier.AddRange(t.CraftsPerTier);
        s.BestItems.Clear();
        var bestItems = t.BestItems;
        // Places without a best item are null and are left out, so the saved list can be shorter
        // than the array.
        for (int i = 0; i < bestItems.Length; i++)
            if (bestItems[i] is { } b)
                s.BestItems.Add(data.NewItem((int)b.Owner, (int)b.Type, (int)b.Tier, (int)b.Variant, b.Level));

        data.ForgeBook.Clear();
        for (int o = 0; o < ForgeBook.OWNERS; o++)
            for (int type = 0; type < ForgeBook.TYPES; type++)
                for (int tier = 0; tier < ForgeBook.TIERS; tier++)
                {
                    SavedBookEntry? line = null;
                    for (int v = 0; v < ForgeBook.VARIANTS; v++)
                    {
                        int i = ForgeBook.Index(o, type, tier, v);
                        if (!Book.IsForged(i)) continue;
                        // The line is made at the first forged variant, so a tier with none forged
                        // adds nothing to the save. One with only variant 2 forged gives a single
                        // line with that place filled.
                        line ??= data.NewBookLine(o, type, tier);
                        line.Counts[v] = Book.Count(i);
                        line.FirstForgedTicks[v] = Book.FirstForgedTicks(i);
                    }
                    if (line != null) data.ForgeBook.Add(line);
                }
    }

    public void Dispose()
    {
        _eventBus.Unsubscribe(_onCrafted);
        _eventBus.Unsubscribe(_onEquipped);
        _eventBus.Unsubscribe(_onSold);
        _eventBus.Unsubscribe(_onEnemy);
        _eventBus.Unsubscribe(_onTimeAway);
        _eventBus.Unsubscribe(_onForge);
        _eventBus.Unsubscribe(_onGrant);
        _eventBus.Unsubscribe(_onWave);
    }

    /// <summary>
    /// The negated test also sends NaN to 0. The upper bound is checked before the cast because a
    /// double that large doesn't fit a long; 59.9 gives 59.
    /// </summary>
    private static long WholeSeconds(double seconds) =>
        !(seconds > 0) ? 0 : seconds >= long.MaxValue ? long.MaxValue : (long)Math.Floor(seconds);

    private void OnCrafted(ItemCraftedEvent e)
    {
        var t = Statistics;
        var item = e.Item;
        t.Crafts = PlayerStatistics.Sum(t.Crafts, 1);
        int tier = (int)item.Tier;
        // The unsigned cast rejects negative tiers along with those past the end. Such a craft
        // still counts in Crafts, so the tiers may add up to less.
        if ((uint)tier < ForgeBook.TIERS) t.CraftsPerTier[tier] = PlayerStatistics.Sum(t.CraftsPerTier[tier], 1);
        t.HammersSpent = PlayerStatistics.Sum(t.HammersSpent, Math.Max(e.Hammers, 0));
        t.OfferBest(item.Owner, item.Type, item.Tier, item.Variant, item.Level);
        // Comes last because it raises Changed, when the statistics already include this craft.
        Book.Record(item, _clock.UtcNowTicks);
    }

    private void OnEquipped(CraftedItemEquippedEvent e)
    {
        var t = Statistics;
        t.ItemsEquipped = PlayerStatistics.Sum(t.ItemsEquipped, 1);
        // Filling an empty slot counts only as equipping. Replacing an item for 40 coins also adds
        // one sale and 40 coins from sales.
        if (e.Replaced == null) return;
        t.ItemsSold = PlayerStatistics.Sum(t.ItemsSold, 1);
        t.CoinsFromSales = PlayerStatistics.Sum(t.CoinsFromSales, Math.Max(e.Coins, 0));
    }

    private void OnSold(ItemSoldEvent e)
    {
        Statistics.ItemsSold = PlayerStatistics.Sum(Statistics.ItemsSold, 1);
        Statistics.CoinsFromSales = PlayerStatistics.Sum(Statistics.CoinsFromSales, Math.Max(e.Coins, 0));
    }

    private void OnEnemy(EnemyDefeatedEvent e)
    {
        Statistics.CoinsFromEnemies = PlayerStatistics.Sum(Statistics.CoinsFromEnemies, Math.Max(e.Coins, 0));
        if (e.IsBoss) Statistics.BossesBeaten = PlayerStatistics.Sum(Statistics.BossesBeaten, 1);
    }

    private void OnTimeAway(TimeAwayCollectedEvent e)
    {
        var t = Statistics;
        // The two durations are checked apart, so an unusable one doesn't cost the other or the
        // rewards.
        if (e.Seconds > 0 && double.IsFinite(e.Seconds)) t.AwaySeconds += e.Seconds;
        if (e.PlayedSeconds > 0 && double.IsFinite(e.PlayedSeconds)) t.PlayedSecondsCollected += e.PlayedSeconds;
        t.CoinsFromTimeAway = PlayerStatistics.Sum(t.CoinsFromTimeAway, Math.Max(e.Coins, 0));
        t.HammersEarned = PlayerStatistics.Sum(t.HammersEarned, Math.Max(e.Hammers, 0));
    }

    private void OnForge(ForgePaidEvent e)
    {
        Statistics.CoinsSpentOnForge = PlayerStatistics.Sum(Statistics.CoinsSpentOnForge, Math.Max(e.Coins, 0));
        // Every payment adds its coins, but only one that started an upgrade counts as an upgrade
        // bought.
        if (e.Started) Statistics.ForgeUpgradesBought = PlayerStatistics.Sum(Statistics.ForgeUpgradesBought, 1);
    }

    private void OnGrant(StartingGrantEvent e)
    {
        Statistics.CoinsFromGifts = PlayerStatistics.Sum(Statistics.CoinsFromGifts, Math.Max(e.Coins, 0));
        // Shares its hammer total with the time-away rewards, while the coins go to a total of
        // their own.
        Statistics.HammersEarned = PlayerStatistics.Sum(Statistics.HammersEarned, Math.Max(e.Hammers, 0));
    }

    private void OnWave(WaveEndedEvent e)
    {
        if (e.Won) Statistics.WavesWon = PlayerStatistics.Sum(Statistics.WavesWon, 1);
        else Statistics.WavesLost = PlayerStatistics.Sum(Statistics.WavesLost, 1);
    }
}

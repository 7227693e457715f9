/*
 * Drives a PlayerRecordService through a real event bus and a hand-moved clock, then reads its
 * statistics and forge book back. xUnit builds a new instance of the class for each test case, so
 * each one starts with an empty record and the clock at NOW. The tests raise events on the bus and
 * never tell the service to count them; the subscription made from its constructor argument does
 * that work. Played seconds and progress are the exceptions: they arrive by direct calls, in the
 * save round trip.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Records;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Tests.Game.Records;

/// <summary>The record counts from the events alone, and gives back what it was loaded with.</summary>
public sealed class PlayerRecordServiceTests
{
    /// <summary>
    /// The clock's starting ticks. The book test compares the first forged date with this exact
    /// value.
    /// </summary>
    private const long NOW = 638_712_000_000_000_000L;

    private readonly GameEventBus _bus = new(new CapturingLog());
    private readonly ManualTimeSource _time = new(NOW);
    private readonly PlayerRecordService _records;

    /// <summary>
    /// Field initialisers run before this body, so the service gets the very bus the tests raise on
    /// and a clock that _time can move.
    /// </summary>
    public PlayerRecordServiceTests() => _records = new PlayerRecordService(_bus, new FrameClock(_time));

    /// <summary>
    /// Builds the definition on the spot, so no item database is needed. The level defaults to 1
    /// for tests that don't look at it.
    /// </summary>
    private static ItemInstance Item(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant = ItemVariant.Variant1, int level = 1) =>
        new(new ItemDefinitionSO { Owner = owner, Type = type, Tier = tier, Variant = variant, ItemName = "Test" }, level);

    /// <summary>
    /// Static because the static Moves table uses it. Its Tier3 is why the crafts per tier row
    /// looks at index 2: the index is the tier less one.
    /// </summary>
    private static readonly ItemInstance Sword = Item(ItemOwnerType.Player, ItemType.Body, ItemTier.Tier3);

    // What is raised, which counter it moves, by how much.
    public static TheoryData<string, Action<IGameEventBus>, Func<PlayerStatistics, double>, double> Moves => new()
    {
        { "a craft", b => b.Raise(new ItemCraftedEvent(Sword, false, 1)), s => s.Crafts, 1 },
        { "a scripted tutorial craft", b => b.Raise(new ItemCraftedEvent(Sword, true, 1)), s => s.Crafts, 1 },
        { "a craft of tier 3", b => b.Raise(new ItemCraftedEvent(Sword, false, 1)), s => s.CraftsPerTier[2], 1 },
        { "the craft's hammer", b => b.Raise(new ItemCraftedEvent(Sword, false, 1)), s => s.HammersSpent, 1 },
        { "an equip into an empty slot", b => b.Raise(new CraftedItemEquippedEvent(Sword, null, 0)), s => s.ItemsEquipped, 1 },
        { "an empty slot sells nothing", b => b.Raise(new CraftedItemEquippedEvent(Sword, null, 0)), s => s.ItemsSold, 0 },
        { "an equip sells the old item", b => b.Raise(new CraftedItemEquippedEvent(Sword, Sword, 40)), s => s.ItemsSold, 1 },
        { "an equip pays for the old item", b => b.Raise(new CraftedItemEquippedEvent(Sword, Sword, 40)), s => s.CoinsFromSales, 40 },
        { "a sale", b => b.Raise(new ItemSoldEvent(Sword, 25)), s => s.ItemsSold, 1 },
        { "a sale's coins", b => b.Raise(new ItemSoldEvent(Sword, 25)), s => s.CoinsFromSales, 25 },
        { "an enemy's coins", b => b.Raise(new EnemyDefeatedEvent(7, false)), s => s.CoinsFromEnemies, 7 },
        { "an enemy is no boss", b => b.Raise(new EnemyDefeatedEvent(7, false)), s => s.BossesBeaten, 0 },
        { "a boss", b => b.Raise(new EnemyDefeatedEvent(90, true)), s => s.BossesBeaten, 1 },
        { "time away", b => b.Raise(new TimeAwayCollectedEvent(3600, 500, 12)), s => s.AwaySeconds, 3600 },
        { "time away's coins", b => b.Raise(new TimeAwayCollectedEvent(3600, 500, 12)), s => s.CoinsFromTimeAway, 500 },
        { "time away's hammers", b => b.Raise(new TimeAwayCollectedEvent(3600, 500, 12)), s => s.HammersEarned, 12 },
        { "time away counts nothing played", b => b.Raise(new TimeAwayCollectedEvent(3600, 500, 12)), s => s.PlayedSecondsCollected, 0 },
        { "a reward's played time", b => b.Raise(new TimeAwayCollectedEvent(0, 170, 22, 170)), s => s.PlayedSecondsCollected, 170 },
        { "a reward's played time is collected time", b => b.Raise(new TimeAwayCollectedEvent(600, 710, 22, 170)), s => s.CollectedSeconds, 770 },
        { "a forge part paid", b => b.Raise(new ForgePaidEvent(300, false)), s => s.CoinsSpentOnForge, 300 },
        { "a forge part is no upgrade", b => b.Raise(new ForgePaidEvent(300, false)), s => s.ForgeUpgradesBought, 0 },
        { "a forge upgrade bought", b => b.Raise(new ForgePaidEvent(300, true)), s => s.ForgeUpgradesBought, 1 },
        { "the start grant's coins", b => b.Raise(new StartingGrantEvent(50, 10)), s => s.CoinsFromGifts, 50 },
        { "the start grant's hammers", b => b.Raise(new StartingGrantEvent(50, 10)), s => s.HammersEarned, 10 },
        { "a won wave", b => b.Raise(new WaveEndedEvent(true)), s => s.WavesWon, 1 },
        { "a lost wave", b => b.Raise(new WaveEndedEvent(false)), s => s.WavesLost, 1 },
        { "a negative payment moves nothing", b => b.Raise(new ItemSoldEvent(Sword, -5)), s => s.CoinsFromSales, 0 },
    };

    /// <summary>
    /// Each row carries its own event and its own way to read a counter, so a new counter needs a
    /// new row and no new test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_event_moves_its_counter(string what, Action<IGameEventBus> raise, Func<PlayerStatistics, double> counter, double by)
    {
        double before = counter(_records.Statistics);
        // Raised twice to tell adding from assigning: a sale of 25 must move the counter by 50,
        // and a counter that was merely set would show 25. Rows that expect 0 must stay at 0 both
        // times.
        raise(_bus);
        raise(_bus);
        // Exact comparison of doubles holds here because the amounts are whole numbers. The row's
        // name is passed along so that a failure says which counter it was.
        Assert.True(by * 2 == counter(_records.Statistics) - before, what);
    }

    // kept tier, kept level, offered tier, offered level, whether the offer wins
    [Theory]
    [InlineData(3, 10, 4, 1, true)]   // a higher tier wins whatever its level
    [InlineData(3, 10, 3, 11, true)]  // the same tier: the higher level wins
    [InlineData(3, 10, 3, 10, false)] // a tie keeps the first
    [InlineData(3, 10, 2, 99, false)] // a lower tier never wins
    public void The_best_item_per_slot_is_the_highest_tier_then_the_highest_level(int keptTier, int keptLevel, int tier, int level, bool wins)
    {
        // The order matters: the kept item comes first and the offer second. They differ in look
        // so that the winner can be recognised afterwards.
        _bus.Raise(new ItemCraftedEvent(Item(ItemOwnerType.Dino, ItemType.Head, (ItemTier)keptTier, ItemVariant.Variant1, keptLevel), false, 1));
        _bus.Raise(new ItemCraftedEvent(Item(ItemOwnerType.Dino, ItemType.Head, (ItemTier)tier, ItemVariant.Variant2, level), false, 1));
        // Another slot is kept apart.
        _bus.Raise(new ItemCraftedEvent(Item(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier10, ItemVariant.Variant5, 100), false, 1));

        // The index depends on owner and slot alone, not on tier or look. The Body item above is
        // Tier10 at level 100 and would show up here if slots were mixed. A slot without a best
        // item is null, so this read fails if neither craft was recorded.
        var best = _records.Statistics.BestItems[PlayerStatistics.BestIndex((int)ItemOwnerType.Dino, (int)ItemType.Head)]!.Value;
        Assert.Equal(wins ? (ItemTier)tier : (ItemTier)keptTier, best.Tier);
        Assert.Equal(wins ? level : keptLevel, best.Level);
        // In the tie row (3, 10 against 3, 10) tier and level are equal on both sides, so only the
        // look shows that the first item stayed.
        Assert.Equal(wins ? ItemVariant.Variant2 : ItemVariant.Variant1, best.Variant);
    }

    [Fact]
    public void The_book_counts_each_look_and_keeps_the_date_it_was_first_forged()
    {
        var bow = Item(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant4);
        _bus.Raise(new ItemCraftedEvent(bow, false, 1));
        // Three days pass between the crafts, so a date overwritten by the second craft would no
        // longer equal NOW.
        _time.Advance(TimeSpan.FromDays(3).TotalSeconds);
        _bus.Raise(new ItemCraftedEvent(bow, false, 1));

        int cell = ForgeBook.Index(ItemOwnerType.Player, ItemType.ShootWeapon, ItemTier.Tier2, ItemVariant.Variant4);
        Assert.Equal(2, _records.Book.Count(cell));
        Assert.Equal(NOW, _records.Book.FirstForgedTicks(cell));
        // The neighbouring cell must stay untouched, which shows that the two crafts went to one
        // cell.
        Assert.False(_records.Book.IsForged(cell + 1));
    }

    [Fact]
    public void What_is_written_into_a_save_loads_back_the_same_and_a_reset_forgets_it()
    {
        _records.AddPlayedSeconds(5400.75);
        // The second observation is lower in both figures, so zone 3 and level 24 must survive it.
        _records.ObserveProgress(zone: 3, level: 24);
        _records.ObserveProgress(zone: 2, level: 12);
        _bus.Raise(new TimeAwayCollectedEvent(7200, 900, 30, 95.5));
        _bus.Raise(new ItemCraftedEvent(Item(ItemOwnerType.Mammoth, ItemType.MeleeWeapon, ItemTier.Tier7, ItemVariant.Variant3, 42), false, 1));
        _bus.Raise(new ItemCraftedEvent(Item(ItemOwnerType.Player, ItemType.Regen, ItemTier.Tier1, ItemVariant.Variant5, 2), true, 1));
        var saved = new SaveData();
        _records.WriteTo(saved);
        string text = SaveDataJson.Write(saved);

        // A separate bus keeps the events raised above away from this service; what it knows can
        // only come from the loaded text.
        var other = new PlayerRecordService(new GameEventBus(new CapturingLog()), new FrameClock(_time));
        other.LoadFromSave(SaveDataJson.Read(text));
        var again = new SaveData();
        other.WriteTo(again);

        // Comparing the whole text covers each key the save writes, including ones added later,
        // without naming them.
        Assert.Equal(text, SaveDataJson.Write(again));
        // The save keeps whole seconds: 5400.75 comes back as 5400 and the reward's 95.5 as 95.
        Assert.Equal(5400, other.Statistics.PlayedSeconds);
        Assert.Equal(95, other.Statistics.PlayedSecondsCollected);
        Assert.Equal(3, other.Statistics.HighestZone);
        Assert.Equal(24, other.Statistics.HighestLevel);
        // The two crafts differ in owner, slot and tier, so they take one line each.
        Assert.Equal(2, saved.ForgeBook.Count);

        other.Reset();
        var empty = new SaveData();
        other.WriteTo(empty);
        var fresh = new SaveData();
        // A service that never heard an event is the measure for a reset, so no counter has to be
        // listed here.
        new PlayerRecordService(new GameEventBus(new CapturingLog()), new FrameClock(_time)).WriteTo(fresh);
        Assert.Equal(SaveDataJson.Write(fresh), SaveDataJson.Write(empty));
    }
}

/*
 * Feeds written-out JSON to SaveDataJson, hands the result to a new PlayerRecordService and checks
 * both the data and the warnings. Damage is corrected while reading: a bad value yields a warning
 * and a usable replacement, so the service is loaded with corrected data. Most cases extend
 * OLD_SAVE by dropping its closing brace, adding record keys and closing it again. The last test
 * goes the other way and writes the largest record it can build, to hold it against the size
 * budget.
 */
using System.Text;
using AnvilRider.Game.Records;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Tests.Game.Records;

/// <summary>The record's place in the save: after the old keys, absent in old saves, corrected when damaged.</summary>
public sealed class RecordSaveTests
{
    // A save from before the record, as an older game wrote it.
    private const string OLD_SAVE =
        "{\"Coins\":812,\"Hammers\":3,\"TierLevel\":4,\"TierUpgradeProgress\":0,\"TierUpgradeRemainingSeconds\":0," +
        "\"IsTierUpgradeInProgress\":false,\"LastPlayTimeTicks\":638712000000000000,\"Inventory\":[{\"Owner\":0,\"Type\":1,\"Tier\":2,\"Variant\":0,\"Level\":9}]," +
        "\"SlotLevels\":[],\"ItemLevelBiases\":[],\"LevelIdForConfigs\":3,\"ViewSubLevel\":3,\"TotalSubLevel\":12,\"GlobalLevel\":2,\"CurrentWaveIndex\":1," +
        "\"TutorialStepIndex\":5,\"LabUnlockNotified\":true,\"TutorialCraftStep\":3,\"OfflineEarningStartTicks\":638712000000000000," +
        "\"PendingAccumulatedSeconds\":12.5}";

    /// <summary>
    /// The clock stands at 0 and the bus stays silent here: these tests load the record or set it
    /// directly.
    /// </summary>
    private static PlayerRecordService NewRecords() => new(new AnvilRider.Game.Game.GameEventBus(new CapturingLog()), new FrameClock(new ManualTimeSource(0)));

    [Fact]
    public void An_old_save_loads_with_every_count_zero_and_an_empty_book_and_writes_its_old_keys_unchanged_in_front()
    {
        var warnings = new List<string>();
        var data = SaveDataJson.Read(OLD_SAVE, warnings);
        var records = NewRecords();
        // A count set beforehand shows that loading replaces what is there and does not add to it.
        records.Statistics.Crafts = 99;
        records.LoadFromSave(data);

        Assert.Empty(warnings);
        Assert.Equal(0, records.Statistics.Crafts);
        Assert.Equal(0, records.Statistics.PlayedSeconds);
        Assert.All(records.Statistics.BestItems, b => Assert.Null(b));
        for (int i = 0; i < ForgeBook.CELLS; i++) Assert.False(records.Book.IsForged(i));
        string written = SaveDataJson.Write(data);
        // Without its closing brace the old text must be the exact start of the new one, so the
        // order, names and number format of the old keys are all fixed by this. The statistics are
        // written even though the text that was read had none.
        Assert.StartsWith(OLD_SAVE[..^1] + ",\"Statistics\":{", written);
    }

    [Fact]
    public void A_record_from_before_the_played_time_of_rewards_was_kept_loads_its_counts_with_that_time_zero()
    {
        var warnings = new List<string>();
        // The first of the two closing braces ends the statistics, the second the save.
        var data = SaveDataJson.Read(OLD_SAVE[..^1] + ",\"Statistics\":{\"PlayedSeconds\":600,\"AwaySeconds\":3600,\"CoinsFromTimeAway\":3240}}", warnings);
        var records = NewRecords();
        records.LoadFromSave(data);

        Assert.Empty(warnings);
        Assert.Equal((600, 3600, 0), (records.Statistics.PlayedSeconds, records.Statistics.AwaySeconds, records.Statistics.PlayedSecondsCollected));
        // Collected time is time away plus the played time of rewards, here 3600 + 0.
        Assert.Equal(3600, records.Statistics.CollectedSeconds);
        Assert.Equal(3240, records.Statistics.CoinsFromTimeAway);
    }

    // A damaged record and what must be said about it; the rest of the save is kept whatever it is.
    [Theory]
    [InlineData("\"Statistics\":[1,2]", "'Statistics' is a JSON array")]
    [InlineData("\"Statistics\":{\"Crafts\":\"many\",\"WavesWon\":7}", "'Statistics.Crafts' holds \"many\"")]
    [InlineData("\"Statistics\":{\"Crafts\":-4,\"WavesWon\":7}", "'Statistics.Crafts' holds -4")]
    [InlineData("\"Statistics\":{\"CraftsPerTier\":{\"a\":1},\"WavesWon\":7}", "'Statistics.CraftsPerTier' holds")]
    [InlineData("\"Statistics\":{\"BestItems\":[{\"Owner\":9,\"Type\":0,\"Tier\":0,\"Variant\":0,\"Level\":1}],\"WavesWon\":7}", "'Statistics.BestItems[0]' names no item")]
    [InlineData("\"ForgeBook\":\"lost\"", "'ForgeBook' is a JSON string")]
    [InlineData("\"ForgeBook\":[{\"Owner\":0,\"Type\":7,\"Tier\":0,\"Counts\":[1,0,0,0,0]}]", "'ForgeBook[0]' names no owner, slot and tier")]
    [InlineData("\"ForgeBook\":[{\"Owner\":0,\"Type\":1,\"Tier\":0,\"Counts\":[1,2]}]", "'ForgeBook[0].Counts' holds 2 numbers")]
    [InlineData("\"ForgeBook\":[{\"Owner\":0,\"Type\":1,\"Tier\":0,\"Counts\":[1,1,1,1,1,1]}]", "'ForgeBook[0].Counts' holds more than 5")]
    [InlineData("\"ForgeBook\":[7,{\"Owner\":0,\"Type\":1,\"Tier\":0,\"Counts\":[1.6,0,0,0,0]}]", "'ForgeBook[0]' is a JSON number")]
    public void A_damaged_record_is_corrected_with_a_warning_and_the_rest_of_the_save_is_kept(string damaged, string warning)
    {
        var warnings = new List<string>();
        var data = SaveDataJson.Read(OLD_SAVE[..^1] + "," + damaged + "}", warnings);

        // Only part of one warning is compared, so further warnings and a changed ending of the
        // message are allowed.
        Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        // These three values come from OLD_SAVE, in front of the damage, and must not be touched
        // by it.
        Assert.Equal(812, data.Coins);
        Assert.Equal(9, Assert.Single(data.Inventory).Level);
        Assert.Equal(12.5f, data.PendingAccumulatedSeconds);
        // WavesWon stands after the damaged key in the same object, so the 7 shows that reading
        // went on past it.
        if (damaged.Contains("WavesWon")) Assert.Equal(7, data.Statistics.WavesWon);
        // What the reader kept loads and writes again without a further warning.
        var records = NewRecords();
        records.LoadFromSave(data);
        var again = new List<string>();
        // Reading back what was written shows that the corrected values are themselves valid, so a
        // player is warned once and not at each start.
        SaveDataJson.Read(SaveDataJson.Write(data), again);
        Assert.Empty(again);
    }

    [Fact]
    public void A_book_line_whose_counts_are_corrected_keeps_what_can_be_read()
    {
        var warnings = new List<string>();
        // Of the five counts, 1.6 is not whole and -3 is below zero; the others are fine. The
        // dates belong to the counts by position.
        var data = SaveDataJson.Read("{\"ForgeBook\":[{\"Owner\":2,\"Type\":2,\"Tier\":9,\"Counts\":[1.6,-3,4,0,0],\"FirstForgedTicks\":[5,6,7,0,0]}]}", warnings);
        var records = NewRecords();
        records.LoadFromSave(data);

        // One warning each for 1.6 and -3. Dropping the date of the second look adds none.
        Assert.Equal(2, warnings.Count);
        // 1.6 is rounded to 2 and not cut to 1.
        Assert.Equal(2, records.Book.Count(ForgeBook.Index(2, 2, 9, 0)));
        Assert.False(records.Book.IsForged(ForgeBook.Index(2, 2, 9, 1)));
        // The second look has no count left, so its date, 6, goes as well. The third keeps both
        // its 4 and its 7.
        Assert.Equal(0, records.Book.FirstForgedTicks(ForgeBook.Index(2, 2, 9, 1)));
        Assert.Equal(7, records.Book.FirstForgedTicks(ForgeBook.Index(2, 2, 9, 2)));
    }

    [Fact]
    public void A_save_with_every_look_forged_and_large_counts_stays_within_the_size_budget()
    {
        var records = NewRecords();
        // Large values are chosen for their length in the text, since the budget is about bytes.
        var full = new SaveData { Coins = int.MaxValue, Hammers = int.MaxValue, LastPlayTimeTicks = 638_712_345_678_901_234L };
        // Every cell the numbering allows (more than the shipped items hold), each forged millions of times.
        for (int i = 0; i < ForgeBook.CELLS; i++) records.Book.Set(i, 9_999_999, 638_712_345_678_901_234L + i);
        var s = records.Statistics;
        s.PlayedSeconds = s.AwaySeconds = 1e12;
        // long.MaxValue has 19 digits, the longest a count that is not negative can get.
        s.Crafts = s.ItemsEquipped = s.ItemsSold = s.CoinsFromSales = s.CoinsFromEnemies = s.CoinsFromTimeAway = long.MaxValue;
        s.CoinsSpentOnForge = s.HammersEarned = s.HammersSpent = s.WavesWon = s.WavesLost = s.BossesBeaten = s.ForgeUpgradesBought = long.MaxValue;
        for (int t = 0; t < 10; t++) s.CraftsPerTier[t] = long.MaxValue;
        // Three owners by six slots make 18 pairs. Each gets a best item, a worn item, a slot
        // level and ten biases, 180 biases in all.
        for (int o = 0; o < 3; o++)
            for (int t = 0; t < 6; t++)
            {
                s.OfferBest((AnvilRider.Game.Items.ItemOwnerType)o, (AnvilRider.Game.Items.ItemType)t, AnvilRider.Game.Items.ItemTier.Tier10, AnvilRider.Game.Items.ItemVariant.Variant5, 100);
                full.Inventory.Add(new SavedItemData { Owner = o, Type = t, Tier = 9, Variant = 4, Level = 100 });
                full.SlotLevels.Add(new SavedSlotLevelData { Owner = o, Type = t, Level = 100 });
                for (int tier = 0; tier < 10; tier++) full.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = o, Type = t, Tier = tier, Bias = 1.2345678f });
            }
        // Adds the record to the save that already holds the full inventory, so both count towards
        // the size.
        records.WriteTo(full);

        // Counted as UTF-8 bytes, because a string's length would count a character of several
        // bytes as one.
        int bytes = Encoding.UTF8.GetByteCount(SaveDataJson.Write(full));

        Assert.True(bytes <= SaveDataJson.SIZE_BUDGET_BYTES, $"A full save takes {bytes} bytes, over the budget of {SaveDataJson.SIZE_BUDGET_BYTES}.");
    }
}

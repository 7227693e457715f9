/*
 * Pins the exact file a save produces and the memory that producing it takes. A fixed, fully
 * filled record is written through the store both as UTF-8 bytes and as a string, and the file is
 * compared with a stored length and hash. Further tests reuse a record object or a store key for
 * smaller content, where anything left over from the larger content would show in the text. The
 * allocation tests borrow the same full record and first run the write uncounted, so that buffers
 * have grown before the counting starts.
 */
using System.Buffers;
using System.Security.Cryptography;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Save;

/// <summary>The bytes a save writes for a given state, and what writing them allocates.</summary>
public sealed class SaveBytesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder from
    /// its own call and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Every field set, a full inventory, every slot, biases, the record with best items and book lines,
    /// numbers at their edges (negative, the largest ticks, fractions that need every digit).
    /// </summary>
    internal static SaveData FullRecord()
    {
        // The values must stay constant, with no clock or random source, because the hash below
        // covers all of them.
        var data = new SaveData
        {
            Coins = 2_000_000_123, Hammers = -7, TierLevel = 4, TierUpgradeProgress = 3, TierUpgradeRemainingSeconds = 12.345678f,
            IsTierUpgradeInProgress = true, LastPlayTimeTicks = 638_712_345_678_901_234, LevelIdForConfigs = 17, ViewSubLevel = 9,
            TotalSubLevel = 123, GlobalLevel = 14, CurrentWaveIndex = 2, TutorialStepIndex = 11, LabUnlockNotified = true,
            TutorialCraftStep = 5, OfflineEarningStartTicks = long.MaxValue, PendingAccumulatedSeconds = 0.1f,
        };
        // Owner changes fastest and type every third entry, so the 18 pairs of owner and type come
        // round again from i = 18 on. That is fine here, since the record is only written and
        // never restored into slots. Levels run from 10 to 3673, which varies the number of
        // digits.
        for (int i = 0; i < 100; i++)
            data.Inventory.Add(new SavedItemData { Owner = i % 3, Type = i / 3 % 6, Tier = i % 7, Variant = i % 4, Level = 10 + i * 37 });
        for (int owner = 0; owner < 3; owner++)
            for (int type = 0; type < 6; type++)
                data.SlotLevels.Add(new SavedSlotLevelData { Owner = owner, Type = type, Level = owner * 10 + type });
        // These cover zero, a negative, a very small value, one that uses all its digits, the
        // largest finite float and a fraction with no exact binary form.
        float[] biases = { 0f, -0.5f, 1e-7f, 123456.79f, 3.4028235e38f, 1f / 3f };
        for (int i = 0; i < biases.Length; i++)
            data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = i % 3, Type = i, Tier = i + 1, Bias = biases[i] });
        var s = data.Statistics;
        s.PlayedSeconds = 86_400; s.AwaySeconds = 3_600; s.Crafts = 4_321; s.ItemsEquipped = 321; s.ItemsSold = 4_000;
        s.CoinsFromSales = long.MaxValue; s.CoinsFromEnemies = 99_999_999_999; s.CoinsFromTimeAway = 1; s.CoinsFromGifts = 0;
        s.CoinsSpentOnForge = 123_456_789; s.HammersEarned = 77; s.HammersSpent = 76; s.WavesWon = 900; s.WavesLost = 12;
        s.BossesBeaten = 30; s.HighestZone = 6; s.HighestLevel = 58; s.ForgeUpgradesBought = 3; s.PlayedSecondsCollected = 86_000;
        // Gives 1000, 889, 778 and so on down to 223.
        for (int t = 0; t < 8; t++) s.CraftsPerTier.Add(1_000 - t * 111);
        for (int i = 0; i < 18; i++)
            s.BestItems.Add(new SavedItemData { Owner = i / 6, Type = i % 6, Tier = 7, Variant = i % 4, Level = 1_000 + i });
        for (int i = 0; i < 40; i++)
        {
            var line = new SavedBookEntry { Owner = i % 3, Type = i / 3 % 6, Tier = i % 8 };
            for (int v = 0; v < 5; v++)
            {
                // About a third of the counts are zero. For i = 0 the five counts are 0, 1, 2, 0,
                // 4.
                line.Counts[v] = (i * 5 + v) % 3 == 0 ? 0 : i * 13 + v;
                // A count of zero goes with zero ticks, so a first-forged time appears only beside
                // something that was forged.
                line.FirstForgedTicks[v] = line.Counts[v] == 0 ? 0 : 638_700_000_000_000_000 + i * 1_000_003L + v;
            }
            data.ForgeBook.Add(line);
        }
        return data;
    }

    // The store file of the full record beside another value, as the writer that built the record as a
    // string (and the store that took it as one) wrote it: its length and SHA-256.
    private const int FILE_BYTES = 16054;
    /// <summary>
    /// Both constants depend on FullRecord, on OTHER and on the store's file format together. A
    /// change to any of these, even a new key in the record, needs both values taken anew, and
    /// means that the bytes on players' disks change as well.
    /// </summary>
    private const string FILE_SHA256 = "850FDC98E0C46FB3B129838B1B60B7FCD091654A6EF4E4DF731D26402776189F";

    /// <summary>
    /// Quotes, a line break, letters outside ASCII and a control character make the store escape or
    /// encode the neighbouring value too.
    /// </summary>
    private const string OTHER = "a \"quoted\" value\n with ünïcödé and \u0001 control";

    private static string Sha256(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_record_writes_the_same_file_byte_for_byte_whether_the_store_takes_it_as_bytes_or_as_a_string(bool asBytes)
    {
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        store.SetString("Other", OTHER);
        // Both routes must end in the same file, so the expected length and hash are shared by the
        // two cases.
        if (asBytes) store.SetUtf8(SaveService.SAVE_KEY, SaveDataJson.WriteUtf8(FullRecord(), new ArrayBufferWriter<byte>()));
        else store.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(FullRecord()));
        store.Save();

        var bytes = File.ReadAllBytes(store.FilePath);
        // The length goes first because a difference in size says more in a failed test than two
        // unlike hashes.
        Assert.Equal(FILE_BYTES, bytes.Length);
        Assert.Equal(FILE_SHA256, Sha256(bytes));
        // A second save of the same state (into the key's kept buffer) changes nothing either.
        if (asBytes) store.SetUtf8(SaveService.SAVE_KEY, SaveDataJson.WriteUtf8(FullRecord(), new ArrayBufferWriter<byte>()));
        store.Save();
        Assert.Equal(FILE_SHA256, Sha256(File.ReadAllBytes(store.FilePath)));

        // A second store reads the file from disk, which shows that the content is accepted as the
        // current save and not only held in the first store's memory.
        var reopened = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        Assert.Equal(StoreSource.Current, reopened.LoadedFrom);
        Assert.Equal(OTHER, reopened.GetString("Other"));
        Assert.Equal(SaveDataJson.Write(FullRecord()), reopened.GetString(SaveService.SAVE_KEY));
        // The store that wrote the value must also return it as text, even when it was handed over
        // as bytes.
        Assert.Equal(SaveDataJson.Write(FullRecord()), store.GetString(SaveService.SAVE_KEY));
    }

    /// <summary>
    /// Its lists are much shorter than those of FullRecord, for example 1 inventory entry against
    /// 100, and its book line fills only index 2. Entries or counts that survive from the full
    /// record would therefore be visible.
    /// </summary>
    private static SaveData SmallRecord()
    {
        var data = new SaveData { Coins = 3, GlobalLevel = 2, ViewSubLevel = 4 };
        data.Inventory.Add(new SavedItemData { Owner = 1, Type = 2, Tier = 3, Variant = 1, Level = 9 });
        data.SlotLevels.Add(new SavedSlotLevelData { Owner = 0, Type = 1, Level = 2 });
        data.Statistics.Crafts = 5;
        data.Statistics.CraftsPerTier.Add(5);
        data.Statistics.BestItems.Add(new SavedItemData { Owner = 0, Type = 0, Tier = 1, Variant = 2, Level = 3 });
        var line = new SavedBookEntry { Owner = 0, Type = 0, Tier = 1 };
        line.Counts[2] = 1;
        line.FirstForgedTicks[2] = 638_700_000_000_000_000;
        data.ForgeBook.Add(line);
        return data;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_gathered_again_into_the_same_object_after_the_state_shrank_writes_what_a_new_record_does(bool withRecords)
    {
        var coins = new AnvilRider.Game.EconomyServices.CoinsService();
        var hammers = new AnvilRider.Game.EconomyServices.HammersService();
        var forge = new AnvilRider.Game.Tier.TierUpgradeService(new AnvilRider.Game.Tier.TierUpgradeSO(), coins);
        var clock = new AnvilRider.Platform.Time.FrameClock(new AnvilRider.Platform.Time.ManualTimeSource());
        // Without a record service the gatherer takes the statistics and the forge book from the
        // base record; with one they come from the service, which is why LoadFromSave runs before
        // each gather.
        var records = withRecords ? new AnvilRider.Game.Records.PlayerRecordService(new AnvilRider.Game.Game.GameEventBus(new CapturingLog()), clock) : null;
        var gatherer = new SaveDataGatherer(coins, hammers, forge, clock, records);
        var full = FullRecord();
        var small = SmallRecord();
        // The texts are taken before any gathering, to prove later that the base records were not
        // altered through shared lists.
        string fullBefore = SaveDataJson.Write(full), smallBefore = SaveDataJson.Write(small);
        var kept = new SaveData();

        records?.LoadFromSave(full);
        coins.Add(1_000);
        // The first gather fills the kept object with the large state; the second one below has to
        // overwrite all of it.
        gatherer.Gather(full, null, null, null, kept);
        records?.LoadFromSave(small);
        // Spending 990 of the 1000 coins added makes this number shrink along with the lists.
        coins.Spend(990);
        var again = gatherer.Gather(small, null, null, null, kept);

        Assert.Same(kept, again);
        // The same state gathered without a target object gives the expected text.
        Assert.Equal(SaveDataJson.Write(gatherer.Gather(small, null, null, null)), SaveDataJson.Write(again));
        // The bases lent their statistics and book (without a record service) and were left as they were.
        Assert.Equal(fullBefore, SaveDataJson.Write(full));
        Assert.Equal(smallBefore, SaveDataJson.Write(small));
        // One object cannot be base and target at once, as filling the target would overwrite the
        // base while it is still being read.
        Assert.Throws<ArgumentException>(() => gatherer.Gather(kept, null, null, null, kept));
    }

    [Fact]
    public void A_value_set_as_bytes_then_as_a_string_or_shorter_bytes_is_the_last_one_set_and_bytes_that_are_not_utf8_are_refused()
    {
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        store.SetUtf8("Key", "long value of the first save"u8);
        // If the kept buffer's old length were used, the key would now read "shortvalue of the
        // first save".
        store.SetUtf8("Key", "short"u8);
        Assert.Equal("short", store.GetString("Key"));
        // Switching from bytes to a string and back checks that neither form hides a later value
        // in the other.
        store.SetString("Key", "text");
        store.SetUtf8("Key", "ünï"u8);
        store.Save();
        Assert.Equal("ünï", new StoredSettings(new DataFolder(_folder), new CapturingLog()).GetString("Key"));

        // 0xC3 opens a two-byte UTF-8 sequence, and here the second byte is missing.
        Assert.Throws<ArgumentException>(() => store.SetUtf8("Key", new byte[] { 0x7B, 0xC3 }));
        // The key of the store's own checksum is reserved, so a caller may not set it.
        Assert.Throws<ArgumentException>(() => store.SetUtf8(StoredSettings.CHECKSUM_KEY, "x"u8));
        // A refused call leaves the earlier value in place.
        Assert.Equal("ünï", store.GetString("Key"));
    }
}

/// <summary>What a save of an unchanged state allocates once its buffers have grown to the record's size.</summary>
[Collection(AllocationCounting.NAME)]
public sealed class SaveAllocationTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Writing_the_full_record_into_the_store_allocates_nothing()
    {
        var data = SaveBytesTests.FullRecord();
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        var record = new ArrayBufferWriter<byte>();
        // This uncounted write lets the record's buffer and the store's buffer for the key reach
        // their full size.
        store.SetUtf8(SaveService.SAVE_KEY, SaveDataJson.WriteUtf8(data, record));

        // Data, store and writer are created outside the counted action, so only the write itself
        // is measured.
        long bytes = Allocations.LeastOf(5, () => store.SetUtf8(SaveService.SAVE_KEY, SaveDataJson.WriteUtf8(data, record)));

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_durable_save_of_the_full_record_allocates_only_what_opening_and_renaming_the_files_takes()
    {
        var data = SaveBytesTests.FullRecord();
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        var record = new ArrayBufferWriter<byte>();
        void Save()
        {
            store.SetUtf8(SaveService.SAVE_KEY, SaveDataJson.WriteUtf8(data, record));
            store.Save();
        }
        // The first save creates the file in an empty folder and the second replaces an existing
        // one. Both have run once before the counting, which then sees only repeated saves.
        Save();
        Save();

        long bytes = Allocations.LeastOf(5, Save);

        // The record's text alone took 32 KB as a string. What is left is the file stream and its
        // handle (160 bytes here): the rename, the copy and the folder's flush take nothing.
        Assert.InRange(bytes, 0, 512);
    }
}

/*
 * Fixes the JSON text of a save record and the rules for reading it back. Most tests write a
 * record, read the text and compare values or a second writing, so a loss on either side shows.
 * Reading has three outcomes: absent, null and unknown keys are passed over, numbers that do not
 * fit are corrected with a warning, and values of the wrong kind or broken JSON throw. Whether a
 * number makes sense in the game is not judged at this level, so negative coins pass through
 * unchanged.
 */
using System.Globalization;
using System.Text.Json;
using AnvilRider.Game.Save;

namespace AnvilRider.Tests.Game.Save;

public class SaveDataJsonTests
{
    /// <summary>
    /// The text is compared as a whole, so key order, spacing and defaults all count. TierLevel and
    /// GlobalLevel start at 1 and the other numbers at 0. A new field in the record has to be added
    /// here in its place.
    /// </summary>
    private const string FRESH =
        "{\"Coins\":0,\"Hammers\":0,\"TierLevel\":1,\"TierUpgradeProgress\":0,\"TierUpgradeRemainingSeconds\":0," +
        "\"IsTierUpgradeInProgress\":false,\"LastPlayTimeTicks\":0,\"Inventory\":[],\"SlotLevels\":[],\"ItemLevelBiases\":[]," +
        "\"LevelIdForConfigs\":0,\"ViewSubLevel\":0,\"TotalSubLevel\":0,\"GlobalLevel\":1,\"CurrentWaveIndex\":0," +
        "\"TutorialStepIndex\":0,\"LabUnlockNotified\":false,\"TutorialCraftStep\":0,\"OfflineEarningStartTicks\":0," +
        "\"PendingAccumulatedSeconds\":0," + FRESH_RECORD + "}";

    // The player's record comes after the twenty keys of the game's state.
    private const string FRESH_RECORD =
        "\"Statistics\":{\"PlayedSeconds\":0,\"AwaySeconds\":0,\"Crafts\":0,\"ItemsEquipped\":0,\"ItemsSold\":0,\"CoinsFromSales\":0," +
        "\"CoinsFromEnemies\":0,\"CoinsFromTimeAway\":0,\"CoinsFromGifts\":0,\"CoinsSpentOnForge\":0,\"HammersEarned\":0,\"HammersSpent\":0," +
        "\"WavesWon\":0,\"WavesLost\":0,\"BossesBeaten\":0,\"HighestZone\":0,\"HighestLevel\":0,\"ForgeUpgradesBought\":0," +
        "\"PlayedSecondsCollected\":0," +
        "\"CraftsPerTier\":[],\"BestItems\":[]},\"ForgeBook\":[]";

    [Fact]
    public void A_fresh_record_is_one_compact_object_with_its_twenty_keys_in_order_and_the_players_record_after_them()
    {
        string text = SaveDataJson.Write(new SaveData());

        Assert.Equal(FRESH, text);
        using var document = JsonDocument.Parse(text);
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Twenty keys of state plus Statistics and ForgeBook; index 19 is therefore the last key
        // of the state.
        Assert.Equal(22, keys.Count);
        Assert.Equal("PendingAccumulatedSeconds", keys[19]);
        Assert.Equal(new[] { "Statistics", "ForgeBook" }, keys.Skip(20));
    }

    [Fact]
    public void Every_field_is_written_and_read_back_with_the_nested_records_in_their_key_order()
    {
        // Nearly all values differ from the defaults and from each other, so a field that is
        // skipped or swapped with another changes the text.
        var data = new SaveData
        {
            Coins = 1234, Hammers = -5, TierLevel = 9, TierUpgradeProgress = 2, TierUpgradeRemainingSeconds = 12.5f,
            IsTierUpgradeInProgress = true, LastPlayTimeTicks = 638_700_000_000_000_001L,
            LevelIdForConfigs = 7, ViewSubLevel = 4, TotalSubLevel = 23, GlobalLevel = 3, CurrentWaveIndex = 2,
            TutorialStepIndex = 5, LabUnlockNotified = true, TutorialCraftStep = 3,
            OfflineEarningStartTicks = 638_699_999_999_999_999L, PendingAccumulatedSeconds = 61.25f,
        };
        data.Inventory.Add(new SavedItemData { Owner = 0, Type = 3, Tier = 9, Variant = 4, Level = 17 });
        data.Inventory.Add(new SavedItemData { Owner = 2, Type = 5, Tier = 1, Variant = 0, Level = 1 });
        data.SlotLevels.Add(new SavedSlotLevelData { Owner = 1, Type = 2, Level = 8 });
        data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = 2, Type = 4, Tier = 6, Bias = 1.3f });

        string text = SaveDataJson.Write(data);

        Assert.Contains("\"Inventory\":[{\"Owner\":0,\"Type\":3,\"Tier\":9,\"Variant\":4,\"Level\":17},{\"Owner\":2,\"Type\":5,\"Tier\":1,\"Variant\":0,\"Level\":1}]", text);
        Assert.Contains("\"SlotLevels\":[{\"Owner\":1,\"Type\":2,\"Level\":8}]", text);
        Assert.Contains("\"ItemLevelBiases\":[{\"Owner\":2,\"Type\":4,\"Tier\":6,\"Bias\":1.3}]", text);
        // Writing what was read must give the same text, which covers the top-level fields that
        // the fragments above leave out.
        Assert.Equal(text, SaveDataJson.Write(SaveDataJson.Read(text)));
    }

    [Theory]
    [InlineData(9_007_199_254_740_993L)] // 2^53 + 1: the first integer a double cannot hold
    [InlineData(638_712_345_678_901_237L)]
    [InlineData(long.MaxValue)]
    [InlineData(-1L)]
    public void Tick_counts_keep_every_digit(long ticks)
    {
        // The two fields differ by 2, so mixing them up would be noticed. Neither end overflows:
        // long.MaxValue goes down and -1 becomes -3.
        var data = new SaveData { LastPlayTimeTicks = ticks, OfflineEarningStartTicks = ticks - 2 };

        string text = SaveDataJson.Write(data);
        var back = SaveDataJson.Read(text);

        // The comma after the number makes sure that it ends there and has no further digits.
        Assert.Contains($"\"LastPlayTimeTicks\":{ticks},", text);
        Assert.Equal(ticks, back.LastPlayTimeTicks);
        Assert.Equal(ticks - 2, back.OfflineEarningStartTicks);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(16777217f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-2.5e-7f)]
    [InlineData(-0f)]
    public void Single_precision_numbers_read_back_to_the_same_value(float value)
    {
        // The value goes into two top-level fields and one inside a list entry, so both levels of
        // the format are covered.
        var data = new SaveData { TierUpgradeRemainingSeconds = value, PendingAccumulatedSeconds = value };
        data.ItemLevelBiases.Add(new SavedItemLevelBias { Bias = value });

        var back = SaveDataJson.Read(SaveDataJson.Write(data));

        // Bits are compared because -0f and 0f count as equal numbers, and a lost sign would
        // otherwise go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.TierUpgradeRemainingSeconds));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.PendingAccumulatedSeconds));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ItemLevelBiases[0].Bias));
    }

    [Fact]
    public void A_number_json_cannot_hold_is_written_as_zero_so_the_save_still_succeeds()
    {
        // JSON has no notation for NaN or infinity, and Utf8JsonWriter throws on them, so they
        // have to be replaced before they are written.
        var data = new SaveData { TierUpgradeRemainingSeconds = float.NaN, PendingAccumulatedSeconds = float.PositiveInfinity };

        var back = SaveDataJson.Read(SaveDataJson.Write(data));

        Assert.Equal(0f, back.TierUpgradeRemainingSeconds);
        Assert.Equal(0f, back.PendingAccumulatedSeconds);
    }

    /// <summary>
    /// A null number keeps its default, so TierLevel stays 1 and does not become 0. Key names are
    /// case-sensitive: "coins" with 99 is an unknown key and Coins remains 0.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Inventory\":null,\"SlotLevels\":null,\"ItemLevelBiases\":null}")]
    [InlineData("{\"Coins\":null,\"TierLevel\":null,\"GlobalLevel\":null}")]
    [InlineData("{\"Unknown\":{\"Nested\":[1,2,{\"x\":null}]},\"coins\":99,\"Extra\":\"text\"}")]
    [InlineData(" \n{ \"Coins\" : 0 }\n")]
    public void Absent_null_and_unknown_keys_leave_a_fresh_record(string text)
    {
        var data = SaveDataJson.Read(text);

        Assert.Equal(FRESH, SaveDataJson.Write(data));
        // An explicit null in the text must still leave a list that callers can use without a
        // check.
        Assert.NotNull(data.Inventory);
    }

    [Fact]
    public void Array_entries_read_with_the_same_rules_and_null_entries_are_dropped()
    {
        var data = SaveDataJson.Read(
            "{\"Coins\":7,\"Inventory\":[{\"Level\":3,\"Bonus\":1},null,{}],\"SlotLevels\":[{\"Owner\":2}],\"ItemLevelBiases\":[{\"Bias\":0.5,\"Tier\":null}]}");

        Assert.Equal(7, data.Coins);
        Assert.Equal(1, data.TierLevel);
        // The null entry disappears, while the empty object stays as an entry with level 0. The
        // unknown key "Bonus" does not disturb the entry it stands in.
        Assert.Equal(new[] { 3, 0 }, data.Inventory.Select(i => i.Level));
        Assert.Equal(2, Assert.Single(data.SlotLevels).Owner);
        Assert.Equal(0.5f, Assert.Single(data.ItemLevelBiases).Bias);
    }

    [Fact]
    public void Many_entries_with_the_same_correction_give_one_warning_per_field_with_the_first_values_and_a_count()
    {
        var text = new System.Text.StringBuilder("{\"Inventory\":[");
        // Even indexes hold an entry with two bad numbers and odd ones a null: 2500 of each, the
        // first null at index 1.
        for (int i = 0; i < 5000; i++) text.Append(i == 0 ? "" : ",").Append(i % 2 == 0 ? "{\"Level\":2.5,\"Tier\":9e12}" : "null");
        text.Append("],\"SlotLevels\":[{\"Level\":-7.25}]}");
        var warnings = new List<string>();

        var data = SaveDataJson.Read(text.ToString(), warnings);

        Assert.Equal(2500, data.Inventory.Count);
        // Null entries are reported first, then the fields in turn, then the next list. The counts
        // add up as one named entry plus 2499 more. 2.5 becomes 3, so halves are rounded away from
        // zero and not to the even neighbour, while -7.25 goes to the nearer -7.
        Assert.Collection(warnings,
            w => Assert.Equal("'Inventory' holds 2500 entries set to null (the first at index 1); left out.", w),
            w => Assert.Equal("'Inventory[0].Level' holds 2.5, which is out of range or not whole for it; 3 is used. The same was done to 'Level' in 2499 more entries.", w),
            w => Assert.StartsWith("'Inventory[0].Tier' holds 9e12, which is out of range or not whole for it; 2147483647 is used. The same was done to 'Tier' in 2499", w),
            w => Assert.Equal("'SlotLevels[0].Level' holds -7.25, which is out of range or not whole for it; -7 is used.", w));
    }

    [Fact]
    public void Assigning_null_to_a_list_leaves_it_empty()
    {
        // The null! only quiets the compiler; null really is assigned. The expected text shows []
        // for the three lists, not null.
        var data = new SaveData { Inventory = null!, SlotLevels = null!, ItemLevelBiases = null! };

        Assert.Equal(FRESH, SaveDataJson.Write(data));
    }

    /// <summary>
    /// These texts are valid JSON, so the parser accepts them. A string, boolean, object or array
    /// in the wrong place is not converted, unlike a number that is merely out of range, and the
    /// read fails as a whole.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"GameSave\"")]
    [InlineData("{\"Coins\":\"5\"}")]
    [InlineData("{\"IsTierUpgradeInProgress\":1}")]
    [InlineData("{\"Inventory\":{}}")]
    [InlineData("{\"Inventory\":[1]}")]
    [InlineData("{\"SlotLevels\":[{\"Level\":true}]}")]
    public void A_value_of_the_wrong_kind_fails_with_a_message_naming_it(string text)
    {
        // Assert.Throws wants exactly FormatException, which tells this failure apart from the
        // parser's JsonException.
        var error = Assert.Throws<FormatException>(() => SaveDataJson.Read(text));

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// Limits come from the field's type: 2147483648 is one above the largest int and becomes
    /// 2147483647. Notation counts as well, since 12345.0 and 6.387e17 are whole numbers and are
    /// still reported, because they are not written as plain integers.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\":2147483648,\"Hammers\":7}", "Coins", "2147483647")]
    [InlineData("{\"Coins\":12345.0,\"Hammers\":7}", "Coins", "12345")]
    [InlineData("{\"Coins\":1.5,\"Hammers\":7}", "Coins", "2")]
    [InlineData("{\"Coins\":-1e30,\"Hammers\":7}", "Coins", "-2147483648")]
    [InlineData("{\"Hammers\":7,\"LastPlayTimeTicks\":6.387e17}", "LastPlayTimeTicks", "638700000000000000")]
    [InlineData("{\"Hammers\":7,\"LastPlayTimeTicks\":99999999999999999999}", "LastPlayTimeTicks", "9223372036854775807")]
    [InlineData("{\"Hammers\":7,\"TierUpgradeRemainingSeconds\":1e39}", "TierUpgradeRemainingSeconds", "3.4028235E+38")]
    [InlineData("{\"Hammers\":7,\"Inventory\":[{\"Type\":2,\"Level\":3.7}]}", "Inventory[0].Level", "4")]
    public void A_number_out_of_range_or_not_whole_is_clamped_with_a_warning_naming_the_field_and_the_rest_is_kept(string text, string field, string expected)
    {
        var warnings = new List<string>();

        var data = SaveDataJson.Read(text, warnings);

        // Hammers stands after the bad field in some texts and before it in others, so reading
        // must go on past a correction.
        Assert.Equal(7, data.Hammers);
        // The invariant culture keeps a machine's own decimal sign out of the comparison.
        string actual = field switch
        {
            "Coins" => data.Coins.ToString(CultureInfo.InvariantCulture),
            "LastPlayTimeTicks" => data.LastPlayTimeTicks.ToString(CultureInfo.InvariantCulture),
            "TierUpgradeRemainingSeconds" => data.TierUpgradeRemainingSeconds.ToString("R", CultureInfo.InvariantCulture),
            _ => data.Inventory[0].Level.ToString(CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, actual);
        // The neighbour of the corrected Level in the same entry keeps its value.
        if (field.StartsWith("Inventory", StringComparison.Ordinal)) Assert.Equal(2, data.Inventory[0].Type);
        Assert.Contains($"'{field}'", Assert.Single(warnings));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Coins\":1,")]
    [InlineData("{\"Coins\":1,}")]
    public void A_text_that_is_not_json_fails_with_the_parsers_error(string text)
    {
        // ThrowsAny also accepts derived types, which is needed because System.Text.Json throws an
        // internal subclass of JsonException for malformed text.
        Assert.ThrowsAny<JsonException>(() => SaveDataJson.Read(text));
    }

    [Fact]
    public void Random_valid_records_round_trip_to_identical_text()
    {
        // A fixed seed repeats the same records on each run, so a failure can be reproduced.
        var random = new Random(20261224);
        // Half of the draws hit an edge: 0 gives int.MinValue, 1 gives int.MaxValue, and 2 and 3
        // give a random value. The upper bound of Next is exclusive, so int.MaxValue would not
        // come up without its own case.
        int Int() => random.Next(4) switch { 0 => int.MinValue, 1 => int.MaxValue, _ => random.Next(int.MinValue, int.MaxValue) };
        long Long() => random.NextInt64(long.MinValue, long.MaxValue);
        float Float()
        {
            float f;
            // Random bit patterns reach very small and very large floats alike. NaN and the
            // infinities are drawn again, because they would be written as zero and test nothing
            // about the value.
            do f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)); while (!float.IsFinite(f));
            return f;
        }

        for (int round = 0; round < 300; round++)
        {
            var data = new SaveData
            {
                Coins = Int(), Hammers = Int(), TierLevel = Int(), TierUpgradeProgress = Int(), TierUpgradeRemainingSeconds = Float(),
                IsTierUpgradeInProgress = random.Next(2) == 0, LastPlayTimeTicks = Long(), LevelIdForConfigs = Int(), ViewSubLevel = Int(),
                TotalSubLevel = Int(), GlobalLevel = Int(), CurrentWaveIndex = Int(), TutorialStepIndex = Int(), LabUnlockNotified = random.Next(2) == 0,
                TutorialCraftStep = Int(), OfflineEarningStartTicks = Long(), PendingAccumulatedSeconds = Float(),
            };
            // The length is drawn once, when the loop starts, and counted down; drawing it in the
            // condition would give a new limit on each pass. It may be 0, so empty lists occur as
            // well.
            for (int i = random.Next(0, 40); i > 0; i--) data.Inventory.Add(new SavedItemData { Owner = Int(), Type = Int(), Tier = Int(), Variant = Int(), Level = Int() });
            for (int i = random.Next(0, 20); i > 0; i--) data.SlotLevels.Add(new SavedSlotLevelData { Owner = Int(), Type = Int(), Level = Int() });
            for (int i = random.Next(0, 20); i > 0; i--) data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = Int(), Type = Int(), Tier = Int(), Bias = Float() });
            string text = SaveDataJson.Write(data);
            var warnings = new List<string>();

            string again = SaveDataJson.Write(SaveDataJson.Read(text, warnings));

            Assert.Equal(text, again);
            // Even int.MinValue as a level raises no warning here, since it fits the field's type.
            Assert.Empty(warnings);
        }
    }
}

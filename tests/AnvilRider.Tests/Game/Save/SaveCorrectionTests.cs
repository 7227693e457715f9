/*
 * Checks that loading a save brings values the game cannot use into range and logs one warning for
 * each. The tests start from a record that loads silently, spoil one part of it, and pass it
 * through the settings store into a new save service. That service fills the coin, hammer and
 * forge services held by the test class, from which the applied values are read. One log serves
 * the store, the restorer and the save service, so a stray warning from any of them also fails a
 * test.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Save;

/// <summary>Every value a load changes is told once, with what the save held and what the game uses.</summary>
public sealed class SaveCorrectionTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();
    private readonly CapturingLog _log = new();
    private readonly CoinsService _coins = new();
    private readonly HammersService _hammers = new();
    private readonly TierUpgradeService _forge;
    private readonly TierUpgradeSO _forgeConfig;
    private readonly StoredSettings _settings;

    public SaveCorrectionTests()
    {
        // Five forge levels; the upgrade from level 2 runs 600 s.
        var levels = new List<TierUpgradeSO.TierUpgradeLevelConfig?>();
        // The durations are 0, 300, 600, 900 and 1200 s. Level 2 uses index 2, hence 600 s, and
        // the five entries make 5 the highest level that a save may hold.
        for (int i = 0; i < 5; i++) levels.Add(new TierUpgradeSO.TierUpgradeLevelConfig { UpgradeDurationSeconds = 300f * i, UpgradeCost = 100 });
        _forgeConfig = new TierUpgradeSO { LevelConfigs = levels };
        _forge = new TierUpgradeService(_forgeConfig, _coins);
        _settings = new StoredSettings(new DataFolder(_folder), _log);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Goes the way of a real start: the record becomes text in the store and a new service reads
    /// it back. It can be called again in one test, since the key is overwritten and the same
    /// economy and forge services are filled anew.
    /// </summary>
    private SaveService Load(SaveData data)
    {
        _settings.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(data));
        var clock = new FrameClock(new ManualTimeSource());
        var bus = new GameEventBus(_log);
        var service = new SaveService(new SaveDataGatherer(_coins, _hammers, _forge, clock), new InventoryRestorer(bus, _log),
            _coins, _hammers, _forge, _settings, clock, _log, tierUpgradeConfig: _forgeConfig);
        service.Load();
        return service;
    }

    /// <summary>
    /// The baseline must itself load without a warning, or the tests that expect exactly one would
    /// fail. A new object is built on each call, so tests can change it freely.
    /// </summary>
    private static SaveData Played() => new()
    {
        Coins = 50, Hammers = 3, TierLevel = 2, LastPlayTimeTicks = 638_600_000_000_000_000L,
        TutorialStepIndex = 5, LabUnlockNotified = true, TutorialCraftStep = 3,
    };

    /// <summary>
    /// Each row holds the field, the value in the save and the value used instead. Limits are met
    /// from both sides: forge level 0 becomes 1, and 1,000,000,000 becomes 5.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange() => new()
    {
        { "Coins", -5, 0 },
        { "Coins", int.MinValue, 0 },
        { "Hammers", -1, 0 },
        { "TierLevel", 0, 1 },
        { "TierLevel", -5, 1 },
        { "TierLevel", 1_000_000_000, 5 },
        { "TierUpgradeProgress", 3, 2 },
        { "TutorialStepIndex", 9, 5 },
        { "TutorialStepIndex", -2, 1 },
        { "TutorialCraftStep", 4, 3 },
        { "TotalSubLevel", -1, 0 },
        { "GlobalLevel", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_what_the_game_plays_is_clamped_with_one_warning_naming_field_old_and_new_value(string field, int held, int used)
    {
        var data = Played();
        // The field is set by its property name, so a row whose name matches no property of
        // SaveData fails here.
        typeof(SaveData).GetProperty(field)!.SetValue(data, held);

        Load(data);

        var warning = Assert.Single(_log.Warnings);
        Assert.Contains($"'{field}' holds {held}", warning);
        Assert.Contains($"{used} is used", warning);
        // Four fields can be read back from the services. For the others the warning's text
        // carries the check.
        int applied = field switch
        {
            "Coins" => _coins.Current,
            "Hammers" => _hammers.Current,
            "TierLevel" => _forge.TierLevel,
            "TierUpgradeProgress" => _forge.UpgradeProgress,
            _ => used,
        };
        Assert.Equal(used, applied);
    }

    [Fact]
    public void A_forge_timer_longer_than_its_upgrade_is_cut_to_the_upgrade_and_a_negative_one_to_nothing()
    {
        var data = Played();
        data.IsTierUpgradeInProgress = true;
        // The baseline's forge level is 2, so the limit is that upgrade's 600 s.
        data.TierUpgradeRemainingSeconds = 1e30f;
        Load(data);
        Assert.Equal(600f, _forge.GetRemainingTime());
        Assert.Contains("'TierUpgradeRemainingSeconds' holds 1E+30", Assert.Single(_log.Warnings));

        // Removes the first load's warning, so that the single one expected below belongs to the
        // second load.
        _log.Lines.Clear();
        data.TierUpgradeRemainingSeconds = -4f;
        Load(data);
        Assert.Contains("'TierUpgradeRemainingSeconds' holds -4", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void Bias_entries_for_no_owner_slot_and_tier_are_left_out_with_one_warning_and_a_count()
    {
        var data = Played();
        data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = 1, Type = 2, Tier = 3, Bias = 2.5f });
        // Owner 7 alone rules these entries out; tier 3 and several of the types are usable, as
        // the entry before them shows. That good entry sits at index 0, so the first bad one is
        // reported at index 1.
        for (int i = 0; i < 1000; i++) data.ItemLevelBiases.Add(new SavedItemLevelBias { Owner = 7, Type = i % 9, Tier = 3, Bias = 2f });

        Load(data);

        Assert.Equal("[SaveService] 'ItemLevelBiases' holds 1000 entries for no owner, slot and tier of the game (the first at index 1); left out.", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void A_record_within_range_loads_without_a_word()
    {
        var data = Played();
        data.IsTierUpgradeInProgress = true;
        // Just under the 600 s limit, so the timer must come through unchanged.
        data.TierUpgradeRemainingSeconds = 599.5f;
        // Step 0 is accepted as it is, although a negative step is raised to 1.
        data.TutorialStepIndex = 0;

        Load(data);

        Assert.Empty(_log.Warnings);
        Assert.Equal(599.5f, _forge.GetRemainingTime());
    }
}

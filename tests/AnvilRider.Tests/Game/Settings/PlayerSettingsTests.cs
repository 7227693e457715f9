/*
 * Exercises the player settings through real files: a test puts text or settings into a store in a
 * temporary folder, opens a PlayerSettingsService on it and checks the values, the warnings and
 * what is then on disk. Opening a second store or service on the same folder stands for a restart,
 * since only the file links the two. The second class starts the whole game on a prepared folder,
 * to check that settings and save recover together from the previous copy.
 */
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// folder and log.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();
    private readonly CapturingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call reads the folder anew, so a value found through it has come from disk and not from
    /// an earlier store's memory.
    /// </summary>
    private StoredSettings Store() => new(new DataFolder(_folder), _log);

    /// <summary>
    /// Load must run before Current reflects the file, so the helper does both. The time source
    /// starts at the same tick count for each service.
    /// </summary>
    private PlayerSettingsService Open(StoredSettings? store = null)
    {
        var service = new PlayerSettingsService(store ?? Store(), new FrameClock(new ManualTimeSource(638_700_000_000_000_000L)), _log);
        service.Load();
        return service;
    }

    /// <summary>
    /// Bypasses the service, so that text it would never write itself can be stored. The GameSave
    /// entry sits in the same file and lets a test see whether handling the settings disturbs it.
    /// </summary>
    private void StoreRaw(string text)
    {
        var store = Store();
        store.SetString(PlayerSettingsService.SETTINGS_KEY, text);
        store.SetString("GameSave", "{\"coins\":5}");
        store.Save();
    }

    [Theory]
    [InlineData(EdgeSmoothing.On, true)]
    [InlineData(EdgeSmoothing.Off, false)]
    [InlineData(EdgeSmoothing.Auto, null)]
    public void The_smooth_edges_choice_is_found_in_the_save_file_before_the_window_opens(EdgeSmoothing choice, bool? expected)
    {
        Open().Apply(new PlayerSettings { EdgeSmoothing = choice, ReducedMotion = true });

        // The choice is read from the folder alone, with no service involved. Auto comes back as
        // null, meaning that the player has decided nothing.
        Assert.Equal(expected, AnvilRider.App.EdgeSmoothingChoice.Read(new DataFolder(_folder)));
    }

    [Fact]
    public void No_save_file_or_a_damaged_one_leaves_smooth_edges_to_the_renderer()
    {
        var folder = new DataFolder(_folder);
        Assert.Null(AnvilRider.App.EdgeSmoothingChoice.Read(folder));
        // The byte 0xFF never occurs in valid UTF-8, so the file exists but cannot be read as
        // text.
        File.WriteAllBytes(folder.StoreFile, new byte[] { 0xFF, 0x00, 0x7B });
        Assert.Null(AnvilRider.App.EdgeSmoothingChoice.Read(folder));
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        // Each value differs from its default, so a field that was not written or not read back
        // would break the equality below. The negative window position must survive too.
        var chosen = new PlayerSettings
        {
            Volume = 0.3f, Muted = true, ReducedMotion = true, CraftSpeed = CraftSpeed.Instant,
            AutoSellEnabled = true, AutoSellBelowTier = 7, Window = new WindowPlacement(-40, 25, 700, 1200), EdgeSmoothing = EdgeSmoothing.On,
        };
        Open().Apply(chosen);

        Assert.Equal(chosen, Open().Current);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// A null counts as a missing field: the last row keeps the volume of 0.8 while the tier beside
    /// it is still read. Unknown fields are skipped without a warning.
    /// </summary>
    [Theory]
    [InlineData("{}", 0.8f, false, CraftSpeed.Normal, 3)]
    [InlineData("{\"volume\":0.25}", 0.25f, false, CraftSpeed.Normal, 3)]
    [InlineData("{\"muted\":true,\"craftSpeed\":\"Fast\",\"somethingNew\":[1,2]}", 0.8f, true, CraftSpeed.Fast, 3)]
    [InlineData("{\"volume\":null,\"autoSellBelowTier\":5}", 0.8f, false, CraftSpeed.Normal, 5)]
    public void Missing_null_and_unknown_fields_keep_their_defaults(string stored, float volume, bool muted, CraftSpeed speed, int tier)
    {
        StoreRaw(stored);
        var settings = Open().Current;

        Assert.Equal(new PlayerSettings { Volume = volume, Muted = muted, CraftSpeed = speed, AutoSellBelowTier = tier }, settings);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Here the JSON is sound and only one value is unusable, so that value alone is replaced. A
    /// number written as a string is not accepted as a craft speed, and a window without width and
    /// height is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("{\"volume\":3}", "volume")]
    [InlineData("{\"autoSellBelowTier\":0}", "autoSellBelowTier")]
    [InlineData("{\"craftSpeed\":\"Ludicrous\"}", "craftSpeed")]
    [InlineData("{\"craftSpeed\":\"2\"}", "craftSpeed")]
    [InlineData("{\"edgeSmoothing\":\"Sharp\"}", "edgeSmoothing")]
    [InlineData("{\"window\":{\"x\":1,\"y\":2}}", "window")]
    public void A_value_out_of_its_range_is_taken_in_range_with_a_warning_naming_it(string stored, string field)
    {
        StoreRaw(stored);
        var settings = Open().Current;

        Assert.InRange(settings.Volume, 0f, 1f);
        Assert.InRange(settings.AutoSellBelowTier, PlayerSettings.MIN_AUTO_SELL_TIER, PlayerSettings.MAX_AUTO_SELL_TIER);
        Assert.Equal(CraftSpeed.Normal, settings.CraftSpeed);
        Assert.Null(settings.Window);
        Assert.Equal(EdgeSmoothing.Auto, settings.EdgeSmoothing);
        Assert.Contains(_log.Warnings, w => w.Contains($"'{field}'"));
    }

    /// <summary>
    /// Unlike a value out of range, a wrong type or broken JSON discards the settings as a whole: a
    /// fractional window position is enough.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"volume\":\"loud\"}")]
    [InlineData("{\"muted\":1}")]
    [InlineData("{\"window\":{\"x\":1.5,\"y\":2,\"width\":3,\"height\":4}}")]
    [InlineData("{\"volume\":0.5")]
    public void Damaged_settings_fall_back_to_the_defaults_and_are_kept_aside_without_touching_the_save(string stored)
    {
        StoreRaw(stored);
        var service = Open();

        Assert.Equal(PlayerSettings.Default, service.Current);
        Assert.Contains(_log.Warnings, w => w.Contains("could not be read"));
        Assert.NotNull(service.UnreadableKey);
        Assert.StartsWith(PlayerSettingsService.UNREADABLE_KEY_PREFIX, service.UnreadableKey);

        // On disk: the damaged text byte for byte under its own key, the save as it was.
        var reopened = Store();
        Assert.Equal(stored, reopened.GetString(service.UnreadableKey!));
        Assert.Equal("{\"coins\":5}", reopened.GetString("GameSave"));
        // The damaged text was moved, not copied. With the settings key gone, the next start finds
        // nothing to complain about.
        Assert.False(reopened.HasKey(PlayerSettingsService.SETTINGS_KEY));

        // The next start is clean: nothing more to warn about, nothing kept twice.
        _log.Lines.Clear();
        Assert.Equal(PlayerSettings.Default, Open().Current);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void The_defaults_leave_every_animation_and_the_craft_as_they_are()
    {
        var service = Open();
        var motion = new MotionSettings(service);

        Assert.Equal(0.37f, motion.Duration(0.37f));
        Assert.Equal(new System.Numerics.Vector3(0.2f), motion.Punch(new System.Numerics.Vector3(0.2f)));
        Assert.Equal(1f, motion.CraftTimeShare);
        Assert.True(motion.AllowsShake);
        Assert.False(service.Current.AutoSellEnabled);
        Assert.True(service.Current.EffectiveVolume > 0f);

        // The motion object was created before this change and must follow it, so it may not hold
        // on to the settings it first saw.
        service.Apply(service.Current with { ReducedMotion = true, CraftSpeed = CraftSpeed.Instant });
        Assert.True(motion.Duration(1f) < 1f && motion.Punch(System.Numerics.Vector3.One).X < 1f && !motion.AllowsShake);
        Assert.Equal(0f, motion.CraftTimeShare);
    }

    [Fact]
    public void A_read_only_store_keeps_the_changes_for_the_run_and_says_nothing_is_written()
    {
        // The file has to exist before it can be marked read-only.
        StoreRaw("{}");
        var path = new DataFolder(_folder).StoreFile;
        File.SetAttributes(path, FileAttributes.ReadOnly);
        try
        {
            var service = Open();
            // Apply must not throw when the file cannot be written; the new value still holds in
            // memory.
            service.Apply(service.Current with { Muted = true });
            Assert.True(service.Current.Muted);
        }
        finally
        {
            // Restored even when an assertion fails, because on Windows the recursive delete in
            // Dispose cannot remove a read-only file.
            File.SetAttributes(path, FileAttributes.Normal);
        }
        // A new service sees the stored empty object again, so the change lasted only as long as
        // the run.
        Assert.False(Open().Current.Muted);
    }
}

/// <summary>The settings in the real start-up, beside a save that has to fall back to its previous copy.</summary>
public sealed class PlayerSettingsStartupTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Reading_the_settings_never_writes_over_the_previous_copy_a_damaged_save_still_needs()
    {
        var store = new StoredSettings(new DataFolder(_folder), new CapturingLog());
        store.SetString("GameSave", AnvilRider.Game.Save.SaveDataJson.Write(new AnvilRider.Game.Save.SaveData { Coins = 4321, LastPlayTimeTicks = 638_700_000_000_000_000L }));
        store.SetString(PlayerSettingsService.SETTINGS_KEY, "{\"muted\":true}");
        store.Save();
        // The second write keeps the first as the previous copy; its save and settings are both unreadable.
        store.SetString("GameSave", "{\"Coins\":");
        store.SetString(PlayerSettingsService.SETTINGS_KEY, "{broken");
        store.Save();

        // Disposed at the end of the method, before Dispose deletes the folder the game works in.
        using var game = new GameHarness(dataFolder: _folder);
        game.Host.StepFrames(2);

        Assert.Equal(4321, game.App.ApplicationScope.Resolve<AnvilRider.Game.EconomyServices.ICoinsService>().Current);
        // Muted is false by default, so true can only come from the first write. Had loading set
        // the broken settings aside and saved at once, that copy would have been replaced by the
        // damaged one and the coins lost with it.
        Assert.True(game.App.ApplicationScope.Resolve<PlayerSettingsService>().Current.Muted);
    }
}

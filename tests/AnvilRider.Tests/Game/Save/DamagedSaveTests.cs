/*
 * Saves through the real services into a temporary folder, alters the bytes of the store file and
 * starts the game again on the same folder. Each entry in Cases pairs a function that alters the
 * bytes with the outcome expected of the reload, and the theory runs it with and without an
 * earlier save. A Game stands for one run of the program: creating it loads whatever the folder
 * holds, so a restart is simply another Game. Only the folder links the runs, as each has its own
 * services and log.
 */
using System.Text;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.Save;

/// <summary>
/// A store file damaged in every way we know of, over a data folder that holds a good save (200
/// coins) and, where the case says so, a previous copy (100 coins): the game never crashes, keeps
/// the damaged file as it was, and comes back on the previous copy when there is one.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The two amounts differ so that the balance after a reload tells which copy was read.
    /// </summary>
    private const int CURRENT_COINS = 200;
    private const int PREVIOUS_COINS = 100;

    private readonly string _folder = GameHarness.NewTempFolder();

    /// <summary>
    /// The test framework creates the class anew for each case, so each has its own folder to
    /// remove. An IOException, such as a file still in use, leaves the folder behind instead of
    /// failing the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public enum Outcome
    {
        /// <summary>Damage: the file is kept aside unchanged; the previous copy (or a fresh game) is used.</summary>
        Damaged = 0,
        /// <summary>Not damage: the file loads, with what it holds.</summary>
        Loads = 1,
    }

    /// <summary>
    /// LoadedCoins and WarnedField matter only for Outcome.Loads. A null WarnedField means that
    /// warnings are not checked, not that there must be none.
    /// </summary>
    private sealed record Case(string Name, Func<byte[], byte[]> Damage, Outcome Outcome, int LoadedCoins = CURRENT_COINS, string? WarnedField = null)
    {
        /// <summary>
        /// Failure messages print the case, and the text a record generates would list its members,
        /// the delegate included.
        /// </summary>
        public override string ToString() => Name;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Changes the first occurrence only. The check that the text is present stops a case from
    /// passing on an unaltered file after the save format or the starting values have changed.
    /// </summary>
    private static byte[] Replace(byte[] file, string from, string to)
    {
        string text = Encoding.UTF8.GetString(file);
        Assert.Contains(from, text);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return Utf8(text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>The same file as an older game wrote it: no checksum.</summary>
    private static byte[] WithoutChecksum(byte[] file)
    {
        string text = Encoding.UTF8.GetString(file);
        // Cuts from the comma before the checksum to the end and closes the object again. This
        // needs the checksum to be the last entry, indented by two spaces after a plain line feed;
        // otherwise the search fails or later entries are lost.
        int at = text.IndexOf(",\n  \"" + StoredSettings.CHECKSUM_KEY, StringComparison.Ordinal);
        Assert.True(at > 0, "the store writes a checksum");
        return Utf8(text[..at] + "\n}");
    }

    /// <summary>
    /// The save is a JSON string inside the store's JSON, hence patterns such as Coins\":200 with
    /// an escaped quote. While a checksum is present, even harmless edits count as damage, such as
    /// 10 MB of spaces after a number. The cases on an older file have no checksum, so there the
    /// content alone decides: NaN and infinities are damage, whereas 2147483648 coins, one more
    /// than an int holds, load as int.MaxValue with a warning, and 12345.0 loads as 12345.
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("empty", _ => Array.Empty<byte>(), Outcome.Damaged),
        new("whitespace", _ => Utf8(" \n\t  "), Outcome.Damaged),
        new("the first byte", f => f[..1], Outcome.Damaged),
        new("the first half", f => f[..(f.Length / 2)], Outcome.Damaged),
        new("all but the last byte", f => f[..^1], Outcome.Damaged),
        new("one bit of the key GameSave (GaleSave)", f => Replace(f, "\"GameSave\"", "\"GaleSave\""), Outcome.Damaged),
        new("one bit of the key Coins", f => Replace(f, "Coins", "Coios"), Outcome.Damaged),
        new("one bit of a key Level", f => Replace(f, "Level", "Lavel"), Outcome.Damaged),
        new("one bit of the coin count", f => Replace(f, "Coins\\\":200", "Coins\\\":300"), Outcome.Damaged),
        new("one bit of the checksum", f => Replace(f, "\"" + StoredSettings.CHECKSUM_KEY + "\": \"", "\"" + StoredSettings.CHECKSUM_KEY + "\": \"_"), Outcome.Damaged),
        new("an invalid UTF-8 byte", f => { var g = (byte[])f.Clone(); g[g.Length / 2] = 0xFF; return g; }, Outcome.Damaged),
        new("an invalid UTF-8 byte in an older file", f => { var g = WithoutChecksum(f); g[g.Length / 2] = 0xC0; return g; }, Outcome.Damaged),
        new("NaN for the coins", f => Replace(f, "Coins\\\":200", "Coins\\\":NaN"), Outcome.Damaged),
        new("NaN for the coins in an older file", f => Replace(WithoutChecksum(f), "Coins\\\":200", "Coins\\\":NaN"), Outcome.Damaged),
        new("Infinity for the forge timer in an older file", f => Replace(WithoutChecksum(f), "Seconds\\\":0", "Seconds\\\":Infinity"), Outcome.Damaged),
        new("-Infinity for the coins in an older file", f => Replace(WithoutChecksum(f), "Coins\\\":200", "Coins\\\":-Infinity"), Outcome.Damaged),
        new("a JSON array", _ => Utf8("[\"GameSave\",1]"), Outcome.Damaged),
        new("a save that is a JSON array", _ => Utf8("{\"GameSave\":\"[1,2]\"}"), Outcome.Damaged),
        new("null", _ => Utf8("null"), Outcome.Damaged),
        new("a null save", _ => Utf8("{\"GameSave\":null}"), Outcome.Damaged),
        new("deep nesting", _ => Utf8(new string('[', 100_000) + new string(']', 100_000)), Outcome.Damaged),
        new("deep nesting inside the save", _ => Utf8("{\"GameSave\":\"" + new string('[', 10_000) + "\"}"), Outcome.Damaged),
        new("10 MB of damage", f => Replace(f, "Coins\\\":200", "Coins\\\":200" + new string(' ', 10 * 1024 * 1024)), Outcome.Damaged),
        // Not damage: what an older game or an editor could have left.
        new("an older file", WithoutChecksum, Outcome.Loads),
        new("a byte-order mark", f => [0xEF, 0xBB, 0xBF, .. f], Outcome.Loads),
        new("a huge coin count in an older file", f => Replace(WithoutChecksum(f), "Coins\\\":200", "Coins\\\":2147483648"), Outcome.Loads, int.MaxValue, "Coins"),
        new("a fractional coin count in an older file", f => Replace(WithoutChecksum(f), "Coins\\\":200", "Coins\\\":12345.0"), Outcome.Loads, 12345, "Coins"),
        new("a huge number for the ticks in an older file", f => Replace(WithoutChecksum(f), "LastPlayTimeTicks\\\":", "LastPlayTimeTicks\\\":9"), Outcome.Loads, CURRENT_COINS, "LastPlayTimeTicks"),
        new("nulls in an older file", f => Replace(WithoutChecksum(f), "Hammers\\\":7", "Hammers\\\":null"), Outcome.Loads),
    };

    /// <summary>
    /// Passes an index because Case is private and cannot appear in the signature of a public test
    /// method. Each case runs once with a previous copy and once without.
    /// </summary>
    public static TheoryData<int, bool> AllCases()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < Cases.Length; i++)
        {
            data.Add(i, true);
            data.Add(i, false);
        }
        return data;
    }

    private sealed class Game
    {
        /// <summary>
        /// Builds the services in the order they depend on each other, then loads. Log, Coins and
        /// Hammers have initializers, which run before this body, so they can be used from its
        /// first line.
        /// </summary>
        public Game(string folder)
        {
            Settings = new StoredSettings(new DataFolder(folder), Log);
            Tier = new TierUpgradeService(new TierUpgradeSO(), Coins);
            var clock = new FrameClock(new ManualTimeSource());
            Service = new SaveService(new SaveDataGatherer(Coins, Hammers, Tier, clock), new InventoryRestorer(new GameEventBus(Log)),
                Coins, Hammers, Tier, Settings, clock, Log);
            Service.Load();
        }

        public CapturingLog Log { get; } = new();
        public StoredSettings Settings { get; }
        public CoinsService Coins { get; } = new();
        public HammersService Hammers { get; } = new();
        public TierUpgradeService Tier { get; }
        public SaveService Service { get; }

        public void SaveWith(int coins)
        {
            Coins.SetFromSave(coins);
            // The case with nulls searches the file for Hammers\":7, so this number and that
            // pattern must change together.
            Hammers.SetFromSave(7);
            Service.Save(null, null, null);
        }
    }

    [Theory]
    [MemberData(nameof(AllCases))]
    public void A_damaged_store_never_crashes_is_kept_as_it_was_and_the_previous_copy_is_used(int index, bool withPrevious)
    {
        var @case = Cases[index];
        var first = new Game(_folder);
        // Saving twice turns the first save into the previous copy, so the store holds 200 coins
        // and the copy 100. With a single save there is no copy to fall back on.
        if (withPrevious) first.SaveWith(PREVIOUS_COINS);
        first.SaveWith(CURRENT_COINS);
        string store = first.Settings.FilePath;
        byte[] damaged = @case.Damage(File.ReadAllBytes(store));
        File.WriteAllBytes(store, damaged);

        var game = new Game(_folder);

        string log = string.Join(" | ", game.Log.Lines);
        // A file that loads must give its own coins whether or not a previous copy exists, so
        // withPrevious makes no difference here.
        if (@case.Outcome == Outcome.Loads)
        {
            Assert.True(game.Service.HasLoadedSave, $"{@case}: {log}");
            Assert.Equal(@case.LoadedCoins, game.Coins.Current);
            if (@case.WarnedField != null) Assert.Contains(game.Log.Warnings, w => w.Contains($"'{@case.WarnedField}'", StringComparison.Ordinal));
            return;
        }

        string? kept = game.Settings.KeptDamagedFile;
        Assert.True(kept != null, $"{@case}: the damaged file was not kept aside: {log}");
        // Compares with the altered bytes, not the original save: the file must be set aside
        // exactly as it was found, without any repair.
        Assert.Equal(damaged, File.ReadAllBytes(kept!));
        if (withPrevious)
        {
            Assert.Equal(PREVIOUS_COINS, game.Coins.Current);
            Assert.Contains(game.Log.Warnings, w => w.Contains("previous copy", StringComparison.Ordinal));
        }
        else
        {
            // Without a copy the game starts fresh, which shows as no loaded save and zero coins
            // rather than the 200 that were stored.
            Assert.False(game.Service.HasLoadedSave, $"{@case}: {log}");
            Assert.Equal(0, game.Coins.Current);
        }

        // Playing on saves over nothing that was kept.
        game.SaveWith(5);
        Assert.Equal(damaged, File.ReadAllBytes(kept!));
        // Yet another run reads the 5 back, so the store is usable again after the recovery and
        // the damage is not met a second time.
        Assert.Equal(5, new Game(_folder).Coins.Current);
    }
}

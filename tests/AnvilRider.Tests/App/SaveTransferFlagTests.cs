/*
 * Runs the export, import and restore flags through Program.Run on folders under one temporary
 * root, and compares the stored data before and after. PutSave and ReadSave reach the store
 * directly, so a test can set up and inspect a folder without the flags. The transfer text has
 * three parts joined by dots: a prefix, the save as Base64, and a checksum. BadTexts damages that
 * form or wraps something that is no save record, while TextsALoadWouldChange wraps records whose
 * content a load would correct. Both kinds must be refused with the store file left unchanged.
 */
using System.Text;
using AnvilRider.App;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.App;

/// <summary>--export-save and --import-save on real data folders.</summary>
public sealed class SaveTransferFlagTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Creates the folder if needed and returns its full path; a second call with the same name
    /// gives the same folder.
    /// </summary>
    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_temp.Path, name)).FullName;

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // These flags do their work and end before the game is composed. If one went on to start
        // it, the callback would throw and the run could not give the expected result.
        int code = Program.Run(args, stdout, stderr, _ => throw new InvalidOperationException("the game must not start"));
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The play time is a fixed number and not the current time, so each call gives the same text
    /// and tests can compare a stored save with a new call.
    /// </summary>
    private static string SaveWithUnicode() => SaveDataJson.Write(new SaveData
    {
        Coins = 123_456, Hammers = 42, TierLevel = 7, LastPlayTimeTicks = 638_700_000_000_000_000L, PendingAccumulatedSeconds = 0.1f,
    });

    private static void PutSave(string folder, string save)
    {
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        store.SetString(SaveService.SAVE_KEY, save);
        // A second key next to the save lets tests see that an import or a restore leaves the
        // other settings alone.
        store.SetString("PlayerSettings", "{\"muted\":true}");
        store.Save();
    }

    private static string? ReadSave(string folder)
    {
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        // Null means that the key is absent, which keeps a missing save apart from a stored text.
        return store.HasKey(SaveService.SAVE_KEY) ? store.GetString(SaveService.SAVE_KEY) : null;
    }

    [Fact]
    public void Export_then_import_into_a_fresh_folder_gives_the_same_save_byte_for_byte()
    {
        string source = Folder("source"), target = Folder("target"), file = Path.Combine(_temp.Path, "save.txt");
        string save = SaveWithUnicode();
        PutSave(source, save);

        var export = Run("--export-save", file, "--data-dir", source);
        Assert.Equal(0, export.Code);
        Assert.Contains("Exported", export.Out);
        // Only line ends at the very end are cut off; the next check then proves that the text
        // itself is a single line.
        string text = File.ReadAllText(file).TrimEnd('\n');
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith(SaveTransfer.PREFIX + ".", text);

        var import = Run("--import-save", file, "--data-dir", target);
        Assert.Equal(0, import.Code);
        Assert.Contains("Imported", import.Out);
        Assert.Equal(Encoding.UTF8.GetBytes(save), Encoding.UTF8.GetBytes(ReadSave(target)!));

        // Importing again keeps the save it replaces under the backup key.
        PutSave(target, "{\"coins\":1}");
        // The target now holds a different save, so this import has something to replace and must
        // keep it under BACKUP_KEY.
        Assert.Equal(0, Run("--import-save", file, "--data-dir", target).Code);
        var store = new StoredSettings(new DataFolder(target), new CapturingLog());
        Assert.Equal("{\"coins\":1}", store.GetString(SaveTransfer.BACKUP_KEY));
        Assert.Equal(save, store.GetString(SaveService.SAVE_KEY));
        Assert.Equal("{\"muted\":true}", store.GetString("PlayerSettings"));
    }

    public static TheoryData<string, string> BadTexts()
    {
        string good = SaveTransfer.Encode(SaveWithUnicode());
        // Base64 has no dot in its alphabet, so the split gives the prefix, the payload and the
        // checksum in this order.
        string[] parts = good.Split('.');
        // Adds a correct prefix and checksum, so the text passes those checks and is refused for
        // its record alone.
        string Wrap(string json) => SaveTransfer.Encode(json);
        // The two cuts show where the checks part. Base64 length is a multiple of 4: from 400
        // characters, cutting 3 leaves 397, which cannot be decoded, while cutting 8 leaves 392,
        // which decodes to a shorter save and fails at the checksum.
        return new TheoryData<string, string>
        {
            { "", SaveTransfer.EMPTY_MESSAGE },
            { "  \n ", SaveTransfer.EMPTY_MESSAGE },
            { "SOMEGAME1." + parts[1] + "." + parts[2], SaveTransfer.PREFIX_MESSAGE },
            { "{\"coins\":5}", SaveTransfer.PREFIX_MESSAGE },
            { parts[0] + ".@@not base64@@." + parts[2], SaveTransfer.ENCODING_MESSAGE },
            { parts[0] + "." + parts[1], SaveTransfer.ENCODING_MESSAGE },
            { parts[0] + "." + parts[1][..^3] + "." + parts[2], SaveTransfer.ENCODING_MESSAGE },
            { parts[0] + "." + parts[1][..^8] + "." + parts[2], SaveTransfer.CHECKSUM_MESSAGE },
            { parts[0] + "." + parts[1] + "." + "0000000000000000", SaveTransfer.CHECKSUM_MESSAGE },
            { parts[0] + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"coins\":6}")) + "." + parts[2], SaveTransfer.CHECKSUM_MESSAGE },
            { Wrap("[1,2,3]"), SaveTransfer.RECORD_MESSAGE_PREFIX },
            { Wrap("{\"coins\":"), SaveTransfer.RECORD_MESSAGE_PREFIX },
            { Wrap(""), SaveTransfer.RECORD_MESSAGE_PREFIX },
        };
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_text_is_refused_with_its_reason_and_the_data_folder_is_left_byte_for_byte(string text, string reason)
    {
        string folder = Folder("game"), file = Path.Combine(_temp.Path, "bad.txt");
        PutSave(folder, "{\"coins\":1}");
        string storeFile = new DataFolder(folder).StoreFile;
        byte[] before = File.ReadAllBytes(storeFile);
        File.WriteAllText(file, text);

        // The decoder is asked directly first, then through the flag, so the reason must be the
        // same in both. On failure it gives an empty json, not null.
        Assert.False(SaveTransfer.TryDecode(text, out string json, out string problem));
        Assert.Equal("", json);
        Assert.StartsWith(reason, problem);

        var run = Run("--import-save", file, "--data-dir", folder);
        Assert.Equal(Program.EXIT_USAGE, run.Code);
        Assert.Contains(reason, run.Err);
        // The whole file is compared, so a rewrite that changed only the formatting or another key
        // would fail too.
        Assert.Equal(before, File.ReadAllBytes(storeFile));
    }

    /// <summary>
    /// Adds one valid item before the change, so a change can alter Inventory[0] or add a second
    /// item beside it. Encoding comes last, so the checksum matches the changed record and only its
    /// content can be refused.
    /// </summary>
    private static string Changed(Action<SaveData> change)
    {
        var data = SaveDataJson.Read(SaveWithUnicode());
        data.Inventory.Add(new SavedItemData { Owner = 0, Type = 0, Tier = 2, Variant = 1, Level = 5 });
        change(data);
        return SaveTransfer.Encode(SaveDataJson.Write(data));
    }

    /// <summary>
    /// Each text decodes well but holds a value that a load would not keep. The item added by
    /// Changed counts too, so 100,000 more make 100001. An added item with the same owner and type
    /// takes the same slot and is reported as Inventory[1]. Replacing text in the JSON covers what
    /// SaveData cannot express: a missing field, or a fraction in a whole number. The comma goes
    /// with the removed field, so the JSON stays valid.
    /// </summary>
    public static TheoryData<string, string> TextsALoadWouldChange() => new()
    {
        { SaveTransfer.Encode("{}"), "it has no 'Coins'" },
        { SaveTransfer.Encode(SaveWithUnicode().Replace(",\"GlobalLevel\":1", "")), "it has no 'GlobalLevel'" },
        { Changed(d => { for (int i = 0; i < 100_000; i++) d.Inventory.Add(new SavedItemData { Owner = 0, Type = 1, Tier = 0, Variant = 0, Level = 3 }); }), "'Inventory' lists 100001 items" },
        { Changed(d => { d.IsTierUpgradeInProgress = true; d.TierUpgradeRemainingSeconds = 1e30f; }), "'TierUpgradeRemainingSeconds' holds 1E+30" },
        { Changed(d => d.Coins = -5), "'Coins' holds -5" },
        { Changed(d => d.TierLevel = 1_000_000_000), "'TierLevel' holds 1000000000" },
        { Changed(d => d.Inventory.Add(new SavedItemData { Owner = 0, Type = 0, Tier = 0, Variant = 0, Level = 2 })), "'Inventory[1]' is a second item for a slot" },
        { Changed(d => d.Inventory[0].Level = 0), "'Inventory[0].Level' holds 0" },
        { Changed(d => d.Inventory[0].Tier = 42), "'Inventory[0]' matches no item of the game" },
        { SaveTransfer.Encode(SaveWithUnicode().Replace("\"Hammers\":42", "\"Hammers\":4.5")), "'Hammers' holds 4.5" },
    };

    [Theory]
    [MemberData(nameof(TextsALoadWouldChange))]
    public void A_text_that_a_load_would_correct_is_refused_naming_the_change_and_the_data_folder_is_left_byte_for_byte(string text, string change)
    {
        string folder = Folder("game"), file = Path.Combine(_temp.Path, "changed.txt");
        // The folder starts with a save that is fine, so any difference afterwards comes from the
        // refused import.
        PutSave(folder, SaveWithUnicode());
        byte[] before = File.ReadAllBytes(new DataFolder(folder).StoreFile);
        File.WriteAllText(file, text);

        var run = Run("--import-save", file, "--data-dir", folder);

        Assert.Equal(Program.EXIT_USAGE, run.Code);
        // The message has to name the field and its value, not only say that the text was refused.
        Assert.Contains(change, run.Err);
        Assert.Equal(before, File.ReadAllBytes(new DataFolder(folder).StoreFile));
    }

    [Fact]
    public void An_import_says_what_both_games_hold_and_restore_previous_game_swaps_them_back()
    {
        string folder = Folder("game"), file = Path.Combine(_temp.Path, "save.txt");
        // Each number is different, so the summary below shows which field it comes from:
        // TierLevel 2 is forge level 2, GlobalLevel 3 is the zone and ViewSubLevel 4 the level in
        // it.
        string old = SaveDataJson.Write(new SaveData { Coins = 7, Hammers = 1, TierLevel = 2, GlobalLevel = 3, ViewSubLevel = 4, LastPlayTimeTicks = 638_700_000_000_000_000L });
        PutSave(folder, old);
        File.WriteAllText(file, SaveTransfer.Encode(SaveWithUnicode()));

        var import = Run("--import-save", file, "--data-dir", folder);
        Assert.Equal(0, import.Code);
        // The imported save sets neither GlobalLevel nor ViewSubLevel, so their default of 1
        // appears as zone 1 level 1.
        Assert.Contains("The imported game holds 123456 coins, 42 hammers, forge level 7, zone 1 level 1, 0 items.", import.Out);
        Assert.Contains("The game it replaces holds 7 coins, 1 hammers, forge level 2, zone 3 level 4, 0 items.", import.Out);

        var restore = Run("--restore-previous-game", "--data-dir", folder);
        Assert.Equal(0, restore.Code);
        Assert.Contains("The previous game holds 7 coins", restore.Out);
        Assert.Equal(old, ReadSave(folder));
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        // The restore is a swap: the imported game moves under the backup key and is not lost.
        Assert.Equal(SaveWithUnicode(), store.GetString(SaveTransfer.BACKUP_KEY));
        Assert.Equal("{\"muted\":true}", store.GetString("PlayerSettings"));

        // A folder that never saw an import has no backup, so the restore is refused with a
        // message.
        string fresh = Folder("fresh");
        var nothing = Run("--restore-previous-game", "--data-dir", fresh);
        Assert.Equal(Program.EXIT_USAGE, nothing.Code);
        Assert.Contains(SaveTransfer.NO_BACKUP_MESSAGE, nothing.Err);
    }

    [Fact]
    public void Flags_that_cannot_work_say_why_and_exit_with_2()
    {
        string empty = Folder("empty"), file = Path.Combine(_temp.Path, "out.txt");
        var noSave = Run("--export-save", file, "--data-dir", empty);
        Assert.Equal(Program.EXIT_USAGE, noSave.Code);
        Assert.Contains("no save", noSave.Err);
        // The refused export must not leave an empty file behind.
        Assert.False(File.Exists(file));

        var missing = Run("--import-save", Path.Combine(_temp.Path, "nowhere.txt"), "--data-dir", empty);
        Assert.Equal(Program.EXIT_USAGE, missing.Code);
        Assert.Contains("cannot be read", missing.Err);

        // Export and import exclude each other in one call, and an empty file name is refused as
        // well.
        Assert.Equal(Program.EXIT_USAGE, Run("--export-save", file, "--import-save", file, "--data-dir", empty).Code);
        Assert.Equal(Program.EXIT_USAGE, Run("--export-save", "", "--data-dir", empty).Code);
    }

    [Fact]
    public void An_import_waits_for_a_running_game_on_the_same_folder()
    {
        string folder = Folder("busy"), file = Path.Combine(_temp.Path, "save.txt");
        PutSave(folder, "{\"coins\":1}");
        File.WriteAllText(file, SaveTransfer.Encode(SaveWithUnicode()));
        // The test holds the lock as a running game would. The import does not block until it is
        // free: it returns EXIT_USAGE while the lock is still held.
        using (DataFolderLock.TryAcquire(new DataFolder(folder)))
        {
            var run = Run("--import-save", file, "--data-dir", folder);
            Assert.Equal(Program.EXIT_USAGE, run.Code);
            Assert.Contains("running", run.Err);
        }
        Assert.Equal("{\"coins\":1}", ReadSave(folder));
    }
}

/*
 * Tests the settings store on real files in a temporary folder, from plain round trips to crashes,
 * damaged files and refused access. Open loads a new store from the same path, so a second Open
 * plays the part of a restart: it knows just what reached the disk. Faults are injected by passing
 * file steps with hooks instead of the real ones. All stores of a test write to one log, so a
 * check that it is empty covers every one of them.
 */
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.Platform.Storage;

public class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the time stamp in the names of files set aside predictable, and lets two
    /// of them fall in the same second.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 57, 0, DateTimeKind.Utc);

    private readonly TempFolder _temp = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Dispose();

    private string StoreFile => _temp.File("storage.json");

    private StoredSettings Open(IStoreFiles? files = null) =>
        new(StoreFile, _log, files ?? RealStoreFiles.Instance, () => Now);

    [Fact]
    public void Saved_values_read_back_in_a_fresh_store_and_unsaved_changes_do_not()
    {
        var store = Open();
        // Quotes, non-ASCII letters and a line break show that the store keeps a value as plain
        // text, even when it looks like JSON.
        store.SetString("GameSave", "{\"Coins\":12,\"Name\":\"Ünïcødé \\\"quoted\\\"\"}\n second line");
        store.SetString("Empty", "");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");
        store.Save();
        store.SetString("Later", "not saved");

        var fresh = Open();

        Assert.Equal("{\"Coins\":12,\"Name\":\"Ünïcødé \\\"quoted\\\"\"}\n second line", fresh.GetString("GameSave", "?"));
        Assert.True(fresh.HasKey("Empty"));
        Assert.Equal("", fresh.GetString("Empty", "default"));
        Assert.False(fresh.HasKey("Gone"));
        Assert.False(fresh.HasKey("Later"));
        Assert.Equal("default", fresh.GetString("Later", "default"));
        // After a first save the store file stands alone: the temporary file is gone and there was
        // nothing to keep as a previous copy.
        Assert.Equal(new[] { "storage.json" }, _temp.FileNames());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_warnings()
    {
        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.Equal("d", store.GetString("Anything", "d"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(CrashPoint.WhileWritingTemp)]
    [InlineData(CrashPoint.BeforeRename)]
    public void A_crash_before_the_rename_leaves_the_old_value_readable(CrashPoint point)
    {
        var store = Open();
        store.SetString("GameSave", "old");
        store.Save();

        var crashing = CrashingFiles(point);
        var doomed = Open(crashing);
        doomed.SetString("GameSave", new string('n', 100_000));
        Assert.Throws<SimulatedCrash>(() => doomed.Save());
        // Confirms that the simulated crash left something to clean up; otherwise the later check
        // that the file is gone would prove nothing.
        Assert.True(File.Exists(StoreFile + ".tmp"), "the crash should leave a temporary file behind");

        var fresh = Open();

        Assert.Equal("old", fresh.GetString("GameSave", "?"));
        Assert.False(File.Exists(StoreFile + ".tmp"), "the stale temporary file is cleaned at start");
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases cover text that does not parse, JSON cut off midway, JSON that is not an object,
    /// and objects holding a value that is not a string. One such value is enough to reject the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"GameSave\":\"{\\\"Coins\\\":1")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"GameSave\":12}")]
    [InlineData("{\"GameSave\":{\"Coins\":1}}")]
    [InlineData("{\"GameSave\":null}")]
    public void An_unreadable_file_is_kept_aside_and_reported(string content)
    {
        File.WriteAllText(StoreFile, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        string aside = _temp.File("storage.unreadable-20261223T105700Z.json");
        Assert.Equal(content, File.ReadAllText(aside));
        // The file is moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(StoreFile));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);

        // Saving afterwards writes a new store and leaves the kept file alone.
        store.SetString("GameSave", "fresh");
        store.Save();
        Assert.Equal("fresh", Open().GetString("GameSave", "?"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(StoreFile, "first");
        // Opening moves the first file aside, so the second can be written under the store's name.
        // With the clock fixed both want the same stamped name, and the later one gets the suffix
        // -2.
        Open();
        File.WriteAllText(StoreFile, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(_temp.File("storage.unreadable-20261223T105700Z.json")));
        Assert.Equal("second", File.ReadAllText(_temp.File("storage.unreadable-20261223T105700Z-2.json")));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_previous_copy_and_flushes_the_folder()
    {
        // No hook is set here; the object serves to count folder flushes.
        var files = new FaultyStoreFiles();
        var store = Open(files);
        store.SetString("GameSave", "one");
        store.Save();
        Assert.False(File.Exists(store.PreviousFilePath), "a first save has nothing to keep");
        byte[] first = File.ReadAllBytes(StoreFile);

        store.SetString("GameSave", "two");
        store.Save();

        // Comparing bytes shows that the previous copy is the replaced file itself, not its values
        // written out again.
        Assert.Equal(first, File.ReadAllBytes(_temp.File("storage.previous.json")));
        Assert.Equal("two", Open().GetString("GameSave"));
        // One flush for each of the two saves; the store opened just above uses the real file
        // steps and is not counted.
        Assert.Equal(2, files.FolderFlushes);
        Assert.Equal(new[] { "storage.json", "storage.previous.json" }, _temp.FileNames());
    }

    [Fact]
    public void A_write_torn_after_the_rename_comes_back_on_the_previous_copy_and_the_torn_file_is_kept_as_it_is()
    {
        var store = Open();
        store.SetString("GameSave", "good");
        store.Save();
        byte[] torn = Array.Empty<byte>();
        var tearing = new FaultyStoreFiles
        {
            AfterReplace = (_, destination) =>
            {
                // The hook sees any rename made through these file steps, so it must pick out the
                // one that lands on the store file.
                if (destination != StoreFile) return;
                // Keeps the first 40 bytes, which needs a file at least that long, as the range
                // would throw otherwise.
                torn = File.ReadAllBytes(destination)[..40];
                File.WriteAllBytes(destination, torn);
            },
        };
        var doomed = Open(tearing);
        doomed.SetString("GameSave", "newer, but torn");
        // The save completes normally because the damage comes after its rename; it shows up at
        // the next load.
        doomed.Save();

        var fresh = Open();

        Assert.Equal(StoreSource.Previous, fresh.LoadedFrom);
        Assert.Equal("good", fresh.GetString("GameSave"));
        Assert.Equal(torn, File.ReadAllBytes(fresh.KeptDamagedFile!));
        Assert.Contains(_log.Warnings, w => w.Contains("storage.previous.json", StringComparison.Ordinal));

        // The next save writes a new file; the copy that saved the day is kept until then.
        fresh.SetString("GameSave", "after");
        fresh.Save();
        Assert.Equal("after", Open().GetString("GameSave"));
        // The previous copy still holds the recovered value after this save, and not the torn
        // bytes.
        Assert.Contains("good", File.ReadAllText(fresh.PreviousFilePath));
    }

    [Fact]
    public void A_value_changed_on_disk_fails_its_checksum_while_a_file_without_one_loads_as_before()
    {
        var store = Open();
        store.SetString("GameSave", "{\"Coins\":100}");
        store.Save();
        string text = File.ReadAllText(StoreFile);
        // The edited text is still valid JSON of the same length, so parsing alone would accept it
        // and it takes the checksum to notice.
        File.WriteAllText(StoreFile, text.Replace("100", "900", StringComparison.Ordinal));

        var damaged = Open();
        // There has been one save so far, hence no previous copy to fall back on, and the store
        // comes up empty.
        Assert.Equal(0, damaged.Count);
        Assert.Contains(_log.Warnings, w => w.Contains("checksum", StringComparison.Ordinal));

        File.WriteAllText(StoreFile, "{\"GameSave\":\"{\\\"Coins\\\":7}\"}");
        Assert.Equal("{\"Coins\":7}", Open().GetString("GameSave"));
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_replaced()
    {
        File.WriteAllText(StoreFile, "{\"GameSave\":\"mine\"}");
        // The hook merely reports the file as read-only while the disk would still accept a write,
        // so the unchanged text checked below shows that the store itself held back.
        var files = new FaultyStoreFiles { ReadOnly = path => path == StoreFile };
        var store = Open(files);

        Assert.True(store.IsReadOnly);
        Assert.Equal("mine", store.GetString("GameSave"));
        // Changing a value in memory is allowed; the refusal comes at Save.
        store.SetString("GameSave", "other");
        Assert.Throws<StoreReadOnlyException>(() => store.Save());
        Assert.Equal("{\"GameSave\":\"mine\"}", File.ReadAllText(StoreFile));
        Assert.Contains(_log.Warnings, w => w.Contains("read-only", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("folder named like the store", "storage.json")]
    [InlineData("folder named like the temporary file", "storage.json.tmp")]
    [InlineData("file that may not be read", "")]
    public void A_store_that_is_there_but_cannot_be_used_stops_the_start_naming_the_file(string what, string folderName)
    {
        var files = new FaultyStoreFiles();
        // A given name puts a folder where the store expects a file. Without one, a good store
        // file is written and reading it is refused.
        if (folderName.Length > 0)
        {
            Directory.CreateDirectory(_temp.File(folderName));
        }
        else
        {
            File.WriteAllText(StoreFile, "{\"GameSave\":\"mine\"}");
            files.OnRead = _ => throw new UnauthorizedAccessException("Access denied");
        }

        // Failing to get at a file says nothing about its content, so the store must throw here
        // instead of starting empty or moving a possibly good file aside.
        var error = Assert.Throws<StoreUnusableException>(() => Open(files));

        Assert.Contains(folderName.Length > 0 ? _temp.File(folderName) : StoreFile, error.Message);
        Assert.Contains("start the game again", error.Message);
        if (folderName.Length == 0) Assert.Equal("{\"GameSave\":\"mine\"}", File.ReadAllText(StoreFile));
        Assert.True(_temp.FileNames().All(n => !n.Contains("unreadable", StringComparison.Ordinal)), $"{what}: nothing may be moved aside");
    }

    [Fact]
    public void Random_values_round_trip_to_the_same_file_bytes()
    {
        // The fixed seed repeats the same sequence of values, so a failing round can be run again.
        var random = new Random(1234);
        for (int round = 0; round < 50; round++)
        {
            // Clears the store and its previous copy, so that no round can load values left by the
            // one before.
            foreach (string name in _temp.FileNames()) File.Delete(_temp.File(name));
            var store = Open();
            // Gives 0 to 5 entries, as the upper bound is exclusive. With zero, Save must still
            // write a file, since its bytes are read next.
            int count = random.Next(0, 6);
            for (int i = 0; i < count; i++) store.SetString(RandomText(random, 1, 12), RandomText(random, 0, 300));
            store.Save();
            byte[] written = File.ReadAllBytes(StoreFile);

            var reopened = Open();
            // Saves without changing anything: equal bytes afterwards mean that entry order and
            // escaping survive a load.
            reopened.Save();

            Assert.Equal(written, File.ReadAllBytes(StoreFile));
            Assert.Equal(StoreSource.Current, reopened.LoadedFrom);
        }
        Assert.Empty(_log.Lines);
    }

    /// <summary>Any text, including quotes, control characters, non-Latin letters and surrogate pairs.</summary>
    private static string RandomText(Random random, int min, int max)
    {
        var text = new System.Text.StringBuilder();
        int length = random.Next(min, max);
        // Length counts UTF-16 units, and a surrogate pair adds two, so the text can end one unit
        // over: a target of 1 may give 2.
        while (text.Length < length)
        {
            switch (random.Next(5))
            {
                case 0: text.Append((char)random.Next(0, 32)); break;
                case 1: text.Append("\"\\<>&'"[random.Next(6)]); break;
                // Code points in this range lie above 0xFFFF, so each becomes a complete pair; no
                // other case yields a lone surrogate.
                case 2: text.Append(char.ConvertFromUtf32(random.Next(0x1F300, 0x1F600))); break;
                case 3: text.Append((char)random.Next(0x400, 0x4FF)); break;
                default: text.Append((char)random.Next('a', 'z' + 1)); break;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum CrashPoint
    {
        WhileWritingTemp = 0,
        BeforeRename = 1,
    }

    /// <summary>
    /// A type of its own, which Assert.Throws matches exactly, so a genuine file error cannot pass
    /// for the planned crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    /// <summary>The real file steps, except that the process "dies" at the chosen point of a save.</summary>
    private static FaultyStoreFiles CrashingFiles(CrashPoint point) => new()
    {
        OnWrite = (path, content) =>
        {
            if (point != CrashPoint.WhileWritingTemp)
            {
                FaultyStoreFiles.RealWrite(path, content);
                return;
            }
            // Leaves the first half of the bytes at the path the store was writing to, as a
            // process dying midway would, and then throws so that the save gets no further.
            File.WriteAllBytes(path, content[..(content.Length / 2)]);
            throw new SimulatedCrash();
        },
        OnReplace = (_, _) => { if (point == CrashPoint.BeforeRename) throw new SimulatedCrash(); },
    };
}

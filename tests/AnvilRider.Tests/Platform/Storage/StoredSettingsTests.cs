using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.Platform.Storage;

public class StoredSettingsTests : IDisposable
{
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
        Assert.True(File.Exists(StoreFile + ".tmp"), "the crash should leave a temporary file behind");

        var fresh = Open();

        Assert.Equal("old", fresh.GetString("GameSave", "?"));
        Assert.False(File.Exists(StoreFile + ".tmp"), "the stale temporary file is cleaned at start");
        Assert.Empty(_log.Lines);
    }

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
        Open();
        File.WriteAllText(StoreFile, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(_temp.File("storage.unreadable-20261223T105700Z.json")));
        Assert.Equal("second", File.ReadAllText(_temp.File("storage.unreadable-20261223T105700Z-2.json")));
    }

    public enum CrashPoint
    {
        WhileWritingTemp = 0,
        BeforeRename = 1,
    }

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
            File.WriteAllBytes(path, content[..(content.Length / 2)]);
            throw new SimulatedCrash();
        },
        OnReplace = (_, _) => { if (point == CrashPoint.BeforeRename) throw new SimulatedCrash(); },
    };
}

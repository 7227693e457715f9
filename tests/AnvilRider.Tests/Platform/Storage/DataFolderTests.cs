/*
 * Checks where the data folder lies and which file paths it hands out. The default path is
 * computed from arguments, so the cases for all listed systems run on any machine, while the
 * explicit folder is really created inside a temporary one.
 */
using AnvilRider.Platform.Storage;

namespace AnvilRider.Tests.Platform.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The xdg value counts on Unix when it is an absolute path; a null or relative one falls back
    /// to .local/share under the home folder, and macOS ignores it.
    /// </summary>
    [Theory]
    [InlineData((int)OsFamily.Windows, null, "/appdata/AnvilRider")]
    [InlineData((int)OsFamily.MacOs, null, "/home/u/Library/Application Support/AnvilRider")]
    [InlineData((int)OsFamily.Unix, null, "/home/u/.local/share/AnvilRider")]
    [InlineData((int)OsFamily.Unix, "", "/home/u/.local/share/AnvilRider")]
    [InlineData((int)OsFamily.Unix, "/xdg/data", "/xdg/data/AnvilRider")]
    [InlineData((int)OsFamily.Unix, "relative/data", "/home/u/.local/share/AnvilRider")]
    [InlineData((int)OsFamily.MacOs, "/xdg/data", "/home/u/Library/Application Support/AnvilRider")]
    public void The_default_folder_follows_the_os_convention(int os, string? xdg, string expected)
    {
        string path = DataFolder.DefaultPathFor((OsFamily)os, "/home/u", "/appdata", xdg);
        // Path separators depend on the machine running the test, so they are unified before
        // comparing.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void An_explicit_folder_overrides_the_default_and_is_created_with_the_file_paths_inside()
    {
        using var temp = new TempFolder();
        string dir = temp.File("nested/data");

        var folder = DataFolder.Resolve(dir);

        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.GetFullPath(dir), folder.Path);
        Assert.Equal(Path.Combine(folder.Path, "storage.json"), folder.StoreFile);
        Assert.Equal(Path.Combine(folder.Path, "anvil-rider.log"), folder.LogFile);
        Assert.Equal(Path.Combine(folder.Path, "analytics.jsonl"), folder.AnalyticsFile);
    }
}

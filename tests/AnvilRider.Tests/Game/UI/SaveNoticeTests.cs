/*
 * Checks that a save file which cannot be written is reported on screen and left untouched. A
 * first game creates the store in a temporary folder, the test marks it read-only, and a second
 * game starts on the same folder. Dispose removes the folder after the test.
 */
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.UI;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        string store = Path.Combine(_folder, DataFolder.STORE_FILE_NAME);
        // A read-only file cannot be deleted on Windows, so the attribute is cleared before the
        // folder goes.
        if (File.Exists(store)) File.SetAttributes(store, FileAttributes.Normal);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_read_only_save_is_told_on_screen_from_the_start_and_again_at_each_save_it_refuses_and_the_file_stays()
    {
        string store = Path.Combine(_folder, DataFolder.STORE_FILE_NAME);
        // The first game is disposed before the bytes are read, so they are its final save.
        using (var first = new GameHarness(dataFolder: _folder)) first.RunUntilBattle();
        byte[] saved = File.ReadAllBytes(store);
        File.SetAttributes(store, FileAttributes.ReadOnly);

        using var game = new GameHarness(dataFolder: _folder);
        game.Host.StepSeconds(0.5);
        var notice = game.Host.World.FindComponent<SaveNotice>(includeInactive: true)!;

        Assert.True(notice.IsShowing);
        Assert.Equal(SaveStatus.READ_ONLY_MESSAGE, notice.Text!.Text);
        Assert.True(notice.Strip!.ActiveInHierarchy);

        game.Host.StepSeconds(SaveNotice.SHOW_SECONDS);
        Assert.False(notice.IsShowing);
        Assert.False(notice.Strip.ActiveInHierarchy);

        // Just past the first autosave, a minute into the run.
        game.Host.StepSeconds(SaveTrigger.AUTOSAVE_INTERVAL_SECONDS - SaveNotice.SHOW_SECONDS);
        Assert.True(notice.IsShowing);
        Assert.Equal(saved, File.ReadAllBytes(store));
    }
}

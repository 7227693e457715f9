/*
 * Plays a game through its screens with a scripted player and checks the record against sources
 * that count separately: the player's own tally, the wallets, the worn items and the pacing
 * report. The record is then taken as text and compared after a restart from the same folder and
 * after an import into a second one. Each Session is one run of the game on one folder, and the
 * runs must not overlap, because the later ones read what the first left on disk.
 */
using AnvilRider.Game.Automation;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Records;
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Records;

/// <summary>The record of a game played through the screens, across a restart and an export and import.</summary>
public sealed class RecordInGameTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();
    /// <summary>
    /// Starts without a save, so the record found here later can only come from the import.
    /// </summary>
    private readonly string _imported = GameHarness.NewTempFolder();

    public void Dispose()
    {
        foreach (var folder in new[] { _folder, _imported })
        {
            // A folder that is still in use or already gone raises an IOException; a failed
            // clean-up of that kind must not fail the test.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class Session : IDisposable
    {
        public Session(string folder)
        {
            Game = new GameHarness(dataFolder: folder);
            var ui = UiSystem.Install(Game.Host.World);
            ui.SetScreenSize(1080, 1920);
            // At 0.1 seconds a frame, 15 minutes of play take 9000 frames.
            Driver = new UiDriver(ui, Game.Host, frameSeconds: 0.1f);
            Player = new GreedyPlayer(Driver, Game.App);
        }

        public GameHarness Game { get; }
        public UiDriver Driver { get; }
        public GreedyPlayer Player { get; }
        public PlayerRecordService Records => Game.App.ApplicationScope.Resolve<PlayerRecordService>();
        /// <summary>
        /// Comes from the scene's scope, so it can be read only while a scene exists, unlike the
        /// record in the application's scope.
        /// </summary>
        public ICraftService Craft => Game.App.SceneScope!.Resolve<ICraftService>();

        /// <summary>The record as the save writes it.</summary>
        public string Record()
        {
            var data = new SaveData();
            Records.WriteTo(data);
            string text = SaveDataJson.Write(data);
            // Cuts away the keys in front of the statistics, which a new SaveData leaves at their
            // defaults. The forge book comes after them and stays in the text.
            return text[text.IndexOf("\"Statistics\"", StringComparison.Ordinal)..];
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_played_game_is_counted_from_its_events_and_comes_back_after_a_restart_and_an_import()
    {
        string atQuit;
        using (var s = new Session(_folder))
        {
            s.Driver.WaitFor("the battle begins", UiRoles.CRAFT, 10);
            s.Player.Play(15 * 60);
            s.Driver.BeAway(3600);
            s.Player.Play(5 * 60);
            // A craft still waiting is already counted but neither equipped nor sold, and would
            // upset the balance of crafts checked below.
            s.Player.FinishPendingCraft();
            s.Driver.WaitUntil("finish the last craft", "no crafted item waiting", () => s.Craft.GetPendingCraftedItem() == null, 5);

            var stats = s.Records.Statistics;
            var app = s.Game.App.ApplicationScope;
            var last = s.Player.Hours[^1];
            // The tutorial's scripted crafts are crafts like any other.
            Assert.True(s.Player.Crafts > 3, $"Only {s.Player.Crafts} crafts were made.");
            Assert.Equal(s.Player.Crafts, stats.Crafts);
            // A craft has one tier and one look, so the tiers and the book's cells must each add
            // up to the number of crafts.
            Assert.Equal(stats.Crafts, stats.CraftsPerTier.Sum());
            long booked = 0;
            for (int i = 0; i < ForgeBook.CELLS; i++) booked += s.Records.Book.Count(i);
            Assert.Equal(stats.Crafts, booked);
            // Each craft was equipped or sold; an equip into a filled slot sold the item it replaced.
            long replaced = stats.ItemsEquipped - CountWorn(s);
            // With 10 crafts, 6 equips and 4 items worn, 2 equips replaced something. The other 4
            // crafts were sold directly, so 6 sales are counted, and 6 + 6 - 2 gives 10.
            Assert.Equal(stats.Crafts, stats.ItemsEquipped + stats.ItemsSold - replaced);
            Assert.Equal(last.WavesWon, stats.WavesWon);
            Assert.Equal(last.WavesLost, stats.WavesLost);
            // Every coin and hammer the wallets hold came in, and went out, through a counted event.
            Assert.Equal(app.Resolve<IHammersService>().Current, stats.HammersEarned - stats.HammersSpent);
            // A new way to gain or spend coins that raises no counted event makes this fail.
            Assert.Equal(app.Resolve<ICoinsService>().Current, stats.CoinsEarned - stats.CoinsSpentOnForge);
            Assert.True(stats.CoinsFromEnemies > 0 && stats.CoinsFromSales > 0 && stats.CoinsFromTimeAway > 0 && stats.CoinsSpentOnForge > 0);
            Assert.True(stats.ForgeUpgradesBought > 0);
            // The upper end, 4800, leaves room for the 20 played minutes on top of the hour away.
            Assert.InRange(stats.AwaySeconds, 3590, 3600 + 20 * 60);
            Assert.InRange(stats.PlayedSeconds, 20 * 60 - 5, 20 * 60 + 60);
            Assert.True(stats.HighestZone >= 1 && stats.HighestLevel >= 2, $"zone {stats.HighestZone}, level {stats.HighestLevel}");
            Assert.Contains(stats.BestItems, b => b != null);
            // The pacing report gives the book's completion at each snapshot, the last one as it is now.
            var cells = new ForgeBookCells(s.Game.App.SceneScope!.Resolve<AnvilRider.Game.Items.ItemDatabaseSO>());
            int forged = cells.Forged(s.Records.Book);
            Assert.True(forged > 3, $"{forged} looks forged");
            // Whole number division cuts the percentage: 20 looks give 2000 / 550, shown as 3%.
            Assert.Equal($"{forged}/550 {forged * 100 / 550}%", GreedyPlayer.BookFigure(last));
            var lines = s.Player.Report().Split('\n');
            Assert.Contains("book", lines[0]);
            Assert.Contains($" {forged}/550 {forged * 100 / 550}% ", lines[s.Player.Hours.Count]);
            Assert.True(s.Player.Hours[0].BookForged <= forged && s.Player.Hours[0].BookForged > 0);
            atQuit = s.Record();
        }

        using (var s = new Session(_folder))
        {
            s.Game.Host.StepFrames(2);
            Assert.Equal(Minus(atQuit, "PlayedSeconds"), Minus(s.Record(), "PlayedSeconds"));
            Assert.Empty(s.Game.Log.Errors);
        }

        // The exported line, imported into another folder.
        var log = new CapturingLog();
        // Reads the stored save straight from the folder, with no game running on it.
        string line = SaveTransfer.Encode(new StoredSettings(new DataFolder(_folder), log).GetString(SaveService.SAVE_KEY));
        Assert.True(SaveTransfer.TryDecode(line, out string json, out string problem), problem);
        SaveTransfer.Replace(new StoredSettings(new DataFolder(_imported), log), json);
        using (var s = new Session(_imported))
        {
            s.Game.Host.StepFrames(2);
            Assert.Equal(Minus(atQuit, "PlayedSeconds"), Minus(s.Record(), "PlayedSeconds"));
        }
    }

    /// <summary>
    /// A worn item fills one slot, so this is also the number of equips that went into an empty
    /// slot.
    /// </summary>
    private static long CountWorn(Session s) => s.Game.App.ApplicationScope.Resolve<AnvilRider.Game.Inventory.IInventoryService>().GetAll().Count;

    // The played time goes on counting in the frames of a start.
    private static string Minus(string record, string key)
    {
        // The quotes and the colon keep PlayedSeconds from matching PlayedSecondsCollected. The
        // cut runs up to the next comma, so the key must be present and must not be the last of
        // its object.
        int start = record.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        int end = record.IndexOf(',', start);
        return record[..start] + record[end..];
    }
}

using AnvilRider.Game.Automation;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Level;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Automation;

/// <summary>A new game played through the screens alone, then quit and started again on the same folder.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Session : IDisposable
    {
        public Session(string folder)
        {
            Game = new GameHarness(dataFolder: folder);
            var ui = UiSystem.Install(Game.Host.World);
            ui.SetScreenSize(1080, 1920);
            Driver = new UiDriver(ui, Game.Host);
            Player = new GreedyPlayer(Driver, Game.App);
        }

        public GameHarness Game { get; }
        public UiDriver Driver { get; }
        public GreedyPlayer Player { get; }
        public ICoinsService Coins => Game.App.ApplicationScope.Resolve<ICoinsService>();
        public IHammersService Hammers => Game.App.ApplicationScope.Resolve<IHammersService>();
        public ITierUpgradeService Forge => Game.App.ApplicationScope.Resolve<ITierUpgradeService>();
        public IInventoryService Inventory => Game.App.ApplicationScope.Resolve<IInventoryService>();
        public LevelManager Levels => Game.Host.World.FindComponent<LevelManager>(includeInactive: true)!;

        /// <summary>What a restart must bring back.</summary>
        public string State()
        {
            var worn = Inventory.GetAll().Select(i => $"{i.Owner}/{i.Type}/{i.Tier}/{i.Variant}/{i.Level}").OrderBy(s => s);
            var p = Levels.GetProgressData();
            return $"coins {Coins.Current}, hammers {Hammers.Current}, forge {Forge.TierLevel} running {Forge.IsUpgradeInProgress}, " +
                   $"level {p.LevelIdForConfigs}/{p.ViewSubLevel}/{p.TotalSubLevel}/{p.GlobalLevel}, worn [{string.Join(", ", worn)}]";
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_new_game_crafts_buys_and_claims_a_forge_upgrade_and_a_restart_resumes_everything()
    {
        string atQuit;
        using (var s = new Session(_folder))
        {
            var driver = s.Driver;
            driver.Wait(3.5);
            if (s.Hammers.Current == 0) s.Hammers.Add(10);
            driver.WaitFor("the battle begins", UiRoles.CRAFT, 10);

            int crafts = 0;
            while (s.Player.CraftOnce())
                Assert.True(++crafts < 100, "The hammers never ran out.");
            Assert.True(crafts > 0, "Not one craft was made.");
            Assert.Equal(0, s.Hammers.Current);
            Assert.False(driver.CanPress(UiRoles.CRAFT));
            Assert.NotEmpty(s.Inventory.GetAll());

            int price = s.Forge.GetNextUpgradeCost();
            driver.WaitUntil("save up for the forge", $"{price} coins", () => s.Coins.Current >= price, 20 * 60);
            int coins = s.Coins.Current;
            s.Player.UseForge();
            Assert.True(s.Forge.IsUpgradeInProgress, "The forge upgrade did not start.");
            // Paid once; the battle goes on dropping a few coins while the dialog is open.
            Assert.InRange(s.Coins.Current, coins - price, coins - price + price / 2);
            Assert.False(driver.CanPress(UiRoles.FORGE_ACTION), "The forge dialog stayed open after its close button.");

            driver.WaitUntil("wait for the forge", "the upgrade finished", () => s.Forge.IsUpgradeComplete, s.Forge.GetRemainingTime() + 2);
            s.Player.UseForge();
            Assert.Equal(2, s.Forge.TierLevel);

            atQuit = s.State();
        }

        using (var s = new Session(_folder))
        {
            s.Driver.WaitUntil("restart", "the craft screen", () => s.Driver.Find(UiRoles.CRAFT) != null, 10);
            s.Driver.Wait(1);
            Assert.Equal(atQuit, s.State());
            Assert.Empty(s.Game.Log.Errors);
        }
    }

    [Fact]
    public void A_step_that_cannot_be_done_names_the_step_and_the_button()
    {
        using var s = new Session(_folder);
        s.Driver.Wait(3.5);

        var missing = Assert.Throws<PlayStepException>(() => s.Driver.Press("claim", UiRoles.FORGE_ACTION));
        Assert.Equal("Step 'claim': no element with the role 'ForgeAction' is on screen.", missing.Message);

        // The forge dialog's blackout covers the craft button.
        s.Driver.Press("open the forge", UiRoles.LAB);
        s.Driver.Wait(0.5);
        var covered = Assert.Throws<PlayStepException>(() => s.Driver.Press("craft", UiRoles.CRAFT));
        Assert.StartsWith("Step 'craft': the 'Craft' element ('CraftButton') is covered by", covered.Message);

        var never = Assert.Throws<PlayStepException>(() => s.Driver.WaitUntil("wait", "a miracle", () => false, 0.5));
        Assert.Equal("Step 'wait': waited 0.5 s but never saw a miracle.", never.Message);
    }
}

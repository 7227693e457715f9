/*
 * Plays a new game by pressing its on-screen elements, from the tutorial through crafting, the
 * offline reward and the forge, then opens a second session on the same folder and expects the
 * same state. `Session` bundles a running game with the driver that presses and waits and the
 * player that makes longer moves; its services are used mainly to check results. The steps depend
 * on their order, as each one leaves the tutorial at the step the next one needs. A second test
 * checks the messages of steps that cannot be done.
 */
using AnvilRider.Game.Automation;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Level;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Automation;

/// <summary>A new game played through the screens alone, then quit and started again on the same folder.</summary>
// Beside the desktop tests, not alongside them: their timings of a real window are tight.
[Collection(AnvilRider.Tests.App.Desktop.DesktopCollection.NAME)]
public sealed class PlayThroughTests : IDisposable
{
    /// <summary>
    /// Shared by the sessions of one test. xUnit creates a new instance of the class for each test,
    /// so the tests do not see each other's saves.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an
        // `IOException` leaves the folder behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Session : IDisposable
    {
        public Session(string folder)
        {
            // The order matters: the UI system is installed in the world of a game that exists,
            // and the driver and the player are built on top of it.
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
        /// <summary>
        /// Comes from the scene's scope, not the application's, so it can be used only once the
        /// scene is loaded; the test first asks for it after the battle has begun.
        /// </summary>
        public ICraftService Craft => Game.App.SceneScope!.Resolve<ICraftService>();
        /// <summary>
        /// Inactive objects are searched too, so the manager is found even when its object is
        /// switched off.
        /// </summary>
        public TutorialManager Tutorial => Game.Host.World.FindComponent<TutorialManager>(includeInactive: true)!;
        public LevelManager Levels => Game.Host.World.FindComponent<LevelManager>(includeInactive: true)!;

        /// <summary>What a restart must bring back.</summary>
        public string State()
        {
            // Sorted, because the inventory may list the same items in another order after
            // loading, and the state is compared as plain text.
            var worn = Inventory.GetAll().Select(i => $"{i.Owner}/{i.Type}/{i.Tier}/{i.Variant}/{i.Level}").OrderBy(s => s);
            var p = Levels.GetProgressData();
            return $"coins {Coins.Current}, hammers {Hammers.Current}, forge {Forge.TierLevel} running {Forge.IsUpgradeInProgress}, " +
                   $"tutorial step {Tutorial.StepIndex}, level {p.LevelIdForConfigs}/{p.ViewSubLevel}/{p.TotalSubLevel}/{p.GlobalLevel}, worn [{string.Join(", ", worn)}]";
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_new_game_through_the_tutorial_the_crafts_the_offline_reward_and_the_forge_then_a_restart_resumes_it()
    {
        string atQuit;
        using (var s = new Session(_folder))
        {
            var driver = s.Driver;
            driver.WaitFor("the battle begins", UiRoles.CRAFT, 10);
            Assert.Equal(TutorialProgress.StepCraftButton, s.Tutorial.StepIndex);

            driver.Press("tutorial: craft", UiRoles.CRAFT);
            driver.WaitFor("tutorial: craft", UiRoles.CRAFTED_ITEM, 8);
            Assert.Equal(TutorialProgress.StepEquipItem, s.Tutorial.StepIndex);
            driver.Press("tutorial: equip", UiRoles.CRAFTED_ITEM);
            // Waits for the item to be worn, since pressing it need not equip it within the same
            // frame.
            driver.WaitUntil("tutorial: equip", "the item worn", () => s.Inventory.GetAll().Count == 1, 5);
            Assert.Equal(TutorialProgress.StepLabButton, s.Tutorial.StepIndex);
            driver.WaitUntil("tutorial: equip", "the craft button free again", () => driver.CanPress(UiRoles.CRAFT), 5);

            // Starts at 1 for the tutorial's own craft. The loop ends when `CraftOnce` finds
            // nothing more to do, and the 99th success in it brings the count to 100 and fails the
            // test.
            int crafts = 1;
            while (s.Player.CraftOnce())
                Assert.True(++crafts < 100, "The hammers never ran out.");
            Assert.True(crafts > 1, "Only the tutorial's craft was made.");
            // `CraftOnce` can also stop because a button is blocked, so the message collects the
            // driver's reasons for all three elements.
            Assert.True(s.Hammers.Current == 0, $"Crafting stopped with {s.Hammers.Current} hammers left after {crafts} crafts: {driver.WhyNot(UiRoles.CRAFT)}; crafted item: {driver.WhyNot(UiRoles.CRAFTED_ITEM)}; equipped: {driver.WhyNot(UiRoles.EQUIPPED_ITEM)}");
            // The last hammer's item was chosen before the tutorial dimmed the screen for the lab.
            Assert.Null(s.Craft.GetPendingCraftedItem());
            driver.WaitUntil("tutorial: lab", "the tutorial's dimming", () => s.Tutorial.Blackout!.IsVisible, 3);

            driver.WaitFor("tutorial: lab", UiRoles.LAB, 5);
            driver.Press("tutorial: lab", UiRoles.LAB);
            driver.WaitUntil("tutorial: lab", "the forge dialog", () => driver.Find(UiRoles.FORGE_ACTION) != null, 3);
            Assert.Equal(TutorialProgress.StepOfflineDialog, s.Tutorial.StepIndex);
            driver.Press("tutorial: close the forge", UiRoles.CLOSE);
            driver.WaitUntil("tutorial: close the forge", "the forge dialog closed", () => driver.Find(UiRoles.FORGE_ACTION) == null, 3);

            // An hour away with no frames, then the reward for it.
            driver.BeAway(3600);
            // Gives the game time to react to the absence before the test looks for the reward.
            driver.Wait(1);
            // The reward dialog may have opened by itself; only if its collect button cannot be
            // pressed is it opened by hand.
            if (!driver.CanPress(UiRoles.OFFLINE_COLLECT))
            {
                driver.WaitFor("tutorial: open the reward", UiRoles.OFFLINE, 5);
                driver.Press("tutorial: open the reward", UiRoles.OFFLINE);
                driver.WaitFor("tutorial: open the reward", UiRoles.OFFLINE_COLLECT, 3);
            }
            // Read just before collecting, so coins dropped by the battle up to now do not count
            // as the reward.
            int coinsBefore = s.Coins.Current;
            driver.Press("tutorial: collect the reward", UiRoles.OFFLINE_COLLECT);
            driver.WaitUntil("tutorial: collect the reward", "hammers from the reward", () => s.Hammers.Current > 0, 5);
            Assert.True(s.Coins.Current > coinsBefore, "The reward for an hour away paid no coins.");
            Assert.Equal(TutorialProgress.StepCompleted, s.Tutorial.StepIndex);
            // A craft the tutorial's dimming held back is finished now.
            driver.Wait(1);
            s.Player.FinishPendingCraft();
            driver.WaitUntil("finish the last craft", "no crafted item waiting", () => s.Craft.GetPendingCraftedItem() == null, 5);

            int price = s.Forge.GetNextUpgradeCost();
            // The battle has to earn the difference, for which up to 1,200 seconds are allowed;
            // the wait ends as soon as the price is reached.
            driver.WaitUntil("save up for the forge", $"{price} coins", () => s.Coins.Current >= price, 20 * 60);
            // Read right before the purchase as the base for the range check below: with 250 coins
            // and a price of 100, it accepts 150 to 200. A second payment would leave 50 and fail.
            int coins = s.Coins.Current;
            s.Player.UseForge();
            Assert.True(s.Forge.IsUpgradeInProgress || s.Forge.TierLevel == 2, "The forge upgrade was not bought.");
            // Paid once; the battle goes on dropping a few coins while the dialog is open.
            Assert.InRange(s.Coins.Current, coins - price, coins - price + price / 2);
            Assert.True(driver.Find(UiRoles.FORGE_ACTION) == null, "The forge dialog stayed open after its close button.");

            // A short upgrade may be over already. One still running is waited for, with two
            // seconds to spare, and then handled in a second visit to the forge.
            if (s.Forge.IsUpgradeInProgress)
            {
                driver.WaitUntil("wait for the forge", "the upgrade finished", () => s.Forge.IsUpgradeComplete, s.Forge.GetRemainingTime() + 2);
                s.Player.UseForge();
            }
            Assert.Equal(2, s.Forge.TierLevel);

            // Taken as the last look at the game before the session is disposed, so no later coin
            // drop can make the restart differ.
            atQuit = s.State();
            // Pressed as a hand presses: held presses, double taps, drag-offs and instant clicks all came up.
            foreach (var shape in Enum.GetValues<PressShape>())
                Assert.True(driver.PressesOfShape(shape) > 0, $"No press of the shape {shape} in the play-through.");
        }

        // Opened only after the first session is disposed, so everything compared here comes from
        // the folder and not from live objects.
        using (var s = new Session(_folder))
        {
            s.Driver.WaitUntil("restart", "the craft screen", () => s.Driver.Find(UiRoles.CRAFT) != null, 10);
            s.Driver.Wait(1);
            // One string covers coins, hammers, forge, tutorial, level and worn items; a
            // difference in any of them shows in the failure message.
            Assert.Equal(atQuit, s.State());
            Assert.Empty(s.Game.Log.Errors);
        }
    }

    [Fact]
    public void A_step_that_cannot_be_done_names_the_step_and_the_button()
    {
        // Must come before the session is created, which starts from what the folder holds; the
        // lab button pressed below has to be available.
        AnvilRider.Tests.App.Desktop.GameLayout.SeedLabRevealed(_folder);
        using var s = new Session(_folder);
        s.Driver.Wait(3.5);

        // With the forge dialog closed its action button does not exist, which gives the message
        // for a missing element.
        var missing = Assert.Throws<PlayStepException>(() => s.Driver.Press("claim", UiRoles.FORGE_ACTION));
        Assert.Equal("Step 'claim': no element with the role 'ForgeAction' is on screen.", missing.Message);

        // The forge dialog's blackout covers the craft button.
        s.Driver.Press("open the forge", UiRoles.LAB);
        s.Driver.Wait(0.5);
        // Here the button exists but lies under the open dialog, so the message has to name both
        // its role and its object. Only the start is compared, leaving the covering element open.
        var covered = Assert.Throws<PlayStepException>(() => s.Driver.Press("craft", UiRoles.CRAFT));
        Assert.StartsWith("Step 'craft': the 'Craft' element ('CraftButton') is covered by", covered.Message);

        // The condition can never hold, so the wait runs out, and the message must repeat both the
        // time allowed and the thing awaited.
        var never = Assert.Throws<PlayStepException>(() => s.Driver.WaitUntil("wait", "a miracle", () => false, 0.5));
        Assert.Equal("Step 'wait': waited 0.5 s but never saw a miracle.", never.Message);
    }
}

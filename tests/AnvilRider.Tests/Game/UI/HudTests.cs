/*
 * Checks the HUD by running the real game headless and reading what its labels, badges, cover and
 * buttons show. Most tests create a HudDriver or GameHarness, step frames until the scene or the
 * battle is up, change a service or tap an element, then step a measured time and assert. Steps
 * within a test add up, so inserting or resizing one shifts every later check. Tests about
 * restarts run two games in turn on one data folder, and the last class measures allocations
 * instead of behaviour.
 */
using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.Save;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

public class TimerFormatTests
{
    [Theory]
    [InlineData(125f, "02", "05")]      // minutes and seconds below an hour
    [InlineData(59.9f, "00", "59")]     // the fraction never rounds up
    [InlineData(3599.99f, "59", "59")]
    [InlineData(3600f, "01", "00")]     // from an hour: hours and minutes
    [InlineData(3725f, "01", "02")]
    [InlineData(86399f, "23", "59")]
    [InlineData(90000f, "01", "00")]    // 25 hours wrap to 01
    [InlineData(0f, "00", "00")]
    [InlineData(-5f, "00", "00")]       // an overdue timer shows zero, not "-1"
    [InlineData(float.NaN, "00", "00")]
    public void The_countdown_shows_two_numbers_of_at_least_two_digits(float seconds, string first, string second)
    {
        // Both states keep the colon in the text and change only its alpha. The second alpha tag
        // restores full opacity, without which the number after a hidden colon would vanish too.
        Assert.Equal($"{first}<alpha=#FF>:<alpha=#FF>{second}", TimerFormat.Format(seconds, colonVisible: true));
        Assert.Equal($"{first}<alpha=#00>:<alpha=#FF>{second}", TimerFormat.Format(seconds, colonVisible: false));
    }

    [Fact]
    public void Every_shipped_timer_is_shorter_than_a_day_so_the_hours_never_wrap()
    {
        var assets = AnvilRider.Tests.Game.Data.ShippedAssets.Load();
        var forge = assets.Get<TierUpgradeSO>("TierUpgrade");
        // The top level is left out because no upgrade starts from it. The limit 86399 is
        // 23:59:59; one second more would wrap the hours to 00.
        for (int level = 1; level < forge.MaxTierLevel; level++)
            Assert.InRange(forge.GetDuration(level), 0f, 86399f);
        Assert.InRange(assets.Get<GameConfigSO>("GameConfig").MaxOfflineSeconds, 0, 86399);
    }

    [Fact]
    public void The_colon_of_every_timer_blinks_half_a_second_on_and_half_off_in_real_time()
    {
        using var game = new GameHarness();
        game.Host.StepFrame();
        var hud = game.Host.World.FindComponent<UIManager>()!;

        // Find the moment the colon turns visible, then watch two half-periods.
        for (int i = 0; i < 60 && hud.FormatTimerDisplay(125f).Contains("#00>:"); i++) game.Host.StepFrame();
        // Running past the visible half lands on the first frame with a hidden colon, so the waits
        // below are measured from the start of a hidden half. The cap of 60 frames keeps a colon
        // that never blinks from hanging the test; the asserts then fail instead.
        for (int i = 0; i < 60 && hud.FormatTimerDisplay(125f).Contains("#FF>:"); i++) game.Host.StepFrame();
        game.Host.StepFrame();
        Assert.Equal("02<alpha=#00>:<alpha=#FF>05", hud.FormatTimerDisplay(125f));
        Assert.Equal("01<alpha=#00>:<alpha=#FF>02", hud.FormatTimerDisplay(3725f));
        // Just under half a second in, the colon is still hidden; 0.1 s more crosses into the
        // visible half, and a further 0.5 s into the next hidden one.
        game.Host.StepSeconds(0.45);
        Assert.Equal("02<alpha=#00>:<alpha=#FF>05", hud.FormatTimerDisplay(125f));
        game.Host.StepSeconds(0.1);
        Assert.Equal("02<alpha=#FF>:<alpha=#FF>05", hud.FormatTimerDisplay(125f));
        game.Host.StepSeconds(0.5);
        Assert.Equal("02<alpha=#00>:<alpha=#FF>05", hud.FormatTimerDisplay(125f));
    }
}

public sealed class HudCountersAndButtonsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a folder is requested per test
    /// and shared only by the games inside it.
    /// </summary>
    private readonly string _folder = GameHarness.NewTempFolder();

    public void Dispose()
    {
        // A test that never wrote to the folder may leave nothing to delete;
        // DirectoryNotFoundException is an IOException, so that case passes quietly as well.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static string Text(HudDriver hud, string counter) => hud.Find(counter).Transform.Find("Value")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void A_new_game_is_granted_the_start_amounts_and_a_loaded_save_is_not_even_with_empty_wallets()
    {
        // The block disposes the first game before the second one opens the same folder, so the
        // two never run on it together.
        using (var first = new HudDriver(dataFolder: _folder))
        {
            // The scene is built at the end of the first frame; the HUD starts on the second.
            first.Game.Host.StepFrames(2);
            var config = first.App.Resolve<GameConfigSO>();
            Assert.Equal((500, 10), (config.StartCoins, config.StartHammers));
            Assert.Equal(500, first.App.Resolve<ICoinsService>().Current);
            Assert.Equal(10, first.App.Resolve<IHammersService>().Current);
            Assert.Equal(("500", "10"), (Text(first, HudLayout.COIN_COUNTER), Text(first, HudLayout.HAMMER_COUNTER)));

            // The counters follow the wallets and punch on a change.
            first.App.Resolve<ICoinsService>().Add(25);
            first.Game.Host.StepFrames(2);
            var label = first.Find(HudLayout.COIN_COUNTER).Transform.Find("Value")!;
            Assert.Equal("525", Text(first, HudLayout.COIN_COUNTER));
            // Two frames after the change the punch is still under way; 0.3 s later the scale must
            // be back at exactly one, or repeated changes could leave the label distorted.
            Assert.NotEqual(Vector3.One, label.LocalScale);
            first.Game.Host.StepSeconds(0.3);
            Assert.Equal(Vector3.One, label.LocalScale);

            first.App.Resolve<ICoinsService>().SetFromSave(0);
            first.App.Resolve<IHammersService>().SetFromSave(0);
            first.Game.Host.StepFrame();
        }

        using var second = new HudDriver(dataFolder: _folder);
        second.Game.Host.StepFrames(2);
        // Checked before the amounts, so that the zeros below are known to come from a game that
        // loaded a save.
        Assert.True(second.Save.HasLoadedSave);
        Assert.Equal(0, second.App.Resolve<ICoinsService>().Current);
        Assert.Equal(0, second.App.Resolve<IHammersService>().Current);
        Assert.Equal(("0", "0"), (Text(second, HudLayout.COIN_COUNTER), Text(second, HudLayout.HAMMER_COUNTER)));
    }

    /// <summary>
    /// Counts the two lab button calls and answers everything else with nothing, false or zero.
    /// IsLabButtonStepPassed stays false even after the restart, so a visible button there cannot
    /// be owed to the tutorial's answer.
    /// </summary>
    private sealed class CountingTutorial : ITutorialManager
    {
        public int Unlocks;
        public int LabClicks;
        public void ResetTutorialProgress() { }
        public void OnCraftStarted() { }
        public void OnEquipDialogShown() { }
        public void OnEquipItem() { }
        public void OnLabButtonUnlocked() => Unlocks++;
        public void OnLabButtonClicked() => LabClicks++;
        public void OnOfflineDialogUnlocked() { }
        public bool IsOnEquipItemStep() => false;
        public int OfferedOfflineTutorialHammerBonus() => 0;
        public int ConsumeOfflineTutorialHammerBonus() => 0;
        public bool IsLabButtonStepPassed() => false;
    }

    /// <summary>
    /// Adds the item before raising the event, so a handler that looks into the inventory already
    /// finds it there.
    /// </summary>
    private static void Equip(HudDriver hud, ItemOwnerType owner, ItemType type)
    {
        var item = ItemInstanceBuilder.Create(TestItems.Definition(owner, type), 1);
        hud.App.Resolve<IInventoryService>().Add(item);
        hud.App.Resolve<IGameEventBus>().Raise(new ItemEquippedEvent(item));
    }

    [Fact]
    public void The_lab_button_appears_when_the_last_slot_is_filled_tells_the_tutorial_once_and_stays_after_a_restart()
    {
        var tutorial = new CountingTutorial();
        // Only two of these three entries need an item: the test equips nothing for the slot owned
        // by None, yet the button appears after the player's weapon and the dino's body.
        var slots = new CraftSlotsListSO
        {
            Slots = new[] { new SlotEntry(ItemOwnerType.Player, ItemType.ShootWeapon), new SlotEntry(ItemOwnerType.None, ItemType.Body), new SlotEntry(ItemOwnerType.Dino, ItemType.Body) },
        };
        Func<AnvilRider.Game.Installers.GameApplicationOptions, AnvilRider.Game.Installers.GameApplicationOptions> configure = o => o with
        {
            ConfigureSceneScope = b =>
            {
                b.RegisterInstance(slots).AsSelf();
                b.RegisterInstance(tutorial).As<ITutorialManager>();
            },
        };

        using (var first = new HudDriver(configure, dataFolder: _folder))
        {
            first.Game.RunUntilBattle();
            first.Game.Host.StepSeconds(0.5);   // the loading screen has faded
            var lab = first.Hud.LabButton!.GameObject;
            Assert.False(lab.ActiveSelf);

            Equip(first, ItemOwnerType.Player, ItemType.ShootWeapon);
            // A head matches no listed slot, so the count of filled slots must not move and the
            // button stays hidden.
            Equip(first, ItemOwnerType.Dino, ItemType.Head);
            Assert.False(lab.ActiveSelf);
            Assert.Equal(0, tutorial.Unlocks);

            Equip(first, ItemOwnerType.Dino, ItemType.Body);
            Assert.True(lab.ActiveSelf);
            Assert.True(first.Hud.LabUnlockNotified);
            Assert.True(first.Save.GetLabUnlockNotified());
            // Filling an already filled slot again raises the same event, but the tutorial must
            // not be told twice.
            Equip(first, ItemOwnerType.Dino, ItemType.Body);
            Assert.Equal(1, tutorial.Unlocks);

            first.Tap(lab);
            Assert.Equal(1, tutorial.LabClicks);
            Assert.True(first.Component<DialogManager>().IsShown);
        }

        using var second = new HudDriver(configure, dataFolder: _folder);
        second.Game.Host.StepFrames(2);
        Assert.True(second.Hud.LabButton!.GameObject.ActiveSelf);
        // Both games share one tutorial instance, so a count still at 1 proves that the restart
        // showed the button without announcing it again.
        Assert.Equal(1, tutorial.Unlocks);
    }

    [Fact]
    public void Time_played_fills_the_offline_budget_and_a_stretch_without_frames_does_not()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        float start = hud.Save.GetPendingAccumulatedSeconds();

        hud.Game.Host.StepSeconds(10);
        // The last argument compares after rounding to one decimal, which leaves room for frame
        // times that do not sum to exactly ten seconds.
        Assert.Equal(start + 10f, hud.Save.GetPendingAccumulatedSeconds(), 1);

        // Ten minutes away without frames: the resume reports them as time away, not as play.
        float beforeAway = hud.Save.GetPendingAccumulatedSeconds();
        hud.World.NotifyPause(true);
        hud.Game.Host.StepFrame();
        hud.Game.Host.PassTimeWithoutFrames(600);
        hud.World.NotifyPause(false);
        hud.Game.Host.StepFrames(3);
        // The 0.2 s allowance covers the few frames stepped around the pause; counting the 600 s
        // away as play would exceed it by far.
        Assert.InRange(hud.Save.GetPendingAccumulatedSeconds() - beforeAway, 0f, 0.2f);
    }

    [Fact]
    public void The_black_cover_fades_in_after_half_a_second_holds_and_is_gone_after_two_point_three()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        var cover = hud.Hud.BattleBlackImage!;

        hud.Hud.ActiveBattleBlackImage();
        hud.Game.Host.StepSeconds(0.45);
        Assert.True(cover.GameObject.ActiveSelf);
        // The cover is active from the start but fully transparent until its delay of half a
        // second has passed.
        Assert.Equal(0f, cover.Alpha);
        hud.Game.Host.StepSeconds(0.6);   // 1.05 s
        Assert.Equal(1f, cover.Alpha);
        hud.Game.Host.StepSeconds(0.7);   // 1.75 s: still held
        Assert.Equal(1f, cover.Alpha);
        hud.Game.Host.StepSeconds(0.3);   // 2.05 s: fading out
        Assert.InRange(cover.Alpha, 0.05f, 0.95f);
        hud.Game.Host.StepSeconds(0.35);  // 2.4 s
        Assert.False(cover.GameObject.ActiveSelf);
        Assert.False(cover.ReceivesPointer);
    }

    [Fact]
    public void The_forge_badge_shows_while_an_upgrade_is_affordable_or_waits_to_be_claimed()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        var badge = hud.Component<TierNotificationView>();
        var coins = hud.App.Resolve<ICoinsService>();
        var forge = hud.App.Resolve<ITierUpgradeService>();
        // The price is 800 against 500 starting coins, so adding 300 reaches it exactly: equality
        // counts as affordable, and spending a single coin (799) hides the badge again.
        Assert.Equal(800, forge.GetNextUpgradeCost());
        Assert.False(badge.IsShown);   // 500 coins at the start

        coins.Add(300);
        Assert.True(badge.IsShown);
        // IsShown flips at once, while the icon object is checked only after its animation has had
        // time to play.
        hud.Game.Host.StepSeconds(0.4);
        Assert.True(badge.NotificationIcon!.ActiveSelf);
        coins.Spend(1);
        Assert.False(badge.IsShown);
        coins.Add(1);
        Assert.True(badge.IsShown);

        forge.UpgradeTier();              // the timer hides it
        Assert.False(badge.IsShown);
        // Steps past the remaining time with a margin, so the upgrade has surely finished counting
        // down.
        hud.Game.Host.StepSeconds(forge.GetRemainingTime() + 1.5);
        Assert.True(forge.IsUpgradeComplete);
        Assert.True(badge.IsShown);       // waiting to be claimed

        forge.CompleteUpgrade();
        coins.Add(1);
        Assert.False(badge.IsShown);      // 1 coin, the next level costs more

        // At the top level a million coins rule out the price as the reason for the hidden badge.
        forge.SetTierLevelFromSave(hud.App.Resolve<TierUpgradeSO>().MaxTierLevel);
        coins.Add(1_000_000);
        Assert.False(badge.IsShown);      // the top level has nothing to buy
        hud.Game.Host.StepSeconds(0.3);
        Assert.False(badge.NotificationIcon.ActiveSelf);
    }

    [Fact]
    public void A_badge_pops_in_then_pulses_every_four_seconds_and_a_show_right_after_a_hide_brings_it_back()
    {
        using var hud = new HudDriver();
        hud.Game.RunUntilBattle();
        var badge = hud.Component<TierNotificationView>();
        var icon = badge.NotificationIcon!.Transform;

        badge.Show();
        // The pop starts from zero scale, and the times noted below count from this Show.
        Assert.Equal(Vector3.Zero, icon.LocalScale);
        hud.Game.Host.StepSeconds(0.35);
        Assert.Equal(Vector3.One, icon.LocalScale);
        hud.Game.Host.StepSeconds(1.7);   // 2.05 s: the first punch
        Assert.NotEqual(Vector3.One, icon.LocalScale);
        hud.Game.Host.StepSeconds(1.0);   // 3.05 s: resting
        Assert.Equal(Vector3.One, icon.LocalScale);
        // This sample lies 4.05 s after the first punch was seen at 2.05 s, which fits the
        // four-second period.
        hud.Game.Host.StepSeconds(3.05);  // 6.1 s: the second punch
        Assert.NotEqual(Vector3.One, icon.LocalScale);

        // Show interrupts the hide after three frames. The half second that follows is long enough
        // for a leftover hide animation to switch the icon off or shrink it, which the last two
        // asserts would catch.
        badge.Hide();
        hud.Game.Host.StepFrames(3);
        badge.Show();
        hud.Game.Host.StepSeconds(0.5);
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, icon.LocalScale);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so other classes under this name
/// cannot allocate during the measurement.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class HudAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_tutorial_hand_looping_and_a_badge_pulsing_allocate_nothing()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        game.App.ApplicationScope.Resolve<ICoinsService>().Add(300);   // the forge badge pops in and pulses
        // Lets the pop-in and the start of the first pulse pass, so their setup falls outside the
        // measured windows.
        game.Host.StepSeconds(2.5);
        Assert.True(game.Host.World.FindComponent<TierNotificationView>()!.IsShown);

        // Deaths, spawns and the coins they pay (the counters' new text) are events of their own;
        // some windows of a sixth of a second hold none.
        long allocated = Allocations.LeastOf(12, () => game.Host.StepFrames(10));

        Assert.Equal(0, allocated);
    }
}

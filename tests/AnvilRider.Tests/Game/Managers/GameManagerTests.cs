/*
 * Tests how the game manager deals with time: the forge ticks while frames run, and time away goes
 * to the forge and may earn an offline reward. Most tests use Fixture, a lone manager whose
 * services are fakes that record calls. Two use the composed game from StartWithRunningForge, to
 * show that the same stretch of time is not counted both as played and as away. The class at the
 * end measures that steady frames allocate nothing.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Game.Save;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Managers;

public class GameManagerTests
{
    /// <summary>
    /// Counts the checks and hands back a fixed reward, so the tests see when the manager asks and
    /// not how a reward is worked out. The minimum of 3 minutes is what puts the dialog's threshold
    /// at 180 seconds.
    /// </summary>
    public sealed class FakeOfflineEarning : IOfflineEarningService
    {
        public int Checks { get; private set; }
        public OfflineReward Reward { get; set; } = new(540, 9);
        public TimeSpan OfflineTime => TimeSpan.Zero;
        public double MaxOfflineSeconds => 21600;
        public int MinOfflineMinutes => 3;
        public void CheckAndCalculate() => Checks++;
        public void CalculateForBackgroundTime(TimeSpan offlineTime) { }
        public void AddAndReset(int totalCoins, int totalHammers) { }
    }

    /// <summary>
    /// Records the rewards offered. The other members return neutral values, as the manager's time
    /// handling is judged by the dialogs alone.
    /// </summary>
    public sealed class FakeUI : IUIManager
    {
        public List<OfflineReward> Dialogs { get; } = new();
        public bool LabUnlockNotified => false;
        public void ActiveBattleBlackImage() { }
        public Transform? GetCurrencyCounterAnchor(CraftCurrencyType currencyType) => null;
        public void ShowOfflineEarningDialog(OfflineReward reward) => Dialogs.Add(reward);
        public string FormatTimerDisplay(float remainingSeconds) => "";
        public float GetOfflineDisplaySeconds() => 0f;
        public void BringLabButtonToFrontForTutorial() { }
        public void RestoreLabButtonOrderAfterTutorial() { }
    }

    public sealed class FakeTutorial : ITutorialManager
    {
        public bool LabStepPassed { get; set; }
        public void ResetTutorialProgress() { }
        public void OnCraftStarted() { }
        public void OnEquipDialogShown() { }
        public void OnEquipItem() { }
        public void OnLabButtonUnlocked() { }
        public void OnLabButtonClicked() { }
        public void OnOfflineDialogUnlocked() { }
        public bool IsOnEquipItemStep() => false;
        public int OfferedOfflineTutorialHammerBonus() => 0;
        public int ConsumeOfflineTutorialHammerBonus() => 0;
        public bool IsLabButtonStepPassed() => LabStepPassed;
    }

    /// <summary>
    /// Serves both clocks the manager reads. The played time is a fixed 0.25 a frame, whatever the
    /// host's frame length, so expected sums are plain multiples.
    /// </summary>
    private sealed class FakeOfflineSeconds : IOfflineSecondsProvider
    {
        public float Offline { get; set; }
        public float PlayedDeltaTime { get; set; } = 0.25f;
        public float GetOfflineSeconds() => Offline;
    }

    /// <summary>A game manager alone in a world, with every service it talks to faked.</summary>
    private sealed class Fixture
    {
        public Fixture(bool labStepPassed, float offlineAtStart)
        {
            Tutorial.LabStepPassed = labStepPassed;
            Seconds.Offline = offlineAtStart;
            // Activation is held until Construct has passed in the services; otherwise the
            // component could wake up without them. The fakes are ready at this point because
            // property initialisers run before the constructor body.
            Host.World.HoldActivation();
            Manager = Host.World.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.Construct(Earning, UI, Tutorial, Tier, Seconds, Notifier);
            Host.World.ReleaseActivation();
        }

        public HeadlessHost Host { get; } = new(new CapturingLog());
        public FakeOfflineEarning Earning { get; } = new();
        public FakeUI UI { get; } = new();
        public FakeTutorial Tutorial { get; } = new();
        public FakeTierUpgradeService Tier { get; } = new();
        public FakeOfflineSeconds Seconds { get; } = new();
        public AppResumeNotifier Notifier { get; } = new();
        public GameManager Manager { get; }
    }

    /// <summary>
    /// The rows at 179 and 180 seconds sit on either side of the minimum, which is itself enough
    /// for a dialog. With 0 seconds away the forge gets no call, yet the reward is still checked
    /// once.
    /// </summary>
    [Theory]
    [InlineData(false, 600f, true, 0, 0)] // the forge runs, the reward waits for the tutorial
    [InlineData(true, 600f, true, 1, 1)]
    [InlineData(true, 179f, true, 1, 0)]
    [InlineData(true, 180f, true, 1, 1)]
    [InlineData(true, 0f, false, 1, 0)]
    public void At_start_the_forge_takes_the_time_away_and_the_reward_is_checked_one_frame_later(
        bool labStepPassed, float offline, bool forgeAdvanced, int checks, int dialogs)
    {
        var f = new Fixture(labStepPassed, offline);

        f.Host.StepFrame();
        Assert.Equal(forgeAdvanced ? new[] { offline } : Array.Empty<float>(), f.Tier.OfflineApplied);
        // No check may have run in the first frame, though the forge has already been given its
        // time.
        Assert.Equal(0, f.Earning.Checks);
        Assert.Equal(ApplicationSettings.SLEEP_NEVER, f.Host.World.Application.SleepTimeout);

        f.Host.StepFrames(3);
        Assert.Equal(checks, f.Earning.Checks);
        Assert.Equal(dialogs, f.UI.Dialogs.Count);
        if (dialogs > 0) Assert.Equal(new OfflineReward(540, 9), f.UI.Dialogs[0]);
        // Repeated after three more frames to show that the time away is applied once and not
        // again on later frames.
        Assert.Equal(forgeAdvanced ? new[] { offline } : Array.Empty<float>(), f.Tier.OfflineApplied);
    }

    /// <summary>
    /// This differs from the start in two ways: before the tutorial step the forge gets nothing
    /// either, and a resume after 0 seconds does not check the reward at all.
    /// </summary>
    [Theory]
    [InlineData(false, 600f, false, 0, 0)] // nothing at all before the tutorial's forge step, not even the forge
    [InlineData(true, 600f, true, 1, 1)]
    [InlineData(true, 179f, true, 1, 0)]
    [InlineData(true, 0f, false, 0, 0)]
    public void On_resume_the_forge_and_the_reward_take_the_time_away_once_the_tutorial_allows(
        bool labStepPassed, float away, bool forgeAdvanced, int checks, int dialogs)
    {
        var f = new Fixture(labStepPassed, 0f);
        f.Host.StepFrames(3);
        // The start may already have made one check, so the count is taken here and the resume is
        // judged by the difference.
        int checksAtStart = f.Earning.Checks;

        f.Notifier.NotifyResumed(away);

        // No frame is stepped after the notification, so the manager has to handle a resume on the
        // spot.
        Assert.Equal(forgeAdvanced ? new[] { away } : Array.Empty<float>(), f.Tier.OfflineApplied);
        Assert.Equal(checks, f.Earning.Checks - checksAtStart);
        Assert.Equal(dialogs, f.UI.Dialogs.Count);
    }

    [Fact]
    public void Every_frame_the_forge_ticks_with_the_real_time_played()
    {
        var f = new Fixture(true, 0f);

        f.Host.StepFrames(4);

        // Four frames of 0.25 make 1 second. No time away is set, so nothing else adds to the sum.
        Assert.Equal(4 * 0.25, f.Tier.AdvancedSeconds, 5);
    }

    [Fact]
    public void A_disabled_game_manager_hears_no_resume_and_ticks_nothing()
    {
        var f = new Fixture(true, 0f);
        f.Host.StepFrame();
        f.Manager.Enabled = false;

        // This resume is dropped and not kept for later: once the manager is enabled again, the
        // list holds the second 600 alone.
        f.Notifier.NotifyResumed(600f);
        f.Host.StepFrames(2);
        Assert.Empty(f.Tier.OfflineApplied);

        f.Manager.Enabled = true;
        f.Notifier.NotifyResumed(600f);
        Assert.Equal(new[] { 600f }, f.Tier.OfflineApplied);
    }

    /// <summary>The real composition with a forge timer of an hour running, the tutorial past its forge step and the HUD faked.</summary>
    private static (GameHarness Game, FakeTierUpgradeService Tier, FakeUI UI) StartWithRunningForge()
    {
        // The timer is far longer than the ten minutes the tests let pass, so the upgrade cannot
        // finish midway and cut the count short.
        var tier = new FakeTierUpgradeService { Running = true, Remaining = 3600 };
        var ui = new FakeUI();
        // The forge is replaced in the application scope, the HUD and the tutorial in the scene
        // scope. The caller owns the returned game and must dispose of it.
        var game = new GameHarness(o => o with
        {
            ConfigureApplicationScope = b => b.RegisterInstance(tier).As<ITierUpgradeService>(),
            ConfigureSceneScope = b =>
            {
                b.RegisterInstance(ui).As<IUIManager>();
                b.RegisterInstance(new FakeTutorial { LabStepPassed = true }).As<ITutorialManager>();
            },
        });
        game.RunUntilBattle();
        return (game, tier, ui);
    }

    [Fact]
    public void An_alt_tab_of_ten_minutes_with_frames_running_advances_the_forge_once_and_opens_no_dialog()
    {
        var (game, tier, ui) = StartWithRunningForge();
        using var _ = game;
        double before = tier.AdvancedSeconds;
        double realBefore = game.Host.Clock.RealSecondsSinceStart;

        // Focus is lost but the frames go on, so the forge has ticked through the whole absence by
        // the time focus returns.
        game.Host.World.NotifyFocus(false);
        game.Host.StepSeconds(600);
        game.Host.World.NotifyFocus(true);
        game.Host.StepFrame();

        // Measured against the host's real clock. Were the absence applied on top of the ticks,
        // the forge would gain about 1200 seconds and not 600.
        Assert.Equal(game.Host.Clock.RealSecondsSinceStart - realBefore, tier.AdvancedSeconds - before, 2);
        Assert.Empty(tier.OfflineApplied);
        Assert.Empty(ui.Dialogs);
    }

    [Fact]
    public void A_pause_followed_by_ten_minutes_without_frames_advances_the_forge_once_and_offers_the_reward()
    {
        var (game, tier, ui) = StartWithRunningForge();
        using var _ = game;
        game.Host.World.NotifyPause(true);
        game.Host.StepFrame();
        // Read after the frame that follows the pause, so whatever that frame ticks is left out of
        // the difference.
        double before = tier.AdvancedSeconds;

        game.Host.PassTimeWithoutFrames(600);
        game.Host.World.NotifyPause(false);
        // A frame of zero length lets the resume take effect without adding played time, so the
        // gain stays at 600.
        game.Host.StepFrame(0f);

        Assert.Equal(new[] { 600f }, tier.OfflineApplied);
        Assert.Equal(600, tier.AdvancedSeconds - before, 3);
        var reward = Assert.Single(ui.Dialogs);
        // About ten minutes away since the period began at the load: 0.9 coin a second.
        Assert.InRange(reward.Coins, 540, 545);
    }
}

/// <summary>
/// Uses the real forge, not the fake, since its own tick is part of what is measured. It shares the
/// collection of the other allocation tests so that they do not run side by side.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class GameClockAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_forge_tick_and_the_time_away_measure_allocate_nothing()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        var forge = game.App.ApplicationScope.Resolve<ITierUpgradeService>();
        // Adds the price of the upgrade first, so that UpgradeTier can pay for it and start a
        // timer; an idle forge would leave the tick unmeasured.
        game.App.ApplicationScope.Resolve<ICoinsService>().Add(forge.GetNextUpgradeCost());
        forge.UpgradeTier();
        // A quiet road: spawns and deaths are events of their own, measured with the battle.
        game.App.SceneScope!.Resolve<AnvilRider.Game.TrackerServices.IEnemyTrackerService>().ReturnToPool();
        // Lets the upgrade and the return of the enemies settle before the measurement begins.
        game.Host.StepFrames(30);

        long allocated = Allocations.LeastOf(3, () => game.Host.StepFrames(200));

        // Confirms that the timer was still running after all measured frames, without which the
        // zero below would say little.
        Assert.True(forge.IsUpgradeInProgress);
        Assert.Equal(0, allocated);
    }
}

/*
 * Takes a tier upgrade through payment, timer and claim against a real CoinsService, with time
 * moved only by Tick and ApplyOfflineTime. Service builds the object under test and appends its
 * three events as words to _events, so a test can check the order of notifications together with
 * the state. The test framework creates a new instance for each test case, so coins and events
 * start fresh. Later tests cover the price split into three parts at level 9 and the restore
 * calls, which have to pull bad saved values into range without raising events.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;

namespace AnvilRider.Tests.Game.Tier;

public class TierUpgradeServiceTests
{
    /// <summary>
    /// Shared with the service under test, so the amount charged shows up as a drop in Current.
    /// </summary>
    private readonly CoinsService _coins = new();
    private readonly List<string> _events = new();

    /// <summary>A forge with the given (price, timer) per level; the first entry's pair is never used.</summary>
    private static TierUpgradeSO Forge(params (int Cost, float Seconds)[] levels) => new()
    {
        LevelConfigs = levels.Select(l => new TierUpgradeSO.TierUpgradeLevelConfig { UpgradeCost = l.Cost, UpgradeDurationSeconds = l.Seconds }).ToArray(),
    };

    /// <summary>Twelve levels; the upgrade from level 3 costs 500 and takes 60 s, the one from level 9 costs 100.</summary>
    private static TierUpgradeSO TwelveLevels() => Forge(
        (0, 0), (10, 10), (20, 20), (500, 60), (40, 40), (50, 50), (60, 60), (70, 70), (80, 80), (100, 90), (110, 100), (120, 110));

    /// <summary>
    /// Handlers are attached after the level is restored, so whatever lands in _events comes from
    /// the calls a test makes itself.
    /// </summary>
    private TierUpgradeService Service(TierUpgradeSO config, int level = 1)
    {
        var service = new TierUpgradeService(config, _coins);
        service.SetTierLevelFromSave(level);
        service.OnUpgradeStarted += () => _events.Add("started");
        service.OnUpgradeCompleted += () => _events.Add("completed");
        service.OnProgressChanged += () => _events.Add("progress");
        return service;
    }

    [Fact]
    public void A_new_service_is_ready_at_level_one()
    {
        var service = new TierUpgradeService(TwelveLevels(), _coins);

        Assert.Equal((1, false, false, 0, 0f), (service.TierLevel, service.IsUpgradeInProgress, service.IsUpgradeComplete, service.UpgradeProgress, service.GetRemainingTime()));
        // The level is used directly as the index into LevelConfigs: level 1 reads the second
        // pair, (10, 10).
        Assert.Equal((10, 10f), (service.GetNextUpgradeCost(), service.GetNextUpgradeDuration()));
        Assert.Equal((0f, false), service.GetTimerStateForSave());
    }

    [Fact]
    public void A_paid_upgrade_runs_its_timer_and_only_the_claim_raises_the_level()
    {
        var service = Service(TwelveLevels(), level: 3);
        // One coin short of the 500 that level 3 asks for; the refused call must leave the balance
        // untouched.
        _coins.SetFromSave(499);
        Assert.False(service.CanUpgradeTier());
        service.UpgradeTier();
        Assert.Equal(499, _coins.Current);

        // Now the balance equals the price exactly, which is enough and leaves 0.
        _coins.Add(1);
        service.UpgradeTier();
        Assert.Equal(0, _coins.Current);
        Assert.Equal(new[] { "started", "progress" }, _events);
        Assert.True(service.IsUpgradeInProgress);
        Assert.Equal(60f, service.GetRemainingTime());

        // Far more than the price, so the refusal below can only come from the running timer and
        // not from a lack of coins.
        _coins.Add(10_000);
        service.UpgradeTier(); // running: refused
        Assert.Equal(10_000, _coins.Current);

        _events.Clear();
        // 60 - 59.5 leaves 0.5 s. A tick that does not finish the timer raises no event, so a
        // display of the remaining time has to poll GetRemainingTime.
        service.Tick(59.5f);
        Assert.Empty(_events);
        Assert.Equal(0.5f, service.GetRemainingTime());
        service.Tick(0.5f); // 0 left is not above 0
        Assert.Equal(new[] { "completed", "progress" }, _events);
        // Running and complete exclude each other: the finished timer switches from one to the
        // other while the level stays at 3 until the claim.
        Assert.Equal((3, false, true, 0f), (service.TierLevel, service.IsUpgradeInProgress, service.IsUpgradeComplete, service.GetRemainingTime()));

        // Nothing but the claim moves the level on: more time, offline time, another payment.
        _events.Clear();
        service.Tick(100f);
        service.ApplyOfflineTime(100f);
        service.UpgradeTier();
        Assert.Equal(3, service.TierLevel);
        Assert.Equal(10_000, _coins.Current);
        Assert.Empty(_events);

        // The claim raises only the progress event; the completed event belongs to the end of the
        // timer.
        service.CompleteUpgrade();
        Assert.Equal(4, service.TierLevel);
        Assert.Equal(new[] { "progress" }, _events);
        service.CompleteUpgrade(); // ready: nothing to claim
        Assert.Equal(4, service.TierLevel);
        Assert.Single(_events);
    }

    [Fact]
    public void Offline_time_completes_a_running_timer_in_one_step()
    {
        var service = Service(TwelveLevels(), level: 3);
        _coins.SetFromSave(500);
        service.UpgradeTier();
        _events.Clear();

        // 3,600 s against a 60 s timer: the surplus is dropped, and the completion is reported
        // once, just as Tick reports it.
        service.ApplyOfflineTime(3600f);

        Assert.True(service.IsUpgradeComplete);
        Assert.Equal(new[] { "completed", "progress" }, _events);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_level_without_a_timer_is_reached_at_once_without_a_completion(float seconds)
    {
        // Three entries make level 3 the top, so level 1 has a next level to reach; its own pair
        // is the one at index 1.
        var service = Service(Forge((0, 0), (10, seconds), (10, 10)));
        _coins.SetFromSave(10);

        service.UpgradeTier();

        Assert.Equal(2, service.TierLevel);
        Assert.False(service.IsUpgradeInProgress);
        Assert.False(service.IsUpgradeComplete);
        // With no time to wait, the level has already risen when UpgradeTier returns, so there is
        // nothing to claim and no completed event.
        Assert.Equal(new[] { "started", "progress" }, _events);
    }

    [Fact]
    public void From_level_nine_the_price_is_paid_in_three_parts_before_the_timer_starts()
    {
        var service = Service(TwelveLevels(), level: 9);
        var progressSeen = new List<int>();
        // Reads the counter inside the handler, because the value after the call would hide the 3
        // that exists only until the reset.
        service.OnProgressChanged += () => progressSeen.Add(service.UpgradeProgress);
        _coins.SetFromSave(1000);
        Assert.True(service.NeedsPartialPayment);

        var paid = new List<int>();
        for (int part = 0; part < 3; part++)
        {
            int before = _coins.Current;
            service.UpgradeTier();
            paid.Add(before - _coins.Current);
            // The third payment resets the counter to 0 and starts the timer, so these checks hold
            // only after the first two.
            if (part < 2)
            {
                Assert.Equal(part + 1, service.UpgradeProgress);
                Assert.False(service.IsUpgradeInProgress);
            }
        }

        // A third of 100 rounded up is 34, paid twice; the last part is the rest, 100 - 68 = 32.
        Assert.Equal(new[] { 34, 34, 32 }, paid);
        Assert.Equal(new[] { "progress", "progress", "progress", "started", "progress" }, _events);
        // The third part notifies once with three parts paid, once after the reset and the start.
        Assert.Equal(new[] { 1, 2, 3, 0 }, progressSeen);
        Assert.True(service.IsUpgradeInProgress);
        Assert.Equal(90f, service.GetRemainingTime());
        Assert.Equal(9, service.TierLevel);
    }

    /// <summary>
    /// The first two parts are a third of the price rounded up and the last takes the remainder: 10
    /// gives 4, 4 and 2, while 9 divides evenly into 3, 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(100, 34, 32)]
    [InlineData(10, 4, 2)]
    [InlineData(9, 3, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(5, 2, 1)]
    public void A_split_price_adds_up_to_the_full_price(int price, int firstParts, int lastPart)
    {
        // Twelve equal entries keep the price the same whichever index is read, and leave level 9
        // below the top.
        var service = Service(Forge(Enumerable.Repeat((price, 10f), 12).ToArray()), level: 9);
        _coins.SetFromSave(1000);

        Assert.Equal(firstParts, service.GetPartialCost());
        service.UpgradeTier();
        Assert.Equal(firstParts, service.GetPartialCost());
        service.UpgradeTier();
        Assert.Equal(lastPart, service.GetPartialCost());
        Assert.Equal(price, 2 * firstParts + lastPart);
        // The full price is still reported after two parts are paid; the amount due now comes from
        // GetPartialCost.
        Assert.Equal(price, service.GetNextUpgradeCost());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_split_price_whose_last_part_is_nothing_cannot_be_finished(int price)
    {
        var service = Service(Forge(Enumerable.Repeat((price, 10f), 12).ToArray()), level: 9);
        _coins.SetFromSave(1000);

        service.UpgradeTier();
        service.UpgradeTier();

        // Two parts of 2 already cover a price of 4, so nothing is left for a third. Most of the
        // 1,000 coins remain, so the refusal does not come from the balance.
        Assert.Equal(2, service.UpgradeProgress);
        Assert.False(service.CanUpgradeTier());
    }

    [Fact]
    public void The_top_level_cannot_be_upgraded()
    {
        // The number of entries is also the top level, so level 12 of twelve has no pair to read
        // and its cost is reported as 0.
        var service = Service(TwelveLevels(), level: 12);
        _coins.SetFromSave(1_000_000);

        Assert.False(service.CanUpgradeTier());
        Assert.Equal(0, service.GetNextUpgradeCost());
        // A config whose LevelConfigs was never set has to be refused as well, rather than throw.
        Assert.False(new TierUpgradeService(new TierUpgradeSO(), _coins).CanUpgradeTier());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    [InlineData(99, 12)]
    public void A_saved_level_is_kept_within_the_forge(int saved, int restored)
    {
        var service = Service(TwelveLevels());

        // Called a second time, now with the handlers attached, to show that restoring a level is
        // silent.
        service.SetTierLevelFromSave(saved);

        Assert.Equal(restored, service.TierLevel);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)] // a counter of 3 would refuse every further payment
    [InlineData(9, 2)]
    public void A_saved_part_counter_is_kept_within_what_play_leaves_behind(int saved, int restored)
    {
        // Level 9 with ample coins: the counter is then the only thing that could make
        // CanUpgradeTier refuse.
        var service = Service(TwelveLevels(), level: 9);
        _coins.SetFromSave(1000);

        service.LoadProgressFromSave(saved);

        Assert.Equal(restored, service.UpgradeProgress);
        Assert.True(service.CanUpgradeTier());
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(42f, 42f)]
    public void A_saved_timer_is_restored_without_notifying_and_never_negative(float seconds, float remaining)
    {
        // NaN has to become 0 on loading, because it stays NaN under every subtraction and could
        // never count down.
        var service = Service(TwelveLevels(), level: 3);

        service.LoadTimerState(seconds, isInProgress: true);

        // The running flag is restored as given even with 0 s left; ending the timer is left to a
        // later tick.
        Assert.True(service.IsUpgradeInProgress);
        Assert.Equal(remaining, service.GetRemainingTime());
        Assert.Equal((remaining, true), service.GetTimerStateForSave());
        Assert.Empty(_events);
    }

    [Fact]
    public void An_unclaimed_upgrade_survives_a_save_and_is_completed_again_by_the_first_tick()
    {
        var before = Service(TwelveLevels(), level: 3);
        _coins.SetFromSave(500);
        before.UpgradeTier();
        before.Tick(60f);
        Assert.True(before.IsUpgradeComplete);

        // The level, the part counter and this pair are all that passes to the second service; no
        // separate flag says that the upgrade was complete.
        var (seconds, running) = before.GetTimerStateForSave();
        var after = new TierUpgradeService(TwelveLevels(), _coins);
        after.SetTierLevelFromSave(before.TierLevel);
        after.LoadProgressFromSave(before.UpgradeProgress);
        after.LoadTimerState(seconds, running);
        // The restored timer has nothing left, so a tick of zero length is enough to complete it
        // and make the claim possible.
        after.Tick(0f);
        after.CompleteUpgrade();

        Assert.Equal(4, after.TierLevel);
    }

    [Theory]
    // With these many seconds left, single precision counted 3,600 s of frames as 3,797 or not at all.
    [InlineData(20_000f)]
    [InlineData(30_000f)]
    [InlineData(600_000f)]
    [InlineData(5_000_000f)]
    public void An_hour_of_frames_counts_down_an_hour_however_much_is_left(float remaining)
    {
        var service = Service(TwelveLevels());
        // Level 1 has a 10 s timer, yet the loaded time is kept as it is and not capped to that
        // duration.
        service.LoadTimerState(remaining, isInProgress: true);

        for (int frame = 0; frame < 3600 * 60; frame++) service.Tick(1f / 60f);

        // The tolerance matches the returned float: near 5,000,000 neighbouring values are 0.5
        // apart. A frame of about 0.017 s is far below that, so subtracting it from such a float
        // would change nothing.
        Assert.Equal(remaining - 3600.0, service.GetRemainingTime(), 0.5);
        Assert.True(service.IsUpgradeInProgress);
    }
}

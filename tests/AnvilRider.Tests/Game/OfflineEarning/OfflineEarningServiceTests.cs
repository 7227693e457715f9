/*
 * Checks how OfflineEarningService turns time away into coins and hammers, driven by a manual
 * clock and a recording save. A test writes a period start and played seconds into the shared
 * _save, then calls CheckAndCalculate, which measures them against the clock and sets Reward and
 * OfflineTime; CalculateForBackgroundTime takes a duration directly instead. The balances change
 * when AddAndReset is called, which also opens the next period. Most expected amounts rest on the
 * defaults of GameConfigSO, so changing a default changes the numbers here.
 */
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Platform.Time;
using AnvilRider.Tests.Game.Save;

namespace AnvilRider.Tests.Game.OfflineEarning;

public class OfflineEarningServiceTests
{
    private readonly ManualTimeSource _time = new();
    private readonly CoinsService _coins = new();
    private readonly HammersService _hammers = new();
    private readonly RecordingSaveService _save = new();
    private readonly OfflineEarningService _service;

    public OfflineEarningServiceTests() => _service = new OfflineEarningService(_coins, _hammers, _save, new GameConfigSO(), new FrameClock(_time));

    /// <summary>
    /// Places the period start relative to the manual clock, so a negative value puts it in the
    /// future. The service subtracts the played seconds from the period.
    /// </summary>
    private void PeriodStartedSecondsAgo(double seconds, float played = 0f)
    {
        _save.OfflineEarningStartTicks = _time.UtcTicks - (long)(seconds * TimeSpan.TicksPerSecond);
        _save.PendingAccumulatedSeconds = played;
    }

    /// <summary>
    /// Coins are seconds times a rate that falls by the hour: 90 minutes give 3600 × 0.9 + 1800 ×
    /// 0.45 = 4050. Hammers are a sixtieth of the coins, rounded to the nearest whole number: 162 /
    /// 60 = 2.7 gives 3, and 324 / 60 = 5.4 gives 5.
    /// </summary>
    [Theory]
    [InlineData(10 * 60, 0, 540, 9)]
    [InlineData(90 * 60, 0, 4050, 67)] // 67.5 less the multipliers' single-precision error
    [InlineData(6 * 3600, 0, 7560, 126)]
    [InlineData(7 * 3600, 0, 7560, 126)] // capped at six hours
    [InlineData(3 * 60, 0, 162, 3)] // 2.7 hammers round up
    [InlineData(20, 0, 18, 0)] // 0.3 hammers is below 1
    [InlineData(10 * 60, 4 * 60, 324, 5)] // four of the ten minutes were played
    [InlineData(60, 120, 0, 0)] // played more than the period: nothing away
    [InlineData(-300, 0, 0, 0)] // the period starts in the future: the clock was set back
    public void The_reward_pays_the_time_away_in_falling_hour_bands(double periodSeconds, float playedSeconds, int coins, int hammers)
    {
        PeriodStartedSecondsAgo(periodSeconds, playedSeconds);

        _service.CheckAndCalculate();

        Assert.Equal(new OfflineReward(coins, hammers), _service.Reward);
        // In the rows without coins nothing counts as time away, so zero coins doubles as the sign
        // for zero seconds.
        double expectedAway = coins == 0 ? 0 : Math.Min(periodSeconds - playedSeconds, 21600);
        Assert.Equal(expectedAway, _service.OfflineTime.TotalSeconds, 3);
    }

    /// <summary>
    /// Theory data is static and cannot read _time, so a new ManualTimeSource supplies the present.
    /// Rows close to it, such as a second ahead, need both sources to start at the same instant.
    /// </summary>
    public static TheoryData<string, long> ClockCases()
    {
        long now = new ManualTimeSource().UtcTicks;
        long day = TimeSpan.TicksPerDay;
        return new TheoryData<string, long>
        {
            { "a year ago", now - 365 * day },
            { "ten years ago", now - 3650 * day },
            { "tick 1", 1 },
            { "a second ahead", now + TimeSpan.TicksPerSecond },
            { "a year ahead", now + 365 * day },
            { "ten years ahead", now + 3650 * day },
            { "the far future", DateTime.MaxValue.Ticks },
        };
    }

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Whatever_the_clock_did_the_reward_stays_within_the_cap_and_a_start_ahead_restarts_the_period_now(string when, long startTicks)
    {
        _save.OfflineEarningStartTicks = startTicks;
        _save.PendingAccumulatedSeconds = 30f;
        // Ten years are far over the cap, so this second service yields the largest reward there
        // is. Its own save recorder keeps the case's values in _save untouched.
        var cap = new OfflineEarningService(_coins, _hammers, new RecordingSaveService(), new GameConfigSO(), new FrameClock(_time));
        cap.CalculateForBackgroundTime(TimeSpan.FromDays(3650));

        _service.CheckAndCalculate();

        Assert.InRange(_service.Reward.Coins, 0, cap.Reward.Coins);
        Assert.InRange(_service.Reward.Hammers, 0, cap.Reward.Hammers);
        Assert.InRange(_service.OfflineTime.TotalSeconds, 0, _service.MaxOfflineSeconds);
        if (startTicks > _time.UtcTicks)
        {
            Assert.True(_save.OfflineEarningStartTicks == _time.UtcTicks, $"{when}: the period should start again now");
            Assert.Equal(0f, _save.PendingAccumulatedSeconds);
            // And it pays from now on: an hour later is an hour away, not nothing for years.
            _time.Advance(3600);
            _service.CheckAndCalculate();
            Assert.Equal(3600, _service.OfflineTime.TotalSeconds, 3);
        }
        else
        {
            // Calculating does not move a start in the past, however old, so a repeated check
            // measures from the same point.
            Assert.Equal(startTicks, _save.OfflineEarningStartTicks);
        }
    }

    [Fact]
    public void Without_a_period_the_check_starts_one_now_and_pays_nothing()
    {
        // Zero ticks mean that no period is running, whereas tick 1 in ClockCases counts as a very
        // old start.
        _save.OfflineEarningStartTicks = 0;

        _service.CheckAndCalculate();

        Assert.Equal(_time.UtcTicks, _save.OfflineEarningStartTicks);
        Assert.Equal(default, _service.Reward);
        Assert.Equal(TimeSpan.Zero, _service.OfflineTime);
    }

    [Fact]
    public void The_time_away_is_kept_to_the_millisecond()
    {
        // This is 200 000.49 ms, and the 0.49 ms is dropped.
        PeriodStartedSecondsAgo(200.00049);

        _service.CheckAndCalculate();

        Assert.Equal(TimeSpan.FromMilliseconds(200_000), _service.OfflineTime);
    }

    /// <summary>
    /// The cap limits the duration only from above: -5 s stays -5 in OfflineTime and pays nothing,
    /// while CheckAndCalculate reports zero for a start in the future.
    /// </summary>
    [Theory]
    [InlineData(600, 600, 540, 9)]
    [InlineData(30000, 21600, 7560, 126)]
    [InlineData(-5, -5, 0, 0)]
    public void A_given_time_away_is_capped_and_paid_the_same_way(double seconds, double countedSeconds, int coins, int hammers)
    {
        _service.CalculateForBackgroundTime(TimeSpan.FromSeconds(seconds));

        Assert.Equal(countedSeconds, _service.OfflineTime.TotalSeconds, 3);
        Assert.Equal(new OfflineReward(coins, hammers), _service.Reward);
    }

    [Fact]
    public void Collecting_pays_positive_amounts_and_starts_a_new_period()
    {
        PeriodStartedSecondsAgo(600, 30);
        _service.CheckAndCalculate();
        // Separates the moment of collecting from the moment of calculating, so the start asserted
        // below can only be the former.
        _time.Advance(2);

        _service.AddAndReset(0, -5);
        Assert.Equal((0, 0), (_coins.Current, _hammers.Current));
        // The amounts paid are the arguments, not Reward: 600 s less 30 played would be 570 × 0.9
        // = 513 coins, yet 540 arrive.
        _service.AddAndReset(540, 9);

        Assert.Equal((540, 9), (_coins.Current, _hammers.Current));
        Assert.Equal(default, _service.Reward);
        Assert.Equal(TimeSpan.Zero, _service.OfflineTime);
        Assert.Equal(_time.UtcTicks, _save.OfflineEarningStartTicks);
        Assert.Equal(0f, _save.PendingAccumulatedSeconds);
    }

    [Fact]
    public void The_limits_come_from_the_game_configuration()
    {
        var service = new OfflineEarningService(_coins, _hammers, _save,
            new GameConfigSO { MaxOfflineSeconds = 1800, MinOfflineMinutesThreshold = 10, OfflineMultiplier1Hour = 2f }, new FrameClock(_time));
        PeriodStartedSecondsAgo(3600);

        service.CheckAndCalculate();

        Assert.Equal((1800.0, 10), (service.MaxOfflineSeconds, service.MinOfflineMinutes));
        // The 3600 s away are cut to 1800 before paying: 1800 × 2 = 3600 coins, and a sixtieth of
        // that is 60 hammers.
        Assert.Equal(new OfflineReward(3600, 60), service.Reward);
    }
}

using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.OfflineEarning;

/// <summary>
/// Time away pays coins and hammers in hour bands of falling value: the first hour, hours 2 and 3,
/// hours 4 to 6; nothing after that. Arithmetic in double precision.
/// </summary>
public sealed class OfflineEarningService : IOfflineEarningService
{
    /// <summary>
    /// These are band widths, not end points: the bands end at 60, 180 and 360 minutes.
    /// </summary>
    private const double FIRST_BAND_MINUTES = 60;
    private const double SECOND_BAND_MINUTES = 120;
    private const double THIRD_BAND_MINUTES = 180;

    private readonly ICoinsService _coinsService;
    private readonly IHammersService _hammersService;
    private readonly ISaveService _saveService;
    private readonly GameConfigSO _gameConfig;
    private readonly IClock _clock;

    private OfflineReward _reward;
    private TimeSpan _offlineTime;

    public OfflineEarningService(ICoinsService coinsService, IHammersService hammersService, ISaveService saveService, GameConfigSO gameConfig, IClock clock,
        IGameEventBus? eventBus = null)
    {
        _eventBus = eventBus;
        _coinsService = coinsService;
        _hammersService = hammersService;
        _saveService = saveService;
        _gameConfig = gameConfig;
        _clock = clock;
    }

    private readonly IGameEventBus? _eventBus;

    public OfflineReward Reward => _reward;

    public TimeSpan OfflineTime => _offlineTime;

    public double MaxOfflineSeconds => _gameConfig.MaxOfflineSeconds;

    public int MinOfflineMinutes => _gameConfig.MinOfflineMinutesThreshold;

    public void CheckAndCalculate()
    {
        // Cleared first, so the early returns below leave no reward from a previous call.
        _reward = default;
        _offlineTime = TimeSpan.Zero;

        long start = _saveService.GetOfflineEarningStartTicks();
        long now = _clock.UtcNowTicks;
        // Zero counts as no start recorded: the period begins now and this call yields nothing.
        if (start == 0)
        {
            _saveService.SetOfflineEarningStartTicks(now);
            return;
        }

        if (start > now)
        {
            // The clock was set back (or a run stamped the save ahead): waiting for the clock to
            // catch up could pay nothing for a year, so the period starts again now.
            _saveService.SetOfflineEarningStartTicks(now);
            _saveService.SetPendingAccumulatedSeconds(0f);
            return;
        }

        double elapsed = (now - start) / (double)TimeSpan.TicksPerSecond;
        if (elapsed <= 0) return;
        // Pending seconds are taken off, a negative value counting as 0: 3600 elapsed with 600
        // pending gives 3000. The saved start stays put, so calling again before AddAndReset
        // measures the same period.
        double away = elapsed - Math.Max(_saveService.GetPendingAccumulatedSeconds(), 0f);
        if (away <= 0) return;

        _offlineTime = FromSeconds(Math.Min(away, MaxOfflineSeconds));
        _reward = RewardFor(_offlineTime.TotalSeconds);
    }

    public void CalculateForBackgroundTime(TimeSpan offlineTime)
    {
        // Only the upper end is limited; a zero or negative duration is stored as given and earns
        // nothing.
        if (offlineTime.TotalSeconds > MaxOfflineSeconds) offlineTime = FromSeconds(MaxOfflineSeconds);
        _offlineTime = offlineTime;
        _reward = RewardFor(offlineTime.TotalSeconds);
    }

    public void AddAndReset(int totalCoins, int totalHammers)
    {
        if (totalCoins > 0) _coinsService.Add(totalCoins);
        if (totalHammers > 0) _hammersService.Add(totalHammers);
        _eventBus?.Raise(new TimeAwayCollectedEvent(_offlineTime.TotalSeconds, Math.Max(totalCoins, 0), Math.Max(totalHammers, 0), PaidPlayedSeconds()));
        _reward = default;
        _offlineTime = TimeSpan.Zero;
        _saveService.SetOfflineEarningStartTicks(_clock.UtcNowTicks);
        _saveService.SetPendingAccumulatedSeconds(0f);
    }

    // The whole seconds of play the collect pays for, as the dialog counts them: the period's played
    // time, up to what the cap leaves beside the time away.
    private double PaidPlayedSeconds()
    {
        double pending = Math.Max(_saveService.GetPendingAccumulatedSeconds(), 0f);
        return Math.Floor(Math.Min(pending, Math.Max(MaxOfflineSeconds - _offlineTime.TotalSeconds, 0.0)));
    }

    /// <summary>The reward for <paramref name="seconds"/> away.</summary>
    private OfflineReward RewardFor(double seconds)
    {
        double minutes = Math.Min(MaxOfflineSeconds, seconds) / 60.0;
        // Written as a negation so that NaN is rejected along with zero and negatives.
        if (!(minutes > 0)) return default;

        double coins = 0, hammers = 0;
        // Order matters, as each call takes its share from the minutes left. With multipliers of
        // 1, 0.5 and 0.25, 150 minutes fill 60 and 90: coins 3600 + 2700 = 6300, hammers 60 + 45 =
        // 105.
        TakeBand(ref minutes, FIRST_BAND_MINUTES, _gameConfig.OfflineMultiplier1Hour, ref coins, ref hammers);
        TakeBand(ref minutes, SECOND_BAND_MINUTES, _gameConfig.OfflineMultiplier2To3Hours, ref coins, ref hammers);
        TakeBand(ref minutes, THIRD_BAND_MINUTES, _gameConfig.OfflineMultiplier4To6Hours, ref coins, ref hammers);
        return new OfflineReward(Amount(coins), Amount(hammers));
    }

    private static void TakeBand(ref double minutesLeft, double bandMinutes, float multiplier, ref double coins, ref double hammers)
    {
        if (minutesLeft <= 0) return;
        double taken = Math.Min(minutesLeft, bandMinutes);
        // Before the multiplier, a second is worth one coin and a minute one hammer.
        coins += taken * 60.0 * multiplier;
        hammers += taken * multiplier;
        minutesLeft -= taken;
    }

    private static int Amount(double sum)
    {
        // Halves go to the even neighbour, so 2.5 gives 2; results below 1 become 0 and large ones
        // stop at int.MaxValue.
        double rounded = Math.Round(sum, MidpointRounding.ToEven);
        if (rounded < 1) return 0;
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }

    /// <summary>A duration of that many seconds, to the nearest millisecond.</summary>
    private static TimeSpan FromSeconds(double seconds)
    {
        double milliseconds = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        // Checked before the tick multiplication, which could overflow a long.
        if (milliseconds >= TimeSpan.MaxValue.TotalMilliseconds) return TimeSpan.MaxValue;
        return TimeSpan.FromTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }
}

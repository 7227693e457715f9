using AnvilRider.Game.Managers;

namespace AnvilRider.Game.OfflineEarning;

/// <summary>
/// The reward for time away within the current offline-earning period. The period's start and
/// the seconds played in it live in the save service.
/// </summary>
public interface IOfflineEarningService
{
    /// <summary>The reward for the time away, as last computed.</summary>
    OfflineReward Reward { get; }

    /// <summary>The time away counted in <see cref="Reward"/>.</summary>
    TimeSpan OfflineTime { get; }

    double MaxOfflineSeconds { get; }

    int MinOfflineMinutes { get; }

    /// <summary>Computes the reward of the current period: the time since its start less the seconds played, capped.</summary>
    void CheckAndCalculate();

    /// <summary>Computes the reward for a given time away, capped.</summary>
    void CalculateForBackgroundTime(TimeSpan offlineTime);

    /// <summary>Pays the totals (amounts of 0 or less are skipped) and starts a new period.</summary>
    void AddAndReset(int totalCoins, int totalHammers);
}

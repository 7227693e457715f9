namespace AnvilRider.Game.TrackerServices;

public interface IEnemyTrackerService
{
}

public interface IPlayerTrackerService
{
}

/// <summary>Not built yet: tracks nothing.</summary>
public sealed class EnemyTrackerService : IEnemyTrackerService
{
}

/// <summary>Not built yet: tracks nothing.</summary>
public sealed class PlayerTrackerService : IPlayerTrackerService
{
}

namespace AnvilRider.Game.Units;

/// <summary>Not built yet: listens to nothing.</summary>
public sealed class HeroStatsService
{
}

/// <summary>Not built yet: listens to nothing.</summary>
public sealed class MountStatsService
{
}

/// <summary>Not built yet.</summary>
public sealed class NullStatsService
{
}

namespace AnvilRider.Game.OfflineEarning;

/// <summary>The reward for time away and for time played.</summary>
public interface IOfflineEarningService
{
}

/// <summary>Not built yet: earns nothing.</summary>
public sealed class OfflineEarningService : IOfflineEarningService
{
}

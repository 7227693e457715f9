namespace AnvilRider.Game.PlayerPower;

/// <summary>The player power figure.</summary>
public interface IPlayerPowerService
{
}

/// <summary>Not built yet: computes nothing.</summary>
public sealed class PlayerPowerService : IPlayerPowerService
{
}

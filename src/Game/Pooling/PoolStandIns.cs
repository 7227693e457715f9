using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>Object pools by key.</summary>
public interface IPoolService
{
}

/// <summary>Not built yet: pools nothing.</summary>
public sealed class PoolManager : Behaviour, IPoolService
{
}

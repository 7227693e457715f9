using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>Object pools by key.</summary>
public interface IPoolService
{
    /// <summary>An active object of the key's pool at that world pose, or none when no pool has the key.</summary>
    GameObject? Get(string key, Vector3 position, Quaternion rotation);

    /// <summary>Puts the object back at once.</summary>
    void Return(string key, GameObject obj);

    /// <summary>Puts the object back after that many seconds of game time, unless it comes back earlier.</summary>
    void ReturnDelayed(string key, GameObject obj, float delay);
}

/// <summary>Not built yet: pools nothing.</summary>
public sealed class PoolManager : Behaviour, IPoolService
{
    public GameObject? Get(string key, Vector3 position, Quaternion rotation) => null;

    public void Return(string key, GameObject obj) { }

    public void ReturnDelayed(string key, GameObject obj, float delay) { }
}

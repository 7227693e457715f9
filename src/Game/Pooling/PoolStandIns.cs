using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>What a pool hands to the objects it lends out (a configuration asset, say).</summary>
public interface IPoolData
{
}

/// <summary>A pooled object's hooks: told when it is lent out and when it comes back.</summary>
public interface IPoolable
{
    void OnSpawned(IPoolData? data);

    void OnDespawned();
}

/// <summary>Object pools by key.</summary>
public interface IPoolService
{
    /// <summary>An active object from the pool at that pose, or null when no pool has the key.</summary>
    GameObject? Get(string key, Vector3 position, Quaternion rotation);

    /// <summary>Puts an object back at once.</summary>
    void Return(string key, GameObject obj);

    /// <summary>Puts it back after <paramref name="delay"/> seconds of game time, unless it comes back earlier.</summary>
    void ReturnDelayed(string key, GameObject obj, float delay);

    /// <summary>True with the lent object's component of type <typeparamref name="T"/>.</summary>
    bool TryGetFromPool<T>(string key, Vector3 position, Quaternion rotation, out T? component) where T : class;
}

/// <summary>Not built yet: pools nothing, so every get comes back empty.</summary>
public sealed class PoolManager : Behaviour, IPoolService
{
    public GameObject? Get(string key, Vector3 position, Quaternion rotation) => null;

    public void Return(string key, GameObject obj) { }

    public void ReturnDelayed(string key, GameObject obj, float delay) { }

    public bool TryGetFromPool<T>(string key, Vector3 position, Quaternion rotation, out T? component) where T : class
    {
        component = null;
        return false;
    }
}

using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>Object pools by key.</summary>
public interface IPoolService
{
    /// <summary>An active object from the pool of that key, placed as asked; null when no pool has the key.</summary>
    GameObject? Get(string key, Vector3 position, Quaternion rotation);

    /// <summary>Puts an object back at once.</summary>
    void Return(string key, GameObject obj);

    /// <summary>Puts an object back after that many seconds of game time, unless it comes back earlier.</summary>
    void ReturnDelayed(string key, GameObject obj, float delay);
}

/// <summary>Told when a pooled object is handed out and when it comes back.</summary>
public interface IPoolable
{
    void OnSpawned(IPoolData? data);

    void OnDespawned();
}

/// <summary>Marks the configuration handed to a pooled object when it is handed out.</summary>
public interface IPoolData
{
}

public static class PoolExtensions
{
    /// <summary>The typed way to take an object from a pool: false (and the object back) when it lacks the component.</summary>
    public static bool TryGetFromPool<T>(this IPoolService pool, string key, Vector3 position, Quaternion rotation, out T? component) where T : class
    {
        component = null;
        var obj = pool.Get(key, position, rotation);
        if (obj == null) return false;
        component = obj.GetComponent<T>();
        if (component != null) return true;
        obj.World.Log.Warning($"Pooled object for key {key} does not contain component {typeof(T).Name}");
        pool.Return(key, obj);
        return false;
    }
}

/// <summary>Not built yet: pools nothing, so every request finds no pool.</summary>
public sealed class PoolManager : Behaviour, IPoolService
{
    public GameObject? Get(string key, Vector3 position, Quaternion rotation) => null;

    public void Return(string key, GameObject obj) => obj.World.Destroy(obj);

    public void ReturnDelayed(string key, GameObject obj, float delay) { }
}

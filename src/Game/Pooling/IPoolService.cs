using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>Object pools by key; the key is the template's object name.</summary>
public interface IPoolService
{
    /// <summary>An active object placed at the given pose, or null when no pool has the key.</summary>
    GameObject? Get(string key, Vector3 position, Quaternion rotation);

    /// <summary>Whether a pool is registered under the key (optional effects ask before taking).</summary>
    bool HasPool(string key);

    /// <summary>Puts an object back at once; cancels a pending delayed return.</summary>
    void Return(string key, GameObject? obj);

    /// <summary>Puts an object back after <paramref name="delay"/> game seconds unless it is returned earlier.</summary>
    void ReturnDelayed(string key, GameObject? obj, float delay);
}

/// <summary>The configuration handed to a pooled object when it is taken from its pool.</summary>
public interface IPoolData
{
}

/// <summary>A pooled component told when its object is handed out and given back (the first one on the root).</summary>
public interface IPoolable
{
    void OnSpawned(IPoolData? data);

    void OnDespawned();
}

/// <summary>
/// A pooled component that builds what its object's first life needs while the pool is filled, so
/// that life is handed out as cheaply as the later ones. The copy is still inactive then: nothing of
/// its components' life cycle may run, and the first spawn still sets everything up as for a new one.
/// </summary>
public interface IPoolPreparable
{
    void PrepareCopy(IPoolData? data);
}

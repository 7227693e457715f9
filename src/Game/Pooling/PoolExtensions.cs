using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Pooling;

public static class PoolExtensions
{
    /// <summary>
    /// Takes an object and hands back its component of type <typeparamref name="T"/>. A copy without
    /// that component goes straight back to its pool, so a wrong template costs one warning, not a leak.
    /// </summary>
    public static bool TryGetFromPool<T>(this IPoolService pool, string key, Vector3 position, Quaternion rotation,
        [NotNullWhen(true)] out T? component, ILog? log = null) where T : class
    {
        component = null;
        var obj = pool.Get(key, position, rotation);
        if (obj == null) return false;
        component = obj.GetComponent<T>();
        if (component != null) return true;
        (log ?? obj.World.Log).Warning(string.Format("Pooled object for key {0} does not contain component {1}", key, typeof(T).Name));
        pool.Return(key, obj);
        return false;
    }
}

/*
 * Supplies shared helpers for the effect tests: a pool that stands in for the game's, a headless
 * host, a coroutine runner and a small two-cube model. The pool builds a new object for each
 * request from a builder registered under the key, and never reuses what is returned. Returned and
 * delayed objects go into separate lists, so a test can tell an immediate return from a scheduled
 * one.
 */
using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Tests.Game.Effects;

/// <summary>A pool that lends out copies it builds by key and records what comes back and when.</summary>
internal sealed class RecordingPool : IPoolService
{
    private readonly World _world;
    private readonly Dictionary<string, Func<GameObject, GameObject>> _makers = new();

    public RecordingPool(World world) => _world = world;

    public List<(string Key, GameObject Obj)> Returned { get; } = new();
    public List<(string Key, GameObject Obj, float Delay)> Delayed { get; } = new();
    public int Gets { get; private set; }

    public void Add(string key, Func<GameObject, GameObject> build) => _makers[key] = build;

    public bool HasPool(string key) => _makers.ContainsKey(key);

    /// <summary>
    /// An unknown key gives null and is not counted. The object is built first, because its
    /// poolable component may come from the builder, and it is placed before the spawn callback so
    /// that the callback sees its final position.
    /// </summary>
    public GameObject? Get(string key, Vector3 position, Quaternion rotation)
    {
        if (!_makers.TryGetValue(key, out var make)) return null;
        Gets++;
        var obj = make(_world.CreateObject(key));
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.GetComponent<IPoolable>()?.OnSpawned(null);
        return obj;
    }

    /// <summary>
    /// Accepts any object under any key, even one this pool did not lend, so a widget built by hand
    /// can be returned too.
    /// </summary>
    public void Return(string key, GameObject? obj)
    {
        if (obj == null) return;
        obj.GetComponent<IPoolable>()?.OnDespawned();
        Returned.Add((key, obj));
    }

    /// <summary>
    /// Only notes the request: no time passes, and the despawn callback is not run.
    /// </summary>
    public void ReturnDelayed(string key, GameObject? obj, float delay)
    {
        if (obj != null) Delayed.Add((key, obj, delay));
    }
}

internal static class EffectsKit
{
    public static HeadlessHost NewHost() => new(new Log(null, null));

    public static ICoroutineRunner Runner(World world) => world.CreateObject("Runner").AddComponent<CoroutineRunner>();

    /// <summary>A model of two coloured cubes, one of them with a glow of its own.</summary>
    public static Transform TwoCubeModel(World world)
    {
        var model = world.CreateObject("Model");
        // The faint red lets a test tell a model's own glow from plain black.
        model.CreateChild("A").AddComponent<MeshRenderer>().Material.SetColor(Material.EMISSION_COLOR, new Color(0.1f, 0f, 0f, 1f));
        model.CreateChild("B").AddComponent<MeshRenderer>();
        return model.Transform;
    }

    /// <summary>
    /// The index follows creation order: 0 is the glowing cube A, 1 is B.
    /// </summary>
    public static Color Emission(Transform model, int child) =>
        model.GetChild(child).GameObject.GetComponent<MeshRenderer>()!.Material.GetColor(Material.EMISSION_COLOR);
}

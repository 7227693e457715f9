using System.Numerics;
using System.Runtime.InteropServices;
using AnvilRider.Game.Installers;
using AnvilRider.Platform.Core;
using Autofac;

namespace AnvilRider.Game.Pooling;

/// <summary>
/// Every pool of the game scene. Pools are filled on the first frame from the settings, grow by
/// one injected copy when a request finds the queue empty, and never shrink. Queued copies are
/// inactive children of this object at the origin; the copies of the filling are prepared for their
/// first life there (<see cref="IPoolPreparable"/>).
/// </summary>
public sealed class PoolManager : Behaviour, IPoolService
{
    internal const int TWEEN_VALUES = 256;
    internal const int TWEEN_SEQUENCES = 128;

    private readonly Dictionary<string, Queue<GameObject>> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _copies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IPoolData?> _poolConfigs = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> _pendingReturns = new(ReferenceEqualityComparer.Instance);
    // Delayed returns in the order they were asked for, checked each frame: no routine, so a hit allocates nothing.
    private readonly List<PendingReturn> _delayed = new();
    private readonly List<PendingReturn> _due = new();
    private readonly List<IPoolable> _poolableScratch = new(1);
    private IComponentContext? _container;

    /// <summary>Set by the scene author.</summary>
    public PoolSettingsSO? Settings { get; set; }

    /// <summary>Where the settings' template names are looked up; set by the scene author.</summary>
    public TemplateLibrary Templates { get; set; } = new();

    public void Construct(IComponentContext container) => _container = container;

    protected override void OnStart() => RegisterAll();

    /// <summary>Registers every pool of the settings, in order; a key seen before keeps its first registration.</summary>
    internal void RegisterAll()
    {
        // A busy battle with the screens open peaks near a hundred tweens and fifty sequences at once.
        World.Tweens.Reserve(TWEEN_VALUES, TWEEN_SEQUENCES);
        if (Settings == null) return;
        RegisterSources(Settings.UnitConfigs);
        RegisterSources(Settings.WeaponConfigs);
        RegisterSources(Settings.ProjectileConfigs);
        RegisterSources(Settings.ParticleConfigs);
        foreach (var entry in Settings.UIPools)
        {
            IPoolSource? source = entry?.Value;
            if (source == null || string.IsNullOrEmpty(source.PoolKey) || _pools.ContainsKey(source.PoolKey)) continue;
            RegisterSource(source);
        }
    }

    private void RegisterSources<T>(List<Data.AssetRef<T>> entries) where T : Data.ConfigAsset
    {
        foreach (var entry in entries)
            if (entry?.Value is IPoolSource source && !string.IsNullOrEmpty(source.PoolKey)) RegisterSource(source);
    }

    private void RegisterSource(IPoolSource source)
    {
        if (source.PoolTemplate == null) return;
        if (!Templates.TryGet(source.PoolTemplate.Key, out var template))
        {
            Log.Warning($"[PoolManager] No template object is named '{source.PoolTemplate.Key}'; its pool is skipped.");
            return;
        }
        RegisterPool(source.PoolKey, template, source.PoolData, source.PoolInitialSize);
    }

    /// <summary>Makes one pool; the first registration of a key wins.</summary>
    public void RegisterPool(string key, Template template, IPoolData? data, int initialSize)
    {
        if (_pools.ContainsKey(key)) return;
        var queue = new Queue<GameObject>(Math.Max(initialSize, 1));
        for (int i = 0; i < initialSize; i++)
        {
            var copy = CreateCopy(template);
            // Behind the loading screen rather than at each copy's first spawn in a battle.
            copy.GetComponent<IPoolPreparable>()?.PrepareCopy(data);
            World.PrepareFirstActivation(copy);
            queue.Enqueue(copy);
        }
        _pools[key] = queue;
        _copies[key] = initialSize;
        _prefabs[key] = template;
        _poolConfigs[key] = data;
    }

    private Platform.Logging.ILog Log => World.Log;

    private GameObject CreateCopy(Template template)
    {
        // Inactive before activation is released: the copy is created but not enabled while queued.
        return World.Instantiate(template, Transform, copy =>
        {
            if (_container != null) ComponentInjector.InjectHierarchy(copy, _container);
            copy.SetActive(false);
        });
    }

    public GameObject? Get(string key, Vector3 position, Quaternion rotation)
    {
        if (!_pools.TryGetValue(key, out var queue))
        {
            Log.Warning("No pool found for key: " + key);
            return null;
        }
        if (queue.Count == 0)
        {
            queue.Enqueue(CreateCopy(_prefabs[key]));
            // Room for every copy at once, made now: their return at a defeat then grows nothing.
            int copies = ++CollectionsMarshal.GetValueRefOrNullRef(_copies, key);
            queue.EnsureCapacity(copies);
        }
        var obj = queue.Dequeue();
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        FirstPoolable(obj)?.OnSpawned(_poolConfigs[key]);
        return obj;
    }

    public bool HasPool(string key) => _pools.ContainsKey(key);

    public void Return(string key, GameObject? obj)
    {
        if (obj == null) return;
        if (!_pools.TryGetValue(key, out var queue))
        {
            Log.Warning("No pool to return to for key: " + key);
            World.Destroy(obj);
            return;
        }
        if (_pendingReturns.Remove(obj)) ForgetDelayed(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        FirstPoolable(obj)?.OnDespawned();
        queue.Enqueue(obj);
    }

    public void ReturnDelayed(string key, GameObject? obj, float delay)
    {
        if (obj == null || !_pendingReturns.Add(obj)) return;
        _delayed.Add(new PendingReturn(key, obj, World.Clock.Time + delay));
    }

    /// <summary>How many delayed returns are waiting.</summary>
    public int PendingReturnCount => _delayed.Count;

    // After the frame's updates, where the routine waiting game seconds used to resume.
    protected override void OnLateUpdate()
    {
        if (_delayed.Count == 0) return;
        double now = World.Clock.Time;
        _due.Clear();
        for (int i = 0; i < _delayed.Count; i++)
            if (_delayed[i].DueAt <= now) _due.Add(_delayed[i]);
        if (_due.Count == 0) return;
        for (int i = 0; i < _due.Count; i++)
        {
            var due = _due[i];
            // A return meanwhile, or a return and a new delayed return of the same copy, cancels this one.
            if (!_pendingReturns.Contains(due.Obj) || !StillPending(due)) continue;
            Return(due.Key, due.Obj);
        }
        _due.Clear();
    }

    private bool StillPending(PendingReturn due)
    {
        for (int i = 0; i < _delayed.Count; i++)
            if (ReferenceEquals(_delayed[i].Obj, due.Obj)) return _delayed[i].DueAt == due.DueAt;
        return false;
    }

    private void ForgetDelayed(GameObject obj)
    {
        for (int i = 0; i < _delayed.Count; i++)
        {
            if (!ReferenceEquals(_delayed[i].Obj, obj)) continue;
            _delayed.RemoveAt(i);
            return;
        }
    }

    private readonly record struct PendingReturn(string Key, GameObject Obj, double DueAt);

    /// <summary>How many copies wait in the key's queue; -1 when there is no such pool.</summary>
    public int QueuedCount(string key) => _pools.TryGetValue(key, out var queue) ? queue.Count : -1;

    public IPoolData? PoolDataOf(string key) => _poolConfigs.GetValueOrDefault(key);

    private IPoolable? FirstPoolable(GameObject obj)
    {
        _poolableScratch.Clear();
        obj.GetComponents(_poolableScratch);
        var first = _poolableScratch.Count > 0 ? _poolableScratch[0] : null;
        _poolableScratch.Clear();
        return first;
    }
}

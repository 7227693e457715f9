/*
 * Covers four moments in a mount's life: leaving its pool, taking up a weapon, falling in defeat
 * and going back to its resting pose. None of the four classes calls another, so their caller
 * joins them, for example by handing the death handler the work to run once the fall is over. Only
 * the death handler keeps changing state, its one pending delayed call.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Units.Mounts;

/// <summary>Takes mounts out of their pools by id.</summary>
public sealed class MountFactory
{
    private readonly IPoolService _pool;
    private readonly MountDatabaseSO _database;
    private readonly ILog _log;

    public MountFactory(IPoolService pool, MountDatabaseSO database, ILog log)
    {
        _pool = pool;
        _database = database;
        _log = log;
    }

    public MountPresenter? Spawn(string mountId, Vector3 position)
    {
        // An id with no database entry and an entry whose config is absent end the same way: one
        // logged error and null.
        if (!_database.TryGet(mountId, out var entry) || entry.UnitConfig?.Value is not { } config)
        {
            _log.Error("Mount not found: " + mountId);
            return null;
        }
        // Null also comes back, with nothing logged here, when the pool gives no object or the
        // object has no MountPresenter.
        return _pool.Get(config.UnitPoolKey, position, Quaternion.Identity)?.GetComponent<MountPresenter>();
    }
}

/// <summary>Turns a mount's new items into weapons (only shooting weapons change how it fights).</summary>
public sealed class MountItemEquipHandler
{
    private readonly Mount _mount;
    private readonly Transform _shootPoint;

    public MountItemEquipHandler(Mount mount, Transform shootPoint)
    {
        _mount = mount;
        _shootPoint = shootPoint;
    }

    public void OnItemEquipped(ItemInstance item)
    {
        // Other item types leave the mount's weapon as it is, and so does a shooting weapon whose
        // definition has no config.
        if (item.Type != ItemType.ShootWeapon) return;
        var config = item.Definition.WeaponConfig?.Value;
        if (config != null) _mount.ApplyWeapon(new WeaponInstance(config, item), _shootPoint);
    }
}

/// <summary>The mount's fall after a defeat, and its return to the resting pose a moment later.</summary>
public sealed class MountDeathHandler
{
    public const float DEFAULT_DELAY = 2.5f;

    private static readonly int DeathId = AnimationHashes.Get(AnimationType.Death);

    private readonly Behaviour _owner;
    private readonly Animator? _animator;
    private readonly float _delaySec;
    private Tween _pending;

    public MountDeathHandler(Behaviour owner, Animator? animator, float delaySec)
    {
        _owner = owner;
        _animator = animator;
        _delaySec = delaySec;
    }

    /// <summary>
    /// The wait restarts on each call, because the earlier pending call is killed first: with a 2.5
    /// s delay, calls at 0 s and 1 s run only the second callback, at 3.5 s. Without an animator
    /// the fall is skipped but the callback is still scheduled.
    /// </summary>
    public void Execute(Action onResetComplete)
    {
        _animator?.Play(DeathId, UnitAnimations.BASE_LAYER, 0f);
        _pending.Kill();
        _pending = _owner.World.Tweens.CallLater(_delaySec, onResetComplete, TweenClock.Real).LinkTo(_owner.GameObject);
    }

    public void Cancel() => _pending.Kill();
}

/// <summary>Puts the mount's visual parts back in their resting pose.</summary>
public sealed class MountTransformRestorer
{
    private readonly IReadOnlyList<UnitContext.TransformSnapshot> _snapshots;

    public MountTransformRestorer(IReadOnlyList<UnitContext.TransformSnapshot> snapshots) => _snapshots = snapshots;

    public void Restore()
    {
        for (int i = 0; i < _snapshots.Count; i++) _snapshots[i].Restore();
    }
}

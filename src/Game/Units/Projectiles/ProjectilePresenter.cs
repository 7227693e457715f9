using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Units.Projectiles;

/// <summary>
/// A pooled projectile (a trigger sphere; the units' bodies carry the contacts): flies straight toward where its target stood at launch, hits only that
/// target (or, with a blast, every opponent near the impact) and goes back to its pool on hit or
/// when its lifetime is over.
/// </summary>
public sealed class ProjectilePresenter : Behaviour, IPoolable, ITriggerListener
{
    public const int OVERLAP_SLOTS = 32;
    /// <summary>The drawn part keeps to this depth so it reads in front of the road.</summary>
    public const float VISUAL_DEPTH = 0.85f;

    // One query at a time on the main thread, so every projectile can share it.
    private static readonly Collider[] Overlaps = new Collider[OVERLAP_SLOTS];
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private Vector3 _velocity;
    private Transform? _visual;
    private IPoolService? _pool;
    private ProjectileConfigSO? _config;
    private Transform? _target;
    private UnitSide _ownerSide;
    private float _damage;
    private float _lifeTimer;
    private bool _isCrit;

    public void Construct(IPoolService pool) => _pool = pool;

    public Transform? Target => _target;
    public float Damage => _damage;
    public bool IsCrit => _isCrit;

    protected override void OnAwake()
    {
        _visual = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    public void Launch(Transform target, ProjectileConfigSO config, float damage, UnitSide ownerSide, bool isCrit) =>
        Launch(target, target.Position, config, damage, ownerSide, isCrit);

    /// <summary>Flies at <paramref name="aimPoint"/> (where the target stands now) and hits only <paramref name="target"/>.</summary>
    public void Launch(Transform target, Vector3 aimPoint, ProjectileConfigSO config, float damage, UnitSide ownerSide, bool isCrit)
    {
        _target = target;
        _config = config;
        _damage = damage;
        _ownerSide = ownerSide;
        _isCrit = isCrit;
        _lifeTimer = config.Lifetime;
        var offset = aimPoint - Transform.Position;
        float distance = offset.Length();
        var direction = distance <= 0.00001f ? Vector3.Zero : offset / distance;
        _velocity = direction * config.Speed;
        if (direction != Vector3.Zero) Transform.Rotation = LookAlong(direction) * QuarterTurn;
    }

    public Vector3 Velocity => _velocity;

    // Moved by code on the physics step: a body of its own would be made anew on every launch.
    protected override void OnFixedUpdate()
    {
        if (_config != null) Transform.Position += _velocity * World.Clock.FixedDeltaTime;
    }

    protected override void OnUpdate()
    {
        if (_config == null) return;
        _lifeTimer -= World.Clock.DeltaTime;
        if (_lifeTimer <= 0f) ReturnToPool();
    }

    protected override void OnLateUpdate()
    {
        if (_visual == null) return;
        var p = _visual.Position;
        _visual.Position = new Vector3(p.X, p.Y, VISUAL_DEPTH);
    }

    public void OnTriggerEntered(Collider other)
    {
        if (_config == null) return;
        var touched = other.GameObject;
        bool targetAlive = _target != null && _target.GameObject.ActiveInHierarchy;
        if (targetAlive)
        {
            if (touched != _target!.GameObject) return;
        }
        else if (!IsOpponent(touched)) return;

        if (_config.HasExplosion) Explode();
        else touched.GetComponent<Logic.IDamageable>()?.TakeDamage(_damage, _isCrit);

        var particleKey = _config.HitParticleConfig?.ParticlePoolKey;
        if (!string.IsNullOrEmpty(particleKey) && _pool != null && _pool.HasPool(particleKey))
            _pool.Get(particleKey, (_target ?? touched.Transform).Position, Quaternion.Identity);
        ReturnToPool();
    }

    private void Explode()
    {
        int count = PhysicsWorld.Of(World).OverlapSphere(Transform.Position, _config!.ExplosionRadius, Overlaps);
        for (int i = 0; i < count; i++)
        {
            var obj = Overlaps[i].GameObject;
            Overlaps[i] = null!;
            if (!IsOpponent(obj)) continue;
            obj.GetComponent<Logic.IDamageable>()?.TakeDamage(_damage, _isCrit);
        }
    }

    private bool IsOpponent(GameObject obj) =>
        obj.GetComponent<IUnit>() is { } unit && unit.GetSide() != _ownerSide && obj.GetComponent<Logic.IDamageable>() != null;

    private void ReturnToPool()
    {
        if (_pool == null || _config == null) return;
        _pool.Return(_config.ProjectilePoolKey, GameObject);
    }

    public void OnSpawned(IPoolData? data) { }

    public void OnDespawned()
    {
        _target = null;
        _config = null;
        _velocity = Vector3.Zero;
        _isCrit = false;
        _damage = 0f;
        _lifeTimer = 0f;
        if (_visual != null) _visual.LocalPosition = Vector3.Zero;
    }

    private static Quaternion LookAlong(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var m = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>Takes a projectile from its pool at the muzzle and sends it at the target.</summary>
public static class ProjectileLauncher
{
    /// <summary>False when the weapon has no projectile or its pool gives none: the shot is lost.</summary>
    public static bool Launch(IPoolService pool, ProjectileConfigSO? config, Vector3 from, UnitBase target, float damage, UnitSide side, bool isCrit)
    {
        if (config == null) return false;
        if (!pool.TryGetFromPool<ProjectilePresenter>(config.ProjectilePoolKey, from, Quaternion.Identity, out var projectile)) return false;
        // Aim at the body, not the feet, so a straight flight meets the target's collider.
        var aim = target.SphereCollider?.Bounds.Center ?? target.Transform.Position;
        projectile.Launch(target.Transform, aim, config, damage, side, isCrit);
        return true;
    }
}

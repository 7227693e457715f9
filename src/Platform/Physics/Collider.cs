using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static readonly WorldBounds Empty = new(Vector3.Zero, Vector3.Zero);

    public bool Intersects(in WorldBounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}

/// <summary>What a ray cast found: the nearest surface point, its normal and distance, and the collider.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
}

/// <summary>Told when another collider starts, keeps and stops touching a trigger pair it is part of.</summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other);

    void OnTriggerStaying(Collider other) { }

    void OnTriggerExited(Collider other) { }
}

/// <summary>
/// A collision shape on an object. It takes part in queries and contacts while enabled on an active
/// object; a <see cref="PhysicsBody"/> on the same object or a parent carries it.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextId;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal int Slot = -1;
    internal PhysicsBody? Body;

    // Jitter2's side, kept across disable and enable: the shape (wrapped when it sits off its body's
    // origin), the one now in the world, and the static body of a collider that no body carries.
    internal Jitter2.Collision.Shapes.RigidBodyShape? Core;
    internal Jitter2.Collision.Shapes.TransformedShape? Offset;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Attached;
    internal Jitter2.Dynamics.RigidBody? Holder;

    /// <summary>A trigger reports contacts and never pushes anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body that carries this collider, if any.</summary>
    public PhysicsBody? AttachedBody => IsInPhysics ? Body : FindBody();

    internal bool IsInPhysics => Slot >= 0;

    /// <summary>The world box around the shape; empty while the collider is off.</summary>
    public WorldBounds Bounds => IsActiveAndEnabled ? ComputeBounds() : WorldBounds.Empty;

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected abstract WorldBounds ComputeBounds();

    /// <summary>Entry distance of a ray along a unit direction; false when it misses or starts inside.</summary>
    internal abstract bool Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    /// <summary>Whether the shape touches or lies inside the sphere.</summary>
    internal abstract bool TouchesSphere(Vector3 center, float radius);

    internal PhysicsBody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<PhysicsBody>();
            if (body != null) return body;
        }
        return null;
    }

    protected override void OnEnable() => PhysicsWorld.Of(World).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Of(World).RemoveCollider(this);

    protected override void OnDestroy() => PhysicsWorld.Of(World).ReleaseCollider(this);

    // The shape and the static body a collider may rest on, made now and only attached by the enable.
    protected internal override void PrepareFirstActivation() => PhysicsWorld.Of(World).PrepareCollider(this);

    protected internal override void DiscardPrepared() => PhysicsWorld.Of(World).ReleaseCollider(this);
}

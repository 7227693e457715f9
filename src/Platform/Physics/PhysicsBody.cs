using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Physics;

/// <summary>World axes (position) or local axes (rotation) the solver must leave alone.</summary>
[Flags]
public enum BodyAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// A rigid body: the physics step moves its object by its velocity. Gravity only when asked;
/// a kinematic body is moved by its velocity alone and is never pushed.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Made on the first enable and kept until the body is destroyed.
    internal Jitter2.Dynamics.RigidBody? Native;
    internal bool InPhysics;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal bool VelocityDirty;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; VelocityDirty = true; }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; VelocityDirty = true; }
    }

    public bool UseGravity { get; set; }

    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Fraction of the angular velocity lost per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Energy per mass below which the body may rest; 0 keeps it awake.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    public BodyAxes FreezePosition { get; set; }

    public BodyAxes FreezeRotation { get; set; }

    internal void SetFromStep(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    protected override void OnEnable() => PhysicsWorld.Of(World).AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Of(World).RemoveBody(this);

    protected override void OnDestroy() => PhysicsWorld.Of(World).ReleaseBody(this);

    // The Jitter2 body, made as a kept one (still, out of play) so the first enable only puts it in play.
    protected internal override void PrepareFirstActivation() => PhysicsWorld.Of(World).PrepareBody(this);

    protected internal override void DiscardPrepared() => PhysicsWorld.Of(World).ReleaseBody(this);
}

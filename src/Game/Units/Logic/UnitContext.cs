/*
 * Collects the components a unit works with, so the rest of the unit reads them here instead of
 * searching the scene object again. UnitBase builds the context first, because movement, health,
 * side and text position are all derived from it. A piece that is not found stays null, and users
 * must allow for that. The same code holds a restorable local pose and the event through which a
 * unit's death is announced.
 */
using System.Numerics;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Units;

/// <summary>The engine pieces of one unit, looked up once from its root.</summary>
public sealed class UnitContext
{
    public UnitContext(UnitConfigSO config, Transform root, ILog log)
    {
        Config = config;
        Transform = root;
        var obj = root.GameObject;
        string name = obj.Name;
        // When this is null, UnitBase treats the unit as an enemy.
        Unit = obj.GetComponent<IUnit>();
        if (Unit == null) log.Error("UnitContext: IUnit missing on " + name);
        Animator = obj.GetComponent<Animator>();
        if (Animator == null) log.Warning("UnitContext: Animator missing on " + name);
        // Takes the first child by position, not by name, so the order of the root's children
        // matters.
        Child = root.ChildCount > 0 ? root.GetChild(0) : null;
        if (Child == null) log.Warning("UnitContext: Root " + name + " has no children");
        SphereCollider = obj.GetComponent<SphereCollider>();
        if (SphereCollider == null) log.Warning("UnitContext: SphereCollider missing on " + name);
        Rb = obj.GetComponent<PhysicsBody>();
        if (Rb == null) log.Error("UnitContext: Rigidbody missing on " + name);
        // Inactive children are searched too, so a hidden text point or health bar is still found.
        // Both are optional and log nothing when absent: damage text then uses the root, and no
        // bar is started.
        TextPoint = obj.GetComponentInChildren<TextPoint>(includeInactive: true);
        HealthBarPresenter = obj.GetComponentInChildren<IHealthBar>(includeInactive: true);
    }

    public UnitConfigSO Config { get; }
    public Transform Transform { get; }
    public Transform? Child { get; }
    public Animator? Animator { get; }
    public PhysicsBody? Rb { get; }
    public SphereCollider? SphereCollider { get; }
    public TextPoint? TextPoint { get; }
    public IHealthBar? HealthBarPresenter { get; }
    public IUnit? Unit { get; }

    /// <summary>A saved local pose of one transform.</summary>
    public readonly record struct TransformSnapshot(Transform Transform, Vector3 LocalPosition, Vector3 LocalScale, Quaternion LocalRotation)
    {
        /// <summary>
        /// Copies the values at this moment; later changes to the transform do not alter the
        /// snapshot.
        /// </summary>
        public static TransformSnapshot Of(Transform t) => new(t, t.LocalPosition, t.LocalScale, t.LocalRotation);

        /// <summary>
        /// Writes local values only, so under a different or moved parent the world pose will
        /// differ from the one at capture.
        /// </summary>
        public void Restore()
        {
            Transform.LocalPosition = LocalPosition;
            Transform.LocalScale = LocalScale;
            Transform.LocalRotation = LocalRotation;
        }
    }
}

/// <summary>The unit's death event.</summary>
public sealed class UnitEvents
{
    public event Action<UnitBase>? OnDied;

    /// <summary>
    /// Keeps no record of earlier calls, so each call notifies the listeners again; without
    /// listeners it does nothing.
    /// </summary>
    public void RaiseDeath(UnitBase unit) => OnDied?.Invoke(unit);
}

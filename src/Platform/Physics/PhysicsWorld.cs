using System.Numerics;
using System.Runtime.CompilerServices;
using AnvilRider.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace AnvilRider.Platform.Physics;

/// <summary>
/// The physics of one world, stepped once per fixed step: bodies move (Jitter2 integrates them and
/// resolves solid contacts), then trigger pairs are found and told. Queries (ray casts, sphere
/// overlaps) read the colliders at their current poses, so a move made this frame is already seen.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private static readonly ConditionalWeakTable<World, PhysicsWorld> Worlds = new();

    private readonly World _world;
    private readonly Jitter2.World _native;
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private HashSet<long> _contacts = new();
    private HashSet<long> _previousContacts = new();
    private readonly Dictionary<long, (Collider A, Collider B)> _pairs = new();
    private readonly List<long> _exitScratch = new();
    private readonly List<ITriggerListener> _listenerScratch = new();

    private PhysicsWorld(World world)
    {
        _world = world;
        _native = new Jitter2.World { Gravity = new JVector(0f, -9.81f, 0f), AllowDeactivation = false };
        ReserveFreedTreeNodes(_native.DynamicTree);
        world.AddSystem(FramePhase.FixedStep, this);
    }

    // More tree nodes freed at once than this world has held before.
    private const int FREED_TREE_NODES = 1024;

    // Jitter2's tree keeps the nodes it frees on a stack that grows at each new peak of removals (a
    // defeat takes every enemy's shape off its body at once); room made now only sizes that stack,
    // so the tree and every contact stay as they were. A version without the field is left as it is.
    private static void ReserveFreedTreeNodes(Jitter2.Collision.DynamicTree tree)
    {
        var field = typeof(Jitter2.Collision.DynamicTree).GetField("freeNodes",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        if (field?.GetValue(tree) is Stack<int> freed) freed.EnsureCapacity(FREED_TREE_NODES);
    }

    /// <summary>The physics of <paramref name="world"/>, made and hooked into its fixed step on first use.</summary>
    public static PhysicsWorld Of(World world) => Worlds.GetValue(world, w => new PhysicsWorld(w));

    public Vector3 Gravity
    {
        get => ToVector(_native.Gravity);
        set => _native.Gravity = ToJ(value);
    }

    public int ColliderCount => _colliders.Count;

    /// <summary>Jitter2 bodies alive in the world, kept ones included.</summary>
    internal int NativeBodyCount => _native.RigidBodies.Count;

    internal void AddCollider(Collider collider)
    {
        if (collider.IsInPhysics) return;
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        collider.Body = collider.FindBody();
        AttachShape(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.IsInPhysics) return;
        DetachShape(collider);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[collider.Slot] = moved;
        moved.Slot = collider.Slot;
        _colliders.RemoveAt(last);
        collider.Slot = -1;
        collider.Body = null;
    }

    // A body keeps its Jitter2 body for life: a pooled unit enabled again puts its kept body back in
    // play instead of building a new one (with its island and shapes) on every spawn.
    internal void AddBody(PhysicsBody body)
    {
        if (body.InPhysics) return;
        body.InPhysics = true;
        var native = body.Native ??= _native.CreateRigidBody();
        // As a new one: still, at the object's pose, until the next solver step pushes what it holds.
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.AffectedByGravity = body.UseGravity && !body.IsKinematic;
        native.Position = ToJ(body.Transform.Position);
        native.Orientation = ToJ(body.Transform.Rotation);
        body.SyncedPosition = body.Transform.Position;
        body.SyncedRotation = body.Transform.Rotation;
        body.VelocityDirty = true;
        _bodies.Add(body);
        // Colliders enabled before their body get carried from now on.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != null && c.Body != body) continue;
            if (c.Body == null && c.FindBody() != body) continue;
            DetachShape(c);
            c.Body = body;
            AttachShape(c);
        }
    }

    // A disabled body stays in the Jitter2 world without shapes, velocity or gravity: nothing meets
    // it and the solver leaves it where it is.
    internal void RemoveBody(PhysicsBody body)
    {
        if (!body.InPhysics) return;
        body.InPhysics = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != body) continue;
            DetachShape(c);
            c.Body = null;
            AttachShape(c);
        }
        var native = body.Native!;
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.AffectedByGravity = false;
        _bodies.Remove(body);
    }

    internal void PrepareBody(PhysicsBody body)
    {
        if (body.Native != null) return;
        var native = body.Native = _native.CreateRigidBody();
        // As a body out of play is kept (see RemoveBody).
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.AffectedByGravity = false;
    }

    // The shape at its present size, and the static body for the time no body carries the collider
    // (its body's disable puts it there); both are set to the pose of the moment when attached.
    internal void PrepareCollider(Collider collider)
    {
        if (collider.IsTrigger) return;
        collider.Core ??= collider switch
        {
            SphereCollider s => new SphereShape(MathF.Max(s.WorldRadius, 1e-4f)),
            BoxCollider b => new BoxShape(ToJ(Vector3.Max(Vector3.Abs(b.Size * collider.Transform.WorldScale), new Vector3(1e-4f)))),
            _ => null,
        };
        var body = collider.FindBody();
        bool offCentre = collider.Center != Vector3.Zero || (body != null && body.Transform != collider.Transform);
        if (offCentre && collider.Offset == null && collider.Core != null) collider.Offset = new TransformedShape(collider.Core, JVector.Zero);
        if (collider.Holder == null)
        {
            var holder = _native.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            collider.Holder = holder;
        }
    }

    internal void ReleaseBody(PhysicsBody body)
    {
        RemoveBody(body);
        if (body.Native is { } native && native.IsValid) _native.Remove(native);
        body.Native = null;
    }

    internal void ReleaseCollider(Collider collider)
    {
        RemoveCollider(collider);
        if (collider.Holder is { } holder && holder.IsValid) _native.Remove(holder);
        collider.Holder = null;
    }

    // Solid colliders become Jitter2 shapes: on their body, or on a static body of their own. Both the
    // shape and the static body are kept by the collider and reused on its next enable.
    private void AttachShape(Collider collider)
    {
        if (collider.IsTrigger) return;
        var shape = ShapeFor(collider);
        if (collider.Body is { InPhysics: true, Native: { } native })
        {
            native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            SetMass(collider.Body);
        }
        else
        {
            var holder = collider.Holder;
            if (holder == null)
            {
                holder = _native.CreateRigidBody();
                holder.MotionType = MotionType.Static;
                collider.Holder = holder;
            }
            holder.Position = ToJ(collider.Transform.Position);
            holder.Orientation = ToJ(collider.Transform.Rotation);
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.Attached = shape;
    }

    private static void DetachShape(Collider collider)
    {
        var shape = collider.Attached;
        if (shape == null) return;
        collider.Attached = null;
        if (shape.RigidBody is { } owner && owner.IsValid) owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private static void SetMass(PhysicsBody body)
    {
        if (body.Native == null || body.Native.Shapes.Count == 0) return;
        body.Native.SetMassInertia(MathF.Max(body.Mass, 1e-4f));
    }

    // The collider's kept shape, set to its size and place now (the scale or the carrying body may
    // differ from the last enable).
    private static RigidBodyShape ShapeFor(Collider collider)
    {
        var scale = collider.Transform.WorldScale;
        RigidBodyShape core;
        switch (collider)
        {
            case SphereCollider s:
            {
                float radius = MathF.Max(s.WorldRadius, 1e-4f);
                if (collider.Core is SphereShape sphere)
                {
                    if (sphere.Radius != radius) sphere.Radius = radius;
                }
                else
                {
                    sphere = new SphereShape(radius);
                }
                core = sphere;
                break;
            }
            case BoxCollider b:
            {
                var size = ToJ(Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(1e-4f)));
                if (collider.Core is BoxShape box)
                {
                    if (box.Size != size) box.Size = size;
                }
                else
                {
                    box = new BoxShape(size);
                }
                core = box;
                break;
            }
            default:
                throw new NotSupportedException(collider.GetType().Name);
        }
        collider.Core = core;
        var offset = collider.Center * scale;
        if (collider.Body != null && collider.Body.Transform != collider.Transform)
            offset = collider.Body.Transform.WorldToLocalPoint(collider.Transform.LocalToWorldPoint(collider.Center));
        if (offset == Vector3.Zero) return core;
        if (collider.Offset is { } moved)
        {
            if (moved.Translation != ToJ(offset)) moved.Translation = ToJ(offset);
            return moved;
        }
        collider.Offset = new TransformedShape(core, ToJ(offset));
        return collider.Offset;
    }

    void IFrameSystem.Step(FramePhase phase) => Step(_world.Clock.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        bool needsSolver = false;
        for (int i = 0; i < _bodies.Count && !needsSolver; i++) needsSolver = NeedsSolver(_bodies[i]);
        if (needsSolver)
        {
            for (int i = 0; i < _bodies.Count; i++) PushToNative(_bodies[i]);
            _native.Step(dt, multiThread: false);
            for (int i = 0; i < _bodies.Count; i++) PullFromNative(_bodies[i], dt);
        }
        else
        {
            // The natives stay where they are; the next solver step pushes the current poses first.
            for (int i = 0; i < _bodies.Count; i++) MoveKinematic(_bodies[i], dt);
        }
        FindTriggerContacts();
    }

    // Kinematic bodies that do not turn meet nothing that pushes back: the solver's step would only
    // move them along their velocities, at a cost (and broadphase updates per pose sync) that
    // dominated a battle step.
    private static bool NeedsSolver(PhysicsBody body) =>
        !body.IsKinematic || (body.FreezeRotation != BodyAxes.All && body.AngularVelocity != Vector3.Zero);

    // As a solver step would move a kinematic body: along its velocity from where it is now (a carried
    // body keeps its carry), frozen world axes not at all.
    private static void MoveKinematic(PhysicsBody body, float dt)
    {
        var velocity = Mask(body.Velocity, body.FreezePosition);
        if (velocity != Vector3.Zero) body.Transform.Position += velocity * dt;
        body.SyncedPosition = body.Transform.Position;
        body.SyncedRotation = body.Transform.Rotation;
        body.VelocityDirty = false;
        var angular = body.FreezeRotation == BodyAxes.All ? Vector3.Zero : body.AngularVelocity * MathF.Max(0f, 1f - body.AngularDrag * dt);
        body.SetFromStep(velocity, angular);
    }

    private static void PushToNative(PhysicsBody body)
    {
        var native = body.Native!;
        var type = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (native.MotionType != type) native.MotionType = type;
        native.AffectedByGravity = body.UseGravity && !body.IsKinematic;
        // A teleport by code (a pool placing a copy, a presenter resetting a pose) wins over the last step.
        var position = body.Transform.Position;
        if (position != ToVector(native.Position)) native.Position = ToJ(position);
        body.SyncedPosition = position;
        var rotation = body.Transform.Rotation;
        if (rotation != body.SyncedRotation) native.Orientation = ToJ(rotation);
        var velocity = Mask(body.Velocity, body.FreezePosition);
        var angular = body.FreezeRotation == BodyAxes.All ? Vector3.Zero : body.AngularVelocity;
        native.Velocity = ToJ(velocity);
        native.AngularVelocity = ToJ(angular);
        body.VelocityDirty = false;
    }

    private static void PullFromNative(PhysicsBody body, float dt)
    {
        var native = body.Native!;
        // The step's movement is added to the object's current place, so a body carried by a moving
        // parent (the hero in the saddle) keeps the carry; frozen world axes do not move at all.
        var delta = Mask(ToVector(native.Position) - body.SyncedPosition, body.FreezePosition);
        if (delta != Vector3.Zero) body.Transform.Position += delta;
        native.Position = ToJ(body.Transform.Position);
        body.SyncedPosition = body.Transform.Position;
        if (body.FreezeRotation != BodyAxes.All)
        {
            body.Transform.Rotation = ToQuaternion(native.Orientation);
        }
        else
        {
            native.Orientation = ToJ(body.Transform.Rotation);
        }
        body.SyncedRotation = body.Transform.Rotation;
        var angular = ToVector(native.AngularVelocity) * MathF.Max(0f, 1f - body.AngularDrag * dt);
        body.SetFromStep(Mask(ToVector(native.Velocity), body.FreezePosition), body.FreezeRotation == BodyAxes.All ? Vector3.Zero : angular);
    }

    private static Vector3 Mask(Vector3 v, BodyAxes frozen)
    {
        if ((frozen & BodyAxes.X) != 0) v.X = 0f;
        if ((frozen & BodyAxes.Y) != 0) v.Y = 0f;
        if ((frozen & BodyAxes.Z) != 0) v.Z = 0f;
        return v;
    }

    // Trigger pairs: at least one trigger, at least one body; enter once, stay every step, exit once.
    private void FindTriggerContacts()
    {
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        _contacts.Clear();
        // Only reads here (the listeners are told below), so the live list is walked as it is; each
        // pair has a trigger, so the outer walk skips solid colliders: triggers x colliders, not all pairs.
        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _colliders[i];
            if (!a.IsTrigger) continue;
            for (int j = 0; j < count; j++)
            {
                var b = _colliders[j];
                // Two triggers meet once, from the earlier one.
                if (j == i || (b.IsTrigger && j < i)) continue;
                if (a.Body == null && b.Body == null) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                if (!Touch(a, b)) continue;
                var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
                long key = ((long)first.Id << 32) | (uint)second.Id;
                _contacts.Add(key);
                _pairs[key] = (first, second);
            }
        }

        // Most steps meet no trigger at all: nothing to tell, nothing that ended.
        if (_contacts.Count == 0 && _previousContacts.Count == 0) return;
        foreach (var key in _contacts)
        {
            var (a, b) = _pairs[key];
            bool entered = !_previousContacts.Contains(key);
            Tell(a, b, entered ? 0 : 1);
            Tell(b, a, entered ? 0 : 1);
        }
        _exitScratch.Clear();
        foreach (var key in _previousContacts)
            if (!_contacts.Contains(key)) _exitScratch.Add(key);
        foreach (var key in _exitScratch)
        {
            var (a, b) = _pairs[key];
            _pairs.Remove(key);
            Tell(a, b, 2);
            Tell(b, a, 2);
        }
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (a is SphereCollider sa) return b.TouchesSphere(sa.WorldCenter, sa.WorldRadius);
        if (b is SphereCollider sb) return a.TouchesSphere(sb.WorldCenter, sb.WorldRadius);
        var ba = a.Bounds;
        var bb = b.Bounds;
        return ba.Intersects(bb);
    }

    private void Tell(Collider self, Collider other, int kind)
    {
        if (self.IsDestroyed) return;
        TellObject(self.GameObject, other, kind);
        // On the body side the body's object hears it too.
        if (self.Body != null && self.Body.GameObject != self.GameObject) TellObject(self.Body.GameObject, other, kind);
    }

    private void TellObject(GameObject target, Collider other, int kind)
    {
        _listenerScratch.Clear();
        target.GetComponents(_listenerScratch);
        for (int i = 0; i < _listenerScratch.Count; i++)
        {
            var listener = _listenerScratch[i];
            try
            {
                if (kind == 0) listener.OnTriggerEntered(other);
                else if (kind == 1) listener.OnTriggerStaying(other);
                else listener.OnTriggerExited(other);
            }
            catch (Exception e)
            {
                _world.Log.Error($"[PhysicsWorld] Error in trigger listener {listener}: {e}");
            }
        }
        _listenerScratch.Clear();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with colliders that touch or lie inside the sphere and returns
    /// how many; never more than the buffer holds, and in no particular order.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = PhysicsLayers.ALL, bool includeTriggers = true)
    {
        int found = 0;
        for (int i = 0; i < _colliders.Count && found < results.Length; i++)
        {
            var c = _colliders[i];
            if (!PhysicsLayers.InMask(c.GameObject.Layer, layerMask)) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            if (c.TouchesSphere(center, radius)) results[found++] = c;
        }
        return found;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; one that holds the origin is not seen.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAY_MASK, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (length <= 0f) return false;
        var unit = direction / length;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!PhysicsLayers.InMask(c.GameObject.Layer, layerMask)) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            if (!c.Cast(origin, unit, out float distance, out var normal) || distance > best) continue;
            best = distance;
            any = true;
            hit = new RayHit { Point = origin + unit * distance, Normal = normal, Distance = distance, Collider = c };
        }
        return any;
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}

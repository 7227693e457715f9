/*
 * Runs the physics inside a headless host: a test builds colliders and bodies in its world, steps
 * time, then checks positions, query results or the contacts that a listener wrote down. xUnit
 * makes a new instance of the class for each test case, so the host and its world start fresh,
 * while the layer name is set in a static constructor and shared. The second class switches
 * objects off and on as a pool does and expects the same results as for new ones, without
 * allocating.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Physics;

/// <summary>Writes down every trigger entry and exit it hears, in order.</summary>
internal sealed class Contacts : Behaviour, ITriggerListener
{
    /// <summary>
    /// Tests compare the whole list, so a repeated, missing or misordered event fails them.
    /// </summary>
    public List<string> Seen { get; } = new();

    public void OnTriggerEntered(Collider other) => Seen.Add("enter " + other.GameObject.Name);

    public void OnTriggerExited(Collider other) => Seen.Add("exit " + other.GameObject.Name);
}

public class PhysicsWorldTests
{
    /// <summary>
    /// PooledPhysicsTests defines the same number under the same name in the shared layer table;
    /// change both together.
    /// </summary>
    private const int ROAD_LAYER = 8;

    private readonly HeadlessHost _host = new(new CapturingLog());

    static PhysicsWorldTests() => PhysicsLayers.Define(ROAD_LAYER, "Road");

    private World World => _host.World;

    private PhysicsWorld Physics => PhysicsWorld.Of(World);

    /// <summary>
    /// Without body the object has a collider only; with it the body is kinematic, so it moves by
    /// its velocity and not by gravity. The body goes on before the collider.
    /// </summary>
    private SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, bool body = false)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        if (body) obj.AddComponent(new PhysicsBody { IsKinematic = true });
        return obj.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
    }

    /// <summary>
    /// Size is the full extent, centred on the position: a height of 1 at y -0.5 puts the top at 0.
    /// No body is added.
    /// </summary>
    private BoxCollider Road(Vector3 position, Vector3 size)
    {
        var obj = World.CreateObject("Road");
        obj.Layer = ROAD_LAYER;
        obj.Transform.Position = position;
        return obj.AddComponent(new BoxCollider { Size = size });
    }

    [Theory]
    // outside: onto the surface along the line to the centre; inside or on the surface: the point itself
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -4f, 0f, 0f, -1f, 0f)]
    [InlineData(0.5f, 0.2f, 0f, 0.5f, 0.2f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    public void Sphere_closest_point(float px, float py, float pz, float ex, float ey, float ez)
    {
        var sphere = Sphere("S", new Vector3(10f, 0f, 0f), radius: 0.5f);
        sphere.Transform.LocalScale = new Vector3(1f, 2f, 1f); // the largest axis scales the radius: world radius 1
        // The sphere stands away from the origin so that an answer in local coordinates would
        // fail.
        var offset = new Vector3(10f, 0f, 0f);

        var point = sphere.ClosestPoint(offset + new Vector3(px, py, pz));

        Assert.Equal(offset + new Vector3(ex, ey, ez), point);
    }

    [Fact]
    public void Box_closest_point_clamps_into_the_box_and_bounds_are_empty_while_disabled()
    {
        var road = Road(new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 4f));
        // The box spans x -5 to 5, y -2 to 0 and z -2 to 2, so (8, 3, 0) is clamped on x and y to
        // (5, 0, 0).
        Assert.Equal(new Vector3(5f, 0f, 0f), road.ClosestPoint(new Vector3(8f, 3f, 0f)));
        Assert.Equal(new Vector3(1f, -1f, 1f), road.ClosestPoint(new Vector3(1f, -1f, 1f)));
        Assert.Equal(new WorldBounds(new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 4f)), road.Bounds);

        road.Enabled = false;
        Assert.Equal(WorldBounds.Empty, road.Bounds);
    }

    [Fact]
    public void Overlap_fills_at_most_the_buffer_and_reports_how_many()
    {
        // Centres from x 0 to 0.4 all lie within the query's radius of 1, which gives more hits
        // than the buffer of three can hold.
        for (int i = 0; i < 5; i++) Sphere("S" + i, new Vector3(i * 0.1f, 0f, 0f));
        Sphere("Far", new Vector3(50f, 0f, 0f));
        var marker = World.CreateObject("Marker").AddComponent<SphereCollider>();
        var buffer = new Collider[3];
        // Fills the last slot beforehand, so the check below shows that it was overwritten. The
        // marker overlaps the query itself, so that check also relies on the three results being
        // other spheres.
        buffer[2] = marker;

        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, buffer));
        Assert.DoesNotContain(marker, buffer);
        var wide = new Collider[16];
        Assert.Equal(6, Physics.OverlapSphere(Vector3.Zero, 1f, wide)); // the marker at the origin touches too
        // Bit 8 alone is set in the mask, and none of these spheres was put on that layer.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, wide, layerMask: 1 << ROAD_LAYER));
    }

    [Fact]
    public void A_ray_masked_to_the_road_passes_units_and_finds_the_road_surface()
    {
        Sphere("Unit", new Vector3(0f, 2f, 0f));
        Road(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 4f));
        var origin = new Vector3(0f, 5f, 0f);

        // The direction has length 3, so this also covers a ray that isn't normalised. The unit's
        // top at 2.5 comes before the road's at 0.
        Assert.True(Physics.Raycast(origin, Vector3.UnitY * -3f, out var any));
        Assert.Equal("Unit", any.Collider.GameObject.Name);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f, PhysicsLayers.Mask("Road")));
        Assert.Equal("Road", hit.Collider.GameObject.Name);
        // From y 5 down to the road's top at 0.
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // The surface is 5 away, just beyond a reach of 4.9.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, out _, 4.9f, PhysicsLayers.Mask("Road")));
        Assert.False(Physics.Raycast(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, out _, 10f, PhysicsLayers.Mask("Road"))); // from inside
    }

    [Theory]
    // trigger side with body?, other side trigger?, other side body? -> contact?
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    public void Trigger_contacts_need_a_trigger_and_a_body(bool triggerHasBody, bool otherIsTrigger, bool otherHasBody, bool expected)
    {
        var trigger = Sphere("Trigger", Vector3.Zero, trigger: true, body: triggerHasBody);
        // Centres 0.8 apart with radii of 0.5 each overlap by 0.2, so only the trigger and body
        // flags decide the outcome.
        var other = Sphere("Other", new Vector3(0.8f, 0f, 0f), trigger: otherIsTrigger, body: otherHasBody);
        var heard = trigger.GameObject.AddComponent<Contacts>();
        var heardOther = other.GameObject.AddComponent<Contacts>();

        _host.StepFrames(3);

        // The overlap lasts through all three frames, yet one entry is expected, and each side
        // hears the other's name.
        Assert.Equal(expected ? new[] { "enter Other" } : Array.Empty<string>(), heard.Seen);
        Assert.Equal(expected ? new[] { "enter Trigger" } : Array.Empty<string>(), heardOther.Seen);
    }

    [Fact]
    public void Enter_fires_once_per_overlap_and_exit_when_it_ends_even_to_a_disabled_listener()
    {
        var trigger = Sphere("Trigger", Vector3.Zero, trigger: true);
        var mover = Sphere("Mover", new Vector3(3f, 0f, 0f), body: true);
        var heard = trigger.GameObject.AddComponent<Contacts>();
        // Disabling the listener must not silence it, as the expected list below is the full one.
        heard.Enabled = false;
        var body = mover.GetComponent<PhysicsBody>()!;

        body.Velocity = new Vector3(-10f, 0f, 0f);
        _host.StepSeconds(0.2);  // reaches and passes through
        // At 10 a second the mover goes from x 3 to about -4 in 0.7 seconds altogether. The
        // spheres touch between x 1 and -1, so it has left well before the end.
        _host.StepSeconds(0.5);

        Assert.Equal(new[] { "enter Mover", "exit Mover" }, heard.Seen);
    }

    [Fact]
    public void Bodies_move_by_velocity_fall_only_when_asked_and_keep_frozen_axes()
    {
        // Neither kinematic nor under gravity: with no velocity it has to stay at 5.
        var floating = Sphere("Floating", new Vector3(0f, 5f, 0f)).GameObject.AddComponent(new PhysicsBody());
        var moved = Sphere("Moved", new Vector3(0f, 0f, 0f)).GameObject.AddComponent(new PhysicsBody { IsKinematic = true, FreezePosition = BodyAxes.Y });
        moved.Velocity = new Vector3(2f, 3f, 0f);

        _host.StepSeconds(1.0);

        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.InRange(moved.Transform.Position.X, 1.9f, 2.1f);
        Assert.Equal(0f, moved.Transform.Position.Y);
        // The frozen axis reads back as 0 although 3 was assigned to it.
        Assert.Equal(new Vector3(2f, 0f, 0f), moved.Velocity);
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_road()
    {
        Road(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 4f));
        var ball = Sphere("Ball", new Vector3(0f, 3f, 0f)).GameObject.AddComponent(new PhysicsBody { UseGravity = true });

        _host.StepSeconds(3.0);

        // The road's top is at 0 and the radius is 0.5, so the centre settles near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_teleport_by_code_wins_and_a_body_riding_a_moving_parent_keeps_the_carry()
    {
        var carrier = Sphere("Carrier", Vector3.Zero, body: true).GetComponent<PhysicsBody>()!;
        var rider = Sphere("Rider", new Vector3(0f, 2f, 0f), body: true).GetComponent<PhysicsBody>()!;
        // Parented while the carrier is at the origin, so the rider's local position is (0, 2, 0).
        // It has no velocity of its own; the parent alone carries it to x 3.
        rider.Transform.SetParent(carrier.Transform);
        carrier.Velocity = new Vector3(3f, 0f, 0f);

        _host.StepSeconds(1.0);
        Assert.InRange(rider.Transform.Position.X, 2.9f, 3.1f);
        Assert.Equal(new Vector3(0f, 2f, 0f), rider.Transform.LocalPosition);

        carrier.Transform.Position = new Vector3(-10f, 0f, 0f);
        // The carrier still moves at 3 a second, so a frame of 0.02 adds about 0.06 to the new
        // place, giving -9.94. A physics step that restored the old position would land near 3.
        _host.StepFrame(0.02f);
        Assert.InRange(carrier.Transform.Position.X, -10f, -9.9f);
    }
}

/// <summary>A pooled object is disabled and enabled again many times; its physics must behave as a new one's.</summary>
[Collection(AllocationCounting.NAME)]
public class PooledPhysicsTests
{
    private const int ROAD_LAYER = 8;

    private readonly HeadlessHost _host = new(new CapturingLog());

    static PooledPhysicsTests() => PhysicsLayers.Define(ROAD_LAYER, "Road");

    private World World => _host.World;

    // As a pool does: off, parked at the origin for a while, placed, on again.
    private void Pool(GameObject obj, Vector3 placeAt, int lives)
    {
        // With lives at 0 nothing happens, which gives the tests a new object to compare with.
        for (int i = 0; i < lives; i++)
        {
            obj.SetActive(false);
            obj.Transform.Position = Vector3.Zero;
            // Frames pass while the object is off, so the world steps without it before it
            // returns.
            _host.StepFrames(3);
            // Placed before it is enabled, so that it comes back into play at its new position and
            // not at the origin.
            obj.Transform.Position = placeAt;
            obj.SetActive(true);
            _host.StepFrames(1);
        }
    }

    // A kinematic platform whose solid box sits above the body's origin, as a unit's collider sits on its root.
    private GameObject Platform(Vector3 position)
    {
        var platform = World.CreateObject("Platform");
        platform.Transform.Position = position;
        platform.AddComponent(new PhysicsBody { IsKinematic = true });
        // The box spans 2 to 3 above the platform's origin, so its top is always position.y + 3.
        platform.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 4f), Center = new Vector3(0f, 2.5f, 0f) });
        return platform;
    }

    /// <summary>
    /// Not kinematic, unlike the platform: it falls and is stopped by solid colliders.
    /// </summary>
    private PhysicsBody Ball(Vector3 position, float radius = 0.5f)
    {
        var ball = World.CreateObject("Ball");
        ball.Transform.Position = position;
        ball.AddComponent(new SphereCollider { Radius = radius });
        return ball.AddComponent(new PhysicsBody { UseGravity = true });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_ball_rests_on_a_pooled_platform_as_on_a_new_one(int lives)
    {
        var platform = Platform(new Vector3(0f, -3f, 0f)); // the box's top at 0
        Pool(platform, new Vector3(0f, -3f, 0f), lives);
        var ball = Ball(new Vector3(0f, 3f, 0f));

        _host.StepSeconds(3.0);

        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_disabled_platform_stops_nothing_and_holds_again_once_enabled_where_it_was_placed()
    {
        var platform = Platform(new Vector3(0f, -3f, 0f));
        platform.SetActive(false);
        var ball = Ball(new Vector3(0f, 3f, 0f));
        _host.StepSeconds(2.0);
        // Resting on the box would have left it near 0.5, so a height below -5 shows that it went
        // through.
        Assert.True(ball.Transform.Position.Y < -5f, $"the ball fell through to {ball.Transform.Position.Y}");

        // Placed below the falling ball while it was off: it catches the ball there.
        float y = ball.Transform.Position.Y;
        // The box's top is then at y - 8 + 3 = y - 5, and the ball's centre rests 0.5 higher, at y
        // - 4.5.
        platform.Transform.Position = new Vector3(0f, y - 8f, 0f);
        platform.SetActive(true);
        _host.StepSeconds(3.0);

        Assert.InRange(ball.Transform.Position.Y, y - 4.6f, y - 4.4f); // on the box's top, 5 below
    }

    [Fact]
    public void A_pooled_ball_takes_the_size_its_scale_gives_it_on_each_spawn()
    {
        var road = World.CreateObject("Road");
        road.Layer = ROAD_LAYER;
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 4f) });
        var ball = Ball(new Vector3(0f, 3f, 0f));
        _host.StepSeconds(2.0);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);

        ball.GameObject.SetActive(false);
        // Changed while the ball is off. The radius grows from 0.5 to 1, so the ball must now rest
        // near 1 instead of 0.5.
        ball.Transform.LocalScale = new Vector3(2f);
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        ball.GameObject.SetActive(true);
        _host.StepSeconds(3.0);

        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        // Compared to one decimal, which shows that the ball lies still and isn't just passing
        // through the range.
        Assert.Equal(0f, ball.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_pooled_mover_passing_a_trigger_is_heard_once_in_and_once_out(int lives)
    {
        var trigger = World.CreateObject("Trigger");
        trigger.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var heard = trigger.AddComponent<Contacts>();
        var mover = World.CreateObject("Mover");
        mover.Transform.Position = new Vector3(3f, 0f, 0f);
        // The centre is raised by 0.2, so contact lasts while x is within about 0.98 of the
        // trigger, the root of 1 - 0.04.
        mover.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0f, 0.2f, 0f) });
        var body = mover.AddComponent(new PhysicsBody { IsKinematic = true });
        // Pooling parks the mover at the origin, inside the trigger, while it is off.
        Pool(mover, new Vector3(3f, 0f, 0f), lives);
        // Drops what was heard during pooling, so the list holds the one pass that follows.
        heard.Seen.Clear();

        body.Velocity = new Vector3(-10f, 0f, 0f);
        _host.StepSeconds(0.7);

        Assert.Equal(new[] { "enter Mover", "exit Mover" }, heard.Seen);
    }

    [Fact]
    public void Pooling_a_unit_allocates_nothing_and_builds_no_second_body()
    {
        var road = World.CreateObject("Road");
        road.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 4f) });
        var unit = World.CreateObject("Unit");
        unit.AddComponent(new PhysicsBody { IsKinematic = true });
        unit.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
        var physics = PhysicsWorld.Of(World);
        // Warm-up lives: whatever is created on first use exists before the bodies are counted and
        // the allocations measured.
        Pool(unit, new Vector3(1f, 1f, 0f), 3);
        int bodies = physics.NativeBodyCount;

        long allocated = Allocations.LeastOf(5, () => Pool(unit, new Vector3(1f, 1f, 0f), 10));

        Assert.Equal(0, allocated);
        // The further lives must reuse the bodies already there, so the count stays the same.
        Assert.Equal(bodies, physics.NativeBodyCount);

        World.Destroy(unit);
        // A frame runs between the destruction and the count.
        _host.StepFrames(1);
        Assert.True(physics.NativeBodyCount < bodies, "a destroyed unit's kept bodies leave the world");
    }

    [Fact]
    public void Many_bodies_leaving_play_at_once_for_the_first_time_allocate_nothing()
    {
        var road = World.CreateObject("Road");
        road.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 4f) });
        var units = new GameObject[41];
        for (int i = 0; i < units.Length; i++)
        {
            units[i] = World.CreateObject("Unit" + i);
            // Spaced 2 apart with radii of 0.4, the units don't touch each other. Their spheres
            // reach down to 1.1, clear of the road's top at 0.5.
            units[i].Transform.Position = new Vector3(i * 2f, 1f, 0f);
            units[i].AddComponent(new PhysicsBody { IsKinematic = true });
            units[i].AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
        }
        _host.StepFrames(2);
        // Each one out of play and back alone first (its resting body made), so only the crowd is new.
        foreach (var unit in units)
        {
            unit.SetActive(false);
            unit.SetActive(true);
        }
        _host.StepFrames(2);

        // As at a defeat, when every enemy goes back to its pool in one call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only these calls lie between the two readings, and looping over an array allocates
        // nothing. The counter covers the current thread alone, so other threads don't disturb the
        // result.
        foreach (var unit in units) unit.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

/*
 * Checks what World.PrepareFirstActivation does to an inactive copy ahead of its first activation.
 * Copies come from a template through World.Instantiate, whose beforeActivate callback switches
 * the copy off and then, if asked, prepares it. One class replays the same spawn, return and
 * destroy sequence with and without preparation and compares the recorded calls, then follows
 * native body and collider counts through activation and destruction. The other wakes prepared
 * copies in batches and measures that this allocates nothing.
 */
using System.Numerics;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Core;

/// <summary>An inactive copy prepared for its first activation ahead of it, as a pool prepares its copies.</summary>
public class FirstActivationTests
{
    private readonly HeadlessHost _host = new(new CapturingLog());

    private World World => _host.World;

    // A unit's make-up: a body, a collider off its centre, an animator, and a probe on a child.
    private GameObject Copy(List<string> events, bool prepare)
    {
        var template = new Template("Unit", root =>
        {
            root.AddComponent(new Probe(events, "root"));
            root.AddComponent(new PhysicsBody { IsKinematic = true });
            root.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
            var model = root.CreateChild("Model");
            model.AddComponent(new Probe(events, "model"));
            model.AddComponent(new Animator());
        });
        return World.Instantiate(template, beforeActivate: copy =>
        {
            // Switched off before it is prepared and before Instantiate would activate it, so the
            // copy has not woken when preparation runs.
            copy.SetActive(false);
            if (prepare) World.PrepareFirstActivation(copy);
        });
    }

    private List<string> Lives(bool prepare)
    {
        var events = new List<string>();
        var copy = Copy(events, prepare);
        // Frames pass while the copy is still off, so a call made too early would land before the
        // "-- spawn" marker and show up at index 0.
        _host.StepFrames(2);
        events.Add("-- spawn");
        copy.Transform.Position = new Vector3(2f, 0f, 0f);
        copy.SetActive(true);
        _host.StepFrames(2);
        events.Add("-- return");
        copy.SetActive(false);
        copy.SetActive(true);
        _host.StepFrames(1);
        World.Destroy(copy);
        _host.StepFrames(1);
        // Drops the per-frame calls and keeps the rest with the two markers, so the comparison is
        // about life-cycle order and not about how many steps ran.
        return events.Where(e => !e.EndsWith(".fixed") && !e.EndsWith(".update") && !e.EndsWith(".late")).ToList();
    }

    [Fact]
    public void A_prepared_copy_runs_no_life_cycle_call_ahead_and_the_same_calls_in_the_same_order_as_one_that_is_not()
    {
        var plain = Lives(prepare: false);
        var prepared = Lives(prepare: true);

        Assert.Equal(plain, prepared);
        Assert.Equal("-- spawn", prepared[0]);
    }

    [Fact]
    public void A_prepared_body_is_only_put_in_play_by_the_activation_and_leaves_the_world_with_a_copy_that_never_woke()
    {
        var physics = PhysicsWorld.Of(World);
        var events = new List<string>();
        int before = physics.NativeBodyCount;
        var copy = Copy(events, prepare: true);
        int prepared = physics.NativeBodyCount;

        Assert.True(prepared > before, "the body and the collider's resting body are made ahead");
        // Prepared bodies exist natively but the collider is not yet counted as part of the world;
        // activation below raises this to 1 while the native count stays the same.
        Assert.Equal(0, physics.ColliderCount);
        copy.SetActive(true);
        _host.StepFrames(1);
        Assert.Equal(1, physics.ColliderCount);
        Assert.Equal(prepared, physics.NativeBodyCount);

        var never = Copy(events, prepare: true);
        Assert.True(physics.NativeBodyCount > prepared);
        // Destroying a copy that never woke must still release what preparation made, so the count
        // falls back to that of the first copy alone.
        World.Destroy(never);
        _host.StepFrames(1);
        Assert.Equal(prepared, physics.NativeBodyCount);
    }
}

[Collection(AllocationCounting.NAME)]
public class FirstActivationAllocationTests
{
    [Fact]
    public void The_first_activation_of_a_prepared_copy_allocates_nothing()
    {
        var host = new HeadlessHost(new CapturingLog());
        var template = new Template("Unit", root =>
        {
            root.AddComponent(new PhysicsBody { IsKinematic = true });
            root.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
        });
        var copies = new List<GameObject>();
        // A first copy woken and put back, so the world's own first-use work is done.
        var warm = host.World.Instantiate(template);
        host.StepFrames(2);
        warm.SetActive(false);
        // Enough for every run the measure may take (up to 40 while the runtime still compiles).
        for (int i = 0; i < 8 * 41; i++)
            copies.Add(host.World.Instantiate(template, beforeActivate: copy =>
            {
                copy.SetActive(false);
                host.World.PrepareFirstActivation(copy);
            }));
        host.StepFrames(1);
        // Carries on across runs because a copy has only one first activation: each run takes the
        // next eight, and the 328 copies last for 41 runs before the index would pass the end.
        int next = 0;

        long allocated = Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 8; i++) copies[next++].SetActive(true);
        });

        Assert.Equal(0, allocated);
    }
}

/*
 * Checks that stepping a thousand started components with empty or trivial frame hooks allocates
 * nothing, by warming the host up first and then measuring runs of 200 frames.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Core;

[Collection(AllocationCounting.NAME)]
public class SteadyFrameAllocationTests
{
    private sealed class Idle : Behaviour
    {
        public int Updates;

        protected override void OnFixedUpdate() { }

        protected override void OnUpdate() => Updates++;

        protected override void OnLateUpdate() { }
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_idle_components_allocates_nothing()
    {
        var host = new HeadlessHost(new CapturingLog());
        var parent = host.World.CreateObject("Root");
        Idle? last = null;
        for (int i = 0; i < 1000; i++) last = parent.CreateChild($"Idle{i}").AddComponent<Idle>();
        host.StepFrames(30, 0.02f); // warm-up: starts, first calls, list growth

        long allocated = Allocations.LeastOf(3, () => host.StepFrames(200, 0.02f));

        // 30 warm-up frames plus three runs of 200 make 630, so the measured frames really reached
        // the last child.
        Assert.Equal(630, last!.Updates);
        Assert.Equal(0, allocated);
    }
}

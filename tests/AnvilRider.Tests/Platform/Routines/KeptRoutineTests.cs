/*
 * Checks that a routine handle can be used again through RestartRoutine, with the order, waits and
 * stop state of a newly started routine. Bodies write to a shared event list or to counters, often
 * with the frame number, and the tests step the host by fixed frame times to know in which frame
 * each one must resume. A handle has to be finished or stopped before it is restarted; restarting
 * a running one throws.
 */
using System.Collections;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Routines;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Routines;

/// <summary>A handle kept and started again must run as a new routine would, and cost nothing.</summary>
[Collection(AllocationCounting.NAME)]
public class KeptRoutineTests
{
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly List<string> _events = new();

    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// A frame is stepped before the owner is handed out, so the tests start their routines after
    /// its first frame.
    /// </summary>
    private Owner MakeOwner()
    {
        var owner = _host.World.CreateObject("O").AddComponent<Owner>();
        _host.StepFrame();
        return owner;
    }

    /// <summary>
    /// Resumes one frame after it starts; the frame number is read on resuming, so the event shows
    /// when it ran.
    /// </summary>
    private IEnumerator Note(string note)
    {
        yield return null;
        _events.Add($"{note}@{_host.Clock.FrameCount}");
    }

    [Fact]
    public void A_restarted_handle_waits_what_it_is_given_and_resumes_after_the_routines_started_before_it()
    {
        var owner = MakeOwner();
        var body = new WaitThen(() => _events.Add($"kept@{_host.Clock.FrameCount}"));
        var kept = owner.StartRoutine(body.After(null))!;
        int f = _host.Clock.FrameCount;
        Assert.Equal(new[] { $"kept@{f}" }, _events); // no wait: ran at once
        _events.Clear();

        // Its first run started before "earlier"; started again, it comes after it, as a new one would.
        owner.StartRoutine(Note("earlier"));
        // The 0.01 s wait is shorter than the 0.02 s frame, so all three routines resume in the
        // same frame and only their starting order decides the order of events.
        Assert.Same(kept, owner.RestartRoutine(kept, body.AfterRealSeconds(0.01f)));
        owner.StartRoutine(Note("later"));
        _host.StepFrames(1, 0.02f);
        Assert.Equal(new[] { $"earlier@{f + 1}", $"kept@{f + 1}", $"later@{f + 1}" }, _events);

        _events.Clear();
        // Two frames give 0.04 s, short of 0.05 s; the third gives 0.06 s. One frame had passed
        // since f was read, so the event falls in frame f + 4.
        owner.RestartRoutine(kept, body.AfterRealSeconds(0.05f));
        _host.StepFrames(2, 0.02f);
        Assert.Empty(_events);
        _host.StepFrames(1, 0.02f);
        Assert.Equal(new[] { $"kept@{f + 4}" }, _events);
        Assert.True(kept.IsDone);
        Assert.False(kept.WasStopped);
    }

    [Fact]
    public void A_stopped_handle_starts_again_and_whoever_waited_for_it_goes_on()
    {
        var owner = MakeOwner();
        var body = new WaitThen(() => _events.Add("kept"));
        var kept = owner.StartRoutine(body.AfterRealSeconds(10f))!;
        owner.StartRoutine(WaitFor(kept));
        owner.StopRoutine(kept);
        // Restarting before any frame is stepped clears WasStopped on the same handle the waiter
        // yielded on. The 0.06 s stepped below is enough for both the body and the waiter to
        // finish.
        owner.RestartRoutine(kept, body.AfterRealSeconds(0.01f));
        Assert.False(kept.WasStopped);

        _host.StepFrames(3, 0.02f);

        Assert.Contains("kept", _events);
        Assert.Contains("waiter", _events);
        // The inner StartRoutine leaves its handle waiting for 5 s, and a handle that is still
        // running may not be restarted.
        Assert.Throws<InvalidOperationException>(() => owner.RestartRoutine(owner.StartRoutine(body.AfterRealSeconds(5f)), body));
    }

    private IEnumerator WaitFor(Routine other)
    {
        yield return other;
        _events.Add("waiter");
    }

    [Fact]
    public void A_handle_that_is_inactive_owned_is_not_started()
    {
        var owner = MakeOwner();
        var body = new WaitThen(() => _events.Add("ran"));
        var kept = owner.StartRoutine(body.After(null))!;
        _events.Clear();
        owner.GameObject.SetActive(false);

        // After(null) would run the body at once, so the empty list shows that the inactive owner
        // kept it from starting at all.
        Assert.Null(owner.RestartRoutine(kept, body.After(null)));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_delay_started_again_every_few_frames_allocates_nothing()
    {
        var owner = MakeOwner();
        int calls = 0;
        var body = new WaitThen(() => calls++);
        Routine? kept = null;
        // The first round passes null and gets a new handle; later rounds reuse it. Three frames
        // make 0.06 s, longer than the 0.03 s wait, so the handle is done before the next round
        // restarts it.
        void Round()
        {
            kept = owner.RestartRoutine(kept, body.AfterRealSeconds(0.03f));
            _host.StepFrames(3, 0.02f);
        }
        // These rounds create the handle and warm things up, so that the measured rounds only
        // reuse what exists.
        for (int i = 0; i < 5; i++) Round();

        long allocated = Allocations.LeastOf(3, () => { for (int i = 0; i < 20; i++) Round(); });

        Assert.Equal(0, allocated);
        // Each round calls the body once: 5 warm-up rounds plus 3 measured runs of 20 make 65.
        Assert.Equal(65, calls);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        /// <summary>
        /// Gives the number of fixed steps that really ran, against which the routine's own count
        /// is compared.
        /// </summary>
        protected override void OnFixedUpdate() => Steps++;
    }

    /// <summary>
    /// Never ends by itself, so only stopping its routine silences it. The wait comes first, so
    /// onStep is not called at the start.
    /// </summary>
    private static IEnumerator EveryStep(Action onStep)
    {
        while (true)
        {
            yield return WaitFixedStep.Instance;
            onStep();
        }
    }

    private static IEnumerator EveryFrameEnd(Action onEnd)
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            onEnd();
        }
    }

    [Fact]
    public void Fixed_step_and_end_of_frame_waits_resume_through_stops_restarts_and_the_dropping_of_ended_routines()
    {
        var owner = _host.World.CreateObject("O").AddComponent<StepCounter>();
        _host.StepFrame();
        int stepped = 0, ended = 0;

        // Nothing waits for a step yet: a step wait that begins later is still seen at the next step.
        _host.StepFrames(2, 0.1f);
        var kept = owner.StartRoutine(EveryStep(() => stepped++))!;
        // Both counts are taken as differences from here, since the owner has already run steps
        // that the routine did not see.
        int before = owner.Steps;
        _host.StepFrames(3, 0.1f);
        Assert.True(owner.Steps > before);
        Assert.Equal(owner.Steps - before, stepped);

        // Stopped, dropped, then started again on the same handle as an end-of-frame wait, and back.
        owner.StopRoutine(kept);
        _host.StepFrames(2, 0.1f);
        int stoppedAt = stepped;
        _host.StepFrame(0.1f);
        Assert.Equal(stoppedAt, stepped);

        owner.RestartRoutine(kept, EveryFrameEnd(() => ended++));
        // An end-of-frame wait resumes once per frame whatever the number of fixed steps, hence
        // exactly 3. The old step body must stay silent on the reused handle.
        _host.StepFrames(3, 0.1f);
        Assert.Equal(3, ended);
        Assert.Equal(stoppedAt, stepped);

        owner.StopRoutine(kept);
        owner.RestartRoutine(kept, EveryStep(() => stepped++)); // restarted in the frame it stopped
        before = owner.Steps;
        _host.StepFrames(2, 0.1f);
        Assert.Equal(owner.Steps - before, stepped - stoppedAt);
        Assert.Equal(3, ended);

        // A second step waiter ending leaves the first one resuming.
        var other = owner.StartRoutine(EveryStep(() => { }))!;
        // One frame lets the second waiter resume before it is stopped; afterwards the first must
        // still count every step.
        _host.StepFrame(0.1f);
        owner.StopRoutine(other);
        before = owner.Steps;
        int from = stepped;
        _host.StepFrames(2, 0.1f);
        Assert.True(owner.Steps > before);
        Assert.Equal(owner.Steps - before, stepped - from);
    }
}

/*
 * Checks when routines start, resume, finish and get stopped, by running them on a behaviour in a
 * headless world and stepping frames by hand. The routines record what they did either in the
 * shared event list, often as a note with the frame number, or in a list of frame numbers.
 * Expected values are therefore frame arithmetic: StartRoutine runs the body up to its first wait
 * at once, and later steps resume it. The capturing log shows which failures were reported rather
 * than thrown.
 */
using System.Collections;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Tests.Platform.Routines;

public class RoutineTests
{
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly List<string> _events = new();

    /// <summary>
    /// The host needs the log, and a field initialiser cannot read another instance field, so it is
    /// built here.
    /// </summary>
    public RoutineTests() => _host = new HeadlessHost(_log);

    private sealed class Owner : Behaviour
    {
        /// <summary>
        /// Left null unless a test wants the update order; otherwise these entries would follow the
        /// routine notes and break checks on the last event.
        /// </summary>
        public List<string>? Events;

        protected internal override void OnUpdate() => Events?.Add("update");

        protected internal override void OnLateUpdate() => Events?.Add("late");
    }

    private Owner MakeOwner(string name = "O")
    {
        var owner = _host.World.CreateObject(name).AddComponent<Owner>();
        // Runs one frame before the test begins, so in a new world the clock stands at frame 1
        // when the owner is returned.
        _host.StepFrame();
        return owner;
    }

    /// <summary>Notes the frame on every resume, forever.</summary>
    private IEnumerator Ticker(List<int> frames)
    {
        // The first entry is made inside StartRoutine, before any step, so a ticker that is still
        // running after n frames holds n + 1 entries.
        while (true)
        {
            frames.Add(_host.Clock.FrameCount);
            yield return null;
        }
    }

    private IEnumerator WaitThenNote(object wait, string note)
    {
        _events.Add("begin");
        yield return wait;
        _events.Add($"{note}@{_host.Clock.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_after_the_updates_before_late_update()
    {
        var owner = MakeOwner();
        owner.Events = _events;
        owner.StartRoutine(WaitThenNote(null!, "resumed"));
        Assert.Equal(new[] { "begin" }, _events);
        // Taken before the step because the routine notes the number of the frame in which it
        // resumes, which is the next one.
        int frame = _host.Clock.FrameCount + 1;

        _host.StepFrame();

        Assert.Equal(new[] { "begin", "update", $"resumed@{frame}", "late" }, _events);
    }

    /// <summary>
    /// Game time per frame is scale times frame time. A wait of 0.95 s takes 10 frames at 0.1 (0.9
    /// is too short, 1.0 is enough), 19 at 0.05 and 5 at 0.2. A wait of zero still gives up the
    /// current frame and resumes in the next.
    /// </summary>
    [Theory]
    // time scale, frame time, wait, frame (counted from the one the wait began in) on which it resumes
    [InlineData(1f, 0.1f, 0.95f, 10)]
    [InlineData(0.5f, 0.1f, 0.95f, 19)]
    [InlineData(2f, 0.1f, 0.95f, 5)]
    [InlineData(1f, 0.1f, 0f, 1)]
    public void A_game_time_wait_resumes_on_the_first_frame_at_or_past_its_end(float scale, float frameTime, float seconds, int framesLater)
    {
        var owner = MakeOwner();
        _host.Clock.TimeScale = scale;
        // Steps once with the new scale and frame time, so the wait begins in a frame that already
        // runs at them.
        _host.StepFrame(frameTime);
        int began = _host.Clock.FrameCount;
        owner.StartRoutine(WaitThenNote(Wait.Seconds(seconds), "done"));

        _host.StepFrames(30, frameTime);

        Assert.Equal($"done@{began + framesLater}", _events[^1]);
    }

    [Fact]
    public void A_game_time_wait_never_resumes_at_time_scale_zero_but_a_real_time_wait_does_and_counts_time_without_frames()
    {
        var owner = MakeOwner();
        _host.Clock.TimeScale = 0f;
        owner.StartRoutine(WaitThenNote(Wait.Seconds(0.5f), "game"));
        owner.StartRoutine(WaitThenNote(Wait.RealSeconds(0.5f), "real"));

        // Twenty frames of 0.1 s make 2 s of real time, well past both waits, yet game time stands
        // still at scale zero.
        _host.StepFrames(20, 0.1f);
        Assert.DoesNotContain(_events, e => e.StartsWith("game"));
        Assert.Contains(_events, e => e.StartsWith("real"));

        _events.Clear();
        owner.StartRoutine(WaitThenNote(Wait.RealSeconds(60f), "away"));
        // The 60 s wait runs out while no frame runs, so it can resume no sooner than the single
        // frame stepped next, whose number the note must carry.
        _host.PassTimeWithoutFrames(120);
        _host.StepFrame();
        Assert.Equal(new[] { "begin", $"away@{_host.Clock.FrameCount}" }, _events);
    }

    [Fact]
    public void A_game_time_wait_begun_inside_a_fixed_step_counts_from_the_frame_game_time()
    {
        // Timeline (game time): frame 1 at 0.0167; frame 2 at 0.0467 runs its first fixed step at fixed time 0.02,
        // where the wait of 0.035 s begins. It must end at >= 0.0467 + 0.035 = 0.0817: frame 4 (0.1067),
        // not frame 3 (0.0767), which counting from the fixed time (0.055) would give.
        var owner = MakeOwner();
        // MakeOwner has already run frame 1, so this is frame 2 of the timeline and first + 2
        // below is frame 4.
        int first = _host.Clock.FrameCount + 1;
        owner.StartRoutine(FixedThenWait());

        _host.StepFrames(5, 0.03f);

        Assert.Equal($"done@{first + 2}", _events[^1]);

        IEnumerator FixedThenWait()
        {
            yield return Wait.FixedStep;
            // Guards the premise of the test. A failure here ends the routine with a logged error
            // instead of reaching xUnit directly; the missing done event then fails the test.
            Assert.True(_host.Clock.InFixedStep);
            yield return Wait.Seconds(0.035f);
            _events.Add($"done@{_host.Clock.FrameCount}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_the_object_or_an_ancestor_stops_its_routines_for_good_but_disabling_the_component_does_not(bool viaParent)
    {
        var parent = _host.World.CreateObject("Parent");
        var owner = parent.CreateChild("Child").AddComponent<Owner>();
        _host.StepFrame();
        var frames = new List<int>();
        owner.StartRoutine(Ticker(frames));

        owner.Enabled = false;
        _host.StepFrames(3);
        // One entry from the start plus three from frames run while the component was disabled.
        Assert.Equal(4, frames.Count);

        owner.Enabled = true;
        var switched = viaParent ? parent : owner.GameObject;
        switched.SetActive(false);
        _host.StepFrames(2);
        switched.SetActive(true);
        _host.StepFrames(2);
        // Still four after reactivation: the routine was ended by the deactivation, not paused by
        // it.
        Assert.Equal(4, frames.Count);
        Assert.Equal(0, _host.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_component_or_the_object_stops_its_routines(bool wholeObject)
    {
        var owner = MakeOwner();
        var frames = new List<int>();
        var routine = owner.StartRoutine(Ticker(frames))!;

        if (wholeObject) _host.World.Destroy(owner.GameObject);
        else _host.World.Destroy(owner);
        _host.StepFrame(); // resumes once more: the destroy happens at the end of the frame
        _host.StepFrames(3);

        // One entry from the start and one from the frame at whose end the destroy took effect;
        // the three later frames add none.
        Assert.Equal(2, frames.Count);
        Assert.True(routine.IsDone);
        Assert.True(routine.WasStopped);
    }

    [Fact]
    public void Stopping_by_handle_affects_only_that_routine_and_a_null_or_finished_handle_does_nothing()
    {
        var owner = MakeOwner();
        var kept = new List<int>();
        var stopped = new List<int>();
        owner.StartRoutine(Ticker(kept));
        var handle = owner.StartRoutine(Ticker(stopped));
        var finished = owner.StartRoutine(WaitThenNote(null!, "x"))!;
        _host.StepFrame();
        Assert.True(finished.IsDone);
        Assert.False(finished.WasStopped);

        owner.StopRoutine(handle);
        owner.StopRoutine(null);
        owner.StopRoutine(finished);
        _host.StepFrames(2);

        // Both tickers have two entries after the first step. The kept one gains two more in the
        // last two frames, the stopped one none.
        Assert.Equal(4, kept.Count);
        Assert.Equal(2, stopped.Count);
        // Stopping a routine that ran to its end must not relabel it as stopped.
        Assert.False(finished.WasStopped);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Starting_on_an_inactive_object_fails_with_a_logged_error()
    {
        var owner = MakeOwner();
        owner.GameObject.SetActive(false);

        var routine = owner.StartRoutine(Ticker(new List<int>()));

        Assert.Null(routine);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_nested_one()
    {
        var owner = MakeOwner();
        int start = _host.Clock.FrameCount;
        var inner = owner.StartRoutine(Frames(3, "inner"))!;
        owner.StartRoutine(Outer());

        _host.StepFrames(10);

        // The inner routine passes three waits and ends at start + 3, and the outer one goes on in
        // that same frame. The nested one starts there at once, needs two more frames, and again
        // hands back without losing a frame, hence start + 5 twice.
        Assert.Equal(new[] { $"inner@{start + 3}", $"after-inner@{start + 3}", $"nested@{start + 5}", $"after-nested@{start + 5}" },
            _events.Where(e => e.Contains('@')).ToArray());

        IEnumerator Outer()
        {
            yield return inner;
            _events.Add($"after-inner@{_host.Clock.FrameCount}");
            yield return Frames(2, "nested");
            _events.Add($"after-nested@{_host.Clock.FrameCount}");
        }
    }

    private IEnumerator Frames(int count, string note)
    {
        for (int i = 0; i < count; i++) yield return null;
        _events.Add($"{note}@{_host.Clock.FrameCount}");
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_frame_is_drawn()
    {
        var owner = MakeOwner();
        owner.Events = _events;
        owner.StartRoutine(WaitThenNote(Wait.EndOfFrame, "eof"));

        // Runs the two parts of a frame separately, so the check between them can show that late
        // update is over while the routine still waits.
        _host.World.RunFrame();
        Assert.Equal(new[] { "begin", "update", "late" }, _events);
        _host.World.AfterRender();
        Assert.Equal($"eof@{_host.Clock.FrameCount}", _events[^1]);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_with_a_logged_error()
    {
        var owner = MakeOwner();
        var routine = owner.StartRoutine(Throwing())!;

        // The routine throws during this step, but the exception must not escape it, or the test
        // would end here.
        _host.StepFrame();

        Assert.True(routine.IsDone);
        Assert.Contains(_log.Errors, e => e.Contains("bad step"));

        static IEnumerator Throwing()
        {
            // Puts the exception into a later frame; without this wait it would be thrown while
            // StartRoutine is still running the first part.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }
}

/*
 * Pins down the order in which the world calls its components: awake, enable, start, the fixed,
 * update and late passes, disable, destroy and quit. Probes and small Behaviour kinds append
 * "name.call" entries to one shared list, a headless host steps frames by hand, and each test
 * compares the list with an exact sequence. Most tests first run a frame or two and throw those
 * entries away, so that only the frame under study is compared. The later tests change which
 * objects are active, or destroy some, to check that the passes keep creation order.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Core;

public class LifecycleTests
{
    // Frames of 0.02 s run exactly one fixed step each, so every frame shows fixed, update and late.
    private const float FRAME = 0.02f;

    /// <summary>
    /// Written to by the components of a test in the order they are called, so the position of an
    /// entry is itself what is asserted.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;

    public LifecycleTests() => _host = new HeadlessHost(_log);

    private World World => _host.World;

    /// <summary>
    /// Hands out a copy before clearing, since the list itself would be emptied under the caller.
    /// Each call therefore returns only what happened since the previous one.
    /// </summary>
    private List<string> TakeEvents()
    {
        var copy = new List<string>(_events);
        _events.Clear();
        return copy;
    }

    /// <summary>Parent "P" with an enabled probe and a disabled one ("P2"), child "C" with a probe, built as a scene.</summary>
    private (GameObject parent, GameObject child, Probe disabled) LoadSmallScene()
    {
        // Filled in by the scene's builder, which runs only when the scene is loaded, hence
        // nullable here and asserted non-null at the return.
        GameObject? parent = null, child = null;
        Probe? disabled = null;
        World.Scenes.Register("Small", w =>
        {
            parent = w.CreateObject("P");
            parent.AddComponent(new Probe(_events));
            disabled = new Probe(_events, "P2") { Enabled = false };
            parent.AddComponent(disabled);
            child = parent.CreateChild("C");
            child.AddComponent(new Probe(_events));
        });
        World.Scenes.LoadSceneAsync("Small");
        // The load is carried out by this step, not by the request. The frame yields only awake
        // and enable calls; the starts and first passes come with the next step, so tests that
        // want a settled scene step once more.
        _host.StepFrame(FRAME);
        return (parent!, child!, disabled!);
    }

    [Fact]
    public void Objects_present_at_load_are_all_created_and_enabled_before_any_start_and_all_started_before_any_update()
    {
        var (_, _, disabled) = LoadSmallScene();

        // P2 is awake but not enabled: a disabled component on an active object is created with
        // the rest and merely left out of enable and start.
        Assert.Equal(new[] { "P.awake", "P.enable", "P2.awake", "C.awake", "C.enable" }, TakeEvents());

        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "P.start", "C.start", "P.fixed", "C.fixed", "P.update", "C.update", "P.late", "C.late" }, TakeEvents());

        // The disabled component starts only once enabled, right before its first frame call.
        disabled.Enabled = true;
        Assert.Equal(new[] { "P2.enable" }, TakeEvents());
        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "P2.start", "P.fixed", "P2.fixed", "C.fixed", "P.update", "P2.update", "C.update", "P.late", "P2.late", "C.late" }, TakeEvents());
    }

    [Fact]
    public void Objects_activated_created_or_destroyed_during_update_follow_the_frame_rules()
    {
        var (parent, _, _) = LoadSmallScene();
        var sleeper = World.CreateObject("S");
        // Off before its probe is added, so the probe gets no awake until the update below
        // switches the object on.
        sleeper.SetActive(false);
        sleeper.AddComponent(new Probe(_events));
        var doomed = World.CreateObject("D");
        doomed.AddComponent(new Probe(_events));
        _host.StepFrame(FRAME);
        TakeEvents();

        // The action runs inside P's update, after "P.update" is recorded, so whatever it triggers
        // at once lands between that entry and the marker.
        parent.GetComponent<Probe>()!.OnNextUpdate = () =>
        {
            World.CreateObject("N").AddComponent(new Probe(_events));
            sleeper.SetActive(true);
            World.Destroy(doomed);
            _events.Add("-- end of P.update");
        };
        _host.StepFrame(FRAME);

        Assert.Equal(new[]
        {
            "P.fixed", "C.fixed", "D.fixed",
            "P.update",
            "N.awake", "N.enable", "S.awake", "S.enable", // synchronous, inside the call
            "-- end of P.update",
            "C.update", "D.update",                        // the destroy waits for the end of the frame
            "N.start", "S.start",                          // started before this frame's late update
            "P.late", "C.late", "D.late", "N.late", "S.late",
            "D.disable", "D.destroy",
        }, TakeEvents());
        Assert.True(doomed.IsDestroyed);

        // N and S came too late for the previous frame's fixed and update passes, so this is the
        // first frame in which they take part in all three, behind the older C.
        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "P.fixed", "C.fixed", "N.fixed", "S.fixed", "P.update", "C.update", "N.update", "S.update", "P.late", "C.late", "N.late", "S.late" }, TakeEvents());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_at_once_and_reactivating_enables_it_without_a_second_create_or_start()
    {
        var (parent, child, _) = LoadSmallScene();
        _host.StepFrame(FRAME);
        TakeEvents();

        parent.SetActive(false);
        Assert.Equal(new[] { "P.disable", "C.disable" }, TakeEvents());
        // Switching the parent off leaves the child's own flag alone and changes only its state in
        // the hierarchy, which is why it comes back with the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _host.StepFrames(2, FRAME);
        Assert.Empty(TakeEvents());

        parent.SetActive(true);
        Assert.Equal(new[] { "P.enable", "C.enable" }, TakeEvents());
        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "P.fixed", "C.fixed", "P.update", "C.update", "P.late", "C.late" }, TakeEvents());
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back_and_one_never_active_is_created_only_when_it_first_is()
    {
        var (parent, child, _) = LoadSmallScene();
        TakeEvents();
        // The child goes first, so the parent's switch-off finds it already disabled and
        // "C.disable" appears once.
        child.SetActive(false);
        parent.SetActive(false);
        // Made under a parent that is off, so its probe receives nothing, not even awake, until
        // the parent returns.
        var late = parent.CreateChild("L");
        late.AddComponent(new Probe(_events));
        Assert.Equal(new[] { "C.disable", "P.disable" }, TakeEvents());

        parent.SetActive(true);
        Assert.Equal(new[] { "P.enable", "L.awake", "L.enable" }, TakeEvents());
        Assert.False(child.ActiveInHierarchy);

        // Destroying a parent disables the whole live subtree first, then destroys it; the never-active child gets nothing.
        var ghost = parent.CreateChild("G");
        // Off before the probe is added; in the other order the probe would wake at once and be
        // owed a destroy call.
        ghost.SetActive(false);
        ghost.AddComponent(new Probe(_events));
        TakeEvents();
        World.Destroy(parent);
        _host.StepFrame(FRAME);
        var events = TakeEvents();
        // The frame's ordinary calls come before the teardown, so the first destroy is used as the
        // anchor: the two entries before it are the last disables, and everything after it is
        // destroys.
        int firstDestroy = events.FindIndex(e => e.EndsWith(".destroy"));
        Assert.Equal(new[] { "P.disable", "L.disable" }, events.GetRange(firstDestroy - 2, 2));
        // P2 and C were not enabled at this point, so they have no disable entry, yet they had
        // been awake and so still get destroy.
        Assert.Equal(new[] { "P.destroy", "P2.destroy", "C.destroy", "L.destroy" }, events.GetRange(firstDestroy, events.Count - firstDestroy));
        Assert.DoesNotContain("G.destroy", events);
        Assert.Equal(0, World.RootCount);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_calls_synchronously_and_destroying_one_runs_disable_then_destroy()
    {
        var (parent, _, disabled) = LoadSmallScene();
        _host.StepFrame(FRAME);
        TakeEvents();
        var probe = parent.GetComponent<Probe>()!;

        probe.Enabled = false;
        Assert.Equal(new[] { "P.disable" }, TakeEvents());
        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "C.fixed", "C.update", "C.late" }, TakeEvents());

        probe.Enabled = true;
        // The destroy only takes effect at the end of the next frame, so the probe still runs its
        // three passes there before disable and destroy.
        World.Destroy(probe);
        Assert.Equal(new[] { "P.enable" }, TakeEvents());
        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "P.fixed", "C.fixed", "P.update", "C.update", "P.late", "C.late", "P.disable", "P.destroy" }, TakeEvents());
        Assert.True(probe.IsDestroyed);
        // With the first probe gone, the lookup moves on to the next one of that type on the
        // object, the disabled P2.
        Assert.Same(disabled, parent.GetComponent<Probe>());
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        var (parent, _, _) = LoadSmallScene();
        _host.StepFrame(FRAME);
        TakeEvents();
        parent.GetComponent<Probe>()!.OnNextUpdate = () => throw new InvalidOperationException("boom");

        _host.StepFrame(FRAME);

        // C comes after P in the same pass, so its entry shows that the throw ended P's call only
        // and not the pass.
        Assert.Contains("C.update", TakeEvents());
        Assert.Contains(_log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Destroying_a_transform_is_refused_at_the_call()
    {
        var gameObject = World.CreateObject("X");
        Assert.Throws<InvalidOperationException>(() => World.Destroy(gameObject.Transform));
        // Gives any queued destroy the chance to run, so the next check proves that the refused
        // call left nothing behind.
        _host.StepFrame(FRAME);
        Assert.False(gameObject.IsDestroyed);
    }

    [Fact]
    public void Quit_sends_quit_then_disables_and_destroys_everything()
    {
        var (_, _, _) = LoadSmallScene();
        _host.StepFrame(FRAME);
        TakeEvents();
        var quitter = new QuitProbe(_events);
        World.CreateObject("Q").AddComponent(quitter);
        TakeEvents();

        _host.Quit();

        var events = TakeEvents();
        // Quit is announced before the teardown starts, so a component hears of it while still
        // enabled.
        Assert.Equal("Q.quit", events[0]);
        Assert.Equal(new[] { "P.disable", "C.disable", "P.destroy", "P2.destroy", "C.destroy" },
            events.Where(e => e.StartsWith("P") || e.StartsWith("C")).ToArray());
        Assert.Equal(0, World.RootCount);
    }

    [Fact]
    public void Quit_asked_for_inside_an_update_tears_down_and_the_frame_ends_cleanly()
    {
        var (parent, _, _) = LoadSmallScene();
        World.Scenes.Register("Other", w => w.CreateObject("O").AddComponent(new Probe(_events)));
        _host.StepFrame(FRAME);
        TakeEvents();
        parent.GetComponent<Probe>()!.OnNextUpdate = () =>
        {
            // Requested before the quit in the same call, so the load is pending when the world is
            // torn down; it must be dropped and not build O in an empty world.
            World.Scenes.LoadSceneAsync("Other");
            World.Quit();
        };

        _host.StepFrame(FRAME);
        // A second step after the quit shows that a stopped world can still be stepped without an
        // error and without loading the pending scene.
        _host.StepFrame(FRAME);

        Assert.Empty(_log.Errors);
        Assert.Equal(0, World.RootCount);
        var events = TakeEvents();
        // C would have had its turn after P in this same pass, so its absence shows that the pass
        // stops once the world has quit.
        Assert.DoesNotContain("C.update", events);
        Assert.DoesNotContain("O.awake", events);
        Assert.Contains("C.destroy", events);
    }

    [Fact]
    public void Each_frame_call_reaches_every_component_that_has_it_in_creation_order_inherited_overrides_included()
    {
        // Kinds with one hook each, or none, or an override they only inherit, mixed on one object and beside a full probe.
        var a = World.CreateObject("A");
        a.AddComponent(new OnlyFixed(_events));
        a.AddComponent(new NoFrameWork());
        a.AddComponent(new OnlyLate(_events));
        var b = World.CreateObject("B");
        b.AddComponent(new InheritsFixed(_events));
        b.AddComponent(new OnlyUpdate(_events));
        var c = World.CreateObject("C");
        c.AddComponent(new Probe(_events));
        _host.StepFrame(FRAME);
        TakeEvents();

        _host.StepFrame(FRAME);
        Assert.Equal(new[] { "A.fixed", "B.fixed", "C.fixed", "B.update", "C.update", "A.late", "C.late" }, TakeEvents());

        // A destroyed one drops out of its lists; the ones after it keep their turn and order.
        World.Destroy(b.GetComponent<InheritsFixed>()!);
        // The component still runs in this frame and leaves at its end, so these entries are
        // thrown away.
        _host.StepFrame(FRAME);
        TakeEvents();
        World.CreateObject("D").AddComponent(new OnlyFixed(_events));
        _host.StepFrame(FRAME);
        _host.StepFrame(FRAME);
        // The seven last entries are the second of the two frames, when D is already started. D
        // takes its turn after C because it was created later.
        Assert.Equal(new[] { "A.fixed", "C.fixed", "D.fixed", "B.update", "C.update", "A.late", "C.late" }, TakeEvents()[^7..]);
    }

    [Fact]
    public void Objects_switched_off_and_on_again_keep_their_turn_even_after_the_lists_drop_a_destroyed_one()
    {
        // P, C (from the scene), then a pooled pair: W is off while the pass reaches it, X is switched off by P in the same pass.
        var (parent, _, _) = LoadSmallScene();
        var doomed = World.CreateObject("D");
        doomed.AddComponent(new Probe(_events));
        var waiting = World.CreateObject("W");
        waiting.AddComponent(new Probe(_events));
        var leaving = World.CreateObject("X");
        leaving.AddComponent(new Probe(_events));
        _host.StepFrame(FRAME);
        waiting.SetActive(false);
        // The destroy moves every later entry up, with whether it may run.
        World.Destroy(doomed);
        _host.StepFrame(FRAME);
        TakeEvents();
        Assert.DoesNotContain("W.update", TakeEvents());

        parent.GetComponent<Probe>()!.OnNextUpdate = () =>
        {
            // W has already started and its turn in this pass is still to come, so switching it on
            // here is enough for it to update in the same frame.
            waiting.SetActive(true);
            leaving.SetActive(false);
        };
        _host.StepFrame(FRAME);

        // Already started, W runs in the very pass that switched it on; X, switched off before its turn, does not.
        Assert.Equal(new[] { "P.fixed", "C.fixed", "X.fixed", "P.update", "W.enable", "X.disable", "C.update", "W.update", "P.late", "C.late", "W.late" },
            TakeEvents());
        leaving.SetActive(true);
        TakeEvents();
        _host.StepFrame(FRAME);
        // The first four entries are the fixed pass: W and X stand in creation order again,
        // although they were switched back on in different frames.
        Assert.Equal(new[] { "P.fixed", "C.fixed", "W.fixed", "X.fixed" }, TakeEvents()[..4]);
    }

    [Fact]
    public void The_fixed_pass_over_many_parked_objects_reaches_exactly_those_on_at_their_turn()
    {
        // 150 objects, more than two words of flags; every third one is parked (off) as a pool's spare is.
        var objects = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            var obj = World.CreateObject($"F{i}");
            obj.AddComponent(new FixedAction(_events));
            objects.Add(obj);
        }
        _host.StepFrame(FRAME);
        // Turns off F0, F3 and so on up to F147, which is 50 objects, and leaves 100 on.
        for (int i = 0; i < 150; i += 3) objects[i].SetActive(false);
        _host.StepFrame(FRAME);
        TakeEvents();

        // During F1's turn: F99 comes on (later, so it runs in this pass), F70 and F131 go off, F0 comes on (its turn is past).
        objects[1].GetComponent<FixedAction>()!.Once = () =>
        {
            objects[99].SetActive(true);
            objects[70].SetActive(false);
            objects[131].SetActive(false);
            objects[0].SetActive(true);
        };
        _host.StepFrame(FRAME);
        // F99 is divisible by three and so was parked, but joins; F70 and F131 were on and drop
        // out: 100 + 1 - 2 = 99 entries. F0 is missing because its turn had passed when it was
        // switched on.
        var expected = Enumerable.Range(0, 150).Where(i => (i % 3 != 0 || i == 99) && i != 70 && i != 131).Select(i => $"F{i}.fixed");
        Assert.Equal(expected, TakeEvents());

        // Dropping destroyed entries moves every later one up with whether it may run.
        World.Destroy(objects[2]);
        World.Destroy(objects[64]);
        // F2 and F64 still run in this frame and leave at its end, so only the following frame is
        // compared.
        _host.StepFrame(FRAME);
        TakeEvents();
        _host.StepFrame(FRAME);
        // F0 now counts as on and the two destroyed ones are out, so 99 + 1 - 2 = 98 entries
        // remain, still in creation order.
        expected = Enumerable.Range(0, 150).Where(i => (i % 3 != 0 || i == 99 || i == 0) && i != 70 && i != 131 && i != 2 && i != 64).Select(i => $"F{i}.fixed");
        Assert.Equal(expected, TakeEvents());
    }

    [Fact]
    public void Prepared_copies_woken_after_the_lists_made_room_for_them_run_their_fixed_updates()
    {
        // More copies than the lists first hold, prepared while inactive, as a pool fills: the room is made ahead.
        var copies = new List<GameObject>();
        for (int i = 0; i < 130; i++)
        {
            var copy = World.CreateObject($"P{i}");
            // Off before the component is added, so the copy has not woken when it is prepared,
            // just as a pool would hold it.
            copy.SetActive(false);
            copy.AddComponent(new FixedAction(_events));
            World.PrepareFirstActivation(copy);
            copies.Add(copy);
        }
        foreach (var copy in copies) copy.SetActive(true);
        _host.StepFrame(FRAME);
        _host.StepFrame(FRAME);

        // Looks at the last 130 entries, one for each copy, so a copy that was skipped or called
        // twice in the second frame breaks the sequence.
        Assert.Equal(Enumerable.Range(0, 130).Select(i => $"P{i}.fixed"), TakeEvents()[^130..]);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Records its fixed call and then runs a one-time action, which lets a test switch objects on
    /// or off in the middle of the pass.
    /// </summary>
    private sealed class FixedAction : Behaviour
    {
        private readonly List<string> _events;
        public FixedAction(List<string> events) => _events = events;
        public Action? Once { get; set; }

        protected override void OnFixedUpdate()
        {
            _events.Add($"{Name}.fixed");
            var action = Once;
            // Cleared before the call, so the action runs once even if it throws, and one that
            // sets Once again has its new value kept for the next step.
            Once = null;
            action?.Invoke();
        }
    }

    private class OnlyFixed : Behaviour
    {
        private readonly List<string> _events;
        public OnlyFixed(List<string> events) => _events = events;
        protected override void OnFixedUpdate() => _events.Add($"{Name}.fixed");
    }

    /// <summary>
    /// Declares no override of its own, so it gets its turn only if the world also recognises a
    /// hook inherited from a base class.
    /// </summary>
    private sealed class InheritsFixed : OnlyFixed
    {
        public InheritsFixed(List<string> events) : base(events) { }
    }

    private sealed class OnlyUpdate : Behaviour
    {
        private readonly List<string> _events;
        public OnlyUpdate(List<string> events) => _events = events;
        protected override void OnUpdate() => _events.Add($"{Name}.update");
    }

    private sealed class OnlyLate : Behaviour
    {
        private readonly List<string> _events;
        public OnlyLate(List<string> events) => _events = events;
        protected override void OnLateUpdate() => _events.Add($"{Name}.late");
    }

    /// <summary>
    /// Has no frame hook and sits between two components that do, so it must neither take a turn
    /// nor disturb theirs.
    /// </summary>
    private sealed class NoFrameWork : Behaviour
    {
    }

    private sealed class QuitProbe : Probe
    {
        /// <summary>
        /// The same list the base class receives, so the quit entry falls in order among the
        /// probe's own.
        /// </summary>
        private readonly List<string> _events;

        public QuitProbe(List<string> events) : base(events) => _events = events;

        protected override void OnApplicationQuit() => _events.Add($"{Name}.quit");
    }
}

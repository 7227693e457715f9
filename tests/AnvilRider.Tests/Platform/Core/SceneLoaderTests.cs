/*
 * Tests scene loading by name in a world driven frame by frame through a HeadlessHost. The
 * constructor registers two scenes whose builders attach probes writing to the shared event list.
 * A test requests a load, steps the host so that the request is carried out, and then reads the
 * operation, the world's roots or the recorded events.
 */
using System.Collections;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Core;

public class SceneLoaderTests
{
    private readonly List<string> _events = new();
    private readonly HeadlessHost _host = new(new CapturingLog());

    private World World => _host.World;

    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// Set by the routine in the frame of its request, read once in that frame's late update
        /// and then cleared, so that a later frame cannot overwrite the recorded flag.
        /// </summary>
        public AnvilRider.Platform.Core.SceneLoadOperation? Operation;
        public bool DoneInLateUpdateOfRequestFrame;

        protected override void OnLateUpdate()
        {
            if (Operation == null) return;
            DoneInLateUpdateOfRequestFrame = Operation.IsDone;
            Operation = null;
        }
    }

    public SceneLoaderTests()
    {
        World.Scenes.Register("First", w =>
        {
            w.CreateObject("A").AddComponent(new Probe(_events));
            w.CreateObject("A2").CreateChild("A2child").AddComponent(new Probe(_events));
        });
        World.Scenes.Register("Second", w => w.CreateObject("B").AddComponent(new Probe(_events)));
    }

    [Fact]
    public void The_done_flag_turns_true_only_after_the_requesting_frame_and_a_polling_routine_sees_it_on_the_next()
    {
        World.Scenes.LoadSceneAsync("First");
        _host.StepFrame();
        var runner = World.CreateObject("Runner");
        // The polling routine runs on this object, so it has to outlive the load that destroys the
        // rest of the old scene.
        World.KeepAcrossScenes(runner);
        var loader = runner.AddComponent<Loader>();
        int requested = 0, seenDone = 0;
        // Starts as true, so the check below fails if the routine never gets as far as its
        // request.
        bool doneDuringRequestFrame = true;

        loader.StartRoutine(LoadAndWait());
        _host.StepFrames(4);

        Assert.Equal(requested + 1, seenDone);
        Assert.False(doneDuringRequestFrame);
        Assert.False(loader.DoneInLateUpdateOfRequestFrame);
        Assert.Equal("Second", World.Scenes.CurrentSceneName);

        IEnumerator LoadAndWait()
        {
            // Puts the request inside a frame run by the host, so that the frame count and the
            // late update observed belong to the same frame.
            yield return null;
            requested = _host.Clock.FrameCount;
            var operation = World.Scenes.LoadSceneAsync("Second");
            doneDuringRequestFrame = operation.IsDone;
            loader.Operation = operation;
            while (!operation.IsDone) yield return null;
            seenDone = _host.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_load_replaces_the_old_scene_objects_except_those_marked_to_survive_and_activates_the_new_ones_after_building()
    {
        World.Scenes.LoadSceneAsync("First");
        _host.StepFrame();
        var survivor = World.CreateObject("Survivor");
        survivor.CreateChild("SurvivorChild").AddComponent(new Probe(_events));
        World.KeepAcrossScenes(survivor.Transform.GetChild(0).GameObject); // marks its root
        var a = World.Find("A")!;
        bool builtBeforeCreate = false;
        // Records the state at the moment the scene is built: the build holds just the new root,
        // and the probe on it has not been woken yet.
        World.Scenes.SceneBuilt += build =>
            builtBeforeCreate = build.Roots.Count == 1 && build.Roots[0].Name == "B" && !_events.Contains("B.awake");
        _host.StepFrame();
        // Drops what the first scene logged, so the events checked below come from the second load
        // and the frames after it.
        _events.Clear();

        var operation = World.Scenes.LoadSceneAsync("Second");
        Assert.False(operation.IsDone);
        _host.StepFrame();

        Assert.True(operation.IsDone);
        Assert.True(builtBeforeCreate);
        Assert.True(a.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        // Survivor was created after A and A2, but with those gone it moves up to root 0, and the
        // new scene's B follows it.
        Assert.Equal(new[] { "Survivor", "B" }, Enumerable.Range(0, World.RootCount).Select(i => World.GetRoot(i).Name).ToArray());
        Assert.Contains("A.destroy", _events);
        Assert.Contains("A2child.destroy", _events);
        Assert.DoesNotContain("SurvivorChild.destroy", _events);
        // IndexOf gives -1 for a missing entry. The check above rules that out for A.destroy, and
        // a missing B.awake makes this comparison fail.
        Assert.True(_events.IndexOf("A.destroy") < _events.IndexOf("B.awake"));

        _host.StepFrame();
        Assert.Contains("B.update", _events);
        Assert.Contains("SurvivorChild.update", _events);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => World.Scenes.LoadSceneAsync("Nowhere"));
    }
}

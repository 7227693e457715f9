/*
 * Checks how template copies come to life and when application events reach components. A template
 * builds a small object tree whose probes write their callbacks into one shared list, so the tests
 * can compare the exact order of building, injection, awake and enable. Copies that are inactive,
 * by their own flag or through a parent, must stay silent until activated. The last test uses its
 * own probe to show that pause and focus wait for the end of a frame.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Core;

public class InstantiateAndAppEventTests
{
    private readonly List<string> _events = new();
    private readonly HeadlessHost _host = new(new CapturingLog());

    private World World => _host.World;

    /// <summary>
    /// The delegate builds the tree for a copy, with one probe on the root and one on a child, so
    /// the events show both the order within the tree and whether the child existed at injection
    /// time.
    /// </summary>
    private Template Hero(bool activeOnCopy = true) => new("Hero", root =>
    {
        root.AddComponent(new Probe(_events, "Hero"));
        root.CreateChild("Mount").AddComponent(new Probe(_events, "Mount"));
    }, activeOnCopy);

    [Fact]
    public void A_copy_is_built_whole_then_injected_then_created_and_enabled_inside_the_call()
    {
        var parent = World.CreateObject("Road").Transform;

        // The callback runs once the child is in place but before any awake, so whatever it
        // injects is available to the components' first callback.
        var copy = World.Instantiate(Hero(), parent, root => _events.Add($"inject {root.Transform.ChildCount} child"));

        Assert.Equal(new[] { "inject 1 child", "Hero.awake", "Hero.enable", "Mount.awake", "Mount.enable" }, _events);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        _events.Clear();
        _host.StepFrame(0.02f);
        // The same frame goes on to log its other calls, so only the first two events are
        // compared.
        Assert.Equal(new[] { "Hero.start", "Mount.start" }, _events.GetRange(0, 2));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_or_under_an_inactive_parent_is_not_created_until_activated()
    {
        var copy = World.Instantiate(Hero(activeOnCopy: false));
        var hidden = World.CreateObject("Hidden");
        // The parent must be inactive before the copy is made, or the copy would wake inside
        // Instantiate.
        hidden.SetActive(false);
        var underHidden = World.Instantiate(Hero(), hidden.Transform);
        Assert.Empty(_events);

        copy.SetActive(true);
        Assert.Equal(new[] { "Hero.awake", "Hero.enable", "Mount.awake", "Mount.enable" }, _events);
        Assert.False(underHidden.ActiveInHierarchy);

        // Destroying a copy that never became active sends nothing.
        _events.Clear();
        World.Destroy(hidden);
        _host.StepFrame();
        Assert.True(underHidden.IsDestroyed);
        // The other copy is active and logs its own frame calls here, so the list is not empty;
        // only the kinds of event that a destroyed, never active copy could wrongly add are ruled
        // out.
        Assert.DoesNotContain(_events, e => e.EndsWith(".disable") || e.EndsWith(".destroy") || e.EndsWith(".awake"));
    }

    private sealed class AppProbe : Behaviour
    {
        public readonly List<string> Events = new();

        protected internal override void OnUpdate() => Events.Add("update");
        protected internal override void OnLateUpdate() => Events.Add("late");
        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause({paused})");
        protected internal override void OnApplicationFocus(bool focused) => Events.Add($"focus({focused})");
    }

    [Fact]
    public void Pause_and_focus_reach_components_at_the_end_of_the_frame_in_their_order()
    {
        var probe = World.CreateObject("App").AddComponent<AppProbe>();
        _host.StepFrame();
        probe.Events.Clear();

        World.NotifyFocus(false);
        World.NotifyPause(true);
        // Notifying only queues the event; the component hears of it after its late update.
        Assert.Empty(probe.Events);
        _host.StepFrame();

        Assert.Equal(new[] { "update", "late", "focus(False)", "pause(True)" }, probe.Events);
    }
}

/*
 * Records the life-cycle calls a component receives, so that tests can assert on their order. Each
 * override passes a step name to Note, which appends one line to a list owned by the test. Probes
 * given the same list interleave their lines there, which shows the order across objects too.
 */
using AnvilRider.Platform.Core;

namespace AnvilRider.Tests.Platform.Core;

/// <summary>A component that writes "Object.step" for every life-cycle call into a shared list.</summary>
public class Probe : Behaviour
{
    private readonly List<string> _events;

    public Probe(List<string> events, string? tag = null)
    {
        _events = events;
        Tag = tag;
    }

    public string? Tag { get; }

    /// <summary>Runs inside this component's update, once, on the frame given.</summary>
    public Action? OnNextUpdate { get; set; }

    private void Note(string step) => _events.Add($"{(Tag ?? Name)}.{step}");

    protected internal override void OnAwake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedUpdate() => Note("fixed");

    protected internal override void OnUpdate()
    {
        Note("update");
        var action = OnNextUpdate;
        // Cleared before the call, so an action that sets a new one for the following update does
        // not have it wiped.
        OnNextUpdate = null;
        action?.Invoke();
    }

    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

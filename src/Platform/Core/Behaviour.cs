using System.Collections;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Platform.Core;

/// <summary>
/// A component with a life cycle: create once on first activation, enable/disable on every change,
/// start before the first fixed, update or late call, then per-frame calls, then destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }
    internal bool StartPending { get; set; }
    /// <summary>Counted in the frame lists' room for components still to wake.</summary>
    internal bool Reserved { get; set; }

    // Which frame calls the type overrides, and this behaviour's place in each of those lists (-1: none).
    internal Lifecycle.FrameHooks Hooks { get; set; }
    private int _fixedSlot = -1, _updateSlot = -1, _lateSlot = -1;

    internal int GetSlot(Lifecycle.FrameHooks hook) => hook switch
    {
        Lifecycle.FrameHooks.FixedUpdate => _fixedSlot,
        Lifecycle.FrameHooks.Update => _updateSlot,
        _ => _lateSlot,
    };

    internal void SetSlot(Lifecycle.FrameHooks hook, int slot)
    {
        if (hook == Lifecycle.FrameHooks.FixedUpdate) _fixedSlot = slot;
        else if (hook == Lifecycle.FrameHooks.Update) _updateSlot = slot;
        else _lateSlot = slot;
    }

    /// <summary>The component's own switch; a disabled component gets no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            TouchHierarchy();
            if (Awoken && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value) World.Lifecycle.Enable(this);
                else World.Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Awoken && GameObject.ActiveInHierarchy;

    /// <summary>Creation step: once, when the object first becomes active, even if the component is disabled.</summary>
    protected virtual void OnAwake() { }

    protected virtual void OnEnable() { }

    /// <summary>First-frame step, before the first fixed, update or late call.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationFocus(bool focused) { }

    protected virtual void OnApplicationQuit() { }

    // The frame loop calls these; components override the protected hooks above.
    internal void RunAwake() => OnAwake();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Runs a routine owned by this component, synchronously up to its first wait.
    /// Fails (null, logged) on an inactive object. The routine stops for good when the object is
    /// deactivated or the component destroyed; disabling the component alone does not stop it.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine on a handle this component kept from an earlier start that has ended (see <see cref="Routines.RoutineScheduler.Restart"/>).</summary>
    public Routine? RestartRoutine(Routine? kept, IEnumerator routine) => World.Routines.Restart(kept, this, routine);

    /// <summary>Stops a routine; a null or finished handle does nothing.</summary>
    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);
}

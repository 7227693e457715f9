using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Tweening;

/// <summary>
/// What single tweens and sequences share: options, callbacks, the per-tick advance and kill/complete.
/// Instances are pooled by the engine; callers only ever hold a <see cref="Tween"/> or
/// <see cref="Sequence"/> handle, whose generation stops it from reaching a recycled instance.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>
    /// Seconds short of the end that count as the end, so frame times that do not add up exactly in
    /// floating point (three frames of 0.1 against 0.3) still finish on the frame that reaches it.
    /// </summary>
    protected const double FINISH_TOLERANCE = 1e-5;

    internal TweenEngine Engine = null!;
    internal int Generation;

    // Options.
    internal Ease Ease;
    internal float Overshoot;
    internal float Period;
    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal TweenClock Clock;
    internal float TimeScale;
    internal bool AutoKill;
    internal object? Target;
    internal object? Id;
    internal GameObject? Link;
    internal LinkBehaviour LinkBehaviour;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    // State.
    internal bool Active;
    internal bool Killed;
    internal bool Paused;
    internal bool Nested;
    internal bool Started;
    internal bool Finished;
    internal bool CompleteFired;
    internal float DelayLeft;
    /// <summary>Seconds played since startup, delay excluded. Double so endless loops keep their precision.</summary>
    internal double Position;

    /// <summary>Length of one cycle.</summary>
    internal abstract float CycleDuration { get; }

    internal bool IsInfinite => Loops < 0;

    internal int EffectiveLoops => Loops < 0 ? int.MaxValue : Loops;

    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)CycleDuration * Loops;

    /// <summary>Time this tween occupies inside a sequence: own delay plus every cycle.</summary>
    internal float NestedSpan => Delay + CycleDuration * Math.Max(1, Loops);

    internal virtual void ResetToDefaults()
    {
        Ease = Ease.OutQuad;
        Overshoot = EaseCurves.DEFAULT_OVERSHOOT;
        Period = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Clock = TweenClock.Game;
        TimeScale = 1f;
        AutoKill = true;
        Target = null;
        Id = null;
        Link = null;
        LinkBehaviour = LinkBehaviour.KillOnDestroy;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Active = true;
        Killed = false;
        Paused = false;
        Nested = false;
        Started = false;
        Finished = false;
        CompleteFired = false;
        DelayLeft = 0f;
        Position = 0;
    }

    /// <summary>Drops references so pooled instances keep nothing alive.</summary>
    internal virtual void Clear()
    {
        Target = null;
        Id = null;
        Link = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Active = false;
    }

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || (Id != null && Id.Equals(targetOrId));

    /// <summary>True when the tween must die quietly: its owner or its target component is gone.</summary>
    internal bool ShouldDieQuietly()
    {
        if (Link != null)
        {
            if (Link.IsDestroyed) return true;
            if (LinkBehaviour == LinkBehaviour.KillOnDeactivate && !Link.ActiveInHierarchy) return true;
        }
        return Target switch
        {
            Component c => c.IsDestroyed,
            GameObject g => g.IsDestroyed,
            _ => false,
        };
    }

    /// <summary>One top-level tick. <paramref name="delta"/> is the frame time of this tween's clock.</summary>
    internal void Tick(float delta)
    {
        if (Paused || Killed || Finished) return;
        if (ShouldDieQuietly())
        {
            Engine.KillCore(this);
            return;
        }
        if (Link != null && LinkBehaviour == LinkBehaviour.PauseWhileInactive && !Link.ActiveInHierarchy) return;

        float d = delta * TimeScale * Engine.TimeScale;
        if (d <= 0f) return;
        if (!Started)
        {
            if (DelayLeft > 0f)
            {
                DelayLeft -= d;
                if (DelayLeft > 0f) return;
                d = -DelayLeft;
                DelayLeft = 0f;
            }
            Startup();
            if (Killed) return;
        }
        Goto(Position + d, true);
        if (Finished && AutoKill && !Killed) Engine.KillCore(this);
    }

    /// <summary>Reads start values and fires start. Runs once, at the first tick after the delay.</summary>
    internal void Startup(bool callbacks = true)
    {
        Started = true;
        OnStarted();
        if (callbacks) OnStart?.Invoke();
    }

    protected virtual void OnStarted() { }

    /// <summary>Jumps to the final state: update and complete fire, step-complete does not.</summary>
    /// <returns>False when there was nothing to complete, or the tween died quietly instead.</returns>
    internal bool Complete()
    {
        if (Killed || Finished || IsInfinite) return false;
        // A tween whose owner or target is gone never completes: it dies without writing its end value.
        if (ShouldDieQuietly())
        {
            Engine.KillCore(this);
            return false;
        }
        if (!Started) { DelayLeft = 0f; Startup(); if (Killed) return true; }
        JumpToEnd();
        Finished = true;
        OnUpdate?.Invoke();
        if (!CompleteFired)
        {
            CompleteFired = true;
            OnComplete?.Invoke();
        }
        if (AutoKill && !Killed) Engine.KillCore(this);
        return true;
    }

    /// <summary>Writes the final state without any callback.</summary>
    internal void JumpToEnd() => Goto(TotalDuration, false);

    /// <summary>
    /// Plays to <paramref name="position"/> (seconds since startup, delay excluded), writing the value
    /// and, when asked, firing update, step-complete and complete.
    /// </summary>
    internal abstract void Goto(double position, bool callbacks);

    /// <summary>Back to the value captured at startup, for a sequence that restarts.</summary>
    internal abstract void Rewind();

    protected void FireCycleCallbacks(int stepsCompleted, bool finishedNow)
    {
        OnUpdate?.Invoke();
        for (int i = 0; i < stepsCompleted && !Killed; i++) StepCompleted();
        if (finishedNow && !CompleteFired && !Killed)
        {
            CompleteFired = true;
            OnComplete?.Invoke();
        }
    }

    protected virtual void StepCompleted() => OnStepComplete?.Invoke();
}

using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Tweening;

/// <summary>
/// A handle to a running tween (or sequence, or delayed call). The engine recycles finished tweens;
/// a handle remembers the generation it was issued for, so once its tween is gone every call on it
/// is a no-op and <see cref="IsActive"/> is false, even after the instance has been reused.
/// Options are meant to be set right after creation, before the first tick.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The tween, if this handle still refers to it.</summary>
    internal TweenCore? Core => _core != null && _core.Generation == _generation && !_core.Killed ? _core : null;

    /// <summary>True until the tween is killed or has completed and been removed.</summary>
    public bool IsActive => Core != null;

    /// <summary>True once the start value has been read (the delay is over).</summary>
    public bool IsStarted => Core?.Started ?? false;

    public bool IsPlaying => Core is { } c && !c.Paused && !c.Finished;

    /// <summary>True when the last cycle has been played; only observable with auto-kill off.</summary>
    public bool IsComplete => Core?.Finished ?? false;

    /// <summary>Seconds played since startup, the delay excluded.</summary>
    public double Elapsed => Core?.Position ?? 0;

    public float Duration => Core?.CycleDuration ?? 0f;

    public object? Target => Core?.Target;

    public Tween SetEase(Ease ease, float overshoot = EaseCurves.DEFAULT_OVERSHOOT, float period = 0f)
    {
        if (Core is { } c && !(c is ValueTween { Mode: ValueMode.Punch }))
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.Period = period;
        }
        return this;
    }

    /// <summary>
    /// Seconds to wait before the start value is read. On a sequence the delay is an interval at its
    /// front, so it repeats every loop.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c && !c.Started)
        {
            if (c is SequenceCore s && s.IsClosed) return this;
            c.Delay = MathF.Max(0f, seconds);
            c.DelayLeft = c is SequenceCore ? 0f : c.Delay;
        }
        return this;
    }

    /// <summary><paramref name="loops"/> cycles, -1 for endless; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c && !c.Started)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    public Tween SetClock(TweenClock clock)
    {
        if (Core is { } c) c.Clock = clock;
        return this;
    }

    /// <summary>Runs on unscaled time (true) or on game time (false).</summary>
    public Tween SetRealTime(bool realTime = true) => SetClock(realTime ? TweenClock.Real : TweenClock.Game);

    public Tween SetTimeScale(float scale)
    {
        if (Core is { } c) c.TimeScale = scale;
        return this;
    }

    /// <summary>The object kill-by-target matches, by reference.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    /// <summary>An id kill-by-target also matches, by equality.</summary>
    public Tween SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>
    /// Ties the tween to <paramref name="owner"/>: it is killed silently (no complete) when the owner is
    /// destroyed. Deactivation is ignored unless <paramref name="behaviour"/> says otherwise.
    /// </summary>
    public Tween LinkTo(GameObject owner, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        if (Core is { } c)
        {
            c.Link = owner;
            c.LinkBehaviour = behaviour;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value read at startup.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is ValueTween v && !v.Started) v.Relative = relative;
        return this;
    }

    /// <summary>With auto-kill off a finished tween stays (complete) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Core is { } c) c.AutoKill = autoKill;
        return this;
    }

    public Tween OnStart(Action? callback) { if (Core is { } c) c.OnStart = callback; return this; }

    public Tween OnUpdate(Action? callback) { if (Core is { } c) c.OnUpdate = callback; return this; }

    public Tween OnStepComplete(Action? callback) { if (Core is { } c) c.OnStepComplete = callback; return this; }

    public Tween OnComplete(Action? callback) { if (Core is { } c) c.OnComplete = callback; return this; }

    public Tween OnKill(Action? callback) { if (Core is { } c) c.OnKill = callback; return this; }

    /// <summary>
    /// Plays on at once as if <paramref name="seconds"/> of its clock had passed (its delay first), so
    /// it carries on from where an earlier copy of it, shown elsewhere, had got to. Callbacks fire as
    /// they would have.
    /// </summary>
    public Tween Skip(float seconds)
    {
        if (seconds > 0f && Core is { Nested: false } c) c.Tick(seconds);
        return this;
    }

    public void Pause() { if (Core is { Nested: false } c) c.Paused = true; }

    public void Play() { if (Core is { Nested: false } c) c.Paused = false; }

    /// <summary>
    /// Removes the tween. The value stays where it is and only the kill callback fires; with
    /// <paramref name="complete"/> it first jumps to the end as <see cref="Complete"/> does.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { Nested: false } c) return;
        if (complete) c.Complete();
        c.Engine.KillCore(c);
    }

    /// <summary>
    /// Jumps to the final state: update and complete fire, step-complete and a sequence's inner
    /// callbacks do not. Does nothing on an endless tween.
    /// </summary>
    public void Complete()
    {
        if (Core is { Nested: false } c) c.Complete();
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks played as one tween.
/// Items can be added until the first tick; after that the sequence is closed. Nested tweens run on
/// the sequence's clock, cannot be controlled alone and are not reached by kill-by-target.
/// Configure a tween (loops, delay) before adding it: its length is taken when it is added.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a plain tween handle.</summary>
    public Tween AsTween => _tween;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    private SequenceCore? Open => _tween.Core is SequenceCore s && !s.IsClosed ? s : null;

    public bool IsActive => _tween.IsActive;

    /// <summary>Length of one cycle, the front delay included once the sequence is closed.</summary>
    public float Duration => _tween.Duration;

    public Sequence Append(Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } core) s.Append(core);
        return this;
    }

    /// <summary>Starts together with the most recently added item (tween, interval or callback).</summary>
    public Sequence Join(Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } core) s.Join(core);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } core) s.Insert(MathF.Max(0f, at), core);
        return this;
    }

    /// <summary>Puts the tween at 0 and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } core) s.Prepend(core);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Open?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Open?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Open?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        Open?.InsertCallback(MathF.Max(0f, at), callback);
        return this;
    }

    /// <summary>Takes a top-level tween that has not started out of the engine's hands into this sequence.</summary>
    private static TweenCore? Adopt(SequenceCore parent, Tween tween)
    {
        var core = tween.Core;
        if (core == null || core == parent || core.Nested || core.Started) return null;
        if (core is SequenceCore nested)
        {
            // A sequence cannot contain itself, directly or further down.
            if (Contains(nested, parent)) return null;
            nested.Close();
        }
        core.Nested = true;
        core.Paused = false;
        if (core.Loops < 0) core.Loops = 1;
        return core;
    }

    private static bool Contains(SequenceCore sequence, TweenCore other)
    {
        for (int i = 0; i < sequence.ItemCount; i++)
        {
            var item = sequence.NestedAt(i);
            if (item == other) return true;
            if (item is SequenceCore inner && Contains(inner, other)) return true;
        }
        return false;
    }

    // The tween options, returning the sequence so building reads as one chain.

    public Sequence SetEase(Ease ease, float overshoot = EaseCurves.DEFAULT_OVERSHOOT, float period = 0f) { _tween.SetEase(ease, overshoot, period); return this; }

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { _tween.SetLoops(loops, loopType); return this; }

    public Sequence SetClock(TweenClock clock) { _tween.SetClock(clock); return this; }

    public Sequence SetRealTime(bool realTime = true) { _tween.SetRealTime(realTime); return this; }

    public Sequence SetTimeScale(float scale) { _tween.SetTimeScale(scale); return this; }

    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }

    public Sequence SetId(object? id) { _tween.SetId(id); return this; }

    public Sequence LinkTo(GameObject owner, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) { _tween.LinkTo(owner, behaviour); return this; }

    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }

    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }

    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }

    public Sequence OnStepComplete(Action? callback) { _tween.OnStepComplete(callback); return this; }

    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }

    public Sequence OnKill(Action? callback) { _tween.OnKill(callback); return this; }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    public void Complete() => _tween.Complete();

    public void Pause() => _tween.Pause();

    public void Play() => _tween.Play();
}

using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Platform.Tweening;

/// <summary>
/// Creates, advances and recycles tweens, sequences and delayed calls. The world steps it once per
/// frame right after the updates; each tween advances by the game or the real frame time of the clock.
/// A tween created during a tick (from a callback) first advances on the next tick; one created
/// earlier in the frame advances in this frame's tick by the full frame time.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly IClock _clock;
    private readonly ILog? _log;
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _addedDuringTick = new();
    private readonly List<TweenCore> _recycleScratch = new();
    private readonly Stack<ValueTween> _valuePool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    // A sequence of the game holds a few steps: a move, a fade joined to it, a callback.
    private const int RESERVED_SEQUENCE_ITEMS = 8;

    private bool _ticking;
    private int _valueInstances;
    private int _sequenceInstances;

    /// <param name="log">Where a throwing callback is reported; without one it is dropped silently.</param>
    public TweenEngine(IClock clock, ILog? log = null)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Scales the advance of every tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Live top-level tweens and sequences (nested ones not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (IsLiveTopLevel(_active[i])) n++;
            for (int i = 0; i < _addedDuringTick.Count; i++) if (IsLiveTopLevel(_addedDuringTick[i])) n++;
            return n;
        }
    }

    /// <summary>Finished instances waiting to be reused.</summary>
    public int PooledCount => _valuePool.Count + _sequencePool.Count;

    /// <summary>Value tweens and sequences made so far, pooled or in play: the engine's high-water mark.</summary>
    public int InstanceCount => _valueInstances + _sequenceInstances;

    /// <summary>
    /// Makes room for this many value tweens and sequences in play at once, ahead of time, so that a
    /// busy moment later takes them from the pool instead of making new ones.
    /// </summary>
    public void Reserve(int values, int sequences)
    {
        for (; _valueInstances < values; _valueInstances++) _valuePool.Push(new ValueTween());
        for (; _sequenceInstances < sequences; _sequenceInstances++) _sequencePool.Push(new SequenceCore(RESERVED_SEQUENCE_ITEMS));
        int all = values + sequences;
        _active.EnsureCapacity(all);
        _addedDuringTick.EnsureCapacity(all);
        _recycleScratch.EnsureCapacity(all);
    }

    public void Step(FramePhase phase)
    {
        if (phase == FramePhase.AfterUpdate) Tick(_clock.DeltaTime, _clock.UnscaledDeltaTime);
    }

    /// <summary>Advances every top-level tween by the frame time of its clock, then recycles the dead.</summary>
    public void Tick(float gameDelta, float realDelta)
    {
        _ticking = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var core = _active[i];
                if (core.Killed || core.Nested) continue;
                try
                {
                    core.Tick(core.Clock == TweenClock.Real ? realDelta : gameDelta);
                }
                catch (Exception e)
                {
                    // A throwing callback would throw again every frame: drop its tween, let the others run.
                    _log?.Error($"[Tween] Exception in a callback of a tween on {DescribeTarget(core)}: {e}");
                    KillQuietlyAfterError(core);
                }
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    // ---- Creation -------------------------------------------------------------------------------

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = NewValue(ValueKind.Float, duration);
        t.GetFloat = getter;
        t.SetFloat = setter;
        t.End = new Vector4(end, 0f, 0f, 0f);
        return new Tween(t);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = NewValue(ValueKind.Vector2, duration);
        t.GetVector2 = getter;
        t.SetVector2 = setter;
        t.End = new Vector4(end, 0f, 0f);
        return new Tween(t);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = NewValue(ValueKind.Vector3, duration);
        t.GetVector3 = getter;
        t.SetVector3 = setter;
        t.End = new Vector4(end, 0f);
        return new Tween(t);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var t = NewValue(ValueKind.Color, duration);
        t.GetColor = getter;
        t.SetColor = setter;
        t.End = new Vector4(end.R, end.G, end.B, end.A);
        return new Tween(t);
    }

    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        var t = NewValue(ValueKind.Quaternion, duration);
        t.GetQuaternion = getter;
        t.SetQuaternion = setter;
        t.EndRotation = end;
        return new Tween(t);
    }

    /// <summary>Tweens only the alpha; red, green and blue are read back and written unchanged every tick.</summary>
    public Tween Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = NewValue(ValueKind.Alpha, duration);
        t.GetColor = getter;
        t.SetColor = setter;
        t.End = new Vector4(endAlpha, 0f, 0f, 0f);
        return new Tween(t);
    }

    /// <summary>
    /// Jolts toward start + <paramref name="punch"/>, swings back and forth with shrinking amplitude and
    /// ends exactly on the start value. The ease is fixed.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = NewPunch(ValueKind.Vector3, ValueChannel.Delegate, null, punch, duration, vibrato, elasticity);
        t.GetVector3 = getter;
        t.SetVector3 = setter;
        return new Tween(t);
    }

    public Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = NewPunch(ValueKind.Vector2, ValueChannel.Delegate, null, new Vector3(punch, 0f), duration, vibrato, elasticity);
        t.GetVector2 = getter;
        t.SetVector2 = setter;
        return new Tween(t);
    }

    /// <summary>
    /// Tweens a private value from <paramref name="from"/> to <paramref name="to"/>, handing it to
    /// <paramref name="onValue"/> every tick; the last tick delivers exactly <paramref name="to"/>.
    /// No target: give it one or an id to reach it by kill-by-target.
    /// </summary>
    public Tween Virtual(float from, float to, float duration, Action<float> onValue)
    {
        var t = NewValue(ValueKind.Float, duration);
        t.HasFixedStart = true;
        t.Start = new Vector4(from, 0f, 0f, 0f);
        t.End = new Vector4(to, 0f, 0f, 0f);
        t.SetFloat = onValue;
        return new Tween(t);
    }

    /// <summary>An empty sequence, eased Linear by default.</summary>
    public Sequence CreateSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : NewSequenceCore();
        s.Engine = this;
        s.ResetToDefaults();
        Register(s);
        return new Sequence(s);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of real time (it keeps
    /// running when the time scale is 0) unless <paramref name="clock"/> says game time. Killing the
    /// returned handle cancels it; completing it does not call it. A delay of 0 calls on the next tick.
    /// </summary>
    public Tween CallLater(float delay, Action callback, TweenClock clock = TweenClock.Real)
    {
        var sequence = CreateSequence();
        var core = (SequenceCore)sequence.AsTween.Core!;
        core.AppendInterval(delay);
        core.IntervalCallback = callback;
        core.Clock = clock;
        return sequence;
    }

    // ---- Control by target ----------------------------------------------------------------------

    /// <summary>
    /// Kills every top-level tween whose target (by reference) or id (by equality) is
    /// <paramref name="targetOrId"/>; with <paramref name="complete"/> each first jumps to its end.
    /// Returns how many were killed.
    /// </summary>
    public int KillTarget(object targetOrId, bool complete = false)
    {
        int n = KillMatching(_active, targetOrId, complete);
        return n + KillMatching(_addedDuringTick, targetOrId, complete);
    }

    /// <summary>Completes every matching top-level tween; returns how many were completed.</summary>
    public int CompleteTarget(object targetOrId)
    {
        int n = 0;
        n += CompleteMatching(_active, targetOrId);
        n += CompleteMatching(_addedDuringTick, targetOrId);
        return n;
    }

    public int PauseTarget(object targetOrId) => SetPaused(targetOrId, true);

    public int PlayTarget(object targetOrId) => SetPaused(targetOrId, false);

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++) if (KillOne(_active[i], complete)) n++;
        for (int i = 0; i < _addedDuringTick.Count; i++) if (KillOne(_addedDuringTick[i], complete)) n++;
        return n;
    }

    // ---- Internals ------------------------------------------------------------------------------

    internal ValueTween NewTransformTween(Transform transform, ValueKind kind, ValueChannel channel, float duration)
    {
        var t = NewValue(kind, duration);
        t.Channel = channel;
        t.Transform = transform;
        t.Target = transform;
        return t;
    }

    internal ValueTween NewPunch(ValueKind kind, ValueChannel channel, Transform? transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = NewValue(kind, duration);
        t.Channel = channel;
        t.Transform = transform;
        t.Target = transform;
        t.Mode = ValueMode.Punch;
        t.Ease = Ease.OutQuad;
        t.PunchVector = punch;
        t.Vibrato = vibrato;
        t.Elasticity = elasticity;
        return t;
    }

    private ValueTween NewValue(ValueKind kind, float duration)
    {
        var t = _valuePool.Count > 0 ? _valuePool.Pop() : NewValueTween();
        t.Engine = this;
        t.ResetToDefaults();
        t.Kind = kind;
        t.Duration = MathF.Max(0f, duration);
        Register(t);
        return t;
    }

    private ValueTween NewValueTween()
    {
        _valueInstances++;
        return new ValueTween();
    }

    private SequenceCore NewSequenceCore()
    {
        _sequenceInstances++;
        return new SequenceCore();
    }

    private void Register(TweenCore core)
    {
        if (_ticking) _addedDuringTick.Add(core);
        else _active.Add(core);
    }

    /// <summary>Marks the tween dead and fires its kill callback; it is recycled at the end of the next tick.</summary>
    internal void KillCore(TweenCore core)
    {
        if (core.Killed) return;
        core.Killed = true;
        core.OnKill?.Invoke();
    }

    /// <summary>Kills a tween whose callback threw; its own kill callback may throw as well.</summary>
    private void KillQuietlyAfterError(TweenCore core)
    {
        try
        {
            KillCore(core);
        }
        catch (Exception e)
        {
            _log?.Error($"[Tween] Exception in the kill callback of a tween on {DescribeTarget(core)}: {e}");
        }
    }

    private static string DescribeTarget(TweenCore core) => core.Target switch
    {
        null => "no target",
        Component c => $"{c.GetType().Name} of '{c.GameObject.Name}'",
        GameObject g => $"'{g.Name}'",
        var other => other.GetType().Name,
    };

    private static bool IsLiveTopLevel(TweenCore core) => !core.Killed && !core.Nested;

    private bool KillOne(TweenCore core, bool complete)
    {
        if (!IsLiveTopLevel(core)) return false;
        if (complete) core.Complete();
        KillCore(core);
        return true;
    }

    private int KillMatching(List<TweenCore> list, object targetOrId, bool complete)
    {
        int n = 0;
        // Index loop: completing may add tweens (from callbacks), killing never removes mid-loop while ticking.
        for (int i = 0; i < list.Count; i++)
        {
            var core = list[i];
            if (IsLiveTopLevel(core) && core.Matches(targetOrId) && KillOne(core, complete)) n++;
        }
        return n;
    }

    private static int CompleteMatching(List<TweenCore> list, object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var core = list[i];
            if (!IsLiveTopLevel(core) || !core.Matches(targetOrId) || core.IsInfinite) continue;
            if (core.Complete()) n++;
        }
        return n;
    }

    private int SetPaused(object targetOrId, bool paused) =>
        SetPaused(_active, targetOrId, paused) + SetPaused(_addedDuringTick, targetOrId, paused);

    private static int SetPaused(List<TweenCore> list, object targetOrId, bool paused)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var core = list[i];
            if (!IsLiveTopLevel(core) || !core.Matches(targetOrId)) continue;
            core.Paused = paused;
            n++;
        }
        return n;
    }

    /// <summary>Drops the dead and the nested from the active list and returns the dead to the pools.</summary>
    private void Compact()
    {
        if (_addedDuringTick.Count > 0)
        {
            _active.AddRange(_addedDuringTick);
            _addedDuringTick.Clear();
        }
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.Killed) { _recycleScratch.Add(core); continue; }
            if (core.Nested) continue;
            if (write != read) _active[write] = core;
            write++;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
        for (int i = 0; i < _recycleScratch.Count; i++) Recycle(_recycleScratch[i]);
        _recycleScratch.Clear();
    }

    private void Recycle(TweenCore core)
    {
        core.Killed = true;
        core.Generation++;
        if (core is SequenceCore sequence)
        {
            for (int i = 0; i < sequence.ItemCount; i++)
                if (sequence.NestedAt(i) is { } nested) Recycle(nested);
        }
        core.Clear();
        if (core is ValueTween v) _valuePool.Push(v);
        else if (core is SequenceCore s) _sequencePool.Push(s);
    }
}

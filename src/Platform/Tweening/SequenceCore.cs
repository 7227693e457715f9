/*
 * Builds and plays a timeline as a single tween. While it is open, the add methods place items in
 * a start-sorted list and push out the cycle's end; starting it calls Close, which folds the delay
 * into the timeline. After that, Goto splits an absolute position into a cycle and a time within
 * it, and Render moves the playhead there and drives the items through ToLocal's mapping. The
 * playhead (_cycle, _raw) persists between calls, because callbacks fire by what lies between the
 * old and new points.
 */
namespace AnvilRider.Platform.Tweening;

/// <summary>
/// A timeline of nested tweens, intervals and callbacks. Items are kept sorted by start time so a
/// forward pass over them meets starts and callbacks in time order.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Item
    {
        /// <summary>
        /// Timeline seconds, before the tween's own Delay, which Render subtracts separately. An
        /// item carries either a Tween or a Callback.
        /// </summary>
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items;
    private float _duration;
    private float _lastAddedStart;
    private bool _closed;
    /// <summary>
    /// Lets the next Render also fire callbacks lying exactly at its starting point, which the
    /// usual test excludes.
    /// </summary>
    private bool _includeStart;
    private int _cycle;
    private double _raw;

    /// <summary>Fired as the one interval of a delayed call completes, before the caller's step-complete.</summary>
    internal Action? IntervalCallback;

    /// <param name="itemCapacity">Room for this many items, so that the first uses grow nothing.</param>
    internal SequenceCore(int itemCapacity = 0) => _items = new List<Item>(itemCapacity);

    internal override float CycleDuration => _duration;

    /// <summary>
    /// The add methods here do not check this; the Sequence handle does so before calling them.
    /// </summary>
    internal bool IsClosed => _closed || Started;

    internal int ItemCount => _items.Count;

    internal TweenCore? NestedAt(int index) => _items[index].Tween;

    internal override void ResetToDefaults()
    {
        base.ResetToDefaults();
        Ease = Ease.Linear;
        _items.Clear();
        _duration = 0f;
        _lastAddedStart = 0f;
        _closed = false;
        _includeStart = false;
        _cycle = 0;
        _raw = 0;
        IntervalCallback = null;
    }

    internal override void Clear()
    {
        base.Clear();
        _items.Clear();
        IntervalCallback = null;
    }

    internal void Insert(float at, TweenCore tween)
    {
        AddItem(new Item { Start = at, Tween = tween });
        _duration = MathF.Max(_duration, at + tween.NestedSpan);
    }

    internal void Append(TweenCore tween) => Insert(_duration, tween);

    internal void Join(TweenCore tween) => Insert(_lastAddedStart, tween);

    /// <summary>
    /// Adds no item, only moves the end. With a duration of 2, an interval of 1 gives 3, and a
    /// following Join starts at 2.
    /// </summary>
    internal void AppendInterval(float seconds)
    {
        _lastAddedStart = _duration;
        _duration += MathF.Max(0f, seconds);
    }

    internal void InsertCallback(float at, Action callback)
    {
        AddItem(new Item { Start = at, Callback = callback });
        _duration = MathF.Max(_duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Shifts every item later by <paramref name="span"/> to make room at 0.</summary>
    internal void ShiftForPrepend(float span)
    {
        if (span <= 0f) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += span;
            // Item is a struct, so the shifted copy must be written back.
            _items[i] = item;
        }
        _duration += span;
    }

    internal void Prepend(TweenCore tween)
    {
        // Shift first, or the new tween would be moved along with the rest.
        ShiftForPrepend(tween.NestedSpan);
        Insert(0f, tween);
    }

    internal void PrependInterval(float seconds)
    {
        ShiftForPrepend(MathF.Max(0f, seconds));
        _lastAddedStart = 0f;
    }

    private void AddItem(Item item)
    {
        _lastAddedStart = item.Start;
        // Searches from the end and stops at an equal start, so items sharing a start keep the
        // order they were added in.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start) index--;
        _items.Insert(index, item);
    }

    /// <summary>Takes no more items; the delay becomes an interval at the front, repeated every cycle.</summary>
    internal void Close()
    {
        if (_closed) return;
        _closed = true;
        if (Delay > 0f)
        {
            ShiftForPrepend(Delay);
            // Now part of the cycle length: a delay of 0.5 before 2 seconds of items makes each
            // cycle 2.5. Zeroed so it is not counted twice.
            Delay = 0f;
        }
        DelayLeft = 0f;
    }

    protected override void OnStarted()
    {
        Close();
        _includeStart = true;
        _cycle = 0;
        _raw = 0;
    }

    internal override void Rewind()
    {
        if (!Started) return;
        RewindItems();
        Position = 0;
        _cycle = 0;
        _raw = 0;
        _includeStart = true;
        Finished = false;
        CompleteFired = false;
    }

    private void RewindItems()
    {
        // Latest first, so on a shared target the earliest item's start value is what remains.
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
    }

    internal override void Goto(double position, bool callbacks)
    {
        double total = TotalDuration;
        bool finished = position >= total - FINISH_TOLERANCE;
        if (finished) position = total;

        int newCycle;
        double newRaw;
        // Dividing at the very end would land on a cycle past the last: 3 loops of 2 seconds at
        // position 6 give cycle 3, time 0, instead of cycle 2, time 2.
        if (finished) { newCycle = Loops - 1; newRaw = _duration; }
        else if (_duration <= 0f) { newCycle = 0; newRaw = 0; }
        else
        {
            double c = Math.Floor(position / _duration);
            newCycle = (int)Math.Min(c, int.MaxValue - 1);
            newRaw = position - c * _duration;
        }

        bool forward = position >= Position;
        Position = position;
        int steps = 0;
        if (forward)
        {
            // Plays each crossed cycle to its end so that no callback is skipped. With a duration
            // of 2, going from 1 to 5 finishes cycles 0 and 1, then renders cycle 2 up to 1. A
            // callback may kill the sequence, hence the checks.
            while (_cycle < newCycle && !Killed)
            {
                Render(_duration, callbacks);
                steps++;
                _cycle++;
                _raw = 0;
                // A yoyo turns round where it stands, so only the other loop types rewind their
                // items.
                if (LoopType != LoopType.Yoyo)
                {
                    RewindItems();
                    _includeStart = true;
                }
            }
            if (!Killed) Render(newRaw, callbacks);
            if (finished) steps++;
        }
        else
        {
            // Going backward jumps straight to the target cycle, firing no callbacks and counting
            // no steps.
            if (newCycle != _cycle)
            {
                _cycle = newCycle;
                if (LoopType != LoopType.Yoyo) RewindItems();
            }
            Render(newRaw, false);
        }
        Finished = finished;
        if (callbacks && !Killed) FireCycleCallbacks(steps, finished);
    }

    protected override void StepCompleted()
    {
        IntervalCallback?.Invoke();
        // The interval callback may have killed the sequence.
        if (!Killed) OnStepComplete?.Invoke();
    }

    /// <summary>Moves the playhead of the current cycle to <paramref name="toRaw"/> and drives every item.</summary>
    private void Render(double toRaw, bool callbacks)
    {
        // Must be read before _raw is overwritten.
        float fromLocal = ToLocal(_raw);
        float toLocal = ToLocal(toRaw);
        _raw = toRaw;
        // Timeline direction, not position direction: a yoyo's return leg visits items last to
        // first.
        bool ahead = toLocal >= fromLocal;
        int count = _items.Count;
        for (int k = 0; k < count && !Killed; k++)
        {
            var item = _items[ahead ? k : count - 1 - k];
            if (item.Callback != null)
            {
                if (!callbacks || !ahead) continue;
                // The start is excluded and the end included, so a callback at 1.0 fires once
                // across the moves 0.9 to 1.0 and 1.0 to 1.1.
                bool crossed = item.Start <= toLocal && (item.Start > fromLocal || (_includeStart && item.Start >= fromLocal));
                if (crossed) item.Callback();
                continue;
            }
            var tween = item.Tween!;
            float x = toLocal - item.Start - tween.Delay;
            bool justStarted = false;
            if (!tween.Started)
            {
                if (x < 0f) continue;
                tween.Startup(callbacks);
                justStarted = true;
            }
            double span = tween.TotalDuration;
            double clamped = x < 0f ? 0 : Math.Min(x, span);
            // A tween that has just started still needs its first Goto, even at position 0.
            if (!justStarted && clamped == tween.Position) continue;
            tween.Goto(clamped, callbacks);
        }
        _includeStart = false;
    }

    /// <summary>Cycle time to timeline time: reversed on the way back of a yoyo, then warped by the ease.</summary>
    private float ToLocal(double raw)
    {
        if (_duration <= 0f) return 0f;
        float p = (float)(raw / _duration);
        // Odd cycles run backward: with a duration of 2, a raw time of 0.5 gives p = 0.75, or 1.5
        // under a linear ease.
        if (LoopType == LoopType.Yoyo && (_cycle & 1) == 1) p = 1f - p;
        return _duration * EaseCurves.Evaluate(Ease, p, Overshoot, Period);
    }
}

/*
 * Moves one value from its start to its end and writes it to a transform or through a setter
 * delegate. The configuration fields must be set before OnStarted, which reads the start and
 * settles End and Change. Goto then maps an absolute time to a cycle and a fraction of it, and
 * Apply eases that fraction and writes the result. Read and Write pack values into a Vector4 and
 * back, while rotations take their own path through ReadQuaternion and WriteQuaternion.
 */
using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Tweening;

/// <summary>The type of value a single tween drives.</summary>
internal enum ValueKind { Float, Vector2, Vector3, Color, Quaternion, Alpha }

/// <summary>Where the value is read from and written to.</summary>
internal enum ValueChannel { Delegate, Position, LocalPosition, Scale, Rotation, LocalRotation }

/// <summary>How the eased progress turns into a value.</summary>
internal enum ValueMode { Plain, EulerShortest, Punch, Jump }

/// <summary>
/// A tween of one value from a start (read at startup) to an end. Values of every kind are kept
/// in a <see cref="Vector4"/> (x, y, z, w; a colour as r, g, b, a; an alpha in x) so one class serves all.
/// </summary>
internal sealed class ValueTween : TweenCore
{
    internal ValueKind Kind;
    internal ValueChannel Channel;
    internal ValueMode Mode;
    /// <summary>
    /// Bits 1, 2 and 4 select X, Y and Z; 0 leaves the whole vector to the tween.
    /// </summary>
    internal int AxisMask;
    /// <summary>
    /// While true, End and EndRotation hold an offset until OnStarted turns them into absolute
    /// targets.
    /// </summary>
    internal bool Relative;
    internal bool HasFixedStart;
    internal Transform? Transform;
    internal float Duration;

    internal Vector4 Start;
    internal Vector4 End;
    internal Vector4 Change;
    internal Quaternion StartRotation;
    internal Quaternion EndRotation;

    // Punch: offsets from the start and the normalised end time of each segment.
    internal Vector3 PunchVector;
    internal float Vibrato;
    internal float Elasticity;
    // Room for the punches the game plays (a few swings) from the start: pooled instances are handed
    // out for any kind of tween, so one that punches for the first time would otherwise allocate here.
    private const int PUNCH_SEGMENTS_AHEAD = 16;
    private Vector3[] _waypoints = new Vector3[PUNCH_SEGMENTS_AHEAD];
    private float[] _segmentEnds = new float[PUNCH_SEGMENTS_AHEAD];
    /// <summary>
    /// Entries in use; the arrays can be longer because they are kept between punches.
    /// </summary>
    private int _segmentCount;
    /// <summary>
    /// Cycles completed as of the last Goto, so the next one reports just the difference.
    /// </summary>
    private int _doneCycles;

    // Jump.
    internal float JumpPower;
    internal int JumpCount;

    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector2;
    internal Action<Vector2>? SetVector2;
    internal Func<Vector3>? GetVector3;
    internal Action<Vector3>? SetVector3;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    internal Func<Quaternion>? GetQuaternion;
    internal Action<Quaternion>? SetQuaternion;

    internal override float CycleDuration => Duration;

    /// <summary>
    /// Leaves the delegates to Clear and keeps the punch arrays for reuse.
    /// </summary>
    internal override void ResetToDefaults()
    {
        base.ResetToDefaults();
        Kind = ValueKind.Float;
        Channel = ValueChannel.Delegate;
        Mode = ValueMode.Plain;
        AxisMask = 0;
        Relative = false;
        HasFixedStart = false;
        Transform = null;
        Duration = 0f;
        Start = End = Change = Vector4.Zero;
        StartRotation = EndRotation = Quaternion.Identity;
        PunchVector = Vector3.Zero;
        Vibrato = 10f;
        Elasticity = 1f;
        _segmentCount = 0;
        _doneCycles = 0;
        JumpPower = 0f;
        JumpCount = 1;
    }

    /// <summary>
    /// Drops the references, so an idle tween does not keep the transform or the delegates' targets
    /// alive.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        Transform = null;
        GetFloat = null; SetFloat = null;
        GetVector2 = null; SetVector2 = null;
        GetVector3 = null; SetVector3 = null;
        GetColor = null; SetColor = null;
        GetQuaternion = null; SetQuaternion = null;
    }

    protected override void OnStarted()
    {
        // Rotations return before Mode, AxisMask and HasFixedStart are looked at. A relative
        // rotation is multiplied on the right, so it turns about the start rotation's own axes.
        if (Kind == ValueKind.Quaternion)
        {
            StartRotation = ReadQuaternion();
            if (Relative) EndRotation = StartRotation * EndRotation;
            return;
        }
        if (!HasFixedStart) Start = Read();
        switch (Mode)
        {
            // A punch swings around Start and comes back to it, so End and Change stay unused.
            case ValueMode.Punch:
                BuildPunch();
                return;
            case ValueMode.EulerShortest:
                // A relative turn is taken as given, so it may exceed half a turn. End is rebuilt
                // from the change and may leave the 0 to 360 range: from 350 to 10 the change is
                // 20 and End becomes 370.
                Change = Relative ? End : new Vector4(Shortest(Start.X, End.X), Shortest(Start.Y, End.Y), Shortest(Start.Z, End.Z), 0f);
                End = Start + Change;
                break;
            default:
                if (Relative) End = Start + End;
                break;
        }
        if (AxisMask != 0)
        {
            // Single-axis tweens keep the other axes as they are read at startup.
            if ((AxisMask & 1) == 0) End.X = Start.X;
            if ((AxisMask & 2) == 0) End.Y = Start.Y;
            if ((AxisMask & 4) == 0) End.Z = Start.Z;
        }
        // Taken after masking, so the axes left out have a change of 0.
        Change = End - Start;
    }

    /// <summary>Degrees to turn from <paramref name="from"/> (in [0,360)) to <paramref name="to"/> the short way.</summary>
    internal static float Shortest(float from, float to)
    {
        // A target of 730 becomes 10; 360 itself stays, and from 0 its delta of 360 then folds to
        // 0.
        if (to > 360f) to %= 360f;
        float delta = to - from;
        if (MathF.Abs(delta) > 180f) delta -= MathF.Sign(delta) * 360f;
        return delta;
    }

    private void BuildPunch()
    {
        float e = Math.Clamp(Elasticity, 0f, 1f);
        float swings = Vibrato * Duration;
        // At least two segments, one out and one back, even for a zero duration. Vibrato 10 over
        // 0.5 seconds gives 5.
        int n = Math.Max(2, (int)swings);
        // Both arrays grow together; nothing is copied, as the first n entries are rewritten
        // below.
        if (_waypoints.Length < n)
        {
            _waypoints = new Vector3[n];
            _segmentEnds = new float[n];
        }
        _segmentCount = n;
        for (int i = 0; i < n - 1; i++)
        {
            // Swings shrink linearly and alternate sides. With n = 5 and elasticity 1 the factors
            // are 1, -0.8, 0.6, -0.4 and a final 0; elasticity 0 returns to the start instead of
            // swinging past it.
            float decay = 1f - (float)i / n;
            float sign = (i & 1) == 1 ? -e : 1f;
            _waypoints[i] = PunchVector * (decay * sign);
        }
        _waypoints[n - 1] = Vector3.Zero;
        // Segment i lasts i + 1 shares of the total, so later swings are slower: for n = 5 the
        // ends are 1/15, 3/15, 6/15, 10/15 and 1.
        float total = n * (n + 1) / 2f;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += i + 1;
            _segmentEnds[i] = sum / total;
        }
        _segmentEnds[n - 1] = 1f;
    }

    internal override void Goto(double position, bool callbacks)
    {
        // A negative Loops is endless: no finite position reaches the total.
        double total = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
        bool finished = position >= total - FINISH_TOLERANCE;
        if (finished) position = total;
        // Must be compared before Position is overwritten.
        bool forward = position >= Position;
        Position = position;

        int cycle, done;
        float u;
        // The end is set by hand, because the division would give the start of a cycle past the
        // last: 6 seconds into 3 loops of 2 is cycle 3 at 0, not cycle 2 at 1.
        if (finished) { cycle = Loops - 1; u = 1f; done = Loops; }
        else if (Duration <= 0f) { cycle = 0; u = 1f; done = 0; }
        else
        {
            double c = Math.Floor(position / Duration);
            // Caps the cast for endless tweens; the fraction still uses the uncapped c.
            cycle = c < int.MaxValue - 1 ? (int)c : int.MaxValue - 1;
            u = (float)((position - c * Duration) / Duration);
            done = cycle;
        }
        // Moving back reports no steps but lowers the count, so cycles played again are reported
        // again.
        int steps = forward ? done - _doneCycles : 0;
        _doneCycles = done;
        Apply(cycle, u);
        // The value and Finished are set before the callbacks fire, so they see the new state.
        Finished = finished;
        if (callbacks) FireCycleCallbacks(steps, finished);
    }

    internal override void Rewind()
    {
        // Before startup no start value has been read, so there is nothing valid to write back.
        if (!Started) return;
        _doneCycles = 0;
        Position = 0;
        Finished = false;
        CompleteFired = false;
        Apply(0, 0f);
    }

    private void Apply(int cycle, float u)
    {
        // Odd yoyo cycles mirror the time before easing, so the way back retraces the same curve.
        float t = LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - u : u;
        bool incremental = LoopType == LoopType.Incremental && cycle > 0;
        if (Mode == ValueMode.Punch)
        {
            Write(Start + new Vector4(PunchOffset(t), 0f));
            return;
        }
        float e = EaseCurves.Evaluate(Ease, t, Overshoot, Period);
        // At a full ease the end value itself is written: a + (b - a) * 1 is not b in single precision.
        bool atEnd = e == 1f;
        if (Kind == ValueKind.Quaternion)
        {
            WriteQuaternion(atEnd ? EndRotation : Quaternion.Slerp(StartRotation, EndRotation, e));
            return;
        }
        Vector4 v;
        if (Mode == ValueMode.Jump)
        {
            float hop = JumpCount * e;
            float f = hop - MathF.Floor(hop);
            // An ease that overshoots 1 would otherwise begin another hop. Below 1, each hop is a
            // parabola peaking at JumpPower: with 2 jumps, e = 0.25 gives f = 0.5, the top of the
            // first.
            if (e >= 1f) f = 0f;
            v = atEnd ? new Vector4(End.X, End.Y, End.Z, 0f) : new Vector4(
                Start.X + Change.X * e,
                Start.Y + 4f * JumpPower * f * (1f - f) + Change.Y * EaseCurves.Evaluate(Ease.OutQuad, e),
                Start.Z + Change.Z * e,
                0f);
        }
        else
        {
            v = atEnd ? End : Start + Change * e;
        }
        // Shifts the end value too: a tween from 0 to 10 runs from 20 to 30 in its third cycle.
        // Punches and rotations have returned by now and repeat in place.
        if (incremental) v += Change * cycle;
        Write(v);
    }

    private Vector3 PunchOffset(float t)
    {
        // A time exactly on a boundary belongs to the earlier segment, and the last segment takes
        // whatever remains.
        int i = 0;
        while (i < _segmentCount - 1 && t > _segmentEnds[i]) i++;
        float segStart = i == 0 ? 0f : _segmentEnds[i - 1];
        float length = _segmentEnds[i] - segStart;
        // An empty segment jumps to its waypoint instead of dividing by zero.
        float u = length > 0f ? Math.Clamp((t - segStart) / length, 0f, 1f) : 1f;
        var previous = i == 0 ? Vector3.Zero : _waypoints[i - 1];
        return previous + (_waypoints[i] - previous) * EaseCurves.Evaluate(Ease.OutQuad, u);
    }

    private Vector4 Read()
    {
        // Channel matters just for Vector3 here; the other kinds need their getter set.
        switch (Kind)
        {
            case ValueKind.Float: return new Vector4(GetFloat!(), 0f, 0f, 0f);
            case ValueKind.Vector2: { var v = GetVector2!(); return new Vector4(v.X, v.Y, 0f, 0f); }
            case ValueKind.Vector3: return new Vector4(ReadVector3(), 0f);
            case ValueKind.Color: { var c = GetColor!(); return new Vector4(c.R, c.G, c.B, c.A); }
            case ValueKind.Alpha: return new Vector4(GetColor!().A, 0f, 0f, 0f);
            default: return Vector4.Zero;
        }
    }

    private Vector3 ReadVector3() => Channel switch
    {
        ValueChannel.Position => Transform!.Position,
        ValueChannel.LocalPosition => Transform!.LocalPosition,
        ValueChannel.Scale => Transform!.LocalScale,
        ValueChannel.Rotation => Transform!.EulerAngles,
        ValueChannel.LocalRotation => Transform!.LocalEulerAngles,
        _ => GetVector3!(),
    };

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case ValueKind.Float: SetFloat!(v.X); break;
            case ValueKind.Vector2: SetVector2!(new Vector2(v.X, v.Y)); break;
            case ValueKind.Vector3: WriteVector3(new Vector3(v.X, v.Y, v.Z)); break;
            case ValueKind.Color: SetColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            // Reads the colour afresh on each write, so red, green and blue changed elsewhere
            // survive the fade.
            case ValueKind.Alpha: SetColor!(GetColor!().WithAlpha(v.X)); break;
        }
    }

    private void WriteVector3(Vector3 v)
    {
        if (AxisMask != 0)
        {
            // Axes left out take their current value, not the one from startup, so other code can
            // move them meanwhile.
            var current = ReadVector3();
            if ((AxisMask & 1) == 0) v.X = current.X;
            if ((AxisMask & 2) == 0) v.Y = current.Y;
            if ((AxisMask & 4) == 0) v.Z = current.Z;
        }
        switch (Channel)
        {
            case ValueChannel.Position: Transform!.Position = v; break;
            case ValueChannel.LocalPosition: Transform!.LocalPosition = v; break;
            case ValueChannel.Scale: Transform!.LocalScale = v; break;
            case ValueChannel.Rotation: Transform!.EulerAngles = v; break;
            case ValueChannel.LocalRotation: Transform!.LocalEulerAngles = v; break;
            default: SetVector3!(v); break;
        }
    }

    private Quaternion ReadQuaternion() => Channel switch
    {
        ValueChannel.Rotation => Transform!.Rotation,
        ValueChannel.LocalRotation => Transform!.LocalRotation,
        _ => GetQuaternion!(),
    };

    private void WriteQuaternion(Quaternion q)
    {
        switch (Channel)
        {
            case ValueChannel.Rotation: Transform!.Rotation = q; break;
            case ValueChannel.LocalRotation: Transform!.LocalRotation = q; break;
            default: SetQuaternion!(q); break;
        }
    }
}

using System.Collections;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Routines;

/// <summary>
/// Steps resumable routines once per frame, after the updates, in the order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    // Stands in the list where a handle started again used to be, so the handle goes to the end as a new start does.
    private static readonly Routine Ended = new(null, EmptyBody()) { IsDone = true };
    // How many listed routines wait at each kind of point (ended ones until the list drops them):
    // the fixed-step and end-of-frame points, five and one a frame, skip the walk when none does.
    private readonly int[] _waiting = new int[(int)RoutineWakePoint.Routine + 1];

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (!_running[i].IsDone) n++;
            return n;
        }
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; null (logged) when the owner's object is inactive.</summary>
    public Routine? Start(Behaviour? owner, IEnumerator body)
    {
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            _world.Log.Error($"[Routines] Cannot start a routine on '{owner.GameObject.Name}': the object is inactive.");
            return null;
        }
        return Launch(new Routine(owner, body));
    }

    /// <summary>
    /// Starts <paramref name="body"/> on a handle the caller kept from an earlier start of its own, once
    /// that routine has ended, so a routine started again and again makes no new handle. Runs as
    /// <see cref="Start"/> does in every other respect; a null handle starts a new one. A handle
    /// still running is never taken over: that is a caller's mistake and throws.
    /// </summary>
    public Routine? Restart(Routine? kept, Behaviour? owner, IEnumerator body)
    {
        if (kept == null) return Start(owner, body);
        if (!kept.IsDone) throw new InvalidOperationException("A routine still running cannot be started again.");
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            _world.Log.Error($"[Routines] Cannot start a routine on '{owner.GameObject.Name}': the object is inactive.");
            return null;
        }
        if (kept.Listed)
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r == kept)
                {
                    _running[i] = Ended;
                    _waiting[(int)kept.WakePoint]--;
                }
                // Whoever waited for the last run saw it end; it must not wait for this one.
                else if (r.WaitingFor == kept) r.WaitingFor = null;
            }
        }
        kept.Renew(owner, body);
        return Launch(kept);
    }

    private Routine Launch(Routine routine)
    {
        _running.Add(routine);
        routine.Listed = true;
        _waiting[(int)routine.WakePoint]++;
        Advance(routine);
        return routine;
    }

    private static IEnumerator EmptyBody()
    {
        yield break;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || routine.IsDone) return;
        routine.IsDone = true;
        routine.WasStopped = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && r.Owner == owner) Stop(r);
        }
    }

    internal void Resume(RoutineWakePoint point)
    {
        // Nothing waits there, so no routine is due; the frame point always walks (time and ended waits).
        if (point != RoutineWakePoint.Frame && _waiting[(int)point] == 0) return;
        int count = _running.Count;
        int frame = _world.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone || !IsDue(r, point, frame)) continue;
            Advance(r);
        }
    }

    private bool IsDue(Routine r, RoutineWakePoint point, int frame)
    {
        switch (r.WakePoint)
        {
            case RoutineWakePoint.Frame:
                return point == RoutineWakePoint.Frame && frame > r.WaitFrame;
            case RoutineWakePoint.GameTime:
                return point == RoutineWakePoint.Frame && frame > r.WaitFrame && _world.Clock.Time >= r.WakeTime - 1e-7;
            case RoutineWakePoint.RealTime:
                return point == RoutineWakePoint.Frame && frame > r.WaitFrame && _world.Clock.RealSecondsSinceStart >= r.WakeTime - 1e-7;
            case RoutineWakePoint.FixedStep:
                return point == RoutineWakePoint.FixedStep;
            case RoutineWakePoint.EndOfFrame:
                return point == RoutineWakePoint.EndOfFrame;
            case RoutineWakePoint.Routine:
                // Checked at every frame point so a nested routine's end is noticed promptly.
                return point == RoutineWakePoint.Frame && (r.WaitingFor == null || r.WaitingFor.IsDone);
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        object? yielded;
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsDone = true;
                ResumeWaitersOf(r);
                return;
            }
            yielded = r.Body.Current;
        }
        catch (Exception e)
        {
            r.IsDone = true;
            _world.Log.Error($"[Routines] Routine of '{r.Owner?.GameObject.Name ?? "runner"}' failed: {e}");
            return;
        }
        if (r.IsDone) return; // stopped from inside itself

        var clock = _world.Clock;
        r.WaitFrame = clock.FrameCount;
        r.WaitingFor = null;
        _waiting[(int)r.WakePoint]--;
        switch (yielded)
        {
            case null:
                r.WakePoint = RoutineWakePoint.Frame;
                break;
            case WaitSeconds ws:
                r.WakePoint = RoutineWakePoint.GameTime;
                // From the frame's game time, also when the wait begins inside a fixed step.
                r.WakeTime = clock.FrameGameTime + ws.Seconds;
                break;
            case WaitRealSeconds wr:
                r.WakePoint = RoutineWakePoint.RealTime;
                r.WakeTime = clock.RealSecondsSinceStart + wr.Seconds;
                break;
            case WaitFixedStep:
                r.WakePoint = RoutineWakePoint.FixedStep;
                break;
            case WaitEndOfFrame:
                r.WakePoint = RoutineWakePoint.EndOfFrame;
                break;
            case Routine other:
                r.WakePoint = RoutineWakePoint.Routine;
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WakePoint = RoutineWakePoint.Routine;
                r.WaitingFor = Start(r.Owner, nested);
                break;
            default:
                r.WakePoint = RoutineWakePoint.Frame;
                break;
        }
        _waiting[(int)r.WakePoint]++;
    }

    /// <summary>
    /// A routine waiting for one that just finished goes on at once, in the same frame, instead of
    /// at the next frame point (which, for a waiter earlier in the list, is a frame late).
    /// </summary>
    private void ResumeWaitersOf(Routine finished)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var waiter = _running[i];
            if (!waiter.IsDone && waiter.WakePoint == RoutineWakePoint.Routine && waiter.WaitingFor == finished) Advance(waiter);
        }
    }

    /// <summary>Drops ended routines; runs once per frame.</summary>
    internal void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsDone)
            {
                if (r != Ended)
                {
                    r.Listed = false;
                    _waiting[(int)r.WakePoint]--;
                }
                continue;
            }
            if (write != read) _running[write] = r;
            write++;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}

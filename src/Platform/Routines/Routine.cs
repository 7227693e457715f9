using System.Collections;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Routines;

/// <summary>The handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    private static readonly IEnumerator NoBody = Array.Empty<object>().GetEnumerator();

    /// <summary>
    /// A handle that has not run, for a first start through <see cref="RoutineScheduler.Restart"/>:
    /// made ahead (a pooled copy's, while its pool is filled), so that start makes no handle either.
    /// </summary>
    public static Routine Spare() => new(null, NoBody) { IsDone = true };

    internal Behaviour? Owner { get; private set; }
    internal IEnumerator Body { get; private set; }

    /// <summary>In the scheduler's list (until the list drops it after it ended).</summary>
    internal bool Listed { get; set; }
    internal RoutineWakePoint WakePoint { get; set; }
    internal int WaitFrame { get; set; }
    internal double WakeTime { get; set; }
    internal Routine? WaitingFor { get; set; }

    /// <summary>True once the routine has ended, by finishing or by being stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended by being stopped rather than by finishing.</summary>
    public bool WasStopped { get; internal set; }

    // As a new routine with this owner and body.
    internal void Renew(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        WakePoint = RoutineWakePoint.Frame;
        WaitFrame = 0;
        WakeTime = 0d;
        WaitingFor = null;
        IsDone = false;
        WasStopped = false;
    }
}

internal enum RoutineWakePoint
{
    Frame = 0,
    GameTime = 1,
    RealTime = 2,
    FixedStep = 3,
    EndOfFrame = 4,
    Routine = 5,
}

using System.Collections;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.Game;

/// <summary>Runs resumable routines for objects that are not scene components.</summary>
public interface ICoroutineRunner
{
    Routine? StartRoutine(IEnumerator routine);

    /// <summary>Starts a routine on a handle kept from an earlier start that has ended; a runner that cannot reuse one starts a new one.</summary>
    Routine? RestartRoutine(Routine? kept, IEnumerator routine) => StartRoutine(routine);

    /// <summary>Stops a routine; a null handle is ignored.</summary>
    void StopRoutine(Routine? routine);
}

/// <summary>The scene-independent component behind <see cref="ICoroutineRunner"/>.</summary>
public sealed class CoroutineRunner : Behaviour, ICoroutineRunner
{
    Routine? ICoroutineRunner.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    Routine? ICoroutineRunner.RestartRoutine(Routine? kept, IEnumerator routine) => RestartRoutine(kept, routine);

    void ICoroutineRunner.StopRoutine(Routine? routine) => StopRoutine(routine);
}

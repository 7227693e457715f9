using System.Collections;

namespace AnvilRider.Platform.Routines;

/// <summary>
/// A routine body that waits once (or not at all) and then calls an action. Its owner keeps it and
/// its handle and starts it again for every use (<see cref="RoutineScheduler.Restart"/>), so a delay
/// that comes back every wave makes no garbage. One run at a time.
/// </summary>
public sealed class WaitThen : IEnumerator
{
    private readonly Action _then;
    private readonly WaitRealSeconds _realSeconds = new(0f);
    private object? _wait;
    private int _step;

    public WaitThen(Action then) => _then = then;

    /// <summary>Ready to wait for <paramref name="wait"/> (none when null), then call the action.</summary>
    public WaitThen After(WaitInstruction? wait)
    {
        _wait = wait;
        _step = 0;
        return this;
    }

    /// <summary>Ready to wait so many real seconds (none when 0 or less), then call the action.</summary>
    public WaitThen AfterRealSeconds(float seconds)
    {
        _realSeconds.Seconds = seconds;
        return After(seconds > 0f ? _realSeconds : null);
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0 && _wait != null)
        {
            _step = 1;
            return true;
        }
        if (_step < 2)
        {
            _step = 2;
            _then();
        }
        return false;
    }

    public void Reset() => _step = 0;
}

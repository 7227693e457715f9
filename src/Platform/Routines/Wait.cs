namespace AnvilRider.Platform.Routines;

/// <summary>
/// What a routine may yield. Yielding null waits one frame; yielding a <see cref="Routine"/> waits
/// for it to finish; yielding an enumerator runs it as a nested routine and waits for it.
/// </summary>
public abstract class WaitInstruction
{
    internal WaitInstruction() { }
}

/// <summary>Waits until game time has advanced by the given seconds (stops while the time scale is 0).</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read as the wait begins, so one instruction may be yielded again with a new figure.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits until real time since start-up has advanced by the given seconds; time in the background counts.</summary>
public sealed class WaitRealSeconds : WaitInstruction
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; internal set; }
}

public sealed class WaitFixedStep : WaitInstruction
{
    public static readonly WaitFixedStep Instance = new();

    private WaitFixedStep() { }
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}

/// <summary>Short names for the waits.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitFixedStep FixedStep => WaitFixedStep.Instance;

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
}
